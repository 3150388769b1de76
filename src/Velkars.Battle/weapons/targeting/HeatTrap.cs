using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Weapons.Projectiles;

namespace Velkars.Weapons;

/// <summary>The side of a target in battle.</summary>
public interface ITeamProvider
{
    int Team { get; }
}

/// <summary>
/// A vehicle's flares. The equipped flare item's level row gives the uses per life, the cooldown, how many
/// incoming missiles one use diverts and the damage resistance while the flares burn. Guided projectiles aimed at
/// the vehicle register here; a use diverts the nearest of them, one charge each, and a missile that registers
/// while flares still burn is diverted at once if charges remain. Every copy of the vehicle burns out after the
/// lifetime, so a remote or bot copy never keeps resisting damage or diverting missiles.
/// </summary>
public class HeatTrap : Behaviour
{
    public string itemId = "";
    public int level;
    /// <summary>Flare uses per life.</summary>
    public int maxAmmo = 10;
    /// <summary>The row's charges value; <see cref="maxCharges"/> is it truncated.</summary>
    public float charges = 5;
    /// <summary>Missiles one use can divert.</summary>
    public short maxCharges = 5;
    /// <summary>Seconds between uses.</summary>
    public float cooldown = 5;
    /// <summary>Fraction of incoming damage absorbed while burning.</summary>
    public float damageResist = 0.5f;
    /// <summary>Seconds one use burns.</summary>
    public float _lifetime = 5f;

    /// <summary>A flare is burning: incoming damage is reduced by <see cref="damageResist"/>.</summary>
    public bool IsActive;

    /// <summary>Metres by which a decoyed missile's aim point may move.</summary>
    public float maxDistance = 50f;

    /// <summary>The size and speed of the flare burst's sparks against the unit burst.</summary>
    public float EffectScale = 1f;

    /// <summary>Diversions left in the present use.</summary>
    public short _chargesCount;
    /// <summary>Where the flares leave the vehicle, from its position in world axes.</summary>
    public Vector3 _spawnOffset = new(0, 0, -2);

    [NonSerialized] private ParticleSystem? _sfx;

    [NonSerialized] private Routine? _disableCharges;

    /// <summary>Homing projectiles flying at this vehicle, in registration order (reordered by a diversion pass).</summary>
    public readonly List<WeapBullet> IncomingBullets = new();

    public event Action<ItemClass, string>? onParameteresChanged;
    /// <summary>Raised for each projectile a flare diverts, in diversion order.</summary>
    public event Action<WeapBullet>? BulletDiverted;
    /// <summary>Raised when flares are fired.</summary>
    public event Action? TrapUsed;

    public bool isActive
    {
        get => IsActive;
        set => IsActive = value;
    }

    /// <summary>A guided projectile was launched at this vehicle: listed for the flares and the missile warning.</summary>
    public void RegisterBullet(WeapBullet bullet)
    {
        if (!IncomingBullets.Contains(bullet)) IncomingBullets.Add(bullet);
        AlertDetector?.AddAlert(bullet);
        UpdateBulletsTarget();
    }

    /// <summary>The projectile ended.</summary>
    public void UnregisterBullet(WeapBullet bullet)
    {
        IncomingBullets.Remove(bullet);
        AlertDetector?.RemoveAlert(bullet);
    }

    private Control.AircraftAlertDetector? AlertDetector =>
        GetComponent<Vehicles.VehShip>() is { } vehicle ? Control.AircraftAlertDetector.Of(vehicle) : null;

    /// <summary>
    /// Takes the prototype's template values, then the level row of <paramref name="id"/>; an id without a
    /// row keeps the values it had.
    /// </summary>
    public void Initialize(HeatTrap? prototype, string? id, int trapLevel)
    {
        if (prototype != null && !ReferenceEquals(prototype, this))
        {
            (maxAmmo, charges, maxCharges, cooldown, damageResist) = (prototype.maxAmmo, prototype.charges, prototype.maxCharges, prototype.cooldown, prototype.damageResist);
            (_lifetime, maxDistance, _spawnOffset, EffectScale) = (prototype._lifetime, prototype.maxDistance, prototype._spawnOffset, prototype.EffectScale);
        }
        UpdateSettings(id, trapLevel);
    }

