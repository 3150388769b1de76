using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records;
using Velkars.Sync.Network;

namespace Velkars.Services;

/// <summary>
/// A developer tool: replays the recorded backend calls of "requests.bin" against the backend, <see cref="Passes"/>
/// times, each pass as a fresh player (a new "InitRequest" whose answer's player id and session replace the recorded
/// ones), then logs "Total requests: " and "Spent time: ". When it starts it replaces the root container by one
/// holding only the request queue, the per-frame provider and the configuration the queue posts with.
/// </summary>
public class RequestQueueBenchmark : Behaviour
{
    public const int Passes = 10;

    [Dependency] private RequestQueue? _requestQueue = null;

    private int _totalRequestCount;
    private BenchmarkRequest _allRequests = new();
    private int _passes = Passes;
    private int _currentPass;
    private float _startTimestamp;
    private byte[] _key = [];

    /// <summary>Raised once after the last pass with the number of replayed calls and the seconds spent.</summary>
    public event Action<int, float> Finished = (_, _) => { };

    public static string RequestsLogPath => Path.Combine(Application.PersistentDataPath, BenchmarkRequest.FileName);

    public int TotalRequestCount => _totalRequestCount;
    public int CurrentPass => _currentPass;
    public bool IsFinished { get; private set; }

    /// <summary>Calls answered with another code than OK.</summary>
    public int FailedCount { get; private set; }

    protected override void Start()
    {
        Config? config = ContainerHolder.Container.Resolve<Config>();
        var container = new Container();
        if (config != null)
            container.RegisterInstance(config);
        ContainerHolder.Container = container;
        container.RegisterSingleton<RequestQueue>();
        container.RegisterSceneSingleton<UpdateProvider>(persistent: true);
        container.BuildUp(this);
        _startTimestamp = Time.RealtimeSinceStartup;
        _allRequests = RequestDump.Read(RequestsLogPath);
        try
        {
            _key = config?.AuthKeyBytes() ?? [];
        }
        catch (ArgumentException e)
        {
            Log.Error("Request benchmark: no valid signing key: " + e.Message);
            return;
        }
        if (_requestQueue == null || _key.Length == 0)
        {
            Log.Error("Request benchmark: there is no request queue or configuration");
            return;
        }
        RunNewTest();
    }

    private void RunNewTest()
    {
        // A new player for every pass: the queue's stored id is cleared, so the backend creates one.
        _requestQueue!.PlayerId = Guid.Empty;
        _requestQueue.SendRequest("InitRequest", new Request { InitRequest = new InitRequest() }, OnRequestComplete);
    }

    private void OnRequestComplete(Response response, DataCollection dataCollection)
    {
        List<byte[]> bodies = _allRequests.SerializedRequest ?? [];
        _totalRequestCount += bodies.Count;
        if (bodies.Count == 0)
        {
            PassDone();
            return;
        }
        var envelope = new BinaryMessagePackSerializer();
        var coder = new MessageCoder(_key);
        for (int i = 0; i < bodies.Count; i++)
        {
            byte[] body = bodies[i];
            bool last = i == bodies.Count - 1;
            byte[]? replay = Rewrite(body, response, envelope, coder, out string method);
            if (replay == null)
            {
                Log.Warning("Request benchmark: recorded call " + i + " can't be read; skipped");
                if (last)
                    PassDone();
                continue;
            }
            _requestQueue!.SendRequestSerialized(method, replay, (answer, _) =>
            {
                if (answer.ResponseCode != ResponseCode.OK)
                {
                    FailedCount++;
                    Log.Warning(answer.ResponseCode.ToString());
                }
                if (last)
                    PassDone();
            });
        }
    }

    /// <summary>The recorded call signed again for this pass's player and session; null when it can't be read.</summary>
    private byte[]? Rewrite(byte[] body, Response init, BinaryMessagePackSerializer envelope, MessageCoder coder, out string method)
    {
        method = "";
        try
        {
            if (body.Length <= MessageCoder.SignatureLength)
                return null;
            var recorded = envelope.Deserialize<DataCollection>(body.AsSpan(MessageCoder.SignatureLength).ToArray());
            if (recorded?.Request == null)
                return null;
            Request header = envelope.Deserialize<Request>(recorded.Request)!;
            method = MethodOf(header);
            header.UserId = init.PlayerId;
            header.SessionId = _requestQueue!.SessionId;
            byte[] encoded = envelope.Serialize(new DataCollection
            {
                Request = envelope.Serialize(header),
                Data = recorded.Data,
                State = recorded.State,
            });
            return coder.AddSignature(encoded);
        }
        catch (Exception e) when (e is MessagePack.MessagePackSerializationException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The backend method a recorded header was posted to, told by its sub-request.</summary>
    public static string MethodOf(Request header) => header switch
    {
        { InitRequest: not null } => "InitRequest",
        { ProcessCommandsBatchRequest: not null } => "ProcessCommandsBatchRequest",
        { SyncTime: not null } => "SyncTime",
        { ReplaceStateRequest: not null } => "ReplaceState",
        { DefsRequest: not null } => "DefsRequest",
        _ => "InitRequest",
    };

    private void PassDone()
    {
        _currentPass++;
        if (_currentPass < _passes)
        {
            RunNewTest();
            return;
        }
        float spent = Time.RealtimeSinceStartup - _startTimestamp;
        Log.Info("Total requests: " + _totalRequestCount);
        Log.Info("Spent time: " + spent.ToString(System.Globalization.CultureInfo.InvariantCulture));
        IsFinished = true;
        Finished(_totalRequestCount, spent);
    }
}
