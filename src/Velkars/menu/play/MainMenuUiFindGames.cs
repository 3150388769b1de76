using System.Collections;
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Battle.Levels;
using Velkars.Battle.Session;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>
/// The list of public rooms: refreshed when shown, every 5 s and on every edit of the search text; at most
/// <see cref="MaxRows"/> rows, each with its name, map, mode, players and the join button.
/// </summary>
public class MainMenuUiFindGames : Behaviour
{
    public const int MaxRows = 11;
    public const float RefreshPeriod = 5f;
    public const string EmptyListMessage = "Room list is empty";
    public const float RowStep = 48, FirstRowY = 160;
    public static readonly Vector2 RowSize = new(1240, 44);

    [Dependency] private VelkarsConfig? _velkarsConfig = null;

    public GameObject? ScrollItem;
    public Transform? ScrollContent;
    public InputField? _searchInput;
    public GameObject? _sarchParent;
    public bool _useSearch;
    public bool automaticleUpdate = true;
    public bool loading;
    public int maxServers;
    public List<FindGamesServerItem> _serverWidgets = new();
    [NonSerialized] public Text? EmptyText;
    [NonSerialized] private Routine? _refresh;
    [NonSerialized] private float _nextRefresh;
    [NonSerialized] private string? _lastListing;

    /// <summary>The room client the list reads (the game's own unless a test sets another).</summary>
    private static readonly WorldLocal<Func<RoomClient>> ClientSlot = new(static () => () => RoomConnection.Client, heldByHost: true);
    public static Func<RoomClient> Client { get => ClientSlot.Value; set => ClientSlot.Value = value; }

    public bool AudomaticleUpdate
    {
        get => automaticleUpdate;
        set
        {
            automaticleUpdate = value;
            UpdateServerList();
        }
    }

    public bool Loading => loading;

    /// <summary>The rows shown now, in list order.</summary>
    public IEnumerable<FindGamesServerItem> ShownRows => _serverWidgets.Where(r => r.GameObject.ActiveSelf);

