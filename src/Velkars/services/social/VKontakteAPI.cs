/*
 * Talks to the VK SDK by evaluating scripts in the page and receiving the replies as calls to the
 * public methods at the end of the class. An API call goes through `Api` into the queue, `Send`
 * turns it into script, and the reply enters at `VKApiResult`, after which the request's callback
 * reads `answer`. Users are handed out at once and filled later by `ParseUserList`. Purchases
 * follow a separate path, from `ShowPaymentsDialog` to one of the three order callbacks.
 */
using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Services.Social;

/// <summary>
/// The callback receives the request itself and reads the reply from its inherited `answer`.
/// </summary>
public class VKApiRequest : PageApiRequest
{
    public string method = "";
    public object? parameters;
    public Action<VKApiRequest>? callback;
}

/// <summary>A picture saved for a wall post.</summary>
public class VKWallImage
{
    public string pid = "", id = "", aid = "", owner_id = "", src = "", src_big = "", src_small = "", src_xbig = "";
    public string width = "", height = "", text = "", created = "";
}

/// <summary>The VK page SDK ("VK"): users, votes as the currency, the order box and wall posts with a picture.</summary>
public class VKontakteAPI : PageSocialAPI<VKontakteAPI, VKApiRequest>
{
    /// <summary>The network's web host (stock pictures and image addresses).</summary>
    private static readonly WorldLocal<string> WebHostSlot = new(static () => "https://vk.com", heldByHost: true);
    /// <summary>
    /// New users read this for their stock pictures when they are constructed, so a change does not
    /// reach the addresses existing users already hold.
    /// </summary>
    public static string WebHost { get => WebHostSlot.Value; set => WebHostSlot.Value = value; }

    public string userIdPrefix = "vk_";
    [NonSerialized] public int userSettings;

    public override string Name => "ВКонтакте";
    public override string UserIdPrefix => userIdPrefix;
    protected override string SdkObject => "VK";
    protected override string TestOkMethod => nameof(VKTestOK);
    protected override string TestFailedMethod => nameof(VKTestFaild);
    protected override bool ResetsClockAtStart => true;
    protected override bool ExtraFrameBeforeReady => true;

    public override SocialNetworkUser GetUserById(string userId)
    {
        // An unknown id yields a user with placeholder name and pictures, noted in `usersToLoad`
        // for a later `users.get`. Its constructor registers it, so a second call returns here
        // with the same object and does not note the id again.
        if (SocialNetwork.Users.TryGetValue(UserIdPrefix + userId, out SocialNetworkUser? known)) return known;
        var user = new VKontakteUser(this, userId);
        usersToLoad.Add(userId);
        return user;
    }

    public override PaymentsItemInfo GetPaymentsItemInfo(string itemId)
    {
        int price = Goods(itemId).vkItemInfo.price;
        // Russian needs three forms of the noun, as with 1, 2 and 5: "1 Голос", "2 Голоса", "5
        // Голосов".
        return new PaymentsItemInfo { price = price, currency = "Голоса", currencyWithDeclension = price.Decline("Голос", "Голоса", "Голосов") };
    }

    public override void ShowPaymentsDialog(GoodsDBItemInfo itemInfo, Action<PaymentsDialogStatus>? statusCallback)
    {
        // The purchase is begun before the box opens, so that it is already pending when an order
        // callback ends it.
        BeginPurchase(itemInfo, statusCallback);
        JSHelper.Eval("VK.callMethod('showOrderBox', {type: 'item', item: " + JSONExtender.Quote(itemInfo.vkItemInfo.item.Trim()) + "});", "VK showOrderBox");
    }

    public override bool IsSupportWallPost => true;

    public override void SaveWallPost(SocialNetworkPost postData, Action<bool, string>? onEndCallback)
    {
        // The picture id and the link form one comma-separated list: "p1" and "u" give "p1,u", and
        // without a link just "p1".
        string attachments = postData.vkImageId + (string.IsNullOrEmpty(postData.vkUrl) ? "" : "," + postData.vkUrl);
        Api("wall.post", WallPostParams(attachments, postData.text), _ => onEndCallback?.Invoke(true, "Пост на стену выполнен"));
    }

    /// <summary>
    /// Returns at once; the upload runs over several frames and its outcome comes only through the
    /// callback.
    /// </summary>
    public override void SaveWallPost(byte[] image, string message, string url, Action<bool, string>? onEndCallback, string imageName, string imageFormat) =>
        StartRoutine(PicturePost(image, message, url, onEndCallback, imageName, imageFormat));

