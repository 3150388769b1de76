using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Progression;

/// <summary>For a premium player: the reward rows' icons become their premium pictures and every row gets the premium medal.</summary>
public class RewardsIconReplacer : Behaviour
{
    public List<IconToReplaceContainer> iconsToReplaceContainerCollection = new();
    public MainMenuUiRewardCalculatorBehaviour? uiRewardCalcBehaviour;
    public Sprite? premiumMedalSprite;
    [NonSerialized] private MainMenuUiRewardCalculatorBehaviour? _subscribed;

    protected override void Start() => Subscribe();

    /// <summary>Follows the reward screen's row building (done on start; callable earlier once the screen is set).</summary>
    public void Subscribe()
    {
        if (_subscribed != null || uiRewardCalcBehaviour == null)
            return;
        _subscribed = uiRewardCalcBehaviour;
        _subscribed.OnItemsGenerated += SetIconsToPremiumEquialent;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnItemsGenerated -= SetIconsToPremiumEquialent;
    }

    public void SetIconsToPremiumEquialent(bool isPremium, List<MainMenuUiRewardItem> rows)
    {
        if (!isPremium)
            return;
        foreach (MainMenuUiRewardItem row in rows)
        {
            if (row._icon is { } icon && IconToReplaceContainer.FindReplacement(iconsToReplaceContainerCollection, icon.Sprite) is { } premium)
                icon.Sprite = premium;
            row.SetMedalImage(premiumMedalSprite);
        }
    }
}
