using Velkars.Engine.Maths;
using Velkars.Engine.Core;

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
    private static readonly WorldLocal<Color> AmbientLightSlot = new(static () => new(0.35f, 0.37f, 0.42f), heldByHost: true);
    public static Color AmbientLight { get => AmbientLightSlot.Value; set => AmbientLightSlot.Value = value; }

    private static readonly WorldLocal<bool> FogSlot = new(static () => default!, heldByHost: true);
    public static bool Fog { get => FogSlot.Value; set => FogSlot.Value = value; }
    private static readonly WorldLocal<FogMode> FogModeSlot = new(static () => FogMode.ExponentialSquared, heldByHost: true);
    public static FogMode FogMode { get => FogModeSlot.Value; set => FogModeSlot.Value = value; }
    private static readonly WorldLocal<Color> FogColorSlot = new(static () => new(0.5f, 0.55f, 0.6f), heldByHost: true);
    public static Color FogColor { get => FogColorSlot.Value; set => FogColorSlot.Value = value; }
    private static readonly WorldLocal<float> FogDensitySlot = new(static () => 0.01f, heldByHost: true);
    public static float FogDensity { get => FogDensitySlot.Value; set => FogDensitySlot.Value = value; }
    private static readonly WorldLocal<float> FogStartDistanceSlot = new(static () => default!, heldByHost: true);
    public static float FogStartDistance { get => FogStartDistanceSlot.Value; set => FogStartDistanceSlot.Value = value; }
    private static readonly WorldLocal<float> FogEndDistanceSlot = new(static () => 300f, heldByHost: true);
    public static float FogEndDistance { get => FogEndDistanceSlot.Value; set => FogEndDistanceSlot.Value = value; }

    /// <summary>The light used as the sun; when unset the brightest enabled directional light is used.</summary>
    private static readonly WorldLocal<Light?> SunSlot = new(static () => default!, heldByHost: true);
    public static Light? Sun { get => SunSlot.Value; set => SunSlot.Value = value; }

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
