/*
 * Checks the game's definition tables: how OnAfterDeserialize builds the lookups from the page
 * lists, which design page each field is tied to, and whether the built-in rows agree with each
 * other. Tests either fill a Definitions by hand and call OnAfterDeserialize, which must run after
 * the lists are filled, or take a finished set from BuiltInDefinitions. Further tests cover how an
 * engine registers the tables for its modules. The second class runs the fixture engine under
 * several cultures and expects identical texts, state and hash.
 */
using System.Globalization;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.Tests.SharedLogic;

public class DefinitionsTests
{
    [Fact]
    public void EmptyDefinitionsRebuildToEmptyLookups()
    {
        var defs = new Definitions();
        defs.OnAfterDeserialize();
        Assert.Empty(defs.Upgrades);
        Assert.Empty(defs.PropertyDefDict);
        Assert.Empty(defs.PremiumShopItemDefs);
    }

    [Fact]
    public void UpgradesListAircraftFirstAndFlaresLastInPageOrder()
    {
        var defs = new Definitions();
        // The pages are filled in the reverse of the expected order, so the order of Upgrades can
        // only come from the rebuild.
        defs.trapsData.Add(new TrapInfo { id = "flare" });
        // Upgrades takes its traps from trapsData; rows in TrapInfos do not reach it, although
        // both fields name the same page.
        defs.TrapInfos.Add(new TrapInfo { id = "not in upgrades" });
        defs.CamouflageInfos.Add(new CamouflageInfo { id = "camo" });
        defs.LaserInfos.Add(new LaserInfo { id = "laser" });
        defs.CannonInfos.Add(new CannonInfo { id = "gun" });
        defs.MissleInfos.Add(new MissleInfo { id = "missile" });
        defs.PlaneInfos.Add(new PlaneInfo { id = "plane", level = 1 });
        defs.PlaneInfos.Add(new PlaneInfo { id = "plane", level = 2 });
        defs.OnAfterDeserialize();
        Assert.Equal(new[] { "plane", "plane", "missile", "gun", "laser", "camo", "flare" }, defs.Upgrades.Select(u => u.id));
        // Both levels of one id are kept, in list order. An upgrade is therefore identified by id
        // and level together, never by id alone.
        Assert.Equal(new[] { 1, 2 }, defs.Upgrades.Take(2).Select(u => u.level));
    }

    [Fact]
    public void BaseShopAndDailyRowsAreBoundToTheGameRows()
    {
        var defs = new Definitions();
        defs.PremiumShopItemDefs.Add(new PremiumShopItemDef { Id = "p1" });
        defs.VelkarsPremiumShopItemDefs.Add(new VelkarsPremiumShopItemDef { Id = "p1", Type = "HARD" });
        defs.DailyRewardsDefs.Add(new DailyRewardsDef { Id = "1" });
        defs.VelkarsDailyRewardDefs.Add(new VelkarsDailyRewardDef { Id = "1", Amount = 300 });
        defs.OnAfterDeserialize();
        // After the rebuild the base list holds the game row object itself, not a copy and not the
        // base row added above. A change made through one list is seen through the other.
        Assert.Same(defs.VelkarsPremiumShopItemDefs[0], defs.PremiumShopItemDefs[0]);
        Assert.Same(defs.VelkarsPremiumShopItemDefDict["p1"], defs.PremiumShopItemDefDict["p1"]);
        Assert.Same(defs.VelkarsDailyRewardDefs[0], defs.DailyRewardsDefs[0]);
        Assert.Same(defs.VelkarsDailyRewardDefDict["1"], defs.DailyRewardsDefDict["1"]);
    }

