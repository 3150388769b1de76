using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Levels;
using Velkars.Common;
using Velkars.Engine.Maths;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.Core;

namespace Velkars.Content.Levels;

/// <summary>
/// The battle levels of the game, all in one place: their designs, the scenes registered under their names (the
/// room's "level" values) and the level catalogue's default entries.
/// </summary>
public static class LevelContent
{
    /// <summary>A mainland coast with a harbour town, an airfield and a mountain ridge inland.</summary>
    public const string Coast = "02_Coast";
    /// <summary>An archipelago of green islands with a radar on the highest peak.</summary>
    public const string Islands = "03_Islands";

    /// <summary>The coast with the enemy headquarters' compound inland instead of the town: the headquarters raid's level.</summary>
    public const string Fortress = "04_Fortress";

    /// <summary>The archipelago under a flying carrier that attack craft strike in waves: a team battle of rooms.</summary>
    public const string Armada = "05_Armada";

    /// <summary>Where the carrier of a carrier battle starts (world units) and how many attack craft it faces.</summary>
    public static readonly Vector3 ArmadaCarrierStart = new(0, 80, 0);
    public const int ArmadaCraft = 4;

    /// <summary>The coast as the missions' level: the army battle flown from an allied flying fortress.</summary>
    public const string ArmyBattle = "06_ArmyBattle";

    public static readonly RoundType[] BattleModes = [RoundType.KR_TEAMDEATHMATCH, RoundType.KR_DEATHMATCH, RoundType.KR_SURVIVAL];

    private static readonly TerrainPalette Temperate = new(
        Seabed: new Color(0.55f, 0.52f, 0.4f), Sand: new Color(0.86f, 0.8f, 0.58f), Grass: new Color(0.36f, 0.55f, 0.24f),
        Forest: new Color(0.24f, 0.42f, 0.2f), Rock: new Color(0.5f, 0.47f, 0.43f), Snow: new Color(0.95f, 0.96f, 0.98f), SnowLine: 720f);

    private static readonly TerrainPalette Tropical = new(
        Seabed: new Color(0.7f, 0.66f, 0.5f), Sand: new Color(0.93f, 0.86f, 0.64f), Grass: new Color(0.4f, 0.62f, 0.26f),
        Forest: new Color(0.2f, 0.46f, 0.22f), Rock: new Color(0.56f, 0.5f, 0.42f), Snow: new Color(0.9f, 0.9f, 0.88f), SnowLine: 1200f);

    public static LevelDesign CoastDesign(string name, RoundType[] modes) => new()
    {
        Name = name,
        Modes = modes,
        Seed = 2,
        Shape = new CoastShape(),
        Palette = Temperate,
        Sky = new LevelSky(Zenith: new Color(0.2f, 0.42f, 0.8f), Horizon: new Color(0.7f, 0.8f, 0.92f), Haze: new Color(0.7f, 0.78f, 0.88f),
            HazeDensity: 0.00011f, SunEuler: new Vector3(42, -35, 0), SunColor: new Color(1f, 0.96f, 0.88f), Ambient: new Color(0.5f, 0.52f, 0.58f)),
        Sites =
        [
            new LevelSite(SiteKind.Harbour, new Vector2(900, 600), 90f, Shore: 270f),
            new LevelSite(SiteKind.Town, new Vector2(1150, 1250)),
            new LevelSite(SiteKind.Airfield, new Vector2(1500, -1900), 0f, Shore: 270f),
            new LevelSite(SiteKind.Factory, new Vector2(1250, 2600)),
            new LevelSite(SiteKind.Radar, new Vector2(2300, 100)),
            new LevelSite(SiteKind.Lighthouse, new Vector2(600, -600), 90f, Shore: 270f),
        ],
        RedSide = new Vector2(300, -3300),
        // Along the coast, not over the ridge, so every pilot starts with the shore in view.
        DeathmatchRing = new Vector2(1300, 3000),
        WaterSpots = [new Vector2(-3500, 2000), new Vector2(-2500, -3000), new Vector2(-4000, -500), new Vector2(-1800, 800)],
    };

