/*
 * Checks the markers drawn over targets, from their text and colours to their place on the screen.
 * Targetable decides how a WorldMarker looks and whether its target is an ally or visible;
 * WorldMarkersView turns the marker's world position into a screen placement. Some tests call the
 * static Place or EdgeTextOffset directly, while others create a view on a canvas, give it a
 * camera and run a frame before reading PlacementOf and TextsShown. A marker stays hidden until
 * IsSetUp is true.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Hud.Markers;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;

namespace Velkars.Tests.Weapons;

public class TargetMarkerTests : VehicleWorld
{
    /// <summary>
    /// The expected colours are compared for exact equality, so they must match the marker's values
    /// to the digit.
    /// </summary>
    private static readonly Color Green = new(0.46f, 0.92f, 0.376f, 1f);
    private static readonly Color Red = new(0.973f, 0.23f, 0.282f, 1f);

    /// <summary>
    /// An empty model drops the brackets altogether, while an empty name leaves just the bracketed
    /// model.
    /// </summary>
    [Theory]
    [InlineData("Ace", "Hawk", "Ace(HAWK)")]
    [InlineData("Ace", "", "Ace")]
    [InlineData("", "Sokol", "(SOKOL)")]
    public void The_marker_name_carries_the_model_in_capitals_in_brackets(string name, string model, string shown) =>
        Assert.Equal(shown, Targetable.MarkerName(name, model));

    /// <summary>
    /// The long name keeps its first 15 characters and gains an ellipsis, 16 in all. A null
    /// nickname becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Ace</color>", "Ace")]
    [InlineData("ThisNameIsFarTooLongToShow", "ThisNameIsFarTo…")]
    [InlineData(null, "")]
    public void A_nickname_loses_its_colour_tags_and_is_shortened(string? nick, string shown) =>
        Assert.Equal(shown, WorldMarker.CleanName(nick));

    /// <summary>
    /// A health bar needs both an enemy and the healthBars option, as the second and third rows
    /// show.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void Allies_are_green_without_extras_and_enemies_red_with_distance_and_edge_indicators(bool ally, bool healthBars, bool barShown)
    {
        var go = new GameObject("t");
        var marker = go.AddComponent<WorldMarker>();
        var target = go.AddComponent<Targetable>();
        target.MarkerLook(marker, ally, healthBars);
        var colour = ally ? Green : Red;
        Assert.Equal((colour, colour, colour), (marker.DefaultColor, marker.IconColor, marker.NameColor));
        Assert.Equal(!ally, marker.ShowDistance && marker.OffScreenIndicator && marker.OffScreenDistance);
        Assert.Equal(barShown, marker.HealthBarActive);
        Assert.True(marker.IsSetUp);
    }

    /// <summary>
    /// Ally or enemy is only known in relation to the local pilot, so a bot that spawns first has
    /// to wait with its marker. The test goes through three stages: no pilot, pilot spawned, and
    /// teams dealt again.
    /// </summary>
    [Fact]
    public void A_bot_spawned_before_the_local_player_is_marked_red_with_its_model_once_the_pilot_exists()
    {
        new GameObject("mode").AddComponent<GameMode>();
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_mig29"), new Vector3(0, 500, 200), Quaternion.Identity)!;
        var botTarget = bot.GetComponent<Targetable>()!;
        botTarget._locKey = "Bandit";
        // Team 1 makes the bot an enemy of the pilot spawned later.
        bot.GetComponent<Velkars.Bots.AritifitialInteligence>()!._team = 1;
        Host.Frames(3);
        var botMarker = bot.GetComponent<WorldMarker>()!;
        Assert.Null(GameMode.instance!.GlobalPlayer);
        Assert.Equal("", botMarker.NameText);
        Assert.False(botMarker.IsSetUp); // waiting for the local pilot

        var local = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Frames(3);
        Assert.Equal(Red, botMarker.IconColor);
        Assert.Equal("Bandit(SOKOL)", botMarker.NameText);
        Assert.False(botTarget.IsAllyForLocalPlayer);

        // The local vehicle is listed as a target, is its own ally, and its marker is never set up.
        var own = local.GetComponent<Targetable>()!;
        Assert.Contains(own, GameMode.instance!.Targets);
        Assert.True(own.IsAllyForLocalPlayer);
        Assert.False(local.GetComponent<WorldMarker>()!.IsSetUp);

        // Teams are dealt again (the room master's team work on every spawn, a team change): the other
        // markers are redone, the local plane's own still is not.
        own.OnTeamChanged();
        // Both targets are told of the change, so the unchanged own marker shows that it is left
        // out on purpose of the set-up and not merely overlooked by the call.
        botTarget.OnTeamChanged();
        Host.Frames(3);
        Assert.False(local.GetComponent<WorldMarker>()!.IsSetUp);
        Assert.Equal(Red, botMarker.IconColor);
    }

    /// <summary>
    /// The camera stays at its default place and the object starts 100 straight ahead, so it must
    /// land in the middle of the screen. One marker is then taken through the states in turn: not
    /// set up, ahead, behind without and with the edge indicator, and finally barred by CanDraw.
    /// </summary>
    [Fact]
    public void The_view_draws_a_marker_in_view_over_its_object_and_an_enemy_behind_at_the_screen_edge()
    {
        float W = Velkars.Engine.Platform.Screen.Width, H = Velkars.Engine.Platform.Screen.Height;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60;
        var go = new GameObject("enemy");
        go.Transform.Position = new Vector3(0, 0, 100);
        var marker = go.AddComponent<WorldMarker>();
        // Without this the marker would sit above the object and miss the exact centre.
        marker.HeightOffset = 0;
        marker.NameText = "Bandit(SOKOL)";
        Assert.False(WorldMarkersView.Place(marker, cam, W, H).Shown); // not set up yet

        marker.IsSetUp = true;
        marker.ShowDistance = true;
        var ahead = WorldMarkersView.Place(marker, cam, W, H);
        Assert.True(ahead.Shown && ahead.OnScreen);
        Assert.Equal(W / 2, ahead.Position.X, 1);
        Assert.Equal(H / 2, ahead.Position.Y, 1);
        Assert.Equal(("Bandit(SOKOL)", "100 m"), (ahead.Name, ahead.Distance));

        go.Transform.Position = new Vector3(30, 0, -100); // behind, to the right
        Assert.False(WorldMarkersView.Place(marker, cam, W, H).Shown); // no edge indicator asked
        marker.OffScreenIndicator = marker.OffScreenDistance = true;
        var edge = WorldMarkersView.Place(marker, cam, W, H);
        Assert.True(edge.Shown && !edge.OnScreen);
        Assert.Equal("", edge.Name);
        // Any of the four edges will do, so the check asks only that one coordinate lies on the
        // margin.
        Assert.True(edge.Position.X <= WorldMarkersView.EdgeMargin + 0.01f || edge.Position.X >= W - WorldMarkersView.EdgeMargin - 0.01f ||
                    edge.Position.Y <= WorldMarkersView.EdgeMargin + 0.01f || edge.Position.Y >= H - WorldMarkersView.EdgeMargin - 0.01f);

        marker.CanDraw = () => false; // e.g. the target's vehicle is dead
        Assert.False(WorldMarkersView.Place(marker, cam, W, H).Shown);
    }

    /// <summary>
    /// At distance 100 a 60 degree field of view reaches 100 * tan 30 = 57.7 up and down, and about
    /// 102.6 sideways at 16:9. Heights of 56 and sides of 100 are therefore just inside the view.
    /// </summary>
    [Theory]
    [InlineData(-100, 0)]   // in view at the one side and the other: the long name would run off the screen
    [InlineData(100, 0)]
    [InlineData(0, 56)]     // near the top: the distance above the icon
    [InlineData(0, -56)]    // near the bottom: the name below it
    public void A_marker_in_view_near_the_screens_edge_draws_its_name_and_distance_whole_on_the_screen(float x, float y)
    {
        float W = Velkars.Engine.Platform.Screen.Width, H = Velkars.Engine.Platform.Screen.Height;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60;
        var view = WorldMarkersView.Create(Velkars.Engine.UI.Controls.UIFactory.CreateCanvas("Hud").Transform);
        view.ViewCamera = cam;
        var go = new GameObject("enemy");
        go.Transform.Position = new Vector3(x, y, 100);
        var marker = go.AddComponent<WorldMarker>();
        marker.HeightOffset = 0;
        marker.NameText = "Pilot9711(KESTREL)";
        marker.IsSetUp = marker.ShowDistance = true;
        Host.Step();

        var placed = view.PlacementOf(marker);
        Assert.True(placed.Shown && placed.OnScreen, $"{placed}");
        // Guards the test's own set-up: if the marker were not near an edge, the checks below
        // would pass without proving anything.
        Assert.True(placed.Position.X < 60 || placed.Position.X > W - 60 || placed.Position.Y < 60 || placed.Position.Y > H - 60, $"{placed.Position} not near an edge");
        foreach (var text in marker.Indicator!.GetComponentsInChildren<Velkars.Engine.UI.Text>())
        {
            var corners = new Vector3[4];
            text.RectTransform.GetWorldCorners(corners);
            // Corners 0 and 2 lie opposite each other, so their mean is the text's centre.
            // PreferredWidth is used because the drawn text can be wider than its rectangle.
            float mid = (corners[0].X + corners[2].X) / 2, middle = (corners[0].Y + corners[2].Y) / 2, half = text.PreferredWidth / 2;
            Assert.True(mid - half >= 0 && mid + half <= W, $"{text.GameObject.Name} \"{text.Value}\" spans {mid - half}..{mid + half} of {W}");
            Assert.True(middle - text.FontSize / 2f >= 0 && middle + text.FontSize / 2f <= H, $"{text.GameObject.Name} at height {middle} of {H}");
        }
    }

    /// <summary>
    /// When texts would overlap, the nearer target wins, first ahead of the camera and then at the
    /// rim. The distances are straight lines rounded to whole metres: (-60, 0, 320) is 325.6 and
    /// reads 326, (30, 0, -300) is 301.5 just short of the half and reads 301.
    /// </summary>
    [Fact]
    public void Of_two_targets_side_by_side_the_nearer_keeps_its_texts_and_the_farther_shows_only_its_frame_until_they_part()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60;
        var view = WorldMarkersView.Create(Velkars.Engine.UI.Controls.UIFactory.CreateCanvas("Hud").Transform);
        view.ViewCamera = cam;
        // Builds a marker that is ready to draw, named after its object and with its distance
        // switched on.
        WorldMarker Target(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var marker = go.AddComponent<WorldMarker>();
            marker.HeightOffset = 0;
            marker.NameText = name;
            marker.IsSetUp = marker.ShowDistance = true;
            return marker;
        }
        var near = Target("Gun emplacement", new Vector3(0, 0, 300));
        var far = Target("Patrol boat", new Vector3(4, 1, 320));   // a few pixels beside it on the screen
        Host.Step();
        Assert.True(view.PlacementOf(near).OnScreen && view.PlacementOf(far).OnScreen);
        Assert.Equal(("Gun emplacement", "300 m"), view.TextsShown(near));
        Assert.Equal(("", ""), view.TextsShown(far));   // its frame only: no text over the nearer one's

        far.Transform.Position = new Vector3(-60, 0, 320);   // apart: both read whole
        Host.Step();
        Assert.Equal(("Gun emplacement", "300 m"), view.TextsShown(near));
        Assert.Equal(("Patrol boat", "326 m"), view.TextsShown(far));

        // Two enemies behind, one beside the other: their indicators at the screen's rim, one distance shown.
        foreach (var marker in new[] { near, far })
            marker.OffScreenIndicator = marker.OffScreenDistance = true;
        near.Transform.Position = new Vector3(30, 0, -300);
        far.Transform.Position = new Vector3(31, 0, -310);
        Host.Step();
        Assert.False(view.PlacementOf(near).OnScreen || view.PlacementOf(far).OnScreen);
        Assert.Equal(("", "301 m"), view.TextsShown(near));
        Assert.Equal(("", ""), view.TextsShown(far));
    }

    /// <summary>
    /// Hiding works text by text: the name falls on the panel and goes, while the distance on the
    /// other side of the icon stays.
    /// </summary>
    [Theory]
    [InlineData("health")]
    [InlineData("leaders")]   // the rounds' leaders of an online battle
    [InlineData("timer")]     // the rounds' clock
    public void A_marker_text_over_the_health_plate_or_the_rounds_panels_is_hidden_while_its_frame_stays(string panel)
    {
        float W = Velkars.Engine.Platform.Screen.Width, H = Velkars.Engine.Platform.Screen.Height;
        var canvas = Velkars.Engine.UI.Controls.UIFactory.CreateCanvas("Hud").Transform;
        // The panel across the middle of the screen, where the target's name falls.
        var plate = Velkars.Engine.UI.RectTransform.Create(panel, canvas, Vector2.Zero, new Vector2(W, 30));
        if (panel == "health")
            plate.GameObject.AddComponent<Velkars.Hud.HealthIndicatorPercent>();
        else if (panel == "leaders")
            plate.GameObject.AddComponent<Velkars.Battle.Rounds.CompetitionsUsers>();
        else
            plate.GameObject.AddComponent<Velkars.Battle.Rounds.CompetitionRoundTimer>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60;
        var view = WorldMarkersView.Create(canvas);
        view.ViewCamera = cam;
        var go = new GameObject("enemy");
        // On a screen 720 high this is about 19 pixels above the middle, and the plate reaches 15
        // pixels up from it, so the name below the icon lands on the plate.
        go.Transform.Position = new Vector3(0, 9, 300);   // its name just under its frame, on the plate
        var marker = go.AddComponent<WorldMarker>();
        marker.HeightOffset = 0;
        marker.NameText = "Bandit(SOKOL)";
        marker.IsSetUp = marker.ShowDistance = true;
        Host.Step();
        Assert.True(view.PlacementOf(marker).OnScreen);
        Assert.Equal(("", "300 m"), view.TextsShown(marker));
    }

    /// <summary>
    /// The screen is 1280 by 720 with y growing upward. The text normally sits 21 above the icon
    /// and flips to 21 below at the top. An icon at x 1256 is 24 from the right edge, so its text
    /// moves 12 inward; the corner case needs both shifts at once.
    /// </summary>
    [Theory]
    [InlineData(640, 24, 0, 21)]       // bottom edge: above the icon
    [InlineData(640, 696, 0, -21)]     // top edge: below it
    [InlineData(1256, 300, -12, 21)]   // right edge: moved in until whole
    [InlineData(24, 300, 12, 21)]      // left edge
    [InlineData(1256, 696, -12, -21)]  // top-right corner
    public void An_edge_indicators_distance_stays_whole_on_the_screen(float x, float y, float dx, float dy)
    {
        var offset = WorldMarkersView.EdgeTextOffset(new Vector2(x, y), WorldMarkersView.EdgeIconSize, 1280, 720);
        Assert.Equal(dx, offset.X, 2);
        Assert.Equal(dy, offset.Y, 2);
    }

    /// <summary>
    /// Visibility is tested by a line from the local vehicle to the bot 200 ahead, and the wall at
    /// z 100 cuts it.
    /// </summary>
    [Fact]
    public void With_raycast_visibility_a_wall_hides_a_target_and_without_a_local_vehicle_the_last_value_stays()
    {
        // The switch is static and would carry over into other tests, so the finally block turns
        // it off even when an assertion fails.
        Targetable.UseRaycastToCheckVisibility = true;
        try
        {
            new GameObject("mode").AddComponent<GameMode>();
            SpawnPlayer(at: new Vector3(0, 500, 0));
            var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout(), new Vector3(0, 500, 200), Quaternion.Identity)!;
            var target = bot.GetComponent<Targetable>()!;
            Host.Frames(1);
            bot.Respawn(false); // hittable from now on
            Host.Frames(2);
            Assert.True(target.VisibleForGlobalPlayer); // the line ends on the bot, which has health

            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(0, 500, 100);
            wall.AddComponent<Velkars.Engine.Physics.BoxCollider>().Size = new Vector3(50, 50, 1);
            Host.Frames(2);
            Assert.False(target.VisibleForGlobalPlayer);

            // The wall is removed together with the local vehicle. A new check would find the line
            // free, so a value that is still false shows that the last result was kept.
            VehShip.GlobalPlayer = null;
            EngineObject.Destroy(wall);
            Host.Frames(2);
            Assert.False(target.VisibleForGlobalPlayer);
        }
        finally
        {
            Targetable.UseRaycastToCheckVisibility = false;
        }
    }
}
