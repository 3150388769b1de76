using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>The raid store's design: a camouflage and three exchanges (trader rows priced in ace tokens).</summary>
public static class RaidStoreDesign
{
    public static readonly string[] Items = ["camo_ace"];
    public static readonly (string Id, string Name)[] Products =
        [(SpecialStoreWidget.RaidCrownProduct, "Premium"), ("raid_soft_pack", "Credits"), ("raid_gold_pack", "Golds")];

    public static StoreStock Entries() => new()
    {
        storeItems = Items.Select(id => new SpecialStoreItem(id)).ToList(),
        storeProducts = Products.Select(p => new SpecialStoreProduct
        {
            id = p.Id, displayName = p.Name,
            icon = SpriteIcons.Make(p.Id, p.Id.Contains("gold") ? SpriteIcons.Shape.Gem : p.Id.Contains("Premium") ? SpriteIcons.Shape.Star
                : SpriteIcons.Shape.Coin, null, false),
        }).ToList(),
    };
}

/// <summary>
/// A small shop window that sells a fixed list of items (bought as property) and currency exchanges (traded) for
/// the currency of one activity. Pressing an item opens its details first; a product asks for confirmation at
/// once; a refusal explains itself with the store's text and one "YES".
/// </summary>
public class SpecialStore
{
    public const string DetailsCurrencyMissing = "Can't open IngameEventItemDetailsScreen becouse currencyState is null";
    public const string DetailsItemMissing = "Can't open IngameEventItemDetailsScreen because item is null: ";

    protected SpecialStoreView? _view;
    protected CurrencyBehaviour? _currencyBehaviour;
    [Dependency] protected MoneyModule? _moneyModule = null;
    [Dependency] protected PropertyModule? _propertyModule = null;
    [Dependency] protected Gui? _gui = null;
    protected string _storeType = "Special store";
    protected string _descriptionKey = "NewYearEventDescription";
    private RewardsPopupsController? _rewardsPopupsController;

    public SpecialStore() => Inject();

    public SpecialStoreView? View => _view;
    public string StoreType => _storeType;
    public string DescriptionKey => _descriptionKey;

    /// <summary>Fills the module and screen-manager fields from the root container.</summary>
    protected void Inject() => ContainerHolder.Container.BuildUp(typeof(SpecialStore), this);

    public virtual void Setup(SpecialStoreView view, CurrencyBehaviour? currencyBehaviour)
    {
        if (_view != null)
        {
            _view.onWidgetPressed -= OnItemPressed;
            _view.onClosePressed -= Hide;
        }
        _view = view;
        _view.onWidgetPressed += OnItemPressed;
        _view.onClosePressed += Hide;
        _currencyBehaviour = currencyBehaviour;
    }

    public virtual void Initialize()
    {
    }

    /// <summary>Copies prices and rewards into the entries, then creates the widgets: products first, then items.</summary>
    protected void SetupEntries(List<SpecialStoreItem> items, List<SpecialStoreProduct> products, CurrencyType productCurrency)
    {
        foreach (SpecialStoreItem item in items)
        {
            Velkars.Shared.Records.States.CurrencyState? cost = _propertyModule?.GetItemCost(item.id);
            if (cost == null)
                continue;
            item.printedCurrency = cost.CurrencyType;
            item.printedCost = cost.Amount;
        }
        foreach (SpecialStoreProduct product in products)
        {
            product.printedCurrency = productCurrency;
            TraderProduct? trade = _moneyModule?.GetTraderProduct(product.id);
            product.printedCost = trade?.Cost ?? 0;
            product.printedSoftReward = trade?.SoftReward ?? 0;
            product.printedHardReward = trade?.HardReward ?? 0;
            product.printedVipReward = trade?.VipReward ?? 0;
        }
        _view?.CreateItems(items, products);
    }

    public virtual bool IsItemAlreadyBought(string id) => KR_LodoutData.Live?.inventory?.HaveItem(id) ?? false;

    public virtual void OnItemPressed(SpecialStoreWidget widget)
    {
        if (widget.product != null)
        {
            RequestBuyProduct(widget.product);
            return;
        }
        if (widget.item is not { } item)
            return;
        Velkars.Shared.Records.States.CurrencyState? cost = _propertyModule?.GetItemCost(item.id);
        if (cost == null)
        {
            Log.Error(DetailsCurrencyMissing);
            return;
        }
        KR_Item? catalogue = KR_LodoutData.Live?.GetItemById(item.id)?.GetComponent<KR_Item>();
        if (catalogue == null)
        {
            Log.Error(DetailsItemMissing + item.id);
            return;
        }
        _gui ??= ContainerHolder.Container.Resolve<Gui>();
        IngameEventItemDetailsScreen.RegisterTemplate();
        var details = _gui?.Show<IngameEventItemDetailsScreen>(GuiScreenType.Dialog);
        if (details == null)
            return;
        details.Init(_gui!, item.id, cost.Amount, cost.CurrencyType, () => RequestBuyItem(item));
        details.SetUiData(catalogue.GetDisplayName(), catalogue.GetIcon());
    }

    public virtual void Show() => _view?.GameObject.SetActive(true);

    public virtual void Hide()
    {
        if (_view != null && _view.IsAlive)
            _view.GameObject.SetActive(false);
    }

