/*
 * Checks how chests turn weighted definitions into rewards and how many random draws that takes.
 * ChestGame replaces the built-in chest tables with a few small ones, and Open sends the command
 * that opens a chest by id. Tests either set the generator's seed through SeedFor, to force a
 * chosen fraction, or follow it with NextSeed, to count draws. Chest choice, pool choice and ship
 * item all draw from the one seed in RandomModule, so their order is part of the expected result.
 */
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Maths;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.Modules;

public class ChestModuleTests
{
    /// <summary>
    /// The designed_ prefix makes it visible whether the module kept the item id from the
    /// definition or replaced it.
    /// </summary>
    private static ChestsRewardDef Reward(string id, string kind) => new() { Id = id, ItemType = kind, Amount = 1, ItemId = "designed_" + id };

    /// <summary>Chest "c" draws pool "p" (weights 1, 1, 2) twice; chest "s" draws pool "ships"; "e" has no pools.</summary>
    private static Game ChestGame() => new(Game.EditedDefs(d =>
    {
        // Clearing first leaves only these rows, so the weights below are the full totals. Chest e
        // has no weight set, which makes rarity 6 a rarity with nothing to choose.
        d.ChestDefs.Clear();
        d.ChestDefs.AddRange([
            new ChestDef { Id = "c", PoolListId = "lc", ChestRarity = 5, ChestRandomWeight = 1 },
            new ChestDef { Id = "s", PoolListId = "ls", ChestRarity = 5, ChestRandomWeight = 3 },
            new ChestDef { Id = "e", PoolListId = "none", ChestRarity = 6 },
            new ChestDef { Id = "broken", PoolListId = "lb", ChestRarity = 7, ChestRandomWeight = 1 },
        ]);
        d.ChestsRewardPoolListDefs.Clear();
        // Each row means one draw, so the repeated lc row yields two rewards. List lb starts with
        // a usable pool and then names a missing one, to test a refusal partway through.
        d.ChestsRewardPoolListDefs.AddRange([
            new ChestsRewardPoolListDef { Tag = "lc", RewardPoolId = "p" },
            new ChestsRewardPoolListDef { Tag = "lc", RewardPoolId = "p" },
            new ChestsRewardPoolListDef { Tag = "ls", RewardPoolId = "ships" },
            new ChestsRewardPoolListDef { Tag = "lb", RewardPoolId = "p" },
            new ChestsRewardPoolListDef { Tag = "lb", RewardPoolId = "missing" },
        ]);
        d.ChestsRewardPoolDefs.Clear();
        d.ChestsRewardPoolDefs.AddRange([
            new ChestsRewardPoolDef { Tag = "p", RewardId = "a", RewardWeight = 1 },
            new ChestsRewardPoolDef { Tag = "p", RewardId = "b", RewardWeight = 1 },
            new ChestsRewardPoolDef { Tag = "p", RewardId = "c", RewardWeight = 2 },
            new ChestsRewardPoolDef { Tag = "p", RewardId = "never", RewardWeight = 0 },
            new ChestsRewardPoolDef { Tag = "ships", RewardId = "ship", RewardWeight = 1 },
        ]);
        d.ChestsRewardDefs.Clear();
        d.ChestsRewardDefs.AddRange([Reward("a", "ingame"), Reward("b", "real"), Reward("c", "emblem"), Reward("never", "ingame"), Reward("ship", "ship")]);
    }));

    /// <summary>The seed whose next draw is r (r × 233280 must be whole).</summary>
    private static int SeedFor(decimal r)
    {
        // The cast drops any fraction: 0.49 gives 114307.2, so the target is 114307 and t lies
        // just under 1.96, still within b. r must be below 1, since no seed reaches 233280.
        var target = (int)(r * RandomModule.MaxSeed);
        for (var s = 0; s < RandomModule.MaxSeed; s++)
            if (RandomModule.NextSeed(s) == target) return s;
        throw new InvalidOperationException("no seed");
    }

    private static List<ChestsRewardDef> Open(Game g, string chest) =>
        g.Run<List<ChestsRewardDef>, ChestModule_GiveChestById>(new ChestModule_GiveChestById { chestId = chest });

    [Theory]
    [InlineData("0.5", "c")]    // t = 2: past a and b, strictly below c's 2
    [InlineData("0.49", "b")]
    [InlineData("0.25", "b")]   // t equals the first weight exactly: the walk goes on
    [InlineData("0.2", "a")]
    [InlineData("0.99", "c")]
    public void PoolEntryIsPickedByWeightInPageOrder(string r, string expected)
    {
        var g = ChestGame();
        var random = g.M<RandomModule>();
        // With weights totalling 4, t is four times r: 0.2 gives 0.8 and stops at a, while 0.99
        // gives 3.96 and reaches c. Only the first reward is checked, because the second draw
        // follows from the next seed.
        random.State.RandomSeed = SeedFor(decimal.Parse(r, System.Globalization.CultureInfo.InvariantCulture));
        var rewards = Open(g, "c");
        Assert.Equal(2, rewards.Count);
        Assert.Equal(expected, rewards[0].Id);
    }

