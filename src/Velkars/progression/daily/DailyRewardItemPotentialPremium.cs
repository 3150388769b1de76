using Velkars.Engine.UI;
using Velkars.Shared.Records;

namespace Velkars.Progression;

/// <summary>
/// A premium day the player has not earned (yet): locked while hidden, and still locked once its day has gone by,
/// for it was never paid (the tick of a received day would say it was).
/// </summary>
public class DailyRewardItemPotentialPremium : DailyRewardItemStandart
{
    public Image? miniLockImg;

    protected override bool HasDayLabel => false;

    public override void MakeOpen() => OpenContainerAndTurnOffRest(RewardItemState.OPEN);

    public override void MakeHidden()
    {
        OpenContainerAndTurnOffRest(RewardItemState.HIDDEN);
        miniLockImg?.GameObject.SetActive(true);
    }

    public override void MakeReceived() => MakeHidden();

    public override void MakeHighlighted()
    {
        IsHighlighted = !IsHighlighted;
        GetContainerByState(RewardItemState.HIGHLIGHTED)?.SwitchActiveOfChildren(IsHighlighted);
    }

    /// <summary>The picture of the currency this premium day pays (one picture, no tints).</summary>
    public override void SetCurrencyViewOfType(CurrencyType type) => ShowSoloCoinOf(type);
}
