/*
 * Shows one achievement as a selectable tile. Assigning Referense fills in the medal, name and
 * progress and marks the tile ready; Select then passes it to the owning panel. The tile is a
 * snapshot: it does not follow the achievement, so Referense must be assigned again to show new
 * progress.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>One tile of the achievements tab: a medal, the achievement's name and its progress ("7/50").</summary>
public class AchievementUiItem : MainMenuUiScrollViewItem
{
    public static readonly Color Gold = new(0.98f, 0.78f, 0.25f);
    public static readonly Color Unearned = new(0.35f, 0.4f, 0.5f);

    public Text? ProgressionText;
    public List<GameObject> lockedContainer = new();
    public List<GameObject> unlockedContainer = new();
    [NonSerialized] private AchievementBase? _referense;
    [NonSerialized] private MainMenuUiPlayerInfoAchievementPanelBehaviour? _UiBehaviour;
    public bool isRecieved;
    private bool _isInitialized;

    public AchievementBase? Referense
    {
        get => _referense;
        set
        {
            _referense = value;
            // Null clears the reference but leaves the old picture and texts, and does not undo an
            // earlier initialisation.
            if (value == null)
                return;
            if (_icon != null)
            {
                _icon.Sprite = AchievementContent.MedalOf(value);
                _icon.Color = value.Unlocked ? Gold : Unearned;
            }
            if (_text != null)
                TermLabel.Show(_text, value.GetID());
            if (ProgressionText != null)
                ProgressionText.Value = value.Value.ToString(CultureInfo.InvariantCulture) + "/" + value._valueMax.ToString(CultureInfo.InvariantCulture);
            _isInitialized = true;
        }
    }

    public AchievementBase? GetReference() => _referense;

    public void UpdateItem() { }

    public void UpdateIcon() { }

    public void OnSelected() { }

    /// <summary>
    /// Switches the two groups of objects oppositely. Assigning Referense does not touch this, so
    /// the caller sets it separately.
    /// </summary>
    public bool IsRecieved
    {
        get => isRecieved;
        set
        {
            isRecieved = value;
            foreach (var go in unlockedContainer)
                go.SetActive(value);
            foreach (var go in lockedContainer)
                go.SetActive(!value);
        }
    }

    public void InitializeSkill(MainMenuUiPlayerInfoAchievementPanelBehaviour ui)
    {
        // Until an achievement is assigned, the latest panel replaces the earlier one; afterwards
        // a panel already set is kept.
        if (!_isInitialized)
            _UiBehaviour = ui;
        _UiBehaviour ??= ui;
    }

    public void Select()
    {
        // Referense must have been given an achievement first. A missing panel is no error: it is
        // searched for in the scene, and if none is found nothing happens.
        if (!_isInitialized)
            throw new InvalidOperationException("Not initialized yet");
        (_UiBehaviour ??= FindObjectOfType<MainMenuUiPlayerInfoAchievementPanelBehaviour>())?.SelectScrollViewitem(this);
    }

    public override void UpdateImages()
    {
        base.UpdateImages();
        // IsSelected is read only here, so a change of selection shows once UpdateImages runs
        // again.
        if (_background != null)
            _background.Color = IsSelected ? MenuLook.Accent.WithAlpha(0.35f) : new Color(0.12f, 0.17f, 0.26f, 0.95f);
    }
}
