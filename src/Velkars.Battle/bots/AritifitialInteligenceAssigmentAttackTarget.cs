/*
 * Measures the distance to one target at each update and ends the attack when that target is gone
 * or the time-out fires.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Weapons.Targeting;

namespace Velkars.Bots;

/// <summary>Attack a target; done when the target is gone (owner told) or after the time-out (owner not told).</summary>
public class AritifitialInteligenceAssigmentAttackTarget : AritifitialInteligenceAssigment
{
    public VehicelTargetibles? _target;
    public float _distanceToTarget;

    public AritifitialInteligenceAssigmentAttackTarget(AritifitialInteligence owner) : base(owner) { }

    public override void OnTimeExpired() => _isCompleted = true;

    public override void UpdateAssigment()
    {
        // Comes first: an expiry here already sets the completed flag, so the owner is not told
        // even if the target is gone too.
        UpdateTimeStamp();
        if (_target == null || !EngineObject.IsValid(_target.target))
        {
            CompleteAndNotify();
            return;
        }
        _distanceToTarget = Vector3.Distance(_aritifitialInteligence.Transform.Position, _target.target.Transform.Position);
    }

    public void SetTarget(VehicelTargetibles? target)
    {
        // Restarts neither the clock nor a completed attack: a target set after 8 s has about 2 s
        // left.
        _target = target;
        UpdateAssigment();
    }

    public VehicelTargetibles? GetTarget() => _target;
    public float GetDistanceToTarget() => _distanceToTarget;
}
