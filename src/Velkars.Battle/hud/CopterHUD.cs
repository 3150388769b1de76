using System.Collections;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Hud.Instruments;
using Velkars.Shared.App;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;
using Velkars.Weapons.Targeting;

namespace Velkars.Hud;

/// <summary>
/// The helicopter edition's battle HUD, beside <see cref="BattleUi"/> on the battle canvas. It waits for the
/// local helicopter to announce itself, then shows the helicopter's instruments: an artificial horizon with a
/// roll scale, and a gun aim marker that glides from the gun's line of fire onto a captured target. The aircraft
/// panel's overheat and hit logic drives the helicopter's own gauge and hit flash; the HUD fades out while the
/// helicopter is dead, and the plane's input hub is switched off.
/// </summary>
public class CopterHUD : Behaviour
{
    /// <summary>Metres along the gun's line to the point the free aim marker shows.</summary>
    public const float GunAimDistance = 5000f;

    public RectTransform? _copterAim;
    public RectTransform? _copterAimCanvas;
    public Image? _copterCrosshairImage;
    public Image? _overheatImage;
    public Text? _overheatText;
    public Image? _hitEffect;
    public RectTransform? _horizon;
    public RectTransform? _rulers;
    [NonSerialized] public Camera? _camera;
    [NonSerialized] public List<Transform>? _firePoints;
    [NonSerialized] public VehShip? Copter;
    public CanvasGroup? _canvasGroup;
    public GameObject? _copterHudObject;
    public Vector2 targetPos, gunForwardPos;
    public Color targetCapturedColor = new(1f, 0f, 0f, 1f);
    public Color gunForwardColor = new(1f, 0.92f, 0.016f, 1f);
    public float capturedState;
    public float capturedSpeed = 2.5f;
    public bool _hudEnabled = true;
    public bool initDone;
    public float _horizonXAxisCoeff = -8f;
    public float _horizonAngleCoeff = -1f;

    [NonSerialized] private VehShipCopter? _copterDestroySource;

    protected override void Awake() => _copterHudObject?.SetActive(false);

    protected override void Start() => StartRoutine(Binding());

    protected override void OnDestroy() => UnsubscribeToShipEvents();

    private IEnumerator Binding()
    {
        ContainerHolder.Container.BuildUp(this);
        while (!IsValid(Copter))
            yield return null;
        Bind();
    }

    /// <summary>Binding, once <see cref="Copter"/> is set: widgets on, the plane input off, camera and gun, events, the borrowed gauges.</summary>
    public void Bind()
    {
        _copterHudObject?.SetActive(true);
        if (FindObjectOfType<InputHandler>() is { } planeInput)
            planeInput.IsEnabled = false;
        var rig = FindObjectOfType<CameraControl>();
        _camera = rig != null ? rig.GetComponent<Camera>() ?? Camera.Main : Camera.Main;
        _firePoints = Copter?._ship?.MainGun?.FirePoints;
        SubscribeToShipEvents();
        if (Copter is VehShipCopter copter)
        {
            _copterDestroySource = copter;
            copter.OnCopterDestroy += UnsubscribeToShipEvents;
        }
        if (FindObjectOfType<UiPlayerAcircrafthud>() is { } panel)
        {
            panel.HitEffect?.GameObject.SetActive(false);
            panel.Overheat?.GameObject.SetActive(false);
            panel.OverheatText?.GameObject.SetActive(false);
            panel.HitEffect = _hitEffect;
            panel.Overheat = _overheatImage;
            panel.OverheatText = _overheatText;
            if (panel.Crosshair != null)
                panel.Crosshair.Enabled = false;
            // The altitude gauge of this HUD tells the height; the plane's readout would say it a second time.
            panel._heightWidget?.GameObject.SetActive(false);
        }
        initDone = true;
    }

    public void SubscribeToShipEvents()
    {
        if (Copter == null)
            return;
        Copter.OnDeath += DisableHud;
        Copter.OnRespawn += EnableHud;
    }

    public void UnsubscribeToShipEvents()
    {
        if (_copterDestroySource != null)
        {
            _copterDestroySource.OnCopterDestroy -= UnsubscribeToShipEvents;
            _copterDestroySource = null;
        }
        if (Copter == null)
            return;
        Copter.OnDeath -= DisableHud;
        Copter.OnRespawn -= EnableHud;
    }

    public void EnableHud(VehShip vehicle) => SetActiveHudComponents(true);

    public void DisableHud(VehShip vehicle) => SetActiveHudComponents(false);

