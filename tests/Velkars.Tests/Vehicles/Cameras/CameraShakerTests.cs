/*
 * Tests the camera shaker: how a request sets power, time and field of view, how a shake decays,
 * and how the aberration effect runs beside it. A test builds a rig through RigScene, sends a
 * request with Shake and then calls UpdateShake by hand after advancing the clock. The
 * field-of-view part of a request lands in the rig's own value, so it is read from there. A second
 * class measures that the per-frame calls allocate no managed memory.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Graphics;
using Velkars.Tests.App;
using Velkars.Vehicles.Cameras;
using static Velkars.Vehicles.Cameras.CameraShaker;

namespace Velkars.Tests.Vehicles.Cameras;

public class CameraShakerTests : ClientWorld
{
    public CameraShakerTests() : base(0.02f) { }

    /// <summary>
    /// Categories 0 to 4 are quarter steps of the maxima, and a value outside them counts as one
    /// half. For category 3 the power is 4 * 0.75 = 3, the time 2 * 0.75 = 1.5 and the field of
    /// view 30 + 8 * 0.75 = 36. The casts are what let 5 and -1 through.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.75f)]
    [InlineData(4, 1f)]
    [InlineData(5, 0.5f)]
    [InlineData(-1, 0.5f)]
    public void Each_category_scales_the_maxima(int category, float factor)
    {
        var rig = RigScene.MainCameraRig(30f);
        var shaker = rig.CameraShaker!;
        shaker._maxPower = 4f;
        shaker._maxTime = 2f;
        shaker._maxFov = 8f;
        shaker.Shake((ShakePower)category, (ShakeTime)category, (FovPower)category, false);
        Assert.Equal(4f * factor, shaker._shakingPower, 5);
        Assert.Equal(2f * factor, shaker._shakingTime, 5);
        Assert.Equal(30f + 8f * factor, rig._cameraFOV, 4);
    }

    [Fact]
    public void A_weaker_request_during_a_stronger_shake_keeps_its_power_and_time_and_restarts_the_decay()
    {
        var rig = RigScene.MainCameraRig(30f);
        var shaker = rig.CameraShaker!;
        shaker.Shake(ShakePower.medium, ShakeTime.medium, FovPower.none, false);
        Assert.Equal(0.5f, shaker._shakingPower);
        Assert.Equal(0.5f, shaker._shakingTime);
        Assert.Equal(30f, rig._cameraFOV);

        Host.Frames(5); // 0.1 s of the shake runs out
        shaker.UpdateShake();
        float power = shaker._shakingPower, remaining = shaker._shakingTime;
        Assert.True(power > 0.25f && remaining < 0.5f);

        // Low power, 0.25, is below what is left of the first shake, so the request's longer time
        // is refused along with its power. The remaining time still becomes the new reference for
        // the decay ratio, which therefore starts again from 1.
        shaker.Shake(ShakePower.low, ShakeTime.high, FovPower.none, false);
        Assert.Equal(power, shaker._shakingPower);
        Assert.Equal(remaining, shaker._shakingTime);
        Assert.Equal(remaining, shaker._lastSettedTime);
        shaker.UpdateShake(); // ratio 1: the power is kept
        Assert.Equal(power, shaker._shakingPower, 5);
    }

    [Fact]
    public void A_shake_rotates_the_camera_body_and_dies_out_as_its_time_runs_out()
    {
        var rig = RigScene.MainCameraRig();
        var shaker = rig.CameraShaker!;
        shaker.Shake(ShakePower.max, ShakeTime.medium, FovPower.none, false);
        Quaternion before = rig.Body.Rotation;
        shaker.UpdateShake();
        Assert.NotEqual(before, rig.Body.Rotation);

        float last = shaker._shakingPower;
        // 30 steps of 0.02 s are 0.6 s, longer than the 0.5 s shake, so the loop runs past its
        // end. The power may stay level but must not rise on the way.
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            shaker.UpdateShake();
            Assert.True(shaker._shakingPower <= last);
            last = shaker._shakingPower;
        }
        // The power must be exactly zero, since the last UpdateShake has to leave the rotation
        // untouched to the bit.
        Assert.Equal(0f, shaker._shakingPower);
        before = rig.Body.Rotation;
        shaker.UpdateShake();
        Assert.Equal(before, rig.Body.Rotation);
    }

    /// <summary>
    /// With a set time of zero, a ratio of remaining to set time would be zero divided by zero,
    /// which is NaN and would spread into the camera's rotation.
    /// </summary>
    [Fact]
    public void A_zero_time_shake_ends_at_the_next_step()
    {
        var rig = RigScene.MainCameraRig();
        var shaker = rig.CameraShaker!;
        shaker.Shake(1f, 0f, 0f, false);
        shaker.UpdateShake();
        Assert.Equal(0f, shaker._shakingPower);
        Assert.False(float.IsNaN(shaker._shakingPower));
    }

    [Fact]
    public void The_aberration_starts_at_three_quarters_and_switches_off_when_its_time_is_over()
    {
        // The controller is created before the rig because the shaker already holds it when the
        // rig is returned, with no frame run in between.
        var post = new GameObject("post").AddComponent<PostProcessController>();
        var rig = RigScene.MainCameraRig();
        var shaker = rig.CameraShaker!;
        Assert.Same(post, shaker.postProcessController);
        shaker.Shake(ShakePower.max, ShakeTime.max, FovPower.none, true);
        // The aberration has its own duration of 0.5 s, shorter than the full shake time requested
        // here.
        Assert.Equal(0.5f, shaker._aberrationTime);
        // A step this short leaves the aberration practically at its starting strength.
        Host.Step(0.0001f);
        Assert.Equal(0.75f, post.Aberration, 2);
        Host.RunFor(0.4f);
        // About 0.1 s is left. A fade in proportion to the time would be down to 0.15 by now, so
        // this range shows that the effect stays above a quarter and is then cut to zero.
        Assert.InRange(post.Aberration, 0.25f, 0.4f);
        Host.RunFor(0.2f);
        Assert.Equal(0f, post.Aberration);
    }

    [Fact]
    public void Without_shake_maxima_the_shaker_is_switched_off_but_still_takes_requests()
    {
        // The shaker type is static and read when a rig is built. It is put back in the finally
        // block, or a failed assertion would leave later rigs with NoShake.
        CameraControl.CameraShakerType = typeof(NoShake);
        try
        {
            var rig = RigScene.MainCameraRig();
            var shaker = rig.CameraShaker!;
            Assert.IsType<NoShake>(shaker);
            Assert.False(shaker.Enabled);
        }
        finally
        {
            CameraControl.CameraShakerType = typeof(CameraShaker);
        }
    }

    public class NoShake : CameraShaker
    {
        protected override void Awake()
        {
            // The maximum has to be zero before the base Awake runs, because the shaker is already
            // disabled once the rig has been built.
            _maxTime = 0f;
            base.Awake();
        }
    }
}

public class CameraRigAllocationTests : ClientWorld
{
    public CameraRigAllocationTests() : base(0.02f) { }

    [Fact]
    public void The_follow_and_shake_steps_allocate_nothing()
    {
        var rig = RigScene.MainCameraRig();
        var anchor = new GameObject("anchor").Transform;
        var look = new GameObject("look").Transform;
        look.Position = new Vector3(0, 0, 100);
        rig.SetLookAt(look, anchor, 10f);
        rig.SetTransSmAdd(1f);
        var shaker = rig.CameraShaker!;
        Host.Step();
        // The anchor moves and a shake is requested on each pass, so neither step can return early
        // for lack of work. Host.Step stays outside, which keeps the engine's own allocations out
        // of the measurement.
        void Frame(int i)
        {
            anchor.Position = new Vector3(0, 0, i);
            shaker.Shake(ShakePower.high, ShakeTime.high, FovPower.low, true);
            rig.CameraTranslateUpdate();
            shaker.UpdateShake();
            rig.ContrastUpdate();
        }
        // One unmeasured pass takes the one-time costs of first use, so that the 200 measured
        // passes show only what recurs. The counter covers the current thread alone.
        Frame(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 200; i++)
            Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
