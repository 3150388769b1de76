namespace Velkars.Graphics;

/// <summary>Platform groups a quality-dependent component can leave out.</summary>
[Flags]
public enum QualityPlatform
{
    Editor = 1,
    Standalone = 2,
    iOS = 4,
    Android = 8,
}
