using Velkars.Shared.Records.States;

namespace Velkars.Shared.SharedLogic.Design;

// Small design-data sets of the feature-package samples. Each holds only the tables its package reads; an engine
// built over a set registers every public field under its type and, with a page reference, under the page name,
// which is how the package modules find their rows. A set is filled from its sample's stored data and then
// rebuilds its dictionaries in OnAfterDeserialize: in the order written there, each dictionary is cleared and
// filled from its list in list order. A duplicate or missing Id, or an unset list, throws at that row: the
// dictionary keeps the rows before it and the dictionaries later in the order are left as they were.
// Field order is declaration order of the design pages; do not reorder.

/// <summary>The chests sample's tables. The pool and pool-list dictionaries are never filled.</summary>
public class ChestsTestDefinitions
{
    [GooglePageRef("ChestRewards")] public List<ChestsRewardDef> ChestsRewardDefs = new();
    public Dictionary<string, ChestsRewardDef> ChestsRewardDefDict = new();
    [GooglePageRef("ChestRewardsPool")] public List<ChestsRewardPoolDef> ChestsRewardPoolDefs = new();
    public Dictionary<string, ChestsRewardPoolDef> ChestsRewardPoolDefDict = new();
    [GooglePageRef("Chests")] public List<ChestDef> ChestDefs = new();
    public Dictionary<string, ChestDef> ChestDefDict = new();
    [GooglePageRef("ChestRewardsPoolList")] public List<ChestsRewardPoolListDef> ChestsRewardPoolListDefs = new();
    public Dictionary<string, ChestsRewardPoolListDef> ChestsRewardPoolListDefDict = new();

    public void OnAfterDeserialize()
    {
        Definitions.Fill(ChestsRewardDefDict, ChestsRewardDefs, r => r.Id);
        Definitions.Fill(ChestDefDict, ChestDefs, r => r.Id);
    }
}

/// <summary>The daily-rewards sample's tables; the lists stay unset until the set is loaded.</summary>
public class DailyRewardsTestDefinitions
{
    [GooglePageRef("DailyRewards")] public List<DailyRewardsDef> DailyRewardDefs = null!;
    public Dictionary<string, DailyRewardsDef> DailyRewardDefDict = new();
    [GooglePageRef("ChestRewards")] public List<ChestsRewardDef> ChestRewardsDefs = null!;
    public Dictionary<string, ChestsRewardDef> ChestRewardsDefsDict = new();

    public void OnAfterDeserialize()
    {
        Definitions.Fill(DailyRewardDefDict, DailyRewardDefs, r => r.Id);
        Definitions.Fill(ChestRewardsDefsDict, ChestRewardsDefs, r => r.Id);
    }
}

/// <summary>The leagues sample's tables: only the settings are indexed, the other lists are used as lists.</summary>
public class LeaguesModuleTestDefinitions
{
    [GooglePageRef("Leagues")] public List<LeagueDef> LeagueDefs = null!;
    [GooglePageRef("LeagueRewards")] public List<LeagueRewardDef> LeagueRewardDefs = null!;
    [GooglePageRef("ChestRewards")] public List<ChestsRewardDef> RewardDefs = null!;
    [GooglePageRef("ChestRewardsPool")] public List<ChestsRewardPoolDef> RewardPoolDefs = null!;
    [GooglePageRef("Chests")] public List<ChestDef> ChestDefs = null!;
    [GooglePageRef("ChestRewardsPoolList")] public List<ChestsRewardPoolListDef> RewardPoolListDefs = null!;
    [GooglePageRef("Settings")] public List<SettingDef> SettingDefs = new();
    public Dictionary<string, SettingDef> SettingDefDict = new();

    public void OnAfterDeserialize() => Definitions.Fill(SettingDefDict, SettingDefs, r => r.Id);
}

/// <summary>
/// The premium-shop sample's table. Made in code and never loaded, it has an empty dictionary and no list.
/// </summary>
public class PremiumShopTestDefinitions
{
    [GooglePageRef("PremiumShopItems")] public List<PremiumShopItemDef> PremiumShopDefs = null!;
    public Dictionary<string, PremiumShopItemDef> PremiumShopDefDict = new();

    public void OnAfterDeserialize() => Definitions.Fill(PremiumShopDefDict, PremiumShopDefs, r => r.Id);
}

/// <summary>The roulette sample's tables. The pool and pool-list dictionaries are never filled.</summary>
public class RouletteTestDefinitions
{
    [GooglePageRef("ChestRewards")] public List<ChestsRewardDef> ChestsRewardDefs = new();
    public Dictionary<string, ChestsRewardDef> ChestsRewardDefDict = new();
    [GooglePageRef("ChestRewardsPool")] public List<ChestsRewardPoolDef> ChestsRewardPoolDefs = new();
    public Dictionary<string, ChestsRewardPoolDef> ChestsRewardPoolDefDict = new();
    [GooglePageRef("Chests")] public List<ChestDef> ChestDefs = new();
    public Dictionary<string, ChestDef> ChestDefDict = new();
    [GooglePageRef("ChestRewardsPoolList")] public List<ChestsRewardPoolListDef> ChestsRewardPoolListDefs = new();
    public Dictionary<string, ChestsRewardPoolListDef> ChestsRewardPoolListDefDict = new();
    [GooglePageRef("PirateBoxes")] public List<PirateBoxDef> PirateBoxDefs = new();
    public Dictionary<string, PirateBoxDef> PirateBoxDefDict = new();
    [GooglePageRef("PirateBoxChests")] public List<PirateBoxChestDef> PirateBoxChestDefs = new();
    public Dictionary<string, PirateBoxChestDef> PirateBoxChestDefDict = new();
    [GooglePageRef("Settings")] public List<SettingDef> SettingDefs = new();
    public Dictionary<string, SettingDef> SettingDefDict = new();

    public void OnAfterDeserialize()
    {
        Definitions.Fill(ChestsRewardDefDict, ChestsRewardDefs, r => r.Id);
        Definitions.Fill(ChestDefDict, ChestDefs, r => r.Id);
        Definitions.Fill(PirateBoxDefDict, PirateBoxDefs, r => r.Id);
        Definitions.Fill(PirateBoxChestDefDict, PirateBoxChestDefs, r => r.Id);
        Definitions.Fill(SettingDefDict, SettingDefs, r => r.Id);
    }
}
