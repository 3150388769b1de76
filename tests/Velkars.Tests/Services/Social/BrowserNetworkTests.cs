/*
 * Runs each social network component against a scripted page that stands in for the browser's SDK
 * objects. Start builds the page, the hub and the network below it, then gives the hub the page
 * address the user ids come from. Run alternates engine frames with page flushes, because requests
 * leave during a frame and answers come back in the flush. Tests read the page's state as JSON
 * text and compare it with the hub's static user and friend tables.
 */
using Velkars.Engine.Core;
using Velkars.Services.Social;
using Velkars.Store;
using Velkars.Tests.App;

namespace Velkars.Tests.Services.Social;

/// <summary>Each browser network against the fake page: start-up, the paced request queue, users, prices and dialogs.</summary>
public class BrowserNetworkTests : ClientWorld
{
    /// <summary>
    /// Quotes, an apostrophe, a backslash, a closing script tag and a line break would each break a
    /// script call put together by plain joining.
    /// </summary>
    private const string Quoted = "Gold \"bag\" o'clock \\ </script>\n";
    /// <summary>
    /// Filled by Start, so Start has to come before Run or a direct page call.
    /// </summary>
    private FakePage _page = null!;

    public BrowserNetworkTests() : base(0.1f)
    {
        // Network state is static, so what the previous test left is dropped before a new network
        // starts.
        SocialNetworkTemplate.ForgetRun();
    }

    /// <summary>
    /// The default address carries an id for each of three networks: 10 for VK, 30 for
    /// Odnoklassniki and 20 for MM. Passing "without" leaves that SDK object out of the page.
    /// </summary>
    private T Start<T>(string? pageAddress = "https://host/app?viewer_id=10&vid=20&logged_user_id=30&is_app_user=1&ext_perm=notification", string? without = null)
        where T : SocialAPI
    {
        _page = new FakePage(without);
        var hub = new GameObject("SocialNetwork").AddComponent<SocialNetwork>();
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(hub.Transform, false);
        var api = child.AddComponent<T>();
        // The address comes after the component is in place, and passing null leaves the network
        // waiting for one.
        if (pageAddress != null) hub.SetUrl(pageAddress);
        return api;
    }

