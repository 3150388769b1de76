using System.Numerics;
using Velkars.Battle.Leave;
using Velkars.Bots;
using Velkars.Common;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Shared.Records;
using Velkars.Vehicles;

namespace Velkars.Battle.Survival;

/// <summary>
/// The survival enemies and the pieces a level needs to run survival waves: the bot templates of three strength
/// classes (each pays the kill reward in soft currency), the default enemy list, and <see cref="Setup"/>, which
/// puts the survival mode and the leave behaviour beside a level's game mode.
/// </summary>
public static class SurvivalContent
{
    public const string TemplatePrefix = "Survival/";
    /// <summary>The team of survival enemies (the player's is another).</summary>
    public const int EnemyTeam = 1;

    /// <summary>Class, template name, difficulty, airframe and camouflage of each enemy type.</summary>
    public static readonly (int Power, string Name, AritifitialInteligencePreset Preset, string Plane, string Camo)[] Types =
    [
        (1, "Bot_Easy", AritifitialInteligencePreset.EASY, "item_f16", "camo_desert"),
        (2, "Bot_Medium", AritifitialInteligencePreset.MEDIUM, "item_mig29", "camo_tiger"),
        (3, "Bot_Hard", AritifitialInteligencePreset.HARD, "item_su27", "camo_grey"),
    ];

    /// <summary>The helicopter edition's enemies: class, template name and airframe.</summary>
    public static readonly (int Power, string Name, string Copter, string Camo)[] CopterTypes =
    [
        (1, "Copter_Easy", "item_ah64", "camo_desert"),
        (2, "Copter_Hard", "item_mi28", "camo_grey"),
    ];

    /// <summary>Whether this run is the helicopter edition (its pilots fly helicopters, so do its enemies).</summary>
    public static bool CopterEdition => EditionDefaults.PlayerTemplateName == CopterContent.PlayerTemplate;

    public const string MenuEntryLabel = "Offline survival";
    /// <summary>Units within which an enemy's patrol leg counts as flown.</summary>
    public const float PatrolReachRadius = 60f;

    private static bool _installed;

