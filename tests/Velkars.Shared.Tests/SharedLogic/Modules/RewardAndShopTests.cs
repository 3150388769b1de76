/*
 * Tests what the player is paid for battles, adverts, social login, achievements and shop
 * purchases. Commands run against a Game whose reward, settings or shop rows are replaced or
 * extended per test, and the resulting balances are worked out from the starting 2000 soft and 20
 * hard. Several rules depend on state left by earlier commands, such as the event currency limit,
 * the unused advert reward, the first purchase bonus and the developer payload, so the order of
 * calls within a test matters. Receipt checks go through a validator taken from the engine's
 * container.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.Modules;

public class RewardModuleTests
{
    /// <summary>
    /// Replaces the standard reward and settings rows, so the expected sums depend only on what is
    /// given here. Leaving out the final-blow row or the settings lets tests cover their absence.
    /// </summary>
    private static Game RewardGame(float finalBlow = 2f, bool withFinalBlow = true, params Settings[] settings) =>
        new(Game.EditedDefs(d =>
        {
            d.RewardItemInfos.Clear();
            d.RewardItemInfos.Add(new RewardItemInfo { nameID = "r", softEarning = 10, hardEarning = 0, expEarning = 5, eventEarning = 3, multipler = 1.5f });
            if (withFinalBlow) d.RewardItemInfos.Add(new RewardItemInfo { nameID = "FinalBlow", eventEarning = 1, multipler = finalBlow });
            d.Settingss.Clear();
            d.Settingss.AddRange(settings);
        }));

    /// <summary>
    /// Multipliers combine before rounding. Experience is 5 x 1.5 = 7.5, rounded to 8, but with
    /// premium 5 x 1.5 x 2 = 15, not 16. A final blow multiplies by its own 2 as well, so soft is
    /// 10 x 1.5 x 2 = 30. Event currency ignores the row multipliers and only doubles with premium.
    /// </summary>
    [Theory]
    [InlineData(false, false, 15, 8, 3, "r")]         // 7.5 rounds half to even: 8
    [InlineData(true, false, 30, 15, 6, "r")]         // premium doubles, event currency too
    [InlineData(false, true, 30, 15, 1, "FinalBlow")] // the final-blow row's multiplier, its event earning
    [InlineData(true, true, 60, 30, 2, "FinalBlow")]
    public void BattleRewardAppliesFinalBlowAndPremium(bool premium, bool finalBlow, int soft, int exp, int ev, string resultId)
    {
        var g = RewardGame();
        if (premium) g.M<SubscribePremiumModule>().SetFinishTime(Game.T0.AddHours(1).Ticks);
        var log = new EventLog();
        log.Watch(g);
        var result = g.Run<RewardItemInfo?, RewardModule_GiveRewardByID>(new RewardModule_GiveRewardByID { rewardID = "r", isFinalBlow = finalBlow })!;
        Assert.Equal((resultId, soft, 0, exp), (result.nameID, result.softEarning, result.hardEarning, result.expEarning));
        Assert.Equal((2000 + soft, 20, exp, ev), (g.Money.Soft, g.Money.Hard, g.Money.Exp, g.Money.Event01));
        Assert.Equal(soft, g.M<RewardModule>().SoftReward);
        // Hard is announced although the reward adds none, and the four events come in a fixed
        // order.
        Assert.Equal(["CurrencyChanged SOFT " + (2000 + soft), "CurrencyChanged HARD 20", "CurrencyChanged EXPIRIENCE " + exp,
            "CurrencyChanged EVENT_01 " + ev], log.Lines);
        // The result is scaled on a copy. Changing the shared row would multiply the next reward
        // again.
        Assert.Equal(10, g.Defs.RewardItemInfos[0].softEarning); // the design row is untouched
    }

    [Fact]
    public void UnknownRewardPaysNothingAndAFinalBlowNeedsItsRow()
    {
        var g = RewardGame(withFinalBlow: false);
        // Snapshot of the module states, to show that an unknown id changes nothing in any of
        // them.
        var before = g.ModuleStates;
        Assert.Null(g.Run<RewardItemInfo?, RewardModule_GiveRewardByID>(new RewardModule_GiveRewardByID { rewardID = "none" }));
        Assert.Equal(before, g.ModuleStates);
        // The missing final-blow row makes the command throw, and the soft balance afterwards
        // shows that nothing was paid before that.
        Assert.ThrowsAny<Exception>(() => g.Run(new RewardModule_GiveRewardByID { rewardID = "r", isFinalBlow = true }));
        Assert.Equal(2000, g.Money.Soft);
    }

    [Fact]
    public void AtMostFourRewardsPerTwoMinutesPayEventCurrency()
    {
        var g = RewardGame();
        var paid = new List<int>();
        // The window opens with the claim at 0 s. The claim at 40 s is the fifth and gets no event
        // currency; the one at 130 s is past the two minutes and opens a new window.
        foreach (var s in new[] { 0, 10, 20, 30, 40, 130, 131 })
        {
            g.Now = Game.T0.AddSeconds(s);
            var before = g.Money.Event01;
            g.Run(new RewardModule_GiveRewardByID { rewardID = "r" });
            paid.Add(g.Money.Event01 - before);
        }
        Assert.Equal([3, 3, 3, 3, 0, 3, 3], paid);
        var st = g.M<RewardModule>().State;
        // Each claim adds the seconds since its window opened, including the unpaid one at 40 s.
        // The claim at 130 s still measures from the old window, and the one at 131 s adds just 1.
        Assert.Equal(0 + 10 + 20 + 30 + 40 + 130 + 1, st.TotalTimeInGame);
        Assert.Equal(18, st.EventReward);
        // Counts the claims of the current window only, those at 130 s and 131 s.
        Assert.Equal(2, st.RewardsClaimed);
    }

    [Fact]
    public void AdvertDoublesTheCountedSoftOnce()
    {
        var g = RewardGame();
        g.Run(new RewardModule_GiveRewardByID { rewardID = "r" });
        g.Run(new RewardModule_GiveAdDoubleReward());
        g.Run(new RewardModule_GiveAdDoubleReward());
        // The battle pays 15 and the first advert the same 15 again. The second advert finds
        // nothing left to double.
        Assert.Equal(2030, g.Money.Soft);
        g.Run(new RewardModule_GiveRewardByID { rewardID = "r" });
        // Dropping the pending reward means that a later advert has nothing to pay out for this
        // battle.
        g.Run(new RewardModule_ResetAdReward());
        Assert.Equal((0, 0), (g.M<RewardModule>().SoftReward, g.M<RewardModule>().EventReward));
        g.Run(new RewardModule_GiveDailyReward { reward = new CurrencyCostSharedLogic { Type = CurrencyType.ACE_TOKEN, Cost = 4 } });
        Assert.Equal(4, g.Money.AceTokens);
    }

    [Theory]
    [InlineData(null, 10)]   // no setting row: 10
    [InlineData(12.5f, 12)]  // rounded half to even
    [InlineData(0.4f, null)] // rounds to 0: nothing paid, flag stays clear
    public void SocialLoginRewardPaysOnce(float? setting, int? reward)
    {
        var g = setting == null ? RewardGame() : RewardGame(settings: new Settings { id = "fbLoginReward", value = setting.Value });
        var rm = g.M<RewardModule>();
        // Before the claim the property shows the amount on offer, which is 0 when the setting
        // rounds down to nothing. After a paid claim it reads null.
        Assert.Equal(reward ?? 0, rm.FbLogicReward);
        Assert.Equal(reward, g.Run<int?, RewardModule_GiveFacebookLoginReward>(new RewardModule_GiveFacebookLoginReward()));
        Assert.Equal(20 + (reward ?? 0), g.Money.Hard);
        Assert.Equal(reward != null, rm.FacebookHasLogin);
        // Null comes back for two reasons: the reward was already claimed, or it is worth 0. In
        // both cases the balance stays put.
        Assert.Null(g.Run<int?, RewardModule_GiveFacebookLoginReward>(new RewardModule_GiveFacebookLoginReward()));
        Assert.Equal(20 + (reward ?? 0), g.Money.Hard);
        if (reward != null) Assert.Null(rm.FbLogicReward);
    }

    [Fact]
    public void AchievementPaysItsRowsOnce()
    {
        var g = new Game();
        g.Run(new AchievementModule_RegisterAchievement { achievementId = "first_win" });
        g.Run(new AchievementModule_RegisterAchievement { achievementId = "first_win" });
        g.Run(new AchievementModule_RegisterAchievement { achievementId = "unknown" });
        // One payout of 1000 soft and 5 hard is added to the starting balances. The repeat pays
        // nothing, and the unknown id is recorded without any payout.
        Assert.Equal((3000, 25), (g.Money.Soft, g.Money.Hard));
        Assert.Equal(["first_win", "unknown"], g.M<AchievementModule>().Achievements);
    }
}

public class PremiumShopTests
{
    private static Game ShopGame(params VelkarsPremiumShopItemDef[] rows) => new(Game.EditedDefs(d => d.VelkarsPremiumShopItemDefs.AddRange(rows)));

    private static VelkarsPremiumShopItemDef Row(string id, string sku, string type, int amount, bool ignore = false, bool ads = false,
        int ev = 0, string item = "") => new()
    {
        Id = id, SkuId = sku, Type = type, Amount = amount, IgnoreFirstPurchaseBonus = ignore, AvailableByAds = ads, EventCurrency = ev, ItemId = item,
    };

    /// <summary>
    /// Claims a purchase as if from the fake store. Without a payload argument the receipt carries
    /// null, which leaves only the payload stored in the shop state to matter.
    /// </summary>
    private static void Claim(Game g, string sku, string? payload = null) =>
        g.Run(new PremiumShopModule_ClaimItem { skuId = sku, receipt = new StorePurchaseReceipt { Store = "fake", DeveloperPayload = payload } });

    [Fact]
    public void FirstPurchaseTriplesTheFirstCurrencyRowOnly()
    {
        var g = ShopGame(Row("a", "two_soft", "SOFT", 50), Row("b", "two_soft", "SOFT", 50));
        var claims = new List<string>();
        g.M<VelkarsPremiumShop>().OnClaimItem.Subscribe((sku, bonus) => claims.Add(sku + " " + bonus));
        Claim(g, "velkars.hard.100");
        // 100 hard is tripled by the first purchase bonus: 20 + 300 = 320. The second claim adds a
        // plain 100.
        Assert.Equal(320, g.Money.Hard);
        Assert.True(g.Money.FirstPurchaseBonusUsed);
        Claim(g, "velkars.hard.100");
        Assert.Equal(420, g.Money.Hard);
        Assert.Equal(["velkars.hard.100 True", "velkars.hard.100 False"], claims);

        // A new game is needed because the bonus is already used up in the first one.
        var fresh = ShopGame(Row("a", "two_soft", "SOFT", 50), Row("b", "two_soft", "SOFT", 50));
        Claim(fresh, "two_soft");
        // Two rows share one SKU, but only the first is tripled: 50 x 3 + 50 = 200. Both belong to
        // one claim, so a single purchase is counted.
        Assert.Equal(2000 + 150 + 50, fresh.Money.Soft);
        Assert.Equal(1, fresh.M<VelkarsPremiumShop>().PurchasesCount);
    }

    [Fact]
    public void RowsIgnoringTheBonusKeepItAvailable()
    {
        var g = new Game();
        Claim(g, "velkars.starter"); // an item and 50 hard, both ignoring the bonus
        Assert.Equal(70, g.Money.Hard);
        Assert.True(g.Property.IsPropertyOwned("item_su27"));
        // Neither row may take the bonus, so it remains for a later purchase.
        Assert.False(g.Money.FirstPurchaseBonusUsed);
        Claim(g, "velkars.premium.1d");
        Assert.Equal(Game.T0.AddDays(1), g.M<SubscribePremiumModule>().PremiumFinishTime);
        Assert.True(g.M<SubscribePremiumModule>().State.IsPremiumByRealMoney);
        // The recorded id is that of the shop row, not the SKU that was claimed.
        Assert.Equal("pack_1d", g.M<SubscribePremiumModule>().LastPremiumItemID);
    }

    [Fact]
    public void GroupMarkerIsDroppedFromTheReportedSkuAndEmptySkusStillCount()
    {
        // The marker "group_b_" appears twice and both are removed from the reported name, leaving
        // "gems_". The lookup itself still uses the full SKU.
        var g = ShopGame(Row("g", "group_b_gems_group_b_", "HARD", 1, ev: 4));
        var claims = new List<string>();
        g.M<VelkarsPremiumShop>().OnClaimItem.Subscribe((sku, _) => claims.Add(sku));
        Claim(g, "group_b_gems_group_b_");
        // A SKU without rows grants nothing, but it is still reported and counted as a purchase.
        Claim(g, "no.rows");
        Assert.Equal(["gems_", "no.rows"], claims);
        // Hard gets the bonus, 20 + 1 x 3 = 23, while the 4 event currency from the same row is
        // paid as it stands.
        Assert.Equal((23, 4), (g.Money.Hard, g.Money.Event01)); // event currency is never multiplied
        Assert.Equal(2, g.M<VelkarsPremiumShop>().PurchasesCount);
    }

    [Fact]
    public void ClaimWithAPayloadGrantsNothingAndUsesThePayloadUp()
    {
        var g = new Game();
        g.Run(new PremiumShopModule_SetDeveloperPayload { developerPayload = "p1" });
        // The receipt has no payload, so the stored "p1" is what stops the grant. The claim clears
        // it, and it cannot block the next one.
        Claim(g, "velkars.hard.100");
        Assert.Equal(20, g.Money.Hard);
        Assert.Equal("", g.M<VelkarsPremiumShop>().State.DeveloperPayload);
        // Here the payload comes from the receipt while the stored one is empty, with the same
        // outcome.
        Claim(g, "velkars.hard.100", payload: "from-receipt");
        Assert.Equal(20, g.Money.Hard);
        Claim(g, "velkars.hard.100");
        // With no payload on either side the goods are granted. The full 300 shows that the two
        // earlier claims did not use up the bonus, though all three count as purchases.
        Assert.Equal(320, g.Money.Hard);
        Assert.Equal(3, g.M<VelkarsPremiumShop>().PurchasesCount);
    }

    [Fact]
    public void AdvertRewardsGrantOnceWithoutTheBonusOrRealMoneyPremium()
    {
        var g = ShopGame(Row("vip", "ads_vip", "PREMIUM", 30, ads: true));
        var shop = g.M<VelkarsPremiumShop>();
        Assert.True(g.Run<bool, VelkarsPremiumShop_GiveRewardForWatchingAds>(new VelkarsPremiumShop_GiveRewardForWatchingAds { itemName = "ads_hard" }));
        // The advert pays the plain 2 hard. Tripled by the bonus it would have been 6.
        Assert.Equal(22, g.Money.Hard);
        Assert.False(g.Money.FirstPurchaseBonusUsed);
        // A shop item that is not offered for adverts is refused just like an unknown one.
        Assert.False(g.Run<bool, VelkarsPremiumShop_GiveRewardForWatchingAds>(new VelkarsPremiumShop_GiveRewardForWatchingAds { itemName = "velkars.hard.100" }));
        Assert.False(g.Run<bool, VelkarsPremiumShop_GiveRewardForWatchingAds>(new VelkarsPremiumShop_GiveRewardForWatchingAds { itemName = "nope" }));
        g.Run(new VelkarsPremiumShop_GiveRewardForWatchingAds { itemName = "ads_vip" });
        Assert.False(g.M<SubscribePremiumModule>().State.IsPremiumByRealMoney);
        Assert.Equal(0, shop.PurchasesCount);
        // GetItemDef looks rows up by their id, not by SKU.
        Assert.Equal("hard_100", shop.GetItemDef("hard_100")!.Id);
    }

    /// <summary>
    /// All three store names are supported, so a missing validator gives an invalid result here
    /// rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("AppleAppStore", "ios")]
    [InlineData("GooglePlay", "android")]
    [InlineData("fake", "fake")]
    public void ReceiptValidationWithoutAValidatorAcceptsNothing(string store, string platform)
    {
        _ = platform;
        var g = new Game();
        var result = g.M<VelkarsPremiumShop>().ValidateReceipt(new StorePurchaseReceipt { Store = store, Payload = "x" });
        Assert.False(result.IsValid);
    }

    [Fact]
    public void ReceiptValidationAsksTheRegisteredValidatorAndRefusesUnknownStores()
    {
        var g = new Game();
        var validator = new RecordingValidator();
        // Registered on a game that is already built, and still found when the receipt is checked.
        g.Engine.Container.RegisterInstance<IIapValidator>(validator);
        Assert.True(g.M<VelkarsPremiumShop>().ValidateReceipt(new StorePurchaseReceipt { Store = "GooglePlay", Payload = "ab" }).IsValid);
        // The store name is mapped to a platform and the payload is sent as Base64, so "ab"
        // becomes "YWI=".
        Assert.Equal(("android", "YWI=", true), validator.Last);
        // An unknown store name throws even though a validator is registered.
        var e = Assert.Throws<NotSupportedException>(() => g.M<VelkarsPremiumShop>().ValidateReceipt(new StorePurchaseReceipt { Store = "Other" }));
        Assert.Equal("Unsupported store 'Other'", e.Message);
    }

    /// <summary>
    /// Approves every receipt and keeps the arguments of the latest call, so the test can check
    /// what the shop passes on.
    /// </summary>
    private sealed class RecordingValidator : IIapValidator
    {
        public (string, string, bool) Last;

        public IapValidateResult IsValid(IapValidateQuery query, bool acceptOnFail)
        {
            Last = (query.Platform, query.Receipt, acceptOnFail);
            return new IapValidateResult { IsValid = true };
        }
    }
}
