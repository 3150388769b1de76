namespace Velkars.Graphics;

/// <summary>The graphics quality level in force, its change event and the player's choice of it.</summary>
public interface IQualitySettingsManager
{
    /// <summary>The level in force (0 is the lowest).</summary>
    int CurrentQuality { get; }

    /// <summary>Raised with the level just applied.</summary>
    event Action<int> OnChangeQuality;

    /// <summary>Stores the player's choice and applies it.</summary>
    void SetQualityByUserChoice(int qualityLevel);
}
