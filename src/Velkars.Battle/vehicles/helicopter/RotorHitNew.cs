using Velkars.Engine.Core;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>
/// On a rotor's trigger: whatever the spinning rotor touches damages the helicopter itself (at most once per
/// half second) and shows the strike effect.
/// </summary>
public class RotorHitNew : Behaviour
{
    public const string StrikeMessage = "DAMAGED by ROTOR HIT!";

    public GameObject? hitTemplate;
    public VehShip? _vehShip;
    public float damageByHit = 400f;
    public float _lastDamageTimestamp;
    public float _maxApplyDamagePeriod = 0.5f;
    [NonSerialized] private bool _struckOnce;

    /// <summary>The clock of the strikes, in game time (tests replace it).</summary>
    public Func<float> Now = () => Time.Now;

    protected override void Start() => _vehShip ??= Transform.Root.GetComponent<VehShip>();

    protected void OnTriggerEnter(Collider other) => Strike();

    /// <summary>One strike: nothing on another client's copy or within the pause; else the effect, and damage while alive.</summary>
    public bool Strike()
    {
        if (_vehShip != null && _vehShip.View is { } view && !view.IsMine)
            return false;
        float now = Now();
        if (_struckOnce && now - _lastDamageTimestamp < _maxApplyDamagePeriod)
            return false;
        _struckOnce = true;
        _lastDamageTimestamp = now;
        if (hitTemplate != null)
            Instantiate(hitTemplate, Transform.Position, Transform.Rotation);
        if (_vehShip == null || !_vehShip.IsAlive())
            return false;
        Log.Info(StrikeMessage);
        _vehShip.NetworkDamageHim(_vehShip.GameObject, damageByHit, VehShipCollision.KamikazeWeapon, _vehShip.Transform.Position);
        return true;
    }
}
