using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.UI;

/// <summary>
/// Icons drawn from a name: the kind of thing decides the shape (coin, gem, star, chevron, aircraft, warhead,
/// box, and the achievements' medals), the name decides the colour, and up to three letters of it are written
/// under the shape.
/// </summary>
public static class SpriteIcons
{
    public const int Size = 64;

    public enum Shape
    {
        Coin, Gem, Star, Chevron, Aircraft, Missile, Box, Info, Warning, Error, Success,
        /// <summary>A round medal with a gun sight struck in it.</summary>
        SightMedal,
        /// <summary>A round medal with a star struck in it, spreading a pair of wings.</summary>
        WingedMedal,
        /// <summary>A round medal with a star struck in it, hung on a ribbon.</summary>
        RibbonMedal,
    }

    public static Shape ShapeOf(string name)
    {
        string n = name.ToLowerInvariant();
        if (n.Contains("warning")) return Shape.Warning;
        if (n.Contains("error")) return Shape.Error;
        if (n.Contains("success") || n.Contains("done")) return Shape.Success;
        if (n.Contains("info")) return Shape.Info;
        if (n.Contains("coin") || n.Contains("gold") || n.Contains("silver") || n.Contains("money") || n.Contains("soft")) return Shape.Coin;
        if (n.Contains("gem") || n.Contains("crystal") || n.Contains("diamond") || n.Contains("hard")) return Shape.Gem;
        if (n.Contains("rank") || n.Contains("league") || n.Contains("star")) return n.Contains("rank") ? Shape.Chevron : Shape.Star;
        if (n.StartsWith("reward_", StringComparison.Ordinal)) return n.Contains("kill") ? Shape.Aircraft : Shape.Star;
        if (n.Contains("missile") || n.Contains("rocket") || n.Contains("bomb") || n.Contains("weapon") || n.Contains("gun")) return Shape.Missile;
        if (n.StartsWith("item_", StringComparison.Ordinal) || n.Contains("plane") || n.Contains("aircraft") || n.Contains("jet")) return Shape.Aircraft;
        return Shape.Box;
    }

    public static Color ColorOf(string name, Shape shape) => shape switch
    {
        Shape.Coin => new Color(0.95f, 0.75f, 0.2f),
        Shape.Gem => new Color(0.35f, 0.85f, 0.95f),
        Shape.Warning => new Color(0.98f, 0.7f, 0.1f),
        Shape.Error => new Color(0.9f, 0.2f, 0.2f),
        Shape.Success => new Color(0.25f, 0.8f, 0.35f),
        Shape.Info => new Color(0.3f, 0.55f, 0.95f),
        _ => Hue(name),
    };

    /// <summary>The longest label a reward's icon writes whole (at the font's smaller size it still fits the icon's width).</summary>
    public const int RewardLabelLength = 8;

    /// <summary>
    /// The letters written under the shape: the first three letters or digits after any prefix; a reward's icon
    /// ("reward_landing") writes its whole word (up to <see cref="RewardLabelLength"/> letters), as a cut "LAN" reads as nothing.
    /// </summary>
    public static string LabelOf(string name, Shape shape)
    {
        if (shape is Shape.Info or Shape.Warning or Shape.Error or Shape.Success or Shape.SightMedal or Shape.WingedMedal or Shape.RibbonMedal)
            return "";
        string tail = name.Contains('_') ? name[(name.IndexOf('_') + 1)..] : name;
        int length = name.StartsWith("reward_", StringComparison.Ordinal) ? RewardLabelLength : 3;
        var letters = new string(tail.Where(char.IsLetterOrDigit).Take(length).ToArray()).ToUpperInvariant();
        return letters.Length == 0 ? "?" : letters;
    }

    public static Sprite Make(string name) => Make(name, ShapeOf(name), null, true);

