/*
 * Checks the opening of roulette boxes with the keys, progress, cooldowns and season around it.
 * RouletteGame adds boxes, pools and pool lists whose outcome is known in advance; Open and
 * OpenTyped send the commands, WatchLog and WatchEvents record what is reported, and SeedAfter
 * predicts the random seed. RouletteModule keeps keys, progress and the last opening per type,
 * while RouletteEventsModule keeps the advert timestamp and the season. The two affect each other:
 * a free opening sets the timestamp, and a new season clears the progress. Watchers must subscribe
 * before the command under test.
 */
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Maths;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Shared.Tests.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.PlayerModules;

public class RouletteModuleTests
{
    /// <summary>
    /// Boxes of rarity 7: "bx" (free allowed, 25 %, 3 keys), "bx_ultra" (10 %), "bx_none" (rarity without
    /// contents), "bx_broken" (rarity 8, whose pool names no reward row). The contents of rarity 7 draw the pool
    /// list "twice": two rows of the one-entry pool "solo" (reward "soft_small").
    /// </summary>
    private static Game RouletteGame(float baitChance = 0f, string? shopCooldown = null) => new(Game.EditedDefs(d =>
    {
        // An opening goes from row to row by key: rarity 7 finds pb7, its PoolListId finds the two
        // "twice" rows, their RewardPoolId finds the "solo" pool, and that names the reward. The
        // reward "soft_small" is not added here, so it must exist in the game's own definitions.
        d.PirateBoxChestDefs.Add(new PirateBoxChestDef { Id = "bx", Rarity = 7, ForFree = true, ProgressNormalized = 0.25f, CostKeys = 3 });
        d.PirateBoxChestDefs.Add(new PirateBoxChestDef { Id = "bx_ultra", Rarity = 7, ProgressNormalized = 0.1f });
        d.PirateBoxChestDefs.Add(new PirateBoxChestDef { Id = "bx_none", Rarity = 99, ProgressNormalized = 0.5f, CostKeys = 1 });
        d.PirateBoxChestDefs.Add(new PirateBoxChestDef { Id = "bx_broken", Rarity = 8, CostKeys = 1, ProgressNormalized = 0.5f });
        d.PirateBoxDefs.Add(new PirateBoxDef { Id = "pb7", Rarity = 7, PoolListId = "twice", BaitChance = baitChance, BaitShipChance = 0.5f });
        d.PirateBoxDefs.Add(new PirateBoxDef { Id = "pb8", Rarity = 8, PoolListId = "broken" });
        d.ChestsRewardPoolListDefs.Add(new ChestsRewardPoolListDef { Tag = "twice", RewardPoolId = "solo" });
        d.ChestsRewardPoolListDefs.Add(new ChestsRewardPoolListDef { Tag = "twice", RewardPoolId = "solo" });
        d.ChestsRewardPoolListDefs.Add(new ChestsRewardPoolListDef { Tag = "broken", RewardPoolId = "ghost" });
        d.ChestsRewardPoolDefs.Add(new ChestsRewardPoolDef { Tag = "solo", RewardId = "soft_small", RewardWeight = 5 });
        // The pool is found but its reward is not, so this box fails at the last step of the
        // lookup.
        d.ChestsRewardPoolDefs.Add(new ChestsRewardPoolDef { Tag = "ghost", RewardId = "no_such_reward", RewardWeight = 5 });
        // Without this setting shop openings may follow one another at once, which the ultra box
        // test relies on.
        if (shopCooldown != null) d.SettingDefs.Add(new SettingDef { Id = "RouletteCdShop", Value = shopCooldown });
    }));

    private static RouletteModule Roulette(Game g) => g.M<RouletteModule>();
    private static RouletteEventsModule Events(Game g) => g.M<RouletteEventsModule>();

    private static PirateBoxResult? Open(Game g, string box, bool free) =>
        g.Run<PirateBoxResult?, RouletteModule_OpenBox>(new RouletteModule_OpenBox { boxId = box, free = free });

