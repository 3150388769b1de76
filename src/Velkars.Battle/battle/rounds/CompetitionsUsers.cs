using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Battle.Rounds;

/// <summary>
/// The live top three of the round: rows made from a template, filled from the room's players ranked by round
/// score every 0.5 s (or once, with <see cref="UpdateOnlyOnce"/>).
/// </summary>
public class CompetitionsUsers : Behaviour
{
    public const int MaxPlayers = 3;

    /// <summary>Avatar pictures by address, shared by every row; emptied when a list is destroyed.</summary>
    private static readonly WorldLocal<Dictionary<string, Texture2D>> AvatarCacheSlot = new(static () => new Dictionary<string, Texture2D>(StringComparer.Ordinal), heldByHost: true);
    public static Dictionary<string, Texture2D> AvatarCache => AvatarCacheSlot.Value;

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