    /// <summary>An icon of <paramref name="shape"/> in <paramref name="tint"/> (else the name's colour), with or without its letters.</summary>
    public static Sprite Make(string name, Shape shape, Color? tint, bool withLabel)
    {
        Color color = tint ?? ColorOf(name, shape);
        int lift = withLabel ? 0 : 8;   // without the label strip the shape sits in the middle
        var tex = new Texture2D(Size, Size) { Name = "icon:" + name, WrapMode = TextureWrapMode.Clamp };
        var clear = new Color32(0, 0, 0, 0);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f + lift;
                tex.SetPixel(x, y, !Inside(shape, px, py) ? clear
                    : Struck(shape, px - Size / 2f, py - 40) ? Shade(color * 0.62f, x, y, IsMedal(shape))
                    : Shade(color, x, y, IsMedal(shape)));
            }
        DrawMark(tex, shape);
        string label = withLabel ? LabelOf(name, shape) : "";
        if (label.Length > 0)
            PixelFont.Draw(tex, label, 3, new Color32(255, 255, 255, 255), new Color32(20, 20, 28, 255));
        tex.Apply();
        Sprite sprite = Sprite.Create(tex, 100);
        sprite.Name = name;
        return sprite;
    }

    private static bool IsMedal(Shape shape) => shape is Shape.SightMedal or Shape.WingedMedal or Shape.RibbonMedal;

    /// <summary>The colour lit from above; a medal (tinted by the screen that shows it) keeps its colour nearly flat.</summary>
    private static Color32 Shade(Color c, int x, int y, bool flat = false)
    {
        float light = flat ? 0.94f + 0.08f * y / Size : 0.8f + 0.35f * y / Size;     // lighter towards the top
        return new Color32((byte)Math.Clamp(c.R * light * 255, 0, 255), (byte)Math.Clamp(c.G * light * 255, 0, 255),
            (byte)Math.Clamp(c.B * light * 255, 0, 255), 255);
    }

    private static Color Hue(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name)
            h = (h ^ ch) * 16777619;
        float hue = h % 360 / 60f;
        float f = hue - MathF.Floor(hue);
        (float r, float g, float b) = ((int)hue) switch
        {
            0 => (1f, f, 0f), 1 => (1 - f, 1f, 0f), 2 => (0f, 1f, f), 3 => (0f, 1 - f, 1f), 4 => (f, 0f, 1f), _ => (1f, 0f, 1 - f),
        };
        return new Color(0.3f + 0.6f * r, 0.3f + 0.6f * g, 0.3f + 0.6f * b);
    }

    /// <summary>Whether a pixel centre lies in the shape; y grows upwards, the bottom 18 rows are kept for the label.</summary>
    private static bool Inside(Shape shape, float x, float y)
    {
        float cx = Size / 2f, cy = 40, dx = x - cx, dy = y - cy;
        switch (shape)
        {
            case Shape.Coin:
            case Shape.Info:
            case Shape.Error:
            case Shape.Success:
                return dx * dx + dy * dy <= 22 * 22;
            case Shape.Gem:
                return MathF.Abs(dx) / 20 + MathF.Abs(dy) / 23 <= 1;
            case Shape.Warning:
                return dy >= -20 && dy <= 22 && MathF.Abs(dx) <= (22 - dy) * 0.6f;
            case Shape.Star:
            {
                float a = MathF.Atan2(dy, dx), r = MathF.Sqrt(dx * dx + dy * dy);
                float k = MathF.Cos(2.5f * (a - MathF.PI / 2));
                return r <= 11 + 12 * MathF.Abs(k);
            }
            case Shape.Chevron:
                return MathF.Abs(dx) <= 22 && (dy - (-MathF.Abs(dx) * 0.6f) is >= -4 and <= 8 ||
                    dy - (-MathF.Abs(dx) * 0.6f) is >= 12 and <= 22);
            case Shape.Aircraft:
                return (MathF.Abs(dx) <= 4 && dy >= -22 && dy <= 22) ||                     // fuselage
                       (dy >= -4 && dy <= 6 - MathF.Abs(dx) * 0.3f && MathF.Abs(dx) <= 24) || // wings
                       (dy >= -22 && dy <= -15 && MathF.Abs(dx) <= 10);                       // tail
            case Shape.SightMedal:
                return dx * dx + dy * dy <= 28 * 28;
            case Shape.WingedMedal:
            {
                if (dx * dx + dy * dy <= 15 * 15)
                    return true;
                // Each wing rises outwards from the medal's side; its lower edge is cut into four feathers.
                float u = MathF.Abs(dx) - WingRoot;
                if (u < 0 || u > 22)
                    return false;
                float top = 4 + u * 0.55f, feather = u % Feather;
                float bottom = top - (15 - u * 0.45f) - feather * 0.9f;
                return dy <= top && dy >= bottom;
            }
            case Shape.RibbonMedal:
                return dx * dx + (dy + 6) * (dy + 6) <= 18 * 18 ||                                   // the medal
                       (dy >= 8 && dy <= 22 && MathF.Abs(dx) <= 8 + (dy - 8) * 0.4f);                // the ribbon
            case Shape.Missile:
                return (MathF.Abs(dx + dy) <= 6 && MathF.Abs(dx - dy) <= 40) || (MathF.Abs(dx - dy) <= 4 && dx + dy <= -20 && dx + dy >= -34);
            default:
                return MathF.Abs(dx) <= 20 && MathF.Abs(dy) <= 20;
        }
    }

    /// <summary>
    /// Whether a point (from the shape's centre, y upwards) is struck into a medal, so drawn darker: the rim, and
    /// the sight's ring, cross and centre or the star.
    /// </summary>
    private static bool Struck(Shape shape, float dx, float dy)
    {
        switch (shape)
        {
            case Shape.SightMedal:
            {
                float r = MathF.Sqrt(dx * dx + dy * dy);
                return r >= 25.5f ||                                                              // the rim
                       MathF.Abs(r - 15.5f) <= 1.8f ||                                           // the ring
                       (MathF.Abs(dx) <= 1.6f && MathF.Abs(dy) is >= 6 and <= 22) ||             // the cross, open in the middle
                       (MathF.Abs(dy) <= 1.6f && MathF.Abs(dx) is >= 6 and <= 22) ||
                       r <= 2.6f;                                                                // the centre
            }
            case Shape.WingedMedal:
            {
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > 15)
                    return MathF.Abs(dx) - WingRoot is var u && u % Feather < 1.2f && u > 3;     // the feathers' seams
                return r >= 13 || StarAt(dx, dy, 9.5f);
            }
            case Shape.RibbonMedal:
            {
                float my = dy + 6, r = MathF.Sqrt(dx * dx + my * my);
                if (dy >= 8 && r > 18)
                    return MathF.Abs(dx) <= 4.5f;                                                // the ribbon's stripe
                return (r >= 15.5f && r <= 18) || StarAt(dx, my, 10);
            }
            default:
                return false;
        }
    }

    private const float WingRoot = 9, Feather = 5.5f;

    /// <summary>Whether a point lies in a five-pointed star of outer radius <paramref name="radius"/>, one point upwards.</summary>
    private static bool StarAt(float dx, float dy, float radius)
    {
        float a = MathF.Atan2(dy, dx), r = MathF.Sqrt(dx * dx + dy * dy);
        float k = MathF.Abs(MathF.Cos(2.5f * (a - MathF.PI / 2)));
        return r <= radius * (0.42f + 0.58f * k * k);
    }

    /// <summary>The sign inside the message icons: "i", "!", a cross or a tick, in white.</summary>
    private static void DrawMark(Texture2D tex, Shape shape)
    {
        var white = new Color32(255, 255, 255, 255);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - Size / 2f, dy = y + 0.5f - 40;
                bool mark = shape switch
                {
                    Shape.Info => (MathF.Abs(dx) <= 3 && dy >= -14 && dy <= 4) || (dx * dx + (dy - 11) * (dy - 11) <= 12),
                    Shape.Warning => (MathF.Abs(dx) <= 3 && dy >= -6 && dy <= 12) || (dx * dx + (dy + 13) * (dy + 13) <= 10),
                    Shape.Error => MathF.Abs(dx) <= 13 && MathF.Abs(dy) <= 13 && (MathF.Abs(dx - dy) <= 3.5f || MathF.Abs(dx + dy) <= 3.5f),
                    Shape.Success => (MathF.Abs(dy - dx) <= 3.5f && dx >= -2 && dx <= 13 && dy >= -13) ||
                                     (MathF.Abs(dy + dx + 4) <= 3.5f && dx >= -12 && dx <= 0),
                    _ => false,
                };
                if (mark)
                    tex.SetPixel(x, y, white);
            }
    }
}
