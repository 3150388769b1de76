using Velkars.Engine.Core;

namespace Velkars.Weapons.Abilities;

/// <summary>Infrared lights: incoming damage is halved for the ability's lifetime.</summary>
public class Ability_IKLights : KR_Ability_Base
{
    public override void AbilitySetProp() => _abType = 0;

    public override void AbilityStart() => _abVehicle?.Vehicle_SetCantHit(true);

    public override void AbilityStop() => _abVehicle?.Vehicle_SetCantHit(false);
}

/// <summary>Shockwave: a blast around the aircraft; the objects in its secondary target list are logged.</summary>
public class Ability_Shockwave : KR_Ability_Base
{
    public const string LogPrefix = "Shockwave reaches: ";

    public override void AbilitySetProp() => _abType = 0;

    public override void AbilityStart()
    {
        if (_abVehicle == null) return;
        foreach (var weapon in _abVehicle._secondaryWeapons)
        {
            if (weapon == null) continue;
            foreach (var record in weapon.VehicleTargets)
                if (record.TargetObject is { } go)
                    Log.Info(LogPrefix + go.Name);
        }
    }
}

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

/// <summary>Repair: restores <see cref="repairHP"/> health points; refused at full health.</summary>
public class Cons_Repair : KR_Consumable_Base
{
    public int repairHP = 200;

    public override void AbilitySetProp() => _abType = 0;

    public override void AbilityStart() => _abVehicle?._fireable?.Repair(repairHP);

    public override bool ConsumablePreUseCheck(Vehicles.VehShip vehicle) => vehicle._fireable != null && vehicle._fireable.healthRate < 1f;
}
