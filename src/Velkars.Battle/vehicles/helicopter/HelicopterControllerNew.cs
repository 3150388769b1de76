using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>
/// The helicopter's flight model. The helicopter flies as a rigid body: each physics step a PID holds the
/// target altitude with a vertical force, the input drives forward and sideways forces along the heading that
/// fade out toward the top speed, a released stick axis brakes that axis, and the main and tail rotor torques
/// turn the helicopter (the tail cancels the main rotor's reaction and adds the input's yaw). Each frame the
/// rotors spin, the rotor sound follows the rotor speed and a helicopter without controls spools down.
/// </summary>
public class HelicopterControllerNew : NetworkBehaviour
{
    public const string MainRotorName = "MainRotor";
    public const string TailRotorName = "TailRotor";
    public const string MainRotorBlurredName = "MainRotorBlurred";
    public const string TailRotorBlurredName = "TailRotorBlurred";
    public const string MissingObjectMessage = "Can't find game object: ";
    /// <summary>An input axis at or above this deflection is not braked.</summary>
    public const float ReleasedInput = 0.9f;
    /// <summary>The rigid body's inertia tensor, in its own axes.</summary>
    public static readonly Vector3 BodyInertiaTensor = new(46529.2f, 45691.2f, 5127.7f);

    public float verticalSpeedCoeff = 1f;
    /// <summary>
    /// Braking force per metre per second of vertical speed (0: none). The altitude hold pushes with its full
    /// force until the height is nearly reached; this air resistance is what limits the climb and sink rate.
    /// </summary>
    public float verticalDamping;
    public GameObject? main_Rotor_Object, tail_Rotor_Object;
    public float max_Rotor_Force;
    /// <summary>Main-rotor spin in degrees per second at full rotor speed.</summary>
    public float max_Rotor_Velocity;
    /// <summary>Rotor speed, 0 … 1.</summary>
    public float rotor_Velocity;
    public float rotor_Rotation;
    public float max_tail_Rotor_Force;
    public float max_Tail_Rotor_Velocity;
    /// <summary>The tail-rotor command.</summary>
    public float tail_Rotor_Velocity;
    public float tail_Rotor_Rotation;
    public float forward_Rotor_Torque_Multiplier;
    public float sideways_Rotor_Torque_Multiplier;
    public bool main_Rotor_Active = true, tail_Rotor_Active = true;
    public AudioClip? rotatorSound;
    public GameObject? rotatorTextureGO1, rotatorTextureGO2;
    public bool grounded;
    /// <summary>Disables the controls (set by the template or a caller).</summary>
    public bool damaged;
    public bool controlsEnabled;
    public RaycastHit hit;
    public float rayDistance = 4f;
    public float forwardAccel, sidewaysAccel;
    public float forwardSpeed, sidewaysSpeed;
    public float forwardDamping = 1000f, sidewaysDamping = 1000f;
    public float _forwardForce = 28000f;
    /// <summary>The speed at which the drive force fades to zero: the airframe's top speed.</summary>
    public float _maxForwardSpeed = 10f;
    public float _targetAltitude;
    public Rigidbody? _rigidbody;
    public float _altitudeCorrection;
    public SimplePID? _altitudePID;
    public float _verticalSpeedToSetTargetAltitude = 1f;
    public bool _waitingForFixAltitude;
    public float safeSpeedLimitCoeff = 1.2f;
    public float altitude;
    public Vector3 _torqueValue;
    public VehShip? vehShip;
    public HelicopterInput? _helicopterInput;
    public CopterAltitudeLimiter? altitudeLimiter;
    public Ship? copterShip;

    [NonSerialized] private AudioSource? _sound;
    [NonSerialized] private bool _bound;
    [NonSerialized] private VehShip? _subscribed;

    public float TargetAltitude => _targetAltitude;
    public CopterAltitudeLimiter? AltitudeLimiter => altitudeLimiter;
    public float PowerInput => 0f;

    protected override void Awake()
    {
        vehShip ??= GetComponent<VehShip>();
        _helicopterInput ??= GetComponent<HelicopterInput>();
        _altitudePID ??= GetComponent<SimplePID>();
        if (vehShip != null)
        {
            _subscribed = vehShip;
            vehShip.OnInitialize += InitializeController;
            vehShip.OnRespawn += OnCopterRespawn;
        }
    }

