/*
 * Multiplies the level by 2, so level 5 gives a whole 10.
 */
namespace Velkars.Progression.Skills;

public class SkillTowerExpirienceGenerator : SkillBase
{
    public int ExpiriencesGenerator = 2;
    public int GetExpiriencesByLevel(int level) => level * ExpiriencesGenerator;
    public override string ValueText(int level) => Whole(GetExpiriencesByLevel(level));
}
