using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Storage;

using Velkars.Sync.Configuration;

namespace Velkars.Sync.Network;

/// <summary>
/// The client of the game backend. Every call is an HTTP POST to <see cref="Config.DynamicURL"/> + "/" + method
/// whose body is the 16-byte MD5 signature over the signing key and the MessagePack <see cref="DataCollection"/>,
/// followed by that collection; answers are a MessagePack <see cref="DataCollection"/> holding a
/// <see cref="Response"/>. Two lanes: sync calls go one at a time in queue order, async calls side by side.
/// Each frame the queue polls its HTTP requests; a time-out (15 s real time) or transport error is a light
/// failure, a status other than 200, an unreadable answer or <see cref="ResponseCode.BAD_SIGNATURE"/> a heavy
/// one; failed attempts are retried every second without end, and from the third failure of a call the queue
/// raises <see cref="OnConnectionProblem"/> (or <see cref="OnConnectionWarning"/> for light failures with offline
/// shared logic). An OK answer takes the session id and player id and raises <see cref="OnComplete"/> before the
/// item's own callback; any other code raises <see cref="OnFailed"/> (or goes to the item's own
/// <see cref="RequestQueueItem.OnRefused"/> when it has one). Event handlers and callbacks that throw are
/// logged and never stop the queue. Main thread only.
/// </summary>
public class RequestQueue : IPlayerIdProvider, IDisposable
{
    /// <summary>Real seconds an attempt may take before it is a light failure (tests shorten it).</summary>
    private static readonly WorldLocal<float> ConnectionTimeoutSlot = new(static () => DefaultConnectionTimeout, heldByHost: true);
    public static float ConnectionTimeout { get => ConnectionTimeoutSlot.Value; set => ConnectionTimeoutSlot.Value = value; }
    public const float DefaultConnectionTimeout = 15f;
    /// <summary>The call that opens a session.</summary>
    public const string InitMethod = "InitRequest";
    public const int MaxAttempsToWarning = 3;
    public const float InitialDelay = 1f;
    public const float NextDelayCoeff = 1f;
    public const float MaxDelay = 1f;
    public const string PlayerIdKey = "PlayerId";
    /// <summary>The save storage's key of the device credential (Base64 of <see cref="CredentialBytes"/> random bytes).</summary>
    public const string DeviceCredentialKey = "DeviceCredential";
    public const int CredentialBytes = 32;
    public const string NotAllowedInOfflineMode = "Send request is not allowed in offline mode";

    private static readonly BinaryMessagePackSerializer Envelope = new();

    [Dependency] private Config? _config = null;
    [Dependency] private UpdateProvider? _updateProvider = null;
    [Dependency] private IStorage? _storage = null;

    private readonly DefinitionsUpdater _definitionsUpdater;
    private readonly List<RequestQueueItem> _requests = new();
    private readonly List<RequestQueueItem> _asyncRequests = new();
    private readonly HashSet<string> _refusedOffline = new(StringComparer.Ordinal);
    private readonly Action _step;
    private bool _frozen;
    private bool _isFirstRequest = true;
    private bool _subscribed;
    private Guid _playerIdWithoutStorage;

    public event Action<DefsData> OnDefUpdate = _ => { };
    public event Action<Response, DataCollection> OnComplete = (_, _) => { };
    public event Action<Response?, Exception> OnFailed = (_, _) => { };
    public event Action<Response?, Exception> OnConnectionProblem = (_, _) => { };
    public event Action<Response?, Exception> OnConnectionWarning = (_, _) => { };

    public RequestQueue()
    {
        _step = Update;
        _definitionsUpdater = new DefinitionsUpdater();
        StorageInitializer.TryInitStorage();
        ContainerHolder.Container.BuildUp(this);
        if (_updateProvider != null)
        {
            _updateProvider.OnUpdate += _step;
            _subscribed = true;
        }
        else
        {
            Log.Warning("RequestQueue: there is no UpdateProvider, nothing will be sent");
        }
        SharedLogicCrc = _config?.SharedConfig?.SharedLogicCrc ?? 0;
    }

    /// <summary>The session id of the last OK answer; 0 until then.</summary>
    public long SessionId { get; set; }

