using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Hud.Instruments;
using Velkars.UI;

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
