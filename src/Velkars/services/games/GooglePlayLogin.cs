using System.Collections;
using System.Globalization;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Commands;
using Velkars.Sync.Logging;
using Velkars.Sync.Network;
using Velkars.Sync.Prefs;
using Velkars.Sync.Profile;
using Velkars.UI;
using IdentityCommands = Velkars.Sync.Commands.SharedLogicCommand.PlayerIdentityModule;

namespace Velkars.Services.Games;

/// <summary>
/// Signs the player in to the games service, binds the account to the backend profile and reads the cloud saved
/// game "OrvaneAutosave". When the backend or the cloud holds another progress for the account, the player chooses:
/// nothing is replaced without that choice, the device's profile is kept in a backup file first, and taking the other
/// progress ends the run through a restart dialog so that the next start loads it. The game never writes the cloud.
/// One per run; it survives scene loads.
/// </summary>
public class GooglePlayLogin : Behaviour
{
    public const string CURRENCY_SAVE_PREFIX = "Currency.";
    public const string SocialDisabled = "GooglePlayDisabled";
    public const string AutosaveFilename = "OrvaneAutosave";
    public const string BackupFileName = "profile-before-other-progress.bin";
    public const string SetFacebookIdMethod = "SetFacebookId";
    public const string GetProfileByFacebookIdMethod = "GetProfileByFacebookId";

    /// <summary>Makes the games service (the desktop's local stand-in over its cloud folder).</summary>
    private static readonly WorldLocal<Func<IGamesService>> ServiceFactorySlot = new(static () => () => new LocalGamesService(LocalGamesService.DefaultFolder(), ConfiguredKey), heldByHost: true);
    public static Func<IGamesService> ServiceFactory { get => ServiceFactorySlot.Value; set => ServiceFactorySlot.Value = value; }

    /// <summary>Ends the run after the restart dialog (tests record it).</summary>
    private static readonly WorldLocal<Action> QuitSlot = new(static () => QuitUtilities.Quit, heldByHost: true);
    public static Action Quit { get => QuitSlot.Value; set => QuitSlot.Value = value; }

    private static readonly WorldLocal<GooglePlayLogin?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static GooglePlayLogin? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public event Action OnChangeState = () => { };

    [NonSerialized] private RequestQueue? _requestQueue;
    [NonSerialized] private IGamesService? _service;
    [NonSerialized] private Guid _facebookConnectedPlayerId;
    [NonSerialized] public int facebookProgressExp;
    [NonSerialized] private bool _cloudReadThisSignIn;

    public static GooglePlayLogin? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public static string ExpKey => SavedDataUtils.ExpKey;

    public IGamesService Service => _service ??= ServiceFactory();

    /// <summary>The games-service account id of the local user (empty while signed out).</summary>
    public string FacebookId => Service.UserId ?? "";

    /// <summary>The run's component, made on first use.</summary>
    public static GooglePlayLogin Ensure() => Instance ?? new GameObject(nameof(GooglePlayLogin)).AddComponent<GooglePlayLogin>();

    /// <summary>Forgets the run's component and the test hooks (tests).</summary>
    public static void Forget()
    {
        if (_instance != null && _instance.IsAlive)
            DestroyImmediate(_instance.GameObject);
        _instance = null;
        ServiceFactory = () => new LocalGamesService(LocalGamesService.DefaultFolder(), ConfiguredKey);
        Quit = QuitUtilities.Quit;
    }

