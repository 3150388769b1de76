using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Bots;

/// <summary>
/// A gun stand: a bot controller that only searches for enemies and hands its one turret the list. It runs one
/// search loop while enabled (a new one on every enable, stopped on disable) and processes no assignments.
/// </summary>
public class StationaryTurretAI : AritifitialInteligence
{
    public TurretAritifitialInteligence? _turret;
    [NonSerialized] public Targetable? _myTargetable;
    [NonSerialized] public Routine? _searchCour;

    public TurretAritifitialInteligence? turret => _turret;

    public override int SpawnPointType() => (int)Battle.SpawnPointType.GROUND;

    protected override void OnEnable()
    {
        _myTargetable = GetComponent<Targetable>();
        if (_myTargetable != null && !IsIgnoreTarget(_myTargetable))
            AddInIgroneTargetList(_myTargetable);
        if (_searchCour != null)
            StopRoutine(_searchCour);
        _searchCour = StartRoutine(UpdateSearchTargets());
    }

    protected override void OnDisable()
    {
        if (_searchCour != null)
            StopRoutine(_searchCour);
        _searchCour = null;
    }

    // The stand neither moves nor probes for obstacles: its one search loop is the one started when enabled.
    protected override void Start()
    {
        _scene = FindObjectOfType<Common.SceneBehaviour>();
        UnitBots.NameAfterMarker(this);
    }

    protected override void Update()
    {
        if (_isDead)
            return;
        if (_targetiblesList.Count > 0 && _turret != null)
            _turret.SetCurrentTargets(_targetiblesList);
    }

    public override void SetFireMultiplier(float mult)
    {
        if (_turret?.Weapon is { } weapon)
            UnitBots.ScaleDamage(weapon, mult);
        else if (_turret?._weapon is { } template)
            UnitBots.ScaleDamage(template, mult);
    }

    public override void SetHpMultiplier(float mult)
    {
        if (_turret != null)
            UnitBots.ScaleHealth(this, mult);
    }

    public override void Death(string weaponName)
    {
        if (_isDead)
            return;
        _isDead = true;
        var at = Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position;
        if (_deathEffect != null)
            Instantiate(_deathEffect, at, Transform.Rotation);
        if (_myTargetable != null)
            Destroy(_myTargetable);
        UnitBots.Reward(this, weaponName);
        OnDeath();
    }

    public override void OnDeath()
    {
        onDeath?.Invoke();
        _turret?.Death();
        DestroyObject();
        if (EngineObject.IsValid(_myTargetable))
            _myTargetable.ForceHideHudInfo();
    }
}

/// <summary>What the boat, ground-unit and stand controllers share: damage and health scaling, turret set-up and feed, kill rewards.</summary>
public static class UnitBots
{
    /// <summary>Names a spawned unit's object after its marker (the kill log shows it): "Patrol boat", not "Boat_Patrol(Clone)".</summary>
    public static void NameAfterMarker(AritifitialInteligence bot)
    {
        if (bot.GetComponent<Targetable>() is not { _locKey.Length: > 0 } marker)
            return;
        var root = Velkars.Shared.App.ContainerHolder.Container;
        var texts = root.IsRegistred<UI.ILocalization>() ? root.Resolve<UI.ILocalization>() : null;
        bot.GameObject.Name = texts?.Get(marker._locKey) ?? marker._locKey;
    }

    /// <summary>Multiplies every entry of the weapon's bullet-damage table.</summary>
    public static void ScaleDamage(Weapons.VehWeapon weapon, float mult)
    {
        for (int i = 0; i < weapon._bulletDamage.Length; i++)
            weapon._bulletDamage[i] *= mult;
    }

    /// <summary>The object's health gets its present maximum times <paramref name="mult"/>, as maximum and current.</summary>
    public static void ScaleHealth(AritifitialInteligence bot, float mult)
    {
        if (bot.GetComponent<FireableObjects>() is { } health)
            health.SetHealth(health.MaxHealth * mult);
    }

    /// <summary>Puts every existing turret's own target into the bot's ignore list.</summary>
    public static void IgnoreTurrets(AritifitialInteligence bot, List<TurretAritifitialInteligence?> turrets)
    {
        foreach (var turret in turrets)
            if (EngineObject.IsValid(turret) && turret.GetComponent<Targetable>() is { } own)
                bot.AddInIgroneTargetList(own);
    }

    /// <summary>With turrets and targets, every existing turret gets the bot's own target list object.</summary>
    public static void FeedTurrets(AritifitialInteligence bot, List<TurretAritifitialInteligence?> turrets)
    {
        var list = bot.GetTargetList();
        if (turrets.Count == 0 || list.Count == 0)
            return;
        foreach (var turret in turrets)
            if (EngineObject.IsValid(turret))
                turret.SetCurrentTargets(list);
    }

    public static void KillTurrets(List<TurretAritifitialInteligence?> turrets)
    {
        foreach (var turret in turrets.ToArray())
            if (EngineObject.IsValid(turret))
                turret.Death();
    }

    /// <summary>The kill reward for the local player, measured from the local player of the scene's game mode; none without one.</summary>
    public static void Reward(AritifitialInteligence bot, string weaponName)
    {
        if (bot._rewardFromKill == null || KillReward.LocalPilot() is not { } pilot)
            return;
        float distance = Vector3.Distance(bot.Transform.Position, pilot.Transform.Position);
        bot._rewardFromKill.AddReward(weaponName, bot.GameObject, distance.ToString(CultureInfo.InvariantCulture));
    }
}
