using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.Sync.Commands;
using Velkars.Links;

namespace Velkars.Progression;

/// <summary>Which reward rows the current scene uses.</summary>
public enum TrackerSTATE
{
    ONLINE = 0,
    OFFLINE = 1,
}

/// <summary>
/// The run-long book of battle rewards. Every battle reward (kill, landing, competition place) goes through
/// <see cref="AddRewardFromSL_ByID"/>, which pays it once through the shared logic's reward command and records
/// what was paid. The book lives on the wallet's persistent object, so the menu that opens after a battle reads
/// what the battle paid (<see cref="GetTrackedRewards"/>, the sums in <see cref="earnedCurrency"/> and the
/// experience before the battle) and then clears it. Reached through <see cref="instance"/>.
/// </summary>
public class RewardTracker : Behaviour
{
    public const string REWARD_KILL = "Kill";
    public const string REWARD_LANDING = BattleRewards.REWARD_LANDING;
    public const string EmptyIdError = " REWARD ID IS EMPTY! UNABLE TO ADD!";
    public const string NoWalletError = "Cant start currency tracking";
    public const string KilledPrefix = "Killed ";
    /// <summary>Additive scenes whose name holds this (a level's scenery) leave the reward rows alone.</summary>
    public const string EnvironmentSceneMark = "enviroment";

    /// <summary>The currencies summed per battle, in this order.</summary>
    public static readonly CurrencyType[] TrackedCurrencies =
        { CurrencyType.SOFT, CurrencyType.HARD, CurrencyType.EXPIRIENCE, CurrencyType.EVENT_01, CurrencyType.ACE_TOKEN };

    private static readonly WorldLocal<RewardTracker?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static RewardTracker? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The tracker, or none.</summary>
    public static RewardTracker? instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>Raised with each recorded item, before the sums grow.</summary>
    public event Action<RewardItem> OnEarnReward = _ => { };

    /// <summary>Run when the reward screen has finished with the rewards, when set.</summary>
    public Action? onGetReward;

    public TrackerSTATE state = TrackerSTATE.OFFLINE;

    /// <summary>Scene names whose reward rows are the online ones.</summary>
    public List<string> onlineSceneNamesList = new();

    /// <summary>The reward rows of the current scene, as items.</summary>
    [NonSerialized] public List<RewardItem> rewardData = new();

    /// <summary>What the recorded items paid, per currency (premium doubling included).</summary>
    [NonSerialized] public readonly List<CurrencyCost> earnedCurrency = TrackedCurrencies.Select(t => new CurrencyCost(t, 0)).ToList();

    /// <summary>The give-reward command (reward id, final blow) → the paid reward or none; the shared logic's by default.</summary>
    [NonSerialized] public Func<string, bool, RewardItemInfo?> GiveReward = SharedLogicCommand.RewardModule.GiveRewardByID;

    /// <summary>Whether premium runs now; the premium service's answer by default, false without one.</summary>
    [NonSerialized] public Func<bool> IsPremiumActive = PremiumActive;

    [NonSerialized] private readonly List<RewardItem> _earnedRewardList = new();
    [NonSerialized] private readonly List<PaidAchievement> _achievements = new();
    [NonSerialized] private int _lastExpiriences;
    [NonSerialized] private CurrencyBehaviour? _currencyBehaviour;
    [NonSerialized] private bool _subscribed;

    /// <summary>The recorded items, the list itself (also <see cref="GetTrackedRewards"/>).</summary>
    public List<RewardItem> EarnedRewards => _earnedRewardList;

    protected override void Awake()
    {
        _instance = this;
    }

