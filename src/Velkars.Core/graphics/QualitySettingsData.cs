namespace Velkars.Graphics;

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
