using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Facts about how this run started, set by the start-up before the first game scene loads.</summary>
public static class LaunchState
{
    /// <summary>True when this run began without a completed training: the newcomer's first entry.</summary>
    private static readonly WorldLocal<bool> IsFirstEnterSlot = new(static () => default, heldByHost: true);
    public static bool IsFirstEnter { get => IsFirstEnterSlot.Value; set => IsFirstEnterSlot.Value = value; }
}
