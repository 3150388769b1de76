using System.Collections;
using Velkars.Battle.Levels;
using Velkars.Battle.Session;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Scenes;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Links;

namespace Velkars.Battle.Launcher;

/// <summary>
/// The menu scene's play launcher. It keeps the menu connected to the room service (a new attempt every 3 s of
/// real time while neither connected nor offline), turns the chosen mode into a room — a quick match joins a
/// random room with the expected properties or creates one, a custom game creates or joins a named room,
/// survival, the raid, the missions and the offline deathmatch create a closed room in offline mode — and, once a
/// room is joined, shows the loading screen and loads the scene that the room's "level" property names, with
/// the client's message queue paused (the battle session resumes it).
/// </summary>
public class Hangar : RoomCallbacksBehaviour
{
    public const int SERVER_STDPLAYERS = 8;
    public const string DifficultyKey = RoomProperty.Diff;
    public const string ServerIdxKey = RoomProperty.ServerIdx;
    public const string LevelKey = RoomProperty.Level;
    public const string RoundTypeKey = RoomProperty.Prop;
    public const string PasswordKey = RoomProperty.Password;
    public const float PingWaitSeconds = 6f;
    public const string NoLevelNameMessage = "Can't find level name in room properties";
    /// <summary>Seconds of real time a room mode waits for the room service before it gives up and says so.</summary>
    private static readonly WorldLocal<float> ServiceWaitTimeoutSlot = new(static () => 12f, heldByHost: true);
    public static float ServiceWaitTimeout { get => ServiceWaitTimeoutSlot.Value; set => ServiceWaitTimeoutSlot.Value = value; }
    /// <summary>Seconds of waiting before the waiting panel shows (a reachable service answers sooner).</summary>
    public const float FeedbackDelay = 0.25f;
    /// <summary>The lobby-listed keys of the rooms the launcher creates, in this order.</summary>
    public static readonly string[] LobbyKeys = [ServerIdxKey, LevelKey, DifficultyKey, RoundTypeKey, PasswordKey];
    public static readonly string[] OfflineLobbyKeys = [ServerIdxKey, LevelKey, DifficultyKey, RoundTypeKey];

    /// <summary>
    /// The "diff" of a room made on the custom-game form: it is for whoever its creator tells, so the room list
    /// shows it to every level, and no quick match (which expects 0 or 1) lands in it.
    /// </summary>
    public const int CustomRoomClass = 2;

    /// <summary>A player whose level is at most this is a newbie; 99 once a launcher starts with <c>DontUseSeparateRoomForNewbies</c>.</summary>
    private static readonly WorldLocal<int> LevelNoobSlot = new(static () => 5, heldByHost: true);
    public static int levelNoob { get => LevelNoobSlot.Value; set => LevelNoobSlot.Value = value; }
    private static readonly WorldLocal<Hangar?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static Hangar? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The player's level (recomputed from the experience balance by the player-info object; 0 without one).</summary>
    private static readonly WorldLocal<Func<int>> PlayerLevelSlot = new(static () => () => 0, heldByHost: true);
    public static Func<int> PlayerLevel { get => PlayerLevelSlot.Value; set => PlayerLevelSlot.Value = value; }

    /// <summary>A random level of the level list for a round type (none when no level hosts it); replaced by tests.</summary>
    private static readonly WorldLocal<Func<RoundType, string?>> DrawLevelSlot = new(static () => DrawFromLevelSystem, heldByHost: true);
    public static Func<RoundType, string?> DrawLevel { get => DrawLevelSlot.Value; set => DrawLevelSlot.Value = value; }

    public static string? DrawFromLevelSystem(RoundType mode) => LevelSystem.GetOrCreate().GetRandomLevelByCategoy(mode)?._levelName;

    [Dependency] private VelkarsConfig? _velkarsConfig = null;
    [Dependency] private InGameModeTimer? _inGameModeTimer = null;

