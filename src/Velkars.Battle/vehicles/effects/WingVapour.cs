using Velkars.Engine.Core;
using Velkars.Engine.Effects;

namespace Velkars.Vehicles;

/// <summary>
/// A vapour ribbon at a wing tip that streams while its aircraft pulls hard (the smoothed steering magnitude above
/// <see cref="PullThreshold"/>) and fades once the turn eases.
/// </summary>
public class WingVapour : Behaviour
{
    public const float PullThreshold = 0.35f;

    public Ship? _ship;
    public TrailRenderer? _trail;

    protected override void LateUpdate()
    {
        if (_trail == null) return;
        var vehicle = _ship != null ? _ship.Vehicle : null;
        _trail.Emitting = vehicle != null && IsPulling(vehicle._orientAX);
    }

    public static bool IsPulling(float steering) => steering > PullThreshold;
}
