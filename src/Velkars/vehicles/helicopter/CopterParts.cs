using System.Collections;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Vehicles.Cameras;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles;

/// <summary>
/// Points the helicopter's gun at what the battle camera looks at, within a small pitch and yaw range of the
/// airframe; the owner streams the fire points' rotations so every copy fires the same way.
/// </summary>
public class CopterPitchGunCompensation : NetworkBehaviour, IStreamObserver
{
    /// <summary>Metres ahead of the camera of the point the gun aims at.</summary>
    public const float AimDistance = 5000f;

    public List<Transform>? _firePoints;
    public Transform? _cameraTransform;
    public float _limitPitch = 15f;
    public float _limitYaw = 3f;
    public VehShip? vehShip;
    [NonSerialized] private NetworkView? _vehicleView;
    [NonSerialized] private bool _bound;
    [NonSerialized] private VehShip? _subscribed;

    protected override void Awake()
    {
        vehShip ??= GetComponent<VehShip>();
        if (vehShip != null)
        {
            _subscribed = vehShip;
            vehShip.OnInitialize += Bind;
        }
    }

    protected override void Start()
    {
        if (!_bound && vehShip is { _ship: not null })
            Bind(vehShip);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnInitialize -= Bind;
    }

    private void Bind(VehShip vehicle)
    {
        _bound = true;
        _cameraTransform = (CameraControl.instance is { } rig && IsValid(rig)) ? rig.Transform : null;
        _firePoints = vehicle._ship?.MainGun?.FirePoints;
        _vehicleView = vehicle.View;
    }

    private bool Owned => _vehicleView == null || _vehicleView.IsMine;

    protected override void Update()
    {
        if (!_bound || !Owned || _firePoints is not { Count: > 0 } points || _cameraTransform == null || !IsValid(_cameraTransform))
            return;
        Vector3 aim = _cameraTransform.Position + _cameraTransform.Forward * AimDistance;
        Vector3 direction = Vector3.Normalize(aim - points[0].Position);
        foreach (var point in points)
        {
            point.Rotation = Quat.LookRotation(direction);
            Vector3 local = point.LocalEulerAngles;
            point.LocalEulerAngles = new Vector3(ClampAngle(local.X, -_limitPitch, _limitPitch), ClampAngle(local.Y, -_limitYaw, _limitYaw), 0f);
        }
    }

    public void OnStreamSerialize(StreamBuffer stream, NetworkMessageInfo info)
    {
        if (_firePoints == null)
            return;
        foreach (var point in _firePoints)
        {
            if (stream.IsWriting)
                stream.SendNext(point.Rotation);
            else if (stream.ReceiveNext() is Quaternion rotation)
                point.Rotation = rotation;
        }
    }

    /// <summary>
    /// Keeps an angle near 0 inside [min, max], expressed in 0 … 360 (−3 comes back as 357): angle and limits are
    /// wrapped into 0 … 360 and compared by half turn, so an angle just below 0 is not taken for one near 360.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float a = Wrap(angle), lo = Wrap(min), hi = Wrap(max);
        bool Upper(float v) => v > 180f;
        float Reduced(float v) => v > 180f ? v - 180f : v;
        bool keepLow = Upper(a) == Upper(lo) ? Reduced(a) > Reduced(lo) : Reduced(a) < Reduced(lo);
        if (!keepLow)
            a = lo;
        bool keepHigh = Upper(a) == Upper(hi) ? Reduced(a) < Reduced(hi) : Reduced(a) > Reduced(hi);
        return keepHigh ? a : hi;
    }

    private static float Wrap(float v)
    {
        v %= 360f;
        return v < 0f ? v + 360f : v;
    }
}

/// <summary>Hides the rotors while the helicopter is dead and shows them again at its respawn.</summary>
public class CopterPartsDisabler : NetworkBehaviour
{
    public VehShip? vehShip;
    public List<GameObject> partsObjectList = new();
    public string[] partNames = [];

    protected override void Awake()
    {
        vehShip = GetComponent<VehShip>();
        if (vehShip == null)
            return;
        vehShip.OnInitialize += InitializePartsObjects;
        vehShip.OnDeath += HideRoot;
        vehShip.OnRespawn += ShowRoot;
    }

    protected override void Start()
    {
        if (partsObjectList.Count == 0 && vehShip is { _ship: not null })
            InitializePartsObjects(vehShip);
    }