    public AudioClip? _enterSound;
    [NonSerialized] public bool _enterProcess;
    public bool _buttonPressed;
    public float _enterTimer = 2f;
    [NonSerialized] public bool connectTestFail = true;
    [NonSerialized] public string _startLevel = "";
    public int serverIdx = 1;
    private RoundType _modeType = RoundType.KR_DEATHMATCH;
    public event Action<RoundType> OnRoundTypeChanged = _ => { };
    [NonSerialized] public bool isWaitingForSurvival, isWaitingForRaid, isWaitingForDeathmatch;
    /// <summary>Whether this menu made its first connect (at once; later attempts are paced by <see cref="RoomConnection.Retry"/>).</summary>
    [NonSerialized] private bool _firstConnectMade;
    [NonSerialized] private float? _firstUpdate;
    [NonSerialized] private int _modeRequests;
    [NonSerialized] private int _pendingRequest;
    [NonSerialized] private PlayLaunchFeedback? _feedback;
    [NonSerialized] public PropertyTable? offlineRoomProperties;
    /// <summary>The battle was entered through a custom game with a chosen name (for the analytics).</summary>
    [NonSerialized] public bool IsCustomGame;

    /// <summary>The room client the launcher drives (the game's own unless a test sets another first).</summary>
    public RoomClient Client => RoomConnection.Client;

    protected override NetworkSession? CallbackSession => RoomConnection.Session;

    public RoundType ModeType
    {
        get => _modeType;
        set
        {
            _modeType = value;
            BattleAnalytics.Current.CurrentGameMode = value;
            _modeRequests++;
            _inGameModeTimer?.InitializeTimerByRound(value);
            OnRoundTypeChanged(value);
        }
    }

    /// <summary>1 for a newbie (level at most <see cref="levelNoob"/>), else 0: the room value "diff".</summary>
    public static int Level => PlayerLevel() <= levelNoob ? 1 : 0;

    public bool IsLoading() => false;

    /// <summary>A room mode was chosen and waits for the room service to answer.</summary>
    public bool IsWaitingForService => _pendingRequest != 0;

    /// <summary>The panel that shows the wait (made on first use).</summary>
    public PlayLaunchFeedback Feedback => _feedback != null && EngineObject.IsValid(_feedback) ? _feedback : _feedback = PlayLaunchFeedback.Build(this);

    /// <summary>Drops the request waiting for the room service (the panel's Cancel); nothing joins later.</summary>
    public void CancelPendingRequest()
    {
        if (_pendingRequest == 0)
            return;
        _pendingRequest = 0;
        _modeRequests++;
        Log.Info("Play launcher: the waiting request was cancelled");
        if (_feedback != null && EngineObject.IsValid(_feedback))
            _feedback.Hide();
    }

    [NonSerialized] private LevelSystem? _levelSystem;

    protected override void Awake()
    {
        _levelSystem = LevelSystem.GetOrCreate();
        ContainerHolder.Container.BuildUp(this);
        if (_velkarsConfig != null && _velkarsConfig.DontUseSeparateRoomForNewbies)
            levelNoob = 99;
    }

    protected override void Start()
    {
        instance = this;
        var client = Client;
        client.Disconnect();
        client.OfflineMode = false;
        client.IsMessageQueueRunning = true;
        RoomConnection.ApplyPlayerName();
        Log.Info("Analytics: Hangar_Starts");
        BattleAnalytics.Current.SendHangarStartsAnalytics();
    }

