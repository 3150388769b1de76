/*
 * Checks how room and player properties spread between clients of one loopback server. A client
 * sets a table, the server passes it on, and the others update their copy and raise an event with
 * the changed keys; loop.Pump runs this exchange until a condition holds. Null in a table removes
 * the key, and a second table of expected values makes the write conditional. The tests watch both
 * the events and the stored tables, because the two can go wrong separately.
 */
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

public class PropertiesTests
{
    [Fact]
    public void Room_properties_of_every_type_reach_all_members_with_the_changed_keys_and_null_removes()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        loop.RoomWith(a, "R", b);
        var seen = new List<PropertyTable>();
        b.RoomPropertiesChanged += seen.Add;

        // One key per kind of value: int, bool, string, float, int array and string array.
        a.SetRoomProperties(new PropertyTable
        {
            ["BeginRoundTs"] = -5, ["tournament"] = true, ["level"] = "L1", ["f"] = 0.5f, ["RED"] = new[] { 1, 2 },
            ["names"] = new[] { "x", "y" },
        });
        loop.Pump(() => seen.Count == 1);
        // Kept across the second change on purpose: the later check reads the removal through this
        // same reference.
        var props = b.CurrentRoom!.CustomProperties;
        Assert.Equal(-5, props["BeginRoundTs"]);
        Assert.Equal(true, props["tournament"]);
        Assert.Equal("L1", props["level"]);
        Assert.Equal(0.5f, props["f"]);
        Assert.Equal(new[] { 1, 2 }, props["RED"]);
        Assert.Equal(new[] { "x", "y" }, props["names"]);
        Assert.Equal(6, seen[0].Count);

