namespace Velkars.Common;

/// <summary>The start-up flag scene objects wait for; set when the start-up queue has completed.</summary>
public static class GameInitState
{
    public static bool InitComplete { get; set; }
}
