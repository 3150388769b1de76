/*
 * Pins down how AnimationCurve turns a time into a value. The tests build curves through the
 * factory methods or from explicit keyframes, then check Evaluate between the keys, at them and
 * outside them. The last test also edits keys and checks that they stay in time order.
 */
using Velkars.Engine.Animation;

namespace Velkars.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]    // before the first key: clamped
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 1f)]   // second segment goes down again
    [InlineData(2f, 0f)]
    [InlineData(5f, 0f)]     // after the last key: clamped
    public void A_polyline_is_straight_between_keys_and_clamped_outside(float time, float expected)
    {
        // The first two arguments are the time range and the rest are values spread evenly over
        // it, so the keys are (0, 0), (1, 2) and (2, 0); time 1.5 is halfway from 2 down to 0,
        // which gives 1.
        var curve = AnimationCurve.Polyline(0, 2, 0, 2, 0);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Ease_in_out_is_flat_at_both_ends_symmetric_and_monotonic()
    {
        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.True(c.Evaluate(0.1f) < 0.1f, "slow start");
        Assert.Equal(1 - c.Evaluate(0.2f), c.Evaluate(0.8f), 4);
        // Starts below the curve's lowest value so that the first sample passes.
        float last = -1;
        for (float t = 0; t <= 1; t += 0.05f)
        {
            Assert.True(c.Evaluate(t) >= last);
            last = c.Evaluate(t);
        }
    }

    [Fact]
    public void Hermite_segments_follow_the_key_tangents()
    {
        // Slope 2 out of the first key, slope 0 into the second: h(s) = 2s - s^2 over [0, 1] from 0 to 1.
        var c = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));
        // With s = 0.5 the formula gives 1 - 0.25 = 0.75, where a straight line would give 0.5.
        Assert.Equal(0.75f, c.Evaluate(0.5f), 4);
        // An infinite tangent makes a step.
        var step = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 7));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.Clamp, 3f, 1f)]
    public void Wrap_modes_fold_time_outside_the_keys(WrapMode mode, float time, float expected)
    {
        // This line's value equals its time, so the expected value is the folded time itself:
        // PingPong runs backwards on the second lap (2 - 1.25 = 0.75) and forwards again on the
        // third (2.25 gives 0.25).
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        c.PreWrapMode = mode;
        c.PostWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void Empty_and_single_key_curves_and_key_edits()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
        var c = new AnimationCurve(new Keyframe(1, 5));
        Assert.Equal(5f, c.Evaluate(-10));
        // AddKey returns the index the key takes in time order, so time 3 lands after the key at 1
        // and time 0 lands before it.
        Assert.Equal(1, c.AddKey(3, 9));
        Assert.Equal(0, c.AddKey(0, 1));
        Assert.Equal(-1, c.AddKey(3, 2)); // a key already sits there
        Assert.Equal(new[] { 0f, 1f, 3f }, c.Keys.Select(k => k.Time));
        c.RemoveKey(0);
        // With the key at 0 gone, (1, 5) is first again and time 0 clamps to its value.
        Assert.Equal(5f, c.Evaluate(0));
    }
}
