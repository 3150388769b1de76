using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Hud.Instruments;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles;

/// <summary>
/// How the helicopter is flown, kept in the device preferences: joystick (the on-screen controls or the
/// keyboard drive the virtual axes "Horizontal" and "Vertical") or gyro (the device tilt). A fresh install flies
/// by joystick without writing the preference.
/// </summary>
public static class CopterInputMode
{
    public const string PreferenceKey = "IsJoystcick";
    public const string DialogTemplate = "ChooseControls";
    public const string CaptionTerm = "ChooseControls";
    public const string JoystickTerm = "Joystick";
    public const string GyroTerm = "Gyro";

    /// <summary>True exactly when the stored value is 1 (also when nothing is stored).</summary>
    public static bool IsJoystick
    {
        get => PlayerPrefs.GetInt(PreferenceKey, 1) == 1;
        set => PlayerPrefs.SetInt(PreferenceKey, value ? 1 : 0);
    }

    public const string HintTerm = "ChooseControlsHint";
    public const string NoTiltTerm = "ChooseControlsNoTilt";

    /// <summary>The device reports a tilt (a desktop has no tilt sensor: its tilt stays zero).</summary>
    public static bool HasTiltSensor => HelicopterInput.DeviceAcceleration() != Vector3.Zero;

    /// <summary>
    /// Shows the choice with a line on what each mode does; either button stores its mode and then calls
    /// <paramref name="onChoose"/>. Without a tilt sensor only the joystick is offered, and the line says why.
    /// </summary>
    public static GenericMessageBoxScreen? ShowInputSelectDialog(Action onChoose)
    {
        RegisterDialog();
        var loc = HudTexts.Localization;
        bool tilt = HasTiltSensor;
        return GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Template = DialogTemplate,
            AutoHide = true,
            Caption = loc.Get(CaptionTerm),
            Description = loc.Get(tilt ? HintTerm : NoTiltTerm),
            ButtonALabel = loc.Get(JoystickTerm),
            ButtonBLabel = tilt ? loc.Get(GyroTerm) : "",
            ButtonAAction = () => Choose(true, onChoose),
            ButtonBAction = () => Choose(false, onChoose),
            TapAnywhereAction = () => { },
        });
    }

    /// <summary>What either button of the dialog does.</summary>
    public static void Choose(bool joystick, Action onChoose)
    {
        Log.Info(joystick ? "Joystick" : "Gyro");
        IsJoystick = joystick;
        onChoose();
    }

    /// <summary>The dialog's template: the generic box under its own name.</summary>
    public static void RegisterDialog()
    {
        string path = Gui.ScreensPath + DialogTemplate;
        if (!Velkars.Engine.Content.Templates.IsRegistered(path))
            Velkars.Engine.Content.Templates.Register(path, () => MessageBoxTemplates.Build(DialogTemplate));
    }
}

/// <summary>A HUD button showing the current mode's icon; a click opens the mode dialog.</summary>
public class CopterInputModeButton : Behaviour, IPointerClickHandler
{
    public Sprite? _joystick, _gyro;
    public Image? _icon;

    public void OnPointerClick(PointerEventData eventData) => CopterInputMode.ShowInputSelectDialog(() => { });

    protected override void Update()
    {
        if (_icon != null)
            _icon.Sprite = CopterInputMode.IsJoystick ? _joystick : _gyro;
    }
}

/// <summary>Shows its target only in the modes it is meant for.</summary>
public class CopterInputModeDependent : Behaviour
{
    public bool _activeInJoystickMode, _activeInGyroMode;
    public GameObject? _target;

    protected override void Update()
    {
        if (_target == null)
            return;
        bool joystick = CopterInputMode.IsJoystick;
        bool active = (joystick && _activeInJoystickMode) || (!joystick && _activeInGyroMode);
        if (_target.ActiveSelf != active)
            _target.SetActive(active);
    }
}

/// <summary>Turns a touch stick into eight-way values of the virtual axes "Horizontal" and "Vertical".</summary>
public class CopterStickControlAdapter : Behaviour
{
    public StickControl? _stickControl;
    public Vector2[] _possibleDirections = (Vector2[])SimpleJoystick.PossibleDirections.Clone();
    public string axisNameHorizontal = "Horizontal", axisNameVertical = "Vertical";
    [NonSerialized] public VirtualAxis? m_AxisHorizontal, m_AxisVertical;

    protected override void OnEnable()
    {
        m_AxisHorizontal = VirtualInput.FindOrRegisterAxis(axisNameHorizontal);
        m_AxisVertical = VirtualInput.FindOrRegisterAxis(axisNameVertical);
    }

    /// <summary>The stick value snapped to the nearest of the directions (the earliest on ties), keeping its length.</summary>
    public static Vector2 Snap(Vector2 value, Vector2[] directions)
    {
        if (value == Vector2.Zero)
            return Vector2.Zero;
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < directions.Length; i++)
        {
            float dot = Vector2.Dot(directions[i], value);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = i;
            }
        }
        return directions[best] * value.Length();
    }

    protected override void Update()
    {
        if (_stickControl == null)
            return;
        Vector2 v = Snap(_stickControl.ControlValue, _possibleDirections);
        m_AxisHorizontal?.Update(v.X);
        m_AxisVertical?.Update(v.Y);
    }
}

