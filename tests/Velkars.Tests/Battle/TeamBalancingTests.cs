/*
 * Checks how the teams switchers of several clients in one room count down an imbalance, agree on
 * one move, and keep the team lists free of players who left. A test opens a room, writes the RED
 * and BLUE lists as room properties, then ticks the host while the switchers react. Record must
 * run after Room, which creates the switchers, and before the ticks whose events matter. Its
 * handlers fill the four lists with the client's index and, where timing counts, game time, so
 * that clients can be compared. Results are read through Agreed, which waits until the clients in
 * the room see the same list.
 */
using Velkars.Battle;
using Velkars.Battle.Teams;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.UI;

namespace Velkars.Tests.Battle;

/// <summary>The balance check, the moves and the clean-ups over game time on the headless host.</summary>
public sealed class TeamBalancingTests : TeamsWorld
{
    private readonly List<(int Client, int Seconds, double At)> _counters = new();
    private readonly List<(int Client, int Player, Team Team, double At)> _moves = new();
    private readonly List<(int Client, Team Team)> _movedLocal = new();
    private readonly List<int> _cancelled = new();

    private void Record()
    {
        for (int i = 0; i < Switchers.Count; i++)
        {
            // A for loop shares one variable between its closures, so without this copy the
            // handlers would all report the final value of i.
            int index = i;
            Switchers[i].BalanceCounterShown += s => _counters.Add((index, s, Time.NowAsDouble));
            Switchers[i].MoveStarted += (p, t) => _moves.Add((index, p, t, Time.NowAsDouble));
            Switchers[i].LocalPlayerMoved += t => _movedLocal.Add((index, t));
            Switchers[i].BalanceCancelled += () => _cancelled.Add(index);
        }
    }

    private PropertyTable Lists(int[] red, int[] blue) => new() { ["RED"] = red, ["BLUE"] = blue };

    [Fact]
    public void An_imbalance_counts_down_fifteen_seconds_then_moves_the_first_active_player_of_the_larger_team()
    {
        Room(4);
        // RED has four entries against one. 900 stands first but belongs to no client here, so the
        // move has to pass over it and take Actor(0).
        Write(Lists([900, Actor(0), Actor(1), Actor(2)], [Actor(3)]));
        Record();
        Tick();
        double start = Time.NowAsDouble;

        RunFor(15.5f);

        for (int c = 0; c < 4; c++)
        {
            var shown = _counters.Where(x => x.Client == c).ToList();
            // The numbers run 15, 14, ... 1 without a 0. Number k after the first is due k seconds
            // after the start, and the 0.06 s tolerance is a little more than one 0.05 s frame.
            Assert.Equal(Enumerable.Range(1, 15).Reverse(), shown.Select(x => x.Seconds));
            for (int k = 0; k < shown.Count; k++)
                Assert.InRange(shown[k].At - start, k - 0.06, k + 0.06);
        }
        // Every client starts the same move of the first player still in the room, 15 s after the imbalance.
        Assert.Equal(4, _moves.Count);
        Assert.All(_moves, m => Assert.Equal((Actor(0), Team.BLUE), (m.Player, m.Team)));
        Assert.All(_moves, m => Assert.InRange(m.At - start, 14.94, 15.06));

        // The new lists come back through the room server in real time, so this waits for them
        // rather than for a fixed stretch of game time.
        RunUntil(() => _movedLocal.Count > 0 && Clients.All(c => List(c, "BLUE")!.Length == 2));
        RunFor(2f);
        Assert.Equal(new[] { Actor(1), Actor(2) }, Agreed("RED"));
        Assert.Equal(new[] { Actor(3), Actor(0) }, Agreed("BLUE"));
        // Only the moved player's own client acts on its vehicle.
        Assert.Equal(new[] { (0, Team.BLUE) }, _movedLocal);
        Assert.All(Switchers, s => Assert.Null(s.BalanceDialog));
    }

