/*
 * Paints small pictures pixel by pixel from shape formulas, so no image files are needed. Each
 * painter takes a Canvas, maps every pixel centre to u and v in −1..1 with v up, tests it against
 * the shapes and hands the texture to Finish, which applies it and wraps it in a sprite. Where
 * shapes overlap in Shield and Chest, the later test overwrites the earlier, so the order of the
 * tests is the drawing order. Those two bake their tint in; the other pictures are white, so the
 * image showing them can colour them.
 */
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.Progression;

/// <summary>Draws the league pictures into textures: shields with stars, division bars, the top icons and chests.</summary>
public static class BadgePainter
{
    private static readonly Color32 Clear = new(0, 0, 0, 0);

    private static Sprite Finish(string name, Texture2D tex)
    {
        tex.Apply();
        Sprite sprite = Sprite.Create(tex, 100);
        sprite.Name = name;
        return sprite;
    }

    private static Texture2D Canvas(string name, int size) => new(size, size) { Name = "badge:" + name, WrapMode = TextureWrapMode.Clamp };

    /// <summary>
    /// Light above 1 brightens, and the clamp keeps the byte cast in range: a channel of 1 at light
    /// 1.1 gives 280.5, which is held at 255.
    /// </summary>
    private static Color32 Shade(Color c, float light, float alpha = 1) =>
        new((byte)Math.Clamp(c.R * light * 255, 0, 255), (byte)Math.Clamp(c.G * light * 255, 0, 255), (byte)Math.Clamp(c.B * light * 255, 0, 255),
            (byte)Math.Clamp(alpha * 255, 0, 255));

    /// <summary>Whether (u, v), both −1..1 with v up, lies in the shield outline.</summary>
    private static bool InShield(float u, float v, float inset) =>
        v <= 0.86f - inset && MathF.Abs(u) <= 0.82f - inset && (v >= -0.2f || MathF.Abs(u) <= (v + 1f - inset) * 1.02f);

    /// <summary>
    /// The allowed radius swings with the angle: the cosine term peaks every 72 degrees, starting
    /// straight up, which makes five points. With r = 0.2 the tips reach 0.2 and the notches
    /// between them 0.09.
    /// </summary>
    private static bool InStar(float u, float v, float cu, float cv, float r)
    {
        float du = u - cu, dv = v - cv, a = MathF.Atan2(dv, du), d = MathF.Sqrt(du * du + dv * dv);
        return d <= r * (0.45f + 0.55f * MathF.Abs(MathF.Cos(2.5f * (a - MathF.PI / 2))));
    }

    public static Sprite Shield(string name, int size, Color tint, int stars)
    {
        Texture2D tex = Canvas(name, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The added 0.5 samples pixel centres, which keeps the picture symmetric: at size
                // 128 the first column is −0.992 and the last 0.992.
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                Color32 pixel = Clear;
                if (InShield(u, v, 0))
                    pixel = Shade(tint, 0.45f);
                // The inset leaves a darker rim of the first fill showing; the inner fill grows
                // lighter towards the top.
                if (InShield(u, v, 0.09f))
                    pixel = Shade(tint, 0.75f + 0.35f * (v + 1) / 2);
                // wings of the emblem across the middle
                if (MathF.Abs(v - 0.05f + MathF.Abs(u) * 0.25f) <= 0.06f && MathF.Abs(u) <= 0.6f && InShield(u, v, 0.09f))
                    pixel = Shade(tint, 0.4f);
                for (int s = 0; s < stars; s++)
                {
                    // Centres the row of stars for odd and even counts: three sit at −0.36, 0 and
                    // 0.36, two at −0.18 and 0.18. Dividing by 2f matters, since integer division
                    // would put two stars at 0 and 0.36.
                    float cu = (s - (stars - 1) / 2f) * 0.36f;
                    if (InStar(u, v, cu, -0.42f, 0.2f))
                        pixel = new Color32(255, 255, 255, 255);
                }
                tex.SetPixel(x, y, pixel);
            }
        return Finish(name, tex);
    }

    /// <summary>White bars, stacked upwards (tinted by the image that shows them).</summary>
    public static Sprite Bars(string name, int size, int bars)
    {
        Texture2D tex = Canvas(name, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                Color32 pixel = Clear;
                for (int b = 0; b < bars; b++)
                {
                    // Five bars have their bases from −0.72 to 0.64, and the top one peaks near
                    // 0.9; a sixth would run off the canvas.
                    float cv = -0.72f + b * 0.34f;   // chevrons pointing up
                    // Height above the bar's centre line, which is 0.175 higher in the middle and
                    // falls towards both sides. Bars are 0.18 thick at a step of 0.34, so a gap of
                    // 0.16 stays between them.
                    float off = v - cv - (0.5f - MathF.Abs(u)) * 0.35f;
                    if (MathF.Abs(u) <= 0.7f && off >= -0.09f && off <= 0.09f)
                        pixel = new Color32(255, 255, 255, 255);
                }
                tex.SetPixel(x, y, pixel);
            }
        return Finish(name, tex);
    }

