using Velkars.Engine.Core;

namespace Velkars.Engine.Rendering;

/// <summary>
/// Asks the window for a copy of the next finished frame (everything drawn, interface included). The backend
/// answers at the end of the frame; a host without a window never answers.
/// </summary>
public static class ScreenGrab
{
    private static readonly WorldLocal<List<Action<Texture2D>>> WaitingSlot = new(static () => new List<Action<Texture2D>>(), heldByHost: true);
    private static List<Action<Texture2D>> Waiting => WaitingSlot.Value;

    public static bool IsPending => Waiting.Count > 0;

    public static void Request(Action<Texture2D> onGrabbed) => Waiting.Add(onGrabbed);

    /// <summary>Called by the backend with the frame (rows bottom first).</summary>
    public static void Deliver(Texture2D frame)
    {
        var handlers = Waiting.ToArray();
        Waiting.Clear();
        foreach (Action<Texture2D> h in handlers)
            Handlers.Raise(h, frame);
    }

    public static void Forget() => Waiting.Clear();
}
