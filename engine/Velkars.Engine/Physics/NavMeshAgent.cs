using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Physics;

/// <summary>Where a navigation ray stopped.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, bool Hit);

/// <summary>
/// Drives its object over the walkable grid (<see cref="Grid"/>, by default <see cref="NavGrid.Active"/>) each
/// frame: it follows the corners of its path towards the destination, at ground height. While it is disabled
/// it does not move and has no path.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [NonSerialized] private NavAgentMotion _motion = new();
    private float _speed = 3.5f, _acceleration = 8f, _angularSpeed = 120f, _stoppingDistance;
    private bool _autoBraking = true, _updateRotation = true, _updatePosition = true;
    [NonSerialized] private NavGrid? _grid;

    /// <summary>The grid this agent walks on (default: <see cref="NavGrid.Active"/>).</summary>
    public NavGrid? Grid
    {
        get => _grid ?? NavGrid.Active;
        set => _grid = value;
    }

    public float Speed { get => _speed; set { _speed = value; _motion.Speed = value; } }
    public float Acceleration { get => _acceleration; set { _acceleration = value; _motion.Acceleration = value; } }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set { _angularSpeed = value; _motion.AngularSpeed = value; } }

    public float StoppingDistance { get => _stoppingDistance; set { _stoppingDistance = value; _motion.StoppingDistance = value; } }
    public bool AutoBraking { get => _autoBraking; set { _autoBraking = value; _motion.AutoBraking = value; } }

    /// <summary>Whether the agent turns its object to face where it goes (switch off to turn it yourself).</summary>
    public bool UpdateRotation { get => _updateRotation; set { _updateRotation = value; _motion.UpdateRotation = value; } }

    /// <summary>Whether the agent moves its object (off: it only plans and simulates).</summary>
    public bool UpdatePosition { get => _updatePosition; set => _updatePosition = value; }

    public bool IsStopped { get => _motion.IsStopped; set => _motion.IsStopped = value; }

    public Vector3 Velocity => _motion.Velocity;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance => _motion.RemainingDistance;

    /// <summary>The next corner of the path (the agent's own position without a path).</summary>
    public Vector3 SteeringTarget => _motion.SteeringTarget;

    public Vector3 Destination => _motion.Destination;

    public bool HasPath => _motion.HasPath;

    /// <summary>Paths are planned at once, so never pending.</summary>
    public bool PathPending => false;

    public Vector3 NextPosition => _motion.Position;

    /// <summary>Plans a path to <paramref name="target"/>; false (and no path) when it cannot be reached or the agent is off.</summary>
    public bool SetDestination(Vector3 target)
    {
        var grid = Grid;
        if (!IsActiveAndEnabled || grid == null)
        {
            if (grid == null)
                Log.Warning($"NavMeshAgent '{Name}': no navigation grid");
            return false;
        }
        Prepare();
        return _motion.SetDestination(grid, target);
    }

    public void ResetPath() => _motion.ResetPath();

    /// <summary>Puts the agent at a point without moving along the way; the path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        _motion.ResetPath();
        _motion.Position = position;
        Transform.Position = position;
        return Grid?.IsWalkable(position) ?? false;
    }

    /// <summary>Traces a straight line over the grid from the agent towards <paramref name="target"/> without
    /// moving it: true when the line leaves the walkable area, with the point where it stopped.</summary>
    public bool Raycast(Vector3 target, out NavMeshHit hit)
    {
        var grid = Grid;
        var from = Transform.Position;
        if (grid == null)
        {
            hit = new NavMeshHit(from, 0f, true);
            return true;
        }
        bool blocked = grid.Raycast(from, target, out var stop);
        var flat = new Vector2(stop.X - from.X, stop.Z - from.Z);
        hit = new NavMeshHit(stop, flat.Length(), blocked);
        return blocked;
    }

    protected override void OnDisable() => _motion.ResetPath();

    protected override void Update()
    {
        var grid = Grid;
        if (grid == null)
            return;
        Prepare();
        _motion.Step(grid, Time.DeltaTime);
        if (!_updatePosition)
            return;
        var t = Transform;
        if (_updateRotation)
            t.SetPositionAndRotation(_motion.Position, _motion.Rotation);
        else
            t.Position = _motion.Position;
    }

    /// <summary>The motion starts from where the object is now (it may have been moved by other code).</summary>
    private void Prepare()
    {
        var t = Transform;
        _motion.Speed = _speed;
        _motion.Acceleration = _acceleration;
        _motion.AngularSpeed = _angularSpeed;
        _motion.StoppingDistance = _stoppingDistance;
        _motion.AutoBraking = _autoBraking;
        _motion.UpdateRotation = _updateRotation;
        if (_updatePosition)
        {
            _motion.Position = t.Position;
            _motion.Rotation = t.Rotation;
        }
    }
}
