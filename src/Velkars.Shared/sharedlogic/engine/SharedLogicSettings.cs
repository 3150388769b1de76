using Velkars.Shared.App;
namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>Process-wide switches of the command engine, set once at start-up before the engine is built.</summary>
public static class SharedLogicSettings
{
    /// <summary>True in debug builds and the development editor; the debug money commands act only while set.</summary>
    private static readonly Held<bool> IsDebugSlot = new(static () => default!);
    public static bool IsDebug { get => IsDebugSlot.Value; set => IsDebugSlot.Value = value; }
}
