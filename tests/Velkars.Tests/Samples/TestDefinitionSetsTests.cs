/*
 * Checks the sample design-data sets in three ways: by reflection over their public fields, by
 * filling their lists in memory and calling OnAfterDeserialize, and by loading JSON into their
 * containers through SampleData. A set keeps its rows in lists, and the rebuild derives
 * dictionaries keyed by Id from some of them. Tests with their own JSON go through Store, which
 * points SampleData.Folder at the temp folder before the load reads it. Tests of the shipped data
 * call RegisterTemplates and instantiate the container templates instead. The captured Errors tell
 * whether a load failed quietly or was reported.
 */
using System.Collections;
using System.Reflection;
using Velkars.Debug.Samples;
using Velkars.Debug.Samples.Chests;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tests.App;

namespace Velkars.Tests.Samples;

/// <summary>The samples' design-data sets, their containers and the stored data they are loaded from.</summary>
public class TestDefinitionSetsTests : ClientWorld
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so stored files never carry over
    /// from one test to the next.
    /// </summary>
    private readonly TempFolder _data = new();

    public override void Dispose()
    {
        // The world goes down first, while the folder that SampleData.Folder may point at still
        // exists.
        base.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// For each set, the public fields that its constructor fills with an empty collection. Fields
    /// not named here must start as null: PremiumShopDefs, for example, stays null until a load,
    /// while PremiumShopDefDict exists at once. Giving a set a new field initialiser means adding
    /// the field's name here.
    /// </summary>
    public static TheoryData<Type, string[]> MadeFields => new()
    {
        { typeof(ChestsTestDefinitions), ["ChestsRewardDefs", "ChestsRewardDefDict", "ChestsRewardPoolDefs", "ChestsRewardPoolDefDict", "ChestDefs", "ChestDefDict", "ChestsRewardPoolListDefs", "ChestsRewardPoolListDefDict"] },
        { typeof(DailyRewardsTestDefinitions), ["DailyRewardDefDict", "ChestRewardsDefsDict"] },
        { typeof(LeaguesModuleTestDefinitions), ["SettingDefs", "SettingDefDict"] },
        { typeof(PremiumShopTestDefinitions), ["PremiumShopDefDict"] },
        { typeof(RouletteTestDefinitions), ["ChestsRewardDefs", "ChestsRewardDefDict", "ChestsRewardPoolDefs", "ChestsRewardPoolDefDict", "ChestDefs", "ChestDefDict", "ChestsRewardPoolListDefs", "ChestsRewardPoolListDefDict", "PirateBoxDefs", "PirateBoxDefDict", "PirateBoxChestDefs", "PirateBoxChestDefDict", "SettingDefs", "SettingDefDict"] },
    };

    [Theory]
    [MemberData(nameof(MadeFields))]
    public void A_new_set_has_only_its_made_collections_and_they_are_empty(Type set, string[] made)
    {
        object defs = Activator.CreateInstance(set)!;
        // The loop walks the type's fields, not the list of names, so a field added to a set is
        // checked without a change here: it has to be null unless it is listed.
        foreach (FieldInfo field in set.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? value = field.GetValue(defs);
            if (made.Contains(field.Name))
                Assert.Empty(Assert.IsAssignableFrom<IEnumerable>(value).Cast<object>());
            else
                Assert.Null(value);
        }
    }

    /// <summary>
    /// The expected text is one "field=page" pair per public field, separated by spaces. Nothing
    /// after the equals sign means the field names no page, which is the case for the derived
    /// dictionaries. Renaming, reordering or adding a field changes the text.
    /// </summary>
    public static TheoryData<Type, string> Pages => new()
    {
        { typeof(ChestsTestDefinitions), "ChestsRewardDefs=ChestRewards ChestsRewardDefDict= ChestsRewardPoolDefs=ChestRewardsPool ChestsRewardPoolDefDict= ChestDefs=Chests ChestDefDict= ChestsRewardPoolListDefs=ChestRewardsPoolList ChestsRewardPoolListDefDict=" },
        { typeof(DailyRewardsTestDefinitions), "DailyRewardDefs=DailyRewards DailyRewardDefDict= ChestRewardsDefs=ChestRewards ChestRewardsDefsDict=" },
        { typeof(LeaguesModuleTestDefinitions), "LeagueDefs=Leagues LeagueRewardDefs=LeagueRewards RewardDefs=ChestRewards RewardPoolDefs=ChestRewardsPool ChestDefs=Chests RewardPoolListDefs=ChestRewardsPoolList SettingDefs=Settings SettingDefDict=" },
        { typeof(PremiumShopTestDefinitions), "PremiumShopDefs=PremiumShopItems PremiumShopDefDict=" },
        { typeof(RouletteTestDefinitions), "ChestsRewardDefs=ChestRewards ChestsRewardDefDict= ChestsRewardPoolDefs=ChestRewardsPool ChestsRewardPoolDefDict= ChestDefs=Chests ChestDefDict= ChestsRewardPoolListDefs=ChestRewardsPoolList ChestsRewardPoolListDefDict= PirateBoxDefs=PirateBoxes PirateBoxDefDict= PirateBoxChestDefs=PirateBoxChests PirateBoxChestDefDict= SettingDefs=Settings SettingDefDict=" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Fields_come_in_declaration_order_with_their_page_names(Type set, string expected)
    {
        // A missing attribute gives null, which joins as empty text, so fields without a page stay
        // visible in the comparison instead of being skipped.
        string actual = string.Join(" ", set.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => f.Name + "=" + f.GetCustomAttribute<GooglePageRefAttribute>()?.PageName));
        Assert.Equal(expected, actual);
        // A set must derive straight from object. The conditional turns that case into null, and
        // any other base type is passed on so that the failure message shows it.
        Assert.Null(set.BaseType == typeof(object) ? null : set.BaseType);
        Assert.Empty(set.GetInterfaces());
    }

    [Fact]
    public void Empty_lists_give_empty_dictionaries_and_a_second_rebuild_gives_the_same()
    {
        var roulette = new RouletteTestDefinitions();
        // The roulette set makes its own lists, so it can be rebuilt straight after construction.
        roulette.OnAfterDeserialize();
        Assert.Empty(roulette.ChestsRewardDefDict);
        Assert.Empty(roulette.SettingDefDict);

        roulette.ChestDefs.AddRange([Chest("c1"), Chest("c2")]);
        roulette.SettingDefs.Add(new SettingDef { Id = "s", Value = "1" });
        roulette.OnAfterDeserialize();
        // The pairs are copied, because comparing the dictionary with itself after the second
        // rebuild would prove nothing.
        var first = roulette.ChestDefDict.ToList();
        // A rebuild that added without clearing would meet c1 a second time here, and a repeated
        // id stops the rebuild.
        roulette.OnAfterDeserialize();
        Assert.Equal(first, roulette.ChestDefDict.ToList());
        Assert.Equal(["c1", "c2"], roulette.ChestDefDict.Keys);

        // This set does not make its two lists, and a rebuild over an unset list is an error, so
        // they are supplied here.
        var daily = new DailyRewardsTestDefinitions { DailyRewardDefs = new(), ChestRewardsDefs = new() };
        daily.OnAfterDeserialize();
        Assert.Empty(daily.DailyRewardDefDict);
        Assert.Empty(daily.ChestRewardsDefsDict);
    }

    /// <summary>
    /// The rebuild leaves the pool and pool-list dictionaries alone. Code that needs pool rows from
    /// these sets has to read the lists.
    /// </summary>
    [Fact]
    public void Pool_dictionaries_stay_empty_whatever_the_lists_hold()
    {
        var chests = new ChestsTestDefinitions();
        var roulette = new RouletteTestDefinitions();
        // Both sets use the same row types, so one loop can fill the pool lists of both. One row
        // in each is enough to show up if an index were built.
        foreach (var (pools, lists) in new[] { (chests.ChestsRewardPoolDefs, chests.ChestsRewardPoolListDefs), (roulette.ChestsRewardPoolDefs, roulette.ChestsRewardPoolListDefs) })
        {
            pools.Add(new ChestsRewardPoolDef { Tag = "p", RewardId = "r", RewardWeight = 1 });
            lists.Add(new ChestsRewardPoolListDef { Tag = "l", RewardPoolId = "p" });
        }
        chests.OnAfterDeserialize();
        roulette.OnAfterDeserialize();
        Assert.Empty(chests.ChestsRewardPoolDefDict);
        Assert.Empty(chests.ChestsRewardPoolListDefDict);
        Assert.Empty(roulette.ChestsRewardPoolDefDict);
        Assert.Empty(roulette.ChestsRewardPoolListDefDict);
    }

    [Fact]
    public void The_leagues_set_indexes_only_its_settings()
    {
        // LeagueDefs is null on a new set and has to be assigned, while SettingDefs is already
        // made and can be added to. The remaining lists stay null, so the rebuild succeeds only
        // because it does not touch them.
        var leagues = new LeaguesModuleTestDefinitions { LeagueDefs = [new LeagueDef { Id = "l" }] };
        leagues.SettingDefs.Add(new SettingDef { Id = "season", Value = "7" });
        leagues.OnAfterDeserialize();
        Assert.Equal("7", leagues.SettingDefDict["season"].Value);
        Assert.Single(leagues.LeagueDefs);
    }

    [Fact]
    public void A_loaded_premium_shop_container_holds_exactly_its_rows_a_and_b()
    {
        Store("PremiumShopDefinitions.json", """{"SharedLogicDefs": {"PremiumShopDefs": [{"Id": "a", "SkuId": "sku_a"}, {"Id": "b", "SkuId": "sku_b"}]}}""");
        var container = Spawn<PremiumShopDefinitionsContainer>();
        // True means that the file was read and the dictionaries were rebuilt, so no separate call
        // to OnAfterDeserialize is needed.
        Assert.True(SampleData.Load<PremiumShopDefinitionsContainer, PremiumShopTestDefinitions>(container));
        // Sorting the keys keeps the check independent of the dictionary's order.
        Assert.Equal(["a", "b"], container.SharedLogicDefs.PremiumShopDefDict.Keys.Order());
        Assert.Equal("sku_b", container.SharedLogicDefs.PremiumShopDefDict["b"].SkuId);
    }

    /// <summary>
    /// The rebuild fills one dictionary after another in a fixed order and stops at the first id it
    /// meets twice. Here the rewards are complete, c1 and c2 go in, the second c1 stops it, and c3,
    /// the pirate boxes and the settings are never reached.
    /// </summary>
    [Fact]
    public void A_duplicate_id_stops_the_rebuild_there_and_the_load_logs_it()
    {
        Store("RouletteDefinitions.json", """
            {"SharedLogicDefs": {
              "ChestsRewardDefs": [{"Id": "r1"}, {"Id": "r2"}],
              "ChestDefs": [{"Id": "c1"}, {"Id": "c2"}, {"Id": "c1"}, {"Id": "c3"}],
              "PirateBoxDefs": [{"Id": "b1"}],
              "SettingDefs": [{"Id": "s1", "Value": "1"}]}}
            """);
        var container = Spawn<RouletteDefinitionsContainer>();
        Assert.False(SampleData.Load<RouletteDefinitionsContainer, RouletteTestDefinitions>(container));
        RouletteTestDefinitions defs = container.SharedLogicDefs;
        Assert.Equal(["r1", "r2"], defs.ChestsRewardDefDict.Keys);      // first in the order: complete
        Assert.Equal(["c1", "c2"], defs.ChestDefDict.Keys);             // the rows before the duplicate
        Assert.Empty(defs.PirateBoxDefDict);                             // later ones are left as they were
        Assert.Empty(defs.SettingDefDict);
        // The log entry has to name both the file and the container type, so that the bad data can
        // be found.
        Assert.Contains(Errors, e => e.Contains("RouletteDefinitions.json") && e.Contains("RouletteDefinitionsContainer"));

        // Stale entries of a later dictionary stay as they were too.
        defs.PirateBoxDefDict["old"] = new PirateBoxDef { Id = "old" };
        // AfterLoad runs the rebuild again over the same rows and stops at the same duplicate. The
        // old entry survives, which shows that the dictionaries are not all cleared up front.
        Assert.False(SampleData.AfterLoad(container, "again"));
        Assert.Equal(["old"], defs.PirateBoxDefDict.Keys);
    }

    [Fact]
    public void A_row_without_an_id_or_an_unset_list_is_an_error_of_the_load_not_a_crash()
    {
        Store("DailyRewardsDefinitions.json", """{"SharedLogicDefs": {"DailyRewardDefs": [{"Id": "1"}]}}""");   // ChestRewardsDefs unset
        var daily = Spawn<DailyRewardsDefinitionsContainer>();
        Assert.False(SampleData.Load<DailyRewardsDefinitionsContainer, DailyRewardsTestDefinitions>(daily));
        // The daily rewards are indexed before the unset ChestRewardsDefs is reached, so their row
        // is already in place when the load fails.
        Assert.Equal(["1"], daily.SharedLogicDefs.DailyRewardDefDict.Keys);

        // Without an id the row has no key to be stored under, so the rebuild fails although the
        // JSON itself is valid.
        Store("ChestDefinitions.json", """{"SharedLogicDefs": {"ChestsRewardDefs": [{"Description": "no id"}]}}""");
        var chests = Spawn<ChestDefinitionsContainer>();
        Assert.False(SampleData.Load<ChestDefinitionsContainer, ChestsTestDefinitions>(chests));
        // One error for each of the two failed loads.
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void A_missing_or_broken_file_is_logged_and_leaves_the_set_as_made()
    {
        // Store would also write a file, so the folder is set by hand. It is still empty, and the
        // first load finds nothing.
        SampleData.Folder = () => _data.Path;
        var shop = Spawn<PremiumShopDefinitionsContainer>();
        Assert.False(SampleData.Load<PremiumShopDefinitionsContainer, PremiumShopTestDefinitions>(shop));
        Store("PremiumShopDefinitions.json", "{ not json");
        Assert.False(SampleData.Load<PremiumShopDefinitionsContainer, PremiumShopTestDefinitions>(shop));
        // Null list and empty dictionary are the state of a new set, so neither failure left
        // half-read data behind.
        Assert.Null(shop.SharedLogicDefs.PremiumShopDefs);
        Assert.Empty(shop.SharedLogicDefs.PremiumShopDefDict);
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void The_shipped_sample_data_loads_into_every_container_template()
    {
        SampleData.RegisterTemplates();
        // Templates are registered under "Singleton/" plus the container's type name, and an
        // instance comes with its data already loaded.
        var roulette = Templates.Instantiate("Singleton/" + nameof(RouletteDefinitionsContainer))!.GetComponent<RouletteDefinitionsContainer>()!;
        RouletteTestDefinitions defs = roulette.SharedLogicDefs;
        Assert.NotEmpty(defs.SettingDefs);
        // The dictionary holds the same row objects as the list, not copies, so a change made
        // through one is seen through the other.
        foreach (SettingDef setting in defs.SettingDefs)
            Assert.Same(setting, defs.SettingDefDict[setting.Id]);
        // Equal sequences mean that no row was dropped and that the ids are indexed in list order.
        Assert.Equal(defs.PirateBoxChestDefs.Select(b => b.Id), defs.PirateBoxChestDefDict.Keys);

        Assert.NotEmpty(Templates.Instantiate("Singleton/" + nameof(ChestDefinitionsContainer))!.GetComponent<ChestDefinitionsContainer>()!.SharedLogicDefs.ChestDefDict);
        Assert.NotEmpty(Templates.Instantiate("Singleton/" + nameof(DailyRewardsDefinitionsContainer))!.GetComponent<DailyRewardsDefinitionsContainer>()!.SharedLogicDefs.DailyRewardDefDict);
        // The leagues set has no dictionary of leagues, so the list itself is checked.
        Assert.NotEmpty(Templates.Instantiate("Singleton/" + nameof(LeaguesModuleDefinitionsContainer))!.GetComponent<LeaguesModuleDefinitionsContainer>()!.SharedLogicDefs.LeagueDefs);
        Assert.Contains("qvpack_1", Templates.Instantiate("Singleton/" + nameof(PremiumShopDefinitionsContainer))!.GetComponent<PremiumShopDefinitionsContainer>()!
            .SharedLogicDefs.PremiumShopDefDict.Values.Select(r => r.SkuId));
        // Loads report failure through the log, so this covers the whole run, including rows that
        // the checks above do not look at.
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_engine_over_a_loaded_set_finds_its_rows_by_type_and_page()
    {
        SampleData.RegisterTemplates();
        var chests = Templates.Instantiate("Singleton/" + nameof(ChestDefinitionsContainer))!.GetComponent<ChestDefinitionsContainer>()!;
        var engine = new SharedLogicDefault<ChestsTestDefinitions>(SampleProfile.NewEmpty(), chests.SharedLogicDefs);
        // "Chests" is the page name on the ChestDefs field. The container hands out the set's own
        // list, with the page name or by type alone.
        Assert.Same(chests.SharedLogicDefs.ChestDefs, engine.Container.Resolve<List<ChestDef>>("Chests"));
        Assert.Same(chests.SharedLogicDefs.ChestDefs, engine.Container.Resolve<List<ChestDef>>());
        List<ChestsRewardDef> rewards = engine.GiveChest("chest_gold");
        // The count follows from the shipped rows for chest_gold, so editing that sample data can
        // change it.
        Assert.Equal(4, rewards.Count);
    }

    [Fact]
    public void The_chest_asset_loads_on_demand_and_is_looked_up_again_while_missing()
    {
        SampleData.Folder = () => _data.Path;
        ChestTestDefinitions.RegisterAsset();
        // With an empty folder the lookup gives null rather than throwing.
        Assert.Null(ChestTestDefinitions.Instance);
        Store(ChestTestDefinitions.FileName, """{"Chests": [{"Id": "c"}], "RewardDefs": [{"Id": "r"}]}""");
        ChestTestDefinitions.RegisterAsset();   // a new registration drops the failed attempt
        ChestTestDefinitions asset = ChestTestDefinitions.Instance!;
        Assert.Equal("c", Assert.Single(asset.Chests).Id);
        // Once loaded, the asset is kept and the file is not turned into a second object.
        Assert.Same(asset, ChestTestDefinitions.Instance);
        // A destroyed asset must not be handed out again, so the next access has to look it up
        // anew.
        EngineObject.DestroyImmediate(asset);
        Assert.NotSame(asset, ChestTestDefinitions.Instance);
    }

    /// <summary>
    /// Writes a data file for the next load and points SampleData at the temp folder. The file name
    /// must be the one the container loads from, and a second call with the same name overwrites
    /// the first.
    /// </summary>
    private void Store(string file, string json)
    {
        SampleData.Folder = () => _data.Path;
        File.WriteAllText(_data.File(file), json);
    }

    /// <summary>
    /// The pool list id matches no row in the tests that use it, which does no harm because the
    /// rebuild does not follow references.
    /// </summary>
    private static ChestDef Chest(string id) => new() { Id = id, PoolListId = "l" };
}

/// <summary>
/// Lets a test draw a chest from an engine over any definition set. The engine must have a
/// ChestModule, since a missing one is not handled here.
/// </summary>
internal static class SampleEngineExtensions
{
    /// <summary>Runs the chest module's draw of one chest directly on the engine.</summary>
    public static List<ChestsRewardDef> GiveChest<TDef>(this SharedLogicDefault<TDef> engine, string chestId) where TDef : class =>
        engine.GetModule<ChestModule>()!.GiveChestRewardsById(chestId);
}
