/*
 * Draws round skill badges pixel by pixel and keeps the finished sprites in a dictionary. Get
 * returns the kept sprite or calls Draw, which picks a colour for each pixel from its distance to
 * the centre and asks Inside whether it belongs to the motif. Inside works on coordinates scaled
 * to the badge, so the shapes do not depend on Size.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Progression.Skills;

/// <summary>The skills' icons: a dark round badge with a coloured motif, drawn once per skill and kept for the run.</summary>
public static class SkillIcons
{
    public enum Motif { Coin, Drop, Chevron, Bolt, Cross, Star }

    public const int Size = 96;
    private static readonly WorldLocal<Dictionary<string, Sprite>> DrawnSlot = new(static () => new Dictionary<string, Sprite>(), heldByHost: true);
    private static Dictionary<string, Sprite> Drawn => DrawnSlot.Value;

    /// <summary>
    /// Only the id is the key: a later call with the same id but another motif or colour gets the
    /// first sprite back.
    /// </summary>
    public static Sprite Get(string id, Motif motif, Color32 colour)
    {
        if (Drawn.TryGetValue(id, out Sprite? kept))
            return kept;
        return Drawn[id] = Draw(id, motif, colour);
    }

    private static Sprite Draw(string id, Motif motif, Color32 colour)
    {
        var tex = new Texture2D(Size, Size) { Name = "skill:" + id, WrapMode = TextureWrapMode.Clamp };
        float c = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Measured from the pixel's middle, so the badge is symmetric: with c = 48, column
                // 0 gives -47.5 and column 95 gives 47.5.
                float px = x + 0.5f - c, py = y + 0.5f - c, r = MathF.Sqrt(px * px + py * py);
                Color32 pixel;
                // With c = 48, pixels beyond radius 47 are transparent, those from 42 to 47 form
                // the ring, and the rest is motif or dark ground.
                if (r > c - 1)
                    pixel = new Color32(0, 0, 0, 0);
                else if (r > c - 6)
                    pixel = colour;   // the ring
                else if (Inside(motif, px / (c - 8), py / (c - 8)))
                {
                    // Brightness rises with y from 0.8 to about 1.15. The cap at 255 is needed
                    // because a channel of 240 would reach about 275 in the top row and wrap in
                    // the byte cast.
                    float light = 0.8f + 0.35f * y / Size;
                    pixel = new Color32((byte)Math.Min(255, colour.R * light), (byte)Math.Min(255, colour.G * light), (byte)Math.Min(255, colour.B * light), 255);
                }
                else
                    pixel = new Color32(22, 30, 44, 255);
                tex.SetPixel(x, y, pixel);
            }
        }
        tex.Apply();
        Sprite sprite = Sprite.Create(tex, 100);
        sprite.Name = "skill_" + id;
        return sprite;
    }

    /// <summary>Whether a point of the unit square round the centre (y up) lies in the motif.</summary>
    private static bool Inside(Motif motif, float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        switch (motif)
        {
            case Motif.Coin:
                float r = MathF.Sqrt(x * x + y * y);
                // A coin: a disc with a sunk ring and a raised bar across.
                return r < 0.62f && !(r > 0.44f && r < 0.52f) && !(r < 0.44f && ay > 0.1f && ax < 0.3f);
            case Motif.Drop:
                // The lower part is a disc of radius 0.4 round (0, -0.2). Above it the half-width
                // shrinks evenly from 0.4 to nothing at y = 0.7; at y = 0.325 it is 0.2.
                if (y < -0.05f)
                    return x * x + (y + 0.2f) * (y + 0.2f) < 0.4f * 0.4f;
                return ax < 0.4f * (1 - (y + 0.05f) / 0.75f) && y < 0.7f;
            case Motif.Chevron:
                for (int k = 0; k < 2; k++)
                {
                    // Zero on the upper edge of a roof-shaped band 0.16 thick. At the middle that
                    // edge lies at 0.03 for the first chevron and 0.48 for the second, and it
                    // falls towards both sides.
                    float rise = y - (-0.45f + k * 0.45f + (0.6f - ax) * 0.8f);
                    if (ax <= 0.62f && rise >= -0.16f && rise <= 0.0f)
                        return true;
                }
                return false;
            case Motif.Bolt:
                // A lightning stroke: two slanted bars joined in the middle.
                float upper = x - (0.1f + (y - 0.05f) * 0.55f), lower = x - (-0.1f + (y + 0.05f) * 0.55f);
                // The limits of the two strokes are mirrored, so the bolt looks the same after
                // half a turn.
                return (y >= -0.05f && y <= 0.7f && upper > -0.16f && upper < 0.12f)
                    || (y <= 0.05f && y >= -0.7f && lower > -0.12f && lower < 0.16f)
                    || (ay < 0.07f && ax < 0.28f);
            case Motif.Cross:
                float ring = MathF.Sqrt(x * x + y * y);
                return (ring < 0.5f && ring > 0.4f) || (ax < 0.05f && ay < 0.7f) || (ay < 0.05f && ax < 0.7f) || ring < 0.1f;
            default:
                float a = MathF.Atan2(y, x), d = MathF.Sqrt(x * x + y * y);
                // The radius swings between 0.28 and 0.66. The factor 2.5 under Abs gives a peak
                // every 72 degrees, thus five points, and subtracting a quarter turn puts one of
                // them straight up.
                return d <= 0.28f + 0.38f * MathF.Abs(MathF.Cos(2.5f * (a - MathF.PI / 2)));
        }
    }
}