    public static LevelDesign IslandsDesign(string name, RoundType[] modes) => new()
    {
        Name = name,
        Modes = modes,
        Seed = 3,
        Shape = new IslandsShape(
        [
            new Island(new Vector2(-1700, 900), 1950f, 150f),
            new Island(new Vector2(1900, -700), 1700f, 760f),
            new Island(new Vector2(700, 2900), 900f, 260f),
            new Island(new Vector2(-2700, -2500), 800f, 220f),
            new Island(new Vector2(3200, 2900), 700f, 380f),
        ]),
        Palette = Tropical,
        Sky = new LevelSky(Zenith: new Color(0.16f, 0.38f, 0.78f), Horizon: new Color(0.78f, 0.82f, 0.88f), Haze: new Color(0.8f, 0.82f, 0.86f),
            HazeDensity: 0.00013f, SunEuler: new Vector3(30, 60, 0), SunColor: new Color(1f, 0.9f, 0.75f), Ambient: new Color(0.52f, 0.5f, 0.55f)),
        Sites =
        [
            new LevelSite(SiteKind.Airfield, new Vector2(-1700, 950)),
            new LevelSite(SiteKind.Harbour, new Vector2(1300, -300), 135f, Shore: 315f),
            new LevelSite(SiteKind.Town, new Vector2(1000, -1100)),
            new LevelSite(SiteKind.Radar, new Vector2(1900, -700)),
            new LevelSite(SiteKind.Lighthouse, new Vector2(700, 2900), 0f, Shore: 180f),
            new LevelSite(SiteKind.Factory, new Vector2(-2650, -2450)),
        ],
        Trees = 340,
        Clouds = 30,
        CloudHeight = 1450f,
        // Tropical showers over the archipelago.
        Rain = true,
        RedSide = new Vector2(-3300, -1000),
        WaterSpots = [new Vector2(0, 900), new Vector2(-200, -2400), new Vector2(2600, 1200), new Vector2(-3600, 1200)],
    };

    /// <summary>The headquarters raid's level: the coast, with open level ground for the compound where the town stands.</summary>
    public static LevelDesign FortressDesign(string name) => CoastDesign(name, [RoundType.HQ_RAID]) with
    {
        Sites = CoastDesign(name, []).Sites.Select(s => s.Kind == SiteKind.Town ? new LevelSite(SiteKind.Headquarters, s.Centre) : s).ToList(),
    };

    /// <summary>The carrier battle: the archipelago with the carrier over its middle.</summary>
    public static LevelDesign ArmadaDesign(string name) => IslandsDesign(name, [RoundType.KR_TEAMDEATHMATCH]) with { CarrierBattle = true };

    /// <summary>The designs of the battle levels the launcher draws from.</summary>
    public static IReadOnlyList<LevelDesign> BattleLevels { get; } =
    [
        CoastDesign(Coast, BattleModes),
        IslandsDesign(Islands, BattleModes),
        FortressDesign(Fortress),
        ArmadaDesign(Armada),
    ];

    /// <summary>The training level's design, under the edition's training scene name.</summary>
    public static LevelDesign TrainingDesign => CoastDesign(Utilities.TrainingLevelName, [RoundType.TUTORIAL]);

    /// <summary>The mission level's design (enabled for the missions' battle kind only).</summary>
    public static LevelDesign ArmyBattleDesign => CoastDesign(ArmyBattle, [RoundType.KR_MISSION]);

    /// <summary>The strike mission's level: the coast, for the missions' battle kind only.</summary>
    public const string Strike = "07_Strike";
    public static LevelDesign StrikeDesign => CoastDesign(Strike, [RoundType.KR_MISSION]);

    /// <summary>Every level scene the game builds: the battle levels, the training and the mission levels.</summary>
    public static List<LevelDesign> AllDesigns => BattleLevels.Append(TrainingDesign).Append(ArmyBattleDesign).Append(StrikeDesign).ToList();

    private static readonly WorldLocal<LevelBuilder.BuiltLevel?> CurrentSlot = new(static () => default!, heldByHost: true);
    private static LevelBuilder.BuiltLevel? _current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }

    /// <summary>The level now loaded: the last one built, while its scene lasts; none otherwise.</summary>
    public static LevelBuilder.BuiltLevel? Current => _current != null && _current.Mode != null ? _current : null;

    /// <summary>Raised after a level's scene is built; the battle session adds its objects here.</summary>
    /// Its handlers are the game's code, installed once for the process: the level they get is the world's own.
    public static event Action<LevelBuilder.BuiltLevel> Built = delegate { };

    /// <summary>Registers every level scene (the training and mission levels included, replacing any placeholder) and fills the catalogue's defaults.</summary>
    public static void Register()
    {
        var designs = AllDesigns;
        foreach (var design in designs)
            SceneManager.Register(design.Name, _ => BuildScene(design));
        LevelSystem.DefaultLevels.Clear();
        foreach (var design in designs)
        {
            // The server list and the custom-game screen show the level's map from above, drawn when first shown.
            LevelSystem.DefaultLevels.Add(new Level
            {
                _levelName = design.Name,
                _gameModes = design.Modes.ToList(),
                Map = () => Sprite.Create(design.Shape.Build(design.Samples, design.Cell, design.Seed).BuildMap(design.Palette, LevelBuilder.WaterColor)),
            });
        }
    }

    /// <summary>The design of a level scene, or none.</summary>
    public static LevelDesign? Find(string name) =>
        BattleLevels.FirstOrDefault(d => d.Name == name) ??
        (name == Utilities.TrainingLevelName ? TrainingDesign : name == ArmyBattle ? ArmyBattleDesign : name == Strike ? StrikeDesign : null);

    private static void BuildScene(LevelDesign design)
    {
        var level = LevelBuilder.Build(design);
        if (design.CarrierBattle)
            AttackCraftContent.PlaceFleet(ArmadaCarrierStart, ArmadaCraft, 100f);
        _current = level;
        Built(level);
    }
}
