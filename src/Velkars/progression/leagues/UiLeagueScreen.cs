using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.UI;
using SharedLogicCommand = Velkars.Sync.Commands.SharedLogicCommand;

namespace Velkars.Progression;

/// <summary>What the generic league screens need of the game: league names and the claim of a season's rewards.</summary>
public interface ILeaguesConcreteGameInterface
{
    string GetLeagueName(int leagueLevel);

    PirateBoxResult? ClaimRewards(SeasonEndInfo seasonEndInfo);
}

/// <summary>One row of a generic top list: place, name and score, bold for the player.</summary>
public class UiLeagueTopItem : Behaviour
{
    public Text? _rank;
    public Text? _name;
    public Text? _score;

    public bool Highlighted { get; private set; }

    public void SetData(int rank, string? name, long score, bool highlight)
    {
        Highlighted = highlight;
        FontStyle style = highlight ? FontStyle.Bold : FontStyle.Normal;
        foreach (var (text, value) in new[] { (_rank, rank.ToString(CultureInfo.InvariantCulture)), (_name, name ?? ""), (_score, score.ToString(CultureInfo.InvariantCulture)) })
            if (text != null)
            {
                text.Value = value;
                text.FontStyle = style;
            }
    }
}

/// <summary>The ranks a generic top list is to show next.</summary>
public class UiLeagueTopScreenData
{
    public LeaguePlayerInfo[]? Ranks;
    public int MyRank;
}

/// <summary>
/// One generic top list: its title and rows; the player's own row is highlighted, or added after a separator
/// when the list does not hold it. New ranks are handed over under a lock and the rows rebuilt on the next frame.
/// </summary>
public class UiLeagueTopScreen : Behaviour
{
    private readonly object _sync = new();
    private UiLeagueTopScreenData? _data;

    public Transform? _container;
    public UiLeagueTopItem? _itemTemplate;
    public GameObject? _separatorTemplate;
    public bool _showMyRank = true;
    public Text? _topName;
    private string _playerName = "";
    private long _score;

    /// <summary>The rows shown, in order (separators left out).</summary>
    public readonly List<UiLeagueTopItem> Rows = new();

    public bool HasSeparator { get; private set; }

    public void SetTopName(string name)
    {
        if (_topName != null)
            _topName.Value = name;
    }

    public void SetData(string playerName, long score)
    {
        _playerName = playerName ?? "";
        _score = score;
    }

    public void UpdateRanks(LeaguePlayerInfo[]? ranks, int myRank)
    {
        lock (_sync)
            _data = new UiLeagueTopScreenData { Ranks = ranks, MyRank = myRank };
    }

    protected override void Update() => ApplyPending();

    /// <summary>Rebuilds the rows from the ranks handed over last, if any (each frame).</summary>
    public void ApplyPending()
    {
        lock (_sync)
        {
            if (_data == null)
                return;
            Rebuild(_data);
            _data = null;
        }
    }

    private void Rebuild(UiLeagueTopScreenData data)
    {
        if (_container != null)
            for (int i = _container.ChildCount - 1; i >= 0; i--)
                DestroyImmediate(_container.GetChild(i).GameObject);
        Rows.Clear();
        HasSeparator = false;
        if (data.Ranks is not { Length: > 0 } ranks || _container == null || _itemTemplate == null)
            return;
        bool highlighted = false;
        for (int i = 0; i < ranks.Length; i++)
        {
            bool mine = ranks[i].Name == _playerName && data.MyRank == i + 1;
            highlighted |= mine;
            Add(i + 1, ranks[i].Name, ranks[i].Score, mine);
        }
        if (!highlighted && _showMyRank)
        {
            if (_separatorTemplate != null)
            {
                GameObject separator = Instantiate(_separatorTemplate, _container, false);
                separator.SetActive(true);
                Place((RectTransform)separator.Transform);
                HasSeparator = true;
            }
            Add(data.MyRank, _playerName, _score, true);
        }
    }

    private void Add(int rank, string? name, long score, bool highlight)
    {
        UiLeagueTopItem row = Instantiate(_itemTemplate!, _container!, false);
        row.GameObject.SetActive(true);
        row.SetData(rank, name, score, highlight);
        Place((RectTransform)row.Transform);
        Rows.Add(row);
    }

    private int _placed;

    private void Place(RectTransform rt)
    {
        if (_container!.ChildCount == 1)
            _placed = 0;
        rt.AnchoredPosition = new System.Numerics.Vector2(0, -_placed * 44f);
        _placed++;
    }
}

/// <summary>A small tab widget: an icon and a name.</summary>
public class UiLeaguesTab : Behaviour
{
    public Image? _icon;
    public Text? _name;

    public void SetData(Sprite? icon, string name)
    {
        if (_icon != null) _icon.Sprite = icon;
        if (_name != null) _name.Value = name ?? "";
    }
}

/// <summary>
/// The generic league screen: logs the player in with the league service (forgetting the old lists) and shows
/// the player's division, the top of the player's league and the global top; it claims finished seasons through
/// the game's interface and logs in again when the identity it holds changes.
/// </summary>
public class UiLeagueScreen : Behaviour
{
    public Guid _playerId;
    public string _playerName = "";
    public string _facebookId = "";
    public int _topAmount = 50;
    public UiLeagueTopScreen? _globalTop;
    public UiLeagueTopScreen? _leagueTop;
    public UiLeagueTopScreen? _divisionTop;

    [Dependency] protected LeaguesClient? _leaguesClient = null;
    [Dependency] protected ILocalization? _localization = null;
    [Dependency] protected ILeaguesConcreteGameInterface? _api = null;

