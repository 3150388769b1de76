using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// The box shop: keys, the mega-box progress, the last opening per opening type, box openings and the reel draw.
/// An opening changes only this state and the random seed; the won rewards come back as copies in a
/// <see cref="PirateBoxResult"/> and granting them is the caller's business. The order and number of random
/// draws is shared with the backend.
/// </summary>
public class RouletteModule : SharedLogicModule<RouletteModuleState>
{
    public const string OpenWithAds = "Ads";
    public const string OpenWithKeys = "Shop";

    /// <summary>Decoys added to a reel when the bait test passes.</summary>
    public const int BaitRewardsCount = 12;

    [Dependency] protected List<ChestsRewardDef> RewardDefs = null!;
    [Dependency] protected List<ChestsRewardPoolDef> RewardPoolDefs = null!;
    [Dependency] protected List<ChestDef> ChestDefs = null!;
    [Dependency] protected List<ChestsRewardPoolListDef> RewardPoolListDefs = null!;
    [Dependency] protected List<PirateBoxDef> PirateBoxDefs = null!;
    [Dependency] protected List<PirateBoxChestDef> PirateBoxChestDefs = null!;
    [Dependency] protected RandomModule RandomModule = null!;
    [Dependency] protected ChestModule ChestModule = null!;
    [Dependency] protected RouletteEventsModule RouletteEventsModule = null!;
    [Dependency] protected SettingsModuleBase SettingsModule = null!;

    public RouletteModule()
    {
        OnKeysEarned = new ScheduledAction<int, string, string>(ScheduledActionCaller);
        OnKeysSpent = new ScheduledAction<int, string>(ScheduledActionCaller);
        OnKeysChanged = new ScheduledAction(ScheduledActionCaller);
        OnProgressChanged = new ScheduledAction(ScheduledActionCaller);
    }

    /// <summary>Amount, source and item id of keys earned.</summary>
    public ScheduledAction<int, string, string> OnKeysEarned { get; }

    /// <summary>Keys spent and what they were spent on.</summary>
    public ScheduledAction<int, string> OnKeysSpent { get; }

    public ScheduledAction OnKeysChanged { get; }

    public ScheduledAction OnProgressChanged { get; }

    public int Keys => State.Keys;

    /// <summary>Mega-box progress in percent; not capped.</summary>
    public float MegaChestProgress => State.MegaChestProgress;

    // ---- commands ----

    [SharedCommand]
    internal int AddKeys(int amount, string source, string itemId)
    {
        State.Keys = unchecked(State.Keys + amount);
        OnKeysEarned.Schedule(amount, source, itemId);
        OnKeysChanged.Schedule();
        return State.Keys;
    }

    /// <summary>Opens a box free after an advert ("Ads") or with keys ("Shop").</summary>
    [SharedCommand]
    internal PirateBoxResult? OpenBox(string boxId, bool free) => OpenRouletteBox(boxId, free);

    [SharedCommand]
    internal PirateBoxResult? OpenBoxTyped(string boxId, string type) => OpenRouletteBox(boxId, type);

    // ---- operations for other modules ----

    public int WithdrawKeys(int keys, string target)
    {
        State.Keys = unchecked(State.Keys - keys);
        OnKeysSpent.Schedule(keys, target);
        OnKeysChanged.Schedule();
        return State.Keys;
    }

    public float AddMegaBoxProgress(float progress)
    {
        State.MegaChestProgress += progress;
        OnProgressChanged.Schedule();
        return State.MegaChestProgress;
    }

    public void ResetMegaBoxProgress()
    {
        State.MegaChestProgress = 0;
        OnProgressChanged.Schedule();
    }

    /// <summary>
    /// Records an opening of the type (stored in lower case) unless the last one is less than
    /// <paramref name="cooldown"/> ticks ago; answers whether the opening is accepted.
    /// </summary>
    public bool ResetClaimTypeCooldown(string type, long cooldown)
    {
        State.LastClaimsByType ??= new List<KeyValuePair<string, long>>();
        var key = type.ToLowerInvariant();
        var now = CommandTimestamp.Ticks;
        var index = State.LastClaimsByType.FindIndex(p => string.Equals(p.Key, key, StringComparison.Ordinal));
        if (index < 0)
        {
            State.LastClaimsByType.Add(new KeyValuePair<string, long>(key, now));
            return true;
        }
        if (unchecked(now - State.LastClaimsByType[index].Value) < cooldown) return false;
        State.LastClaimsByType[index] = new KeyValuePair<string, long>(key, now);
        return true;
    }

    /// <summary>The contents row of a rarity: the last unlocked row whose special flag matches, else the last unlocked row.</summary>
    public PirateBoxDef? GetBoxByRarity(int rarity)
    {
        var rows = PirateBoxDefs.Where(b => b.Rarity == rarity && !IsBoxLocked(b.LockerId)).ToList();
        if (rows.Count == 0) return null;
        var special = IsSpecialBoxAllowed(rarity);
        var matching = rows.Where(b => b.IsSpecialBox == special).ToList();
        return (matching.Count > 0 ? matching : rows)[^1];
    }

