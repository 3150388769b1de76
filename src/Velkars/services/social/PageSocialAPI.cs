using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Store;

namespace Velkars.Services.Social;

/// <summary>A call to a network's page SDK, answered by the page with the same id.</summary>
public abstract class PageApiRequest
{
    public string id = Guid.NewGuid().ToString("D");
    public bool isDone;
    public string answerJSON = "";
    public Dictionary<string, object?> answer = new();
}

/// <summary>
/// What the browser social APIs share: the page probe for the SDK object, a request queue that sends at most one
/// call per <see cref="TimeBetweenRequests"/> of real time per API class, user loads in batches of 100, and answers
/// matched to their request by "rId". Every value pasted into a page script goes through <see cref="JSONExtender"/>.
/// </summary>
public abstract class PageSocialAPI<TSelf, TRequest> : SocialAPI
    where TSelf : PageSocialAPI<TSelf, TRequest>
    where TRequest : PageApiRequest
{
    public const float TimeBetweenRequests = 0.35f;
    public const int UsersPerRequest = 100;

    private static readonly WorldLocal<Dictionary<string, TRequest>> RequestsSlot = new(static () => new(), heldByHost: true);
    protected static Dictionary<string, TRequest> _requests { get => RequestsSlot.Value; set => RequestsSlot.Value = value; }
    private static readonly WorldLocal<float> LastApiCallSlot = new(static () => default!, heldByHost: true);
    protected static float _lastApiCall { get => LastApiCallSlot.Value; set => LastApiCallSlot.Value = value; }

    [NonSerialized] public List<string> usersToLoad = new();
    [NonSerialized] protected List<TRequest> _requestQueue = new();
    [NonSerialized] protected bool _apiInitialized;
    [NonSerialized] protected bool _test, _testResult;
    /// <summary>The item of the payment dialog that is open, and who hears how it ended.</summary>
    [NonSerialized] public GoodsDBItemInfo? _currentBuyParams;
    [NonSerialized] public Action<PaymentsDialogStatus>? _statusCallback;

    /// <summary>Opens the payment dialog's bookkeeping for <paramref name="itemInfo"/>.</summary>
    protected void BeginPurchase(GoodsDBItemInfo itemInfo, Action<PaymentsDialogStatus>? statusCallback)
    {
        _currentBuyParams = itemInfo;
        _statusCallback = statusCallback;
    }

    /// <summary>The page's payment dialog ended: its listener hears how, once; an answer with no dialog open is logged.</summary>
    protected void EndPurchase(PaymentsDialogStatus status, string logPrefix)
    {
        if (_currentBuyParams == null)
        {
            Log.Error(logPrefix + ": _currentBuyParams == null");
            return;
        }
        Action<PaymentsDialogStatus>? callback = _statusCallback;
        _currentBuyParams = null;
        _statusCallback = null;
        callback?.Invoke(status);
    }

    /// <summary>Forgets the class's pending requests and clock (tests).</summary>
    public static void ForgetRequests()
    {
        _requests = new();
        _lastApiCall = 0f;
    }

    public static int PendingCount => _requests.Count;
    public int QueuedCount => _requestQueue.Count;

    /// <summary>The SDK object the page must define.</summary>
    protected abstract string SdkObject { get; }
    protected abstract string TestOkMethod { get; }
    protected abstract string TestFailedMethod { get; }
    protected virtual bool ResetsClockAtStart => false;
    protected virtual bool ExtraFrameBeforeReady => false;

    /// <summary>The network's own initialisation, ended when the routine ends.</summary>
    protected abstract IEnumerator Initialise();

    /// <summary>The page script that sends the request and routes its answer back.</summary>
    protected abstract void Send(TRequest request);

    protected abstract void LoadUserBatch(List<string> ids);

    protected abstract void RunCallback(TRequest request);

    /// <summary>A page script fragment that calls one of this component's methods with a script value.</summary>
    protected string Reply(string method, string argumentJs) => JSHelper.SendScript(GameObject.Name, method, argumentJs);

    protected override void Awake() => _status = SocialAPIStatus.NotInitialized;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        if (ResetsClockAtStart) _lastApiCall = Time.RealtimeSinceStartup;
        Status = SocialAPIStatus.Initializing;
        while (!SocialNetwork.IsUrlParamsIsSet) yield return null;
        if (Application.IsEditor)
        {
            Status = SocialAPIStatus.NotSupported;
            yield break;
        }
        OnProbe();
        _test = true;
        JSHelper.Eval("if (typeof " + SdkObject + " !== 'undefined') { " + Reply(TestOkMethod, "''") + "; } else { "
            + Reply(TestFailedMethod, "''") + "; }", "Test " + SdkObject);
        while (_test) yield return null;
        OnProbeResult();
        if (!_testResult)
        {
            Status = SocialAPIStatus.NotSupported;
            yield break;
        }
        IEnumerator init = Initialise();
        while (init.MoveNext()) yield return init.Current;
        if (ExtraFrameBeforeReady) yield return null;
        Status = SocialAPIStatus.Initialized;
    }

    protected virtual void OnProbe() { }
    protected virtual void OnProbeResult() { }

    protected void ProbeAnswered(bool found)
    {
        _testResult = found;
        _test = false;
    }

    protected TRequest Queue(TRequest request)
    {
        _requestQueue.Add(request);
        return request;
    }

    protected bool Waiting(TRequest request) => !request.isDone;

    protected override void Update()
    {
        if (!_apiInitialized) return;
        while (usersToLoad.Count > 0)
        {
            int n = Math.Min(UsersPerRequest, usersToLoad.Count);
            List<string> batch = usersToLoad.GetRange(0, n);
            usersToLoad.RemoveRange(0, n);
            LoadUserBatch(batch);
        }
        if (_requestQueue.Count == 0) return;
        float now = Time.RealtimeSinceStartup;
        if (now - _lastApiCall < TimeBetweenRequests) return;
        _lastApiCall = now;
        TRequest next = _requestQueue[0];
        _requestQueue.RemoveAt(0);
        _requests[next.id] = next;
        Send(next);
    }

    /// <summary>Completes the request the answer names; answers without a pending "rId" change nothing.</summary>
    protected void Complete(string json, string callbackFailure, string? noIdLog = null, string? unknownIdLog = null)
    {
        if (JSONExtender.Decode(json) is not Dictionary<string, object?> answer)
        {
            Log.Error(GetType().Name + ": the page answer is not a JSON object");
            return;
        }
        if (!answer.ContainsKey("rId"))
        {
            if (noIdLog != null) Log.Info(noIdLog);
            return;
        }
        string rId = JSONExtender.GetString(answer, "rId");
        if (!_requests.TryGetValue(rId, out TRequest? request))
        {
            if (unknownIdLog != null) Log.Info(unknownIdLog);
            return;
        }
        request.isDone = true;
        request.answerJSON = json;
        request.answer = answer;
        try
        {
            RunCallback(request);
        }
        catch (Exception e)
        {
            Log.Error(callbackFailure + "\r\n" + e);
        }
        _requests.Remove(rId);
    }

    /// <summary>The page parameter a routine needs; a missing one stops it with the error logged.</summary>
    protected static string UrlParam(string key) =>
        SocialNetwork.UrlParams.TryGetValue(key, out string? value) ? value : throw new KeyNotFoundException("The page parameter \"" + key + "\" is missing");

    /// <summary>Logs only what identifies an answer: its request id and whether it carries an error.</summary>
    protected static string Summary(string json)
    {
        var table = JSONExtender.DecodeTable(json);
        if (table == null) return "(not a JSON object, " + json.Length + " characters)";
        return "rId " + JSONExtender.GetString(table, "rId") + (table.ContainsKey("error") ? ", error" : ", ok");
    }
}
