/*
 * Checks the tournament menu, the tournament HUD and the raid panel by creating the real
 * components in the world the base class supplies, driving them directly and reading back their
 * state. The chooser tests go through Options, which opens the menu and finds the options panel,
 * then through Names, which turns a chooser's content into item ids. The default aircraft, the
 * default gun and the build type are static, so a test that depends on one sets it before the
 * component reads it. Components that work per frame are checked only after Host.Step has run one.
 */
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Menu;
using Velkars.Tests.Battle;
using Velkars.UI.Widgets;

namespace Velkars.Tests.Menu;

/// <summary>The tournament loadout choosers, the tournament-only objects, the tournament scores and the raid panel's four looks.</summary>
public class TournamentTests : SessionWorld
{
    /// <summary>
    /// Menu has to run first, since the panel is looked up among the objects it creates. The search
    /// includes inactive objects, so the panel is found whether or not it is on show.
    /// </summary>
    private MainMenuUiTournamentOptions Options()
    {
        Menu();
        return EngineObject.FindObjectOfType<MainMenuUiTournamentOptions>(includeInactive: true)!;
    }

    /// <summary>
    /// The button must exist: a null one throws here, which fails the test before any list is
    /// compared.
    /// </summary>
    private static string[] Names(ArrowButton? button) => button!.Content.Select(c => c.Name).ToArray();

    [Fact]
    public void The_choosers_list_the_catalogues_aircraft_guns_and_missiles()
    {
        var options = Options();
        options.LoadShips();
        options.LoadGuns();
        options.LoadMissiles();
        var aircraft = Names(options.AircraftArrowButton);
        // Assert.Superset takes the required ids first and passes when the second set holds them
        // all, so further aircraft in the catalogue do not break the test.
        Assert.Superset(new HashSet<string> { "item_f16", "item_mig29", "item_su27" }, aircraft.ToHashSet());
        Assert.All(aircraft, id => Assert.NotNull(KR_LodoutData.instance.GetItemById(id)?.GetComponent<Velkars.Vehicles.Ship>()));
        Assert.Superset(VehicleContent.Cannons.ToHashSet(), Names(options.GunArrowButton).ToHashSet());
        // The superset check alone would accept a list that mixes item kinds. This line rules out
        // missiles and aircraft among the guns, and the missile list gets the matching check
        // below.
        Assert.DoesNotContain(Names(options.GunArrowButton), n => VehicleContent.Missiles.Contains(n) || aircraft.Contains(n));
        Assert.Superset(VehicleContent.Missiles.ToHashSet(), Names(options.MissilesArrowButton).ToHashSet());
        Assert.DoesNotContain(Names(options.MissilesArrowButton), n => VehicleContent.Cannons.Contains(n) || aircraft.Contains(n));
        // The start default is not in this catalogue: nothing is chosen and it stays.
        Assert.Null(options.AircraftArrowButton!.CurrentContent);
        Assert.Equal(MainMenuUiTournament.StartAircraft, MainMenuUiTournament.DefaultAicraft);
    }

    [Fact]
    public void A_choice_becomes_the_tournament_default_and_shows_the_items_icon()
    {
        // The default is set before LoadShips because loading selects the entry whose name equals
        // it. Set afterwards, the current content would not follow.
        MainMenuUiTournament.DefaultAicraft = "item_mig29";
        var options = Options();
        options.LoadShips();
        Assert.Equal("item_mig29", options.AircraftArrowButton!.CurrentContent!.Name);
        Assert.NotNull(options.AicraftImage!.Sprite);

        // Moving on must change both sides together: the chooser's current entry and the static
        // default have to match, and the default must have left item_mig29.
        options.AircraftArrowButton.NextContent();
        Assert.Equal(options.AircraftArrowButton.CurrentContent!.Name, MainMenuUiTournament.DefaultAicraft);
        Assert.NotEqual("item_mig29", MainMenuUiTournament.DefaultAicraft);

        options.OnGunChanged(new ArrowButtonContent("no_such_gun"));      // not in the catalogue: kept, no icon
        Assert.Equal(MainMenuUiTournament.StartGun, MainMenuUiTournament.DefaultGun);
        Assert.Null(options.GunImage!.Sprite);
    }

    [Theory]
    [InlineData(TournamentBuildTypeEnum.STANDART, false)]
    [InlineData(TournamentBuildTypeEnum.TOURNAMENT, true)]
    public void Tournament_objects_stay_only_in_a_tournament_build(TournamentBuildTypeEnum build, bool kept)
    {
        // The build type goes in before the spawn, so the component meets it from its first frame.
        // In a STANDART build the object is inactive after one step, and in a TOURNAMENT build it
        // stays active.
        TournamentBuildType.Type = build;
        var go = Spawn<MainMenuUiStatusByTournament>().GameObject;
        Host.Step();
        Assert.Equal(kept, go.ActiveSelf);
    }

    [Fact]
    public void The_tournament_scores_read_the_room_and_show_zero_outside_one()
    {
        var ui = Spawn<UiTournament>();
        ui._teamA = Spawn<Text>("A");
        ui._teamB = Spawn<Text>("B");
        // No room has been created yet, so this frame covers the fallback of 0 for both teams.
        Host.Step();
        Assert.Equal("TEAM ALPHA - <color=white>0 </color>", ui._teamA.Value);
        Assert.Equal("TEAM BRAVO - <color=white>0 </color>", ui._teamB.Value);

        Client.OfflineMode = true;
        // The room carries only teamA, so one frame later the same labels show 3 for the team with
        // a property and 0 for the team without one.
        Assert.True(Client.CreateRoom("cup", new RoomOptions { CustomRoomProperties = new PropertyTable { ["teamA"] = 3 } }));
        Host.Step();
        Assert.Equal("TEAM ALPHA - <color=white>3 </color>", ui._teamA.Value);
        Assert.Equal("TEAM BRAVO - <color=white>0 </color>", ui._teamB.Value);
    }

    [Theory]
    [InlineData("default")]
    [InlineData("locked")]
    [InlineData("battle")]
    [InlineData("reward")]
    public void The_raid_panel_shows_exactly_one_look_and_drives_its_activators(string look)
    {
        var panel = Spawn<UIRaidFunctionsOnEditor>();
        var groups = new Dictionary<string, List<GameObject?>>
        {
            ["default"] = panel.defaultStateCollection, ["locked"] = panel.lockedStateCollection,
            ["battle"] = panel.battleStateCollection, ["reward"] = panel.rewardStateCollection,
        };
        var shownBy = new Dictionary<string, GameObject>();
        foreach (var (name, list) in groups)
        {
            // Each collection gets one holder whose activator controls a separate part. The part
            // is not a child of the holder, so its own ActiveSelf shows that the activator ran and
            // not just that the holder was switched.
            var holder = new GameObject(name);
            var shown = new GameObject(name + "Part");
            holder.AddComponent<UIDependingSetActivator>().dependingObjects = [shown];
            list.Add(holder);
            shownBy[name] = shown;
        }
        Action act = look switch
        {
            "default" => panel.DefaultState,
            "locked" => panel.LockByLevelState,
            "battle" => panel.BattleState,
            _ => panel.RewardState,
        };
        act();
        // All four groups are checked after a single call: with "battle", the battle holder and
        // its part must be active and the other three pairs inactive.
        foreach (var (name, list) in groups)
        {
            Assert.Equal(name == look, list[0]!.ActiveSelf);
            Assert.Equal(name == look, shownBy[name].ActiveSelf);
        }
        Assert.Contains(Infos, l => l.Contains("Set controller to True", StringComparison.Ordinal));
    }
}
