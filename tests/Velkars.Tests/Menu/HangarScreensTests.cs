/*
 * Runs hangar menu widgets on small hand-made data and checks the values, colours, texts and
 * visibility they end up with. The constructor builds the design table, registers it and wires one
 * characteristics panel; the bar tests then drive that panel through its slot handlers, mostly
 * after ShowEquipped has set the baseline. The other tests make their own game objects, and those
 * about rarity read the shared RareColorHolder. The loadout and the colour table are reached
 * through statics, so both the constructor and Dispose forget them, which keeps one test's data
 * out of the next.
 */
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Tests.App;
using Velkars.UI;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Tests.Menu;

/// <summary>The characteristics bars against a small design table, the rarity colours, the cover of a hidden aircraft and the small hangar widgets.</summary>
public class HangarScreensTests : ClientWorld
{
    /// <summary>
    /// Built anew for each test case, because xUnit creates a new instance of the class every time;
    /// a set shown in one test is not there in another.
    /// </summary>
    private readonly MainMenuUiAircraftCharacteristics _panel;

    /// <summary>
    /// The definitions are registered and the old statics dropped before the panel is activated:
    /// its bars already have their maxima when the constructor returns, without any further call.
    /// </summary>
    public HangarScreensTests()
    {
        // The figures are small enough to work out by hand. The equipped set is p_eq, g_eq, l_eq,
        // c_eq and t_eq, which gives armour 500, speed 2000 and firepower 40 + 20 + 90 = 150. The
        // secondary slot has the type Missle but holds a laser, so showing m_1 crosses from one
        // weapon table to another. The flare rows stand in trapsData and in TrapInfos with equal
        // values; change a figure in both.
        var defs = new Definitions
        {
            limits =
            [
                new Limits { hp = 100, speed = 1000, missileDmg = 50, cannonDmg = 5, damageResist = 0, charges = 1, trapCooldown = 4 },
                new Limits { hp = 1000, speed = 3000, missileDmg = 200, cannonDmg = 50, damageResist = 0.5f, charges = 5, trapCooldown = 20 },
            ],
            PlaneInfos =
            [
                new PlaneInfo { id = "p_eq", level = 1, hp = 500, showingDamage = 40, metricsSpeedMax = 2000 },
                new PlaneInfo { id = "p_fast", level = 1, hp = 450, showingDamage = 40, metricsSpeedMax = 2500 },
                new PlaneInfo { id = "p_half", level = 1, hp = 122.5f, showingDamage = 40, metricsSpeedMax = 123.5f },
            ],
            CannonInfos = [new CannonInfo { id = "g_eq", level = 1, showingDmg = 20 }],
            MissleInfos = [new MissleInfo { id = "m_1", level = 1, showingDmg = 130 }],
            LaserInfos = [new LaserInfo { id = "l_eq", level = 1, showingDmg = 90 }],
            CamouflageInfos =
            [
                new CamouflageInfo { id = "c_eq", level = 1, armor = 0 },
                new CamouflageInfo { id = "c_armour", level = 1, armor = 10, speed = -2 },
            ],
            trapsData =
            [
                new TrapInfo { id = "t_eq", level = 1, cooldown = 10, charges = 2, damageResist = 0.1f },
                new TrapInfo { id = "t_slow", level = 1, cooldown = 14, charges = 3, damageResist = 0.2f },
            ],
            TrapInfos =
            [
                new TrapInfo { id = "t_eq", level = 1, cooldown = 10, charges = 2, damageResist = 0.1f },
                new TrapInfo { id = "t_slow", level = 1, cooldown = 14, charges = 3, damageResist = 0.2f },
            ],
            DefaultStateEquipments =
            [
                new DefaultStateEquipment { Type = EquipTypes.Plane, ItemId = "p_eq" },
                new DefaultStateEquipment { Type = EquipTypes.Cannon, ItemId = "g_eq" },
                new DefaultStateEquipment { Type = EquipTypes.Missle, ItemId = "l_eq" },
                new DefaultStateEquipment { Type = EquipTypes.Camo, ItemId = "c_eq" },
                new DefaultStateEquipment { Type = EquipTypes.Flare, ItemId = "t_eq" },
            ],
        };
        Root.RegisterInstance(defs);
        KR_LodoutData.Forget();
        RareColorHolder.Forget();
        var go = new GameObject("Characteristics");
        // The object stays inactive while the bars are assigned, so the component finds the six
        // fields filled when it wakes. On an active object it would wake inside AddComponent with
        // the fields still null.
        go.SetActive(false);
        _panel = go.AddComponent<MainMenuUiAircraftCharacteristics>();
        _panel._armorSlider = Bar("Armour");
        _panel._firepowerSlider = Bar("Firepower");
        _panel._speedSlider = Bar("Speed");
        _panel._resistSlider = Bar("Resistance");
        _panel._cooldownSlider = Bar("Cooldown");
        _panel._chargesSlider = Bar("Charges");
        go.SetActive(true);
    }

