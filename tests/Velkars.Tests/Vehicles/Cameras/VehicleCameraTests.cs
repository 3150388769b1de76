/*
 * Tests the camera as the local vehicle drives it: binding, chase lag, view modes, the kill
 * camera, damage shakes, free look and the minimum chase distance. The constructor creates the rig
 * first, then the player's plane, and runs one frame, after which the plane has bound itself to
 * the rig. Tests set control fields on the plane and either call Vehicle_CameraUpdate or let the
 * host run, then read the rig's targets, smoothness and body position. HUD and brightness objects
 * are added only where a test needs them.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI.Controls;
using Velkars.Hud;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Tests.Vehicles.Cameras;

public class VehicleCameraTests : VehicleWorld
{
    private readonly CameraControl _rig;
    private readonly VehShip _plane;

    public VehicleCameraTests()
    {
        // The starting field of view of 36 is the default that the view-mode tests expect to get
        // back.
        _rig = RigScene.MainCameraRig(36f);
        _plane = SpawnPlayer();
        Host.Step();
    }

    /// <summary>
    /// Killers are bots, so they do not compete with the player's plane for the main camera.
    /// </summary>
    private VehShip SpawnKiller(Vector3 at) =>
        VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout(), at, Quaternion.Identity)!;

    [Fact]
    public void The_local_vehicle_binds_the_main_cameras_rig_to_its_chase_anchor_and_look_target()
    {
        Assert.Same(_rig, _plane.cameraControl);
        Assert.Same(_plane, _rig.Vehicle);
        Assert.Same(_plane.GameObject, _rig.VehicleObject);
        // Entry 0 of the view anchors is the chase view. Other tests return to it to show that the
        // normal view is restored.
        Assert.Same(_plane._cameraViewObject[0], _rig.TranslateTargetObject);
        Assert.Same(_plane.Frontal!.Transform, _rig.FrontalVeiwObject);
    }

    [Fact]
    public void Flying_forward_the_camera_trails_the_plane_and_trails_further_under_afterburner()
    {
        // Flies the plane for 60 frames at the given afterburner value and returns how far the
        // camera's body is behind the anchor along Z.
        float Lag(float forsage)
        {
            _plane._forsageSpeed = forsage;
            for (int i = 0; i < 60; i++)
            {
                _plane.Transform.Position += new Vector3(0, 0, 2f); // 100 m/s
                Host.Step();
                // The value is set again after the step, because the plane's own simulation may
                // have changed it before the camera reads it.
                _plane._forsageSpeed = forsage;
                _plane.Vehicle_CameraUpdate();
            }
            return _plane._cameraViewObject[0]!.Position.Z - _rig.Body.Position.Z;
        }

        float cruise = Lag(0f);
        Assert.Equal(1f, _rig.CameraTranslate!.TranslateSmoothnessAdd);
        float afterburner = Lag(1f);
        Assert.Equal(0.5f, _rig.CameraTranslate.TranslateSmoothnessAdd);
        Assert.True(cruise > 0.5f, $"the camera trails the anchor ({cruise} m)");
        // The afterburner halves the smoothing multiplier from 1 to 0.5. The camera then catches
        // up faster, so its lag is smaller than at cruise speed.
        Assert.True(afterburner < cruise, $"cruise {cruise} m, afterburner {afterburner} m");
    }

    /// <summary>
    /// Modes 1 and 2 narrow the view to 12 with heavy smoothing. Mode 3 keeps the default 36,
    /// follows almost directly and is the only one that reports orientation mode.
    /// </summary>
    [Theory]
    [InlineData(1, 20f, 12f)]
    [InlineData(2, 20f, 12f)]
    [InlineData(3, 1f, 36f)]
    public void A_view_mode_sets_its_anchor_smoothness_and_field_of_view(int mode, float smoothness, float fov)
    {
        _plane._controlCameraView = mode;
        _plane.Vehicle_CameraUpdate();
        Assert.Equal(mode, _plane._cameraViewMode);
        Assert.Equal(smoothness, _rig.CameraTranslate!.TranslateSmoothness);
        Assert.Equal(fov, _rig._cameraFOVDest);
        // A mode need not have an anchor of its own, so the target is compared only when the array
        // reaches that far.
        if (mode < _plane._cameraViewObject.Length)
            Assert.Same(_plane._cameraViewObject[mode], _rig.TranslateTargetObject);
        Assert.Equal(mode == 3, _plane.GetCameraOrientationMode());

        // Returning to mode 0 must undo the field of view, the anchor and the orientation flag
        // together.
        _plane._controlCameraView = 0;
        _plane.Vehicle_CameraUpdate();
        Assert.Equal(36f, _rig._cameraFOVDest);
        Assert.Same(_plane._cameraViewObject[0], _rig.TranslateTargetObject);
        Assert.False(_plane.GetCameraOrientationMode());
    }

    [Fact]
    public void The_same_mode_twice_or_an_unknown_mode_changes_nothing()
    {
        _plane._controlCameraView = 1;
        _plane.Vehicle_CameraUpdate();
        // This foreign anchor is a marker: if the mode were applied a second time, the plane's own
        // anchor would overwrite it.
        var elsewhere = new GameObject("elsewhere").Transform;
        _rig.TranslateTargetObject = elsewhere;
        _plane.Vehicle_CameraUpdate();
        Assert.Same(elsewhere, _rig.TranslateTargetObject);

        // Mode 5 is refused as a whole: the stored mode stays at 1 and the field of view at 12.
        _plane._controlCameraView = 5;
        _plane.Vehicle_CameraUpdate();
        Assert.Equal(1, _plane._cameraViewMode);
        Assert.Same(elsewhere, _rig.TranslateTargetObject);
        Assert.Equal(12f, _rig._cameraFOVDest);
    }

    /// <summary>A HUD controller with its kill-camera card (hidden until shown).</summary>
    private static HudSystemController HudWithKillCard()
    {
        var hud = new GameObject("hud").AddComponent<HudSystemController>();
        var card = new GameObject("KillCamera");
        card.Transform.SetParent(hud.Transform, false);
        hud._killCamera = card.AddComponent<UiKillCamera>();
        // The card starts inactive, so a later report that it is shown can only come from the kill
        // camera.
        card.SetActive(false);
        return hud;
    }

    [Fact]
    public void Two_seconds_after_a_death_by_a_killer_the_camera_sits_at_its_kill_anchor_and_the_card_shows()
    {
        var hud = HudWithKillCard();
        var killer = SpawnKiller(new Vector3(200, 100, 0));
        Host.Step();
        int raised = 0;
        _plane.OnKillCameraEnabled += () => raised++;
        _plane.SetKiller(killer.View, killer);
        // The killer's optimisation flag is off while it is being watched, and FreeKiller has to
        // turn it on again.
        Assert.False(killer._Optimize);
        _plane.Vehicle_Death = true;

        // The delay is 2 s: nothing may happen by 1.9 s, and by 2.1 s the camera has moved. The
        // event is counted instead of just noted because it is raised again in each later frame.
        Host.RunFor(1.9f);
        Assert.Equal(0, raised);
        Assert.NotSame(killer.KillRoot!.Transform, _rig.TranslateTargetObject);
        Host.RunFor(0.2f);
        Assert.True(raised > 0);
        Assert.Same(killer.KillRoot.Transform, _rig.TranslateTargetObject);
        Assert.Same(killer.Transform, _rig.FrontalVeiwObject);
        Assert.True(hud.KillCameraShown);
        Assert.Same(killer.View, hud.KillCameraKiller);
        int before = raised;
        Host.Step();
        Assert.True(raised > before, "applied again every frame until the respawn");

        _plane.FreeKiller();
        Assert.Null(_plane.Killer);
        Assert.True(killer._Optimize);
        Assert.False(hud.KillCameraShown);
        Assert.Same(_plane._cameraViewObject[0], _rig.TranslateTargetObject);
        Assert.Same(_plane.Frontal!.Transform, _rig.FrontalVeiwObject);
        // The body is placed at the anchor at once. Following it from the killer's position would
        // sweep the camera across the map.
        Assert.Equal(_plane._cameraViewObject[0]!.Position, _rig.Body.Position);
        Assert.Equal(6f, _rig.CameraTranslate!.TranslateSmoothness);
    }

    [Fact]
    public void A_killer_without_a_kill_anchor_still_shows_the_card_without_moving_the_camera()
    {
        var hud = HudWithKillCard();
        var killer = SpawnKiller(new Vector3(200, 100, 0));
        // The kill anchor is removed and the killer assigned directly, then SetCameraToKillerNow
        // skips the delay. The event and the card do not depend on the anchor; only the camera
        // move does.
        killer.KillRoot = null;
        Host.Step();
        int raised = 0;
        _plane.OnKillCameraEnabled += () => raised++;
        _plane.Killer = killer;
        var anchor = _rig.TranslateTargetObject;
        _plane.SetCameraToKillerNow();
        Assert.Equal(1, raised);
        Assert.True(hud.KillCameraShown);
        Assert.Same(anchor, _rig.TranslateTargetObject);
    }

    [Fact]
    public void A_self_inflicted_death_leaves_the_camera_at_the_wreck_and_the_respawn_flashes_black()
    {
        var bright = CameraBright.Create(UIFactory.CreateCanvas("Hud").Transform);
        // Lets the opening black clear completely, so that the full brightness value after the
        // respawn must come from the respawn itself.
        Host.RunFor(2.1f);
        Assert.Equal(0f, bright.GetBright());
        _plane.Vehicle_Death = true;
        var anchor = _rig.TranslateTargetObject;
        Vector3 body = _rig.Body.Position;
        // No killer was set, so even 3 s, past the 2 s delay, leave both the target and the body
        // where they were.
        Host.RunFor(3f);
        Assert.Same(anchor, _rig.TranslateTargetObject);
        Assert.Equal(body, _rig.Body.Position);

        // The damage floor and the disabled following are states that Respawn has to undo. Without
        // setting them here, the assertions below would pass by default.
        bright.KR_SetDamageMin(0.7f);
        _rig.SetEnableTranslate(false);
        _plane.Respawn(true);
        Assert.True(_rig.CameraTranslate!.EnableTranslate);
        Assert.Equal(1f, bright.GetBright());
        Assert.Equal(0f, bright._damageAlphaMin);
    }

    [Fact]
    public void A_hit_shakes_the_camera_harder_from_a_hundred_damage()
    {
        var shaker = _rig.CameraShaker!;
        _plane.ShakeCameraOnDamage(40);
        Assert.Equal(0.5f, shaker._shakingPower);
        Assert.Equal(0.5f, shaker._shakingTime);
        Assert.True(shaker._aberrationTime > 0);
        // Exactly 100 already counts as the heavier hit. No frame runs between the calls, so the
        // stronger request replaces a first shake that is still at full strength.
        _plane.ShakeCameraOnDamage(100);
        Assert.Equal(1f, shaker._shakingPower);
        Assert.Equal(0.75f, shaker._shakingTime);
    }

    /// <summary>
    /// One turn is added or removed before the clamp: -430 becomes -70 and is held at -60, while
    /// -400 becomes -40 and passes. An angle of 100 is within one turn and is only clamped to 80.
    /// </summary>
    [Theory]
    [InlineData(-400f, -40f)]
    [InlineData(-430f, -60f)]
    [InlineData(-380f, -20f)]
    [InlineData(370f, 10f)]
    [InlineData(100f, 80f)]
    [InlineData(30f, 30f)]
    public void Free_look_pitch_wraps_once_then_clamps(float angle, float expected) =>
        Assert.Equal(expected, VehShip.ClampAngle(angle, -60f, 80f), 4);

    [Fact]
    public void In_free_look_an_obstacle_between_plane_and_camera_shortens_the_distance()
    {
        // The plane holds still and level, so the wall stays square between it and the camera.
        _plane._enableControl = false;
        _plane._orient = Vector3.Zero;
        _plane.Transform.Rotation = Quaternion.Identity;
        Host.Step();
        _plane._controlCameraView = 3;
        _plane.distance = 20f;
        _plane.Vehicle_CameraUpdate();
        Vector3 planeAt = _plane.Transform.Position;
        var main = Camera.Main!;
        float placed = Vector3.Distance(main.Transform.Position, planeAt);
        Assert.Equal(20f, placed, 1);

        Vector3 toCamera = Vector3.Normalize(main.Transform.Position - planeAt);
        var wall = new GameObject("wall");
        // The wall is 1 thick and its centre is 5.5 from the plane, so its near face is 5 away.
        // Turned like the camera, it stands square to the line of sight.
        wall.Transform.Position = planeAt + toCamera * 5.5f;
        wall.Transform.Rotation = _rig.Body.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        Host.Step();
        // Read after the step, so that only UpdateCameraOrient lies between the two values. It
        // takes the 5 to the near face off the distance: 20 becomes about 15.
        float before = _plane.distance;
        _plane.UpdateCameraOrient();
        Assert.Equal(before - 5f, _plane.distance, 1);
    }

    [Fact]
    public void Slow_the_chase_camera_keeps_its_distance_and_stays_short_of_a_carrier_hull_behind_the_plane()
    {
        _plane._enableControl = false;
        _plane._orient = Vector3.Zero;
        _plane.Transform.Rotation = Quaternion.Identity;
        // Runs 30 frames of the chase camera and returns its distance from the plane, by then
        // nearly constant because the plane does not move.
        float Settled()
        {
            for (int i = 0; i < 30; i++)
            {
                Host.Step();
                _plane.Vehicle_CameraUpdate();
            }
            return Vector3.Distance(_rig.Body.Position, _plane.Transform.Position);
        }
        // Still (as slow as a landing gets), nothing trails: the anchor alone is closer than a sound distance.
        Assert.True(Vector3.Distance(_plane._cameraViewObject[0]!.Position, _plane.Transform.Position) < CameraTranslate.MinChaseDistance);
        Assert.Equal(CameraTranslate.MinChaseDistance, Settled(), 1);

        // A carrier's hull fills the place behind: the camera stays on the plane's side of its stern.
        var carrier = Velkars.Content.MothershipContent.Spawn(_plane.Transform.Position + new Vector3(0, 0, -50), 0);
        // With both speeds at zero the hull stays put, so the stern computed below remains valid
        // while the camera settles.
        carrier._forwardSpeed = 0;
        carrier._orientSpeed = 0;
        // The carrier's centre plus half its length along Z is the hull face nearest the plane,
        // which stands 50 ahead of that centre.
        float stern = carrier.Transform.Position.Z + Velkars.Content.MothershipContent.HullSize.Z / 2;
        float kept = Settled();
        Assert.True(_rig.Body.Position.Z > stern, $"the camera at {_rig.Body.Position.Z:0.0} is inside the hull (stern at {stern:0.0})");
        // The hull overrides the minimum distance, but the camera must still not be pushed right
        // up against the plane.
        Assert.True(kept < CameraTranslate.MinChaseDistance && kept > 5f, $"the camera {kept:0.0} from the plane");

        // Landing, the view narrows by half again: the camera draws back by as much, so the plane keeps its size.
        EngineObject.Destroy(carrier.GameObject);
        _rig.FOvSet(_rig.cameraFOVDefault / 1.5f);
        // The field of view eases, so these frames let it reach 36 / 1.5 = 24 before the zoom
        // factor of 1.5 is read.
        for (int i = 0; i < 100; i++)
            Host.Step();
        Assert.Equal(1.5f, CameraTranslate.Zoom(_rig), 1);
        // The minimum distance grows by the same factor as the zoom. The comparison is in whole
        // units, since both values are still settling slightly.
        Assert.Equal(CameraTranslate.MinChaseDistance * 1.5f, Settled(), 0);
    }
}
