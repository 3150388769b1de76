namespace Velkars.Graphics;

/// <summary>What a quality level sets: the frame rate aimed at, the shader detail limit and the screen's density share.</summary>
[Serializable]
public class QualityLevelSettings
{
    public int targetFPS = 30;
    public int shaderLod = 1000;
    /// <summary>Target fraction of the native density.</summary>
    public float screenSizeRatio = 1f;
}

/// <summary>
/// The least hardware a quality level needs. A device value the platform cannot tell (0 or less) never fails
/// its test; the graphics tier is always tested.
/// </summary>
[Serializable]
public class QualityLevelRequirement
{
    /// <summary>Video memory in megabytes.</summary>
    public int graphicsMemorySize;
    /// <summary>The lowest graphics tier, 0-based.</summary>
    public int videoTier;
    /// <summary>Processor cores times processor frequency in MHz.</summary>
    public int processorFrequncySum;
    /// <summary>Main memory in megabytes.</summary>
    public int systemMemory;
}

/// <summary>One row of the quality table: the row index is the level.</summary>
[Serializable]
public class QualityLevel
{
    public QualityLevelSettings settings = new();
    public QualityLevelRequirement requirements = new();
}

/// <summary>Platform groups a quality-dependent component can leave out.</summary>
[Flags]
public enum QualityPlatform
{
    Editor = 1,
    Standalone = 2,
    iOS = 4,
    Android = 8,
}

/// <summary>A stored quality table of the same shape as the manager's, with its three switches.</summary>
public class QualitySettingsData
{
    public List<QualityLevel> _qualityLevels = new();
    public bool _canChangeFps;
    public bool _canChangeShaderLod = true;
    public bool _canChangeScreenResolution = true;

    public List<QualityLevel> qualityLevels => _qualityLevels;
    public bool canChangeFps => _canChangeFps;
    public bool canChangeShaderLod => _canChangeShaderLod;
    public bool canChangeScreenResolution => _canChangeScreenResolution;
}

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
