using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Clock;
using Velkars.Sync.Logging;
using Velkars.Sync.Network;
using Velkars.Sync.Storage;
using Velkars.UI;
using StoredCommand = Velkars.Sync.Storage.Command;
using Command = Velkars.Shared.Records.Command;

namespace Velkars.Sync.Commands;

/// <summary>
/// The single entry for changes of the player state. Each command is stamped (server time, next serial number),
/// executed by the shared logic and kept in <see cref="RAMBuffer"/>; after the frame's updates a sync step saves
/// the profile (local-state mode), or writes the buffer to the storage's command log and sends the logged
/// commands (offline play, or online while the log still holds commands from a quit), or sends the buffer itself
/// to the backend as "ProcessCommandsBatchRequest". A hash
/// mismatch, lost-commands or wrong-session answer wipes the log and blocks every command until restart.
/// One persistent component for the whole run; main thread only.
/// </summary>
public class CommandProcessor : Behaviour
{
    public const string LogTag = "SaveSystem";
    public const string BatchMethod = "ProcessCommandsBatchRequest";
    public const string ReentryMessage = "You can't call Shared Logic command during execution of another command";
    public const string CriticalPrefix = "CRITICAL EXCEPTION IN SHARED LOGIC: ";
    public const string FrozenMessage = CriticalPrefix + "request queue is frozen";
    public const string StorageFailureMessage = "Something went really wrong during operating with storage: ";
    public const string WriteFailedCaptionKey = "SaveWriteFailedCaption";
    public const string WriteFailedDescriptionKey = "SaveWriteFailedDescription";
    /// <summary>Seconds of real time between two tries of a save that failed (a full or read-only disk).</summary>
    public const float WriteRetrySeconds = 5f;

    /// <summary>Hash mismatch (3), lost commands (12), wrong session (18): the answers that block until restart.</summary>
    public const int FatalCodesMask = 0x41008;

    private static readonly WorldLocal<CommandProcessor?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static CommandProcessor? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    [Dependency] private SharedTime? _sharedTime = null;
    [Dependency] private Config? _config = null;
    [Dependency] private ISharedLogic? _sharedLogic = null;
    [Dependency] private RequestQueue? _requestQueue = null;
    [Dependency] private IStorage? _storage = null;

    private RequestQueue? _subscribedQueue;
    private float _lastServerSyncTimestamp;
    private bool _commandInProgress;
    private bool _syncAllowed = true;
    private bool _blocked;
    private RequestQueueItem? _syncRequest;
    private bool _writeFailing;
    private CommandBatch? _memoryBatchInFlight;
    private bool _toldWriteFailure;
    private float _writeRetryAt;
    private string? _refusedBatch;
    private readonly Dictionary<string, int> _routineTold = new(StringComparer.Ordinal);

    /// <summary>Raised after the engine has run each command.</summary>
    public event Action OnCommandProcessed = () => { };

    /// <summary>Raised after a sync step has saved or handed over its commands.</summary>
    public event Action OnSyncFinished = () => { };

    /// <summary>Raised when the backend has accepted (and so replayed) a batch, with the serial of its last command.</summary>
    public event Action<int> OnCommandsAcknowledged = _ => { };

    /// <summary>The serial of the newest command the backend has accepted in this run (0 before any).</summary>
    public int AcknowledgedSerial { get; private set; }

    /// <summary>Commands executed and not yet written or sent, with the versions of the last one.</summary>
    public CommandBatch RAMBuffer { get; private set; } = new();

    /// <summary>
    /// Set by a fatal backend answer or by a restore of a cloud save; once set it stays set for the rest of the run
    /// (setting false changes nothing). While set every command returns its default and no sync step runs.
    /// </summary>
    public bool BlockedUntilGameRestart
    {
        get => _blocked;
        set => _blocked |= value;
    }

    /// <summary>Whether sync steps may run; setting true runs one at once.</summary>
    public bool SyncAllowed
    {
        get => _syncAllowed;
        set
        {
            _syncAllowed = value;
            if (value)
                SyncStep();
        }
    }

