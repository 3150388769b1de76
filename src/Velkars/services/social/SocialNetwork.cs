/*
 * Runs the social hub, a component whose state is mostly static, so callers reach it without
 * holding a reference. Most static members first call TestInstance, which finds or creates the
 * hub, and then forward to the current API or return a neutral answer while there is none. The
 * hub's Start routine collects the SocialAPI components beneath it and polls them each frame until
 * one reports Initialized or the time runs out. SetUrl separately turns the page address into
 * UrlParams, which the page-based APIs read during their own start-up.
 */
using System.Collections;
using System.Text;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Store;

namespace Velkars.Services.Social;

/// <summary>
/// The zero member must stay NotInitialized, because the hub's status slot starts from the type's
/// default value.
/// </summary>
public enum SocialNetworkStatus { NotInitialized = 0, Initialized = 1, Initializing = 2, InitializationFailed = 3 }

/// <summary>
/// NotSupported is an API's own final answer that it can't serve this run; the hub doesn't react to
/// it but keeps polling the other APIs until its timeout.
/// </summary>
public enum SocialAPIStatus { NotInitialized = 0, Initialized = 1, Initializing = 2, NotSupported = 3 }

/// <summary>
/// A default value reads as Canceled, so an unset status can't pass for a successful payment.
/// </summary>
public enum PaymentsDialogStatus { Canceled = 0, Success = 1, Failed = 2 }

/// <summary>A prepared wall post: the message, an uploaded image to attach and a link.</summary>
public class SocialNetworkPost
{
    public string text = "";
    public string vkImageId = "";
    public string vkUrl = "";
}

/// <summary>A user's public profile as a network shows it.</summary>
public class UserSocialProfile
{
    public string uid = "000";
    public string first_name = "$";
    public string last_name = "$";
    public string photo_url = "";
    public Texture2D? photo;
}

/// <summary>
/// The hosting page of a web build: evaluates script text. Page scripts answer through
/// <see cref="JSHelper.Deliver"/>. Where no page hosts the game there is none and scripts are dropped.
/// </summary>
public interface IPageBridge
{
    /// <summary>
    /// Returns nothing, so a script's result comes back later as a message; callers have to wait
    /// for it, as PageSocialAPI does with its probe flag.
    /// </summary>
    void Eval(string js);
}

/// <summary>
/// The one social-network hub of the run: finds its API components, makes the first that works here current, and
/// holds the page address parameters and the users every API made. On the desktop it settles on the offline API.
/// </summary>
public class SocialNetwork : Behaviour
{
    /// <summary>
    /// Serves both as the key of the template to instantiate and as the hub object's name, which
    /// page messages use as their address.
    /// </summary>
    public const string TemplateName = "SocialNetwork";
    /// <summary>
    /// Seconds of summed frame time, not of wall-clock time.
    /// </summary>
    public const float InitTimeout = 10f;

    private static readonly WorldLocal<Dictionary<string, string>> UrlParamsSlot = new(static () => new(), heldByHost: true);
    public static Dictionary<string, string> UrlParams { get => UrlParamsSlot.Value; set => UrlParamsSlot.Value = value; }
    private static readonly WorldLocal<Dictionary<string, SocialNetworkUser>> UsersSlot = new(static () => new(), heldByHost: true);
    public static Dictionary<string, SocialNetworkUser> Users { get => UsersSlot.Value; set => UsersSlot.Value = value; }
    private static readonly WorldLocal<Dictionary<string, SocialNetworkUser>> FriendsSlot = new(static () => new(), heldByHost: true);
    public static Dictionary<string, SocialNetworkUser> Friends { get => FriendsSlot.Value; set => FriendsSlot.Value = value; }
    private static readonly WorldLocal<Dictionary<string, SocialNetworkUser>> FriendsInGameSlot = new(static () => new(), heldByHost: true);
    public static Dictionary<string, SocialNetworkUser> FriendsInGame { get => FriendsInGameSlot.Value; set => FriendsInGameSlot.Value = value; }

    private static readonly WorldLocal<SocialAPI?> ApiSlot = new(static () => default!, heldByHost: true);
    private static SocialAPI? _api { get => ApiSlot.Value; set => ApiSlot.Value = value; }
    private static readonly WorldLocal<SocialAPI[]> ApisSlot = new(static () => Array.Empty<SocialAPI>(), heldByHost: true);
    private static SocialAPI[] _apis { get => ApisSlot.Value; set => ApisSlot.Value = value; }
    /// <summary>
    /// Gates three things: SetUrl accepts an address only while it is false, PageSocialAPI's
    /// start-up waits until it is true, and IsHttps ignores _isHttps before then.
    /// </summary>
    private static readonly WorldLocal<bool> IsUrlParamsIsSetSlot = new(static () => default!, heldByHost: true);
    private static bool _isUrlParamsIsSet { get => IsUrlParamsIsSetSlot.Value; set => IsUrlParamsIsSetSlot.Value = value; }
    private static readonly WorldLocal<SocialNetworkStatus> StatusSlot = new(static () => default!, heldByHost: true);
    private static SocialNetworkStatus _status { get => StatusSlot.Value; set => StatusSlot.Value = value; }
    private static readonly WorldLocal<SocialNetwork?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static SocialNetwork? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly WorldLocal<bool> IsHttpsSlot = new(static () => true, heldByHost: true);
    private static bool _isHttps { get => IsHttpsSlot.Value; set => IsHttpsSlot.Value = value; }