    [Fact]
    public void The_notice_slides_in_on_the_status_layer_counts_down_and_closes()
    {
        var gui = new GameObject("Gui").AddComponent<Gui>();
        Root.RegisterInstance(gui);
        Room(1);
        // Only Actor(0) is in the room, but 901 and 902 count as well: three against none starts
        // the count-down.
        Write(Lists([Actor(0), 901, 902], []));
        Tick();
        AutoTeamBalanceScreen notice = Switchers[0].BalanceDialog!;
        Assert.Same(notice, gui.Get<AutoTeamBalanceScreen>());
        Assert.Equal("00:15", notice.TimeText);
        Assert.Equal("00:15", notice._timeField!.Value);
        float top = notice._initialTop;
        // It starts above the top edge (its resting place is below it) and settles after a second.
        Assert.True(top < 0);
        // One frame of the slide may already have passed, so a start between 80 and 100 percent of
        // the mirrored height is accepted.
        Assert.InRange(notice._rectTransform!.AnchoredPosition.Y, -top * 0.8f, -top);
        RunFor(1.2f);
        Assert.Equal(top, notice._rectTransform.AnchoredPosition.Y, 3);
        Assert.Equal("00:14", notice.TimeText);

        // Together with the 1.2 s above this makes 15.2 s, just past the end of the count-down.
        RunFor(14f);
        Assert.False(notice.IsAlive);
        Assert.Null(gui.Get<AutoTeamBalanceScreen>());
    }

    [Fact]
    public void The_count_down_is_cancelled_when_the_teams_even_out()
    {
        Room(4);
        Write(Lists([Actor(0), Actor(1), Actor(2)], [Actor(3)]));
        Record();
        Tick();
        RunFor(5f);
        // RED still has three and BLUE now two. A difference of one counts as even, and the absent
        // 901 is counted too.
        Write(new PropertyTable { ["BLUE"] = new[] { Actor(3), 901 } });
        // 5 s and 12 s add up to 17 s, so a count-down that had survived the change would have
        // started its move by now.
        RunFor(12f);

        Assert.Equal(4, _cancelled.Count);
        Assert.Empty(_moves);
        Assert.Contains(Logged, m => m.Text == "<color=cyan>Auto team balance cancelled</color>");
        // Five seconds of counting reach 10 at the lowest; a smaller number would mean that the
        // count went on after the cancel.
        Assert.All(_counters, c => Assert.InRange(c.Seconds, 10, 15));
    }

    [Fact]
    public void When_the_larger_team_holds_only_players_who_left_the_lists_are_cleaned_instead_of_moving_nobody()
    {
        Room(2);
        // Three against one is an imbalance, yet none of the three is in the room, so there is
        // nobody to move when the time is up.
        Write(Lists([901, 902, 903], [Actor(0)]));
        Record();
        Tick();
        RunFor(15.5f);
        RunUntil(() => List(Clients[1], "RED")!.Length == 0);
        RunFor(2f);

        Assert.Empty(_moves);
        Assert.Equal(new[] { Actor(0) }, Agreed("BLUE"));
        Assert.All(Switchers, s => Assert.Null(s.BalanceDialog));
    }

    [Fact]
    public void A_player_who_leaves_is_removed_from_the_lists()
    {
        Room(3);
        Write(Lists([Actor(0), Actor(2)], [Actor(1)]));
        Tick();
        // Read before leaving, so the number compared later is the one the player had in this
        // room.
        int left = Actor(2);
        Assert.True(Clients[2].LeaveRoom());
        // Only the first two clients are asked, as the third has left the room and no longer
        // follows its properties.
        RunUntil(() => Clients.Take(2).All(c => !List(c, "RED")!.Contains(left)));
        RunFor(1f);

        Assert.Equal(new[] { Actor(0) }, Agreed("RED"));
        Assert.Equal(new[] { Actor(1) }, Agreed("BLUE"));
        Assert.Contains(Logged, m => m.Text.StartsWith("Room properties before clean up: "));
        Assert.Contains(Logged, m => m.Text.StartsWith("Room properties after clean up: "));
    }

    [Fact]
    public void A_moved_player_who_leaves_ends_the_move()
    {
        Room(2);
        Write(Lists([Actor(0)], [Actor(1)]));
        Tick();
        // 777 is the number of no player in this room, so the move meets the same condition as
        // when its player has left, and its routine must end instead of waiting on.
        Routine move = Switchers[0].ChangeTeam(Team.RED, 777);
        RunFor(1f);
        Assert.False(move.IsRunning);
    }

    [Theory]
    [InlineData(15, "00:15")]
    [InlineData(1, "00:01")]
    [InlineData(75, "01:15")]
    [InlineData(0, "00:00")]
    public void The_notice_shows_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, AutoTeamBalanceScreen.Format(seconds));
}
