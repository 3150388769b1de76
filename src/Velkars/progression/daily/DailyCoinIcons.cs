/*
 * Draws the daily reward pictures pixel by pixel, so they need no image files. Solo and Triple
 * both go through Get, which returns the stored sprite for a currency and count or paints a new
 * one and stores it. Lock works the same way with a field of its own. Both painters test each
 * pixel centre against simple shapes and pass a base colour and a light factor to Shade, which
 * makes the final bytes.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Shared.Records;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.Progression;

/// <summary>The coin pictures of the daily rewards: one coin and a stack of three, in each currency's colour.</summary>
public static class DailyCoinIcons
{
    public const int Size = 96;

    public static readonly CurrencyType[] Currencies = [CurrencyType.SOFT, CurrencyType.HARD, CurrencyType.EVENT_01, CurrencyType.ACE_TOKEN, CurrencyType.EXPIRIENCE];

    private static readonly WorldLocal<Dictionary<(CurrencyType, bool), Sprite>> DrawnSlot = new(static () => new Dictionary<(CurrencyType, bool), Sprite>(), heldByHost: true);
    private static Dictionary<(CurrencyType, bool), Sprite> Drawn => DrawnSlot.Value;
    private static Sprite? _lock;

    /// <summary>
    /// Experience and any currency not listed take the last colour.
    /// </summary>
    public static Color ColorOf(CurrencyType type) => type switch
    {
        CurrencyType.SOFT => new Color(1f, 0.8f, 0.2f),
        CurrencyType.HARD => new Color(0.35f, 0.85f, 0.95f),
        CurrencyType.EVENT_01 => new Color(0.95f, 0.45f, 0.8f),
        CurrencyType.ACE_TOKEN => new Color(0.95f, 0.4f, 0.35f),
        _ => new Color(0.5f, 0.7f, 1f),
    };

    public static Sprite Solo(CurrencyType type) => Get(type, false);

    public static Sprite Triple(CurrencyType type) => Get(type, true);

    private static Sprite Get(CurrencyType type, bool triple)
    {
        // A stored entry that compares equal to null is painted again and replaced.
        if (Drawn.TryGetValue((type, triple), out Sprite? sprite) && sprite != null)
            return sprite;
        // Centres in pixels on the 96-pixel square. With radius 22 the three coins overlap and
        // span 8 to 88 across; the single one with radius 34 spans 14 to 82.
        var coins = triple
            ? new[] { (x: 30f, y: 34f), (x: 66f, y: 34f), (x: 48f, y: 60f) }
            : new[] { (x: 48f, y: 48f) };
        float radius = triple ? 22 : 34;
        bool gem = type == CurrencyType.HARD;   // hard currency is cut stones, the rest are coins
        Color face = ColorOf(type);
        var tex = new Texture2D(Size, Size) { Name = "daily_coin:" + type + (triple ? ":3" : ":1"), WrapMode = TextureWrapMode.Clamp };
        var clear = new Color32(0, 0, 0, 0);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                Color32 pixel = clear;
                foreach (var c in coins)   // later coins lie over earlier ones
                {
                    float dx = x + 0.5f - c.x, dy = y + 0.5f - c.y, r = MathF.Sqrt(dx * dx + dy * dy);
                    if (gem)
                    {
                        // A diamond shape: d is 0 at the centre and 1 on the edge. For the single
                        // gem that is 28.9 pixels sideways and 34 up or down.
                        float d = MathF.Abs(dx) / (radius * 0.85f) + MathF.Abs(dy) / radius;
                        if (d > 1)
                            continue;
                        // The outer 12 percent is darker, the left half and the upper half are
                        // lighter; the factor runs from 0.6 to 1.15.
                        pixel = Shade(face, (d > 0.88f ? 0.6f : 0.8f) + (dx < 0 ? 0.25f : 0f) + (dy > 0 ? 0.1f : 0f));
                        continue;
                    }
                    if (r > radius)
                        continue;
                    // Light rises from 0.75 at the lowest point of the coin to 1.1 at the highest,
                    // with 0.925 at the centre.
                    float light = 0.75f + 0.35f * (dy + radius) / (2 * radius);
                    if (r > radius - 3)
                        light *= 0.6f;                          // the rim
                    else if (r < radius * 0.62f && r > radius * 0.62f - 2.5f)
                        light *= 0.8f;                          // the embossed ring
                    pixel = Shade(face, light);
                }
                tex.SetPixel(x, y, pixel);
            }
        tex.Apply();
        sprite = Sprite.Create(tex, 100);
        sprite.Name = tex.Name;
        Drawn[(type, triple)] = sprite;
        return sprite;
    }

    /// <summary>A small padlock.</summary>
    public static Sprite Lock()
    {
        if (_lock != null)
            return _lock;
        const int size = 48;
        var tex = new Texture2D(size, size) { Name = "daily_lock", WrapMode = TextureWrapMode.Clamp };
        var clear = new Color32(0, 0, 0, 0);
        var body = new Color(0.92f, 0.78f, 0.35f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - 24, dy = y + 0.5f;
                bool inBody = MathF.Abs(dx) <= 15 && dy >= 4 && dy <= 27;
                // Distance from the middle of the body's top edge; the upper half of a ring
                // between 7 and 12 pixels makes the shackle.
                float ry = dy - 27, r = MathF.Sqrt(dx * dx + ry * ry);
                bool inShackle = ry >= 0 && r <= 12 && r >= 7;
                bool keyhole = MathF.Abs(dx) <= 2.5f && dy >= 10 && dy <= 20;
                // The keyhole is tested first because it lies inside the body, which would
                // otherwise cover it.
                tex.SetPixel(x, y, keyhole ? new Color32(40, 30, 10, 255) : inBody || inShackle ? Shade(body, 0.8f + 0.3f * dy / size) : clear);
            }
        tex.Apply();
        _lock = Sprite.Create(tex, 100);
        _lock.Name = tex.Name;
        return _lock;
    }

    /// <summary>
    /// Clamping matters because light can exceed 1: a red of 1 at light 1.1 gives 280.5, which is
    /// held at 255 instead of overflowing the byte. Alpha is fully opaque.
    /// </summary>
    private static Color32 Shade(Color c, float light) => new(
        (byte)Math.Clamp(c.R * light * 255, 0, 255), (byte)Math.Clamp(c.G * light * 255, 0, 255), (byte)Math.Clamp(c.B * light * 255, 0, 255), 255);
}
