using Velkars.Engine.Core;

namespace Velkars.Weapons.Effects;

/// <summary>
/// A damage-state model: a degree between 0 (intact) and 1 (destroyed) that subclasses turn into visible damage.
/// The four hooks run when the component is created, starts, on each physics step and when it is destroyed.
/// </summary>
public class KR_Distruction_Base : Behaviour
{
    /// <summary>The current degree, always within 0 … 1.</summary>
    public float distruct_damage;

    /// <summary>Sets the degree (clamped to 0 … 1) and applies it.</summary>
    public void SetDistruction(float degree, bool explode)
    {
        distruct_damage = Math.Clamp(degree, 0f, 1f);
        DistructionDetailed(explode);
    }

    public float GetDistruction() => distruct_damage;

    /// <summary>Applies the current degree; the base has no effect entries of its own.</summary>
    public virtual void DistructionDetailed(bool explode)
    {
    }

    /// <summary>Removes the model component (not its object).</summary>
    public void Free() => Destroy(this);

    protected virtual void Distruction_Awake() { }
    protected virtual void Distruction_Start() { }
    protected virtual void Distruction_Update() { }
    protected virtual void Distruction_Stop() { }

    protected override void Awake() => Distruction_Awake();
    protected override void Start() => Distruction_Start();
    protected override void FixedUpdate() => Distruction_Update();
    protected override void OnDestroy() => Distruction_Stop();
}
