using System.Numerics;

namespace Velkars.Bots;

/// <summary>
/// Move to a point; done within the owner's reach radius, or (without telling the owner) after the time-out, so a
/// point the bot cannot reach (an aircraft circling it wider than the radius) never holds up what is queued behind.
/// </summary>
public class AritifitialInteligenceAssigmentMove : AritifitialInteligenceAssigment
{
    public Vector3 _destiny;
    public float _distanceToTarget;

    public AritifitialInteligenceAssigmentMove(AritifitialInteligence owner) : base(owner) { }

    public override void OnTimeExpired() => _isCompleted = true;

    public override void UpdateAssigment()
    {
        UpdateTimeStamp();
        _distanceToTarget = Vector3.Distance(_aritifitialInteligence.Transform.Position, _destiny);
        if (_distanceToTarget <= _aritifitialInteligence._movementTargetReachRadius)
            CompleteAndNotify();
    }

    public void SetDestiny(Vector3 point)
    {
        _destiny = point;
        UpdateAssigment();
    }

    public Vector3 GetDestiny() => _destiny;
    public float GetDistanceToTarget() => _distanceToTarget;
}
