namespace Velkars.Engine.Core;

/// <summary>Facts about the engine build itself.</summary>
public static class EngineInfo
{
    /// <summary>The engine's display name, used in logs and the window title fallback.</summary>
    public const string Name = "Velkars Engine";

    /// <summary>The engine assembly's version.</summary>
    public static Version AssemblyVersion { get; } =
        typeof(EngineInfo).Assembly.GetName().Version ?? new Version(0, 0);
}
