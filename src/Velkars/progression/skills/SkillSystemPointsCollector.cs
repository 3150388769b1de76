using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Sync.Prefs;

namespace Velkars.Progression.Skills;

/// <summary>
/// The skill points: a balance in the device preferences, never below zero. A level-up would add
/// <see cref="SkillPointPerLevel"/>; an advert watched to its end on the get-points panel adds one.
/// </summary>
public class SkillSystemPointsCollector : Behaviour
{
    public const string SKILL_POINTS_SAVE_STRING = "SkillPoints";

    public int SkillPointPerLevel = 3;
    private int _skillPints;

    public int SkillPoints
    {
        get => _skillPints;
        set
        {
            _skillPints = value;
            SaveSkillPoints();
        }
    }

    protected override void Awake()
    {
        if (PlayerPrefs.HasKey(SKILL_POINTS_SAVE_STRING))
        {
            LoadSkillPints();
            SaveSkillPoints();
        }
    }

    public void LevelReached() => SkillPoints = _skillPints + SkillPointPerLevel;

    public void SellPonts(int points) => SkillPoints = (int)Math.Clamp((long)_skillPints - points, 0, int.MaxValue);

    public void SaveSkillPoints() => PlayerPrefsExtended.SetInt(SKILL_POINTS_SAVE_STRING, _skillPints);

    public void LoadSkillPints() => _skillPints = PlayerPrefs.GetInt(SKILL_POINTS_SAVE_STRING);
}
