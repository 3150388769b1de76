/*
 * Runs whole command sequences through the engine and checks that the resulting state is exact and
 * repeatable. PlayCareer plays a fixed story and returns the game with its event lines; one test
 * compares these with literal events and MessagePack bytes, another replays the command log on a
 * fresh game. ReplayTests does the same with 1000 commands chosen by a seeded random source, then
 * also reloads the stored profile. Both replays rest on Game.Run, which records each command with
 * its timestamp before processing it, so anything changed outside a command must be part of the
 * starting profile.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Xunit.Abstractions;

namespace Velkars.Shared.Tests.SharedLogic.Modules;

// The engine tests have a fixture module of the same name one namespace up.
using UpgradesModule = Velkars.Shared.SharedLogic.Modules.UpgradesModule;

/// <summary>
/// Each fact plays its own career, so neither depends on state the other has left behind.
/// </summary>
public class CareerScenarioTests(ITestOutputHelper output)
{
    /// <summary>A short career: a shop purchase, an aircraft bought and equipped, a gun upgraded, battle rewards, renames.</summary>
    private static (Game, List<string>) PlayCareer()
    {
        var g = new Game();
        var log = new EventLog();
        // Subscriptions must be in place before the first command, because the log holds only what
        // is delivered after them. The two events below are added here since EventLog.Watch does
        // not cover them.
        log.Watch(g);
        g.M<VelkarsPremiumShop>().OnClaimItem.Subscribe((sku, bonus) => log.Add("ClaimItem " + sku + " " + bonus));
        g.M<PlayerIdentityModule>().onNameChanged.Subscribe(n => log.Add("NameChanged " + n));
        // Markers divide the log by step. This works because Game.Run delivers scheduled events
        // before it returns, so a step's events land before the next marker.
        void Step(string name) => log.Add("-- " + name);

        Step("claim");
        g.Run(new PremiumShopModule_ClaimItem { skuId = "velkars.hard.100", receipt = new StorePurchaseReceipt { Store = "fake" } });
        Step("buy aircraft");
        g.Run(new PropertyModule_BuyProperty { propertyId = "item_su27" });
        Step("equip");
        g.Run(new CurrentEquipModule_EquipItem { equipType = EquipTypes.Plane, id = "item_su27" });
        Step("upgrade cannon");
        // Queries like this one read the module directly and leave no entry in the command log;
        // only calls through g.Run are replayed.
        Assert.True(g.M<UpgradesModule>().CanStartUpgrade("cannon_m61", 2));
        Assert.True(g.Run<bool, UpgradesModule_BuyUpgrade>(new UpgradesModule_BuyUpgrade { itemId = "cannon_m61", level = 2 }));
        // The upgrade takes time, so the clock moves on before the level is read as of g.Now. The
        // expected reward state uses the same 301 seconds, so change both together.
        g.Now = g.Now.AddSeconds(301);
        Assert.Equal(2, g.M<UpgradesModule>().GetUpgradeLevel("cannon_m61", g.Now));
        g.Run(new UpgradesModule_CleanCurrentUpgrade());
        Step("battle");
        // This command and the Kill reward share one timestamp, T0 plus 301 seconds, which is the
        // time found in the reward state. Win follows 30 seconds later and leaves that time as it
        // was.
        g.Run(new RewardModule_ResetAdReward());
        g.Run(new RewardModule_GiveRewardByID { rewardID = "Kill" });
        g.Now = g.Now.AddSeconds(30);
        g.Run(new RewardModule_GiveRewardByID { rewardID = "Win", isFinalBlow = true });
        g.Run(new AchievementModule_RegisterAchievement { achievementId = "first_kill" });
        Step("rename");
        // The first rename succeeds without a currency event. The second is refused with 171 HARD
        // in hand against the 500 reported by OutOfMoney, so it returns false and the name stays
        // Ace.
        Assert.True(g.Run<bool, PlayerIdentityModule_ChangeName>(new PlayerIdentityModule_ChangeName { name = "Ace" }));
        Assert.False(g.Run<bool, PlayerIdentityModule_ChangeName>(new PlayerIdentityModule_ChangeName { name = "Maverick" }));
        return (g, log.Lines);
    }

    /// <summary>
    /// Numbers are balances after the change, not amounts. Kill adds 100 SOFT, and Win adds 225
    /// SOFT, 1 HARD and 45 EXPIRIENCE. A reward reports its four currencies even when one gains
    /// nothing, which is why HARD 170 and EVENT_01 2 repeat. The last SOFT step, 1525 to 2025,
    /// comes from the achievement. Equipping and cleaning the finished upgrade raise no watched
    /// event, so the equip marker stands alone.
    /// </summary>
    private static readonly string[] ExpectedEvents =
    [
        "-- claim", "CurrencyChanged HARD 320", "ClaimItem velkars.hard.100 True",
        "-- buy aircraft", "CurrencyChanged HARD 170", "BuyProperty item_su27",
        "-- equip",
        "-- upgrade cannon", "CurrencyChanged SOFT 1200", "BuyProperty cannon_m61_2",
        "-- battle",
        "CurrencyChanged SOFT 1300", "CurrencyChanged HARD 170", "CurrencyChanged EXPIRIENCE 20", "CurrencyChanged EVENT_01 2",
        "CurrencyChanged SOFT 1525", "CurrencyChanged HARD 171", "CurrencyChanged EXPIRIENCE 65", "CurrencyChanged EVENT_01 2",
        "CurrencyChanged SOFT 2025",
        "-- rename", "NameChanged Ace", "HardChanged", "OutOfMoney HARD 500",
    ];

    [Fact]
    public void CareerEndsInTheExpectedStateAndEvents()
    {
        var (g, events) = PlayCareer();
        Assert.Equal(ExpectedEvents, events);
        // Balances after the refused rename: HARD is still 171, so the failed attempt took
        // nothing.
        Assert.Equal((2025, 171, 65, 2), (g.Money.Soft, g.Money.Hard, g.Money.Exp, g.Money.Event01));
        Assert.Equal("item_su27", g.M<CurrentEquipModule>().GetEquipped(EquipTypes.Plane));
        Assert.Equal(2, g.M<UpgradesModule>().GetUpgradeLevel("cannon_m61", g.Now));
        Assert.Equal("Ace", g.M<PlayerIdentityModule>().GetName());

        var states = new (string Module, byte[] Bytes)[]
        {
            ("money", g.StateOf<MoneyModule>()), ("property", g.StateOf<PropertyModule>()),
            ("equip", g.StateOf<CurrentEquipModule>()), ("upgrades", g.StateOf<UpgradesModule>()),
            ("reward", g.StateOf<RewardModule>()), ("achievement", g.StateOf<AchievementModule>()),
            ("shop", g.StateOf<VelkarsPremiumShop>()), ("identity", g.StateOf<PlayerIdentityModule>()),
            ("premium", g.StateOf<SubscribePremiumModule>()),
        };
        // The bytes are written out before the comparison, so a failing run still shows the actual
        // state of each module.
        foreach (var (m, b) in states) output.WriteLine(m + " " + MoneyModuleTests.Hex(b));
        var t = Game.T0.AddSeconds(301).Ticks;
        // Any change of field order, field count or number encoding shows up here, and would also
        // affect stored profiles. In the money row, 92 00 CD 07 E9 is the pair of currency 0 and
        // 2025, and 92 01 CC AB is currency 1 with 171; integers take the shortest form that fits.
        // In the reward row, CD 01 45 is 325, the 100 SOFT from Kill plus the 225 from Win. C0 is
        // nil, and C2 and C3 are false and true.
        Assert.Equal([
            "money 92 94 92 00 CD 07 E9 92 01 CC AB 92 02 41 92 05 02 C3",
            "property 91 92 A9 69 74 65 6D 5F 73 75 32 37 AC 63 61 6E 6E 6F 6E 5F 6D 36 31 5F 32",
            "equip 95 A9 69 74 65 6D 5F 73 75 32 37 C0 C0 C0 C0",
            "upgrades 94 A0 00 00 00",
            "reward 96 CD 01 45 " + Ticks(t) + " 02 02 C2 1E",
            "achievement 91 91 AA 66 69 72 73 74 5F 6B 69 6C 6C",
            "shop 93 C0 01 C0",
            "identity 92 A3 41 63 65 C3",
            "premium 93 00 C2 C0",
        ], states.Select(s => s.Module + " " + MoneyModuleTests.Hex(s.Bytes)));
    }

    /// <summary>
    /// Reversing the value before GetBytes puts the highest byte first on a little-endian machine,
    /// which is the order MessagePack uses.
    /// </summary>
    private static string Hex64(long v) => MoneyModuleTests.Hex(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v)));

    /// <summary>A positive int64 beyond 32 bits in MessagePack: uint64 marker then big-endian bytes.</summary>
    private static string Ticks(long ticks) => "CF " + Hex64(ticks);

    [Fact]
    public void CareerReplaysFromItsCommandLog()
    {
        // The fresh game starts from the same default player and definitions. Its own clock stays
        // at T0, because each logged command carries its timestamp. The comparison covers the
        // whole profile, including serial number and latest time.
        var (g, _) = PlayCareer();
        var fresh = new Game();
        fresh.Engine.ApplyCommands(g.Log);
        Assert.Equal(g.Engine.SerializedState, fresh.Engine.SerializedState);
    }
}

/// <summary>
/// A profile driven by many mixed commands, replayed from its command log on a fresh engine, must reach the same
/// bytes and control hash; a reload of the stored profile too. Other module groups add their commands to
/// <see cref="Commands"/>.
/// </summary>
public class ReplayTests
{
    /// <summary>Command makers: each draws its arguments from the test's own random source and runs one command.</summary>
    public static readonly List<Action<Game, Random>> Commands = new()
    {
        (g, r) => g.Run(new PropertyModule_BuyProperty { propertyId = Pick(r, g.Defs.PropertyDefs.Select(p => p.Id).Append("unknown")) }),
        (g, r) => g.Run(new CurrentEquipModule_EquipItem { equipType = (EquipTypes)r.Next(6), id = Pick(r, g.Defs.Upgrades.Select(u => u.id)) }),
        (g, r) =>
        {
            // Taking id and level from one row gives a pair that exists in the definitions.
            // Nothing checks whether the upgrade may start, so refused purchases are part of the
            // mix and must replay alike.
            var row = Pick(r, g.Defs.Upgrades);
            g.Run<bool, UpgradesModule_BuyUpgrade>(new UpgradesModule_BuyUpgrade { itemId = row.id, level = row.level });
        },
        (g, r) =>
        {
            // The same choice as above for the purchase that is also forced, which reaches a
            // separate command.
            var row = Pick(r, g.Defs.Upgrades);
            g.Run<bool, UpgradesModule_BuyAndForceUpgrade>(new UpgradesModule_BuyAndForceUpgrade { itemId = row.id, level = row.level });
        },
        (g, _) => g.Run<bool, UpgradesModule_Force>(new UpgradesModule_Force()),
        (g, _) => g.Run(new UpgradesModule_ForceByAds()),
        (g, _) => g.Run(new UpgradesModule_CleanCurrentUpgrade()),
        (g, r) => g.Run<RewardItemInfo?, RewardModule_GiveRewardByID>(new RewardModule_GiveRewardByID
            { rewardID = Pick(r, g.Defs.RewardItemInfos.Select(x => x.nameID).Append("unknown")), isFinalBlow = r.Next(2) == 0 }),
        (g, _) => g.Run(new RewardModule_GiveAdDoubleReward()),
        (g, _) => g.Run(new RewardModule_ResetAdReward()),
        (g, _) => g.Run<int?, RewardModule_GiveFacebookLoginReward>(new RewardModule_GiveFacebookLoginReward()),
        (g, r) => g.Run(new RewardModule_GiveDailyReward { reward = new CurrencyCostSharedLogic { Type = (CurrencyType)r.Next(7), Cost = r.Next(-5, 50) } }),
        (g, r) => g.Run(new AchievementModule_RegisterAchievement { achievementId = Pick(r, ["first_kill", "first_win", "ace", "other"]) }),
        (g, r) => g.Run<bool, MoneyModule_TradeCurrency>(new MoneyModule_TradeCurrency { id = Pick(r, ["trade_hard_to_soft", "trade_hard_to_premium", "none"]) }),
        (g, _) => g.Run(new MoneyModule_ResetEventCurrency()),
        (g, r) => g.Run(new PremiumShopModule_SetDeveloperPayload { developerPayload = r.Next(4) == 0 ? "p" : "" }),
        (g, r) => g.Run(new PremiumShopModule_ClaimItem
            { skuId = Pick(r, g.Defs.VelkarsPremiumShopItemDefs.Select(x => x.SkuId)), receipt = new StorePurchaseReceipt { Store = "fake" } }),
        (g, r) => g.Run<bool, VelkarsPremiumShop_GiveRewardForWatchingAds>(new VelkarsPremiumShop_GiveRewardForWatchingAds { itemName = Pick(r, ["ads_soft", "ads_hard", "velkars.hard.100"]) }),
        (g, r) => g.Run<object, ChestModule_GiveChestById>(new ChestModule_GiveChestById { chestId = Pick(r, g.Defs.ChestDefs.Select(c => c.Id)) }),
        (g, r) => g.Run<object, ChestModule_GiveChestByRarity>(new ChestModule_GiveChestByRarity { chestRarity = r.Next(4) }),
        (g, r) => g.Run(new PlayerPrefsModule_SetInt { key = Pick(r, ["a", "B", "c", "é"]), intValue = r.Next(3) }),
        (g, r) => g.Run(new PlayerPrefsModule_SetFloat { key = Pick(r, ["a", "f"]), floatValue = r.Next(3) * 0.5f }),
        (g, r) => g.Run(new PlayerPrefsModule_SetString { key = Pick(r, ["a", "s", "Z"]), stringValue = Pick(r, ["x", "y"]) }),
        (g, r) => g.Run(new PlayerPrefsModule_DeleteKey { key = Pick(r, ["a", "B", "s", "f"]) }),
        (g, r) => g.Run<bool, PlayerIdentityModule_ChangeName>(new PlayerIdentityModule_ChangeName { name = "Pilot" + r.Next(100) }),
        (g, r) => g.Run(new PlayerIdentityModule_ChangeNameBySocialNetwork { name = "Social" + r.Next(100) }),
        (g, r) => g.Run(new PlayerPrefsModule_SetInt { key = "sessions_count", intValue = r.Next(2) }),
        (g, r) => g.Run<object, VelkarsCompositeDailyRewardsModule_ClaimRewards>(new VelkarsCompositeDailyRewardsModule_ClaimRewards
            { moduleType = Pick(r, ["DailyRewards", "DailyRewardsPremium", "other"]), withBonus = r.Next(2) == 0 }),
        (g, r) => g.Run<int, VelkarsCompositeDailyRewardsModule_Refresh>(new VelkarsCompositeDailyRewardsModule_Refresh { moduleType = Pick(r, ["DailyRewards", "DailyRewardsPremium"]) }),
        (g, r) => g.Run(new VelkarsCompositeDailyRewardsModule_ResetRewards { moduleType = Pick(r, ["DailyRewards", "DailyRewardsPremium"]) }),
        (g, _) => g.Run<object, VelkarsDailyRewardsModule_ClaimRewards>(new VelkarsDailyRewardsModule_ClaimRewards()),
        (g, _) => g.Run<object, DailyRewardModule_ClaimRewards>(new DailyRewardModule_ClaimRewards()),
        (g, r) => g.Run<int, RouletteModule_AddKeys>(new RouletteModule_AddKeys { amount = r.Next(0, 6), source = "replay", itemId = "keys" }),
        (g, r) => g.Run<object, RouletteModule_OpenBox>(new RouletteModule_OpenBox
            { boxId = Pick(r, g.Defs.PirateBoxChestDefs.Select(b => b.Id).Append("none")), free = r.Next(2) == 0 }),
        (g, r) => g.Run<object, RouletteModule_OpenBoxTyped>(new RouletteModule_OpenBoxTyped
            { boxId = Pick(r, g.Defs.PirateBoxChestDefs.Select(b => b.Id)), type = Pick(r, ["Ads", "Shop", "Event"]) }),
        (g, _) => g.Run(new RouletteEventsModule_StartSeason()),
        (g, r) => g.Run(new LeaguesModule_ScoreSL { score = r.Next(1000) }),
        (g, r) =>
        {
            // The upper bound of Next is exclusive, so LeagueChange is -1, 0 or 1 and
            // DivisionPlace runs from 1 to 29. The coin toss after it selects one of two commands,
            // so this maker still runs exactly one.
            var info = new SeasonEndInfo { Season = r.Next(5), DivisionPlace = r.Next(1, 30), LeagueLevel = r.Next(4), LeagueChange = r.Next(-1, 2) };
            if (r.Next(2) == 0) g.Run<object, VelkarsLeaguesModule_ClaimChest>(new VelkarsLeaguesModule_ClaimChest { seasonEndInfo = info });
            else g.Run<object, LeaguesModule_ClaimRewards>(new LeaguesModule_ClaimRewards { seasonEndInfo = info });
        },
        (g, r) => g.Run(new HQRaidModule_SaveShortState { hp = r.Next(100) }),
        (g, _) => g.Run(new HQRaidModule_OnStabDestroyed()),
        (g, _) => g.Run<object, HQRaidModule_GiveReward>(new HQRaidModule_GiveReward()),
        (g, r) => g.Run<bool, HQRaidModule_BuyProduct>(new HQRaidModule_BuyProduct { id = Pick(r, g.Defs.RaidProductStores.Select(p => p.id)) }),
        (g, _) => g.Run<bool, HQRaidTicketModule_BuyTicket>(new HQRaidTicketModule_BuyTicket()),
        (g, _) => g.Run<bool, HQRaidTicketModule_UseTicket>(new HQRaidTicketModule_UseTicket()),
        (g, _) => g.Run(new HQRaidTicketModule_ForceTicketTimeByAds()),
    };

    /// <summary>
    /// Uses one draw per call and copies the items first, so a lazy sequence is walked once. An
    /// empty sequence throws at the index.
    /// </summary>
    private static T Pick<T>(Random r, IEnumerable<T> items)
    {
        var list = items.ToList();
        return list[r.Next(list.Count)];
    }

    [Fact]
    public void ThousandMixedCommandsReplayToTheSameBytesAndHash()
    {
        // This source picks commands and arguments only; the game's own draws come from the seed
        // in its state. The fixed seed makes a failure repeatable.
        var random = new Random(20260301);
        var g = new Game();
        // These amounts are set directly, not by commands, so they are missing from the log. The
        // snapshot in start has to be taken after them, or the replay would begin poorer and take
        // other paths.
        g.Money.SetAmount(CurrencyType.HARD, 1000); // enough to reach the paid paths too
        g.Money.SetAmount(CurrencyType.SOFT, 50000);
        var start = g.Engine.SerializedState;
        for (var i = 0; i < 1000; i++)
        {
            // Gaps of 0 to 399 seconds never move time backwards, and at about 200 seconds on
            // average the run spans more than two days, so time-dependent commands meet new days.
            g.Now = g.Now.AddSeconds(random.Next(0, 400));
            // The maker is drawn first and then draws its own arguments from the same source.
            // Adding, removing or reordering entries in Commands therefore changes the rest of the
            // run.
            Commands[random.Next(Commands.Count)](g, random);
        }
        // Holds only if each maker runs exactly one command and refused commands also take a
        // serial number.
        Assert.Equal(1000, g.Engine.CommandSerialNumber);
        Assert.NotEqual(start, g.Engine.SerializedState);

        // The replay starts from the snapshot, not from a default profile, so it has the same
        // balances and the same generator seed as the first run.
        var replay = new Game(profile: Game.Binary.Deserialize<UserProfile>(start));
        replay.Engine.ApplyCommands(g.Log);
        Assert.Equal(g.Engine.SerializedState, replay.Engine.SerializedState);
        Assert.Equal(g.Engine.GetStateControlHash(), replay.Engine.GetStateControlHash());

        // No commands run here: loading a profile and serializing it again must not alter a byte
        // or the hash.
        var reloaded = new Game(profile: Game.Binary.Deserialize<UserProfile>(g.Engine.SerializedState));
        Assert.Equal(g.Engine.SerializedState, reloaded.Engine.SerializedState);
        Assert.Equal(g.Engine.GetStateControlHash(), reloaded.Engine.GetStateControlHash());
        Assert.Contains("\"PlayerPrefsModule\"", g.Engine.StateInJson()); // every module state has a debug view
    }
}
