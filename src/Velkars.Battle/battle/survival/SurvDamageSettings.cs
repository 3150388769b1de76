using Velkars.Engine.Animation;
using Velkars.Engine.Content;

namespace Velkars.Battle.Survival;

/// <summary>The enemies' damage multiplier by wave: 0.8 before the curve starts, then the curve over its waves.</summary>
public class SurvDamageSettings : DataAsset
{
    public const float BeforeCurve = 0.8f;

    public AnimationCurve _damageCurve = AnimationCurve.Linear(0, 1, 1, 2);
    public int _maxWavesInCurve = 5;
    public int _wavesBeforeCurve = 5;

    public float Evaluate(int wave)
    {
        if (wave < _wavesBeforeCurve)
            return BeforeCurve;
        float span = _maxWavesInCurve - 1;
        float t = span > 0 ? Math.Clamp((wave - 1) / span, 0f, 1f) : 1f;
        return _damageCurve.Evaluate(t);
    }
}

/// <summary>One enemy type of a survival scene: its strength class, its object template and, for vehicles, the loadout it is built with.</summary>
[Serializable]
public class SurvivalEnemies
{
    public int EnemyPower = 1;
    public string Template = "";
    public Shared.Records.VehShipInstantiationData? Loadout;
}