    /// <summary>
    /// The post goes to the current user's own wall, with an empty owner before there is one. An
    /// empty message is left out of the parameters altogether.
    /// </summary>
    private Dictionary<string, object?> WallPostParams(string attachments, string? message)
    {
        var p = new Dictionary<string, object?> { ["attachments"] = attachments, ["owner_id"] = CurrentUser?.UserId ?? "" };
        if (!string.IsNullOrEmpty(message)) p["message"] = message;
        return p;
    }

    /// <summary>
    /// The returned request lets a routine wait for its reply, as `PicturePost` does.
    /// </summary>
    public VKApiRequest Api(string method, object? parameters, Action<VKApiRequest>? callback)
    {
        Log.Info("Add VK API Request to Queue: " + method);
        return Queue(new VKApiRequest { method = method, parameters = parameters, callback = callback });
    }

    public VKApiRequest LoadUsers(IEnumerable<string> uids) => LoadUsers(uids, ParseUserList);

    /// <summary>
    /// A callback given here replaces `ParseUserList`, so it must call that itself if the users are
    /// to be filled; null falls back to it. Ids "1" and "2" are sent as "1,2".
    /// </summary>
    public VKApiRequest LoadUsers(IEnumerable<string> uids, Action<VKApiRequest>? callback) =>
        Api("users.get", new Dictionary<string, object?> { ["uids"] = string.Join(",", uids), ["fields"] = VKontakteUser.UserFields }, callback ?? ParseUserList);

    protected override void LoadUserBatch(List<string> ids) => LoadUsers(ids, ParseUserList);

    /// <summary>
    /// A reply without "response" changes nothing. Otherwise each table in the list is copied into
    /// the user of its "uid", which is created if unknown.
    /// </summary>
    public void ParseUserList(VKApiRequest request)
    {
        if (!request.answer.ContainsKey("response"))
        {
            Log.Info("VK API ParseUserList: response null");
            return;
        }
        string viewer = UrlParam("viewer_id");
        foreach (object? element in JSONExtender.GetArray(request.answer, "response"))
        {
            if (element is not IDictionary table) continue;
            SocialNetworkUser user = GetUserById(JSONExtender.GetString(table, "uid"));
            JSONExtender.LoadInto(table, user);
            // Raised after the fields are copied, so listeners read the new values.
            user.RiseChanged();
            if (user.UserId == viewer) CurrentUser = user;
        }
    }

    /// <summary>
    /// The invariant culture keeps the number valid as a script literal whatever the player's
    /// locale.
    /// </summary>
    public static void ShowSettingsBox(int requiredSettings) =>
        JSHelper.Eval("VK.callMethod('showSettingsBox', " + requiredSettings.ToString(CultureInfo.InvariantCulture) + ");", "VK showSettingsBox");

    /// <summary>
    /// The page's reply function puts the request id into `data.rId` before serialising, so the
    /// reply carries what ties it to this request. Method and id are quoted because they become
    /// script literals.
    /// </summary>
    protected override void Send(VKApiRequest request) => JSHelper.Eval(
        "console.log('vk api call: ' + " + JSONExtender.Quote(request.method) + "); VK.api(" + JSONExtender.Quote(request.method) + ", "
        + JSONExtender.ToJSON(request.parameters, 1) + ", function (data) { data.rId = " + JSONExtender.Quote(request.id) + "; "
        + Reply(nameof(VKApiResult), "$.toJSON(data)") + "; });", "VK API Request");

    protected override void RunCallback(VKApiRequest request) => request.callback?.Invoke(request);

