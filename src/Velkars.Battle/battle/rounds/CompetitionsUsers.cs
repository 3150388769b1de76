using System.Collections;
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Velkars.Links;

namespace Velkars.Battle.Rounds;

/// <summary>Reading players' scores from their room properties.</summary>
public static class ScoreExtensions
{
    private static readonly string PointsKey = CustomProperties.POINTS_SCORE.Key();

    /// <summary>The player's "POINTS_SCORE", 0 when absent.</summary>
    public static int GetScoresCount(this RoomPlayer player) => ReadInt(player, PointsKey) ?? 0;

    /// <summary>
    /// The player's property as a whole number; none when absent. Another client wrote it, so a value of another
    /// kind reads as none too (logged), never as a failure.
    /// </summary>
    public static int? ReadInt(RoomPlayer player, string key)
    {
        if (!player.CustomProperties.TryGetValue(key, out object? value))
            return null;
        switch (value)
        {
            case int i: return i;
            case byte b: return b;
            case short s: return s;
            case long l when l is >= int.MinValue and <= int.MaxValue: return (int)l;
            default:
                Log.Warning("Player " + player.ActorNumber + " has a " + key + " that is no number: " + value);
                return null;
        }
    }

    public static int RoundScore(this RoomPlayer player) => ReadInt(player, CustomProperties.CURRENT_ROUND_SCORE.Key()) ?? 0;

    public static int Round(this RoomPlayer player) => ReadInt(player, CustomProperties.PLAYER_ROUND.Key()) ?? 0;
}

/// <summary>
/// The live top three of the round: rows made from a template, filled from the room's players ranked by round
/// score every 0.5 s (or once, with <see cref="UpdateOnlyOnce"/>).
/// </summary>
public class CompetitionsUsers : Behaviour
{
    public const int MaxPlayers = 3;

    /// <summary>Avatar pictures by address, shared by every row; emptied when a list is destroyed.</summary>
    public static readonly Dictionary<string, Texture2D> AvatarCache = new(StringComparer.Ordinal);

    /// <summary>The last ranked player list (read at the round's end).</summary>
    private static readonly WorldLocal<RoomPlayer[]> LastPlayersArraySlot = new(static () => [], heldByHost: true);
    public static RoomPlayer[] LastPlayersArray { get => LastPlayersArraySlot.Value; set => LastPlayersArraySlot.Value = value; }

    public RectTransform? _container;
    public CompetitionUserView? _template;
    public bool UpdateOnlyOnce;

    [NonSerialized] private readonly List<CompetitionUserView> _users = new();
    [NonSerialized] private Routine? _refresh;
    [NonSerialized] private string? _shownLeaders;

    /// <summary>The room client whose players are listed: the running session's unless set.</summary>
    [NonSerialized] public RoomClient? Client;

    public IReadOnlyList<CompetitionUserView> Users => _users;

    protected override void Awake()
    {
        if (_template == null)
            return;
        Transform parent = _container != null ? _container : _template.Transform.Parent ?? Transform;
        for (int i = 0; i < MaxPlayers; i++)
        {
            var row = Instantiate(_template.GameObject, parent, false);
            row.Name = _template.GameObject.Name + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (row.Transform is RectTransform rect && _template.Transform is RectTransform source)
                rect.AnchoredPosition = source.AnchoredPosition + new System.Numerics.Vector2(0, -i * RowSpacing);
            _users.Add(row.GetComponent<CompetitionUserView>()!);
        }
        _template.GameObject.SetActive(false);
    }

    /// <summary>The distance from one row to the next, in canvas units.</summary>
    public float RowSpacing = 64f;

    protected override void OnEnable() => _refresh = StartRoutine(Refresh());

    protected override void OnDisable() => StopRoutine(_refresh);

    protected override void OnDestroy() => AvatarCache.Clear();

