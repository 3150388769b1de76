/*
 * Fills one row of the ranking from a room player's published properties. CompetitionsUsers copies
 * the row from a template and calls ShowPlayer at each refresh, possibly with a different player
 * each time. The row therefore remembers the score and avatar address it last handled and does
 * that work again only when they change. Avatars are downloaded asynchronously into
 * CompetitionsUsers.AvatarCache, which the rows share, and a finished download is shown only if
 * the row still wants that address.
 */
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Velkars.Links;

namespace Velkars.Battle.Rounds;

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

    /// <summary>
    /// Address the row last took up, even if its download is pending or failed; "" stands for the
    /// default avatar.
    /// </summary>
    [NonSerialized] private string _currentUrl = "";
    [NonSerialized] private Texture? _defaultAvatar;
    [NonSerialized] private int _currentScore;

    protected override void Awake()
    {
        if (ContainerHolder.Container.IsRegistred<ILocalization>())
            ContainerHolder.Container.BuildUp(this);
        // Comes after BuildUp so that the localized format is available, and matches
        // _currentScore, which starts at 0: a first score of 0 then needs no rewrite.
        SetScoreText("0");
        if (_playerAvatar != null)
            _defaultAvatar = _playerAvatar.Texture;
    }

    public void SetScoreText(string text)
    {
        if (_score == null)
            return;
        // Short view, or no localization, shows the bare number; otherwise the number is put into
        // the "competition_scores" text.
        _score.Value = _scoreShortView || _localization == null ? text : _localization.Format("competition_scores", text);
    }

    /// <summary>The player's property <paramref name="name"/>; 0, with an error in the log, when absent.</summary>
    public static int GetScore(RoomPlayer player, string name)
    {
        if (ScoreExtensions.ReadInt(player, name) is { } value)
            return value;
        // Only a missing key is logged. A key that is present but that ReadInt cannot read gives 0
        // silently.
        if (!player.CustomProperties.ContainsKey(name))
            Log.Error("NOT CONTAIN PROPERTY: " + name);
        return 0;
    }

    public void ShowPlayer(RoomPlayer player, int pos) => ShowPlayer(player, pos, NetworkSession.Current?.Client.CurrentRoom);

    public void ShowPlayer(RoomPlayer player, int pos, Room? room)
    {
        if (_position != null)
            _position.Value = pos.ToString(CultureInfo.InvariantCulture);
        // Without a GameMode instance the mode is taken from the room.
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

        // A score published for another round counts as 0: with saved round 3, a player still at
        // round 2 shows 0 whatever the old score was.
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
        // Done before the check on PLAYER_ROUND, so a player without published scores still gets a
        // name and an avatar.
        ShowAvatar(player);

        // A player whose plane has not published its scores yet has no rank to show (nor is it an error).
        if (!player.CustomProperties.ContainsKey(CustomProperties.PLAYER_ROUND.Key()))
            return;
        int rank = GetScore(player, CustomProperties.PLAYER_RANK.Key());
        if (_playerBadge != null && MenuSide.Current.PlayerInfoPresent)
        {
            Sprite? icon = MenuSide.Current.RankIcon(rank);
            _playerBadge.Sprite = icon;
            // A rank without an icon hides the badge, so no empty image covers the avatar.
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
        // A missing property or one that is not a string becomes "", which leads to the default
        // avatar.
        string url = player.CustomProperties.TryGetValue(CustomProperties.PLAYER_AVATAR_URL.Key(), out object? value) && value is string s ? s : "";
        if (url.Length == 0)
        {
            _currentUrl = "";
            SetAvatar(_defaultAvatar);
            return;
        }
        // Stops the periodic refresh from requesting again while a download runs, and also after
        // it failed: this row retries only once its address has changed.
        if (url == _currentUrl)
            return;
        // Set before the request, because the callback compares against it.
        _currentUrl = url;
        if (CompetitionsUsers.AvatarCache.TryGetValue(url, out Texture2D? cached))
        {
            SetAvatar(cached);
            return;
        }
        // As _currentUrl is already set, a refused address is logged once and not at every
        // refresh.
        if (!IsWebAddress(url))
        {
            Log.Warning("Avatar address refused (only http and https are fetched): " + url);
            return;
        }
        WWWMultiRequester.AddRquest(url, request =>
        {
            if (WWWMultiRequester.ErrorOf(request) != null)
                return;
            // The bytes come from an address another player published, so they may not be a PNG;
            // then the row keeps what it shows.
            if (PngReader.Read(request.Bytes, out string? error) is not { } picture)
            {
                Log.Warning("Avatar " + url + " is no picture: " + error);
                return;
            }
            Log.Info("Avatar loaded! " + picture.Width + "x" + picture.Height);
            // Cached before the row is checked, so the picture serves other rows even if this one
            // has moved on.
            CompetitionsUsers.AvatarCache[url] = picture;
            // The row may have been destroyed or given another player meanwhile. If it went from
            // address A to B, A's late answer is cached but not shown.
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