    protected override void OnDestroy()
    {
        if (vehShip == null)
            return;
        vehShip.OnInitialize -= InitializePartsObjects;
        vehShip.OnDeath -= HideRoot;
        vehShip.OnRespawn -= ShowRoot;
    }

    public void InitializePartsObjects(VehShip vehicle)
    {
        partNames = [HelicopterControllerNew.MainRotorName, HelicopterControllerNew.TailRotorName];
        partsObjectList.Clear();
        var root = vehicle._ship?.ShipRoot;
        if (root == null)
            return;
        foreach (var name in partNames)
            foreach (Transform child in root.Transform)
                if (child.Name == name)
                {
                    partsObjectList.Add(child.GameObject);
                    break;
                }
    }

    public void HideRoot(VehShip vehicle) => SetRootActive(false);

    public void ShowRoot(VehShip vehicle) => SetRootActive(true);

    public void SetRootActive(bool active)
    {
        foreach (var part in partsObjectList)
            if (part != null)
                part.SetActive(active);
    }
}

/// <summary>Gives the helicopter's "Body" a solid box collider, so the body collides with the ground and buildings.</summary>
public class CopterMeshColliderCreator : Behaviour
{
    public const string MissingBodyMessage = "Cant find body in children by name: ";

    public PhysicsMaterial? _mat;
    public string childNameOfBody = Ship.BodyName;
    public VehShip? vehShip;
    public Transform? body;

    protected override void Awake()
    {
        vehShip ??= GetComponent<VehShip>();
        if (vehShip != null)
            vehShip.OnInitialize += InitializeController;
    }

    protected override void OnDestroy()
    {
        if (vehShip != null)
            vehShip.OnInitialize -= InitializeController;
    }

    public void InitializeController(VehShip vehicle) => Init();

    public void Init()
    {
        body = FindByName(Transform, childNameOfBody);
        if (body == null)
        {
            Log.Error(MissingBodyMessage + childNameOfBody);
            return;
        }
        var box = body.GameObject.GetComponents<BoxCollider>().FirstOrDefault(b => !b.IsTrigger) ?? body.GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = false;
        if (body.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
        {
            box.Center = mesh.Bounds.Center;
            box.Size = mesh.Bounds.Size;
        }
        if (_mat != null)
            box.Material = _mat;
    }

    private static Transform? FindByName(Transform root, string name)
    {
        if (root.Name == name)
            return root;
        foreach (Transform child in root)
            if (FindByName(child, name) is { } found)
                return found;
        return null;
    }
}

/// <summary>
/// On a rotor's trigger: whatever the spinning rotor touches damages the helicopter itself (at most once per
/// half second) and shows the strike effect.
/// </summary>
public class RotorHitNew : Behaviour
{
    public const string StrikeMessage = "DAMAGED by ROTOR HIT!";

    public GameObject? hitTemplate;
    public VehShip? _vehShip;
    public float damageByHit = 400f;
    public float _lastDamageTimestamp;
    public float _maxApplyDamagePeriod = 0.5f;
    [NonSerialized] private bool _struckOnce;

    /// <summary>The clock of the strikes, in game time (tests replace it).</summary>
    public Func<float> Now = () => Time.Now;

    protected override void Start() => _vehShip ??= Transform.Root.GetComponent<VehShip>();

    protected void OnTriggerEnter(Collider other) => Strike();

    /// <summary>One strike: nothing on another client's copy or within the pause; else the effect, and damage while alive.</summary>
    public bool Strike()
    {
        if (_vehShip != null && _vehShip.View is { } view && !view.IsMine)
            return false;
        float now = Now();
        if (_struckOnce && now - _lastDamageTimestamp < _maxApplyDamagePeriod)
            return false;
        _struckOnce = true;
        _lastDamageTimestamp = now;
        if (hitTemplate != null)
            Instantiate(hitTemplate, Transform.Position, Transform.Rotation);
        if (_vehShip == null || !_vehShip.IsAlive())
            return false;
        Log.Info(StrikeMessage);
        _vehShip.NetworkDamageHim(_vehShip.GameObject, damageByHit, VehShipCollision.KamikazeWeapon, _vehShip.Transform.Position);
        return true;
    }
}

/// <summary>Animates the rigid body's drag along a curve over the seconds since it started.</summary>
public class RigidbodyDampingAnimator : Behaviour
{
    public AnimationCurve _dampingCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public float _t;
    public Rigidbody? _rigidbody;

