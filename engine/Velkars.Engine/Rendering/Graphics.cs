using Velkars.Engine.Core;
namespace Velkars.Engine.Rendering;

/// <summary>
/// A post-processing step on a camera's object: when any is enabled, the camera draws into a temporary
/// texture and each effect in component order turns <c>source</c> into <c>destination</c> (usually with
/// <see cref="Graphics.Blit"/>); the last destination is the camera's own target.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);

    /// <summary>
    /// Whether it takes the camera's picture this frame (asked before each draw of the camera): one that works on
    /// the target as drawn instead (after <see cref="ICameraRenderCallbacks.OnPostRender"/>) returns false, and
    /// when no effect takes it the camera draws straight into its target.
    /// </summary>
    bool TakesPicture => true;

    /// <summary>
    /// Whether each pixel it writes this frame comes from the same pixel of the picture alone (a colour grade, no
    /// blur, glow or shift): the camera may then leave undrawn, in the picture and in the effect's output, what the
    /// interface covers.
    /// </summary>
    bool PerPixel => false;
}

/// <summary>Drawing outside cameras.</summary>
public static class Graphics
{
    /// <summary>Set by the host: the device that draws (null when headless).</summary>
    private static readonly WorldLocal<IGraphicsDevice?> DeviceSlot = new(static () => default!, heldByHost: true);
    public static IGraphicsDevice? Device { get => DeviceSlot.Value; set => DeviceSlot.Value = value; }

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the window, or
    /// the area of the camera drawing now), through <paramref name="material"/>'s program when given
    /// (its "_MainTex" is the source). Does nothing without a device.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null) =>
        Device?.Blit(source, destination, material, destination == null ? Camera.Current?.PixelRect : null);

    /// <summary>Draws a texture over an area of the window (pixels from the lower left), through the material's program when given.</summary>
    public static void DrawTexture(PixelRect area, Texture texture, Material? material = null) =>
        Device?.Blit(texture, null, material, area);

    /// <summary>
    /// What has been drawn into <paramref name="source"/> as a new picture without mipmaps (rows bottom first), or
    /// null without a device or when it cannot be read back.
    /// </summary>
    public static Texture2D? ReadPixels(RenderTexture source) => Device?.ReadPixels(source);

    /// <summary>What has been drawn into <paramref name="source"/>, read into <paramref name="into"/> (rows bottom first); false without a device that can.</summary>
    public static bool ReadPixels(RenderTexture source, Span<Maths.Color32> into) => Device?.ReadPixels(source, into) ?? false;

    /// <summary>
    /// Draws the parts of a texture under <paramref name="regions"/> (shares of it, from the lower left) over the
    /// same parts of the area of the camera drawing now (or of the window), in one batch.
    /// </summary>
    public static void BlitRegions(Texture source, Material? material, ReadOnlySpan<Rect> regions)
    {
        if (Device is not { } device || regions.IsEmpty)
            return;
        var area = Camera.Current?.PixelRect is { IsEmpty: false } a ? a : new PixelRect(0, 0, device.ScreenWidth, device.ScreenHeight);
        device.BlitRegions(source, material, area, regions);
    }

    /// <summary>Whether the device can copy the window into a texture (<see cref="CopyWindow"/>).</summary>
    public static bool CanCopyWindow => Device?.CopiesWindow ?? false;

    /// <summary>
    /// Copies an area of the window as drawn so far (pixels from the lower left) into <paramref name="destination"/>,
    /// scaled and filtered; false without a device that can.
    /// </summary>
    public static bool CopyWindow(PixelRect area, RenderTexture destination)
    {
        WindowCopies++;
        return Device?.CopyWindow(area, destination) ?? false;
    }

    /// <summary>
    /// How many times the window was asked to be copied so far: while anything reads the window back, the 3-D pass
    /// draws all of it (see <see cref="RenderView.Covered"/>).
    /// </summary>
    public static int WindowCopies { get; private set; }
}
