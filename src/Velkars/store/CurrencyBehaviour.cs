using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Shared.Records;

namespace Velkars.Store;

/// <summary>A currency and an amount, handed between reward and offer code.</summary>
[Serializable]
public class CurrencyCost
{
    public CurrencyType Type;
    public int Cost;

    public CurrencyCost()
    {
    }

    public CurrencyCost(CurrencyType type, int cost)
    {
        Type = type;
        Cost = cost;
    }

    public CurrencyCost Clone() => new(Type, Cost);
}

/// <summary>
/// The wallet: the client's read-only view of the player's balances, one entry per currency with its icon and
/// colour, kept for the whole run. Balances change only through shared-logic commands; every direct change is
/// refused with a logged error.
/// </summary>
public class CurrencyBehaviour : Behaviour
{
    public const string NegativeCost = "Strange behaviour! Cost less than 0.";
    public const string NoEntry = "The wallet shows no currency ";

    private static readonly WorldLocal<CurrencyBehaviour?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static CurrencyBehaviour? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public List<Currency> Currencies = new();
    private bool _isInited;

    /// <summary>The wallet made last, or null before one exists.</summary>
    public static CurrencyBehaviour? instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool IsInited => _isInited;

    /// <summary>The wallet; made with the game's currencies (kept across scene loads) when none exists.</summary>
    public static CurrencyBehaviour EnsureWallet()
    {
        if (instance is { } wallet)
            return wallet;
        var go = new GameObject(nameof(CurrencyBehaviour));
        wallet = go.AddComponent<CurrencyBehaviour>();
        foreach (CurrencyColorHolder row in RareColorHolder.Instance?.currenciesHolders ?? [])
        {
            if (row.CurrencyType is CurrencyType.LEVEL or CurrencyType.REAL)
                continue;
            wallet.Currencies.Add(new Currency { Type = row.CurrencyType, Icon = row.SmallIcon, Color = row.Color });
        }
        return wallet;
    }

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(CurrencyBehaviour), this);
        DontDestroyOnLoad(GameObject);
        _instance = this;
    }

    protected override void Start() => _isInited = true;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>The first entry of <paramref name="type"/>, or null.</summary>
    public Currency? GetCurency(CurrencyType type) => Currencies.FirstOrDefault(c => c.Type == type);

    /// <summary>
    /// Whether the balance covers <paramref name="cost"/> (equal is enough). A negative cost, or a currency the
    /// wallet does not show, is answered false and logged.
    /// </summary>
    public bool HaveMoneyForCost(CurrencyType type, int cost)
    {
        Currency? entry = GetCurency(type);
        if (entry == null)
        {
            Log.Warning(NoEntry + type);
            return false;
        }
        int value = entry.Value;
        if (cost < 0)
        {
            Log.Warning(NegativeCost);
            return false;
        }
        return value >= cost;
    }

    public void AddCurrencyForAnalytic(CurrencyType type, int value) => GetCurency(type)?.AddValue(value);

    public void SpendCurrency(CurrencyType type, int value, string itemId, string itemType)
    {
        Analytic.CurrencySpent(type.ToString(), itemType, itemId, value.ToString(CultureInfo.InvariantCulture),
            AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture), KR_PlayerInfo.instance?.playerLevel ?? -1,
            AnalyticsHelpers.TotalInGameTime);
        GetCurency(type)?.AddValue(-value);
    }

    public void SpendCurrency(CurrencyType type, int value) => GetCurency(type)?.AddValue(-value);

    public void ClearMoney()
    {
        foreach (Currency c in Currencies)
            c.CleareMoney();
    }

    /// <summary>Asks the wallet in the loaded scenes to add to a balance; refused like every direct change.</summary>
    public static void Add(CurrencyType type, int value) => FindObjectOfType<CurrencyBehaviour>()?.GetCurency(type)?.AddValue(value);

    public void AddExpMoney() => AddCurrencyForAnalytic(CurrencyType.EXPIRIENCE, 1000000);

    public void AddEventMoney() => AddCurrencyForAnalytic(CurrencyType.EVENT_01, 20000);

    public void AddSoftMoney()
    {
    }

    public void AddHardMoney()
    {
    }
}
