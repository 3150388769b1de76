namespace Velkars.Common;

/// <summary>Facts about how this run started, set by the start-up before the first game scene loads.</summary>
public static class LaunchState
{
    /// <summary>True when this run began without a completed training: the newcomer's first entry.</summary>
    public static bool IsFirstEnter;
}
