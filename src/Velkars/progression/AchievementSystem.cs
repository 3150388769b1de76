/*
 * Owns the live achievements and keeps a single instance of itself across scenes. Ensure prepares
 * the statistics and templates, then creates the object; Awake claims the instance and calls
 * Initialize, which fills the dictionary that the lookups read. Until that succeeds, the lookups
 * give an empty dictionary or null.
 */
using Velkars.Engine.Content;
using Velkars.Engine.Core;

namespace Velkars.Progression;

/// <summary>A kill-count achievement.</summary>
public class AchievementKills : AchievementBase
{
    public override void Initialize(AchievementSystem system) => base.Initialize(system);

    public override string GetLocalizedDescription() => base.GetLocalizedDescription();
}

/// <summary>
/// The achievements of the run: one live copy of every enabled template under <see cref="PATH"/>, kept across scene
/// loads so that they keep counting in battle.
/// </summary>
public class AchievementSystem : Behaviour
{
    public const string PATH = "AchievementList/";

    private static readonly WorldLocal<AchievementSystem?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static AchievementSystem? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private Dictionary<string, AchievementBase>? _achievements;

    public static AchievementSystem? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public IReadOnlyDictionary<string, AchievementBase> Achievements =>
        (IReadOnlyDictionary<string, AchievementBase>?)_achievements ?? new Dictionary<string, AchievementBase>();

    public IReadOnlyDictionary<string, AchievementBase> GetAchievementDictionary() => Achievements;

    public AchievementBase? GetAchievement(string id) => _achievements?.GetValueOrDefault(id);

    /// <summary>The live system; made (after the statistics it follows) on first use.</summary>
    public static AchievementSystem Ensure()
    {
        if (Instance is { } live)
            return live;
        // Order matters: loading an achievement that follows a statistic throws without a tracker,
        // and Initialize settles for an empty set if no template is registered yet.
        StatisticTracker.Ensure();
        AchievementContent.Register();
        return new GameObject(nameof(AchievementSystem)).AddComponent<AchievementSystem>();
    }

    /// <summary>Forgets the live system (a new engine world).</summary>
    public static void Forget() => _instance = null;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(_instance, this))
        {
            // A second copy removes itself; the reference check in OnDestroy keeps its removal
            // from clearing the first one's slot.
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
        try
        {
            Initialize();
        }
        catch (InvalidOperationException e)
        {
            // A failure that escapes Initialize leaves _achievements null, so the system stays
            // alive with no achievements and Initialize can be called again.
            Log.Error("Achievements: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    public void Initialize()
    {
        if (_achievements != null)
        {
            Log.Info("Skills already used");
            return;
        }
        if (Templates.Paths(PATH).Length == 0)
        {
            // The empty dictionary counts as initialised, so templates registered later are not
            // picked up by another call.
            _achievements = new Dictionary<string, AchievementBase>(StringComparer.Ordinal);
            Log.Error("No skills in parh");
            return;
        }
        _achievements = ProgressionTemplates.LoadAll<AchievementBase>(PATH, Transform, a => a.GetID(), a => a.Initialize(this),
            a => a._isEnabled);
    }
}
