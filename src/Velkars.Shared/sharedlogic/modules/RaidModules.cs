using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// The headquarters raid between battles: the raid in progress (level, the headquarters' hit points, start time),
/// the tutorial flag, the reward for the level reached and the raid store paid in ace tokens.
/// </summary>
public class HQRaidModule : SharedLogicModule<HQRaidModuleState>
{
    [Dependency] private HQRaidTicketModule _ticketModule = null!;
    [Dependency] private MoneyModule _moneyModule = null!;
    [Dependency] private SubscribePremiumModule _premiumModule = null!;
    [Dependency] private List<RaidReward> _raidReward = null!;
    [Dependency] private List<RaidProductStore> _raidProducts = null!;
    [Dependency("VelkarsSettings")] private List<Settings> _settings = null!;

    private readonly CachedSetting _maxRewardMult = new("raidMaxRewardMult", 0.2f);

    /// <summary>Level, hit points and start time of a raid in progress are all set.</summary>
    public bool hasVerifiedShortState => State.id.HasValue && State.stabHp.HasValue && State.startTime.HasValue;

    public int raidLevel => State.id ?? 0;

    public float? raidStabHp => State.stabHp;

    public long? startTime => State.startTime;

    public bool wasTutorialFinished => State.wasTutorialFinished;

    /// <summary>
    /// The reward row of a level; above the highest rewarded level the top row scaled by
    /// 1 + "raidMaxRewardMult" × (levels above it). Nothing when the page has no row for the clamped level.
    /// </summary>
    public RaidReward? FindRewardByLevel(int level)
    {
        if (_raidReward == null || _raidReward.Count == 0) return null;
        var top = _raidReward.Max(r => r.level);
        var clamped = TamskMathf.Clamp(level, 0, top);
        var row = _raidReward.FirstOrDefault(r => r.level == clamped);
        if (row == null || level <= top) return row;
        var c = _maxRewardMult.Read(_settings) * (level - top) + 1f;
        return new RaidReward
        {
            level = level,
            soft = c * row.soft,
            hard = c * row.hard,
            exp = c * row.exp,
            aceToken = c * row.aceToken,
        };
    }

    public RaidProductStore? GetProduct(string? id) =>
        _raidProducts?.FirstOrDefault(p => string.Equals(p.id, id, StringComparison.Ordinal));

    public int? GetProductCost(string? id) => GetProduct(id)?.TokensCost;

    /// <summary>Pays the reward of the raid's level, ends the raid and returns the ticket price to its base.</summary>
    [SharedCommand]
    internal RaidReward? GiveReward()
    {
        if (!hasVerifiedShortState) return null;
        var reward = FindRewardByLevel(raidLevel);
        if (reward == null)
        {
            Log($"No raid reward for level {raidLevel}");
            return null;
        }
        Pay(CurrencyType.SOFT, reward.soft);
        Pay(CurrencyType.HARD, reward.hard);
        Pay(CurrencyType.EXPIRIENCE, reward.exp);
        Pay(CurrencyType.ACE_TOKEN, reward.aceToken);
        ResetShortState();
        _ticketModule.ResetRaid();
        return reward;
    }

    private void Pay(CurrencyType currency, float amount)
    {
        if (amount > 0) _moneyModule.AddAmount(currency, TamskMathf.RoundToInt(amount));
    }

    /// <summary>Sent when the raid game mode creates a new raid state.</summary>
    [SharedCommand]
    internal void SaveShortState(float hp)
    {
        State.stabHp = hp;
        State.id ??= 0;
        State.startTime ??= CommandTimestamp.Ticks;
    }

    [SharedCommand]
    internal void SaveStabHp(float hp) => State.stabHp = hp;

    [SharedCommand]
    internal void ResetShortState()
    {
        State.id = null;
        State.stabHp = null;
        State.startTime = null;
    }

    [SharedCommand]
    internal void OnStabDestroyed()
    {
        State.id = raidLevel + 1;
        State.prevStabDestroyedTime = CommandTimestamp.Ticks;
    }

    [SharedCommand]
    internal bool CanBuy(string id)
    {
        var product = GetProduct(id);
        if (product == null || product.TokensCost < 1) return false;
        return _moneyModule.GetAmount(CurrencyType.ACE_TOKEN) >= product.TokensCost;
    }

