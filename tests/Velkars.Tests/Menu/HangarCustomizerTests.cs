/*
 * Checks how KR_Customizer changes the aircraft, weapons, paint and ability of a preview vehicle,
 * and how it puts the equipped set back. Customizer() builds the component, with or without a
 * vehicle, and records its events in _events in the order raised; Played() finds the sounds by
 * their clips. Tests then compare four results of a change: the slot in KR_LodoutData, the vehicle
 * itself, the events and the sound. Tests with a vehicle run a frame after Customizer() so that
 * start-up is over, and clear _events where its order is checked. Catalogue entries or static
 * flags that a test alters are restored in a finally block, because they can outlive it.
 */
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;

namespace Velkars.Tests.Menu;

/// <summary>The hangar customiser dressing a preview vehicle from the catalogue, with no player state (the design data's defaults).</summary>
public class HangarCustomizerTests : VehicleWorld
{
    /// <summary>
    /// Three separate clips, so that a test can tell which kind of change was heard. Played()
    /// matches them by reference, and the theory below by the name given here.
    /// </summary>
    private readonly AudioClip _change = AudioSynth.Tone("change", 440f, 0.1f);
    private readonly AudioClip _secondary = AudioSynth.Tone("secondary", 520f, 0.1f);
    private readonly AudioClip _paint = AudioSynth.Tone("paint", 660f, 0.1f);
    private readonly List<string> _events = new();
    private readonly KR_AudioSys _audio;

