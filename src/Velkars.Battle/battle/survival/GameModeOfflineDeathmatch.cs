using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Battle.Survival;

/// <summary>
/// The offline deathmatch's opponents: the room's other seven places flown by bots of the survival's aircraft
/// types (four of the first class, two of the second, one of the third), placed on free air spawn points a few
/// seconds after the battle starts. A bot shot down (or crashed) is replaced by one of the same class at another
/// free point after the vehicles' respawn time, as a player respawns in a deathmatch. Every bot is on a team no
/// player has, so each one goes for the player; the player's kills of them are credited as offline kills, which
/// count in the player's frags and points.
/// </summary>
public class GameModeOfflineDeathmatch : GameModeBase
{
    /// <summary>The room's places the bots take (a room of 8 with the player).</summary>
    public const int BotCount = 7;
    /// <summary>The bots' team: no actor number, so every player of a deathmatch is their enemy.</summary>
    public const int BotTeam = 0;
    /// <summary>The battle's one line for its bots, when the first ones take off: "Offline deathmatch: 7 bots in the air: …".</summary>
    public const string SpawnLogPrefix = "Offline deathmatch: ";

    /// <summary>The class of the bot in each place.</summary>
    public static readonly int[] SlotPower = [1, 1, 2, 1, 2, 1, 3];

    /// <summary>The aircraft types the bots are drawn from (the survival's, without the warships).</summary>
    public List<SurvivalEnemies> Enemies = new();
    /// <summary>Seconds from the start to the first bots.</summary>
    public float StartDelay = 3f;
    /// <summary>Seconds a place stays empty after its bot went down; the vehicles' respawn time unless set.</summary>
    public float RespawnDelay = -1f;
    /// <summary>The bots' guns' damage factor.</summary>
    public float FireMultiplier = 0.8f;

    [NonSerialized] private GameObject?[] _bots = new GameObject?[BotCount];
    [NonSerialized] private SpawnPoint?[] _points = new SpawnPoint?[BotCount];
    [NonSerialized] private float[] _freeAt = new float[BotCount];
    [NonSerialized] private bool[] _taken = new bool[BotCount];
    [NonSerialized] private List<string>? _launched = new();

    /// <summary>Bots destroyed by the local player in this battle.</summary>
    [NonSerialized] public int Kills;
    /// <summary>Bots sent into the battle in all.</summary>
    [NonSerialized] public int Spawned;

    /// <summary>The bots in the air now (those alive).</summary>
    public IEnumerable<VehShip> Bots =>
        _bots.Where(b => b != null && b.IsAlive).Select(b => b!.GetComponent<VehShip>()).Where(v => v != null && !v.Vehicle_Death)!;

    protected override void Start()
    {
        if (GameMode.CurrentRoomMode() != RoundType.KR_DEATHMATCH)
        {
            DeleteMe();
            return;
        }
        if (RespawnDelay < 0)
            RespawnDelay = PlayerRespawnTime();
        for (int i = 0; i < BotCount; i++)
            _freeAt[i] = Time.Now + StartDelay;
    }

    protected override void Update()
    {
        List<SpawnPoint?>? used = null;
        for (int i = 0; i < BotCount; i++)
        {
            if (_taken[i])
            {
                if (_bots[i] != null && _bots[i]!.IsAlive)
                    continue;
                // The place's bot is gone: it comes back after the respawn time.
                _taken[i] = false;
                _bots[i] = null;
                _points[i] = null;
                _freeAt[i] = Time.Now + RespawnDelay;
            }
            if (Time.Now < _freeAt[i])
                continue;
            used ??= Occupied();
            Spawn(i, used);
        }
        // The first bots are the battle's news; a replacement after a kill is routine (counted in Spawned).
        if (_launched is { Count: > 0 } first)
        {
            Log.Info(SpawnLogPrefix + first.Count + (first.Count == 1 ? " bot" : " bots") + " in the air: "
                + string.Join(", ", first.GroupBy(n => n).Select(g => g.Count() == 1 ? g.Key : g.Key + " x" + g.Count())));
            _launched = null;
        }
    }

    /// <summary>The points the bots in the air took and the one nearest the local player, so a bot never appears on top of another or of the player.</summary>
    private List<SpawnPoint?> Occupied()
    {
        var used = _points.Where(p => p != null).ToList();
        if (VehShip.GlobalPlayer is { } player && IsValid(player) && SpawnPointSystem.Instance is { } system)
        {
            var nearest = system.GetSpawnPointsByType(SpawnPointType.AIR)
                .OrderBy(p => System.Numerics.Vector3.DistanceSquared(p.Transform.Position, player.Transform.Position)).FirstOrDefault();
            if (nearest != null)
                used.Add(nearest);
        }
        return used;
    }

    private void Spawn(int slot, List<SpawnPoint?> used)
    {
        _taken[slot] = true;
        _freeAt[slot] = float.MaxValue;
        var enemy = GameModeSurvival.EnemyNear(Enemies, SlotPower[slot % SlotPower.Length]);
        if (enemy == null)
            return;
        int before = used.Count;
        var copy = GameModeSurvival.SpawnEnemy(enemy, FireMultiplier, used, out _, bot => bot._team = BotTeam);
        if (copy == null)
            return;
        _bots[slot] = copy;
        _points[slot] = used.Count > before ? used[^1] : null;
        Spawned++;
        _launched?.Add(copy.Name.Replace("(Clone)", "", StringComparison.Ordinal));
    }

    public override void OnKIllObject()
    {
        Kills++;
    }

    /// <summary>Makes an offline deathmatch level's opponents: the mode beside its game mode, the bots' types and a spawn point registry.</summary>
    public static GameModeOfflineDeathmatch Setup(GameMode mode)
    {
        SurvivalContent.Register();
        mode.DefaulMode = RoundType.KR_DEATHMATCH;
        var bots = mode.GetComponent<GameModeOfflineDeathmatch>() ?? mode.GameObject.AddComponent<GameModeOfflineDeathmatch>();
        bots.Enemies = SurvivalContent.DefaultEnemies(boats: false);
        if (FindObjectOfType<SpawnPointSystem>() == null)
            new GameObject("SpawnPointSystem").AddComponent<SpawnPointSystem>();
        return bots;
    }

    /// <summary>The respawn time of the player's vehicle template (the same wait a player has after a death).</summary>
    public static float PlayerRespawnTime() =>
        Engine.Content.Templates.Load<VehShip>(VehicleFactory.PlayerTemplate)?.Vehicle_RespawnTimer ?? 5f;

    private static bool _installed;

    /// <summary>Every battle level built from now on for an offline deathmatch room of the jets' edition gets its bots.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        LevelContent.Built += level =>
        {
            if (GameMode.CurrentRoomMode() != RoundType.KR_DEATHMATCH || Engine.Networking.NetworkSession.Current?.Client is not { OfflineMode: true })
                return;
            Setup(level.Mode);
            // The helicopter bots find their way on the level's grid.
            if (SurvivalContent.CopterEdition)
                SurvivalContent.BuildNavigation(level);
        };
    }
}