    /// <summary>
    /// Steps frames of 0.1 s, the length passed to the base constructor, and flushes after each so
    /// that an answer is there for the next frame. Run(2f) is about twenty rounds.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f)
        {
            Host.Step();
            _page.Flush();
        }
    }

    /// <summary>
    /// One item with a separate code and price for each network, so a test can tell which block was
    /// used.
    /// </summary>
    private static GoodsDB Goods()
    {
        var goods = new GameObject("goods").AddComponent<GoodsDB>();
        goods.items.Add(new GoodsDBItemInfo
        {
            itemId = "gold", name = Quoted, description = "a \"big\" one",
            vkItemInfo = new VKGoodsDBItemInfo { item = " item'1\" ", price = 21 },
            odkItemInfo = new ODKGoodsDBItemInfo { code = "c'1", price = 5 },
            mmItemInfo = new MMGoodsDBItemInfo { serviceId = 9, price = 2 },
        });
        return goods;
    }

    [Fact]
    public void Vk_starts_loads_the_viewer_and_becomes_the_hubs_network()
    {
        var vk = Start<VKontakteAPI>();
        Run(2f);
        Assert.Equal(SocialAPIStatus.Initialized, vk.Status);
        Assert.Same(vk, SocialNetwork.GetAPI());
        Assert.Equal("vk_10", vk.CurrentUser!.UserIdWidthPrefix);
        Assert.Equal("N10", vk.CurrentUser.FirstName);
        Assert.Equal("p10.png", ((VKontakteUser)vk.CurrentUser).photo50);
        Assert.Equal(0, VKontakteAPI.PendingCount);
        // Run returns JSON, and object keys keep their insertion order, so this checks the order
        // of registration as well as the names.
        Assert.Equal("[\"onWindowBlur\",\"onWindowFocus\",\"onSettingsChanged\",\"onOrderSuccess\",\"onOrderFail\",\"onOrderCancel\"]", _page.Run("Object.keys(VK.callbacks)"));
    }

    [Fact]
    public void A_page_without_the_sdk_is_not_supported_and_no_page_keeps_waiting()
    {
        var vk = Start<VKontakteAPI>(without: "VK");
        Run(1f);
        Assert.Equal(SocialAPIStatus.NotSupported, vk.Status);

        // The second network is added without Start and the address flag is set by hand, so it is
        // not the address that it is waiting for. A missing page keeps it initializing, while a
        // page without the SDK ends in NotSupported.
        SocialNetworkTemplate.ForgetRun();
        var odk = new GameObject("odk").AddComponent<OdnoklassnikiAPI>();
        SocialNetwork.IsUrlParamsIsSet = true;
        Host.Frames(10);
        Assert.Equal(SocialAPIStatus.Initializing, odk.Status);
    }

    [Fact]
    public void Two_hundred_fifty_users_leave_in_three_paced_requests()
    {
        var vk = Start<VKontakteAPI>();
        Run(2f);
        // Calls made during start-up are removed, so only the user requests are counted.
        _page.Run("VK.calls.length = 0");
        var times = new List<float>();
        for (int i = 0; i < 250; i++) vk.GetUserById((1000 + i).ToString());
        for (int f = 0; f < 30; f++)
        {
            // The count is taken on both sides of the frame and before the flush, so each recorded
            // time is that of the frame in which a request left.
            int before = int.Parse(_page.Run("VK.calls.length"));
            Host.Step();
            if (int.Parse(_page.Run("VK.calls.length")) > before) times.Add(Time.RealtimeSinceStartup);
            _page.Flush();
        }
        // At most 100 ids go into one request, so 250 become 100, 100 and 50.
        Assert.Equal("[100,100,50]", _page.Run("VK.calls.map(function (c) { return c.params.uids.split(',').length; })"));
        // Requests are at least 0.35 s apart; the small allowance covers float rounding. With 0.1
        // s frames, that is four frames.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 0.35f - 1e-4f, "gap " + gap));
        // Id 1249 is the last one asked for, 1000 + 249, so its name shows that the third request
        // was answered too.
        Assert.Equal("N1249", SocialNetwork.Users["vk_1249"].FirstName);
    }

    [Fact]
    public void Answers_for_unknown_requests_change_nothing()
    {
        var vk = Start<VKontakteAPI>();
        Run(2f);
        int users = SocialNetwork.Users.Count;
        // Three kinds of stray answer: an id that nobody is waiting for, no id at all, and text
        // that is not JSON. None may throw or add a user.
        vk.VKApiResult("{\"rId\":\"nobody\",\"response\":[{\"uid\":5}]}");
        vk.VKApiResult("{\"response\":[{\"uid\":6}]}");
        vk.VKApiResult("not json");
        Assert.Equal(users, SocialNetwork.Users.Count);
    }

    [Fact]
    public void Vk_order_box_and_wall_post_carry_values_verbatim()
    {
        GoodsDB goods = Goods();
        var vk = Start<VKontakteAPI>();
        Run(2f);
        var statuses = new List<PaymentsDialogStatus>();
        vk.ShowPaymentsDialog(goods.items[0], statuses.Add);
        // The item's outer spaces are trimmed, while the apostrophe and the quote inside reach the
        // page unchanged.
        Assert.Equal("{\"type\":\"item\",\"item\":\"item'1\\\"\"}", _page.Run("VK.methods[0].arg"));
        _page.Run("VK.callbacks.onOrderSuccess(123)");
        _page.Flush();
        Assert.Equal(new[] { PaymentsDialogStatus.Success }, statuses);
        // The purchase ended with the success callback, so a late cancel finds none pending: it is
        // logged as an error.
        _page.Run("VK.callbacks.onOrderCancel()");
        _page.Flush();
        Assert.Contains(Logged.Errors, e => e.Contains("VKAPI: _currentBuyParams == null"));

        PaymentsItemInfo price = vk.GetPaymentsItemInfo("gold");
        // 21 takes the singular in Russian, so the declined form differs from the general currency
        // name.
        Assert.Equal((21, "Голоса", "Голос"), (price.price, price.currency, price.currencyWithDeclension));

        _page.Run("VK.answers['wall.post'] = function (p) { return { response: { post_id: 1 } }; }");
        var posted = new List<(bool, string)>();
        vk.SaveWallPost(new SocialNetworkPost { text = Quoted, vkImageId = "photo1" }, (ok, m) => posted.Add((ok, m)));
        Run(1f);
        Assert.Equal(new[] { (true, "Пост на стену выполнен") }, posted);
        // The page returns the value as JSON, so the expected text is encoded the same way before
        // comparing.
        Assert.Equal(Newtonsoft.Json.JsonConvert.ToString(Quoted), _page.Run("VK.calls[VK.calls.length - 1].params.message"));
        Assert.Equal("\"photo1\"", _page.Run("VK.calls[VK.calls.length - 1].params.attachments"));
    }

    [Fact]
    public void Odnoklassniki_loads_friends_and_reports_the_payment_outcome()
    {
        GoodsDB goods = Goods();
        var odk = Start<OdnoklassnikiAPI>();
        Run(3f);
        Assert.True(odk.Status == SocialAPIStatus.Initialized, string.Join("\n", Logged.Texts));
        Assert.Equal("odk_30", odk.CurrentUser!.UserIdWidthPrefix);
        // Both friends are listed, but only number 6 is also among the friends in the game.
        Assert.Equal(new[] { "odk_5", "odk_6" }, SocialNetwork.Friends.Keys.OrderBy(k => k));
        Assert.Contains("odk_6", SocialNetwork.FriendsInGame.Keys);
        Assert.Equal("O6", SocialNetwork.Users["odk_6"].FirstName);

        var statuses = new List<PaymentsDialogStatus>();
        odk.ShowPaymentsDialog(goods.items[0], statuses.Add);
        Assert.Equal("{\"name\":" + Newtonsoft.Json.JsonConvert.ToString(Quoted) + ",\"description\":\"a \\\"big\\\" one\",\"code\":\"c'1\",\"price\":5}", _page.Run("FAPI.payments[0]"));
        _page.Run("API_callback('showPayment', 'ok', null)");
        _page.Flush();
        // A second purchase can begin once the first is reported. A cancel in the dialog arrives
        // as Failed.
        odk.ShowPaymentsDialog(goods.items[0], statuses.Add);
        _page.Run("API_callback('showPayment', 'cancel', null)");
        _page.Flush();
        Assert.Equal(new[] { PaymentsDialogStatus.Success, PaymentsDialogStatus.Failed }, statuses);
    }

    [Fact]
    public void Mm_key_comes_from_configuration_and_never_reaches_the_log()
    {
        GoodsDB goods = Goods();
        var mm = Start<MMAPI>();
        // Set after the component exists but before the first frame, in time for start-up to pass
        // it to the page.
        mm.privateKey = "KEY-123";
        Run(3f);
        Assert.Equal(SocialAPIStatus.Initialized, mm.Status);
        Assert.Equal("\"KEY-123\"", _page.Run("mailru.key"));
        Assert.DoesNotContain(Logged.Texts, l => l.Contains("KEY-123"));
        Assert.Equal("mm_20", mm.CurrentUser!.UserIdWidthPrefix);
        Assert.Equal("M20", mm.CurrentUser.FirstName);
        Assert.Contains("f1", SocialNetwork.FriendsInGame.Keys);
        // Ids leave this list as their users are loaded, so an empty list means that no request is
        // outstanding.
        Assert.Empty(mm.usersToLoad);
        Assert.Equal("[]", _page.Run("mailru.installs"));

        var statuses = new List<PaymentsDialogStatus>();
        mm.ShowPaymentsDialog(goods.items[0], statuses.Add);
        Assert.Equal("{\"service_id\":9,\"service_name\":" + Newtonsoft.Json.JsonConvert.ToString(Quoted) + ",\"mailiki_price\":2}", _page.Run("mailru.dialogs[0]"));
        // The outcome comes through the page's own listener, so the test calls it the way the page
        // would.
        _page.Run("mailru.listeners.i({ status: 'success' })");
        _page.Flush();
        Assert.Equal(new[] { PaymentsDialogStatus.Success }, statuses);
        Assert.Empty(new MMAPI().privateKey);
    }

    [Fact]
    public void Facebook_keeps_only_the_user_id_of_the_sign_in_and_follows_friend_pages()
    {
        // This address has no parameters, so user id 77 can only come from the sign-in; it is then
        // stored among the URL parameters.
        var fb = Start<FacebookJSAPI>("http://host/app");
        Run(3f);
        Assert.Equal(SocialAPIStatus.Initialized, fb.Status);
        Assert.Equal("77", SocialNetwork.UrlParams["userID"]);
        Assert.Equal("fb_77", fb.CurrentUser!.UserIdWidthPrefix);
        Assert.Equal(new[] { "fb_1", "fb_2", "fb_3" }, SocialNetwork.Friends.Keys.OrderBy(k => k));
        Assert.Equal(new[] { "fb_1", "fb_3" }, SocialNetwork.FriendsInGame.Keys.OrderBy(k => k));
        // The friends answer names a next page, which is fetched as a third call; the friend lists
        // above combine both pages.
        Assert.Equal("[\"/me\",\"/me/friends\",\"https://graph/next-page\"]", _page.Run("FB.calls"));
        Assert.DoesNotContain(Logged.Texts, l => l.Contains("SECRET-TOKEN") || l.Contains("SIGNED"));
        Assert.StartsWith("http://", FacebookJSAPI.GraphAddress);
        // Payments are not implemented for this network, so callers must expect an exception here
        // instead of a Failed status.
        Assert.Throws<NotImplementedException>(() => fb.ShowPaymentsDialog(new GoodsDBItemInfo(), null));
    }
}