    /// <summary>The engine this processor runs commands on; null until the profile start-up registered it.</summary>
    public ISharedLogic? SharedLogic => _sharedLogic;

    /// <summary>True while saves fail (the last try did not reach the disk); what was played stays in memory and is tried again.</summary>
    public bool SaveFailing => _writeFailing;

    /// <summary>Shows the one notice of a failing save; replaceable (tests watch it).</summary>
    private static readonly WorldLocal<Action<GenericMessageBoxDef>> ShowWriteFailureSlot = new(static () => def => GenericMessageBoxScreen.Show(def), heldByHost: true);
    public static Action<GenericMessageBoxDef> ShowWriteFailure { get => ShowWriteFailureSlot.Value; set => ShowWriteFailureSlot.Value = value; }

    /// <summary>
    /// Why the backend refused a batch of this run (a receipt it does not take, a command its rules refuse), or null.
    /// A refused batch is never sent again in the run: it stays in the command log (for support, and for the next
    /// start to offer once more), later commands are logged behind it and nothing more is sent.
    /// </summary>
    public string? RefusedBatch => _refusedBatch;

    /// <summary>The batch request in flight, or null.</summary>
    public RequestQueueItem? SyncRequest => _syncRequest;

    /// <summary>The time stamp for the next command: the server clock in ticks, or device UTC without a clock.</summary>
    public long CommandTimestamp => EngineObject.IsValid(_sharedTime) ? _sharedTime!.Now.Ticks : DateTime.UtcNow.Ticks;

    /// <summary>The processor of the root container, re-resolved when the cached one is missing or destroyed.</summary>
    public static CommandProcessor? Instance
    {
        get
        {
            if (!IsValid(_instance))
                _instance = ContainerHolder.Container.Resolve<CommandProcessor>();
            return _instance;
        }
    }

    /// <summary>Runs a command record built by the caller and returns the module method's result as TResult.</summary>
    public static TResult Process<TResult, TCmd>(TCmd command) where TCmd : class
    {
        CommandProcessor? processor = Instance;
        var container = new CommandContainer
        {
            CommandId = CommandCode.CodeByName(typeof(TCmd).Name),
            CommandData = Serializer.Serialize(command),
        };
        byte[] bytes = Serializer.Serialize(container);
        return processor == null ? default! : processor.ExecuteCommand<TResult>(bytes);
    }

    /// <summary>The first serial number of the storage's command log; 0 when it is empty or there is no storage.</summary>
    public static int FirstCommandSerialNumber() => ContainerHolder.Container.Resolve<IStorage>()?.FirstCommandSerial ?? 0;

    protected override void Start()
    {
        StorageInitializer.TryInitStorage();
        StartRoutine(WaitForSharedLogic());
    }

