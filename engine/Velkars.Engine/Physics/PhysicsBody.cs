using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velkars.Engine.Physics;

/// <summary>
/// One body of a <see cref="PhysicsWorld"/>: static, kinematic or dynamic, carrying colliders. Its pose is that
/// of its owner's origin; the simulated centre of mass sits at <see cref="CenterOfMass"/> in the body's frame.
/// Forces are applied once per step before the simulation runs, so their effect is exact: a continuous force F
/// on mass m changes the velocity by F/m·Δt; drag multiplies the velocity by max(0, 1 − drag·Δt) each step.
/// </summary>
public sealed class PhysicsBody
{
    internal readonly RigidBody Rb;
    internal readonly List<PhysicsCollider> Colliders = new();
    private BodyKind _kind;
    private float _mass = 1f;
    private Vector3? _inertia;
    private Vector3 _centerOfMass;
    private RigidbodyConstraints _constraints;
    private bool _useGravity = true;
    private Vector3 _acceleration, _angularAcceleration;
    private Vector3? _movePosition;
    /// <summary>Listed in the world's poses whose shapes' bounds wait for the next step or query.</summary>
    internal bool PoseQueued;
    private Quaternion? _moveRotation;

    /// <summary>A kinematic body carrying no collider and with no move asked of it: it meets nothing, so its pose need not follow its owner each frame.</summary>
    private JVector _poseVelocity;

    /// <summary>The velocity the broad phase's margins follow: the last written move's for a kinematic body, else the body's.</summary>
    internal JVector MarginVelocity => _kind == BodyKind.Kinematic ? _poseVelocity + Rb.Velocity : Rb.Velocity;

    internal bool Idle => _kind == BodyKind.Kinematic && Colliders.Count == 0 && _movePosition == null && _moveRotation == null;

    internal PhysicsBody(PhysicsWorld world, int id, BodyKind kind, Vector3 position, Quaternion rotation)
    {
        World = world;
        Id = id;
        Rb = world.Jitter.CreateRigidBody();
        Rb.Tag = this;
        Rb.Damping = (0f, 0f);
        Rb.Friction = 0.6f;
        Rb.Restitution = 0f;
        _kind = kind;
        Rb.MotionType = ToMotion(kind);
        Rb.AffectedByGravity = _useGravity;
        Rb.Orientation = JitterMath.Safe(rotation).ToJ();
        Rb.Position = position.ToJ();
    }

    public PhysicsWorld World { get; }

    /// <summary>Creation order within the world; contact events and query results are ordered by it.</summary>
    public int Id { get; }

    /// <summary>The object that owns this body (the rigid body component), if any.</summary>
    public object? Owner { get; set; }

    public bool IsRemoved { get; internal set; }

