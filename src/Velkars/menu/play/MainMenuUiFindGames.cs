using System.Collections;
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.UI;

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
