using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: colliders on it and on its children (down to the next rigid body) move
/// with it. Dynamic bodies are moved by forces, gravity and contacts and write their pose back to the transform
/// after each physics step; kinematic ones follow their transform or <see cref="MovePosition"/>/<see cref="MoveRotation"/>.
/// Settings made before the object is awake are kept and applied when the body is created.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3? _inertiaTensor;
    private Vector3 _centerOfMass;
    [NonSerialized] private Vector3 _velocity, _angularVelocity;
    [NonSerialized] internal PhysicsBody? Body;
    [NonSerialized] internal Vector3 WrittenPosition;
    [NonSerialized] internal Quaternion WrittenRotation;
    [NonSerialized] internal int SyncedVersion = -1;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody '{Name}': mass must be positive, not {value}");
                return;
            }
            _mass = value;
            if (Body != null) Body.Mass = value;
        }
    }

    /// <summary>Linear drag: each physics step multiplies the velocity by max(0, 1 − drag·Δt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (Body != null) Body.Drag = _drag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (Body != null) Body.AngularDrag = _angularDrag;
        }
    }

    /// <summary>The angular speed limit in radians per second (default 7).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            _maxAngularVelocity = MathF.Max(0f, value);
            if (Body != null) Body.MaxAngularVelocity = _maxAngularVelocity;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.UseGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by its owner only, and pushes dynamic bodies it meets.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body != null)
            {
                PhysicsSystem.CatchUp(this);
                Body.Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
                if (value)
                    Body.Velocity = Body.AngularVelocity = Vector3.Zero;
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null) Body.Constraints = value;
        }
    }

    /// <summary>Whether rotation about every axis is frozen (the rotation constraints).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value
            ? _constraints | RigidbodyConstraints.FreezeRotation
            : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Principal moments of inertia in the body's axes; computed from the colliders until set.</summary>
    public Vector3 InertiaTensor
    {
        get => Body?.InertiaTensor ?? _inertiaTensor ?? Vector3.One * _mass / 6f;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
            {
                Log.Warning($"Rigidbody '{Name}': inertia tensor must be positive, not {value}");
                return;
            }
            _inertiaTensor = value;
            if (Body != null) Body.InertiaTensor = value;
        }
    }

    /// <summary>Goes back to computing the inertia tensor from the colliders.</summary>
    public void ResetInertiaTensor()
    {
        _inertiaTensor = null;
        Body?.ResetInertiaTensor();
    }

    /// <summary>The centre of mass in the object's local axes (default: its origin).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            if (Body != null) Body.CenterOfMass = value;
        }
    }

    public Vector3 WorldCenterOfMass => Current?.WorldCenterOfMass ?? Transform.TransformPoint(_centerOfMass);

    /// <summary>Velocity in world axes, metres per second (setting it does not move a kinematic body).</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body is { Kind: BodyKind.Dynamic }) Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in world axes, radians per second (setting it does not turn a kinematic body).</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { Kind: BodyKind.Dynamic }) Body.AngularVelocity = value;
        }
    }

    /// <summary>Velocity in the object's own axes.</summary>
    public Vector3 LocalVelocity
    {
        get => Vector3.Transform(Velocity, Quaternion.Inverse(Rotation));
        set => Velocity = Vector3.Transform(value, Rotation);
    }

    /// <summary>Angular velocity in the object's own axes.</summary>
    public Vector3 LocalAngularVelocity
    {
        get => Vector3.Transform(AngularVelocity, Quaternion.Inverse(Rotation));
        set => AngularVelocity = Vector3.Transform(value, Rotation);
    }

    /// <summary>The body's position (the transform's after the last physics step); setting it teleports.</summary>
    public Vector3 Position
    {
        get => Current?.Position ?? Transform.Position;
        set => Place(value, Rotation);
    }

    public Quaternion Rotation
    {
        get => Current?.Rotation ?? Transform.Rotation;
        set => Place(Position, value);
    }

    public bool IsSleeping() => Body?.IsSleeping ?? false;

    public void Sleep() => Body?.Sleep();

    public void WakeUp() => Body?.WakeUp();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Body?.AddForce(force, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => Current?.AddRelativeForce(force, mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Body?.AddTorque(torque, mode);

    /// <summary>Adds a torque in the object's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Current?.AddRelativeTorque(torque, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        Current?.AddForceAtPosition(force, position, mode);

    /// <summary>Moves a kinematic body there during the next physics step, pushing what it meets; other bodies
    /// are placed there at once.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Current is { Kind: BodyKind.Kinematic } body)
            body.MovePosition(position);
        else
            Position = position;
    }

    /// <summary>Turns a kinematic body there during the next physics step (others are turned at once).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Current is { Kind: BodyKind.Kinematic } body)
            body.MoveRotation(rotation);
        else
            Rotation = rotation;
    }

    /// <summary>Velocity of the body's point at a world position.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Current?.GetPointVelocity(worldPoint) ?? _velocity;

    /// <summary>The body with its pose brought up to date (an idle kinematic one is not copied in each frame).</summary>
    private PhysicsBody? Current
    {
        get
        {
            PhysicsSystem.CatchUp(this);
            return Body;
        }
    }

    protected override void OnEnable() => PhysicsSystem.Current.AddBody(this);

    protected override void OnDisable() => PhysicsSystem.Current.RemoveBody(this);

    internal void CreateBody(PhysicsWorld world)
    {
        var t = Transform;
        var body = world.CreateBody(_isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, t.Position, t.Rotation);
        body.Owner = this;
        body.Mass = _mass;
        body.Drag = _drag;
        body.AngularDrag = _angularDrag;
        body.MaxAngularVelocity = _maxAngularVelocity;
        body.UseGravity = _useGravity;
        body.Constraints = _constraints;
        body.CenterOfMass = _centerOfMass;
        if (_inertiaTensor is { } inertia)
            body.InertiaTensor = inertia;
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
        Body = body;
        MarkWritten(t.Position, t.Rotation);
    }

    /// <summary>Keeps the last velocities, so that a body made again (re-enabled) carries on.</summary>
    internal void ForgetBody()
    {
        if (Body == null)
            return;
        _velocity = Body.Velocity;
        _angularVelocity = Body.AngularVelocity;
        Body = null;
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        var t = Transform;
        t.SetPositionAndRotation(position, rotation);
        if (Body == null)
            return;
        Body.SetPose(t.Position, t.Rotation);
        MarkWritten(t.Position, t.Rotation);
    }

    internal void MarkWritten(Vector3 position, Quaternion rotation)
    {
        WrittenPosition = position;
        WrittenRotation = rotation;
    }
}
