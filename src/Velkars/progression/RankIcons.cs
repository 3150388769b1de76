using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Color32 = Velkars.Engine.Maths.Color32;
using Velkars.Engine.UI;

namespace Velkars.Progression;

/// <summary>
/// The rank icons, "RankIco/Rank" + a level of the default rank table: an insignia drawn once per rank and kept
/// for the run. The three levels of a title share its colour and show one to three marks (chevrons for the
/// lower titles, stars for the officers); any other path has no icon.
/// </summary>
public static class RankIcons
{
    public const int Size = 64;

    private static readonly WorldLocal<Dictionary<int, Sprite>> DrawnSlot = new(static () => new Dictionary<int, Sprite>(), heldByHost: true);
    private static Dictionary<int, Sprite> Drawn => DrawnSlot.Value;

    private static readonly Color32[] TitleColours =
    [
        new(176, 124, 82, 255), new(205, 140, 70, 255), new(190, 198, 210, 255), new(120, 175, 230, 255), new(240, 200, 80, 255),
        new(120, 220, 140, 255), new(235, 110, 90, 255), new(190, 130, 235, 255), new(90, 220, 225, 255), new(255, 235, 150, 255),
    ];

    public static Sprite? Load(string path)
    {
        for (int rank = 0; rank < KR_PlayerInfo.DefaultRankExpiriences.Length; rank++)
        {
            if (path != KR_PlayerInfo.RankIconPath + rank.ToString(CultureInfo.InvariantCulture))
                continue;
            if (Drawn.TryGetValue(rank, out Sprite? kept))
                return kept;
            return Drawn[rank] = Draw(rank);
        }
        return null;
    }

    /// <summary>The insignia of <paramref name="rank"/>: its title's colour, and rank % 3 + 1 marks.</summary>
    public static Sprite Draw(int rank)
    {
        int title = Math.Clamp(rank / KR_PlayerInfo.LevelsPerTitle, 0, TitleColours.Length - 1);
        int marks = rank % KR_PlayerInfo.LevelsPerTitle + 1;
        bool officer = title >= 5;
        Color32 colour = TitleColours[title];
        var edge = new Color32(20, 22, 30, 255);
        var tex = new Texture2D(Size, Size) { Name = "rank:" + rank.ToString(CultureInfo.InvariantCulture), WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                bool inside = Inside(officer, marks, px, py);
                bool outline = !inside && (Inside(officer, marks, px + 1.5f, py) || Inside(officer, marks, px - 1.5f, py) ||
                                           Inside(officer, marks, px, py + 1.5f) || Inside(officer, marks, px, py - 1.5f));
                float light = 0.75f + 0.4f * y / Size;
                tex.SetPixel(x, y, inside
                    ? new Color32((byte)Math.Min(255, colour.R * light), (byte)Math.Min(255, colour.G * light), (byte)Math.Min(255, colour.B * light), 255)
                    : outline ? edge : new Color32(0, 0, 0, 0));
            }
        }
        tex.Apply();
        Sprite sprite = Sprite.Create(tex, 100);
        sprite.Name = "rank_" + rank.ToString(CultureInfo.InvariantCulture);
        return sprite;
    }

    /// <summary>Whether a pixel centre (y up) lies in one of the marks: stacked chevrons, or stars in a row over a bar.</summary>
    private static bool Inside(bool officer, int marks, float x, float y)
    {
        float cx = Size / 2f;
        if (!officer)
        {
            for (int k = 0; k < marks; k++)
            {
                float baseY = 14 + k * 15 + (3 - marks) * 7.5f;
                float dx = x - cx, rise = y - (baseY + (22 - MathF.Abs(dx)) * 0.7f);
                if (MathF.Abs(dx) <= 24 && rise >= -5 && rise <= 3)
                    return true;
            }
            return false;
        }
        if (y >= 10 && y <= 16 && MathF.Abs(x - cx) <= 26)
            return true;   // the bar
        float spacing = 20;
        for (int k = 0; k < marks; k++)
        {
            float sx = cx + (k - (marks - 1) / 2f) * spacing, sy = 38;
            float dx = x - sx, dy = y - sy;
            float a = MathF.Atan2(dy, dx), r = MathF.Sqrt(dx * dx + dy * dy);
            if (r <= 4.5f + 5.5f * MathF.Abs(MathF.Cos(2.5f * (a - MathF.PI / 2))))
                return true;
        }
        return false;
    }
}
