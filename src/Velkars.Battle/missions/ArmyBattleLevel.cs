using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Battle.Survival;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Vehicles;

namespace Velkars.Missions;

/// <summary>
/// The mission level "06_ArmyBattle": the coast with an allied flying fortress over the bay, the player's plane
/// parked on its deck, two allied fighters and three enemy fighters beyond, a route of two points out towards
/// the fight and one back to the fortress, and <see cref="MissionArmyBattle"/> wired to them. Positions in
/// metres of the level's model.
/// </summary>
public static class ArmyBattleLevel
{
    /// <summary>The fortress's start over the bay (x, height, z in metres) and its heading.</summary>
    public static readonly Vector3 FortressStart = new(-1600f, 420f, 900f);
    public const float FortressYaw = 200f;

    public static readonly Vector3[] Outbound = [new(-2400f, 450f, -300f), new(-2600f, 480f, -1500f)];
    public static readonly Vector3[] Allies = [new(-2300f, 500f, -600f), new(-2500f, 520f, -700f)];
    public static readonly Vector3[] Enemies = [new(-2700f, 520f, -2200f), new(-2900f, 560f, -2000f), new(-2500f, 540f, -2400f)];

    public const string AllyCamo = "camo_grey", EnemyCamo = "camo_desert";

    private static bool _installed;

    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        LevelContent.Built += level =>
        {
            if (level.Design.Name == LevelContent.ArmyBattle)
                Build(level);
        };
    }

    public static MissionArmyBattle Build(LevelBuilder.BuiltLevel level)
    {
        SurvivalContent.Register();
        var mode = level.Mode;
        if (mode.GetComponent<LeaveBattleBehaviour>() == null)
            mode.GameObject.AddComponent<LeaveBattleBehaviour>();
        var fortress = MothershipContent.Spawn(WorldScale.Of(FortressStart), FortressYaw);
        var spot = new GameObject("FortressParking");
        spot.Transform.SetParent(fortress.Transform, false);
        spot.Transform.LocalPosition = MothershipContent.SpotOffset;

        // The plane spawns beside the fortress; the mission parks it on the deck at once.
        var start = new GameObject("ArmyBattleStart") { Tag = SpawnPoint.SpawnPointTag };
        start.Transform.Position = WorldScale.Of(FortressStart) + new Vector3(0, 40f, 0);
        start.Transform.Rotation = Quat.Euler(0, FortressYaw, 0);
        start.AddComponent<SpawnPoint>();
        mode.RespawnPoint = [start.Transform];

        var root = new GameObject("ArmyBattle");
        var mission = root.AddComponent<MissionArmyBattle>();
        mission._skat = fortress;
        mission._skatLandingPoint = spot.Transform;
        mission._way1 = new NavigationPointWay(Outbound.Select((p, i) => TrainingLevel.Point(root.Transform, i, p)));
        mission._returnWay = new NavigationPointWay([HomePoint(fortress)]);

        var allies = Allies.Select(p => Fighter(p, 0, AllyCamo, "Ally", AritifitialIntelegenceTeam.ALLY)).Where(b => b != null).ToList();
        var enemies = Enemies.Select(p => Fighter(p, SurvivalContent.EnemyTeam, EnemyCamo, "Enemy", AritifitialIntelegenceTeam.ENEMY)).Where(b => b != null).ToList();
        // The allies fly on the player's side, whichever team the room gave the player.
        mode.onGlobalPlayerAdded += pilot =>
        {
            int team = pilot.GetTeam();
            foreach (var ally in allies)
                if (EngineObject.IsValid(ally))
                    ally!._team = team;
            foreach (var enemy in enemies)
                if (EngineObject.IsValid(enemy))
                    enemy!._team = team == SurvivalContent.EnemyTeam ? 0 : SurvivalContent.EnemyTeam;
        };
        Log.Info($"Army battle level: fortress, {allies.Count} allies, {enemies.Count} enemies");
        return mission;
    }

    /// <summary>The point of the way home: over the fortress's deck, travelling with it.</summary>
    private static NavigationPoint HomePoint(Mothership fortress)
    {
        var point = TrainingLevel.Point(fortress.Transform, 0, Vector3.Zero);
        point.Transform.LocalPosition = MothershipContent.SpotOffset + new Vector3(0, WorldScale.Of(30f), 0);
        point.GetComponent<NavigationBeacon>()!.Label = "HOME";
        return point;
    }

    private static AritifitialInteligence? Fighter(Vector3 metres, int team, string camo, string name, AritifitialIntelegenceTeam side)
    {
        var type = SurvivalContent.Types[0];
        var record = VehicleFactory.Loadout(type.Plane, 1, null, 1, null, 1, camo, 1, null, 1, team);
        var at = WorldScale.Of(metres);
        var rotation = Quat.Euler(0, team == 0 ? 180f : 0f, 0);
        var vehicle = VehicleFactory.Spawn(SurvivalContent.TemplatePrefix + type.Name, record, at, rotation);
        var bot = vehicle?.GetComponent<AritifitialInteligence>();
        if (vehicle == null || bot == null)
        {
            Log.Error("No fighter template for the army battle");
            return null;
        }
        vehicle.GameObject.Name = name + " " + type.Name;
        // Which side the player sees it on: allies green without read-outs, enemies red.
        vehicle.GameObject.AddComponent<ArtifitialIntelegenceTeam>()._currentTeam = side;
        bot._team = team;
        bot.Initialize();
        vehicle.Respawn_MP(at, rotation);
        return bot;
    }
}
