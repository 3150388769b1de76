using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// The battle camera rig on the main camera: a follower moves the camera body after a follow anchor and turns it
/// toward a look target, the field of view eases toward its target, and a shaker adds hit and explosion shakes.
/// The local vehicle chooses anchor, look target, smoothness and field of view (see <see cref="VehShip"/>).
/// </summary>
public class CameraControl : Behaviour
{
    /// <summary>Lower and upper bound of the target field of view, degrees.</summary>
    public const float FovMin = 17.5f, FovMax = 40f;
    /// <summary>Smoothing time of the field of view, seconds.</summary>
    public const float FovSmoothTime = 0.3f;
    /// <summary>How much a raised contrast level falls back per frame.</summary>
    public const float ContrastStepPerFrame = 0.05f;

    /// <summary>The scene's rig: the last one created (not cleared when it is destroyed).</summary>
    private static readonly WorldLocal<CameraControl?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static CameraControl? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    /// <summary>The follower class the rig adds (the helicopter edition sets its own before any scene loads).</summary>
    private static readonly WorldLocal<Type> CameraTranslateTypeSlot = new(static () => typeof(CameraTranslate), heldByHost: true);
    public static Type CameraTranslateType { get => CameraTranslateTypeSlot.Value; set => CameraTranslateTypeSlot.Value = value; }
    /// <summary>The shaker class the rig adds.</summary>
    private static readonly WorldLocal<Type> CameraShakerTypeSlot = new(static () => typeof(CameraShaker), heldByHost: true);
    public static Type CameraShakerType { get => CameraShakerTypeSlot.Value; set => CameraShakerTypeSlot.Value = value; }

    public VehShip? Vehicle;
    /// <summary>When set, the rig takes <see cref="Vehicle"/> from this object when it starts.</summary>
    public GameObject? VehicleObject;
    /// <summary>The camera body that the follower moves and the shaker rotates (the rig's own object when unset).</summary>
    public Transform? CameraObject;
    public Camera[] _cameraBuffers = [];
    /// <summary>Follow anchor.</summary>
    public Transform? TranslateTargetObject;
    /// <summary>Look target.</summary>
    public Transform? FrontalVeiwObject;
    /// <summary>Speed effects switched together by <see cref="StateMoveEffects"/>.</summary>
    public List<GameObject?> MoveEffects = new();
    public float _TranslateSmoothness = 10f;
    public float _contrastLimMin = 0.8f, _contrastLimMinCurrent = 0.8f;
    public float _contrastLimMin2 = 0.8f, _contrastLimMinCurrent2 = 0.8f;
    public float cameraFOVDefault = 60f;
    public float _cameraFOVDest = 60f;
    public float _cameraFOV = 60f;
    public float[] _cameraFOVClamp = [FovMin, FovMax];
    public float _cameraFOV_ref;
    public bool _blockTranslate;

    private CameraTranslate? _cameraTranslate;
    private CameraShaker? _cameraShaker;
    private VehShip? _subscribed;

    public CameraShaker? CameraShaker => _cameraShaker;
    public CameraTranslate? CameraTranslate => _cameraTranslate;
    /// <summary>Write only: the follower's cinematic switch.</summary>
    public bool _cinimatic { set { if (_cameraTranslate != null) _cameraTranslate.Cinematic = value; } }

    /// <summary>The transform the follower moves: <see cref="CameraObject"/>, else the rig's own.</summary>
    public Transform Body => CameraObject != null ? CameraObject : Transform;

    protected override void Awake()
    {
        instance = this;
        CameraObject ??= Transform;
        _cameraTranslate = GetComponent(CameraTranslateType) as CameraTranslate ?? (CameraTranslate)GameObject.AddComponent(CameraTranslateType);
        _cameraShaker = GetComponent(CameraShakerType) as CameraShaker ?? (CameraShaker)GameObject.AddComponent(CameraShakerType);
        _cameraTranslate.TranslateSmoothness = _TranslateSmoothness;
        var main = Camera.Main ?? GetComponent<Camera>();
        if (main != null)
            cameraFOVDefault = _cameraFOVDest = _cameraFOV = main.FieldOfView;
        _cameraBuffers = GetComponentsInChildren<Camera>(includeInactive: true);
    }

    protected override void Start()
    {
        if (VehicleObject != null)
        {
            Vehicle = VehicleObject.GetComponent<VehShip>();
            if (Vehicle == null)
                Log.Warning("No vehicle on " + VehicleObject.Name + " for the camera rig");
        }
        if (Vehicle != null)
            Bind(Vehicle);
    }

    /// <summary>The vehicle gets this rig, and a respawn of it puts the camera body at the anchor.</summary>
    internal void Bind(VehShip vehicle)
    {
        vehicle.cameraControl = this;
        if (_subscribed == vehicle) return;
        if (_subscribed != null) _subscribed.OnRespawn -= VehicleOnOnRespawn;
        _subscribed = vehicle;
        vehicle.OnRespawn += VehicleOnOnRespawn;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnRespawn -= VehicleOnOnRespawn;
        _subscribed = null;
    }

