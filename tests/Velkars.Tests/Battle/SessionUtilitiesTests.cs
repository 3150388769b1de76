using System.Diagnostics;
using Velkars.Battle;
using Velkars.Battle.Session;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Scenes;
using Velkars.RoomServer;
using Velkars.Tests.App;

namespace Velkars.Tests.Battle;

/// <summary>
/// The battle's room-property utility against the loopback room server: plain sets and compare-and-sets report
/// what the server did with each request, and every battle level carries the utility, which writes its probe.
/// </summary>
public sealed class SessionUtilitiesTests : ClientWorld
{
    private readonly RoomServerHost _server = new(new RoomServerOptions { Port = 0 });
    private readonly List<RoomClient> _clients = new();

    public SessionUtilitiesTests() : base(1f / 60f) => _server.Start();

    public override void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _server.Dispose();
        base.Dispose();
    }

    private void Pump(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting for the room");
            foreach (var c in _clients) c.Service();
            Host.Step();
            Thread.Sleep(1);
        }
    }

    private RoomClient InRoom(string nick, bool create)
    {
        var client = new RoomClient(new RoomClientSettings { Port = _server.Port }) { NickName = nick };
        _clients.Add(client);
        Assert.True(client.ConnectUsingSettings("1.0"));
        Pump(() => client.InLobby);
        Assert.True(create ? client.CreateRoom("battle", new RoomOptions { MaxPlayers = 8 }) : client.JoinRoom("battle"));
        Pump(() => client.InRoom);
        return client;
    }

    private SessionUtilities Utilities(RoomClient client)
    {
        var go = new GameObject("session");
        go.SetActive(false);
        var utilities = go.AddComponent<SessionUtilities>();
        utilities.Client = client;
        return utilities;
    }

    // value already in the room (null: absent), the expectation (none / a value / null for "absent"), the outcome
    [Theory]
    [InlineData(null, false, null, true)]     // a plain set of a new key
    [InlineData(3, false, null, true)]        // a plain set over another value
    [InlineData(3, true, 3, true)]            // the value it expects
    [InlineData(3, true, 555, false)]         // another value than it expects: refused, left alone
    [InlineData(3, true, null, false)]        // expects the key absent, but it is there
    [InlineData(null, true, null, true)]      // expects the key absent, and it is
    public void A_write_reports_what_the_room_server_did_with_it(int? before, bool compare, int? expected, bool applied)
    {
        var host = InRoom("Ann", create: true);
        var other = InRoom("Bob", create: false);
        if (before != null)
        {
            host.SetRoomProperties(new PropertyTable { ["kills"] = before.Value });
            Pump(() => other.CurrentRoom!.CustomProperties.ContainsKey("kills"));
        }
        var utilities = Utilities(other);
        int done = 0, failed = 0;
        if (compare)
            utilities.SetProperty<int?>("kills", 7, expected, () => done++, () => failed++);
        else
            utilities.SetProperty("kills", 7, () => done++, () => failed++);
        Assert.Equal((0, 0), (done, failed));   // nothing before the server answered
        Pump(() => done + failed > 0);
        Assert.Equal(applied ? (1, 0) : (0, 1), (done, failed));
        Assert.Empty(utilities.Requests);
        int? now = host.CurrentRoom!.CustomProperties.TryGetValue("kills", out object? v) ? (int?)v : null;
        if (applied)
            Pump(() => host.CurrentRoom!.CustomProperties.TryGetValue("kills", out object? w) && (int?)w == 7);
        else
            Assert.Equal(before, now);
        Assert.Equal(applied ? 7 : before ?? -1, utilities.GetProperty("kills", -1));
        Assert.Equal(-1, utilities.GetProperty("none", -1));
        Assert.Equal("x", utilities.GetProperty("kills", "x"));   // not a string
    }

    [Fact]
    public void A_newer_write_of_a_key_takes_over_the_report_and_each_answer_goes_to_its_own_request()
    {
        var client = InRoom("Ann", create: true);
        var utilities = Utilities(client);
        var log = new List<string>();
        utilities.SetProperty("a", 1, 99, () => log.Add("a1 done"), () => log.Add("a1 failed"));   // refused
        utilities.SetProperty("b", 1, () => log.Add("b done"), () => log.Add("b failed"));          // applied
        utilities.SetProperty("c", 1, 5, () => log.Add("c done"), () => log.Add("c failed"));       // refused
        utilities.SetProperty("d", 1, () => log.Add("d1 done"), () => log.Add("d1 failed"));
        utilities.SetProperty("d", 2, () => log.Add("d2 done"), () => log.Add("d2 failed"));        // replaces d1
        Pump(() => log.Count == 4);
        Assert.Equal(new[] { "a1 failed", "b done", "c failed", "d2 done" }, log);
        Assert.Equal(2, utilities.GetProperty("d", 0));
    }

    [Fact]
    public void Without_a_room_a_write_fails_at_once_and_a_read_gives_the_default()
    {
        var utilities = Utilities(new RoomClient());
        bool failed = false;
        utilities.SetProperty("a", 1, () => Assert.Fail("no room"), () => failed = true);
        Assert.True(failed);
        Assert.Equal(4, utilities.GetProperty("a", 4));
    }
}

/// <summary>Every battle level's session object carries the room-property utility, which writes its probe to the room.</summary>
public sealed class SessionUtilitiesLevelTests : BattleWorld
{
    [Fact]
    public void A_battle_level_writes_the_probe_key_to_its_room()
    {
        Velkars.App.BootScenes.Register();   // the game's own scene registrations
        LevelContent.Register();
        EnterRoom(RoundType.KR_DEATHMATCH);
        Assert.True(SceneManager.LoadScene(LevelContent.BattleLevels[0].Name));
        Host.Step();
        Host.Step();
        var utilities = EngineObject.FindObjectOfType<SessionUtilities>();
        Assert.NotNull(utilities);
        Assert.NotNull(utilities!.GetComponent<BattleSessionGame>());
        Assert.Equal(1, Client.CurrentRoom!.CustomProperties[RoomProperty.Test]);
        Assert.Equal(1, utilities.GetProperty(RoomProperty.Test, 0));
    }
}
