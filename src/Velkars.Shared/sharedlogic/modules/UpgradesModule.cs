using Newtonsoft.Json;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// The one timed upgrade in progress and the level each item has at a given time. Buying the next level starts
/// its timer; <c>Force</c> finishes it for hard currency, <c>ForceByAds</c> shortens it by 1800 s per advert,
/// <c>BuyAndForceUpgrade</c> buys a level outright. Inside commands the clock is the command time; screens pass
/// the server-synchronised clock to the queries.
/// </summary>
public class UpgradesModule : SharedLogicModule<UpgradesModuleState>
{
    /// <summary>The states of the upgrade in progress.</summary>
    public enum UpgradesState
    {
        Waiting = 0,
        Upgrading = 1,
        Completed = 2,
    }

    private const long _adsForceSeconds = 1800;
    private const decimal _costOfUpgradeMinute = 0.2m;

    /// <summary>Seconds one advert takes off the upgrade time.</summary>
    public const long AdsForceSeconds = _adsForceSeconds;

    [Dependency] private PropertyModule _propertyModule = null!;
    [Dependency] private MoneyModule _moneyModule = null!;
    [Dependency] private List<Info> _upgrades = null!;

    /// <summary>The first level row of the item with that level, or null.</summary>
    public Info? FindLevel(string? itemId, int level)
    {
        if (_upgrades == null) return null;
        foreach (var row in _upgrades)
            if (row.id == itemId && row.level == level) return row;
        return null;
    }

    private Info RequireLevel(string itemId, int level) =>
        FindLevel(itemId, level) ?? throw new KeyNotFoundException("No upgrade level " + level + " of the item '" + itemId + "'");

    /// <summary>
    /// Hard currency that finishes the upgrade now: ceil(minutes × 0.2) in decimals, over the whole (possibly
    /// shortened) duration rather than the time left.
    /// </summary>
    public int ForceCost
    {
        get
        {
            var minutes = (decimal)(State.upgradingTime / 60.0); // double → decimal keeps 15 significant digits
            return TamskMathf.CeilToInt(minutes * _costOfUpgradeMinute);
        }
    }

    public TimeSpan GetTimeSinceUpgradeStart(DateTime now) => now - new DateTime(State.upgradeStartTime);

    /// <summary>Completed only once the time since the start is strictly greater than the duration.</summary>
    public UpgradesState GetCurrentState(DateTime now)
    {
        if (string.IsNullOrEmpty(State.itemId)) return UpgradesState.Waiting;
        return GetTimeSinceUpgradeStart(now) > TimeSpan.FromSeconds(State.upgradingTime)
            ? UpgradesState.Completed
            : UpgradesState.Upgrading;
    }

    /// <summary>
    /// The item's level at <paramref name="now"/>: for the item being upgraded the level it had (or the target
    /// level, capped at the top level, once completed); for others the highest level whose property is owned, 0
    /// when none is.
    /// </summary>
    public int GetUpgradeLevel(string? itemId, DateTime now)
    {
        var rows = (_upgrades ?? []).Where(r => r.id == itemId).OrderByDescending(r => r.level).ToList();
        var top = rows.Count > 0 ? rows[0].level : 0;
        if (itemId == (State.itemId ?? string.Empty))
        {
            if (GetCurrentState(now) != UpgradesState.Completed) return State.level;
            // Adverts that took the duration to 0 or below have raised the stored level already; count them once.
            return System.Math.Min(State.level - LevelsRaisedByAds() + 1, top);
        }
        foreach (var row in rows)
            if (_propertyModule.IsPropertyOwned(row.propertyId)) return row.level;
        return 0;
    }

    /// <summary>
    /// How many <c>ForceByAds</c> calls raised the stored level: the k for which the level row of the original
    /// target (stored level − k + 1) explains the remaining duration by whole adverts, of which exactly k left it
    /// at 0 or below. 0 when no row fits (no adverts, or design data changed since).
    /// </summary>
    private int LevelsRaisedByAds()
    {
        var left = State.upgradingTime;
        if (left > 0) return 0;
        for (var k = 0; k <= System.Math.Max(0, State.level); k++)
        {
            var row = FindLevel(State.itemId, State.level - k + 1);
            if (row == null) continue;
            long duration = row.upgradeTime;
            if (duration < left || (duration - left) % _adsForceSeconds != 0) continue;
            var adverts = (duration - left) / _adsForceSeconds;
            var firstRaising = System.Math.Max(1, (duration + _adsForceSeconds - 1) / _adsForceSeconds);
            var raises = adverts >= firstRaising ? adverts - firstRaising + 1 : 0;
            if (raises == k) return k;
        }
        return 0;
    }

