using System.Numerics;
using Velkars.Shared.App;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Vehicles;

namespace Velkars.Battle;

/// <summary>
/// The battle scene's hub: the local pilot (<see cref="GlobalPlayer"/>), the registry of every enabled
/// <see cref="Targetable"/>, the round type of the room and the choice of respawn points.
/// </summary>
public class GameMode : Behaviour
{
    public const string RoundTypeProperty = RoomProperty.Prop;
    /// <summary>An ally this close to a respawn point (or closer) rules it out while enemies are present.</summary>
    public const float AllyClearance = 30f;

    /// <summary>The game mode of the loaded battle scene; the next battle scene's replaces it.</summary>
    private static readonly WorldLocal<GameMode?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static GameMode? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Raised when a local pilot is set.</summary>
    public event Action<Player>? onGlobalPlayerAdded;

    /// <summary>The candidate respawn points; filled from the objects tagged "SpawnPoint" when left empty.</summary>
    public List<Transform> RespawnPoint = new();
    /// <summary>The kind of battle the scene is built for.</summary>
    public RoundType DefaulMode = RoundType.KR_TEAMDEATHMATCH;
    public bool InGame;
    public int KR_PauseGame;

    [NonSerialized] private Player? _globalPlayer;
    [NonSerialized] private List<Targetable> _targets = new();

    /// <summary>Every enabled target of the scene, each once.</summary>
    public List<Targetable> Targets => _targets;

    /// <summary>Counts the registry's changes, so a frame's <see cref="TargetRoster"/> knows when to gather again.</summary>
    [NonSerialized] private int _targetsVersion;
    [NonSerialized] private readonly TargetRoster _roster = new();

    /// <summary>The registered targets that exist, with their object, transform and frame facts (gathered once a frame).</summary>
    public TargetRoster TargetsThisFrame => _roster.Read(_targets, _targetsVersion);

    /// <summary>The local pilot, none until the local vehicle's pilot has started.</summary>
    public Player? GlobalPlayer
    {
        get => _globalPlayer;
        set
        {
            _globalPlayer = value;
            if (value != null)
                onGlobalPlayerAdded?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        instance = this;
        _targets = new List<Targetable>();
        // A new battle starts without an advert reward pending; scenes run without the player state skip it.
        if (ContainerHolder.Container.IsRegistred<Sync.Commands.CommandProcessor>())
            Sync.Commands.SharedLogicCommand.RewardModule.ResetAdReward();
        if (RespawnPoint.Count == 0)
            RespawnPoint = GameObject.FindGameObjectsWithTag(SpawnPoint.SpawnPointTag).Select(go => go.Transform).ToList();
    }

    protected override void Start()
    {
        if (DefaulMode is RoundType.KR_SURVIVAL or RoundType.HQ_RAID or RoundType.TUTORIAL && GetComponent<PauseController>() == null)
            GameObject.AddComponent<PauseController>();
    }

    // ---- target registry ---------------------------------------------------------------------------------

    public void AddTarget(Targetable target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
            _targetsVersion++;
        }
    }

    public void RemoveTarget(Targetable target)
    {
        if (_targets.Remove(target))
            _targetsVersion++;
    }

    /// <summary>The first registered target on <paramref name="go"/>, or none.</summary>
    public Targetable? GetTarget(GameObject? go) =>
        go == null ? null : _targets.FirstOrDefault(t => t != null && t.GameObject == go);

    public void InGameMode(bool inGame) => InGame = inGame;
    public bool GetInGameMode() => InGame;

    // ---- round type ------------------------------------------------------------------------------------------

    /// <summary>The round type of the room the client is in; <see cref="RoundType.UNDEFINED"/> outside a room or without "prop".</summary>
    public virtual RoundType GetCurrentMode() => CurrentRoomMode();

    /// <summary>The round type of the current room's "prop" (any integer kind), UNDEFINED when absent or unknown.</summary>
    public static RoundType CurrentRoomMode() => RoomMode(NetworkSession.Current?.Client.CurrentRoom);

    /// <summary>The round type of <paramref name="room"/>'s "prop", UNDEFINED outside a room, when absent or unknown.</summary>
    public static RoundType RoomMode(Room? room) => RoomMode(room?.CustomProperties);

