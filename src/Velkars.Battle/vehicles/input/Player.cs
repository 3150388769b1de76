using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Platform;
using EngineInput = Velkars.Engine.Input.Input;
using Velkars.Links;

namespace Velkars.Vehicles;

/// <summary>
/// The pilot of a vehicle: present on player vehicles, absent on bots. On this client's own vehicle it turns
/// keyboard and mouse, a gamepad, or the HUD's touch sticks into the vehicle's control fields once per frame;
/// on every other copy it does nothing. When the local vehicle starts it becomes the game mode's local player.
/// </summary>
/// <remarks>
/// Keyboard and mouse: in a battle that holds the pointer, the mouse's motion moves the aim marker, a direction in
/// the world, and the plane turns onto it and settles there (<see cref="AimDirection"/>, drawn by the HUD); in a
/// scene that never holds the pointer, the pointer's position is the aim point (<see cref="AimPointer"/>); W (the "Vertical"
/// axis at full deflection) lights the afterburner, S flies slow, A/D slide, Q/E roll left/right, X turns back,
/// F flares, left and right buttons fire, LeftShift/Space/middle button pick camera views.
/// Gamepad (pad 0, while a stick or trigger is used): the left stick is the aim deflection, the right trigger
/// the afterburner, the left trigger slow flight, the shoulders roll, North turns back, West flares, South and
/// East fire, the right stick press is camera view 3.
/// </remarks>
public class Player : NetworkBehaviour
{
    /// <summary>Most change of the smoothed stick values per second.</summary>
    public const float InputVelocityRate = 10f;
    /// <summary>Share of the half screen height the touch stick's vertical deflection reaches.</summary>
    public const float TouchVerticalScale = 0.7f;
    public const float GamepadDeadZone = 0.19f;

    public event Action onDeath = delegate { };

    public bool _enableControl = true;
    public VehShip? Vehicle;
    public float InputVelocityX, InputVelocityY;
    /// <summary>
    /// Use the touch mapping (phones, or the desktop with <see cref="TouchMapping"/>). A desktop window without the
    /// focus keeps the keyboard-and-mouse mapping: its keys are let go, and the plane neither throttles nor fires
    /// by itself.
    /// </summary>
    public bool MobileControls;

    /// <summary>Set at start-up by <c>--touch-controls</c>: the desktop's local pilots fly by the touch mapping, the mouse's primary button playing a finger.</summary>
    private static readonly WorldLocal<bool> TouchMappingSlot = new(static () => default!, heldByHost: true);
    public static bool TouchMapping { get => TouchMappingSlot.Value; set => TouchMappingSlot.Value = value; }
    [NonSerialized] private InputHandler? _inputHandler;

    /// <summary>While set (the pause screen is open) no pilot reads the input and the guns and missiles rest.</summary>
    private static readonly WorldLocal<bool> InputSuspendedSlot = new(static () => default!, heldByHost: true);
    public static bool InputSuspended { get => InputSuspendedSlot.Value; set => InputSuspendedSlot.Value = value; }

    /// <summary>The free pointer's aim point (scenes that never hold the pointer: touch-like scenes, tests).</summary>
    public readonly AimPointer Aim = new();

    /// <summary>The aim marker of mouse flight in a battle that holds the pointer: a direction in the world.</summary>
    public readonly AimDirection Marker = new();

    [NonSerialized] private bool _wasCaptured, _wasTurningBack;

    /// <summary>The pilot has a network view and that view is this client's.</summary>
    public bool IsGlobalPlayer => View is { } view && view.IsMine;

    /// <summary>The pilot has a network view that belongs to another client.</summary>
    public bool IsNetPlayer => View is { } view && !view.IsMine;

    /// <summary>The scene's input hub, found on first use.</summary>
    public InputHandler? inputHandler
    {
        get
        {
            if (_inputHandler == null)
                _inputHandler = FindObjectOfType<InputHandler>();
            return _inputHandler;
        }
    }

    public void OnDeath() => onDeath();

