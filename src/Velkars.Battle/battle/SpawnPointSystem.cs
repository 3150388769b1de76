/*
 * Gathers the scene's spawn points once, on waking, and answers lookups by kind, by id or at
 * random from that list. A list filled in the scene is kept; otherwise tagged objects are used,
 * and direct children only if that search finds nothing.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Battle;

/// <summary>The scene's registry of spawn points for placing bots.</summary>
public class SpawnPointSystem : Behaviour
{
    private static readonly WorldLocal<SpawnPointSystem?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static SpawnPointSystem? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>
    /// May hold null entries, for instance from a tagged object without a SpawnPoint, so the
    /// lookups filter them out.
    /// </summary>
    public List<SpawnPoint?> _spawnPoints = new();

    protected override void Awake()
    {
        Instance = this;
        if (_spawnPoints.Count == 0)
            _spawnPoints = GameObject.FindGameObjectsWithTag(SpawnPoint.SpawnPointTag).Select(go => go.GetComponent<SpawnPoint>()).ToList();
        if (_spawnPoints.Count == 0)
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                if (Transform.GetChild(i).GetComponent<SpawnPoint>() is { } p)
                    _spawnPoints.Add(p);
            }
        }
    }

    public List<SpawnPoint> GetSpawnPointsByType(SpawnPointType type) =>
        _spawnPoints.Where(p => p != null && p._type == type).Select(p => p!).ToList();

    /// <summary>A random free point of the kind; the first of the kind (logged) when none is free; none (logged) without any.</summary>
    public SpawnPoint? GetRespawnPoint(SpawnPointType type, SpawnPoint[]? occupied)
    {
        var all = GetSpawnPointsByType(type);
        // A null array means nothing is occupied; with three points and two occupied, one stays
        // free and the draw can only give index 0.
        var free = occupied == null ? all : all.Where(p => Array.IndexOf(occupied, p) < 0).ToList();
        if (free.Count > 0)
            return free[EngineRandom.Range(0, free.Count)];
        Log.Error("No spawn points found!! allowSpawns.count = 0");
        // This point is itself occupied, so a caller can receive one already in use.
        if (all.Count > 0)
            return all[0];
        Log.Error("No spawn points found!! allSpawns.count = 0");
        return null;
    }

    public SpawnPoint? GetRespawnPoint(List<SpawnPoint> points) =>
        points.Count == 0 ? null : points[EngineRandom.Range(0, points.Count)];

    public SpawnPoint? GetRespawnPoint() =>
        GetRespawnPoint(_spawnPoints.Where(p => p != null).Select(p => p!).ToList());

    /// <summary>
    /// Ids are matched within a kind; the first in list order wins, and no match gives null without
    /// logging.
    /// </summary>
    public SpawnPoint? GetSpawnPointsById(SpawnPointType type, int id) =>
        _spawnPoints.FirstOrDefault(p => p != null && p._type == type && p.id == id);
}