    /// <summary>The level row's values: uses and charges truncated to whole numbers; no row: "Cant find relevant trap" and no change.</summary>
    public void UpdateSettings(string? id, int trapLevel)
    {
        var rows = DefinitionsContainer.instance?.data.trapsData;
        if (rows == null || string.IsNullOrEmpty(id))
            return;
        var row = rows.FirstOrDefault(t => t.id == id && t.level == trapLevel);
        if (row == null)
        {
            DevLog.Log("Cant find relevant trap");
            return;
        }
        itemId = row.id;
        level = trapLevel;
        maxAmmo = (int)row.ammo;
        charges = row.charges;
        maxCharges = (short)row.charges;
        cooldown = row.cooldown;
        damageResist = row.damageResist;
        onParameteresChanged?.Invoke(ItemClass.ABILITY, row.id);
    }

    /// <summary>One use: burning with full charges for the lifetime, then the diversion pass.</summary>
    public void UseTrap()
    {
        IsActive = true;
        _chargesCount = maxCharges;
        if (WeaponUtils.FxEnabled)
            FlareEffect().Emit(14);
        TrapUsed?.Invoke();
        StopRoutine(_disableCharges);
        _disableCharges = GameObject.ActiveInHierarchy ? StartRoutine(BurnOut()) : null;
        UpdateBulletsTarget();
    }

    /// <summary>The vehicle's flare burst: bright sparks thrown back and down that fall and fade in world space.</summary>
    private ParticleSystem FlareEffect()
    {
        if (_sfx != null && IsValid(_sfx))
            return _sfx;
        var go = new GameObject("Flares");
        go.Transform.SetParent(Transform, false);
        go.Transform.Position = Transform.Position + _spawnOffset;
        go.Transform.LocalRotation = Quat.Euler(30, 180, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = EffectMaterials.Additive;
        var m = ps.Main;
        m.PlayOnAwake = false;
        m.Loop = false;
        m.StartLifetime = new MinMaxCurve(1.5f, 2.5f);
        m.StartSpeed = new MinMaxCurve(8f * EffectScale, 16f * EffectScale);
        m.StartSize = new MinMaxCurve(1.2f * EffectScale, 2f * EffectScale);
        m.StartColor = new MinMaxGradient(new Color(1f, 0.97f, 0.8f), EffectPresets.FireColor);
        m.GravityModifier = 0.5f;
        m.SimulationSpace = ParticleSystemSimulationSpace.World;
        m.MaxParticles = 128;
        ps.Emission.Enabled = false;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 50;
        return _sfx = ps;
    }

    private IEnumerator BurnOut()
    {
        yield return new WaitForSeconds(_lifetime);
        _chargesCount = 0;
        IsActive = false;
        _disableCharges = null;
    }

    /// <summary>
    /// The diversion pass: with more projectiles than charges, the nearest ones are taken (the list reordered from
    /// farthest to nearest); otherwise the latest registered first. Each diverted projectile leaves the list and
    /// uses one charge.
    /// </summary>
    public void UpdateBulletsTarget()
    {
        if (_chargesCount < 1)
            return;
        if (IncomingBullets.Count > _chargesCount)
        {
            IncomingBullets.RemoveAll(b => !IsValid(b) || !b.GameObject.ActiveInHierarchy);
            Vector3 here = Transform.Position;
            var byDistance = IncomingBullets.OrderBy(b => Vector3.Distance(here, b.Transform.Position)).ToList();
            byDistance.Reverse();
            IncomingBullets.Clear();
            IncomingBullets.AddRange(byDistance);
        }
        for (int i = IncomingBullets.Count - 1; i >= 0 && _chargesCount >= 1; i--)
        {
            var bullet = IncomingBullets[i];
            IncomingBullets.RemoveAt(i);
            _chargesCount--;
            if (!IsValid(bullet)) continue;
            bullet.RetargetToTrap(this);
            BulletDiverted?.Invoke(bullet);
        }
    }
}
