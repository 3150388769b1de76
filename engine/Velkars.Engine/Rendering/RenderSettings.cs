using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>The scene-wide lighting and fog the lit shader reads.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);

    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public static Color FogColor { get; set; } = new(0.5f, 0.55f, 0.6f);
    public static float FogDensity { get; set; } = 0.01f;
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>The light used as the sun; when unset the brightest enabled directional light is used.</summary>
    public static Light? Sun { get; set; }

    /// <summary>
    /// How far the fog lets anything show: beyond this distance it leaves less than 1/255 of an object's own colour,
    /// so a camera's far plane need reach no further (+∞ without fog, or with a fog that never thickens).
    /// </summary>
    public static float FogHidesBeyond()
    {
        if (!Fog)
            return float.PositiveInfinity;
        return FogMode switch
        {
            FogMode.Linear => FogEndDistance > FogStartDistance ? FogEndDistance : float.PositiveInfinity,
            FogMode.Exponential => FogDensity > 0f ? MathF.Log(255f) / FogDensity : float.PositiveInfinity,
            _ => FogDensity > 0f ? MathF.Sqrt(MathF.Log(255f)) / FogDensity : float.PositiveInfinity,
        };
    }

    /// <summary>Back to the defaults (between scenes and tests).</summary>
    public static void Reset()
    {
        AmbientLight = new Color(0.35f, 0.37f, 0.42f);
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = new Color(0.5f, 0.55f, 0.6f);
        FogDensity = 0.01f;
        FogStartDistance = 0;
        FogEndDistance = 300;
        Sun = null;
    }
}