/// <summary>One step of the three-state throttle; a press hands the button to its control.</summary>
public class CopterControlButton : Behaviour, IPointerDownHandler
{
    public float value;
    [NonSerialized] private Button? _button;

    public event Action<CopterControlButton> OnControlClick = delegate { };

    public float Value => value;

    public Button? Button
    {
        get => _button;
        set => _button = value;
    }

    protected override void Awake() => _button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>What a press does (also for keys and tests).</summary>
    public void Press() => OnControlClick(this);

    /// <summary>The image the control tints: the button's graphic, else an image on the object.</summary>
    public Image? Image => _button?.TargetGraphic as Image ?? GetComponent<Image>();
}

/// <summary>
/// A three-state throttle of buttons written to the virtual axis "Vertical": each press adds the button's step
/// (clamped to −1 … 1) and lights the pressed button, or none when the state is back at 0.
/// </summary>
public class CopterSimpleControl : Behaviour
{
    public float currentDirection;
    public string axisNameVertical = "Vertical";
    [NonSerialized] public VirtualAxis? m_AxisVertical;
    public CopterControlButton[] controlButtons = [];
    public Color enableColor = new(0f, 1f, 1f, 1f);
    public Color disableColor = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void Start()
    {
        if (controlButtons.Length == 0)
            controlButtons = GetComponentsInChildren<CopterControlButton>(includeInactive: true);
        foreach (var button in controlButtons)
            if (button != null)
                button.OnControlClick += SetDirection;
        m_AxisVertical = VirtualInput.FindOrRegisterAxis(axisNameVertical);
        DisableAllButtonsView();
        currentDirection = 0f;
    }

    protected override void Update() => m_AxisVertical?.Update(currentDirection);

    public void SetDirection(CopterControlButton button)
    {
        currentDirection = Math.Clamp(currentDirection + button.Value, -1f, 1f);
        DisableAllButtonsView();
        if (currentDirection != 0f && button.Image is { } image)
            image.Color = enableColor;
    }

    public void DisableAllButtonsView()
    {
        foreach (var button in controlButtons)
            if (button != null && button.Image is { } image)
                image.Color = disableColor;
    }

    public void TurnOffControl()
    {
        DisableAllButtonsView();
        currentDirection = 0f;
    }

    protected override void OnDestroy()
    {
        foreach (var button in controlButtons)
            if (IsValid(button))
                button.OnControlClick -= SetDirection;
    }
}

/// <summary>Cycles between alternative control layouts (key T) and exposes the climb and descend throttle buttons.</summary>
public class CopterControlSwitcher : Behaviour
{
    public GameObject?[] controls = [];
    public int currentControl = 1;
    public GameObject? upThrottleButtonGO, downThrottleButtonGO;
    [NonSerialized] private AxisTouchButton? _upButton, _downButton;

    public int ControlsLength => controls.Length;
    public GameObject? UpThrolltle => upThrottleButtonGO;
    public GameObject? DownThrolltle => downThrottleButtonGO;

    public AxisTouchButton? UpButton
    {
        get => _upButton;
        set => _upButton = value;
    }

    public AxisTouchButton? DownButton
    {
        get => _downButton;
        set => _downButton = value;
    }

    protected override void Start()
    {
        _upButton = upThrottleButtonGO?.GetComponent<AxisTouchButton>();
        _downButton = downThrottleButtonGO?.GetComponent<AxisTouchButton>();
    }

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(KeyCode.T))
            SwitchControls();
    }

    public void SwitchControls()
    {
        if (controls.Length == 0)
            return;
        currentControl++;
        if (currentControl >= controls.Length)
            currentControl = 0;
        for (int i = 0; i < controls.Length; i++)
            controls[i]?.SetActive(i == currentControl);
    }

    public void DisableControls() => Layout()?.SetActive(false);

    public void EnableControls() => Layout()?.SetActive(true);

    private GameObject? Layout() => currentControl >= 0 && currentControl < controls.Length ? controls[currentControl] : null;
}

/// <summary>
/// An on-screen button that holds a virtual axis at its value while a pointer presses it (the throttle's climb
/// and descend buttons drive "Power" this way).
/// </summary>
public class AxisTouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string axisName = "Power";
    public float axisValue = 1f;
    [NonSerialized] private VirtualAxis? _axis;
    [NonSerialized] private bool _held;

    public bool IsHeld => _held;

    protected override void OnEnable() => _axis = VirtualInput.FindOrRegisterAxis(axisName);

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        _axis?.Update(axisValue);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    private void Release()
    {
        if (!_held)
            return;
        _held = false;
        _axis?.Update(0f);
    }
}
