/*
 * Runs a network session with no server, using a client in offline mode, and checks that rooms,
 * network objects and remote calls still behave. The constructor registers a template and starts
 * the session; the tests then create a room, instantiate the template and step the host so that
 * deferred work happens. OfflineProbe writes its callbacks into a journal, and the tests read
 * order and content from it.
 */
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Engine.Tests.Networking;

public sealed class OfflineProbe : NetworkBehaviour
{
    [NonSerialized] public readonly List<string> Journal = [];

    protected override void Awake() => Journal.Add("Awake " + View?.ViewId);
    protected override void Start() => Journal.Add("Start");

    /// <summary>
    /// Expects a byte array as the first data item, so an instantiation that succeeds with this
    /// template has to pass one.
    /// </summary>
    public override void OnNetworkInstantiate(NetworkMessageInfo info) =>
        Journal.Add("Instantiate " + ((byte[])View!.InstantiationData![0]!).Length);

    public override void OnJoinedRoom() => Journal.Add("JoinedRoom");

    [RemoteCall]
    private void KillMessage_MP(object?[] data, string text) => Journal.Add($"Kill {data[2]}{text}");
}

public sealed class OfflineSessionTests : IDisposable
{
    private const string Template = "Test/OfflinePlane";
    private readonly HeadlessHost _host = new();
    private readonly RoomClient _client = new() { OfflineMode = true };
    private readonly NetworkSession _session;

    public OfflineSessionTests()
    {
        // xUnit builds a new instance for each test, so the same key is registered again each time
        // and Register has to accept that.
        Templates.Register(Template, () =>
        {
            var go = new GameObject("OfflinePlane");
            go.AddComponent<NetworkView>();
            go.AddComponent<OfflineProbe>();
            return go;
        });
        _session = NetworkSession.Start(_client);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Offline_instantiation_gives_ids_and_data_before_Start_and_calls_run_locally()
    {
        Assert.Null(_session.Instantiate(Template, Vector3.Zero, Quaternion.Identity)); // not in a room yet
        _client.CreateRoom(null, new RoomOptions { MaxPlayers = 16 });

        var plane = _session.Instantiate(Template, Vector3.UnitY, Quaternion.Identity, 0, [new byte[3]])!;
        _host.Step();
        var probe = plane.GetComponent<OfflineProbe>()!;
        // Id 1001 is already known in Awake, and Start comes last, after the data has arrived.
        Assert.Equal(["Awake 1001", "Instantiate 3", "Start"], probe.Journal);
        Assert.Same(probe.View, NetworkView.Find(1001));
        Assert.Equal([probe.View!], NetworkView.All);
        Assert.True(probe.IsMine);

        probe.View!.Rpc("KillMessage_MP", RpcTarget.All, new object?[] { 1, 1, "gun" }, "");
        // Offline there are no others, so "never" must not reach the journal and "Kill gun" stays
        // the last entry.
        probe.View.Rpc("KillMessage_MP", RpcTarget.Others, new object?[] { 1, 1, "never" }, "");
        Assert.Equal("Kill gun", probe.Journal[^1]);

        Assert.True(_session.Destroy(plane));
        _host.Step();
        Assert.False(plane.IsAlive);
        Assert.Null(NetworkView.Find(1001));
    }

    [Fact]
    public void Room_callbacks_reach_behaviours_while_enabled_and_leaving_the_room_removes_network_objects()
    {
        var listener = new GameObject("listener").AddComponent<OfflineProbe>();
        _client.CreateRoom("solo");
        Assert.Contains("JoinedRoom", listener.Journal);
        listener.Enabled = false;
        _client.LeaveRoom();
        _client.CreateRoom("again");
        // The second room was joined while the listener was disabled, so the count stays at one.
        Assert.Single(listener.Journal, "JoinedRoom");

        var plane = _session.Instantiate(Template, Vector3.Zero, Quaternion.Identity, 0, [new byte[1]])!;
        _client.LeaveRoom();
        _host.Step();
        Assert.False(plane.IsAlive);
    }
}
