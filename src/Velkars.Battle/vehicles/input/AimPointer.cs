using System.Numerics;

namespace Velkars.Vehicles;

/// <summary>
/// The aim point of the keyboard-and-mouse mapping in a scene that never holds the pointer (touch-like scenes,
/// tests): the free pointer itself, in pixels from the lower-left corner; the plane steers towards it by its offset
/// from the screen's centre. A battle that holds the pointer flies by the aim marker instead (<see cref="AimDirection"/>).
/// </summary>
public sealed class AimPointer
{
    /// <summary>Where the aim point is, in pixels from the lower-left corner.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The frame of the last update (the keyboard-and-mouse mapping flew by the pointer in it); -1 before any.</summary>
    public int LastUpdateFrame { get; private set; } = -1;

    /// <summary>The aim point of this frame: the pointer's position.</summary>
    public Vector2 Update(Vector2 mouse)
    {
        LastUpdateFrame = Velkars.Engine.Core.Time.FrameCount;
        Position = mouse;
        return Position;
    }
}
