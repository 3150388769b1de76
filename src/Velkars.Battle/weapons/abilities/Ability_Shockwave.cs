using Velkars.Engine.Core;

namespace Velkars.Weapons.Abilities;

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
