using System.Numerics;

namespace Velkars.Engine.Input;

/// <summary>
/// A finger on the screen in this frame. Positions are in pixels from the lower-left corner; the delta is the
/// movement since the previous frame; <see cref="DeltaTime"/> is the time since the touch last changed (0 when it
/// began). The primary mouse button plays finger <see cref="MouseFingerId"/> while <see cref="Input.MouseEmulatesTouch"/>.
/// </summary>
public readonly record struct Touch(
    int FingerId,
    Vector2 Position,
    Vector2 RawPosition,
    Vector2 DeltaPosition,
    float DeltaTime,
    int TapCount,
    TouchPhase Phase,
    bool FromMouse)
{
    public const int MouseFingerId = 0;
}
