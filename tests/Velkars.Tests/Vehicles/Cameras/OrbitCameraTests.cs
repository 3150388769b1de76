/*
 * Tests the hangar orbit camera, the showcase camera, the plain orbits and the battle rig's orbit
 * mode. ScriptedOrbit and ScriptedShowcase replace the input properties with plain fields, so a
 * test acts as the player by setting a field and running frames. The constructor installs the jet
 * preset in a static property before each test, and the expected distances and angles come from
 * that preset: 4 to 8 for distance, -2 to 60 for pitch. Most changes are eased, so tests run
 * Seconds before they compare.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Tests.App;
using Velkars.Vehicles.Cameras;

namespace Velkars.Tests.Vehicles.Cameras;

/// <summary>An orbit camera whose drag, wheel and rotate key are set by the test.</summary>
public class ScriptedOrbit : bl_CameraOrbit
{
    /// <summary>
    /// Values stay until the test changes them, so a wheel step or a drag lasts for as many frames
    /// as are run before the field is set back to zero.
    /// </summary>
    public float MouseX, MouseY, Wheel;
    public bool Held;
    public override float AxisX => MouseX;
    public override float AxisY => MouseY;
    public override float MouseScrollWheel => Wheel;
    public override float MobileScroll => 0f;
    public override bool IsPointedUnderUI => false;
    public override bool isInputKeyRotate => Held;
    public override bool isInputUpKeyRotate => false;
}

/// <summary>A showcase camera dragged by the test.</summary>
public class ScriptedShowcase : vkqCameraRotate
{
    public Vector3 Pointer;
    public bool Held, Pressed;
    protected override Vector3 PointerPosition => Pointer;
    protected override bool LeftHeld => Held;
    protected override bool LeftPressed => Pressed;
    protected override bool TouchBegan => false;
}

public class OrbitCameraTests : ClientWorld
{
    public OrbitCameraTests() : base(0.02f) => bl_CameraOrbitPreset.EditionPreset = bl_CameraOrbitPreset.Jet();

    /// <summary>
    /// Automatic turning is off so that only scripted input moves the camera, and the target is
    /// assigned before the first frame. The camera's own field of view, 50, is the value that the
    /// opening zoom later settles on.
    /// </summary>
    private ScriptedOrbit Orbit(Vector3? targetAt = null)
    {
        var target = new GameObject("aircraft");
        target.Transform.Position = targetAt ?? Vector3.Zero;
        var go = new GameObject("camera");
        go.AddComponent<Camera>().FieldOfView = 50;
        var orbit = go.AddComponent<ScriptedOrbit>();
        orbit.Target = target.Transform;
        orbit.AutoRotate = false;
        Host.Step();
        return orbit;
    }

    private void Seconds(float s)
    {
        // The loop adds up floats, so rounding can cost or save a frame. Tests that wait for a
        // deadline therefore stop clearly before or after it.
        for (float t = 0; t < s; t += 0.02f) Host.Step();
    }

    /// <summary>
    /// Only angles beyond a full turn are wrapped, by 360 once: -370 becomes -10. An angle of 100
    /// is not wrapped and is just held at 60.
    /// </summary>
    [Theory]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(100f, -2f, 60f, 60f)]
    [InlineData(-30f, -2f, 60f, -2f)]
    [InlineData(30f, -2f, 60f, 30f)]
    public void Angles_wrap_once_beyond_a_full_turn_then_clamp(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, bl_CameraUtils.ClampAngle(angle, min, max), 3);

    [Theory]
    [InlineData(10f, 4f)]
    [InlineData(-10f, 8f)]
    public void The_wheel_cannot_take_the_camera_beyond_the_presets_distance_range(float wheelUnits, float expected)
    {
        var orbit = Orbit();
        orbit.SetZoom(wheelUnits);   // a wheel step forward zooms in, back zooms out
        orbit.Wheel = wheelUnits;
        Host.Step();
        // The wheel is released after one frame, so the 2 s that follow test where the easing
        // settles and not continued scrolling.
        orbit.Wheel = 0;
        Seconds(2f);
        Assert.Equal(expected, orbit.distance, 3);
        // The real position eases after the distance value, so it is compared to one decimal only.
        Assert.Equal(expected, Vector3.Distance(orbit.Transform.Position, Vector3.Zero), 1);
    }

    /// <summary>
    /// The request for 20 is still pending after 0.2 s, with the starting distance of 5.5 in force.
    /// By 0.3 s it has been applied and cut to the maximum of 8.
    /// </summary>
    [Fact]
    public void Set_distance_takes_effect_a_quarter_second_later_and_within_the_range()
    {
        var orbit = Orbit();
        orbit.SetDistance(20f);
        Seconds(0.2f);
        Assert.Equal(5.5f, orbit.distance, 3);
        Seconds(0.1f);
        Assert.Equal(8f, orbit.distance, 3);
    }

    [Fact]
    public void Of_two_set_distance_calls_within_a_quarter_second_only_the_second_counts()
    {
        var orbit = Orbit();
        orbit.SetDistance(4.5f);
        Seconds(0.1f);
        orbit.SetDistance(7f);
        // Now at 0.3 s. The first call would have taken effect at 0.25 s, so the unchanged 5.5
        // shows that the second call cancelled it. The second is due at 0.35 s.
        Seconds(0.2f);
        Assert.Equal(5.5f, orbit.distance, 3);
        Seconds(0.1f);
        Assert.Equal(7f, orbit.distance, 3);
    }

    /// <summary>
    /// A negative mouse movement raises the pitch and a positive one lowers it, each far enough to
    /// pass its limit.
    /// </summary>
    [Theory]
    [InlineData(-100f, 60f)]
    [InlineData(100f, -2f)]
    public void A_pitch_drag_stops_at_the_presets_pitch_limits(float mouseY, float pitch)
    {
        var orbit = Orbit();
        orbit.Held = true;
        orbit.MouseY = mouseY;
        Seconds(0.2f);
        orbit.MouseY = 0;
        Seconds(2f);
        Assert.Equal(pitch, orbit.vertical, 3);
        // The clamped goal is exact, while y eases towards it and is compared in whole degrees.
        Assert.Equal(pitch, orbit.y, 0);
    }

    [Fact]
    public void A_released_drag_keeps_turning_the_way_it_went_then_eases_to_the_rest_speed()
    {
        var orbit = Orbit();
        orbit.AutoRotate = true;
        orbit.Held = true;
        orbit.MouseX = -1f;
        Seconds(0.1f);
        orbit.Held = false;
        orbit.MouseX = 0;
        // The frame after the release is the one in which the drag's momentum passes into the
        // automatic turning speed.
        Host.Step();
        Assert.True(orbit.AutoRotSpeed < -15f, orbit.AutoRotSpeed.ToString());
        Seconds(8f);
        // The rest speed keeps the sign of the drag: negative here, and within 2 of the configured
        // speed.
        Assert.InRange(orbit.AutoRotSpeed, -orbit.AutoRotationSpeed - 2f, -orbit.AutoRotationSpeed + 2f);
    }

    [Fact]
    public void Without_a_target_the_camera_says_so_and_stays_where_it_is()
    {
        var orbit = Orbit();
        orbit.Target = null;
        // Taken after the target is removed, so movement during setup does not count.
        var at = orbit.Transform.Position;
        Seconds(0.5f);
        Assert.Equal(at, orbit.Transform.Position);
        Assert.Contains(Logged.Messages, m => m.Text == bl_CameraOrbit.NoTargetMessage);
    }

    [Fact]
    public void The_field_of_view_starts_wide_and_settles_after_the_delay()
    {
        var orbit = Orbit();
        var camera = orbit.GetCamera!;
        Assert.Equal(orbit.FogStart, camera.FieldOfView, 1);
        // One second is still inside the opening delay, so the starting value must hold. Three
        // more seconds cover the rest of the delay and the easing.
        Seconds(1f);
        Assert.Equal(orbit.FogStart, camera.FieldOfView, 1);
        Seconds(3f);
        Assert.InRange(camera.FieldOfView, 49f, 52f);
    }

    [Fact]
    public void The_orbit_camera_answers_for_itself_in_the_container()
    {
        var orbit = Orbit();
        Assert.Same(orbit, Root.Resolve<bl_CameraOrbit>());
    }

    [Fact]
    public void A_drag_to_the_left_turns_the_showcase_float_the_other_way_and_photo_mode_stops_the_float()
    {
        var car = new GameObject("car");
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, 5, -20);
        go.AddComponent<Camera>();
        var show = go.AddComponent<ScriptedShowcase>();
        show.car = car.Transform;
        show.verticalConstr = new vkqCameraRotate.Constrain2(1, 30);
        Host.Step();
        Assert.Equal(1, show.moveDir);
        show.Held = true;
        // The pointer stood at zero in the frame before, so this is a drag of 30 to the left
        // within one frame.
        show.Pointer = new Vector3(-30, 0, 0);
        Host.Step();
        // The drag must have ended before photo mode is tested, otherwise it could move the camera
        // by itself.
        show.Held = false;
        Assert.Equal(-1, show.moveDir);
        show.SetPhotoMode(true);
        var at = go.Transform.Position;
        Seconds(1f);
        Assert.Equal(at, go.Transform.Position);
        show.SetPhotoMode(false);
        Seconds(1f);
        Assert.NotEqual(at, go.Transform.Position);
    }

    [Fact]
    public void A_glide_ends_only_within_a_hundredth_of_the_goal_with_the_field_of_view_reached()
    {
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60;
        var show = go.AddComponent<ScriptedShowcase>();
        Host.Step();
        show.SetFovDestination(40);
        var goal = new Vector3(3, 4, 5);
        // The cap turns a glide that never reports arrival into a failed assertion instead of an
        // endless loop. Arrival requires both the position and the field of view, which has to be
        // exactly 40.
        int steps = 0;
        while (!show.MoveToPosRot(goal, Quaternion.Identity, 0.01f, 0.02f) && steps < 2000) steps++;
        Assert.True(steps < 2000);
        Assert.True(Vector3.Distance(goal, go.Transform.Position) <= 0.01f);
        Assert.Equal(40f, camera.FieldOfView);
    }

    [Fact]
    public void The_plain_orbits_do_nothing_without_a_target()
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.AddComponent<CameraOrbit>();
        go.AddComponent<CameraOrbitMouse>();
        Seconds(0.2f);
        // The comparison is exact, so even a tiny drift by either orbit would fail it.
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
    }

    [Fact]
    public void The_battle_rig_switches_its_orbit_camera_about_the_vehicle_on_and_off()
    {
        var rig = new GameObject("rig").AddComponent<CameraControl>();
        var plane = new GameObject("plane");
        plane.Transform.Position = new Vector3(0, 100, 0);
        // The vehicle is set before the orbit mode is switched on, since the camera circles that
        // object. The accepted distances are the preset's 4 to 8 with a margin of 0.1.
        rig.VehicleObject = plane;
        rig.StateOrbitCamera(true);
        Seconds(0.5f);
        Assert.True(rig.IsOrbitCamera);
        Assert.InRange(Vector3.Distance(rig.Body.Position, plane.Transform.Position), 3.9f, 8.1f);
        rig.StateOrbitCamera(false);
        Assert.False(rig.IsOrbitCamera);
    }
}
