/*
 * Drives networked game objects through engine frames against a loopback server. Player pairs a
 * RoomClient with a NetworkSession and adds the session to the test's one HeadlessHost, so
 * stepping that host moves all the players of a test. A test then puts the clients in a room,
 * creates objects or scene views, and calls Frames until the other side shows the result. Probe
 * and LateAddition sit on those objects and record what reaches them, and the assertions read
 * these records. A session has to be added to the host before Frames can make progress on it.
 */
using System.Diagnostics;
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

/// <summary>
/// Travels as a plain int: the sender passes (int)Roll.Loop, which is 2, and the handler's Roll
/// parameter receives it as Roll.Loop.
/// </summary>
public enum Roll { Left = -1, Right = 1, Loop = 2 }

/// <summary>A networked probe: records its hooks, the calls it receives and the stream updates it reads.</summary>
public sealed class Probe : NetworkBehaviour, IStreamObserver
{
    [NonSerialized] public readonly List<string> Journal = [];
    /// <summary>
    /// Sender is the actor number only for handlers that take a NetworkMessageInfo; the others
    /// record 0.
    /// </summary>
    [NonSerialized] public readonly List<(string Method, int Sender, object? Arg)> Calls = [];
    [NonSerialized] public readonly List<(int Value, int Timestamp)> Read = [];
    /// <summary>
    /// Counts stream writes and is also the value sent, so a reader can tell from the numbers alone
    /// whether updates came in order and which was the last.
    /// </summary>
    [NonSerialized] public int Written;
    [NonSerialized] public byte[]? Loadout;

    protected override void Awake() => Journal.Add("Awake");
    protected override void Start() => Journal.Add("Start");

    /// <summary>
    /// Copies the data inside the hook rather than later, which shows that it is already there
    /// before Start. Without instantiation data, or when the first item is not a byte array,
    /// Loadout is null.
    /// </summary>
    public override void OnNetworkInstantiate(NetworkMessageInfo info)
    {
        Journal.Add("Instantiate");
        Loadout = View!.InstantiationData?[0] as byte[];
    }

    /// <summary>
    /// Callers pass only the state; the info argument is filled in on the receiving side and names
    /// the sender.
    /// </summary>
    [RemoteCall]
    private void Vehicle_AeroRoll_MP(Roll state, NetworkMessageInfo info) => Calls.Add(("roll", info.SenderActor, state));

    [RemoteCall]
    private void Death_MP(string text) => Calls.Add(("death", 0, text));

    /// <summary>
    /// Has no RemoteCall attribute, so a call by this name from the network must not run it. An
    /// "unsafe" entry in Calls means that it did.
    /// </summary>
    private void NotForTheNetwork(string text) => Calls.Add(("unsafe", 0, text));

    /// <summary>
    /// Both branches must handle the same values in the same order, first the int and then the
    /// position, because the stream carries them by position and not by name.
    /// </summary>
    public void OnStreamSerialize(StreamBuffer stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            // Incremented before sending, so the first value on the wire is 1 and Written equals
            // the last value sent.
            stream.SendNext(++Written);
            stream.SendNext(Transform.Position);
        }
        else
        {
            Read.Add((stream.ReceiveNext<int>(), info.ServerTimestamp));
            Transform.Position = stream.ReceiveNext<Vector3>();
        }
    }
}

/// <summary>A networked component added to an existing view later.</summary>
public sealed class LateAddition : NetworkBehaviour, IStreamObserver
{
    [NonSerialized] public readonly List<string> Seen = [];

    [RemoteCall]
    private void Hello(string text) => Seen.Add("call " + text);

    /// <summary>
    /// Sends a string where Probe sends an int and a vector, so an update handed to the wrong
    /// component on the same view would not read back as "late".
    /// </summary>
    public void OnStreamSerialize(StreamBuffer stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
            stream.SendNext("late");
        else
            Seen.Add("stream " + stream.ReceiveNext<string>());
    }
}

/// <summary>
/// Keeps these tests from running beside other collections. They register templates in a static
/// registry and measure send rates in real time, which parallel work would disturb.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineWorld
{
    public const string Name = "engine world";
}

[Collection(EngineWorld.Name)]
public sealed class NetworkObjectsTests : IDisposable
{
    private const string Plane = "Test/NetPlane";
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so each one starts with
    /// its own host and server.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly Loopback _loop = new();

