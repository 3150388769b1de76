/*
 * Talks to the page's "FB" script object by evaluating JavaScript and taking the answers back as
 * calls to named methods. Api queues a request, Send turns it into an FB.api call that carries the
 * request id, and FBJSApiResult takes the JSON reply; the request's own callback then reads its
 * data from request.answer. Initialise works in a fixed order: sign in, load the current user,
 * then load the friends page by page, each step waiting for the one before.
 */
using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Store;

namespace Velkars.Services.Social;

/// <summary>
/// One queued graph call; when parameters is null, Send leaves that argument out of the script.
/// </summary>
public class FBJSApiRequest : PageApiRequest
{
    public string path = "";
    public object? parameters;
    public Action<FBJSApiRequest>? callback;
}

/// <summary>
/// Filled by JSONExtender from the "age_range" table, which it matches to these fields by name, so
/// renaming them breaks the loading.
/// </summary>
public class AgeRange
{
    public int min, max;
}

/// <summary>
/// The "FB" page SDK: users and friends (page by page) through graph paths; it offers no payment dialog. Only the
/// user id of the sign-in answer is kept and logged, never its token or signed request.
/// </summary>
public class FacebookJSAPI : PageSocialAPI<FacebookJSAPI, FBJSApiRequest>
{
    /// <summary>The graph API host (configuration).</summary>
    private static readonly WorldLocal<string> GraphHostSlot = new(static () => "graph.facebook.com", heldByHost: true);
    public static string GraphHost { get => GraphHostSlot.Value; set => GraphHostSlot.Value = value; }

    public static string GraphAddress => (SocialNetwork.IsHttps ? "https" : "http") + "://" + GraphHost + "/";

    public string userIdPrefix = "fb_";
    public string appId = "";
    public string permissions = "email,publish_actions";
    /// <summary>
    /// Set by ParseFriends after the last page; Initialise waits on it.
    /// </summary>
    [NonSerialized] private bool _friendsLoaded;

    public override string Name => "Facebook JS";
    public override string UserIdPrefix => userIdPrefix;
    protected override string SdkObject => "FB";
    protected override string TestOkMethod => nameof(FBJSTestOK);
    protected override string TestFailedMethod => nameof(FBJSTestFaild);
    protected override void OnProbe() => Log.Info("FBJS API: TestFBJS");

    public override SocialNetworkUser GetUserById(string userId)
    {
        // Known users are keyed with the prefix, so id "12" is looked up as "fb_12", while
        // usersToLoad takes the bare id that the graph call needs.
        if (SocialNetwork.Users.TryGetValue(UserIdPrefix + userId, out SocialNetworkUser? known)) return known;
        var user = new FacebookJSUser(this, userId);
        usersToLoad.Add(userId);
        return user;
    }

    public override PaymentsItemInfo GetPaymentsItemInfo(string itemId) =>
        new() { price = Goods(itemId).fbItemInfo.price, currency = "FB", currencyWithDeclension = "FB" };

    /// <summary>
    /// Throws at once, so statusCallback is not called.
    /// </summary>
    public override void ShowPaymentsDialog(GoodsDBItemInfo itemInfo, Action<PaymentsDialogStatus>? statusCallback) =>
        throw new NotImplementedException("The Facebook page SDK offers no payment dialog here");

    public FBJSApiRequest Api(string path, object? parameters, Action<FBJSApiRequest>? callback)
    {
        Log.Info("Add FBJS API Request to Queue: " + path);
        return Queue(new FBJSApiRequest { path = path, parameters = parameters, callback = callback });
    }

    /// <summary>
    /// Asks for many users in one call: ids 1, 2 and 3 go out as "1,2,3", and ParseUserList expects
    /// a table keyed by user id in return.
    /// </summary>
    protected override void LoadUserBatch(List<string> ids) =>
        Api("/", new Dictionary<string, object?> { ["ids"] = string.Join(",", ids), ["fields"] = FacebookJSUser.UserFields }, ParseUserList);

