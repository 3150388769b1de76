using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// Every balance of the player. Other modules pay and give currency only through its operations, so every
/// change of a balance happens inside a command and schedules the same events. Amounts are int32 and wrap
/// around on overflow; a currency without an entry has a balance of 0.
/// </summary>
public class MoneyModule : SharedLogicModule<MoneyModuleState>
{
    public const int DefaultSoft = 2000;
    public const int DefaultHard = 20;
    /// <summary>What the debug command <c>GiveMuchMoney</c> adds to each currency.</summary>
    public const int MuchMoney = 100000;

    /// <summary>The currencies <c>GiveMuchMoney</c> fills, in this order.</summary>
    public static readonly CurrencyType[] MuchMoneyOrder =
    [
        CurrencyType.REAL, CurrencyType.ACE_TOKEN, CurrencyType.EVENT_01, CurrencyType.EXPIRIENCE,
        CurrencyType.SOFT, CurrencyType.HARD, CurrencyType.LEVEL,
    ];

    [Dependency] private PropertyModule _propertyModule = null!;
    [Dependency] private SubscribePremiumModule _premiumModule = null!;
    [Dependency] private List<TraderProduct> _traderProducts = null!;

    public MoneyModule()
    {
        OnSoftChanged = new ScheduledAction(ScheduledActionCaller);
        OnHardChanged = new ScheduledAction(ScheduledActionCaller);
        OnOutOfMoney = new ScheduledAction<CurrencyType, int>(ScheduledActionCaller);
        OnCurrencyChanged = new ScheduledAction<CurrencyType, int>(ScheduledActionCaller);
    }

    /// <summary>After every <see cref="SpendSoft"/>, successful or not.</summary>
    public ScheduledAction OnSoftChanged { get; }
    /// <summary>After every <see cref="SpendHard"/>, successful or not.</summary>
    public ScheduledAction OnHardChanged { get; }
    /// <summary>A spend the balance could not cover: currency and price.</summary>
    public ScheduledAction<CurrencyType, int> OnOutOfMoney { get; }
    /// <summary>A balance changed: currency and new balance.</summary>
    public ScheduledAction<CurrencyType, int> OnCurrencyChanged { get; }

    public int Soft => GetAmount(CurrencyType.SOFT);
    public int Hard => GetAmount(CurrencyType.HARD);
    public int Exp => GetAmount(CurrencyType.EXPIRIENCE);
    public int Event01 => GetAmount(CurrencyType.EVENT_01);
    public int AceTokens => GetAmount(CurrencyType.ACE_TOKEN);
    public bool FirstPurchaseBonusUsed => State.FirstPurchaseBonusUsed;

    public override void MakeDefaultState()
    {
        base.MakeDefaultState();
        SetAmount(CurrencyType.SOFT, DefaultSoft);
        SetAmount(CurrencyType.HARD, DefaultHard);
    }

    private CurrencyState? Entry(CurrencyType currency)
    {
        var states = State.CurrencyStates;
        if (states == null) return null;
        foreach (var s in states)
            if (s.CurrencyType == currency) return s;
        return null;
    }

    /// <summary>The balance; 0 without an entry.</summary>
    public int GetAmount(CurrencyType currency) => Entry(currency)?.Amount ?? 0;

    /// <summary>Overwrites the balance (appending an entry when there is none); schedules nothing.</summary>
    public void SetAmount(CurrencyType currency, int amount)
    {
        var entry = Entry(currency);
        if (entry != null)
        {
            entry.Amount = amount;
            return;
        }
        (State.CurrencyStates ??= new()).Add(new CurrencyState { CurrencyType = currency, Amount = amount });
    }

    /// <summary>Adds any amount (also 0 or negative) and schedules <see cref="OnCurrencyChanged"/>.</summary>
    public void AddAmount(CurrencyType currency, int amount)
    {
        SetAmount(currency, unchecked(amount + GetAmount(currency)));
        OnCurrencyChanged.Schedule(currency, GetAmount(currency));
    }

