/*
 * Paints a nation's flag pixel by pixel into a texture and wraps it in a sprite. The first request
 * for a nation does the drawing and stores the sprite; later ones get that same shared sprite from
 * the cache. A nation without a pattern gets a plain white flag.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>Small flag pictures drawn in code: bands and a mark per nation.</summary>
public static class NationFlags
{
    /// <summary>
    /// The bands are fractions of this size, but discs, crosses and stripes use pixel numbers in
    /// Draw, so a new size means adjusting those too.
    /// </summary>
    public const int Width = 48, Height = 32;
    private static readonly WorldLocal<Dictionary<NationType, Sprite>> CacheSlot = new(static () => new Dictionary<NationType, Sprite>(), heldByHost: true);
    private static Dictionary<NationType, Sprite> Cache => CacheSlot.Value;

    public static Sprite Draw(NationType type)
    {
        if (Cache.TryGetValue(type, out Sprite? cached))
            return cached;
        var tex = new Texture2D(Width, Height) { Name = "Flag_" + type, WrapMode = TextureWrapMode.Clamp };
        Color32 white = new(245, 245, 245, 255), red = new(206, 32, 41, 255), blue = new(0, 57, 166, 255);
        Color32 black = new(20, 20, 20, 255), gold = new(255, 206, 0, 255), green = new(0, 122, 61, 255);
        Color32 orange = new(255, 153, 51, 255), navy = new(1, 33, 105, 255), yellow = new(254, 204, 2, 255);
        Color32 sky = new(0, 106, 167, 255), dark = new(1, 65, 28, 255);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int row = Height - 1 - y;   // from the top
                float h = row / (float)Height, w = x / (float)Width;
                // Measured from the flag's middle; the half pixel makes the ranges symmetric,
                // -23.5 to 23.5 across and -15.5 to 15.5 down.
                float cx = x - Width / 2f + 0.5f, cy = row - Height / 2f + 0.5f;
                // The first matching test wins, so marks come before their background: the red
                // cross is tested before its wider white edge. Thirds of 32 rows fall as 11, 11
                // and 10, since row 10 gives 0.3125 and row 11 gives 0.34375. The crescent is a
                // disc of radius 9 minus one of radius 8 shifted 3 right and 2 up.
                Color32 c = type switch
                {
                    NationType.RUSSIAN => h < 1 / 3f ? white : h < 2 / 3f ? blue : red,
                    NationType.AMERICAN => row < 16 && x < 20 ? (x % 4 == 1 && row % 4 == 1 ? white : navy) : (row / 3 % 2 == 0 ? red : white),
                    NationType.GERMANY => h < 1 / 3f ? black : h < 2 / 3f ? red : gold,
                    NationType.CHINA => (x - 10) * (x - 10) + (row - 9) * (row - 9) < 16 ? gold : red,
                    NationType.FRANCE => w < 1 / 3f ? blue : w < 2 / 3f ? white : red,
                    NationType.VELICOBRITANY => Math.Abs(cx) < 3 || Math.Abs(cy) < 3 ? red
                        : Math.Abs(cx) < 6 || Math.Abs(cy) < 6 || Math.Abs(cx * 2 / 3f - cy) < 2.5f || Math.Abs(cx * 2 / 3f + cy) < 2.5f ? white : navy,
                    NationType.JAPAN => cx * cx + cy * cy < 81 ? red : white,
                    NationType.INDIAN => h < 1 / 3f ? orange : h < 2 / 3f ? (cx * cx + cy * cy < 16 ? navy : white) : green,
                    NationType.PAKISTAN => w < 0.25f ? white : (x - 30) * (x - 30) + cy * cy < 81 && (x - 33) * (x - 33) + (cy + 2) * (cy + 2) >= 64 ? white : dark,
                    NationType.ITALY => w < 1 / 3f ? green : w < 2 / 3f ? white : red,
                    NationType.SWEDEN => Math.Abs(x - 17) < 3 || Math.Abs(cy) < 3 ? yellow : sky,
                    _ => white,
                };
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return Cache[type] = Sprite.Create(tex);
    }
}
