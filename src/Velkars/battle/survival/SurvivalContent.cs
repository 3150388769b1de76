using System.Numerics;
using Velkars.Battle.Leave;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Input;
using Velkars.Menu;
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
            if (GameMode.CurrentRoomMode() == RoundType.KR_SURVIVAL)
                Setup(level.Mode);
        };
    }

    /// <summary>The placeholder menu's entry into an offline survival battle (key 3).</summary>
    public static void AddMenuEntry(MenuPlayButtons buttons) =>
        buttons.AddButton("OfflineSurvival", MenuEntryLabel, KeyCode.Alpha3, () => buttons.Launcher?.PlaySutvivalGame());

    /// <summary>Registers the vehicle templates and the enemy templates (again, for a new engine world).</summary>
    public static void Register()
    {
        VehicleContent.Register();
        foreach (var type in Types)
            Templates.Register(TemplatePrefix + type.Name, () => Enemy(type.Name, type.Preset));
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

    /// <summary>The default enemy list: one type per class, each with its airframe and camouflage (weapons from the template).</summary>
    public static List<SurvivalEnemies> DefaultEnemies() => Types.Select(t => new SurvivalEnemies
    {
        EnemyPower = t.Power,
        Template = TemplatePrefix + t.Name,
        Loadout = new VehShipInstantiationData { plane = VehicleFactory.Slot(t.Plane, 1), planeMaterial = VehicleFactory.Slot(t.Camo, 1) },
    }).ToList();

    /// <summary>
    /// Makes <paramref name="mode"/>'s scene a survival battle: its battle kind, the survival mode with the default
    /// enemies on the same object, the leave behaviour, the survival texts and a spawn point registry when the
    /// scene has none. Returns the survival mode.
    /// </summary>
    public static GameModeSurvival Setup(GameMode mode)
    {
        Register();
        mode.DefaulMode = RoundType.KR_SURVIVAL;
        var survival = mode.GetComponent<GameModeSurvival>() ?? mode.GameObject.AddComponent<GameModeSurvival>();
        survival.Enemies = DefaultEnemies();
        if (mode.GetComponent<LeaveBattleBehaviour>() == null)
            mode.GameObject.AddComponent<LeaveBattleBehaviour>();
        if (EngineObject.FindObjectOfType<SpawnPointSystem>() == null)
            new GameObject("SpawnPointSystem").AddComponent<SpawnPointSystem>();
        SurvivalHud.Create(survival);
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
