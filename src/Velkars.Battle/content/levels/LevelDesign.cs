using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Maths;

namespace Velkars.Content.Levels;

/// <summary>The sky, light and haze of a level.</summary>
public sealed record LevelSky(Color Zenith, Color Horizon, Color Haze, float HazeDensity, Vector3 SunEuler, Color SunColor, Color Ambient);

/// <summary>
/// Everything that makes one battle level: the scene name (the room's "level"), the round types it hosts, its
/// ground, sky, sites, trees, clouds and where each team's planes appear.
/// </summary>
public sealed record LevelDesign
{
    public required string Name { get; init; }
    public required RoundType[] Modes { get; init; }
    public required TerrainShape Shape { get; init; }
    public required TerrainPalette Palette { get; init; }
    public required LevelSky Sky { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Heightfield samples along each side.</summary>
    public int Samples { get; init; } = 129;
    /// <summary>Metres between samples.</summary>
    public float Cell { get; init; } = 80f;
    public IReadOnlyList<LevelSite> Sites { get; init; } = [];
    public int Trees { get; init; } = 380;
    public int Clouds { get; init; } = 24;
    public float CloudHeight { get; init; } = 1700f;
    /// <summary>Where RED gathers (x, z); BLUE gathers on the opposite side of the map's middle.</summary>
    public Vector2 RedSide { get; init; } = new(-3000, 0);
    /// <summary>The half axes (x, z) of the ellipse around the middle on which the deathmatch points lie; none: a circle through 85 % of the teams' distance.</summary>
    public Vector2? DeathmatchRing { get; init; }
    /// <summary>Spawn height above the highest ground near a point.</summary>
    public float SpawnClearance { get; init; } = 350f;
    /// <summary>Spots on the water where ships and boats of the offline modes are put (x, z).</summary>
    public IReadOnlyList<Vector2> WaterSpots { get; init; } = [];

    /// <summary>The battle area's radius around the world origin (its ceiling is half of it); beyond it vehicles are warned and then destroyed.</summary>
    public float BattleRadius { get; init; } = 4800f;

    /// <summary>The box around the world origin where bots patrol (x, height range, z); see <see cref="Common.SceneBehaviour"/>.</summary>
    public Vector3 SceneSizes { get; init; } = new(4800f, 1600f, 4800f);

    /// <summary>Added to world heights to give altitudes: the sea lies at world height 0, so none.</summary>
    public float SceneHeightError { get; init; }

    /// <summary>Rain showers fall around the pilot (from the medium graphics level up).</summary>
    public bool Rain { get; init; }

    /// <summary>A flying carrier cruises over the middle of the level, attacked in waves by attack craft (rooms only).</summary>
    public bool CarrierBattle { get; init; }

    public float Size => (Samples - 1) * Cell;
}
