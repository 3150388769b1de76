using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>
/// A texture whose pixels are drawn in code. Pixel (0, 0) is the lower left, row by row upwards, matching
/// texture coordinates (0, 0) at the lower left. Changes reach the screen after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width, _height;

    public Texture2D(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), "a texture is at least 1 × 1");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>A texture filled with one colour.</summary>
    public Texture2D(int width, int height, Color32 fill) : this(width, height) => Array.Fill(_pixels, fill);

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Raised by <see cref="Apply"/>; the backend uploads again when it differs from its copy.</summary>
    public int Version { get; private set; } = 1;

    public static Texture2D WhiteTexture { get; } = new(4, 4, new Color32(255, 255, 255, 255)) { Name = "White" };
    public static Texture2D BlackTexture { get; } = new(4, 4, new Color32(0, 0, 0, 255)) { Name = "Black" };

    public Color32 GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => _pixels[Index(x, y)] = color;

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"{pixels.Length} pixels for a {_width}x{_height} texture", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), "a texture is at least 1 × 1");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Sends the pixel changes to the renderer.</summary>
    public void Apply() => Version++;

    internal ReadOnlySpan<Color32> PixelSpan => _pixels;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {_width}x{_height}");
        return y * _width + x;
    }
}
