namespace Velkars.Weapons.Abilities;

/// <summary>Infrared lights: incoming damage is halved for the ability's lifetime.</summary>
public class Ability_IKLights : KR_Ability_Base
{
    public override void AbilitySetProp() => _abType = 0;

    public override void AbilityStart() => _abVehicle?.Vehicle_SetCantHit(true);

    public override void AbilityStop() => _abVehicle?.Vehicle_SetCantHit(false);
}
