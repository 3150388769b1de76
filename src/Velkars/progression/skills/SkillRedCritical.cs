/*
 * Multiplies the level by 10, already in percent, so level 2 reads as 20.
 */
namespace Velkars.Progression.Skills;

public class SkillRedCritical : SkillBase
{
    public float CriticalFactor = 10f;
    public float GetChance(int level) => CriticalFactor * level;
    public override string ValueText(int level) => Number(GetChance(level)) + "%</color>";
}