    /// <summary>A deep copy of the state, so callers cannot change the module's.</summary>
    public UpgradesModuleState CurrentState => CloneMessagePackObject(State);

    /// <summary>
    /// Read-only guard for the upgrade flow: the level exists, its property can be bought and its price can really
    /// be paid in the currency <c>BuyProperty</c> pays in. <c>BuyUpgrade</c> itself starts the timer whatever the
    /// payment's outcome (the backend does the same), so the flow sends it only when this is true.
    /// </summary>
    public bool CanStartUpgrade(string? itemId, int level)
    {
        var row = FindLevel(itemId, level);
        if (row == null) return false;
        if (!_propertyModule.CanBuyProperty(row.propertyId)) return false;
        return string.IsNullOrEmpty(row.propertyId) || _propertyModule.CanPay(_propertyModule.GetProperty(row.propertyId));
    }

    /// <summary>Replaces the state with one of an old profile (JSON; start time in seconds, stored as ticks).</summary>
    public void ImportLegacyUpgradeState(string stateJson)
    {
        State = JsonConvert.DeserializeObject<UpgradesModuleState>(stateJson) ?? new UpgradesModuleState();
        State.upgradeStartTime = unchecked(State.upgradeStartTime * 10_000_000);
    }

    // ---- commands ----

    /// <summary>
    /// Buys the level's property and starts its timer; false when the property cannot be bought. The timer starts
    /// whatever the payment's outcome (see <see cref="CanStartUpgrade"/>). A missing level row is a design fault.
    /// </summary>
    [SharedCommand]
    internal bool BuyUpgrade(string itemId, int level)
    {
        var row = RequireLevel(itemId, level);
        if (!_propertyModule.CanBuyProperty(row.propertyId)) return false;
        _propertyModule.BuyProperty(row.propertyId);
        State.itemId = itemId;
        State.level = level - 1;
        State.upgradeStartTime = CommandTimestamp.Ticks;
        State.upgradingTime = row.upgradeTime;
        return true;
    }

    /// <summary>Buys a level for its hard-currency price and owns it at once; the timer is not touched.</summary>
    [SharedCommand]
    internal bool BuyAndForceUpgrade(string itemId, int level)
    {
        var row = RequireLevel(itemId, level);
        if (_moneyModule.Hard < row.buyAndForceCost) return false;
        _moneyModule.SpendHard(row.buyAndForceCost);
        _propertyModule.SetPropertyAsOwned(row.propertyId);
        return true;
    }

    /// <summary>Pays <see cref="ForceCost"/> and raises the level; the client then sends <c>CleanCurrentUpgrade</c>.</summary>
    [SharedCommand]
    internal bool Force()
    {
        if (_moneyModule.Hard < ForceCost) return false;
        _moneyModule.SpendHard(ForceCost);
        State.level++;
        return true;
    }

    /// <summary>
    /// Takes 1800 s off the duration of the upgrade in progress; the call that brings it to 0 or below raises the
    /// level. An advert takes nothing when no upgrade runs, when adverts finished it already or when its time is up.
    /// </summary>
    [SharedCommand]
    internal void ForceByAds()
    {
        if (string.IsNullOrEmpty(State.itemId) || State.upgradingTime <= 0) return;
        if (CommandTimestamp.Ticks >= State.upgradeStartTime + State.upgradingTime * TimeSpan.TicksPerSecond) return;
        State.upgradingTime -= _adsForceSeconds;
        if (State.upgradingTime <= 0) State.level++;
    }

    [SharedCommand]
    internal void CleanCurrentUpgrade()
    {
        State.itemId = string.Empty;
        State.upgradeStartTime = 0;
        State.upgradingTime = 0;
        State.level = 0;
    }
}
