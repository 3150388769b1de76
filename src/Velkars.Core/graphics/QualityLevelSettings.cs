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
