/*
 * Plays a laser charge between two room clients that run in one process against a loopback room
 * server. Red creates the room, blue joins it, and each client spawns its plane through its own
 * NetworkSession, so every plane exists twice: once with its owner and once as the other client's
 * copy. Pump drives the whole exchange by running frames until a condition holds or the time bound
 * passes. Red's laser aims at red's copy of blue, while the damage is read on blue's own plane, so
 * the result has to cross the network.
 */
using System.Diagnostics;
using System.Numerics;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.RoomServer;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Velkars.Weapons;
using Velkars.Weapons.Targeting;

namespace Velkars.Tests.Weapons;

/// <summary>Two room clients on the loopback room server; red's laser charges twice on blue's plane.</summary>
public class LaserWarningTwoClientTests : VehicleWorld
{
    /// <summary>
    /// Port 0 leaves the choice of a free port to the system. The clients read it back from
    /// _server.Port, so the server has to be started before they are set up.
    /// </summary>
    private readonly RoomServerHost _server = new(new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0 });
    private readonly List<RoomClient> _clients = new();
    private readonly List<NetworkSession> _sessions = new();

    public LaserWarningTwoClientTests() => _server.Start();

    /// <summary>
    /// Teardown runs from the users to what they use: sessions leave the engine, then the clients
    /// close, then the server, and the engine world goes last.
    /// </summary>
    public override void Dispose()
    {
        foreach (var s in _sessions) EngineSystems.Remove(s);
        NetworkSession.Current = null;
        foreach (var c in _clients) c.Dispose();
        _server.Dispose();
        base.Dispose();
    }

    private Func<string> _state = () => "";

    /// <summary>
    /// The condition is checked once before each frame, so a condition that presses the trigger
    /// presses it once per frame. The bound is wall-clock time, and the 1 ms sleep gives other
    /// threads room to work. The failure text is built on every pass and not just on a timeout, so
    /// _state must stay free of side effects.
    /// </summary>
    private void Pump(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < Waits.DefaultBound, "timed out waiting for the room " + _state());
            Host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_victims_client_is_warned_on_every_charge_and_the_warning_stops_when_the_beam_fires()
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
        Assert.True(red.CreateRoom("dm", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = new PropertyTable { [RoomProperty.Prop] = (int)RoundType.KR_DEATHMATCH } }));
        // Blue joins by name, so the room must exist first.
        Pump(() => red.InRoom);
        Assert.True(blue.JoinRoom("dm"));
        Pump(() => blue.InRoom && red.PlayerList.Length == 2);
        new GameObject("mode").AddComponent<GameMode>();

        var laserLoadout = VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, VehicleContent.Laser, 1, "camo_grey", 1, "flare_basic", 1);
        // The planes stand 150 apart, well inside the laser's range of 500.
        var redPlane = _sessions[0].Instantiate(VehicleFactory.PlayerTemplate, new Vector3(0, 300, 0), Quaternion.Identity, 0,
            VehicleFactory.InstantiationData(laserLoadout))!.GetComponent<VehShip>()!;
        var bluePlane = _sessions[1].Instantiate(VehicleFactory.PlayerTemplate, new Vector3(0, 300, 150), Quaternion.Identity, 0,
            VehicleFactory.InstantiationData(DefaultLoadout("item_mig29")))!.GetComponent<VehShip>()!;
        // Two planes seen by two clients make four ships. Waiting for _ship and the first respawn
        // ensures that the weapons and copies used below are there.
        Pump(() => VehShip.AllPlayers.Count == 4 && VehShip.AllPlayers.All(v => v._ship != null && v._respawnedOnce));
        foreach (var v in VehShip.AllPlayers) v._applyMovement = false;
        // Both copies of a plane share a ViewId, so the one that is not bluePlane itself is red's
        // copy of it.
        var blueOnRed = VehShip.AllPlayers.Single(v => v != bluePlane && v.View!.ViewId == bluePlane.View!.ViewId);
        var laser = Assert.IsType<LaserWeapon>(redPlane._secondaryWeapons[0]);
        laser.SightTarget = _ => VehicelTargetibles.ForObject(blueOnRed.GameObject);
        // The raised health lets blue's plane outlive both hits of about 323.
        bluePlane._fireable!.SetHealth(100000);
        // Both clients share this process's physics: each client's own plane stands where the other client's copy
        // of it is, and would block the beam's line. Only red's world is meant to be on the line.
        var redOnBlue = VehShip.AllPlayers.Single(v => v != redPlane && v.View!.ViewId == redPlane.View!.ViewId);
        foreach (var twin in new[] { bluePlane, redOnBlue })
            foreach (var collider in twin.GetComponentsInChildren<Velkars.Engine.Physics.Collider>(true))
                collider.Enabled = false;

        using var log = new Velkars.Testing.LogCapture();
        _state = () => $"charge {laser.CurrentChargeTime} latched {laser._isFireButtonClicked} process {laser._fireProcess} victim {laser._currentVictim?.NickName} sent {laser._laserNotificator?.Sent.Count} " +
            string.Join(" | ", log.Messages.Where(m => m.Text.Contains("LASER") || m.Text.Contains("NOTIFICATION") || m.Text.Contains("RPC") || m.Type != Velkars.Engine.Core.LogType.Log).Select(m => m.Text).Take(8));
        // The count runs over the whole log, so it grows across both charges and is compared with
        // the charge number.
        int Calls(string call) => log.Messages.Count(m => m.Text == "LASER: " + call);
        for (int charge = 1; charge <= 2; charge++)
        {
            // Health is taken anew for each charge, since the first hit and the regeneration have
            // changed it.
            float before = bluePlane._fireable.health;
            Pump(() =>
            {
                laser.Weapon_Fire(true);
                return Calls(LaserNotificator.ShowCall) == charge;
            });
            // One warning while the charge runs, however many frames it takes.
            Pump(() =>
            {
                laser.Weapon_Fire(true);
                return Calls(LaserNotificator.StopCall) == charge;
            });
            // The count of warnings is checked again after the stop, because a repeat during the
            // charge would have raised it.
            Assert.Equal(charge, Calls(LaserNotificator.ShowCall));
            // The damage may arrive later than the stop call, so it is waited for separately.
            Pump(() => bluePlane._fireable.health < before);
            // The damage travels as a whole number; the victim regenerates a point a second meanwhile.
            float dmg = MathF.Round(laser.Damage, MidpointRounding.ToEven);
            // 320 * 1.01 = 323.2 travels as 323, so a loss of 318 to 323 is accepted, which leaves
            // five points for regeneration.
            Assert.InRange(before - bluePlane._fireable.health, dmg - 5f, dmg);
            // The reload (8 s) before the next charge.
            laser._reloadTime = laser._reloadTimeMax + 0.01f;
        }
        Assert.Equal(new[] { LaserNotificator.ShowCall, LaserNotificator.StopCall, LaserNotificator.ShowCall, LaserNotificator.StopCall },
            laser._laserNotificator!.Sent.Select(s => s.Call));
    }
}
