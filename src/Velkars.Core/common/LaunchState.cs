using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Facts about how this run started, set by the start-up before the first game scene loads.</summary>
public static class LaunchState
{
    /// <summary>True when this run began without a completed training: the newcomer's first entry.</summary>
    private static readonly WorldLocal<bool> IsFirstEnterSlot = new(static () => default, heldByHost: true);
    public static bool IsFirstEnter { get => IsFirstEnterSlot.Value; set => IsFirstEnterSlot.Value = value; }

    /// <summary>
    /// The game scene a developer's run asked for on the command line: the start-up runs as for any launch, then
    /// goes straight to this scene instead of the agreement, the training or the menu. Null for a player's launch.
    /// </summary>
    private static readonly WorldLocal<string?> AskedSceneSlot = new(static () => null, heldByHost: true);
    public static string? AskedScene { get => AskedSceneSlot.Value; set => AskedSceneSlot.Value = value; }
}
