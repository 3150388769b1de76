/*
 * Exercises the battle rules that depend on the room: round type, targets, pause, respawn choice,
 * spawn point compatibility, bot placement and the text form of room properties. BattleWorld gives
 * the tests an offline RoomClient, and EnterRoom starts a session and creates a room whose
 * property table carries the round type, which GameMode and SpawnPoint then answer by. Tests that
 * need points build them with Point before adding the component expected to list them. Property
 * changes made inside a room are followed by Host.Step before they are read back. Dispose clears
 * the shared session so that the next test starts outside a room.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Tests.App;

namespace Velkars.Tests.Battle;

/// <summary>A world with an offline room whose round type the test chooses.</summary>
public abstract class BattleWorld : ClientWorld
{
    protected readonly RoomClient Client = new() { OfflineMode = true };
    private NetworkSession? _session;

    protected BattleWorld() : base(0.02f) { }

    /// <summary>
    /// Writes the round type as an int into the table it is given, so a table passed as more is
    /// changed and a Prop entry already in it is overwritten. Call it once per test: _session keeps
    /// only the latest session, and that is the one Dispose removes.
    /// </summary>
    protected void EnterRoom(RoundType mode, PropertyTable? more = null)
    {
        _session = NetworkSession.Start(Client);
        var props = more ?? new PropertyTable();
        props[RoomProperty.Prop] = (int)mode;
        Client.CreateRoom(RoomProperty.RandomRoomName(), new RoomOptions { CustomRoomProperties = props });
    }

    /// <summary>
    /// A test that does not enter a room leaves _session null, hence the check.
    /// NetworkSession.Current is static and would otherwise carry over into the next test. The base
    /// world goes last, after the session and client that ran in it.
    /// </summary>
    public override void Dispose()
    {
        if (_session != null) EngineSystems.Remove(_session);
        NetworkSession.Current = null;
        Client.Dispose();
        base.Dispose();
    }

    protected static SpawnPoint Point(Transform parent, Vector3 at, Team team = Team.ANY, SpawnPointMode mode = SpawnPointMode.AnyMode,
        SpawnPointType type = SpawnPointType.AIR)
    {
        var go = new GameObject("point") { Tag = SpawnPoint.SpawnPointTag };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var p = go.AddComponent<SpawnPoint>();
        p.AllowedTeam = team;
        p.Mode = mode;
        p._type = type;
        return p;
    }
}

public class GameModeTests : BattleWorld
{
    private static readonly Vector3 P0 = new(0, 100, 0), P1 = new(500, 100, 0), P2 = new(1000, 100, 0);

    [Fact]
    public void Targets_are_kept_once_and_removing_an_absent_one_changes_nothing()
    {
        var mode = new GameObject("mode").AddComponent<GameMode>();
        var target = new GameObject("target").AddComponent<Targetable>();
        // AddTarget has not been called yet: enabling a Targetable enrols it by itself, and
        // disabling it below takes it out again. The explicit AddTarget is therefore a duplicate,
        // and the explicit RemoveTarget acts on something already gone.
        Assert.Equal([target], mode.Targets);
        mode.AddTarget(target);
        Assert.Single(mode.Targets);
        Assert.Same(target, mode.GetTarget(target.GameObject));
        target.Enabled = false;
        Assert.Empty(mode.Targets);
        mode.RemoveTarget(target);
        Assert.Empty(mode.Targets);
        Assert.Null(mode.GetTarget(null));

        int raised = 0;
        // Assigning null counts as no player, so the event stays silent and the counter remains 0.
        mode.onGlobalPlayerAdded += _ => raised++;
        mode.GlobalPlayer = null;
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Outside_a_room_the_mode_is_undefined_and_pause_only_works_in_missions()
    {
        var mode = new GameObject("mode").AddComponent<GameMode>();
        Assert.Equal(RoundType.UNDEFINED, mode.GetCurrentMode());
        // The mode object exists before the room does and still reports the room's type
        // afterwards, so the round type must not be fixed when the component is created.
        EnterRoom(RoundType.KR_DEATHMATCH);
        Assert.Equal(RoundType.KR_DEATHMATCH, mode.GetCurrentMode());
        mode.KR_Pause(1);
        Assert.Equal(0, mode.KR_PauseGame);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_mission_pause_stops_and_resumes_the_clock()
    {
        var mode = new GameObject("mode").AddComponent<GameMode>();
        EnterRoom(RoundType.KR_MISSION);
        mode.KR_Pause(1);
        Assert.Equal(0f, Time.TimeScale);
        mode.KR_Pause(0);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Row by row, by distance to the enemy: with the enemy near P2, P0 is about 1000 m away, P1
    /// about 500 m and P2 10 m, so P0 wins. Once an ally rules P0 out, P1 is the farthest left. In
    /// the fourth row allies stand on both points, so the ally rule is dropped and P0, at 1000 m
    /// against 500 m, wins. No points at all gives -1.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[], Vector3[], int> Choices => new()
    {
        // points, allies, enemies → chosen index
        { [P0, P1, P2], [], [new(1000, 100, 10)], 0 },                          // farthest from the nearest enemy
        { [P0, P1, P2], [new(0, 100, 30)], [new(1000, 100, 10)], 1 },          // ally exactly 30 m away disqualifies
        { [P0, P1, P2], [new(0, 100, 30.01f)], [new(1000, 100, 10)], 0 },      // 30.01 m does not
        { [P0, P1], [P0, P1], [new(1000, 100, 0)], 0 },                        // none qualifies: the farthest
        { [P1], [], [], 0 },                                                    // one point, no enemy
        { [], [], [P0], -1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Respawn_point_choice(Vector3[] points, Vector3[] allies, Vector3[] enemies, int expected) =>
        Assert.Equal(expected, GameMode.ChooseRespawnPoint(points, allies, enemies));

    [Fact]
    public void Without_enemies_every_point_gets_chosen_sometimes()
    {
        // With no enemy there is no distance to rank by, so the choice is random, and the ally
        // standing on P0 does not exclude it. With even draws, the chance of missing a given point
        // in 200 tries is (2/3)^200, far too small to make the test flaky.
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
            seen.Add(GameMode.ChooseRespawnPoint([P0, P1, P2], [P0], []));
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void Players_take_their_teams_points_by_actor_rank(int actor, int index)
    {
        // The index is the actor's place among the sorted ids, modulo the number of points: 3 is
        // at place 2 in [1, 2, 3, 4], and 2 % 2 = 0. The ids come in unsorted on purpose: taken as
        // they stand, actor 1 would sit at place 1 and get index 1 instead of 0.
        Assert.Equal(index, GameMode.RespawnIndexOf(actor, [4, 1, 3, 2], 2));
        Assert.Contains(Logged, m => m.Text == $"PlayerId: {actor} possible points: 2 selected index: {index}");
    }

    [Fact]
    public void In_team_deathmatch_points_serve_only_their_team_and_any_serves_none()
    {
        EnterRoom(RoundType.KR_TEAMDEATHMATCH);
        var root = new GameObject("points").Transform;
        var red = Point(root, P0, Team.RED);
        var any = Point(root, P1);
        var blue = Point(root, P2, Team.BLUE, SpawnPointMode.TeamDeathmatch);
        var dm = Point(root, P2, Team.RED, SpawnPointMode.Deathmatch);
        // Matches the red team and the mode, and differs from the first red point in type. It must
        // be missing from PossiblePoints below, which lists air points.
        Point(root, P1, Team.RED, type: SpawnPointType.GROUND);
        var mode = new GameObject("mode").AddComponent<GameMode>();
        Assert.True(red.IsCompatibleWithTeam((int)Team.RED));
        Assert.False(any.IsCompatibleWithTeam((int)Team.RED));
        Assert.False(any.IsCompatibleWithTeam((int)Team.BLUE));
        Assert.False(blue.IsCompatibleWithTeam((int)Team.RED));
        Assert.False(dm.IsCompatibleWithTeam((int)Team.RED));
        Assert.Equal([red.Transform], mode.PossiblePoints((int)Team.RED));
        Assert.Same(blue.Transform, mode.GetRepawnPoint((int)Team.BLUE));

        // Team membership is a room property: an array of actor numbers stored under the team's
        // name. With one blue point left to choose from, the rank of the player cannot change the
        // result.
        Client.CurrentRoom!.SetCustomProperties(new PropertyTable { [RoomProperty.Blue] = new[] { Client.LocalPlayer.ActorNumber } });
        Host.Step();
        Assert.Equal((int)Team.BLUE, Client.LocalPlayer.GetTeam());
        Assert.Same(blue.Transform, mode.GetRespawnPointBasedOnPlayerId(Client.LocalPlayer));
    }

    /// <summary>
    /// Among these rows only deathmatch turns a point away for its mode. Survival, raid and
    /// tutorial accept points marked for a different one.
    /// </summary>
    [Theory]
    [InlineData(RoundType.KR_DEATHMATCH, SpawnPointMode.Deathmatch, true)]
    [InlineData(RoundType.KR_DEATHMATCH, SpawnPointMode.TeamDeathmatch, false)]
    [InlineData(RoundType.KR_DEATHMATCH, SpawnPointMode.AnyMode, true)]
    [InlineData(RoundType.KR_SURVIVAL, SpawnPointMode.TeamDeathmatch, true)]
    [InlineData(RoundType.HQ_RAID, SpawnPointMode.Deathmatch, true)]
    [InlineData(RoundType.TUTORIAL, SpawnPointMode.TeamDeathmatch, true)]
    public void Point_compatibility_by_round_type(RoundType round, SpawnPointMode pointMode, bool compatible)
    {
        EnterRoom(round);
        var p = Point(new GameObject("root").Transform, P0, Team.BLUE, pointMode);
        Assert.Equal(compatible, p.IsCompatibleWithTeam(42)); // the team is not looked at outside team deathmatch
    }

    [Fact]
    public void The_scenes_spawn_points_fill_the_respawn_list_and_without_any_the_answer_is_none()
    {
        var mode = new GameObject("mode").AddComponent<GameMode>();
        Assert.Null(mode.GetRepawnPoint(0));
        var root = new GameObject("points").Transform;
        var a = Point(root, P0);
        var b = Point(root, P1);
        // Added after the points, this component collects them in creation order and also takes
        // over GameMode.instance from the first mode.
        var second = new GameObject("mode2").AddComponent<GameMode>();
        Assert.Same(second, GameMode.instance);
        Assert.Equal([a.Transform, b.Transform], second.PossiblePoints(0));
    }
}

public class SpawnPointSystemTests : BattleWorld
{
    [Fact]
    public void Bots_get_distinct_free_points_then_the_first_one_with_an_error()
    {
        var registry = new GameObject("registry");
        var ground = Enumerable.Range(0, 3).Select(i =>
            Point(registry.Transform, new Vector3(i * 100, 0, 0), type: SpawnPointType.GROUND)).ToList();
        // An air point under the same registry, there to show that the ground query filters by
        // type.
        Point(registry.Transform, new Vector3(0, 300, 0));
        var system = registry.AddComponent<SpawnPointSystem>();
        Assert.Equal(ground, system.GetSpawnPointsByType(SpawnPointType.GROUND));

        var used = new List<SpawnPoint>();
        // Each draw passes the points handed out so far as taken, so three draws must use up all
        // three ground points. The fourth request below finds none free, logs an error and falls
        // back to the first ground point instead of returning null.
        for (int i = 0; i < 3; i++)
            used.Add(system.GetRespawnPoint(SpawnPointType.GROUND, used.ToArray())!);
        Assert.Equal(3, used.Distinct().Count());
        Assert.Same(ground[0], system.GetRespawnPoint(SpawnPointType.GROUND, used.ToArray()));
        Assert.Contains(Errors, e => e.Contains("No spawn points found!! allowSpawns.count = 0"));
        // Here no point of the type exists at all, so there is nothing to fall back to: the result
        // is null and the message names allSpawns, not allowSpawns. A null list of taken points is
        // accepted.
        Assert.Null(system.GetRespawnPoint(SpawnPointType.WATER, null));
        Assert.Contains(Errors, e => e.Contains("No spawn points found!! allSpawns.count = 0"));
    }

    [Fact]
    public void An_object_with_a_pivot_lands_below_the_point_by_pivot_height_times_scale()
    {
        var point = Point(new GameObject("root").Transform, new Vector3(10, 50, 0));
        var thing = new GameObject("thing");
        thing.Transform.LocalScale = new Vector3(1, 3, 1);
        var pivot = new GameObject("pivot");
        pivot.Transform.SetParent(thing.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0, 2, 0);
        thing.AddComponent<SpawnPointPivot>()._spawnPointPivot = pivot.Transform;
        point.AttachObject(thing.Transform);
        // The pivot sits 2 above the object's origin and the object is scaled by 3 in height, so
        // the origin goes to 50 - 2 * 3 = 44 and the pivot itself meets the point at 50.
        Assert.Equal(44f, thing.Transform.Position.Y, 3);
    }
}

public class RoomPropertyTests : BattleWorld
{
    [Fact]
    public void Keys_names_and_text_comparison()
    {
        Assert.Equal("POINTS_SCORE", CustomProperties.POINTS_SCORE.Key());
        Assert.Equal("PLAYER_ROUND", CustomProperties.PLAYER_ROUND.Key());
        Assert.Equal("RED", TeamStr.RED.ToString());
        Assert.Equal(RoomProperty.Red, Team.RED.ToString());
        Assert.Equal(RoomProperty.Blue, (string)TeamStr.BLUE);
        Assert.True(RoomProperty.TextEquals("1", 1));
        Assert.False(RoomProperty.TextEquals("1", 0));
        for (int i = 0; i < 50; i++)
        {
            // The slice drops the four letters of "Room"; what remains must parse as a number,
            // with both ends of the range allowed.
            string name = RoomProperty.RandomRoomName();
            Assert.StartsWith("Room", name);
            Assert.InRange(int.Parse(name[4..]), 0, 64999);
        }
    }

    [Fact]
    public void Player_properties_read_with_defaults_and_a_wrong_type_fails()
    {
        EnterRoom(RoundType.KR_DEATHMATCH);
        var me = Client.LocalPlayer;
        Assert.Equal(0, me.GetProperty(CustomProperties.FRAG_SCORE, 0));
        me.SetCustomProperties(new PropertyTable { ["FRAG_SCORE"] = 3, ["PLAYER_AVATAR_URL"] = "u" });
        Host.Step();
        Assert.Equal(3, me.GetProperty(CustomProperties.FRAG_SCORE, 0));
        Assert.Equal("u", me.GetProperty(CustomProperties.PLAYER_AVATAR_URL, ""));
        // The default covers a missing key only. A stored int asked for as a string throws instead
        // of quietly returning the default.
        Assert.Throws<InvalidCastException>(() => me.GetProperty(CustomProperties.FRAG_SCORE, ""));
        new GameObject("mode").AddComponent<GameMode>();
        Assert.Equal(me.ActorNumber, me.GetTeam()); // deathmatch: the actor number
    }
}
