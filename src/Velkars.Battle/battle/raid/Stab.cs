using Velkars.Bots;

namespace Velkars.Battle.Raid;

/// <summary>
/// The raid's headquarters: found, targeted, damaged and rewarded like a bot, but it dies once per raid level
/// without being destroyed; the raid controller revives it (<see cref="ResetStab"/>) for the next level and
/// switches its health and marker while no boss phase runs. Its health and damage are set by the raid, not scaled.
/// </summary>
public class Stab : AritifitialInteligence
{
    public Stab()
    {
        _behaviour = AritifitialInteligenceBehaviour.NOTHING_TO_DO;
        _searchTargetsMode = AritifitialInteligenceSearchTargetsMode.NOTHING;
        _obstacleAvoidance = AritifitialInteligenceObstacleAvoidanceType.NOTHING;
    }

    public override int SpawnPointType() => (int)Battle.SpawnPointType.GROUND;

    public override void SetFireMultiplier(float mult) { }

    public override void SetHpMultiplier(float mult) { }

    /// <summary>Clears the dead flag, so that the next death is taken again (and paid again).</summary>
    public void ResetStab()
    {
        _isDead = false;
        if (_rewardFromKill != null)
            _rewardFromKill._rewardGeted = false;
    }

    /// <summary>Once per level: the death effect, the kill reward (measured from the game mode's local player; none without one), the death callback.</summary>
    public override void Death(string weaponName)
    {
        if (_isDead)
            return;
        _isDead = true;
        if (_deathEffect != null)
            Instantiate(_deathEffect, Transform.Position, Transform.Rotation);
        UnitBots.Reward(this, weaponName);
        OnDeath();
    }

    public override void OnDeath() => onDeath?.Invoke();
}
