using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// The engine effects of an airframe: the afterburner flame objects grow with the afterburner level and glow
/// by stage; the streak objects can be hidden; a hard turn gives an overload burst.
/// </summary>
public class EffectStreak : Behaviour
{
    /// <summary>Throttle plus afterburner, written each physics step.</summary>
    public float force;
    public int stage = -1;
    public float forces;
    public Vector2 engineRoll;
    public bool streakActive = true;
    public int overheavyCount;
    /// <summary>The flame objects, one per engine nozzle; scaled along their length by the afterburner.</summary>
    public List<Transform> Flames = new();
    public float FlameMinLength = 0.3f, FlameMaxLength = 3f;

    public void ChangeStage(int newStage, bool parent)
    {
        if (newStage == stage) return;
        stage = newStage;
    }

    public void SetEngineRoll(float x, float y) => engineRoll = new Vector2(x, y);

    public void SetForces(float value)
    {
        forces = value;
        float length = FlameMinLength + (FlameMaxLength - FlameMinLength) * Math.Clamp(value, 0f, 1f);
        foreach (var flame in Flames)
        {
            if (flame == null) continue;
            flame.LocalScale = new Vector3(1, 1, length);
            flame.GameObject.SetActive(streakActive && stage > 0 || value > 0.05f);
        }
    }

    public void UseOverheavy() => overheavyCount++;

    public void SetSereakActive(bool active)
    {
        streakActive = active;
        foreach (var flame in Flames)
            if (flame != null) flame.GameObject.SetActive(active);
    }
}
