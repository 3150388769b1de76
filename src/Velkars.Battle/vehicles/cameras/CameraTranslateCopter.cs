using Velkars.Common;
using System.Numerics;
using Velkars.Battle.Levels;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Hud;
using Velkars.Shared.App;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// The helicopter edition's follower of the battle camera rig: a chase camera that orbits the helicopter at the
/// distance and height of its aircraft's preset, leaning higher and farther back as the helicopter pitches. The
/// player turns it with the HUD's touch stick or the "CameraX"/"CameraY" axes (the mouse on the desktop), and
/// the helicopter turns toward where it looks.
/// </summary>
public class CameraTranslateCopter : CameraTranslate
{
    /// <summary>Pitch in degrees at which height and distance reach their maxima.</summary>
    public const float FullPitch = 30f;
    public const string CameraXAxis = "CameraX";
    public const string CameraYAxis = "CameraY";
    public const string PresetWrittenMessage = "Camera preset have been written to ";

    public CameraTranslateCopterPreset _preset = new();
    [Dependency] public AdjustableWidgetsContainer? _adjustableWidgetsContainer;
    public float targetHeight = 1.5f;
    public float targetRight;
    public float xSpeed = 50f, ySpeed = 50f;
    public float yMinLimit = -80f, yMaxLimit = 80f;
    public float x, y;
    public float targetX, targetY;
    public float distmod;
    public bool isForDebug;
    public float totalSpeed = 5f;
    [NonSerialized] public CopterTouchStick? _stickControl;
    public float NormalizedAngle;
    public bool IsControlByUser = true;
    /// <summary>The pointer is captured while the helicopter camera runs on the desktop, so the mouse can turn it freely.</summary>
    public bool CapturePointer = true;

    public float TargetX { get => targetX; set => targetX = value; }
    public float TargetY { get => targetY; set => targetY = value; }
    public float TotalSpeed { get => totalSpeed; set => totalSpeed = value; }
    public CameraTranslateCopterPreset Preset => _preset;

    protected override void Awake()
    {
        base.Awake();
        ContainerHolder.Container.BuildUp(this);
        var body = CameraTransform() ?? Transform;
        Vector3 euler = body.EulerAngles;
        x = targetX = euler.Y;
        y = targetY = euler.X;
        CopterInputAxes.Ensure();
    }

    [NonSerialized] private LevelSettings? _levelSettings;

    protected override void Start() => _levelSettings = FindObjectOfType<LevelSettings>();

    protected override void OnDestroy()
    {
        if (_captured)
        {
            Cursor.LockState = CursorLockMode.None;
            EngineInput.MouseEmulatesTouch = true;
        }
    }

    [NonSerialized] private bool _captured;

    /// <summary>The camera points the given way at once.</summary>
    public void ForceXToSpecifiedValue(float v) => x = targetX = v;

    /// <summary>Takes the preset of that aircraft; without one the current preset stays.</summary>
    public void LoadPreset(string dBidx)
    {
        string? text = TextAsset.Load(CameraTranslateCopterPreset.ResourcePath + dBidx);
        if (text == null)
            return;
        if (CameraTranslateCopterPreset.FromJson(text) is { } preset)
            _preset = preset;
    }

