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
}
