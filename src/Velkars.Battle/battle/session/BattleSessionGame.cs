using System.Collections;
using System.Numerics;
using Velkars.Battle.Launcher;
using Velkars.Battle.Teams;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Scenes;
using Velkars.Hud;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;
using Velkars.Vehicles;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;
using Velkars.Links;

namespace Velkars.Battle.Session;

/// <summary>
/// The session object of every battle scene. The launcher has joined (or, offline, created) a room and loaded
/// the level with the room client's message queue paused; when the scene starts the session resumes it, asks
/// the team assigner for the local player's team, builds the loadout record from the equipped items and
/// network-instantiates the player's vehicle at a respawn point with the record as instantiation data. It also
/// ends the battle: leaving by choice (<see cref="EndGame"/>), a kick, a ban, a lost connection, then the menu
/// scene, with the connection-lost message box when the player did not choose to leave. The training level
/// (started without the launcher) creates its own closed room here; any other level opened without a room
/// shows the level alone, without a vehicle.
/// </summary>
public class BattleSessionGame : NetworkBehaviour
{
    public const string MenuSceneName = Utilities.MainMenuPreloaderLevelName;
    public const string QuitToMenuReason = "Quit_to_menu";
    public const string DisconnectReason = "Disconnect";
    public const string ConnectionLostCaption = "no_connection_caption";
    public const string ConnectionLostDescription = "no_connection_description";

    private static readonly WorldLocal<BattleSessionGame?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static BattleSessionGame? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The network template of the player's vehicle (the helicopter edition names its own before start-up).</summary>
    private static readonly WorldLocal<string> PlayerTemplateNameSlot = new(static () => EditionDefaults.PlayerTemplateName, heldByHost: true);
    public static string PlayerTemplateName { get => PlayerTemplateNameSlot.Value; set => PlayerTemplateNameSlot.Value = value; }
    /// <summary>The aircraft forced in tutorial rounds.</summary>
    private static readonly WorldLocal<string> TutorialPlaneSlot = new(static () => EditionDefaults.TutorialPlane, heldByHost: true);
    public static string TutorialPlane { get => TutorialPlaneSlot.Value; set => TutorialPlaneSlot.Value = value; }

    /// <summary>Raised when the battle is left for the menu, with the quit reason.</summary>
    private static readonly WorldLocal<Action<string>> ExitedSlot = new(static () => _ => { }, heldByHost: true);
    public static event Action<string> Exited { add => ExitedSlot.Value += value; remove => ExitedSlot.Value = (ExitedSlot.Value - value)!; }

    /// <summary>The key that opens and closes the pause screen (which leaves the battle); without one it leaves at once.</summary>
    private static readonly WorldLocal<KeyCode> LeaveKeySlot = new(static () => KeyCode.Escape, heldByHost: true);
    public static KeyCode LeaveKey { get => LeaveKeySlot.Value; set => LeaveKeySlot.Value = value; }

    /// <summary>The last battle ended because the connection was lost (read by the menu).</summary>
    private static readonly WorldLocal<bool> IsDisconnectedByBadConnectionSlot = new(static () => default!, heldByHost: true);
    public static bool IsDisconnectedByBadConnection { get => IsDisconnectedByBadConnectionSlot.Value; set => IsDisconnectedByBadConnectionSlot.Value = value; }

    public bool[] LeaderBoardActive = new bool[2];
    public string DevelopementVersion = "dev";
    public bool OfflineMode;
    [NonSerialized] public bool _playerWantsToLeave;
    [NonSerialized] private SceneLoader? _sceneLoader;
    [NonSerialized] private TeamsSwitcher? _teamsSwitcher;
    [Dependency] private CurrentEquipModule? _equipModule = null;
    [NonSerialized] public bool PlayerWasCreated;
    [NonSerialized] private bool _waitingForScene;
    [NonSerialized] private bool _exited;
    [NonSerialized] private bool _connectionLostShown;
    [NonSerialized] private BattlePauseScreen? _pause;

