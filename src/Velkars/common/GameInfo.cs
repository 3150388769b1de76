namespace Velkars.Common;

/// <summary>Names the client uses for itself.</summary>
public static class GameInfo
{
    /// <summary>The game's name as players see it (window title, logs).</summary>
    public const string Title = "Velkars";

    /// <summary>The game name the server log is told.</summary>
    public const string ServerLogGameName = "velkars";
}
