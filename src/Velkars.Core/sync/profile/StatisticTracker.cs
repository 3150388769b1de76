using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Scenes;

namespace Velkars.Progression;

/// <summary>
/// The player's lifetime counters, one tracker for the run (its object survives scene loads; a later one removes
/// itself). Battle code adds to them as things happen; they live on the device only.
/// </summary>
public class StatisticTracker : Behaviour
{
    public const string KILL_STAT = "Kills";
    public const string DEATH_STAT = "Deaths";
    public const string FINAL_BLOW = "FinalBlow";
    public const string DEATH_STAT_PRIMARY = "WeaponPrimaryKills";
    public const string DEATH_STAT_SECONDARY = "WeaponSecondaryKills";
    public const string DEATH_STAT_SHIPSCPECIAL = "WeaponShipSpecialKills";
    public const string LAUNCHED_MISSILES = "LaunchedMissiles";
    public const string SURVIVAL = "Survival";

    /// <summary>The counters a tracker made by the game keeps, in the order the statistics screen lists them.</summary>
    public static readonly string[] DefaultCounters =
    [
        KILL_STAT, DEATH_STAT, LAUNCHED_MISSILES, DEATH_STAT_PRIMARY, DEATH_STAT_SECONDARY, DEATH_STAT_SHIPSCPECIAL,
        "MadeFlights", SURVIVAL,
    ];

    private static readonly WorldLocal<StatisticTracker?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static StatisticTracker? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The counters; set before the tracker wakes (the game's tracker takes <see cref="DefaultCounters"/>).</summary>
    public List<StatisticLabel> StatsLabel = new();

    private readonly Dictionary<string, StatisticLabel> _statisticDictionary = new(StringComparer.Ordinal);
    public bool _saveStatsOnChange = true;

    public string madeFlightsKey { get; private set; } = "";

    /// <summary>The live tracker without making one: null while none exists.</summary>
    public static StatisticTracker? Instance =>
        _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>The live tracker; made with the default counters on the first read when none exists.</summary>
    public static StatisticTracker Ensure()
    {
        if (Instance is { } live)
            return live;
        var go = new GameObject(nameof(StatisticTracker));
        go.SetActive(false);
        var tracker = go.AddComponent<StatisticTracker>();
        foreach (string name in DefaultCounters)
            tracker.StatsLabel.Add(new StatisticLabel(name));
        go.SetActive(true);
        return _instance ?? tracker;
    }

    /// <summary>Forgets the live tracker (a new engine world); the next <see cref="Ensure"/> makes one.</summary>
    public static void Forget() => _instance = null;

    /// <summary>Adds to a counter by the game's name for it; does nothing without a tracker.</summary>
    public static void Add(string name, int amount = 1) => Ensure().AddStatisticValue(name, amount);

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        madeFlightsKey = "MadeFlights";
        DontDestroyOnLoad(GameObject);
        Log.Info("Analytics: play started");
        LoadCounters();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this))
            return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        _instance = null;
    }

    /// <summary>
    /// Maps the counters by name and reads them. A second counter of a name already mapped is a set-up fault: it is
    /// logged and skipped, and every other counter still loads (so the next write cannot overwrite a lifetime value
    /// with a starting one).
    /// </summary>
    private void LoadCounters()
    {
        _statisticDictionary.Clear();
        foreach (var label in StatsLabel)
        {
            if (!_statisticDictionary.TryAdd(label.Name, label))
                Log.Error($"StatisticTracker: a second counter named \"{label.Name}\" is skipped");
        }
        foreach (var label in _statisticDictionary.Values)
        {
            label.Initialize(this);
            label.Load();
        }
    }

    // Counters are written as they change; the store reaches the disk at least at every scene change.
    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (PlayerPrefs.Store.HasUnsavedChanges)
            PlayerPrefs.Save();
    }

    public StatisticLabel? GetLabel(string name) => _statisticDictionary.GetValueOrDefault(name);

    /// <summary>Adds to the counter of that name; nothing when there is none.</summary>
    public void AddStatisticValue(string name, int amount)
    {
        if (_statisticDictionary.TryGetValue(name, out var label))
            label.Increment(amount, _saveStatsOnChange);
    }

    /// <summary>The counters in order, each once.</summary>
    public IEnumerable<StatisticLabel> Labels => _statisticDictionary.Values;
}

public enum StatisticFieldType
{
    STANDART = 0,
    KD = 1,
}
