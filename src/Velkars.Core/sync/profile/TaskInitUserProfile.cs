using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Logging;
using Velkars.Sync.Network;
using Velkars.Sync.Prefs;
using Velkars.Sync.Storage;
using Velkars.UI;
using Velkars.Links;

namespace Velkars.Sync.Profile;

/// <summary>
/// Start-up task 7: chooses the progress the game starts from (the profile stored on the device, the backend's copy
/// from "InitRequest", or the legacy progress older versions kept in the device preferences), pushes a winning
/// device copy to the backend with "ReplaceState" (with the device's command log, which the backend replays to
/// account for it) and asks again — a refusal keeps the device's copy for a device-only run —, then builds <see cref="SharedLogicCore"/> over the
/// chosen profile, registers it as <see cref="SharedLogicCore"/> and <see cref="ISharedLogic"/> and completes 0.1 s
/// later. Two failed attempts of the pending "InitRequest" fall back to the device. It never fails.
/// </summary>
public sealed class TaskInitUserProfile : Velkars.Common.Task
{
    public const string Tag = "SaveSystem";
    public const string InitMethod = "InitRequest";
    public const string LEGACY_PROGRESS_TRANSFERED = "legacy_progress_transfered";
    public const float CompletionDelay = 0.1f;
    public const int FailuresBeforeFallback = 2;
    /// <summary>Where an unreadable stored profile is kept (base64) before a fresh one replaces it.</summary>
    public const string UnreadableProfileKey = "UnreadableUserProfile";

    public const string CaptionKey = "SaveConflictCaption";
    public const string DescriptionKey = "SaveConflictCloudVsDevice";
    public const string DeviceButtonKey = "SaveConflictChoseDevice";
    public const string CloudButtonKey = "SaveConflictChoseCloud";
    public const string UnusableCaptionKey = "SaveUnusableCaption";
    public const string UnusableDescriptionKey = "SaveUnusableDescription";
    public const string UnusableButtonKey = "SaveUnusableOk";
    public const string DatabaseReplacedKey = "SaveDatabaseReplaced";
    public const string DatabaseNotSavedKey = "SaveDatabaseNotSaved";
    public const string ModuleUnusableKey = "SaveModuleUnusableDescription";
    public const string DatabaseLockedKey = "SaveLockedDescription";
    public const string DatabaseLockedRetryKey = "SaveLockedRetryDescription";
    public const string DatabaseLockedRetryButtonKey = "SaveLockedRetry";
    public const string DatabaseLockedUnsavedButtonKey = "SaveLockedPlayUnsaved";
    public const string FileTooLargeKey = "SaveFileTooLarge";
    public const string SidesKey = "SaveConflictSides";
    public const string ReplaceRefusedKey = "SaveReplaceRefused";

    [Dependency] private IStorage? _storage = null;
    [Dependency] private Definitions? _defs = null;
    [Dependency] private Config? _config = null;
    [Dependency] private RequestQueue? _requestQueue = null;
    [Dependency] private CommandProcessor? _commandProcessor = null;
    [Dependency] private UpdateProvider? _updateProvider = null;

    private byte[]? remoteStateBytes;
    private UserProfile? playerUserProfileOnBackend;
    private UserProfile? actualState;
    private SharedLogicCore? _sharedLogic;
    private RequestQueueItem? _initRequest;
    private bool _subscribed;

    /// <summary>Shows a conflict dialog; replaceable (tests press the buttons of a fake).</summary>
    public Action<GenericMessageBoxDef> ShowDialog { get; set; } = def => GenericMessageBoxScreen.Show(def);

    /// <summary>The engine once built; null before.</summary>
    public SharedLogicCore? SharedLogic => _sharedLogic;

    /// <summary>The pending "InitRequest", or null.</summary>
    public RequestQueueItem? InitRequestItem => _initRequest;

    public bool SaveFileExist => _storage is { IsStorageEmpty: false };

    public int ExpFromLocalState
    {
        get
        {
            UserProfile? local = LoadLocalState();
            return local == null ? 0 : SavedDataUtils.GetExpFromUserProfile(local);
        }
    }

    private static void Info(string text) => ServerLog.Report(LogLevel.Log, Tag, text);

    private static void Error(string text) => ServerLog.Report(LogLevel.Error, Tag, text);

    public override void Run()
    {
        ContainerHolder.Container.BuildUp(this);
        StorageNotice notice = StorageInitializer.TakeNotice();
        if (notice == StorageNotice.Locked && StorageInitializer.PlaysOnLockedFallback)
        {
            AskAboutLockedSave();
            return;
        }
        TellStorageNotice(notice);
        Continue();
    }