    /// <summary>The local player's vehicle once created.</summary>
    public GameObject? PlayerVehicle { get; private set; }

    public TeamsSwitcher? TeamsSwitcher => _teamsSwitcher;

    protected override NetworkSession? CallbackSession => RoomConnection.Session;

    private static RoomClient Client => RoomConnection.Client;

    protected override void Awake()
    {
        Container container = ContainerHolder.Container;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;   // no equipment module outside the full start-up: defaults are used
        try
        {
            container.BuildUp(this);
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
        // A level that brings its own team assigner keeps it: one per battle scene.
        _teamsSwitcher = FindObjectOfType<TeamsSwitcher>() ?? GameObject.AddComponent<TeamsSwitcher>();
        _sceneLoader = FindObjectOfType<SceneLoader>();
        // Before any vehicle starts: the local pilot takes the touch sticks' hub when it starts.
        BattleScene.AddHud();
        _pause = BattlePauseScreen.Build(EndGame);
        _pause.StopsTime = () => Client.OfflineMode;
        MenuSide.Current.AddRoomChat(GameObject);
        instance = this;
    }

    protected override void Start()
    {
        BattleScene.EnsureContent();
        RoomConnection.ApplyPlayerName();
        var client = Client;
        if (SceneManager.ActiveSceneName == Utilities.TrainingLevelName)
        {
            CreateClosedRoom(client, null, 16, new PropertyTable
            {
                [RoomProperty.Level] = SceneManager.ActiveSceneName,
                [RoomProperty.ServerIdx] = 0,
                [RoomProperty.Prop] = (int)RoundType.TUTORIAL,
                [RoomProperty.Diff] = -1,
            });
        }
        else if (SceneManager.ActiveSceneName == Content.Levels.LevelContent.ArmyBattle && !client.InRoom)
        {
            // The mission level opened on its own (without the menu) makes its closed mission room too.
            CreateClosedRoom(client, null, 16, new PropertyTable
            {
                [RoomProperty.Level] = SceneManager.ActiveSceneName,
                [RoomProperty.ServerIdx] = 0,
                [RoomProperty.Prop] = (int)RoundType.KR_MISSION,
                [RoomProperty.Diff] = -1,
            });
        }
        HandleRoomJoined();
        // A newcomer's first battle is the training level of the first start.
        if (PlayerWasCreated && SceneManager.ActiveSceneName == Utilities.TrainingLevelName)
            FirstBattleControls.ShowIfFirst();
    }

    private static void CreateClosedRoom(RoomClient client, string? name, int maxPlayers, PropertyTable properties)
    {
        if (!client.OfflineMode && !client.IsConnected)
            client.OfflineMode = true;
        client.CreateRoom(name, new RoomOptions
        {
            IsVisible = false,
            IsOpen = false,
            MaxPlayers = maxPlayers,
            CustomRoomProperties = properties,
            CustomRoomPropertiesForLobby = [RoomProperty.Level, RoomProperty.ServerIdx, RoomProperty.Prop, RoomProperty.Diff],
        });
    }

    protected override void OnDestroy()
    {
        if (_waitingForScene)
            SceneManager.SceneLoaded -= OnAdditionalSceneLoaded;
        _waitingForScene = false;
        if (instance == this)
            instance = null;
    }

    public override void OnJoinedRoom() => HandleRoomJoined();

    /// <summary>Starts the creation of the local vehicle once: resumes the message queue and asks for a team.</summary>
    public void HandleRoomJoined()
    {
        if (PlayerWasCreated)
            return;
        var client = Client;
        if (!client.InRoom)
            return;
        client.IsMessageQueueRunning = true;
        PlayerWasCreated = true;
        if (_sceneLoader != null)
        {
            _waitingForScene = true;
            SceneManager.SceneLoaded += OnAdditionalSceneLoaded;
        }
        else
            AssignTeam();
    }

    private void OnAdditionalSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= OnAdditionalSceneLoaded;
        _waitingForScene = false;
        AssignTeam();
    }

