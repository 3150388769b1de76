namespace Velkars.Engine.Rendering;

/// <summary>One baked lightmap: its colour map and, optionally, its direction map.</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor { get; set; }
    public Texture2D? LightmapDir { get; set; }
}

/// <summary>
/// The scene's lightmaps, which renderers name by <see cref="Renderer.LightmapIndex"/>. Kept as data for the
/// components that hand lightmaps to renderers; the lit program does not sample them (meshes made in code
/// carry no second UV set).
/// </summary>
public static class LightmapSettings
{
    private static LightmapData[] _lightmaps = Array.Empty<LightmapData>();

    /// <summary>A copy of the list; set a new array to change it.</summary>
    public static LightmapData[] Lightmaps
    {
        get => (LightmapData[])_lightmaps.Clone();
        set => _lightmaps = value == null ? Array.Empty<LightmapData>() : (LightmapData[])value.Clone();
    }
}
