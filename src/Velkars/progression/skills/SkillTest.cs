/*
 * Scales a 0.05 share by the level, so level 2 gives about 0.1.
 */
namespace Velkars.Progression.Skills;

public class SkillTest : SkillBase
{
    public float Procent = 0.05f;
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}
