using System.Numerics;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// Turns a chest of the design data into rewards: one reward is drawn by weight from each pool of the chest's
/// pool list with the shared random numbers. Its commands change nothing but the random seed: they return
/// copies of the drawn rows and the caller grants them. The draw order is binding for client and backend: per
/// pool-list row one <c>Random()</c>, then one <c>RandomInt(2)</c> for a reward of kind "ship" or "item".
/// Design data that leaves a draw without a row (a pool without entries, a reward id without a row, a rarity
/// without a weighted chest) refuses the chest: an empty list, the seed put back, an error logged.
/// </summary>
public class ChestModule : SharedLogicModule<ChestModuleState>
{
    public const string KindInGame = "ingame";
    public const string KindReal = "real";
    public const string KindShip = "ship";
    public const string KindItem = "item";

    /// <summary>The vehicles a "ship" reward hands out, by <c>RandomInt(2)</c>.</summary>
    public static readonly string[] ShipItemIds = ["item_mig29", "item_su27"];
    /// <summary>The equipment an "item" reward hands out, by <c>RandomInt(2)</c>.</summary>
    public static readonly string[] EquipmentItemIds = ["camo_desert", "flare_heavy"];

    [Dependency] protected List<ChestsRewardDef> RewardDefs = null!;
    [Dependency] protected List<ChestsRewardPoolDef> RewardPoolDefs = null!;
    [Dependency] protected List<ChestDef> ChestDefs = null!;
    [Dependency] protected List<ChestsRewardPoolListDef> RewardPoolListDefs = null!;
    [Dependency] protected RandomModule RandomModule = null!;

    /// <summary>A deep copy of the row (null stays null).</summary>
    public virtual ChestsRewardDef? SetupReward(ChestsRewardDef? reward) => reward == null ? null : CloneMessagePackObject(reward);

    /// <summary>
    /// A further copy with the item id drawn for "ship" and "item" rewards (one <c>RandomInt(2)</c> each); other kinds
    /// come back as designed. Grants nothing: callers grant from the returned row.
    /// </summary>
    public virtual ChestsRewardDef? GiveRewardToPlayer(ChestsRewardDef? reward)
    {
        var copy = SetupReward(reward);
        if (copy == null) return null;
        switch (copy.ItemType)
        {
            case KindShip:
                copy.ItemId = ShipItemIds[RandomModule.RandomInt(2)];
                break;
            case KindItem:
                copy.ItemId = EquipmentItemIds[RandomModule.RandomInt(2)];
                break;
        }
        return copy;
    }

    /// <summary>Draws the rewards of one chest; an unknown chest gives an empty list without a draw.</summary>
    [SharedCommand]
    internal List<ChestsRewardDef> GiveChestById(string chestId) => GiveChestRewardsById(chestId);

    /// <summary>Draws a chest of that rarity by its weight, then its rewards.</summary>
    [SharedCommand]
    internal List<ChestsRewardDef> GiveChestByRarity(int chestRarity)
    {
        var seed = RandomModule.State.RandomSeed;
        var candidates = (ChestDefs ?? []).Where(c => c.ChestRarity == chestRarity).ToList();
        var chest = ProportionValue.ChooseByPredefinedRandom(candidates, c => (float)c.ChestRandomWeight, RandomModule.Random());
        if (chest == null) return Refuse(seed, "No chest of rarity " + chestRarity + " can be drawn");
        var rewards = Draw(chest);
        return rewards ?? Refuse(seed, "The chest '" + chest.Id + "' names a pool or reward without rows");
    }

    /// <summary>The body of <c>GiveChestById</c>, for other modules' commands.</summary>
    public List<ChestsRewardDef> GiveChestRewardsById(string? chestId)
    {
        var chest = (ChestDefs ?? []).FirstOrDefault(c => c.Id == chestId);
        if (chest == null) return Refuse(RandomModule.State.RandomSeed, "No chest '" + chestId + "'");
        var seed = RandomModule.State.RandomSeed;
        return Draw(chest) ?? Refuse(seed, "The chest '" + chest.Id + "' names a pool or reward without rows");
    }

    /// <summary>The rewards of the chest, or null when a draw finds no row.</summary>
    private List<ChestsRewardDef>? Draw(ChestDef chest)
    {
        var result = new List<ChestsRewardDef>();
        foreach (var listRow in (RewardPoolListDefs ?? []).Where(r => r.Tag == chest.PoolListId).ToList())
        {
            var pool = (RewardPoolDefs ?? []).Where(p => p.Tag == listRow.RewardPoolId).ToList();
            var entry = ProportionValue.ChooseByPredefinedRandom(pool, p => (float)p.RewardWeight, RandomModule.Random());
            if (entry == null) return null;
            var reward = (RewardDefs ?? []).FirstOrDefault(r => r.Id == entry.RewardId);
            if (reward == null) return null;
            var given = GiveRewardToPlayer(SetupReward(reward));
            if (given != null) result.Add(given);
        }
        return result;
    }

    private List<ChestsRewardDef> Refuse(int seed, string message)
    {
        RandomModule.State.RandomSeed = seed;
        Log("ChestModule: " + message);
        return new List<ChestsRewardDef>();
    }
}

/// <summary>How a chest screen shows one reward (a game supplies it through <see cref="IChestsConcreteGameInterface"/>).</summary>
public class ChestsRewardVisualData
{
    public string Name = "";
    public string Description = "";
    public string RewardLevelString = "";
    /// <summary>The picture; its type is the client's.</summary>
    public object? Icon;
    public Vector4 IconColor = Vector4.One;
    public Vector4 BackgroundColor = Vector4.One;
    public int Amount;
    public Vector3 IconScale = Vector3.One;
}

/// <summary>Tells chest screens how to show a reward; the chest module never calls it.</summary>
public interface IChestsConcreteGameInterface
{
    ChestsRewardVisualData GetRewardVisualData(ChestsRewardDef reward);
}

/// <summary>The outcome of opening a roulette or league box.</summary>
public class PirateBoxResult
{
    /// <summary>Positions in <see cref="PossibleRewards"/> of the rewards won, in the order shown.</summary>
    public List<int> RewardIndices = new();
    /// <summary>The rewards the reel shows.</summary>
    public List<ChestsRewardDef> PossibleRewards = new();
    /// <summary>Decoys the reel inserts at the winning position.</summary>
    public List<ChestsRewardDef> BaitRewards = new();
    public int BonusSoft;
}
