using System.Numerics;

namespace Velkars.Vehicles;

/// <summary>
/// The aim point of the keyboard-and-mouse mapping. While the pointer is free it is the pointer itself. While the
/// battle holds the pointer captured (a captured pointer stays at the window's centre and only reports motion), it
/// is a virtual pointer: it starts at the screen's centre when the capture begins and the pointer's relative
/// motion, times the mouse sensitivity, moves it, clamped to the window. The aim maths downstream are the same in
/// both cases.
/// </summary>
public sealed class AimPointer
{
    /// <summary>Where the aim point is, in pixels from the lower-left corner.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the last update was under a captured pointer (the HUD then draws the aim marker).</summary>
    public bool Captured { get; private set; }

    /// <summary>The frame of the last update (the keyboard-and-mouse mapping flew in it); -1 before any.</summary>
    public int LastUpdateFrame { get; private set; } = -1;

    /// <summary>The aim point of this frame.</summary>
    /// <param name="captured">The pointer is captured by the window.</param>
    /// <param name="mouse">The pointer's position (used while free).</param>
    /// <param name="motion">The pointer's movement since the last frame (used while captured).</param>
    public Vector2 Update(bool captured, Vector2 mouse, Vector2 motion, float width, float height, float sensitivity)
    {
        LastUpdateFrame = Velkars.Engine.Core.Time.FrameCount;
        if (!captured)
        {
            Captured = false;
            Position = mouse;
            return Position;
        }
        Vector2 from = Captured ? Position : new Vector2(width / 2, height / 2);
        Captured = true;
        Vector2 to = from + motion * sensitivity;
        Position = new Vector2(Math.Clamp(to.X, 0f, width), Math.Clamp(to.Y, 0f, height));
        return Position;
    }

    /// <summary>Back to the centre at the next captured update (a respawn, a new battle).</summary>
    public void Recentre() => Captured = false;
}