    /// <summary>The logic checksum sent in every header.</summary>
    public uint SharedLogicCrc { get; set; }

    /// <summary>When set, the player id of OK answers is not stored.</summary>
    public bool DisableWritePlayerIdFromResponse { get; set; }

    public bool IsFrozen => _frozen;

    public DefinitionsUpdater DefinitionsUpdater => _definitionsUpdater;

    /// <summary>The sync lane's items, head first (a copy).</summary>
    public IReadOnlyList<RequestQueueItem> SyncLane => _requests.ToList();

    /// <summary>The async lane's items (a copy).</summary>
    public IReadOnlyList<RequestQueueItem> AsyncLane => _asyncRequests.ToList();

    /// <summary>Failed attempts of the sync lane's head; 0 when the lane is empty.</summary>
    public int CurrentRequestFailureCount => _requests.Count > 0 ? _requests[0].FailureCount : 0;

    /// <summary>The player id kept by the save storage under "PlayerId"; text that is not a GUID reads as empty.</summary>
    public Guid PlayerId
    {
        get
        {
            if (_storage == null)
                return _playerIdWithoutStorage;
            string? text = _storage.GetString(PlayerIdKey, Guid.Empty.ToString());
            return Guid.TryParse(text, out Guid id) ? id : Guid.Empty;
        }
        set
        {
            bool changed = value != PlayerId;
            if (_storage == null)
                _playerIdWithoutStorage = value;
            else
                _storage.SetString(PlayerIdKey, value.ToString());
            if (changed)
                Handlers.Raise(PlayerIdChanged);
        }
    }

    /// <summary>Raised after <see cref="PlayerId"/> was given another id (what shows it need not read it each frame).</summary>
    public event Action PlayerIdChanged = () => { };

    /// <summary>
    /// The device's secret credential: made at the first need (32 random bytes), kept in the save storage (for a
    /// queue without storage, for this run), sent only with "InitRequest" so that the backend opens this device's
    /// player and nobody else's. A stored value that does not read as one is replaced (the backend then makes a new
    /// player, as for a new device). Never logged.
    /// </summary>
    internal byte[] DeviceCredential
    {
        get
        {
            if (_storage == null)
                return _credentialWithoutStorage ??= System.Security.Cryptography.RandomNumberGenerator.GetBytes(CredentialBytes);
            string? text = _storage.GetString(DeviceCredentialKey, null);
            if (text != null)
            {
                try
                {
                    byte[] stored = Convert.FromBase64String(text);
                    if (stored.Length == CredentialBytes)
                        return stored;
                }
                catch (FormatException)
                {
                }
                Log.Error("RequestQueue: the stored device credential is unreadable; a new one is made (the backend will see a new device)");
            }
            byte[] made = System.Security.Cryptography.RandomNumberGenerator.GetBytes(CredentialBytes);
            _storage.SetString(DeviceCredentialKey, Convert.ToBase64String(made));
            return made;
        }
    }

    private byte[]? _credentialWithoutStorage;

    /// <summary>
    /// The chat identity of this device: 16 bytes worked out from the device credential, so the chat server keeps
    /// bans and private histories for something no other player can name (a player id is shown to others).
    /// </summary>
    public byte[] ChatIdentity() =>
        System.Security.Cryptography.SHA256.HashData([.. "velkars-chat-identity"u8, .. DeviceCredential])[..16];

    /// <summary>The device's identifier; in the development editor the data folder is put in front of it.</summary>
    public static string DeviceId =>
        Application.IsEditor ? Application.DataPath + SystemInfo.DeviceUniqueIdentifier : SystemInfo.DeviceUniqueIdentifier;

    public static NetworkType NetworkType => Application.Platform switch
    {
        RuntimePlatform.IPhonePlayer => NetworkType.IOS_NETWORK,
        RuntimePlatform.Android => NetworkType.ANDROID_NETWORK,
        _ => NetworkType.UNDEFINED_NETWORK,
    };

