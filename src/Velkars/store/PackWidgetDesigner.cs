/*
 * Colours the listed images whenever the SpecialStoreWidget on the same object reports an item or
 * a product. Awake finds the widget and subscribes to its two events, and OnDestroy unsubscribes.
 * Each handler asks the shared RareColorHolder for a colour and passes it to SetColorOfImages;
 * without a holder the images stay as they are.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.Records;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>Tints a special-store widget's images by the kind of item or product it shows, keeping each image's alpha.</summary>
public class PackWidgetDesigner : Behaviour
{
    [NonSerialized] public SpecialStoreWidget? storeWidget;
    public List<Image> imageToChangeColor = new();

    /// <summary>
    /// Read afresh at each use, so a holder that appears after Awake is still picked up.
    /// </summary>
    private static RareColorHolder? ColorHolder => RareColorHolder.Instance;

    protected override void Awake()
    {
        storeWidget = GetComponent<SpecialStoreWidget>();
        SubscribeEvents();
    }

    protected override void OnDestroy() => UnsubscribeEvents();

    public void SubscribeEvents()
    {
        if (storeWidget == null)
            return;
        storeWidget.OnItemInitialized += InitializeColorsByItem;
        storeWidget.OnProductInitialized += InitializeColorsByProduct;
    }

    public void UnsubscribeEvents()
    {
        if (storeWidget == null)
            return;
        storeWidget.OnItemInitialized -= InitializeColorsByItem;
        storeWidget.OnProductInitialized -= InitializeColorsByProduct;
    }

    public void InitializeColorsByItem(KR_Item item)
    {
        if (ColorHolder is { } colours)
            SetColorOfImages(colours.GetColorByItemPrice(RareColorHolder.GetPriceTypeByItem(item)));
    }

    /// <summary>Premium time first, then soft, then hard rewards decide the colour; a product with none keeps it.</summary>
    public void InitializeColorsByProduct(SpecialStoreProduct product)
    {
        if (ColorHolder is not { } colours)
            return;
        // A reward below 1 counts as none, and premium time borrows the HARD colour. With no
        // premium time, 500 soft and 20 hard, the result is SOFT.
        CurrencyType? kind = product.printedVipReward >= 1 ? CurrencyType.HARD
            : product.printedSoftReward >= 1 ? CurrencyType.SOFT
            : product.printedHardReward >= 1 ? CurrencyType.HARD
            : null;
        // A currency without a registered holder also leaves the colours unchanged.
        if (kind is { } type && colours.GetCurrencyHolderByType(type) is { } holder)
            SetColorOfImages(holder.Color);
    }

    public void SetColorOfImages(Color color)
    {
        foreach (Image image in imageToChangeColor)
            if (image != null)
                image.Color = new Color(color.R, color.G, color.B, image.Color.A);
    }
}
