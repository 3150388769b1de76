/*
 * Connects the game to the page's FAPI object for users, friends, payments and album pictures. Api
 * queues a request, Send writes it as a script call with the request's id, and ODKApiResult passes
 * either outcome to Complete. Payments take another path: the page's API_callback leads to
 * ODKApiCallback, which ends the purchase that ShowPaymentsDialog began. Initialise and AlbumPost
 * are coroutines that wait for each answer before the step that needs it. New ids met on the way
 * go into usersToLoad, from which LoadUserBatch requests their names and pictures.
 */
using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Store;

namespace Velkars.Services.Social;

public class ODKApiRequest : PageApiRequest
{
    public string method = "";
    /// <summary>
    /// One record of named values, sent whole as the first argument of FAPI.Client.call; it
    /// includes the method name.
    /// </summary>
    public object? parameters;
    public Action<ODKApiRequest>? callback;
}

public class OdnoklassnikiUser : SocialNetworkUser
{
    public string uid = "", locale = "", firstName = "", lastName = "";
    public int age;
    public string gender = "", birthday = "", currentStatus = "", currentStatusId = "", currentStatusDate = "";
    public bool online;
    public string lastOnline = "", pic1 = "", pic2 = "", photoId = "";

    private Texture2D? _small, _big;
    private string? _smallUrl, _bigUrl;

    public OdnoklassnikiUser(SocialAPI api, string userId) : base(api, userId) { }

    public override string UserId { get => uid; set => uid = value ?? ""; }
    public override string FirstName { get => firstName; set => firstName = value; }
    public override string LastName { get => lastName; set => lastName = value; }
    /// <summary>
    /// The two avatar sizes use pic1 and pic2, the pictures LoadUserBatch asks for; the base class
    /// does the loading and gets this object's cached texture and address by reference.
    /// </summary>
    public override Texture2D AvatarSmall => Picture(ref _small, ref _smallUrl, pic1, "Load avatar: ");
    public override Texture2D AvatarBig => Picture(ref _big, ref _bigUrl, pic2);
}

/// <summary>The "FAPI" page SDK: users, friends, the payment dialog and picture posts to an album.</summary>
public class OdnoklassnikiAPI : PageSocialAPI<OdnoklassnikiAPI, ODKApiRequest>
{
    public string userIdPrefix = "odk_";
    /// <summary>
    /// Sent as "aid" and, with groupId as "gid", names the place AlbumPost asks an upload address
    /// for.
    /// </summary>
    public string albumId = "";
    public string groupId = "";

    public override string Name => "Одноклассники";
    public override string UserIdPrefix => userIdPrefix;
    protected override string SdkObject => "FAPI";
    protected override string TestOkMethod => nameof(ODKTestOK);
    protected override string TestFailedMethod => nameof(ODKTestFaild);
    protected override bool ExtraFrameBeforeReady => true;

    /// <summary>
    /// Queues each id that is not yet known, so callers may use the returned user at once and see
    /// its data fill in later. The lookup key has the prefix, as in "odk_42", while the queue holds
    /// the bare "42" that the SDK expects.
    /// </summary>
    public override SocialNetworkUser GetUserById(string userId)
    {
        if (SocialNetwork.Users.TryGetValue(UserIdPrefix + userId, out SocialNetworkUser? known)) return known;
        var user = new OdnoklassnikiUser(this, userId);
        usersToLoad.Add(userId);
        return user;
    }

    public override PaymentsItemInfo GetPaymentsItemInfo(string itemId) =>
        new() { price = Goods(itemId).odkItemInfo.price, currency = "ОК", currencyWithDeclension = "ОК" };

    public override void ShowPaymentsDialog(GoodsDBItemInfo itemInfo, Action<PaymentsDialogStatus>? statusCallback)
    {
        Log.Info("ODK ShowPaymentsDialog");
        // Comes before the script so that the callback is in place when the page answers;
        // EndPurchase in ODKApiCallback is the other half.
        BeginPurchase(itemInfo, statusCallback);
        // Names and descriptions are quoted because they become script text, and the invariant
        // culture keeps the price a valid script number in any device language.
        JSHelper.Eval("FAPI.UI.showPayment(" + JSONExtender.Quote(itemInfo.name) + ", " + JSONExtender.Quote(itemInfo.description) + ", "
            + JSONExtender.Quote(itemInfo.odkItemInfo.code) + ", " + itemInfo.odkItemInfo.price.ToString(CultureInfo.InvariantCulture)
            + ", null, null, 'ok', 'true');", "ODK showPayment");
    }

    public override bool IsSupportWallPost => true;

