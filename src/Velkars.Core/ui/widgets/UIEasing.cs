using System.Numerics;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>
/// The step every continuous UI animation takes once a frame: the value moves the fraction speed × frame time
/// (clamped to [0, 1]) of the way to its target, so it approaches without ever snapping.
/// </summary>
public static class UIEasing
{
    public static float Factor(float speed, float dt) => Math.Clamp(speed * dt, 0, 1);

    public static float Step(float current, float target, float speed, float dt) => current + (target - current) * Factor(speed, dt);

    public static Vector3 Step(Vector3 current, Vector3 target, float speed, float dt) => current + (target - current) * Factor(speed, dt);

    public static Color Step(Color current, Color target, float speed, float dt) => Color.LerpUnclamped(current, target, Factor(speed, dt));

    /// <summary>|sin(time × speed)|, the pulse of the attention effects.</summary>
    public static float Pulse(float time, float speed) => MathF.Abs(MathF.Sin(time * speed));

    /// <summary>The pulse between <paramref name="floor"/> and 1: floor + (1 − floor)·|sin(time × speed)|.</summary>
    public static float Pulse(float time, float speed, float floor) => floor + (1f - floor) * Pulse(time, speed);
}
