using System.Diagnostics;
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

/// <summary>A room server on 127.0.0.1 with an ephemeral port and the clients connected to it, pumped together.</summary>
internal sealed class Loopback : IDisposable
{
    private readonly List<RoomClient> _clients = [];

    public Loopback(RoomServerOptions? options = null)
    {
        options ??= new RoomServerOptions();
        options.BindAddress = "127.0.0.1";
        options.Port = 0;
        Server = new RoomServerHost(options);
        Server.Start();
    }

    public RoomServerHost Server { get; }

    public RoomClient NewClient(string nick)
    {
        var client = new RoomClient(new RoomClientSettings { Port = Server.Port, DisconnectTimeoutMs = 4000 }) { NickName = nick };
        _clients.Add(client);
        return client;
    }

    /// <summary>A client connected and in the lobby.</summary>
    public RoomClient Connect(string nick, string version = "1.0")
    {
        var client = NewClient(nick);
        Assert.True(client.ConnectUsingSettings(version));
        Pump(() => client.InLobby);
        return client;
    }

    /// <summary>Creates a room with <paramref name="owner"/> and joins each of <paramref name="others"/> by name.</summary>
    public void RoomWith(RoomClient owner, string name, params RoomClient[] others)
    {
        Assert.True(owner.CreateRoom(name, new RoomOptions { MaxPlayers = 8 }));
        Pump(() => owner.InRoom);
        foreach (var other in others)
        {
            Assert.True(other.JoinRoom(name));
            Pump(() => other.InRoom && owner.PlayerList.Length == other.PlayerList.Length);
        }
        Pump(() => _clients.Where(c => c.InRoom).All(c => c.PlayerList.Length == others.Length + 1));
    }

    /// <summary>Services every client until <paramref name="done"/> holds; fails after the time-out.</summary>
    public void Pump(Func<bool> done, int timeoutMs = 20000)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            foreach (var c in _clients)
                c.Service();
            if (done())
                return;
            if (watch.ElapsedMilliseconds > timeoutMs)
                Assert.Fail("timed out waiting for the room service");
            Thread.Sleep(1);
        }
    }

    /// <summary>Services every client for a while (to show that something does not happen).</summary>
    public void PumpFor(int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            foreach (var c in _clients)
                c.Service();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var c in _clients)
            c.Dispose();
        Server.Dispose();
    }
}