    /// <summary>
    /// Another copy of the game held the save database: the player closes it and retries (the start-up then goes on
    /// with the real save), or plays a game that is not kept. Nothing of the save is touched meanwhile.
    /// </summary>
    private void AskAboutLockedSave()
    {
        ILocalization? loc = ContainerHolder.Container.Resolve<ILocalization>();
        string Text(string key) => loc?.Get(key) ?? key;
        ShowDialog(new GenericMessageBoxDef
        {
            Caption = Text(CommandProcessor.WriteFailedCaptionKey),
            Description = Text(DatabaseLockedRetryKey),
            ButtonALabel = Text(DatabaseLockedRetryButtonKey),
            ButtonAAction = () =>
            {
                if (StorageInitializer.RetryLocked() is not { } storage)
                {
                    AskAboutLockedSave();
                    return;
                }
                // Those that took the stand-in take the real save instead.
                _storage = storage;
                if (_requestQueue != null)
                    ContainerHolder.Container.BuildUp(_requestQueue);
                Info("TaskInitUserProfile: the save database is free again; starting from it");
                Continue();
            },
            ButtonBLabel = Text(DatabaseLockedUnsavedButtonKey),
            ButtonBAction = () =>
            {
                Error("TaskInitUserProfile: the player plays without saving while another copy holds the save database");
                Continue();
            },
        });
    }

    private void Continue()
    {
        TellFilesSetAside();
        if (!_listensForSetAside)
        {
            // Files met later in the run (the store's, the games service's) are told when they are set aside.
            _listensForSetAside = true;
            BoundedFile.FileSetAside += (_, _) => TellFilesSetAside(ShowDialogLater);
        }
        if (_config == null || _config.UseLocalState)
            UseProgressFromDisk();
        else
            SendInitRequest();
        if (_updateProvider != null && _sharedLogic == null)
        {
            _updateProvider.OnUpdate += OnUpdate;
            _subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed && _updateProvider != null)
            _updateProvider.OnUpdate -= OnUpdate;
        _subscribed = false;
    }

    /// <summary>Falls back to the device once the pending "InitRequest" has failed twice.</summary>
    public void OnUpdate()
    {
        if (_heldRequest != null && _requestQueue != null && _requestQueue.CurrentRequestFailureCount >= FailuresBeforeFallback)
        {
            // The backend went away before it said which commands it holds: as if it held none.
            _requestQueue.CancelRequest(_heldRequest);
            AnswerHeld(null);
            return;
        }
        if (_initRequest == null || _requestQueue == null || _requestQueue.CurrentRequestFailureCount < FailuresBeforeFallback)
            return;
        Unsubscribe();
        _requestQueue.CancelRequest(_initRequest);
        _initRequest = null;
        UseProgressFromDisk();
    }

    /// <summary>
    /// The stored profile, or null when there is none or it cannot be used: one that does not decode or does not
    /// load into the shared logic is kept aside, logged and the player told once; the game then starts fresh. One
    /// holding states no module knows is kept aside and logged too, and used (those modules start from defaults).
    /// </summary>
    public UserProfile? LoadLocalState()
    {
        Info("LoadLocalState");
        byte[]? bytes = _storage?.UserProfile;
        if (bytes == null)
            return null;
        UserProfile profile;
        try
        {
            profile = Serializer.Deserialize<UserProfile>(bytes) ?? throw new FormatException("the stored profile is empty");
        }
        catch (Exception e)
        {
            KeepAside(bytes, "TaskInitUserProfile: the stored profile cannot be read, it is kept under " + UnreadableProfileKey + ": " + e.Message);
            TellProfileUnusable();
            return null;
        }
        if (_defs == null)
            return profile;
        IReadOnlyList<string> unknown;
        try
        {
            unknown = new SharedLogicCore(SavedDataUtils.UserProfileDeepClone(profile), _defs).UnknownModuleStates;
        }
        catch (Exception e)
        {
            KeepAside(bytes, "TaskInitUserProfile: the stored profile cannot be loaded, it is kept under " + UnreadableProfileKey + ": " + e.Message);
            TellProfileUnusable();
            return null;
        }
        if (unknown.Count > 0)
        {
            KeepAside(bytes, "TaskInitUserProfile: the stored profile holds states no module knows (" + string.Join(", ", unknown) +
                             "), it is kept under " + UnreadableProfileKey + "; those modules start from defaults");
            TellModulesUnusable(unknown);
        }
        return profile;
    }

    private void KeepAside(byte[] bytes, string why)
    {
        Error(why);
        try
        {
            _storage!.SetString(UnreadableProfileKey, Convert.ToBase64String(bytes));
        }
        catch (Exception e)
        {
            Error("TaskInitUserProfile: the stored profile could not be kept aside: " + e.Message);
        }
    }