    /// <summary>A soft white disc fading to its rim (tinted by the image).</summary>
    public static Sprite Glow(string name, int size)
    {
        Texture2D tex = Canvas(name, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                // Corners lie up to 1.41 from the centre, so without the clamp their negative fade
                // would turn positive when squared and they would light up again. Halfway to the
                // rim the alpha is 0.5 * 0.5 * 200 = 50.
                float fade = Math.Clamp(1 - MathF.Sqrt(u * u + v * v), 0, 1);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(fade * fade * 200)));
            }
        return Finish(name, tex);
    }

    public static Sprite Crown(string name, int size)
    {
        Texture2D tex = Canvas(name, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                bool band = MathF.Abs(u) <= 0.75f && v >= -0.6f && v <= -0.35f;
                // three points rising from the band, each capped with a ball
                float k = MathF.Abs(u) <= 0.25f ? 0 : u < 0 ? -0.55f : 0.55f;
                float tip = k == 0 ? 0.45f : 0.3f;
                // Half the point's width shrinks from 0.24 at the band to 0.02 at the tip, around
                // the centre k chosen for this column.
                bool point = MathF.Abs(u) <= 0.75f && v > -0.35f && v <= tip && MathF.Abs(u - k) <= 0.22f * (tip - v) / (tip + 0.35f) + 0.02f;
                // Fills the gaps between the points just above the band, so the crown has a solid
                // base.
                bool inner = MathF.Abs(u) <= 0.75f && v > -0.35f && v <= -0.05f;
                // A disc of radius 0.1 centred 0.08 above the tip, so it overlaps the point by
                // 0.02 and leaves no gap.
                bool ball = (u - k) * (u - k) + (v - tip - 0.08f) * (v - tip - 0.08f) <= 0.01f;
                tex.SetPixel(x, y, band || point || inner || ball ? new Color32(255, 255, 255, 255) : Clear);
            }
        return Finish(name, tex);
    }

    public static Sprite Cup(string name, int size)
    {
        Texture2D tex = Canvas(name, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                // Half the bowl's width widens from 0.25 at its bottom to 0.6 at its brim.
                bool bowl = v >= -0.05f && v <= 0.7f && MathF.Abs(u) <= 0.25f + 0.35f * (v + 0.05f) / 0.75f;
                // A ring of radius 0.2 around (0.6, 0.33), mirrored to both sides by the absolute
                // value of u; the last condition drops the part that would lie inside the bowl.
                bool handles = v >= 0.1f && v <= 0.55f && MathF.Abs(MathF.Sqrt((MathF.Abs(u) - 0.6f) * (MathF.Abs(u) - 0.6f) + (v - 0.33f) * (v - 0.33f)) - 0.2f) <= 0.06f && MathF.Abs(u) > 0.55f;
                bool stem = MathF.Abs(u) <= 0.08f && v >= -0.5f && v < -0.05f;
                bool foot = MathF.Abs(u) <= 0.4f && v >= -0.7f && v < -0.5f;
                tex.SetPixel(x, y, bowl || handles || stem || foot ? new Color32(255, 255, 255, 255) : Clear);
            }
        return Finish(name, tex);
    }

    public static Sprite Chest(string name, int size, Color tint)
    {
        Texture2D tex = Canvas(name, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                Color32 pixel = Clear;
                bool body = MathF.Abs(u) <= 0.8f && v >= -0.7f && v <= 0.2f;
                // The lid is half an ellipse: 0.64 is 0.8 squared, so its height falls to 0 at the
                // chest's sides and peaks at v = 0.65 in the middle. Max keeps rounding at the
                // edge from giving a negative root.
                bool lid = MathF.Abs(u) <= 0.8f && v > 0.2f && v <= 0.2f + 0.45f * MathF.Sqrt(Math.Max(0, 1 - u * u / 0.64f));
                if (body || lid)
                {
                    // Darkens the sides, the bottom and the seam between body and lid.
                    bool rim = MathF.Abs(u) >= 0.7f || v <= -0.6f || MathF.Abs(v - 0.2f) <= 0.05f;
                    bool band = MathF.Abs(u) <= 0.12f;
                    pixel = rim || band ? Shade(tint, 0.5f) : Shade(tint, 0.8f + 0.3f * (v + 1) / 2);
                    // Tested last so that the lock covers the band and the seam; its colour
                    // ignores the tint.
                    if (MathF.Abs(u) <= 0.1f && MathF.Abs(v - 0.05f) <= 0.12f)
                        pixel = new Color32(255, 240, 190, 255);   // the lock
                }
                tex.SetPixel(x, y, pixel);
            }
        return Finish(name, tex);
    }
}