    [Fact]
    public void EachDrawIsACopyAndTheSeedAdvancesOncePerPoolRow()
    {
        var g = ChestGame();
        var random = g.M<RandomModule>();
        var seed = random.State.RandomSeed;
        var rewards = Open(g, "c");
        Assert.Equal(RandomModule.NextSeed(RandomModule.NextSeed(seed)), random.State.RandomSeed);
        Assert.All(rewards, r => Assert.Equal("designed_" + r.Id, r.ItemId)); // ingame, real and emblem keep their ids
        // Changing a returned reward must not reach the definitions, which later openings read
        // again. The two rewards must be separate objects even when both draws pick the same row.
        rewards[0].Amount = 99;
        Assert.All(g.Defs.ChestsRewardDefs, r => Assert.Equal(1, r.Amount));
        Assert.NotSame(rewards[0], rewards[1]);
    }

    [Fact]
    public void ShipRewardsDrawTheirItemIdAfterThePool()
    {
        var g = ChestGame();
        var random = g.M<RandomModule>();
        var seed = random.State.RandomSeed;
        var reward = Assert.Single(Open(g, "s"));
        // The pool has a single entry but still costs a draw, so the item id comes from the second
        // seed: below 116640 it selects index 0, otherwise index 1.
        var second = RandomModule.NextSeed(RandomModule.NextSeed(seed));
        Assert.Equal(second, random.State.RandomSeed);
        Assert.Equal(ChestModule.ShipItemIds[(int)((decimal)second / RandomModule.MaxSeed * 2)], reward.ItemId);
    }

    [Fact]
    public void ChestByRarityDrawsTheChestFirst()
    {
        var g = ChestGame();
        var random = g.M<RandomModule>();
        // Three advances are expected: one for the chest, then one for each of its two pool rows.
        var seed = SeedFor(0.2m); // weights 1 ("c") and 3 ("s"): t = 0.8 picks "c"
        random.State.RandomSeed = seed;
        var rewards = g.Run<List<ChestsRewardDef>, ChestModule_GiveChestByRarity>(new ChestModule_GiveChestByRarity { chestRarity = 5 });
        Assert.Equal(2, rewards.Count); // chest "c": two pool rows
        Assert.Equal(RandomModule.NextSeed(RandomModule.NextSeed(RandomModule.NextSeed(seed))), random.State.RandomSeed);
        random.State.RandomSeed = SeedFor(0.25m); // t = 1: past "c", so "s"
        Assert.Equal("ship", Assert.Single(g.Run<List<ChestsRewardDef>, ChestModule_GiveChestByRarity>(new ChestModule_GiveChestByRarity { chestRarity = 5 })).Id);
    }

    [Theory]
    [InlineData("e", -1)]       // no pool-list rows: no draw
    [InlineData("unknown", -1)] // no such chest: no draw
    [InlineData("broken", -1)]  // a pool without entries: refused, seed put back
    [InlineData(null, 6)]       // a rarity whose only chest has weight 0
    [InlineData(null, 42)]      // no chest of that rarity
    public void ChestsThatCannotBeDrawnGiveNothingAndKeepTheState(string? chest, int rarity)
    {
        var g = ChestGame();
        // ModuleStates leaves out the serial number and latest time, which move even for a command
        // that gives nothing. It does include the generator's seed, so a draw that was not undone
        // would fail the comparison.
        var before = g.ModuleStates;
        var rewards = chest != null
            ? Open(g, chest)
            : g.Run<List<ChestsRewardDef>, ChestModule_GiveChestByRarity>(new ChestModule_GiveChestByRarity { chestRarity = rarity });
        Assert.Empty(rewards);
        Assert.Equal(before, g.ModuleStates);
    }

    [Fact]
    public void ChestChangesNoBalanceOrOwnershipAndKeepsItsEmptyState()
    {
        var g = new Game();
        // Taken before opening, to show that the command only returns rewards: it credits no
        // currency and grants no property. The chest state stays a one-element array holding nil,
        // bytes 91 C0.
        var money = g.StateOf<MoneyModule>();
        var rewards = Open(g, "chest_epic");
        Assert.Equal(3, rewards.Count);
        Assert.Equal(money, g.StateOf<MoneyModule>());
        Assert.Empty(g.Property.OwnedProperty);
        Assert.Equal(new byte[] { 0x91, 0xC0 }, g.StateOf<ChestModule>());
    }
}
