namespace Velkars.Progression.Skills;

// The skill kinds: each adds the one value that grows with the level. Shares (Procent, Factor, CriticalFactor) are
// single-precision and multiplied in single precision, as the descriptions show them.

public class SkillAircraftCost : SkillBase
{
    public float Procent = 0.02f;
    public float GetProcentByLevel(int level) => Procent * level;
    public override string ValueText(int level) => Percent(GetProcentByLevel(level));
}
