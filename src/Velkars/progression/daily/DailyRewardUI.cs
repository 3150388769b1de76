/*
 * Draws one day cell from fields its owner sets. DailyRewardsInterface.UpdateUI instantiates the
 * template, fills the day, the reward and the two flags, activates the cell and then calls
 * Refresh. The fields are not watched, so a later change shows only after another Refresh.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>One day cell of a daily-rewards panel: "Day n", the currency's icon and the amount in its colour.</summary>
public class DailyRewardUI : Behaviour
{
    public const string NoWallet = "No currency behaviour";

    public Text? txtDay;
    public Text? txtReward;
    public Image? imgBackground;
    public Image? imgIcon;
    public int day;
    public DailyRewardsReference? reward;
    public bool isClaimed;
    public bool isAvailable;
    public Color availableColor = new(0.85f, 0.5f, 0.12f, 1f);
    public Color claimedColor = new(0.2f, 0.26f, 0.36f, 1f);
    public Color idleColor = new(0.12f, 0.16f, 0.25f, 1f);

    public void Refresh()
    {
        if (txtDay != null)
            txtDay.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationManager.Text(UiDailyRewards.DayTerm), day);
        CurrencyBehaviour? wallet = CurrencyBehaviour.instance ?? FindObjectOfType<CurrencyBehaviour>();
        // A wallet is needed even when the cell has no reward; the throw leaves the day caption
        // written but the icon, amount and background untouched.
        if (wallet == null)
            throw new InvalidOperationException(NoWallet);
        Currency? currency = reward != null ? wallet.GetCurency(reward.Type) : null;
        if (imgIcon != null)
            imgIcon.Sprite = currency?.Icon;
        if (txtReward != null)
        {
            txtReward.Value = reward?.Count.ToString(CultureInfo.InvariantCulture) ?? "";
            txtReward.Color = currency?.Color ?? MenuLook.Ink;
        }
        // Claimed is tested first, so a cell with both flags set takes claimedColor.
        if (imgBackground != null)
            imgBackground.Color = isClaimed ? claimedColor : isAvailable ? availableColor : idleColor;
    }
}
