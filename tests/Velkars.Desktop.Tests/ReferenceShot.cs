using System.Numerics;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Reads a screenshot of a screen laid out in reference units (1920 × 1080, matching the height) from its centre,
/// y up, as the game's screens built in code are.
/// </summary>
public static class ReferenceShot
{
    public static float Scale(PngImage png) => png.Height / 1080f;

    public static (byte R, byte G, byte B, byte A) At(PngImage png, Vector2 fromCentre) =>
        png[(int)MathF.Round(png.Width / 2f + fromCentre.X * Scale(png)), (int)MathF.Round(png.Height / 2f - fromCentre.Y * Scale(png))];

    /// <summary>How many pixels of the box around <paramref name="centre"/> (half sizes <paramref name="half"/>) pass <paramref name="test"/>.</summary>
    public static int Count(PngImage png, Vector2 centre, Vector2 half, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        float step = 1 / Scale(png);
        int n = 0;
        for (float y = centre.Y - half.Y; y <= centre.Y + half.Y; y += step)
            for (float x = centre.X - half.X; x <= centre.X + half.X; x += step)
                if (test(At(png, new Vector2(x, y))))
                    n++;
        return n;
    }
}
