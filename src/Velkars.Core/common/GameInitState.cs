using Velkars.Engine.Core;
namespace Velkars.Common;

/// <summary>The start-up flag scene objects wait for; set when the start-up queue has completed.</summary>
public static class GameInitState
{
    private static readonly WorldLocal<bool> InitCompleteSlot = new(static () => default!, heldByHost: true);
    public static bool InitComplete { get => InitCompleteSlot.Value; set => InitCompleteSlot.Value = value; }
}
