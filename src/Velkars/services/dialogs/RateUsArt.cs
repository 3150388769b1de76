/*
 * Draws a white five-pointed star in code, tests each pixel centre against the outline, and keeps
 * the resulting sprite for later calls.
 */
using System.Numerics;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.Services.Dialogs;

/// <summary>The star drawn for the rating buttons.</summary>
internal static class RateUsArt
{
    private static Sprite? _star;

    public static Sprite Star => _star ??= MakeStar(64);

    private static Sprite MakeStar(int size)
    {
        var texture = new Texture2D(size, size) { Name = "RateUsStar", WrapMode = TextureWrapMode.Clamp };
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, even points outer and odd ones inner: at
            // size 64 the radii are 30.72 and 12.8, so the tip is (32, 62.72).
            double angle = Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? size * 0.48f : size * 0.2f;
            points[i] = new Vector2(size / 2f + r * (float)Math.Cos(angle), size / 2f + r * (float)Math.Sin(angle));
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Inside(points, new Vector2(x + 0.5f, y + 0.5f)) ? 255 : 0)));
        texture.Apply();
        return Sprite.Create(texture);
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            // Counts edges crossed to the right of p; an odd count means inside. The first test
            // skips horizontal edges, so the division never meets zero.
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y)
                && p.X < (polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        }
        return inside;
    }
}