    /// <summary>
    /// Forgetting comes after the base teardown, so an instance created again during that teardown
    /// is dropped too.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        KR_LodoutData.Forget();
        RareColorHolder.Forget();
    }

    /// <summary>
    /// Makes a slider, puts a UiSlider on the same object and gives it a Text on an object of its
    /// own. The slider object is off until both references are set, so the UiSlider does not wake
    /// without them. The bar has to be finished before the panel is activated, since the panel sets
    /// it up.
    /// </summary>
    private static UiSlider Bar(string name)
    {
        Slider slider = UIFactory.CreateSlider(null!, name, Vector2.Zero, new Vector2(300, 20));
        slider.GameObject.SetActive(false);
        var bar = slider.GameObject.AddComponent<UiSlider>();
        bar._slider = slider;
        bar._valueText = new GameObject(name + " value").AddComponent<Text>();
        bar._valueText.Color = Color.White;
        slider.GameObject.SetActive(true);
        return bar;
    }

    /// <summary>
    /// Shows the same ids that DefaultStateEquipments lists, so the shown and the equipped set
    /// agree and the bars read as default. A test then changes one slot, and a change of colour can
    /// only come from that slot. Keep these ids equal to the ones in the constructor.
    /// </summary>
    private void ShowEquipped()
    {
        _panel.OnPlaneChanged("p_eq");
        _panel.OnPrimaryChanged("g_eq");
        _panel.OnSecondaryChanged("l_eq");
        _panel.OnMaterialChanged("c_eq");
        _panel.OnAbilityChanged("t_eq");
    }

    /// <summary>
    /// Turns the colour of the value text into a word, trying highlight, then negative, then
    /// default; were two of those colours equal, the earlier word would win. A colour that matches
    /// none is returned as text, so a failed assertion shows what was found.
    /// </summary>
    private static string Look(UiSlider bar) =>
        bar._valueText!.Color == bar._highlightColor ? "good" : bar._valueText.Color == bar.negativeColor ? "bad" :
        bar._valueText.Color == bar._defaultColor ? "default" : bar._valueText.Color.ToString();

    /// <summary>
    /// The maxima come from the second limits row. Firepower adds missileDmg 200 and cannonDmg 50
    /// to a further 150 that is in neither row. Resistance is a fraction in the table and a
    /// percentage on the bar, so 0.5 becomes 50; it is compared to three decimals because it is a
    /// converted float.
    /// </summary>
    [Fact]
    public void The_bars_take_their_maxima_from_the_upper_limits_and_the_cooldown_bar_is_inverted()
    {
        Assert.Equal(1000, _panel._armorSlider!.Slider!.MaxValue);
        Assert.Equal(3000, _panel._speedSlider!.Slider!.MaxValue);
        Assert.Equal(200 + 50 + 150, _panel._firepowerSlider!.Slider!.MaxValue);
        Assert.Equal(50, _panel._resistSlider!.Slider!.MaxValue, 3);
        Assert.Equal(20, _panel._cooldownSlider!.Slider!.MaxValue);
        Assert.Equal(5, _panel._chargesSlider!.Slider!.MaxValue);
        Assert.True(_panel._cooldownSlider.isInverse);
        Assert.Equal(0, _panel._chargesSlider.round);
    }

    /// <summary>After the whole equipped set (laser in the secondary slot) is shown, one more item is shown.</summary>
    [Theory]
    [InlineData("none", "", 500f, 150f, 2000f, "default", "default", "default")]
    [InlineData("material", "c_armour", 550f, 150f, 1960f, "good", "default", "bad")]    // a higher armour bonus, a lower speed one
    [InlineData("plane", "p_fast", 450f, 150f, 2500f, "bad", "default", "good")]
    [InlineData("secondary", "m_1", 500f, 190f, 2000f, "default", "good", "default")]
    [InlineData("secondary", "l_eq", 500f, 150f, 2000f, "default", "default", "default")]
    [InlineData("plane", "p_half", 122f, 150f, 124f, "bad", "default", "bad")]          // halves to the even neighbour
    [InlineData("plane", "p_unknown", 500f, 150f, 2000f, "default", "default", "default")]
    public void Aircraft_bars_show_the_shown_set_and_compare_it_with_the_equipped_one(string slot, string id, float armour,
        float firepower, float speed, string armourLook, string firepowerLook, string speedLook)
    {
        // The expected figures follow from the table. c_armour adds 10 % armour and takes 2 %
        // speed: 500 * 1.10 = 550 and 2000 * 0.98 = 1960. m_1 puts 130 in place of the laser's 90,
        // so firepower is 40 + 20 + 130 = 190. p_half has 122.5 and 123.5, which round to the even
        // numbers 122 and 124. An id that is not in the table leaves the equipped figures
        // standing.
        ShowEquipped();
        // The slot "none" matches no case, so that row checks the equipped set by itself. Planes
        // and secondary weapons go through OnItemChanged, which has to pick the slot from the item
        // class. The l_eq row shows the equipped laser once more and expects no difference.
        switch (slot)
        {
            case "material": _panel.OnMaterialChanged(id); break;
            case "plane": _panel.OnItemChanged(ItemClass.SHIP, id); break;
            case "secondary": _panel.OnItemChanged(ItemClass.SECONDARYWEAPON, id); break;
        }
        // Compared without a tolerance, so an unrounded 122.5 would fail against 122.
        Assert.Equal(armour, _panel._armorSlider!.Value);
        Assert.Equal(firepower, _panel._firepowerSlider!.Value);
        Assert.Equal(speed, _panel._speedSlider!.Value);
        Assert.Equal([armourLook, firepowerLook, speedLook], new[] { Look(_panel._armorSlider), Look(_panel._firepowerSlider), Look(_panel._speedSlider) });
    }

    /// <summary>
    /// t_slow is higher than t_eq in all three figures: resistance 0.2 against 0.1, cooldown 14
    /// against 10, charges 3 against 2. Only the cooldown turns bad, because its bar is inverse and
    /// a higher value there counts as worse.
    /// </summary>
    [Fact]
    public void Flare_bars_show_resistance_in_percent_and_a_longer_cooldown_is_shown_bad()
    {
        ShowEquipped();
        Assert.Equal(["default", "default", "default"], new[] { Look(_panel._resistSlider!), Look(_panel._cooldownSlider!), Look(_panel._chargesSlider!) });
        _panel.OnItemChanged(ItemClass.ABILITY, "t_slow");
        Assert.Equal(20f, _panel._resistSlider!.Value, 3);
        Assert.Equal(14f, _panel._cooldownSlider!.Value);
        Assert.Equal(3f, _panel._chargesSlider!.Value);
        Assert.Equal("good", Look(_panel._resistSlider));
        Assert.Equal("bad", Look(_panel._cooldownSlider));
        Assert.Equal("good", Look(_panel._chargesSlider));
        // Checks the ending alone, so the format of the number in front of the sign is left open.
        Assert.EndsWith("%", _panel._resistSlider.LabelFor(20, 50));
    }

    [Theory]
    [InlineData(ItemClass.ABILITY, false)]
    [InlineData(ItemClass.SHIP, true)]
    [InlineData(ItemClass.COLOR, true)]
    public void The_flare_category_swaps_the_aircraft_bars_for_the_flare_bars(ItemClass category, bool aircraftBars)
    {
        // Starting in the flare category means the aircraft bars are already hidden, so the SHIP
        // and COLOR rows prove that they come back. The ABILITY row sends the same category twice
        // and expects the flare bars to stay.
        _panel.OnShopChange(ItemClass.ABILITY);
        _panel.OnShopChange(category);
        foreach (UiSlider bar in new[] { _panel._armorSlider!, _panel._firepowerSlider!, _panel._speedSlider! })
            Assert.Equal(aircraftBars, bar.GameObject.ActiveSelf);
        foreach (UiSlider bar in new[] { _panel._resistSlider!, _panel._cooldownSlider!, _panel._chargesSlider! })
            Assert.Equal(!aircraftBars, bar.GameObject.ActiveSelf);
    }

    /// <summary>
    /// GetItemLvl takes the level from the loadout's inventory, where p_fast is added at level 3.
    /// An id the inventory does not hold gives 1 and not 0 or an error.
    /// </summary>
    [Fact]
    public void An_owned_item_is_shown_at_its_level_and_an_unowned_one_at_level_1()
    {
        var inventory = KR_LodoutData.instance.EnsureInventory();
        inventory.AddPlayerItem("p_fast", 1, 3, false);
        Assert.Equal(3, _panel.GetItemLvl("p_fast"));
        Assert.Equal(1, _panel.GetItemLvl("p_never_bought"));
    }

    // ---- rarity colours ------------------------------------------------------------------------------------

    private static KR_Item Item(string id, CurrencyType? currency)
    {
        // The price row is written into the registered definitions, where the rarity lookup finds
        // it. A null currency writes no row, which is how a test gets an item without a price. Id
        // and name are equal, so a message naming either reads the same.
        var defs = ContainerHolder().Resolve<Definitions>()!;
        if (currency is { } c)
            defs.PropertyDefDict[id] = new PropertyDef { Id = id, PreferedCurrencyType = c };
        var item = new GameObject(id).AddComponent<KR_Item>();
        item._dBidx = id;
        item._name = id;
        return item;
    }

    /// <summary>
    /// Reads the container anew on each call, so the static Item helper works on the definitions of
    /// the test now running.
    /// </summary>
    private static Velkars.Shared.App.Container ContainerHolder() => Velkars.Shared.App.ContainerHolder.Container;

    /// <summary>
    /// SOFT and EVENT_01 share one rarity, so the mapping is not one to one. The colour is compared
    /// with the table's own row for that rarity and not with fixed numbers, so the palette can
    /// change without touching this test.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.REAL, ItemPriceType.LEGENDARY)]
    [InlineData(CurrencyType.HARD, ItemPriceType.RARE)]
    [InlineData(CurrencyType.SOFT, ItemPriceType.STANDART)]
    [InlineData(CurrencyType.EVENT_01, ItemPriceType.STANDART)]
    public void An_item_is_coloured_by_the_currency_it_is_preferably_sold_for(CurrencyType currency, ItemPriceType rarity)
    {
        KR_Item item = Item("zz_" + currency, currency);
        Assert.Equal(rarity, RareColorHolder.GetPriceTypeByItem(item));
        RareColorHolder table = RareColorHolder.Instance!;
        Assert.Equal(table.colorsForTextByType.First(c => c.PriceType == rarity).Color, table.GetColorByItem(item));
    }

    /// <summary>
    /// Covers two fallbacks. With no PropertyDef row the rarity becomes STANDART and an error
    /// naming the item is logged. With the RARE row taken out of the table, GetColorByItem answers
    /// opaque red. The removal changes the shared instance, which Dispose then forgets.
    /// </summary>
    [Fact]
    public void Without_a_price_row_an_item_is_standard_and_a_table_without_a_rare_row_colours_rare_items_red()
    {
        KR_Item bare = Item("zz_no_row", null);
        Assert.Equal(ItemPriceType.STANDART, RareColorHolder.GetPriceTypeByItem(bare));
        Assert.Contains("Can't get properry def from zz_no_row !", Errors);
        RareColorHolder table = RareColorHolder.Instance!;
        table.colorsForTextByType.RemoveAll(c => c.PriceType == ItemPriceType.RARE);
        Assert.Equal(new Color(1, 0, 0, 1), table.GetColorByItem(Item("zz_gems", CurrencyType.HARD)));
        Assert.NotNull(table.GetCurrencyHolderByType(CurrencyType.SOFT)?.SmallIcon);
        Assert.NotNull(table.GetPremiumHolder().BigIcon);
    }

    /// <summary>
    /// An asset of the wrong type: registered under the colour table's name, it makes the load
    /// succeed but yield no RareColorHolder.
    /// </summary>
    private sealed class NotAColourTable : DataAsset { }

    /// <summary>
    /// Two reads have to give two errors, so a failed load must not be remembered as done.
    /// </summary>
    [Fact]
    public void A_missing_colour_table_is_reported_on_every_read_and_gives_none()
    {
        DataAssets.Register(RareColorHolder.ResourceName, () => DataAsset.Create<NotAColourTable>());
        try
        {
            Assert.Null(RareColorHolder.Instance);
            Assert.Null(RareColorHolder.Instance);
            Assert.Equal(2, Errors.Count(e => e == RareColorHolder.MissingMessage));
        }
        finally
        {
            // The registration is static and outlasts the test, so the default factory has to go
            // back even after a failed assertion; later tests would otherwise load the wrong
            // asset.
            DataAssets.Register(RareColorHolder.ResourceName, RareColorHolder.CreateDefault);
            RareColorHolder.Forget();
        }
    }

    // ---- cover of a hidden aircraft ------------------------------------------------------------------------

    [Fact]
    public void The_cover_switches_its_picture_and_blur_together_and_an_unchanged_status_touches_neither()
    {
        // Picture and blur are assigned while the object is off, so the component wakes with a
        // blur of its own and has no need to take one from the scene.
        var go = new GameObject("hidder");
        go.SetActive(false);
        var hidder = go.AddComponent<MainMenuUiAircraftHidder>();
        hidder._imageHidder = new GameObject("cover").AddComponent<Image>();
        hidder._blur = new GameObject("blur").AddComponent<BackdropBlur>();
        go.SetActive(true);
        hidder.OnStatusChanged(false);
        hidder.Status = true;
        Assert.True(hidder._imageHidder.GameObject.ActiveSelf);
        Assert.True(hidder._blur.Enabled);
        hidder._blur.Enabled = false;   // left alone by a write of the same status
        // Status is already true here. If the same value were applied again, the blur would come
        // back on and the next assertion would fail.
        hidder.EnableHidder(true);
        Assert.False(hidder._blur.Enabled);
        hidder.Status = false;
        Assert.False(hidder._imageHidder.GameObject.ActiveSelf);
        Assert.False(hidder._blur.Enabled);
    }

    /// <summary>
    /// The scene blur has to exist before the hidder is added: that object is active, so the
    /// component wakes inside AddComponent and takes its blur then. No status has been set, and the
    /// blur still ends up disabled.
    /// </summary>
    [Fact]
    public void Without_a_blur_of_its_own_the_cover_takes_the_scenes_first_and_switches_it_off()
    {
        var blur = new GameObject("scene blur").AddComponent<BackdropBlur>();
        var hidder = new GameObject("hidder").AddComponent<MainMenuUiAircraftHidder>();
        Assert.Same(blur, hidder._blur);
        Assert.False(blur.Enabled);
    }

    // ---- small widgets -------------------------------------------------------------------------------------

    private static KR_Item Named(string id, ItemClass itemClass, string name)
    {
        // Unlike Item, this writes no price row; class and display name are what the label test
        // varies.
        var item = new GameObject(id).AddComponent<KR_Item>();
        item._dBidx = id;
        item._itemClass = itemClass;
        item._displayName = name;
        return item;
    }

    /// <summary>
    /// The order of the calls matters. A cannon shown before any aircraft leaves the label empty,
    /// while after Kestrel the three other classes leave that name standing. Flares do replace it.
    /// Choosing the flare category writes the category text, but choosing SHIP writes nothing, so
    /// the flare text is still there at the end.
    /// </summary>
    [Fact]
    public void The_name_label_keeps_the_aircraft_for_cannons_missiles_and_camouflages_and_shows_flares_by_name()
    {
        var go = new GameObject("label");
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<UICurrentItemText>();
        label.SetTextByItem(Named("c", ItemClass.PRIMARYWEAPON, "Gun"));
        Assert.Equal("", text.Value);
        label.SetTextByItem(Named("a", ItemClass.SHIP, "Kestrel"));
        foreach (ItemClass other in new[] { ItemClass.PRIMARYWEAPON, ItemClass.SECONDARYWEAPON, ItemClass.COLOR })
        {
            label.SetTextByItem(Named("x", other, "Other"));
            Assert.Equal("Kestrel", text.Value);
        }
        label.SetTextByItem(Named("f", ItemClass.ABILITY, "Heavy flares"));
        Assert.Equal("Heavy flares", text.Value);
        label.SetTextByClass(ItemClass.ABILITY);
        Assert.Equal(UICurrentItemText.FlareCategoryText, text.Value);
        label.SetTextByClass(ItemClass.SHIP);
        Assert.Equal(UICurrentItemText.FlareCategoryText, text.Value);
    }

    /// <summary>
    /// The instance is static and the first holder to wake claims it, so it is cleared beforehand;
    /// a holder left from an earlier test would otherwise keep the place. Lookup goes by the
    /// sprite's Name, and an unknown name gives null.
    /// </summary>
    [Fact]
    public void A_second_icon_registry_does_not_replace_the_first_and_icons_are_found_by_name()
    {
        UIIconHolder.Instance = null;
        var first = new GameObject("icons").AddComponent<UIIconHolder>();
        var second = new GameObject("more icons").AddComponent<UIIconHolder>();
        Assert.Same(first, UIIconHolder.Instance);
        var sprite = Sprite.Create(new Velkars.Engine.Rendering.Texture2D(2, 2));
        sprite.Name = "camo_tiger";
        first.iconCollection.Add(sprite);
        Assert.Same(sprite, first.GetIconByName("camo_tiger"));
        Assert.Null(first.GetIconByName("camo_none"));
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Upgrades 0 and 1 both give an empty text. For 3 the card shows the level itself and not the
    /// steps above 1, which would be +2.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "")]
    [InlineData(3, "+3")]
    public void The_old_item_card_shows_an_upgrade_above_1(int upgrade, string shown)
    {
        var card = new GameObject("card").AddComponent<UIItemSelected>();
        card.ItemUpgrade = new GameObject("upgrade").AddComponent<Text>();
        card.SetItemUpgrade(upgrade);
        Assert.Equal(shown, card.ItemUpgrade.Value);
    }

    /// <summary>
    /// The frames start white with alpha 0.5. The expected SHIP colour takes red, green and blue
    /// from the RARE entry and keeps the frame's own 0.5, while the COLOR frame has to stay as it
    /// was.
    /// </summary>
    [Fact]
    public void A_selected_rare_item_tints_its_own_category_button_only()
    {
        KR_Item rare = Item("zz_rare_plane", CurrencyType.HARD);
        rare._itemClass = ItemClass.SHIP;
        var buttons = new Dictionary<ItemClass, Image>();
        foreach (ItemClass category in new[] { ItemClass.SHIP, ItemClass.COLOR })
        {
            var go = new GameObject("category " + category);
            // Category, frame and image container are set while the button is off, so the tint
            // component finds them when it wakes.
            go.SetActive(false);
            go.AddComponent<MainMenuUiCustomizeCategoryWidget>()._itemCategory = category;
            var frame = new GameObject("frame");
            frame.Transform.SetParent(go.Transform, false);
            var image = frame.AddComponent<Image>();
            image.Color = new Color(1, 1, 1, 0.5f);
            go.AddComponent<UIImageContainer>().imagesParentContainer = frame;
            var tint = go.AddComponent<UIColorChangerByItemClass>();
            go.SetActive(true);
            buttons[category] = image;
        }
        // The buttons are active by now and hear the selection through the selector's static
        // event, so no reference between the objects is needed.
        var selector = new GameObject("selector").AddComponent<MainMenuUiItemSelector>();
        selector.SelectItem(rare.GameObject);
        Color rareColour = RareColorHolder.Instance!.GetColorByItemPrice(ItemPriceType.RARE);
        Assert.Equal(new Color(rareColour.R, rareColour.G, rareColour.B, 0.5f), buttons[ItemClass.SHIP].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), buttons[ItemClass.COLOR].Color);
        foreach (var go in EngineObject.FindObjectsOfType<UIColorChangerByItemClass>())
            EngineObject.DestroyImmediate(go.GameObject);   // the selector's event is static: leave no listener behind
    }

    /// <summary>
    /// RowsOf is given the aircraft but no camouflage, so the camouflage is changed in the default
    /// equipment for the dialog and handed to the panel separately. With c_armour both must give
    /// 550 and 1960, with c_eq 500 and 2000. Comparing one with the other catches a formula changed
    /// in one place only.
    /// </summary>
    [Theory]
    [InlineData("c_eq")]
    [InlineData("c_armour")]    // +10 % armour, -2 % speed
    public void The_upgrade_dialog_reads_the_aircraft_figures_the_hangar_bars_show(string camo)
    {
        var defs = Root.Resolve<Definitions>()!;
        // Single throws if the Camo row is missing or doubled, so a changed table fails here and
        // not later with a puzzling figure.
        defs.DefaultStateEquipments.Single(d => d.Type == EquipTypes.Camo).ItemId = camo;
        ShowEquipped();
        _panel.OnMaterialChanged(camo);
        PlaneInfo plane = defs.planesData.Single(p => p.id == "p_eq");
        var rows = Velkars.Progression.UpgradesDialogView.RowsOf(ItemClass.SHIP, plane, null).ToList();
        Assert.Equal(_panel._armorSlider!.Value, rows.Single(r => r.Kind == Velkars.Progression.UpgradesController.AllUpgrades.hp).Current);
        Assert.Equal(_panel._speedSlider!.Value, rows.Single(r => r.Kind == Velkars.Progression.UpgradesController.AllUpgrades.speed).Current);
    }
}