    /// <summary>The round type a room property table holds in "prop"; UNDEFINED without one.</summary>
    public static RoundType RoomMode(PropertyTable? properties)
    {
        if (properties == null || !properties.TryGetValue(RoundTypeProperty, out object? value))
            return RoundType.UNDEFINED;
        int? number = value switch { int i => i, byte b => b, short h => h, long l and >= int.MinValue and <= int.MaxValue => (int)l, _ => null };
        return number is { } n && Enum.IsDefined(typeof(RoundType), n) ? (RoundType)n : RoundType.UNDEFINED;
    }

    /// <summary>A mission's pause request: 1 stops the game clock and the audio, anything else resumes them.</summary>
    public void KR_Pause(int pause)
    {
        if (GetCurrentMode() != RoundType.KR_MISSION)
            return;
        KR_PauseGame = pause;
        Time.TimeScale = pause == 1 ? 0f : 1f;
        AudioListener.Pause = pause == 1;
    }

    // ---- respawn points --------------------------------------------------------------------------------------

    /// <summary>The air points that serve <paramref name="team"/> in this round type, in sibling order.</summary>
    public List<Transform> PossiblePoints(int team) =>
        RespawnPoint
            .Where(t => t != null && t.GetComponent<SpawnPoint>() is { } p && p._type == SpawnPointType.AIR && p.IsCompatibleWithTeam(team))
            .OrderBy(t => t.GetSiblingIndex())
            .ToList();

    /// <summary>
    /// A respawn point for a vehicle of <paramref name="team"/>: with no enemy about, a random possible point;
    /// otherwise the point farthest from its nearest enemy that has no ally within 30 m (the farthest one when
    /// every point has). None when no point serves the team.
    /// </summary>
    public Transform? GetRepawnPoint(int team)
    {
        var points = PossiblePoints(team);
        var allies = new List<Vector3>();
        var enemies = new List<Vector3>();
        foreach (var v in VehShip.AllPlayers)
        {
            if (v == null) continue;
            (v.Team == team ? allies : enemies).Add(v.Transform.Position);
        }
        int index = ChooseRespawnPoint(points.Select(p => p.Position).ToList(), allies, enemies);
        return index < 0 ? null : points[index];
    }

    /// <summary>The index chosen by <see cref="GetRepawnPoint"/> among <paramref name="points"/>; −1 for no points.</summary>
    public static int ChooseRespawnPoint(IReadOnlyList<Vector3> points, IReadOnlyList<Vector3> allies, IReadOnlyList<Vector3> enemies)
    {
        if (points.Count == 0)
            return -1;
        if (enemies.Count == 0)
            return EngineRandom.Range(0, points.Count);
        var order = Enumerable.Range(0, points.Count)
            .OrderByDescending(i => enemies.Min(e => Vector3.Distance(points[i], e)))
            .ToList();
        foreach (int i in order)
        {
            if (allies.All(a => Vector3.Distance(points[i], a) > AllyClearance))
                return i;
        }
        return order[0];
    }

    /// <summary>
    /// The fixed respawn point of a room player: its rank by actor number among its team mates (all players in
    /// deathmatch), modulo the team's points. None (logged) when no point serves its team.
    /// </summary>
    public Transform? GetRespawnPointBasedOnPlayerId(RoomPlayer player)
    {
        int team = player.GetTeam();
        var points = PossiblePoints(team);
        var room = NetworkSession.Current?.Client.PlayerList ?? [player];
        bool deathmatch = GetCurrentMode() == RoundType.KR_DEATHMATCH;
        // A newcomer the master has not dealt a team yet is nobody's mate (and no fault to log).
        var mates = room.Where(p => deathmatch || p.TeamOrUndefined() == team).Select(p => p.ActorNumber);
        int index = RespawnIndexOf(player.ActorNumber, mates, points.Count);
        return index < 0 ? null : points[index];
    }

    /// <summary>The point index of <paramref name="actor"/>: its rank among <paramref name="mates"/> by actor number, modulo the point count.</summary>
    public static int RespawnIndexOf(int actor, IEnumerable<int> mates, int pointCount)
    {
        var ordered = mates.Append(actor).Distinct().OrderBy(a => a).ToList();
        if (pointCount <= 0)
        {
            Log.Error("PlayerId: " + actor + " has no possible respawn point");
            return -1;
        }
        int index = ordered.IndexOf(actor) % pointCount;
        Log.Info(string.Format("PlayerId: {0} possible points: {1} selected index: {2}", actor, pointCount, index));
        return index;
    }
}