    public string url = "";

    /// <summary>Forgets the run's hub, users and page parameters (tests).</summary>
    public static void Forget()
    {
        // Puts in new dictionaries instead of clearing the old ones, so code that still holds an
        // old one keeps its contents. The hub object itself isn't destroyed, and Instance can find
        // it again in the scene.
        UrlParams = new();
        Users = new();
        Friends = new();
        FriendsInGame = new();
        _api = null;
        _apis = Array.Empty<SocialAPI>();
        _isUrlParamsIsSet = false;
        _status = SocialNetworkStatus.NotInitialized;
        _instance = null;
        _isHttps = true;
    }

    /// <summary>
    /// A destroyed component can still be referenced, so the cached hub is tested for life as well
    /// as for null.
    /// </summary>
    private static bool Live(SocialNetwork? hub) => hub != null && hub.IsAlive;

    /// <summary>
    /// Looks in order of cost: the cached hub, then one already in the scene, then a new one from
    /// the registered template. The result is null if all three fail, and the next read tries
    /// again.
    /// </summary>
    public static SocialNetwork? Instance
    {
        get
        {
            if (Live(_instance)) return _instance;
            _instance = FindObjectOfType<SocialNetwork>();
            if (Live(_instance)) return _instance;
            GameObject? made = Templates.IsRegistered(TemplateName) ? Templates.Instantiate(TemplateName) : null;
            SocialNetwork? hub = made?.GetComponentInChildren<SocialNetwork>(true);
            if (hub != null)
            {
                _instance = hub;
                hub.GameObject.Name = TemplateName;
            }
            return Live(_instance) ? _instance : null;
        }
    }

    /// <summary>
    /// Called for the side effect of reading Instance, which may create the hub. A missing hub is
    /// only logged, so callers must still cope with a null _api.
    /// </summary>
    public static void TestInstance()
    {
        if (Instance == null) Log.Info("SocialNetwork.Instance == null");
    }

    public static SocialNetworkStatus Status { get => _status; set => _status = value; }
    public static bool IsUrlParamsIsSet { get => _isUrlParamsIsSet; set => _isUrlParamsIsSet = value; }

    /// <summary>Whether addresses use https: true unless a received page address said "http:".</summary>
    public static bool IsHttps
    {
        get
        {
            TestInstance();
            return !_isUrlParamsIsSet || _isHttps;
        }
        set => _isHttps = value;
    }

    public SocialNetworkUser? CurrentUser => _api?.CurrentUser;

    /// <summary>
    /// Can be null even right after the hub was created, since the API is chosen later by the
    /// StartUp routine.
    /// </summary>
    public static SocialAPI? GetAPI()
    {
        TestInstance();
        return _api;
    }

    public static SocialAPI[] GetAPIs()
    {
        TestInstance();
        return _apis;
    }

    /// <summary>
    /// Empty both when no API is current and when the current API has set no address.
    /// </summary>
    public static string GroupUrl
    {
        get
        {
            TestInstance();
            return _api?.groupUrl ?? "";
        }
    }

    public static string AppUrl
    {
        get
        {
            TestInstance();
            return _api?.appUrl ?? "";
        }
    }

    /// <summary>The price in the current network's currency; null while no API is current.</summary>
    public static PaymentsItemInfo? GetPaymentsItemInfo(string itemId)
    {
        TestInstance();
        return _api?.GetPaymentsItemInfo(itemId);
    }

    public void ShowPaymentsDialog(GoodsDBItemInfo itemInfo, Action<PaymentsDialogStatus>? statusCallback)
    {
        Log.Info("ShowPaymentsDialog: " + itemInfo.name);
        if (_api == null)
        {
            Log.Info("ShowPaymentsDialog: Social API Not Initialized Yet!");
            return;
        }
        _api.ShowPaymentsDialog(itemInfo, statusCallback);
    }

    /// <summary>
    /// With no current API the callback hears false at once, before this method returns, so a
    /// caller must be ready for an immediate answer.
    /// </summary>
    public static void SaveWallPost(byte[] image, string message, string url, Action<bool, string>? onEndCallback, string imageName, string imageFormat)
    {
        TestInstance();
        if (_api == null) onEndCallback?.Invoke(false, "Social API Not Initialized Yet!");
        else _api.SaveWallPost(image, message, url, onEndCallback, imageName, imageFormat);
    }

    public static void SaveWallPost(SocialNetworkPost postData, Action<bool, string>? onEndCallback)
    {
        TestInstance();
        if (_api == null) onEndCallback?.Invoke(false, "Social API Not Initialized Yet!");
        else _api.SaveWallPost(postData, onEndCallback);
    }

    public static bool IsSupportWallPost
    {
        get
        {
            TestInstance();
            return _api?.IsSupportWallPost ?? false;
        }
    }