    /// <summary>Every battle level built from now on for a survival room becomes a survival battle.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        LevelContent.Built += level =>
        {
            if (GameMode.CurrentRoomMode() != RoundType.KR_SURVIVAL)
                return;
            Setup(level.Mode);
            if (CopterEdition)
                BuildNavigation(level);
        };
    }

    /// <summary>Registers the vehicle templates and the enemy templates (again, for a new engine world).</summary>
    public static void Register()
    {
        VehicleContent.Register();
        UnitContent.Register();
        foreach (var type in Types)
            Templates.Register(TemplatePrefix + type.Name, () => Enemy(type.Name, type.Preset));
        foreach (var type in CopterTypes)
            Templates.Register(TemplatePrefix + type.Name, () => CopterEnemy(type.Name, type.Power));
    }

    private static GameObject CopterEnemy(string name, int power)
    {
        var go = Templates.Instantiate(CopterContent.BotTemplate)!;
        go.Name = name;
        var bot = go.GetComponent<CopterArtificialInteligence>()!;
        bot.NAME = name;
        bot._team = EnemyTeam;
        bot._preset = power > 1 ? AritifitialInteligencePreset.HARD : AritifitialInteligencePreset.EASY;
        bot._movementTargetReachRadius = PatrolReachRadius;
        // The stronger class keeps its guns on the target longer.
        if (power > 1)
        {
            bot._minBurstTime = 2.5f;
            bot._maxBurstTime = 3.5f;
            bot._minIdleTime = 1.5f;
            bot._maxIdleTime = 2.5f;
        }
        var reward = go.AddComponent<KillReward>();
        reward._rewards = [CurrencyType.SOFT];
        bot._rewardFromKill = reward;
        return go;
    }

    private static GameObject Enemy(string name, AritifitialInteligencePreset preset)
    {
        var go = Templates.Instantiate(VehicleContent.AircraftBotTemplate)!;
        go.Name = name;
        var bot = go.GetComponent<AircraftAritifitialInteligence>()!;
        bot.NAME = name;
        bot._team = EnemyTeam;
        bot._preset = preset;
        // A patrol leg counts as flown within a turn's width of its point.
        bot._movementTargetReachRadius = PatrolReachRadius;
        var reward = go.AddComponent<KillReward>();
        reward._rewards = [CurrencyType.SOFT];
        bot._rewardFromKill = reward;
        return go;
    }

    /// <summary>The warships of the survival waves: class and template (they take the water spawn points).</summary>
    public static readonly (int Power, string Template)[] BoatTypes =
    [
        (1, UnitContent.PatrolBoat),
        (3, UnitContent.Frigate),
    ];

    /// <summary>
    /// The default enemy list: one aircraft type per class, each with its airframe and camouflage (weapons from
    /// the template), and, with <paramref name="boats"/>, the warships.
    /// </summary>
    public static List<SurvivalEnemies> DefaultEnemies(bool boats = true) => CopterEdition ? CopterEnemies() : Types.Select(t => new SurvivalEnemies
    {
        EnemyPower = t.Power,
        Template = TemplatePrefix + t.Name,
        Loadout = new VehShipInstantiationData { plane = VehicleFactory.Slot(t.Plane, 1), planeMaterial = VehicleFactory.Slot(t.Camo, 1) },
    }).Concat(boats ? BoatTypes.Select(b => new SurvivalEnemies { EnemyPower = b.Power, Template = b.Template }) : []).ToList();

    /// <summary>Whether the scene has water spawn points for warships.</summary>
    public static bool SceneHasWater() =>
        EngineObject.FindObjectsOfType<SpawnPoint>().Any(p => p._type == SpawnPointType.WATER);

    /// <summary>The helicopter edition's enemy list: one helicopter type per class.</summary>
    public static List<SurvivalEnemies> CopterEnemies() => CopterTypes.Select(t => new SurvivalEnemies
    {
        EnemyPower = t.Power,
        Template = TemplatePrefix + t.Name,
        Loadout = new VehShipInstantiationData { plane = VehicleFactory.Slot(t.Copter, 1), planeMaterial = VehicleFactory.Slot(t.Camo, 1) },
    }).ToList();

    /// <summary>Cells of the helicopter bots' grid over a level: across, and in height.</summary>
    public const int NavigationCells = 48, NavigationLayers = 12;
    /// <summary>Height of a grid layer and of the lowest layer's floor, world units.</summary>
    public const float NavigationLayerHeight = 28f, NavigationFloor = 6f;

    /// <summary>Lays the helicopter bots' navigation grid over a built level's ground.</summary>
    public static Bots.Pathfinding.GridBase BuildNavigation(LevelBuilder.BuiltLevel level)
    {
        var terrain = level.Terrain;
        var go = new GameObject("NavigationGrid");
        go.Transform.Position = new Vector3(0, NavigationFloor + NavigationLayerHeight * (NavigationLayers / 2 + 0.5f), 0);
        var grid = go.AddComponent<Bots.Pathfinding.GridBase>();
        grid.maxX = grid.maxZ = NavigationCells;
        grid.maxY = NavigationLayers;
        float cell = terrain.Size / NavigationCells;
        grid.scale = new Vector3(cell, NavigationLayerHeight, cell);
        grid.ScanHeights((x, z) => MathF.Max(0f, terrain.HeightAt(x, z)), clearance: 2f);
        return grid;
    }

    /// <summary>
    /// Makes <paramref name="mode"/>'s scene a survival battle: its battle kind, the survival mode with the default
    /// enemies on the same object, the leave behaviour, the survival mission script and a spawn point registry when the scene has none (the
    /// battle canvas shows the survival texts). Returns the survival mode.
    /// </summary>
    public static GameModeSurvival Setup(GameMode mode)
    {
        Register();
        mode.DefaulMode = RoundType.KR_SURVIVAL;
        var survival = mode.GetComponent<GameModeSurvival>() ?? mode.GameObject.AddComponent<GameModeSurvival>();
        // Warships only where the level has water for them.
        survival.Enemies = DefaultEnemies(SceneHasWater());
        if (mode.GetComponent<LeaveBattleBehaviour>() == null)
            mode.GameObject.AddComponent<LeaveBattleBehaviour>();
        // The fortress greets the pilot, and a landing on it ends the battle.
        if (EngineObject.FindObjectOfType<Missions.MissionSurvival>() == null)
            mode.GameObject.AddComponent<Missions.MissionSurvival>();
        if (EngineObject.FindObjectOfType<SpawnPointSystem>() == null)
            new GameObject("SpawnPointSystem").AddComponent<SpawnPointSystem>();
        return survival;
    }

    /// <summary>Air spawn points for the enemies on a ring of <paramref name="radius"/> m around <paramref name="centre"/>, facing it.</summary>
    public static List<SpawnPoint> EnemySpawnRing(Vector3 centre, float radius, int count)
    {
        var points = new List<SpawnPoint>();
        for (int i = 0; i < count; i++)
        {
            float angle = 360f * i / count;
            var go = new GameObject("EnemySpawn" + i) { Tag = SpawnPoint.SpawnPointTag };
            go.Transform.Position = centre + Vector3.Transform(Vec3.Forward, Quat.Euler(0, angle, 0)) * radius;
            go.Transform.Rotation = Quat.Euler(0, angle + 180f, 0);
            points.Add(go.AddComponent<SpawnPoint>());
        }
        return points;
    }
}
