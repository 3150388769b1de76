using Velkars.Battle;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;

namespace Velkars.Bots;

/// <summary>
/// A warship on a water spawn point: it searches for enemies like every bot and hands its target list to its
/// turrets, which do the aiming and firing; the boat itself does not move. Its death kills every turret in the
/// same frame, starts the sinking (the animator's bool "Death"), hides its marker and removes the wreck after
/// <see cref="AritifitialInteligence._destroyObjectAfterDeathDelay"/> seconds.
/// </summary>
public class BoatAritifitialInteligence : AritifitialInteligence
{
    public const string DeathParameter = "Death";

    public List<TurretAritifitialInteligence?> _turretList = new();
    public Animator? _BoatAnimator;
    [NonSerialized] public Targetable? _myTargetable;

    public override int SpawnPointType() => (int)Battle.SpawnPointType.WATER;

    protected override void Start()
    {
        base.Start();
        UnitBots.IgnoreTurrets(this, _turretList);
        _myTargetable = GetComponent<Targetable>();
        UnitBots.NameAfterMarker(this);
    }

    protected override void Update()
    {
        RunFrame();
        if (!_isDead)
            UnitBots.FeedTurrets(this, _turretList);
    }

    public override void OnAssigmentCompleted(AritifitialInteligenceAssigment assigment)
    {
        if (assigment is AritifitialInteligenceAssigmentAttackTarget)
            Order_MoveToRandomRange(true);
    }

    /// <summary>Multiplies the bullet damage of every turret's weapon; turret entries that are gone are skipped.</summary>
    public override void SetFireMultiplier(float mult)
    {
        foreach (var turret in _turretList)
        {
            if (!EngineObject.IsValid(turret))
                continue;
            if ((turret.Weapon ?? turret._weapon) is { } weapon)
                UnitBots.ScaleDamage(weapon, mult);
        }
    }

    public override void SetHpMultiplier(float mult) => UnitBots.ScaleHealth(this, mult);

    public override void OnChangeCurrentTarget(Weapons.Targeting.VehicelTargetibles? target) => Order_AttackTarget(target, false);

    /// <summary>As every bot's death, with the effect at the boat's first child (its hull) and the reward measured from the game mode's local player.</summary>
    public override void Death(string weaponName)
    {
        if (_isDead)
            return;
        _isDead = true;
        var at = Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position;
        if (_deathEffect != null)
            Instantiate(_deathEffect, at, Transform.Rotation);
        if (GetComponent<Targetable>() is { } targetable)
            Destroy(targetable);
        UnitBots.Reward(this, weaponName);
        OnDeath();
    }

    public override void OnDeath()
    {
        onDeath?.Invoke();
        UnitBots.KillTurrets(_turretList);
        if (_BoatAnimator != null)
            _BoatAnimator.SetBool(DeathParameter, true);
        DestroyObject();
        if (EngineObject.IsValid(_myTargetable))
            _myTargetable.ForceHideHudInfo();
    }
}
