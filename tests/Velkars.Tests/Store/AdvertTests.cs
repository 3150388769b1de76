/*
 * Drives AdsController through a LocalAdsProvider and a clock that moves only when a test changes
 * _now. Controller() starts the controller, Watch() requests an advert, ends its screen and
 * returns the name of the callback that ran. The daily count and the start of its window live in
 * PlayerPrefsExtended, so a test that needs an earlier history writes those keys before it calls
 * Controller().
 */
using Velkars.Services.Ads;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;
using Velkars.Sync.Prefs;
using P = Velkars.Services.Ads.AdsController.Placements;

namespace Velkars.Tests.Store;

public sealed class AdvertTests : StoreWorld
{
    /// <summary>
    /// The controller's clock is a lambda over this field, so changing it moves the time for a
    /// controller that is already running.
    /// </summary>
    private DateTime _now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    // The advert flow on the device: the backend's view of an advert is tested with the backend (AdvertViewTests).
    private readonly LocalAdsProvider _provider = new() { ViewFactory = () => null };

    public AdvertTests()
    {
        // The factory is static and hands out the test's own provider, so its Ready, Failing and
        // Screen can be used to steer and inspect the advert.
        AdsController.ProviderFactory = () => _provider;
    }

    private AdsController Controller()
    {
        var ads = Spawn<AdsController>();
        // The clock must be set before EnsureStarted, because the start already compares the
        // stored window with the current time.
        ads.Clock = () => _now;
        ads.EnsureStarted();
        return ads;
    }

    /// <summary>Shows an advert and lets it end as <paramref name="result"/>; the callback that ran.</summary>
    private string Watch(Func<Action, Action, Action, bool> show, LocalAdvertScreen.Result? result = LocalAdvertScreen.Result.Watched)
    {
        // Stays "none" if the advert started but no callback ran. If several ran, the last one
        // would win, so a test that must count calls collects them in a list instead.
        string outcome = "none";
        bool started = show(() => outcome = "completed", () => outcome = "failed", () => outcome = "skipped");
        if (!started)
            return "not started";
        // A null result leaves the advert's screen open.
        if (result is { } r)
            _provider.Screen!.Finish(r);
        return outcome;
    }

    [Fact]
    public void The_sixth_forced_advert_uses_up_the_day_and_the_window_is_checked_again_on_every_request()
    {
        AdsController ads = Controller();
        // All six are watched at the same instant, 12:00, which is also the start of the window.
        // At 23 hours the window still holds; at 23 + 2 = 25 hours it has run out.
        for (int i = 0; i < 6; i++)
            Assert.Equal("completed", Watch((c, f, s) => ads.ShowForceAds(P.upgradeSkipTime, c, f, s)));
        Assert.False(ads.haveForceAds);
        Assert.Equal("not started", Watch((c, f, s) => ads.ShowForceAds(P.upgradeSkipTime, c, f, s)));
        Assert.Contains("WARNING", ShownBoxes);

        _now = _now.AddHours(23);
        Assert.False(ads.haveForceAds);
        _now = _now.AddHours(2);                                      // the game kept running past the day
        Assert.True(ads.haveForceAds);
        Assert.Equal("completed", Watch((c, f, s) => ads.ShowForceAds(P.raidSkipCooldown, c, f, s)));
        // The advert just watched opened a new window, so the count is 1 and not 7.
        Assert.Equal(1, PlayerPrefsExtended.GetInt(AdsController._todayShowedAdsKey));
    }

    [Theory]
    [InlineData(23, 3)]
    [InlineData(25, 0)]
    public void A_start_keeps_the_count_of_a_window_younger_than_a_day(int hoursLater, int countAfter)
    {
        // The window's start is stored as ticks. At 23 hours the count of 3 survives the start; at
        // 25 hours it falls to 0 and the start time is removed as well, which is why countAfter
        // also decides whether the key is expected.
        PlayerPrefsExtended.SetLong(AdsController._firstAdsShowedTimeKey, _now.AddHours(-hoursLater).Ticks);
        PlayerPrefsExtended.SetInt(AdsController._todayShowedAdsKey, 3);
        AdsController ads = Controller();
        Assert.Equal(countAfter, ads.SeenAdsToday);
        Assert.Equal(countAfter != 0, PlayerPrefsExtended.HasKey(AdsController._firstAdsShowedTimeKey));
    }

    /// <summary>
    /// The window is 24 hours: 24 - 21.75 = 2.25 hours gives "2h 15m", and 24 - 23.3333 = 0.6667
    /// hours gives "40 min", with no hours part below one hour.
    /// </summary>
    [Theory]
    [InlineData(21.75, "2h 15m")]
    [InlineData(23.3333, "40 min")]
    public void The_daily_limit_message_tells_the_time_left_in_the_window(double hoursSinceFirst, string left)
    {
        Root.RegisterInstance<Velkars.UI.ILocalization>(new Velkars.UI.BuiltInLocalization());
        PlayerPrefsExtended.SetLong(AdsController._firstAdsShowedTimeKey, _now.AddHours(-hoursSinceFirst).Ticks);
        AdsController ads = Controller();
        Assert.Equal("You have watched today's adverts. Next one in " + left, ads.CooldownText());
    }

