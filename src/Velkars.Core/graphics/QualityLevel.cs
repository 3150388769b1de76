namespace Velkars.Graphics;

/// <summary>One row of the quality table: the row index is the level.</summary>
[Serializable]
public class QualityLevel
{
    public QualityLevelSettings settings = new();
    public QualityLevelRequirement requirements = new();
}
