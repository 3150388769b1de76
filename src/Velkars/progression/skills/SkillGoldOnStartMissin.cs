/*
 * Multiplies the level by 25, so level 3 gives a whole 75.
 */
namespace Velkars.Progression.Skills;

public class SkillGoldOnStartMissin : SkillBase
{
    public int MoneyOnStart = 25;
    public int GetMoneyByLevel(int level) => level * MoneyOnStart;
    public override string ValueText(int level) => Whole(GetMoneyByLevel(level));
}
