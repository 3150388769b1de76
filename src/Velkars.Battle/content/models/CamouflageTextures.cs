using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Content.Models;

/// <summary>
/// Camouflage textures drawn in code, one per camouflage item: a pattern of soft blotches or stripes in the
/// item's colours. The texture multiplies the body's colours, so light colours keep the airframe bright.
/// </summary>
public static class CamouflageTextures
{
    public const int Size = 128;

    /// <summary>The pattern of a camouflage item id; unknown ids get a plain light texture.</summary>
    public static Texture2D Create(string camoId)
    {
        var t = new Texture2D(Size, Size) { Name = camoId };
        switch (camoId)
        {
            case "camo_grey":
                Blotches(t, 11, new Color32(235, 238, 242, 255), new Color32(170, 176, 186, 255), 6f);
                break;
            case "camo_desert":
                Blotches(t, 23, new Color32(236, 208, 150, 255), new Color32(168, 120, 70, 255), 4f);
                break;
            case "camo_forest":
                Blotches(t, 37, new Color32(150, 178, 110, 255), new Color32(62, 88, 52, 255), 5f);
                break;
            case "camo_tiger":
                Stripes(t, new Color32(245, 150, 40, 255), new Color32(40, 30, 25, 255));
                break;
            case "camo_event":
                Blotches(t, 53, new Color32(246, 250, 255, 255), new Color32(120, 170, 215, 255), 7f);
                break;
            case "camo_ace":
                Stripes(t, new Color32(48, 46, 52, 255), new Color32(228, 176, 52, 255));
                break;
            default:
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                        t.SetPixel(x, y, new Color32(230, 230, 230, 255));
                break;
        }
        t.Apply();
        return t;
    }

    /// <summary>Two colours split by a smooth, tiling noise field.</summary>
    private static void Blotches(Texture2D t, int seed, Color32 light, Color32 dark, float frequency)
    {
        var rnd = new Random(seed);
        var phases = Enumerable.Range(0, 6).Select(_ => rnd.NextSingle() * MathF.Tau).ToArray();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x * MathF.Tau / Size, v = y * MathF.Tau / Size;
                float n = MathF.Sin(u * frequency * 0.5f + phases[0]) * MathF.Cos(v * frequency * 0.5f + phases[1])
                          + 0.6f * MathF.Sin((u + v) * frequency + phases[2])
                          + 0.4f * MathF.Cos((u - v) * frequency * 1.5f + phases[3]);
                t.SetPixel(x, y, n > 0.1f ? dark : light);
            }
    }

    /// <summary>Diagonal, wavy dark stripes on a bright ground.</summary>
    private static void Stripes(Texture2D t, Color32 ground, Color32 stripe)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x * MathF.Tau / Size, v = y * MathF.Tau / Size;
                float s = MathF.Sin((u + v) * 4f + 0.8f * MathF.Sin(v * 3f));
                t.SetPixel(x, y, s > 0.55f ? stripe : ground);
            }
    }

    /// <summary>Mean colour of a texture, for checks.</summary>
    public static Color Average(Texture2D t)
    {
        double r = 0, g = 0, b = 0;
        foreach (var p in t.GetPixels32()) { r += p.R; g += p.G; b += p.B; }
        int n = t.Width * t.Height;
        return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }
}
