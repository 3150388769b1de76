namespace Velkars.Weapons;

/// <summary>What a weapon is for, which decides its statistics and analytics group.</summary>
public enum WeaponClassification
{
    PRIMARY = 0,
    SECONDARY = 1,
    SHIPSPECIALWEAPON = 2,
    ABILITY = 3,
    LASER = 4,
}
