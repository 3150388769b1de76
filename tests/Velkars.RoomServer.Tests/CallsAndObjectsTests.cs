/*
 * Checks how the room server passes calls, streams and objects between clients that share a room.
 * A test starts a Loopback, connects clients and uses RoomWith, which makes the owner actor 1 and
 * numbers the others in join order; the view ids follow, so 1001 belongs to actor 1, 2001 to actor
 * 2 and small ids such as 7 to the room. Recorders subscribe to the clients before the traffic
 * starts, and Pump services the clients until a condition holds. To show that something did not
 * arrive, a test waits for a later message or pumps for a fixed time.
 */
using System.Numerics;
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

public class CallsAndObjectsTests
{
    /// <summary>
    /// Collects what one client's events deliver, in order of arrival. It sees only events raised
    /// after its construction, so build it before the send, or before JoinRoom when the replay to a
    /// late joiner is under test.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<RpcCall> Calls = [];
        public readonly List<StreamUpdate> Streams = [];
        public readonly List<InstantiationRequest> Created = [];
        public readonly List<int> Destroyed = [];

        public Recorder(RoomClient client)
        {
            client.RpcReceived += Calls.Add;
            client.StreamReceived += Streams.Add;
            client.InstantiationReceived += Created.Add;
            // One event can carry several view ids, so Destroyed counts ids and not objects: an
            // object with views 2001 and 2002 adds two entries.
            client.DestroyReceived += ids => Destroyed.AddRange(ids);
        }