    protected int _pendingOps;

    public int PendingOps => _pendingOps;
    public LeaguesClient? Client => _leaguesClient;

    public void SetData(Guid playerId, string playerName, string facebookId)
    {
        _playerId = playerId;
        _playerName = playerName ?? "";
        _facebookId = facebookId ?? "";
    }

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(typeof(UiLeagueScreen), this);
        if (_leaguesClient == null)
            return;
        _leaguesClient.GlobalRanksUpdated += OnGlobalRanksUpdated;
        _leaguesClient.LeagueRanksUpdated += OnLeagueRanksUpdated;
        _leaguesClient.DivisionRanksUpdated += OnDivisionRanksUpdated;
        _leaguesClient.PlayerInfoUpdated += OnPlayerInfoUpdated;
        _pendingOps++;
        _leaguesClient.Login(_playerId, _playerName, _facebookId, true);
    }

    protected override void OnDestroy() => RemoveLeaguesClient();

    private string Text(string key) => _localization?.Get(key) ?? key;

    private void OnPlayerInfoUpdated(LeaguePlayerInfo info)
    {
        _pendingOps--;
        string amount = _topAmount.ToString(CultureInfo.InvariantCulture);
        _divisionTop?.SetTopName(Text("DivisionTopName"));
        _divisionTop?.SetData(_playerName, info.Score);
        _leagueTop?.SetTopName((_api?.GetLeagueName(info.LeagueLevel) ?? "") + " Top " + amount);
        _leagueTop?.SetData(_playerName, info.Score);
        _globalTop?.SetTopName(Text("GlobalTopName") + " Top " + amount);
        _globalTop?.SetData(_playerName, info.Score);
        foreach (SeasonEndInfo season in info.UnclaimedRewards?.ToList() ?? new List<SeasonEndInfo>())
            _api?.ClaimRewards(season);
        _leaguesClient?.Update();
    }

    private void OnDivisionRanksUpdated() => _divisionTop?.UpdateRanks(_leaguesClient?.DivisionRanks, _leaguesClient?.DivisionRank ?? 0);

    private void OnLeagueRanksUpdated() => _leagueTop?.UpdateRanks(_leaguesClient?.LeagueRanks, _leaguesClient?.LeagueRank ?? 0);

    private void OnGlobalRanksUpdated() => _globalTop?.UpdateRanks(_leaguesClient?.GlobalRanks, _leaguesClient?.GlobalRank ?? 0);

    protected override void Update() => Tick();

    /// <summary>The per-frame check: drop the client once the identity is cleared, log in again when it changed.</summary>
    protected virtual void Tick()
    {
        if (_leaguesClient == null)
            return;
        if (_playerId == Guid.Empty)
        {
            if (_pendingOps <= 0)
                RemoveLeaguesClient();
            return;
        }
        if (_leaguesClient.IsInitialized() && _pendingOps <= 0 &&
            (_leaguesClient.PlayerId != _playerId || _leaguesClient.FacebookId != _facebookId || _leaguesClient.PlayerName != _playerName))
        {
            _pendingOps = 1;
            _leaguesClient.Login(_playerId, _playerName, _facebookId, true);
        }
    }

    public void Relogin()
    {
        if (_leaguesClient == null || _pendingOps > 0 || _playerId == Guid.Empty)
            return;
        _pendingOps++;
        _leaguesClient.Login(_playerId, _playerName, _facebookId, true);
    }

    public void UpdateData() => _leaguesClient?.Update();

    private void RemoveLeaguesClient()
    {
        if (_leaguesClient == null)
            return;
        _leaguesClient.GlobalRanksUpdated -= OnGlobalRanksUpdated;
        _leaguesClient.LeagueRanksUpdated -= OnLeagueRanksUpdated;
        _leaguesClient.DivisionRanksUpdated -= OnDivisionRanksUpdated;
        _leaguesClient.PlayerInfoUpdated -= OnPlayerInfoUpdated;
        _leaguesClient = null;
    }
}

/// <summary>The generic league screen with three toggles over its lists, the identity taken from the shared logic.</summary>
public class UiLeagueScreenTabs : UiLeagueScreen
{
    public Toggle? _divisionTopTab;
    public Toggle? _leagueTopTab;
    public Toggle? _globalTopTab;
    private ISharedLogic? _sharedLogic;
    private bool _loggedIn;

    protected override void OnEnable()
    {
        Bind(_divisionTopTab, _divisionTop);
        Bind(_leagueTopTab, _leagueTop);
        Bind(_globalTopTab, _globalTop);
    }

    private static void Bind(Toggle? toggle, UiLeagueTopScreen? list)
    {
        if (toggle == null || list == null)
            return;
        toggle.OnValueChanged.AddListener(on => list.GameObject.SetActive(on));
        list.GameObject.SetActive(toggle.IsOn);
    }

    /// <summary>Takes the identity before the first login, so that it already carries the player (when there is one).</summary>
    protected override void Start()
    {
        TakeIdentity();
        base.Start();
    }

    protected override void Tick()
    {
        if (_loggedIn)
            base.Tick();
        TakeIdentity();
    }

    private void TakeIdentity()
    {
        _sharedLogic ??= ContainerHolder.Container.Resolve<ISharedLogic>();
        if (_sharedLogic == null)
            return;
        string id = _sharedLogic.PlayerId.ToString();
        SetData(_sharedLogic.PlayerId, "Player " + id[..4], "");
        _loggedIn = true;
    }
}
