using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App.Config;

using Velkars.Sync.Configuration;

namespace Velkars.Sync.Logging;

/// <summary>
/// The queue, spool and send loop behind <see cref="ServerLog"/>, driven by <see cref="Tick"/> with the real time
/// in seconds. Messages are queued oldest first, spooled to "serverLog.bin" and posted as one JSON batch to
/// <see cref="Config.LogServer"/> + "WriteLog.ashx"; only a 2xx answer removes the batch's messages, any other
/// end of the transfer is retried up to <see cref="MaxResendAttemps"/> times after waits of 1, 2, … seconds.
/// Main thread only.
/// </summary>
public sealed class ServerLogClient
{
    public const string SpoolFileName = "serverLog.bin";
    public const string WriteLogEndpoint = "WriteLog.ashx";
    public const string MessageNumberKey = "ServerLogMessageNumber";
    public const int MaxSpoolBytes = 1_048_576;
    public const string TooBigText = "Server log is too big. Destroying server log";

    private readonly Config? _config;
    private readonly ITimeProvider? _time;
    private readonly IPlayerIdProvider? _ids;
    private readonly string _spoolPath;
    private readonly LogMessagesGroup _messages = new();
    private bool _started;
    private bool _ended;
    private double _nextStep;
    private double _retryAt = -1;
    private WebRequest? _request;

    internal WebRequest? Request => _request;
    private byte[]? _serializedMessagesBytes;
    private int _messagesToSendCount;
    private int _resendAttemp;
    private double _lastSyncTimestamp;
    private double _now;

    public ServerLogClient(Config? config, ITimeProvider? time, IPlayerIdProvider? ids, string dataFolder)
    {
        _config = config;
        _time = time;
        _ids = ids;
        _spoolPath = Path.Combine(dataFolder, SpoolFileName);
        if (config == null)
        {
            Log.Error("Config is null! ServerLogClient will not work");
            return;
        }
        if (!config.LogServerEnabled)
            return;
        if (time == null)
            Log.Error("ITimeProvider is null! ServerLogClient will not work. You can register it in container: " +
                      "container.RegisterCustom<ITimeProvider>(() => container.Resolve<SharedTime>());");
        if (ids == null)
            Log.Error("IPlayerIdProvider is null!  ServerLogClient will not work. You can register it in container: " +
                      "container.RegisterCustom<IPlayerIdProvider>(() => container.Resolve<RequestQueue>());");
    }

    /// <summary>Seconds between two batches (real time).</summary>
    public float MaxSyncDelay { get; set; } = 2f;

    /// <summary>Retries of one batch before it is given up (its messages stay queued).</summary>
    public int MaxResendAttemps { get; set; } = 15;

    /// <summary>Seconds after which a post that got no answer counts as failed.</summary>
    public double RequestTimeout { get; set; } = 30;

    /// <summary>The application version put into each message.</summary>
    public string BuildVersion { get; set; } = Application.Version;

    /// <summary>The platform put into each message.</summary>
    public Platform Platform { get; set; } = ServerLog.CurrentPlatform();

    /// <summary>Creates and sends a POST; tests may replace it.</summary>
    public Func<string, byte[], WebRequest> Post { get; set; } = (url, body) => WebRequest.Post(url, body);

    /// <summary>Whether messages are recorded at all (configuration and providers present, sending switched on).</summary>
    public bool IsActive => _config is { LogServerEnabled: true } && _time != null && _ids != null;

    /// <summary>The queued messages, oldest first.</summary>
    public IReadOnlyList<LogMessage> Queued => _messages.Messages;

    public bool IsSending => _request != null;

    public double TimeSinceLastSync => _now - _lastSyncTimestamp;

    public bool IsTimeToSync => TimeSinceLastSync > MaxSyncDelay;