    protected override void OnDestroy()
    {
        // A request never outlives the menu it was made on.
        _pendingRequest = 0;
        _modeRequests++;
        if (_feedback != null && EngineObject.IsValid(_feedback))
            Destroy(_feedback.GameObject);
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// The first connection waits (at most <see cref="PingWaitSeconds"/> after the menu started) for the
    /// game-server ping to finish, so that it goes to the nearest server.
    /// </summary>
    private bool WaitingForPing(float now)
    {
        _firstUpdate ??= now;
        return PingServers.instance is { IsMeasuring: true } && now - _firstUpdate.Value < PingWaitSeconds;
    }

    protected override void Update()
    {
        var client = Client;
        if (!WaitingForPing(Time.RealtimeSinceStartup))
            KeepConnected(client);
        if (_buttonPressed && !_enterProcess)
            Enter();
        if (_enterProcess)
        {
            _enterTimer -= Time.DeltaTime;
            if (_enterTimer <= 0)
                _enterProcess = false;
        }
    }

    /// <summary>
    /// The menu's first connect goes at once unless the service is known to be away; every later attempt (a failed
    /// or lost connection, the return from offline play) waits its pause of the run's shared back-off.
    /// </summary>
    private void KeepConnected(RoomClient client)
    {
        if (!_firstConnectMade && !client.OfflineMode && client.State == ClientState.Disconnected && !RoomConnection.Unreachable)
        {
            _firstConnectMade = true;
            RoomConnection.Retry.Succeeded();   // nothing has failed yet: a failure of this connect waits the first pause
            RoomConnection.Connect(client);
            return;
        }
        _firstConnectMade = true;
        RoomConnection.KeepConnected(client);
    }

    private void Enter()
    {
        _enterProcess = true;
        if (_enterSound != null)
            AudioSource.PlayClipAtPoint(_enterSound, Transform.Position);
    }

    // ---- modes ----------------------------------------------------------------------------------------------

    public void QuickNetworkGame()
    {
        ModeType = RoundType.KR_DEATHMATCH;
        StartRoutine(QuickMatch());
    }

    public void QuickNetworkGameTDM()
    {
        ModeType = RoundType.KR_TEAMDEATHMATCH;
        StartRoutine(QuickMatch());
    }

    public void PlaySutvivalGame()
    {
        ModeType = RoundType.KR_SURVIVAL;
        TryStartMode(() => GoOffline(survival: true));
    }

    public void PlayRaidGame()
    {
        ModeType = RoundType.HQ_RAID;
        TryStartMode(() => GoOffline(raid: true));
    }

    /// <summary>A deathmatch against bots, in a closed offline room (the menu's play button without a connection).</summary>
    public void PlayOfflineDeathmatch()
    {
        ModeType = RoundType.KR_DEATHMATCH;
        TryStartMode(() => GoOffline(deathmatch: true));
    }

    public void PlayTutorialGame()
    {
        ModeType = RoundType.KR_MISSION;
        PlayTutorial();
    }

    /// <summary>The pre-battle offer gate: the premium-for-an-advert offer when it is valid, else the mode at once.</summary>
    public void TryStartMode(Action action) => OfferGate(action);

    /// <summary>The offer gate the launcher goes through: the premium-for-an-advert dialog's, set at start-up (the mode at once before); replaced by tests.</summary>
    public static Action<Action> OfferGate = start => start();

    /// <summary>A protected room was joined: its offer comes once the room service has taken the password.</summary>
    [NonSerialized] private bool _offerOnEntry;

    private IEnumerator QuickMatch()
    {
        yield return new WaitForEndOfFrame();
        int request = _modeRequests;
        var client = Client;
        client.OfflineMode = false;
        // Pressed while the menu is not connected: the match starts once the service answers, unless another
        // mode was chosen, the player cancelled, or the service did not answer in time. The panel tells the wait.
        if (!client.IsConnectedAndReady)
        {
            _pendingRequest = request;
            float waited = 0f;
            bool shown = false;
            while (!client.IsConnectedAndReady)
            {
                if (_pendingRequest != request || request != _modeRequests || client.OfflineMode)
                {
                    if (_pendingRequest == request)
                        _pendingRequest = 0;
                    if (shown)
                        _feedback?.Hide();
                    yield break;
                }
                waited += Time.UnscaledDeltaTime;
                if (!shown && waited >= FeedbackDelay)
                {
                    Feedback.ShowConnecting();
                    shown = true;
                }
                if (waited >= ServiceWaitTimeout)
                {
                    _pendingRequest = 0;
                    Log.Warning($"Quick match: the room service did not answer within {ServiceWaitTimeout:0} s; the request is dropped");
                    Feedback.ShowUnreachable();
                    yield break;
                }
                yield return null;
            }
            _pendingRequest = 0;
            if (shown)
                _feedback?.Hide();
        }
        if (client.CurrentRoom != null || client.State is ClientState.Joining or ClientState.Leaving)
        {
            Log.Info("Quick match: already in or entering a room");
            yield break;
        }
        WipePlayerCustomProperties();
        offlineRoomProperties = null;
        TryStartMode(() =>
        {
            bool serial = _velkarsConfig?.UseSerialMatchmaking ?? true;
            if (!Client.JoinRandomRoom(ExpectedProperties(ModeType, Level, serverIdx), SERVER_STDPLAYERS,
                    serial ? MatchmakingMode.SerialMatching : MatchmakingMode.RandomMatching))
                Log.Warning("Quick match: the room service is not connected yet");
        });
    }

    /// <summary>The properties a quick match expects of a room: its mode, newbie class, server index and no password.</summary>
    public static PropertyTable ExpectedProperties(RoundType mode, int diff, int serverIdx) => new()
    {
        [RoundTypeKey] = (int)mode,
        [DifficultyKey] = diff,
        [ServerIdxKey] = serverIdx.ToString(System.Globalization.CultureInfo.InvariantCulture),
        [PasswordKey] = "",
    };

    /// <summary>
    /// Creates a visible room of <paramref name="mode"/>; empty arguments draw the map and the name. A
    /// <paramref name="custom"/> room (the custom-game form's) is of <see cref="CustomRoomClass"/>, any other of the
    /// creator's newbie class, so the quick matches that find it keep newbies apart.
    /// </summary>
    public void CreateMatch(RoundType mode, string? map, string? serverName, string? password, bool custom = false)
    {
        WipePlayerCustomProperties();
        TryStartMode(() =>
        {
            var client = Client;
            client.OfflineMode = false;
            offlineRoomProperties = null;
            string? drawn = DrawLevel(RoundType.KR_DEATHMATCH);
            string name = string.IsNullOrEmpty(serverName) ? GenerateRandomRoomName() : serverName;
            string level = string.IsNullOrEmpty(map) ? drawn ?? "" : map;
            var properties = new PropertyTable
            {
                [ServerIdxKey] = serverIdx.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [LevelKey] = level,
                [DifficultyKey] = custom ? CustomRoomClass : Level,
                [RoundTypeKey] = (int)mode,
                // The room service keeps the password itself and publishes only "*" or "".
                [PasswordKey] = password ?? "",
            };
            var options = new RoomOptions
            {
                IsVisible = true,
                IsOpen = true,
                MaxPlayers = SERVER_STDPLAYERS,
                CustomRoomProperties = properties,
                CustomRoomPropertiesForLobby = LobbyKeys,
            };
            if (!client.CreateRoom(name, options, string.IsNullOrEmpty(password) ? null : password))
                Log.Warning("Create match: the room service is not connected yet");
            IsCustomGame = custom || !string.IsNullOrEmpty(serverName);
        });
    }

    /// <summary>
    /// Joins a listed room (its player properties cleared first). An open room goes through the offer gate first;
    /// a protected one is joined at once and the offer follows once the password has let the player in, so a
    /// wrong password never costs the player an offer.
    /// </summary>
    public void JoinToMatch(RoomInfo room, string? password = null)
    {
        WipePlayerCustomProperties();
        if (string.IsNullOrEmpty(password))
        {
            TryStartMode(() => Client.JoinRoom(room.Name, password));
            return;
        }
        _offerOnEntry = true;
        if (!Client.JoinRoom(room.Name, password))
            _offerOnEntry = false;
    }

    public void JoinToMatch(string name) => Client.JoinRoom(name);

    /// <summary>A random open room of the lobby list that matches the launcher's server, has no password and (optionally) the mode; else a new room.</summary>
    public void JoinRandomRoom(RoundType roundType, bool useRoundType)
    {
        WipePlayerCustomProperties();
        IEnumerable<RoomInfo> rooms = Client.RoomList;
        rooms = ExpectRoomsFromList(rooms, ServerIdxKey, serverIdx, true);
        rooms = ExpectRoomsFromList(rooms, PasswordKey, "", true);
        if (useRoundType)
            rooms = ExpectRoomsFromList(rooms, RoundTypeKey, (int)roundType, false);
        var candidates = rooms.Where(r => r.IsOpen && r.PlayerCount < r.MaxPlayers).ToList();
        if (candidates.Count == 0)
        {
            Log.Error("No room to join at random: creating one");
            CreateMatch(ModeType, "", "", "");
            return;
        }
        JoinToMatch(candidates[EngineRandom.Range(0, candidates.Count)]);
        IsCustomGame = false;
    }

    /// <summary>The rooms whose <paramref name="key"/> has the text form of <paramref name="value"/>; rooms without the key stay only when <paramref name="addIfNotProperty"/>.</summary>
    public static List<RoomInfo> ExpectRoomsFromList(IEnumerable<RoomInfo> rooms, string key, object? value, bool addIfNotProperty) =>
        rooms.Where(r => r.CustomProperties.TryGetValue(key, out var v) ? RoomProperty.TextEquals(v, value) : addIfNotProperty).ToList();

    public static string GenerateRandomRoomName() => RoomProperty.RandomRoomName();

    /// <summary>Clears the local player's score properties before entering another room.</summary>
    public void WipePlayerCustomProperties()
    {
        var change = new PropertyTable();
        foreach (string key in Enum.GetNames<CustomProperties>())
            change[key] = null;
        var client = Client;
        foreach (var key in change.Keys.ToList())
        {
            if (!client.LocalPlayer.CustomProperties.ContainsKey(key))
                change.Remove(key);
        }
        if (change.Count > 0)
            client.SetPlayerProperties(change);
    }

    // ---- offline rooms ----------------------------------------------------------------------------------------

    private void GoOffline(bool survival = false, bool raid = false, bool deathmatch = false)
    {
        isWaitingForSurvival = survival;
        isWaitingForRaid = raid;
        isWaitingForDeathmatch = deathmatch;
        var client = Client;
        client.Disconnect();
        if (client.OfflineMode)
            OnConnectedToMaster();
        else
            client.OfflineMode = true;   // reports connected-to-master at once
    }

    public override void OnConnectedToMaster()
    {
        RoomConnection.TellReached(Client, ReachedAgainMessage);
        if (!isWaitingForSurvival && !isWaitingForRaid && !isWaitingForDeathmatch)
            return;
        isWaitingForSurvival = isWaitingForRaid = isWaitingForDeathmatch = false;
        CreateOfflineRoom(ModeType, (int)ModeType);
    }

    /// <summary>The scripted missions: offline, a closed room on a level enabled for missions.</summary>
    public void PlayTutorial()
    {
        var client = Client;
        client.Disconnect();
        client.OfflineMode = true;
        CreateOfflineRoom(RoundType.KR_MISSION, (int)RoundType.KR_MISSION);
    }

    private void CreateOfflineRoom(RoundType levelCategory, int prop)
    {
        string level = DrawLevel(levelCategory) ?? "";
        var properties = new PropertyTable
        {
            [ServerIdxKey] = serverIdx.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [LevelKey] = level,
            [DifficultyKey] = Level,
            [RoundTypeKey] = prop,
        };
        offlineRoomProperties = properties;
        Client.CreateRoom(GenerateRandomRoomName(), new RoomOptions
        {
            IsVisible = false,
            IsOpen = false,
            MaxPlayers = SERVER_STDPLAYERS,
            CustomRoomProperties = properties,
            CustomRoomPropertiesForLobby = OfflineLobbyKeys,
        });
    }

    // ---- failures ---------------------------------------------------------------------------------------------

    public override void OnJoinRandomFailed(short code, string message)
    {
        Log.Info($"No room to join ({code} {message}): creating one");
        CreateMatch(ModeType, "", "", "");
    }

    /// <summary>Raised when the room service refuses a join for a wrong password (the menu tells the player).</summary>
    private static readonly WorldLocal<Action?> PasswordRefusedSlot = new(static () => default!, heldByHost: true);
    public static event Action? PasswordRefused { add => PasswordRefusedSlot.Value += value; remove => PasswordRefusedSlot.Value -= value; }

    public override void OnJoinRoomFailed(short code, string message)
    {
        _offerOnEntry = false;
        if (code == RoomErrorCode.WrongPassword)
        {
            // The player typed a wrong password: no room of our own instead, the custom games say so.
            Log.Warning($"Join refused: invalid password ({message})");
            PasswordRefusedSlot.Value?.Invoke();
            return;
        }
        Log.Warning($"Join failed ({code} {message}): creating a room");
        CreateMatch(ModeType, "", "", "");
    }

    public override void OnConnectFailed(DisconnectCause cause) => RetryLater("Connection failed: " + cause);

    public override void OnConnectionLost(DisconnectCause cause) => RetryLater("Connection lost: " + cause);

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (!RoomConnection.Unreachable)   // a failed attempt of a run that is retrying was told once already
            Log.Info("Disconnected from the room service: " + cause);
    }