    /// <summary>Tells the player when the save database could not be used: kept aside and replaced, or not saving at all.</summary>
    private void TellStorageNotice(StorageNotice notice)
    {
        if (notice == StorageNotice.None)
            return;
        ILocalization? loc = ContainerHolder.Container.Resolve<ILocalization>();
        string description = notice switch
        {
            StorageNotice.Replaced => DatabaseReplacedKey,
            StorageNotice.Locked => DatabaseLockedKey,
            _ => DatabaseNotSavedKey,
        };
        string caption = notice == StorageNotice.Locked ? CommandProcessor.WriteFailedCaptionKey : UnusableCaptionKey;
        ShowDialog(new GenericMessageBoxDef
        {
            Caption = loc?.Get(caption) ?? caption,
            Description = loc?.Get(description) ?? description,
            ButtonALabel = loc?.Get(UnusableButtonKey) ?? UnusableButtonKey,
        });
    }

    private bool _toldUnusable;
    private static readonly WorldLocal<bool> ListensForSetAsideSlot = new(static () => default!, heldByHost: true);
    private static bool _listensForSetAside { get => ListensForSetAsideSlot.Value; set => ListensForSetAsideSlot.Value = value; }

    /// <summary>How a notice met after the start-up is shown (the task's own dialog hook is for the start-up only).</summary>
    private static readonly WorldLocal<Action<GenericMessageBoxDef>> ShowDialogLaterSlot = new(static () => def => GenericMessageBoxScreen.Show(def), heldByHost: true);
    public static Action<GenericMessageBoxDef> ShowDialogLater { get => ShowDialogLaterSlot.Value; set => ShowDialogLaterSlot.Value = value; }

    /// <summary>Tells the player which data files were too large to read and have been set aside.</summary>
    private void TellFilesSetAside() => TellFilesSetAside(ShowDialog);

