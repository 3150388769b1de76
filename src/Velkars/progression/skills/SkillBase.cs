using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.UI;
using Velkars.Menu;
using Velkars.Sync.Prefs;

namespace Velkars.Progression.Skills;

/// <summary>
/// One skill: locked at level 0, unlocked at 1 and raised to <see cref="SkillSystemSettings.SKILL_MAX_LEVEL"/>, one
/// step at a time. Its lock and level live in the device preferences; its kind adds the one value that grows with
/// the level, which the description shows for the current and the next level.
/// </summary>
public abstract class SkillBase : Behaviour
{
    public const string SAVE_STRING = "SKILL_";
    public const string SAVE_LEVEL_STRING = "SKILL_LEVEL_";

    public string _id = "";
    public string _description = "";
    public Sprite? _icon;
    public int _cost = 1;
    private bool _unlocked;
    private int _level;
    private bool _isInitialized;
    [NonSerialized] private SkillSystem? _skillSystem;

    public bool IsInitialized => _isInitialized;

    public SkillSystem SkillSystem
    {
        get => _skillSystem ?? throw new InvalidOperationException("No skill system founded!");
        set => _skillSystem = value;
    }

    public bool Unlocked
    {
        get => _unlocked;
        set
        {
            _unlocked = value;
            OnLockedChanged(value);
        }
    }

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            if (value > 0 && !_unlocked)
                Unlocked = true;
            SaveSkill();
        }
    }

    /// <summary>The skill's name in the current language (a label given it follows a language change).</summary>
    public new string Name => _id.Length == 0 ? throw new InvalidOperationException("No description for skill: " + _id) : MenuTexts.Get(_id);

    /// <summary>What the skill does, in the current language.</summary>
    public string Description => _description.Length == 0 ? throw new InvalidOperationException("No description for skill: " + _id) : MenuTexts.Get(_description);

    public string GetID() => _id;

    public string GetLocalizedName() => Name;

    public void Initialize(SkillSystem system)
    {
        if (_isInitialized)
            return;
        _skillSystem = system;
        LoadUnlockStatus();
        if (_unlocked)
            LoadSkillLevel();
        if (Transform.Parent == null)
            DontDestroyOnLoad(GameObject);   // under the system it is kept with it
        _isInitialized = true;
    }

    public void LoadUnlockStatus() => _unlocked = PlayerPrefs.HasKey(SAVE_STRING + _id);

    /// <summary>A skill whose level was never stored stays locked at level 0.</summary>
    public void LoadSkillLevel()
    {
        string key = SAVE_LEVEL_STRING + _id;
        _unlocked = PlayerPrefs.HasKey(key);
        _level = _unlocked ? PlayerPrefs.GetInt(key) : 0;
    }

    public void SaveSkill()
    {
        DeleteLastSavedData();
        PlayerPrefsExtended.SetBool(SAVE_STRING + _id, true);
        PlayerPrefsExtended.SetInt(SAVE_LEVEL_STRING + _id, _level);
    }

    public void DeleteLastSavedData()
    {
        foreach (string key in new[] { SAVE_STRING + _id, SAVE_LEVEL_STRING + _id })
            if (PlayerPrefsExtended.HasKey(key))
                PlayerPrefsExtended.DeleteKey(key);
    }

    public int GetNextLevel(int increment) => Math.Clamp(_level + 1 + increment, 1, SkillSystemSettings.SKILL_MAX_LEVEL);

    public int GetNextNoClampedLevel() => _level + 1;

    public bool CanIncreseNextLevel()
    {
        if (!_isInitialized)
        {
            Log.Error("Skill isn initialized yet, may problems: " + _id);
            return false;
        }
        return _level + 1 < SkillSystemSettings.SKILL_MAX_LEVEL + 1;
    }

    public bool HasPointForIncrement(int money) => money >= _cost;

    /// <summary>One step: a locked skill unlocks at level 1, an unlocked one below the top goes up one level.</summary>
    public void IncreseSkill()
    {
        bool done;
        if (!_unlocked)
        {
            Level = 1;
            done = true;
        }
        else if (CanIncreseNextLevel())
        {
            Level = GetNextLevel(0);
            done = true;
        }
        else
            done = false;
        if (done)
        {
            Log.Info("On Increse Level Succes");
            SkillSystem.OnSkillIncresed(this);
        }
        else
        {
            Log.Info("On Increse Level FAILED");
            SkillSystem.OnSkillIncreseFailed(this);
        }
    }

    /// <summary>The value this kind gives at <paramref name="level"/>, as the description writes it (colour tag closed).</summary>
    public abstract string ValueText(int level);

    /// <summary>How a level's line reads: what the skill does, then its value at that level.</summary>
    private const string LevelPattern = "{0} <color=yellow>{1}";
    private const string NextLevelPattern = "<color=grey>{0}:</color>";

    /// <summary>A level's line as a part of a composed label: what the skill does stays a term, so a language change rewrites it.</summary>
    private TermText LevelLine(int level)
    {
        _ = Description;   // a skill without a description is a broken template: say so here
        return MenuTexts.Term(LevelPattern, MenuTexts.Term(_description), ValueText(level));
    }

    public string GetLocalizationBylevel(int level) => MenuTexts.Compose("{0}", LevelLine(level));

    public string GetLocalizedNewLevel() => MenuTexts.Compose(NextLevelPattern, MenuTexts.Term("NextLevel"));

    public virtual string GetNewLine(int count) => new('\n', Math.Max(count, 0));

    /// <summary>
    /// The skill's lines for the info panel: the value now and the next level's, or the one value of a skill not
    /// yet learnt or at the top. The label given it reads in the new language after a switch.
    /// </summary>
    public virtual string GetLocalizedDescription()
    {
        if (!_unlocked)
            return GetLocalizationBylevel(GetNextLevel(0));
        if (_level >= SkillSystemSettings.SKILL_MAX_LEVEL)
            return GetLocalizationBylevel(SkillSystemSettings.SKILL_MAX_LEVEL);
        string gap = GetNewLine(2);
        return MenuTexts.Compose("{0}{1}{2}{1}{3}", LevelLine(_level), gap,
            MenuTexts.Term(NextLevelPattern, MenuTexts.Term("NextLevel")), LevelLine(GetNextLevel(0)));
    }

    public virtual void OnLockedChanged(bool value)
    {
        if (value)
            OnUnlocked();
        else
            OnLocked();
    }

    public virtual void OnUnlocked() { }

    public virtual void OnLocked() { }

    /// <summary>A share written as a percentage after the colour: 0.06 → "6&lt;/color&gt;%".</summary>
    protected static string Percent(float value) => Number(value * 100f) + "</color>%";

    /// <summary>
    /// A share rounded up to a whole percentage inside the colour: 0.2 → "20%&lt;/color&gt;", 0.125 → "13%&lt;/color&gt;".
    /// The single-precision noise is dropped first, so that 3 × 0.1 reads 30 and not 31.
    /// </summary>
    protected static string PercentUp(float value) =>
        ((int)Math.Ceiling(Math.Round((double)(value * 100f), 3))).ToString(CultureInfo.InvariantCulture) + "%</color>";

    protected static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture) + "</color>";

    /// <summary>Six significant digits: the single-precision products read as the player expects (5 × 0.02 → 10).</summary>
    protected static string Number(float value) => NumberTexts.Of(value, "G6");
}