    public const string ReachedAgainMessage = "Room service reached again";

    // While the service stays unreachable the attempts come after the pauses of the run's back-off
    // (RoomConnection.Retry, paced by Update), and only the first failure of the run is logged.
    private void RetryLater(string why)
    {
        connectTestFail = true;
        RoomConnection.TellFailure(why);
    }

    // ---- into the battle ----------------------------------------------------------------------------------------

    public override void OnJoinedRoom() => StartRoutine(SwitchScene());

    private IEnumerator SwitchScene()
    {
        if (_offerOnEntry)
        {
            // In a protected room now: the offer, then the battle (the loading screen would cover the offer).
            _offerOnEntry = false;
            bool go = false;
            TryStartMode(() => go = true);
            while (!go)
                yield return null;
            if (!Client.InRoom)
                yield break;
        }
        var loading = LoadingScreen.instance;
        if (loading != null)
        {
            loading.Setup(0.3f);
            loading.Activate(ModeType == RoundType.HQ_RAID);
        }
        var client = Client;
        while (!client.InRoom)
            yield return null;
        while (!client.CurrentRoom!.CustomProperties.ContainsKey(LevelKey) && offlineRoomProperties == null)
            yield return null;
        while (client.OfflineMode && client.State == ClientState.Disconnecting)
            yield return null;
        string level = LevelName(client.CurrentRoom!.CustomProperties, offlineRoomProperties);
        client.IsMessageQueueRunning = false;
        Enter();
        _startLevel = level;
        BattleScene.Expect(level);
        Log.Info("Entering the battle on level " + level);
        BattleAnalytics.Current.IsCustomGame = IsCustomGame;
        // The battle's kind is the room's, whatever was chosen last in the menu (a custom game or a listed room
        // chooses none).
        var roomMode = GameMode.RoomMode(client.CurrentRoom);
        if (roomMode == RoundType.UNDEFINED && offlineRoomProperties != null)
            roomMode = GameMode.RoomMode(offlineRoomProperties);
        if (roomMode != RoundType.UNDEFINED)
            BattleAnalytics.Current.CurrentGameMode = roomMode;
        BattleAnalytics.Current.SendAnalyticsBattleStart();
        SceneLoadOperation? load = SceneManager.LoadSceneAsync(level);
        if (load == null)
        {
            Log.Error("Cannot load the battle level " + level);
            client.IsMessageQueueRunning = true;
            yield break;
        }
        loading?.AddAsyncOperation(load, false);
    }

    /// <summary>The room's "level", else the offline room's, else empty (logged).</summary>
    public static string LevelName(PropertyTable room, PropertyTable? offline)
    {
        if (room.TryGetValue(LevelKey, out var level) && level is string name)
            return name;
        if (offline != null && offline.TryGetValue(LevelKey, out var offlineLevel) && offlineLevel is string offlineName)
            return offlineName;
        Log.Error(NoLevelNameMessage);
        return "";
    }
}
