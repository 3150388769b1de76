using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Sync.Clock;
using Velkars.Sync.Prefs;
using Velkars.UI;

namespace Velkars.Services.Ads;

/// <summary>A screen that shows adverts names its placement (for the advert analytics).</summary>
public interface IAdShower
{
    AdsController.Placements Placement { get; }
}

/// <summary>An advert provider: starts, shows an advert for an ad-network placement name, says whether one is ready.</summary>
public interface IAdsController
{
    void Initialize();

    /// <summary>True when an advert starts; then exactly one of the callbacks follows when it ends.</summary>
    bool ShowAd(string placement, Action? onCompleted, Action? onFailed, Action? onSkipped);

    bool IsAdsReady(string placement);
}

/// <summary>
/// The game's advert service. Screens ask it for an advert of a placement and grant their reward themselves in
/// the completion callback. Forced adverts (watched to skip a wait) are limited to <see cref="_maxAdsInDay"/> in a
/// window of one day that opens with the first one completed (checked on every request); the shop's free-currency
/// adverts start a 300 s cool-down. The counters live in device preferences, times on the server clock.
/// </summary>
public class AdsController : Behaviour
{
    public enum Placements
    {
        shopFreeHard = 0,
        shopFreeSoft = 1,
        shopFreePremium = 2,
        upgradeSkipTime = 3,
        doubleBattleReward = 4,
        prebattleFreePremium = 5,
        raidSkipCooldown = 6,
        Video = 7,
    }

    /// <summary>The ad network's name of the menu's advert (<see cref="Placements.Video"/>), the one advert that pays nothing.</summary>
    public const string VideoPlacementName = "video";

    /// <summary>Whether an advert of that ad-network placement name is watched for a reward (all but the menu's).</summary>
    public static bool IsRewarded(string placementName) => placementName != VideoPlacementName;

    public const int _shopAdsCooldown = 300;
    public const string _todayShowedAdsKey = "todayShowedAds";
    public const string _firstAdsShowedTimeKey = "firstAdsShowedTime";
    public const string _shopAdsCooldownKey = "shopAdsTime";

    /// <summary>Makes the provider when the controller starts (the desktop's is the local advert provider).</summary>
    private static readonly WorldLocal<Func<IAdsController>> ProviderFactorySlot = new(static () => () => new LocalAdsProvider(), heldByHost: true);
    public static Func<IAdsController> ProviderFactory { get => ProviderFactorySlot.Value; set => ProviderFactorySlot.Value = value; }

    private static readonly WorldLocal<AdsController?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static AdsController? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public int _maxAdsInDay = 6;

    [NonSerialized] private IAdsController? _adsProvider;
    [NonSerialized] private SharedTime? _sharedTime;
    [NonSerialized] private int _seenAdsToday;
    [NonSerialized] private long _shopAdsTime;
    [NonSerialized] private bool _started;

    private readonly Dictionary<Placements, string> _placementsAliases = new()
    {
        [Placements.shopFreeHard] = "shopFreeHard",
        [Placements.shopFreeSoft] = "shopFreeSoft",
        [Placements.shopFreePremium] = "shopFreePremium",
        [Placements.upgradeSkipTime] = "upgradeSkipTime",
        [Placements.doubleBattleReward] = "shopFreePremium",
        [Placements.prebattleFreePremium] = "prebattleFreePremium",
        [Placements.raidSkipCooldown] = "raidSkipCooldown",
        [Placements.Video] = VideoPlacementName,
    };

    /// <summary>The clock of the controller: the server clock, else the device's UTC time (tests replace it).</summary>
    public Func<DateTime>? Clock { get; set; }

    public IAdsController? Provider => _adsProvider;

    public int SeenAdsToday => _seenAdsToday;

