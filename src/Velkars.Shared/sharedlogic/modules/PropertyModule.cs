using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// The purchasable items ("properties") the player owns: priced in their preferred currency and bought through
/// the money module. Owning an item level means owning its property; free items (no price, not real money)
/// count as owned without being listed.
/// </summary>
public class PropertyModule : SharedLogicModule<PropertyModuleState>
{
    [Dependency] private MoneyModule _moneyModule = null!;
    [Dependency] private Dictionary<string, PropertyDef> _propertyDict = null!;

    public PropertyModule()
    {
        OnBuyProperty = new ScheduledAction<string>(ScheduledActionCaller);
    }

    /// <summary>A property id was added to the owned list.</summary>
    public ScheduledAction<string> OnBuyProperty { get; }

    /// <summary>The owned property ids in the order they were acquired.</summary>
    public IReadOnlyList<string> OwnedProperty => State.OwnedProperty ?? [];

    private static bool IsFree(PropertyDef row) =>
        row.PreferedCurrencyType != CurrencyType.REAL && row.PriceSoft == 0 && row.PriceHard == 0 && row.Event01 == 0 &&
        row.AceTokens == 0;

    public bool IsPropertyOwned(string? propertyId)
    {
        if (GetProperty(propertyId) is { } row && IsFree(row)) return true;
        if (string.IsNullOrEmpty(propertyId)) return true;
        return State.OwnedProperty != null && State.OwnedProperty.Contains(propertyId);
    }

    /// <summary>
    /// Whether the shop may offer the item: not owned and affordable by <see cref="CanBuy"/>. An id missing from the
    /// definitions fails with a missing-key error (screens ask only for defined ids).
    /// </summary>
    public bool CanBuyProperty(string? propertyId)
    {
        if (string.IsNullOrEmpty(propertyId)) return true;
        var row = _propertyDict[propertyId];
        if (IsPropertyOwned(propertyId)) return false;
        return CanBuy(row);
    }

    /// <summary>
    /// The balance covers the first positive price in the order hard, soft, event currency, ace tokens; no price:
    /// true. The preferred currency is not consulted, so this may test another currency than the one
    /// <see cref="MoneyModule.Buy"/> pays in (see <see cref="CanPay"/>).
    /// </summary>
    public bool CanBuy(PropertyDef row)
    {
        if (row.PriceHard > 0) return _moneyModule.Hard >= row.PriceHard;
        if (row.PriceSoft > 0) return _moneyModule.Soft >= row.PriceSoft;
        if (row.Event01 > 0) return _moneyModule.Event01 >= row.Event01;
        if (row.AceTokens > 0) return _moneyModule.AceTokens >= row.AceTokens;
        return true;
    }

    /// <summary>
    /// Read-only: whether <see cref="MoneyModule.Buy"/> would pay for the row in its preferred currency (false for
    /// real-money items, true without a price). Flows that start something after a purchase ask this first.
    /// </summary>
    public bool CanPay(PropertyDef? row)
    {
        if (row == null || row.PreferedCurrencyType == CurrencyType.REAL) return false;
        var price = GetItemCost(row);
        return price == null || unchecked(price.Amount - _moneyModule.GetAmount(price.CurrencyType)) <= 0;
    }

    public CurrencyType PrefferedCurrency(string? propertyId) =>
        string.IsNullOrEmpty(propertyId) ? CurrencyType.SOFT : _propertyDict[propertyId].PreferedCurrencyType;

    /// <summary>The design row; null for an empty or unknown id.</summary>
    public PropertyDef? GetProperty(string? propertyId) =>
        !string.IsNullOrEmpty(propertyId) && _propertyDict != null && _propertyDict.TryGetValue(propertyId, out var row)
            ? row
            : null;

    /// <summary>The price in the preferred currency; null for no row or a currency without a price column.</summary>
    public CurrencyState? GetItemCost(PropertyDef? row)
    {
        if (row == null) return null;
        return PrefferedCurrency(row.Id) switch
        {
            CurrencyType.SOFT => new CurrencyState { CurrencyType = CurrencyType.SOFT, Amount = row.PriceSoft },
            CurrencyType.HARD => new CurrencyState { CurrencyType = CurrencyType.HARD, Amount = row.PriceHard },
            CurrencyType.REAL => new CurrencyState { CurrencyType = CurrencyType.REAL, Amount = 0 },
            CurrencyType.EVENT_01 => new CurrencyState { CurrencyType = CurrencyType.EVENT_01, Amount = row.Event01 },
            CurrencyType.ACE_TOKEN => new CurrencyState { CurrencyType = CurrencyType.ACE_TOKEN, Amount = row.AceTokens },
            _ => null,
        };
    }

    public CurrencyState? GetItemCost(string? propertyId) => GetItemCost(GetProperty(propertyId));

    /// <summary>The league level the item requires; 0 for an empty or unknown id.</summary>
    public int GetItemLeagueLevel(string? propertyId) => GetProperty(propertyId)?.League ?? 0;

    /// <summary>Grants an item: listed and announced unless it already counts as owned.</summary>
    public void SetPropertyAsOwned(string? propertyId)
    {
        if (IsPropertyOwned(propertyId)) return;
        (State.OwnedProperty ??= new()).Add(propertyId!);
        OnBuyProperty.Schedule(propertyId!);
    }

    /// <summary>Lists an id imported from an old profile, without an event.</summary>
    public void AddPropertyFromLegacySave(string? propertyId)
    {
        if (propertyId == null) return;
        var owned = State.OwnedProperty ??= new();
        if (!owned.Contains(propertyId)) owned.Add(propertyId);
    }

    /// <summary>
    /// Pays the item's price and, when paid, owns it. Ownership is not tested first: buying an owned item pays
    /// again and changes nothing else. Unknown ids do nothing.
    /// </summary>
    [SharedCommand]
    internal void BuyProperty(string propertyId)
    {
        var row = GetProperty(propertyId);
        if (row == null) return;
        if (_moneyModule.Buy(row)) SetPropertyAsOwned(row.Id);
    }
}
