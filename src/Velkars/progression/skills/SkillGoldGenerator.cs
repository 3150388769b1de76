/*
 * Multiplies the level by 2, so level 3 gives a whole 6.
 */
namespace Velkars.Progression.Skills;

public class SkillGoldGenerator : SkillBase
{
    public int GoldGenerator = 2;
    public int GetGoldByLevel(int level) => level * GoldGenerator;
    public override string ValueText(int level) => Whole(GetGoldByLevel(level));
}