    public void ParseUserList(FBJSApiRequest request)
    {
        foreach (DictionaryEntry entry in JSONExtender.GetHashtable(request.answer, "response"))
        {
            // An entry that is no table is skipped, so it does not stop the users after it.
            if (entry.Value is not IDictionary table) continue;
            SocialNetworkUser user = GetUserById(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
            JSONExtender.LoadInto(table, user);
            user.RiseChanged();
        }
    }

    public void ParseFriends(FBJSApiRequest request)
    {
        // A missing or malformed response becomes an empty table: the loop then adds nobody and
        // the paging test below ends the loading.
        IDictionary response = JSONExtender.GetHashtable(request.answer, "response");
        foreach (object? element in JSONExtender.GetArray(response, "data"))
        {
            if (element is not IDictionary table || !table.Contains("id")) continue;
            var user = new FacebookJSUser(this, JSONExtender.GetString(table, "id"));
            // Must come before the installed test, since LoadInto is what fills that field from
            // the answer.
            JSONExtender.LoadInto(table, user);
            SocialNetwork.Friends[user.UserIdWidthPrefix] = user;
            if (user.installed) SocialNetwork.FriendsInGame[user.UserIdWidthPrefix] = user;
            user.RiseChanged();
        }
        IDictionary paging = JSONExtender.GetHashtable(response, "paging");
        // A further page is queued with this same method as its callback; only a page without
        // "next" marks the list complete and lets Initialise go on.
        if (paging.Contains("next")) Api(JSONExtender.GetString(paging, "next"), null, ParseFriends);
        else _friendsLoaded = true;
    }

    protected override void Send(FBJSApiRequest request)
    {
        string args = request.parameters == null ? "" : ", " + JSONExtender.ToJSON(request.parameters, 1);
        // Path and id go in as JSON string literals, so a quote or backslash in them cannot end
        // the script's string early. The rId member brings the request id back with the answer.
        JSHelper.Eval("console.log('fb api call: ' + " + JSONExtender.Quote(request.path) + "); FB.api(" + JSONExtender.Quote(request.path) + args
            + ", function (response) { " + Reply(nameof(FBJSApiResult), "$.toJSON({rId: " + JSONExtender.Quote(request.id) + ", response: response})") + "; });",
            "FB API Request");
    }

    protected override void RunCallback(FBJSApiRequest request) => request.callback?.Invoke(request);

    protected override IEnumerator Initialise()
    {
        Log.Info("FBJS API: InitFBJSApi");
        // The reply script reads a variable named "answer", which both sign-in branches below
        // declare before running it.
        string reply = Reply(nameof(FBJSInit), "$.toJSON(answer)");
        // loginStep opens the login only when the page is not connected yet. A refused login shows
        // the alert and calls loginStep again without a reply, so the wait below lasts until a
        // sign-in succeeds.
        JSHelper.Eval("FB.init({appId: " + JSONExtender.Quote(appId) + ", status: true, cookie: true, xfbml: false});"
            + " var loginStep = function () { FB.getLoginStatus(function (status) { if (status.status === 'connected') { var answer = status.authResponse; " + reply + "; }"
            + " else { FB.login(function (result) { if (result.authResponse) { var answer = result.authResponse; " + reply + "; } else { alert('Error login. Try again!'); loginStep(); } }); } }); };"
            + " loginStep();", "InitFBJSApi");
        while (!_apiInitialized) yield return null;
        // CurrentUser is set before its fields are loaded, and RiseChanged comes last so that
        // listeners read the filled record.
        FBJSApiRequest me = Api("/me", new Dictionary<string, object?> { ["fields"] = FacebookJSUser.UserFields }, r =>
        {
            IDictionary response = JSONExtender.GetHashtable(r.answer, "response");
            var user = new FacebookJSUser(this, JSONExtender.GetString(response, "id"));
            CurrentUser = user;
            JSONExtender.LoadInto(response, user);
            user.RiseChanged();
        });
        while (Waiting(me)) yield return null;
        Api("/me/friends", new Dictionary<string, object?> { ["limit"] = 5000, ["fields"] = FacebookJSUser.UserFields }, ParseFriends);
        while (!_friendsLoaded) yield return null;
        Log.Info("FBJS API: initialization done");
    }

    public void FBJSTestOK(string _)
    {
        Log.Info("FBTestOK");
        ProbeAnswered(true);
    }

    public void FBJSTestFaild(string _)
    {
        Log.Info("FBTestFaild");
        ProbeAnswered(false);
    }

    /// <summary>The sign-in answer: only its user id is kept and logged.</summary>
    public void FBJSInit(string authResponseJson)
    {
        var table = JSONExtender.DecodeTable(authResponseJson);
        string userId = JSONExtender.GetString(table, "userID");
        Log.Info("FBJS API: signed in as user " + userId);
        // Stored before _apiInitialized is set, because that flag releases Initialise and the id
        // must be in place by then.
        SocialNetwork.UrlParams["userID"] = userId;
        Log.Info("FBJS API: FBJSInit");
        _apiInitialized = true;
    }

    public void FBJSApiResult(string json)
    {
        Log.Info("FBJSApiResult: " + Summary(json));
        Complete(json, "FBJS API Result: call callback faild");
    }
}
