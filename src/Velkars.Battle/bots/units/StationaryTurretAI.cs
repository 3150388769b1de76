using Velkars.Battle;
using Velkars.Engine.Core;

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
