using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;

namespace Velkars.Weapons.Effects;

/// <summary>
/// A damage-state model: a degree between 0 (intact) and 1 (destroyed) turned into visible damage. Each effect
/// entry of <see cref="SfxList"/> shows its lasting effect (smoke, fire) while the degree is at or above its
/// threshold and flashes its one-shot effect when the lasting one appears; each part of <see cref="PxList"/> breaks
/// off once its threshold is reached and falls. The four hooks run when the component is created, starts, on each
/// physics step and when it is destroyed.
/// </summary>
public class KR_Distruction_Base : Behaviour
{
    /// <summary>The current degree, always within 0 … 1.</summary>
    public float distruct_damage;
    public KR_Distruction_Sfx?[] SfxList = [];
    public KR_Distruction_Physical?[] PxList = [];

    /// <summary>Draws an index from 0 inclusive to the bound exclusive; replaceable for tests.</summary>
    [NonSerialized] public Func<int, int, int> RandomRange = EngineRandom.Range;

    /// <summary>Sets the degree (clamped to 0 … 1) and applies it.</summary>
    public void SetDistruction(float degree, bool explode)
    {
        distruct_damage = Math.Clamp(degree, 0f, 1f);
        DistructionDetailed(explode);
    }

    public float GetDistruction() => distruct_damage;

    /// <summary>
    /// Applies the current degree: lasting effects appear at or above their thresholds and go below them, parts
    /// whose thresholds are reached break off (once; they never come back).
    /// </summary>
    public virtual void DistructionDetailed(bool explode)
    {
        float degree = distruct_damage;
        foreach (var sfx in SfxList)
        {
            if (sfx == null) continue;
            bool reached = degree >= sfx.GetCritical();
            var live = sfx.GetDistructionSfx();
            if (reached && live == null)
            {
                var at = sfx.GetDistructionSfxTransform();
                if (sfx.GetDistructionSfxReference() is { } lasting && at != null)
                    sfx.SetDistructionSfx(Spawn(lasting, at, Transform));
                if (sfx.GetDistructionSfxBrokeReference() is { } flash && at != null)
                    Spawn(flash, at, Transform);
            }
            else if (!reached && live != null)
            {
                Destroy(live);
                sfx.SetDistructionSfx(null);
            }
        }
        if (explode)
            Distruction_GenerateRandomExplosion();
        foreach (var part in PxList)
        {
            if (part == null || part.GetStatus() || degree < part.GetCritical()) continue;
            var piece = part.GetDistructionChunk();
            if (piece == null) continue;
            if (part.GetDistructionSfxBrokeReference() is { } flash)
                Instantiate(flash, piece.Transform.Position, piece.Transform.Rotation).SetActive(true);
            OnPartBreaking(part);
            part.FallPart();
            part.SetStatus(true);
            part.CopyForces(CarrierVelocity());
        }
    }

    /// <summary>One random entry's one-shot effect at its place; the last entry of a longer list is never drawn.</summary>
    public void Distruction_GenerateRandomExplosion()
    {
        if (SfxList.Length == 0) return;
        int i = RandomRange(0, SfxList.Length - 1);
        if (i < 0 || i >= SfxList.Length) i = 0;
        if (SfxList[i] is { } sfx && sfx.GetDistructionSfxBrokeReference() is { } flash && sfx.GetDistructionSfxTransform() is { } at)
            Spawn(flash, at, Transform);
    }

    /// <summary>Called just before a part breaks off, while it is still in place.</summary>
    protected virtual void OnPartBreaking(KR_Distruction_Physical part) { }

    /// <summary>The velocity a broken-off part keeps: the rigid body's on this object, else none.</summary>
    protected virtual Vector3 CarrierVelocity() => GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;

    private static GameObject Spawn(GameObject template, Transform at, Transform parent)
    {
        var go = Instantiate(template, at.Position, at.Rotation, parent);
        go.SetActive(true);
        return go;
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

/// <summary>One lasting damage effect of a damage-state model (smoke, fire) with the one-shot effect shown as it appears.</summary>
[Serializable]
public class KR_Distruction_Sfx
{
    public GameObject? distr_Sfx;
    public GameObject? distr_SfxBroke;
    public Transform? distr_Position;
    public float distr_CriticalState = 0.5f;
    public bool distr_status;
    [NonSerialized] public GameObject? distr_sfx;

    public float GetCritical() => distr_CriticalState;
    public GameObject? GetDistructionSfx() => distr_sfx != null ? distr_sfx : null;
    public void SetDistructionSfx(GameObject? sfx) => distr_sfx = sfx;
    public GameObject? GetDistructionSfxReference() => distr_Sfx;
    public GameObject? GetDistructionSfxBrokeReference() => distr_SfxBroke;
    public Transform? GetDistructionSfxTransform() => distr_Position;
    public bool GetStatus() => distr_status;
    public void SetStatus(bool status) => distr_status = status;
}
