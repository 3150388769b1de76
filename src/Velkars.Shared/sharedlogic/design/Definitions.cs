using Velkars.Shared.Records.States;

namespace Velkars.Shared.SharedLogic.Design;

/// <summary>
/// All design data of the game: one list per design page (matched by <see cref="GooglePageRefAttribute"/>)
/// plus dictionaries by row Id, rebuilt by <see cref="OnAfterDeserialize"/> after every load. The engine
/// registers every public field in its container by field type (a later field of the same type replaces an
/// earlier one under the nameless key) and by page name, which is how modules receive their lists.
/// Field order is part of that contract: do not reorder.
/// </summary>
public class Definitions : IGameDefinitions
{
    [GooglePageRef("TrapUpgrades")] public List<TrapInfo> trapsData = new();
    [GooglePageRef("Limits")] public List<Limits> limits = new();
    [GooglePageRef("PremiumPacks")] public List<PremiumPackDef> PremiumPacks = new();
    /// <summary>Every item level: aircraft, missiles, guns, lasers, camouflages, then flares. Built, never read from a page.</summary>
    public List<Info> Upgrades = new();
    [GooglePageRef("AchievementRewards")] public List<AchievementRewardDef> AchievementRewardDefs = new();
    [GooglePageRef("ChestRewards")] public List<ChestsRewardDef> ChestsRewardDefs = new();
    [GooglePageRef("ChestRewards")] public Dictionary<string, ChestsRewardDef> ChestsRewardDefDict = new();
    [GooglePageRef("ChestRewardsPool")] public List<ChestsRewardPoolDef> ChestsRewardPoolDefs = new();
    [GooglePageRef("Chests")] public List<ChestDef> ChestDefs = new();
    [GooglePageRef("Chests")] public Dictionary<string, ChestDef> ChestDefDict = new();
    [GooglePageRef("ChestRewardsPoolList")] public List<ChestsRewardPoolListDef> ChestsRewardPoolListDefs = new();
    [GooglePageRef("PlaneUpgrades")] public List<PlaneInfo> PlaneInfos = new();
    [GooglePageRef("MissileUpgrades")] public List<MissleInfo> MissleInfos = new();
    [GooglePageRef("LaserUpgrades")] public List<LaserInfo> LaserInfos = new();
    [GooglePageRef("CannonUpgrades")] public List<CannonInfo> CannonInfos = new();
    [GooglePageRef("CamouflageUpgrades")] public List<CamouflageInfo> CamouflageInfos = new();
    [GooglePageRef("TrapUpgrades")] public List<TrapInfo> TrapInfos = new();
    [GooglePageRef("DefaultStateEquipment")] public List<DefaultStateEquipment> DefaultStateEquipments = new();
    [GooglePageRef("DefaultStateEquipment")] public Dictionary<string, DefaultStateEquipment> DefaultStateEquipmentDict = new();
    [GooglePageRef("DailyRewards")] public List<DailyRewardsDef> DailyRewardsDefs = new();
    [GooglePageRef("DailyRewards")] public Dictionary<string, DailyRewardsDef> DailyRewardsDefDict = new();
    [GooglePageRef("HQRaidRewards")] public List<RaidReward> RaidRewards = new();
    [GooglePageRef("HQRaidProductStore")] public List<RaidProductStore> RaidProductStores = new();
    /// <summary>The numeric settings; the field name keeps its doubled s.</summary>
    [GooglePageRef("VelkarsSettings")] public List<Settings> Settingss = new();
    [GooglePageRef("Leagues")] public List<LeagueDef> LeagueDefs = new();
    [GooglePageRef("Leagues")] public Dictionary<string, LeagueDef> LeagueDefDict = new();
    [GooglePageRef("LeagueRewards")] public List<LeagueRewardDef> LeagueRewardDefs = new();
    [GooglePageRef("LeagueRewards")] public Dictionary<string, LeagueRewardDef> LeagueRewardDefDict = new();
    [GooglePageRef("Trader")] public List<TraderProduct> TraderProducts = new();
    [GooglePageRef("PremiumShopItems")] public List<PremiumShopItemDef> PremiumShopItemDefs = new();
    [GooglePageRef("PremiumShopItems")] public Dictionary<string, PremiumShopItemDef> PremiumShopItemDefDict = new();
    [GooglePageRef("PremiumShopClaims")] public List<PremiumShopClaimDef> PremiumShopClaimDefs = new();
    [GooglePageRef("Property")] public List<PropertyDef> PropertyDefs = new();
    [GooglePageRef("Property")] public Dictionary<string, PropertyDef> PropertyDefDict = new();
    [GooglePageRef("RewardItems")] public List<RewardItemInfo> RewardItemInfos = new();
    [GooglePageRef("PirateBoxes")] public List<PirateBoxDef> PirateBoxDefs = new();
    [GooglePageRef("PirateBoxes")] public Dictionary<string, PirateBoxDef> PirateBoxDefDict = new();
    [GooglePageRef("PirateBoxChests")] public List<PirateBoxChestDef> PirateBoxChestDefs = new();
    [GooglePageRef("PirateBoxChests")] public Dictionary<string, PirateBoxChestDef> PirateBoxChestDefDict = new();
    [GooglePageRef("Settings")] public List<SettingDef> SettingDefs = new();
    [GooglePageRef("Settings")] public Dictionary<string, SettingDef> SettingDefDict = new();
    [GooglePageRef("DailyRewards")] public List<VelkarsDailyRewardDef> VelkarsDailyRewardDefs = new();
    [GooglePageRef("DailyRewards")] public Dictionary<string, VelkarsDailyRewardDef> VelkarsDailyRewardDefDict = new();
    [GooglePageRef("DailyRewardsPremium")] public List<VelkarsDailyRewardDef> VelkarsDailyRewardDefs2 = new();
    [GooglePageRef("DailyRewardsPremium")] public Dictionary<string, VelkarsDailyRewardDef> VelkarsDailyRewardDefDict2 = new();
    [GooglePageRef("QnChests")] public List<VelkarsLeaguesRewardDef> VelkarsLeaguesRewardDefs = new();
    [GooglePageRef("QnChests")] public Dictionary<string, VelkarsLeaguesRewardDef> VelkarsLeaguesRewardDefDict = new();
    [GooglePageRef("PremiumShopItems")] public List<VelkarsPremiumShopItemDef> VelkarsPremiumShopItemDefs = new();
    [GooglePageRef("PremiumShopItems")] public Dictionary<string, VelkarsPremiumShopItemDef> VelkarsPremiumShopItemDefDict = new();

