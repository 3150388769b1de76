/*
 * Tests the battle camera rig: how its body follows an anchor, how its field of view and contrast
 * levels ease, and how it switches view and effects. RigScene builds the rig on a main camera, and
 * each test assigns anchors, calls Host.Step to advance the clock, then mostly calls
 * CameraTranslateUpdate itself, because following is a separate call from the frame step. The
 * follow test compares the body with RigScene.ReferenceSmoothDamp, a second implementation of the
 * same law, so the two must keep the same constants and sub-steps.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Tests.App;
using Velkars.Vehicles.Cameras;

namespace Velkars.Tests.Vehicles.Cameras;

public class CameraRigTests : ClientWorld
{
    private const float Dt = 0.02f;

    public CameraRigTests() : base(Dt) { }

    /// <summary>
    /// No frame is run before the assertions, so the follower, the shaker and the starting field of
    /// view must be ready as soon as AddComponent returns.
    /// </summary>
    [Fact]
    public void The_rig_adds_its_follower_and_shaker_and_starts_from_the_main_cameras_field_of_view()
    {
        var rig = RigScene.MainCameraRig(33f);
        Assert.Same(rig, CameraControl.instance);
        Assert.NotNull(rig.CameraTranslate);
        Assert.NotNull(rig.CameraShaker);
        Assert.Same(rig.CameraShaker, CameraShaker.instance);
        Assert.Equal(10f, rig.CameraTranslate!.TranslateSmoothness);
        Assert.Equal(33f, rig.cameraFOVDefault);
        Assert.Equal(33f, rig._cameraFOV);
        Assert.Single(rig._cameraBuffers);
    }

    [Fact]
    public void The_follower_trails_a_moving_anchor_by_the_smoothing_law_in_ten_sub_steps_and_converges()
    {
        var rig = RigScene.MainCameraRig();
        var anchor = new GameObject("anchor").Transform;
        rig.AssignToObject(anchor, true, 10f);
        // The multiplier scales the smoothing time. Left unset, the camera snaps to its anchor, as
        // the next test relies on.
        rig.SetTransSmAdd(1f);
        Host.Step();

        // The reference follows the same anchor path with the law written out.
        Vector3 expected = rig.Body.Position, velocity = Vector3.Zero, last = Vector3.Zero;
        // Smoothness 10 times multiplier 1 times 0.017 gives a smoothing time of 0.17 s.
        float smoothTime = 10f * 1f * 0.017f;
        for (int frame = 0; frame < 30; frame++)
        {
            // 50 units per second over 0.02 s moves the anchor one unit each frame.
            anchor.Position = new Vector3(0, 0, 50f * Dt * (frame + 1));
            Host.Step();
            rig.CameraTranslateUpdate();
            // Each sub-step takes a tenth of the frame time and aims at a point between the
            // anchor's last and present position. The fractions run from 0 to 0.9, so the final
            // sub-step still aims a tenth of the frame's path short of the anchor. The velocity
            // carries over between sub-steps and frames.
            for (int i = 0; i < 10; i++)
                expected = RigScene.ReferenceSmoothDamp(expected, Vector3.Lerp(last, anchor.Position, i / 10f), ref velocity, smoothTime, Dt / 10f);
            last = anchor.Position;
            Assert.Equal(expected.Z, rig.Body.Position.Z, 4);
        }
        Assert.True(rig.Body.Position.Z < anchor.Position.Z, "the camera trails a moving anchor");

        // The anchor stops: the camera settles on it.
        for (int frame = 0; frame < 60; frame++)
        {
            Host.Step();
            rig.CameraTranslateUpdate();
        }
        Assert.Equal(anchor.Position.Z, rig.Body.Position.Z, 2);
    }

    [Fact]
    public void Without_the_vehicles_multiplier_the_camera_snaps_to_the_anchor_and_looks_at_the_look_target()
    {
        var rig = RigScene.MainCameraRig();
        var anchor = new GameObject("anchor").Transform;
        var look = new GameObject("look").Transform;
        look.Position = new Vector3(0, 0, 100);
        rig.AssignToObject(anchor, false, 10f);
        rig.AssignLook(look);
        anchor.Position = new Vector3(5, 0, 0);
        Host.Step();
        rig.CameraTranslateUpdate();
        Host.Step();
        rig.CameraTranslateUpdate();
        Assert.Equal(5f, rig.Body.Position.X, 3);
        Vector3 toLook = Vector3.Normalize(look.Position - rig.Body.Position);
        // A dot product above 0.9999 between unit vectors means the view is less than one degree
        // off the look target.
        Assert.True(Vector3.Dot(rig.Body.Forward, toLook) > 0.9999f);
    }

    /// <summary>
    /// Two separate conditions hold the camera: the block flag alone, and the cinematic flag
    /// together with translation disabled. The block flag is cleared before the second half so that
    /// it cannot hide a failure there. The anchor stands at 7, so a follow step that got through
    /// would move the body off the origin.
    /// </summary>
    [Fact]
    public void Blocked_or_cinematic_without_follow_the_camera_stays()
    {
        var rig = RigScene.MainCameraRig();
        var anchor = new GameObject("anchor").Transform;
        rig.AssignToObject(anchor, false, 10f);
        anchor.Position = new Vector3(7, 0, 0);
        rig._blockTranslate = true;
        rig.CameraTranslateUpdate();
        Assert.Equal(Vector3.Zero, rig.Body.Position);
        rig._blockTranslate = false;
        rig._cinimatic = true;
        rig.SetEnableTranslate(false);
        rig.CameraTranslateUpdate();
        Assert.Equal(Vector3.Zero, rig.Body.Position);
    }

    /// <summary>
    /// From a start of 30, a target of 60 settles at 40 and one of 10 at 17.5, the ends of the
    /// range, while 25 lies inside and is reached as given. The first step must not arrive yet,
    /// which tells easing from a jump.
    /// </summary>
    [Theory]
    [InlineData(60f, 40f)]
    [InlineData(10f, 17.5f)]
    [InlineData(25f, 25f)]
    public void The_field_of_view_eases_to_the_clamped_target(float dest, float settled)
    {
        var rig = RigScene.MainCameraRig(30f);
        var camera = rig.GetComponent<Camera>()!;
        rig.FOvSet(dest);
        Host.Step();
        Assert.NotEqual(settled, rig._cameraFOV);
        Host.RunFor(3f);
        Assert.Equal(settled, rig._cameraFOV, 2);
        Assert.Equal(rig._cameraFOV, camera.FieldOfView);
    }

    [Fact]
    public void A_field_of_view_kick_passes_the_bound_and_smooths_back_in_about_the_smoothing_time()
    {
        var rig = RigScene.MainCameraRig(40f);
        rig.FOvSet(60f);
        rig.FOvAdd(20f);
        // The kick is added to the current value and not to the target, and it is not clamped: 40
        // plus 20 gives 60 at once, while the target stays at the bound of 40.
        Assert.Equal(60f, rig._cameraFOV);
        Host.Step();
        Assert.True(rig._cameraFOV > 40f);
        Host.RunFor(0.3f);
        Assert.InRange(rig._cameraFOV, 40f, 50f); // more than half way back after about T
        Host.RunFor(2f);
        Assert.Equal(40f, rig._cameraFOV, 2);
    }

    /// <summary>
    /// A level above 0.8 loses 0.05 per frame without being clamped in that frame, and one below
    /// 0.8 is lifted to it in the next. So 0.83 goes to 0.78 and then to 0.8, 1.0 takes four frames
    /// to come down, and 0.5 is lifted at once. Both contrast channels follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0.8f })]
    [InlineData(0.83f, new[] { 0.78f, 0.8f })]
    [InlineData(1.0f, new[] { 0.95f, 0.9f, 0.85f, 0.8f, 0.8f })]
    public void A_contrast_level_drops_by_a_twentieth_per_frame_to_its_floor(float set, float[] frames)
    {
        var rig = RigScene.MainCameraRig();
        rig.SetContrastStr(set);
        rig.SetContrastStr2(set);
        foreach (float expected in frames)
        {
            Host.Step();
            Assert.Equal(expected, rig._contrastLimMinCurrent, 4);
            Assert.Equal(expected, rig._contrastLimMinCurrent2, 4);
        }
    }

    [Fact]
    public void Custom_view_turns_to_the_anchor_and_follows_at_once()
    {
        var rig = RigScene.MainCameraRig();
        rig.SetTransSmAdd(1f);
        var root = new GameObject("root").Transform;
        root.Position = new Vector3(0, 10, -20);
        var target = new GameObject("target").Transform;
        // The step gives the clock a frame time before ChangeCustom runs its own follow step.
        Host.Step();
        rig.ChangeCustom(root, target);
        Assert.Equal(1f, rig.CameraTranslate!.TranslateSmoothness);
        Assert.Same(root, rig.TranslateTargetObject);
        Assert.Same(target, rig.FrontalVeiwObject);
        Assert.NotEqual(Vector3.Zero, rig.Body.Position); // one follow step ran
        Vector3 toTarget = Vector3.Normalize(target.Position - rig.Body.Position);
        Assert.True(Vector3.Dot(rig.Body.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void Move_effects_switch_together_and_missing_ones_are_skipped()
    {
        var rig = RigScene.MainCameraRig();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // The null entry lies between two real ones, so a loop that stopped at it would leave the
        // last effect unswitched.
        rig.MoveEffects = [a, null, b];
        rig.StateMoveEffects(false);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        rig.StateMoveEffects(true);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
    }
}