    public static MainMenuUiFindGames Build(RectTransform rt)
    {
        rt.GameObject.SetActive(false);
        var list = rt.GameObject.AddComponent<MainMenuUiFindGames>();
        var search = MenuLook.Field(rt, "Search", MenuTexts.Get("CustomGames_SearchHint"), new Vector2(0, 262), new Vector2(760, 64), 30);
        search.CharacterLimit = 32;
        list._searchInput = search;
        list._sarchParent = search.GameObject;
        var header = RectTransform.Create("Columns", rt, new Vector2(0, 205), RowSize);
        FindGamesServerItem.Columns(header, MenuTexts.Get("CustomGames_Name"), MenuTexts.Get("CustomGames_Map"), MenuTexts.Get("CustomGames_Mode"),
            MenuTexts.Get("CustomGames_Players"), MenuLook.InkDim);
        list.ScrollContent = RectTransform.Create("Rows", rt, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch((RectTransform)list.ScrollContent);
        list.EmptyText = MenuLook.Label(rt, "Empty", new Vector2(0, 60), new Vector2(1000, 60), MenuTexts.Get(NoRoomsKey), 34, MenuLook.InkDim);
        list.EmptyText.GameObject.SetActive(false);
        return list;
    }

    protected override void Awake() => ContainerHolder.Container.BuildUp(this);

    protected override void OnEnable()
    {
        Listen(_useSearch);
        UpdateServerList();
    }

    protected override void OnDisable()
    {
        StopRoutine(_refresh);
        _refresh = null;
        loading = false;
        Listen(false);
    }

    private void Listen(bool search)
    {
        _searchInput?.OnValueChanged.RemoveListener(OnSearchEdited);
        if (search && _searchInput != null)
            _searchInput.OnValueChanged.AddListener(OnSearchEdited);
    }

    private void OnSearchEdited(string _) => UpdateServerList();

    public void UseSearch(bool use)
    {
        _useSearch = use;
        _sarchParent?.SetActive(use);
        Listen(use);
        UpdateServerList();
    }

    public void SetAutoUpdate(bool state) => AudomaticleUpdate = state;

    /// <summary>Starts a refresh (replacing one still running) and the next periodic one 5 s later.</summary>
    public void UpdateServerList()
    {
        _nextRefresh = Time.UnscaledNow + RefreshPeriod;
        if (!GameObject.ActiveInHierarchy)
            return;
        StopRoutine(_refresh);
        _refresh = StartRoutine(Refresh());
    }

    protected override void Update()
    {
        if (Time.UnscaledNow >= _nextRefresh)
            UpdateServerList();
    }

    /// <summary>
    /// The rooms a list shows, in the service's order: visible with room for players; not full unless searching;
    /// when searching with a text, those whose name holds it (any case); while newbies are kept apart, no newbie
    /// room; at most <see cref="MaxRows"/>.
    /// </summary>
    public static List<RoomInfo> Shown(IEnumerable<RoomInfo> rooms, bool useSearch, string? search, bool separateNewbies)
    {
        var shown = new List<RoomInfo>();
        string text = (search ?? "").ToLowerInvariant();
        foreach (var room in rooms)
        {
            if (!room.IsVisible || room.MaxPlayers <= 0)
                continue;
            if (!useSearch && room.PlayerCount >= room.MaxPlayers)
                continue;
            if (useSearch && text.Length > 0 && !room.Name.ToLowerInvariant().Contains(text, StringComparison.Ordinal))
                continue;
            if (separateNewbies && room.CustomProperties.TryGetValue(Hangar.DifficultyKey, out var diff) && RoomProperty.TextEquals(diff, 1))
                continue;
            shown.Add(room);
            if (shown.Count >= MaxRows)
                break;
        }
        return shown;
    }

    public const string NoRoomsKey = "CustomGames_NoRooms", NoMatchKey = "CustomGames_NoMatch";

    /// <summary>
    /// What an empty list says: that no room is open, or, when a search text hides rooms that are open, that no
    /// room's name matches it (the player has something to change, not a room to create).
    /// </summary>
    public static string EmptyKey(IEnumerable<RoomInfo> rooms, bool useSearch, string? search, bool separateNewbies) =>
        useSearch && !string.IsNullOrEmpty(search) && Shown(rooms, useSearch, "", separateNewbies).Count > 0 ? NoMatchKey : NoRoomsKey;

    private IEnumerator Refresh()
    {
        foreach (var row in _serverWidgets)
            row.GameObject.SetActive(false);
        loading = true;
        var client = Client();
        while (!client.InLobby)
            yield return null;
        var rooms = client.RoomList;
        if (rooms.Count == 0)
            Log.Info(EmptyListMessage);
        bool separate = !(_velkarsConfig?.DontUseSeparateRoomForNewbies ?? false);
        var shown = Shown(rooms, _useSearch, _searchInput?.Text, separate);
        for (int i = 0; i < shown.Count; i++)
        {
            if (i >= _serverWidgets.Count)
                _serverWidgets.Add(ScrollItem != null ? Instantiate(ScrollItem, ScrollContent).GetComponent<FindGamesServerItem>()!
                    : FindGamesServerItem.Build(ScrollContent!, i));
            var row = _serverWidgets[i];
            ((RectTransform)row.Transform).AnchoredPosition = new Vector2(0, FirstRowY - i * RowStep);
            row.GameObject.SetActive(true);
            row.Reference = shown[i];
        }
        for (int i = shown.Count; i < _serverWidgets.Count; i++)
            _serverWidgets[i].GameObject.SetActive(false);
        if (EmptyText != null)
        {
            EmptyText.GameObject.SetActive(shown.Count == 0);
            if (shown.Count == 0)
                EmptyText.Value = MenuTexts.Get(EmptyKey(rooms, _useSearch, _searchInput?.Text, separate));
        }
        string listing = string.Join(", ", shown.Select(r => r.Name));
        if (listing != _lastListing)
        {
            _lastListing = listing;
            Log.Info($"Custom games: {shown.Count} rooms listed" + (shown.Count > 0 ? ": " + listing : ""));
        }
        loading = false;
    }
}

/// <summary>One room of the list: name, map (with its picture), mode, players, the lock of a protected room and the join button.</summary>
public class FindGamesServerItem : Behaviour
{
    /// <summary>The room's name (the row's texts follow the list's columns).</summary>
    public new Text? Name;
    public Text? Map, MatchType, CountOfPlayers;
    public Image? MapImage;
    public GameObject? Password;
    public Button? _connectButton;
    [NonSerialized] private RoomInfo? reference;

