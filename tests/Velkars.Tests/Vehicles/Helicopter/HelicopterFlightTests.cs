/*
 * Checks the helicopter's flight on two levels. HelicopterLawTests feeds plain numbers to the
 * static laws for drive, damping, tail, tilt, yaw, limiter and camera, and needs no running world.
 * HelicopterFlightTests inherits CopterWorld, lets SpawnCopter place a started helicopter, then
 * advances simulated time with Host.Step or Host.RunFor and reads back body, transform and camera
 * follower. Input arrives through VirtualInput axes, a simulated mouse or replaced delegates such
 * as Power, Now and DeviceAcceleration. Several of these are process-wide, so a test sets them
 * before the step that reads them.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Tests.Vehicles.Helicopter;

/// <summary>The flight model's forces and controllers, worked by hand.</summary>
public class HelicopterLawTests
{
    /// <summary>
    /// The rows fit force × input × (1 − speed / max). The last one gives 28000 × −0.5 × (1 − 5 /
    /// 10) = −7000, and at 15 of 10 the bracket turns to −0.5, which is what makes the drive brake.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 10f, 28000f, 28000f)]     // at rest: the full drive
    [InlineData(1f, 10f, 10f, 28000f, 0f)]        // at the top speed: none
    [InlineData(1f, 15f, 10f, 28000f, -14000f)]   // above it: the drive brakes
    [InlineData(-0.5f, 5f, 10f, 28000f, -7000f)]  // half back at half speed
    public void The_drive_fades_with_speed_and_brakes_above_the_top_speed(float input, float speed, float max, float force, float expected) =>
        Assert.Equal(expected, HelicopterControllerNew.DriveForce(input, speed, max, force), 2);

    /// <summary>
    /// The braking force is −speed × coefficient as long as the stick is short of 0.9 either way: 4
    /// × 1000 gives −4000 at 0.89 and nothing at 0.9. The sign follows the speed and not the stick,
    /// so a speed of −2 is pushed back with +2000.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, -4000f)]
    [InlineData(0.89f, 4f, -4000f)]
    [InlineData(-0.89f, -2f, 2000f)]
    [InlineData(0.9f, 4f, 0f)]     // a held stick is not braked
    [InlineData(-1f, 4f, 0f)]
    public void A_released_axis_is_braked_against_its_speed(float input, float axisSpeed, float expected) =>
        Assert.Equal(expected, HelicopterControllerNew.DampingForce(input, axisSpeed, 1000f), 2);

    /// <summary>
    /// The cut-off is 10 × 1.2 = 12, and below it the torque is the command times 160000 with its
    /// sign turned round: 0.5 gives −80000 and −1 gives +160000. There is no fading near the limit.
    /// </summary>
    [Theory]
    [InlineData(11.9f, 0.5f, -80000f)]   // just under 1.2 × top speed: the tail works
    [InlineData(12.1f, 0.5f, 0f)]        // just over: it stops
    [InlineData(0f, -1f, 160000f)]
    public void The_tail_works_only_below_the_speed_limit(float speed, float command, float expected) =>
        Assert.Equal(expected, HelicopterControllerNew.TailTorque(speed, 10f, 1.2f, 160000f, command), 1);

    /// <summary>
    /// With a step of 0.02 the first row gives 10 + 0.2 × (10 − 0) / 0.02 = 110. The error then
    /// stays the same, so the derivative vanishes and 10 is left. In the second row the integral
    /// adds 10 × 0.02 = 0.2 per call to the proportional 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.2f, 10f, 110f, 10f)]    // the first call sees a jump from 0
    [InlineData(0.5f, 1f, 0f, 10f, 5.2f, 5.4f)]   // the integral grows 0.2 a step
    [InlineData(0f, 0f, 1f, -4f, -200f, 0f)]
    public void The_PID_steps(float kp, float ki, float kd, float error, float first, float second)
    {
        // The controller keeps its last error and its integral between calls, so each row needs a
        // fresh one and the two calls below depend on their order.
        var pid = new GameObject("pid").AddComponent<SimplePID>();
        pid.Kp = kp;
        pid.Ki = ki;
        pid.Kd = kd;
        Assert.Equal(first, pid.UpdateOutput(error, 0.02f), 3);
        Assert.Equal(second, pid.UpdateOutput(error, 0.02f), 3);
        // This class has no world whose Dispose could clear up, so the object is removed here at
        // once.
        EngineObject.DestroyImmediate(pid.GameObject);
    }

    /// <summary>
    /// The rows fit (y + 0.55) × 8, clamped to −1..1, so −0.55 is the neutral way to hold the
    /// device. −0.6125 lies 0.0625 below it and gives −0.5; −0.425 lies 0.125 above and just
    /// reaches 1; −0.3 would give 2 and is clamped.
    /// </summary>
    [Theory]
    [InlineData(-0.55f, 0f)]
    [InlineData(-0.3f, 1f)]
    [InlineData(-0.425f, 1f)]
    [InlineData(-0.8f, -1f)]
    [InlineData(-0.6125f, -0.5f)]
    public void The_tilt_forward_law(float accelerationY, float forward) =>
        Assert.Equal(forward, HelicopterInput.TiltForward(accelerationY), 3);

    /// <summary>
    /// The same slope of 8 applies as for the forward tilt, but around zero: 0.0625 × 8 = 0.5,
    /// while −0.2 × 8 = −1.6 is clamped to −1.
    /// </summary>
    [Theory]
    [InlineData(0.0625f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.2f, -1f)]
    public void The_tilt_sideways_law(float accelerationX, float sideways) =>
        Assert.Equal(sideways, HelicopterInput.TiltSideways(accelerationX), 3);

    /// <summary>
    /// The angle is scaled by 50 / 30, reduced by yaw rate × 15 and clamped to −1..1, so 10° gives
    /// 16.7 and ends at 1. Across north, 350 against 10 has to count as −20°; a plain subtraction
    /// would give +340° and turn the wrong way.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 1f)]       // camera 10° right of the nose: full turn toward it
    [InlineData(0f, 10f, 0f, -1f)]
    [InlineData(0.3f, 0f, 0f, 0.5f)]    // d = −0.3: 0.3 × 50 / 30
    [InlineData(0.3f, 0f, 0.02f, 0.2f)] // the yaw rate damps: 0.5 − 0.02 × 15
    [InlineData(350f, 10f, 0f, -1f)]    // the shortest way across north
    [InlineData(5f, 5f, 0f, 0f)]
    public void The_yaw_command_turns_toward_the_camera(float cameraYaw, float yaw, float yawRate, float expected) =>
        Assert.Equal(expected, HelicopterInput.YawCommand(cameraYaw, yaw, yawRate, 50f, 30f, 15f), 3);

    /// <summary>
    /// The margin runs in a straight line from 20 at rest to 60 at a sink rate of 3. Half that rate
    /// gives 20 + 0.5 × 40 = 40, and sinking faster than 3 asks for no more than 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(2f, 20f)]      // climbing: the least margin
    [InlineData(-1.5f, 40f)]
    [InlineData(-3f, 60f)]
    [InlineData(-6f, 60f)]
    public void The_limiter_asks_more_margin_while_sinking(float verticalSpeed, float minAltitude) =>
        Assert.Equal(minAltitude, CopterAltitudeLimiter.MinAltitudeFor(verticalSpeed, 20f, 60f, -3f), 3);

    /// <summary>
    /// Results come back in the 0 to 360 range, so the lower limit of −3 reads 357. Angles past the
    /// half circle count as negative: 358 is −2 and passes, while −10 stops at 357. Exactly 180
    /// falls to the lower limit.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f)]
    [InlineData(358f, 358f)]
    [InlineData(0f, 0f)]
    [InlineData(-10f, 357f)]
    [InlineData(2f, 2f)]
    [InlineData(-2f, 358f)]
    [InlineData(180f, 357f)]
    public void ClampAngle_keeps_angles_near_zero_within_the_limits(float angle, float expected) =>
        Assert.Equal(expected, CopterPitchGunCompensation.ClampAngle(angle, -3f, 3f), 3);

    /// <summary>
    /// Only x and z count, times 3.6: √(6² + 8²) = 10 gives 36, and the sink rate of −3 leaves no
    /// trace.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0)]    // straight up
    [InlineData(10f, 0f, 0f, 36)]
    [InlineData(6f, -3f, 8f, 36)]   // 10 m/s across, sinking
    [InlineData(0.125f, 0f, 0f, 0)] // 0.45 rounds to 0
    public void The_shown_speed_is_the_horizontal_speed_in_kmh(float x, float y, float z, int kmh) =>
        Assert.Equal(kmh, VehShipCopter.HorizontalKmh(new Vector3(x, y, z)));

    /// <summary>
    /// The pitch factor grows from 0 at level flight to 1 at 30°, nose up or down alike, and stays
    /// there. At 15° it is 0.5, which gives 1.7 + 0.5 × 1.1 = 2.25 for the height and 9.5 + 0.5 ×
    /// 3.5 = 11.25 for the distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.7f, 9.5f)]
    [InlineData(15f, 2.25f, 11.25f)]
    [InlineData(345f, 2.25f, 11.25f)]   // 15° nose up reads the same
    [InlineData(45f, 2.8f, 13f)]
    [InlineData(30f, 2.8f, 13f)]
    public void The_camera_rises_and_backs_off_with_the_pitch(float pitch, float height, float distance)
    {
        var (h, d) = CameraTranslateCopter.HeightAndDistance(new CameraTranslateCopterPreset(), CameraTranslateCopter.PitchFactor(pitch));
        Assert.Equal(height, h, 3);
        Assert.Equal(distance, d, 3);
    }

    [Fact]
    public void A_preset_keeps_the_defaults_of_missing_keys_and_ignores_others()
    {
        var preset = CameraTranslateCopterPreset.FromJson("{\"Distance\": 20, \"Extra\": 3}")!;
        Assert.Equal(20f, preset.Distance);
        Assert.Equal(1.7f, preset.TargetHeightMin);
        Assert.Equal(2.8f, preset.TargetHeightMax);
        Assert.Equal(13f, preset.DistanceMax);
        // Text that cannot be parsed yields null and no exception, so whoever loads a preset has
        // to check for it.
        Assert.Null(CameraTranslateCopterPreset.FromJson("{not json"));
    }

    [Fact]
    public void The_camera_is_placed_behind_and_above_its_anchor()
    {
        // At heading 0 behind means −Z: the 24 of distance come off z and the 5 of height are
        // added to y.
        var (position, _) = CameraTranslateCopter.Place(new Vector3(0, 100, 0), 0f, 0f, 24f, 5f, 0f);
        Assert.Equal(new Vector3(0, 105, -24), position);
        // A quarter turn brings rounding errors from the sine and cosine, so this case is compared
        // to three decimals, unlike the exact one above.
        var (turned, _) = CameraTranslateCopter.Place(Vector3.Zero, 90f, 0f, 10f, 0f, 0f);
        Assert.Equal(-10f, turned.X, 3);   // looking east, the camera is west of the anchor
    }
}

/// <summary>The helicopter in a running world: hovering, flying, climbing, the altitude control and the rotor.</summary>
public class HelicopterFlightTests : CopterWorld
{
    [Fact]
    public void A_helicopter_binds_its_rotors_and_holds_its_height_with_the_stick_released()
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        var flight = copter.GetComponent<HelicopterControllerNew>()!;
        Assert.NotNull(flight.main_Rotor_Object);
        Assert.NotNull(flight.tail_Rotor_Object);
        Assert.NotNull(flight.rotatorTextureGO1);
        Assert.NotNull(flight.rotatorTextureGO2);
        Assert.Equal(12f, flight._maxForwardSpeed);            // the design row's 12 units/s (+ 1 % of the grey camouflage, rounded)
        Assert.True(flight.controlsEnabled);
        // Quaternion is a struct, so this keeps the rotation from before the run while the rotor
        // goes on turning.
        Quaternion rotor = flight.main_Rotor_Object!.Transform.Rotation;
        // Five seconds are 250 frames, enough for a small lift error to add up to more than the
        // one unit of drift allowed below.
        Host.RunFor(5f, 0.02f);
        Assert.InRange(copter.Transform.Position.Y, 299f, 301f);
        Assert.InRange(copter.GetComponent<Velkars.Engine.Physics.Rigidbody>()!.Velocity.Length(), 0f, 0.5f);
        Assert.NotEqual(rotor, flight.main_Rotor_Object.Transform.Rotation);   // the rotor turns
        Assert.DoesNotContain(Errors, e => e.Contains(HelicopterControllerNew.MissingObjectMessage));
    }

    [Fact]
    public void Full_forward_reaches_the_top_speed_and_releasing_brakes_to_a_stop()
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        var body = copter.GetComponent<Velkars.Engine.Physics.Rigidbody>()!;
        VirtualInput.SetAxis("Vertical", 1f);
        // The drive fades towards the top speed, so the helicopter only creeps up to it: at 10.5
        // of 12 an eighth of the drive is left. That is why the run is long and the lower bound
        // lies under 12.
        Host.RunFor(15f, 0.02f);
        Vector3 v = body.Velocity;
        Assert.InRange(v.Z, 10.5f, 12.01f);                    // forward is +Z at heading 0
        Assert.InRange(copter.Transform.EulerAngles.X, 12f, 25f);   // leaning nose down
        Assert.InRange(copter.Transform.Position.Y, 295f, 305f);
        // Called by hand so that the figure belongs to the velocity the body has now.
        copter.CalculateVehicleSpeedInMetrics();
        // 12 units/s × 3.6 is 43.2, so this range stands for about four times the plain
        // conversion: 43.2 × 4 = 172.8. HorizontalKmh, in contrast, takes one unit as one metre.
        Assert.InRange(copter.speedInMetrics, 150, 173);       // km/h of the modelled metres
        // At 0 the stick is below the 0.9 threshold of the damping law, so the helicopter is
        // actively braked and does not just coast.
        VirtualInput.SetAxis("Vertical", 0f);
        Host.RunFor(8f, 0.02f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.4f);
    }

    /// <summary>
    /// Longer physics steps can make a controller overshoot or swing, so the bounds of the hover,
    /// top speed and braking tests have to hold here too. Frames stay at 1/60 s in both rows; with
    /// the 1/30 s step physics runs on every second frame only.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]   // the physics step of the lowest quality level
    [InlineData(1f / 60f)]   // and of the others
    public void The_flight_holds_its_tuning_at_the_quality_levels_physics_steps(float step)
    {
        // Set before the spawn, because SpawnCopter already runs a step of the world.
        Time.FixedDeltaTime = step;
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        var body = copter.GetComponent<Velkars.Engine.Physics.Rigidbody>()!;
        Host.RunFor(5f, 1f / 60f);
        Assert.InRange(copter.Transform.Position.Y, 299f, 301f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.5f);
        VirtualInput.SetAxis("Vertical", 1f);
        Host.RunFor(15f, 1f / 60f);
        Assert.InRange(body.Velocity.Z, 10.5f, 12.01f);
        Assert.InRange(copter.Transform.Position.Y, 295f, 305f);
        VirtualInput.SetAxis("Vertical", 0f);
        Host.RunFor(8f, 1f / 60f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.4f);
    }

    [Fact]
    public void The_helicopter_turns_toward_the_camera_heading()
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        var rig = copter.CameraRig;
        Assert.NotNull(rig);
        // The rig creates the follower type that CopterWorld's constructor has put in
        // CameraControl.CameraTranslateType; IsType accepts exactly that class.
        var follower = Assert.IsType<CameraTranslateCopter>(rig!.CameraTranslate);
        follower.TargetX = 90f;
        Host.RunFor(4f, 0.02f);
        // DeltaAngle gives the signed shortest difference, so the tolerance would also hold for a
        // heading next to north.
        Assert.InRange(Velkars.Engine.Maths.Mathf.DeltaAngle(copter.Transform.EulerAngles.Y, 90f), -3f, 3f);
    }

    [Fact]
    public void Mouse_motion_turns_the_camera_but_not_while_the_pointer_is_over_a_developers_window()
    {
        CopterInputAxes.Ensure();
        // The input system outlives the test, so this source is removed in the finally block; left
        // behind, it would feed later tests.
        var mouse = InputSystem.Current.AddSource("copter mouse");
        try
        {
            // Measured from the top edge the pointer stands at 100, which is inside the 200-high
            // rectangle claimed below. The moves in the loop run from x 115 to 175 and do not
            // leave it either.
            float y = Velkars.Engine.Platform.Screen.Height - 100;
            mouse.MoveMouse(new Vector2(100, y));
            var copter = SpawnCopter(new Vector3(0, 300, 0));
            var follower = (CameraTranslateCopter)copter.CameraRig!.CameraTranslate!;
            Host.Step(0.02f);
            var window = new object();
            float before = follower.TargetX;
            for (int i = 1; i <= 5; i++)
            {
                // The claim is renewed before each step, so it is in force on every frame in which
                // the mouse moves.
                Velkars.Common.PointerClaim.Claim(window, new Velkars.Engine.Rendering.Rect(0, 0, 200, 200));
                mouse.MoveMouse(new Vector2(100 + 15 * i, y));
                Host.Step(0.02f);
            }
            Assert.Equal(before, follower.TargetX, 3);

            Velkars.Common.PointerClaim.Release(window);
            // The pointer jumps from 175 to 400, far enough for the turn to exceed one degree
            // clearly.
            mouse.MoveMouse(new Vector2(400, y));
            Host.Step(0.02f);
            Assert.True(follower.TargetX > before + 1f, $"the mouse turns the camera again: {before} -> {follower.TargetX}");

            // A dialog over the battle frees the pointer: moving it to the dialog's buttons turns nothing.
            var dialog = new GameObject("Dialog").AddComponent<Velkars.Engine.UI.Events.ModalScope>();
            Host.Step(0.02f);
            Assert.Equal(CursorLockMode.None, Cursor.LockState);
            // Read only after the step in which the dialog has freed the cursor, so that a turn
            // from that frame is not counted against the dialog.
            float held = follower.TargetX;
            for (int i = 1; i <= 5; i++)
            {
                mouse.MoveMouse(new Vector2(400 - 40 * i, y));
                Host.Step(0.02f);
            }
            Assert.Equal(held, follower.TargetX, 3);
            EngineObject.Destroy(dialog.GameObject);
            // This step lets the destroyed dialog go and the camera take the pointer back before
            // the next move, which has to turn it again.
            Host.Step(0.02f);
            mouse.MoveMouse(new Vector2(500, y));
            Host.Step(0.02f);
            Assert.True(follower.TargetX > held + 1f, $"closed, the mouse turns the camera again: {held} -> {follower.TargetX}");
        }
        finally
        {
            InputSystem.Current.Remove(mouse);
        }
    }

    [Fact]
    public void A_helicopter_on_the_hangar_stand_turns_its_chin_gun_to_the_mouse_pointer()
    {
        var copter = SpawnCopter(new Vector3(0, Velkars.Menu.HangarScene.StandTop, 0));
        // Its body hangs below its origin: on the stand it is lifted so that nothing (the chin gun least) sinks in.
        Velkars.Menu.HangarScene.StandOnTop(copter);
        // The lowest point over all mesh renderers below the part, taken from their bounds, so it
        // is a height in the world and can be compared with StandTop.
        float Lowest(GameObject part) => part.GetComponentsInChildren<Velkars.Engine.Rendering.MeshRenderer>().Min(r => r.Bounds.Min.Y);
        Assert.InRange(Lowest(copter.GameObject), Velkars.Menu.HangarScene.StandTop - 0.001f, Velkars.Menu.HangarScene.StandTop + 0.001f);
        Assert.True(Lowest(copter._ship!.MainGun!.GameObject) > Velkars.Menu.HangarScene.StandTop + 0.05f, "the chin gun clears the stand");
        var eye = new GameObject("HangarCamera");
        eye.Transform.Position = new Vector3(0, 2.1f, -7.4f);
        eye.Transform.Rotation = Velkars.Engine.Maths.Quat.LookRotation(new Vector3(0, 0.75f, 0) - eye.Transform.Position);
        var pointer = new GameObject(nameof(Velkars.Graphics.CursorHit));
        var hit = pointer.AddComponent<Velkars.Graphics.CursorHit>();
        var target = pointer.AddComponent<Velkars.Menu.HangarPointerTarget>();
        target.Camera = eye.AddComponent<Velkars.Engine.Rendering.Camera>();
        target.Preview = copter;
        var mouse = InputSystem.Current.AddSource("hangar pointer");
        try
        {
            var gun = copter._ship!.MainGun!.Transform;
            // Puts the pointer at a share of the screen width, gives the gun two seconds to follow
            // and returns how far it points to the camera's right: −1 is fully left, 0 straight
            // along the view or against it, 1 fully right.
            float Sideways(float x)
            {
                mouse.MoveMouse(new Vector2(x * Velkars.Engine.Platform.Screen.Width, 0.3f * Velkars.Engine.Platform.Screen.Height));
                Host.RunFor(2f, 0.02f);
                return Vector3.Dot(gun.Forward, eye.Transform.Right);
            }
            float left = Sideways(0.2f), right = Sideways(0.8f);
            // Checked after the runs, because the pointer object gets hold of the gun's HeadLook
            // only while frames pass.
            Assert.Same(gun.GetComponent<Velkars.Graphics.HeadLook>(), hit.headLookHelicopter);
            // The two readings are compared with each other, so the test does not depend on the
            // exact angles the gun reaches.
            Assert.True(left < right - 0.2f, $"the gun looks left {left}, right {right}");
        }
        finally
        {
            InputSystem.Current.Remove(mouse);
        }
    }

    [Fact]
    public void Holding_climb_raises_the_helicopter_and_releasing_holds_the_new_height()
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        var altitude = new GameObject("Altitude").AddComponent<CopterAltitude>();
        float power = 1f;
        // The lambda captures the local variable, so setting power to 0 further down releases the
        // control without a new delegate.
        altitude.Power = () => power;
        // The range otherwise ends at 200, as the throttle test shows, which is below the starting
        // height of 300; with it a held climb would have nowhere to go.
        altitude._max = 1500f;
        Host.Step();
        Host.RunFor(5f, 0.02f);
        float climbed = copter.Transform.Position.Y;
        // Five seconds at 5 units/s would give 325; getting under way costs some of it, hence the
        // wide lower side.
        Assert.InRange(climbed, 312f, 326f);                   // about 5 units/s once under way
        power = 0f;
        Host.RunFor(6f, 0.02f);
        // The helicopter may still rise a little from its momentum but must hardly sink, so the
        // range is lopsided.
        Assert.InRange(copter.Transform.Position.Y, climbed - 0.5f, climbed + 3f);
        Assert.InRange(copter.GetComponent<Velkars.Engine.Physics.Rigidbody>()!.Velocity.Y, -0.25f, 0.25f);
    }

    [Theory]
    [InlineData(120f, 1f, 200f)]     // climb held: the top of the range
    [InlineData(120f, -1f, 20f)]     // descend held: the bottom
    [InlineData(150f, 0f, 150f)]     // released: the height at release
    public void The_throttle_sets_the_target_altitude(float height, float power, float target)
    {
        var copter = SpawnCopter(new Vector3(0, height, 0));
        copter.GetComponentInChildren<CopterAltitudeLimiter>()!.GameObject.SetActive(false);   // no floor here
        var altitude = new GameObject("Altitude").AddComponent<CopterAltitude>();
        // Bind and Step are called directly, with no world step in between, so the helicopter is
        // still exactly at the height of the row when the target is set.
        altitude.Bind(copter);
        altitude.Power = () => power;
        altitude.Step(0.02f);
        Assert.Equal(target, altitude.TargetAltitude, 3);
    }

    [Fact]
    public void The_target_never_drops_below_the_ground_and_the_safety_offset()
    {
        var copter = SpawnCopter(new Vector3(0, 110, 0));
        var limiter = copter.GetComponentInChildren<CopterAltitudeLimiter>()!;
        limiter.Enabled = false;                                // keep the measured distance as set
        limiter.distanceBetweenObstacleAndCopter = 100f;        // ground at 10
        var altitude = new GameObject("Altitude").AddComponent<CopterAltitude>();
        altitude.Bind(copter);
        altitude.Power = () => -1f;
        altitude.Step(0.02f);
        // Ground at 110 − 100 = 10 and a floor of 25 leave 15 units of safety. Full descent alone
        // would ask for 20, the bottom of the range, so the floor wins.
        Assert.Equal(25f, altitude.Floor(), 3);
        Assert.Equal(25f, altitude.TargetAltitude, 3);
        limiter.GameObject.SetActive(false);                    // without a limiter there is no floor
        altitude.Step(0.02f);
        Assert.Equal(20f, altitude.TargetAltitude, 3);
    }

    [Fact]
    public void Without_an_altitude_control_the_input_reports_it_once_and_keeps_looking()
    {
        var failures = new List<string>();
        // Hooked up before the spawn, because SpawnCopter runs a step in which the report may
        // already be made.
        Root.OnErrorLog += failures.Add;
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        Host.RunFor(1f, 0.02f);
        // Fifty frames without the control must leave exactly one message; Assert.Single fails on
        // none as well as on two.
        Assert.Single(failures, f => f.Contains(nameof(CopterAltitude)));
        var input = copter.GetComponent<HelicopterInput>()!;
        Assert.Equal(0f, input.Altitude);
        // There is no Bind here: the input has to find the new control by itself within 0.2 s,
        // which shows that it goes on searching after its report.
        var altitude = new GameObject("Altitude").AddComponent<CopterAltitude>();
        Host.RunFor(0.2f, 0.02f);
        Assert.Same(altitude, input._copterAltitude);
        Assert.Single(failures, f => f.Contains(nameof(CopterAltitude)));
    }

    [Theory]
    [InlineData(true, false, 0.7f)]     // joystick mode reads the stick, blocked or not
    [InlineData(true, true, 0.7f)]
    [InlineData(false, true, 0f)]       // gyro mode blocked
    [InlineData(false, false, 0f)]      // gyro mode without a tilt sensor: neutral, not full forward
    public void Forward_reads_the_stick_or_the_tilt(bool joystick, bool blocked, float expected)
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        CopterInputMode.IsJoystick = joystick;
        HelicopterInput.InputBlocked = blocked;
        // Zero acceleration means there is no sensor and needs its own case: the tilt law would
        // turn y = 0 into (0 + 0.55) × 8, clamped to full forward.
        HelicopterInput.DeviceAcceleration = () => Vector3.Zero;
        VirtualInput.SetAxis("Vertical", 0.7f);
        var input = copter.GetComponent<HelicopterInput>()!;
        Assert.Equal(expected, input.Forward, 3);
        Assert.Equal(0f, input.Sideways, 3);
        HelicopterInput.DeviceAcceleration = () => new Vector3(0.0625f, -0.3f, 0f);
        // Only gyro mode with free input reads the tilt. The values are those of the law tests:
        // −0.3 gives 1 forward and 0.0625 gives 0.5 sideways, while the stick's 0.7 is ignored.
        if (!joystick && !blocked)
        {
            Assert.Equal(1f, input.Forward, 3);
            Assert.Equal(0.5f, input.Sideways, 3);
        }
    }

    [Fact]
    public void Rotor_strikes_hurt_at_most_every_half_second_and_never_a_dead_helicopter()
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        var rotor = copter.GetComponentInChildren<RotorHitNew>()!;
        float now = 10f;
        // The clock is replaced, so the half second is tested with exact times and without running
        // frames.
        rotor.Now = () => now;
        float health = copter._fireable!.health;
        Assert.True(rotor.Strike());
        now = 10.3f;
        Assert.False(rotor.Strike());
        // 0.6 s after the first strike but only 0.3 s after the refused one: a refusal does not
        // start the interval anew.
        now = 10.6f;
        Assert.True(rotor.Strike());
        // Two accepted strikes at 400 each; the refused one costs nothing.
        Assert.Equal(health - 800f, copter._fireable.health, 1);
        Assert.Equal(2, Logged.Count(m => m.Text == RotorHitNew.StrikeMessage));
        copter._fireable.health = 0f;
        // Long after the last strike, so only the death can be the reason for the refusal.
        now = 20f;
        Assert.False(rotor.Strike());
    }

    [Fact]
    public void Death_hides_the_rotors_and_the_respawn_shows_them()
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        var disabler = copter.GetComponent<CopterPartsDisabler>()!;
        Assert.Equal(["MainRotor", "TailRotor"], disabler.partsObjectList.Select(p => p.Name));
        // Hiding and showing are called directly, without a real death, and are read from
        // ActiveSelf, the object's own switch.
        disabler.HideRoot(copter);
        Assert.All(disabler.partsObjectList, p => Assert.False(p.ActiveSelf));
        disabler.ShowRoot(copter);
        Assert.All(disabler.partsObjectList, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void The_respawn_points_the_camera_along_the_helicopter_and_loads_its_preset()
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        var follower = (CameraTranslateCopter)copter.CameraRig!.CameraTranslate!;
        Assert.Equal(6f, follower.Preset.Distance);             // the item's preset, not the defaults
        copter.Transform.Rotation = Velkars.Engine.Maths.Quat.Euler(0, 120, 0);
        // Moved away from the helicopter's heading first, so the match below can only come from
        // the respawn.
        follower.TargetX = 10f;
        copter.Respawn(false);
        Assert.Equal(copter.Transform.EulerAngles.Y, follower.TargetX, 2);
        Assert.Equal(follower.TargetX, follower.x, 2);
        follower.LoadPreset("item_unknown");                    // no resource: the preset stays
        Assert.Equal(6f, follower.Preset.Distance);
    }

    [Fact]
    public void After_the_kill_camera_takes_over_the_player_turns_the_camera_again_only_after_the_respawn()
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        // The second helicopter stands 200 units off, so a camera at its KillRoot cannot be
        // mistaken for one still at the victim.
        var killer = SpawnCopter(new Vector3(200, 300, 0), "item_ah64");
        Host.Step();
        var follower = (CameraTranslateCopter)copter.CameraRig!.CameraTranslate!;
        var corrector = copter.GetComponent<CopterKillerCameraCorrector>()!;
        copter.SetKiller(null, killer);
        // Takes the control from the player and locks the corrector at once, before any frame; the
        // rig itself is moved to the killer by the step that follows.
        copter.SetCameraToKillerNow();
        Assert.False(follower.IsControlByUser);
        Assert.True(corrector.isCameraLocked);
        Host.Step();
        Assert.Equal(killer.KillRoot!.Transform.Position, copter.CameraRig.Body.Position);
        copter.Respawn(false);
        Assert.True(follower.IsControlByUser);
        Assert.False(corrector.isCameraLocked);
    }

    [Fact]
    public void The_gun_aims_where_the_camera_looks_within_its_limits()
    {
        var copter = SpawnCopter(new Vector3(0, 300, 0));
        var follower = (CameraTranslateCopter)copter.CameraRig!.CameraTranslate!;
        follower.TargetY = 10f;                                  // the camera looks down
        Host.RunFor(2f, 0.02f);
        var point = copter._ship!.MainGun!.FirePoints[0];
        // Local angles can read as 350 for −10, so DeltaAngle turns them into signed values. A
        // positive pitch points down, like the camera's TargetY.
        float pitch = Velkars.Engine.Maths.Mathf.DeltaAngle(0f, point.LocalEulerAngles.X);
        // The 0.01 above the limits of 15° down and 3° sideways leaves room for rounding only.
        Assert.InRange(pitch, 5f, 15.01f);
        Assert.InRange(Velkars.Engine.Maths.Mathf.DeltaAngle(0f, point.LocalEulerAngles.Y), -3.01f, 3.01f);
    }
}
