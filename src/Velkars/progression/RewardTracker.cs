using Velkars.Engine.Core;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Sync.Commands;

namespace Velkars.Progression;

/// <summary>One reward the shared logic paid in this battle: its id and the amounts paid.</summary>
public sealed class RewardItem
{
    public RewardItem(string rewardId, RewardItemInfo paid)
    {
        RewardId = rewardId;
        Paid = paid;
    }

    public string RewardId { get; }
    public RewardItemInfo Paid { get; }

    /// <summary>The amount of <paramref name="currency"/> in the reward; 0 for a currency it does not pay.</summary>
    public int GetRewardValue(CurrencyType currency) => currency switch
    {
        CurrencyType.SOFT => Paid.softEarning,
        CurrencyType.HARD => Paid.hardEarning,
        CurrencyType.EXPIRIENCE => Paid.expEarning,
        CurrencyType.EVENT_01 => Paid.eventEarning,
        _ => 0,
    };
}

/// <summary>
/// The battle's reward book: grants battle rewards (kills) through the shared logic's reward command and keeps
/// the rewards earned in this battle for the result screens. One per battle scene, reached through
/// <see cref="instance"/>.
/// </summary>
public class RewardTracker : Behaviour
{
    /// <summary>The battle's tracker, or none.</summary>
    public static RewardTracker? instance { get; private set; }

    /// <summary>Raised with each reward earned.</summary>
    public event Action<RewardItem> onRewardEarned = delegate { };

    /// <summary>The rewards earned in this battle, in order.</summary>
    [NonSerialized] public readonly List<RewardItem> EarnedRewards = new();

    /// <summary>The give-reward command (reward id, final blow) → the paid reward or none; the shared logic's by default.</summary>
    [NonSerialized] public Func<string, bool, RewardItemInfo?> GiveReward = SharedLogicCommand.RewardModule.GiveRewardByID;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The scene's tracker, made on its own object when the scene has none.</summary>
    public static RewardTracker EnsureInScene() =>
        IsValid(instance) ? instance! : new GameObject(nameof(RewardTracker)).AddComponent<RewardTracker>();

    /// <summary>
    /// Grants a reward: the id is <paramref name="rewardName"/> + "_" + <paramref name="killedPlaneDbIdx"/> online
    /// and <paramref name="rewardName"/> offline. None when the name is empty or the shared logic pays nothing.
    /// </summary>
    public RewardItem? AddRewardFromSL_ByID(string rewardName, string killedPlaneDbIdx, bool isOnline, bool isFinalBlow)
    {
        if (string.IsNullOrEmpty(rewardName))
        {
            Log.Error("RewardTracker: a reward without a name cannot be given");
            return null;
        }
        string id = isOnline ? rewardName + "_" + killedPlaneDbIdx : rewardName;
        RewardItemInfo? paid;
        try
        {
            paid = GiveReward(id, isFinalBlow);
        }
        catch (Exception e)
        {
            Log.Error("RewardTracker: the reward " + id + " failed: " + e.Message);
            return null;
        }
        if (paid == null)
            return null;
        var reward = new RewardItem(id, paid);
        EarnedRewards.Add(reward);
        onRewardEarned(reward);
        return reward;
    }
}
