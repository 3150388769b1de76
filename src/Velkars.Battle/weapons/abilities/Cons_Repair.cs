namespace Velkars.Weapons.Abilities;

/// <summary>Repair: restores <see cref="repairHP"/> health points; refused at full health.</summary>
public class Cons_Repair : KR_Consumable_Base
{
    public int repairHP = 200;

    public override void AbilitySetProp() => _abType = 0;

    public override void AbilityStart() => _abVehicle?._fireable?.Repair(repairHP);

    public override bool ConsumablePreUseCheck(Vehicles.VehShip vehicle) => vehicle._fireable != null && vehicle._fireable.healthRate < 1f;
}
