using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records;

namespace Velkars.Links;

/// <summary>What one paid battle reward came to, as the battle reads it.</summary>
public interface IBattleReward
{
    int GetRewardValue(CurrencyType type);
}

/// <summary>
/// The run's battle rewards: the battle asks for a reward by its design id and hears what it paid. The progression
/// side implements it; app/ installs it at start-up.
/// </summary>
public interface IBattleRewards
{
    /// <summary>A reward tracker is in the scenes.</summary>
    bool InScene { get; }

    /// <summary>Pays one reward through the scenes' tracker; none without a tracker or when nothing is paid.</summary>
    IBattleReward? AddRewardFromSL_ByID(string rewardName, string? killedPlaneDbIdx, bool isOnline, bool isFinalBlow,
        Sprite? victimIcon = null);

    /// <summary>The reward recorded last (what was really paid), or none.</summary>
    IBattleReward? LastTracked { get; }

    /// <summary>Makes the run's tracker when there is none.</summary>
    void EnsureInScene();

    /// <summary>The picture of a victim for its reward row.</summary>
    Sprite? VictimIcon(string? itemId, GameObject? victim, string name);
}

/// <summary>The installed battle rewards; until start-up installs them, no tracker is in the scenes.</summary>
public static class BattleRewards
{
    /// <summary>The reward id of a landing on the carrier.</summary>
    public const string REWARD_LANDING = "Landing";

    public static IBattleRewards Current { get; set; } = new Unconnected();

    private sealed class Unconnected : IBattleRewards
    {
        public bool InScene => false;
        public IBattleReward? AddRewardFromSL_ByID(string rewardName, string? killedPlaneDbIdx, bool isOnline, bool isFinalBlow,
            Sprite? victimIcon = null) => null;
        public IBattleReward? LastTracked => null;
        public void EnsureInScene() { }
        public Sprite? VictimIcon(string? itemId, GameObject? victim, string name) => null;
    }
}
