/*
 * Scales a 0.1 share by the level, so level 3 gives about 0.3.
 */
namespace Velkars.Progression.Skills;

public class SkillLaserStun : SkillBase
{
    public float CriticalFactor = 0.1f;
    public float GetChance(int level) => CriticalFactor * level;
    public override string ValueText(int level) => PercentUp(GetChance(level));
}