    protected override void Start()
    {
        // A loadout applied before this component woke raised its event unheard: bind now.
        if (!_bound && vehShip is { _ship: not null })
            InitializeController(vehShip);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.OnInitialize -= InitializeController;
            _subscribed.OnRespawn -= OnCopterRespawn;
        }
    }

    /// <summary>Binds the controller to its helicopter (every vehicle initialisation; bots call it directly).</summary>
    public void InitializeController(VehShip vehicle)
    {
        _bound = true;
        vehShip ??= vehicle;
        altitudeLimiter = GetComponentInChildren<CopterAltitudeLimiter>(includeInactive: true);
        copterShip = GetComponentInChildren<Ship>();
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody != null)
        {
            if (View is { } view)
                _rigidbody.IsKinematic = !view.IsMine;
            _rigidbody.InertiaTensor = BodyInertiaTensor;
            _rigidbody.CenterOfMass = Vector3.Zero;
        }
        main_Rotor_Object ??= FindOrLog(MainRotorName);
        tail_Rotor_Object ??= FindOrLog(TailRotorName);
        rotatorTextureGO1 ??= FindOrLog(MainRotorBlurredName);
        rotatorTextureGO2 ??= FindOrLog(TailRotorBlurredName);
        _sound = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (rotatorSound != null)
        {
            _sound.Clip = rotatorSound;
            _sound.Loop = true;
            _sound.SpatialBlend = 1f;
            _sound.Play();
        }
        if (copterShip != null)
            _maxForwardSpeed = copterShip._shipMetricsSpeedMax;
    }

    /// <summary>The first object of that name among this object and its active descendants; a missing one is logged.</summary>
    private GameObject? FindOrLog(string objectName)
    {
        var found = FindActiveByName(Transform, objectName);
        if (found == null)
            Log.Error(MissingObjectMessage + objectName);
        return found?.GameObject;
    }

    /// <summary>Depth-first search of the transform and its active descendants for the first of that name.</summary>
    public static Transform? FindActiveByName(Transform root, string objectName)
    {
        if (root.Name == objectName)
            return root;
        foreach (Transform child in root)
        {
            if (!child.GameObject.ActiveSelf)
                continue;
            var found = FindActiveByName(child, objectName);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>At respawn the controls come back and the helicopter holds the height it appears at.</summary>
    public void OnCopterRespawn(VehShip vehicle)
    {
        damaged = false;
        controlsEnabled = true;
        _targetAltitude = Transform.Position.Y;
        if (_rigidbody != null && !_rigidbody.IsKinematic)
        {
            // A new life starts still, not with the speed the last one ended with.
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    // ---- physics step ---------------------------------------------------------------------------------------

    /// <summary>The drive force at this input and speed: full at rest, zero at the top speed, braking above it.</summary>
    public static float DriveForce(float input, float speed, float maxSpeed, float force)
    {
        float fade = maxSpeed != 0f ? 1f - MathF.Abs(speed / maxSpeed) : 0f;
        return input * force * fade;
    }

    /// <summary>The braking force on one axis: only while the stick is released on it (|input| below 0.9).</summary>
    public static float DampingForce(float input, float axisSpeed, float damping) =>
        MathF.Abs(input) < ReleasedInput ? -(damping * axisSpeed) : 0f;

    /// <summary>The tail's share of the yaw torque: it works only below the top speed × the safety factor.</summary>
    public static float TailTorque(float speed, float maxSpeed, float safeSpeedLimit, float tailForce, float tailCommand) =>
        speed < maxSpeed * safeSpeedLimit ? -tailForce * tailCommand : 0f;

    protected override void FixedUpdate()
    {
        var body = _rigidbody;
        if (body == null || body.IsKinematic)
            return;
        float dt = Time.DeltaTime;
        altitude = body.WorldCenterOfMass.Y;
        _altitudeCorrection = _altitudePID != null
            ? Math.Clamp(_altitudePID.UpdateOutput(_targetAltitude - altitude, dt), -1f, 1f)
            : 0f;
        forwardAccel = _helicopterInput?.Forward ?? 0f;
        sidewaysAccel = _helicopterInput?.Sideways ?? 0f;
        if (controlsEnabled)
        {
            Vector3 torque = Vector3.Zero;
            var v = new Vector3(forwardAccel * forward_Rotor_Torque_Multiplier, 1f, 0f);
            Vector3 velocity = body.Velocity;
            float speed = velocity.Length();
            if (main_Rotor_Active)
            {
                torque += v * max_Rotor_Force * rotor_Velocity;
                Quaternion heading = Quat.Euler(0f, Transform.LocalEulerAngles.Y, 0f);
                body.AddForce(heading.Forward() * DriveForce(forwardAccel, speed, _maxForwardSpeed, _forwardForce));
                body.AddForce(heading.Right() * DriveForce(sidewaysAccel, speed, _maxForwardSpeed, _forwardForce));
                Vector3 right = Transform.Right, forward = Transform.Forward;
                sidewaysSpeed = Vector3.Dot(velocity, right);
                body.AddForce(right * DampingForce(sidewaysAccel, sidewaysSpeed, sidewaysDamping));
                forwardSpeed = Vector3.Dot(velocity, forward);
                body.AddForce(forward * DampingForce(forwardAccel, forwardSpeed, forwardDamping));
            }
            if (tail_Rotor_Active)
                torque.Y += TailTorque(speed, _maxForwardSpeed, safeSpeedLimitCoeff, max_tail_Rotor_Force, tail_Rotor_Velocity);
            _torqueValue = torque;
            body.AddRelativeTorque(torque);
            grounded = false;
        }
        body.AddForce(new Vector3(0f, _altitudeCorrection * verticalSpeedCoeff - verticalDamping * body.Velocity.Y, 0f));
    }

    /// <summary>While the helicopter touches something, a ray straight down tells whether it stands on it.</summary>
    protected void OnCollisionStay(Collision collision)
    {
        if (Physics.Raycast(Transform.Position, -Vec3.Up, out RaycastHit ground, rayDistance))
        {
            hit = ground;
            grounded = true;
        }
    }

    // ---- frame step -----------------------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float wanted = _helicopterInput?.Altitude ?? 0f;
        if (wanted > 0f)
            _targetAltitude = wanted;
        if (_sound != null)
        {
            if (controlsEnabled)
                _sound.Volume = 1f;
            else if (rotor_Velocity < 0.03f)
                _sound.Volume = MathF.Max(0f, _sound.Volume - dt / 3f);
        }
        SpinRotors(dt);
        float a = max_tail_Rotor_Force != 0f ? max_Rotor_Force * rotor_Velocity / max_tail_Rotor_Force : 0f;
        float yaw = _helicopterInput?.VerticalRotationInput ?? 0f;
        float tail;
        if (damaged)
        {
            controlsEnabled = false;
            tail = a - yaw;
        }
        else if (controlsEnabled)
        {
            rotor_Velocity = 1f;
            if (_waitingForFixAltitude && _rigidbody != null && MathF.Abs(_rigidbody.Velocity.Y) < _verticalSpeedToSetTargetAltitude)
            {
                _waitingForFixAltitude = false;
                _targetAltitude = _rigidbody.WorldCenterOfMass.Y;
            }
            tail = a - yaw;
        }
        else
        {
            rotor_Velocity = Mathf.Lerp(rotor_Velocity, 0f, dt / 10f);
            tail = 0f;
        }
        if (!grounded)
            tail = a - yaw;
        tail_Rotor_Velocity = tail;
        rotor_Velocity = Math.Clamp(rotor_Velocity, 0f, 1f);
    }

    /// <summary>The rotors turn (never slower than half speed to the eye) and the sound's pitch follows them.</summary>
    private void SpinRotors(float dt)
    {
        float c = Math.Clamp(rotor_Velocity, 0.5f, 1f);
        if (_sound != null)
            _sound.Pitch = Math.Clamp(c + 0.3f, 0f, 1f);
        rotatorTextureGO1?.SetActive(true);
        rotatorTextureGO2?.SetActive(true);
        Quaternion rotation = Transform.Rotation;
        if (main_Rotor_Active && main_Rotor_Object != null)
            main_Rotor_Object.Transform.Rotation = rotation * Quat.AngleAxis(rotor_Rotation * 0.5f, Vec3.Up);
        if (tail_Rotor_Active && tail_Rotor_Object != null)
            tail_Rotor_Object.Transform.Rotation = rotation * Quat.AngleAxis(tail_Rotor_Rotation, Vec3.Right);
        // Wrapped at a whole turn of what is shown, so the angle keeps its precision in a long battle.
        rotor_Rotation = (rotor_Rotation + c * max_Rotor_Velocity * dt) % 720f;
        tail_Rotor_Rotation = (tail_Rotor_Rotation + c * max_Tail_Rotor_Velocity * dt) % 360f;
    }
}
