using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Vehicles.Respawn;

namespace Velkars.Tests.Vehicles.Damage;

/// <summary>
/// An offline room of the chosen round type with a game mode and two air spawn points (RED's in team deathmatch), the local player's vehicle
/// made through the room session (actor 1, view 1001), and a reward tracker whose reward command the test answers.
/// </summary>
public abstract class DamageWorld : VehicleWorld
{
    public static readonly Vector3 Point0 = new(0, 300, 0), Point1 = new(2000, 300, 0);

    protected readonly RoomClient Client = new() { OfflineMode = true };
    protected readonly NetworkSession Session;
    protected readonly List<(string Id, bool FinalBlow)> RewardsAsked = new();
    protected readonly List<(int Killer, int Victim, string Weapon)> KillLog = new();
    protected int BattleEnds;
    protected GameMode? Mode;
    protected RewardItemInfo? NextReward = new() { nameID = "Kill", softEarning = 50 };

    private readonly Action<int, int, string> _onKill;
    private readonly Action _previousEnd = BattleExit.EndBattleDirectly;

    protected DamageWorld()
    {
        Session = NetworkSession.Start(Client);
        _onKill = (k, v, w) => KillLog.Add((k, v, w));
        VehShip.KillLogged += _onKill;
        BattleExit.EndBattleDirectly = () => BattleEnds++;
    }

    public override void Dispose()
    {
        VehShip.KillLogged -= _onKill;
        BattleExit.EndBattleDirectly = _previousEnd;
        EngineSystems.Remove(Session);
        NetworkSession.Current = null;
        Client.Dispose();
        base.Dispose();
    }

    /// <summary>Enters the room, builds the scene's game mode (and the mode script, when given) and the reward tracker.</summary>
    protected void Battle(RoundType round, GameModeBase? script = null)
    {
        var props = new PropertyTable { [RoomProperty.Prop] = (int)round };
        // In team deathmatch the local player (actor 1) flies for RED.
        if (round == RoundType.KR_TEAMDEATHMATCH)
            props[RoomProperty.Red] = new[] { 1 };
        Client.CreateRoom(null, new RoomOptions { CustomRoomProperties = props });
        var holder = new GameObject("battle");
        foreach (var at in new[] { Point0, Point1 })
        {
            var go = new GameObject("point") { Tag = SpawnPoint.SpawnPointTag };
            go.Transform.SetParent(holder.Transform, false);
            go.Transform.Position = at;
            go.AddComponent<SpawnPoint>().AllowedTeam = round == RoundType.KR_TEAMDEATHMATCH ? Team.RED : Team.ANY;
        }
        Mode = holder.AddComponent<GameMode>();
        var tracker = new GameObject("rewards").AddComponent<RewardTracker>();
        tracker.GiveReward = (id, finalBlow) =>
        {
            RewardsAsked.Add((id, finalBlow));
            return NextReward;
        };
    }

    /// <summary>The local player's vehicle through the room session, started.</summary>
    protected VehShip LocalVehicle(string plane = "item_f16")
    {
        var go = Session.Instantiate(VehicleFactory.PlayerTemplate, new Vector3(500, 300, 500), Quaternion.Identity, 0,
            VehicleFactory.InstantiationData(DefaultLoadout(plane)))!;
        Host.Step();
        return go.GetComponent<VehShip>()!;
    }

    protected PropertyTable Props => Client.LocalPlayer.CustomProperties;

    protected static void Kill(VehShip vehicle, string weapon = "KAMIKADZE STRIKE") =>
        vehicle.NetworkDamageHim(vehicle.GameObject, vehicle._fireable!.MaxHealth * 2, weapon, vehicle.Transform.Position);
}