    /// <summary>
    /// The reel draw: one prize per pool-list row, the shown rewards shuffled by random keys, each prize put at
    /// the first shown place of its id. Nothing when the design data cannot be drawn.
    /// </summary>
    public PirateBoxResult? GetBoxResultInPoolList(IEnumerable<ChestsRewardPoolListDef> pools)
    {
        var shown = new List<ChestsRewardDef>();
        var won = new List<ChestsRewardDef>();
        foreach (var row in pools)
        {
            var entries = GetPossibleRewardsPolls(row).ToList();
            var rewards = RewardDefs.Where(r => entries.Any(e => e.RewardId == r.Id)).ToList();
            ChestsRewardDef? prize = null;
            while (prize == null)
            {
                var entry = RandomModule.ChooseByRandom(entries, e => (decimal)e.RewardWeight);
                if (entry == null) return Undrawable<PirateBoxResult>($"pool '{row.RewardPoolId}' has no drawable entry");
                var rewardRow = rewards.FirstOrDefault(r => r.Id == entry.RewardId);
                if (rewardRow == null) return Undrawable<PirateBoxResult>($"reward '{entry.RewardId}' of pool '{row.RewardPoolId}' is gone");
                var candidates = GetPossibleRewards(rewardRow).ToList();
                while (candidates.Count > 0)
                {
                    // count - 1: the last candidate is drawn only when it is the only one.
                    var pick = candidates[RandomModule.RandomInt(candidates.Count - 1)];
                    prize = ChestModule.GiveRewardToPlayer(ChestModule.SetupReward(pick));
                    if (prize != null) break;
                    candidates.Remove(pick);
                }
                if (candidates.Count == 0)
                {
                    rewards.Remove(rewardRow);
                    entries.Remove(entry);
                }
            }
            var all = rewards.SelectMany(GetPossibleRewards).ToList();
            won.Add(prize);
            var keys = all.Select(_ => RandomModule.RandomInt(1000)).ToList();
            shown.AddRange(all.Select((reward, i) => (reward, key: keys[i])).OrderBy(p => p.key).Select(p => p.reward));
        }

        var result = new PirateBoxResult();
        foreach (var prize in won)
        {
            var index = shown.FindIndex(s => s.Id == prize.Id);
            if (index < 0) return Undrawable<PirateBoxResult>($"reward '{prize.Id}' is not on the reel");
            shown[index] = prize;
            result.RewardIndices.Add(index);
        }
        result.PossibleRewards = shown;
        result.BonusSoft = 0;
        return result;
    }

    private T? Undrawable<T>(string why) where T : class
    {
        Log("Roulette draw refused: " + why);
        return null;
    }

    // ---- overridable steps ----

    /// <summary>A keys opening is always valid; a free one needs a box that allows it and a passed advert cooldown.</summary>
    public virtual bool ValidateChest(PirateBoxChestDef box, bool free) =>
        !free || (box.ForFree && RouletteEventsModule.AdsCooldownPassed);

    public virtual PirateBoxResult? OpenRouletteBox(string boxId, bool free) =>
        OpenRouletteBox(boxId, free ? OpenWithAds : OpenWithKeys);

    /// <summary>
    /// Opens a box with an opening type: "Ads" (free, after an advert), "Shop" (paid in keys) or any other type
    /// (neither, limited by its own cooldown). State changed before a later refusal stays; only design data that
    /// cannot be drawn puts the state back as it was before the opening.
    /// </summary>
    public virtual PirateBoxResult? OpenRouletteBox(string boxId, string type)
    {
        if (type == null) return null;
        var box = PirateBoxChestDefs.FirstOrDefault(b => b.Id == boxId);
        if (box == null) return null;
        var free = type == OpenWithAds;
        if (!ValidateChest(box, free)) return null;

        var before = (Serializer.Serialize(State), Serializer.Serialize(RouletteEventsModule.State), RandomModule.State.RandomSeed);

        if (free) RouletteEventsModule.SetAdsTimeStamp();
        var cooldown = SettingsModule.GetValue("RouletteCd" + type, TimeSpan.Zero);
        if (!ResetClaimTypeCooldown(type, cooldown.Ticks))
        {
            Log(string.Format("Cooldown not passed for {0}", type));
            return null;
        }
        if (type == OpenWithKeys)
        {
            if (State.Keys < box.CostKeys)
            {
                Log(string.Format("Not enough keys to open {0}. Need {1}, got {2}", boxId, box.CostKeys, State.Keys));
                return null;
            }
            WithdrawKeys(box.CostKeys, boxId);
        }
        if (box.Id.Contains("ultra", StringComparison.Ordinal)) ResetMegaBoxProgress();
        AddMegaBoxProgress(box.ProgressNormalized < 0 ? 0 : box.ProgressNormalized * 100);

        var contents = GetBoxByRarity(box.Rarity);
        if (contents == null) return null;
        var result = GetResultBoxFromBox(contents);
        if (result == null)
        {
            State = Serializer.Deserialize<RouletteModuleState>(before.Item1);
            RouletteEventsModule.State = Serializer.Deserialize<RouletteEventsState>(before.Item2);
            RandomModule.State.RandomSeed = before.RandomSeed;
            return null;
        }
        result.BonusSoft = GetBonusSoft(box);
        return result;
    }