    public IReadOnlyList<PhysicsCollider> AttachedColliders => Colliders;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value)
                return;
            // Only an awake kinematic body leaves its bounds to the next step: settle them before it stops being one.
            if (PoseQueued)
                World.SettlePoses();
            bool wasStatic = _kind == BodyKind.Static;
            _kind = value;
            World.SolidsChanged();
            Rb.MotionType = ToMotion(value);
            _acceleration = _angularAcceleration = Vector3.Zero;
            RefreshMass();
            if (wasStatic || value == BodyKind.Dynamic)
                Rb.SetActivationState(true);
        }
    }

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            RefreshMass();
        }
    }

    /// <summary>
    /// The principal moments of inertia in the body's frame. Computed from the colliders for the current mass
    /// until set; setting it fixes it (<see cref="ResetInertiaTensor"/> goes back to computing).
    /// </summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (_inertia is { } fixedInertia)
                return fixedInertia;
            var inv = Rb.InverseInertia;
            return new Vector3(Inverse(inv.M11), Inverse(inv.M22), Inverse(inv.M33));
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !JitterMath.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "inertia must be positive");
            _inertia = value;
            RefreshMass();
        }
    }

    public void ResetInertiaTensor()
    {
        _inertia = null;
        RefreshMass();
    }

    /// <summary>The centre of mass in the body's frame (default: the body's origin).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value)
                return;
            var position = Position;
            _centerOfMass = value;
            Rb.Position = (position + Vector3.Transform(value, Rotation)).ToJ();
            foreach (var collider in Colliders)
                collider.Rebuild();
            RefreshMass();
        }
    }

    public Vector3 WorldCenterOfMass => Rb.Position.ToV();

    /// <summary>Linear drag: each step multiplies the velocity by max(0, 1 − drag·Δt).</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag, as <see cref="Drag"/> for the angular velocity.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>The angular speed a dynamic body is limited to, in radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Rb.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            var axes = MotionAxes.All;
            if ((value & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((value & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((value & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((value & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((value & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((value & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            Rb.AllowedMotion = axes;
        }
    }

    /// <summary>The body's origin in world space.</summary>
    public Vector3 Position
    {
        get => Rb.Position.ToV() - Vector3.Transform(_centerOfMass, Rotation);
        set
        {
            if (!JitterMath.IsFinite(value))
                return;
            var target = value + Vector3.Transform(_centerOfMass, Rotation);
            if (Rb.Position.ToV() == target)
                return;
            Rb.Position = target.ToJ();
            if (_kind == BodyKind.Static)
                World.StaticMoved(this);
        }
    }

    public Quaternion Rotation
    {
        get => Rb.Orientation.ToQ();
        set
        {
            var position = Position;
            var q = JitterMath.Safe(value);
            if (Rb.Orientation.ToQ() == q)
                return;
            Rb.Orientation = q.ToJ();
            if (_kind == BodyKind.Static)
                World.StaticMoved(this);
            if (_centerOfMass != Vector3.Zero)
                Position = position;
        }
    }

    /// <summary>Moves the body's origin and rotation at once (a teleport: no velocity is implied).</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        var q = JitterMath.Safe(rotation);
        if (_kind == BodyKind.Kinematic && Rb.IsActive && !IsRemoved && JitterMath.IsFinite(position))
        {
            // An awake kinematic body's new pose goes straight into its data: the step that follows brings its
            // shapes' bounds up to date with every other awake body's (and re-sorts them only when they left their
            // margin), and a query before that step does so first. Setting the pose through the library would
            // re-sort each shape at once, which for the planes of a battle cost more than their whole step.
            var moved = (position + Vector3.Transform(_centerOfMass, q)).ToJ();
            var turned = q.ToJ();
            if (Rb.Data.Position == moved && Rb.Data.Orientation == turned)
                return;
            Rb.Data.Orientation = turned;
            _poseVelocity = (moved - Rb.Data.Position) * (1f / PhysicsWorld.DefaultStep);
            Rb.Data.Position = moved;
            Rb.SetActivationState(true); // keeps it awake, as a move does
            World.PoseMoved(this);
            return;
        }
        if (_kind == BodyKind.Static)
            World.StaticMoved(this);
        if (!JitterMath.IsFinite(position) || Rb.Orientation.ToQ() == q)
        {
            Rotation = rotation;
            Position = position;
            return;
        }
        var target = position + Vector3.Transform(_centerOfMass, q);
        if (Rb.Position.ToV() == target)
        {
            Rb.Orientation = q.ToJ();
            return;
        }
        // Both change: the orientation goes into the body's data and the position setter then updates the
        // collision bounds (and the contacts) once for the two.
        Rb.Data.Orientation = q.ToJ();
        Rb.Position = target.ToJ();
    }

    /// <summary>Velocity of the centre of mass in world space (zero for static bodies).</summary>
    public Vector3 Velocity
    {
        get => Rb.Velocity.ToV();
        set
        {
            if (_kind != BodyKind.Static && JitterMath.IsFinite(value))
                Rb.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Rb.AngularVelocity.ToV();
        set
        {
            if (_kind != BodyKind.Static && JitterMath.IsFinite(value))
                Rb.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Velocity of the body's material point at <paramref name="worldPoint"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public bool IsSleeping => !Rb.IsActive;

    public void Sleep()
    {
        if (PoseQueued)
            World.SettlePoses();
        if (_kind != BodyKind.Static)
            Rb.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (_kind != BodyKind.Static)
            Rb.SetActivationState(true);
    }

    /// <summary>Adds a force (or impulse, acceleration, velocity change) through the centre of mass, in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kind != BodyKind.Dynamic || !JitterMath.IsFinite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / _mass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: Rb.Velocity = (Velocity + force / _mass).ToJ(); break;
            case ForceMode.VelocityChange: Rb.Velocity = (Velocity + force).ToJ(); break;
        }
        Rb.SetActivationState(true);
    }

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque in world axes: with <see cref="ForceMode.Force"/> and <see cref="ForceMode.Impulse"/>
    /// it acts through the inertia tensor; the acceleration and velocity-change modes ignore it.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_kind != BodyKind.Dynamic || !JitterMath.IsFinite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force: _angularAcceleration += ApplyInverseInertia(torque); break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: Rb.AngularVelocity = (AngularVelocity + ApplyInverseInertia(torque)).ToJ(); break;
            case ForceMode.VelocityChange: Rb.AngularVelocity = (AngularVelocity + torque).ToJ(); break;
        }
        Rb.SetActivationState(true);
    }

    /// <summary>Adds a torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the force through the centre of mass plus its torque.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, pushing what it meets;
    /// other bodies are placed there at once.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position))
            return;
        if (_kind == BodyKind.Kinematic)
            _movePosition = position;
        else
            Position = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_kind == BodyKind.Kinematic)
            _moveRotation = JitterMath.Safe(rotation);
        else
            Rotation = rotation;
    }

    /// <summary>Velocity at the start of the last step (what contact events report).</summary>
    internal Vector3 StepStartVelocity { get; private set; }

    internal void PreStep(float dt)
    {
        // A static body found awake (when made, moved or given shapes) is put to rest for this step: the library
        // would otherwise keep it active for seconds, updating the bounds of every one of its shapes each step (a
        // level's ground and buildings are tens of thousands of triangles: 2 ms a step) though it never moves.
        // Moving it still moves its bounds; dynamic bodies still land on it.
        if (_kind == BodyKind.Static)
        {
            if (Rb.IsActive)
                Rb.SetActivationState(false);
        }
        else if (_kind == BodyKind.Dynamic)
        {
            // Drag is the library's per-step damping: it multiplies the velocities by (1 − factor) each step
            // without waking a resting body.
            var damping = (Math.Clamp(Drag * dt, 0f, 1f), Math.Clamp(AngularDrag * dt, 0f, 1f));
            if (Rb.Damping != damping)
                Rb.Damping = damping;
            if (_acceleration != Vector3.Zero)
                Rb.Velocity = (Velocity + _acceleration * dt).ToJ();
            var w = AngularVelocity;
            if (_angularAcceleration != Vector3.Zero)
                w += _angularAcceleration * dt;
            float speed = w.Length();
            if (speed > MaxAngularVelocity && speed > 0f)
                w *= MaxAngularVelocity / speed;
            if (w != AngularVelocity)
                Rb.AngularVelocity = w.ToJ();
            _acceleration = _angularAcceleration = Vector3.Zero;
        }
        else if (_kind == BodyKind.Kinematic && dt > 0f)
        {
            if (_movePosition is { } target)
                Rb.Velocity = ((target - Position) / dt).ToJ();
            if (_moveRotation is { } targetRotation)
                Rb.AngularVelocity = (AngularStep(Rotation, targetRotation) / dt).ToJ();
        }
        StepStartVelocity = Velocity;
    }

    internal void PostStep()
    {
        if (_kind != BodyKind.Kinematic)
            return;
        if (_moveRotation is { } targetRotation)
        {
            Rotation = targetRotation;
            Rb.AngularVelocity = JVector.Zero;
        }
        if (_movePosition is { } target)
        {
            Position = target;
            Rb.Velocity = JVector.Zero;
        }
        _movePosition = null;
        _moveRotation = null;
    }

    /// <summary>Recomputes mass and inertia after a change of mass, inertia, kind or colliders.</summary>
    internal void RefreshMass()
    {
        if (_kind == BodyKind.Static)
            return;
        try
        {
            if (_inertia is { } i)
            {
                var tensor = new JSymmetricMatrix(i.X, 0f, 0f, i.Y, 0f, i.Z);
                Rb.SetMassInertia(tensor, _mass, false);
            }
            else
            {
                Rb.SetMassInertia(_mass);
            }
        }
        catch (ArgumentException)
        {
            // Shapes without a usable inertia (flat meshes): fall back to a unit tensor scaled by the mass.
            var tensor = new JSymmetricMatrix(_mass, 0f, 0f, _mass, 0f, _mass);
            Rb.SetMassInertia(tensor, _mass, false);
        }
    }

    private Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        var q = Rotation;
        var local = Vector3.Transform(worldTorque, Quaternion.Inverse(q)).ToJ();
        var inv = Rb.InverseInertia;
        var result = JVector.Transform(local, inv);
        return Vector3.Transform(result.ToV(), q);
    }

    /// <summary>The rotation vector (axis × angle) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var delta = to * Quaternion.Inverse(from);
        if (delta.W < 0f)
            delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * angle;
    }

    private static float Inverse(float x) => x > 0f ? 1f / x : 0f;

    private static MotionType ToMotion(BodyKind kind) => kind switch
    {
        BodyKind.Dynamic => MotionType.Dynamic,
        BodyKind.Kinematic => MotionType.Kinematic,
        _ => MotionType.Static,
    };
}
