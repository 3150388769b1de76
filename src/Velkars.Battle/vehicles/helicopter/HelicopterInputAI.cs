using System.Collections;
using System.Numerics;
using Velkars.Bots.Pathfinding;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles;

/// <summary>
/// The input of a helicopter that a bot flies. It keeps a hidden steering target, asks the scene's grid search for
/// a path to each goal it is given (<see cref="Goto"/>), slides the target along the path a fixed distance ahead
/// of the helicopter, and turns the offset to the target into forward and sideways commands (proportional on the
/// offset, derivative on the own velocity, nothing inside a dead zone per axis). The heading looks at the
/// look-at target when one is set, else at the steering target; the altitude is the steering target's height.
/// Without a grid the steering target stays where it is (placed ahead of the helicopter at start): it hovers.
/// </summary>
public class HelicopterInputAI : HelicopterInput
{
    [NonSerialized] public Vector3 _targetPosition;
    [NonSerialized] public List<Node>? _path;
    [NonSerialized] public Vector3 _dir;
    [NonSerialized] public Transform? Target;
    public float proportional = 1f;
    public float diff = 1f;
    /// <summary>Per-axis dead zone in world units, on the same scale as the flight model's speeds and the other bots.</summary>
    public float reachDistance = 15f;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public PathInterpolator _pathInterpolator = new();
    [NonSerialized] public IMovementPlane movementPlane = GraphTransform.identityTransform;
    /// <summary>Look-ahead radius along the path, world units.</summary>
    public float TargetPointOffset = 90f;
    public bool _debugByMouseClicks;
    [NonSerialized] public Transform? _lookAtTarget;
    /// <summary>Paths requested by <see cref="Goto"/> (requests made without a free cell at either end are not counted).</summary>
    [NonSerialized] public int PathRequests;

    public Vector3 TargetPosition => _targetPosition;

    public override IEnumerator StartHook()
    {
        if (Target == null)
            CreateTarget();
        rb = _rigidbody = GetComponent<Rigidbody>();
        // The pilot's altitude control is not the bot's: its altitude is the steering target's height.
        yield break;
    }

    /// <summary>Places the steering target ahead of the helicopter (also used before start by tests and spawners).</summary>
    public void CreateTarget()
    {
        var go = new GameObject(GameObject.Name + " steering target");
        go.Transform.Position = Transform.Position + Transform.Forward * 10f;
        Target = go.Transform;
    }

    protected override void OnDestroy()
    {
        if (Target != null && IsValid(Target.GameObject))
            Destroy(Target.GameObject);
        Target = null;
    }

    private bool HasTarget => Target != null && IsValid(Target.GameObject);

    /// <summary>Sets a new goal and asks for a path to it from the cells nearest the helicopter and the goal.</summary>
    public void Goto(Vector3 position)
    {
        _targetPosition = position;
        var grid = GridBase.GetInstance();
        var master = PathfindMaster.GetInstance();
        if (grid == null || master == null)
            return;
        var start = grid.FindClosestWalkable(Transform.Position);
        var goal = grid.FindClosestWalkable(position);
        if (start == null || goal == null)
            return;
        if (grid.startGo != null)
            grid.startGo.Transform.Position = start.worldPosition;
        if (grid.endGo != null)
            grid.endGo.Transform.Position = goal.worldPosition;
        PathRequests++;
        master.RequestPathfind(start, goal, FollowPath);
    }

    /// <summary>The path search's answer, on the main thread.</summary>
    public void FollowPath(List<Node> path, TimeSpan duration)
    {
        if (!HasTarget)
            return;
        _path = path;
        if (path.Count == 1)
        {
            Target!.Position = path[0].worldPosition;
            _pathInterpolator.SetPath(null);
        }
        else if (path.Count == 0)
            _pathInterpolator.SetPath(null);
        else
            _pathInterpolator.SetPath(path.Select(n => n.worldPosition).ToList());
    }

    public void LookAt(Transform? target) => _lookAtTarget = target;

    public void FreeLook() => _lookAtTarget = null;

    protected override void Update()
    {
        base.Update();
        if (_debugByMouseClicks && EngineInput.GetMouseButtonDown(0) && Camera.Main is { } camera &&
            Physics.Raycast(camera.Transform.Position, camera.Transform.Forward, out var hit))
            Goto(hit.Point);
        Steer();
    }

    /// <summary>One frame's steering: commands from the target's offset, then the target slides along the path.</summary>
    public void Steer()
    {
        if (!HasTarget)
            return;
        var offset = Transform.InverseTransformDirection(Target!.Position - Transform.Position);
        var velocity = Transform.InverseTransformDirection(rb != null ? rb.Velocity : Vector3.Zero);
        _dir.Z = MathF.Abs(offset.Z) < reachDistance ? 0f : offset.Z * proportional - velocity.Z * diff;
        _dir.X = MathF.Abs(offset.X) < reachDistance ? 0f : offset.X * proportional - velocity.X * diff;
        if (_pathInterpolator.valid)
        {
            var p = Transform.Position;
            _pathInterpolator.MoveToLocallyClosestPoint(p, true, false);
            _pathInterpolator.MoveToCircleIntersection2D(p, TargetPointOffset, movementPlane, Vector2.Zero);
            Target.Position = _pathInterpolator.position;
        }
    }

    public override float Forward => Math.Clamp(_dir.Z, -1f, 1f);
    public override float Sideways => Math.Clamp(_dir.X, -1f, 1f);

    public override float Altitude => HasTarget ? Target!.Position.Y : -1f;

    public override float DesiredVerticalRotationAngle
    {
        get
        {
            Vector3? at = _lookAtTarget != null && IsValid(_lookAtTarget.GameObject) ? _lookAtTarget.Position
                : HasTarget ? Target!.Position : null;
            if (at == null)
                return Transform.EulerAngles.Y;
            var d = at.Value - Transform.Position;
            if (d.X * d.X + d.Z * d.Z < 1e-8f)
                return Transform.EulerAngles.Y;
            float heading = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
            return heading < 0 ? heading + 360f : heading;
        }
    }
}