    /// <summary>Asks the page to send its address to <paramref name="objName"/>'s <paramref name="setUrlMethod"/>.</summary>
    public static void GetUrlParams(string objName, string setUrlMethod)
    {
        TestInstance();
        JSHelper.Eval(JSHelper.SendScript(objName, setUrlMethod, "String(window.location)") + ";", "GetUrlParams");
    }

    /// <summary>The user of a prefixed id, asked of the network the prefix names.</summary>
    public SocialNetworkUser? GetUser(string userId)
    {
        // Looked up by the id exactly as passed in, before any prefix is removed.
        if (Users.TryGetValue(userId, out SocialNetworkUser? known)) return known;
        SocialNetworkUser? found = null;
        foreach (SocialAPI api in _apis)
        {
            string prefix = api.UserIdPrefix;
            // An empty prefix would match every id and take users from the other networks, so such
            // an API is passed over here and reached only through the fallback below.
            if (!string.IsNullOrEmpty(prefix) && userId.StartsWith(prefix, StringComparison.Ordinal))
            {
                found = api.GetUser(userId);
                break;
            }
        }
        // Reached without a match when no prefix fits, for instance with a bare id; the current
        // API then takes the id as its own.
        if (found == null && _api != null) return _api.GetUser(userId);
        return found;
    }

    /// <summary>Takes the page address and its parameters (a page message); only the first address counts.</summary>
    public void SetUrl(string getRequest)
    {
        if (_isUrlParamsIsSet) return;
        getRequest ??= "";
        url = getRequest;
        // The colon matters: "https:" doesn't start with "http:", so only a plain address turns
        // https off. An empty address leaves it on.
        _isHttps = !getRequest.Trim().StartsWith("http:", StringComparison.OrdinalIgnoreCase);
        Log.Info("document location: " + getRequest);
        int q = getRequest.IndexOf('?');
        // Without a question mark the whole text is read as the parameter list.
        string query = q >= 0 ? getRequest[(q + 1)..] : getRequest;
        foreach (string raw in query.Split('&'))
        {
            string piece = raw.Trim();
            int eq = piece.IndexOf('=', StringComparison.Ordinal);
            if (piece.Length == 0 || eq < 0) continue;
            string name = piece[..eq].Trim();
            string value = eq == piece.Length - 1 ? "" : piece[(eq + 1)..].Trim();
            // Plus signs become spaces before unescaping, so an encoded "%2B" still ends up as a
            // real plus.
            UrlParams[name] = Uri.UnescapeDataString(value.Replace('+', ' '));
        }
        var lines = new StringBuilder("url parameters: \r\n");
        lines.Append(string.Join("\r\n", UrlParams.Select(p => p.Key + " = " + p.Value)));
        Log.Info(lines.ToString());
        // Set last, so that routines waiting for the flag find UrlParams complete.
        _isUrlParamsIsSet = true;
    }

    /// <summary>
    /// The first live hub wins and a later one destroys its own object. The winner records itself
    /// here, before StartUp compares itself with _instance, and is kept across scene loads.
    /// </summary>
    protected override void Awake()
    {
        if (Live(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        GameObject.Name = TemplateName;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        // Keeps a duplicate whose Start still runs from overwriting the static status and API list
        // of the real hub.
        if (!ReferenceEquals(_instance, this))
        {
            Log.Info("SocialNetwork.Start: Уже есть инстанс SocialNetwork!");
            yield break;
        }
        if (_status == SocialNetworkStatus.Initialized) yield break;
        _status = SocialNetworkStatus.Initializing;
        // The order of this array is the order of preference when several APIs are ready in the
        // same frame.
        _apis = GameObject.GetComponentsInChildren<SocialAPI>(false).ToArray();
        if (_apis.Length == 0)
        {
            Log.Info("SocialNetwork.Start: Не найдены доступные социальные API");
            _status = SocialNetworkStatus.InitializationFailed;
            yield break;
        }
        // Releases the page-based APIs, whose start-up waits for this flag; from here on SetUrl
        // ignores further addresses.
        _isUrlParamsIsSet = true;
        float initTime = 0f;
        while (true)
        {
            initTime += Time.DeltaTime;
            // Tested before the search, so an API that becomes ready in the very frame that passes
            // the limit is not taken. At 0.5 seconds a frame, pass 20 sums to exactly 10 and still
            // searches, while pass 21 gives up.
            if (initTime > InitTimeout)
            {
                Log.Info("SocialNetwork.Start: Таймаут инициализации социального API");
                _status = SocialNetworkStatus.InitializationFailed;
                yield break;
            }
            // An API may be destroyed while the hub waits, so each is checked for life again on
            // every pass.
            SocialAPI? ready = _apis.FirstOrDefault(a => a != null && a.IsAlive && a.Status == SocialAPIStatus.Initialized);
            if (ready != null)
            {
                // Stored before the status changes, so code that sees Initialized also finds the
                // API.
                _api = ready;
                _status = SocialNetworkStatus.Initialized;
                Log.Info("SocialNetwork: current social API is " + ready.Name);
                yield break;
            }
            yield return null;
        }
    }
}