    public void Activate() => _enableControl = true;

    protected override void Start()
    {
        Vehicle = GetComponent<VehShip>();
        if (Vehicle == null)
            Log.Error("Player without a vehicle on " + Name);
        if (!IsGlobalPlayer)
            return;
        if (Application.IsMobilePlatform || TouchMapping)
            MobileControls = true;
        if (Vehicle != null)
        {
            inputHandler?.SetupVehicle(Vehicle);
            Vehicle.OnRespawn += _ => Marker.Recentre();   // every life starts with the marker dead ahead
        }
        if (GameMode.instance != null)
            GameMode.instance.GlobalPlayer = this;
        if (Vehicle?._ship?.GetKrItem() is { } airframe)
            BattleAnalytics.Current.OnBattleStart(airframe.itemId, Utilities.GetPlayerLevel());
    }

    protected override void Update()
    {
        var vehicle = Vehicle;
        if (!_enableControl || vehicle == null || !IsGlobalPlayer)
            return;
        // Whenever the pointer is captured again (after a screen, a dialog, Alt), the marker starts dead ahead.
        bool locked = Cursor.LockState == CursorLockMode.Locked;
        if (locked && !_wasCaptured)
            Marker.Recentre();
        _wasCaptured = locked;
        if (InputSuspended)
        {
            vehicle._controlFirePrimary = false;
            vehicle._controlFireSecodary = false;
            return;
        }
        float w = Screen.Width, h = Screen.Height;
        Vector2 target;
        bool touch = MobileControls;
        if (inputHandler is { } hub)
            hub.SticksVisible = touch;
        if (!touch && vehicle is VehShipCopter && !GamepadInUse(0))
        {
            ApplyCopterKeyboard(vehicle);
            return;
        }
        if (touch)
        {
            Vector2 m = inputHandler?.Movement ?? Vector2.Zero;
            bool fire = vehicle.AnyTargetLocked && vehicle.InFireRange;
            vehicle._controlFirePrimary = fire;
            vehicle._controlCameraView = fire ? 1 : 0;
            vehicle.Vehicle_Control_Forsage(inputHandler?.ForsageStage ?? 1);
            vehicle._controlAbilityUse |= EngineInput.GetKeyDown(KeyCode.F);
            vehicle._controlFireSecodary |= VirtualInput.GetButton("Fire2");
            target = TouchTargets(m, ControlSetting.InverseControls);
        }
        else if (GamepadInUse(0))
        {
            target = ApplyGamepad(vehicle, 0);
        }
        else
        {
            bool captured = Cursor.LockState == CursorLockMode.Locked;
            bool byMarker = captured || Battle.Levels.LevelSettings.FliesByMarker;
            // While the room chat's line (or any text field) takes the keys, the letters typed there fly nothing.
            bool keys = !Velkars.UI.TextEntry.KeysHeld;
            vehicle._controlMoveForward = keys && EngineInput.GetKey(KeyCode.S) ? 1 : 0;
            vehicle._controlMoveRLStraif = keys ? (EngineInput.GetKey(KeyCode.D) ? 1 : 0) - (EngineInput.GetKey(KeyCode.A) ? 1 : 0) : 0;
            vehicle.Vehicle_Control_Forsage(AfterburnerStage(keys ? VirtualInput.GetAxis("Vertical") : 0f));
            // A click on a developers' window is not a shot, nor is one on a screen the battle set the pointer free for.
            bool buttons = !PointerClaim.HasMouse && (!byMarker || captured);
            vehicle._controlFirePrimary = buttons && EngineInput.GetMouseButton(0);
            vehicle._controlFireSecodary = buttons && EngineInput.GetMouseButton(1);
            vehicle._controlCameraView = CameraView(keys && EngineInput.GetKey(KeyCode.LeftShift), keys && EngineInput.GetKey(KeyCode.Space), buttons && EngineInput.GetMouseButton(2));
            SetRoll(vehicle, RollState(keys && EngineInput.GetKeyDown(KeyCode.Q), keys && EngineInput.GetKeyDown(KeyCode.E), keys && EngineInput.GetKeyDown(KeyCode.X)));
            vehicle._controlAbilityUse = keys && EngineInput.GetKeyDown(KeyCode.F);
            vehicle._controlShipAbilityUse |= keys && EngineInput.GetKeyDown(KeyCode.G);
            vehicle._controlConsumableUse |= keys && EngineInput.GetKeyDown(KeyCode.R);
            if (byMarker)
                target = MarkerTargets(vehicle, captured);
            else
            {
                // Over a developers' window the pointer works that window: the aim stays where it was.
                Vector3 mouse = EngineInput.MousePosition;
                Vector2 aim = PointerClaim.HasMouse && Aim.LastUpdateFrame >= 0 ? Aim.Position : Aim.Update(new Vector2(mouse.X, mouse.Y));
                target = AimTargets(aim, w, h, ControlSetting.InverseControls);
            }
        }
        float step = InputVelocityRate * Time.DeltaTime;
        InputVelocityX = Mathf.MoveTowards(InputVelocityX, target.X, step);
        InputVelocityY = Mathf.MoveTowards(InputVelocityY, target.Y, step);
        vehicle.CenterFlying = false;
        vehicle._controlOrientX = InputVelocityX;
        vehicle._controlOrientY = InputVelocityY;
    }

