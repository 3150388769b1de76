/*
 * Scales a 0.1 share by the level, so level 2 gives about 0.2.
 */
namespace Velkars.Progression.Skills;

public class SkillMissileReplace : SkillBase
{
    public float Factor = 0.1f;
    public float GetChance(int level) => Factor * level;
    public override string ValueText(int level) => PercentUp(GetChance(level));
}
