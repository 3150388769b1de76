/*
 * Checks the critically damped smoothing in its float and vector forms, for single steps with
 * known results and over a long run. The velocity is passed by reference and is the state between
 * frames: each call reads it and writes back the new one.
 */
using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Tests.Maths;

public class SmoothDampTests
{
    // Worked by hand from ω = 2/T, x = ωΔt, e = 1/(1 + x + 0.48x² + 0.235x³).
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, float.PositiveInfinity, 0.1f, 0.1726341f, 3.2757886f)]
    [InlineData(0f, 100f, 0f, 1f, 1f, 0.1f, 0.0172634f, 0.3275789f)]        // max speed caps the change at 1·T
    [InlineData(0f, 10f, 0f, 0.3f, float.PositiveInfinity, 1f / 60f, 0.0559201f, 6.6293866f)]
    [InlineData(0.0559201f, 10f, 6.6293866f, 0.3f, float.PositiveInfinity, 1f / 60f, 0.2104122f, 11.866167f)]
    [InlineData(9.99f, 10f, 100f, 1f, float.PositiveInfinity, 0.1f, 10f, 0f)] // would pass the target: clamped
    [InlineData(5f, 10f, 0f, 0f, float.PositiveInfinity, 0.1f, 9.9999947f, 0.1062743f)] // T floored at 0.0001 s
    public void Float_form_matches_worked_values(float current, float target, float velocity, float time,
        float maxSpeed, float dt, float expected, float expectedVelocity)
    {
        // The fourth row starts from the third row's position and velocity, so together they trace
        // two frames in a row.
        float v = velocity;
        // First row: ω = 2, x = 0.2, e = 0.81895. The step term is (0 + 2 × -10) × 0.1 = -2, so
        // the position is 10 + (-10 - 2)e = 0.17263 and the velocity (0 + 2 × 2)e = 3.27579.
        float result = Mathf.SmoothDamp(current, target, ref v, time, maxSpeed, dt);
        Assert.Equal(expected, result, 4);
        Assert.Equal(expectedVelocity, v, 3);
    }

    [Fact]
    public void Vector_form_works_per_component_and_stops_at_the_target()
    {
        Vector3 v = Vector3.Zero;
        Vector3 r = Vec3.SmoothDamp(Vector3.Zero, new Vector3(10, 0, -10), ref v, 1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(0.1726341f, r.X, 4);
        Assert.Equal(-0.1726341f, r.Z, 4);
        Assert.Equal(3.2757886f, v.X, 3);

        // At this speed the step would pass the target, so the result lands on it and the velocity
        // is cleared.
        Vector3 fast = new(100, 0, 0);
        Vector3 stop = Vec3.SmoothDamp(new Vector3(9.99f, 0, 0), new Vector3(10, 0, 0), ref fast, 1f,
            float.PositiveInfinity, 0.1f);
        Assert.Equal(new Vector3(10, 0, 0), stop);
        Assert.Equal(Vector3.Zero, fast);
    }

    [Fact]
    public void Converges_without_overshoot_over_many_frames()
    {
        float x = 0f, v = 0f;
        float max = 0f;
        for (int i = 0; i < 600; i++)
        {
            x = Mathf.SmoothDamp(x, 1f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            // Keeps the highest value reached, since the final value alone would hide an
            // overshoot.
            max = MathF.Max(max, x);
        }
        Assert.True(max <= 1f);
        Assert.Equal(1f, x, 4);
    }
}
