using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Progression.Skills;

public static class SkillSystemSettings
{
    public const int SKILL_MAX_LEVEL = 5;
}

/// <summary>
/// The skill tree of the run: one live copy of every template under <see cref="SKILL_PATH"/>, kept across scene
/// loads. Only a scene that holds one starts it; <see cref="Skill"/> is where game code would read a skill's value.
/// </summary>
public class SkillSystem : Behaviour
{
    public const string SKILL_PATH = "SkillList/";

    private static readonly WorldLocal<SkillSystem?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static SkillSystem? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private Dictionary<string, SkillBase>? _skills;
    [NonSerialized] private SkillUIBehaviour? _chachedSkillUiBehaviour;

    public static SkillSystem? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>The skill of <paramref name="id"/> while it is unlocked; null without a system, such a skill, or while it is locked.</summary>
    public static SkillBase? Skill(string id) => Instance?.GetSkill(id) is { Unlocked: true } skill ? skill : null;

    public IReadOnlyDictionary<string, SkillBase> Skills =>
        (IReadOnlyDictionary<string, SkillBase>?)_skills ?? new Dictionary<string, SkillBase>();

    public SkillBase? GetSkill(string id) => _skills?.GetValueOrDefault(id);

    /// <summary>The skill screen of the current scene, or null.</summary>
    public SkillUIBehaviour? UiBehaviour =>
        _chachedSkillUiBehaviour != null && _chachedSkillUiBehaviour.IsAlive ? _chachedSkillUiBehaviour : null;

    /// <summary>Forgets the live system (a new engine world).</summary>
    public static void Forget() => _instance = null;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
        SkillContent.Register();
        LoadSkills();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start() => Setup();

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Setup();

    /// <summary>Finds the skill screen of the scene now shown.</summary>
    public void Setup() => _chachedSkillUiBehaviour = FindObjectOfType<SkillUIBehaviour>();

    public void LoadSkills()
    {
        if (_skills != null)
        {
            Log.Info("Skills already used");
            return;
        }
        if (Engine.Content.Templates.Paths(SKILL_PATH).Length == 0)
        {
            Log.Error("No skills in parh");
            return;
        }
        _skills = ProgressionTemplates.LoadAll<SkillBase>(SKILL_PATH, Transform, s => s.GetID(), s => s.Initialize(this));
        foreach (string id in _skills.Keys)
            Log.Info("Loaded skill: " + id);
    }

    public void OnSkillIncresed(SkillBase skill) => UiBehaviour?.OnIncreseCompleted();

    public void OnSkillIncreseFailed(SkillBase skill) => UiBehaviour?.OnIncreseFailed();
}
