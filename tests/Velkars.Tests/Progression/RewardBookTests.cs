/*
 * Follows a reward from its table row through conversion, payment and the tracker's record of what
 * a run earned. Some tests start the real engine, so AddRewardFromSL_ByID pays into MoneyModule
 * and the balance can be compared with the record; others replace the tracker's GiveReward and
 * IsPremiumActive delegates to feed it exact amounts. A payment leaves two things behind: the
 * record kept by the tracker and the copy returned to the caller, which can differ for a premium
 * player. The last test covers the tracker's life across scene loads, where the scene's name
 * decides which reward rows it holds.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.Sync;

namespace Velkars.Tests.Progression;

/// <summary>Reward items, their conversion and the run-long reward book, over the real command processor and the built-in rewards.</summary>
public class RewardBookTests : CommandWorld
{
    /// <summary>
    /// The event amount of 3 and the online flag are deliberately not the defaults, so the
    /// conversion tests can show that an item drops both.
    /// </summary>
    private static RewardItemInfo Row(string id, int soft, int hard = 0, int exp = 0, float multiplier = 1f, bool display = true) => new()
    {
        nameID = id, spriteName = "reward_kill", softEarning = soft, hardEarning = hard, expEarning = exp, eventEarning = 3,
        isDisplayMultiplayer = display, isForOnline = true, multipler = multiplier,
    };

    public RewardBookTests()
    {
        // The template registry is shared between tests, so the vehicles are registered only if no
        // path under the item prefix exists yet.
        if (!Velkars.Engine.Content.Templates.Paths(KR_LodoutData.ItemsPrefix).Any())
            Velkars.Content.VehicleContent.Register();
        _ = KR_LodoutData.instance;   // the catalogue names the victims
    }

    /// <summary>
    /// Reads the name from the catalogue instead of spelling it out, so the expectation follows the
    /// content; an unknown id fails here with a null reference.
    /// </summary>
    private static string DisplayName(string itemId) => KR_LodoutData.instance.GetItemById(itemId)!.GetComponent<KR_Item>()!.GetDisplayName();

    /// <summary>
    /// The object gets no CurrencyBehaviour despite its name, which is what makes StartTracking
    /// report a missing wallet further down.
    /// </summary>
    private static RewardTracker Tracker() => new GameObject("wallet").AddComponent<RewardTracker>();

    [Theory]
    [InlineData(0, 20, 0)]     // a fresh item counts nothing
    [InlineData(1, 20, 20)]
    [InlineData(2, 20, 40)]
    [InlineData(3, 7, 21)]
    public void Amounts_with_the_count_are_the_amount_times_the_count_and_the_plain_amount_stays(int increments, int soft, int counted)
    {
        RewardItem item = RewardConverter.ToItem(Row("Kill_item_f16", soft, 1, 5), null);
        for (int i = 0; i < increments; i++)
            item.IncermentCount(1);

        // Callers index into this list, so its order of soft, hard and experience matters. The
        // amounts scale with the count: 7 soft counted three times gives 21, and a count of 0
        // gives 0.
        var withCount = item.GetEarningsWithMultiplayer();
        Assert.Equal([CurrencyType.SOFT, CurrencyType.HARD, CurrencyType.EXPIRIENCE], withCount.Select(c => c.Type));
        Assert.Equal(counted, withCount[0].Cost);
        Assert.Equal(soft, item.GetRewardValue(CurrencyType.SOFT));
        Assert.Equal(0, item.GetRewardValue(CurrencyType.EVENT_01));   // the event amount is not carried
        // A currency the item has no entry for reads as 0 rather than failing.
        Assert.Equal(0, item.GetCostByCurrencyType(CurrencyType.ACE_TOKEN));
    }

    [Fact]
    public void A_copy_has_its_own_amounts_no_key_and_multiplier_one()
    {
        RewardItem source = RewardConverter.ToItem(Row("Kill_item_f16", 40, multiplier: 1.5f), null);
        // Level 3 and multiplier 1.5 differ from the defaults, so the checks below can tell a
        // reset value from a copied one.
        source.rewardLevel = 3;
        var copy = new RewardItem(source);
        // Changing the copy after it is made shows that the amounts are not shared: the source
        // must still read 40.
        copy.SetRewardValue(CurrencyType.SOFT, 1);

        Assert.Equal("", copy.GetTableKeyName());
        Assert.Equal(1f, copy.GetRewardMultiplayer());
        Assert.Equal(0, copy.GetRewardLevel());
        Assert.Equal(40, source.GetRewardValue(CurrencyType.SOFT));
        Assert.Equal(source.GetName(), copy.GetName());
    }

    [Fact]
    public void A_row_converted_to_an_item_and_back_keeps_what_the_item_carries()
    {
        RewardItemInfo row = Row("COMPETITION_2", 280, 1, 60, 1.25f, display: false);
        RewardItemInfo back = RewardConverter.ToInfo(RewardConverter.ToItem(row, null));
        Assert.Equal((row.nameID, row.softEarning, row.hardEarning, row.expEarning, row.isDisplayMultiplayer, row.multipler),
            (back.nameID, back.softEarning, back.hardEarning, back.expEarning, back.isDisplayMultiplayer, back.multipler));
        // An item has no place for these two, so the row comes back with 0 and false although it
        // went in with 3 and true.
        Assert.Equal((0, false), (back.eventEarning, back.isForOnline));
        var shared = (RewardItemSharedLogic)RewardConverter.ToItem(row, null);
        // 1.25 is exact in binary, so the step from float to decimal can be compared without a
        // tolerance.
        Assert.Equal(1.25m, shared.RewardMultiplayer);
        Assert.Equal(280, shared.EarningMoney![0].Cost);
    }

    [Theory]
    [InlineData("Kill", "item_mig29", true, false, "Kill_item_mig29")]
    [InlineData("Kill", "item_mig29", true, true, "FinalBlow")]          // the final blow records the row the rule returns
    [InlineData("KR_SURVIVAL_Kill", "Bot_Easy", false, false, "KR_SURVIVAL_Kill")]
    [InlineData("COMPETITION_3", "", false, false, "COMPETITION_3")]
    public void Every_reward_is_paid_once_through_the_shared_logic_and_recorded_under_its_row(string name, string victim, bool online, bool finalBlow, string key)
    {
        SharedLogicCore engine = StartEngine();
        var money = engine.GetModule<MoneyModule>()!;
        // The balances are read before the reward, so the checks below measure only what this one
        // call paid.
        int soft = money.GetAmount(CurrencyType.SOFT), exp = money.GetAmount(CurrencyType.EXPIRIENCE);
        RewardTracker tracker = Tracker();

        RewardItem? copy = tracker.AddRewardFromSL_ByID(name, victim, online, finalBlow);

        // One call must leave exactly one record, stored under the key of the row that was used:
        // Kill with item_mig29 looks up Kill_item_mig29, while a name such as KR_SURVIVAL_Kill is
        // its own key.
        RewardItem recorded = Assert.Single(tracker.GetTrackedRewards());
        Assert.Equal(key, recorded.GetTableKeyName());
        Assert.Equal(soft + recorded.GetRewardValue(CurrencyType.SOFT), money.GetAmount(CurrencyType.SOFT));
        Assert.Equal(exp + recorded.GetRewardValue(CurrencyType.EXPIRIENCE), money.GetAmount(CurrencyType.EXPIRIENCE));
        Assert.Equal(recorded.GetRewardValue(CurrencyType.SOFT), tracker.GetEarned(CurrencyType.SOFT));
        // No premium is active here, so the returned copy and the record carry the same soft
        // amount.
        Assert.Equal(recorded.GetRewardValue(CurrencyType.SOFT), copy!.GetRewardValue(CurrencyType.SOFT));
        // Without a victim the reward keeps its own name. An id starting with item_ is shown by
        // its catalogue name, and any other victim is used as it is, for example Killed Bot_Easy.
        string expected = victim.Length == 0 ? name : "Killed " + (victim.StartsWith("item_", StringComparison.Ordinal) ? DisplayName(victim) : victim);
        Assert.Equal(expected, recorded.GetName());
        Assert.True(tracker.AnyRewardsRecived());
    }

    [Theory]
    [InlineData(false, 31, 31)]
    [InlineData(true, 30, 15)]
    [InlineData(true, 31, 15)]   // halved, the remainder dropped
    [InlineData(true, 0, 0)]
    public void The_returned_copy_leaves_the_premium_doubling_out_and_the_record_keeps_what_was_paid(bool premium, int paid, int points)
    {
        RewardTracker tracker = Tracker();
        // Replaces the payment by a fixed row, so the test needs no engine and controls the exact
        // soft amount, odd values included.
        tracker.GiveReward = (id, _) => new RewardItemInfo { nameID = id, softEarning = paid, expEarning = 4 };
        tracker.IsPremiumActive = () => premium;

        RewardItem? copy = tracker.AddRewardFromSL_ByID("KR_SURVIVAL_Kill", "bot", false, false);

        // The copy holds what a player without premium would get: 30 paid gives 15, and 31 gives
        // 15 as well because of integer division.
        Assert.Equal(points, copy!.GetRewardValue(CurrencyType.SOFT));
        Assert.Equal(paid, tracker.GetTrackedRewards()[0].GetRewardValue(CurrencyType.SOFT));
        Assert.Equal(paid, tracker.GetEarned(CurrencyType.SOFT));
        // Only the soft amount is halved; the experience stays 4 with premium too.
        Assert.Equal(4, copy.GetRewardValue(CurrencyType.EXPIRIENCE));
    }

    [Fact]
    public void Two_kills_of_one_type_are_two_items_of_one_key_and_the_sums_add_up_per_currency()
    {
        RewardTracker tracker = Tracker();
        tracker.GiveReward = (id, _) => new RewardItemInfo { nameID = id, softEarning = 100, hardEarning = 1, expEarning = 20 };
        var earned = new List<RewardItem>();
        tracker.OnEarnReward += earned.Add;

        tracker.AddRewardFromSL_ByID("Kill", "item_su27", true, false);
        tracker.AddRewardFromSL_ByID("Kill", "item_su27", true, false);

        Assert.Equal(2, earned.Count);
        Assert.All(tracker.GetTrackedRewards(), r => Assert.Equal("Kill_item_su27", r.GetTableKeyName()));
        // Two payments add up to 200 soft, 2 hard and 40 experience; the last two tracked
        // currencies were not paid and stay at 0.
        Assert.Equal([200, 2, 40, 0, 0], RewardTracker.TrackedCurrencies.Select(tracker.GetEarned));
        // Compares the sums with the records and warns when they disagree, so an empty warning
        // list is the result wanted.
        tracker.CheckRewardsIsMatch();
        Assert.Empty(Warnings);

        tracker.ClearAllEarnedRewards();
        Assert.False(tracker.AnyRewardsRecived());
        Assert.Equal(0, tracker.GetLastExpiriences());
        Assert.All(tracker.earnedCurrency, c => Assert.Equal(0, c.Cost));
    }

    [Fact]
    public void An_empty_name_or_a_reward_without_a_row_records_nothing()
    {
        StartEngine();
        RewardTracker tracker = Tracker();
        Assert.Null(tracker.AddRewardFromSL_ByID("", "item_f16", true, false));
        Assert.Contains(Errors, e => e.EndsWith(RewardTracker.EmptyIdError, StringComparison.Ordinal));
        // Clears the error of the empty name, so that the last check speaks only for the unknown
        // reward.
        Logged.Clear();
        Assert.Null(tracker.AddRewardFromSL_ByID("NoSuchReward", "", false, false));   // no row of that name: nothing, silently
        Assert.Empty(tracker.GetTrackedRewards());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Tracking_remembers_the_experience_at_a_battle_load_and_logs_without_a_wallet()
    {
        SharedLogicCore engine = StartEngine();
        engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.EXPIRIENCE, 120);
        RewardTracker tracker = Tracker();
        tracker.StartTracking();
        Assert.Contains(RewardTracker.NoWalletError, Errors);
        // Without a wallet the tracker remembers nothing, although the balance is 120.
        Assert.Equal(0, tracker.GetLastExpiriences());
        // The tracker without a wallet has to be gone at once, before EnsureInScene looks for one.
        EngineObject.DestroyImmediate(tracker.GameObject);

        RewardTracker onWallet = RewardTracker.EnsureInScene();
        Assert.NotNull(onWallet.GetComponent<CurrencyBehaviour>());
        Host.Frames(1);
        SceneManager.Register("RewardBookBattle", _ => { });
        SceneManager.LoadScene("RewardBookBattle");
        Host.Frames(2);
        // The test never calls StartTracking on this tracker; the scene load alone made it
        // remember the 120.
        Assert.Equal(120, onWallet.GetLastExpiriences());
        Assert.Equal(TrackerSTATE.OFFLINE, onWallet.state);
        Assert.Contains(onWallet.rewardData, r => r.GetName() == "KR_SURVIVAL_Kill");

        // A level's scenery loaded on top leaves the rows alone; the book survives the loads.
        onWallet.onlineSceneNamesList.Add("03_Islands_enviroment");
        // The name is on the online list by now, so staying OFFLINE shows that a scenery scene is
        // passed over even when listed.
        onWallet.SetRewardState("03_Islands_enviroment");
        Assert.Equal(TrackerSTATE.OFFLINE, onWallet.state);
        onWallet.onlineSceneNamesList.Add("03_Islands");
        onWallet.SetRewardState("03_Islands");
        Assert.Equal(TrackerSTATE.ONLINE, onWallet.state);
        // The switch to ONLINE also exchanges the rows: online kills have a row for each victim,
        // where offline they share one key.
        Assert.Contains(onWallet.rewardData, r => r.GetName() == "Kill_item_f16");
        Assert.Same(onWallet, RewardTracker.instance);
    }
}
