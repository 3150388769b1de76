/*
 * Fills a currency cell with an icon and an amount already made into text, and checks both
 * references at Start.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>A currency cell: its icon and amount.</summary>
public class UICurrencyItem : Behaviour
{
    public Image? iconImg;
    public Text? amountText;

    protected override void Start() => TestRefs();

    public void TestRefs()
    {
        HVTesting.AssertNull(nameof(UICurrencyItem), iconImg, nameof(iconImg));
        HVTesting.AssertNull(nameof(UICurrencyItem), amountText, nameof(amountText));
    }

    /// <summary>
    /// Each part is set independently, so a missing one does not stop the other; a null icon
    /// replaces the previous sprite.
    /// </summary>
    public void Initialize(Sprite? icon, string amount)
    {
        if (iconImg != null)
            iconImg.Sprite = icon;
        if (amountText != null)
            amountText.Value = amount;
    }
}