    /// <summary>
    /// Pays a price: refused (with <see cref="OnOutOfMoney"/>) only when price − balance is above 0. A price of 0
    /// or below is paid whenever the balance is not negative; for a currency without an entry nothing is stored.
    /// </summary>
    public bool TrySpend(CurrencyType currency, int price)
    {
        var entry = Entry(currency);
        var amount = entry?.Amount ?? 0;
        if (unchecked(price - amount) > 0)
        {
            OnOutOfMoney.Schedule(currency, price);
            return false;
        }
        var left = unchecked(amount - price);
        if (entry != null) entry.Amount = left;
        OnCurrencyChanged.Schedule(currency, left);
        return true;
    }

    public bool SpendSoft(int amount)
    {
        var paid = TrySpend(CurrencyType.SOFT, amount);
        OnSoftChanged.Schedule();
        return paid;
    }

    public bool SpendHard(int amount)
    {
        var paid = TrySpend(CurrencyType.HARD, amount);
        OnHardChanged.Schedule();
        return paid;
    }

    public bool SpendAceTokens(int amount) => TrySpend(CurrencyType.ACE_TOKEN, amount);

    /// <summary>
    /// Pays an item's price in its preferred currency: never for a real-money item (false); an item without a
    /// price in that currency is free (true). <paramref name="failureEvent"/> is not used.
    /// </summary>
    public bool Buy(PropertyDef? row, Action? failureEvent = null)
    {
        if (row == null || row.PreferedCurrencyType == CurrencyType.REAL) return false;
        var price = _propertyModule.GetItemCost(row);
        return price == null || TrySpend(price.CurrencyType, price.Amount);
    }

    public void SetFirstPuchaseBonusUsed() => State.FirstPurchaseBonusUsed = true;

    /// <summary>The first exchange offer with that id, or null.</summary>
    public TraderProduct? GetTraderProduct(string? id)
    {
        if (_traderProducts == null) return null;
        foreach (var p in _traderProducts)
            if (p.id == id) return p;
        return null;
    }

    /// <summary>The offer exists and the player has an entry of its currency covering its cost.</summary>
    public bool CanTradeCurrency(string? id)
    {
        var product = GetTraderProduct(id);
        if (product == null) return false;
        var entry = Entry(product.Currency);
        return entry != null && entry.Amount >= product.Cost;
    }

    // ---- commands ----

    /// <summary>Exchanges currency by an offer of the special stores; premium time counts as bought with real money.</summary>
    [SharedCommand]
    internal bool TradeCurrency(string id)
    {
        var product = GetTraderProduct(id);
        if (product == null) return false;
        if (!TrySpend(product.Currency, product.Cost)) return false;
        if (product.SoftReward > 0) AddAmount(CurrencyType.SOFT, product.SoftReward);
        if (product.HardReward > 0) AddAmount(CurrencyType.HARD, product.HardReward);
        if (product.VipReward > 0)
            _premiumModule.GivePremiumSubscription(TamskMathf.RoundToInt(product.VipReward / 60f), true, product.id);
        return true;
    }

    /// <summary>Sets the event currency to 0; nothing when the player never had any.</summary>
    [SharedCommand]
    internal void ResetEventCurrency()
    {
        var entry = Entry(CurrencyType.EVENT_01);
        if (entry == null) return;
        entry.Amount = 0;
        OnCurrencyChanged.Schedule(CurrencyType.EVENT_01, 0);
    }

    /// <summary>Debug only: experience, then soft, then hard.</summary>
    [SharedCommand]
    internal void GiveMoney(int hard, int soft, int exp)
    {
        if (!SharedLogicSettings.IsDebug) return;
        AddAmount(CurrencyType.EXPIRIENCE, exp);
        AddAmount(CurrencyType.SOFT, soft);
        AddAmount(CurrencyType.HARD, hard);
    }

    /// <summary>Debug only: 100000 of every currency, in <see cref="MuchMoneyOrder"/>.</summary>
    [SharedCommand]
    internal void GiveMuchMoney()
    {
        if (!SharedLogicSettings.IsDebug) return;
        foreach (var currency in MuchMoneyOrder) AddAmount(currency, MuchMoney);
    }
}
