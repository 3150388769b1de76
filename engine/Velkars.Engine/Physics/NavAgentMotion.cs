using System.Numerics;

namespace Velkars.Engine.Physics;

/// <summary>
/// The motion of a navigation agent on a <see cref="NavGrid"/>, as plain data: it follows the corners of its
/// path at up to <see cref="Speed"/>, speeding up and braking with <see cref="Acceleration"/>, and stops within
/// <see cref="StoppingDistance"/> of the destination. The agent component wraps one of these.
/// </summary>
public sealed class NavAgentMotion
{
    private const float ArriveEpsilon = 0.01f;
    private readonly List<Vector3> _corners = new();
    private int _next;

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Velocity { get; private set; }

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed in degrees per second (when rotation is updated).</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    public bool IsStopped { get; set; }

    public bool HasPath => _corners.Count > 0;

    /// <summary>The destination of the current path (the agent's position without one).</summary>
    public Vector3 Destination => _corners.Count > 0 ? _corners[^1] : Position;

    /// <summary>The corner the agent is heading for (its position without a path).</summary>
    public Vector3 SteeringTarget => _next < _corners.Count ? _corners[_next] : Destination;

    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_corners.Count == 0)
                return 0f;
            float total = 0f;
            var at = Position;
            for (int i = _next; i < _corners.Count; i++)
            {
                total += Flat(_corners[i] - at).Length();
                at = _corners[i];
            }
            return total;
        }
    }

    /// <summary>Plans a path to <paramref name="destination"/>; false (and no path) when none exists.</summary>
    public bool SetDestination(NavGrid grid, Vector3 destination)
    {
        if (!grid.FindPath(Position, destination, _corners))
        {
            ResetPath();
            return false;
        }
        _next = _corners.Count > 1 ? 1 : 0;
        return true;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Advances the agent by <paramref name="dt"/> seconds.</summary>
    public void Step(NavGrid grid, float dt)
    {
        if (!(dt > 0f))
            return;
        if (_corners.Count == 0 || IsStopped)
        {
            Velocity = MoveTowards(Velocity, Vector3.Zero, Acceleration * dt);
            Position = Ground(grid, Position + Velocity * dt);
            return;
        }
        float remaining = RemainingDistance;
        if (remaining <= MathF.Max(StoppingDistance, ArriveEpsilon))
        {
            Velocity = Vector3.Zero;
            return;
        }
        var target = SteeringTarget;
        var toTarget = Flat(target - Position);
        float maxSpeed = Speed;
        if (AutoBraking)
            maxSpeed = MathF.Min(maxSpeed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
        var desired = toTarget.LengthSquared() > 1e-12f ? Vector3.Normalize(toTarget) * maxSpeed : Vector3.Zero;
        Velocity = MoveTowards(Velocity, desired, Acceleration * dt);
        var move = Velocity * dt;
        float toCorner = toTarget.Length();
        if (move.Length() >= toCorner)
        {
            // Reach the corner this step and turn towards the next one.
            Position = Ground(grid, new Vector3(target.X, Position.Y, target.Z));
            if (_next < _corners.Count - 1)
                _next++;
        }
        else
        {
            Position = Ground(grid, Position + move);
        }
        if (RemainingDistance <= MathF.Max(StoppingDistance, ArriveEpsilon))
            Velocity = Vector3.Zero;
        if (UpdateRotation && Flat(Velocity).LengthSquared() > 1e-8f)
        {
            var dir = Vector3.Normalize(Flat(Velocity));
            // Yaw about +Y that turns +Z onto the direction (left-handed: +X is a quarter turn clockwise).
            var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Rotation, goal)), 0f, 1f)) * 180f / MathF.PI;
            float t = angle <= 1e-4f ? 1f : MathF.Min(1f, AngularSpeed * dt / angle);
            Rotation = Quaternion.Slerp(Rotation, goal, t);
        }
    }

    /// <summary>The navigation ray from the agent: true and the stop point when the line leaves the walkable area.</summary>
    public bool Raycast(NavGrid grid, Vector3 target, out Vector3 stop) => grid.Raycast(Position, target, out stop);

    private static Vector3 Ground(NavGrid grid, Vector3 p) => new(p.X, grid.HeightAt(p), p.Z);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        float length = delta.Length();
        return length <= maxDelta || length == 0f ? target : current + delta / length * maxDelta;
    }
}
