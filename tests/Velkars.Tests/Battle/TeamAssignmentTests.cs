/*
 * Runs several clients in one room and checks how they agree on the RED and BLUE lists, which are
 * room properties holding actor numbers. Switchers write the lists, and a write that expected an
 * older value is refused by the server. Assignments report through callbacks, so the tests keep
 * pumping until these have fired and only then compare lists. The last tests cover round types
 * without lists, and lookups on absent or malformed ones.
 */
using Velkars.Battle;
using Velkars.Battle.Teams;
using Velkars.Engine.Networking;

namespace Velkars.Tests.Battle;

/// <summary>Team assignment by compare-and-set, with several room clients against the loopback room server.</summary>
public sealed class TeamAssignmentTests : TeamsWorld
{
    [Fact]
    public void Of_several_writers_to_an_absent_list_exactly_one_wins()
    {
        Room(4);
        Tick();
        // Changes are counted on the first client alone, because each client hears of the same
        // change; refusals are summed over all four, because only the sender hears of its own.
        int changed = 0, refused = 0;
        foreach (var client in Clients)
            client.RoomPropertiesSetFailed += _ => refused++;
        Clients[0].RoomPropertiesChanged += p => { if (p.ContainsKey("RED")) changed++; };

        // All four writes go out before anything is pumped, so each still expects the list to be
        // absent. One is applied and three are refused, which makes the 4 reports awaited below.
        foreach (var switcher in Switchers)
            switcher.TryToAddToTeam(Team.RED, null);
        Pump(() => changed + refused >= 4 && Clients.All(c => List(c, "RED") != null));

        Assert.Equal(1, changed);
        Assert.Equal(3, refused);
        int[] red = Agreed("RED")!;
        Assert.Single(red);
        Assert.Contains(red[0], Clients.Select(c => c.LocalPlayer.ActorNumber));
    }

    [Fact]
    public void Clients_assigning_at_once_split_evenly_and_each_learns_its_own_team()
    {
        Room(5);
        Tick();
        var assigned = new int?[5];
        for (int i = 0; i < 5; i++)
        {
            // The callback runs after the loop has moved on, so it needs its own copy of the
            // index; i itself would be 5 by then.
            int index = i;
            Switchers[i].AssignTeam(team => assigned[index] = team);
        }
        RunUntil(() => assigned.All(a => a != null));

        int[] red = Agreed("RED")!;
        int[] blue = Agreed("BLUE")!;
        Assert.Equal(3, red.Length);
        Assert.Equal(2, blue.Length);
        // Comparing both lists joined with all actor numbers shows that nobody is missing or
        // listed twice.
        Assert.Equal(Clients.Select(c => c.LocalPlayer.ActorNumber).Order(), red.Concat(blue).Order());
        for (int i = 0; i < 5; i++)
            Assert.Equal(red.Contains(Actor(i)) ? (int)Team.RED : (int)Team.BLUE, assigned[i]);
    }

    [Fact]
    public void Joiners_alternate_red_and_blue_and_players_who_left_do_not_count()
    {
        Room(3);
        Tick();
        int? first = null, second = null;
        Switchers[0].AssignTeam(t => first = t);
        // Each assignment finishes before the next begins, so the second client already sees one
        // player in RED and takes BLUE.
        RunUntil(() => first != null);
        Switchers[1].AssignTeam(t => second = t);
        RunUntil(() => second != null);
        Assert.Equal((int)Team.RED, first);
        Assert.Equal((int)Team.BLUE, second);

        // RED holds only a player who left: the active counts tie 0:1 the other way, so the joiner takes RED.
        Write(new PropertyTable { ["RED"] = new[] { 900 } });
        int? third = null;
        Switchers[2].AssignTeam(t => third = t);
        RunUntil(() => third != null);
        Assert.Equal((int)Team.RED, third);
        // The new member is appended and 900 stays listed: leaving the room affects the count, not
        // the list.
        Assert.Equal(new[] { 900, Actor(2) }, Agreed("RED"));
    }

    [Fact]
    public void An_already_listed_player_gets_its_team_without_a_write()
    {
        Room(2);
        // With one player in BLUE and none in RED, a fresh assignment would choose RED. The
        // missing RED key below therefore shows that the existing entry was used.
        Write(new PropertyTable { ["BLUE"] = new[] { Actor(1) } });
        Tick();
        int? team = null;
        Switchers[1].AssignTeam(t => team = t);
        RunUntil(() => team != null);
        Assert.Equal((int)Team.BLUE, team);
        Assert.False(Clients[0].CurrentRoom!.CustomProperties.ContainsKey("RED"));
    }

    [Theory]
    [InlineData(RoundType.KR_DEATHMATCH)]
    [InlineData(RoundType.KR_SURVIVAL)]
    [InlineData(RoundType.UNDEFINED)]
    public void Outside_team_deathmatch_no_list_is_written(RoundType mode)
    {
        Room(1, mode);
        Tick();
        int? team = null;
        Switchers[0].AssignTeam(t => team = t);
        // A single tick is enough, as these kinds answer without waiting for a write to the room.
        Tick();
        Assert.NotNull(team);
        if (mode == RoundType.KR_DEATHMATCH)
            Assert.InRange(team!.Value, 0, 64999);
        else
            Assert.Equal(0, team);
        Assert.Null(List(Clients[0], "RED"));
        Assert.Null(List(Clients[0], "BLUE"));
    }

    [Fact]
    public void Team_lookups_follow_the_lists_and_the_round_type()
    {
        Room(2);
        // The second player is in neither list, so team deathmatch gives UNDEFINED for it. In a
        // deathmatch its own actor number serves as its team, so it has one without any list.
        Write(new PropertyTable { ["RED"] = new[] { Actor(0) }, ["BLUE"] = Array.Empty<int>() });
        Room room = Clients[0].CurrentRoom!;
        RoomPlayer first = room.GetPlayer(Actor(0))!, second = room.GetPlayer(Actor(1))!;

        Assert.Equal((int)Team.RED, TeamExtensions.GetTeam(first, room, RoundType.KR_TEAMDEATHMATCH));
        Assert.Equal((int)Team.UNDEFINED, TeamExtensions.GetTeam(second, room, RoundType.KR_TEAMDEATHMATCH));
        Assert.False(TeamExtensions.HaveTeam(second, room, RoundType.KR_TEAMDEATHMATCH));
        Assert.True(TeamExtensions.HaveTeam(second, room, RoundType.KR_DEATHMATCH));
        Assert.Equal(Actor(1), TeamExtensions.GetTeam(second, room, RoundType.KR_DEATHMATCH));
        Assert.Equal(0, TeamExtensions.GetTeam(second, room, RoundType.HQ_RAID));

        // A list of the wrong type is an error for the readers, not a crash.
        Write(new PropertyTable { ["RED"] = "garbled" });
        Assert.Equal((int)Team.UNDEFINED, TeamExtensions.GetTeam(first, room, RoundType.KR_TEAMDEATHMATCH));
        Assert.Null(TeamData.ReadMembers(room, "RED"));
        Assert.Contains(Logged, m => m.Text.Contains("not a list of actor numbers"));
    }
}