    /// <summary>
    /// The network name can't be derived from the enum name: doubleBattleReward goes out as
    /// "shopFreePremium" and Video in lower case.
    /// </summary>
    [Theory]
    [InlineData(P.shopFreeHard, "shopFreeHard", true)]
    [InlineData(P.shopFreeSoft, "shopFreeSoft", true)]
    [InlineData(P.doubleBattleReward, "shopFreePremium", false)]
    [InlineData(P.prebattleFreePremium, "prebattleFreePremium", false)]
    [InlineData(P.Video, "video", false)]
    public void Shop_adverts_start_a_five_minute_cool_down_and_placements_keep_their_network_names(P placement, string network, bool coolDown)
    {
        AdsController ads = Controller();
        Assert.Equal(network, ads.GetPlacement(placement));
        Assert.Equal("completed", Watch((c, f, s) => ads.ShowAd(placement, c, f, s)));
        Assert.Equal(coolDown ? 300 : 0, ads.ShopAdsCooldown());
        // Half a second of the 300 is left and already counts as 0. An hour later the result is
        // still 0, not a negative number.
        _now = _now.AddSeconds(299.5);
        Assert.Equal(0, ads.ShopAdsCooldown());
        _now = _now.AddHours(1);
        Assert.Equal(0, ads.ShopAdsCooldown());
    }

    [Fact]
    public void An_advert_that_is_not_ready_shows_the_notice_except_for_the_menu_video()
    {
        _provider.Ready = false;
        AdsController ads = Controller();
        Assert.False(ads.IsAdsReady(P.prebattleFreePremium));
        // The menu video is asked for first, while ShownBoxes is still empty; the shop request
        // after it adds the warning.
        Assert.Equal("not started", Watch((c, f, s) => ads.ShowAd(P.Video, c, f, s)));
        Assert.Empty(ShownBoxes);
        Assert.Equal("not started", Watch((c, f, s) => ads.ShowAd(P.shopFreeSoft, c, f, s)));
        Assert.Contains("WARNING", ShownBoxes);
    }

    [Fact]
    public void A_skipped_advert_calls_the_skip_once_a_failing_one_the_failure_and_a_newer_request_takes_over_the_callbacks()
    {
        AdsController ads = Controller();
        Assert.Equal("skipped", Watch((c, f, s) => ads.ShowAd(P.shopFreeHard, c, f, s), LocalAdvertScreen.Result.Skipped));
        // A skip starts no cool-down; only the watched advert does, as the shop placements' 300
        // seconds show.
        Assert.Equal(0, ads.ShopAdsCooldown());

        _provider.Failing = true;
        Assert.Equal("failed", Watch((c, f, s) => ads.ShowAd(P.shopFreeHard, c, f, s)));
        _provider.Failing = false;

        var calls = new List<string>();
        // The second request arrives while the first advert is still open. The first caller then
        // hears nothing, neither completion nor skip, so calls holds "second" alone.
        ads.ShowAd(P.shopFreeSoft, () => calls.Add("first"), null, () => calls.Add("first skipped"));
        ads.ShowAd(P.shopFreeSoft, () => calls.Add("second"), null, null);
        // Runs past the advert's full length so that it ends by itself, without Finish, and its
        // screen is gone.
        Host.RunFor(LocalAdsProvider.DefaultDuration + 1, 0.25f);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Null(_provider.Screen);
    }

    [Theory]
    [InlineData("English", "VELKARS  —  ADVERT", "Reward in 5 s", "Skip")]
    [InlineData("German", "VELKARS  —  WERBUNG", "Belohnung in 5 s", "Überspringen")]
    [InlineData("Japan", "VELKARS  —  広告", "報酬まで 5 秒", "スキップ")]
    public void The_advert_card_reads_in_the_players_language(string language, string title, string countdown, string skip)
    {
        // The language is static, so the finally block puts English back for the tests that
        // follow.
        LocalizationManager.CurrentLanguage = language;
        try
        {
            AdsController ads = Controller();
            Assert.True(ads.ShowAd(P.shopFreeSoft, () => { }, null, null));
            Host.Frames(1);
            var texts = EngineObject.FindObjectsOfType<Text>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value).ToList();
            Assert.Contains(title, texts);
            Assert.Contains(countdown, texts);
            Assert.Contains(skip, texts);
            // The notice is found by the placement's name, which stays untranslated. That name
            // doesn't contain "advert", so the check below tests the translated words around it.
            string notice = Assert.Single(texts, t => t.Contains(P.shopFreeSoft.ToString(), StringComparison.Ordinal));
            if (language != "English")
                Assert.DoesNotContain("advert", notice, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            LocalizationManager.CurrentLanguage = "English";
        }
    }

    [Theory]
    [InlineData(P.Video, "Advert ends in 5 s")]              // the menu's advert pays nothing: no reward is counted down
    [InlineData(P.shopFreeSoft, "Reward in 5 s")]
    [InlineData(P.doubleBattleReward, "Reward in 5 s")]
    public void Only_an_advert_watched_for_a_reward_counts_down_to_one(P placement, string countdown)
    {
        AdsController ads = Controller();
        Assert.True(ads.ShowAd(placement, null, null, null));
        Assert.Equal(countdown, _provider.Screen!.Countdown!.Value);
        // After 2.2 of the 5 seconds 2.8 are left, which the card shows as 3. The text has only
        // one "5", so Replace changes nothing but the number.
        Host.RunFor(2.2f, 0.25f);
        Assert.Equal(countdown.Replace("5", "3"), _provider.Screen!.Countdown!.Value);
    }
}