        /// <summary>
        /// Built anew from Calls on each read, so a Pump condition that reads it sees calls that
        /// came in since the last round.
        /// </summary>
        public string[] Methods => Calls.Select(c => c.Method).ToArray();
    }

    [Theory]
    [InlineData(RpcTarget.All, true, true, true)]
    [InlineData(RpcTarget.Others, false, true, true)]
    [InlineData(RpcTarget.MasterClient, false, true, false)]
    [InlineData(RpcTarget.AllBuffered, true, true, true)]
    [InlineData(RpcTarget.OthersBuffered, false, true, true)]
    public void Calls_reach_exactly_their_targets(RpcTarget target, bool sender, bool master, bool third)
    {
        using var loop = new Loopback();
        // The order fixes the roles: m creates the room and is master as actor 1, s sends as actor
        // 2, and t is actor 3, neither sender nor master.
        var m = loop.Connect("m");
        var s = loop.Connect("s");
        var t = loop.Connect("t");
        loop.RoomWith(m, "R", s, t);
        var (rm, rs, rt) = (new Recorder(m), new Recorder(s), new Recorder(t));

        s.SendRpc(2001, "Ping", target, [1]);
        // The sender's own copy runs at once, inside the call.
        Assert.Equal(sender ? 1 : 0, rs.Calls.Count);
        // Done follows Ping from the same sender. Once it has arrived, a missing Ping was withheld
        // and is not merely late.
        s.SendRpc(2001, "Done", RpcTarget.All, []);
        loop.Pump(() => rm.Methods.Contains("Done") && rt.Methods.Contains("Done"));

        Assert.Equal(sender, rs.Methods.Contains("Ping"));
        Assert.Equal(master, rm.Methods.Contains("Ping"));
        Assert.Equal(third, rt.Methods.Contains("Ping"));
    }

    [Theory]
    [InlineData("a", 1001, true)]   // the shooter's own vehicle
    [InlineData("a", 2001, false)]  // the victim's own view, used by another
    [InlineData("a", 7, true)]      // a bot (room object): its master runs it
    [InlineData("b", 7, false)]     // a bot, through a client that does not run it
    [InlineData("c", 1001, false)]
    public void A_damage_call_is_relayed_only_from_the_client_that_controls_the_damaging_view(string sender, int viewId, bool relayed)
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        var c = loop.Connect("c");
        loop.RoomWith(a, "R", b, c);
        var clients = new Dictionary<string, RoomClient> { ["a"] = a, ["b"] = b, ["c"] = c };
        // The sender is left out because RpcTarget.All also runs its own copy locally, which says
        // nothing about what the server relayed.
        var watchers = clients.Where(p => p.Key != sender).Select(p => new Recorder(p.Value)).ToList();

        // The view id appears twice: as the view the call is made on and as the third argument.
        // The second argument, 2001, is the same in each row.
        clients[sender].SendRpc(viewId, "ApplyDamageFromDamagerToVictim", RpcTarget.All, [100000f, 2001, viewId, "gun", Vector3.Zero]);
        // The marker goes out on a view in the sender's own range, 2001 for b and 3001 for c, so
        // that it is relayed even when the damage call is not.
        clients[sender].SendRpc(NetworkIds.ViewIdsPerActor * clients[sender].LocalPlayer.ActorNumber + 1, "Done", RpcTarget.All, []);
        loop.Pump(() => watchers.All(w => w.Methods.Contains("Done")));

        Assert.All(watchers, w => Assert.Equal(relayed, w.Methods.Contains("ApplyDamageFromDamagerToVictim")));
        // A refused call adds one to the counter, although two watchers miss it.
        Assert.Equal(relayed ? 0 : 1, loop.Server.DroppedForeignCalls);
    }

    [Fact]
    public void A_call_to_one_player_carries_the_sender_the_timestamp_and_every_argument_type()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        var c = loop.Connect("c");
        loop.RoomWith(a, "R", b, c);
        var (rb, rc) = (new Recorder(b), new Recorder(c));
        object?[] args =
        [
            1.5f, 7, "laser", true, new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1),
            new object?[] { "gun", "item_su37", "120", false }, new byte[] { 9, 8 }, RpcTarget.Others,
        ];
        // Read on the server's own clock: the sender's estimate of it may run a few milliseconds ahead.
        int before = loop.Server.Timestamp;

        // Actor 3 is c, because RoomWith lets b join before c.
        a.SendRpc(1001, "AddKill", RpcTarget.Player, args, a.GetPlayer(3));
        loop.Pump(() => rc.Calls.Count == 1);
        int arrived = loop.Server.Timestamp;
        // The call has already reached c; the extra time gives a wrongly sent copy the chance to
        // reach b before the check for none.
        loop.PumpFor(50);

        Assert.Empty(rb.Calls);
        var call = rc.Calls[0];
        Assert.Equal("AddKill", call.Method);
        Assert.Equal(1, call.Info.SenderActor);
        Assert.Equal("a", call.Info.Sender!.NickName);
        Assert.Equal(1001, call.Info.ViewId);
        // Both times are measured from the reading taken before the send. If the server stamps the
        // call 3 ms after it and the arrival is read at 5 ms, the check is that 3 lies in 0 to 5.
        Assert.InRange(ServerTime.Elapsed(call.Info.ServerTimestamp, before), 0u, ServerTime.Elapsed(arrived, before));
        Assert.Equal(args[..8], call.Args[..8]);
        // The enum arrives as a plain int, so the ninth argument is compared apart from the first
        // eight, which keep their types and values.
        Assert.Equal((int)RpcTarget.Others, call.Args[8]);
    }

    [Fact]
    public void Buffered_calls_replay_to_late_joiners_in_order_and_drop_when_their_sender_leaves()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        var late = loop.Connect("late");
        var later = loop.Connect("later");
        loop.RoomWith(a, "R", b);
        var (ra, rb) = (new Recorder(a), new Recorder(b));
        // Calls of different senders reach the server in any order, so each sender waits for the other's.
        a.SendRpc(1, "FromA", RpcTarget.AllBuffered, []);
        loop.Pump(() => rb.Methods.Contains("FromA"));
        b.SendRpc(1, "FromB1", RpcTarget.OthersBuffered, []);
        b.SendRpc(1, "FromB2", RpcTarget.AllBuffered, []);
        loop.Pump(() => ra.Methods.Contains("FromB2"));
        a.SendRpc(1, "NotKept", RpcTarget.All, []);
        // Waiting for b to get this call proves that the server has handled it before late joins,
        // so its absence from the replay means that it was not buffered.
        loop.Pump(() => rb.Methods.Contains("NotKept"));

        var rl = new Recorder(late);
        late.JoinRoom("R");
        loop.Pump(() => rl.Calls.Count == 3);
        Assert.Equal(["FromA", "FromB1", "FromB2"], rl.Methods);

        b.LeaveRoom();
        // Both sides must have seen b go: a still counts two players, itself and late.
        loop.Pump(() => !b.InRoom && a.PlayerList.Length == 2);
        var rr = new Recorder(later);
        later.JoinRoom("R");
        loop.Pump(() => later.InRoom);
        // Being in the room does not prove that the replay is over, so the extra time lets a
        // leftover call of b show up.
        loop.PumpFor(100);
        Assert.Equal(["FromA"], rr.Methods);
    }

    [Fact]
    public void Streams_arrive_in_order_with_their_send_time_and_only_from_the_views_owner()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        loop.RoomWith(a, "R", b);
        var rb = new Recorder(b);
        var ra = new Recorder(a);
        // The drop counter belongs to the whole server, so the test looks for a rise above this
        // reading.
        int dropped = loop.Server.DroppedPackets;

        for (int i = 0; i < 20; i++)
        {
            a.SendStream(1001, [i, true, 0.5f, new Vector3(i, 0, 0), Quaternion.Identity, false]);
            loop.PumpFor(2);
        }
        b.SendStream(1001, [999]); // not b's view: the server drops it
        // Waits for the last value, 19, and not for twenty updates, so the test tolerates updates
        // lost on the way.
        loop.Pump(() => rb.Streams.Count > 0 && (int)rb.Streams[^1].Values[0]! == 19);
        loop.Pump(() => loop.Server.DroppedPackets > dropped);

        var order = rb.Streams.Select(u => (int)u.Values[0]!).ToArray();
        // Sorting must change nothing: 0, 1, 3 passes with its gap, while 0, 3, 1 fails.
        Assert.Equal(order.Order(), order);
        Assert.Equal(6, rb.Streams[0].Values.Length);
        Assert.All(rb.Streams, u => Assert.Equal(1, u.Info.SenderActor));
        // Covers two things: b's update for a foreign view was not relayed, and a gets no echo of
        // its own updates.
        Assert.Empty(ra.Streams);
        var stamps = rb.Streams.Select(u => u.Info.ServerTimestamp).ToArray();
        for (int i = 1; i < stamps.Length; i++)
            Assert.True(ServerTime.Elapsed(stamps[i], stamps[i - 1]) < 10000);
    }

    [Fact]
    public void Late_joiners_receive_existing_objects_and_a_leavers_objects_are_destroyed_but_room_objects_stay()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        var late = loop.Connect("late");
        loop.RoomWith(a, "R", b);
        var rb = new Recorder(b);
        byte[] loadout = [1, 2, 3];

        var ra = new Recorder(a);
        Assert.True(b.SendInstantiate("Falcon_plr", new Vector3(1, 2, 3), Quaternion.Identity, 0,
            [b.AllocateViewId(), b.AllocateViewId()], [loadout], roomObject: false));
        // Waiting here puts the Falcon_plr on the server before the Mothership, which fixes the
        // replay order checked below.
        loop.Pump(() => ra.Created.Count == 1);
        // Only the master may create room objects, so a sends this one, with an id taken from the
        // room's range instead of its own.
        Assert.True(a.SendInstantiate("Mothership", Vector3.Zero, Quaternion.Identity, 0,
            [a.AllocateViewId(roomObject: true)], null, roomObject: true));
        loop.Pump(() => rb.Created.Count == 1);
        Assert.Equal("Falcon_plr", ra.Created[0].Template);
        Assert.Equal(new[] { 2001, 2002 }, ra.Created[0].ViewIds);
        Assert.Equal(2, ra.Created[0].OwnerActor);
        Assert.Equal(loadout, ra.Created[0].Data![0]);

        var rl = new Recorder(late);
        late.JoinRoom("R");
        loop.Pump(() => rl.Created.Count == 2);
        Assert.Equal(["Falcon_plr", "Mothership"], rl.Created.Select(c => c.Template));
        Assert.True(rl.Created[1].RoomObject);
        // A room object has owner 0, which matches no player, since actor numbers start at 1.
        Assert.Equal(0, rl.Created[1].OwnerActor);

        b.LeaveRoom();
        // Both ids belong to b's single object; the Mothership must not add a third.
        loop.Pump(() => rl.Destroyed.Count == 2 && ra.Destroyed.Count == 2);
        Assert.Equal(new[] { 2001, 2002 }, rl.Destroyed);

        // The room object outlives its creator, and its stream passes to the new master.
        a.LeaveRoom();
        loop.Pump(() => late.IsMasterClient);
        Assert.DoesNotContain(1, rl.Destroyed);
        var again = loop.Connect("again");
        var rg = new Recorder(again);
        again.JoinRoom("R");
        loop.Pump(() => rg.Created.Count == 1);
        Assert.Equal("Mothership", rg.Created[0].Template);
        // View 1 is the Mothership's. Its creator has left, so the update reaches the new client
        // only if the server now accepts it from late as master.
        late.SendStream(1, ["turret"]);
        loop.Pump(() => rg.Streams.Count == 1);
    }

    [Fact]
    public void Instantiation_with_view_ids_outside_the_senders_range_is_refused()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        loop.RoomWith(a, "R", b);
        var ra = new Recorder(a);
        int dropped = loop.Server.DroppedPackets;

        b.SendInstantiate("Fake", Vector3.Zero, Quaternion.Identity, 0, [1001], null, false); // a's range
        b.SendInstantiate("Fake", Vector3.Zero, Quaternion.Identity, 0, [5], null, true);     // not the master
        // The valid request goes last, so its arrival shows that the server has already judged the
        // two before it; the drop count can then be checked exactly.
        b.SendInstantiate("Real", Vector3.Zero, Quaternion.Identity, 0, [2005], null, false);
        loop.Pump(() => ra.Created.Count == 1);
        Assert.Equal("Real", ra.Created[0].Template);
        Assert.Equal(dropped + 2, loop.Server.DroppedPackets);
    }

    [Fact]
    public void A_destroyed_object_and_its_buffered_calls_are_not_replayed()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        var late = loop.Connect("late");
        loop.RoomWith(a, "R", b);
        var rb = new Recorder(b);
        a.SendInstantiate("Bomb", Vector3.Zero, Quaternion.Identity, 0, [1001], null, false);
        a.SendRpc(1001, "Arm", RpcTarget.OthersBuffered, []);
        a.SendDestroy(1001);
        // The destroy was sent last, so once b has it the server has handled the creation and the
        // buffered call too.
        loop.Pump(() => rb.Destroyed.Contains(1001));

        var rl = new Recorder(late);
        late.JoinRoom("R");
        loop.Pump(() => late.InRoom);
        loop.PumpFor(100);
        Assert.Empty(rl.Created);
        Assert.Empty(rl.Calls);
    }
}
