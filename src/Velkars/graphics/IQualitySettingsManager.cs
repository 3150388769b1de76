namespace Velkars.Graphics;

/// <summary>Switching of the graphics quality level.</summary>
public interface IQualitySettingsManager
{
}
