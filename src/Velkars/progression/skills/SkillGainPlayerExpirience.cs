/*
 * Scales a 0.02 share by the level, so level 5 gives about 0.1.
 */
namespace Velkars.Progression.Skills;

public class SkillGainPlayerExpirience : SkillBase
{
    public float Procent = 0.02f;
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}