    /// <summary>
    /// Queues a call; nothing is sent before the next frame. Refused (null, with the warning
    /// <see cref="NotAllowedInOfflineMode"/> and the call's name, once a call) in local-state mode or without a configuration.
    /// </summary>
    public RequestQueueItem? SendRequest(string method, Request header, Action<Response, DataCollection>? onComplete = null,
        byte[]? data = null, byte[]? state = null, bool async = false, Action<Response>? onRefused = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(header);
        if (_config == null || _config.UseLocalState)
        {
            // Said once a call: device-only play refuses the same calls at every start-up and screen.
            if (_refusedOffline.Add(method))
                Log.Warning(NotAllowedInOfflineMode + ": " + method);
            return null;
        }
        header.UserId = GuidBytes.ToBytes(PlayerId);
        header.DeviceUniqueId = DeviceId;
        header.NetworkId = NetworkType;
        header.SharedLogicVersion = unchecked((int)SharedLogicCrc);
        header.DefsVersion = _definitionsUpdater.DefinitionsVersion;
        var item = new RequestQueueItem
        {
            Method = method,
            Header = header,
            Data = data,
            State = state,
            OnComplete = onComplete ?? ((_, _) => { }),
            OnRefused = onRefused,
            Async = async,
        };
        (async ? _asyncRequests : _requests).Add(item);
        return item;
    }

    /// <summary>Queues a ready signed body on the sync lane; it is posted unchanged to the method's address.</summary>
    public RequestQueueItem SendRequestSerialized(string method, byte[] postData, Action<Response, DataCollection>? onComplete = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(postData);
        var item = new RequestQueueItem
        {
            Method = method,
            PostData = postData,
            Presigned = true,
            OnComplete = onComplete ?? ((_, _) => { }),
        };
        _requests.Add(item);
        return item;
    }

    /// <summary>Aborts the item's running HTTP request and takes it off its lane.</summary>
    public void CancelRequest(RequestQueueItem? item)
    {
        if (item == null)
            return;
        DropLoader(item);
        _requests.Remove(item);
        _asyncRequests.Remove(item);
    }

    /// <summary>Stops the queue for the rest of the run: nothing is sent, polled or answered; items stay queued.</summary>
    public void Freeze()
    {
        _frozen = true;
        Unsubscribe();
    }

    /// <summary>Makes the sync lane's head try again 1 s from now; its failure count stays.</summary>
    public void TryToConnectImmediately()
    {
        if (_requests.Count > 0)
            _requests[0].NextAttemptTimestamp = Time.RealtimeSinceStartup + 1f;
    }

    public void Dispose() => Unsubscribe();