    public List<PlaneInfo> planesData => PlaneInfos;
    public List<MissleInfo> misslesData => MissleInfos;
    public List<CannonInfo> cannonsData => CannonInfos;
    public List<LaserInfo> lasersData => LaserInfos;
    public List<CamouflageInfo> camouflageData => CamouflageInfos;

    /// <summary>
    /// Rebuilds <see cref="Upgrades"/>, the 15 dictionaries (each cleared, then filled in list order; a
    /// duplicate or missing Id stops the rebuild there) and binds the base shop and daily-reward rows to the
    /// game's derived rows, so code written against the base rows sees the extra columns.
    /// </summary>
    public void OnAfterDeserialize()
    {
        Upgrades = new List<Info>();
        Upgrades.AddRange(PlaneInfos);
        Upgrades.AddRange(MissleInfos);
        Upgrades.AddRange(CannonInfos);
        Upgrades.AddRange(LaserInfos);
        Upgrades.AddRange(CamouflageInfos);
        Upgrades.AddRange(trapsData);

        Fill(ChestsRewardDefDict, ChestsRewardDefs, r => r.Id);
        Fill(ChestDefDict, ChestDefs, r => r.Id);
        Fill(DefaultStateEquipmentDict, DefaultStateEquipments, r => r.Id);
        Fill(DailyRewardsDefDict, DailyRewardsDefs, r => r.Id);
        Fill(LeagueDefDict, LeagueDefs, r => r.Id);
        Fill(LeagueRewardDefDict, LeagueRewardDefs, r => r.Id);
        Fill(PremiumShopItemDefDict, PremiumShopItemDefs, r => r.Id);
        Fill(PropertyDefDict, PropertyDefs, r => r.Id);
        Fill(PirateBoxDefDict, PirateBoxDefs, r => r.Id);
        Fill(PirateBoxChestDefDict, PirateBoxChestDefs, r => r.Id);
        Fill(SettingDefDict, SettingDefs, r => r.Id);
        Fill(VelkarsDailyRewardDefDict, VelkarsDailyRewardDefs, r => r.Id);
        Fill(VelkarsDailyRewardDefDict2, VelkarsDailyRewardDefs2, r => r.Id);
        Fill(VelkarsLeaguesRewardDefDict, VelkarsLeaguesRewardDefs, r => r.Id);
        Fill(VelkarsPremiumShopItemDefDict, VelkarsPremiumShopItemDefs, r => r.Id);

        PremiumShopItemDefs = new List<PremiumShopItemDef>(VelkarsPremiumShopItemDefs);
        foreach (var key in PremiumShopItemDefDict.Keys.ToList())
            PremiumShopItemDefDict[key] = VelkarsPremiumShopItemDefDict[key];

        DailyRewardsDefs = new List<DailyRewardsDef>(VelkarsDailyRewardDefs);
        foreach (var key in DailyRewardsDefDict.Keys.ToList())
            DailyRewardsDefDict[key] = VelkarsDailyRewardDefDict[key];
    }

    internal static void Fill<T>(Dictionary<string, T> dict, List<T> rows, Func<T, string?> id)
    {
        dict.Clear();
        foreach (var row in rows) dict.Add(id(row)!, row);
    }
}