    private void AssignTeam()
    {
        if (_teamsSwitcher == null)
            InstantiatePlayer(0);
        else
            _teamsSwitcher.AssignTeam(InstantiatePlayer);
    }

    /// <summary>The team callback: the equipped items of the five slots, then the vehicle.</summary>
    public void InstantiatePlayer(int team)
    {
        InstantiatePlayerWithParams(Equipped(EquipTypes.Plane), Equipped(EquipTypes.Cannon), Equipped(EquipTypes.Missle),
            Equipped(EquipTypes.Camo), Equipped(EquipTypes.Flare), team);
    }

    /// <summary>The equipped item of a slot: the equipment module's, else the design data's default equipment.</summary>
    private string Equipped(EquipTypes slot)
    {
        if (_equipModule != null)
        {
            try
            {
                return _equipModule.GetEquipped(slot) ?? "";
            }
            catch (Exception e) when (e is NullReferenceException or InvalidOperationException or KeyNotFoundException)
            {
                Log.Warning("Equipped item of " + slot + " not readable: " + e.Message);
            }
        }
        return DefinitionsContainer.instance?.data.DefaultStateEquipments.FirstOrDefault(d => d.Type == slot)?.ItemId ?? "";
    }

    /// <summary>The loadout record of the five slots (unknown ids stay empty; items not owned are sent at level 1).</summary>
    public static VehShipInstantiationData BuildRecord(string ship, string weapons, string missiles, string material, string ability, int team)
    {
        if (GameMode.CurrentRoomMode() == RoundType.TUTORIAL)
        {
            // Without the tutorial aircraft in the catalogue the plane would have no airframe at all: the
            // equipped one flies instead.
            if (KR_LodoutData.instance.GetItemById(TutorialPlane) != null)
                ship = TutorialPlane;
            else
                Log.Warning("The tutorial aircraft " + TutorialPlane + " is not in the catalogue: flying " + ship);
        }
        return new VehShipInstantiationData
        {
            plane = Slot(ship),
            primary = Slot(weapons),
            secondary = Slot(missiles),
            planeMaterial = Slot(material),
            trap = Slot(ability),
            team = team,
        };
    }

    private static ItemInfo Slot(string id)
    {
        if (string.IsNullOrEmpty(id))
            return default;
        int level = KR_LodoutData.instance.EnsureInventory().GetPlayerItem(id)?.level ?? 1;
        return VehicleFactory.Slot(id, level);
    }

    /// <summary>Builds the record and network-instantiates the vehicle at a respawn point of the team; nothing without a ship.</summary>
    public void InstantiatePlayerWithParams(string ship, string weapons, string missiles, string material, string ability, int team)
    {
        if (string.IsNullOrEmpty(ship))
        {
            Log.Warning("No aircraft equipped: no vehicle is created");
            return;
        }
        var record = BuildRecord(ship, weapons, missiles, material, ability, team);
        byte[] bytes = Serializer.Serialize(record);
        var point = GameMode.instance?.GetRepawnPoint(team);
        Vector3 position = point != null ? point.Position : new Vector3(0, 250, 0);
        if (point == null)
            Log.Error("No respawn point for team " + team + ": the vehicle starts above the origin");
        PlayerVehicle = RoomConnection.Session.Instantiate(PlayerTemplateName, position, Quaternion.Identity, 0, [bytes]);
        Log.Info($"Battle: {PlayerTemplateName} created for team {team} at {position.X:F0} {position.Y:F0} {position.Z:F0}");
    }

