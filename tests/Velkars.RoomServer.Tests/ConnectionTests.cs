/*
 * Follows a client's connection from the first request to its end, by recording the events it
 * raises and comparing their order, status codes and final state. ConnectUsingSettings only starts
 * the attempt; most outcomes show up while the client is serviced, which Loopback.Pump does for
 * the clients it made. The tests cover success, refusal by version, loss of the server, a chosen
 * disconnect and addresses that cannot be reached.
 */
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

public class ConnectionTests
{
    [Fact]
    public void Connecting_reports_connected_to_master_then_joins_the_lobby()
    {
        using var loop = new Loopback();
        var client = loop.NewClient("ann");
        var statuses = new List<int>();
        var order = new List<string>();
        client.StatusChanged += statuses.Add;
        client.ConnectedToMaster += () => order.Add("master");
        client.JoinedLobby += () => order.Add("lobby");
        Assert.True(client.ConnectUsingSettings("1.0"));
        // No Service call has run yet, so the attempt has begun but the client does not count as
        // connected.
        Assert.Equal(ClientState.Connecting, client.State);
        Assert.False(client.IsConnected);

        loop.Pump(() => client.InLobby);

        Assert.Equal(["master", "lobby"], order);
        Assert.Equal([StatusCode.Connect], statuses);
        Assert.True(client.IsConnectedAndReady);
        Assert.Equal(ClientState.JoinedLobby, client.State);
        Assert.Equal(1, client.CountOfPlayers);
    }

    [Fact]
    public void A_client_of_another_game_version_is_refused_when_the_server_names_one()
    {
        using var loop = new Loopback(new RoomServerOptions { GameVersion = "2.0" });
        var client = loop.NewClient("old");
        DisconnectCause? failed = null;
        int status = 0;
        client.ConnectFailed += c => failed = c;
        client.StatusChanged += s => status = s;
        client.ConnectUsingSettings("1.0");

        loop.Pump(() => failed != null);

        Assert.Equal(DisconnectCause.IncompatibleVersion, failed);
        Assert.Equal(StatusCode.ExceptionOnConnect, status);
        Assert.Equal(ClientState.Disconnected, client.State);
        // A refusal leaves the client reusable: the same instance connects once it offers the
        // version the server names.
        Assert.True(client.ConnectUsingSettings("2.0"));
        loop.Pump(() => client.InLobby);
    }

    [Fact]
    public void Clients_of_different_game_versions_never_meet()
    {
        // These options name no game version, so both clients are let in, and the server has to
        // keep them apart by version.
        using var loop = new Loopback();
        var a = loop.Connect("a", "1.0");
        var b = loop.Connect("b", "1.1");
        loop.RoomWith(a, "R");
        loop.Pump(() => a.InRoom);
        // An empty list right after the room's creation would prove little; this gives an update
        // time to reach b.
        loop.PumpFor(250);
        Assert.Empty(b.RoomList);

        short code = 0;
        b.JoinRoomFailed += (c, _) => code = c;
        // Even with the exact name, b gets the same answer as for a room that does not exist.
        b.JoinRoom("R");
        loop.Pump(() => code != 0);
        Assert.Equal(RoomErrorCode.RoomNotFound, code);
    }

    [Fact]
    public void Losing_the_server_reports_connection_lost_and_leaves_the_room()
    {
        var loop = new Loopback();
        var client = loop.Connect("ann");
        loop.RoomWith(client, "R");
        var events = new List<string>();
        int status = 0;
        client.LeftRoom += () => events.Add("left");
        client.ConnectionLost += c => events.Add("lost " + c);
        client.Disconnected += c => events.Add("disconnected " + c);
        client.StatusChanged += s => status = s;

        loop.Server.Stop();
        loop.Pump(() => client.State == ClientState.Disconnected);

        // The order matters to handlers: the room is left first, then the loss is reported, and
        // the general disconnect event comes last.
        Assert.Equal(["left", "lost DisconnectByServerLogic", "disconnected DisconnectByServerLogic"], events);
        Assert.Equal(StatusCode.DisconnectByServerLogic, status);
        Assert.False(client.InRoom);
        loop.Dispose();
    }

    [Fact]
    public void Disconnecting_by_choice_reports_disconnected_without_connection_lost()
    {
        using var loop = new Loopback();
        var client = loop.Connect("ann");
        var events = new List<string>();
        client.ConnectionLost += _ => events.Add("lost");
        client.Disconnected += c => events.Add("disconnected " + c);

        client.Disconnect();

        // The event is raised inside Disconnect itself, so no pumping is needed before this check.
        Assert.Equal(["disconnected DisconnectByClientLogic"], events);
        Assert.False(client.IsConnected);
        // The server learns of it over the network, so its count falls a little later.
        loop.Pump(() => loop.Server.ClientCount == 0);
    }

    [Fact]
    public void An_unusable_address_fails_to_connect_on_the_next_service()
    {
        var client = new RoomClient(new RoomClientSettings { Port = 0 });
        DisconnectCause? failed = null;
        client.ConnectFailed += c => failed = c;
        // Even with port 0 the call returns true; the failure is held back until Service runs, so
        // callers find it in ConnectFailed and not in the return value.
        Assert.True(client.ConnectUsingSettings("1.0"));
        client.Service();
        Assert.Equal(DisconnectCause.InvalidAddress, failed);
        Assert.Equal(ClientState.Disconnected, client.State);
    }

    [Fact]
    public void Connecting_to_a_port_where_nobody_listens_fails_to_connect()
    {
        using var loop = new Loopback();
        var client = new RoomClient(new RoomClientSettings { Port = 9, DisconnectTimeoutMs = 500 });
        DisconnectCause? failed = null;
        client.ConnectFailed += c => failed = c;
        client.ConnectUsingSettings("1.0");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // This client was not made by Loopback, so Pump would not service it and the test runs its
        // own loop. The 8 seconds leave ample room beyond the 500 ms time-out; if they run out,
        // failed is still null and the assertion below fails.
        while (failed == null && watch.ElapsedMilliseconds < 8000)
        {
            client.Service();
            Thread.Sleep(2);
        }
        Assert.Equal(DisconnectCause.ExceptionOnConnect, failed);
        client.Dispose();
    }
}
