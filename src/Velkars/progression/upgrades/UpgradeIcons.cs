/*
 * Draws one small white sprite per upgrade characteristic in code and looks them up by kind. The
 * first read of instance calls Loader, by default Draw, and caches the table it returns. Draw asks
 * Picture for a texture per enum value, and Picture asks Inside, pixel by pixel, whether a point
 * belongs to that kind's shape. A new characteristic needs a case in Inside to get a shape of its
 * own.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Kind = Velkars.Progression.UpgradesController.AllUpgrades;

namespace Velkars.Progression;

/// <summary>The pictures of the characteristics the upgrade dialog shows, drawn once per run.</summary>
public class UpgradeIcons
{
    public const string ResourcePath = "UpgradeIcons";
    public const string LoadFailedMessage = "Can't load UpgradeIcons resource";

    public class UpgradeIcon
    {
        public Kind upgradeType;
        public Sprite? icon;
    }

    public List<UpgradeIcon> upgradeIcons = new();

    private static readonly WorldLocal<UpgradeIcons?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static UpgradeIcons? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>Makes the table; returns null when it cannot (tests replace it).</summary>
    private static readonly WorldLocal<Func<UpgradeIcons?>> LoaderSlot = new(static () => Draw, heldByHost: true);
    public static Func<UpgradeIcons?> Loader { get => LoaderSlot.Value; set => LoaderSlot.Value = value; }

    public static UpgradeIcons? instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            // A null result is not kept as a success: the next read calls Loader again and logs
            // the error again if it still fails.
            _instance = Loader();
            if (_instance == null)
                Log.Error(LoadFailedMessage);
            return _instance;
        }
    }

    /// <summary>Tests: forgets the cached table.</summary>
    public static void Forget() => _instance = null;

    public Sprite? GetIconByType(Kind kind) => upgradeIcons.FirstOrDefault(i => i.upgradeType == kind)?.icon;

    private const int Size = 48;

    private static UpgradeIcons? Draw()
    {
        var table = new UpgradeIcons();
        foreach (Kind kind in Enum.GetValues<Kind>())
            table.upgradeIcons.Add(new UpgradeIcon { upgradeType = kind, icon = Picture(kind) });
        return table;
    }

    /// <summary>A small white glyph per characteristic, tinted by the row.</summary>
    private static Sprite Picture(Kind kind)
    {
        var tex = new Texture2D(Size, Size) { Name = "UpgradeIcon_" + kind, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Pixel centres are mapped to -1..1 on both axes, so shapes do not depend on Size:
                // x = 0 gives 0.5 / 48 * 2 - 1, about -0.98, and x = 47 gives about 0.98.
                float u = (x + 0.5f) / Size * 2 - 1, v = (y + 0.5f) / Size * 2 - 1;
                bool on = Inside(kind, u, v);
                // Pixels outside the shape stay white with zero alpha, so smoothing between
                // neighbours fades the edge without darkening it.
                tex.SetPixel(x, y, on ? new Velkars.Engine.Maths.Color32(255, 255, 255, 255) : new Velkars.Engine.Maths.Color32(255, 255, 255, 0));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    private static bool Inside(Kind kind, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (kind)
        {
            case Kind.hp:   // a shield: a square top over a point
                // The lower edge rises with the distance from the middle: it lies at v = -0.8 for
                // u = 0 and at about -0.17 near u = 0.7.
                return MathF.Abs(u) < 0.7f && v > -0.8f + MathF.Abs(u) * 0.9f && v < 0.75f;
            case Kind.speed:   // a chevron pointing right
                // The stroke follows u = 0.3 - |v|, so its middle is furthest right at v = 0 and
                // both arms run back to the left.
                return MathF.Abs(MathF.Abs(v) * 0.8f - (0.3f - u) * 0.8f) < 0.22f && u > -0.7f && u < 0.75f;
            case Kind.damage:   // a star of four points
                // The product keeps points near either axis, so arms narrow outwards: at u = 0.6
                // the half-width is about 0.08. The r < 0.3 test adds a solid centre.
                return MathF.Abs(u) * MathF.Abs(v) < 0.05f && r < 0.9f || r < 0.3f;
            case Kind.reloadTime:   // a clock
            case Kind.chargeTime:
                return (r > 0.62f && r < 0.85f) || (MathF.Abs(u) < 0.09f && v > -0.05f && v < 0.5f) || (MathF.Abs(v) < 0.09f && u > -0.05f && u < 0.4f);
            case Kind.ammo:   // three rounds
                return MathF.Abs(v) < 0.7f && (MathF.Abs(u + 0.5f) < 0.14f || MathF.Abs(u) < 0.14f || MathF.Abs(u - 0.5f) < 0.14f) && v < 0.7f - 0.0f;
            case Kind.overheat:   // a flame
                // A disc below v = 0.2 meets a tip above it whose half-width shrinks from 0.45 at
                // v = 0.2 to 0.03 at v = 0.8.
                return r < 0.5f && v < 0.2f || (MathF.Abs(u) < 0.45f - (v - 0.2f) * 0.7f && v >= 0.2f && v < 0.85f);
            case Kind.charges:   // a bolt
                // The bar leans because its centre is u = v / 2: at v = 0.8 it covers u from 0.22
                // to 0.58.
                return MathF.Abs(u - v * 0.5f) < 0.18f && MathF.Abs(v) < 0.85f;
            default:   // damage resistance: a ring
                // Of the present kinds only damageResist comes here; a kind added without a case
                // would get the same ring.
                return r > 0.45f && r < 0.8f;
        }
    }
}