    private IEnumerator WaitForSharedLogic()
    {
        while (_sharedLogic == null)
        {
            if (ContainerHolder.Container.IsRegistred<ISharedLogic>())
            {
                Initialize();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Takes the services from the root container and listens for failed backend answers.</summary>
    public void Initialize()
    {
        ContainerHolder.Container.BuildUp(this);
        if (!IsValid(_sharedTime))
        {
            _sharedTime = null;
            Log.Info("CommandProcessor: shared time is null - user can cheat with time");
        }
        if (_config == null)
        {
            Log.Info("CommandProcessor: _config is null, using default");
            _config = new Config { SharedConfig = new SharedConfig() };
        }
        if (_requestQueue == null)
        {
            Log.Info("CommandProcessor: _requestQueue is null, user progress won't be sent to server");
            return;
        }
        if (_subscribedQueue != _requestQueue)
        {
            if (_subscribedQueue != null)
                _subscribedQueue.OnFailed -= OnFailedRequest;
            _requestQueue.OnFailed += OnFailedRequest;
            _subscribedQueue = _requestQueue;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedQueue != null)
            _subscribedQueue.OnFailed -= OnFailedRequest;
        _subscribedQueue = null;
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>
    /// Runs one encoded <see cref="CommandContainer"/> and returns the module method's result as T (bool, int, int?
    /// or a reference; commands without result yield null). Refused commands (blocked, frozen queue) yield the
    /// default. A failure inside the engine is reported as a critical error and thrown again wrapped in an
    /// <see cref="InvalidOperationException"/> whose message is the player id; the command stays in the buffer.
    /// </summary>
    public T ExecuteCommand<T>(byte[] commandData)
    {
        if (_blocked)
            return default!;
        if (_requestQueue != null && _requestQueue.IsFrozen)
        {
            OnCriticalError(FrozenMessage);
            return default!;
        }
        if (_sharedLogic == null)
            Initialize();
        if (_commandInProgress)
            throw new InvalidOperationException(ReentryMessage);
        ISharedLogic? engine = _sharedLogic;
        if (engine == null)
        {
            Log.Error("CommandProcessor: the shared logic is not ready, the command is dropped");
            return default!;
        }
        _commandInProgress = true;
        var command = new Command
        {
            Timestamp = CommandTimestamp,
            SerialNumber = engine.CommandSerialNumber + 1,
            SerializedCommandData = commandData,
        };
        T result;
        try
        {
            result = ProcessCommand<T>(command);
        }
        catch (Exception e)
        {
            _commandInProgress = false;
            OnCriticalError(CriticalPrefix + (e.InnerException?.ToString() ?? "") + "\n" + e.Message + "\n" + e.StackTrace);
            throw new InvalidOperationException(PlayerIdText(engine), e);
        }
        _commandInProgress = false;
        engine.OnExecuteScheduled?.Invoke();
        if (_config is { DontPackMultipleCommands: true })
            SyncStep();
        return result;
    }

    /// <summary>Buffers an already stamped command and runs it.</summary>
    public T ProcessCommand<T>(Command command)
    {
        RAMBuffer.commandsList ??= new List<Command>();
        RAMBuffer.commandsList.Add(command);
        RAMBuffer.SharedLogicCrc = _config?.SharedConfig?.SharedLogicCrc ?? 0;
        RAMBuffer.DefinitionsVersion = _config?.SharedConfig?.DefinitionsVersion ?? 0;
        T result = _sharedLogic!.Process<T>(command);
        OnCommandProcessed();
        return result;
    }

    private static string PlayerIdText(ISharedLogic engine)
    {
        try { return engine.PlayerId.ToString("D"); }
        catch (ArgumentException) { return Guid.Empty.ToString("D"); }
    }

    protected override void LateUpdate() => SyncStep();

    /// <summary>
    /// Closing the game keeps what was played since the last step: the buffered commands go to the local command log
    /// with the profile (device-only, offline and online play alike), even where sync is held back,
    /// as it is in battle. Nothing is sent: the backend gets the logged commands at the next start.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (_blocked || _sharedLogic == null || _storage == null)
            return;
        // A batch sent from memory whose answer has not come is not lost with the run: its commands go to the log
        // ahead of the buffered ones (a backend that did get it takes them again as already held).
        if (_memoryBatchInFlight is { } unanswered && _syncRequest is { Finished: false } && unanswered.commandsList is { Count: > 0 } sent)
        {
            RAMBuffer.commandsList ??= new List<Command>();
            RAMBuffer.commandsList.InsertRange(0, sent);
            _memoryBatchInFlight = null;
        }
        if (BufferedCount > 0)
        {
            Config? config = _config;
            if (config == null)
            {
                if (SaveProfile(_storage, _sharedLogic.SerializedState))
                {
                    RAMBuffer.commandsList?.Clear();
                    OnSyncFinished();
                }
            }
            else
            {
                // Device-only play keeps its command log as well: the backend replays it to take this progress later.
                WriteBufferToStorage(config);
            }
        }
        if (RoutineSummary() is { } summary)
            ServerLog.Report(LogLevel.Log, LogTag, summary);
    }

    public const string WrittenKind = "Commands written to disk", ReadKind = "Commands read from disk", SentKind = "Commands sent to server";
    public const string RoutineSummaryPrefix = "This run: ";

    /// <summary>
    /// A save step that went as it should: the run's first of each kind is told in the log (what a start-up's check
    /// looks for), later ones only at the server log's debug level, and <see cref="RoutineSummary"/> counts them all
    /// once at the end, instead of a line at every battle, purchase and menu visit.
    /// </summary>
    private void Routine(string kind, string serials)
    {
        int count = _routineTold.GetValueOrDefault(kind) + 1;
        _routineTold[kind] = count;
        string line = kind + ": " + serials;
        if (count == 1)
            ServerLog.Report(LogLevel.Log, LogTag, line);
        else
            ServerLog.Log(LogLevel.Debug, LogTag, line);
    }

    /// <summary>How often each save step ran in this run ("This run: Commands written to disk 23 times, …"), or null before any.</summary>
    public string? RoutineSummary() =>
        _routineTold.Count == 0
            ? null
            : RoutineSummaryPrefix + string.Join(", ", _routineTold.Select(k => k.Key + " " + k.Value + (k.Value == 1 ? " time" : " times")));

    private int BufferedCount => RAMBuffer.commandsList?.Count ?? 0;

    /// <summary>One sync step; does nothing unless it is due (see the class summary).</summary>
    public void SyncStep()
    {
        if (_blocked || _sharedLogic == null || !_syncAllowed)
            return;
        float now = Time.RealtimeSinceStartup;
        Config? config = _config;
        float timeout = config?.CommandsSyncTimeout ?? 0f;
        if (!(now - _lastServerSyncTimestamp > timeout))
            return;
        if (_writeFailing && now < _writeRetryAt)
            return;
        if (_refusedBatch != null && config != null)
        {
            // The backend refused what the log holds: play goes on and is kept in the log, nothing is sent again.
            if (BufferedCount > 0)
            {
                _lastServerSyncTimestamp = now;
                WriteBufferToStorage(config);
            }
            return;
        }
        int batchSize = config?.CommandsBatchSize ?? 1;
        if (BufferedCount < batchSize && !(_storage?.IsHaveAnyCommands ?? false))
            return;
        _lastServerSyncTimestamp = now;

        if (config == null)
        {
            // A save that fails keeps the buffer, so the next try (and the quit) saves again.
            if (_storage != null && !SaveProfile(_storage, _sharedLogic.SerializedState))
                return;
            RAMBuffer.commandsList?.Clear();
            OnSyncFinished();
            return;
        }
        if (config.UseLocalState)
        {
            // Device-only play logs its commands with the profile (what the backend replays once it is online);
            // a write that fails keeps the buffer for the next try.
            if (BufferedCount > 0)
                WriteBufferToStorage(config);
            return;
        }

        // Online, commands left in the log (a quit in battle) go first and the newer ones queue behind them in the
        // log, so the backend gets them in order; once the log is empty commands are sent straight from the buffer.
        bool fromLog = config.EnableOfflineSharedLogic || (_storage?.IsHaveAnyCommands ?? false);
        if (fromLog && BufferedCount > 0 && !WriteBufferToStorage(config))
            return;

        if (_syncRequest != null && !_syncRequest.Finished)
            return;

        if (!fromLog)
        {
            CommandBatch batch = RAMBuffer;
            bool any = BufferedCount > 0;
            SendCommandsToServer(batch, _sharedLogic.GetStateControlHash());
            _memoryBatchInFlight = batch;
            if (any)
                OnSyncFinished();
            RAMBuffer = new CommandBatch { SharedLogicCrc = batch.SharedLogicCrc, DefinitionsVersion = batch.DefinitionsVersion };
            return;
        }

        CommandBatch? logged = ReadBatchFromStorage();
        if (logged == null)
            return;
        Routine(ReadKind, Serials(logged));
        SendCommandsToServer(logged, logged.controlHash, fromLog: true);
    }

    /// <summary>
    /// Writes the buffered commands (hash on the last one only) and the profile in one transaction. The buffer is
    /// cleared only after the commit succeeded; on any failure the transaction is rolled back, the buffer kept for
    /// the next step and the critical error reported.
    /// </summary>
    private bool WriteBufferToStorage(Config config)
    {
        List<Command> buffered = RAMBuffer.commandsList!;
        IStorage? storage = _storage;
        try
        {
            if (storage == null)
                throw new InvalidOperationException("there is no save storage");
            storage.BeginTransaction();
            uint crc = config.SharedConfig?.SharedLogicCrc ?? 0;
            uint defs = config.SharedConfig?.DefinitionsVersion ?? 0;
            for (int i = 0; i < buffered.Count; i++)
            {
                Command c = buffered[i];
                storage.AddCommand(new StoredCommand
                {
                    SerialNumber = c.SerialNumber,
                    SerializedCommandData = c.SerializedCommandData,
                    Timestamp = c.Timestamp,
                    SharedLogicCrc = crc,
                    DefinitionsVersion = defs,
                    Hash = i == buffered.Count - 1 ? _sharedLogic!.GetStateControlHash() : null,
                });
            }
            storage.UserProfile = _sharedLogic!.SerializedState;
            if (!storage.Commit())
                throw new IOException("the storage did not commit the transaction");
        }
        catch (Exception e) when (storage != null)
        {
            if (storage.IsInTransaction)
                storage.Rollback();
            WriteFailed(e.Message);
            return false;
        }
        catch (Exception e)
        {
            OnCriticalError(StorageFailureMessage + e.Message + " " + e.StackTrace);
            return false;
        }
        WriteSucceeded();
        string written = string.Join(", ", buffered.Select(c => c.SerialNumber));
        buffered.Clear();
        OnSyncFinished();
        Routine(WrittenKind, written);
        return true;
    }

    /// <summary>Saves the profile alone in one transaction; false (the failure told and a retry planned) when it did not reach the disk.</summary>
    private bool SaveProfile(IStorage storage, byte[] state)
    {
        try
        {
            storage.BeginTransaction();
            storage.UserProfile = state;
            if (!storage.Commit())
                throw new IOException("the storage did not commit the profile");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or SQLite.SQLiteException)
        {
            if (storage.IsInTransaction)
                storage.Rollback();
            WriteFailed(e.Message);
            return false;
        }
        WriteSucceeded();
        return true;
    }

    /// <summary>
    /// A save did not reach the disk (full, read-only): the state stays in memory, the player is told once, and the
    /// save is tried again every <see cref="WriteRetrySeconds"/> of real time until it works.
    /// </summary>
    private void WriteFailed(string reason)
    {
        _writeFailing = true;
        _writeRetryAt = Time.RealtimeSinceStartup + WriteRetrySeconds;
        ServerLog.Report(LogLevel.Error, LogTag, "CommandProcessor: cannot save (" + reason + "); kept in memory, tried again in " + WriteRetrySeconds + " s");
        if (_toldWriteFailure)
            return;
        _toldWriteFailure = true;
        ILocalization? loc = ContainerHolder.Container.IsRegistred<ILocalization>() ? ContainerHolder.Container.Resolve<ILocalization>() : null;
        try
        {
            ShowWriteFailure(new GenericMessageBoxDef
            {
                Caption = loc?.Get(WriteFailedCaptionKey) ?? WriteFailedCaptionKey,
                Description = loc?.Get(WriteFailedDescriptionKey) ?? WriteFailedDescriptionKey,
                ButtonALabel = loc?.Get("SaveUnusableOk") ?? "OK",
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e);
        }
    }

    private void WriteSucceeded()
    {
        if (!_writeFailing)
            return;
        _writeFailing = false;
        _toldWriteFailure = false;
        ServerLog.Report(LogLevel.Log, LogTag, "CommandProcessor: saving works again; nothing was lost");
    }

    /// <summary>The logged commands up to the first change of logic checksum or definitions version, or null.</summary>
    private CommandBatch? ReadBatchFromStorage()
    {
        IStorage storage = _storage!;
        List<StoredCommand> rows = storage.GetCommands(storage.FirstCommandSerial, storage.LastCommandSerial);
        var batch = new CommandBatch();
        int taken = 0;
        for (; taken < rows.Count; taken++)
        {
            StoredCommand row = rows[taken];
            if (taken > 0 && (row.SharedLogicCrc != rows[taken - 1].SharedLogicCrc ||
                              row.DefinitionsVersion != rows[taken - 1].DefinitionsVersion))
                break;
            batch.SharedLogicCrc = row.SharedLogicCrc;
            batch.DefinitionsVersion = row.DefinitionsVersion;
            batch.IsEditor = Application.IsEditor;
            batch.commandsList!.Add(new Command
            {
                SerialNumber = row.SerialNumber,
                SerializedCommandData = row.SerializedCommandData,
                Timestamp = row.Timestamp,
            });
        }
        if (taken == 0)
            return batch;
        int? hash = rows[taken - 1].Hash;
        if (hash == null)
        {
            OnCriticalError(taken == rows.Count
                ? "Can't find command hash in last command: #" + (taken - 1)
                : "Command version changed, but I can't find command hash in prev command: #" + taken);
            return null;
        }
        batch.controlHash = hash.Value;
        return batch;
    }

    private static string Serials(CommandBatch batch) =>
        string.Join(", ", (batch.commandsList ?? []).Select(c => c.SerialNumber));

    /// <summary>Hands a batch to the request queue on the sync lane, with the state hash after its last command.</summary>
    public void SendCommandsToServer(CommandBatch batch, int hash) => SendCommandsToServer(batch, hash, fromLog: false);

    /// <summary>As above; a batch read from the command log leaves the log once the backend accepted it.</summary>
    private void SendCommandsToServer(CommandBatch batch, int hash, bool fromLog)
    {
        int count = batch.commandsList?.Count ?? 0;
        if (count == 0)
        {
            ServerLog.Report(LogLevel.Log, LogTag,
                "CommandProcessor: I don't have anything to send. Have you got some exceptions in read/write commands log?");
            return;
        }
        byte[] data = Serializer.Serialize(batch);
        var request = new Request
        {
            ProcessCommandsBatchRequest = new ProcessCommandsBatchRequest
            {
                hashCode = hash,
                CommandCount = count,
                IsEditor = Application.IsEditor || Application.IsDebugBuild,
            },
        };
        if (_requestQueue == null)
            return;
        byte[]? state = _sharedLogic?.SerializedState;
        _syncRequest = _requestQueue.SendRequest(BatchMethod, request, (response, _) => OnBatchAnswered(batch, response, fromLog, state),
            data, state);
    }

    private void OnBatchAnswered(CommandBatch batch, Response response, bool fromLog, byte[]? state)
    {
        if (response.ResponseCode != ResponseCode.OK)
            return;
        StoreAcknowledgedProfile(state);
        if (batch.commandsList is { Count: > 0 } accepted && accepted[^1].SerialNumber > AcknowledgedSerial)
        {
            AcknowledgedSerial = accepted[^1].SerialNumber;
            OnCommandsAcknowledged(AcknowledgedSerial);
        }
        if (!fromLog)
            return;
        List<Command> commands = batch.commandsList!;
        Routine(SentKind, Serials(batch));
        try
        {
            _storage!.RemoveCommandsRange(commands[0].SerialNumber, commands[^1].SerialNumber);
        }
        catch (Exception e)
        {
            ServerLog.Report(LogLevel.Error, LogTag, string.Format("Can't remove log bytes exception {0} {1}", e.Message, e.StackTrace));
        }
    }

    /// <summary>
    /// The device's stored profile follows every batch the backend acknowledged: the profile as it was sent is
    /// stored, unless the stored one is newer already (commands logged behind the batch came with a newer profile).
    /// So the device's copy is never older than the backend's.
    /// </summary>
    private void StoreAcknowledgedProfile(byte[]? state)
    {
        IStorage? storage = _storage;
        if (state == null || storage == null)
            return;
        try
        {
            int sent = Serializer.Deserialize<UserProfile>(state).CommandSerialNumber;
            byte[]? stored = storage.UserProfile;
            if (stored != null && StoredSerial(stored) is { } serial && serial > sent)
                return;
            storage.UserProfile = state;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ServerLog.Report(LogLevel.Error, LogTag, "CommandProcessor: the acknowledged profile could not be stored: " + e.Message);
        }
    }

    private static int? StoredSerial(byte[] stored)
    {
        try
        {
            return Serializer.Deserialize<UserProfile>(stored).CommandSerialNumber;
        }
        catch (Exception)
        {
            return null;   // an unreadable stored copy is replaced by the acknowledged one
        }
    }

    /// <summary>
    /// Any failed backend answer: codes 3, 12 and 18 wipe the log and block the processor. Another refusal of this
    /// processor's own batch (not a maintenance or a passing server fault) holds the batch: see <see cref="RefusedBatch"/>.
    /// </summary>
    public void OnFailedRequest(Response? response, Exception exception)
    {
        if (response == null)
            return;
        int code = (int)response.ResponseCode;
        if (code < 0 || code > 18 || ((FatalCodesMask >> code) & 1) == 0)
        {
            if (_syncRequest is { Finished: true } request && ReferenceEquals(request.Answer, response) &&
                response.ResponseCode is not (ResponseCode.SERVER_MAINTENANCE or ResponseCode.SERVER_EXCEPTION))
                HoldRefusedBatch(request, response);
            return;
        }
        WipeCommandsLogAndRequestsInQueue();
        _blocked = true;
    }

    private void HoldRefusedBatch(RequestQueueItem request, Response response)
    {
        _refusedBatch = response.ResponseCode + (string.IsNullOrEmpty(response.ServerStackTrace) ? "" : ": " + response.ServerStackTrace);
        string serials = request.Data == null ? "" : Serials(Serializer.Deserialize<CommandBatch>(request.Data));
        // A batch sent from memory is kept in the log too, ahead of what was played since.
        if (_memoryBatchInFlight is { commandsList: { Count: > 0 } sent })
        {
            RAMBuffer.commandsList ??= new List<Command>();
            RAMBuffer.commandsList.InsertRange(0, sent);
            _memoryBatchInFlight = null;
            if (_config != null)
                WriteBufferToStorage(_config);
        }
        _syncRequest = null;
        ServerLog.Report(LogLevel.Error, LogTag, "CommandProcessor: the backend refused the batch of commands " + serials + " (" +
            LogText.EscapeControls(_refusedBatch) + "); it stays in the command log for support and is not sent again in this run");
    }

    /// <summary>Deletes every logged command and cancels the batch request in flight; the buffer stays.</summary>
    public void WipeCommandsLogAndRequestsInQueue()
    {
        ServerLog.Report(LogLevel.Log, LogTag, "CommandProcessor: WipeCommandsLogAndRequestsInQueue()");
        IStorage? storage = _storage ?? ContainerHolder.Container.Resolve<IStorage>();
        storage?.RemoveCommandsRange(storage.FirstCommandSerial, storage.LastCommandSerial);
        if (_syncRequest != null)
        {
            (_requestQueue ?? ContainerHolder.Container.Resolve<RequestQueue>())?.CancelRequest(_syncRequest);
            _syncRequest = null;
        }
    }

    /// <summary>Shows the error through the request-failure handler and logs it at exception level.</summary>
    private static void OnCriticalError(string message)
    {
        RequestQueueEventProcessor.RaiseSharedLogicException(message);
        ServerLog.Report(LogLevel.Exception, LogTag, "CommandProcessor: " + message);
    }
}
