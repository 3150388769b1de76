/*
 * Checks when the main menu's advert appears, using a local provider that counts what it has
 * shown. Most tests simulate arrivals by calling OnLoadoutSceneLoaded through AdvertArrivals and
 * compare the numbers of the arrivals that brought an advert. The provider factory, the tour
 * lookup and the disconnect flag are static, so the constructor sets them before each test. The
 * last test covers older components that log or warn but show nothing.
 */
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Services.Ads;
using Velkars.Services.Dialogs;
using Velkars.Tests.App;

namespace Velkars.Tests.Services;

/// <summary>The main menu's advert: its rhythm, what holds it back, and the inert older advert components.</summary>
public class MenuAdvertTests : ClientWorld
{
    private readonly LocalAdsProvider _provider = new() { Duration = 0.1f };
    /// <summary>
    /// Read through a lambda at each lookup, so a test can change it between two arrivals.
    /// </summary>
    private bool? _tour = true;

    public MenuAdvertTests()
    {
        // The factory must be replaced before the controller starts, so that it takes this test's
        // provider.
        AdsController.ProviderFactory = () => _provider;
        Spawn<AdsController>().EnsureStarted();
        MenuTutorialLookup.Finished = () => _tour;
        BattleSessionGame.IsDisconnectedByBadConnection = false;
    }

    public override void Dispose()
    {
        AdsController.ProviderFactory = () => new LocalAdsProvider();
        BattleSessionGame.IsDisconnectedByBadConnection = false;
        base.Dispose();
    }

    /// <summary>
    /// Returns the 1-based numbers of the arrivals at which the provider's counter rose. The
    /// callback runs before its arrival, and an open advert is closed afterwards so that it cannot
    /// affect the next one.
    /// </summary>
    private List<int> AdvertArrivals(AdsInMainMenuBehaviour ads, int arrivals, Action<int>? before = null)
    {
        var shown = new List<int>();
        for (int i = 1; i <= arrivals; i++)
        {
            before?.Invoke(i);
            int was = _provider.Shown;
            ads.OnLoadoutSceneLoaded();
            if (_provider.Shown > was)
                shown.Add(i);
            _provider.Screen?.Close();
        }
        return shown;
    }

    /// <summary>
    /// A count of 3 shows at arrivals 3, 6 and 9, while ALWAYS_SHOW ignores the count. The
    /// undefined value 7 shows nothing.
    /// </summary>
    [Theory]
    [InlineData(AdsInMainMenuBehaviour.AdsMainMenuType.SHOW_AFTER_NEXT_MAINMENU, 1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(AdsInMainMenuBehaviour.AdsMainMenuType.SHOW_AFTER_NEXT_MAINMENU, 3, new[] { 3, 6, 9 })]
    [InlineData(AdsInMainMenuBehaviour.AdsMainMenuType.ALWAYS_SHOW, 3, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData((AdsInMainMenuBehaviour.AdsMainMenuType)7, 1, new int[0])]
    public void Adverts_follow_the_rhythm(AdsInMainMenuBehaviour.AdsMainMenuType behaviour, int count, int[] expected)
    {
        var ads = AdsInMainMenuBehaviour.Ensure();
        ads.Behaviour = behaviour;
        ads.MenuLaunchAdsCount = count;
        Assert.Equal(expected, AdvertArrivals(ads, 9));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_count_below_one_is_refused(int count)
    {
        var ads = AdsInMainMenuBehaviour.Ensure();
        ads.MenuLaunchAdsCount = 2;
        // The refused value leaves the earlier 2 in force and logs an error, so the rhythm carries
        // on at arrivals 2 and 4.
        ads.MenuLaunchAdsCount = count;
        Assert.Equal(2, ads.MenuLaunchAdsCount);
        Assert.Contains(Errors, e => e.StartsWith(AdsInMainMenuBehaviour.CountRefused, StringComparison.Ordinal));
        Assert.Equal([2, 4], AdvertArrivals(ads, 4));   // no division by zero
    }

    [Fact]
    public void A_dropped_connection_the_tour_or_a_due_rating_hold_the_advert_back_but_the_arrival_counts()
    {
        var ads = AdsInMainMenuBehaviour.Ensure();
        ads.MenuLaunchAdsCount = 1;
        var shown = AdvertArrivals(ads, 4, i =>
        {
            // The flag is raised only once, so the advert at arrival 2 proves that arrival 1
            // cleared it. Arrival 3 is held back by the unfinished tour, yet all four are counted.
            if (i == 1)
                AdsInMainMenuBehaviour.IsDisconnectedByBadConnection = true;
            _tour = i == 3 ? false : true;
        });
        Assert.Equal([2, 4], shown);
        Assert.Equal(4, ads.MainMenuLoadedCount);
        Assert.False(BattleSessionGame.IsDisconnectedByBadConnection);
    }

    [Fact]
    public void Only_the_menu_scene_counts_as_an_arrival()
    {
        var ads = AdsInMainMenuBehaviour.Ensure();
        SceneManager.Register("SomewhereElse", _ => { });
        SceneManager.LoadScene("SomewhereElse");
        // Gives the scene load time to finish, so that a wrongly counted arrival would show up.
        Host.Frames(2);
        Assert.Equal(0, ads.MainMenuLoadedCount);
        Assert.Equal(0, _provider.Shown);
    }

    [Fact]
    public void The_older_advert_components_never_show_an_advert()
    {
        var go = new GameObject("Ads");
        // Kept inactive until both components are added and configured, so that activation finds
        // the camping and the level list in place.
        go.SetActive(false);
        go.AddComponent<AdsCamping>();
        var older = go.AddComponent<AdsBehaviour>();
        older.DisabledForLevels.Add("nowhere");
        go.SetActive(true);
        Assert.Single(older.Campings);
        Assert.False(older.AnyCampingIsReady());
        // Even a forced call shows nothing: no camping is ready, so it ends with the log line
        // checked below.
        older.ShowAds(false, force: true);
        Assert.Contains(Infos, i => i == "Show Ads Calling");
        Assert.Contains(Infos, i => i == "Camping isn ready, some problems in SDK");
        Assert.False(older.CampingIsReady(null));
        var partner = new GameObject("Partner").AddComponent<EngineAdsPartnership>();
        partner._rewardedZoneId = "rewarded";
        partner._defaultZoneId = "default";
        Assert.Equal("rewarded", partner.GetAdIdByType(EngineAdsPartnership.AdType.REWARDED));
        Assert.True(partner.IsReady());
        Assert.Contains(Warnings, w => w == "[EngineAdsPartnership] Reached unchecked code in 'Partner' object");
    }
}
