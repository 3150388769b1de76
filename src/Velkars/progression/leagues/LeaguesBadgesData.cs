using Velkars.Engine.Content;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Shared.SharedLogic.Leagues;
using Velkars.Engine.Core;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.Progression;

/// <summary>
/// The pictures and colours of league levels, the data asset "LeaguesBadgesData" (drawn in code), loaded on
/// first use and kept for the run: a badge per league (five levels each), a badge per division, the two top
/// icons, the three season chest pictures and the bronze, silver and gold colours.
/// </summary>
public class LeaguesBadgesData : DataAsset
{
    public const string ResourceName = "LeaguesBadgesData";
    public const string MissingMessage = "Can't load LeaguesBadgesData resource";
    public const int leaguesInDivision = LeagueLevels.LevelsPerLeague;

    private static readonly WorldLocal<LeaguesBadgesData?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static LeaguesBadgesData? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public List<Sprite?> _leagueBadges = new();
    public List<Sprite?> _leagueBadgesSmall = new();
    public List<Sprite?> _divisionBadges = new();
    public Sprite? _topIcon;
    public Sprite? _theLeagueTopIcon;
    public Sprite? commonBox;
    public Sprite? advanceBox;
    public Sprite? epicBox;
    public Color _goldColor = new(1f, 0.78f, 0.22f);
    public Color _silverColor = new(0.78f, 0.84f, 0.92f);
    public Color _bronzeColor = new(0.85f, 0.52f, 0.3f);

    /// <summary>The loaded asset; none (and an error in the log on every access) when it cannot be loaded.</summary>
    public static LeaguesBadgesData? instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            if (!DataAssets.IsRegistered(ResourceName))
                DataAssets.Register(ResourceName, CreateDefault);
            _instance = DataAssets.Load<LeaguesBadgesData>(ResourceName);
            if (_instance == null)
                Velkars.Engine.Core.Log.Error(MissingMessage);
            return _instance;
        }
    }

    /// <summary>Forgets the loaded asset, so the next read loads it again.</summary>
    public static void Forget() => _instance = null;

    public static int GetDivision(int level) => LeagueLevels.DivisionIndex(level);

    public Sprite? GetLeagueBadge(int level) => Clamped(_leagueBadges, LeagueLevels.LeagueIndex(level));

    public Sprite? GetLeagueSmallBadge(int level) => Clamped(_leagueBadgesSmall, LeagueLevels.LeagueIndex(level));

    public Sprite? GetDivisionBadge(int level) => Clamped(_divisionBadges, LeagueLevels.DivisionIndex(level));

    /// <summary>The division badge of a division index (0 the highest), clamped to the list.</summary>
    public Sprite? GetDivisionBadgeByIndex(int division) => Clamped(_divisionBadges, division);

    /// <summary>Bronze below level 5, silver below 15, gold from there.</summary>
    public Color GetDivisionColor(int level) => level < 5 ? _bronzeColor : level < 15 ? _silverColor : _goldColor;

    /// <summary>The colour of a league by its index (0 bronze, 1 and 2 silver, gold from 3).</summary>
    public Color GetLeagueColorByIndex(int league) => GetDivisionColor(league * leaguesInDivision);

    private static Sprite? Clamped(List<Sprite?> list, int index) => list.Count == 0 ? null : list[Math.Clamp(index, 0, list.Count - 1)];

    public const int LeagueCount = 4;

    /// <summary>The game's badges: four leagues with one to four stars on their shield, five divisions of one to five bars.</summary>
    public static LeaguesBadgesData CreateDefault()
    {
        var data = Create<LeaguesBadgesData>();
        data.Name = ResourceName;
        for (int league = 0; league < LeagueCount; league++)
        {
            Color tint = data.GetLeagueColorByIndex(league);
            data._leagueBadges.Add(BadgePainter.Shield("league_badge_" + league, 128, tint, league + 1));
            data._leagueBadgesSmall.Add(BadgePainter.Shield("league_badge_small_" + league, 64, tint, league + 1));
        }
        for (int division = 0; division < leaguesInDivision; division++)
            data._divisionBadges.Add(BadgePainter.Bars("division_badge_" + division, 96, leaguesInDivision - division));
        data._topIcon = BadgePainter.Crown("league_top_global", 96);
        data._theLeagueTopIcon = BadgePainter.Cup("league_top_league", 96);
        data.commonBox = BadgePainter.Chest("league_chest_common", 128, new Color(0.55f, 0.62f, 0.72f));
        data.advanceBox = BadgePainter.Chest("league_chest_advance", 128, new Color(0.38f, 0.62f, 1f));
        data.epicBox = BadgePainter.Chest("league_chest_epic", 128, new Color(1f, 0.7f, 0.2f));
        return data;
    }
}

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

    private static Color32 Shade(Color c, float light, float alpha = 1) =>
        new((byte)Math.Clamp(c.R * light * 255, 0, 255), (byte)Math.Clamp(c.G * light * 255, 0, 255), (byte)Math.Clamp(c.B * light * 255, 0, 255),
            (byte)Math.Clamp(alpha * 255, 0, 255));

    /// <summary>Whether (u, v), both −1..1 with v up, lies in the shield outline.</summary>
    private static bool InShield(float u, float v, float inset) =>
        v <= 0.86f - inset && MathF.Abs(u) <= 0.82f - inset && (v >= -0.2f || MathF.Abs(u) <= (v + 1f - inset) * 1.02f);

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
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                Color32 pixel = Clear;
                if (InShield(u, v, 0))
                    pixel = Shade(tint, 0.45f);
                if (InShield(u, v, 0.09f))
                    pixel = Shade(tint, 0.75f + 0.35f * (v + 1) / 2);
                // wings of the emblem across the middle
                if (MathF.Abs(v - 0.05f + MathF.Abs(u) * 0.25f) <= 0.06f && MathF.Abs(u) <= 0.6f && InShield(u, v, 0.09f))
                    pixel = Shade(tint, 0.4f);
                for (int s = 0; s < stars; s++)
                {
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
                    float cv = -0.72f + b * 0.34f;   // chevrons pointing up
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
                bool point = MathF.Abs(u) <= 0.75f && v > -0.35f && v <= tip && MathF.Abs(u - k) <= 0.22f * (tip - v) / (tip + 0.35f) + 0.02f;
                bool inner = MathF.Abs(u) <= 0.75f && v > -0.35f && v <= -0.05f;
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
                bool bowl = v >= -0.05f && v <= 0.7f && MathF.Abs(u) <= 0.25f + 0.35f * (v + 0.05f) / 0.75f;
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
                bool lid = MathF.Abs(u) <= 0.8f && v > 0.2f && v <= 0.2f + 0.45f * MathF.Sqrt(Math.Max(0, 1 - u * u / 0.64f));
                if (body || lid)
                {
                    bool rim = MathF.Abs(u) >= 0.7f || v <= -0.6f || MathF.Abs(v - 0.2f) <= 0.05f;
                    bool band = MathF.Abs(u) <= 0.12f;
                    pixel = rim || band ? Shade(tint, 0.5f) : Shade(tint, 0.8f + 0.3f * (v + 1) / 2);
                    if (MathF.Abs(u) <= 0.1f && MathF.Abs(v - 0.05f) <= 0.12f)
                        pixel = new Color32(255, 240, 190, 255);   // the lock
                }
                tex.SetPixel(x, y, pixel);
            }
        return Finish(name, tex);
    }
}
