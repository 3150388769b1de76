using System.Diagnostics;
using Velkars.Battle;
using Velkars.Battle.Teams;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.RoomServer;
using Velkars.Tests.App;

namespace Velkars.Tests.Battle;

/// <summary>
/// A loopback room server, several room clients in one room (each with its own teams switcher) and the headless
/// host; every tick advances game time by the frame time and services every client.
/// </summary>
public abstract class TeamsWorld : ClientWorld
{
    protected readonly RoomServerHost Server;
    protected readonly List<RoomClient> Clients = new();
    protected readonly List<TeamsSwitcher> Switchers = new();

    protected TeamsWorld() : base(0.05f)
    {
        Server = new RoomServerHost(new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0 });
        Server.Start();
    }

    public override void Dispose()
    {
        foreach (var client in Clients)
            client.Dispose();
        Server.Dispose();
        base.Dispose();
    }

    /// <summary><paramref name="count"/> clients in one room of <paramref name="mode"/>, each with a started switcher.</summary>
    protected void Room(int count, RoundType mode = RoundType.KR_TEAMDEATHMATCH, PropertyTable? lists = null)
    {
        for (int i = 0; i < count; i++)
        {
            var client = new RoomClient(new RoomClientSettings { Port = Server.Port, DisconnectTimeoutMs = 4000 }) { NickName = "p" + i };
            Clients.Add(client);
            Assert.True(client.ConnectUsingSettings("1.0"));
        }
        Pump(() => Clients.All(c => c.InLobby));
        var props = new PropertyTable { [GameMode.RoundTypeProperty] = (int)mode };
        Assert.True(Clients[0].CreateRoom("teams", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = props }));
        Pump(() => Clients[0].InRoom);
        foreach (var client in Clients.Skip(1))
        {
            Assert.True(client.JoinRoom("teams"));
            Pump(() => client.InRoom);
        }
        Pump(() => Clients.All(c => c.PlayerList.Length == count));
        if (lists != null)
            Write(lists);
        foreach (var client in Clients)
        {
            var switcher = new GameObject("Teams " + client.NickName).AddComponent<TeamsSwitcher>();
            switcher.Client = client;
            Switchers.Add(switcher);
        }
    }

    protected int Actor(int i) => Clients[i].LocalPlayer.ActorNumber;

    /// <summary>Writes room properties without expectations and waits until every client in the room sees them.</summary>
    protected void Write(PropertyTable change)
    {
        Assert.True(Clients[0].SetRoomProperties(change));
        Pump(() => Clients.Where(c => c.InRoom).All(c => change.All(kv =>
            c.CurrentRoom!.CustomProperties.TryGetValue(kv.Key, out var v) && WireValues.DeepEquals(v, kv.Value))));
    }

    protected static int[]? List(RoomClient client, string key) => TeamData.ReadMembers(client.CurrentRoom, key);

    /// <summary>The list under <paramref name="key"/> once every client in the room reads the same one.</summary>
    protected int[]? Agreed(string key)
    {
        var inRoom = Clients.Where(c => c.InRoom).ToList();
        Pump(() => inRoom.All(c => WireValues.DeepEquals(List(c, key), List(inRoom[0], key))));
        return List(inRoom[0], key);
    }

    /// <summary>One frame of game time, then every client serviced.</summary>
    protected void Tick()
    {
        Host.Step();
        foreach (var client in Clients)
            client.Service();
        Thread.Sleep(1);
    }

    protected void RunFor(float seconds)
    {
        double end = Time.NowAsDouble + seconds;
        while (Time.NowAsDouble < end - 1e-6)
            Tick();
    }

    /// <summary>
    /// Ticks until <paramref name="done"/> holds. What it waits for comes through the room server in real time, so
    /// the bound is one of real time: a tick is much shorter than its frame time, and on a busy machine the server's
    /// answer may come many frames later.
    /// </summary>
    protected void RunUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting in game time for the room");
            Tick();
        }
    }

    /// <summary>Services the clients in real time (no frames) until <paramref name="done"/> holds.</summary>
    protected void Pump(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting for the room service");
            foreach (var client in Clients)
                client.Service();
            Thread.Sleep(1);
        }
    }
}