    /// <summary>Records one message; returns false (and leaves no trace) when the log is not active.</summary>
    public bool LogMessage(LogLevel level, string tag, string message)
    {
        if (!IsActive)
            return false;
        if (ServerLog.GameName == ServerLog.UndefinedGameName)
            Log.Warning("Please set ServerLogClient.GameName to appropriate value");
        int number = PlayerPrefs.GetInt(MessageNumberKey, 0) + 1;
        PlayerPrefs.SetInt(MessageNumberKey, number);
        Guid id = _ids!.PlayerId;
        _messages.Messages.Add(new LogMessage
        {
            Time = DateTime.SpecifyKind(_time!.Now.ToUniversalTime(), DateTimeKind.Utc),
            Message = number + " " + message,
            Tag = tag,
            Type = level,
            PlayerId = id,
            PlayerIdString = id.ToString("D"),
            Game = ServerLog.GameName,
            BuildVersion = BuildVersion,
            Platform = Platform,
        });
        string line = "ServerLog: " + tag + " " + message;
        if (level >= LogLevel.Error)
            Log.Warning(line);
        else
            Log.Info(line);
        return true;
    }

    /// <summary>Advances the send loop to real time <paramref name="now"/> (seconds); call it every frame.</summary>
    public void Tick(double now)
    {
        _now = now;
        if (_ended)
            return;
        if (!_started)
        {
            _started = true;
            if (_config == null || _time == null || _ids == null)
            {
                _ended = true;
                return;
            }
            Restore();
            if (!_config.LogServerEnabled)
            {
                _ended = true;
                return;
            }
            _nextStep = now;
        }
        if (_retryAt >= 0)
        {
            if (now < _retryAt)
                return;
            _retryAt = -1;
            Send();
            _nextStep = now + 1;
            return;
        }
        if (now < _nextStep)
            return;
        _nextStep = now + 1;
        Step(now);
    }

    private void Step(double now)
    {
        if (_request == null)
        {
            if (now - _lastSyncTimestamp > MaxSyncDelay && _messages.Messages.Count > 0)
            {
                _messagesToSendCount = _messages.Messages.Count;
                _serializedMessagesBytes = SaveLogs();
                _resendAttemp = 0;
                _lastSyncTimestamp = now;
                Send();
            }
            return;
        }
        if (!_request.IsDone)
            return;
        if (_request.Error == null && _request.ResponseCode is >= 200 and < 300)
        {
            int count = Math.Min(_messagesToSendCount, _messages.Messages.Count);
            _messages.Messages.RemoveRange(0, count);
            DeleteSpool();
            _request = null;
            return;
        }
        // No answer, or an answer that is not a success: the server did not take the batch.
        _request = null;
        if (_resendAttemp < MaxResendAttemps)
        {
            _resendAttemp++;
            _retryAt = now + _resendAttemp;
            return;
        }
        Log.Error("Unable to send log to server " + _config!.LogServer);
        _resendAttemp = 0;
    }

    private void Send()
    {
        if (!ServiceGuard.AllowsAddress(nameof(Config.LogServer), _config!.LogServer))
            return;
        var request = Post(_config!.LogServer + WriteLogEndpoint, _serializedMessagesBytes ?? []);
        if (!request.IsStarted)
        {
            if (RequestTimeout > 0)
                request.Timeout = RequestTimeout;
            request.Send();
        }
        _request = request;
    }

    /// <summary>Writes the whole queue to the spool file (errors ignored) and returns the bytes written.</summary>
    public byte[] SaveLogs()
    {
        byte[] bytes = LogJson.Serialize(_messages);
        try
        {
            File.WriteAllBytes(_spoolPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The spool is a best effort; the messages stay queued in memory.
        }
        return bytes;
    }

    private void Restore()
    {
        try
        {
            var info = new FileInfo(_spoolPath);
            if (!info.Exists)
                return;
            if (info.Length > MaxSpoolBytes)
            {
                Log.Info(TooBigText);
                DeleteSpool();
                return;
            }
            var group = LogJson.Deserialize<LogMessagesGroup>(BoundedFile.ReadAllBytes(_spoolPath, (int)MaxSpoolBytes));
            if (group?.Messages != null)
                _messages.Messages.InsertRange(0, group.Messages);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            // A spool that cannot be read would fail every start: report it and start afresh.
            Log.Warning("Server log spool unreadable, discarded: " + e.Message);
            DeleteSpool();
        }
    }

    private void DeleteSpool()
    {
        try { File.Delete(_spoolPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* ignored */ }
    }
}