    /// <summary>The retry delay after the given number of failures: one second, always.</summary>
    public static float CalculateDelay(int attempt) =>
        Math.Min(MaxDelay, InitialDelay * MathF.Pow(NextDelayCoeff, Math.Max(0, attempt - 1)));

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        if (_updateProvider != null)
            _updateProvider.OnUpdate -= _step;
    }

    /// <summary>One step of both lanes (run each frame).</summary>
    public void Update()
    {
        if (_frozen || (_requests.Count == 0 && _asyncRequests.Count == 0))
            return;
        foreach (RequestQueueItem item in _asyncRequests.ToList())
        {
            if (_frozen)
                return;
            if (!_asyncRequests.Contains(item))
                continue;
            ProcessRequest(item);
            if (item.Finished)
                _asyncRequests.Remove(item);
        }
        if (_frozen || _requests.Count == 0)
            return;
        RequestQueueItem head = _requests[0];
        ProcessRequest(head);
        if (head.Finished)
            _requests.Remove(head);
    }

    private void ProcessRequest(RequestQueueItem item)
    {
        float now = Time.RealtimeSinceStartup;
        if (item.NextAttemptTimestamp > now)
            return;
        if (item.Loader == null)
        {
            RunRequest(item);
            if (item.Loader == null)
                return;
        }
        WebRequest loader = item.Loader;
        if (now - item.LoadingBeginTimestamp > ConnectionTimeout)
        {
            ProcessRequestFail(item, "Can't process request: Connection timeout. Attemp: " + item.FailureCount, heavy: false);
            return;
        }
        if (loader.Error != null && loader.Result != WebRequestResult.InProgress)
        {
            ProcessRequestFail(item, "Can't process request: " + loader.Error + " Attemp: " + item.FailureCount, heavy: false);
            return;
        }
        if (!loader.IsDone)
            return;
        if (loader.ResponseCode != 200)
        {
            ProcessRequestFail(item, "Server return wrong response code: " + loader.ResponseCode + " with message: " +
                                     loader.StatusMessage, heavy: true);
            return;
        }
        DataCollection dataCollection;
        Response response;
        try
        {
            dataCollection = Envelope.Deserialize<DataCollection>(loader.Bytes);
            response = Envelope.Deserialize<Response>(dataCollection?.Response ??
                                                       throw new FormatException("the answer holds no response"));
            if (response == null)
                throw new FormatException("the response is empty");
        }
        catch (Exception e) when (e is RecordSerializationException or FormatException or ArgumentException)
        {
            ProcessRequestFail(item, "Can't process request - broken data: " + e.Message + " Attemp: " + item.FailureCount, heavy: true);
            return;
        }
        if (response.ResponseCode == ResponseCode.BAD_SIGNATURE)
        {
            ProcessRequestFail(item, "Can't process request - bad signature. Attemp: " + item.FailureCount, heavy: true);
            return;
        }
        item.Finished = true;
        item.Answer = response;
        DropLoader(item);
        TakeDefinitions(response.DefsData);
        _isFirstRequest = false;
        HandleAnswer(item, response, dataCollection);
    }

    private void TakeDefinitions(DefsData? defs)
    {
        if (!_definitionsUpdater.IsDefsNewer(defs))
            return;
        try
        {
            _definitionsUpdater.SaveDefinitions(defs!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RecordSerializationException)
        {
            Log.Error("Can't save the new design data " + DefinitionsUpdater.FileName + ": " + e.Message);
            return;
        }
        if (_isFirstRequest)
            _definitionsUpdater.TryUpdateDefinitions();
        else
            Each(OnDefUpdate, h => h(defs!));
    }

    private void HandleAnswer(RequestQueueItem item, Response response, DataCollection dataCollection)
    {
        switch (response.ResponseCode)
        {
            case ResponseCode.OK:
                SessionId = response.SessionId;
                if (GuidBytes.TryFromBytes(response.PlayerId, out Guid id) && id != Guid.Empty && !DisableWritePlayerIdFromResponse)
                    PlayerId = id;
                Each(OnComplete, h => h(response, dataCollection));
                Raise(() => item.OnComplete(response, dataCollection), "the callback of " + item.Method);
                break;
            case ResponseCode.WRONG_SESSION when item.SentSessionId == 0 && item.Method != InitMethod:
                OpenSessionAndResend(item);
                break;
            case ResponseCode.WRONG_REQUEST_SERIAL_NUMBER:
            {
                const string text = "Can't process request: wrong request serial number";
                Log.Error(text);
                Each(OnFailed, h => h(response, new InvalidOperationException(text)));
                break;
            }
            case ResponseCode when item.OnRefused is { } refused:
                Log.Warning("RequestQueue: the backend refused " + item.Method + ": " + response.ResponseCode + " " + response.ServerStackTrace);
                Raise(() => refused(response), "the refusal callback of " + item.Method);
                break;
            default:
            {
                string message = "Can't process request - bad server response code: " + response.ResponseCode + " " +
                                 response.ServerStackTrace;
                Log.Error(message + (string.IsNullOrEmpty(response.DebugInfo) ? "" : response.DebugInfo));
                Each(OnFailed, h => h(response, new InvalidOperationException(message)));
                break;
            }
        }
    }

    /// <summary>
    /// A call sent before this client had a session (its start-up gave up on a slow backend) is no conflict with
    /// another device: a session is opened first and the call goes again, signed with it. The refusal reaches
    /// nobody; a later refusal of a call signed with a session is the backend's real answer.
    /// </summary>
    private void OpenSessionAndResend(RequestQueueItem item)
    {
        Log.Warning("RequestQueue: the backend refused " + item.Method + " sent before this client had a session; opening one and sending it again");
        var again = new RequestQueueItem
        {
            Method = item.Method,
            Header = item.Header,
            Data = item.Data,
            State = item.State,
            OnComplete = item.OnComplete,
            OnRefused = item.OnRefused,
            Async = item.Async,
        };
        bool initQueued = _requests.Any(r => r.Method == InitMethod && !r.Finished);
        var init = initQueued ? null : new RequestQueueItem
        {
            Method = InitMethod,
            Header = new Request
            {
                InitRequest = new InitRequest(),
                UserId = GuidBytes.ToBytes(PlayerId),
                DeviceUniqueId = DeviceId,
                NetworkId = NetworkType,
                SharedLogicVersion = unchecked((int)SharedLogicCrc),
                DefsVersion = _definitionsUpdater.DefinitionsVersion,
            },
        };
        int at = _requests.Count > 0 && ReferenceEquals(_requests[0], item) ? 1 : 0;
        if (item.Async)
            _asyncRequests.Add(again);
        else
            _requests.Insert(at, again);
        if (init != null)
            _requests.Insert(at, init);
    }

    private void RunRequest(RequestQueueItem item)
    {
        DropLoader(item);
        if (_config == null)
        {
            ProcessRequestFail(item, "Can't process request - there is no configuration", heavy: true);
            return;
        }
        if (!ServiceGuard.AllowsBackend(_config))
        {
            // Logged once by the guard; the call is not made.
            ProcessRequestFail(item, "Can't process request - the backend address or key is refused", heavy: true, logged: true);
            return;
        }
        if (!item.Presigned)
        {
            try
            {
                item.PostData = Sign(item);
            }
            catch (ArgumentException e)
            {
                // A missing or malformed key: nothing can be signed. The message never holds the key.
                ProcessRequestFail(item, "Can't process request - no valid signing key: " + e.Message, heavy: true);
                return;
            }
        }
        if (_config.DebugWriteRequestsOnDisk)
            RequestDump.Append(item.PostData!);
        string url = _config.DynamicURL + "/" + item.Method;
        item.Loader = WebRequest.Post(url, item.PostData!);
        item.Loader.Send();
        item.LoadingBeginTimestamp = Time.RealtimeSinceStartup;
    }

    private byte[] Sign(RequestQueueItem item)
    {
        Request header = item.Header!;
        header.UserId = GuidBytes.ToBytes(PlayerId);
        header.SessionId = SessionId;
        item.SentSessionId = SessionId;
        // The credential goes into the signed body only, never into the kept header.
        InitRequest? init = header.InitRequest;
        if (init != null)
            header.InitRequest = new InitRequest { State = init.State, Credential = DeviceCredential };
        byte[] encoded;
        try
        {
            encoded = Envelope.Serialize(header);
        }
        finally
        {
            header.InitRequest = init;
        }
        byte[] body = Envelope.Serialize(new DataCollection
        {
            Request = encoded,
            Data = item.Data,
            State = item.State,
        });
        return new MessageCoder(_config!.AuthKeyBytes()).AddSignature(body);
    }

    private void ProcessRequestFail(RequestQueueItem item, string message, bool heavy, bool logged = false)
    {
        if (!logged)
        {
            if (heavy)
                Log.Error(message);
            else
                Log.Info(message);
        }
        item.FailureCount++;
        if (item.FailureCount >= MaxAttempsToWarning)
        {
            var exception = new IOException(message);
            if (_config is { EnableOfflineSharedLogic: true } && !heavy)
                Each(OnConnectionWarning, h => h(null, exception));
            else
                Each(OnConnectionProblem, h => h(null, exception));
        }
        item.NextAttemptTimestamp = Time.RealtimeSinceStartup + CalculateDelay(item.FailureCount);
        DropLoader(item);
    }

    private static void DropLoader(RequestQueueItem item)
    {
        item.Loader?.Abort();
        item.Loader = null;
    }

    private static void Raise(Action raise, string what)
    {
        try { raise(); }
        catch (Exception e) { Log.Error("RequestQueue: " + what + " failed: " + e); }
    }

    // Each handler runs on its own: one that throws is logged and the others, and the queue, go on.
    private static void Each<T>(T? handlers, Action<T> call) where T : Delegate =>
        Handlers.RaiseEach(handlers, call, HandlerFailed);

    private static readonly Action<Exception> HandlerFailed = e => Log.Error("RequestQueue: an event handler failed: " + e);
}
