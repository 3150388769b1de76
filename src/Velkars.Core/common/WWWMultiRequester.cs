using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Common;

/// <summary>
/// The shared downloader of web pictures: at most <see cref="maxQueriesAtOnce"/> downloads run at once, a failing
/// address is retried until it has failed <see cref="maxErrorsPerUrl"/> times, and every finished download is kept by
/// address for the run, so later requests for it are answered at once. An address that keeps failing frees its slot
/// and its callbacks get the failed request (callers check <see cref="ErrorOf"/>); it is not kept, so a later
/// request tries again. The bookkeeping pass runs every 0.01 s of game time. Main thread only.
/// </summary>
public class WWWMultiRequester : Behaviour
{
    public const float PassPeriod = 0.01f;

    public int maxQueriesAtOnce = 4;
    public int maxErrorsPerUrl = 5;

    private static readonly WorldLocal<WWWMultiRequester?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static WWWMultiRequester? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private readonly Dictionary<string, WebRequest> _loadedWWW = new();
    private readonly Dictionary<string, WebRequest> _loadingWWW = new();
    private readonly Dictionary<string, List<Action<WebRequest>?>> _urlsToLoad = new();
    private readonly Dictionary<string, int> _errors = new();
    private float _sincePass;

    public static WWWMultiRequester Instance
    {
        get
        {
            if (EngineObject.IsValid(_instance))
                return _instance!;
            var go = new GameObject(nameof(WWWMultiRequester));
            return go.AddComponent<WWWMultiRequester>();
        }
    }

    /// <summary>Downloads running now.</summary>
    public int RunningCount => _loadingWWW.Count;

    protected override void Awake()
    {
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Queues a callback for an address; an address already downloaded is answered before this returns.</summary>
    public static void AddRquest(string? url, Action<WebRequest>? callback) => Instance.Add(url ?? "", callback);

    private void Add(string url, Action<WebRequest>? callback)
    {
        Log.Info("WWW request: " + url);
        if (_loadedWWW.TryGetValue(url, out WebRequest? done) && callback != null)
        {
            callback(done);
            return;
        }
        if (!_urlsToLoad.TryGetValue(url, out var list))
            _urlsToLoad[url] = list = new List<Action<WebRequest>?>();
        list.Add(callback);
    }

    protected override void Update()
    {
        _sincePass += Time.DeltaTime;
        if (_sincePass < PassPeriod)
            return;
        _sincePass = 0;
        Pass();
    }

    /// <summary>One bookkeeping pass: answers finished addresses, starts waiting ones, retries or gives up failing ones.</summary>
    public void Pass()
    {
        foreach (var (url, callbacks) in _urlsToLoad.ToList())
        {
            if (_loadedWWW.TryGetValue(url, out WebRequest? done))
            {
                _urlsToLoad.Remove(url);
                Call(callbacks, done);
            }
            else if (!_loadingWWW.ContainsKey(url) && _loadingWWW.Count < maxQueriesAtOnce)
            {
                _loadingWWW[url] = WebRequest.Get(url).Send();
            }
        }

        foreach (var (url, request) in _loadingWWW.ToList())
        {
            if (!request.IsDone)
                continue;
            if (request.Result == WebRequestResult.Success)
            {
                _loadingWWW.Remove(url);
                _loadedWWW[url] = request;
                continue;
            }
            int errors = _errors.TryGetValue(url, out int e) ? e + 1 : 1;
            _errors[url] = errors;
            if (errors < maxErrorsPerUrl)
            {
                Log.Warning("WWW request failed (" + errors + "), retrying: " + url + " " + ErrorOf(request));
                request.Dispose();
                _loadingWWW[url] = WebRequest.Get(url).Send();
                continue;
            }
            // Given up: the slot goes to the next address and the waiting callers learn of the failure.
            Log.Warning("WWW request failed " + errors + " times, giving up: " + url + " " + ErrorOf(request));
            _loadingWWW.Remove(url);
            _errors.Remove(url);
            if (_urlsToLoad.Remove(url, out var waiting))
                Call(waiting, request);
        }
    }

    /// <summary>Why a finished request failed: its transport error, else its HTTP status; null for a 2xx answer.</summary>
    public static string? ErrorOf(WebRequest request) =>
        request.Result == WebRequestResult.Success ? null : request.Error ?? "HTTP " + request.ResponseCode;

    private static void Call(List<Action<WebRequest>?> callbacks, WebRequest request)
    {
        foreach (Action<WebRequest>? callback in callbacks)
        {
            try
            {
                callback?.Invoke(request);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
