using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// A damage effect that holds its own degree and threshold, with two status flags; its hooks run at the same moments
/// as the damage-state model's.
/// </summary>
public class KR_Distruction_Sfx_Base : Behaviour
{
    public float critical_dmg;
    [NonSerialized] public bool[] distr_status = [];
    public float distruct_damage;

    /// <summary>Stores the degree.</summary>
    public void SetDistruction(float degree) => distruct_damage = degree;

    /// <summary>Removes the component.</summary>
    public void Free() => Destroy(this);

    protected virtual void DistructionSfx_Awake() { }
    protected virtual void DistructionSfx_Start() { }
    protected virtual void DistructionSfx_Update() { }
    protected virtual void DistructionSfx_Stop() { }

    protected override void Awake()
    {
        distr_status = new bool[2];
        DistructionSfx_Awake();
    }

    protected override void Start() => DistructionSfx_Start();
    protected override void FixedUpdate() => DistructionSfx_Update();
    protected override void OnDestroy() => DistructionSfx_Stop();
}
