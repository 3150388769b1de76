namespace Velkars.Engine.Platform;

/// <summary>
/// What the host's application calls itself; the engine takes every name it shows or stores from here. The
/// identifier names the data folder and its environment variable (identifier in upper case + "_DATA") and is the
/// application id the room client sends.
/// </summary>
public sealed record ProductInfo(string Name, string Identifier)
{
    /// <summary>For hosts that name nothing (tests, tools).</summary>
    public static ProductInfo Unnamed { get; } = new("Application", "application");

    public string DataFolderName => Identifier;

    public string DataFolderVariable => Identifier.ToUpperInvariant() + "_DATA";
}
