using Newtonsoft.Json;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>The backend's league service; the client registers none, so scores go nowhere and claims are not cross-checked.</summary>
public interface ILeagueServerModuleApi
{
    void Score(Guid playerId, long score);

    /// <summary>The service's record of the player's season, or nothing.</summary>
    SeasonEndInfo? PullSeasonEndInfo(Guid playerId, int season);
}

/// <summary>
/// Claimed seasons and the player's league; maps a season result to its chest through the league and
/// league-reward rows, and forwards battle scores to the league service.
/// </summary>
public class LeaguesModule : SharedLogicModule<LeaguesState>
{
    public static readonly SharedLogicLogger Logger = new(nameof(LeaguesModule));

    [Dependency] protected List<LeagueDef> _leagueDefs = null!;
    [Dependency] protected List<LeagueRewardDef> _leagueRewardDefs = null!;
    [Dependency] protected List<ChestDef> ChestDefs = null!;
    [Dependency] protected List<ChestsRewardDef> RewardDefs = null!;
    [Dependency] protected List<ChestsRewardPoolDef> RewardPoolDefs = null!;
    [Dependency] protected List<ChestsRewardPoolListDef> RewardPoolListDefs = null!;
    [Dependency] protected ChestModule ChestModule = null!;
    [Dependency] protected RouletteModule RouletteModule = null!;

    private ILeagueServerModuleApi? _leagueServer;

    /// <summary>Called at once (not scheduled) with the new league level after a library claim.</summary>
    public Action<int> OnLeagueLevelChangedInternal = _ => { };

    public int CurrentLeagueLevel => State.CurrentLeague;

    public int MaxLeagueLevel => State.MaxLeague;

    /// <summary>Whether the season was claimed. The league screens test this before sending a claim.</summary>
    public bool IsClaimed(int seasonId) => State.ClaimedSeasons is { Count: > 0 } seasons && seasons.Contains(seasonId);

    public LeagueDef? GetLeagueDef(int level) => _leagueDefs.FirstOrDefault(l => l.Level == level);

    public string? GetLeagueName(int level) => GetLeagueDef(level)?.Name;

    public float GetUpCoeff(int level) => GetLeagueDef(level)?.UpCoeff ?? 0f;

    public float GetDownCoeff(int level) => GetLeagueDef(level)?.DownCoeff ?? 0f;

    /// <summary>The league's reward row with the smallest Top that covers the place (first in design order on ties).</summary>
    public LeagueRewardDef? GetRewardDef(LeagueDef? leagueDef, int place)
    {
        if (leagueDef == null) return null;
        return _leagueRewardDefs
            .Where(r => r.LeagueId == leagueDef.Id && r.Top >= place)
            .OrderBy(r => r.Top)
            .FirstOrDefault();
    }

    public LeagueRewardDef? GetRewardDef(SeasonEndInfo info) => GetRewardDef(GetLeagueDef(info.LeagueLevel), info.DivisionPlace);

    /// <summary>The league's reward rows up to and including the first whose Top exceeds the division length, by Top.</summary>
    public LeagueRewardDef[]? GetRewardDefs(int leagueLevel, int lenghtDivision)
    {
        var league = GetLeagueDef(leagueLevel);
        if (league == null) return null;
        var rows = _leagueRewardDefs.Where(r => r.LeagueId == league.Id).ToList();
        if (rows.Count == 0) return null;
        var kept = new List<LeagueRewardDef>();
        foreach (var row in rows)
        {
            kept.Add(row);
            if (row.Top > lenghtDivision) break;
        }
        return kept.OrderBy(r => r.Top).ToArray();
    }

    public ChestDef? GetRewardChest(SeasonEndInfo info)
    {
        var league = GetLeagueDef(info.LeagueLevel);
        if (league == null) return null;
        var row = GetRewardDef(league, info.DivisionPlace);
        if (row == null) return null;
        return ChestDefs.FirstOrDefault(c => c.Id == row.ChestId);
    }

    /// <summary>The emblem rewards (rarity 3, kind "emblem") named by the pools of the season's chest; no random draw.</summary>
    public List<ChestsRewardDef> GetLeagueEmblemRewards(SeasonEndInfo info)
    {
        var emblems = new List<ChestsRewardDef>();
        var chest = GetRewardChest(info);
        if (chest == null) return emblems;
        foreach (var poolList in RewardPoolListDefs.Where(p => p.Tag == chest.PoolListId))
            foreach (var pool in RewardPoolDefs.Where(p => p.Tag == poolList.RewardPoolId))
            {
                var emblem = RewardDefs.FirstOrDefault(r => r.Id == pool.RewardId && r.Rarity == 3 && r.ItemType == "emblem");
                if (emblem != null) emblems.Add(emblem);
            }
        return emblems;
    }

    /// <summary>The chest's pool-list rows without those whose pool holds one of the emblems.</summary>
    public List<ChestsRewardPoolListDef> GetPoolListForRoulette(ChestDef chest, List<ChestsRewardDef> emblems)
    {
        var emblemIds = emblems.Select(e => e.Id).ToHashSet(StringComparer.Ordinal);
        var emblemPools = RewardPoolDefs.Where(p => emblemIds.Contains(p.RewardId)).Select(p => p.Tag).ToHashSet(StringComparer.Ordinal);
        return RewardPoolListDefs.Where(p => p.Tag == chest.PoolListId && !emblemPools.Contains(p.RewardPoolId)).ToList();
    }