        a.SetRoomProperties(new PropertyTable { ["level"] = null });
        loop.Pump(() => seen.Count == 2);
        Assert.False(props.ContainsKey("level"));
        // A removed key is still listed among the changes, although it is gone from the stored
        // table.
        Assert.Equal(["level"], seen[1].Keys);
        // The setter's own table is waited for as well, since its update is not assumed to be
        // immediate.
        loop.Pump(() => !a.CurrentRoom!.CustomProperties.ContainsKey("level"));
    }

    [Fact]
    public void Two_clients_claiming_the_same_team_list_by_compare_and_set_leave_exactly_one_winner()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        loop.RoomWith(a, "R", b);
        int refusedA = 0, refusedB = 0;
        a.RoomPropertiesSetFailed += _ => refusedA++;
        b.RoomPropertiesSetFailed += _ => refusedB++;
        // Null as an expected value means that the key must not exist yet.
        var absent = new PropertyTable { ["RED"] = null };

        // Both read "RED" as absent and append themselves; only the first write to arrive may pass.
        a.SetRoomProperties(new PropertyTable { ["RED"] = new[] { 1 } }, absent);
        b.SetRoomProperties(new PropertyTable { ["RED"] = new[] { 2 } }, absent);
        // Needs the refusal and the winning value on both clients, which may arrive in different
        // rounds.
        loop.Pump(() => refusedA + refusedB == 1 && a.CurrentRoom!.CustomProperties.ContainsKey("RED")
                        && b.CurrentRoom!.CustomProperties.ContainsKey("RED"));
        // Extra time in which a wrong second refusal would show up.
        loop.PumpFor(100);

        Assert.Equal(1, refusedA + refusedB);
        int[] winner = (int[])a.CurrentRoom!.CustomProperties["RED"]!;
        Assert.Equal(winner, b.CurrentRoom!.CustomProperties["RED"]);
        // Either client may win, so the expected value follows from who was refused: if a was, b's
        // list { 2 } must stand.
        Assert.Equal(refusedA == 1 ? new[] { 2 } : new[] { 1 }, winner);
    }

    [Fact]
    public void Compare_and_set_on_both_team_keys_applies_only_when_both_still_match()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        loop.RoomWith(a, "R", b);
        // An empty array is a stored value and not an absent key, so the comparisons below expect
        // an empty array for BLUE and not null.
        a.SetRoomProperties(new PropertyTable { ["RED"] = new[] { 1, 2 }, ["BLUE"] = Array.Empty<int>() });
        loop.Pump(() => b.CurrentRoom!.CustomProperties.ContainsKey("BLUE"));
        int refused = 0;
        b.RoomPropertiesSetFailed += _ => refused++;

        // BLUE matches but RED is { 1, 2 } by now, so this one mismatch must block the write to
        // both keys.
        var stale = new PropertyTable { ["RED"] = new[] { 1 }, ["BLUE"] = Array.Empty<int>() };
        b.SetRoomProperties(new PropertyTable { ["RED"] = new[] { 1 }, ["BLUE"] = new[] { 2 } }, stale);
        loop.Pump(() => refused == 1);
        Assert.Equal(new[] { 1, 2 }, b.CurrentRoom!.CustomProperties["RED"]);

        // New arrays with equal contents have to match, so the comparison goes by elements and not
        // by reference.
        var current = new PropertyTable { ["RED"] = new[] { 1, 2 }, ["BLUE"] = Array.Empty<int>() };
        b.SetRoomProperties(new PropertyTable { ["RED"] = new[] { 1 }, ["BLUE"] = new[] { 2 } }, current);
        // BLUE has length 0 before the write and 1 after it, which makes the length a sign that
        // the write was applied.
        loop.Pump(() => a.CurrentRoom!.CustomProperties["BLUE"] is int[] { Length: 1 });
        Assert.Equal(new[] { 1 }, a.CurrentRoom!.CustomProperties["RED"]);
        Assert.Equal(1, refused);
    }

    [Fact]
    public void Player_properties_apply_locally_at_once_and_reach_the_others_and_later_joiners()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        var c = loop.Connect("c");
        loop.RoomWith(a, "R", b);
        var changes = new List<(int Actor, string[] Keys)>();
        b.PlayerPropertiesChanged += (p, t) => changes.Add((p.ActorNumber, t.Keys.ToArray()));

        a.LocalPlayer.SetCustomProperties(new PropertyTable { ["FRAG_SCORE"] = 3, ["mod"] = false });
        // Read before any pumping, so the value can only come from the local copy.
        Assert.Equal(3, a.LocalPlayer.CustomProperties["FRAG_SCORE"]);
        loop.Pump(() => changes.Count == 1);
        Assert.Equal(1, changes[0].Actor);
        Assert.Equal(3, b.GetPlayer(1)!.CustomProperties["FRAG_SCORE"]);

        // b may not write a's properties: the call returns false at once.
        Assert.False(b.GetPlayer(1)!.SetCustomProperties(new PropertyTable { ["FRAG_SCORE"] = 99 }));

        c.JoinRoom("R");
        loop.Pump(() => c.InRoom);
        // No further wait after InRoom: the players' properties must be there as soon as the join
        // completes.
        Assert.Equal(3, c.GetPlayer(1)!.CustomProperties["FRAG_SCORE"]);

        a.LocalPlayer.SetCustomProperties(new PropertyTable { ["FRAG_SCORE"] = null, ["mod"] = null });
        loop.Pump(() => c.GetPlayer(1)!.CustomProperties.Count == 0);
        Assert.Empty(a.LocalPlayer.CustomProperties);
    }

    [Fact]
    public void A_paused_queue_holds_callbacks_until_it_runs_again_and_keeps_their_order()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        loop.RoomWith(a, "R", b);
        var seen = new List<int>();
        // Reads the value from the event's table, so the list shows which change each callback
        // carried.
        b.RoomPropertiesChanged += t => seen.Add((int)t["n"]!);
        b.IsMessageQueueRunning = false;

        for (int i = 1; i <= 3; i++)
            a.SetRoomProperties(new PropertyTable { ["n"] = i });
        // Once a sees 3, the server has handled all three writes. The extra pumping then gives
        // them time to reach b, so an empty list means that they were held.
        loop.Pump(() => a.CurrentRoom!.CustomProperties.TryGet<int>("n", out int n) && n == 3);
        loop.PumpFor(100);
        Assert.Empty(seen);

        b.IsMessageQueueRunning = true;
        loop.Pump(() => seen.Count == 3);
        // Three separate callbacks are required; merging the held changes into the final value 3
        // would fail.
        Assert.Equal([1, 2, 3], seen);
    }
}
