/*
 * Drives navigation points and the route that strings them together, in a small world stepped at
 * 0.02 s a frame. The constructor sets up a game mode and makes a local player its GlobalPlayer,
 * which the points measure their distance to. A typical test spawns points, moves the player's
 * transform straight to a position, steps the host and reads what the points or the route
 * reported. Points come into being enabled, so a test that needs one quiet disarms it, or starts
 * the route, before the first frame. The last tests cover how targeting treats a navigation point
 * and how a tutorial zone recognises its player.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Missions;
using Velkars.Tests.App;
using Velkars.Vehicles;

namespace Velkars.Tests.Missions;

public class NavigationRouteTests : ClientWorld
{
    private readonly GameMode _mode;
    private readonly Player _player;

    public NavigationRouteTests() : base(0.02f)
    {
        _mode = Spawn<GameMode>();
        _player = Spawn<Player>("LocalPilot");
        _mode.GlobalPlayer = _player;
    }

    private static NavigationPoint Point(Vector3 at, string name = "point")
    {
        var point = Spawn<NavigationPoint>(name);
        point.Transform.Position = at;
        return point;
    }

    private void PlaceAt(Vector3 at) => _player.Transform.Position = at;

    /// <summary>
    /// The limit belongs to the radius: 100 and 99.5 metres report, 100.01 does not. WorldScale.Of
    /// turns the metres into world units before the player is placed.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(99.5f, true)]
    [InlineData(100.01f, false)]
    [InlineData(150f, false)]
    public void A_point_is_reached_within_100_metres_of_the_player_edge_included(float metres, bool reached)
    {
        var point = Point(Vector3.Zero);
        int reports = 0;
        point.OnReachedEvent = () => reports++;
        PlaceAt(new Vector3(WorldScale.Of(metres), 0, 0));
        // Two frames are needed: the first raises the report and the second shows the point gone,
        // as the next test checks frame by frame.
        Host.Frames(2);
        Assert.Equal(reached ? 1 : 0, reports);
        Assert.Equal(!reached, point.IsAlive && point.GameObject.IsAlive);
    }

    [Fact]
    public void A_disarmed_point_inside_the_radius_waits_until_it_is_armed_then_reaches_on_the_next_frame()
    {
        var point = Point(Vector3.Zero);
        // Disarmed before any frame runs; with the player already inside the radius, an enabled
        // point would report on the first one.
        point.Enabled = false;
        int reports = 0;
        point.OnReachedEvent = () => reports++;
        PlaceAt(new Vector3(1, 0, 0));
        Host.Frames(3);
        Assert.Equal(0, reports);
        Assert.Equal(NavigationPointStatusType.ACTUALLY, point.Status);

        point.Enabled = true;
        Host.Step();
        Assert.Equal(1, reports);
        Host.Step();
        Assert.False(point.GameObject.IsAlive);
    }

    [Fact]
    public void Without_a_local_player_a_point_does_nothing()
    {
        // Only the mode's reference is cleared. The Player object still exists, so this shows that
        // points find the player through the mode.
        _mode.GlobalPlayer = null;
        var point = Point(Vector3.Zero);
        int reports = 0;
        point.OnReachedEvent = () => reports++;
        Host.Frames(3);
        Assert.Equal(0, reports);
        Assert.True(point.IsAlive);
    }

    [Fact]
    public void A_route_arms_its_points_in_order_one_at_a_time_and_completes_once_after_the_last()
    {
        var at = new[] { new Vector3(0, 0, 100), new Vector3(0, 0, 200), new Vector3(0, 0, 300) };
        // ToList matters: a lazy Select would spawn a fresh set of points at each enumeration, and
        // the route and the asserts would look at different objects.
        var points = at.Select((p, i) => Point(p, "p" + i)).ToList();
        var way = new NavigationPointWay(points);
        int completions = 0;
        way.OnAllPathReachedEvent = () => completions++;
        PlaceAt(at[2]);   // inside the last point first: unarmed, so nothing happens
        // Runs before the first frame because new points are enabled. Initialization leaves only
        // the first armed; without it the last point, with the player inside, would destroy
        // itself.
        way.Initialization();
        Host.Frames(3);
        Assert.Equal(0, way.ReachedPoints);
        Assert.True(points[2].IsAlive);
        Assert.Same(points[0], way.ArmedPoint);
        Assert.False(points[1].Enabled);

        // Reaching the second point while the first is armed does nothing either.
        PlaceAt(at[1]);
        Host.Frames(2);
        Assert.Equal(0, way.ReachedPoints);

        // Each pass moves to the armed point and expects one more reached: at i = 0 the count is 1
        // with no completion, at i = 2 it is 3 and the completion has come once.
        for (int i = 0; i < at.Length; i++)
        {
            PlaceAt(at[i]);
            Host.Frames(2);
            Assert.Equal(i + 1, way.ReachedPoints);
            Assert.False(points[i].GameObject.IsAlive);
            Assert.Equal(i < at.Length - 1 ? 0 : 1, completions);
        }
        Assert.True(way.Completed);
        Assert.Null(way.ArmedPoint);
        Assert.Equal(["OK 1 / 3", "OK 2 / 3", "OK 3 / 3"], Infos.Where(m => m.StartsWith("OK ", StringComparison.Ordinal)).ToList());

        // A stray report after completion neither arms a point nor completes again.
        way.OnReachedEvent();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_enabled_point_the_route_never_armed_only_destroys_itself_and_leaves_the_count()
    {
        // 500 units away, so this point outlives the frames in which the stray one goes and can
        // still be armed afterwards.
        var first = Point(new Vector3(0, 0, 500), "first");
        var stray = Point(new Vector3(0, 0, 0), "stray");
        var way = new NavigationPointWay([first, stray]);
        // The route is not started: the stray point is enabled (as created) but has no callback.
        PlaceAt(Vector3.Zero);
        Host.Frames(2);
        Assert.False(stray.GameObject.IsAlive);
        Assert.Equal(0, way.ReachedPoints);
        way.Initialization();   // the destroyed entry is skipped
        Assert.Same(first, way.ArmedPoint);
    }

    [Fact]
    public void A_route_without_points_starts_with_a_warning_and_does_nothing()
    {
        var way = new NavigationPointWay();
        way.Initialization();
        // Must cope with an empty route; an exception here would fail the test.
        way.HideAllWaypoints();
        Assert.Null(way.ArmedPoint);
        Assert.Contains(Warnings, w => w.Contains("without navigation points"));
    }

    [Fact]
    public void A_point_is_a_target_of_team_0()
    {
        var go = new GameObject("nav");
        go.Transform.Position = new Vector3(0, 0, 1000);
        go.AddComponent<Targetable>()._targetibleType = Velkars.Weapons.Targeting.TargetibleType.NAVPOINT;
        var point = go.AddComponent<NavigationPoint>();
        Host.Step();
        Assert.Contains(_mode.Targets, t => t.GameObject == go);
        Assert.Equal(0, point.Team);
    }

    [Fact]
    public void Bots_never_take_a_navigation_point_for_an_enemy()
    {
        Velkars.Content.UnitContent.Register();
        var boat = Velkars.Engine.Content.Templates.Instantiate(Velkars.Content.UnitContent.PatrolBoat, new Vector3(0, 0, 2000), Quaternion.Identity)!
            .GetComponent<Velkars.Bots.BoatAritifitialInteligence>()!;
        // Navigation points are on team 0, so with the boat on team 1 the refusals below cannot
        // come from a shared team.
        boat._team = 1;
        var go = new GameObject("nav");
        go.Transform.Position = new Vector3(0, 0, 1000);
        var target = go.AddComponent<Targetable>();
        target._targetibleType = Velkars.Weapons.Targeting.TargetibleType.NAVPOINT;
        go.AddComponent<NavigationPoint>();
        Assert.False(boat.IsEnemy(target));
        Assert.False(boat.OnTargetFounded(target));
    }

    [Fact]
    public void A_move_zone_lies_flat_and_counts_only_the_stored_player_once()
    {
        var zoneGo = new GameObject("zone");
        var visual = new GameObject("visual");
        visual.Transform.SetParent(zoneGo.Transform, false);
        var collider = zoneGo.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        var zone = zoneGo.AddComponent<MoveZoneTutorial>();
        // The visual and the collider are in place before Init, which stores the player's object
        // and lays the visual flat.
        zone._visual = visual.Transform;
        zone.Init(_player.GameObject);
        var euler = visual.Transform.LocalEulerAngles;
        // The same angle may be read back as 270 or as -90; 270 - 360 = -90 brings both to one
        // form before comparing.
        Assert.Equal(-90f, euler.X > 180 ? euler.X - 360 : euler.X, 1);

        var stranger = Spawn<SphereCollider>("stranger");
        // Calls the trigger handler by name, without moving bodies through physics. This collider
        // sits on another object than the stored player, so the zone must ignore it.
        zone.SendMessage("OnTriggerEnter", stranger);
        Assert.False(zone.Passed);
        var mine = _player.GameObject.AddComponent<SphereCollider>();
        zone.SendMessage("OnTriggerEnter", mine);
        Assert.True(zone.Passed);
        // Passing turns the zone's own collider off, which keeps it from counting the player
        // again.
        Assert.False(collider.Enabled);
    }
}
