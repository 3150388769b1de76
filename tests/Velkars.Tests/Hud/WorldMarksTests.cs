/*
 * Checks how markers for a carrier, its turrets and its landing route, the lock box and the
 * enemies' texts are placed, faded and kept apart on screen. Some tests feed plain calculations
 * with numbers; the others build a small world, let frames pass and read the HUD's pool of marks.
 * PlaneBehindACarrier sets up most of those worlds: it ties the HUD to a plane and steps the host,
 * so marks are already drawn when it returns. Shown then filters the pool, whose unused entries
 * stay in the list. Tests move the camera by hand along with the plane.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Hud.Markers;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Velkars.Weapons.Targeting;
using MarkHud = Velkars.Hud.Markers.Hud;
using Screen = Velkars.Engine.Platform.Screen;

namespace Velkars.Tests.Hud;

public class WorldMarksTests : VehicleWorld
{
    /// <summary>
    /// The list of motherships is static, so a carrier left by another test would be marked here
    /// too; it is emptied before and after each test.
    /// </summary>
    public WorldMarksTests() => Mothership.motherships.Clear();

    public override void Dispose()
    {
        Mothership.motherships.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Inside a fading band alpha is distance / max, snapped at both ends by the margin. With max
    /// 1000 and margin 0.25, 249 gives 0.249, under the margin, so 0; 750 gives 0.75 and stays; 800
    /// gives 0.8, above 1 - 0.25, so 1. A band without fading, or with a maximum of 0, is opaque.
    /// </summary>
    [Theory]
    // band max, fading, margin, distance → alpha
    [InlineData(1000, true, 0.25f, 200, 0f)]
    [InlineData(1000, true, 0.25f, 249, 0f)]
    [InlineData(1000, true, 0.25f, 250, 0.25f)]
    [InlineData(1000, true, 0.25f, 500, 0.5f)]
    [InlineData(1000, true, 0.25f, 750, 0.75f)]
    [InlineData(1000, true, 0.25f, 800, 1f)]
    [InlineData(1000, false, 0.25f, 200, 1f)]
    [InlineData(0, true, 0.25f, 0, 1f)]
    [InlineData(1000, true, 0.1f, 500, 0.5f)]
    public void A_fading_band_is_clear_close_in_and_opaque_far_out(int max, bool fade, float margin, int distance, float alpha)
    {
        var band = new UIMark.MarkLod { DistanceMin = 0, DistanceMax = max, AlphaDistance = fade, AlphaError = margin };
        Assert.Equal(alpha, band.AlphaFor(distance), 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(500, 0)]      // both bands hold it: the first listed wins
    [InlineData(501, 1)]
    [InlineData(2000, 1)]
    [InlineData(2001, -1)]
    public void The_first_band_holding_the_distance_picks_the_picture(int distance, int band)
    {
        // The bands overlap from 400 to 500 and both ends are inclusive, so 500 tests the list
        // order and 501 falls to the second band alone.
        var mark = UIMark.Of(new UIMark.MarkLod { DistanceMin = 0, DistanceMax = 500 },
                             new UIMark.MarkLod { DistanceMin = 400, DistanceMax = 2000 });
        var found = mark.BandFor(distance);
        // BandFor gives null when no band holds the distance; -1 stands for that in the rows.
        Assert.Equal(band, found == null ? -1 : mark.MarkList.IndexOf(found));
    }

    /// <summary>
    /// Size runs linearly over the lock time of 1 second: at 0.5 it is 300 + (60 - 300) * 0.5 =
    /// 180, and alpha equals the progress. From 1 on the size stays at 60, and an alpha of -1 in a
    /// row means the pulse is expected instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, 0f)]
    [InlineData(0.5f, 180f, 0.5f)]
    [InlineData(1f, 60f, -1f)]
    [InlineData(3f, 60f, -1f)]
    public void The_lock_box_shrinks_from_300_to_60_in_a_second_then_pulses(float progress, float size, float alpha)
    {
        const float now = 0.4f;
        var (s, a) = MarkHud.LockBox(progress, 1f, new Vector2(300, 300), new Vector2(60, 60), now);
        Assert.Equal(size, s.X, 3);
        Assert.Equal(size, s.Y, 3);
        // The pulse depends on the clock and not on the progress: |sin(3 * 0.4)| is about 0.932
        // for both late rows.
        Assert.Equal(alpha >= 0 ? alpha : MathF.Abs(MathF.Sin(3 * now)), a, 3);
    }

    private static Camera MainCamera(Vector3 at)
    {
        // The tag is what lets the tests fetch this camera again through Camera.Main. It is left
        // unrotated and so looks along +Z, which makes positive Z offsets lie in front of it.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClipPlane = 20000;
        cam.Transform.Position = at;
        return cam;
    }

    private static (MarkHud Hud, Canvas Canvas) Markers()
    {
        // The HUD hangs under the canvas, and tests that add panels or a second view put them
        // under the same parent, so their screen rectangles can be compared.
        var canvas = Engine.UI.Controls.UIFactory.CreateCanvas("Hud");
        return (MarkHud.Create(canvas.Transform), canvas);
    }

    /// <summary>
    /// Four draws are asked for and one takes a mark: the second point is behind the camera, 5000
    /// lies outside the turret's bands, and kind 99 is unknown. The refused draws must not use up a
    /// pool entry, or the pool would grow with things nobody sees.
    /// </summary>
    [Fact]
    public void Carrier_markers_come_from_a_pool_and_are_not_drawn_behind_the_camera()
    {
        MainCamera(Vector3.Zero);
        var (hud, _) = Markers();
        hud.DrawUIMark(MarkHud.KindCarrier, new Vector3(0, 0, 100), Color.White, 400, "Flagship");
        hud.DrawUIMark(MarkHud.KindCarrier, new Vector3(0, 0, -100), Color.White, 400, "behind");
        hud.DrawUIMark(MarkHud.KindTurret, new Vector3(10, 0, 100), Color.White, 5000, "out of every band");
        hud.DrawUIMark(99, new Vector3(0, 0, 100), Color.White, 10, "no such kind");
        Assert.Equal(1, hud._usingMarks);
        var mark = Assert.Single(hud._motherShipHuds);
        Assert.Equal("Flagship", mark.LabelText);
        // A point straight ahead of the camera projects to the middle of the screen.
        Assert.Equal(Screen.Width / 2f, mark.ScreenPosition.X, 1);
        Assert.Equal(Screen.Height / 2f, mark.ScreenPosition.Y, 1);
        Assert.Equal(Velkars.Hud.HudSprites.CarrierMark, mark.ImageSprite);

        // Setting the count of marks in use back to 0 starts a new drawing pass, so the next draw
        // takes the first pooled mark again.
        hud._usingMarks = 0;
        hud.DrawUIMark(MarkHud.KindCarrier, new Vector3(0, 0, 100), Color.White, 400, "again");
        Assert.Single(hud._motherShipHuds); // reused, not grown
    }

    private (VehShip Plane, Mothership Carrier, MarkHud Hud) PlaneBehindACarrier()
    {
        var carrier = MothershipContent.Spawn(new Vector3(0, 80, 0), 0);
        // A carrier standing still keeps the distances below the same however many steps a test
        // runs.
        carrier._forwardSpeed = 0;
        Host.Step();
        var entry = carrier.LandingEntry!.Position;
        // Subtracting (0, -5, 150) puts the plane 5 above the landing entry and 150 short of it;
        // the camera then goes 3 above and 20 behind the plane by the same kind of subtraction.
        var plane = SpawnPlayer(at: entry - new Vector3(0, -5, 150));
        MainCamera(plane.Transform.Position - new Vector3(0, -3, 20));
        var (hud, _) = Markers();
        hud.Vehicle = plane;
        // Marks are drawn during a step, so one has to follow the assignment of the vehicle before
        // a caller can read them.
        Host.Step();
        return (plane, carrier, hud);
    }

    /// <summary>
    /// The result is a snapshot: after another step it has to be taken again, although the HudMark
    /// objects in it are reused.
    /// </summary>
    private static List<HudMark> Shown(MarkHud hud) => hud._motherShipHuds.Where(m => m.Shown).ToList();

    [Fact]
    public void A_free_carrier_shows_itself_its_turrets_and_its_landing_zone_and_a_taken_one_no_route()
    {
        var (plane, carrier, hud) = PlaneBehindACarrier();
        Host.Step();
        var labels = Shown(hud).Select(m => m.LabelText).ToList();
        Assert.Contains("Flagship", labels);
        Assert.Contains("LANDING ZONE", labels);
        // The turrets' names crowd round the carrier's from here and give way, but each carries the gun's name, not its item id.
        var named = Shown(hud).Select(m => m._label!.Value).ToList();
        Assert.Contains(Velkars.Content.VehicleContent.DisplayNames[MothershipContent.GunWeapon], named);
        Assert.DoesNotContain(MothershipContent.GunWeapon, named);
        // Taken before the carrier is occupied, so the later count shows that exactly the two
        // route marks went and the turrets' marks stayed.
        int all = Shown(hud).Count;

        // Another plane parks on it: the carrier and its turrets stay marked, the landing zone goes.
        var other = SpawnPlayer(at: new Vector3(300, 80, 0));
        carrier.SetLandedShip(other);
        Host.Step();
        labels = Shown(hud).Select(m => m.LabelText).ToList();
        Assert.Contains("Flagship", labels);
        Assert.DoesNotContain("LANDING ZONE", labels);
        Assert.Equal(all - 2, Shown(hud).Count); // the entry and the spot
        Assert.NotNull(plane);
    }

    /// <summary>
    /// The label's rectangle can be wider than its text, so the width comes from PreferredWidth,
    /// centred between two opposite corners. A label with corners at x 0 and 200 and a text 80 wide
    /// gives 60 to 140. The height is the label's full height.
    /// </summary>
    private static Rect NameRect(HudMark mark)
    {
        var corners = new Vector3[4];
        mark._label!.RectTransform.GetWorldCorners(corners);
        float w = mark._label.PreferredWidth, mid = (corners[0].X + corners[2].X) / 2;
        return new Rect(mid - w / 2, MathF.Min(corners[0].Y, corners[2].Y), w, MathF.Abs(corners[2].Y - corners[0].Y));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at x
    /// 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void Close_to_the_carrier_no_two_names_overlap_nor_cover_a_hud_panel_and_every_marker_keeps_its_picture()
    {
        var (plane, carrier, hud) = PlaneBehindACarrier();
        // Close in above the deck the turrets' names crowd together.
        plane.Transform.Position = carrier.Transform.Position + new Vector3(0, 30, -90);
        // The camera does not follow the plane in this world; without this line the names would
        // still be laid out for the old view.
        Camera.Main!.Transform.Position = plane.Transform.Position + new Vector3(0, 3, -20);
        Host.Step();
        // Names faded out close in take no room.
        List<HudMark> Visible() => Shown(hud).Where(m => m.LabelText != "" && m._label!.Color.A >= MarkHud.InvisibleAlpha).ToList();
        var named = Visible();
        // With fewer than two names the pair loop below would compare nothing and pass.
        Assert.True(named.Count >= 2, "names shown");
        for (int i = 0; i < named.Count; i++)
            for (int j = i + 1; j < named.Count; j++)
                Assert.False(Overlap(NameRect(named[i]), NameRect(named[j])), named[i].LabelText + " over " + named[j].LabelText);
        // Nor does a name cover a marker's picture, its own or another's (the turrets' marks sit close together).
        foreach (var mark in Shown(hud).Where(m => m.ImageSprite != null && m.Alpha >= MarkHud.InvisibleAlpha))
        {
            var corners = new Vector3[4];
            mark._img!.RectTransform.GetWorldCorners(corners);
            var picture = new Rect(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y),
                MathF.Abs(corners[2].X - corners[0].X), MathF.Abs(corners[2].Y - corners[0].Y));
            foreach (var name in named)
                Assert.False(Overlap(NameRect(name), picture), name.LabelText + " over the picture at " + mark.ScreenPosition);
        }
        // Counts shown marks, with or without a name, so it must stay equal when a name alone is
        // dropped.
        int pictures = Shown(hud).Count;

        // An altitude plate where the first name is: that name gives way, its marker stays.
        var flagship = named[0];
        var plate = RectTransform.Create("Height", hud.Transform.Parent, Vector2.Zero, new Vector2(240, 110));
        plate.GameObject.AddComponent<Velkars.Hud.Instruments.HudHeightWidget>();
        var at = flagship._label!.RectTransform;
        var c = new Vector3[4];
        at.GetWorldCorners(c);
        // The middle of two opposite corners is the label's centre, so the plate covers the name
        // wherever the layout put it.
        plate.Transform.Position = new Vector3((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2, 0);
        // The HUD looks for panels only once in a number of frames; one frame more than that
        // number guarantees a lookup that sees the plate.
        Host.Frames(MarkHud.PanelLookupFrames + 1);
        Assert.DoesNotContain(flagship, Visible());
        Assert.Equal(pictures, Shown(hud).Count);

        EngineObject.Destroy(plate.GameObject);
        // The same wait is needed for the HUD to notice that the plate has gone and give the name
        // its room back.
        Host.Frames(MarkHud.PanelLookupFrames + 1);
        Assert.Contains(flagship, Visible());
    }

    [Fact]
    public void A_name_under_the_gun_sight_gives_way_while_its_marker_keeps_its_picture()
    {
        var (plane, carrier, hud) = PlaneBehindACarrier();
        plane.Transform.Position = carrier.Transform.Position + new Vector3(0, 30, -90);
        Camera.Main!.Transform.Position = plane.Transform.Position + new Vector3(0, 3, -20);
        Host.Step();
        List<HudMark> Visible() => Shown(hud).Where(m => m.LabelText != "" && m._label!.Color.A >= MarkHud.InvisibleAlpha).ToList();
        var named = Visible()[0];
        int pictures = Shown(hud).Count;

        // The sight where that name is (the name of what the plane flies at sits under it).
        var sight = RectTransform.Create("Crosshair", hud.Transform.Parent, Vector2.Zero, new Vector2(120, 120));
        // The sight is registered through the widget's Crosshair image, so both components sit on
        // the object that is moved over the name.
        sight.GameObject.AddComponent<Velkars.Hud.Instruments.UiPlayerAcircrafthud>().Crosshair = sight.GameObject.AddComponent<Image>();
        var c = new Vector3[4];
        named._label!.RectTransform.GetWorldCorners(c);
        sight.Transform.Position = new Vector3((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2, 0);
        Host.Frames(MarkHud.PanelLookupFrames + 1);
        Assert.DoesNotContain(named, Visible());
        Assert.Equal(pictures, Shown(hud).Count);
    }

    /// <summary>
    /// Two separate views share the screen here: the HUD's carrier marks and the WorldMarkersView
    /// texts. The row's number multiplies the carrier's distance from the camera, so 2 puts the
    /// enemy twice as far away and 0.5 half as far, at the same point on the screen.
    /// </summary>
    [Theory]
    [InlineData(2f)]     // the enemy beyond the carrier: the carrier's name keeps its place
    [InlineData(0.5f)]   // the enemy nearer: its name shows
    public void An_enemys_marker_texts_keep_clear_of_the_carriers_marks_and_the_nearer_name_wins(float enemyDistance)
    {
        var (_, _, hud) = PlaneBehindACarrier();
        var view = WorldMarkersView.Create(hud.Transform.Parent!);
        var flagship = Shown(hud).Single(m => m.LabelText == "Flagship");
        var cam = Camera.Main!;
        // An enemy whose name falls on the carrier's, nearer or farther along the same line of sight.
        var go = new GameObject("enemy");
        var marker = go.AddComponent<WorldMarker>();
        // With no height offset the marker projects from the object's own position, which the ray
        // calculation below depends on.
        marker.HeightOffset = 0;
        marker.NameText = "Ace";   // short: the carrier's turret marks crowd its name
        marker.IsSetUp = marker.ShowDistance = true;
        var carrierName = HudPanels.ScreenRect(flagship._label!.RectTransform, flagship._label.PreferredWidth).Center;
        // The aim is half an icon plus 10 above the carrier's name, so that the enemy's name under
        // its icon falls on it.
        var enemyAt = carrierName + new Vector2(0, WorldMarkersView.IconSize / 2 + 10);
        float carrierDistance = Vector3.Distance(cam.Transform.Position, Mothership.motherships[0].Transform.Position);
        var ray = cam.ScreenPointToRay(new Vector3(enemyAt.X, enemyAt.Y, 0));
        // Going along the ray through that screen point changes the distance without changing
        // where the enemy appears.
        go.Transform.Position = ray.Origin + ray.Direction * carrierDistance * enemyDistance;
        Host.Frames(2);
        // These two checks guard the setup: were the enemy off screen or more than 3 away from the
        // aimed point, the names might not compete at all.
        Assert.True(view.PlacementOf(marker).OnScreen);
        Assert.True(Vector2.Distance(view.PlacementOf(marker).Position, enemyAt) < 3);

        Rect RectOf(Text t) => HudPanels.ScreenRect(t.RectTransform, t.PreferredWidth);
        // Inactive and empty texts are left out, since they take no room on the screen.
        var enemyTexts = view.Transform.GetComponentsInChildren<Text>(false).Where(t => t.Value.Length > 0).ToList();
        var carrierNames = Shown(hud).Where(m => m._label!.GameObject.ActiveSelf && m.LabelText != "" && m._label.Color.A >= MarkHud.InvisibleAlpha).ToList();
        var pictures = Shown(hud).Where(m => m.ImageSprite != null && m.Alpha >= MarkHud.InvisibleAlpha).Select(m => HudPanels.ScreenRect(m._img!.RectTransform, null)).ToList();
        foreach (var text in enemyTexts)
        {
            foreach (var name in carrierNames)
                Assert.False(Overlap(RectOf(text), RectOf(name._label!)), $"'{text.Value}' over '{name.LabelText}'");
            foreach (var picture in pictures)
                Assert.False(Overlap(RectOf(text), picture), $"'{text.Value}' over a carrier mark at {picture}");
        }
        // Works both ways: beyond the carrier its name must be visible, nearer than the carrier it
        // must be hidden. The next line checks the enemy's name for the opposite.
        Assert.True(enemyDistance > 1 == carrierNames.Contains(flagship), $"enemy {view.TextsShown(marker)} at {view.PlacementOf(marker).Position}, carrier name at {carrierName}, pictures {string.Join(", ", pictures)}");
        Assert.Equal(enemyDistance > 1 ? "" : "Ace", view.TextsShown(marker).Name);
    }

    /// <summary>
    /// Names are judged in list order. The second overlaps the first, the third has no rectangle,
    /// and the fourth lies inside the panel (500 to 700 by 500 to 600), so all three are refused.
    /// The last starts at y 30, above the first, which ends at 20, and is kept.
    /// </summary>
    [Fact]
    public void A_name_gives_way_to_a_panel_and_to_a_name_drawn_before_it()
    {
        Rect? R(float x, float y) => new Rect(x, y, 100, 20);
        var panel = new Rect(500, 500, 200, 100);
        var keep = MarkHud.KeepClear([R(0, 0), R(50, 10), null, R(550, 520), R(200, 0), R(50, 30)], [panel]);
        Assert.Equal([true, false, false, false, true, true], keep);
    }

    /// <summary>
    /// The places come in the order below, above, right, left. The picture spans 100 to 132, so
    /// above starts at 132 + 2 = 134, right at 132 + 3 = 135 and left at 100 - 3 - 80 = 17; beside
    /// the picture the name is centred on it, at 116 - 10 = 106.
    /// </summary>
    [Fact]
    public void A_name_kept_from_its_first_place_takes_the_next_free_one_round_its_picture()
    {
        var picture = new Rect(100, 100, 32, 32);
        var name = new Rect(76, 78, 80, 20);   // under the picture (y grows upwards)
        var places = MarkHud.NamePlaces(name, picture);
        Assert.Equal([name, new Rect(76, 134, 80, 20), new Rect(135, 106, 80, 20), new Rect(17, 106, 80, 20)], places);
        Assert.Equal([name], MarkHud.NamePlaces(name, null));
        // Another marker's picture under this one and a name above it leave the right-hand side.
        var chosen = HudPanels.Place([null, [new Rect(90, 134, 40, 20)], places], [picture, new Rect(100, 70, 32, 32)]);
        Assert.Equal([-1, 0, 2], chosen);
        Assert.Equal([-1], HudPanels.Place([[new Rect(95, 95, 10, 10)]], [picture]));
    }

    /// <summary>
    /// The two limits lie far outside the plane's speed: 1000 is not exceeded, while -1 is exceeded
    /// even by a plane at rest.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(-1f, true)]
    public void Faster_than_the_optimal_landing_speed_the_route_is_pure_red(float optimal, bool red)
    {
        var (plane, carrier, hud) = PlaneBehindACarrier();
        carrier.SetLandingStage(true);
        plane.LandingSpeedOptimal = optimal;
        Host.Step();
        var route = Shown(hud).Where(m => m.ImageSprite == Velkars.Hud.HudSprites.RouteMark).ToList();
        // Take would quietly accept a shorter list, so the count is checked first; marks beyond
        // the waypoints may share the picture and are not judged.
        Assert.True(route.Count >= carrier.GetLandingWaypointList().Count, "route lights marked");
        foreach (var m in route.Take(carrier.GetLandingWaypointList().Count))
        {
            var c = m.ImageColor;
            Assert.Equal(red, c.R == 1f && c.G == 0f && c.B == 0f);
        }
    }

    [Fact]
    public void While_drawing_is_off_the_markers_keep_their_state_and_a_parked_plane_sees_none()
    {
        var (plane, _, hud) = PlaneBehindACarrier();
        Host.Step();
        int shown = Shown(hud).Count;
        Assert.True(shown > 0);
        hud.SetEnableDraw(false);
        // The plane goes far off while drawing is disabled, so an unchanged count shows that the
        // marks were left alone and not worked out again.
        plane.Transform.Position += new Vector3(0, 0, -5000);
        Host.Step();
        Assert.Equal(shown, Shown(hud).Count);
        hud.SetEnableDraw(true);
        plane.landingComplete = true;
        Host.Step();
        Assert.Empty(Shown(hud));
    }

    /// <summary>
    /// The box is driven directly through DrawSightTarget. The fresh record gives the start of the
    /// shrinking, size 300 and alpha 0; the same record hides the box once the target is 200 behind
    /// the camera, and a null record leaves it hidden.
    /// </summary>
    [Fact]
    public void The_lock_box_is_hidden_while_the_target_is_behind_the_camera()
    {
        var (plane, _, hud) = PlaneBehindACarrier();
        var cam = Camera.Main!;
        var enemy = SpawnPlayer(at: cam.Transform.Position + new Vector3(0, 0, 200));
        var target = enemy.GetComponent<Targetable>()!;
        var record = new VehicelTargetibles(plane, target, 0.1f);
        hud.DrawSightTarget(record);
        Assert.True(hud._hudMark!.Shown);
        Assert.Equal(300f, hud._hudMark.ImageSize.X, 1);
        Assert.Equal(0f, hud._hudMark.Alpha, 3);
        enemy.Transform.Position = cam.Transform.Position + new Vector3(0, 0, -200);
        hud.DrawSightTarget(record);
        Assert.False(hud._hudMark.Shown);
        hud.DrawSightTarget(null);
        Assert.False(hud._hudMark.Shown);
    }
}