    /// <summary>
    /// The games-service key tokens are signed with: the shipped development key only while the backend is a
    /// loopback stand-in, otherwise a key of the operator's own (the refusal is logged once and no token is made).
    /// </summary>
    private static string? ConfiguredKey()
    {
        Container root = ContainerHolder.Container;
        if (!root.IsRegistred<Config>() || root.Resolve<Config>() is not { } config)
            return null;
        if (ServiceAddresses.GamesServiceKeyRefusal(config) is { } refusal)
        {
            Velkars.Sync.Configuration.ServiceGuard.LogOnce(refusal);
            return null;
        }
        return config.GamesServiceKey;
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
        // The battle publishes the signed-in player's picture to the room (none while signed out).
        Vehicles.VehShip.AvatarUrl = () => Instance is { } login && login.Service.IsAuthenticated ? login.Service.PictureUrl : null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    private static void Say(string message) => ServerLog.Report(LogLevel.Log, SavedDataUtils.Tag, message);

    private static void SayError(string message) => ServerLog.Report(LogLevel.Error, SavedDataUtils.Tag, message);

    private void Changed() => Handlers.Raise(OnChangeState, e => Log.Error("GooglePlayLogin: state handler failed " + e));

    /// <summary>Activates the games service and, unless the player signed out before, signs in.</summary>
    public void Init()
    {
        _ = Service;
        if (PlayerPrefs.GetInt(SocialDisabled, 0) == 0)
            OnConnectButtonTrigered();
    }

    public void OnConnectButtonTrigered()
    {
        PlayerPrefs.SetInt(SocialDisabled, 0);
        PlayerPrefs.Save();
        StartRoutine(WaitForLocalUserAndLogin());
        Changed();
    }

    public void OnDisconnectButtonTrigered()
    {
        Service.SignOut();
        PlayerPrefs.SetInt(SocialDisabled, 1);
        PlayerPrefs.Save();
        Changed();
    }

    /// <summary>The game never writes the saved game.</summary>
    public void SaveDataToCloud() { }

    private IEnumerator WaitForLocalUserAndLogin()
    {
        while (PlayerName.instance == null)
            yield return null;
        Service.Authenticate((success, message) =>
        {
            if (success)
            {
                Log.Info("Google play identifier: " + Service.UserId);
                Log.Info("Player user image: " + Service.PictureUrl);
                Say("GooglePlayLogin: ActionConnectionResultReceived: Connected");
                _cloudReadThisSignIn = false;
                SetFacebookId();
                if (!string.IsNullOrEmpty(Service.UserName))
                {
                    try
                    {
                        IdentityCommands.ChangeNameBySocialNetwork(Service.UserName);
                    }
                    catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
                    {
                        Log.Warning("GooglePlayLogin: the account name was not taken: " + e.Message);
                    }
                }
                Analytic.GoogleLogin((Time.Now - LoadingScreen.launchTime).ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                GenericMessageBoxScreen.Show(MenuTexts.Get("WARNING"), MenuTexts.Get("GPSConnectionFailed2"), "", MenuTexts.Get("SystemOK"), "",
                    () => { }, null, null, "");
                Say(string.Format(CultureInfo.InvariantCulture, "GooglePlaySave: Can't login: {0}", message));
                PlayerPrefs.SetInt(SocialDisabled, 1);
                PlayerPrefs.Save();
            }
            Changed();
        });
    }

    private RequestQueue? Queue
    {
        get
        {
            if (_requestQueue != null)
                return _requestQueue;
            Container root = ContainerHolder.Container;
            return _requestQueue = root.IsRegistred<RequestQueue>() ? root.Resolve<RequestQueue>() : null;
        }
    }

    /// <summary>Binds the account to the current player; device-only play has no backend and reads the cloud at once.</summary>
    public void SetFacebookId()
    {
        Say("GooglePlaySave: SetFacebookId");
        string? token = Service.AccountToken();
        RequestQueueItem? sent = token == null ? null : Queue?.SendRequest(SetFacebookIdMethod,
            new Request { SetFacebookIdRequest = new SetFacebookIdRequest { FacebookId = token, Forced = false } }, OnSetFacebookResponse);
        if (sent == null)
        {
            Say("GooglePlaySave: no backend to bind the account to; reading the cloud");
            LoadCloudData();
        }
    }

    private void OnSetFacebookResponse(Response response, DataCollection data)
    {
        Say("GooglePlaySave: OnSetFacebookResponse");
        SetFacebookIdResponse? answer = Decode<SetFacebookIdResponse>(data.Data);
        if (answer == null)
            return;
        if (answer.Success)
        {
            Say("GooglePlaySave: Facebook set id done");
            LoadCloudData();
            return;
        }
        _facebookConnectedPlayerId = GuidBytes.TryFromBytes(answer.NewPlayerId, out Guid other) ? other : Guid.Empty;
        Queue?.SendRequest(GetProfileByFacebookIdMethod,
            new Request { GetProfileByFacebookIdRequest = new GetProfileByFacebookIdRequest { FacebookId = Service.AccountToken() } },
            OnProfileByFacebookIdReceived);
    }

    private static T? Decode<T>(byte[]? bytes) where T : class
    {
        try
        {
            return bytes == null ? null : Serializer.Deserialize<T>(bytes);
        }
        catch (RecordSerializationException e)
        {
            SayError("GooglePlayLogin: the answer cannot be read: " + e.Message);
            return null;
        }
    }

    private void OnProfileByFacebookIdReceived(Response response, DataCollection data)
    {
        GetProfileByFacebookIdResponse? answer = Decode<GetProfileByFacebookIdResponse>(data.Data);
        if (answer == null)
            return;
        if (answer.ResultCode != GetProfileByFacebookIdCode.OK)
        {
            Say("Get profile by facebook result: " + answer.ResultCode);
            ReplaceFacebookIdWithCurrentUserFacebookId();
            return;
        }
        UserProfile? bound = Decode<UserProfile>(answer.Profile);
        if (bound == null)
        {
            SayError("GooglePlayLogin: the bound profile cannot be read; the device progress stays");
            return;
        }
        facebookProgressExp = SavedDataUtils.GetExpFromUserProfile(bound);
        int device = SavedDataUtils.GetDevicePlayerExp();
        if (facebookProgressExp == device)
        {
            Say("GooglePlayLogin: ignore progress with absolutely the same experience");
            ReplaceFacebookIdWithCurrentUserFacebookId();
            return;
        }
        Say("OnProfileByFacebookIdReceived resp: " + answer.ResultCode + " googleId: " + answer.FacebookId);
        ShowConflict(device, facebookProgressExp, ReplaceFacebookIdWithCurrentUserFacebookId, UseFacebookProgress);
    }

    private static void ShowConflict(int device, int other, Action keepDevice, Action takeOther) =>
        GenericMessageBoxScreen.Show(MenuTexts.Get("SaveConflictCaption"),
            string.Format(CultureInfo.InvariantCulture, MenuTexts.Get("SaveConflictCloudVsDevice"), device, other), "",
            MenuTexts.Get("SaveConflictChoseDevice"), MenuTexts.Get("SaveConflictChoseCloud"), keepDevice, takeOther, null, "");

    public void ReplaceFacebookIdWithCurrentUserFacebookId()
    {
        Say("GooglePlayLogin: ReplaceFacebookIdWithCurrentUserFacebookId()");
        Queue?.SendRequest(SetFacebookIdMethod,
            new Request { SetFacebookIdRequest = new SetFacebookIdRequest { FacebookId = Service.AccountToken(), Forced = true } });
        LoadCloudData();
    }

    /// <summary>Takes the progress of the player the account is bound to: from the next start the queue speaks for it.</summary>
    public void UseFacebookProgress()
    {
        PlayerPrefs.Save();
        Say("GooglePlayLogin: UseFacebookProgress()");
        BackUpDeviceProfile();
        if (Queue != null)
            Queue.PlayerId = _facebookConnectedPlayerId;
        Processor?.WipeCommandsLogAndRequestsInQueue();
        ShowRestart();
    }

    private static CommandProcessor? Processor
    {
        get
        {
            Container root = ContainerHolder.Container;
            return root.IsRegistred<CommandProcessor>() ? root.Resolve<CommandProcessor>() : null;
        }
    }

    /// <summary>Opens the cloud saved game; at most once per sign-in.</summary>
    public void LoadCloudData()
    {
        if (_cloudReadThisSignIn)
            return;
        _cloudReadThisSignIn = true;
        Say("GooglePlayLogin: LoadCloudData");
        Service.OpenSavedGame(AutosaveFilename, ConflictCallback, OnCloudDataLoaded);
    }

    /// <summary>Of two versions, the one with more experience; the base version on equality; none when either cannot be read.</summary>
    public SavedGameMetadata? ConflictCallback(SavedGameMetadata baseMeta, byte[] baseData, SavedGameMetadata unmergedMeta, byte[] unmergedData)
    {
        Say("GooglePlayLogin: ConflictCallback");
        try
        {
            int baseExp = SavedDataUtils.GetExpFromSave(Serializer.Deserialize<PlayerPrefsData>(baseData) ?? throw new FormatException("nil save"));
            int unmergedExp = SavedDataUtils.GetExpFromSave(Serializer.Deserialize<PlayerPrefsData>(unmergedData) ?? throw new FormatException("nil save"));
            return baseExp < unmergedExp ? unmergedMeta : baseMeta;
        }
        catch (Exception e) when (e is RecordSerializationException or FormatException)
        {
            SayError("GooglePlayLogin: something went wrong in ConflictCallback " + e.Message + " " + e.StackTrace);
            return null;
        }
    }

    private void OnCloudDataLoaded(SavedGameStatus status, SavedGameMetadata? metadata)
    {
        Say("GooglePlayLogin: OnCloudDataLoaded " + status);
        if (status == SavedGameStatus.Success && metadata is { WrittenUtc.Ticks: 0 })
            Say("GooglePlayLogin: the cloud holds no saved game yet; the device progress stays");   // a new game: nothing to offer
        else if (status == SavedGameStatus.Success && metadata != null)
            Service.ReadSavedGame(metadata, (_, bytes) => OnCloudDataBytesLoaded(bytes));
        else
            Say("GooglePlayLogin:  can't LOAD cloud data: " + status);
    }

    /// <summary>Offers the cloud progress when it holds more experience than the device's; otherwise nothing changes.</summary>
    public void OnCloudDataBytesLoaded(byte[]? bytes)
    {
        PlayerPrefs.Save();
        if (bytes == null)
        {
            SayError("GooglePlayLogin: cloud returned null instead of save bytes");
            return;
        }
        if (bytes.Length == 0)
        {
            SayError("GooglePlayLogin: cloud returned 0 bytes instead of save");
            return;
        }
        try
        {
            PlayerPrefsData dump = Serializer.Deserialize<PlayerPrefsData>(bytes) ?? throw new FormatException("the save is nil");
            Say("GooglePlayLogin: Loaded user state.");
            int cloud = SavedDataUtils.GetExpFromSave(dump);
            int device = SavedDataUtils.GetDevicePlayerExp();
            Say(string.Format(CultureInfo.InvariantCulture, "GooglePlayLogin: localExp: {0} cloudExp: {1}", device, cloud));
            if (cloud <= device)
                return;
            Say(string.Format(CultureInfo.InvariantCulture,
                "GooglePlayLogin: you have {0} exp on your device and {1} exp in cloud. What progress do you want to use?", device, cloud));
            ShowConflict(device, cloud, () => Say("GooglePlayLogin: chosen DEVICE progress"), () => ApplyCloud(dump));
        }
        catch (Exception e) when (e is RecordSerializationException or FormatException or InvalidOperationException)
        {
            SayError("GooglePlayLogin: Can't process OnCloudDataBytesLoaded() : " + e.Message + " " + e.StackTrace);
        }
    }

    /// <summary>Writes the cloud progress over the device's (after a backup) and replaces the backend profile; the run then ends.</summary>
    public void ApplyCloud(PlayerPrefsData dump)
    {
        Container root = ContainerHolder.Container;
        ISharedLogic? engine = root.IsRegistred<ISharedLogic>() ? root.Resolve<ISharedLogic>() : null;
        UserProfile current = engine != null ? Serializer.Deserialize<UserProfile>(engine.SerializedState) ?? new UserProfile() : new UserProfile();
        BackUpDeviceProfile();
        Guid player = Queue?.PlayerId ?? Guid.Empty;
        PlayerPrefsLoader.DataToLegacyPlayerPrefs(dump);
        if (Queue != null)
            Queue.PlayerId = player;
        UserProfile profile = SavedDataUtils.ConstructUserProfileFromLegacyLocalSave(current);
        CommandProcessor? processor = Processor;
        processor?.WipeCommandsLogAndRequestsInQueue();
        if (processor != null)
            processor.BlockedUntilGameRestart = true;
        Say("GooglePlayLogin: chosen CLOUD progress");
        void Replaced()
        {
            Queue?.Freeze();
            ShowRestart();
        }
        // A backend that cannot account for the cloud progress keeps its copy; the device keeps the cloud one
        // (stored at once, as in device-only play, which has no backend to answer) and the player is told.
        void Refused(Response answer)
        {
            SayError("GooglePlayLogin: the backend refused the cloud progress (" + answer.ResponseCode + "); it is kept on this device");
            if (GenericMessageBoxScreen.Show(MenuTexts.Get("SaveConflictCaption"), MenuTexts.Get(TaskInitUserProfile.ReplaceRefusedKey), "",
                    MenuTexts.Get("SaveUnusableOk"), "", Replaced, null, null, "") == null)
                Replaced();
        }
        if (SavedDataUtils.ReplaceUserProfileOnBackend(profile, Replaced, Refused) == null)
            Replaced();
    }

    /// <summary>Keeps the device's profile as it was, in the data folder, before another progress replaces it.</summary>
    private static void BackUpDeviceProfile()
    {
        Container root = ContainerHolder.Container;
        ISharedLogic? engine = root.IsRegistred<ISharedLogic>() ? root.Resolve<ISharedLogic>() : null;
        if (engine == null)
            return;
        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(Application.PersistentDataPath, BackupFileName), engine.SerializedState);
            Say("GooglePlayLogin: the device progress is kept in " + BackupFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SayError("GooglePlayLogin: the device progress could not be backed up: " + e.Message);
        }
    }

    private static void ShowRestart() =>
        GenericMessageBoxScreen.Show(MenuTexts.Get("SaveConflictRestart"), MenuTexts.Get("SaveConflictRestartDescription"), "",
            MenuTexts.Get("SaveConflictOK"), "", () =>
            {
                Say("GooglePlayLogin: DEBUG RELOAD APPLICATION! (FOR APPLYING GOOGLE CLOUD SAVE)");
                Quit();
            }, null, null, "");
}
