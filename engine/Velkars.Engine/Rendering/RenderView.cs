using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The background colour (a sky component may draw over it first).</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Only the depth buffer: draws over what earlier cameras drew.</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>The light and fog one view is drawn with.</summary>
public struct ViewLighting
{
    /// <summary>The direction the light travels, in world space (normalised).</summary>
    public Vector3 LightDirection;
    /// <summary>Colour × intensity; black when there is no light.</summary>
    public Color LightColor;
    public Color Ambient;
    /// <summary>0 when fog is off.</summary>
    public FogMode? Fog;
    public Color FogColor;
    public float FogDensity, FogStart, FogEnd;
}

/// <summary>
/// One mesh draw: a sub-mesh with its material and world matrix (row-vector convention), and the lightmap of its
/// renderer (none for most) with that renderer's lightmap scale (XY) and offset (ZW).
/// </summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Material Material, Shader Shader, Matrix4x4 World, float Distance)
{
    public Texture? Lightmap { get; init; }
    public Vector4 LightmapST { get; init; }
}

/// <summary>
/// One camera's draw as the backend receives it: matrices, target and area, clearing, light, and the draws
/// already culled and in order (by queue; opaque near to far by octaves of distance, by state within one; transparent back to front).
/// </summary>
public sealed class RenderView
{
    /// <summary>World to camera space in the OpenGL convention: the camera looks along −Z, so this holds the Z mirror.</summary>
    public Matrix4x4 WorldToCamera;
    /// <summary>Camera space to clip space (OpenGL depth range −1 to 1).</summary>
    public Matrix4x4 Projection;
    public Vector3 Position;
    /// <summary>The area drawn, in pixels of the target, origin at the lower left.</summary>
    public PixelRect Viewport;
    /// <summary>The render texture drawn into, or null for the window.</summary>
    public RenderTexture? Target;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color Background = Color.Black;
    /// <summary>Swap front and back faces (for mirrored views such as reflections).</summary>
    public bool InvertCulling;
    public ViewLighting Lighting;
    /// <summary>Game time in seconds, for animated programs.</summary>
    public float Time;
    /// <summary>The grade every program applies to its own output in this view (null: none).</summary>
    public ColorGrade? Grade;
    public readonly List<DrawItem> Items = new();
    /// <summary>Camera-facing effect geometry and the sky, built for this view (see Effects/EffectsSystem).</summary>
    public readonly Effects.EffectDrawList Effects = new();
}

/// <summary>The native side that draws views; the headless host has none.</summary>
public interface IGraphicsDevice
{
    /// <summary>The size of the window's drawing area in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void Render(RenderView view);

    /// <summary>
    /// Draws <paramref name="source"/> over <paramref name="destination"/> (null: the window, within
    /// <paramref name="windowArea"/> when given) with the material's program, or a plain copy.
    /// </summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, PixelRect? windowArea);

    /// <summary>Clears the whole window to black: a frame that no camera clears all over starts with this.</summary>
    void ClearWindow() { }

    /// <summary>
    /// A copy of what has been drawn into <paramref name="source"/> (8 bits per channel, rows bottom first), or null
    /// when the device cannot read it back (nothing drawn into it yet, or a device without read-back).
    /// </summary>
    Texture2D? ReadPixels(RenderTexture source) => null;

    /// <summary>
    /// Reads what has been drawn into <paramref name="source"/> into <paramref name="into"/> (8 bits per channel,
    /// rows bottom first, at least width × height texels); false when the device cannot.
    /// </summary>
    bool ReadPixels(RenderTexture source, Span<Color32> into) => false;

    /// <summary>
    /// Draws the parts of <paramref name="source"/> under <paramref name="regions"/> (shares of the texture and of
    /// the window's area alike, from the lower left) over the same parts of <paramref name="windowArea"/>, through
    /// the material's program when given, in one batch: the same pixels a whole-area blit gives there.
    /// </summary>
    void BlitRegions(Texture source, Material? material, PixelRect windowArea, ReadOnlySpan<Rect> regions) { }

    /// <summary>Whether <see cref="CopyWindow"/> works on this device.</summary>
    bool CopiesWindow => false;

    /// <summary>
    /// Copies what has been drawn into an area of the window (pixels from the lower left) over the whole of
    /// <paramref name="destination"/>, scaled with filtering (at half size each texel is the mean of the 2 × 2 pixels
    /// under it); false when the device cannot.
    /// </summary>
    bool CopyWindow(PixelRect area, RenderTexture destination) => false;
}
