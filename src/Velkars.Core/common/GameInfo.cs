using Velkars.Engine.Platform;

namespace Velkars.Common;

/// <summary>Names the client uses for itself.</summary>
public static class GameInfo
{
    /// <summary>The game's name as players see it (window title, logs).</summary>
    public const string Title = "Velkars";

    /// <summary>The game name the server log is told.</summary>
    public const string ServerLogGameName = "velkars";

    /// <summary>The game's identifier: its data folder ("velkars", <c>$VELKARS_DATA</c>) and room application id.</summary>
    public const string Identifier = "velkars";

    /// <summary>What the engine is told the game calls itself.</summary>
    public static ProductInfo Product { get; } = new(Title, Identifier);
}
