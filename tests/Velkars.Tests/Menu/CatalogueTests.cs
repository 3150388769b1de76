/*
 * Checks the item catalogue (lookup, classes, equipped slots) and the player inventory that builds
 * on it. The constructor starts the shared logic engine, drops the static catalogue and registers
 * the item templates, so each test meets a catalogue of its own. Slot and inventory tests then
 * change equipment or buy through the engine, and read the results from return values, events and
 * the captured log. Several tests clear that log just before the call they judge, because errors
 * from earlier reads would be counted too.
 */
using Velkars.Content;
using Velkars.Content.Models;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using SharedLogicCommand = Velkars.Sync.Commands.SharedLogicCommand;
using Velkars.Tests.Sync;

namespace Velkars.Tests.Menu;

/// <summary>The item catalogue with its loadout slots, and the player inventory over a running player state.</summary>
public class CatalogueTests : CommandWorld
{
    /// <summary>
    /// Kept so that a test can reach the engine's modules, such as the money needed for a purchase.
    /// </summary>
    private readonly SharedLogicCore _engine;

    public CatalogueTests()
    {
        _engine = StartEngine();
        KR_LodoutData.Forget();
        VehicleContent.Register();
    }

    public override void Dispose()
    {
        base.Dispose();
        // Forgetting comes after the base has torn its world down, so the static instance does not
        // carry over into the next test.
        KR_LodoutData.Forget();
    }

    /// <summary>
    /// Read anew at each use, since a test or Forget can do away with the instance.
    /// </summary>
    private static KR_LodoutData Lodout => KR_LodoutData.instance;

    /// <summary>
    /// A missing object and one without a KR_Item both give null, which lets a failed lookup be
    /// compared with a null in the rows.
    /// </summary>
    private static string? IdOf(GameObject? go) => go?.GetComponent<KR_Item>()?.itemId;

