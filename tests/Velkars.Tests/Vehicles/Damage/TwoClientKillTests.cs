using System.Diagnostics;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Progression;
using Velkars.RoomServer;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles.Damage;

/// <summary>
/// Two room clients on the loopback room server in one team-deathmatch room, RED and BLUE, each with its own session
/// and plane; every frame services both. Each client's copy of the other's plane comes from the room.
/// </summary>
public class TwoClientKillTests : VehicleWorld
{
    private readonly RoomServerHost _server = new(new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0 });
    private readonly List<RoomClient> _clients = new();
    private readonly List<NetworkSession> _sessions = new();
    private readonly List<(int Killer, int Victim, string Weapon)> _kills = new();
    private readonly Action<int, int, string> _onKill;

    public TwoClientKillTests()
    {
        _server.Start();
        _onKill = (k, v, w) => _kills.Add((k, v, w));
        VehShip.KillLogged += _onKill;
    }

    public override void Dispose()
    {
        VehShip.KillLogged -= _onKill;
        foreach (var s in _sessions) EngineSystems.Remove(s);
        NetworkSession.Current = null;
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
            Host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_red_player_shoots_down_a_blue_one_and_both_clients_see_the_kill_and_the_scores()
    {
        for (int i = 0; i < 2; i++)
        {
            var client = new RoomClient(new RoomClientSettings { Port = _server.Port, DisconnectTimeoutMs = 4000 }) { NickName = "p" + i };
            _clients.Add(client);
            Assert.True(client.ConnectUsingSettings("1.0"));
            _sessions.Add(NetworkSession.Start(client));
        }
        var (red, blue) = (_clients[0], _clients[1]);
        Pump(() => _clients.All(c => c.InLobby));
        Assert.True(red.CreateRoom("tdm", new RoomOptions
        {
            MaxPlayers = 8,
            CustomRoomProperties = new PropertyTable { [RoomProperty.Prop] = (int)RoundType.KR_TEAMDEATHMATCH, [RoomProperty.Red] = new[] { 1 }, [RoomProperty.Blue] = new[] { 2 } },
        }));
        Pump(() => red.InRoom);
        Assert.True(blue.JoinRoom("tdm"));
        Pump(() => blue.InRoom && red.PlayerList.Length == 2);

        new GameObject("mode").AddComponent<GameMode>();
        var rewards = new GameObject("rewards").AddComponent<RewardTracker>();
        rewards.GiveReward = (id, finalBlow) => new RewardItemInfo { nameID = id, softEarning = 50 };

        var redPlane = _sessions[0].Instantiate(VehicleFactory.PlayerTemplate, new Vector3(0, 300, 0), Quaternion.Identity, 0,
            VehicleFactory.InstantiationData(DefaultLoadout("item_f16")))!.GetComponent<VehShip>()!;
        var bluePlane = _sessions[1].Instantiate(VehicleFactory.PlayerTemplate, new Vector3(0, 300, 200), Quaternion.Identity, 0,
            VehicleFactory.InstantiationData(DefaultLoadout("item_mig29")))!.GetComponent<VehShip>()!;
        VehShip Copy(VehShip of) => VehShip.AllPlayers.Single(v => v != of && v.View!.ViewId == of.View!.ViewId);
        Pump(() => VehShip.AllPlayers.Count == 4 && VehShip.AllPlayers.All(v => v._ship != null && v._respawnedOnce));
        var blueOnRed = Copy(bluePlane);
        var redOnBlue = Copy(redPlane);
        Assert.True(blueOnRed._isNetPlayer && redOnBlue._isNetPlayer);
        foreach (var v in VehShip.AllPlayers) v._applyMovement = false;

        // Red's client decides two hits on its copy of the blue plane: 30, then the rest and more.
        redPlane.NetworkDamageHim(blueOnRed.GameObject, 30f, "cannon_m61", blueOnRed.Transform.Position);
        Pump(() => bluePlane._fireable!.health < bluePlane._fireable.MaxHealth);
        Assert.Equal(bluePlane._fireable!.MaxHealth - 30, bluePlane._fireable.health);
        Assert.Equal(blueOnRed._fireable!.MaxHealth, blueOnRed._fireable.health); // only the victim's client applies it

        // A heavier hit: red's copy of the blue plane takes the health blue's stream carries and smokes with it.
        redPlane.NetworkDamageHim(blueOnRed.GameObject, bluePlane._fireable.MaxHealth * 0.4f, "cannon_m61", blueOnRed.Transform.Position);
        var copyModel = blueOnRed._ship!.DistructionModel!;
        Pump(() => copyModel.GetDistruction() > 0.4f);
        Assert.Equal(1f - blueOnRed._fireable.healthRate, copyModel.GetDistruction(), 3);
        Assert.InRange(copyModel.GetDistruction(), 0.4f, 0.45f);   // 30 + 40 % of the health, less what blue has regained since
        Assert.NotNull(copyModel.SfxList[0]!.GetDistructionSfx());
        redPlane.NetworkDamageHim(blueOnRed.GameObject, bluePlane._fireable.MaxHealth, "missile_aim9", blueOnRed.Transform.Position);

        Pump(() => redPlane.Frags == 1 && blueOnRed.Vehicle_GetDeathStatus() && bluePlane.Vehicle_GetDeathStatus());
        Host.Step();
        Assert.Equal(0f, copyModel.GetDistruction());   // the wreck takes the place of the hidden copy
        Assert.Null(copyModel.SfxList[0]!.GetDistructionSfx());
        Assert.Same(redOnBlue, bluePlane.Killer);
        Assert.Equal(0, redPlane.Deaths);
        Assert.Equal((1, 50, 50), (redPlane.Frags, redPlane.Points, redPlane.CurrentRoundScore));
        // Both clients logged the kill line: red's actor 1 killed, blue's client (actor 2) controls the victim.
        Pump(() => _kills.Count(k => k == (1, 2, "missile_aim9")) == 2);

        // Both clients read the scores from the room.
        RoomPlayer On(RoomClient c, int actor) => c.PlayerList.Single(p => p.ActorNumber == actor);
        Pump(() => _clients.All(c => On(c, 1).GetProperty(CustomProperties.FRAG_SCORE, 0) == 1
                                    && On(c, 1).GetProperty(CustomProperties.POINTS_SCORE, 0) == 50
                                    && On(c, 2).GetProperty(CustomProperties.DEATH_SCORE, 0) == 1));
        Assert.Equal(0, On(blue, 2).GetProperty(CustomProperties.FRAG_SCORE, -1));
    }
}