    /// <summary>
    /// Returns at once; the outcome arrives through onEndCallback when the coroutine ends. The url
    /// is not used for album posts.
    /// </summary>
    public override void SaveWallPost(byte[] image, string message, string url, Action<bool, string>? onEndCallback, string imageName, string imageFormat) =>
        StartRoutine(AlbumPost(image, message, onEndCallback, imageName, imageFormat));

    /// <summary>Queues a call; the method is the parameters' "method" entry.</summary>
    public ODKApiRequest Api(Dictionary<string, object?> parameters, Action<ODKApiRequest>? callback)
    {
        // Copied out for the log and the request record. The entry stays in the parameters, since
        // that is where the SDK reads it.
        string method = parameters.TryGetValue("method", out object? m) ? Convert.ToString(m, CultureInfo.InvariantCulture) ?? "" : "";
        Log.Info("Add ODK API Request to Queue: " + method);
        return Queue(new ODKApiRequest { method = method, parameters = parameters, callback = callback });
    }

    /// <summary>
    /// The ids travel as one comma-joined text, such as "1,2,3". A user field needed from this call
    /// must be named in the list of fields here.
    /// </summary>
    protected override void LoadUserBatch(List<string> ids) => Api(new Dictionary<string, object?>
    {
        ["method"] = "users.getInfo", ["uids"] = string.Join(",", ids), ["fields"] = "uid,first_name,last_name,pic_1,pic_2",
    }, ParseUserList);

    public void ParseUserList(ODKApiRequest request)
    {
        // An error answer has no "response" entry, so the users keep the values they had.
        if (!request.answer.ContainsKey("response")) return;
        string current = UrlParam("logged_user_id");
        foreach (object? element in JSONExtender.GetArray(request.answer, "response"))
        {
            if (element is not IDictionary table) continue;
            SocialNetworkUser user = GetUserById(JSONExtender.GetString(table, "uid"));
            JSONExtender.LoadInto(table, user);
            user.RiseChanged();
            // Checked after the record is loaded, so CurrentUser is set with its data already in
            // place.
            if (user.UserId == current) CurrentUser = user;
        }
    }

    /// <summary>
    /// Both branches reply to ODKApiResult with the same rId, so a refused call also completes its
    /// request and does not leave a coroutine waiting. A refusal carries "error" in place of
    /// "response".
    /// </summary>
    protected override void Send(ODKApiRequest request) => JSHelper.Eval(
        "console.log('odk api call: ' + " + JSONExtender.Quote(request.method) + "); FAPI.Client.call(" + JSONExtender.ToJSON(request.parameters, 1)
        + ", function (status, data, error) { if (status === 'ok') { " + Reply(nameof(ODKApiResult), "$.toJSON({rId: " + JSONExtender.Quote(request.id) + ", response: data})")
        + "; } else { " + Reply(nameof(ODKApiResult), "$.toJSON({rId: " + JSONExtender.Quote(request.id) + ", error: error})") + "; } });", "ODK API Request");

    protected override void RunCallback(ODKApiRequest request) => request.callback?.Invoke(request);