    [NonSerialized] private bool _heldByBorderTurn;

    /// <summary>
    /// The stick targets of mouse flight by the aim marker. A captured pointer's motion turns the marker (dead ahead
    /// again when the capture begins); a pointer set free for a screen leaves it where it is; the battle area's
    /// turn-around puts it on the turn's heading and holds it there until the plane is back inside, then levels it on
    /// that heading; after a turn back the marker starts dead ahead of the new heading.
    /// </summary>
    private Vector2 MarkerTargets(VehShip vehicle, bool captured)
    {
        float yaw = vehicle._orient.Y, pitch = vehicle._orient.X;
        bool turningBack = vehicle._aero_BackSide;
        if (_wasTurningBack && !turningBack)
            Marker.Recentre();
        _wasTurningBack = turningBack;
        if (vehicle.BorderTurnHeading is { } heading)
        {
            Marker.Place(heading.X, heading.Y);
            _heldByBorderTurn = true;
        }
        else if (_heldByBorderTurn)
        {
            // Back inside: the marker levels out on the turn's heading, so a turn out of a steep dive (its pitch
            // mirrored into a steep climb) does not leave the plane climbing until the mouse moves.
            _heldByBorderTurn = false;
            Marker.Place(Marker.Yaw, 0f);
        }
        else if (captured && !turningBack)
            Marker.Update(EngineInput.MouseDelta, ControlSetting.MouseSensitivity, ControlSetting.InverseControls, yaw, pitch);
        else if (!Marker.Placed)
            Marker.Update(Vector2.Zero, 1f, false, yaw, pitch);
        else
            Marker.Hold();
        LogFlight(vehicle, captured);
        return Marker.Targets(yaw, pitch);
    }

    /// <summary>The prefix of the once-a-second mouse-flight line (when <see cref="LogsFlight"/>).</summary>
    public const string FlightLogPrefix = "Pilot: ";

    /// <summary>Whether the pilot logs its nose, marker and height once a second (the launch option "--flight-log").</summary>
    private static readonly WorldLocal<bool> LogsFlightSlot = new(static () => default!, heldByHost: true);
    public static bool LogsFlight { get => LogsFlightSlot.Value; set => LogsFlightSlot.Value = value; }

    [NonSerialized] private float _flightLoggedAt = float.NegativeInfinity;

