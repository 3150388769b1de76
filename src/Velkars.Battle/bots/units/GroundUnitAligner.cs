using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;

namespace Velkars.Bots;

/// <summary>Keeps a ground unit's body on the slope below it, turning it towards the next corner of its agent's path.</summary>
public class GroundUnitAligner : Behaviour
{
    /// <summary>Length of the ray down to the ground (5 m).</summary>
    public static readonly float GroundRay = Content.WorldScale.Of(5f);
    /// <summary>Horizontal distance to the next corner within which the rotation is left alone (1 m).</summary>
    public static readonly float StillRadius = Content.WorldScale.Of(1f);
    [NonSerialized] public NavMeshAgent? agent;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent != null)
            agent.UpdateRotation = false;
    }

    protected override void Update()
    {
        if (agent == null)
            return;
        var t = Transform;
        Vector3 n = Physics.Raycast(t.Position, -Vec3.Up, out RaycastHit hit, GroundRay) ? hit.Normal : Vec3.Up;
        Vector3 d = agent.SteeringTarget - t.Position;
        d.Y = 0;
        if (d.Length() <= StillRadius)
            return;
        Vector3 along = d - n * Vector3.Dot(d, n);
        if (along.LengthSquared() < 1e-8f)
            return;
        var goal = Quat.LookRotation(along, n);
        t.Rotation = Quat.Slerp(t.Rotation, goal, Time.DeltaTime);
    }
}
