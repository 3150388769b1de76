using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>Keeps the regular and premium "you get" check boxes of the reward screen in step with the premium column.</summary>
public class RoundStatsPassiveCheckboxesController : Behaviour
{
    public PassiveCheckBox? regularRewardsCheckBox;
    public PassiveCheckBox? premiumRewardsCheckBox;
    public PanelTab? regularPanelTab;
    public PanelTab? premiumPanelTab;
    public string canGetLocalizeKey = "postmatch_youCanGet";
    public string youGetLocalizeKey = "postmatch_youGet";
    [NonSerialized] private PanelTab? _subscribed;

    protected override void Start()
    {
        HVTesting.AssertNull(this, regularRewardsCheckBox);
        HVTesting.AssertNull(this, premiumRewardsCheckBox);
        HVTesting.AssertNull(this, regularPanelTab);
        HVTesting.AssertNull(this, premiumPanelTab);
        Subscribe();
    }

    public void Subscribe()
    {
        if (_subscribed != null || premiumPanelTab == null)
            return;
        _subscribed = premiumPanelTab;
        _subscribed.OnActiveChanged += OnPremiumTabStateChanged;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnActiveChanged -= OnPremiumTabStateChanged;
    }

    /// <summary>
    /// Premium column active: the regular box hides and the premium box reads "you get" with its check mark.
    /// Inactive: the premium box loses its check mark and reads "you can get"; the regular box shows "you get"
    /// with its check mark (what a player without premium receives).
    /// </summary>
    public void OnPremiumTabStateChanged(bool isActive)
    {
        if (isActive)
        {
            regularRewardsCheckBox?.SetVisible(false);
            premiumRewardsCheckBox?.SetText(MenuTexts.Get(youGetLocalizeKey));
            premiumRewardsCheckBox?.SetActiveCheckedIco(true);
            return;
        }
        premiumRewardsCheckBox?.SetActiveCheckedIco(false);
        premiumRewardsCheckBox?.SetText(MenuTexts.Get(canGetLocalizeKey));
        regularRewardsCheckBox?.SetVisible(true);
        regularRewardsCheckBox?.SetText(MenuTexts.Get(youGetLocalizeKey));
        regularRewardsCheckBox?.SetActiveCheckedIco(true);
    }
}
