/*
 * Follows a team change from the room's lists to the vehicle, its pilot and its spawn point, and
 * checks the team look-up and the stored team preference on their own. In the move tests Battle
 * builds the whole scene for client 0, then ChangeTeam or the F6 key starts a move that passes
 * through the room server, so the tests tick until the vehicle shows the result. The look-up tests
 * read teams from a bot controller, a vehicle without a pilot and a null player. The holder test
 * follows one preference through three holders in turn.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Teams;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Networking;
using Velkars.Engine.Platform;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Tests.Battle;

/// <summary>
/// A team move seen from the moved player's vehicle: client 0 runs the battle session with its own vehicle and a
/// game mode whose points belong to RED or BLUE; client 1 is the other player in the room.
/// </summary>
public sealed class TeamMoveTests : TeamsWorld
{
    private NetworkSession? _session;
    private readonly List<Transform> _redPoints = new(), _bluePoints = new();

    public override void Dispose()
    {
        // The delegate is static and one test replaces it, so the rule is put back here; otherwise
        // the replacement would carry over into later tests.
        TeamsSwitcher.DevelopmentKeysEnabled = () => Application.IsEditor || Application.IsDebugBuild;
        // The session runs on client 0, so it leaves the engine's systems and the static Current
        // before the base class disposes the clients.
        if (_session != null) EngineSystems.Remove(_session);
        NetworkSession.Current = null;
        base.Dispose();
    }

    /// <summary>
    /// The order matters: the room and its lists come first, then the session on client 0, the
    /// points that the mode may choose from, the registered content, and last the vehicle that
    /// needs them. The closing tick gives the new objects a frame before a test looks at them.
    /// </summary>
    private VehShip Battle()
    {
        Room(2);
        Write(new PropertyTable { ["RED"] = new[] { Actor(0) }, ["BLUE"] = new[] { Actor(1) } });
        _session = NetworkSession.Start(Clients[0]);
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        for (int i = 0; i < 3; i++)
        {
            // The two teams' points lie 6000 m apart along X, so a position near a point tells
            // without doubt which team it belongs to.
            _redPoints.Add(Point(new Vector3(-3000, 400, i * 200), Team.RED));
            _bluePoints.Add(Point(new Vector3(3000, 400, i * 200), Team.BLUE));
        }
        mode.RespawnPoint = [.. _redPoints, .. _bluePoints];
        // The container is static, so one left by an earlier test is kept and not replaced.
        DefinitionsContainer.instance ??= new DefinitionsContainer();
        VehicleContent.Register();
        var record = VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, "missile_aim9", 1, "camo_grey", 1, "flare_basic", 1, team: (int)Team.RED);
        var go = _session.Instantiate(VehicleFactory.PlayerTemplate, _redPoints[0].Position, _redPoints[0].Rotation, 0, VehicleFactory.InstantiationData(record))!;
        Tick();
        return go.GetComponent<VehShip>()!;
    }

    private static Transform Point(Vector3 at, Team team)
    {
        var go = new GameObject("point " + team) { Tag = SpawnPoint.SpawnPointTag };
        go.Transform.Position = at;
        var point = go.AddComponent<SpawnPoint>();
        point.AllowedTeam = team;
        point.Mode = SpawnPointMode.TeamDeathmatch;
        return go.Transform;
    }

    [Fact]
    public void A_moved_vehicle_takes_its_new_team_at_once_and_reappears_at_a_point_of_that_team()
    {
        var vehicle = Battle();
        Assert.Equal((int)Team.RED, vehicle.Team);
        Assert.Equal((int)Team.RED, vehicle.GetTeam());
        int respawns = 0;
        vehicle.OnRespawn += _ => respawns++;

        Switchers[0].ChangeTeam(Team.BLUE, Actor(0));
        RunUntil(() => respawns > 0);

        Assert.Equal((int)Team.BLUE, vehicle.Team);
        Assert.Equal((int)Team.BLUE, vehicle.Pilot.GetTeam());
        // Points of one team are 200 m apart, so being within 20 m picks out a single BLUE point.
        Assert.Contains(_bluePoints, p => Vector3.Distance(p.Position, vehicle.Transform.Position) < 20f);
        Assert.Equal(1, respawns);
    }

    [Fact]
    public void F6_moves_the_master_client_to_the_other_team_only_where_development_keys_work()
    {
        var vehicle = Battle();
        var keys = InputSystem.Current.AddSource("team key");
        try
        {
            // The same key press is tried with the keys off first. Half a second is ten frames,
            // long enough for a press to be noticed if it counted.
            TeamsSwitcher.DevelopmentKeysEnabled = () => false;
            keys.SetKey(KeyCode.F6, true);
            RunFor(0.5f);
            keys.SetKey(KeyCode.F6, false);
            RunFor(0.5f);
            Assert.Equal(new[] { Actor(0) }, Agreed("RED"));

            // The other client is not the master: its switcher refuses; the master's moves itself.
            Assert.Null(Switchers[1].SwitchOwnTeam());
            TeamsSwitcher.DevelopmentKeysEnabled = () => true;
            keys.SetKey(KeyCode.F6, true);
            Tick();
            // Released after one frame, so that the wait below does not run with the key still
            // held.
            keys.SetKey(KeyCode.F6, false);
            RunUntil(() => vehicle.Team == (int)Team.BLUE);
            // The moved player is added at the end of the list. RED below must remain as an empty
            // list, since a missing one would fail the assertion.
            Assert.Equal(new[] { Actor(1), Actor(0) }, Agreed("BLUE"));
            Assert.Empty(Agreed("RED")!);
        }
        finally
        {
            // The input system outlives this test, so the source is removed even when an assertion
            // fails; a key left down would reach later tests.
            InputSystem.Current.Remove(keys);
        }
    }

    [Fact]
    public void A_newcomer_without_a_team_yet_is_no_mate_and_no_fault_when_the_master_picks_its_point()
    {
        Room(2);
        Write(new PropertyTable { ["RED"] = new[] { Actor(0) } });   // the second player is not dealt yet
        _session = NetworkSession.Start(Clients[0]);
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        for (int i = 0; i < 2; i++)
            _redPoints.Add(Point(new Vector3(-3000, 400, i * 200), Team.RED));
        mode.RespawnPoint = [.. _redPoints];
        // Opened after the set-up, so it catches just what the choice of a point logs.
        using var log = new Velkars.Testing.LogCapture();
        Assert.Same(_redPoints[0], mode.GetRespawnPointBasedOnPlayerId(Clients[0].LocalPlayer));
        Assert.DoesNotContain(log.Messages, m => m.Text.Contains("Can't detect team", StringComparison.Ordinal));
    }
}

/// <summary>
/// A bot's pilot takes its team from the controller on the same object. Where no team can be found,
/// the answer is UNDEFINED with a logged error and not an exception, even for a null player, which
/// works because GetTeam is an extension method there.
/// </summary>
public sealed class TeamLookupTests : BattleWorld
{
    [Fact]
    public void A_bot_pilot_has_its_controller_team_and_a_vehicle_without_pilot_is_undefined()
    {
        EnterRoom(RoundType.KR_SURVIVAL);
        new GameObject("GameMode").AddComponent<GameMode>();
        var bot = new GameObject("bot");
        bot.AddComponent<AritifitialInteligence>()._team = 5;
        var pilot = bot.AddComponent<Player>();
        Assert.Equal(5, pilot.GetTeam());

        var nobody = new GameObject("empty").AddComponent<VehShip>();
        Assert.Equal((int)Team.UNDEFINED, nobody.GetTeam());
        Assert.Contains(Errors, e => e.StartsWith("Can't get team for vehShip: "));
        Assert.Equal((int)Team.UNDEFINED, ((Player?)null).GetTeam());
        Assert.Contains(Errors, e => e.StartsWith("Can't detect team for Player: "));
    }
}

/// <summary>
/// SetTean writes the preference to the device, while the Team setter changes just the value in
/// memory. The test holds 0 over a stored 1 to tell the two apart, so the third holder's 1 can only
/// have come from storage.
/// </summary>
public sealed class TeamHolderTests : BattleWorld
{
    [Fact]
    public void The_holder_loads_and_stores_the_device_preference_and_a_second_one_removes_itself()
    {
        var first = new GameObject("holder").AddComponent<TeamHolder>();
        Assert.Equal(TeamHolder.DEFAULT_PLAYER_TEAM, first.Team);
        first.SetTean(1);
        Assert.Equal(1, PlayerPrefs.GetInt("Player.Team"));
        first.Team = 0; // held only
        Assert.Equal(1, PlayerPrefs.GetInt("Player.Team"));

        var second = new GameObject("holder 2").AddComponent<TeamHolder>();
        // The second holder is gone after a frame, and the static instance still points to the
        // first.
        Host.Step();
        Assert.False(second.GameObject.IsAlive);
        Assert.Same(first, TeamHolder.instance);

        // Destroying the holder at once clears the static instance; otherwise the third holder
        // would count as a duplicate and remove itself.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(TeamHolder.instance);
        var third = new GameObject("holder 3").AddComponent<TeamHolder>();
        Assert.Equal(1, third.Team);
    }
}
