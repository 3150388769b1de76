namespace Velkars.Shared.SharedLogic.Design;

// Item level rows: one row per level of an upgradeable item; the field names are the page's column names.

/// <summary>One level of one upgradeable item.</summary>
public class Info
{
    public string id = "";
    public int level;
    public int softCost;
    public int hardCost;
    /// <summary>Hard-currency price to buy this level and own it at once.</summary>
    public int buyAndForceCost;
    /// <summary>Duration of the timed upgrade to this level, in seconds.</summary>
    public int upgradeTime;
    /// <summary>The property whose ownership means owning this level.</summary>
    public string propertyId = "";
}

/// <summary>An aircraft level (page "PlaneUpgrades").</summary>
public class PlaneInfo : Info
{
    public float hp;
    public float speed;
    public float forsageSpeed;
    public float metricsSpeedMax;
    public float showingDamage;
}

/// <summary>A gun level (page "CannonUpgrades").</summary>
public class CannonInfo : Info
{
    public float dmg0;
    public float dmg1;
    public float showingDmg;
    public float overheat;
    public bool overrideTemplateSetup;
    public float bulletSpeed;
}

/// <summary>A missile launcher level (page "MissileUpgrades").</summary>
public class MissleInfo : Info
{
    public float dmg0;
    public float dmg1;
    public float showingDmg;
    public float reloadTime;
    public float ammo;
    public bool overrideTemplateSetup;
    public float bulletGuidanceSpeed;
}

/// <summary>A laser level (page "LaserUpgrades").</summary>
public class LaserInfo : Info
{
    public float dmg;
    public float reloadTime;
    public float chargeSpeed;
    public float dischargeSpeed;
    public float showingDmg;
    public float slowCoeff;
    public string colorHex = "";
    public float targetRange;
}

/// <summary>A camouflage level (page "CamouflageUpgrades").</summary>
public class CamouflageInfo : Info
{
    public float armor;
    public float damage;
    public float speed;
}

/// <summary>A flare level (page "TrapUpgrades").</summary>
public class TrapInfo : Info
{
    public float cooldown;
    public float charges;
    public float ammo;
    public float damageResist;
}

/// <summary>Characteristic bounds (page "Limits"): row 0 is the lower, row 1 the upper bound of the bars.</summary>
public class Limits
{
    public float hp;
    public float speed;
    public float missileDmg;
    public float missileReloadTime;
    public float missileAmmo;
    public float cannonDmg;
    public float cannonOverheat;
    public float planeDamage;
    public float damageResist;
    public float charges;
    public float trapAmmo;
    public float trapCooldown;
    public float laserDmg;
    public float laserReloadTime;
    public float laserChargeSpeed;
}