    /// <summary>The reel of a contents row, with decoys when the bait test passes.</summary>
    public virtual PirateBoxResult? GetResultBoxFromBox(PirateBoxDef contents)
    {
        var pools = RewardPoolListDefs.Where(p => p.Tag == contents.PoolListId).ToList();
        var result = GetBoxResultInPoolList(pools);
        if (result == null) return null;
        var a = (float)RandomModule.RandomDecimal(0, 1);
        if (!(a <= contents.BaitChance)) return result;
        var b = (float)RandomModule.RandomDecimal(0, 1);
        var kind = b < contents.BaitShipChance ? "ship" : "item";
        var decoys = GetBaitRewardDefs(kind, contents.BaitRarity, result.PossibleRewards.Select(r => r.ItemId).ToList());
        if (decoys == null) return null;
        result.BaitRewards.AddRange(decoys);
        return result;
    }

    /// <summary>The league box: the reel over a pool list, without decoys.</summary>
    public virtual PirateBoxResult? OpenRouletteBoxLeague(IEnumerable<ChestsRewardPoolListDef> pools) => GetBoxResultInPoolList(pools);

    /// <summary>The pool entries of a pool-list row that name an existing reward row, in design order.</summary>
    public virtual IEnumerable<ChestsRewardPoolDef> GetPossibleRewardsPolls(ChestsRewardPoolListDef row) =>
        RewardPoolDefs.Where(p => p.Tag == row.RewardPoolId && RewardDefs.Any(r => r.Id == p.RewardId));

    public virtual bool IsBoxLocked(string lockerId) => false;

    public virtual bool IsSpecialBoxAllowed(int rarity) => false;

    public virtual int GetBonusSoft(PirateBoxChestDef box) => 0;

    /// <summary>Twelve reward rows drawn over all rows; the arguments are not used here. Nothing without reward rows.</summary>
    public virtual List<ChestsRewardDef>? GetBaitRewardDefs(string kind, int rarity, IList<string?> excludedItemIds)
    {
        if (RewardDefs.Count == 0) return Undrawable<List<ChestsRewardDef>>("no reward rows for decoys");
        var decoys = new List<ChestsRewardDef>(BaitRewardsCount);
        for (var i = 0; i < BaitRewardsCount; i++) decoys.Add(RewardDefs[RandomModule.RandomInt(RewardDefs.Count - 1)]);
        return decoys;
    }

    public virtual IEnumerable<ChestsRewardDef> GetPossibleRewards(ChestsRewardDef row) => [row];
}

/// <summary>The ultra-box season and the advert box's cooldown.</summary>
public class RouletteEventsModule : SharedLogicModule<RouletteEventsState>
{
    [Dependency] private RouletteModule _rouletteModule = null!;
    [Dependency] private SettingsModuleBase _settingsModule = null!;

    public DateTime GetSeasonEndTime() => new(State.UltraBoxEndTimestamp);

    public TimeSpan GetSeasonRemainTime(DateTime now) => GetSeasonEndTime() - now;

    public DateTime GetLastAdsDate() => new(State.AdsBoxTimestamp);

    /// <summary>Time left until the next advert box; zero or negative once it may be opened.</summary>
    public TimeSpan GetAdsCooldown(DateTime now) =>
        TimeSpan.FromHours(_settingsModule.GetValue("BoxAdsCooldownHours", 4)) - (now - GetLastAdsDate());

    public TimeSpan GetAdsCooldown() => GetAdsCooldown(CommandTimestamp);

    public bool AdsCooldownPassed => GetAdsCooldown() <= TimeSpan.Zero;

    public void ResetAds() => State.AdsBoxTimestamp = 0;

    [SharedCommand]
    internal void SetAdsTimeStamp() => State.AdsBoxTimestamp = CommandTimestamp.Ticks;

    [SharedCommand]
    internal void StartSeason()
    {
        State.UltraBoxEndTimestamp = (CommandTimestamp + TimeSpan.FromDays(_settingsModule.GetValue("PirateBoxSeasonPeriodDays", 7))).Ticks;
        _rouletteModule.ResetMegaBoxProgress();
    }
}