    public virtual void RequestBuyProduct(SpecialStoreProduct product) =>
        Request(_moneyModule?.CanTradeCurrency(product.id) ?? false, () => BuyProduct(product));

    public virtual void RequestBuyItem(SpecialStoreItem item) =>
        Request(CanBuy(item.id), () => BuyItem(item));

    private bool CanBuy(string id)
    {
        try
        {
            return _propertyModule?.CanBuyProperty(id) ?? false;
        }
        catch (KeyNotFoundException)
        {
            return false;   // an item without a definition cannot be bought
        }
    }

    /// <summary>The confirmation ("Buy this item?" with NO and YES) or the refusal (the store's text with one YES).</summary>
    private void Request(bool allowed, Action buy)
    {
        var def = allowed
            ? new GenericMessageBoxDef
            {
                Caption = MenuTexts.Get("WARNING"), Description = MenuTexts.Get("Buy this item?"),
                ButtonALabel = MenuTexts.Get("NO"), ButtonBLabel = MenuTexts.Get("YES"), ButtonBAction = buy, AutoHide = true, EscapePressesA = true,
            }
            : new GenericMessageBoxDef
            {
                Caption = MenuTexts.Get("WARNING"), Description = MenuTexts.Get(_descriptionKey),
                ButtonALabel = MenuTexts.Get("YES"), AutoHide = true,
            };
        GenericMessageBoxScreen.Show(def);
    }

    /// <summary>
    /// Trades the product. Only a trade that went through shows its reward (the soft or hard popup, else the buy
    /// effect) and reports the spending; the store closes either way.
    /// </summary>
    public virtual void BuyProduct(SpecialStoreProduct? product)
    {
        if (product == null)
            return;
        bool traded = SharedLogicCommand.MoneyModule.TradeCurrency(product.id);
        if (traded)
        {
            if (product.printedSoftReward >= 1)
                Popups()?.ShowCoinsPopup(CurrencyType.SOFT, product.printedSoftReward);
            else if (product.printedHardReward >= 1)
                Popups()?.ShowCoinsPopup(CurrencyType.HARD, product.printedHardReward);
            else
                _view?.ShowBuyEffect(product.displayName, product.icon);
        }
        Hide();
        if (traded)
            ReportSpent(product.printedCurrency, product.id, product.printedCost);
    }

    /// <summary>
    /// Buys the item as property. Only a purchase that made it owned plays the buy effect, reports the spending
    /// and marks the widget bought; the store closes either way.
    /// </summary>
    public virtual void BuyItem(SpecialStoreItem? item)
    {
        if (item == null)
            return;
        SharedLogicCommand.PropertyModule.BuyProperty(item.id);
        bool owned = _propertyModule?.IsPropertyOwned(item.id) ?? false;
        if (owned)
        {
            if (KR_LodoutData.Live?.GetItemById(item.id)?.GetComponent<KR_Item>() is { } catalogue)
                _view?.ShowBuyEffect(catalogue.GetDisplayName(), catalogue.GetIcon());
            ReportSpent(item.printedCurrency, item.id, item.printedCost);
            item.RaiseBought();
        }
        Hide();
    }

    private void ReportSpent(CurrencyType currency, string id, int cost) =>
        Analytic.CurrencySpent(currency.ToString(), _storeType, id, cost.ToString(CultureInfo.InvariantCulture),
            AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture), KR_PlayerInfo.instance?.playerLevel ?? -1,
            AnalyticsHelpers.TotalInGameTime);

    private RewardsPopupsController? Popups() =>
        _rewardsPopupsController != null && _rewardsPopupsController.IsAlive
            ? _rewardsPopupsController
            : _rewardsPopupsController = EngineObject.FindObjectOfType<RewardsPopupsController>();
}

/// <summary>The store of the running in-game event: its entries, sold for event currency.</summary>
public class EventSpecialStore : SpecialStore
{
    [Dependency] private IngameEventController? _eventController = null;
    [Dependency] private MoneyModule? _eventMoneyModule = null;

    public EventSpecialStore()
    {
        InjectOwn();
        _storeType = "Event special store";
        if (_eventController != null)
            _descriptionKey = _eventController.eventDescriptionKey;
    }

    private void InjectOwn() => ContainerHolder.Container.BuildUp(typeof(EventSpecialStore), this);

    public override void Initialize()
    {
        Inject();
        InjectOwn();
        _moneyModule ??= _eventMoneyModule;
        if (_eventController != null)
            SetupEntries(_eventController.storeItems, _eventController.storeProducts, CurrencyType.EVENT_01);
    }
}

/// <summary>The raid's store: the raid menu data's entries, sold for ace tokens.</summary>
public class RaidSpecialStore : SpecialStore
{
    [Dependency] private MoneyModule? _raidMoneyModule = null;

    public RaidSpecialStore()
    {
        InjectOwn();
        _storeType = "Raid special store";
        _descriptionKey = "RaidStoreDescription";
    }

    private void InjectOwn() => ContainerHolder.Container.BuildUp(typeof(RaidSpecialStore), this);

    public override void Initialize()
    {
        Inject();
        InjectOwn();
        _moneyModule ??= _raidMoneyModule;
        if (Battle.HQRaidMenuData.instance?.store is { } store)
            SetupEntries(store.storeItems, store.storeProducts, CurrencyType.ACE_TOKEN);
    }
}
