/*
 * Tests buying and owning items, and putting owned items into equipment slots. Most cases are
 * table rows: a design row is added to the game data, a command runs, and the test checks
 * ownership, balances and events. Prices are judged against the starting balances of 2000 soft and
 * 20 hard. Equipping depends on the ownership kept by the property module, so the equip tests
 * grant items there first.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.Modules;

public class PropertyModuleTests
{
    /// <summary>
    /// Prices left out are 0, which the code under test treats as having no price in that currency.
    /// </summary>
    private static PropertyDef Row(string id, CurrencyType currency, int soft = 0, int hard = 0, int ev = 0, int ace = 0) => new()
    {
        Id = id, PreferedCurrencyType = currency, PriceSoft = soft, PriceHard = hard, Event01 = ev, AceTokens = ace,
    };

    /// <summary>
    /// The rows are added to the standard design data, so its own items stay available.
    /// </summary>
    private static Game WithRows(params PropertyDef[] rows) => new(Game.EditedDefs(d => d.PropertyDefs.AddRange(rows)));

    /// <summary>
    /// The hard price is looked at first and decides alone when positive. In the first row 30 hard
    /// exceeds 20, so 500 affordable soft does not help; in the second 20 hard is enough and 5000
    /// soft is ignored.
    /// </summary>
    public static TheoryData<string, PropertyDef, bool> CanBuyCases => new()
    {
        { "hard price tested before soft, whatever the preferred currency", Row("x", CurrencyType.SOFT, soft: 500, hard: 30), false },
        { "hard price covered", Row("x", CurrencyType.SOFT, soft: 5000, hard: 20), true },
        { "soft price", Row("x", CurrencyType.HARD, soft: 2000), true },
        { "event price without event currency", Row("x", CurrencyType.EVENT_01, ev: 1), false },
        { "ace tokens", Row("x", CurrencyType.ACE_TOKEN, ace: 1), false },
        { "no price", Row("x", CurrencyType.REAL), true },
    };

    [Theory]
    [MemberData(nameof(CanBuyCases))]
    public void CanBuyTestsTheFirstPositivePrice(string name, PropertyDef row, bool expected)
    {
        _ = name;
        // The row is passed in directly, so it does not need to be part of the design data.
        Assert.Equal(expected, new Game().Property.CanBuy(row));
    }

    /// <summary>
    /// Buying, unlike CanBuy, looks only at the preferred currency. The hard item ignores its soft
    /// price of 1, and the experience item ignores 9999 soft and costs nothing. Real-money items
    /// are refused by this command even though 20 hard would cover the price of 1.
    /// </summary>
    public static TheoryData<string, PropertyDef, bool, int, int> BuyCases => new()
    {
        // name, row, owned after, soft left, hard left
        { "soft item", Row("p", CurrencyType.SOFT, soft: 1500), true, 500, 20 },
        { "not affordable", Row("p", CurrencyType.SOFT, soft: 2500), false, 2000, 20 },
        { "real money item", Row("p", CurrencyType.REAL, hard: 1), false, 2000, 20 },
        { "a currency without a price column is free", Row("p", CurrencyType.EXPIRIENCE, soft: 9999), true, 2000, 20 },
        { "hard item", Row("p", CurrencyType.HARD, soft: 1, hard: 20), true, 2000, 0 },
    };

    [Theory]
    [MemberData(nameof(BuyCases))]
    public void BuyPropertyPaysInThePreferredCurrency(string name, PropertyDef row, bool owned, int soft, int hard)
    {
        _ = name;
        var g = WithRows(row);
        var log = new EventLog();
        log.Watch(g);
        g.Run(new PropertyModule_BuyProperty { propertyId = "p" });
        Assert.Equal(owned, g.Property.IsPropertyOwned("p"));
        Assert.Equal((soft, hard), (g.Money.Soft, g.Money.Hard));
        // The purchase event is raised exactly when the item ends up owned, so a refused purchase
        // stays silent.
        Assert.Equal(owned, log.Lines.Contains("BuyProperty p"));
    }

    [Fact]
    public void BuyingTwicePaysTwiceAndListsOnce()
    {
        var g = new Game();
        g.Money.SetAmount(CurrencyType.SOFT, 10000);
        g.Run(new PropertyModule_BuyProperty { propertyId = "item_f16_2" });
        g.Run(new PropertyModule_BuyProperty { propertyId = "item_f16_2" });
        // Ownership does not block a second purchase: 10000 - 2 x 1500 = 7000, while the list
        // keeps a single entry.
        Assert.Equal(7000, g.Money.Soft);
        Assert.Equal(["item_f16_2"], g.Property.OwnedProperty);
        // The command ignores unknown and empty ids without an exception or a charge, whereas
        // CanBuyProperty throws for an undefined id.
        g.Run(new PropertyModule_BuyProperty { propertyId = "nope" });
        g.Run(new PropertyModule_BuyProperty { propertyId = "" });
        Assert.Equal(7000, g.Money.Soft);
    }

    [Fact]
    public void FreeItemsAndEmptyIdsCountAsOwnedAndAreNeverListed()
    {
        // Both rows have no price, but only the soft one counts as owned. A real-money item
        // without a price must still be granted.
        var g = WithRows(Row("free", CurrencyType.SOFT), Row("realfree", CurrencyType.REAL));
        var log = new EventLog();
        log.Watch(g);
        Assert.True(g.Property.IsPropertyOwned("free"));
        Assert.True(g.Property.IsPropertyOwned(""));
        Assert.False(g.Property.IsPropertyOwned("realfree"));
        // The free item cannot be bought because it already counts as owned, yet the empty id is
        // reported as both owned and buyable.
        Assert.False(g.Property.CanBuyProperty("free"));
        Assert.True(g.Property.CanBuyProperty(""));
        // Granting something that already counts as owned adds no entry and raises no event, so
        // only "realfree" shows up below.
        g.Property.SetPropertyAsOwned("free");
        g.Property.SetPropertyAsOwned("");
        g.Property.SetPropertyAsOwned("realfree");
        g.Engine.OnExecuteScheduled!();
        Assert.Equal(["realfree"], g.Property.OwnedProperty);
        Assert.Equal(["BuyProperty realfree"], log.Lines);
        Assert.Throws<KeyNotFoundException>(() => g.Property.CanBuyProperty("undefined"));
        Assert.Throws<KeyNotFoundException>(() => g.Property.PrefferedCurrency("undefined"));
        Assert.Equal(CurrencyType.SOFT, g.Property.PrefferedCurrency(""));
    }

    [Theory]
    [InlineData("item_f16_2", CurrencyType.SOFT, 1500)]
    [InlineData("item_su27", CurrencyType.HARD, 150)]
    [InlineData("camo_event", CurrencyType.EVENT_01, 300)]
    [InlineData("emblem_ace", CurrencyType.ACE_TOKEN, 50)]
    public void ItemCostIsInThePreferredCurrency(string id, CurrencyType currency, int amount)
    {
        var cost = new Game().Property.GetItemCost(id)!;
        Assert.Equal((currency, amount), (cost.CurrencyType, cost.Amount));
    }

    [Fact]
    public void LegacyImportListsWithoutEvent()
    {
        var g = new Game();
        var log = new EventLog();
        log.Watch(g);
        g.Property.AddPropertyFromLegacySave("item_f16_3");
        // The repeated import leaves one entry, and neither call queues an event for the delivery
        // below.
        g.Property.AddPropertyFromLegacySave("item_f16_3");
        g.Engine.OnExecuteScheduled!();
        Assert.Equal(["item_f16_3"], g.Property.OwnedProperty);
        Assert.Empty(log.Lines);
        // The cast picks the overload that takes an id, since a bare null would not say which one
        // is meant.
        Assert.Null(g.Property.GetItemCost((string?)null));
        Assert.Equal(0, g.Property.GetItemLeagueLevel("unknown"));
    }
}

public class CurrentEquipModuleTests
{
    [Fact]
    public void EmptySlotsResolveToTheDesignDefaults()
    {
        var equip = new Game().M<CurrentEquipModule>();
        Assert.Equal(["item_f16", "cannon_m61", "missile_aim9", "camo_grey", "flare_basic"],
            new[] { EquipTypes.Plane, EquipTypes.Cannon, EquipTypes.Missle, EquipTypes.Camo, EquipTypes.Flare }.Select(equip.GetEquipped));
        // The laser slot has no default row in the standard data, so reading it throws instead of
        // returning an empty id.
        var e = Assert.Throws<KeyNotFoundException>(() => equip.GetEquipped(EquipTypes.Laser));
        Assert.Equal("Can't find default equipment for EquipType Laser", e.Message);
    }

    [Fact]
    public void LaserSlotIsEmptyWhenItHasADefaultRow()
    {
        // The default row only prevents the exception: its item "l" is not returned, and the slot
        // reads as empty.
        var g = new Game(Game.EditedDefs(d => d.DefaultStateEquipments.Add(new DefaultStateEquipment { Id = "Laser", Type = EquipTypes.Laser, ItemId = "l" })));
        Assert.Equal("", g.M<CurrentEquipModule>().GetEquipped(EquipTypes.Laser));
    }

    /// <summary>
    /// Two kinds of refusal differ. An unowned plane leaves the field untouched, while an owned
    /// item of the wrong kind writes the slot's default, item_f16, into it.
    /// </summary>
    public static TheoryData<string, EquipTypes, string, string> EquipCases => new()
    {
        // name, slot, id, slot afterwards (state field)
        { "owned plane", EquipTypes.Plane, "item_su27", "item_su27" },
        { "unowned plane", EquipTypes.Plane, "item_mig29", "" },
        { "owned but not a plane: default written", EquipTypes.Plane, "camo_tiger", "item_f16" },
        { "laser into the missile slot", EquipTypes.Missle, "laser_x", "laser_x" },
        { "owned camo", EquipTypes.Camo, "camo_tiger", "camo_tiger" },
        { "free flare", EquipTypes.Flare, "flare_basic", "flare_basic" },
        { "laser slot does nothing", EquipTypes.Laser, "laser_x", "" },
        { "empty id", EquipTypes.Cannon, "", "" },
    };

    [Theory]
    [MemberData(nameof(EquipCases))]
    public void EquipItemTakesOnlyOwnedItemsOfTheSlotsKind(string name, EquipTypes slot, string id, string stored)
    {
        _ = name;
        var defs = Game.EditedDefs(d =>
        {
            // The laser needs a laser row to be recognised by the missile slot and a priced
            // property row so that it must be owned.
            d.LaserInfos.Add(new LaserInfo { id = "laser_x", level = 1, propertyId = "laser_x" });
            d.PropertyDefs.Add(new PropertyDef { Id = "laser_x", PriceHard = 5, PreferedCurrencyType = CurrencyType.HARD });
        });
        var g = new Game(defs);
        // item_mig29 is left out on purpose, as the unowned case relies on it. flare_basic needs
        // no grant because it already counts as owned.
        g.Property.SetPropertyAsOwned("item_su27");
        g.Property.SetPropertyAsOwned("camo_tiger");
        g.Property.SetPropertyAsOwned("laser_x");
        g.Run(new CurrentEquipModule_EquipItem { equipType = slot, id = id });
        var s = g.M<CurrentEquipModule>().State;
        // The laser slot has no case of its own here, so its row checks that the plane field
        // stayed empty.
        var field = slot switch
        {
            EquipTypes.Plane => s.planeId, EquipTypes.Cannon => s.cannonId, EquipTypes.Missle => s.missileId,
            EquipTypes.Camo => s.camoId, EquipTypes.Flare => s.flareId, _ => s.planeId,
        };
        // An unset field may be null or empty, and both count as nothing stored.
        Assert.Equal(stored, field ?? "");
    }
}