    /// <summary>
    /// Takes the type as text, which reaches types other than the advert and shop openings that the
    /// free flag chooses between.
    /// </summary>
    private static PirateBoxResult? OpenTyped(Game g, string box, string type) =>
        g.Run<PirateBoxResult?, RouletteModule_OpenBoxTyped>(new RouletteModule_OpenBoxTyped { boxId = box, type = type });

    private static List<string> WatchLog(Game g)
    {
        var lines = new List<string>();
        g.Engine.OnLogMessage += lines.Add;
        return lines;
    }

    /// <summary>
    /// One shared list keeps the order across different events, so a test can check their sequence
    /// and not just that they fired.
    /// </summary>
    private static List<string> WatchEvents(Game g)
    {
        var lines = new List<string>();
        var r = Roulette(g);
        r.OnKeysEarned.Subscribe((a, s, i) => lines.Add($"Earned {a} {s} {i}"));
        r.OnKeysSpent.Subscribe((k, t) => lines.Add($"Spent {k} {t}"));
        r.OnKeysChanged.Subscribe(() => lines.Add("KeysChanged"));
        r.OnProgressChanged.Subscribe(() => lines.Add("Progress"));
        return lines;
    }

    /// <summary>
    /// Steps the seed once per draw. Comparing the result with the stored seed checks the number of
    /// draws without knowing the drawn values; a changed number would shift the later random
    /// results.
    /// </summary>
    private static int SeedAfter(int seed, int draws)
    {
        for (var i = 0; i < draws; i++) seed = RandomModule.NextSeed(seed);
        return seed;
    }

    [Fact]
    public void AddKeysReturnsTheBalanceAndTellsTheSource()
    {
        var g = RouletteGame();
        var events = WatchEvents(g);
        Assert.Equal(5, g.Run<int, RouletteModule_AddKeys>(new RouletteModule_AddKeys { amount = 5, source = "shop", itemId = "keys_5" }));
        Assert.Equal(["Earned 5 shop keys_5", "KeysChanged"], events);
    }

    [Fact]
    public void FreeBoxWaitsForTheAdvertCooldown()
    {
        var g = RouletteGame();
        var t0 = g.Now;
        Assert.NotNull(Open(g, "bx", true));
        Assert.Equal(t0.Ticks, Events(g).State.AdsBoxTimestamp);
        // One tick short of four hours is refused, and exactly four hours is enough.
        g.Now = t0.AddHours(4).AddTicks(-1);
        Assert.Null(Open(g, "bx", true));
        g.Now = t0.AddHours(4);
        Assert.NotNull(Open(g, "bx", true));
        // Free openings take no keys. Two of them leave a single "ads" entry, because the time is
        // kept per type and overwritten.
        Assert.Equal(0, Roulette(g).Keys);
        Assert.Equal("ads", Roulette(g).State.LastClaimsByType!.Single().Key);
    }

    [Fact]
    public void BoxNotForFreeRefusesTheAdvertOpening()
    {
        var g = RouletteGame();
        Assert.Null(Open(g, "bx_ultra", true));
        // The refusal leaves no time behind, so a box that is not for free does not start the
        // advert cooldown.
        Assert.Equal(0, Events(g).State.AdsBoxTimestamp);
        Assert.Null(Roulette(g).State.LastClaimsByType);
    }

    [Fact]
    public void ShopOpeningWithExactlyTheKeysSpendsThemAll()
    {
        var g = RouletteGame();
        g.Run(new RouletteModule_AddKeys { amount = 3, source = "s", itemId = "i" });
        var events = WatchEvents(g);
        var result = Open(g, "bx", false);
        Assert.NotNull(result);
        Assert.Equal(0, Roulette(g).Keys);
        Assert.Equal(["Spent 3 bx", "KeysChanged", "Progress"], events);
        // ProgressNormalized is a fraction and the progress a percentage, so 0.25 adds 25.
        Assert.Equal(25f, Roulette(g).MegaChestProgress);
    }

