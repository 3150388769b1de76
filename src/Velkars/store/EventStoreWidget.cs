/*
 * Shows one store entry on a card and passes presses on to the view. SpecialStoreView copies the
 * card from the template and calls one of the two Initialize methods, so either product or item is
 * set, and SpecialStore.OnItemPressed chooses by that what a press does. Item cards also listen to
 * their entry's onItemBought to show the bought mark, until OnDestroy ends the subscription.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>
/// One entry of a special store: a card with the entry's picture, its title and its price in the store's
/// currency; an owned item shows its bought mark and cannot be pressed again.
/// </summary>
public class SpecialStoreWidget : Behaviour
{
    public const string RaidCrownProduct = "raidPremiumPack1";
    public static readonly Vector2 CrownSize = new(30, 30);
    public static readonly Vector2 CrownPosition = new(0, -28);

    public event Action<SpecialStoreWidget> onPressed = _ => { };
    public event Action<KR_Item> OnItemInitialized = _ => { };
    public event Action<SpecialStoreProduct> OnProductInitialized = _ => { };

    [NonSerialized] public SpecialStoreItem? item;
    [NonSerialized] public SpecialStoreProduct? product;
    public Sprite? blackCrownIco;
    public Image? _icon;
    public Image? _currencyIcon;
    public Text? _costTxt;
    public Text? _title;
    public GameObject? _itemBoughtObj;
    [NonSerialized] private CurrencyBehaviour? _currencyBehaviour;

    /// <summary>
    /// Keeps the wallet once found and looks it up again when the kept one is no longer alive.
    /// </summary>
    private CurrencyBehaviour? Wallet => _currencyBehaviour != null && _currencyBehaviour.IsAlive
        ? _currencyBehaviour
        : _currencyBehaviour = CurrencyBehaviour.instance ?? FindObjectOfType<CurrencyBehaviour>();

    public void ShowItem(KR_Item shown) => Handlers.Raise(OnItemInitialized, shown);

    public void ShowProduct(SpecialStoreProduct shown) => Handlers.Raise(OnProductInitialized, shown);

    /// <summary>
    /// Call it once per card: each call for the raid's crown product adds another Crown child to
    /// the picture. OnProductInitialized is raised last, so its listeners see a finished card.
    /// </summary>
    public void Initialize(SpecialStoreProduct entry)
    {
        product = entry;
        string title = ProductTitle(entry);
        // The currency name's colour runs to the end of the title; closed here so the label draws it as colour.
        InitializeTitle(title.Contains("<color=", StringComparison.Ordinal) ? title + "</color>" : title);
        InitializeIcon(entry.icon, Vector2.Zero, Vector2.Zero);
        if (entry.id == RaidCrownProduct && blackCrownIco != null && _icon != null)
        {
            var crown = ScreenParts.Child<Image>(_icon.Transform, "Crown", CrownPosition, CrownSize);
            crown.Sprite = blackCrownIco;
            crown.RaycastTarget = false;
        }
        ShowPrice(entry.printedCurrency, entry.printedCost);
        ShowProduct(entry);
    }

    /// <summary>The soft amount with "Credits", else the hard amount with "Golds", else the premium days, else the display name.</summary>
    public static string ProductTitle(SpecialStoreProduct entry)
    {
        // The tag is left open here and Initialize closes it; another caller that draws this title
        // as rich text has to do the same.
        const string colour = " <color=\"#ffffffff\">";
        if (entry.printedSoftReward > 0)
            return MenuTexts.Compose("{0}" + colour + "{1}", entry.printedSoftReward.ToString(CultureInfo.InvariantCulture), MenuTexts.Term("Credits"));
        if (entry.printedHardReward > 0)
            return MenuTexts.Compose("{0}" + colour + "{1}", entry.printedHardReward.ToString(CultureInfo.InvariantCulture), MenuTexts.Term("Golds"));
        // Seconds to days, divided as a double so that part days are kept: 129600 / 86400.0 = 1.5.
        if (entry.printedVipReward > 0)
            return UI_PremiumPack.DaysOfPremium(entry.printedVipReward / 86400.0);
        return entry.displayName;
    }

    /// <summary>
    /// A missing catalogue object or KR_Item is logged and ends the setup early: the card keeps the
    /// template's empty title and price and does not subscribe to the entry.
    /// </summary>
    public void Initialize(SpecialStoreItem entry)
    {
        item = entry;
        GameObject? catalogue = KR_LodoutData.Live?.GetItemById(entry.id);
        if (catalogue == null)
        {
            Log.Error("Failed to find " + entry.id + " in KR_LoduotData");
            return;
        }
        if (catalogue.GetComponent<KR_Item>() is not { } kr)
        {
            Log.Error("Failed to get KR_Item or CurrencyOffer components");
            return;
        }
        InitializeTitle(kr.GetDisplayName());
        InitializeIcon(kr.GetIcon(), Vector2.Zero, Vector2.Zero);
        ShowPrice(entry.printedCurrency, entry.printedCost);
        // Covers an item that is owned already; the subscription below covers a purchase made
        // while the card exists, when SpecialStore.BuyItem raises the event.
        UpdateItemBoughtState();
        entry.onItemBought += UpdateItemBoughtState;
        ShowItem(kr);
    }

    private void ShowPrice(CurrencyType currency, int cost)
    {
        // Without a wallet or an entry for the currency the icon is cleared, while the cost is
        // still written.
        if (_currencyIcon != null)
            _currencyIcon.Sprite = Wallet?.GetCurency(currency)?.Icon;
        if (_costTxt != null)
            _costTxt.Value = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPressed() => Handlers.Raise(onPressed, this);

    public void UpdateItemBoughtState()
    {
        // Product cards have no item and return here, so an exchange stays pressable after a
        // trade. Without a live inventory the card is left as it is.
        if (item == null || KR_LodoutData.Live?.inventory is not { } inventory)
            return;
        bool owned = inventory.HaveItem(item.id);
        _itemBoughtObj?.SetActive(owned);
        if (GetComponent<Button>() is { } button)
            button.Interactable = !owned;
    }

    public void InitializeTitle(string title)
    {
        if (_title != null)
            _title.Value = title;
    }

    /// <summary>Sets the picture; the size and offset are the template's.</summary>
    public void InitializeIcon(Sprite? icon, Vector2 size, Vector2 offset)
    {
        if (_icon != null)
            _icon.Sprite = icon;
    }

    protected override void OnDestroy()
    {
        // The entry can outlive the card and would otherwise go on calling it. Removing a handler
        // that was not added, as after an early return from Initialize, does nothing.
        if (item != null)
            item.onItemBought -= UpdateItemBoughtState;
    }
}