    protected override void Start()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            SceneManager.SceneLoaded += OnSceneLoadedTracking;
            SceneManager.SceneLoaded += OnSceneLoadedRewardRows;
        }
        // Made inside a battle that was entered without the menu: that battle is tracked from here.
        if (IsBattleSceneName(SceneManager.ActiveSceneName) && Utilities.IsBattleScene())
            StartTracking();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            SceneManager.SceneLoaded -= OnSceneLoadedTracking;
            SceneManager.SceneLoaded -= OnSceneLoadedRewardRows;
        }
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>The run's tracker; made on the wallet's persistent object (the wallet made too) when there is none.</summary>
    public static RewardTracker EnsureInScene()
    {
        if (instance is { } tracker)
            return tracker;
        CurrencyBehaviour wallet = CurrencyBehaviour.EnsureWallet();
        return wallet.GetComponent<RewardTracker>() ?? wallet.GameObject.AddComponent<RewardTracker>();
    }

    /// <summary>Whether a scene of that name is a battle (<see cref="Utilities.IsBattleSceneName"/>).</summary>
    public static bool IsBattleSceneName(string scene) => Utilities.IsBattleSceneName(scene);

    private static bool PremiumActive()
    {
        Container container = ContainerHolder.Container;
        return container.IsRegistred<PremiumSubscription>() && container.Resolve<PremiumSubscription>() is { } premium && premium.IsActive;
    }

    // ---- the entry point ---------------------------------------------------------------------------------

    /// <summary>
    /// Pays and records one battle reward. The id is <paramref name="rewardName"/> + "_" +
    /// <paramref name="killedPlaneDbIdx"/> online, <paramref name="rewardName"/> offline. Returns a copy of the
    /// recorded item whose soft amount holds no premium doubling (the kill's points), or none when the name is
    /// empty or the shared logic pays nothing.
    /// </summary>
    public RewardItem? AddRewardFromSL_ByID(string rewardName, string? killedPlaneDbIdx, bool isOnline, bool isFinalBlow,
        Sprite? victimIcon = null)
    {
        if (string.IsNullOrEmpty(rewardName))
        {
            Log.Error(Name + " " + rewardName + EmptyIdError);
            return null;
        }
        string id = isOnline ? rewardName + "_" + killedPlaneDbIdx : rewardName;
        RewardItemInfo? paid;
        try
        {
            paid = GiveReward(id, isFinalBlow);
        }
        catch (Exception e)
        {
            Log.Error("RewardTracker: the reward " + id + " failed: " + e.Message);
            return null;
        }
        if (paid == null)
            return null;
        RewardItem item = Convert(paid);
        SetKilledNameInRewardItem(item, killedPlaneDbIdx);
        if ((victimIcon ?? CatalogueIcon(killedPlaneDbIdx)) is { } picture)
            item._icon = picture;   // the row shows what was shot down
        _earnedRewardList.Add(item);
        EarnReward(item);
        return CloneRewardByPremiumToOptimzePoints(item);
    }

    private static RewardItem Convert(RewardItemInfo info)
    {
        Container container = ContainerHolder.Container;
        RewardConverter? converter = container.IsRegistred<RewardConverter>() ? container.Resolve<RewardConverter>() : null;
        return converter != null && converter.IsAlive ? converter.ConvertInfoRewardToItem(info) : RewardConverter.ToItem(info, null);
    }

    /// <summary>
    /// The item's name becomes "Killed " + the victim: the catalogue's display name of the item whose id is
    /// <paramref name="killedName"/>, else the name as given (a bot's name). An empty name changes nothing.
    /// </summary>
    public static void SetKilledNameInRewardItem(RewardItem? rewardItem, string? killedName)
    {
        if (rewardItem == null)
        {
            Log.Error("RewardTracker: there is no reward item to name");
            return;
        }
        if (string.IsNullOrEmpty(killedName))
            return;
        if (KR_LodoutData.Live is { } catalogue)
        {
            foreach (GameObject template in catalogue.Items)
            {
                if (template.GetComponent<KR_Item>() is { } krItem && krItem.itemId == killedName)
                {
                    killedName = krItem.GetDisplayName();
                    break;
                }
            }
        }
        rewardItem.SetName(KilledPrefix + killedName);
    }

    /// <summary>The hangar's picture of the catalogue item <paramref name="itemId"/>, or none.</summary>
    public static Sprite? CatalogueIcon(string? itemId) =>
        string.IsNullOrEmpty(itemId) ? null : KR_LodoutData.Live?.GetItemById(itemId)?.GetComponent<KR_Item>()?.GetIcon();

    private static readonly Dictionary<string, Sprite?> DrawnVictims = new();

    /// <summary>
    /// The picture of a victim: the catalogue's of its item id, else its own meshes drawn as the hangar draws its
    /// items, a ship from its side (once per victim name; a victim without meshes has none).
    /// </summary>
    public static Sprite? VictimIcon(string? itemId, GameObject? victim, string name)
    {
        if (CatalogueIcon(itemId) is { } known)
            return known;
        if (victim == null || !victim.IsAlive)
            return null;
        if (!DrawnVictims.TryGetValue(name, out Sprite? drawn))
            DrawnVictims[name] = drawn = Velkars.Content.Models.ItemIcons.Draw(victim, "victim_" + name,
                IsShip(victim, name) ? Velkars.Content.Models.ItemIcons.ShipView : Velkars.Content.Models.ItemIcons.View);
        return drawn;
    }

    /// <summary>Whether a victim is a ship (a boat's bot steers it, or its name says so): it is pictured from the side.</summary>
    private static bool IsShip(GameObject victim, string name) =>
        victim.GetComponentInParent<Velkars.Bots.BoatAritifitialInteligence>() != null || RewardItemToolTipShower.IsBoat(name);

    /// <summary>Raises <see cref="OnEarnReward"/>, then adds the item's amounts to the sums of their currencies.</summary>
    public void EarnReward(RewardItem? item)
    {
        if (item == null)
            return;
        Handlers.Raise(OnEarnReward, item);
        foreach (CurrencyCost cost in item.GetEarnings())
        {
            if (earnedCurrency.FirstOrDefault(c => c.Type == cost.Type) is { } sum)
                sum.Cost = unchecked(sum.Cost + cost.Cost);
            if (cost.Cost > 0 && cost.Type is CurrencyType.SOFT or CurrencyType.HARD or CurrencyType.ACE_TOKEN or CurrencyType.EVENT_01)
                Velkars.Services.AnalyticsHelpers.CurrencyGain(cost.Type, cost.Cost, Velkars.Services.Analytic.Additional.CurrencyGainType.GAIN_FROM_REWARD);
        }
    }

    /// <summary>A copy of <paramref name="item"/> whose soft amount is halved (remainder dropped) while premium runs.</summary>
    public RewardItem CloneRewardByPremiumToOptimzePoints(RewardItem item)
    {
        bool premium = IsPremiumActive();
        var copy = new RewardItem(item);
        if (premium)
            copy.SetRewardValue(CurrencyType.SOFT, copy.GetRewardValue(CurrencyType.SOFT) / 2);
        return copy;
    }

    // ---- reading and clearing ------------------------------------------------------------------------------

    public List<RewardItem> GetTrackedRewards() => _earnedRewardList;

    public bool AnyRewardsRecived() => _earnedRewardList.Count > 0;

    /// <summary>The achievements unlocked in the battle, with what each paid (not in <see cref="earnedCurrency"/>).</summary>
    public IReadOnlyList<PaidAchievement> EarnedAchievements => _achievements;

    /// <summary>
    /// Notes an achievement paid during a battle, so the reward screen names what it added to the balance beside
    /// the battle's own sums. Outside a battle nothing is noted (no reward screen follows).
    /// </summary>
    public void RecordAchievement(string name, IEnumerable<CurrencyCost> paid)
    {
        if (!IsBattleSceneName(SceneManager.ActiveSceneName))
            return;
        List<CurrencyCost> amounts = paid.Where(c => c.Cost > 0).ToList();
        if (amounts.Count > 0)
            _achievements.Add(new PaidAchievement(name, amounts));
    }

    /// <summary>The EXPIRIENCE balance when tracking last started (0 after a clearing).</summary>
    public int GetLastExpiriences() => _lastExpiriences;

    /// <summary>The sum of <paramref name="type"/> over the recorded items; 0 for a currency that is not summed.</summary>
    public int GetEarned(CurrencyType type) => earnedCurrency.FirstOrDefault(c => c.Type == type)?.Cost ?? 0;

    public void ClearAllEarnedRewards()
    {
        _earnedRewardList.Clear();
        _achievements.Clear();
        foreach (CurrencyCost sum in earnedCurrency)
            sum.Cost = 0;
        _lastExpiriences = 0;
    }

    /// <summary>
    /// Remembers the EXPIRIENCE balance now; without a wallet it logs and keeps the earlier value. Achievements
    /// noted in an earlier battle that opened no reward screen are dropped, so none is announced after another.
    /// </summary>
    public void StartTracking()
    {
        if (_earnedRewardList.Count == 0)
            _achievements.Clear();
        if (_currencyBehaviour == null || !_currencyBehaviour.IsAlive)
            _currencyBehaviour = GetComponent<CurrencyBehaviour>() ?? FindObjectOfType<CurrencyBehaviour>();
        if (_currencyBehaviour?.GetCurency(CurrencyType.EXPIRIENCE) is not { } experience)
        {
            Log.Error(NoWalletError);
            return;
        }
        _lastExpiriences = experience.Value;
    }

    public void StopTracking() => _lastExpiriences = 0;

    public RewardItem? GetRewardByName(string id) => rewardData.FirstOrDefault(r => r.GetName() == id);

    private void OnSceneLoadedTracking(Scene scene, LoadSceneMode mode)
    {
        string active = SceneManager.ActiveSceneName;
        if (IsBattleSceneName(active))
            StartTracking();
    }

    private void OnSceneLoadedRewardRows(Scene scene, LoadSceneMode mode) => SetRewardState(scene.Name);

    /// <summary>Takes the online or offline reward rows for the scene <paramref name="sceneName"/>; scenery scenes are ignored.</summary>
    public void SetRewardState(string sceneName)
    {
        if (sceneName.Contains(EnvironmentSceneMark, StringComparison.Ordinal))
            return;
        Container container = ContainerHolder.Container;
        List<RewardItemInfo> rows = container.IsRegistred<Definitions>() ? container.Resolve<Definitions>()?.RewardItemInfos ?? new() : new();
        bool online = onlineSceneNamesList.Contains(sceneName);
        rewardData = rows.Where(r => r.isForOnline == online).Select(Convert).ToList();
        state = online ? TrackerSTATE.ONLINE : TrackerSTATE.OFFLINE;
    }

    // ---- debug ------------------------------------------------------------------------------------------

    /// <summary>Appends up to 11 design rows, shuffled (a copy of the list), to the record without paying them.</summary>
    public void GenerateRandomRewardsTest()
    {
        Container container = ContainerHolder.Container;
        List<RewardItemInfo>? rows = container.IsRegistred<Definitions>() ? container.Resolve<Definitions>()?.RewardItemInfos?.ToList() : null;
        if (rows == null)
            return;
        var random = new Random();
        for (int i = rows.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (rows[i], rows[j]) = (rows[j], rows[i]);
        }
        _earnedRewardList.AddRange(rows.Take(11).Select(Convert));
    }

    /// <summary>Logs each currency whose sum differs from the amounts of the recorded items.</summary>
    public void CheckRewardsIsMatch()
    {
        foreach (CurrencyCost sum in earnedCurrency)
        {
            int recomputed = _earnedRewardList.Sum(item => item.GetRewardValue(sum.Type));
            if (recomputed != sum.Cost)
                Log.Warning(Name + " " + sum.Type + " " + recomputed + " NOT MATCH! " + sum.Cost + " of earnings!");
        }
    }
}

/// <summary>An achievement a battle unlocked (its shown name) and the currency it paid.</summary>
public sealed record PaidAchievement(string Name, IReadOnlyList<CurrencyCost> Paid);
