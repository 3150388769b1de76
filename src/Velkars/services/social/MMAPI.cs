/*
 * Talks to the page's mailru object by running scripts, and takes answers back through public
 * methods that the page calls by name. Api queues a request, Send writes it as a script call
 * carrying the request's id, and MMApiResult hands the answer to Complete under that same id.
 * Initialise is a coroutine that starts the SDK, waits for MMApiInitialized, then fetches the
 * current user, the friends and the app's users in that order. Ids with no data yet gather in
 * usersToLoad, which LoadUserBatch turns into requests, and the user tables in SocialNetwork are
 * shared state.
 */
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Services.Social;

public class MMApiRequest : PageApiRequest
{
    public string method = "";
    /// <summary>
    /// Positional arguments: Send writes them in this order after the reply function.
    /// </summary>
    public object?[] parameters = Array.Empty<object?>();
    public Action<MMApiRequest>? callback;
}

public class MMUserLocationItem
{
    public string id = "";
    public string name = "";
}

public class MMUserLocation
{
    public MMUserLocationItem country = new(), region = new(), city = new();
}

/// <summary>
/// The "mailru" page SDK. The application key the SDK wants comes from configuration (<see cref="privateKey"/>,
/// empty by default); the script that carries it is never logged.
/// </summary>
public class MMAPI : PageSocialAPI<MMAPI, MMApiRequest>
{
    /// <summary>
    /// Put before the bare id to form the key in SocialNetwork.Users, so id 42 is looked up as
    /// "mm_42".
    /// </summary>
    public string userIdPrefix = "mm_";
    /// <summary>The application's key for the page SDK: configuration, never built in.</summary>
    [NonSerialized] public string privateKey = "";
    public bool installApplication = true;
    /// <summary>
    /// Serves twice in Initialise: as the list checked against the granted permissions and as the
    /// list asked for at installation.
    /// </summary>
    public string[] permissions = { "notification" };

    public override string Name => "Мой Мир";
    public override string UserIdPrefix => userIdPrefix;
    protected override string SdkObject => "mailru";
    protected override string TestOkMethod => nameof(MMTestOK);
    protected override string TestFailedMethod => nameof(MMTestFaild);

    public override SocialNetworkUser GetUserById(string userId) => GetUserById(userId, true);

    /// <summary>
    /// Pass false for loadData when the caller already holds the user's record; otherwise a new id
    /// is queued for a fetch that would bring the same data again. A known user comes back as is
    /// and is not queued in either case.
    /// </summary>
    public SocialNetworkUser GetUserById(string userId, bool loadData)
    {
        if (SocialNetwork.Users.TryGetValue(UserIdPrefix + userId, out SocialNetworkUser? known)) return known;
        var user = new MMUser(this, userId);
        if (loadData) usersToLoad.Add(userId);
        return user;
    }

    public override PaymentsItemInfo GetPaymentsItemInfo(string itemId)
    {
        int price = Goods(itemId).mmItemInfo.price;
        return new PaymentsItemInfo { price = price, currency = "Мэйлики", currencyWithDeclension = price.Decline("Мэйлик", "Мэйлика", "Мэйликов") };
    }

    public override void ShowPaymentsDialog(GoodsDBItemInfo itemInfo, Action<PaymentsDialogStatus>? statusCallback)
    {
        // Kept until MMIncomingPaymentStatusChange reports the outcome; a later purchase replaces
        // it.
        _statusCallback = statusCallback;
        var record = new Dictionary<string, object?>
        {
            ["service_id"] = itemInfo.mmItemInfo.serviceId, ["service_name"] = itemInfo.name, ["mailiki_price"] = itemInfo.mmItemInfo.price,
        };
        JSHelper.Eval("mailru.app.payments.showDialog(" + JSONExtender.ToJSON(record, 1) + ");", "MM showDialog");
    }

    public MMApiRequest Api(string method, object?[] parameters, Action<MMApiRequest>? callback)
    {
        Log.Info("Add MM API Request to Queue: " + method);
        return Queue(new MMApiRequest { method = method, parameters = parameters, callback = callback });
    }

    /// <summary>
    /// The id array is wrapped in another array because the SDK method takes one argument, a list,
    /// and not one argument per id.
    /// </summary>
    protected override void LoadUserBatch(List<string> ids) => Api("common.users.getInfo", new object?[] { ids.ToArray() }, ParseUserList);

    public void ParseUserList(MMApiRequest request)
    {
        Log.Info("MM API: ParseUserList");
        string vid = UrlParam("vid");
        foreach (object? element in JSONExtender.GetArray(request.answer, "response"))
        {
            if (element is not IDictionary table) continue;
            SocialNetworkUser user = GetUserById(JSONExtender.GetString(table, "uid"), false);
            JSONExtender.LoadInto(table, user);
            // Raised after the whole record is in, so listeners read the new values.
            user.RiseChanged();
            if (user.UserId == vid) CurrentUser = user;
        }
    }

    protected override void Send(MMApiRequest request)
    {
        // Each argument brings its own leading comma because the reply function comes first in the
        // call. One list of ids gives a text like ', ["1","2"]', and no parameters give an empty
        // text, leaving the reply function as the sole argument.
        string args = string.Concat(request.parameters.Select(p => ", " + JSONExtender.ToJSON(p, 1)));
        // The method name goes in twice: quoted for the console, and as bare script for the call,
        // which is why it must pass MethodPath. The id is echoed back as rId so the answer can
        // find its request.
        JSHelper.Eval("console.log('mm api call: ' + " + JSONExtender.Quote(request.method) + "); mailru." + MethodPath(request.method)
            + "(function (data) { " + Reply(nameof(MMApiResult), "$.toJSON({response: data, rId: " + JSONExtender.Quote(request.id) + "})") + "; }" + args + ");",
            "MM API Request");
    }

