/*
 * Connects one item on the skill screen to its skill. SkillUIBehaviour.Start calls
 * InitializeSkill, which looks the skill up by Id and assigns SkillReference; that setter runs
 * TakeSkill to show the icon and level and to mark the item as ready. Select hands the item to the
 * screen, which in turn switches the selection marks and calls the update methods after a step.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression.Skills;

/// <summary>One skill's item: its icon (grey while locked), a selection mark and the row of level marks.</summary>
public class SkillItemUI : Behaviour
{
    public string Id = "";
    public Image? SkillIcon;
    public Image? Selected;
    public SkillLevelUI? SkillLevelConroller;
    [NonSerialized] private SkillSystem? _skillSystem;
    [NonSerialized] private SkillUIBehaviour? _skillUiBehaviour;
    [NonSerialized] private SkillBase? _skillReference;
    /// <summary>
    /// Becomes true only once a skill has been taken. Until then Select throws, and InitializeSkill
    /// may be called again after a failed try.
    /// </summary>
    private bool _isInitialized;

    public bool IsInitialized => _isInitialized;

    public SkillBase? SkillReference
    {
        get => _skillReference;
        set
        {
            _skillReference = value;
            TakeSkill();
        }
    }

    public SkillBase? GetSkillReference() => _skillReference;

    public void InitializeSkill(SkillSystem? system, SkillUIBehaviour screen)
    {
        if (_isInitialized)
            return;
        _skillUiBehaviour = screen;
        if (Id.Length == 0)
        {
            Log.Error("No skill ID: " + GameObject.Name);
            return;
        }
        _skillSystem = system;
        if (system == null)
        {
            Log.Error("No skill system founded");
            return;
        }
        // The setter does the rest through TakeSkill, also when the lookup gives null.
        SkillReference = system.GetSkill(Id);
    }

    private void TakeSkill()
    {
        if (_skillReference == null)
        {
            // An id that names no loaded skill: the item stays dark and cannot be chosen.
            if (SkillIcon != null)
                SkillIcon.Color = new Color(0.2f, 0.2f, 0.2f, 0.4f);
            Log.Warning("No skill loaded for the item " + Id);
            return;
        }
        if (SkillIcon != null)
            SkillIcon.Sprite = _skillReference._icon;
        UpdateIcon();
        UpdateLevel();
        _isInitialized = true;
    }

    public void Select()
    {
        if (!_isInitialized)
            throw new InvalidOperationException("Not initialized yet");
        // An item that got its skill through SkillReference alone has no screen yet, so it is
        // looked up here.
        _skillUiBehaviour ??= FindObjectOfType<SkillUIBehaviour>();
        if (_skillUiBehaviour == null)
        {
            Log.Error("No skill UI Behaviour");
            return;
        }
        // The screen's setter clears the other marks and refreshes the detail panel, so no mark is
        // changed here.
        _skillUiBehaviour.SelectedSkill = this;
        MenuSounds.Play(_skillUiBehaviour.SelectSkillAudio ?? MenuSounds.Click);
    }

    public void UpdateItem()
    {
        UpdateIcon();
        UpdateLevel();
    }

    public void UpdateIcon()
    {
        // A locked skill is drawn half grey and half transparent. This has to run again after a
        // step, as the item does not watch the skill.
        if (SkillIcon != null && _skillReference != null)
            SkillIcon.Color = _skillReference.Unlocked ? Color.White : new Color(0.5f, 0.5f, 0.5f, 0.5f);
    }

    public void UpdateLevel()
    {
        if (SkillLevelConroller != null && _skillReference != null)
            SkillLevelConroller.Level = _skillReference.Level;
    }

    /// <summary>
    /// An item without a selection mark simply ignores the call.
    /// </summary>
    public void SkillVisualSelection(bool value) => Selected?.GameObject.SetActive(value);
}
