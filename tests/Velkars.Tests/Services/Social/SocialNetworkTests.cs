/*
 * Tests SocialNetwork, the hub that splits the page address, starts the networks placed under it
 * and settles on one or fails. A hub comes from Hub with nothing under it, from HubWith with
 * chosen networks, or from SocialNetwork.Instance, which builds the template. Start-up advances
 * only while the host runs frames, so tests run frames before they read a status. Status,
 * UrlParams and Users are static, so the constructor resets the template before each test.
 */
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Services.Social;
using Velkars.Store;
using Velkars.Tests.App;

namespace Velkars.Tests.Services.Social;

/// <summary>The hub: page addresses, choosing the current network, users by prefixed id, and the offline stand-in.</summary>
public class SocialNetworkTests : ClientWorld
{
    public SocialNetworkTests() : base(0.1f)
    {
        SocialNetworkTemplate.ForgetRun();
        // Registered after the reset, so that SocialNetwork.Instance can build a hub when a test
        // asks for one.
        SocialNetworkTemplate.Register();
    }

    /// <summary>
    /// Has no network below it, so it would fail once frames run; address tests can use it because
    /// they run none.
    /// </summary>
    private static SocialNetwork Hub() => new GameObject("hub").AddComponent<SocialNetwork>();

    /// <summary>
    /// Empty pieces and names without an equals sign are dropped, while "b=" stays with an empty
    /// value. Text without a question mark is read whole. The last of two equal names wins, so x is
    /// 4. Decoding comes after splitting: auth=a%3Db gives the value a=b.
    /// </summary>
    [Theory]
    [InlineData("https://host/page?a=1&&b=&c", "a=1;b=")]
    [InlineData("a=1&b=2", "a=1;b=2")]
    [InlineData("http://host/?name=two%20words&x= 3 &x=4", "name=two words;x=4")]
    [InlineData("https://host/?viewer_id=12&auth=a%3Db", "viewer_id=12;auth=a=b")]
    public void Page_addresses_are_split_into_parameters(string address, string expected)
    {
        Hub().SetUrl(address);
        Assert.Equal(expected, string.Join(";", SocialNetwork.UrlParams.Select(p => p.Key + "=" + p.Value)));
        Assert.True(SocialNetwork.IsUrlParamsIsSet);
    }

    [Fact]
    public void Without_a_hosting_page_the_scripts_of_a_start_are_dropped_with_one_line_and_none_of_them_is_logged()
    {
        // The page is static, so one left by another test has to be removed first.
        JSHelper.Page = null;
        using var log = new LogCapture();
        JSHelper.Eval("if (typeof VK !== 'undefined') {}", "Test VK");
        JSHelper.Eval("if (typeof FB !== 'undefined') {}", "Test FB");
        JSHelper.EvalSecret("init('key')", "FB init");
        // Comparing the whole log proves that only the first dropped script leaves a line, with
        // its label and not its text, and that the secret one adds nothing.
        Assert.Equal([string.Format(System.Globalization.CultureInfo.InvariantCulture, JSHelper.NoPageMessage, "Test VK")], log.Texts);
    }

    [Fact]
    public void Only_the_first_page_address_counts()
    {
        SocialNetwork hub = Hub();
        hub.SetUrl("https://h/?a=1");
        hub.SetUrl("http://h/?a=2");
        Assert.Equal("1", SocialNetwork.UrlParams["a"]);
        Assert.Equal("https://h/?a=1", hub.url);
    }

