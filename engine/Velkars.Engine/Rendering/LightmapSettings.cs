using Velkars.Engine.Core;
namespace Velkars.Engine.Rendering;

/// <summary>One baked lightmap: its colour map and, optionally, its direction map.</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor { get; set; }
    public Texture2D? LightmapDir { get; set; }
}

/// <summary>
/// The scene's lightmaps, which renderers name by <see cref="Renderer.LightmapIndex"/>. The lit program adds a
/// renderer's lightmap colour as glow, read over the mesh's first UV set (meshes made in code carry no second
/// one) placed by the renderer's lightmap scale and offset.
/// </summary>
public static class LightmapSettings
{
    private static readonly WorldLocal<LightmapData[]> LightmapsSlot = new(static () => Array.Empty<LightmapData>(), heldByHost: true);
    private static LightmapData[] _lightmaps { get => LightmapsSlot.Value; set => LightmapsSlot.Value = value; }

    /// <summary>The colour map of entry <paramref name="index"/>; null for an index outside the list or an entry without one.</summary>
    public static Texture2D? ColorAt(int index) => (uint)index < (uint)_lightmaps.Length ? _lightmaps[index]?.LightmapColor : null;

    /// <summary>A copy of the list; set a new array to change it.</summary>
    public static LightmapData[] Lightmaps
    {
        get => (LightmapData[])_lightmaps.Clone();
        set => _lightmaps = value == null ? Array.Empty<LightmapData>() : (LightmapData[])value.Clone();
    }
}