    /// <summary>
    /// A static constructor runs once per process, so the template is registered a single time
    /// although the class is constructed for each test.
    /// </summary>
    static NetworkObjectsTests()
    {
        Templates.Register(Plane, () =>
        {
            var go = new GameObject("NetPlane");
            go.AddComponent<NetworkView>();
            go.AddComponent<Probe>();
            return go;
        });
    }

    /// <summary>
    /// The host goes first because it holds the sessions, and those use clients that belong to the
    /// loopback.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _loop.Dispose();
    }

    /// <summary>
    /// The client is connected but in no room yet. Without AddSystem the session would not be
    /// stepped by Frames, and nothing would arrive on it.
    /// </summary>
    private (RoomClient Client, NetworkSession Session) Player(string nick)
    {
        var client = _loop.Connect(nick);
        var session = new NetworkSession(client);
        _host.AddSystem(session);
        return (client, session);
    }

    /// <summary>Runs engine frames (each pumps every session) until <paramref name="done"/> holds.</summary>
    private void Frames(Func<bool> done, int timeoutMs = 20000)
    {
        // The condition is checked before the first step, so no frame runs when it already holds.
        // A condition that stays false fails the test at the timeout instead of hanging it.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, "timed out running frames");
            _host.Step();
            // Gives the server and the transport time to work between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Null while the view does not exist on that client, which lets the waiting conditions poll it
    /// before the object has arrived.
    /// </summary>
    private static Probe? ProbeOf(NetworkSession session, int viewId) => session.Find(viewId)?.GetComponent<Probe>();

    /// <summary>Players a and b in one room, with a's plane built on both clients: (a's copy, b's copy).</summary>
    private (Probe Mine, Probe Theirs, NetworkSession Sb) PlaneSeenByTwo()
    {
        var (a, sa) = Player("a");
        var (b, sb) = Player("b");
        _loop.RoomWith(a, "R", b);
        var mine = sa.Instantiate(Plane, Vector3.Zero, Quaternion.Identity)!.GetComponent<Probe>()!;
        int id = mine.View!.ViewId;
        // Only after this wait is b's copy certain to exist, which the null-forgiving lookup below
        // relies on.
        Frames(() => sb.Find(id) != null);
        return (mine, ProbeOf(sb, id)!, sb);
    }

    [Fact]
    public void A_network_instantiation_reaches_every_client_with_its_data_before_Start()
    {
        var (a, sa) = Player("a");
        var (b, sb) = Player("b");
        _loop.RoomWith(a, "R", b);
        byte[] loadout = [4, 2];

        var mine = sa.Instantiate(Plane, new Vector3(5, 6, 7), Quaternion.Identity, 0, [loadout, "extra"])!;
        var view = mine.GetComponent<NetworkView>()!;
        // Checked before any frame has run: Awake and the instantiate hook happen inside the
        // Instantiate call, while Start waits for a frame.
        Assert.Equal(["Awake", "Instantiate"], mine.GetComponent<Probe>()!.Journal);
        // Three entries mean that Start has run on b's copy too. The pattern is false for a
        // missing probe, so it also covers the time before the object arrives.
        Frames(() => ProbeOf(sb, view.ViewId) is { Journal.Count: 3 });

        var theirs = ProbeOf(sb, view.ViewId)!;
        // The first object of actor 1 gets view id 1001, and both clients use that id for it.
        Assert.Equal(1001, view.ViewId);
        Assert.Equal(["Awake", "Instantiate", "Start"], mine.GetComponent<Probe>()!.Journal);
        Assert.Equal(["Awake", "Instantiate", "Start"], theirs.Journal);
        Assert.Equal(loadout, theirs.Loadout);
        Assert.Equal(new Vector3(5, 6, 7), theirs.Transform.Position);
        Assert.True(view.IsMine);
        Assert.False(theirs.IsMine);
        Assert.Equal(1, theirs.View!.OwnerActorNr);
        Assert.Equal("a", theirs.View.Owner!.NickName);
        Assert.False(theirs.View.IsSceneView);
        Assert.Contains(theirs.View, sb.Views);
    }

    [Fact]
    public void Objects_and_calls_wait_while_the_queue_is_paused_for_a_level_load_and_arrive_in_order_after()
    {
        var (a, sa) = Player("a");
        var (b, sb) = Player("b");
        _loop.RoomWith(a, "R", b);
        // Only b is paused; a keeps sending normally.
        b.IsMessageQueueRunning = false;
        var mine = sa.Instantiate(Plane, Vector3.Zero, Quaternion.Identity)!;
        int id = mine.GetComponent<NetworkView>()!.ViewId;
        mine.GetComponent<NetworkView>()!.Rpc("Death_MP", RpcTarget.Others, "after creation");
        // Gives both messages ample time to reach b and then runs frames, so the null below means
        // that they were held back and not merely late.
        _loop.PumpFor(200);
        for (int i = 0; i < 10; i++)
            _host.Step();
        Assert.Null(sb.Find(id));

        b.IsMessageQueueRunning = true;
        // The call can only be recorded by a probe that exists, so one entry shows that the
        // creation was handled before the call sent after it.
        Frames(() => ProbeOf(sb, id) is { Calls.Count: 1 });
        Assert.Equal("after creation", ProbeOf(sb, id)!.Calls[0].Arg);
    }

    [Fact]
    public void Late_joiners_get_the_existing_objects_and_a_leavers_objects_are_destroyed_everywhere()
    {
        var (a, sa) = Player("a");
        var (b, sb) = Player("b");
        var (c, sc) = Player("c");
        _loop.RoomWith(a, "R", b);
        var ofA = sa.Instantiate(Plane, Vector3.Zero, Quaternion.Identity)!;
        var ofB = sb.Instantiate(Plane, Vector3.One, Quaternion.Identity, 0, [new byte[] { 9 }])!;
        int idA = ofA.GetComponent<NetworkView>()!.ViewId, idB = ofB.GetComponent<NetworkView>()!.ViewId;
        Frames(() => sa.Find(idB) != null && sb.Find(idA) != null);

        // c joins only after both objects exist, so it can learn of them only from what the room
        // replays to a newcomer.
        c.JoinRoom("R");
        Frames(() => sc.Find(idA) != null && sc.Find(idB) != null);
        Assert.Equal(new byte[] { 9 }, ProbeOf(sc, idB)!.Loadout);
        // No further frame runs before this check, so Start has to be done by the end of the step
        // that satisfied the wait.
        Assert.Contains("Start", ProbeOf(sc, idB)!.Journal);

        b.LeaveRoom();
        // Waits for both remaining clients to lose b's object and for b itself to be out of the
        // room, since these can happen in different frames.
        Frames(() => sa.Find(idB) == null && sc.Find(idB) == null && !b.InRoom);
        _host.Step();
        Assert.False(ofB.IsAlive); // the leaver's own copy went with its room
        Assert.NotNull(sc.Find(idA));
        // c had two views, one per owner; only a's is left.
        Assert.Single(sc.Views);
    }

    [Fact]
    public void Remote_calls_by_method_name_reach_their_targets_and_All_runs_at_once_on_the_sender()
    {
        var (probe, theirs, sb) = PlaneSeenByTwo();
        var view = probe.View!;
        var b = sb.Client;

        Assert.True(view.Rpc("Vehicle_AeroRoll_MP", RpcTarget.All, (int)Roll.Loop));
        Assert.Equal([("roll", 1, (object?)Roll.Loop)], probe.Calls); // at once, before any frame
        view.Rpc("Death_MP", RpcTarget.Others, "");
        // Sent before the direct call below from the same client. Once "to you" has arrived in
        // order, a wrongly accepted call would already stand in probe.Calls, and on the sender it
        // would show in theirs.Calls.
        theirs.View!.Rpc("NotForTheNetwork", RpcTarget.All, "x");
        // Addresses one player instead of a group, so the entry must appear on a's probe only.
        theirs.View.Rpc("Death_MP", b.GetPlayer(1)!, "to you");
        Frames(() => theirs.Calls.Count == 2 && probe.Calls.Count == 2);

        Assert.Equal([("roll", 1, (object?)Roll.Loop), ("death", 0, (object?)"")], theirs.Calls);
        Assert.Equal([("roll", 1, (object?)Roll.Loop), ("death", 0, (object?)"to you")], probe.Calls);
    }

    [Fact]
    public void Streams_run_at_the_send_rate_and_are_read_in_order_with_their_send_time()
    {
        var (probe, theirs, _) = PlaneSeenByTwo();
        var mine = probe.GameObject;

        var watch = Stopwatch.StartNew();
        // Frames run during setup may already have written updates, so only the difference is
        // counted.
        int before = probe.Written;
        // A stall of the frame loop longer than a send interval costs the ticks it spans (the client starts counting
        // afresh after it rather than sending a burst), so a busy machine may send fewer.
        long last = 0, lost = 0;
        while (watch.ElapsedMilliseconds < 1000)
        {
            long now = watch.ElapsedMilliseconds;
            // Integer division counts only gaps of a full 100 ms send interval: a usual gap of a
            // few milliseconds adds 0, a stall of 250 ms adds 2.
            lost += (now - last) / 100;
            last = now;
            // X is the elapsed time in milliseconds, so the position that arrives tells how late
            // in the run it was sent.
            mine.Transform.Position = new Vector3(now, 0, 0);
            _host.Step();
            Thread.Sleep(5);
        }
        int written = probe.Written - before;
        // a may write again while these frames run, so the last value read is compared with the
        // current count and not with a saved one.
        Frames(() => theirs.Read.Count > 0 && theirs.Read[^1].Value == probe.Written);
        long total = watch.ElapsedMilliseconds;

        // With one lost tick the lower bound falls from 8 to 7.
        Assert.InRange(written, 8 - lost, 12); // 10 a second, give or take a tick
        Assert.Empty(probe.Read);
        var values = theirs.Read.Select(r => r.Value).ToArray();
        // Checks order only: a missing number is accepted, one that comes after a larger number is
        // not.
        Assert.Equal(values.Order(), values);
        // Stamped by the server as it relays them: never backwards (two may share a millisecond).
        for (int i = 1; i < theirs.Read.Count; i++)
            Assert.InRange(ServerTime.Elapsed(theirs.Read[i].Timestamp, theirs.Read[i - 1].Timestamp), 0u, (uint)total);
        // At least 800 means that the pose was sent in the last 200 ms or so of the one-second
        // loop.
        Assert.InRange(theirs.Transform.Position.X, 800f, mine.Transform.Position.X); // the last pose sent
    }

    [Fact]
    public void A_networked_component_added_later_to_a_view_streams_and_receives_calls()
    {
        var (mine, theirs, _) = PlaneSeenByTwo();

        // Each client adds its own copy, and both are in place before the call is sent, so the
        // receiver has a handler for it.
        var added = mine.GameObject.AddComponent<LateAddition>();
        var addedThere = theirs.GameObject.AddComponent<LateAddition>();
        // Ownership comes from the view that was already on the object; nothing is assigned to the
        // new component.
        Assert.True(added.IsMine);
        Assert.False(addedThere.IsMine);
        added.View!.Rpc("Hello", RpcTarget.Others, "there");
        Frames(() => addedThere.Seen.Contains("call there") && addedThere.Seen.Contains("stream late"));
    }

    [Fact]
    public void Scene_views_are_controlled_by_the_master_and_pass_to_the_next_master()
    {
        var (a, sa) = Player("a");
        var (b, sb) = Player("b");
        _loop.RoomWith(a, "R", b);
        NetworkView SceneView(NetworkSession session)
        {
            var go = new GameObject("Mothership");
            // Kept inactive until the view has its id and session, so that activation finds both
            // set.
            go.SetActive(false);
            var view = go.AddComponent<NetworkView>();
            // Both clients build the object themselves, and the shared id 5 is what ties the two
            // copies together.
            view.ViewId = 5;
            view.Session = session;
            go.AddComponent<Probe>();
            go.SetActive(true);
            return view;
        }
        var onA = SceneView(sa);
        var onB = SceneView(sb);

        Assert.True(onA.IsSceneView && onA.IsRoomView);
        Assert.True(onA.IsMine);
        Assert.False(onB.IsMine);
        Assert.Same(onB, sb.Find(5));
        // Reads on b and none on a show that the master writes the stream, though neither client
        // instantiated the object over the network.
        Frames(() => onB.GetComponent<Probe>()!.Read.Count > 0);
        Assert.Empty(onA.GetComponent<Probe>()!.Read);

        onB.Rpc("Death_MP", RpcTarget.MasterClient, "master only");
        Frames(() => onA.GetComponent<Probe>()!.Calls.Count == 1);

        a.LeaveRoom();
        Frames(() => b.IsMasterClient);
        // Control follows the master role without any call on the view, and unlike a player's
        // objects the scene object outlives the player who controlled it.
        Assert.True(onB.IsMine);
        Assert.True(onB.IsAlive);
    }
}