    private IEnumerator Refresh()
    {
        while (true)
        {
            Fill();
            if (UpdateOnlyOnce)
                yield break;
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>Fills the rows from the room's players now.</summary>
    public void Fill()
    {
        var client = Client ?? NetworkSession.Current?.Client;
        RoomPlayer[] players = client?.PlayerList ?? [];
        if (players.Length > 1)
            Array.Sort(players, PlayerTableSort);
        LastPlayersArray = players;
        string leaders = string.Join(", ", players.Take(MaxPlayers).Select(p => CompetitionUserView.DisplayName(p) + " " + p.RoundScore().ToString(CultureInfo.InvariantCulture)));
        if (leaders != _shownLeaders)
        {
            _shownLeaders = leaders;
            Log.Info("Competition: leaders " + leaders);
        }
        for (int i = 0; i < _users.Count; i++)
        {
            bool shown = players.Length > i;
            _users[i].GameObject.SetActiveFast(shown);
            if (shown)
                _users[i].ShowPlayer(players[i], i + 1, client?.CurrentRoom);
        }
    }

    /// <summary>Round score high to low; equal scores by nickname (ordinal), then by actor number.</summary>
    public static int PlayerTableSort(RoomPlayer a, RoomPlayer b)
    {
        int byScore = b.RoundScore().CompareTo(a.RoundScore());
        if (byScore != 0)
            return byScore;
        int byName = string.CompareOrdinal(a.NickName, b.NickName);
        return byName != 0 ? byName : a.ActorNumber.CompareTo(b.ActorNumber);
    }

    /// <summary>The 1-based place of <paramref name="player"/> among <paramref name="players"/>; 0 when it is not there.</summary>
    public static int GetPlayerPositionOneBased(RoomPlayer player, IReadOnlyList<RoomPlayer> players)
    {
        var ranked = players.ToArray();
        if (ranked.Length > 1)
            Array.Sort(ranked, PlayerTableSort);
        int index = Array.FindIndex(ranked, p => p.ActorNumber == player.ActorNumber);
        return index + 1;
    }

    /// <summary>The place of <paramref name="player"/> in the running session's room.</summary>
    public static int GetPlayerPositionOneBased(RoomPlayer player) =>
        GetPlayerPositionOneBased(player, NetworkSession.Current?.Client.PlayerList ?? []);
}

/// <summary>One row of the top list: place, avatar, team colour, rank badge, name and round score.</summary>
public class CompetitionUserView : Behaviour
{
    [Dependency] private ILocalization? _localization = null;

    public RawImage? _playerAvatar;
    public Image? _teamColor;
    public Image? _playerBadge;
    public Text? _score;
    public bool _scoreShortView;
    public Text? _playerName;
    public GameObject? _localPlayerMark;
    public bool _useColors;
    public Image? _background;
    public Text? _position;

    [NonSerialized] private string _currentUrl = "";
    [NonSerialized] private Texture? _defaultAvatar;
    [NonSerialized] private int _currentScore;

    protected override void Awake()
    {
        if (ContainerHolder.Container.IsRegistred<ILocalization>())
            ContainerHolder.Container.BuildUp(this);
        SetScoreText("0");
        if (_playerAvatar != null)
            _defaultAvatar = _playerAvatar.Texture;
    }

    public void SetScoreText(string text)
    {
        if (_score == null)
            return;
        _score.Value = _scoreShortView || _localization == null ? text : _localization.Format("competition_scores", text);
    }

    /// <summary>The player's property <paramref name="name"/>; 0, with an error in the log, when absent.</summary>
    public static int GetScore(RoomPlayer player, string name)
    {
        if (ScoreExtensions.ReadInt(player, name) is { } value)
            return value;
        if (!player.CustomProperties.ContainsKey(name))
            Log.Error("NOT CONTAIN PROPERTY: " + name);
        return 0;
    }

    public void ShowPlayer(RoomPlayer player, int pos) => ShowPlayer(player, pos, NetworkSession.Current?.Client.CurrentRoom);

    public void ShowPlayer(RoomPlayer player, int pos, Room? room)
    {
        if (_position != null)
            _position.Value = pos.ToString(CultureInfo.InvariantCulture);
        RoundType mode = GameMode.instance != null ? GameMode.instance.GetCurrentMode() : GameMode.CurrentRoomMode();
        if (_teamColor != null)
        {
            // A newcomer the master has not dealt a team yet shows no colour until it has one (no error either).
            bool teams = mode == RoundType.KR_TEAMDEATHMATCH && TeamExtensions.HaveTeam(player, room, mode);
            _teamColor.GameObject.SetActiveFast(teams);
            if (teams)
                _teamColor.Color = TeamExtensions.GetTeam(player, room, mode) == (int)Team.BLUE ? new Color(0, 0, 1, 1) : new Color(1, 0, 0, 1);
        }
        _localPlayerMark.SetActiveFast(player.IsLocal);
        _background?.GameObject.SetActiveFast(player.IsLocal && _useColors);

        if (player.Round() != CompetitionRoundsSwitcher.SavedRoundIndex)
        {
            _currentScore = 0;
            SetScoreText("0");
        }
        else if (player.RoundScore() != _currentScore)
        {
            _currentScore = player.RoundScore();
            SetScoreText(_currentScore.ToString(CultureInfo.InvariantCulture));
        }
        if (_playerName != null)
            _playerName.Value = DisplayName(player);
        ShowAvatar(player);

        // A player whose plane has not published its scores yet has no rank to show (nor is it an error).
        if (!player.CustomProperties.ContainsKey(CustomProperties.PLAYER_ROUND.Key()))
            return;
        int rank = GetScore(player, CustomProperties.PLAYER_RANK.Key());
        if (_playerBadge != null && MenuSide.Current.PlayerInfoPresent)
        {
            Sprite? icon = MenuSide.Current.RankIcon(rank);
            _playerBadge.Sprite = icon;
            _playerBadge.GameObject.SetActiveFast(icon != null);
        }
    }

    /// <summary>The player's nickname; a player who has none yet is "Pilot" and the actor number.</summary>
    public static string DisplayName(RoomPlayer player) =>
        string.IsNullOrEmpty(player.NickName) ? "Pilot " + player.ActorNumber.ToString(CultureInfo.InvariantCulture) : player.NickName;

    /// <summary>The score this row shows now.</summary>
    public int CurrentScore => _currentScore;

    private void ShowAvatar(RoomPlayer player)
    {
        if (_playerAvatar == null)
            return;
        string url = player.CustomProperties.TryGetValue(CustomProperties.PLAYER_AVATAR_URL.Key(), out object? value) && value is string s ? s : "";
        if (url.Length == 0)
        {
            _currentUrl = "";
            SetAvatar(_defaultAvatar);
            return;
        }
        if (url == _currentUrl)
            return;
        _currentUrl = url;
        if (CompetitionsUsers.AvatarCache.TryGetValue(url, out Texture2D? cached))
        {
            SetAvatar(cached);
            return;
        }
        if (!IsWebAddress(url))
        {
            Log.Warning("Avatar address refused (only http and https are fetched): " + url);
            return;
        }
        WWWMultiRequester.AddRquest(url, request =>
        {
            if (WWWMultiRequester.ErrorOf(request) != null)
                return;
            if (PngReader.Read(request.Bytes, out string? error) is not { } picture)
            {
                Log.Warning("Avatar " + url + " is no picture: " + error);
                return;
            }
            Log.Info("Avatar loaded! " + picture.Width + "x" + picture.Height);
            CompetitionsUsers.AvatarCache[url] = picture;
            if (this != null && _currentUrl == url)
                SetAvatar(picture);
        });
    }

    /// <summary>Shows a picture; without one the avatar is hidden.</summary>
    private void SetAvatar(Texture? texture)
    {
        if (_playerAvatar == null)
            return;
        _playerAvatar.Texture = texture;
        _playerAvatar.Enabled = texture != null;
    }

    /// <summary>Only absolute http and https addresses are downloaded; anything else another client wrote is ignored.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