    /// <summary>Lays out the four column texts of a row (or of the list's header).</summary>
    public static (Text Name, Text Map, Text Mode, Text Players) Columns(RectTransform row, string name, string map, string mode, string players, Color ink)
    {
        float left = -MainMenuUiFindGames.RowSize.X / 2;
        var n = MenuLook.Label(row, "Name", new Vector2(left + 110 + 210, 0), new Vector2(420, 44), name, 28, ink, TextAnchor.MiddleLeft, bold: true);
        var m = MenuLook.Label(row, "Map", new Vector2(left + 560 + 130, 0), new Vector2(260, 44), map, 26, ink, TextAnchor.MiddleLeft);
        var t = MenuLook.Label(row, "Mode", new Vector2(left + 830 + 120, 0), new Vector2(240, 44), mode, 26, ink, TextAnchor.MiddleLeft);
        var p = MenuLook.Label(row, "Players", new Vector2(left + 1075, 0), new Vector2(90, 44), players, 26, ink);
        return (n, m, t, p);
    }

    public static FindGamesServerItem Build(Transform parent, int index)
    {
        var face = MenuLook.Panel(parent, "Room" + index, Vector2.Zero, MainMenuUiFindGames.RowSize, new Color(0.1f, 0.14f, 0.22f, 0.92f));
        face.GameObject.SetActive(false);
        var row = face.GameObject.AddComponent<FindGamesServerItem>();
        var rt = (RectTransform)face.Transform;
        float left = -MainMenuUiFindGames.RowSize.X / 2;
        var picture = ScreenParts.Child<Image>(rt, "MapImage", new Vector2(left + 50, 0), new Vector2(76, 40));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        row.MapImage = picture;
        (row.Name, row.Map, row.MatchType, row.CountOfPlayers) = Columns(rt, "", "", "", "", MenuLook.Ink);
        row.MatchType.SupportRichText = true;
        var lockMark = MenuLook.Label(rt, "Password", new Vector2(left + 110 + 390, 0), new Vector2(60, 40), "***", 26, MenuLook.Accent, bold: true);
        row.Password = lockMark.GameObject;
        row._connectButton = MenuLook.Button(rt, "Join", MenuTexts.Get("CustomGames_Join"), new Vector2(-left - 70, 0), new Vector2(130, 40),
            MenuButtonStyle.Primary, 26);
        row._connectButton.OnClick.AddListener(row.TryJoin);
        return row;
    }

    public RoomInfo? Reference
    {
        get => reference;
        set
        {
            reference = value;
            if (value != null)
                Fill(value);
        }
    }

    public bool IsFullRoom => reference != null && reference.PlayerCount >= reference.MaxPlayers;

    private void Fill(RoomInfo room)
    {
        var props = room.CustomProperties;
        bool tournament = props.TryGetValue(RoomProperty.Tournament, out var t) && t is true;
        string levelName = props.TryGetValue(Hangar.LevelKey, out var l) && l is string s ? s : RoomProperty.UnknownLevel;
        Level? level = LevelSystem.GetOrCreate().GetLevelByName(levelName);
        if (Name != null)
            Name.Value = room.Name;
        if (Map != null)
            Map.Value = level?.LocalizedName ?? levelName;
        int prop = props.TryGetValue(Hangar.RoundTypeKey, out var p) && p is int mode ? mode : 0;
        if (MatchType != null)
            MatchType.Value = tournament ? "<color=red>" + MenuTexts.Get("TOURNAMENT") + "</color>" : MenuTexts.Get(((RoundType)prop).ToString());
        if (CountOfPlayers != null)
            CountOfPlayers.Value = Math.Clamp(room.PlayerCount, 0, room.MaxPlayers) + "/" + room.MaxPlayers;
        if (MapImage != null)
        {
            MapImage.Sprite = level?._serverImage;
            MapImage.Enabled = MapImage.Sprite != null;
        }
        if (Password != null && props.TryGetValue(Hangar.PasswordKey, out var mark))
            Password.SetActive(mark?.ToString() is { Length: > 0 });
    }

    protected override void Start() => _connectButton ??= GetComponentInChildren<Button>();

    protected override void Update()
    {
        if (_connectButton != null)
            _connectButton.Interactable = !IsFullRoom;
    }

    public void TryJoin() => FindObjectOfType<MainMenuUiCustomGames>()?.OnTryEnter(this);
}

/// <summary>The form of a new named room: its name, an optional password, the mode and a map that hosts it.</summary>
public class MainMenuUiCreateGame : MainMenuUiPanelBase
{
    private static readonly WorldLocal<RoundType?> OverrideRoundTypeSlot = new(static () => default!, heldByHost: true);
    public static RoundType? OverrideRoundType { get => OverrideRoundTypeSlot.Value; set => OverrideRoundTypeSlot.Value = value; }