    /// <summary>
    /// Once a second when asked for: the nose, the marker and whether the pointer is held; in a battle with a
    /// carrier, also the nearest carrier's landing entry as seen from the plane (its distance, the heading that
    /// points at it, how far above the plane it is) and the carrier's own heading; then the afterburner stage and
    /// whether the guns fire.
    /// </summary>
    private void LogFlight(VehShip vehicle, bool captured)
    {
        if (!LogsFlight || Time.UnscaledNow - _flightLoggedAt < 1f)
            return;
        _flightLoggedAt = Time.UnscaledNow;
        Vector3 p = vehicle.Transform.Position;
        DevLog.Log(FormattableString.Invariant(
            $"{FlightLogPrefix}nose pitch {Mathf.DeltaAngle(0f, vehicle._orient.X):F1} heading {Mathf.DeltaAngle(0f, vehicle._orient.Y):F1} marker pitch {Marker.Pitch:F1} heading {Marker.Yaw:F1} height {p.Y:F0} {(captured ? "captured" : "free")}{CarrierEntryLog(p)} afterburner {vehicle._controlMoveForsage} firing {(vehicle._controlFirePrimary ? 1 : 0)}"));
    }

    /// <summary>" carrier entry D bearing B rise R heading H" for the nearest carrier's landing entry, or "".</summary>
    private static string CarrierEntryLog(Vector3 plane)
    {
        Mothership? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var carrier in Mothership.motherships)
            if (EngineObject.IsValid(carrier) && carrier.LandingEntry is { } entry && Vector3.Distance(entry.Position, plane) is var d && d < best)
                (nearest, best) = (carrier, d);
        if (nearest?.LandingEntry is not { } at)
            return "";
        Vector3 to = at.Position - plane;
        float bearing = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        return FormattableString.Invariant(
            $" carrier entry {best:F0} bearing {bearing:F1} rise {to.Y:F0} heading {Mathf.DeltaAngle(0f, nearest.Transform.EulerAngles.Y):F1}");
    }

    /// <summary>
    /// A helicopter on keyboard and mouse: the flight itself reads the named axes (W/S, A/D, the mouse turning
    /// the camera, Space/E and LeftShift/Q for the throttle); here the left button or LeftControl fires the gun,
    /// the right button the missiles, F the flares. There are no rolls, slides or zoom views.
    /// </summary>
    private static void ApplyCopterKeyboard(VehShip vehicle)
    {
        vehicle._controlMoveForward = 0;
        vehicle._controlMoveRLStraif = 0;
        vehicle._controlRollStates = 0;
        vehicle._controlCameraView = 0;
        bool buttons = !PointerClaim.HasMouse;
        vehicle._controlFirePrimary = (buttons && EngineInput.GetMouseButton(0)) || EngineInput.GetKey(KeyCode.LeftControl);
        vehicle._controlFireSecodary = buttons && EngineInput.GetMouseButton(1);
        vehicle._controlAbilityUse = !Velkars.UI.TextEntry.KeysHeld && EngineInput.GetKeyDown(KeyCode.F);
        vehicle.CenterFlying = false;
    }

    // ---- mappings ------------------------------------------------------------------------------------------

    /// <summary>Stick targets of an aim point in pixels: its offset from the screen centre per half screen, clamped; y negated unless inverted.</summary>
    public static Vector2 AimTargets(Vector2 aim, float width, float height, bool inverse)
    {
        float x = Math.Clamp((aim.X - width / 2) * 2 / width, -1f, 1f);
        float y = Math.Clamp((aim.Y - height / 2) * 2 / height, -1f, 1f);
        return new Vector2(x, inverse ? y : -y);
    }

    /// <summary>Stick targets of the movement stick: x as is, y scaled by 0.7, both clamped; y negated unless inverted.</summary>
    public static Vector2 TouchTargets(Vector2 movement, bool inverse)
    {
        float x = Math.Clamp(movement.X, -1f, 1f);
        float y = Math.Clamp(TouchVerticalScale * movement.Y, -1f, 1f);
        return new Vector2(x, inverse ? y : -y);
    }

    /// <summary>The afterburner stage of an axis: clamped to 0..1 and truncated, so only full deflection lights it.</summary>
    public static int AfterburnerStage(float axis) => (int)Math.Clamp(axis, 0f, 1f);

    /// <summary>The camera view bits: LeftShift 1 | Space 2 | middle button 3.</summary>
    public static int CameraView(bool leftShift, bool space, bool middle) =>
        (leftShift ? 1 : 0) | (space ? 2 : 0) | (middle ? 3 : 0);

    /// <summary>The roll command of this frame's presses: Q − E + 2·X.</summary>
    public static int RollState(bool q, bool e, bool x) => (q ? 1 : 0) - (e ? 1 : 0) + (x ? 2 : 0);

    /// <summary>
    /// Writes this frame's roll command; without a press, a turn-around the battle area's edge asked for stays until
    /// the vehicle's control step takes it.
    /// </summary>
    public static void SetRoll(VehShip vehicle, int roll)
    {
        if (roll == 0 && vehicle.AutoTurnAroundPending)
            return;
        vehicle.AutoTurnAroundPending = false;
        vehicle._controlRollStates = roll;
    }

    // ---- gamepad ---------------------------------------------------------------------------------------

    private readonly bool[] _padButtonsLastFrame = new bool[GamepadState.ButtonCount];
    private static readonly GamepadAxis[] FlightAxes = [GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger];

    /// <summary>A connected pad whose sticks or triggers are deflected, or whose buttons are held, takes over from the mouse.</summary>
    private static bool GamepadInUse(int pad)
    {
        if (!EngineInput.IsGamepadConnected(pad)) return false;
        foreach (var axis in FlightAxes)
            if (MathF.Abs(EngineInput.GetGamepadAxis(pad, axis)) > GamepadDeadZone) return true;
        for (int b = 0; b < GamepadState.ButtonCount; b++)
            if (EngineInput.GetGamepadButton(pad, (GamepadButton)b)) return true;
        return false;
    }

    private Vector2 ApplyGamepad(VehShip vehicle, int pad)
    {
        bool Held(GamepadButton b) => EngineInput.GetGamepadButton(pad, b);
        bool Pressed(GamepadButton b) => Held(b) && !_padButtonsLastFrame[(int)b];
        float Axis(GamepadAxis a) => EngineInput.GetGamepadAxis(pad, a);

        vehicle._controlMoveForward = Axis(GamepadAxis.LeftTrigger) > 0.5f ? 1 : 0;
        vehicle._controlMoveRLStraif = (Held(GamepadButton.DpadRight) ? 1 : 0) - (Held(GamepadButton.DpadLeft) ? 1 : 0);
        vehicle.Vehicle_Control_Forsage(AfterburnerStage(Axis(GamepadAxis.RightTrigger) >= 0.95f ? 1f : 0f));
        vehicle._controlFirePrimary = Held(GamepadButton.South);
        vehicle._controlFireSecodary = Held(GamepadButton.East);
        vehicle._controlCameraView = CameraView(false, false, Held(GamepadButton.RightStick));
        SetRoll(vehicle, RollState(Pressed(GamepadButton.LeftShoulder), Pressed(GamepadButton.RightShoulder), Pressed(GamepadButton.North)));
        vehicle._controlAbilityUse = Pressed(GamepadButton.West);
        for (int b = 0; b < GamepadState.ButtonCount; b++)
            _padButtonsLastFrame[b] = Held((GamepadButton)b);
        return GamepadTargets(Axis(GamepadAxis.LeftX), Axis(GamepadAxis.LeftY), ControlSetting.InverseControls);
    }

    /// <summary>Stick targets of the left stick (pad y points down): pushing up reads like the mouse above the centre.</summary>
    public static Vector2 GamepadTargets(float stickX, float stickY, bool inverse)
    {
        float x = MathF.Abs(stickX) > GamepadDeadZone ? Math.Clamp(stickX, -1f, 1f) : 0f;
        float up = MathF.Abs(stickY) > GamepadDeadZone ? Math.Clamp(-stickY, -1f, 1f) : 0f;
        return new Vector2(x, inverse ? up : -up);
    }
}