    private void VehicleOnOnRespawn(VehShip _) => _cameraTranslate?.OnRespawn();

    protected override void Update()
    {
        _cameraFOV = Mathf.SmoothDamp(_cameraFOV, Mathf.Clamp(_cameraFOVDest, _cameraFOVClamp[0], _cameraFOVClamp[1]),
            ref _cameraFOV_ref, FovSmoothTime, Mathf.Infinity, Time.DeltaTime);
        foreach (var cam in _cameraBuffers)
            if (cam != null) cam.FieldOfView = _cameraFOV;
        ContrastUpdate();
    }

    /// <summary>Each contrast level above its floor falls by 0.05; one at or below the floor sits on the floor.</summary>
    public void ContrastUpdate()
    {
        _contrastLimMinCurrent = ContrastStep(_contrastLimMinCurrent, _contrastLimMin);
        _contrastLimMinCurrent2 = ContrastStep(_contrastLimMinCurrent2, _contrastLimMin2);
    }

    private static float ContrastStep(float level, float floor) => level > floor ? level - ContrastStepPerFrame : floor;

    // ---- operations ---------------------------------------------------------------------------------------

    public void AssignLook(Transform? target) => FrontalVeiwObject = target;

    /// <summary>A non-null target becomes the anchor; with <paramref name="repos"/> the body jumps to it.</summary>
    public void AssignToObject(Transform? target, bool repos, float smoothness)
    {
        if (target != null)
            TranslateTargetObject = target;
        if (TranslateTargetObject != null && repos)
            Body.SetPositionAndRotation(TranslateTargetObject.Position, TranslateTargetObject.Rotation);
        if (_cameraTranslate != null) _cameraTranslate.TranslateSmoothness = smoothness;
    }

    public void SetLookAt(Transform? frontal, Transform? back, float smooth)
    {
        TranslateTargetObject = back;
        FrontalVeiwObject = frontal;
        if (_cameraTranslate != null) _cameraTranslate.TranslateSmoothness = smooth;
    }

    public void ChangeBackToFrontal(float smooth)
    {
        (TranslateTargetObject, FrontalVeiwObject) = (FrontalVeiwObject, TranslateTargetObject);
        if (_cameraTranslate != null) _cameraTranslate.TranslateSmoothness = smooth;
    }

    /// <summary>The body takes the rotation of <paramref name="translate"/>, follows it and looks at <paramref name="look"/>; one follow step runs at once.</summary>
    public void ChangeCustom(Transform translate, Transform? look)
    {
        if (_cameraTranslate != null) _cameraTranslate.TranslateSmoothness = 1f;
        TranslateTargetObject = translate;
        FrontalVeiwObject = look;
        Body.Rotation = translate.Rotation;
        CameraTranslateUpdate();
    }

    /// <summary>One follow step, unless the landing animation blocks it; the vehicle calls it once per frame.</summary>
    public void CameraTranslateUpdate()
    {
        if (!_blockTranslate && _cameraTranslate != null)
            _cameraTranslate.TranslateUpdate();
    }

    public void FOvSet(float fov) => _cameraFOVDest = fov;

    /// <summary>A field-of-view kick that then smooths back toward the target.</summary>
    public void FOvAdd(float fov) => _cameraFOV += fov;

    public void SetTransSmAdd(float x)
    {
        if (_cameraTranslate != null) _cameraTranslate.TranslateSmoothnessAdd = x;
    }

    public void SetContrastStr(float v) => _contrastLimMinCurrent = v;
    public void SetContrastStr2(float v) => _contrastLimMinCurrent2 = v;

    public void SetEnableTranslate(bool state)
    {
        if (_cameraTranslate != null) _cameraTranslate.EnableTranslate = state;
    }

    /// <summary>The rig's base smoothness (not the follower's current one).</summary>
    public float GetCameraTranslateSmoothess() => _TranslateSmoothness;

    /// <summary>
    /// Switches the rig's orbit camera on (about the vehicle, the rig's follower held) or off (the follower moves the
    /// camera again). The vehicle switches it on while it stands landed.
    /// </summary>
    public void StateOrbitCamera(bool state)
    {
        var body = Body;
        var orbit = body.GetComponent<bl_CameraOrbit>();
        if (state)
        {
            orbit ??= body.GameObject.AddComponent<bl_CameraOrbit>();
            orbit.Target = Vehicle != null ? Vehicle.Transform : VehicleObject?.Transform;
            orbit.Enabled = true;
        }
        else if (orbit != null)
            orbit.Enabled = false;
        _blockTranslate = state;
    }

    /// <summary>The rig's orbit camera is switched on.</summary>
    public bool IsOrbitCamera => Body.GetComponent<bl_CameraOrbit>() is { Enabled: true };

    public void StateMoveEffects(bool state)
    {
        foreach (var effect in MoveEffects)
            if (effect != null) effect.SetActive(state);
    }
}