    [Theory]
    [InlineData("item_f16", "item_f16")]
    [InlineData("camo_tiger", "camo_tiger")]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("item_unknown", null)]
    [InlineData("ITEM_F16", null)]          // ids compare exactly
    public void Items_are_found_by_id(string? id, string? found)
    {
        Assert.Equal(found, IdOf(Lodout.GetItemById(id)));
        Assert.Equal(found, IdOf(Lodout.GetItemByName(id)));   // the game's items are named by their ids
    }

    [Fact]
    public void Two_templates_with_one_id_give_the_earlier_and_a_second_catalogue_removes_itself()
    {
        // The two objects differ in name but share the id and the item name. The loop variable is
        // new in each round, so each factory keeps its own name when it is called later.
        foreach (string name in new[] { "zz_twin_a", "zz_twin_b" })
            Templates.Register(KR_LodoutData.ItemsPrefix + name, () =>
            {
                var go = new GameObject(name);
                var item = go.AddComponent<KR_Item>();
                item._dBidx = "zz_twin";
                item._name = "twin";
                return go;
            });
        // The templates were registered after the catalogue could have been filled; Refresh makes
        // it take them in.
        Lodout.Refresh();
        // The expected winner is read from the catalogue's own order, so the test does not assume
        // which twin is listed first.
        GameObject earlier = Lodout.Items.First(g => g.Name.StartsWith("zz_twin", StringComparison.Ordinal));
        Assert.Same(earlier, Lodout.GetItemById("zz_twin"));
        Assert.Same(earlier, Lodout.GetItemByName("twin"));

        KR_LodoutData first = Lodout;
        var second = Spawn<KR_LodoutData>("Second catalogue");
        // The surplus catalogue is gone after a step; the static instance must still point to the
        // first one.
        Host.Step();
        Assert.False(second.GameObject.IsAlive);
        Assert.Same(first, KR_LodoutData.instance);
    }

    [Fact]
    public void Every_item_carries_its_class_a_display_name_an_alternative_id_and_an_icon_source()
    {
        var ids = AircraftModels.Shapes.Select(a => a.Id).Concat(VehicleContent.Cannons).Concat(VehicleContent.Missiles)
            .Concat(VehicleContent.Flares).Concat(VehicleContent.Camouflages).ToList();
        foreach (string id in ids)
        {
            KR_Item item = Lodout.GetItemById(id)!.GetComponent<KR_Item>()!;
            Assert.Equal(ItemClasses.ClassText(item.itemClass), item.GetClass());
            Assert.False(string.IsNullOrEmpty(item.GetDBsmx()), item.itemId);
            Assert.False(string.IsNullOrEmpty(item.GetDisplayName()), item.itemId);
            Assert.NotNull(item.GetIcon());
            Assert.NotNull(item.PropertyDef);
            Assert.Equal(item.itemId, item.packageId);
        }
        // The ids come from five sources, one per equipment slot, so five different classes must
        // appear.
        Assert.Equal(5, ids.Select(id => Lodout.GetItemById(id)!.GetComponent<KR_Item>()!.itemClass).Distinct().Count());
    }

    /// <summary>
    /// Each row is converted in both directions, so a pair entered wrongly in one direction alone
    /// is caught as well.
    /// </summary>
    [Theory]
    [InlineData(ItemClass.SHIP, EquipTypes.Plane, "Ship")]
    [InlineData(ItemClass.PRIMARYWEAPON, EquipTypes.Cannon, "PrimaryWeapon")]
    [InlineData(ItemClass.SECONDARYWEAPON, EquipTypes.Missle, "SecondaryWeapon")]
    [InlineData(ItemClass.ABILITY, EquipTypes.Flare, "Ability")]
    [InlineData(ItemClass.COLOR, EquipTypes.Camo, "Color")]
    public void Item_classes_and_equipment_slots_convert_through_one_table(ItemClass itemClass, EquipTypes slot, string text)
    {
        Assert.Equal(slot, ItemClasses.ToEquipType(itemClass));
        Assert.Equal(itemClass, ItemClasses.FromEquipType(slot));
        Assert.Equal(text, ItemClasses.ClassText(itemClass));
        Assert.Equal(itemClass, ItemClasses.FromClassText(text));
    }

    /// <summary>
    /// Of the five slots the rows fill at most ship and paint, which leaves three empty ones to
    /// log, or five when both ids are empty. An empty slot does not block the battle; an item on
    /// show that the player does not own does. Here item_f16 and camo_grey are owned, item_su27 and
    /// camo_tiger are not.
    /// </summary>
    [Theory]
    [InlineData("", "", true, 5)]                                   // nothing shown: ready, each empty slot logged
    [InlineData("item_f16", "camo_grey", true, 3)]
    [InlineData("item_f16", "camo_tiger", false, 3)]                // an owned aircraft under an unowned, previewed paint
    [InlineData("item_su27", "camo_grey", false, 3)]
    public void A_battle_starts_only_when_every_shown_item_is_owned(string ship, string camo, bool ready, int emptySlots)
    {
        Lodout.ship = Lodout.GetItemById(ship);
        Lodout.shipMaterial = Lodout.GetItemById(camo);
        // Cleared after the slots are set, so that the count covers CanStartBattle alone.
        Logged.Clear();
        Assert.Equal(ready, Lodout.CanStartBattle());
        Assert.Equal(emptySlots, Errors.Count(e => e.StartsWith("Unable to load last ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Slot_writes_announce_their_class_and_counts_follow_ownership()
    {
        var changed = new List<ItemClass>();
        Lodout.OnEquipChanged += changed.Add;
        Lodout.SaveMaterial(Lodout.GetItemById("camo_desert"));
        // Emptying a slot is announced just like filling it, and in the order of the writes.
        Lodout.ability = null;
        Assert.Equal(new[] { ItemClass.COLOR, ItemClass.ABILITY }, changed);
        Logged.Clear();
        // A class value without a slot gives null and, unlike an empty slot, logs no error.
        Assert.Null(Lodout.GetEquippedItemByClass((ItemClass)7));
        Assert.Empty(Errors);                                       // no slot was read
        Assert.Equal(1, Lodout.GetCountOfOwnedItems(ItemClass.SHIP));
        Assert.Equal(0, Lodout.GetCountOfOwnedItems(ItemClass.PRIMARYWEAPON));
        // Listing by class ignores ownership: the cannon is listed although the owned count above
        // is 0.
        Assert.Equal(new[] { "cannon_m61" }, Lodout.GetItemsItemsByType(ItemClass.PRIMARYWEAPON).Select(i => i.itemId));
    }

    private KavrinPlayerInventory Inventory() => Lodout.EnsureInventory();

    /// <summary>
    /// The order is part of the check, and a list with exactly these entries also proves that
    /// nothing is granted twice. An item the player lacks gives null from GetPlayerItem and false
    /// from HaveItem.
    /// </summary>
    [Fact]
    public void A_new_player_owns_the_default_equipment_once_each_at_level_1()
    {
        var inventory = Inventory();
        // The default set, then the free items of the missile slot (the laser and the TV-guided missile).
        Assert.Equal(new[] { "item_f16", "cannon_m61", "missile_aim9", "camo_grey", "flare_basic", "laser_beam", "missile_tv" },
            inventory.GetAllPlayerItems().Select(i => i.id));
        Assert.All(inventory.GetAllPlayerItems(), i => Assert.Equal(1, i.level));
        Assert.Null(inventory.GetPlayerItem("item_mig29"));
        Assert.False(inventory.HaveItem("item_mig29"));
        Assert.True(inventory.HasReferences());
    }

    [Fact]
    public void A_purchase_lists_the_item_and_celebrates_it_while_other_properties_change_nothing()
    {
        // The inventory has to exist before the purchase in order to hear of it.
        var inventory = Inventory();
        var menu = new GameObject("Menu").AddComponent<MainMenuUiBehaviour>();
        var effect = new GameObject("Celebration").AddComponent<MainMenuUiBuyEffect>();
        // Switched off first, so that finding it active later proves the purchase started it.
        effect.GameObject.SetActive(false);
        menu.buyEffect = effect;
        // Enough soft currency for both purchases below.
        _engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.SOFT, 10000);

        SharedLogicCommand.PropertyModule.BuyProperty("camo_desert");
        Host.Step();
        Assert.Equal(1, inventory.GetPlayerItem("camo_desert")!.level);
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.Contains("Received camo_desert", Infos);
        // The shop celebrates the same purchase too: it shows (and is logged) once.
        effect.StartEffect(KR_LodoutData.instance.GetItemById("camo_desert")!.GetComponent<KR_Item>()!);
        Assert.Single(Infos, i => i == "Received camo_desert");

        int count = inventory.GetAllPlayerItems().Count;
        // Buying this property succeeds without matching a catalogue item, so the inventory must
        // pass over it silently: same count and no error.
        SharedLogicCommand.PropertyModule.BuyProperty("item_f16_2");   // a level row, not a catalogue item
        Host.Step();
        Assert.Equal(count, inventory.GetAllPlayerItems().Count);
        Assert.DoesNotContain(Errors, e => e.Contains("Add item failed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_inventory_without_a_catalogue_reports_it_and_stays_empty()
    {
        // Destroyed at once and not at the end of a step, because the inventory spawned on the
        // next line looks for the catalogue straight away.
        EngineObject.DestroyImmediate(KR_LodoutData.instance.GameObject);
        var inventory = Spawn<KavrinPlayerInventory>();
        Assert.Contains("Lodout data is null for loading items reference", Errors);
        Assert.Empty(inventory.GetAllPlayerItems());
        // Called by hand in place of a purchase; without a catalogue it logs an error and does not
        // throw.
        inventory.OnGotProperty("camo_desert");
        Assert.Contains("Add item failed. Lodout instance is null", Errors);
    }
}
