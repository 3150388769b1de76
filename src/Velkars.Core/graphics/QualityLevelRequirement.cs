namespace Velkars.Graphics;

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