    /// <summary>A development tool: writes the current preset where the game's resources can take it.</summary>
    public string? WritePresetToFile()
    {
        string? id = VehShip.GlobalPlayer?._ship?.GetKrItem()?._dBidx;
        if (string.IsNullOrEmpty(id))
            return null;
        string folder = Path.Combine(Application.DataPath, "copter", "Resources", "CameraPresets");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, id + ".json");
        File.WriteAllText(path, _preset.ToJson());
        Log.Info(PresetWrittenMessage + path);
        return path;
    }

    /// <summary>The helicopter's pitch as a share of 30 degrees, whichever way it points.</summary>
    public static float PitchFactor(float localPitch) => Math.Clamp(MathF.Abs(Mathf.DeltaAngle(0f, localPitch)) / FullPitch, 0f, 1f);

    /// <summary>The camera's height and distance for a pitch factor.</summary>
    public static (float Height, float Distance) HeightAndDistance(CameraTranslateCopterPreset preset, float normalizedAngle) =>
        (Mathf.Lerp(preset.TargetHeightMin, preset.TargetHeightMax, normalizedAngle), Mathf.Lerp(preset.Distance, preset.DistanceMax, normalizedAngle));

    /// <summary>The pitch clamp: below −360 gains 360, above 360 loses 360, then clamped.</summary>
    public static float ClampPitch(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>The camera's place for an anchor, yaw and pitch, distance and height.</summary>
    public static (Vector3 Position, Quaternion Rotation) Place(Vector3 anchor, float yaw, float pitch, float distance, float height, float right)
    {
        Quaternion r = Quat.Euler(pitch, yaw, 0f);
        return (anchor - r.Forward() * distance + new Vector3(0f, height, 0f) + r.Right() * right, r);
    }

    public override void TranslateUpdate()
    {
        if (_stickControl == null || !IsValid(_stickControl))
            _stickControl = FindObjectOfType<CopterTouchStick>();
        var anchor = TranslateTargetObject();
        var body = CameraTransform();
        if (anchor == null || body == null || _stickControl == null || Time.TimeScale == 0f)
            return;
        NormalizedAngle = PitchFactor(anchor.Root.LocalEulerAngles.X);
        var (height, distance) = HeightAndDistance(_preset, NormalizedAngle);
        targetHeight = height;
        if (IsControlByUser && !Player.InputSuspended && !(_adjustableWidgetsContainer != null && _adjustableWidgetsContainer.IsEditMode))
        {
            // The mouse over a developers' window works that window and does not turn the camera; nor does a
            // pointer the battle set free (a dialog or screen open, Alt held): it is there to click.
            bool mouseOnWindow = PointerClaim.HasMouse || (CapturePointer && !_captured);
            Turn(_stickControl.ControlValue, mouseOnWindow ? 0f : VirtualInput.GetAxis(CameraXAxis), mouseOnWindow ? 0f : VirtualInput.GetAxis(CameraYAxis));
        }
        float dt = Time.DeltaTime;
        x = Mathf.Lerp(x, targetX, totalSpeed * dt);
        y = Mathf.Lerp(y, targetY, totalSpeed * dt);
        y = ClampPitch(y, yMinLimit, yMaxLimit);
        var (position, rotation) = Place(anchor.Position, x, y, distance - distmod, targetHeight, targetRight);
        body.Rotation = rotation;
        body.Position = position;
    }

    /// <summary>The player's turn: the stick, or where it is centred the camera axes.</summary>
    public void Turn(Vector2 stick, float cameraX, float cameraY)
    {
        float dx = stick.X * xSpeed * 0.004f;
        float dy = stick.Y * ySpeed * 0.004f;
        if (MathF.Abs(dx) < 1e-6f)
            dx = cameraX * xSpeed * 0.025f;
        if (MathF.Abs(dy) < 1e-6f)
            dy = cameraY * ySpeed * 0.02f;
        targetX += dx;
        targetY -= dy;
    }

    /// <summary>The follow step places the camera every frame; a respawn needs no jump.</summary>
    public override void OnRespawn() { }

    protected override void Update()
    {
        // While the game runs in the focused window with a helicopter, the pointer is held so the mouse turns the
        // camera without end, and the mouse button fires instead of playing a finger on the touch controls.
        // A dialog over the battle (the control-mode choice) takes the pointer back, so that its buttons can be clicked.
        bool capture = CapturePointer && BattlePointer.Wanted;   // nor while a screen, a dialog or a developers' window is open
        if (_levelSettings != null)
            _levelSettings.LockCursor = capture;      // the level holds the pointer as this camera wants it
        if (capture == _captured)
            return;
        _captured = capture;
        Cursor.LockState = capture ? CursorLockMode.Locked : CursorLockMode.None;
        EngineInput.MouseEmulatesTouch = !capture;
    }

    protected override void OnGUI()
    {
        if (!isForDebug)
            return;
        float sx = Screen.Width / 1280f, sy = Screen.Height / 800f;
        Engine.IMGUI.GUI.Label(new Engine.Rendering.Rect(205 * sx, 20 * sy, 200 * sx, 100 * sy), " X: " + x);
        Engine.IMGUI.GUI.Label(new Engine.Rendering.Rect(205 * sx, 35 * sy, 200 * sx, 100 * sy), " Y: " + y);
    }
}

/// <summary>
/// The desktop's definitions of the helicopter's named axes: Space/E climb and LeftShift/Q descend on "Power"
/// (at once, no ramp), and the mouse movement on "CameraX"/"CameraY" beside the gamepad's right stick.
/// </summary>
public static class CopterInputAxes
{
    public const float MouseSensitivity = 0.1f;

    /// <summary>Adds the definitions to the input once.</summary>
    public static void Ensure()
    {
        var axes = InputSystem.Current.Axes;
        if (axes.Any(a => a.Name == CopterAltitude.PowerAxis))
            return;
        axes.Add(new InputAxis(CopterAltitude.PowerAxis) { Positive = KeyCode.Space, AltPositive = KeyCode.E, Negative = KeyCode.LeftShift, AltNegative = KeyCode.Q, Gravity = 1000f, Sensitivity = 1000f });
        axes.Add(new InputAxis(CameraTranslateCopter.CameraXAxis) { Source = AxisSource.MouseX, Sensitivity = MouseSensitivity });
        axes.Add(new InputAxis(CameraTranslateCopter.CameraYAxis) { Source = AxisSource.MouseY, Sensitivity = MouseSensitivity });
    }
}
