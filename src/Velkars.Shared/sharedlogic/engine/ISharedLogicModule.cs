namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>What the engine knows of a player-state module without knowing its type.</summary>
public interface ISharedLogicModule
{
    /// <summary>The module's state encoded with the engine's serializer; setting it decodes a new state.</summary>
    byte[] SerializedState { get; set; }

    /// <summary>Gives the module the state of a new player.</summary>
    void MakeDefaultState();

    /// <summary>A deep copy of the state record.</summary>
    object? RawState { get; }

    /// <summary>Higher values get their state first; the default is 1.</summary>
    int MakeDefaultStatePriority { get; }
}

/// <summary>How the module provider hands a module its container before the module's constructor runs.</summary>
internal interface IContainerBoundModule
{
    App.Container Container { set; }
}
