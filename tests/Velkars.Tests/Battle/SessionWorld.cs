using System.Diagnostics;
using Velkars.App;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Content.Levels;
using Velkars.Battle.Session;
using Velkars.Engine.Networking;
using Velkars.Engine.Scenes;
using Velkars.Tests.App;

namespace Velkars.Tests.Battle;

/// <summary>
/// The menu and the battle levels on the headless host, with the game's room client replaced by one of the
/// test (offline, or connected to a loopback room server when <see cref="Connect"/> is used).
/// </summary>
public abstract class SessionWorld : ClientWorld
{
    protected RoomClient Client;
    private RoomServer.RoomServerHost? _server;
    private readonly List<RoomClient> _others = new();

    protected SessionWorld() : base(0.02f)
    {
        BootScenes.Register();
        LevelContent.Register();
        Hangar.DrawLevel = Hangar.DrawFromLevelSystem;
        Hangar.PlayerLevel = () => 0;
        Hangar.levelNoob = 5;
        Client = new RoomClient(new RoomClientSettings { Port = 1, DisconnectTimeoutMs = 4000 });
        RoomConnection.Use(Client);
    }

    public override void Dispose()
    {
        base.Dispose();
        RoomConnection.Reset();
        Client.Dispose();
        foreach (var c in _others)
            c.Dispose();
        _server?.Dispose();
    }

    protected RoomServer.RoomServerHost Server => _server ??= StartServer();

    private static RoomServer.RoomServerHost StartServer()
    {
        var server = new RoomServer.RoomServerHost(new RoomServer.RoomServerOptions { BindAddress = "127.0.0.1", Port = 0 });
        server.Start();
        return server;
    }

    /// <summary>Replaces the game's client by one of the loopback server (not yet connected).</summary>
    protected void Connect()
    {
        RoomConnection.Reset();
        Client.Dispose();
        Client = new RoomClient(new RoomClientSettings { Port = Server.Port, DisconnectTimeoutMs = 4000 }) { NickName = "launcher" };
        RoomConnection.Use(Client);
    }

    /// <summary>Another player's client in the lobby of the same server.</summary>
    protected RoomClient Other(string name)
    {
        var other = new RoomClient(new RoomClientSettings { Port = Server.Port, DisconnectTimeoutMs = 4000 }) { NickName = name };
        _others.Add(other);
        Assert.True(other.ConnectUsingSettings(ServerSettimgs.SESSION_PLAYER_SERVER));
        Pump(() => other.InLobby);
        return other;
    }

    /// <summary>The menu scene with its launcher, started.</summary>
    protected Hangar Menu()
    {
        SceneManager.LoadScene(Utilities.MainMenuLevelName);
        Host.Step();
        Host.Step();
        var launcher = Hangar.instance;
        Assert.NotNull(launcher);
        return launcher!;
    }

    /// <summary>Frames of 0.02 s with the other clients serviced, until <paramref name="done"/>.</summary>
    protected void Until(Func<bool> done) =>
        Assert.True(FramesUntil(done, eachFrame: ServiceOthers), "timed out; log: " + string.Join(" | ", Logged.TakeLast(15).Select(m => m.Text)));

    private void ServiceOthers()
    {
        foreach (var c in _others)
            c.Service();
    }

    /// <summary>Services the other clients in real time without frames.</summary>
    protected void Pump(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting for the room service");
            ServiceOthers();
            Thread.Sleep(1);
        }
    }

    protected static string Scene => SceneManager.ActiveSceneName;

    /// <summary>A battle level (not the training level) is the active scene.</summary>
    protected static bool InBattle => LevelContent.BattleLevels.Any(d => d.Name == Scene);
}