    protected override IEnumerator Initialise()
    {
        float started = Time.RealtimeSinceStartup;
        // The handlers are registered inside `VK.init` before `VKApiInitialized` is sent, so order
        // and settings events have a receiver by the time the wait below ends. Losing focus hides
        // the game container and regaining it shows it again; the `typeof document` test lets the
        // script run where there is no document. Settings are wrapped as `{response: ...}`, the
        // table `VKApiSettingsChanged` expects, with 0 for a missing value.
        JSHelper.Eval("VK.init(function () {"
            + " VK.addCallback('onWindowBlur', function () { var g = typeof document !== 'undefined' && document.getElementById('gameContainer'); if (g) g.style.visibility = 'hidden'; });"
            + " VK.addCallback('onWindowFocus', function () { var g = typeof document !== 'undefined' && document.getElementById('gameContainer'); if (g) g.style.visibility = 'visible'; });"
            + " VK.addCallback('onSettingsChanged', function (settings) { " + Reply(nameof(VKApiSettingsChanged), "$.toJSON({response: settings || 0})") + "; });"
            + " VK.addCallback('onOrderSuccess', function (orderId) { " + Reply(nameof(VKOnOrderSuccessCallback), "$.toJSON(orderId)") + "; });"
            + " VK.addCallback('onOrderFail', function (errorCode) { " + Reply(nameof(VKOnOrderFailsCallback), "$.toJSON(errorCode)") + "; });"
            + " VK.addCallback('onOrderCancel', function () { " + Reply(nameof(VKOnOrderCancelCallback), "''") + "; });"
            + " " + Reply(nameof(VKApiInitialized), "''") + "; });", "InitVKApi");
        while (!_apiInitialized) yield return null;
        // The viewer may still be a placeholder here; the real name arrives with the user load.
        CurrentUser = GetUserById(UrlParam("viewer_id"));
        Log.Info("VK API initialization done:  totalTime: " + (Time.RealtimeSinceStartup - started).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Posts a picture in four steps, each needing the result of the one before: get an upload
    /// address, upload the bytes, save the photo, post it on the wall.
    /// </summary>
    private IEnumerator PicturePost(byte[] image, string message, string url, Action<bool, string>? onEndCallback, string imageName, string imageFormat)
    {
        string uploadUrl = "";
        // The callback fills `uploadUrl`, so the loop below has to let the reply arrive before the
        // address is used.
        VKApiRequest server = Api("photos.getWallUploadServer", new Dictionary<string, object?> { ["uid"] = CurrentUser?.UserId ?? "" },
            r => uploadUrl = JSONExtender.GetString(JSONExtender.GetHashtable(r.answer, "response"), "upload_url"));
        while (Waiting(server)) yield return null;
        var form = new WebForm().AddBinaryData("file1", image, imageName, imageFormat);
        using WebRequest upload = WebRequest.PostForm(uploadUrl, form);
        Log.Info("1. uploadUrl = " + uploadUrl);
        upload.Send();
        while (!upload.IsDone) yield return null;
        // A failed upload gives empty text, and text that does not decode gives an empty table.
        // The steps still go on, and failure is reported below if the save yields no picture.
        string text = upload.Error == null ? upload.Text : "";
        Log.Info("2. uploader answered " + text.Length + " characters");
        var uploaded = JSONExtender.DecodeTable(text.Trim()) ?? new Dictionary<string, object?>();
        string srv = JSONExtender.GetString(uploaded, "server"), photo = JSONExtender.GetString(uploaded, "photo"), hash = JSONExtender.GetString(uploaded, "hash");
        Log.Info("4. server = " + srv);
        var images = new List<VKWallImage>();
        VKApiRequest save = Api("photos.saveWallPhoto", new Dictionary<string, object?> { ["uid"] = CurrentUser?.UserId ?? "", ["server"] = srv, ["photo"] = photo, ["hash"] = hash },
            r => images.AddRange(JSONExtender.ToList<VKWallImage>(JSONExtender.GetArray(r.answer, "response"))));
        while (Waiting(save)) yield return null;
        // Nothing is posted without a saved picture; the caller hears false and the routine ends.
        if (images.Count == 0)
        {
            onEndCallback?.Invoke(false, "Не удалось сохранить фотографию");
            yield break;
        }
        // Just the first saved picture is attached.
        string attachments = images[0].id + (string.IsNullOrEmpty(url) ? "" : "," + url);
        Api("wall.post", WallPostParams(attachments, message), _ => onEndCallback?.Invoke(true, "Пост на стену выполнен"));
    }

    // ---- page messages ----

    public void VKTestOK(string _)
    {
        // The page calls this by the name given in `TestOkMethod`; the failed probe has its own
        // counterpart below.
        Log.Info("VKTestOK");
        ProbeAnswered(true);
    }

    public void VKTestFaild(string _)
    {
        Log.Info("VKTestFaild");
        ProbeAnswered(false);
    }

    public void VKApiInitialized(string _)
    {
        Log.Info("VKApiInitialized");
        // Releases the wait in `Initialise`.
        _apiInitialized = true;
    }

    public void VKApiResult(string json)
    {
        Log.Info("VKApiResult: " + Summary(json));
        Complete(json, "VK API Result: call callback faild");
    }

    public void VKApiSettingsChanged(string settings)
    {
        var table = JSONExtender.DecodeTable(settings);
        // Text that does not decode or lacks "response" leaves the last known settings in place.
        if (table != null && table.ContainsKey("response")) userSettings = JSONExtender.GetInt(table, "response");
    }

    /// <summary>
    /// These three end the purchase begun in `ShowPaymentsDialog`. The order id and error code are
    /// not passed on, so the caller learns just the status.
    /// </summary>
    public void VKOnOrderSuccessCallback(string orderId) => EndPurchase(PaymentsDialogStatus.Success, "VKAPI");
    public void VKOnOrderFailsCallback(string errorCode) => EndPurchase(PaymentsDialogStatus.Failed, "VKAPI");
    public void VKOnOrderCancelCallback(string _) => EndPurchase(PaymentsDialogStatus.Canceled, "VKAPI");
}