    [Fact]
    public void ShopOpeningWithoutKeysIsLoggedButKeepsItsOpeningTime()
    {
        var g = RouletteGame();
        var log = WatchLog(g);
        Assert.Null(Open(g, "bx", false));
        Assert.Contains("Not enough keys to open bx. Need 3, got 0", log);
        // The time is stored although the opening fails for lack of keys, so LastClaimsByType must
        // not be read as a record of successful openings.
        Assert.Equal(new KeyValuePair<string, long>("shop", g.Now.Ticks), Roulette(g).State.LastClaimsByType!.Single());
        Assert.Equal(0f, Roulette(g).MegaChestProgress);
    }

    [Fact]
    public void UltraBoxRestartsTheProgressBeforeAddingItsShare()
    {
        var g = RouletteGame();
        // Nine keys cover two openings at 3 each. The ultra box has no CostKeys set and spends 0.
        g.Run(new RouletteModule_AddKeys { amount = 9, source = "s", itemId = "i" });
        Open(g, "bx", false);
        Open(g, "bx", false);
        Assert.Equal(50f, Roulette(g).MegaChestProgress);
        var events = WatchEvents(g);
        Assert.NotNull(Open(g, "bx_ultra", false));
        // The 50 is first set to 0 and then 10 is added; without the restart it would be 60. Both
        // steps raise a Progress event, hence the two at the end of the list.
        Assert.Equal(10f, Roulette(g).MegaChestProgress, 4);
        Assert.Equal(["Spent 0 bx_ultra", "KeysChanged", "Progress", "Progress"], events);
    }

    [Fact]
    public void TypeCooldownRefusesUntilItHasPassed()
    {
        var g = RouletteGame(shopCooldown: "01:00:00");
        var log = WatchLog(g);
        var t0 = g.Now;
        Roulette(g).State.Keys = 100;
        Assert.NotNull(Open(g, "bx", false));
        g.Now = t0.AddMinutes(59);
        Assert.Null(Open(g, "bx", false));
        Assert.Contains("Cooldown not passed for Shop", log);
        // Just the first opening was paid for, 100 − 3 = 97; the one refused by the cooldown took
        // nothing.
        Assert.Equal(97, Roulette(g).Keys);
        g.Now = t0.AddMinutes(60);
        Assert.NotNull(Open(g, "bx", false));
        // Exactly 60 minutes is enough, and the new time replaces the old one. The state stores
        // the type in lower case, while the log message writes Shop.
        Assert.Equal(new KeyValuePair<string, long>("shop", g.Now.Ticks), Roulette(g).State.LastClaimsByType!.Single());
    }

    [Fact]
    public void OtherTypesOpenWithoutKeysOrAdvert()
    {
        var g = RouletteGame();
        // The player has no keys and the box costs 3, so a result here shows that this type is not
        // charged.
        Assert.NotNull(OpenTyped(g, "bx", "Event"));
        Assert.Equal(0, Events(g).State.AdsBoxTimestamp);
        Assert.Equal("event", Roulette(g).State.LastClaimsByType!.Single().Key);
        // A null type is refused with a null result instead of an exception.
        Assert.Null(OpenTyped(g, "bx", null!));
    }

    [Fact]
    public void PrizesOfTheSameIdPointAtItsFirstPlaceAndTheDrawCountIsFixed()
    {
        var g = RouletteGame();
        var seed = g.M<RandomModule>().State.RandomSeed;
        var result = OpenTyped(g, "bx", "Event")!;
        // Both rows draw the same reward, and an index points at the first place of that id in
        // PossibleRewards, hence 0 and 0 rather than 0 and 1.
        Assert.Equal([0, 0], result.RewardIndices);
        Assert.Equal(["soft_small", "soft_small"], result.PossibleRewards.Select(r => r.Id));
        Assert.Empty(result.BaitRewards);
        Assert.Equal(0, result.BonusSoft);
        // Per pool-list row: the entry, the candidate, one key per reward row; then the bait test.
        Assert.Equal(SeedAfter(seed, 2 * 3 + 1), g.M<RandomModule>().State.RandomSeed);
    }