    [SharedCommand]
    internal bool BuyProduct(string id)
    {
        var product = GetProduct(id);
        if (product == null || product.TokensCost <= 0) return false;
        if (_moneyModule.GetAmount(CurrencyType.ACE_TOKEN) < product.TokensCost) return false;
        if (!_moneyModule.TrySpend(CurrencyType.ACE_TOKEN, product.TokensCost)) return false;
        if (product.SoftReward > 0) _moneyModule.AddAmount(CurrencyType.SOFT, product.SoftReward);
        if (product.HardReward > 0) _moneyModule.AddAmount(CurrencyType.HARD, product.HardReward);
        if (product.VipReward > 0)
            _premiumModule.GivePremiumSubscription(TamskMathf.RoundToInt(product.VipReward / 60f), true, product.id);
        return true;
    }

    [SharedCommand]
    internal void FinishTutorial() => State.wasTutorialFinished = true;
}

/// <summary>
/// Entry to the raid: one free ticket per cooldown (an advert shortens it) and bought tickets whose hard-currency
/// price grows with every ticket bought in the same raid.
/// </summary>
public class HQRaidTicketModule : SharedLogicModule<HQRaidTicketModuleState>
{
    [Dependency] private MoneyModule _moneyModule = null!;
    [Dependency("VelkarsSettings")] private List<Settings> _settings = null!;

    private readonly CachedSetting _costHard = new("raidTicketCostHard", 500f);
    private readonly CachedSetting _costMultiplier = new("raidTicketCostMultiplier", 2f);
    private readonly CachedSetting _costMax = new("raidTicketCostMax", 2000f);
    private readonly CachedSetting _cooldown = new("raidTicketCooldown", 10800f);
    private readonly CachedSetting _adsForceTime = new("raidTicketAdsForceTime", 1800f);

    public bool haveTicket => State.ticketsCount > 0;

    /// <summary>Hard-currency price of the next bought ticket: base × factor^(tickets bought this raid), capped.</summary>
    public int ticketCost
    {
        get
        {
            var basePrice = _costHard.Read(_settings);
            var factor = _costMultiplier.Read(_settings);
            var max = _costMax.Read(_settings);
            return TamskMathf.RoundToInt(TamskMathf.Clamp(TamskMathf.Pow(factor, State.boughtTicketsInThisRaid) * basePrice, basePrice, max));
        }
    }

    /// <summary>Free-ticket cooldown in whole seconds.</summary>
    public long ticketCooldown => (long)_cooldown.Read(_settings);

    /// <summary>Seconds an advert takes off the free-ticket cooldown.</summary>
    public long ticketAdsForceSeconds => (long)_adsForceTime.Read(_settings);

    /// <summary>Time until the free ticket returns; zero or negative once it is available.</summary>
    public TimeSpan GetFreeTicketCooling(DateTime now)
    {
        if (!State.ticketReceivedTime.HasValue) return TimeSpan.Zero;
        return TimeSpan.FromSeconds(ticketCooldown) - (now - new DateTime(State.ticketReceivedTime.Value));
    }

    public bool HaveFreeTicket(DateTime now) => GetFreeTicketCooling(now).TotalSeconds <= 0;

    [SharedCommand]
    internal bool BuyTicket()
    {
        if (!_moneyModule.SpendHard(ticketCost)) return false;
        State.ticketsCount++;
        State.boughtTicketsInThisRaid++;
        return true;
    }

    /// <summary>Takes the free ticket when it is available, even while bought tickets are held; else a bought one.</summary>
    [SharedCommand]
    internal bool UseTicket()
    {
        if (HaveFreeTicket(CommandTimestamp))
        {
            State.ticketReceivedTime = CommandTimestamp.Ticks;
            return true;
        }
        if (State.ticketsCount < 1) return false;
        State.ticketsCount--;
        return true;
    }

    /// <summary>Moves the free ticket's time back; nothing while no free ticket was ever taken.</summary>
    [SharedCommand]
    internal void ForceTicketTimeByAds()
    {
        if (!State.ticketReceivedTime.HasValue) return;
        State.ticketReceivedTime -= ticketAdsForceSeconds * TimeSpan.TicksPerSecond;
    }

    [SharedCommand]
    internal void ResetRaid() => State.boughtTicketsInThisRaid = 0;
}