    private static void TellFilesSetAside(Action<GenericMessageBoxDef> show)
    {
        IReadOnlyList<string> names = BoundedFile.TakeSetAside();
        if (names.Count == 0)
            return;
        Container root = ContainerHolder.Container;
        ILocalization? loc = root.IsRegistred<ILocalization>() ? root.Resolve<ILocalization>() : null;
        string format = loc?.Get(FileTooLargeKey) ?? FileTooLargeKey;
        string description;
        try { description = string.Format(format, string.Join(", ", names)); }
        catch (FormatException) { description = format; }
        try
        {
            show(new GenericMessageBoxDef
            {
                Caption = loc?.Get(UnusableCaptionKey) ?? UnusableCaptionKey,
                Description = description,
                ButtonALabel = loc?.Get(UnusableButtonKey) ?? UnusableButtonKey,
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Says once per start that the device's progress could not be used and the game starts fresh.</summary>
    private void TellProfileUnusable()
    {
        if (_toldUnusable)
            return;
        _toldUnusable = true;
        ILocalization? loc = ContainerHolder.Container.Resolve<ILocalization>();
        ShowDialog(new GenericMessageBoxDef
        {
            Caption = loc?.Get(UnusableCaptionKey) ?? UnusableCaptionKey,
            Description = loc?.Get(UnusableDescriptionKey) ?? UnusableDescriptionKey,
            ButtonALabel = loc?.Get(UnusableButtonKey) ?? UnusableButtonKey,
        });
    }

    /// <summary>Says once per start that parts of the device's progress could not be read and start fresh (the same box as a damaged profile).</summary>
    private void TellModulesUnusable(IReadOnlyList<string> names)
    {
        if (_toldUnusable)
            return;
        _toldUnusable = true;
        ILocalization? loc = ContainerHolder.Container.Resolve<ILocalization>();
        string format = loc?.Get(ModuleUnusableKey) ?? ModuleUnusableKey;
        string description;
        try { description = string.Format(format, string.Join(", ", names)); }
        catch (FormatException) { description = format; }
        ShowDialog(new GenericMessageBoxDef
        {
            Caption = loc?.Get(UnusableCaptionKey) ?? UnusableCaptionKey,
            Description = description,
            ButtonALabel = loc?.Get(UnusableButtonKey) ?? UnusableButtonKey,
        });
    }

    /// <summary>The device-only start: the stored profile or a fresh one, with the legacy preferences imported when they hold more.</summary>
    public void UseProgressFromDisk()
    {
        Info("UseProgressFromDisk");
        bool saveFileExist = SaveFileExist;
        actualState = saveFileExist ? LoadLocalState() : null;
        if (actualState == null)
        {
            Guid id = _requestQueue?.PlayerId ?? Guid.Empty;
            if (id == Guid.Empty)
                id = Guid.NewGuid();
            actualState = new VelkarsDefaultStateFactory().MakeDefaultState(id);
        }
        int legacyExp = SavedDataUtils.GetExpFromLegacyLocalPrefs();
        int localExp = SavedDataUtils.GetExpFromUserProfile(actualState);
        if (legacyExp > localExp && PlayerPrefs.GetInt(LEGACY_PROGRESS_TRANSFERED, 0) == 0)
        {
            Info(string.Format("Use legacy state instead of local; legacyStateExp = {0} expFromLocalState = {1} SaveFileExist = {2}",
                legacyExp, localExp, saveFileExist));
            InitSharedLogic();
            PlayerPrefsData legacy = PlayerPrefsLoader.LegacyPrefsToData();
            foreach (var p in legacy.Ints!)
                PlayerPrefsProxy.SetInt(p.Key, p.Value);
            foreach (var p in legacy.Strings!)
                PlayerPrefsProxy.SetString(p.Key, p.Value);
            foreach (var p in legacy.Floats!)
                PlayerPrefsProxy.SetFloat(p.Key, p.Value);
        }
        else
        {
            InitSharedLogic();
        }
        MarkLegacyProgressAsTransferred();
    }

    public void LoadRemoteState() => SendInitRequest();

    public void SendInitRequest()
    {
        Info("TaskInitUserProfile: SendInitRequest");
        if (Application.IsEditor)
            Log.Info("Send init request");
        _initRequest = _requestQueue?.SendRequest(InitMethod, new Request { InitRequest = new InitRequest() }, OnRemoteStateLoaded);
        if (_initRequest == null)
        {
            Error("TaskInitUserProfile: the init request was refused, using the device's progress");
            UseProgressFromDisk();
        }
    }

    /// <summary>The decision on an OK answer to "InitRequest".</summary>
    public void OnRemoteStateLoaded(Response response, DataCollection data)
    {
        _initRequest = null;
        if (Application.IsEditor)
            Log.Info("OnRemoteStateLoaded");
        remoteStateBytes = data.Data;
        try
        {
            playerUserProfileOnBackend = Serializer.Deserialize<UserProfile>(remoteStateBytes ?? throw new FormatException("the answer holds no profile"))
                                         ?? throw new FormatException("the answer's profile is empty");
        }
        catch (Exception e)
        {
            // A malformed answer must not cost the device's progress: start from the device.
            Error("TaskInitUserProfile: the backend's profile cannot be read (" + e.Message + "), using the device's progress");
            Unsubscribe();
            UseProgressFromDisk();
            return;
        }
        UserProfile remote = playerUserProfileOnBackend;
        int legacyExp = SavedDataUtils.GetExpFromLegacyLocalPrefs();
        int backendExp = SavedDataUtils.GetExpFromUserProfile(remote);
        Info("TaskInitUserProfile: OnRemoteStateLoaded: legacyLocalSaveExp = " + legacyExp + " backendExp = " + backendExp +
             " expFromLocalState: " + ExpFromLocalState + "  playerUserProfileOnBackend.CommandSerialNumber: " + remote.CommandSerialNumber);

        if (backendExp >= legacyExp || PlayerPrefs.GetInt(LEGACY_PROGRESS_TRANSFERED, 0) != 0)
        {
            actualState = remote;
            UserProfile? localState = LoadLocalState();
            if (_storage is { IsHaveAnyCommands: true })
            {
                if (localState == null)
                {
                    Info("TaskInitUserProfile: Empty local userProfile, using remote state");
                    InitSharedLogic();
                    return;
                }
                int localStateExp = SavedDataUtils.GetExpFromUserProfile(localState);
                int firstSerial = CommandProcessor.FirstCommandSerialNumber();
                Info("TaskInitUserProfile: localStateExp: " + localStateExp + "\nlocalStateUserId: " + GuidText(localState.UserId) +
                     "\nbackendExp: " + backendExp + " local serial: " + localState.CommandSerialNumber + " backend serial " +
                     remote.CommandSerialNumber + " firstCommandSerialNumber " + firstSerial);
                if (firstSerial == 1 && remote.CommandSerialNumber == 0)
                {
                    Info(string.Format("TaskInitUserProfile: replace EMPTY remote state on local state with progress {0}", localStateExp));
                    SavedDataUtils.ReplaceUserProfileOnBackend(localState, OnUserStateReplaced, OnUserStateRefused);
                }
                else if (localState.CommandSerialNumber >= remote.CommandSerialNumber && SameUser(localState, remote))
                {
                    Info("TaskInitUserProfile: using local state instead of remote");
                    if (CheckNoImportLegacyProgressBugVersionPrevTo_1_8_15(localState, remote))
                    {
                        actualState = localState;
                        InitSharedLogic();
                    }
                }
                else if (!(SameUser(localState, remote) && AskWhichAreHeld(remote, held => Settle(remote, localState, localStateExp, backendExp, held))))
                {
                    Settle(remote, localState, localStateExp, backendExp, null);
                }
            }
            else if (remote.CommandSerialNumber == 0 && localState is { CommandSerialNumber: >= 1 })
            {
                Info(string.Format("TaskInitUserProfile: replace remote state with empty progress on local with {0} commands",
                    localState.CommandSerialNumber));
                SavedDataUtils.ReplaceUserProfileOnBackend(localState, OnUserStateReplaced, OnUserStateRefused);
            }
            else
            {
                Info("TaskInitUserProfile: Commands log has 0 bytes, using remote state");
                InitSharedLogic();
            }
            return;
        }

        if (backendExp != 0)
        {
            Info("TaskInitUserProfile: show conflict dialog with legacy player profile");
            ShowConflict(legacyExp, backendExp,
                () =>
                {
                    UserProfile legacyProfile = SavedDataUtils.ConstructUserProfileFromLegacyLocalSave(remote);
                    Info(string.Format("TaskInitUserProfile: user have chosen DEVICE (legacy) progress with {0} progress vs cloud progress {1}",
                        legacyExp, backendExp));
                    SavedDataUtils.ReplaceUserProfileOnBackend(legacyProfile, OnUserStateReplaced, OnUserStateRefused);
                },
                () =>
                {
                    Info(string.Format("TaskInitUserProfile: user have chosen CLOUD progress with {0} progress vs device progress {1}",
                        backendExp, legacyExp));
                    Guid playerId = _requestQueue?.PlayerId ?? Guid.Empty;
                    PlayerPrefs.DeleteAll();
                    if (_requestQueue != null)
                        _requestQueue.PlayerId = playerId;
                    MarkLegacyProgressAsTransferred();
                    actualState = remote;
                    WipeCommandLog();
                    InitSharedLogic();
                });
        }
        else
        {
            UserProfile legacyProfile = SavedDataUtils.ConstructUserProfileFromLegacyLocalSave(remote);
            Info("TaskInitUserProfile: backendExp == 0. Legacy local save progress have more experience, sending it to server");
            SavedDataUtils.ReplaceUserProfileOnBackend(legacyProfile, OnUserStateReplaced, OnUserStateRefused);
        }
    }

    /// <summary>
    /// The device and the backend both have commands the other has not seen: the device's logged commands the
    /// backend took already (<paramref name="held"/>: a batch whose answer never came back) are dropped, the others are
    /// replayed on the backend's copy and sent; when they do not replay the player chooses.
    /// </summary>
    private void Settle(UserProfile remote, UserProfile localState, int localStateExp, int backendExp, HashSet<int>? held)
    {
        Func<Velkars.Sync.Storage.Command, bool>? notHeld = held is { Count: > 0 } ? row => !held.Contains(row.SerialNumber) : null;
        if (held is { Count: > 0 } && _storage != null &&
            _storage.GetCommands(_storage.FirstCommandSerial, _storage.LastCommandSerial).All(r => held.Contains(r.SerialNumber)))
        {
            Info("TaskInitUserProfile: the backend took every logged command already; using its copy");
            WipeCommandLog();
            actualState = remote;
            InitSharedLogic();
            return;
        }
        if (SameUser(localState, remote) && ReplayLoggedCommandsOn(remote, notHeld) is { } replayed)
        {
            // The backend has commands this device has not seen, and the device has commands the backend has
            // not: the device's are played on the backend's copy and sent, so neither side loses anything.
            Info("TaskInitUserProfile: the device's unsent commands were replayed on the backend's copy (serial " +
                 remote.CommandSerialNumber + " -> " + replayed.CommandSerialNumber + (held is { Count: > 0 } ? ", " + held.Count + " held already left out" : "") + ")");
            actualState = replayed;
            InitSharedLogic();
        }
        else if (localStateExp != 0)
        {
            Info("TaskInitUserProfile: Show userProfile local and remote conflict dialog");
            ShowConflict(localStateExp, backendExp,
                () =>
                {
                    Info(string.Format("TaskInitUserProfile: dialog2: chosen device progress {0} instead of cloud {1}", localStateExp, backendExp));
                    SavedDataUtils.ReplaceUserProfileOnBackend(localState, OnUserStateReplaced, OnUserStateRefused);
                },
                () =>
                {
                    actualState = TakeRemoteKeepingPurchases(remote);
                    Info(string.Format("TaskInitUserProfile: dialog2: chosen cloud progress {0} instead of device {1}", backendExp, localStateExp));
                    InitSharedLogic();
                }, localState, remote);
        }
        else
        {
            Info("TaskInitUserProfile: actualState = playerUserProfileOnBackend");
            actualState = TakeRemoteKeepingPurchases(remote);
            InitSharedLogic();
        }
    }

    private static readonly BinaryMessagePackSerializer Envelope = new();
    private RequestQueueItem? _heldRequest;
    private Action<HashSet<int>?>? _heldThen;

    /// <summary>
    /// Asks the backend which logged commands at serials it holds too it took already (by their digests); true when
    /// asked, and <paramref name="then"/> runs with the serials it holds (null when it cannot say).
    /// </summary>
    private bool AskWhichAreHeld(UserProfile remote, Action<HashSet<int>?> then)
    {
        if (_storage == null || _requestQueue == null)
            return false;
        List<Velkars.Sync.Storage.Command> rows = _storage.GetCommands(_storage.FirstCommandSerial, _storage.LastCommandSerial)
            .Where(r => r.SerialNumber <= remote.CommandSerialNumber).Take(HeldCommandsRequest.MaxDigests).ToList();
        if (rows.Count == 0)
            return false;
        var request = new Request
        {
            GameSpecificRequest = Envelope.Serialize(new HeldCommandsRequest { Digests = rows.Select(r => CommandDigest.Of(r.Timestamp, r.SerializedCommandData)).ToList() }),
        };
        _heldThen = then;
        _heldRequest = _requestQueue.SendRequest(HeldCommandsRequest.Method, request, (_, data) =>
        {
            HashSet<int>? held = null;
            try
            {
                List<bool>? flags = data.Data == null ? null : Envelope.Deserialize<HeldCommandsResponse>(data.Data)?.Held;
                if (flags != null)
                    held = rows.Where((_, i) => i < flags.Count && flags[i]).Select(r => r.SerialNumber).ToHashSet();
            }
            catch (RecordSerializationException e)
            {
                Error("TaskInitUserProfile: the backend's list of held commands cannot be read: " + e.Message);
            }
            AnswerHeld(held);
        }, onRefused: _ => AnswerHeld(null));
        if (_heldRequest == null)
            return false;
        if (_updateProvider != null && !_subscribed)
        {
            _updateProvider.OnUpdate += OnUpdate;
            _subscribed = true;
        }
        return true;
    }

    private void AnswerHeld(HashSet<int>? held)
    {
        Action<HashSet<int>?>? then = _heldThen;
        _heldThen = null;
        _heldRequest = null;
        then?.Invoke(held);
    }

    /// <summary>
    /// Plays the command log on a copy of <paramref name="remote"/> with serial numbers that follow it, and on success
    /// rewrites the log with those numbers (the hash on the last one) and stores the result as the device's profile,
    /// in one transaction; the log is then sent as usual and the backend replays it alike. Null, with nothing
    /// changed, when a command fails on that copy or the storage does not take the new log.
    /// </summary>
    private UserProfile? ReplayLoggedCommandsOn(UserProfile remote, Func<Velkars.Sync.Storage.Command, bool>? only = null)
    {
        if (_storage == null || _defs == null)
            return null;
        List<Velkars.Sync.Storage.Command> all = _storage.GetCommands(_storage.FirstCommandSerial, _storage.LastCommandSerial);
        List<Velkars.Sync.Storage.Command> rows = only == null ? all : all.Where(only).ToList();
        if (rows.Count == 0)
            return null;
        SharedLogicCore engine;
        var renumbered = new List<Velkars.Sync.Storage.Command>();
        try
        {
            engine = new SharedLogicCore(SavedDataUtils.UserProfileDeepClone(remote), _defs);
            int serial = remote.CommandSerialNumber;
            foreach (Velkars.Sync.Storage.Command row in rows)
            {
                var command = new Velkars.Shared.Records.Command { SerialNumber = ++serial, Timestamp = row.Timestamp, SerializedCommandData = row.SerializedCommandData };
                engine.Process<object>(command);
                engine.OnExecuteScheduled?.Invoke();
                renumbered.Add(new Velkars.Sync.Storage.Command
                {
                    SerialNumber = serial,
                    SerializedCommandData = row.SerializedCommandData,
                    Timestamp = row.Timestamp,
                    SharedLogicCrc = _config?.SharedConfig?.SharedLogicCrc ?? row.SharedLogicCrc,
                    DefinitionsVersion = _config?.SharedConfig?.DefinitionsVersion ?? row.DefinitionsVersion,
                });
            }
            renumbered[^1].Hash = engine.GetStateControlHash();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Error("TaskInitUserProfile: the device's commands do not replay on the backend's copy (" + e.Message + "); asking the player");
            return null;
        }
        byte[] state = engine.SerializedState;
        try
        {
            _storage.BeginTransaction();
            _storage.RemoveCommandsRange(all[0].SerialNumber, all[^1].SerialNumber);
            foreach (Velkars.Sync.Storage.Command row in renumbered)
                _storage.AddCommand(row);
            _storage.UserProfile = state;
            if (!_storage.Commit())
                throw new IOException("the storage did not commit the replayed log");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or SQLite.SQLiteException)
        {
            if (_storage.IsInTransaction)
                _storage.Rollback();
            Error("TaskInitUserProfile: the replayed log could not be stored (" + e.Message + "); asking the player");
            return null;
        }
        return Serializer.Deserialize<UserProfile>(state);
    }

    /// <summary>
    /// The backend's copy chosen over the device's: the device's other commands go, but its store purchases (the
    /// claims in its command log) are played on the backend's copy and sent, so no paid purchase is dropped.
    /// </summary>
    private UserProfile TakeRemoteKeepingPurchases(UserProfile remote)
    {
        UserProfile? kept = ReplayLoggedCommandsOn(remote, IsPurchase);
        if (kept != null)
        {
            Info("TaskInitUserProfile: the device's purchases were kept on the server's copy");
            return kept;
        }
        WipeCommandLog();
        return remote;
    }

    private static bool IsPurchase(Velkars.Sync.Storage.Command row)
    {
        try
        {
            return row.SerializedCommandData != null &&
                   Serializer.Deserialize<CommandContainer>(row.SerializedCommandData).CommandId == Velkars.Sync.Commands.SharedLogicCommand.PremiumShopModule.ClaimItemId;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>One side of the conflict dialog: coins, gems, level and owned items of a profile (zeros when it does not load).</summary>
    private (int Soft, int Hard, int Level, int Items) SideOf(UserProfile profile)
    {
        try
        {
            var engine = new SharedLogicCore(SavedDataUtils.UserProfileDeepClone(profile), _defs!);
            MoneyModule? money = engine.GetModule<MoneyModule>();
            int exp = money?.Exp ?? 0;
            int level = MenuSide.Current.PlayerLevelOf(exp);
            return (money?.Soft ?? 0, money?.Hard ?? 0, level, engine.GetModule<PropertyModule>()?.OwnedProperty.Count ?? 0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (0, 0, 0, 0);
        }
    }

    private static string GuidText(byte[]? id) => GuidBytes.TryFromBytes(id, out Guid g) ? g.ToString() : "none";

    private static bool SameUser(UserProfile a, UserProfile b) =>
        GuidBytes.TryFromBytes(a.UserId, out Guid x) && GuidBytes.TryFromBytes(b.UserId, out Guid y) && x == y;

    private void WipeCommandLog()
    {
        CommandProcessor? processor = _commandProcessor ?? ContainerHolder.Container.Resolve<CommandProcessor>();
        if (processor != null)
            processor.WipeCommandsLogAndRequestsInQueue();
        else
            _storage?.RemoveCommandsRange(_storage.FirstCommandSerial, _storage.LastCommandSerial);
    }

    /// <summary>The conflict dialog: game time stands still until a button is pressed; each button restores it first.</summary>
    private void ShowConflict(int deviceExp, int cloudExp, Action device, Action cloud, UserProfile? deviceProfile = null, UserProfile? cloudProfile = null)
    {
        ILocalization? loc = ContainerHolder.Container.Resolve<ILocalization>();
        string Text(string key) => loc?.Get(key) ?? key;
        string description;
        try { description = string.Format(Text(DescriptionKey), deviceExp, cloudExp); }
        catch (FormatException) { description = Text(DescriptionKey); }
        if (deviceProfile != null && cloudProfile != null && _defs != null)
        {
            var (ds, dh, dl, di) = SideOf(deviceProfile);
            var (cs, ch, cl, ci) = SideOf(cloudProfile);
            try { description += "\n\n" + string.Format(Text(SidesKey), ds, dh, dl, di, cs, ch, cl, ci); }
            catch (FormatException) { }
        }
        Time.TimeScale = 0f;
        ShowDialog(new GenericMessageBoxDef
        {
            Caption = Text(CaptionKey),
            Description = description,
            ButtonALabel = Text(DeviceButtonKey),
            ButtonAAction = () => { Time.TimeScale = 1f; device(); },
            ButtonBLabel = Text(CloudButtonKey),
            ButtonBAction = () => { Time.TimeScale = 1f; cloud(); },
        });
    }

    /// <summary>After the OK answer to "ReplaceState": the legacy progress counts as moved, the log is wiped and the start asks again.</summary>
    public void OnUserStateReplaced()
    {
        Log.Info("User profile replaced, sending init request again");
        MarkLegacyProgressAsTransferred();
        WipeCommandLog();
        SendInitRequest();
    }

    /// <summary>
    /// After a refused "ReplaceState" (the server could not account for the device's progress): the server keeps its
    /// copy, the device keeps its own (the stored profile and its command log) and plays on it for this run only on
    /// the device, and the player is told; the next online start tries again.
    /// </summary>
    public void OnUserStateRefused(Response response)
    {
        Error("TaskInitUserProfile: the backend refused the device's progress (" + response.ResponseCode + ": " + response.ServerStackTrace +
              "); it stays on this device and this run plays on the device only");
        if (_config != null)
            _config.UseLocalState = true;
        // Legacy progress the server did not take is not moved yet: the next online start offers it again.
        bool legacyMoved = PlayerPrefs.GetInt(LEGACY_PROGRESS_TRANSFERED, 0) != 0;
        ILocalization? loc = ContainerHolder.Container.Resolve<ILocalization>();
        ShowDialog(new GenericMessageBoxDef
        {
            Caption = loc?.Get(CaptionKey) ?? CaptionKey,
            Description = loc?.Get(ReplaceRefusedKey) ?? ReplaceRefusedKey,
            ButtonALabel = loc?.Get(UnusableButtonKey) ?? UnusableButtonKey,
        });
        UseProgressFromDisk();
        if (!legacyMoved)
        {
            PlayerPrefs.SetInt(LEGACY_PROGRESS_TRANSFERED, 0);
            PlayerPrefs.Save();
        }
    }

    /// <summary>
    /// True when the local profile may be used as it is; false when the local profile holds imported legacy
    /// preferences (the preference store's version key) that the backend's copy lacks, in which case the local
    /// profile replaces the backend's copy.
    /// </summary>
    public bool CheckNoImportLegacyProgressBugVersionPrevTo_1_8_15(UserProfile? localState, UserProfile? remoteState)
    {
        const string name = "CheckNoImportLegacyProgressBugVersionPrevTo_1_8_15: ";
        if (localState == null)
        {
            Error(name + "localState is null");
            return true;
        }
        if (remoteState == null)
        {
            Error(name + "remoteState is null");
            return true;
        }
        PlayerPrefsModule? localPrefs = PrefsOf(localState);
        PlayerPrefsModule? remotePrefs = PrefsOf(remoteState);
        if (localPrefs == null)
        {
            Error(name + "localPrefs is null");
            return true;
        }
        if (remotePrefs == null)
        {
            Error(name + "remotePrefs is null");
            return true;
        }
        const string versionKey = PreferenceStore.FormatVersionKey;
        if (localPrefs.HasKey(versionKey) && !remotePrefs.HasKey(versionKey))
        {
            Info(name + "remote player state on server (it doesn't have " + versionKey + ")");
            SavedDataUtils.ReplaceUserProfileOnBackend(localState, OnUserStateReplaced, OnUserStateRefused);
            return false;
        }
        return true;
    }

    private PlayerPrefsModule? PrefsOf(UserProfile profile)
    {
        try
        {
            return new SharedLogicCore(SavedDataUtils.UserProfileDeepClone(profile), _defs!).GetModule<PlayerPrefsModule>();
        }
        catch (Exception e)
        {
            ServerLog.Report(LogLevel.Exception, Tag, "TaskInitUserProfile: a profile cannot be loaded: " + e.Message);
            return null;
        }
    }

    /// <summary>Builds and registers the engine over <c>actualState</c>, then completes the task 0.1 s later.</summary>
    public void InitSharedLogic()
    {
        if (_sharedLogic != null)
        {
            Error("Duplicate InitSharedLogic() call");
            return;
        }
        MakeSharedLogic(actualState!);
        if (_requestQueue != null && _requestQueue.PlayerId == Guid.Empty && GuidBytes.TryFromBytes(actualState!.UserId, out Guid id))
            _requestQueue.PlayerId = id;
        Log.Info("Player user id: " + (_requestQueue?.PlayerId ?? _sharedLogic!.PlayerId) + " device id: " + RequestQueue.DeviceId);
        if (_updateProvider != null)
            _updateProvider.StartRoutine(SendOnComplete());
        else
            Complete();
    }

    public void MakeSharedLogic(UserProfile state)
    {
        _sharedLogic = new SharedLogicCore(state, _defs!);
        if (_requestQueue != null && _requestQueue.PlayerId != Guid.Empty)
            _sharedLogic.PlayerId = _requestQueue.PlayerId;
        Container root = ContainerHolder.Container;
        root.RegisterInstance<SharedLogicCore>(_sharedLogic);
        root.RegisterInstance<ISharedLogic>(_sharedLogic);
    }

    private IEnumerator SendOnComplete()
    {
        yield return new WaitForSeconds(CompletionDelay);
        Unsubscribe();
        Complete();
    }

    /// <summary>Stores 1 under "legacy_progress_transfered" and saves the device preferences.</summary>
    public static void MarkLegacyProgressAsTransferred()
    {
        PlayerPrefs.SetInt(LEGACY_PROGRESS_TRANSFERED, 1);
        PlayerPrefs.Save();
    }

    /// <summary>A synced-preferences state holding every entry of the legacy dump: ints, then floats, then strings.</summary>
    public static PlayerPrefsModuleState ConvertLegacyUserProfile(PlayerPrefsData data)
    {
        var state = new PlayerPrefsModuleState();
        foreach (var p in data.Ints ?? [])
            state.Ints!.Add(new IntPair { Key = p.Key, Value = p.Value });
        foreach (var p in data.Floats ?? [])
            state.Floats!.Add(new FloatPair { Key = p.Key, Value = p.Value });
        foreach (var p in data.Strings ?? [])
            state.Strings!.Add(new StringPair { Key = p.Key, Value = p.Value });
        return state;
    }
}
