using Velkars.Engine.Core;

namespace Velkars.Weapons.Abilities;

/// <summary>Small rockets: on the local player's aircraft one salvo at the lock-on list; the launcher goes with the ability.</summary>
public class Ability_SmallRockets : KR_Ability_Base
{
    [NonSerialized] private int _launched;
    [NonSerialized] private bool _firing;

    /// <summary>Whether the salvo was ordered (only on the local player's vehicle).</summary>
    public bool Fired => _firing || _launched > 0;

    public override void AbilitySetProp() => _abType = 0;

    public override void AbilityStart()
    {
        if (_abVehicle == null || _abWpn == null || !_abVehicle._isGlobalPlayer) return;
        var targets = _abVehicle.GetComponent<Targeting.VehicleTargetControl>()?.VehicleTargets;
        _abWpn.OnWeaponFired += () => _launched++;
        _abWpn.Weapon_Fire(true, targets, null);
        _firing = true;
    }

    public override void AbilityUpdate()
    {
        // One salvo: the trigger is released once every rocket of it has gone.
        if (_firing && _abWpn != null && _launched >= _abWpn._lauchBurstCnt * _abWpn._lauchCnt)
        {
            _abWpn.Weapon_Fire(false);
            _firing = false;
        }
    }

    public override void AbilityStop()
    {
        if (_abWpn != null && EngineObject.IsValid(_abWpn))
            _abWpn.Free();
    }
}