    public void SetActiveHudComponents(bool isActive)
    {
        if (_canvasGroup == null)
            return;
        _canvasGroup.Alpha = isActive && _hudEnabled ? 1f : 0f;
        _canvasGroup.Interactable = isActive;
        _canvasGroup.BlocksRaycasts = isActive;
    }

    /// <summary>A screen point (pixels from the lower left) in the aim area's units.</summary>
    public Vector2 ToCanvasPoint(Vector3 screenPoint)
    {
        var size = _copterAimCanvas != null ? new Vector2(_copterAimCanvas.Rect.Width, _copterAimCanvas.Rect.Height) : new Vector2(Screen.Width, Screen.Height);
        return ToCanvasPoint(screenPoint, Screen.Width, Screen.Height, size);
    }

    public static Vector2 ToCanvasPoint(Vector3 screenPoint, float screenWidth, float screenHeight, Vector2 canvasSize) =>
        new(screenPoint.X / screenWidth * canvasSize.X, screenPoint.Y / screenHeight * canvasSize.Y);

    /// <summary>The roll scale's and the horizon's turn and the horizon's offset for a roll and pitch (Euler degrees).</summary>
    public static (float RulersAngle, float HorizonAngle, Vector2 HorizonPosition) Attitude(float roll, float pitch, float angleCoeff, float pitchCoeff)
    {
        float d = Mathf.DeltaAngle(pitch, 0f);
        return (-(roll * angleCoeff), roll * angleCoeff, new Vector2(0f, d * pitchCoeff));
    }

    /// <summary>The captured share after one frame: toward 1 while captured, toward 0 otherwise, at the capture speed.</summary>
    public static float StepCaptured(float state, bool captured, float speed, float dt) =>
        Mathf.MoveTowards(state, captured ? 1f : 0f, speed * dt);

    public void UpdateGunForwardPos()
    {
        if (_camera == null || _firePoints is not { Count: > 0 } points)
            return;
        Transform first = points[0];
        Vector3 screen = _camera.WorldToScreenPoint(first.Position + first.Forward * GunAimDistance);
        gunForwardPos = ToCanvasPoint(screen);
    }

    public void UpdateTargetPos(VehicelTargetibles target)
    {
        if (_camera == null || target.target == null)
            return;
        targetPos = ToCanvasPoint(_camera.WorldToScreenPoint(target.target.Transform.Position));
    }

    protected override void Update()
    {
        if (!initDone || !IsValid(Copter))
            return;
        var copter = Copter!;
        Vector3 euler = copter.Transform.EulerAngles;
        var (rulers, horizon, offset) = Attitude(euler.Z, euler.X, _horizonAngleCoeff, _horizonXAxisCoeff);
        if (_rulers != null)
            _rulers.LocalRotation = Quat.Euler(0f, 0f, rulers);
        if (_horizon != null)
        {
            _horizon.LocalRotation = Quat.Euler(0f, 0f, horizon);
            _horizon.AnchoredPosition = offset;
        }
        var target = copter.GetProximalToSightTarget();
        UpdateGunForwardPos();
        bool captured = target?.target != null && IsValid(target.target) && target.target.VisibleForGlobalPlayer;
        if (captured)
            UpdateTargetPos(target!);
        capturedState = StepCaptured(capturedState, captured, capturedSpeed, Time.DeltaTime);
        if (_copterCrosshairImage != null)
            _copterCrosshairImage.Color = Color.Lerp(gunForwardColor, targetCapturedColor, capturedState);
        if (_copterAim != null)
            _copterAim.AnchoredPosition = Vector2.Lerp(gunForwardPos, targetPos, capturedState);
    }
}

/// <summary>On the helicopter: in a battle, the local player's helicopter announces itself to the helicopter HUD.</summary>
public class CopterHUDInstantiate : Behaviour
{
    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        var vehicle = GetComponent<VehShip>();
        if (vehicle == null || !Utilities.IsBattleScene() || !vehicle._isGlobalPlayer)
            return;
        var hud = BattleUiSpawner.BattleUi != null ? BattleUiSpawner.BattleUi.GetComponent<CopterHUD>() : null;
        if (hud != null)
            hud.Copter = vehicle;
    }
}

/// <summary>Makes an image blink: its alpha follows |sin(time × speed)|.</summary>
public class AlphaPulseUI : Behaviour
{
    public Image? img;
    public float speed = 5f;

    protected override void Awake() => img = GetComponent<Image>();

    protected override void Update()
    {
        if (img != null)
            img.Color = img.Color.WithAlpha(MathF.Abs(MathF.Sin(Time.Now * speed)));
    }
}