    [Fact]
    public void DuplicateIdStopsTheRebuildAtThatPage()
    {
        var defs = new Definitions();
        defs.LeagueDefs.Add(new LeagueDef { Id = "bronze" });
        // The first rebuild succeeds and puts bronze into the league lookup.
        defs.OnAfterDeserialize();
        defs.ChestDefs.Add(new ChestDef { Id = "c" });
        defs.ChestDefs.Add(new ChestDef { Id = "c" });
        // With the list now empty, a rebuild that got as far as the leagues would empty their
        // lookup too. That bronze survives shows the chests come first and that a failed rebuild
        // leaves new and old lookups mixed.
        defs.LeagueDefs.Clear();
        Assert.Throws<ArgumentException>(defs.OnAfterDeserialize);
        Assert.Single(defs.ChestDefDict);          // rows before the duplicate
        Assert.Single(defs.LeagueDefDict);         // later dictionaries keep their previous contents
    }

    [Fact]
    public void PageNamesKeepTheirDesignSpellings()
    {
        // Finds the attribute by reflection on a public field, so turning one of these fields into
        // a property breaks the lookup. nameof follows a renamed field, while the page name stays
        // a fixed text.
        string Page(string field) =>
            ((GooglePageRefAttribute)Attribute.GetCustomAttribute(typeof(Definitions).GetField(field)!, typeof(GooglePageRefAttribute))!).PageName;
        Assert.Equal("VelkarsSettings", Page(nameof(Definitions.Settingss)));
        Assert.Equal("QnChests", Page(nameof(Definitions.VelkarsLeaguesRewardDefs)));
        Assert.Equal("TrapUpgrades", Page(nameof(Definitions.trapsData)));
        Assert.Equal("TrapUpgrades", Page(nameof(Definitions.TrapInfos)));
        Assert.Equal("DailyRewardsPremium", Page(nameof(Definitions.VelkarsDailyRewardDefDict2)));
        // Upgrades is put together from other pages, so it has no page of its own.
        Assert.Null(typeof(Definitions).GetField(nameof(Definitions.Upgrades))!.GetCustomAttributes(typeof(GooglePageRefAttribute), false).SingleOrDefault());
    }

    [Fact]
    public void BuiltInSetIsAPlayableProfileOfConsistentRows()
    {
        var defs = BuiltInDefinitions.Load();
        Assert.NotEmpty(defs.PlaneInfos);
        Assert.NotEmpty(defs.CannonInfos);
        Assert.NotEmpty(defs.MissleInfos);
        Assert.NotEmpty(defs.CamouflageInfos);
        Assert.NotEmpty(defs.TrapInfos);
        Assert.NotEmpty(defs.RewardItemInfos);
        Assert.Equal(2, defs.limits.Count);
        Assert.Equal(defs.TrapInfos.Count, defs.trapsData.Count);
        // Every item level is sold as a property, and every default slot names an item level 1.
        Assert.All(defs.Upgrades, u => Assert.True(defs.PropertyDefDict.ContainsKey(u.propertyId), u.propertyId));
        foreach (var slot in new[] { EquipTypes.Plane, EquipTypes.Cannon, EquipTypes.Missle, EquipTypes.Camo, EquipTypes.Flare })
        {
            // The lookup is keyed by the slot's name as text, so renaming an EquipTypes value also
            // means changing the rows.
            var row = defs.DefaultStateEquipmentDict[slot.ToString()];
            Assert.Equal(slot, row.Type);
            // Single also proves that the default item has exactly one row for level 1.
            var level1 = defs.Upgrades.Single(u => u.id == row.ItemId && u.level == 1);
            Assert.Equal(0, defs.PropertyDefDict[level1.propertyId].PriceSoft + defs.PropertyDefDict[level1.propertyId].PriceHard);
        }
        // Chests draw from pools of existing rewards; league rows name existing chests and chest contents.
        Assert.All(defs.ChestsRewardPoolDefs, p => Assert.True(defs.ChestsRewardDefDict.ContainsKey(p.RewardId)));
        Assert.All(defs.LeagueRewardDefs, r => Assert.True(defs.ChestDefDict.ContainsKey(r.ChestId) && defs.VelkarsLeaguesRewardDefDict.ContainsKey(r.ChestId)));
        Assert.Equal(7, defs.DailyRewardsDefDict.Count);
        // The base list holds the game's row type only after the rebuild has bound the rows, so
        // Load returns a set that is ready to use.
        Assert.IsType<VelkarsDailyRewardDef>(defs.DailyRewardsDefs[0]);
        Assert.Equal(10f, defs.Settingss.First(s => s.id == "fbLoginReward").value);
        Assert.True(BuiltInDefinitions.Version > 0);
    }

