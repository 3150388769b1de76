using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

// The orders that put assignments in the queue, and the two point generators they use.
public partial class AritifitialInteligence
{
    /// <summary>Tries of <see cref="RandomNavmeshLocation"/>.</summary>
    public const int NavmeshLocationTries = 15;

    public void Order_MoveToPoint(Vector3 point, bool force) => QueueMove(point, force);

    /// <summary>Queues a move to a fresh random patrol point.</summary>
    public virtual void Order_MoveToRandomRange(bool force) => QueueMove(GeneratePatrolPointAroundSceneSizes(), force);

    private void QueueMove(Vector3 point, bool force)
    {
        if (force)
            ClearAssigmentsList();
        var move = new AritifitialInteligenceAssigmentMove(this) { _destiny = point };
        Queue(move, force);
    }

    /// <summary>Queues an attack on <paramref name="target"/>, unless an attack in the queue already aims at the same object.</summary>
    public void Order_AttackTarget(VehicelTargetibles? target, bool force)
    {
        if (target == null || target.target == null)
            return;
        if (force)
            ClearAssigmentsList();
        if (HaveAssigmentsWithThisTarget(target))
            return;
        Queue(new AritifitialInteligenceAssigmentAttackTarget(this) { _target = target }, force);
    }

    /// <summary>Replaces the queue by a 3-second break-away, unless one is queued already.</summary>
    public void Order_Avoid()
    {
        if (_assigmentsList.Any(a => a?.GetType() == typeof(AritifitialInteligenceAssigmentAvoid)))
            return;
        ClearAssigmentsList();
        var avoid = new AritifitialInteligenceAssigmentAvoid(this);
        avoid.Initialize();
        _assigmentsList.Add(avoid);
        ProcessCurrentAssigments();
    }

    private void Queue(AritifitialInteligenceAssigment assigment, bool force)
    {
        assigment.UpdateAssigment();
        assigment.Initialize();
        _assigmentsList.Add(assigment);
        if (force)
            ProcessCurrentAssigments();
    }

    /// <summary>Whether an attack in the queue aims at the object <paramref name="target"/> aims at.</summary>
    public bool HaveAssigmentsWithThisTarget(VehicelTargetibles? target)
    {
        if (target == null)
            return false;
        foreach (var a in _assigmentsList)
        {
            if (a?.GetType() == typeof(AritifitialInteligenceAssigmentAttackTarget)
                && ((AritifitialInteligenceAssigmentAttackTarget)a)._target?.target is { } aimed
                && EngineObject.IsValid(aimed) && ReferenceEquals(aimed, target.target))
                return true;
        }
        return false;
    }

    /// <summary>Metres above the ground or sea beneath it that an air bot's patrol point keeps at least.</summary>
    public const float PatrolClearance = 80f;
    /// <summary>Height from which the ground beneath a patrol point is looked for.</summary>
    public const float GroundProbeHeight = 10000f;

    /// <summary>
    /// A random point of the scene's box centred on the world origin, scaled by the patrol scale; air bots fly
    /// it at the scene's height correction, and never lower than <see cref="PatrolClearance"/> above the ground
    /// or sea beneath it. The origin without scene settings.
    /// </summary>
    public virtual Vector3 GeneratePatrolPointAroundSceneSizes()
    {
        Vector3 size = _scene != null ? _scene.GetSceneSizes() : Vector3.Zero;
        float x = EngineRandom.Range(-size.X / 2f, size.X / 2f);
        float y = EngineRandom.Range(-size.Y / 2f, size.Y / 2f);
        float z = EngineRandom.Range(-size.Z / 2f, size.Z / 2f);
        float k = _movementPatrolSceneSizeScale;
        bool air = _type == AritifitialInteligenceType.AIR && _scene != null;
        float h = air ? _scene!.GetSceneHeightError() : 0f;
        var point = new Vector3(k * x, k * y + h, k * z);
        if (air && GroundBeneath(point) is { } ground)
            point.Y = MathF.Max(point.Y, ground + PatrolClearance);
        return point;
    }

    /// <summary>The height of the first collider straight below <paramref name="point"/> (vehicles aside), or none.</summary>
    private static float? GroundBeneath(Vector3 point)
    {
        int vehicles = LayerMask.NameToLayer(Vehicles.VehShip.PlayerTag);
        int mask = vehicles >= 0 ? Physics.DefaultRaycastLayers & ~(1 << vehicles) : Physics.DefaultRaycastLayers;
        var from = point with { Y = GroundProbeHeight };
        return Physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, GroundProbeHeight * 2f, mask, QueryTriggerInteraction.Ignore)
            ? hit.Point.Y : null;
    }

    /// <summary>
    /// Where the straight line from the bot towards a random nearby point (at the bot's height) leaves the walkable
    /// area, from at most 15 tries; none when every line stays inside or the bot has no navigation agent.
    /// </summary>
    public Vector3? RandomNavmeshLocation(float radius)
    {
        var agent = NavMesh;
        if (agent == null)
            return null;
        for (int i = 0; i < NavmeshLocationTries; i++)
        {
            Vector3 candidate = Transform.Position + EngineRandom.InsideUnitSphere * radius;
            candidate.Y = Transform.Position.Y;
            if (agent.Raycast(candidate, out NavMeshHit hit) && hit.Hit)
                return hit.Position;
        }
        return null;
    }
}
