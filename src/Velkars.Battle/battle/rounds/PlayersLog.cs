using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Vehicles;

namespace Velkars.Battle.Rounds;

/// <summary>
/// The other players of the battle with their kills, fewest first, rebuilt every frame from the game mode's
/// targets: one row per vehicle that a room player owns (bots have no row).
/// </summary>
public class PlayersLog : Behaviour
{
    public RectTransform? scroll;
    public PlayerLogLine? reference;

    [NonSerialized] private readonly List<PlayerLogLine> _logLines = new();

    /// <summary>The distance from one row to the next, in canvas units.</summary>
    public float RowSpacing = 34f;

    public IReadOnlyList<PlayerLogLine> Lines => _logLines;

    protected override void Start() => reference?.GameObject.SetActive(false);

    protected override void Update()
    {
        foreach (var line in _logLines)
            if (line != null)
                Destroy(line.GameObject);
        _logLines.Clear();
        if (reference == null || scroll == null)
            return;
        int row = 0;
        foreach (var player in Players())
        {
            var go = Instantiate(reference.GameObject, scroll, false);
            if (go.Transform is RectTransform rect && reference.Transform is RectTransform source)
                rect.AnchoredPosition = source.AnchoredPosition + new System.Numerics.Vector2(0, -row * RowSpacing);
            go.SetActive(true);
            var line = go.GetComponent<PlayerLogLine>()!;
            line.Player = player;
            _logLines.Add(line);
            row++;
        }
    }

    /// <summary>The listed players in order: by kills, fewest first; equal kills in the order of the targets.</summary>
    public static List<RoomPlayer> Players()
    {
        var players = new List<RoomPlayer>();
        var mode = GameMode.instance;
        if (mode == null)
            return players;
        foreach (var target in mode.Targets)
        {
            VehShip? vehicle = target != null ? target.vehicle : null;
            if (vehicle == null || vehicle._isGlobalPlayer)
                continue;
            var view = vehicle.View;
            RoomPlayer? owner = view?.Owner;
            if (owner == null || view!.Session?.Client.CurrentRoom?.GetPlayer(owner.ActorNumber) == null)
                continue;
            players.Add(owner);
        }
        return Order(players);
    }

    /// <summary>By kills, fewest first (none counts 0); a stable sort, so equal kills keep their order.</summary>
    public static List<RoomPlayer> Order(IEnumerable<RoomPlayer> players) => players.OrderBy(Frags).ToList();

    private static int Frags(RoomPlayer player) => ScoreExtensions.ReadInt(player, CustomProperties.FRAG_SCORE.Key()) ?? 0;
}