    [Fact]
    public void BuiltInSetReadsTheSameUnderAnyCulture()
    {
        // The sets are compared as JSON text. Json.NET writes numbers the same way under any
        // culture, so a difference points to the loading.
        var invariant = Newtonsoft.Json.JsonConvert.SerializeObject(BuiltInDefinitions.Load());
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // These cultures differ in decimal separators, minus sign, default calendar and the
            // casing of i, which are the usual ways for parsing or formatting to go wrong.
            foreach (var name in new[] { "de-DE", "sv-SE", "fa-IR", "tr-TR" })
            {
                CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(name);
                Assert.Equal(invariant, Newtonsoft.Json.JsonConvert.SerializeObject(BuiltInDefinitions.Load()));
            }
        }
        finally
        {
            // Restored even when an assert fails, so that later tests on this thread do not run
            // under a foreign culture.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = previous;
        }
    }

    [Fact]
    public void ContainersHandOutTheirOwnDefinitions()
    {
        var plane = new Definitions();
        var copter = new Definitions();
        Assert.Same(plane, new DefinitionsContainer(plane).data);
        Assert.Same(copter, new DefinitionsContainerVantors(copter).data);
    }

    [Fact]
    public void GameEngineRegistersDefinitionFieldsByTypeAndPage()
    {
        var defs = BuiltInDefinitions.Load();
        var engine = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), defs, FixtureJson.Instance);
        // trapsData and TrapInfos have the same type and the same page, so both lookups can return
        // only one of them. Changing the order of these fields in Definitions would change which
        // list modules receive.
        Assert.Same(defs.TrapInfos, engine.GetModule<List<TrapInfo>>());                       // the later field wins
        Assert.Same(defs.TrapInfos, engine.Container.Resolve<List<TrapInfo>>("TrapUpgrades")); // same page, later field
        // Another field has this same list type, so only the page name tells the two apart.
        Assert.Same(defs.VelkarsDailyRewardDefs2, engine.Container.Resolve<List<VelkarsDailyRewardDef>>("DailyRewardsPremium"));
        Assert.Same(defs.PropertyDefDict, engine.GetModule<Dictionary<string, PropertyDef>>());
        Assert.Contains(engine.SerializableModules, t => t.Name == "RandomModule");
    }
}

public class CultureInvarianceTests
{
    [Fact]
    public void EngineTextsAndStateDoNotDependOnTheCulture()
    {
        // Being static, it captures nothing: each run builds its own engine from the same player
        // id and default timestamp, leaving the culture as the only difference.
        static (string, string, string, int) Run()
        {
            var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
            // The negative amount and the dotless i bring a minus sign and a non-ASCII letter into
            // the state, the JSON and the hash.
            engine.Run<int>(engine.Next(new AlphaModule_Add { amount = -1234567, note = "ı" }));
            // Serial 5 is out of sequence, so the command is refused and its error text can be
            // collected.
            var lost = Assert.Throws<SharedLogicException>(() => engine.Process<int>(engine.Next(new AlphaModule_Add(), serial: 5))).Message;
            lost += SharedLogicException.WrongCommandsOrder(-3, -4, -5).Message;
            return (lost, engine.StateInJson(), Convert.ToHexString(engine.SerializedState), engine.GetStateControlHash());
        }

        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var expected = Run();
            // Makes sure the text really contains a negative number; without one, comparing
            // cultures would prove little about the minus sign.
            Assert.Contains("'for loop' index: -4", expected.Item1);
            foreach (var name in new[] { "sv-SE", "fa-IR", "de-DE", "ar-SA" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(name);
                // The tuple compares by value, so the error text, JSON, state bytes and hash must
                // all match the run under the invariant culture.
                Assert.Equal(expected, Run());
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