    public HangarCustomizerTests()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        _audio = new GameObject("audio").AddComponent<KR_AudioSys>();
    }

    /// <summary>
    /// Passing false leaves Vehicle null, which lets a test look at slots, events and lookups
    /// without an aircraft to dress.
    /// </summary>
    private KR_Customizer Customizer(bool withVehicle = true)
    {
        VehShip? vehicle = null;
        if (withVehicle)
        {
            vehicle = SpawnPlayer(at: new Vector3(0, 1, 0));
            vehicle.isHangar = true;
        }
        var go = new GameObject("customizer");
        // Held inactive until the vehicle and the sounds are assigned, so that activation works
        // with the complete set-up.
        go.SetActive(false);
        var customizer = go.AddComponent<KR_Customizer>();
        customizer.Vehicle = vehicle;
        customizer.isHangar = false;
        customizer._ChangePrimarySound = _change;
        customizer._ChangeSecondarySound = _secondary;
        customizer._ColorPrimarySound = _paint;
        go.SetActive(true);
        // The handlers are attached after activation, so events raised during it are not recorded.
        // Those of the first frame still are, which is why tests clear _events after Host.Step.
        customizer.onPlaneChanged += id => _events.Add("plane " + id);
        customizer.onPrimaryChanged += id => _events.Add("primary " + id);
        customizer.onSecondaryChanged += id => _events.Add("secondary " + id);
        customizer.onMaterialChanged += id => _events.Add("material " + id);
        customizer.onAbilityChanged += id => _events.Add("ability " + id);
        customizer.OnItemChanged += item => _events.Add("item " + item.itemId);
        return customizer;
    }

    /// <summary>
    /// Looks at the clip each source holds now, not at a history of playback: a finished sound
    /// still counts while its source keeps the clip. Inactive sources are included so that a source
    /// at rest is not missed.
    /// </summary>
    private List<(AudioClip? Clip, float Volume)> Played() =>
        EngineObject.FindObjectsOfType<AudioSource>(includeInactive: true)
            .Where(s => s.Clip == _change || s.Clip == _secondary || s.Clip == _paint).Select(s => (s.Clip, s.Volume)).ToList();

    /// <summary>
    /// Each row gives the item id, its slot, the clip expected, the volume before the player's
    /// setting is applied, and the event for that kind of item. The null clip for the ability means
    /// that this change must be silent.
    /// </summary>
    public static TheoryData<string, ItemClass, string?, float, string> Changes => new()
    {
        { "item_mig29", ItemClass.SHIP, "change", 0.5f, "plane item_mig29" },
        { "cannon_gsh30", ItemClass.PRIMARYWEAPON, "change", 0.5f, "primary cannon_gsh30" },
        { "missile_r73", ItemClass.SECONDARYWEAPON, "secondary", 0.5f, "secondary missile_r73" },
        { "camo_tiger", ItemClass.COLOR, "paint", 0.6f, "material camo_tiger" },
        { "flare_heavy", ItemClass.ABILITY, null, 0f, "ability flare_heavy" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_picked_item_is_worn_written_to_its_slot_heard_and_announced(string id, ItemClass itemClass, string? clip, float volume, string kindEvent)
    {
        var customizer = Customizer();
        Host.Step();
        // Drops what start-up reported, so that the last entry checked below belongs to the picked
        // item.
        _events.Clear();
        customizer.UseItemByDBX(id, "", useCamera: true, skipBuyed: false, save: true);

        Assert.Equal(id, KR_LodoutData.instance.PeekSlot(itemClass)?.GetComponent<KR_Item>()?.itemId);
        Assert.Contains(kindEvent, _events);
        Assert.Equal("item " + id, _events[^1]);   // the item-changed event comes after the change itself
        var played = Played();
        if (clip == null)
            Assert.Empty(played);
        else
            Assert.Contains(played, p => p.Clip!.Name == clip && Math.Abs(p.Volume - volume * _audio._soundVolume) < 1e-4f);
        VehShip vehicle = customizer.Vehicle!;
        // The slot and the vehicle are separate records of the same choice. Reading the id back
        // from the vehicle catches a change that reached the slot but never the aircraft.
        switch (itemClass)
        {
            case ItemClass.SHIP: Assert.Equal(id, vehicle._ship!.item!.itemId); break;
            case ItemClass.PRIMARYWEAPON: Assert.Equal(id, vehicle.GetPrimaryWeapons()[0]!.itemId); break;
            case ItemClass.SECONDARYWEAPON: Assert.Equal(id, vehicle.GetSecondaryWeapons()[0]!.itemId); break;
            case ItemClass.COLOR: Assert.Equal(id, vehicle.GetVehicleMaterial()!.GetComponent<KR_Item>()!.itemId); break;
            case ItemClass.ABILITY: Assert.Equal(id, vehicle.heatTrap!.itemId); break;
        }
    }

    [Fact]
    public void Without_the_sound_flag_nothing_is_heard_and_without_a_vehicle_only_slots_and_events_change()
    {
        var customizer = Customizer(withVehicle: false);
        // useCamera is the argument that the test's name calls the sound flag; it is true in the
        // theory above, where clips are heard. No frame has run since Customizer(), so _events
        // holds only what this call raises.
        customizer.UseItemByDBX("cannon_gsh30", "", useCamera: false, skipBuyed: false, save: false);
        Assert.Empty(Played());
        Assert.Equal(["primary cannon_gsh30", "item cannon_gsh30"], _events);
        Assert.Equal("cannon_gsh30", KR_LodoutData.instance.PeekSlot(ItemClass.PRIMARYWEAPON)!.Name);
        // An unknown id is refused without an exception: ChangePrimary returns false, and the
        // lookup through UseItemByDBX leaves the event count at 2.
        Assert.False(customizer.ChangePrimary("no_such_cannon"));
        customizer.UseItemByDBX("no_such_id", "", true, false, false);
        Assert.Equal(2, _events.Count);
    }

    /// <summary>
    /// Start-up has already put item_f16 on show. Asking for it again must keep the same Ship
    /// object and raise no plane event and no sound; only the general item event follows, so
    /// listeners still learn of the pick.
    /// </summary>
    [Fact]
    public void The_aircraft_already_shown_is_not_rebuilt_but_still_reported()
    {
        var customizer = Customizer();
        Host.Step();
        Ship shown = customizer.Vehicle!._ship!;
        _events.Clear();
        customizer.UseItemByDBX("item_f16", "", true, false, true);
        Assert.Same(shown, customizer.Vehicle._ship);
        Assert.Equal(["item item_f16"], _events);
        Assert.Empty(Played());
    }

    [Fact]
    public void A_new_aircraft_is_repainted_with_the_shown_camouflage_before_it_is_announced()
    {
        var customizer = Customizer();
        Host.Step();
        customizer.ChangeColor("camo_desert");
        _events.Clear();
        Assert.True(customizer.ChangeShip("item_su27"));
        // Paint comes before the plane event, so a listener to onPlaneChanged finds the new
        // aircraft already in its colours. There is no item event because ChangeShip is called
        // directly; that event accompanies UseItemByDBX.
        Assert.Equal(["material camo_desert", "plane item_su27"], _events);
        Assert.Equal("camo_desert", customizer.Vehicle!.GetVehicleMaterial()!.Name);
        // The material's name alone would not show that the new hull wears it, so the texture on
        // the new ship's own ShipCamo is checked as well.
        Assert.NotNull(customizer.Vehicle._ship!.GetComponent<ShipCamo>()!.Camouflage?.Texture);
    }

    [Fact]
    public void Loading_the_equipped_set_dresses_every_slot_with_the_defaults_silently_and_tells_the_strip_once()
    {
        var customizer = Customizer();
        Host.Step();
        // Moves two slots away from their defaults first; otherwise loading the defaults could do
        // nothing and still pass.
        customizer.ChangeShip("item_mig29");
        customizer.ChangeColor("camo_tiger");
        int loaded = 0;
        KR_LodoutData.instance.onEquipLoaded = () => loaded++;
        _events.Clear();
        // The two changes above may have left their clips on sources, and Played() would count
        // them as sounds made by LoadLastEquip. The secondary clip needs no clearing, as no
        // missile was changed.
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(includeInactive: true))
            if (source.Clip == _change || source.Clip == _paint)
                source.Clip = null;

        customizer.LoadLastEquip();

        Assert.Equal(1, loaded);
        // The message lists the set in a fixed order: aircraft, primary, secondary, paint,
        // ability. Assert.Contains compares whole log entries here, so another order or separator
        // fails.
        const string Told = KR_Customizer.EquipLoadedMessage + ": item_f16, cannon_m61, missile_aim9, camo_grey, flare_basic";
        Assert.Contains(Told, Infos);
        Assert.Empty(Played());
        foreach (var (itemClass, id) in new[] { (ItemClass.SHIP, "item_f16"), (ItemClass.PRIMARYWEAPON, "cannon_m61"),
                     (ItemClass.SECONDARYWEAPON, "missile_aim9"), (ItemClass.COLOR, "camo_grey"), (ItemClass.ABILITY, "flare_basic") })
            Assert.Equal(id, KR_LodoutData.instance.PeekSlot(itemClass)!.GetComponent<KR_Item>()!.itemId);
        Assert.Equal("item_f16", customizer.Vehicle!._ship!.item!.itemId);

        // Another preview undone (as every hub visit does) puts the same set on again: the strip hears it, the log
        // has told that set already.
        customizer.ChangeShip("item_mig29");
        customizer.ChangeToBestEquipment();
        Assert.Equal(2, loaded);
        Assert.Equal("item_f16", customizer.Vehicle!._ship!.item!.itemId);
        Assert.Single(Infos, l => l.StartsWith(KR_Customizer.EquipLoadedMessage, StringComparison.Ordinal));
    }

    /// <summary>
    /// The tour step shows cannon_gsh30 by putting it in the primary slot, so skipping has to do
    /// more than end the tour: the slot must go back to cannon_m61, or the pilot would keep an item
    /// that was only on display.
    /// </summary>
    [Fact]
    public void Skipping_the_tour_on_a_step_that_shows_an_item_puts_the_equipped_set_back()
    {
        var customizer = Customizer();
        Host.Step();
        Velkars.Common.LaunchState.IsFirstEnter = true;
        var host = new GameObject(nameof(Velkars.Missions.MenuTutorial));
        host.SetActive(false);
        var tutorial = host.AddComponent<Velkars.Missions.MenuTutorial>();
        // Added while the host is inactive, so the tutorial has its step when it is activated.
        // Since the step finishes on FinishedUpgrade, which this test does not trigger, it is
        // still showing when the skip comes.
        tutorial._steps.Add(new Velkars.Missions.MenuTutorialStep
        {
            _showReason = Velkars.Missions.Reason.Nothing, _finishReason = Velkars.Missions.Reason.FinishedUpgrade, focusedItemId = "cannon_gsh30",
        });
        try
        {
            host.SetActive(true);
            for (int i = 0; i < 4; i++) Host.Step();
            Assert.Equal("cannon_gsh30", KR_LodoutData.instance.PeekSlot(ItemClass.PRIMARYWEAPON)!.GetComponent<KR_Item>()!.itemId);   // shown by the step

            tutorial.OnSkipTutorial();

            Assert.True(tutorial.isTutorialFinished);
            Assert.Equal("cannon_m61", KR_LodoutData.instance.PeekSlot(ItemClass.PRIMARYWEAPON)!.GetComponent<KR_Item>()!.itemId);   // what the pilot owns
        }
        finally
        {
            // IsFirstEnter is static, so leaving it true would carry the first-visit state over
            // into later tests.
            Velkars.Common.LaunchState.IsFirstEnter = false;
        }
    }

    [Fact]
    public void An_empty_alternative_id_matches_nothing_so_a_lookup_never_dresses_the_aircraft_with_another_item()
    {
        // A catalogue entry without an alternative id, registered before the game's own items.
        var customizer = Customizer(withVehicle: false);
        var stray = KR_LodoutData.instance.Items.First(g => g.Name == "camo_tiger").GetComponent<KR_Item>()!;
        string kept = stray._dBsmx;
        stray._dBsmx = "";
        try
        {
            // The altered camo_tiger and the alternative id passed here are both blank. Comparing
            // them as equal would dress the aircraft in paint instead of the flares asked for.
            customizer.UseItemByDBX("flare_heavy", "", false, false, false);
            Assert.Equal(["ability flare_heavy", "item flare_heavy"], _events);
            _events.Clear();
            // camo_tiger no longer carries the id saved in kept, so nothing may match, neither by
            // that id nor by the blank first argument.
            customizer.UseItemByDBX("", kept, false, false, false);   // a lookup by the alternative id alone
            Assert.Empty(_events);
            // Shows the other side: an alternative id that an entry does carry finds its item even
            // when the first argument is blank.
            customizer.UseItemByDBX("", KR_LodoutData.instance.GetItemById("camo_desert")!.GetComponent<KR_Item>()!.GetDBsmx(), false, false, false);
            Assert.Equal(["material camo_desert", "item camo_desert"], _events);
        }
        finally
        {
            stray._dBsmx = kept;
        }
    }

    /// <summary>
    /// The first check meets the unowned item_su27 and returns false, yet it also puts item_f16
    /// back and starts again through the player panel. That second attempt moves the UI state to
    /// PlayGame although the caller was told false.
    /// </summary>
    [Fact]
    public void Starting_with_a_previewed_unowned_aircraft_puts_the_equipped_one_back_and_retries_through_the_player_panel()
    {
        var customizer = Customizer();
        var state = new GameObject("state").AddComponent<MainMenuUiState>();
        // Not kept in a variable, but needed: the retry goes through this panel, and without it
        // the state could not reach PlayGame.
        new GameObject("panel").AddComponent<MainMenuUiPlayerPanelBehaviour>();
        Host.Step();
        customizer.ChangeShip("item_su27");   // not free: not owned without a player state

        Assert.False(customizer.CheckPlayerInventory());

        Assert.Equal("item_f16", customizer.Vehicle!._ship!.item!.itemId);
        Assert.Equal("item_f16", KR_LodoutData.instance.PeekSlot(ItemClass.SHIP)!.Name);
        Assert.Equal(UserInterfaceState.PlayGame, state.UiState);   // the retry on the equipped set passed
        Assert.True(customizer.CheckPlayerInventory());
    }

    [Fact]
    public void A_start_whose_restored_set_fails_again_ends_after_one_retry()
    {
        var customizer = Customizer(withVehicle: false);
        var state = new GameObject("state").AddComponent<MainMenuUiState>();
        new GameObject("panel").AddComponent<MainMenuUiPlayerPanelBehaviour>();
        Host.Step();
        customizer.ChangeShip("item_su27");
        // The equipped set cannot be put back: an empty catalogue slot id leaves the unowned aircraft in place.
        var f16 = KR_LodoutData.instance.GetItemById("item_f16")!.GetComponent<KR_Item>()!;
        // With the entry's id changed, the search for item_f16 finds nothing and item_su27 stays
        // on, so the retry fails for the same reason as the first attempt. That the call returns
        // at all shows that a failed retry does not start another.
        f16._dBidx = "item_f16_gone";
        try
        {
            Assert.False(customizer.CheckPlayerInventory());
        }
        finally
        {
            f16._dBidx = "item_f16";
        }
        Assert.NotEqual(UserInterfaceState.PlayGame, state.UiState);
        Assert.Equal("item_su27", KR_LodoutData.instance.PeekSlot(ItemClass.SHIP)!.Name);
    }

    /// <summary>
    /// KR_Customizer.instance must still answer after its GameObject is destroyed, so clearing the
    /// static reference on destruction would break lookups made from elsewhere.
    /// </summary>
    [Fact]
    public void The_last_customiser_stays_reachable_for_catalogue_lookups_after_its_scene_closed()
    {
        var customizer = Customizer(withVehicle: false);
        customizer._defaultAircraftPosition = new Vector3(1, 2, 3);
        Assert.Same(customizer, KR_Customizer.instance);
        EngineObject.Destroy(customizer.GameObject);
        // Runs a frame so that a destruction put off to the end of the frame has taken place
        // before the instance is used.
        Host.Step();
        Assert.Same(customizer, KR_Customizer.instance);
        // Despite its name, GetItemFromClass is given an item id here, and it returns null when
        // the id is blank.
        Assert.Equal("missile_r73", KR_Customizer.instance.GetItemFromClass("missile_r73")!.Name);
        Assert.Null(KR_Customizer.instance.GetItemFromClass(""));
        Assert.Equal(new Vector3(1, 2, 3), KR_Customizer.instance.GetDefaultAircraftPosition());
    }

    [Fact]
    public void The_current_aircraft_panel_shows_the_aircraft_on_display_with_its_first_weapons_and_no_cover_for_an_owned_one()
    {
        var customizer = Customizer();
        var go = new GameObject("current");
        go.SetActive(false);
        var panel = go.AddComponent<MainMenuUiAircraftCurrentCustomization>();
        panel._shipNameText = new GameObject("name").AddComponent<Velkars.Engine.UI.Text>();
        panel._shipCurrentPrimaryWeaponNameText = new GameObject("primary").AddComponent<Velkars.Engine.UI.Text>();
        panel._shipCurrentPrimarySecondaryNameText = new GameObject("secondary").AddComponent<Velkars.Engine.UI.Text>();
        panel._shipIcon = new GameObject("icon").AddComponent<Velkars.Engine.UI.Image>();
        var hidder = new GameObject("hidder").AddComponent<MainMenuUiAircraftHidder>();
        panel._aircraftHidder = hidder;
        go.SetActive(true);
        // Lets the panel start before the changes, so the names checked below have to come from
        // its reaction to them and not from its first fill.
        Host.Step();
        customizer.ChangeShip("item_mig29");
        customizer.ChangePrimary("cannon_gsh30");
        Host.Step();
        KR_Item shown = KR_LodoutData.instance.GetItemById("item_mig29")!.GetComponent<KR_Item>()!;
        // The aircraft's own display name takes precedence, and the catalogue item's name is
        // expected only when that one is empty.
        Assert.Equal(customizer.Vehicle!._ship!._shipDisplayName.Length > 0 ? customizer.Vehicle._ship._shipDisplayName : shown.GetDisplayName(),
            panel._shipNameText.Value);
        Assert.Equal(KR_LodoutData.instance.GetItemById("cannon_gsh30")!.GetComponent<KR_Item>()!.GetDisplayName(),
            panel._shipCurrentPrimaryWeaponNameText.Value);
        // The secondary weapon was never changed, so the panel must show the default missile_aim9
        // next to the newly chosen cannon.
        Assert.Equal(KR_LodoutData.instance.GetItemById("missile_aim9")!.GetComponent<KR_Item>()!.GetDisplayName(),
            panel._shipCurrentPrimarySecondaryNameText.Value);
        Assert.Same(shown.GetIcon(), panel._shipIcon.Sprite);
        Assert.False(hidder._status);   // no player state: nothing is hidden from the player
    }
}
