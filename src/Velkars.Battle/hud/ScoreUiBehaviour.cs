using System.Globalization;
using Velkars.Battle;
using Velkars.Battle.Rounds;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.UI;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Hud;

/// <summary>
/// The battle score table: a title naming the round type, the room's player count and server, and one column
/// (two in team deathmatch) with a row per room player sorted by points. It opens from its button, with the
/// pause and while Tab is held.
/// </summary>
public class ScoreUiBehaviour : Behaviour
{
    public const string TeamAlpha = "TEAM ALPHA";
    public const string TeamBravo = "TEAM BRAVO";

    public GameObject? _additionalButtonsContainer;
    public Button? _scoresButton;
    public GameObject? scorePanel;
    public GameObject? faderPanel;
    public GameObject? _table;
    public GameObject? _rightTable;
    public GameObject? _rightPart;
    /// <summary>The left half: moved to the middle of the panel when the table has one column.</summary>
    public RectTransform? _leftPart;
    public GameObject? _firstTableElement;
    public Text? _gameTitle, _playerCountLabel, _serverName;
    public List<Text> _teamNames = new();
    public RoundType _currentRoundType = RoundType.KR_DEATHMATCH;

    [NonSerialized] private List<RoomPlayer> _playerTeammates = new(), _oppositeTeammates = new();
    [NonSerialized] private string _roomName = "";

    /// <summary>The first score table that has woken and is not destroyed, on an active object; null without one.</summary>
    public static ScoreUiBehaviour? FirstActive() => LiveRegistry<ScoreUiBehaviour>.FirstActive();

    private static ILocalization? Texts => ContainerHolder.Container.Resolve<ILocalization>();
    private static string Term(string key) => Texts?.Get(key) ?? key;
    /// <summary>The room client read; none: the current session's.</summary>
    [NonSerialized] public RoomClient? Client;

    private RoomClient? RoomClient => Client ?? NetworkSession.Current?.Client;
    private Room? CurrentRoom => RoomClient is { InRoom: true } client ? client.CurrentRoom : null;

    protected override void Awake()
    {
        LiveRegistry<ScoreUiBehaviour>.Add(this);
        _scoresButton?.OnClick.AddListener(EnableDisableScorePanel);
    }

    protected override void OnDestroy() => LiveRegistry<ScoreUiBehaviour>.Remove(this);

    protected override void Start()
    {
        StateScorePanel(false);
        _rightPart?.SetActive(false);
        _currentRoundType = Utilities.GetRounType();
        PrepareToMission();
        if (_leftPart != null && _currentRoundType != RoundType.KR_TEAMDEATHMATCH)
            _leftPart.AnchoredPosition = new System.Numerics.Vector2(0, _leftPart.AnchoredPosition.Y);
    }

