using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;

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
