/*
 * Fills an offer entry from a catalogue item, taking its colour from the price type that the
 * colour holder derives from the item.
 */
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>A catalogue item of an offer: its picture and name in its rarity's colour.</summary>
public class OfferStandartItem : OfferItemBase
{
    public Text? itemName;
    public List<Image> strokeCollection = new();
    public List<Image> glowCollection = new();
    public Color colorForGoldStroke = new(1f, 0.84f, 0.2f);
    public Color colorForGoldGlow = new(1f, 0.9f, 0.4f, 0.6f);

    public override void Initialize(object source, RareColorHolder colorHolder)
    {
        // The source must be a KR_Item, as any other type fails at this cast.
        var item = (KR_Item)source;
        if (icon != null)
            icon.Sprite = item.GetIcon();
        if (itemName != null)
        {
            string name = MenuTexts.Get(item.itemId);
            // A lookup that returns the id itself counts as having no text, so the item's display
            // name is used.
            itemName.Value = name == item.itemId ? item.GetDisplayName() : name;
        }
        ItemPriceType price = RareColorHolder.GetPriceTypeByItem(item);
        SetAllImagesColorButAlpha(colorHolder.GetColorByItemPrice(price));
        // Only RARE continues to the gold tints, which must follow the general colouring to stay
        // visible.
        if (price != ItemPriceType.RARE)
            return;
        Tint(glowCollection, colorForGoldGlow);
        Tint(strokeCollection, colorForGoldStroke);
    }
}