    protected override void Start() => _rigidbody = GetComponent<Rigidbody>();

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (_rigidbody != null)
            _rigidbody.Drag = _dampingCurve.Evaluate(_t);
    }
}

/// <summary>A slow sway of the hovering helicopter: a force that swings forward and sideways at two rates.</summary>
public class HelicopterNoiseOffset : Behaviour
{
    public float NoiseAmplitude = 100f;
    public float NoiseRateForward = 1f;
    public float NoiseRateSideways = 1.5f;
    public Rigidbody? _rigidbody;

    protected override void Awake() => _rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>The sway force at game time <paramref name="t"/>, world axes.</summary>
    public Vector3 Force(float t)
    {
        float f = NoiseAmplitude * MathF.Sin(t * NoiseRateForward);
        float s = NoiseAmplitude * MathF.Sin(t * NoiseRateSideways);
        return new Vector3(s, (f + s) * 0.5f, f);
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody != null && !_rigidbody.IsKinematic)
            _rigidbody.AddForce(Force(Time.Now));
    }
}

/// <summary>The helicopter's pose on the hangar stand.</summary>
public class HangarCopterTransformModifier : Behaviour
{
    public Vector3 _localEulerAngles;
    public Vector3 _localPosition;

    protected override void Start()
    {
        if (!Utilities.IsMainMenu())
            return;
        Transform.LocalPosition = _localPosition;
        Transform.LocalRotation = Quat.Euler(_localEulerAngles);
    }
}

/// <summary>Shows some parts only in the hangar and others only in battle.</summary>
public class SceneDependent : Behaviour
{
    public GameObject?[] _hideInHangar = [];
    public GameObject?[] _hideInBattle = [];
    public MeshRenderer?[] _hideInBattleMeshRenderers = [];

    protected override void Start()
    {
        bool menu = Utilities.IsMainMenu();
        bool battle = Utilities.IsBattleScene();
        foreach (var go in _hideInBattle)
            go?.SetActive(menu);
        foreach (var go in _hideInHangar)
            go?.SetActive(battle);
        foreach (var renderer in _hideInBattleMeshRenderers)
            if (renderer != null)
                renderer.Enabled = menu;
    }
}

/// <summary>
/// A walking player gets into a helicopter and out again (key E): the walker hides and rides along, the
/// helicopter's controls switch on, and on the way out the walker is put down at the exit point.
/// </summary>
public class UseHelicopterScript : Behaviour
{
    public GameObject? controller;
    public bool inCar;
    public GameObject? vehicleScript;
    public GameObject? vehicle;
    public GameObject? fpCamera;
    public bool waitTime;
    public Transform? getOutPosition;
    public Engine.Audio.AudioClip? startEngine, handbrake;
    public string TargetName = "PlayerController";

    protected override void Start()
    {
        controller = GameObject.Find(TargetName);
        StartRoutine(Action(1));
    }

    protected override void Update()
    {
        if (inCar && EngineInput.GetKey(KeyCode.E))
            StartRoutine(Action(2));
    }

    public virtual IEnumerator Action(int useVehicle)
    {
        if (waitTime)
            yield break;
        waitTime = true;
        var flight = vehicleScript?.GetComponent<HelicopterControllerNew>();
        if (useVehicle == 1)
        {
            controller?.SetActive(false);
            vehicle?.SetActive(true);
            fpCamera?.SetActive(true);
            inCar = true;
            if (controller != null && vehicleScript != null)
            {
                controller.Transform.EulerAngles = new Vector3(0f, vehicleScript.Transform.EulerAngles.Y, 0f);
                controller.Transform.Position = Transform.Position + Transform.Right * 2f;
                if (vehicle != null)
                    controller.Transform.SetParent(vehicle.Transform);
            }
            yield return new WaitForSeconds(0.4f);
            if (flight != null)
                flight.controlsEnabled = true;
            waitTime = false;
        }
        else if (useVehicle == 2)
        {
            fpCamera?.SetActive(false);
            inCar = false;
            if (flight != null)
                flight.controlsEnabled = false;
            if (controller != null)
            {
                controller.Transform.SetParent(null);
                if (vehicle != null)
                    controller.Transform.EulerAngles = new Vector3(0f, vehicle.Transform.EulerAngles.Y, 0f);
                if (getOutPosition != null)
                    controller.Transform.Position = getOutPosition.Position;
                controller.SetActive(true);
            }
            yield return new WaitForSeconds(0.3f);
            waitTime = false;
        }
    }
}