    [Fact]
    public void CertainBaitAddsTwelveDecoys()
    {
        var g = RouletteGame(baitChance: 1f);
        var seed = g.M<RandomModule>().State.RandomSeed;
        var result = OpenTyped(g, "bx", "Event")!;
        Assert.Equal(RouletteModule.BaitRewardsCount, result.BaitRewards.Count);
        Assert.All(result.BaitRewards, r => Assert.Contains(r, g.Defs.ChestsRewardDefs));
        // The 7 draws of an opening without bait, one more, and 12 for the decoys make 20.
        Assert.Equal(SeedAfter(seed, 7 + 1 + 12), g.M<RandomModule>().State.RandomSeed);
    }

    [Fact]
    public void RarityWithoutContentsRefusesAfterTakingTheKeys()
    {
        var g = RouletteGame();
        Roulette(g).State.Keys = 5;
        Assert.Null(Open(g, "bx_none", false));
        // The key and the 50 percent progress are booked although the contents are missing, and
        // the null result does not undo them.
        Assert.Equal(4, Roulette(g).Keys);
        Assert.Equal(50f, Roulette(g).MegaChestProgress);
        Assert.Null(Open(g, "no_such_box", false));
    }

    [Fact]
    public void UndrawableDesignDataLeavesTheStateAsItWas()
    {
        var g = RouletteGame();
        Roulette(g).State.Keys = 5;
        // The snapshots are taken after the keys are set, so any difference below comes from the
        // opening alone.
        var roulette = g.StateOf<RouletteModule>();
        var events = g.StateOf<RouletteEventsModule>();
        var seed = g.M<RandomModule>().State.RandomSeed;
        Assert.Null(Open(g, "bx_broken", false));
        // Unlike a rarity without contents, this failure leaves keys, progress, opening time and
        // seed as they were. A null result alone therefore does not tell whether keys were taken.
        Assert.Equal(roulette, g.StateOf<RouletteModule>());
        Assert.Equal(events, g.StateOf<RouletteEventsModule>());
        Assert.Equal(seed, g.M<RandomModule>().State.RandomSeed);
    }

    [Fact]
    public void SeasonLastsSevenDaysAndRestartsTheProgress()
    {
        var g = RouletteGame();
        Roulette(g).State.MegaChestProgress = 40;
        g.Run(new RouletteEventsModule_StartSeason());
        Assert.Equal(g.Now.AddDays(7), Events(g).GetSeasonEndTime());
        // Counted from the moment passed in, not from the game's clock: seven days less one leaves
        // six.
        Assert.Equal(TimeSpan.FromDays(6), Events(g).GetSeasonRemainTime(g.Now.AddDays(1)));
        // The season command belongs to RouletteEventsModule, yet it also clears the 40 held by
        // RouletteModule.
        Assert.Equal(0f, Roulette(g).MegaChestProgress);
    }

    [Fact]
    public void AdsTimeStampStartsTheAdvertCooldown()
    {
        var g = RouletteGame();
        // With no advert seen the timestamp is 0, far in the past, so the cooldown has already run
        // out and may be negative.
        Assert.True(Events(g).GetAdsCooldown(g.Now) <= TimeSpan.Zero);
        g.Run(new RouletteEventsModule_SetAdsTimeStamp());
        // One hour into the four-hour cooldown, three hours are left.
        Assert.Equal(TimeSpan.FromHours(3), Events(g).GetAdsCooldown(g.Now.AddHours(1)));
        Events(g).ResetAds();
        // Back at 0, the timestamp no longer holds up a free opening.
        Assert.Equal(0, Events(g).State.AdsBoxTimestamp);
    }
}