    public GameObject? _gameTypeContainer;
    [NonSerialized] private Hangar? _sessionMainMenu;
    [NonSerialized] private LevelSystem? _levelSystem;
    public InputField? ServerName, Password;
    public ArrowButton? RoundTypeButton, GameMapButton;
    public Toggle? _tournamentEnabledToggle, _tournamentOptionToggle;
    public Image? MapIcon;
    [NonSerialized] public Button? StartButton;
    [NonSerialized] public MainMenuUiTournamentOptions? TournamentOptions;

    public static MainMenuUiCreateGame Build(RectTransform rt)
    {
        rt.GameObject.SetActive(false);
        var form = rt.GameObject.AddComponent<MainMenuUiCreateGame>();
        // A tournament build keeps the right of the tab for the tournament loadout.
        bool tournament = TournamentBuildType.Type == TournamentBuildTypeEnum.TOURNAMENT;
        float labelX = tournament ? -560 : -420, fieldX = tournament ? -100 : 60;
        MenuLook.Label(rt, "NameCaption", new Vector2(labelX, 220), new Vector2(300, 60), MenuTexts.Get("CustomGames_Name"), 32, MenuLook.InkDim, TextAnchor.MiddleRight);
        form.ServerName = MenuLook.Field(rt, "ServerName", MenuTexts.Get("CustomGames_Name"), new Vector2(fieldX, 220), new Vector2(600, 70));
        form.ServerName.CharacterLimit = 24;
        MenuLook.Label(rt, "PasswordCaption", new Vector2(labelX, 130), new Vector2(300, 60), MenuTexts.Get("CustomGames_Password"), 32, MenuLook.InkDim, TextAnchor.MiddleRight);
        form.Password = MenuLook.Field(rt, "Password", MenuTexts.Get("CustomGames_PasswordHint"), new Vector2(fieldX, 130), new Vector2(600, 70));
        form.Password.CharacterLimit = 32;
        form.Password.IsPassword = true;
        var modeRow = RectTransform.Create("GameType", rt, new Vector2(0, 40), new Vector2(1200, 70));
        MenuLook.Label(modeRow, "ModeCaption", new Vector2(labelX, 0), new Vector2(300, 60), MenuTexts.Get("CustomGames_Mode"), 32, MenuLook.InkDim, TextAnchor.MiddleRight);
        form.RoundTypeButton = ArrowButton.Build(modeRow, "RoundType", new Vector2(fieldX, 0), new Vector2(600, 70));
        form._gameTypeContainer = modeRow.GameObject;
        MenuLook.Label(rt, "MapCaption", new Vector2(labelX, -50), new Vector2(300, 60), MenuTexts.Get("CustomGames_Map"), 32, MenuLook.InkDim, TextAnchor.MiddleRight);
        form.GameMapButton = ArrowButton.Build(rt, "GameMap", new Vector2(fieldX, -50), new Vector2(600, 70));
        form.MapIcon = ScreenParts.Child<Image>(rt, "MapIcon", new Vector2(fieldX, -180), new Vector2(300, 170));
        form.MapIcon.PreserveAspect = true;
        form.MapIcon.RaycastTarget = false;
        form.StartButton = MenuLook.Button(rt, "Create", MenuTexts.Get("CustomGames_CreateButton"), new Vector2(fieldX, -330), new Vector2(420, 90),
            MenuButtonStyle.Primary, 40);
        form.StartButton.OnClick.AddListener(form.OnTryStartGame);
        form.TournamentOptions = MainMenuUiTournamentOptions.Build(rt, new Vector2(430, 40));   // a tournament build's loadout
        return form;
    }

    protected override void Awake()
    {
        _sessionMainMenu = FindObjectOfType<Hangar>();
        _levelSystem = LevelSystem.GetOrCreate();
        if (OverrideRoundType.HasValue)
            _gameTypeContainer?.SetActive(false);
    }

    /// <summary>The levels the form offers: enabled ones whose first deathmatch-like mode is deathmatch or team deathmatch.</summary>
    public static IEnumerable<Level> DeathmatchLevels(IEnumerable<Level> levels) =>
        levels.Where(l => l != null && l._isEnabled && l._gameModes.Any(m => m is RoundType.KR_DEATHMATCH or RoundType.KR_TEAMDEATHMATCH));

    /// <summary>The levels the form offers for <paramref name="mode"/>: enabled ones that host it (the carrier battle only team rooms).</summary>
    public static IEnumerable<Level> LevelsFor(IEnumerable<Level> levels, RoundType mode) =>
        DeathmatchLevels(levels).Where(l => l._gameModes.Contains(mode));