    /// <summary>Records the season as claimed (once) and returns its chest; the claim stays recorded whatever follows.</summary>
    public ChestDef? ClaimChest(SeasonEndInfo info)
    {
        SaveClaimState(info.Season);
        ValidateDi();
        if (_leagueServer != null)
        {
            // The backend pays the season result it holds (place, league), never the one a claim states.
            var pulled = _leagueServer.PullSeasonEndInfo(SharedLogic.PlayerId, info.Season);
            if (pulled == null) return null;
            info = pulled;
        }
        return GetRewardChest(info);
    }

    public void SaveClaimState(int seasonId)
    {
        if (IsClaimed(seasonId)) return;
        State.ClaimedSeasons ??= new List<int>();
        State.ClaimedSeasons.Add(seasonId);
    }

    public void Score(long score)
    {
        ValidateDi();
        _leagueServer?.Score(SharedLogic.PlayerId, score);
    }

    /// <summary>Looks the league service up again while none was found.</summary>
    protected void ValidateDi() => _leagueServer ??= Container.Resolve<ILeagueServerModuleApi>();

    [SharedCommand]
    internal void ScoreSL(long score) => Score(score);

    /// <summary>
    /// The library's claim: emblems, the chest's soft bonus and a league box drawn on the roulette; it grants
    /// nothing itself. Moves the current league by the season's change.
    /// </summary>
    [SharedCommand]
    internal PirateBoxResult? ClaimRewards(SeasonEndInfo seasonEndInfo)
    {
        if (seasonEndInfo == null) return null;
        var info = seasonEndInfo;
        var claimedBefore = State.ClaimedSeasons?.ToList();
        SaveClaimState(info.Season);
        ValidateDi();
        if (_leagueServer != null)
        {
            // The backend pays the season result it holds, never the one a claim states.
            var pulled = _leagueServer.PullSeasonEndInfo(SharedLogic.PlayerId, info.Season);
            if (pulled == null) return null;
            info = pulled;
        }
        var chest = GetRewardChest(info);
        if (chest == null)
        {
            Logger.Warning("No reward for season info: " + JsonConvert.SerializeObject(info));
            return null;
        }

        // Design data that cannot be paid refuses before anything is drawn, leaving the state as it was.
        var bonusRow = RewardDefs.FirstOrDefault(r => r.Id == chest.PoolListId);
        if (bonusRow == null)
        {
            State.ClaimedSeasons = claimedBefore;
            Log($"League chest '{chest.Id}' has no bonus row or the season result maps to no chest");
            return null;
        }

        var emblems = GetLeagueEmblemRewards(info);
        foreach (var emblem in emblems) ChestModule.GiveRewardToPlayer(ChestModule.SetupReward(emblem));
        var amount = bonusRow.Amount;
        ChestModule.GiveRewardToPlayer(ChestModule.SetupReward(bonusRow));

        var result = RouletteModule.OpenRouletteBoxLeague(GetPoolListForRoulette(chest, emblems));
        if (result == null) return null;
        result.BonusSoft = amount;

        State.CurrentLeague = info.LeagueLevel + info.LeagueChange;
        State.MaxLeague = Math.Max(State.CurrentLeague, State.MaxLeague);
        OnLeagueLevelChangedInternal(State.CurrentLeague);
        return result;
    }
}

/// <summary>
/// The game's league claim: records it through <see cref="LeaguesModule"/> and pays the chest's row of the page
/// "QnChests" (items, currencies, premium time). It pays on every call: the command is shared with the backend,
/// so the league screens must skip seasons that <see cref="LeaguesModule.IsClaimed"/> reports.
/// </summary>
public class VelkarsLeaguesModule : SharedLogicModule<VelkarsLeaguesState>
{
    /// <summary>Premium time above this many minutes counts as bought with real money.</summary>
    public const int RealMoneyPremiumMinutes = 1440;

    [Dependency] private List<VelkarsLeaguesRewardDef> _chests = null!;
    [Dependency] private LeaguesModule _leaguesModule = null!;
    [Dependency] private PropertyModule _propertyModule = null!;
    [Dependency] private MoneyModule _moneyModule = null!;
    [Dependency] private SubscribePremiumModule _premiumModule = null!;

    [SharedCommand]
    internal VelkarsLeaguesRewardDef? ClaimChest(SeasonEndInfo seasonEndInfo)
    {
        if (seasonEndInfo == null) return null;
        var chest = _leaguesModule.ClaimChest(seasonEndInfo);
        if (chest == null) return null;
        var row = _chests.FirstOrDefault(c => c.Id == chest.Id);
        if (row == null) return null;

        if (!string.IsNullOrEmpty(row.Items))
            foreach (var piece in row.Items.Split(','))
                if (_propertyModule.GetProperty(piece) != null)
                    _propertyModule.SetPropertyAsOwned(piece);

        Add(CurrencyType.SOFT, row.Soft);
        Add(CurrencyType.HARD, row.Hard);
        Add(CurrencyType.EVENT_01, row.Event);
        Add(CurrencyType.ACE_TOKEN, row.Raid);
        if (row.Premium > 0)
        {
            var minutes = TamskMathf.RoundToInt(row.Premium / 60f);
            _premiumModule.GivePremiumSubscription(minutes, minutes > RealMoneyPremiumMinutes, chest.Id);
        }
        return row;
    }

    private void Add(CurrencyType currency, float value)
    {
        if (value > 0) _moneyModule.AddAmount(currency, (int)value);
    }
}