    // ---- leaving ----------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (LeaveKey == KeyCode.None || !In.GetKeyDown(LeaveKey) || !Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject) || TextEntry.KeysHeld)
            return;   // Escape while typing in the room chat closes the chat, not the battle
        if (Velkars.Hud.BattleUiSettings.IsOpen)
            return;   // in the layout editor Escape goes back to the battle (the editor takes it)
        // Escape opens (and closes) the pause screen, from which the battle is left.
        In.UseKeyDown(LeaveKey);   // the pause screen opened by this press does not close on it too
        if (_pause != null && EngineObject.IsValid(_pause))
            _pause.Toggle();
        else
            EndGame();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause && SceneManager.ActiveSceneName != Utilities.TrainingLevelName && !Client.OfflineMode)
            Kick();
    }

    /// <summary>Leaves the room by choice (the application was paused online, or a moderator's kick).</summary>
    public void Kick()
    {
        _playerWantsToLeave = true;
        Client.LeaveRoom();
    }

    /// <summary>Leaves the room as if the connection was lost (a moderator's ban): the message box follows.</summary>
    public void Ban() => Client.LeaveRoom();

    /// <summary>Ends the battle by choice: leaves the room, or goes to the menu at once when there is none.</summary>
    public void EndGame()
    {
        if (!Client.InRoom)
        {
            Exit();
            return;
        }
        _playerWantsToLeave = true;
        Client.LeaveRoom();
    }

    public override void OnLeftRoom()
    {
        if (_waitingForScene)
        {
            SceneManager.SceneLoaded -= OnAdditionalSceneLoaded;
            _waitingForScene = false;
        }
        StartRoutine(ExitWhenOutOfRoom());
        if (!_playerWantsToLeave)
            ShowConnectionLost();
    }

    private IEnumerator ExitWhenOutOfRoom()
    {
        while (Client.InRoom)
            yield return null;
        Exit();
    }

    /// <summary>Tells the player when the room refused an object or a call of this client.</summary>
    [NonSerialized] public RoomRefusalNotice RefusalNotice = new();

    public override void OnRequestRefused(OpCode request, short code, string message) =>
        RefusalNotice.OnRefused(request, code, message);

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (Client.OfflineMode)
            return;
        if (!_playerWantsToLeave)
            BattleAnalytics.Current.Disconnect();
        IsDisconnectedByBadConnection = true;
        Exit();
        if (!_playerWantsToLeave)
            ShowConnectionLost();
    }

    /// <summary>The connection-lost box, once per battle (a lost link reports both the left room and the disconnect).</summary>
    private void ShowConnectionLost()
    {
        if (_connectionLostShown)
            return;
        _connectionLostShown = true;
        var texts = ContainerHolder.Container.Resolve<ILocalization>();
        string T(string key) => texts?.Get(key) ?? key;
        GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Caption = T(ConnectionLostCaption),
            Description = T(ConnectionLostDescription),
            ButtonALabel = T("OK"),
            ButtonAAction = () => { },
        });
    }

    /// <summary>The quit analytics, then the menu scene.</summary>
    public void Exit()
    {
        if (_exited)
            return;
        _exited = true;
        string reason = _playerWantsToLeave ? QuitToMenuReason : DisconnectReason;
        // A match that ended with its result was reported then; only a match left before its end is abandoned.
        if (BattleAnalytics.Current.MatchStartTimeStamp != 0)
        {
            Log.Info("Analytics: Quit_From_Battle reason=" + reason);
            BattleAnalytics.Current.TrackQuitFromBattle(reason);
        }
        ExitedSlot.Value(reason);
        var statistics = Progression.StatisticTracker.Ensure();
        statistics.AddStatisticValue(statistics.madeFlightsKey, 1);
        SceneManager.LoadScene(MenuSceneName);
    }

    /// <summary>The room's master changed: noted in the log (players see nothing of it in the room chat).</summary>
    public override void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        var client = Client;
        if (!client.IsConnected)
            return;
        Log.Info("Battle session: the room's master is now " + newMaster + " (seen by " + client.LocalPlayer + ")");
    }
}
