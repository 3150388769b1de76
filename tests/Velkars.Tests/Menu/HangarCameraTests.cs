/*
 * Drives one KR_LodoutCamera through simulated frames and compares its state with numbers worked
 * out by hand. xUnit builds a new instance of the class for each case, so the constructor gives
 * every test its own turntable, lens and aim points. A test picks a fixed view or the orbit, feeds
 * keys, mouse or scroll through _input, lets Host run frames, then reads the camera's fields and
 * transforms. Simulated input is read during a frame, so a change to it has to be followed by
 * Host.Step or Host.Frames before its effect is asserted.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Tests.App;

namespace Velkars.Tests.Menu;

/// <summary>The hangar camera's five views, its easing and the orbit's limits, on a fixed clock of 1/50 s.</summary>
public class HangarCameraTests : ClientWorld
{
    /// <summary>
    /// 44 lies far from the 20 that the missile and decal views ease to, so a lens that never moves
    /// fails those rows.
    /// </summary>
    private const float DefaultFov = 44f;
    private readonly InputSource _input;
    private readonly KR_LodoutCamera _camera;
    private readonly Transform _centre;

    public HangarCameraTests() : base(0.02f)
    {
        _input = InputSystem.Current.AddSource("hangar test");
        _centre = new GameObject("Turntable").Transform;
        _centre.Position = new Vector3(0, 0.75f, 0);
        var go = new GameObject("HangarCamera");
        // The object stays inactive until the lens, centre and view points are all assigned, so
        // whatever the component does on activation finds them in place.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 2, -8);
        go.AddComponent<Camera>().FieldOfView = DefaultFov;
        _camera = go.AddComponent<KR_LodoutCamera>();
        _camera.LDCenterTf = _centre;
        _camera.LDCameraStdTf = Point("std", new Vector3(0, 2, -8));
        _camera.LDCameraMssTf = Point("mss", new Vector3(4, 0.5f, 2));
        _camera.LDCameraMssLook = Point("mssLook", new Vector3(0.5f, 0.6f, 0));
        _camera.LDCameraGunsTf = Point("guns", new Vector3(-2, 1, 3));
        _camera.LDCameraGunsLook = Point("gunsLook", new Vector3(0, 0.8f, 1));
        _camera.LDCameraDecalsTf = Point("decals", new Vector3(-5, 2, -4));
        _camera.LDCameraDecalsLook = Point("decalsLook", new Vector3(0, 1, -1));
        // Half a degree per frame: one frame takes the turntable from 30 to 30.5 degrees, forty
        // frames take it from 0 to 20. The expected angles below depend on this value.
        _camera.StdRotateY = 0.5f;
        go.SetActive(true);
        Host.Step();
    }

    private static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.Position = at;
        return t;
    }

    private Camera Lens => _camera.GetComponent<Camera>()!;

    /// <summary>
    /// Each row gives the mode, the name of the point looked at, the field of view eased to, and
    /// what happens to the turntable: "turns" by StdRotateY, "reset" to identity, or "kept" as it
    /// was.
    /// </summary>
    public static TheoryData<int, string?, float, string> Modes => new()
    {
        { KR_LodoutCamera.LOOK_STD, "Turntable", DefaultFov, "turns" },
        { KR_LodoutCamera.LOOK_MISSILES, "mssLook", 20f, "reset" },
        { KR_LodoutCamera.LOOK_GUNS, "gunsLook", DefaultFov, "reset" },
        { KR_LodoutCamera.LOOK_DECALS, "decalsLook", 20f, "reset" },
        { KR_LodoutCamera.LOOK_CUSTOM, "Turntable", DefaultFov, "kept" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_view_aims_at_its_point_eases_to_its_field_of_view_and_treats_the_turntable_its_way(int mode, string? look, float fov, string turntable)
    {
        // Starting at 30 degrees tells the three outcomes apart: 30.5, 0 and 30. From rest,
        // "reset" and "kept" would look the same.
        Quaternion turned = Quat.Euler(0, 30, 0);
        _centre.LocalRotation = turned;
        _camera.SetCameraLookMode(mode);
        // Exactly one frame, because the standard view adds another half degree with every further
        // one and the expected 30.5 would no longer hold.
        Host.Frames(1);
        Assert.Equal(look, _camera.Look?.Name);
        Assert.Equal(fov, _camera._cameraFOVDest);
        switch (turntable)
        {
            case "turns": Assert.Equal(30.5f, _centre.LocalRotation.EulerAngles().Y, 2); break;
            case "reset": Assert.Equal(Quaternion.Identity, _centre.LocalRotation); break;
            case "kept": Assert.True(Quat.Angle(turned, _centre.LocalRotation) < 0.01f); break;
        }
        Host.Frames(700);   // the field of view eases over 100 frame times
        Assert.Equal(fov, Lens.FieldOfView, 1);
        // The custom view is left out because it orbits the centre at a radius and has no fixed
        // point of its own to arrive at.
        if (mode != KR_LodoutCamera.LOOK_CUSTOM)
        {
            Vector3 target = mode switch
            {
                KR_LodoutCamera.LOOK_MISSILES => _camera.LDCameraMssTf!.Position,
                KR_LodoutCamera.LOOK_GUNS => _camera.LDCameraGunsTf!.Position,
                KR_LodoutCamera.LOOK_DECALS => _camera.LDCameraDecalsTf!.Position,
                _ => _camera.LDCameraStdTf!.Position,
            };
            Assert.True(Vector3.Distance(target, _camera.Transform.Position) < 0.01f, $"camera at {_camera.Transform.Position}");
        }
        // Both vectors have unit length, so the dot product is the cosine of the angle between
        // them; above 0.99 means the aim is off by less than about 8 degrees.
        Vector3 towards = Vector3.Normalize(_camera.Look!.Position - _camera.Transform.Position);
        Assert.True(Vector3.Dot(towards, _camera.Transform.Rotation.Forward()) > 0.99f, "the camera looks at its point");
    }

    /// <summary>
    /// The missile view has reset the turntable to identity, so the standard view's turning can be
    /// counted from zero: 40 frames of half a degree give 20.
    /// </summary>
    [Fact]
    public void Back_from_the_missile_view_the_field_of_view_eases_up_to_the_default_and_the_turntable_turns_from_rest()
    {
        _camera.SetCameraLookMode(KR_LodoutCamera.LOOK_MISSILES);
        Host.Frames(700);
        Assert.Equal(20f, Lens.FieldOfView, 1);
        _camera.SetCameraLookMode(KR_LodoutCamera.LOOK_STD);
        var fovs = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            Host.Step();
            fovs.Add(Lens.FieldOfView);
        }
        Assert.True(fovs.Zip(fovs.Skip(1)).All(p => p.Second >= p.First - 1e-4f), "the view widens steadily");
        // The first sample must still be below 43 and the last above 21, which rules out both a
        // jump straight to the default and a lens that stays at 20.
        Assert.True(fovs[0] < DefaultFov - 1 && fovs[^1] > 20 + 1);
        Assert.Equal(40 * 0.5f, _centre.LocalRotation.EulerAngles().Y, 1);
        // No frame runs between the call and the check, so FOvAdd must change the current value at
        // once, not the destination that easing works towards.
        _camera.FOvAdd(5);
        Assert.Equal(fovs[^1] + 5, _camera._cameraFOV, 3);
    }

    [Fact]
    public void In_the_orbit_the_elevation_stays_within_minus_20_and_80_and_the_radius_within_5_and_15()
    {
        _camera.SetCustomizeRotateMode(true);
        Assert.Contains(KR_LodoutCamera.ChangeModeMessage + "True", Infos);
        Assert.Equal(KR_LodoutCamera.LOOK_CUSTOM, _camera.CameraMode);
        foreach (float pitch in new[] { 1f, -1f })
        {
            // 150 frames are 3 s. The second pass has to cross the whole range from 80 down to
            // -20, so the test needs an elevation speed of at least 100 degrees in that time.
            _input.SetAxis("Vertical", pitch);
            Host.Frames(150);
            Assert.Equal(pitch > 0 ? 80f : -20f, _camera.y, 3);
        }
        _input.SetAxis("Vertical", 0);
        // Zooming in comes first, so the Minus pass covers the full way from 5 to 15 within its
        // 250 frames and leaves the radius at 15 for the wheel check that follows.
        foreach (var (key, limit) in new[] { (KeyCode.KeypadPlus, 5f), (KeyCode.Minus, 15f) })
        {
            _input.SetKey(key, true);
            Host.Frames(250);
            _input.SetKey(key, false);
            Assert.Equal(limit, _camera.distance, 3);
        }
        _input.AddScroll(new Vector2(0, 50));   // a big turn of the wheel towards the aircraft
        Host.Step();
        Assert.Equal(5f, _camera.distance, 3);
        Host.Frames(300);
        float radius = Vector3.Distance(_camera.Transform.Position, _centre.Position);
        // The distance replaces only the Z of the camera's offset; X and Y come from the standard
        // point. With (0, 2, -5) the true radius is the root of 29, about 5.39, and turning the
        // offset does not alter it.
        float expected = new Vector3(_camera.LDCameraStdTf!.Position.X, _camera.LDCameraStdTf.Position.Y, -5).Length();
        Assert.Equal(expected, radius, 1);
    }

    /// <summary>
    /// Each row pushes the orbit to the largest radius by one kind of input and towards one end of
    /// the elevation range, since those extremes are where the room's bounds matter.
    /// </summary>
    [Theory]
    [InlineData(1f, "wheel")]
    [InlineData(-1f, "wheel")]
    [InlineData(1f, "keys")]
    [InlineData(-1f, "drag")]
    public void In_the_hangar_hall_the_orbit_never_leaves_the_room_at_any_elevation_or_radius(float pitch, string zoomOut)
    {
        // The hall of the menu's hangar: a camera 15 m out at 80 degrees would be above its ceiling and at -20 degrees
        // under its floor, both views black; the orbit comes in instead and keeps the aircraft in sight.
        _centre.Position = Velkars.Menu.HangarScene.Centre;
        _camera.LDCameraStdTf!.Position = Velkars.Menu.HangarScene.StandardPoint;
        _camera.OrbitRoom = Velkars.Menu.HangarScene.OrbitRoom;
        _camera.SetCustomizeRotateMode(true);
        switch (zoomOut)
        {
            case "wheel": _input.AddScroll(new Vector2(0, -10)); Host.Step(); break;
            case "keys": _input.SetKey(KeyCode.E, true); Host.Frames(250); _input.SetKey(KeyCode.E, false); break;
        }
        // The drag row turns the orbit with the left button held, moving the mouse anew in each
        // frame, and only then scrolls out; that scroll is taken up by the frames run below.
        if (zoomOut == "drag")
        {
            _input.SetMouseButton(0, true);
            for (int i = 0; i < 60; i++)
            {
                _input.MoveMouseBy(new Vector2(30, pitch * 40));
                Host.Step();
            }
            _input.SetMouseButton(0, false);
            _input.AddScroll(new Vector2(0, -10));
        }
        else
        {
            _input.SetAxis("Vertical", pitch);
            _input.SetAxis("Horizontal", 1);
            Host.Frames(150);
            _input.SetAxis("Vertical", 0);
            _input.SetAxis("Horizontal", 0);
        }
        Host.Frames(300);
        // distance is the radius the player chose and stays at 15 even when the room forces the
        // camera closer; OrbitRadius is the one actually used. Writing the limited radius back
        // into distance would break the return to 15 at the end.
        Assert.Equal(15f, _camera.distance, 3);
        Assert.InRange(_camera.y, -20f, 80f);
        Assert.InRange(_camera.OrbitRadius, 5f, 15f);
        Vector3 at = _camera.Transform.Position;
        Assert.True(Velkars.Menu.HangarScene.OrbitRoom.Contains(at), $"camera at {at}, elevation {_camera.y}");
        Vector3 towards = Vector3.Normalize(_centre.Position - at);
        Assert.True(Vector3.Dot(towards, _camera.Transform.Rotation.Forward()) > 0.98f, "the camera looks at the aircraft");
        // Back level, the orbit goes out to the radius chosen again.
        _input.SetAxis("Vertical", _camera.y > 10 ? -1 : 1);
        for (int i = 0; i < 100 && Math.Abs(_camera.y - 10) > 3; i++)
            Host.Step();
        _input.SetAxis("Vertical", 0);
        Host.Step();
        Assert.Equal(15f, _camera.OrbitRadius, 2);
    }

    [Fact]
    public void Dragging_with_either_button_turns_the_orbit_and_without_a_button_the_mouse_does_nothing()
    {
        _camera.SetCustomizeRotateMode(true);
        float x0 = _camera.x;
        _input.MoveMouseBy(new Vector2(40, 0));
        Host.Step();
        Assert.Equal(x0, _camera.x, 3);
        foreach (int button in new[] { 0, 1 })
        {
            // Read anew for each button, so the right button has to turn the orbit by itself and
            // cannot pass on the yaw the left one left behind.
            float before = _camera.x;
            _input.SetMouseButton(button, true);
            for (int i = 0; i < 5; i++)
            {
                _input.MoveMouseBy(new Vector2(40, 0));
                Host.Step();
            }
            _input.SetMouseButton(button, false);
            Assert.True(_camera.x > before + 1, $"button {button}: yaw {before} -> {_camera.x}");
        }
    }

    /// <summary>
    /// Q is ignored while a KR_RequestOperator is active. Choosing LOOK_CUSTOM keeps rotateMode on,
    /// choosing the guns view ends it, and leaving by Q returns the camera to the standard view.
    /// </summary>
    [Fact]
    public void Q_toggles_the_orbit_unless_a_request_is_up_and_only_the_orbit_mode_keeps_it()
    {
        var request = new GameObject("requests").AddComponent<KR_RequestOperator>();
        request.isActivate = true;
        Tap(KeyCode.Q);
        Assert.False(_camera.rotateMode);
        request.isActivate = false;
        Tap(KeyCode.Q);
        Assert.True(_camera.rotateMode);
        _camera.SetCameraLookMode(KR_LodoutCamera.LOOK_CUSTOM);
        Assert.True(_camera.rotateMode);
        _camera.SetCameraLookMode(KR_LodoutCamera.LOOK_GUNS);
        Assert.False(_camera.rotateMode);
        _camera.SetCustomizeRotateMode(true);
        Tap(KeyCode.Q);
        Assert.False(_camera.rotateMode);
        Assert.Equal(KR_LodoutCamera.LOOK_STD, _camera.CameraMode);
    }

    [Fact]
    public void Letters_typed_into_a_chat_line_or_with_no_field_neither_switch_nor_turn_the_camera()
    {
        // A burst of typing with no field to take it: the "q" of "quick" switches nothing; a Q pressed alone does.
        foreach (char c in "a quick")
        {
            var key = c == ' ' ? KeyCode.Space : Enum.Parse<KeyCode>(c.ToString().ToUpperInvariant());
            // Key press, release and typed character all fall in the same frame, as when someone
            // types; the text arriving with the key is what sets this Q apart from the lone one
            // below.
            _input.PressKey(key);
            _input.SetKey(key, false);
            _input.TypeText(c.ToString());
            Host.Step();
        }
        Assert.False(_camera.rotateMode);
        // A second without typing separates the burst from the next Q, which Tap sends without any
        // text.
        Host.RunFor(1f, 0.02f);
        Tap(KeyCode.Q);
        Assert.True(_camera.rotateMode);

        // The menu chat's line has the keys: Q types, W/D (held, repeating) turn nothing.
        var events = Velkars.Engine.UI.Events.EventSystem.Create();
        var canvas = new GameObject("Canvas", typeof(Velkars.Engine.UI.RectTransform), typeof(Velkars.Engine.UI.Canvas));
        var field = new GameObject("Line", typeof(Velkars.Engine.UI.RectTransform)).AddComponent<Velkars.Engine.UI.Controls.InputField>();
        field.Transform.SetParent(canvas.Transform, false);
        Host.Step();
        events.SetSelectedGameObject(field.GameObject);
        Host.Step();
        Assert.True(Velkars.UI.TextEntry.KeysHeld);
        // The orbit is still on here, so D and W would turn the camera if the selected field did
        // not hold the keys; unchanged yaw and pitch therefore prove something.
        float yaw = _camera.x, pitch = _camera.y;
        _input.SetKey(KeyCode.D, true);
        _input.SetKey(KeyCode.W, true);
        Host.RunFor(0.5f, 0.02f);
        _input.SetKey(KeyCode.D, false);
        _input.SetKey(KeyCode.W, false);
        Tap(KeyCode.Q);
        Assert.True(_camera.rotateMode);
        Assert.Equal(yaw, _camera.x, 3);
        Assert.Equal(pitch, _camera.y, 3);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that a following Tap of the same key
    /// counts as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _input.SetKey(key, true);
        Host.Step();
        _input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>
    /// The rows fix the order of the two steps. -370 becomes -10 after a full turn is added, and
    /// 400 becomes 40 after one is taken off; clamping first would give -20 and 80. -400 becomes
    /// -40 and only then is clamped to -20.
    /// </summary>
    [Theory]
    [InlineData(-400f, -20f, 80f, -20f)]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(400f, -20f, 80f, 40f)]
    [InlineData(90f, -20f, 80f, 80f)]
    [InlineData(10f, -20f, 80f, 10f)]
    public void Angles_are_brought_within_a_turn_then_clamped(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, KR_LodoutCamera.ClampAngle(angle, min, max));
}