    /// <summary>The map chooser offers the maps of the chosen mode, keeping the chosen map while it is one of them.</summary>
    public void OnModeChanged(ArrowButtonContent content)
    {
        if (GameMapButton == null || _levelSystem == null || !Enum.TryParse<RoundType>(content.Name, out var mode))
            return;
        string? kept = GameMapButton.GetSelectedContent()?.Name;
        GameMapButton.Content = LevelsFor(_levelSystem.LevelList, mode).Select(l => new ArrowButtonContent(l._levelName, l.LocalizedName)).ToList();
        if (GameMapButton.Content.FirstOrDefault(c => c.Name == kept) is { } same)
            GameMapButton.SelectContent(same);
        else
            GameMapButton.SelectFirst();
    }

    protected override void Start()
    {
        if (GameMapButton != null)
        {
            GameMapButton.OnContenChanged += OnMapChanged;
            GameMapButton.Content = DeathmatchLevels(_levelSystem!.LevelList).Select(l => new ArrowButtonContent(l._levelName, l.LocalizedName)).ToList();
        }
        if (RoundTypeButton != null)
        {
            RoundTypeButton.OnContenChanged += OnModeChanged;
            RoundTypeButton.Content = [
                new(nameof(RoundType.KR_DEATHMATCH), MenuTexts.Get(nameof(RoundType.KR_DEATHMATCH))),
                new(nameof(RoundType.KR_TEAMDEATHMATCH), MenuTexts.Get(nameof(RoundType.KR_TEAMDEATHMATCH))),
            ];
            RoundTypeButton.SelectLast();
        }
        GameMapButton?.SelectFirst();
        if (ServerName != null)
            ServerName.Text = Hangar.GenerateRandomRoomName();
    }

    public void OnMapChanged(ArrowButtonContent content)
    {
        if (MapIcon == null)
            return;
        MapIcon.Sprite = _levelSystem?.LevelList.LastOrDefault(l => l != null && l._levelName == content.Name)?._mapSplash;
        MapIcon.Enabled = MapIcon.Sprite != null;
    }

    /// <summary>Creates the room with the chosen mode and map, the typed name (or a random one) and password.</summary>
    public void OnTryStartGame()
    {
        var mode = OverrideRoundType ?? (Enum.TryParse<RoundType>(RoundTypeButton?.GetSelectedContent()?.Name, out var chosen) ? chosen : RoundType.KR_TEAMDEATHMATCH);
        string? map = GameMapButton?.GetSelectedContent()?.Name;
        _sessionMainMenu ??= FindObjectOfType<Hangar>();
        if (_sessionMainMenu == null)
        {
            Log.Error("Create game: no play launcher");
            return;
        }
        string? name = ServerName?.Text.Trim();
        if (string.IsNullOrEmpty(name))
            name = Hangar.GenerateRandomRoomName();
        Log.Info($"Create game: {mode} on {map}, room {name}");
        _sessionMainMenu.CreateMatch(mode, map, name, Password?.Text, custom: true);
    }

    public override void ReturnBack() { }
    public void OnServerNameEntered() { }
    public void OnPasswordEntered() { }
}

/// <summary>An older room row that joins by the room's name: its players, mode and whether the player's class may join.</summary>
public class UIServerRoom : Behaviour
{
    public Text? _serverName, _serverPlayer, _serverMap, _serverProps, _noobs, _pro, _full;
    public Button? _joinBut;

    public void SetServerProperty(string name, string levelName, int players, int playersMax, string newbie, string prop)
    {
        if (_serverName != null) _serverName.Value = name;
        if (_serverMap != null) _serverMap.Value = levelName;
        if (_serverPlayer != null) _serverPlayer.Value = players + "/" + playersMax;
        if (_serverProps != null && prop is "1" or "2")
            _serverProps.Value = prop == "1" ? "DM" : "TDM";
        bool newbiePlayer = Hangar.PlayerLevel() <= Hangar.levelNoob;
        if (players >= playersMax)
        {
            if (_serverPlayer != null) _serverPlayer.Color = new Color(1, 0, 0);
            _joinBut?.GameObject.SetActive(false);
            _full?.GameObject.SetActive(true);
        }
        else if (newbie == "1" ? !newbiePlayer : newbiePlayer)
        {
            _joinBut?.GameObject.SetActive(false);
            _noobs?.GameObject.SetActive(newbie == "1");
            _pro?.GameObject.SetActive(newbie != "1");
        }
    }

    public void JointToServer()
    {
        if (_serverName != null)
            FindObjectOfType<Hangar>()?.JoinToMatch(_serverName.Value);
    }
}