    protected override void Awake()
    {
        if (instance != null && IsValid(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => EnsureStarted();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Takes its services and counters and creates the provider (once; also done on first use).</summary>
    public void EnsureStarted()
    {
        if (_started)
            return;
        _started = true;
        ContainerHolder.Container.BuildUp(this);
        Container container = ContainerHolder.Container;
        _sharedTime = container.IsRegistred<SharedTime>() ? container.Resolve<SharedTime>() : null;
        CheckAdsCounter();
        _shopAdsTime = PlayerPrefsExtended.HasKey(_shopAdsCooldownKey) ? PlayerPrefsExtended.GetLong(_shopAdsCooldownKey) : 0;
        CreateAdsProvider();
    }

    private DateTime Now => Clock?.Invoke() ?? (_sharedTime != null && IsValid(_sharedTime) ? _sharedTime.Now : DateTime.UtcNow);

    private void CreateAdsProvider()
    {
        _adsProvider = ProviderFactory();
        _adsProvider.Initialize();
    }

    public bool haveForceAds
    {
        get
        {
            EnsureStarted();
            CheckAdsCounter();
            return _seenAdsToday < _maxAdsInDay;
        }
    }

    public string GetPlacement(Placements placement)
    {
        if (_placementsAliases.TryGetValue(placement, out string? name))
            return name;
        Log.Error("Key " + placement + " Not found in _placementsAliases! trace: " + Environment.StackTrace);
        return placement.ToString();
    }

    public bool IsAdsReady(Placements placement)
    {
        EnsureStarted();
        string name = GetPlacement(placement);
        return _adsProvider != null && name.Length > 0 && _adsProvider.IsAdsReady(name);
    }

    public bool ShowAd(Placements placement, Action? onCompleted, Action? onFailed, Action? onSkipped)
    {
        EnsureStarted();
        string name = GetPlacement(placement);
        void Completed()
        {
            onCompleted?.Invoke();
            CheckShopAdsTime(placement);
        }
        if (_adsProvider != null && _adsProvider.ShowAd(name, Completed, onFailed, onSkipped))
            return true;
        if (placement == Placements.Video)
            return false;
        GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Caption = Text("WARNING"),
            Description = Text(placement == Placements.upgradeSkipTime ? "speedUpForceAdsFailedText" : "AdsNotReady"),
            ButtonALabel = Text("OK"),
            AutoHide = true,
        });
        return false;
    }

    public bool ShowForceAds(Placements placement, Action? onCompleted, Action? onFailed, Action? onSkipped)
    {
        EnsureStarted();
        CheckAdsCounter();
        if (_seenAdsToday >= _maxAdsInDay)
        {
            ShowAdsCooldownMsg();
            return false;
        }
        return ShowAd(placement, () =>
        {
            OnForceAdsFinished();
            onCompleted?.Invoke();
        }, onFailed, onSkipped);
    }

    /// <summary>Whole seconds until the next free shop advert, never negative.</summary>
    public int ShopAdsCooldown()
    {
        EnsureStarted();
        double seconds = (_shopAdsTime - Now.Ticks) / (double)TimeSpan.TicksPerSecond;
        if (seconds <= 0)
            return 0;
        return seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }

    private void OnForceAdsFinished()
    {
        if (!PlayerPrefsExtended.HasKey(_firstAdsShowedTimeKey))
            PlayerPrefsExtended.SetLong(_firstAdsShowedTimeKey, Now.Ticks);
        _seenAdsToday++;
        PlayerPrefsExtended.SetInt(_todayShowedAdsKey, _seenAdsToday);
    }

    /// <summary>
    /// Closes the forced-advert window once it is more than a day old, else reads its count. Run at start and on
    /// every forced request, so a game left running does not keep the limit for ever.
    /// </summary>
    private void CheckAdsCounter()
    {
        if (PlayerPrefsExtended.HasKey(_firstAdsShowedTimeKey)
            && (Now - new DateTime(PlayerPrefsExtended.GetLong(_firstAdsShowedTimeKey))).TotalDays > 1.0)
        {
            PlayerPrefsExtended.DeleteKey(_firstAdsShowedTimeKey);
            PlayerPrefsExtended.DeleteKey(_todayShowedAdsKey);
            _seenAdsToday = 0;
            DevLog.Log("Reset ads timer");
            return;
        }
        _seenAdsToday = PlayerPrefsExtended.GetInt(_todayShowedAdsKey);
        DevLog.Log("Forces by ads today : " + _seenAdsToday);
    }

    private void CheckShopAdsTime(Placements placement)
    {
        if (placement is not (Placements.shopFreeHard or Placements.shopFreeSoft or Placements.shopFreePremium))
            return;
        _shopAdsTime = Now.AddSeconds(_shopAdsCooldown).Ticks;
        PlayerPrefsExtended.SetLong(_shopAdsCooldownKey, _shopAdsTime);
    }

    /// <summary>The text of the daily-limit message: "ads_cooldown" and the time left in the window.</summary>
    public string CooldownText()
    {
        long first = PlayerPrefsExtended.HasKey(_firstAdsShowedTimeKey) ? PlayerPrefsExtended.GetLong(_firstAdsShowedTimeKey) : Now.Ticks;
        TimeSpan remaining = TimeSpan.FromDays(1) - (Now - new DateTime(first));
        if (remaining < TimeSpan.Zero)
            remaining = TimeSpan.Zero;
        string rest = remaining.Hours < 1
            ? Format("minutes", remaining.Minutes)
            : Format("hm_short", remaining.Hours, remaining.Minutes);
        return Text("ads_cooldown") + rest;
    }

    private void ShowAdsCooldownMsg()
    {
        GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Caption = Text("WARNING"),
            Description = CooldownText(),
            ButtonALabel = Text("OK"),
            AutoHide = true,
        });
    }

    private static string Text(string key) => ContainerHolder.Container.Resolve<ILocalization>()?.Get(key) ?? key;

    private static string Format(string key, params object[] args)
    {
        ILocalization? l = ContainerHolder.Container.Resolve<ILocalization>();
        return l != null ? l.Format(key, args) : string.Format(CultureInfo.InvariantCulture, key, args);
    }
}
