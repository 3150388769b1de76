using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// The battle HUD's input hub: reads the movement (left) and aiming (right) touch sticks each frame, takes the
/// HUD buttons (missiles, flares, turn-back, afterburner stage, landing) and shows the landing buttons.
/// </summary>
public class InputHandler : Behaviour
{
    public float _aimingSensivity = 1f;
    public StickControl? _left, _right;
    /// <summary>The HUD's landing button and its afterburner line (handed over by the HUD's <see cref="LandingButtons"/>).</summary>
    public GameObject? PressTolandingButton, _forsageLanding;
    public VehShip? _vehice;
    public Vector2 Movement, Aiming;
    public bool isEnabled = true;
    /// <summary>The afterburner stage chosen on the HUD: 0 or 1.</summary>
    public int ForsageStage = 1;
    /// <summary>The sticks are drawn under the finger; the pilot clears it while the keyboard and mouse fly the plane.</summary>
    public bool SticksVisible = true;

    /// <summary>Raised after the afterburner stage changed, for the stage icon.</summary>
    public event Action<int> onForsageStageChanged = delegate { };

    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            isEnabled = value;
            _left?.OnInputControllerEnableStateChange(value);
            _right?.OnInputControllerEnableStateChange(value);
        }
    }

    public float Sensivity
    {
        get => _aimingSensivity;
        set => _aimingSensivity = value;
    }

    public void SetupVehicle(VehShip vehicle) => _vehice = vehicle;

    protected override void Start()
    {
        _left?.SetupJoystick(this);
        _right?.SetupJoystick(this);
        onForsageStageChanged(ForsageStage);
    }

    protected override void Update()
    {
        Movement = _left != null ? _left.ControlValue : Vector2.Zero;
        Aiming = (_right != null ? _right.ControlValue : Vector2.Zero) * _aimingSensivity;
        if (_vehice == null) return;
        // The approach-zone flags are the plane's last check: they are not checked again while it lands or is down.
        bool flying = EngineObject.IsValid(_vehice) && !_vehice.Vehicle_GetDeathStatus() && !_vehice.GetLanding();
        Show(PressTolandingButton, flying && _vehice._landingDetected);
        Show(_forsageLanding, flying && _vehice.LandingInForsageDetected);
    }

    private static void Show(GameObject? target, bool shown)
    {
        if (target != null && EngineObject.IsValid(target) && target.ActiveSelf != shown)
            target.SetActive(shown);
    }

    public void OnMissilesFire()
    {
        if (_vehice != null) _vehice._controlFireSecodary = true;
    }

    public void OnFlaresFire()
    {
        if (_vehice != null) _vehice._controlAbilityUse = true;
    }

    public void OnBackupFire()
    {
        if (_vehice != null) _vehice._controlRollStates = 2;
    }

    public void OnLandingPressed()
    {
        if (_vehice != null) _vehice._landingPresed = true;
    }

    public void OnChangeForsageSpeed()
    {
        ForsageStage = (ForsageStage + 1) % 2;
        onForsageStageChanged(ForsageStage);
    }
}
