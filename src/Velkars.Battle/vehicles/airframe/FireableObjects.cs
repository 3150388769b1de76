using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Vehicles;

/// <summary>
/// The health of everything that can be shot: aircraft, boats, ground units, turrets, motherships. Takes damage
/// (the message "AddDamage"), tells the object's components by the messages "Damage" and "Death" (once per
/// life), regenerates the local player's aircraft and raises health events for the HUD.
/// </summary>
public class FireableObjects : Behaviour
{
    /// <summary>The argument of the message "AddDamage".</summary>
    public struct DamageOptions
    {
        public float dmg;
        public string weaponName;

        public DamageOptions(float dmg, string weaponName)
        {
            this.dmg = dmg;
            this.weaponName = weaponName;
        }
    }

    public event Action<float>? onHealthRateChanged;
    public event Action<float>? onHpChanged;
    public event Action? onDeath;

    /// <summary>The vehicle this health belongs to; empty on other targets.</summary>
    public VehShip? Vehicle;
    public float MaxHealth = 100;
    private float _health = float.NaN;
    public float _regenSpeed;
    public float _regenDelay;
    public float _regenDelayMax = 1;
    public bool _cantHit;
    public bool Invincible;
    /// <summary>The kill of the current life has been credited.</summary>
    public bool RewardWasSended;

    protected override void Awake()
    {
        if (float.IsNaN(_health))
            _health = MaxHealth;
    }

    /// <summary>Current health (may go below 0). Setting it raises <see cref="onHpChanged"/> then <see cref="onHealthRateChanged"/>; no clamping.</summary>
    public float health
    {
        get => float.IsNaN(_health) ? MaxHealth : _health;
        set
        {
            _health = value;
            onHpChanged?.Invoke(value);
            onHealthRateChanged?.Invoke(value / MaxHealth);
        }
    }

    public float healthRate => health / MaxHealth;
    public float GetHealthProc(bool recalc = false) => health / MaxHealth;
    public float GetHealthMax() => MaxHealth;

    /// <summary>New maximum and full health.</summary>
    public void SetHealth(float maxHP)
    {
        MaxHealth = maxHP;
        health = maxHP;
    }

    /// <summary>Full restore.</summary>
    public void SetMaxHealth() => health = MaxHealth;

    public void SetRegenSpeed(float speed) => _regenSpeed = speed;

    public void Repair(int hp)
    {
        health = Math.Min(health + hp, MaxHealth);
        Vehicle?.OnChangeHealth();
    }

    /// <summary>A test operation: 100 damage without any rule.</summary>
    public void AddTstDamage()
    {
        health -= 100;
        Vehicle?.OnChangeHealth();
    }

    public void SetCanHit(bool value) => _cantHit = value;
    public bool GetCanHit() => _cantHit;

    /// <summary>The receiver of the message "AddDamage".</summary>
    public void AddDamage(DamageOptions options) => AddDamage(null, options);

    /// <summary>
    /// Takes damage: nothing while disabled; halved while the vehicle's health has <see cref="_cantHit"/>;
    /// reduced by a burning flare's resistance; none while invincible or dead. The object to notify (the
    /// source, else this object) gets "Damage", and on the killing hit "Death" with the weapon name.
    /// True exactly when this call killed the object.
    /// </summary>
    public bool AddDamage(GameObject? source, DamageOptions options)
    {
        if (!Enabled)
            return false;
        float amount = options.dmg;
        if (Vehicle != null)
        {
            var fireable = Vehicle._fireable;
            if (fireable != null && fireable._cantHit)
                amount *= 0.5f;
            var trap = Vehicle.heatTrap;
            if (trap != null && trap.IsActive)
                amount *= Mathf.Clamp01(1f - trap.damageResist);
        }
        if (!Invincible && health > 0)
        {
            if (MaxHealth < 0)
                return false;
            health -= amount;
            GameObject notified = source != null ? source : GameObject;
            notified.SendMessage("Damage");
            if (health <= 0)
            {
                notified.SendMessage("Death", options.weaponName ?? "");
                onDeath?.Invoke();
                return true;
            }
        }
        Vehicle?.OnChangeHealth();
        return false;
    }

    /// <summary>One regeneration step of <paramref name="elapsed"/> seconds (a physics step of the local player's aircraft).</summary>
    public void Regeneration(float elapsed)
    {
        if (_regenDelay > 0)
        {
            _regenDelay -= elapsed;
            return;
        }
        if (_regenSpeed > 0 && health > 0 && health < MaxHealth)
        {
            health = Math.Min(health + _regenSpeed, MaxHealth);
            Vehicle?.OnChangeHealth();
        }
        _regenDelay = _regenDelayMax;
    }

    public void Regeneration() => Regeneration(Time.FixedDeltaTime);
}