    /// <summary>
    /// Only an http address turns the flag off, whatever its case; a file address keeps it on. With
    /// null no address is given at all, and the parameters must still count as set after a few
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("https://h/?a=1", true)]
    [InlineData("HTTP://h/?a=1", false)]
    [InlineData("file:///tmp/x.html", true)]
    public void Addresses_stay_https_unless_the_page_said_http(string? page, bool https)
    {
        Assert.True(SocialNetwork.IsHttps);      // read before any hub: the template is made
        SocialNetwork hub = SocialNetwork.Instance!;
        Assert.Equal(SocialNetwork.TemplateName, hub.GameObject.Name);
        if (page != null) hub.SetUrl(page);
        Host.Frames(3);
        Assert.True(SocialNetwork.IsUrlParamsIsSet);
        Assert.Equal(https, SocialNetwork.IsHttps);
    }

    [Fact]
    public void On_the_desktop_the_hub_settles_on_the_offline_user()
    {
        SocialNetwork hub = SocialNetwork.Instance!;
        // RunUntil returns false if the limit of 200 is reached first, so a hub that never settles
        // fails here and does not hang.
        Assert.True(Host.RunUntil(() => SocialNetwork.Status == SocialNetworkStatus.Initialized, 200));
        Assert.IsType<OfflineAPI>(SocialNetwork.GetAPI());
        Assert.Equal(6, SocialNetwork.GetAPIs().Length);
        SocialNetworkUser user = hub.CurrentUser!;
        Assert.Equal("offline_user", user.UserIdWidthPrefix);
        Assert.Equal("Offline User", user.FullName);
        // A network looks users up by the bare id, the hub by the prefixed one; both must return
        // the same object.
        Assert.Same(user, SocialNetwork.GetAPI()!.GetUserById("user"));
        Assert.Same(user, hub.GetUser("offline_user"));
        Assert.Equal(SocialAPIStatus.NotSupported, SocialNetwork.GetAPIs().OfType<MobileAPI>().Single().Status);
    }

    /// <summary>
    /// An offline network whose start takes a chosen time, used to finish before or after the hub
    /// stops waiting. The settable prefix lets two of them stand under one hub.
    /// </summary>
    private sealed class SlowAPI : OfflineAPI
    {
        public float ReadyAfter = 11f;
        public string Prefix = "slow_";
        public override string UserIdPrefix => Prefix;

        protected override IEnumerator StartUp()
        {
            Status = SocialAPIStatus.Initializing;
            // Adds up frame time and yields once a frame, so the wait follows the simulated clock.
            // ReadyAfter is read on each pass and can still be set after the component is added.
            float t = 0;
            while ((t += Time.DeltaTime) < ReadyAfter) yield return null;
            Status = SocialAPIStatus.Initialized;
        }
    }

    /// <summary>
    /// The hub is added last, when its networks are already in place. The order of the actions
    /// becomes the order of the children, which decides the winner.
    /// </summary>
    private static SocialNetwork HubWith(params Action<GameObject>[] children)
    {
        var go = new GameObject("hub");
        foreach (Action<GameObject> add in children)
        {
            var child = new GameObject("api");
            child.Transform.SetParent(go.Transform, false);
            add(child);
        }
        return go.AddComponent<SocialNetwork>();
    }

    [Fact]
    public void A_network_that_needs_eleven_seconds_fails_the_hub()
    {
        SlowAPI slow = null!;
        HubWith(c => slow = c.AddComponent<SlowAPI>());
        // Twelve seconds pass both the hub's limit and the network's eleven. The network does
        // become ready, but the hub stays failed and does not take it up late.
        Host.RunFor(12f);
        Assert.Equal(SocialNetworkStatus.InitializationFailed, SocialNetwork.Status);
        Assert.Equal(SocialAPIStatus.Initialized, slow.Status);
        Assert.Null(SocialNetwork.GetAPI());
        Assert.Contains(Logged.Infos, l => l.Contains("Таймаут инициализации"));
    }

    [Fact]
    public void The_first_network_under_the_hub_wins_and_prefixes_route_users()
    {
        SlowAPI first = null!, second = null!;
        // Both need the same half second, so only their order under the hub can decide between
        // them.
        SocialNetwork hub = HubWith(c => (first = c.AddComponent<SlowAPI>()).ReadyAfter = 0.5f,
            c => { second = c.AddComponent<SlowAPI>(); second.ReadyAfter = 0.5f; second.Prefix = "two_"; });
        Host.RunFor(1.5f);
        Assert.Same(first, SocialNetwork.GetAPI());
        // The hub finds the network by the prefix two_ and asks it for the rest, 42. No such user
        // was made beforehand.
        SocialNetworkUser other = hub.GetUser("two_42")!;
        Assert.Same(second, other.api);
        Assert.Equal("42", other.UserId);
        // Creating a user enters it in Users under its prefixed id, replacing the one that GetUser
        // returned for the same id.
        var again = new OfflineUser(second, "42");
        Assert.Same(again, SocialNetwork.Users["two_42"]);
        // With an empty last name the full name must have no trailing space.
        again.LastName = "";
        Assert.Equal("Offline", again.FullName);
    }

    [Fact]
    public void A_hub_without_networks_fails()
    {
        Hub();
        Host.Frames(2);
        Assert.Equal(SocialNetworkStatus.InitializationFailed, SocialNetwork.Status);
    }

    [Fact]
    public void Offline_prices_in_roubles_a_cancelling_dialog_and_custom_parameters()
    {
        var goods = new GameObject("goods").AddComponent<GoodsDB>();
        goods.items.Add(new GoodsDBItemInfo { itemId = "gold", name = "Gold \"bag\"", offlineItemInfo = new OfflineGoodsDBItemInfo { price = 3 } });
        var mobile = new GameObject("mobile").AddComponent<MobileAPI>();
        // The same key is given twice to show that the later value wins.
        mobile.customUrlParams.Add(new StandInSocialAPI.CustomParams { key = "k", value = "1" });
        mobile.customUrlParams.Add(new StandInSocialAPI.CustomParams { key = "k", value = "2" });
        // The custom parameters reach UrlParams only when the network starts, so frames have to
        // run first.
        Host.Frames(3);
        Assert.Equal(SocialAPIStatus.NotSupported, mobile.Status);
        Assert.Equal("2", SocialNetwork.UrlParams["k"]);
        PaymentsItemInfo price = mobile.GetPaymentsItemInfo("gold");
        // The declined form depends on the number: Russian uses Рубля after 3, while the plain
        // currency name stays Рубли.
        Assert.Equal((3, "Рубли", "Рубля"), (price.price, price.currency, price.currencyWithDeclension));
        var statuses = new List<PaymentsDialogStatus>();
        mobile.ShowPaymentsDialog(goods.items[0], statuses.Add);
        // The callback comes exactly once and before the call returns, even on a network that is
        // not supported.
        Assert.Equal(new[] { PaymentsDialogStatus.Canceled }, statuses);
        var user = (MobileUser)mobile.GetUserById("device");
        Assert.Equal("offline_device", user.UserIdWidthPrefix);
        Assert.Equal("", user.FullName);
    }

    [Fact]
    public void Without_a_current_network_the_payment_dialog_only_logs()
    {
        // No frames are run, so the hub has no current network when the dialog is asked for. The
        // callback is not called; the log line is the only answer.
        SocialNetwork hub = Hub();
        var called = false;
        hub.ShowPaymentsDialog(new GoodsDBItemInfo { name = "x" }, _ => called = true);
        Assert.False(called);
        Assert.Contains(Logged.Infos, l => l.Contains("Social API Not Initialized Yet!"));
        var results = new List<(bool, string)>();
        // Unlike the dialog above, this call does report back, at once and with false.
        new GameObject("o").AddComponent<OfflineAPI>().SaveWallPost(new SocialNetworkPost(), (ok, m) => results.Add((ok, m)));
        Assert.Equal(new[] { (false, "Not realized yet!") }, results);
    }

    [Fact]
    public void The_test_screen_keeps_the_log_and_its_payments_cancel_offline()
    {
        var goods = new GameObject("goods").AddComponent<GoodsDB>();
        goods.items.Add(new GoodsDBItemInfo { itemId = "gold", name = "Gold", offlineItemInfo = new OfflineGoodsDBItemInfo { price = 1 } });
        SocialNetwork hub = SocialNetwork.Instance!;
        // Made before the hub settles, so it is listening when the payment lines are logged.
        var screen = Spawn<SocialNetworkTesterGUI>();
        Assert.True(Host.RunUntil(() => SocialNetwork.Status == SocialNetworkStatus.Initialized, 200));
        // The callback writes its result to the log because the screen is checked for what it
        // gathers from there.
        hub.ShowPaymentsDialog(goods.items[0], s => Log.Info("Payment dialog result: " + s));
        Assert.Contains("Payment dialog result: Canceled", screen._logs);
        Assert.Contains(screen._logs, l => l.StartsWith("Offline: show payments dialog for: Gold", StringComparison.Ordinal));
    }
}
