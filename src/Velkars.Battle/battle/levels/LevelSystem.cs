using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Battle.Levels;

/// <summary>
/// The catalogue of battle levels, kept across scene loads: the play launcher draws a random enabled level for
/// the chosen round type and puts its name into the room ("level"); the custom-game screens look levels up by name.
/// </summary>
public class LevelSystem : Behaviour
{
    public const string NoLevelsMessage = "No levels";

    /// <summary>The levels every new catalogue starts with; the level content fills it at registration.</summary>
    public static readonly List<Level> DefaultLevels = new();

    /// <summary>The first catalogue created.</summary>
    private static readonly WorldLocal<LevelSystem?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static LevelSystem? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public List<Level> LevelList = new();

    /// <summary>The catalogue of this run, created (persistent, with <see cref="DefaultLevels"/>) when there is none.</summary>
    public static LevelSystem GetOrCreate()
    {
        if (Instance != null)
            return Instance;
        var go = new GameObject(nameof(LevelSystem));
        var system = go.AddComponent<LevelSystem>();
        if (system.LevelList.Count == 0)
            system.LevelList.AddRange(DefaultLevels);
        return system;
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// A level drawn uniformly at random among the enabled levels hosting <paramref name="mode"/>, in list order;
    /// none (logged) when no level hosts it, and none with the error "No levels" for an empty catalogue.
    /// </summary>
    public Level? GetRandomLevelByCategoy(RoundType mode)
    {
        if (LevelList.Count == 0)
        {
            Log.Error(NoLevelsMessage);
            return null;
        }
        var candidates = Candidates(mode);
        if (candidates.Count == 0)
        {
            Log.Error("No enabled level hosts " + mode);
            return null;
        }
        return candidates[EngineRandom.Range(0, candidates.Count)];
    }

    /// <summary>The enabled levels hosting <paramref name="mode"/>, each once, in list order.</summary>
    public List<Level> Candidates(RoundType mode) =>
        LevelList.Where(l => l != null && l._isEnabled && l._gameModes.Contains(mode)).Distinct().ToList();

    /// <summary>Whether some enabled level hosts <paramref name="mode"/> (the launcher offers only such round types).</summary>
    public bool HasLevelFor(RoundType mode) => Candidates(mode).Count > 0;

    /// <summary>The first level named <paramref name="name"/>, or none.</summary>
    public Level? GetLevelByName(string? name) => LevelList.FirstOrDefault(l => l != null && l._levelName == name);
}