    /// <summary>A dotted SDK method name; anything else would change the script.</summary>
    private static string MethodPath(string method) =>
        method.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_') ? method : throw new ArgumentException("Not an SDK method name: " + method);

    protected override void RunCallback(MMApiRequest request) => request.callback?.Invoke(request);

    protected override IEnumerator Initialise()
    {
        // Builds a handler factory in the page: reply(name) gives a function that sends the event
        // as JSON to the method of that name on this game object. The names passed below are plain
        // strings, so renaming one of those methods means changing its string too.
        string events = "var reply = function (name) { return function (event) { SendMessage(" + JSONExtender.Quote(GameObject.Name) + ", name, $.toJSON(event)); }; };";
        JSHelper.EvalSecret("mailru.loader.require('api', function () { mailru.app.init(" + JSONExtender.Quote(privateKey) + "); " + events
            + " mailru.events.listen(mailru.app.events.permissionChanged, reply('MMPermissionsChange'));"
            + " mailru.events.listen(mailru.app.events.paymentDialogStatus, reply('MMPaymentDialogStatusChange'));"
            + " mailru.events.listen(mailru.app.events.incomingPayment, reply('MMIncomingPaymentStatusChange'));"
            + " mailru.events.listen(mailru.app.events.friendsInvitation, reply('MMFriendsInvitation'));"
            + " " + Reply(nameof(MMApiInitialized), "''") + "; });", "InitMMApi");
        while (!_apiInitialized) yield return null;

        // A comma list: "notification,stream" gives two entries, while an empty value gives one
        // empty entry that matches no real permission.
        string[] granted = UrlParam("ext_perm").Split(',');
        // Asks for installation when the player has not installed the app or lacks a wanted
        // permission. With is_app_user "1" and ext_perm "notification" the default list is
        // satisfied and nothing is shown. The routine goes on without waiting for the player's
        // choice.
        if ((UrlParam("is_app_user").Trim() != "1" || permissions.Any(p => !granted.Contains(p))) && installApplication)
            JSHelper.Eval("mailru.app.users.requireInstallation(" + JSONExtender.ToJSON(permissions) + ");", "MM requireInstallation");

        // Set before the data arrives so that a current user exists early; ParseUserList fills it
        // in. The wait that follows lets this load finish first, since the friends answer below
        // empties usersToLoad and would drop the id.
        CurrentUser = GetUserById(UrlParam("vid"));
        while (usersToLoad.Count > 0 || QueuedCount > 0 || PendingCount > 0) yield return null;
        MMApiRequest friends = Api("common.friends.getExtended", Array.Empty<object?>(), r =>
        {
            foreach (object? element in JSONExtender.GetArray(r.answer, "response"))
            {
                if (element is not IDictionary table) continue;
                // The extended friends answer carries full records, so new friends need no
                // separate load.
                SocialNetworkUser user = GetUserById(JSONExtender.GetString(table, "uid"), false);
                JSONExtender.LoadInto(table, user);
                user.RiseChanged();
            }
            usersToLoad.Clear();
        });
        while (Waiting(friends)) yield return null;
        MMApiRequest appUsers = Api("common.friends.getAppUsers", Array.Empty<object?>(), r =>
        {
            foreach (object? id in JSONExtender.GetArray(r.answer, "response"))
            {
                string uid = JSONExtender.GetObject(id, typeof(string)) as string ?? "";
                // This answer holds bare ids, so a user not met before is queued for loading. The
                // routine waits for the list itself, not for those later loads.
                SocialNetwork.FriendsInGame[uid] = GetUserById(uid);
            }
        });
        while (Waiting(appUsers)) yield return null;
        Log.Info("initialization done");
    }

    public void MMTestOK(string _) => ProbeAnswered(true);
    public void MMTestFaild(string _) => ProbeAnswered(false);
    public void MMApiInitialized(string _) => _apiInitialized = true;

    public void MMApiResult(string json)
    {
        Log.Info("MM API Result: " + Summary(json));
        Complete(json, "MM API Result: call callback faild", "MM API: rId not found in result!", "MM API: request with rId not found!");
    }

    /// <summary>
    /// Settles the purchase: "success" is the one status that counts as paid, and any other value
    /// is reported as failed. If the JSON gives no table or no callback is stored, nothing is
    /// reported.
    /// </summary>
    public void MMIncomingPaymentStatusChange(string json)
    {
        Log.Info("MMIncomingPaymentStatusChange: " + Summary(json));
        var table = JSONExtender.DecodeTable(json);
        if (table == null || _statusCallback == null) return;
        _statusCallback(JSONExtender.GetString(table, "status") == "success" ? PaymentsDialogStatus.Success : PaymentsDialogStatus.Failed);
    }

    /// <summary>
    /// Logged and nothing more; the purchase outcome is taken from the incoming payment event.
    /// </summary>
    public void MMPaymentDialogStatusChange(string json) => Log.Info("MMPaymentDialogStatusChange: " + Summary(json));
    public void MMFriendsInvitation(string json) => Log.Info("MMFriendsInvitation: " + json.Length + " characters");
    public void MMPermissionsChange(string json) => Log.Info("MMPermissionsChange: " + json.Length + " characters");
}