    protected override IEnumerator Initialise()
    {
        float started = Time.RealtimeSinceStartup;
        // The global API_callback is defined before FAPI.init so that it exists by the time the
        // SDK is running. Of the two functions given to init, the success one sends
        // ODKApiInitialized, which ends the wait below.
        JSHelper.Eval("window.API_callback = function (method, result, data) { " + Reply(nameof(ODKApiCallback), "$.toJSON({method: method, result: result, data: data})") + "; };"
            + " var rParams = FAPI.Util.getRequestParameters();"
            + " FAPI.init(rParams['api_server'], rParams['apiconnection'], function () { " + Reply(nameof(ODKApiInitialized), "''") + "; }, function (error) { alert('API initialization failed: ' + error); });",
            "InitODKApi");
        while (!_apiInitialized) yield return null;
        SocialNetworkUser user = GetUserById(UrlParam("logged_user_id"));
        // The player is entered among the friends in game too, so code that walks that table meets
        // the current user as well.
        SocialNetwork.FriendsInGame[user.UserIdWidthPrefix] = user;
        CurrentUser = user;
        ODKApiRequest friends = Api(new Dictionary<string, object?> { ["method"] = "friends.get" }, r =>
        {
            foreach (object? id in JSONExtender.GetArray(r.answer, "response"))
            {
                // Ids are turned into text first, because keys and lookups are strings; one that
                // gives no string becomes an empty id.
                SocialNetworkUser friend = GetUserById(JSONExtender.GetObject(id, typeof(string)) as string ?? "");
                SocialNetwork.Friends[friend.UserIdWidthPrefix] = friend;
            }
        });
        while (Waiting(friends)) yield return null;
        ODKApiRequest appUsers = Api(new Dictionary<string, object?> { ["method"] = "friends.getAppUsers" }, r =>
        {
            // Here the ids sit one level deeper, under "uids" inside "response", unlike
            // friends.get, whose response is the list itself.
            foreach (object? id in JSONExtender.GetArray(JSONExtender.GetHashtable(r.answer, "response"), "uids"))
            {
                SocialNetworkUser friend = GetUserById(JSONExtender.GetObject(id, typeof(string)) as string ?? "");
                SocialNetwork.FriendsInGame[friend.UserIdWidthPrefix] = friend;
            }
        });
        while (Waiting(appUsers)) yield return null;
        while (QueuedCount > 0 || usersToLoad.Count > 0) yield return null;
        Log.Info("ODK API initialization done:  totalTime: " + (Time.RealtimeSinceStartup - started).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Posts a picture in three steps, each needing the one before: ask for an upload address and
    /// photo id, send the image there, then commit it with the token the upload returned. The
    /// lambdas write to locals of this routine, which are read after the matching wait is over.
    /// </summary>
    private IEnumerator AlbumPost(byte[] image, string message, Action<bool, string>? onEndCallback, string imageName, string imageFormat)
    {
        string uploadUrl = "", photoId = "";
        ODKApiRequest getUrl = Api(new Dictionary<string, object?>
        {
            ["method"] = "photosV2.getUploadUrl", ["uid"] = CurrentUser?.UserId ?? "", ["gid"] = groupId, ["aid"] = albumId,
        }, r =>
        {
            IDictionary response = JSONExtender.GetHashtable(r.answer, "response");
            uploadUrl = JSONExtender.GetString(response, "upload_url");
            IList ids = JSONExtender.GetArray(response, "photo_ids");
            // One image is sent, so the first id is enough; an empty list leaves the id empty.
            photoId = ids.Count > 0 ? JSONExtender.GetObject(ids[0], typeof(string)) as string ?? "" : "";
        });
        while (Waiting(getUrl)) yield return null;
        using WebRequest upload = WebRequest.PostForm(uploadUrl, new WebForm().AddBinaryData("pic1", image, imageName, imageFormat));
        upload.Send();
        while (!upload.IsDone) yield return null;
        // A failed upload or an unreadable answer becomes an empty table, so the routine still
        // reaches the commit and the final callback.
        var uploaded = JSONExtender.DecodeTable(upload.Error == null ? upload.Text.Trim() : "") ?? new Dictionary<string, object?>();
        // The token is filed under the photo id: with id "77", the answer
        // {"photos":{"77":{"token":"abc"}}} gives "abc".
        string token = JSONExtender.GetString(JSONExtender.GetHashtable(JSONExtender.GetHashtable(uploaded, "photos"), photoId), "token");
        // Starts empty, so a commit answer without a photo entry counts as a failed post.
        string status = "";
        ODKApiRequest commit = Api(new Dictionary<string, object?> { ["method"] = "photosV2.commit", ["token"] = token, ["comment"] = message }, r =>
        {
            IList photos = JSONExtender.GetArray(JSONExtender.GetHashtable(r.answer, "response"), "photos");
            if (photos.Count > 0 && photos[0] is IDictionary first) status = JSONExtender.GetString(first, "status");
        });
        while (Waiting(commit)) yield return null;
        // The flag and the player's message follow the same test: "SUCCESS" alone means the
        // picture was posted.
        onEndCallback?.Invoke(status == "SUCCESS", status == "SUCCESS" ? "Пост в альбом выполнен" : "Пост в альбом не выполнен");
    }

    public void ODKTestOK(string _)
    {
        Log.Info("ODKTestOK");
        ProbeAnswered(true);
    }

    public void ODKTestFaild(string _)
    {
        Log.Info("ODKTestFaild");
        ProbeAnswered(false);
    }

    public void ODKApiInitialized(string _)
    {
        Log.Info("ODK Api Initialized");
        _apiInitialized = true;
    }

    public void ODKApiResult(string json)
    {
        Log.Info("result: " + Summary(json));
        Complete(json, "ODKApiResult: call callback faild");
    }

    /// <summary>
    /// Receives the SDK's notices about its dialogs. Those for other methods are logged and left;
    /// for showPayment, "ok" ends the purchase as paid and any other result ends it as failed.
    /// </summary>
    public void ODKApiCallback(string json)
    {
        var table = JSONExtender.DecodeTable(json);
        string method = JSONExtender.GetString(table, "method"), result = JSONExtender.GetString(table, "result");
        Log.Info("ODKApiCallback: " + method + " " + result);
        if (method != "showPayment") return;
        EndPurchase(result == "ok" ? PaymentsDialogStatus.Success : PaymentsDialogStatus.Failed, "ODKAPI");
    }
}
