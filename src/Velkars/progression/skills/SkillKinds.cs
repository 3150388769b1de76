/*
 * Defines skill components that turn a level into a value and a text. Each multiplies a public
 * per-level field by the level it is given, and its ValueText passes the result to a formatter
 * inherited from SkillBase: Percent or PercentUp for shares, Whole for integers, Number for the
 * one value already in percent. The level is a parameter rather than read from the skill, so a
 * caller can ask for any level. SkillContent's factories attach these components to their objects.
 */
namespace Velkars.Progression.Skills;

// The skill kinds: each adds the one value that grows with the level. Shares (Procent, Factor, CriticalFactor) are
// single-precision and multiplied in single precision, as the descriptions show them.

public class SkillAircraftCost : SkillBase
{
    public float Procent = 0.02f;
    /// <summary>
    /// The level is not limited here: 0 gives 0, and 5 gives about 0.1.
    /// </summary>
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}

public class SkillFirepowerAfterDeath : SkillBase
{
    /// <summary>
    /// A larger step than the 0.02 shares: level 3 gives about 0.15.
    /// </summary>
    public float Procent = 0.05f;
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}

public class SkillGainPlayerExpirience : SkillBase
{
    public float Procent = 0.02f;
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}

public class SkillGainTowerExpirience : SkillBase
{
    public float Procent = 0.02f;
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}

public class SkillGainTowerFirepower : SkillBase
{
    public float Procent = 0.02f;
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}

public class SkillGainTowerGold : SkillBase
{
    public float Procent = 0.02f;
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}

public class SkillTest : SkillBase
{
    /// <summary>
    /// Level 4 gives about 0.2.
    /// </summary>
    public float Procent = 0.05f;
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}

public class SkillGoldGenerator : SkillBase
{
    public int GoldGenerator = 2;
    /// <summary>
    /// Integer arithmetic, so nothing is rounded: level 4 gives 8.
    /// </summary>
    public int GetGoldByLevel(int level) => level * GoldGenerator;
    public override string ValueText(int level) => Whole(GetGoldByLevel(level));
}

public class SkillGoldOnStartMissin : SkillBase
{
    public int MoneyOnStart = 25;
    public int GetMoneyByLevel(int level) => level * MoneyOnStart;
    public override string ValueText(int level) => Whole(GetMoneyByLevel(level));
}

public class SkillOilMax : SkillBase
{
    public int OilMax = 25;
    /// <summary>
    /// The result is the OilMax step times the level, whatever the method's name suggests: level 2
    /// gives 50.
    /// </summary>
    public int GetMoneyByLevel(int level) => level * OilMax;
    public override string ValueText(int level) => Whole(GetMoneyByLevel(level));
}

public class SkillOilOnStartMissin : SkillBase
{
    public int MoneyOnStart = 25;
    /// <summary>
    /// Same sum as in SkillOilMax but from its own field, so the two can be tuned apart.
    /// </summary>
    public int GetMoneyByLevel(int level) => level * MoneyOnStart;
    public override string ValueText(int level) => Whole(GetMoneyByLevel(level));
}

public class SkillTowerExpirienceGenerator : SkillBase
{
    public int ExpiriencesGenerator = 2;
    /// <summary>
    /// Level 3 gives 6.
    /// </summary>
    public int GetExpiriencesByLevel(int level) => level * ExpiriencesGenerator;
    public override string ValueText(int level) => Whole(GetExpiriencesByLevel(level));
}

public class SkillLaserStun : SkillBase
{
    public float CriticalFactor = 0.1f;
    /// <summary>
    /// A share, not a percentage: level 5 gives about 0.5. ValueText sends it to PercentUp, where
    /// the 0.02 and 0.05 shares use Percent.
    /// </summary>
    public float GetChance(int level) => CriticalFactor * level;
    public override string ValueText(int level) => PercentUp(GetChance(level));
}

public class SkillMissileReplace : SkillBase
{
    public float Factor = 0.1f;
    /// <summary>
    /// Same scale as SkillLaserStun: level 2 gives about 0.2.
    /// </summary>
    public float GetChance(int level) => Factor * level;
    public override string ValueText(int level) => PercentUp(GetChance(level));
}

public class SkillRedCritical : SkillBase
{
    /// <summary>
    /// Counted in whole percent, unlike the shares above: level 3 gives 30, not 0.3. Code that
    /// reads GetChance has to allow for that.
    /// </summary>
    public float CriticalFactor = 10f;
    public float GetChance(int level) => CriticalFactor * level;
    /// <summary>
    /// Adds the percent sign itself because the value is already in percent, and closes a colour
    /// tag that is not opened here.
    /// </summary>
    public override string ValueText(int level) => Number(GetChance(level)) + "%</color>";
}
