/*
 * Fills an offer entry from a currency cost: colours first, then the icon, the amount and the
 * bonus line. Unassigned icon and text parts are skipped, so a layout may leave them out.
 */
using System.Globalization;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.Records;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>A currency amount of an offer, in the currency's colour, with the first-purchase extra when shown.</summary>
public class OfferCurrencyItem : OfferItemBase
{
    public Text? countText;
    public List<Image> strokeCollection = new();
    public List<Image> glowCollection = new();
    public Color colorForGoldStroke = new(1f, 0.84f, 0.2f);
    public Color colorForGoldGlow = new(1f, 0.9f, 0.4f, 0.6f);
    public Text? _bonusText;

    public override void Initialize(object source, RareColorHolder colorHolder)
    {
        var cost = (CurrencyCost)source;
        CurrencyColorHolder? holder = colorHolder.GetCurrencyHolderByType(cost.Type);
        // A currency with no colour holder keeps the present image colours, and its icon sprite
        // becomes null below.
        if (holder != null)
            SetAllImagesColorButAlpha(holder.Color);
        // Hard currency gets its gold after the general colouring, which would otherwise overwrite
        // these tints.
        if (cost.Type == CurrencyType.HARD)
        {
            Tint(glowCollection, colorForGoldGlow);
            Tint(strokeCollection, colorForGoldStroke);
        }
        if (icon != null)
            icon.Sprite = holder?.BigIcon;
        if (countText != null)
            countText.Value = cost.Cost.ToString(CultureInfo.InvariantCulture);
        // Shows twice the amount, not the extra alone: a cost of 500 gives 1000.
        if (_bonusText != null)
            _bonusText.Value = MenuTexts.Compose("{0} {1}", (2 * cost.Cost).ToString(CultureInfo.InvariantCulture), MenuTexts.TermUpper("DIALY BONUS"));
    }
}
