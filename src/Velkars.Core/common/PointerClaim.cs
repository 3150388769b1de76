using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Common;

/// <summary>
/// On-screen windows that take the mouse for themselves (the developers' windows) claim the part of the screen
/// they cover, frame by frame; the flight controls leave the mouse buttons alone while the pointer is over such a
/// part, so a click on a window does not also fire the guns, and nothing captures the pointer while any part is
/// claimed. A claim not renewed for a frame lapses.
/// </summary>
public static class PointerClaim
{
    private static readonly Dictionary<object, (Rect Area, int Frame)> Claims = new();

    /// <summary>Claims <paramref name="guiArea"/> (pixels from the screen's top-left corner) for this frame.</summary>
    public static void Claim(object owner, Rect guiArea) => Claims[owner] = (guiArea, Time.FrameCount);

    public static void Release(object owner) => Claims.Remove(owner);

    /// <summary>Whether a claim of this or the last frame covers the point (pixels from the lower-left corner, as the mouse).</summary>
    public static bool Covers(Vector2 screenPoint)
    {
        if (Claims.Count == 0)
            return false;
        var gui = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        int frame = Time.FrameCount;
        foreach (var (area, at) in Claims.Values)
            if (at >= frame - 1 && area.Contains(gui))
                return true;
        return false;
    }

    /// <summary>Whether some window claimed part of the screen this frame or the last (the pointer should stay free).</summary>
    public static bool Held
    {
        get
        {
            int frame = Time.FrameCount;
            foreach (var (_, at) in Claims.Values)
                if (at >= frame - 1)
                    return true;
            return false;
        }
    }

    /// <summary>Whether the mouse pointer is over a claimed part of the screen.</summary>
    public static bool HasMouse
    {
        get
        {
            Vector3 m = Engine.Input.Input.MousePosition;
            return Covers(new Vector2(m.X, m.Y));
        }
    }

    /// <summary>Back to a new run's state: nothing claimed.</summary>
    public static void Forget() => Claims.Clear();
}
