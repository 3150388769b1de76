/*
 * Runs the skill screen and the point counter. Start finds the collector, the skill system and the
 * items, and initializes the items. Choosing an item sets SelectedSkill, which moves the mark and
 * refills the detail panel. IncreseSelectedSkill takes the points from the collector and then
 * steps the skill; SkillSystem passes the outcome to OnIncreseCompleted or OnIncreseFailed, which
 * play a sound and refresh the item and the panel.
 */
using System.Globalization;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;

namespace Velkars.Progression.Skills;

/// <summary>
/// The skill tree's screen: the items of the scene, the selected skill's name, rank, description and icon, and the
/// increase button, which pays the skill's cost in points and takes one step.
/// </summary>
public class SkillUIBehaviour : Behaviour
{
    [NonSerialized] private SkillSystemPointsCollector? _skillCollector;
    [NonSerialized] private SkillSystem? _skillSystem;
    [NonSerialized] public readonly List<SkillItemUI> SkillItems = new();
    [NonSerialized] public readonly List<SkillScrollRectUI> ScrollRects = new();
    public Button? IncreseButton;
    public Image? SkillIcon;
    public Text? SkillName, SkillRank, SkillDescription;
    public AudioClip? SelectSkillAudio, IncreseSkillAudio, IncreseSkillFailedAudio;
    [NonSerialized] private SkillItemUI? _selectedSkill;

    public SkillSystemPointsCollector? PointsCollector => _skillCollector;

    /// <summary>What the detail panel reads while no skill is chosen.</summary>
    public const string ChooseHintKey = "SkillChooseHint";

    public SkillItemUI? SelectedSkill
    {
        get => _selectedSkill;
        set
        {
            // The field is set first because the calls below read it. Clearing comes before
            // highlighting, since it also hides the mark of the new choice.
            _selectedSkill = value;
            ClearSelections();
            HighlightSelectedSkill();
            UpdateSkillInfo();
        }
    }

    protected override void Start()
    {
        _skillCollector = FindObjectOfType<SkillSystemPointsCollector>();
        _skillSystem = FindObjectOfType<SkillSystem>();
        SkillItems.Clear();
        // Inactive items are included so that those on hidden parts of the screen get their skill
        // too.
        SkillItems.AddRange(FindObjectsOfType<SkillItemUI>(includeInactive: true));
        if (SkillItems.Count == 0)
            throw new InvalidOperationException("No skill on scene!");
        // The system may be null here. Each item then logs an error and stays uninitialized, and
        // selecting it throws.
        foreach (var item in SkillItems)
            item.InitializeSkill(_skillSystem, this);
        UpdateSkillInfo();
    }

    public void OnSkillSelection(SkillItemUI item) => SelectedSkill = item;

    public void UpdateSkillInfo()
    {
        // Null when nothing is chosen and also when the chosen item has no skill; both show the
        // hint and an empty name and rank.
        SkillBase? skill = _selectedSkill?.GetSkillReference();
        if (SkillName != null)
            SkillName.Value = skill?.Name ?? "";
        if (SkillDescription != null)
            SkillDescription.Value = skill?.GetLocalizedDescription() ?? MenuTexts.Get(ChooseHintKey);   // no empty panel before a choice
        if (SkillRank != null)
            SkillRank.Value = skill == null ? "" : MenuTexts.Compose("{0} {1}", MenuTexts.Term("SkillRank"), skill.Level.ToString(CultureInfo.InvariantCulture));
        if (IncreseButton != null)
        {
            // Worked out again on each refresh, so whatever changes the balance has to call
            // UpdateSkillInfo, as the advert reward does.
            IncreseButton.Interactable = CanIncreseSkill();
            // The label is found by its child name "Text"; without such a child the button keeps
            // its caption.
            if (IncreseButton.Transform.Find("Text")?.GetComponent<Text>() is { } label)
                label.Value = skill == null ? MenuTexts.Get("SKILL_INCREASE")
                    : MenuTexts.Compose("{0}  ({1})", MenuTexts.Term("SKILL_INCREASE"), skill._cost.ToString(CultureInfo.InvariantCulture));
        }
        if (SkillIcon != null)
        {
            SkillIcon.Sprite = skill?._icon;
            SkillIcon.GameObject.SetActive(_selectedSkill != null);
        }
    }

    /// <summary>
    /// Needs a chosen skill that can still rise, a collector and enough points: with a cost of 2, a
    /// balance of 2 passes and 1 does not.
    /// </summary>
    public bool CanIncreseSkill() =>
        _selectedSkill?.GetSkillReference() is { } skill && skill.CanIncreseNextLevel()
        && _skillCollector != null && _skillCollector.SkillPoints >= skill._cost;

    /// <summary>The increase button: pays the cost, then takes the step; the skill reports back through the system.</summary>
    public void IncreseSelectedSkill()
    {
        // Checked again because the button's state may be older than the balance. The
        // null-forgiving operators below rely on this check.
        if (!CanIncreseSkill())
            return;
        SkillBase skill = _selectedSkill!.GetSkillReference()!;
        // Paid before the step, so the refresh that follows the skill's report sees the new
        // balance: with 3 points and a cost of 2, the button is judged against 1.
        _skillCollector!.SellPonts(skill._cost);
        skill.IncreseSkill();
    }

    public void UpdateSelectedSkillIntefrace()
    {
        // With nothing chosen, only the panel is refreshed.
        if (_selectedSkill != null)
        {
            _selectedSkill.UpdateIcon();
            _selectedSkill.UpdateLevel();
        }
        UpdateSkillInfo();
    }

    public void OnIncreseCompleted()
    {
        MenuSounds.Play(IncreseSkillAudio ?? MenuSounds.Accept);
        UpdateSelectedSkillIntefrace();
    }

    public void OnIncreseFailed()
    {
        // Unlike success, a failure has no stand-by sound and stays silent without a clip.
        if (IncreseSkillFailedAudio != null)
            MenuSounds.Play(IncreseSkillFailedAudio);
        UpdateSelectedSkillIntefrace();
    }

    public void ClearSelections()
    {
        // Goes through the whole list, so the previously chosen item need not be remembered.
        foreach (var item in SkillItems)
            item.SkillVisualSelection(false);
    }

    public void HighlightSelectedSkill() => _selectedSkill?.SkillVisualSelection(true);

    public void PlaySelectSound() { }

    public void OpenGetSkillPoints() { }
}

/// <summary>Writes the point balance into its text every frame.</summary>
public class SkillPointsUI : Behaviour
{
    public Text? SkillPointCountText;
    [NonSerialized] private SkillSystemPointsCollector? _pointsCollector;

    /// <summary>
    /// Looked up once; if no collector is found at this point, the text is left as it is.
    /// </summary>
    protected override void Start() => _pointsCollector = FindObjectOfType<SkillSystemPointsCollector>();

    protected override void Update()
    {
        // Reading the balance each frame shows spending and rewards without the collector having
        // to notify anyone.
        if (SkillPointCountText != null && _pointsCollector != null)
            SkillPointCountText.Value = _pointsCollector.SkillPoints.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Marks a scroll area of the skill tree.</summary>
public class SkillScrollRectUI : Behaviour
{
}
