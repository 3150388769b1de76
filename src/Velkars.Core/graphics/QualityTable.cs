namespace Velkars.Graphics;

/// <summary>The game's quality levels: their names and the hardware table of the desktop.</summary>
public static class QualityTable
{
    public static readonly string[] Names = { "Low", "Medium", "High" };

    /// <summary>
    /// Low runs anywhere; Medium wants two cores' worth of 2 GHz, 3.5 GB and an integrated or software renderer;
    /// High four cores at 2.5 GHz, 7 GB, 1.5 GB of video memory when the driver tells it, and a discrete GPU.
    /// </summary>
    public static List<QualityLevel> Desktop() => new()
    {
        new QualityLevel { settings = new QualityLevelSettings { targetFPS = 60, shaderLod = 400, screenSizeRatio = 1f } },
        new QualityLevel
        {
            settings = new QualityLevelSettings { targetFPS = 60, shaderLod = 1000, screenSizeRatio = 1f },
            requirements = new QualityLevelRequirement { processorFrequncySum = 4000, systemMemory = 3500, videoTier = 1 },
        },
        new QualityLevel
        {
            settings = new QualityLevelSettings { targetFPS = 60, shaderLod = 1000, screenSizeRatio = 1f },
            requirements = new QualityLevelRequirement
            {
                processorFrequncySum = 10000, systemMemory = 7000, graphicsMemorySize = 1500, videoTier = 2,
            },
        },
    };

    /// <summary>The level's name, or its number when the list has none for it.</summary>
    public static string NameOf(int level) =>
        level >= 0 && level < Engine.Rendering.QualitySettings.Count ? Engine.Rendering.QualitySettings.Names[level] : level.ToString();
}