    public void PrepareToMission()
    {
        if (_currentRoundType == RoundType.KR_MISSION)
            _scoresButton?.GameObject.SetActive(false);
        if (_currentRoundType != RoundType.KR_TEAMDEATHMATCH)
            foreach (var label in _teamNames)
                label.GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the score panel and its fader.</summary>
    /// <summary>Whether the score table is shown.</summary>
    public bool IsPanelOpen => scorePanel != null && scorePanel.ActiveInHierarchy;

    public virtual void StateScorePanel(bool state)
    {
        if (scorePanel != null && scorePanel.ActiveSelf != state)
            scorePanel.SetActive(state);
        if (faderPanel != null && faderPanel.ActiveSelf != state)
            faderPanel.SetActive(state);
    }

    public void EnableDisableScorePanel() => StateScorePanel(scorePanel == null || !scorePanel.ActiveSelf);

    /// <summary>"Server: name" of the room (kept after the first read), "N/A" without a room.</summary>
    public string RoomName
    {
        get
        {
            if (_roomName.Length == 0)
                _roomName = CurrentRoom is { } room ? "<color=white>" + Term("Server") + ":</color> " + room.Name : "N/A";
            return _roomName;
        }
    }

    /// <summary>The title term and whether the count label shows the players text, by round type.</summary>
    public static (string Title, bool ShowsPlayers) TitleOf(RoundType type) => type switch
    {
        RoundType.KR_DEATHMATCH => ("Death Match", true),
        RoundType.KR_TEAMDEATHMATCH => ("Team Death Match", true),
        RoundType.KR_MISSION => ("Mission", false),
        RoundType.KR_SURVIVAL => ("Survival", false),
        RoundType.HQ_RAID => ("RaidModeTitle", false),
        _ => ("Unknown", true),
    };

    /// <summary>The players text: "Players: count/max", the numbers empty without a room.</summary>
    public static string PlayersText(Room? room, string playersTerm) =>
        "<color=white>" + playersTerm + ":</color> " + (room != null ? room.PlayerCount.ToString(CultureInfo.InvariantCulture) : "")
        + "/" + (room != null ? room.MaxPlayers.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>The two team labels' texts seen by a player of <paramref name="myTeam"/>, left first.</summary>
    public static (string Left, string Right) TeamLabels(int myTeam) =>
        myTeam == (int)Team.RED ? (TeamAlpha, TeamBravo) : (TeamBravo, TeamAlpha);

    protected override void Update()
    {
        if (scorePanel == null)
            return;
        if (EngineInput.GetKeyDown(KeyCode.Tab))
            StateScorePanel(true);
        else if (EngineInput.GetKeyUp(KeyCode.Tab))
            StateScorePanel(false);
        _additionalButtonsContainer?.SetActive(scorePanel.ActiveSelf);
        if (!scorePanel.ActiveSelf)
            return;
        var room = CurrentRoom;
        var (title, showsPlayers) = TitleOf(_currentRoundType);
        if (_gameTitle != null)
            _gameTitle.Value = Term(title);
        if (_playerCountLabel != null)
            _playerCountLabel.Value = showsPlayers ? PlayersText(room, Term("Players")) : "---";
        if (_currentRoundType == RoundType.KR_TEAMDEATHMATCH)
            UpdateTwoTeamTable(room);
        else
        {
            _rightPart?.SetActive(false);
            var players = room?.Players.Values.ToList() ?? new List<RoomPlayer>();
            if (players.Count > 1)
                players.Sort(PlayerTableSort);
            Fill(_table, players);
        }
        if (_serverName != null)
            _serverName.Value = RoomName;
    }

    private void UpdateTwoTeamTable(Room? room)
    {
        try
        {
            var me = RoomClient?.LocalPlayer;
            int myTeam = me.TeamOrUndefined();
            var (left, right) = TeamLabels(myTeam);
            for (int i = 0; i < _teamNames.Count; i++)
                _teamNames[i].Value = i == 0 ? left : right;
            var scored = (room?.Players.Values ?? Enumerable.Empty<RoomPlayer>())
                .Where(p => p.CustomProperties.ContainsKey(CustomProperties.POINTS_SCORE.Key())).ToList();
            int otherTeam = myTeam == (int)Team.RED ? (int)Team.BLUE : (int)Team.RED;
            _playerTeammates = scored.Where(p => p.TeamOrUndefined() == myTeam).ToList();
            _playerTeammates.Sort(PlayerTableSort);
            Fill(_table, _playerTeammates);
            _oppositeTeammates = scored.Where(p => p.TeamOrUndefined() == otherTeam).ToList();
            _rightPart?.SetActive(_oppositeTeammates.Count > 0);
            if (_oppositeTeammates.Count > 0)
            {
                _oppositeTeammates.Sort(PlayerTableSort);
                Fill(_rightTable, _oppositeTeammates);
            }
        }
        catch (Exception e)
        {
            Log.Error("Can't UpdateTwoTeamTable() " + e.Message + " " + e.StackTrace);
        }
    }

    /// <summary>Row order: more points first, then names in culture order, then the lower actor number.</summary>
    public static int PlayerTableSort(RoomPlayer a, RoomPlayer b)
    {
        int byPoints = b.GetScoresCount().CompareTo(a.GetScoresCount());
        if (byPoints != 0)
            return byPoints;
        int byName = string.Compare(a.NickName, b.NickName, CultureInfo.CurrentCulture, CompareOptions.None);
        return byName != 0 ? byName : a.ActorNumber.CompareTo(b.ActorNumber);
    }

    private void Fill(GameObject? column, List<RoomPlayer> players)
    {
        if (column == null || players.Count == 0)
            return;
        SetRowCount(column, players.Count);
        for (int i = 0; i < players.Count && i < column.Transform.ChildCount; i++)
            if (column.Transform.GetChild(i).GetComponent<ScoreUiTableElement>() is { } row)
                row.Data = players[i];
    }

    private void SetRowCount(GameObject column, int count)
    {
        var parent = column.Transform;
        while (parent.ChildCount < count && _firstTableElement != null)
        {
            var row = Instantiate(_firstTableElement, parent, false);
            row.SetActive(true);
        }
        for (int i = parent.ChildCount - 1; i >= count; i--)
        {
            var child = parent.GetChild(i);
            child.SetParent(null);
            Destroy(child.GameObject);
        }
    }
}
