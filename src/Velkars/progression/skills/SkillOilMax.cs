/*
 * Multiplies the level by 25, so level 4 gives a whole 100.
 */
namespace Velkars.Progression.Skills;

public class SkillOilMax : SkillBase
{
    public int OilMax = 25;
    public int GetMoneyByLevel(int level) => level * OilMax;
    public override string ValueText(int level) => Whole(GetMoneyByLevel(level));
}
