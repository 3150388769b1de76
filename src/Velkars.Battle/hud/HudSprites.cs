using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.Core;

namespace Velkars.Hud;

/// <summary>The battle HUD's pictures, drawn once in white so that the images tint them.</summary>
public static class HudSprites
{
    private static readonly WorldLocal<Dictionary<string, Sprite>> CacheSlot = new(static () => new Dictionary<string, Sprite>(), heldByHost: true);
    private static Dictionary<string, Sprite> Cache => CacheSlot.Value;

    /// <summary>The gun sight: a thin ring with four ticks pointing at the centre and a centre dot.</summary>
    public static Sprite Crosshair => Get("hud:crosshair", 128, (dx, dy, r) =>
        (r is >= 40 and <= 45) ||
        ((MathF.Abs(dx) <= 2.5f && MathF.Abs(dy) is >= 22 and <= 58) || (MathF.Abs(dy) <= 2.5f && MathF.Abs(dx) is >= 22 and <= 58)) ||
        r <= 3.5f);

    /// <summary>The mouse aim marker: a small ring with a gap on each side and a centre dot.</summary>
    public static Sprite AimMarker => Get("hud:aim", 64, (dx, dy, r) =>
        (r is >= 19 and <= 23.5f && MathF.Abs(dx) > 5 && MathF.Abs(dy) > 5) || r <= 3f);

    /// <summary>A player whose connection stopped: a ring crossed by a slash (the marker's icon while it lasts).</summary>
    public static Sprite Disconnected => Get("hud:disconnected", 48, (dx, dy, r) =>
        r is >= 16 and <= 21 || (r <= 21 && MathF.Abs(dx + dy) <= 3.5f));

    /// <summary>A thick ring for the overheat gauge (shown as a radial fill).</summary>
    public static Sprite Ring => Get("hud:ring", 128, (_, _, r) => r is >= 50 and <= 60);

    /// <summary>The hit confirmation: four short diagonal strokes around the centre.</summary>
    public static Sprite HitMarker => Get("hud:hit", 96, (dx, dy, r) => r is >= 14 and <= 40 && MathF.Abs(MathF.Abs(dx) - MathF.Abs(dy)) <= 3.5f);

    /// <summary>The special weapon's aim: four corner brackets.</summary>
    public static Sprite Brackets => Get("hud:brackets", 128, (dx, dy, _) =>
    {
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        return (ax is >= 52 and <= 58 && ay is >= 30 and <= 58) || (ay is >= 52 and <= 58 && ax is >= 30 and <= 58);
    });

    /// <summary>A missile seen from the side, pointing up.</summary>
    public static Sprite Missile => Get("hud:missile", 96, (dx, dy, _) =>
        (MathF.Abs(dx) <= 6 && dy is >= -36 and <= 30) ||                              // body
        (dy is > 30 and <= 42 && MathF.Abs(dx) <= 6 - (dy - 30) * 0.5f) ||             // nose
        (dy is >= -40 and <= -22 && MathF.Abs(dx) <= 6 + (-22 - dy) * 0.8f) ||         // tail fins
        (dy is >= 4 and <= 12 && MathF.Abs(dx) <= 12));                               // canards

    /// <summary>A flare: a bright ball with eight short rays.</summary>
    public static Sprite Flare => Get("hud:flare", 96, (dx, dy, r) =>
    {
        if (r <= 12)
            return true;
        float a = MathF.Atan2(dy, dx) * 4 / MathF.PI;          // eight rays, one per 45 degrees
        return r <= 34 && MathF.Abs(a - MathF.Round(a)) * r * MathF.PI / 4 <= 2.5f;
    });

    /// <summary>A laser: an emitter at the bottom and a beam with a burst at its tip.</summary>
    public static Sprite Laser => Get("hud:laser", 96, (dx, dy, r) =>
        (MathF.Abs(dx) <= 10 && dy is >= -40 and <= -22) ||                            // emitter
        (MathF.Abs(dx) <= 3 && dy is > -22 and <= 26) ||                               // beam
        (MathF.Sqrt(dx * dx + (dy - 32) * (dy - 32)) <= 9));                           // burst

    /// <summary>The airframe's ability: a four-pointed star.</summary>
    public static Sprite Ability => Get("hud:ability", 96, (dx, dy, r) =>
        MathF.Sqrt(MathF.Abs(dx)) + MathF.Sqrt(MathF.Abs(dy)) <= 6.2f);

    /// <summary>Repair: a plus sign.</summary>
    public static Sprite Repair => Get("hud:repair", 96, (dx, dy, _) =>
        (MathF.Abs(dx) <= 9 && MathF.Abs(dy) <= 32) || (MathF.Abs(dy) <= 9 && MathF.Abs(dx) <= 32));

    /// <summary>A filled disc.</summary>
    public static Sprite Disc => Get("hud:disc", 128, (_, _, r) => r <= 62);

    /// <summary>The sign for unlimited ammunition: two rings side by side.</summary>
    public static Sprite Infinity => Get("hud:infinity", 64, (dx, dy, _) =>
    {
        float left = MathF.Sqrt((dx + 11) * (dx + 11) + dy * dy), right = MathF.Sqrt((dx - 11) * (dx - 11) + dy * dy);
        return left is >= 7 and <= 12 || right is >= 7 and <= 12;
    });

    /// <summary>The helicopter's gun aim: a small ring with a centre dot and four short ticks outside it.</summary>
    public static Sprite CopterAim => Get("hud:copteraim", 96, (dx, dy, r) =>
        r is >= 15 and <= 19 || r <= 2.5f ||
        (MathF.Abs(dx) <= 1.8f && MathF.Abs(dy) is >= 24 and <= 36) || (MathF.Abs(dy) <= 1.8f && MathF.Abs(dx) is >= 24 and <= 36));

    /// <summary>The artificial horizon: a long line broken in the middle, with short drop ticks at its inner ends.</summary>
    public static Sprite Horizon => Get("hud:horizon", 256, (dx, dy, _) =>
        (MathF.Abs(dy) <= 1.5f && MathF.Abs(dx) is >= 34 and <= 124) ||
        (MathF.Abs(dx) is >= 32.5f and <= 36 && dy is >= -12 and <= 0));

    /// <summary>The roll scale: an arc over the top with ticks every 10 degrees, longer every 30, and a marker at the top.</summary>
    public static Sprite RollScale => Get("hud:rollscale", 256, (dx, dy, r) =>
    {
        if (dy < 0)
            return false;
        float a = MathF.Atan2(dx, dy) * 180f / MathF.PI;         // 0 at the top, ± to the sides
        if (MathF.Abs(a) > 62)
            return false;
        if (r is >= 110 and <= 112.5f)
            return true;
        float nearest = MathF.Round(a / 10f) * 10f;
        float along = MathF.Abs(a - nearest) * MathF.PI / 180f * r;
        float length = nearest % 30 == 0 ? 14 : 7;
        return along <= 1.5f && r > 112.5f && r <= 112.5f + length;
    });

    /// <summary>An arrow pointing up (the climb button; turned over for descend).</summary>
    public static Sprite ArrowUp => Get("hud:arrowup", 96, (dx, dy, _) =>
        (dy is >= -4 and <= 30 && MathF.Abs(dx) <= (30 - dy) * 0.9f && MathF.Abs(dx) >= (30 - dy) * 0.9f - 9) ||
        (dy is >= -30 and < 4 && MathF.Abs(dx) <= 5));

    /// <summary>A pointing hand, index finger up with its tip at the top edge: the tour's pointer.</summary>
    public static Sprite PointingHand => Get("hud:pointinghand", 96, (dx, dy, _) =>
        (MathF.Abs(dx - 2) <= 8 && dy is >= 0 and <= 38) || MathF.Sqrt((dx - 2) * (dx - 2) + (dy - 38) * (dy - 38)) <= 8 ||
        (MathF.Abs(dx) <= 22 && dy is >= -40 and <= 6 && !(MathF.Abs(dx) > 14 && dy < -32 && MathF.Sqrt((MathF.Abs(dx) - 14) * (MathF.Abs(dx) - 14) + (dy + 32) * (dy + 32)) > 8)) ||
        ((dx + 26) * (dx + 26) / 100f + (dy + 8) * (dy + 8) / 36f <= 1f));

    /// <summary>The radio's headquarters speaker: a mast on a wide foot sending waves from its tip.</summary>
    public static Sprite RadioCommand => Get("hud:radiocommand", 96, (dx, dy, r) =>
        (MathF.Abs(dx) <= 3.5f && dy is >= -36 and <= 14) ||
        (dy is >= -36 and <= -22 && MathF.Abs(dx) <= (-22 - dy) * 1.2f + 3) ||
        MathF.Sqrt(dx * dx + (dy - 18) * (dy - 18)) <= 6 ||
        (MathF.Sqrt(dx * dx + (dy - 18) * (dy - 18)) is >= 14 and <= 19 or >= 26 and <= 31 && MathF.Abs(dx) > MathF.Abs(dy - 18) * 1.2f));

    /// <summary>A pilot speaking on the radio: a helmeted head over shoulders.</summary>
    public static Sprite RadioPilot => Get("hud:radiopilot", 96, (dx, dy, _) =>
        (MathF.Sqrt(dx * dx + (dy - 14) * (dy - 14)) <= 17 && !(dy is >= 6 and <= 14 && MathF.Abs(dx) <= 12)) ||
        (dy <= -8 && (dx / 36) * (dx / 36) + ((dy + 40) / 30) * ((dy + 40) / 30) <= 1));

    /// <summary>The joystick mode's icon: a stick with a ball on top, standing in a ring.</summary>
    public static Sprite JoystickIcon => Get("hud:joystick", 96, (dx, dy, r) =>
        (MathF.Abs(dx) <= 4 && dy is >= -22 and <= 14) ||
        MathF.Sqrt(dx * dx + (dy - 22) * (dy - 22)) <= 11 ||
        (dy is >= -34 and <= -22 && MathF.Abs(dx) <= 34 - MathF.Abs(dy + 28) * 0.5f && MathF.Abs(dx) >= 0));

    /// <summary>The tilt mode's icon: a phone turned on its side with a curved arrow over it.</summary>
    public static Sprite TiltIcon => Get("hud:tilt", 96, (dx, dy, r) =>
    {
        // The phone, turned 20 degrees: a rounded outline.
        float c = MathF.Cos(0.35f), sn = MathF.Sin(0.35f);
        float x = dx * c + dy * sn, y = -dx * sn + dy * c;
        bool outline = MathF.Abs(x) <= 16 && MathF.Abs(y) <= 28 && !(MathF.Abs(x) <= 11 && MathF.Abs(y) <= 23);
        bool arc = r is >= 38 and <= 43 && dy > 12;
        return outline || arc;
    });

    /// <summary>A plain white square for backgrounds and bars.</summary>
    public static Sprite Panel => Get("hud:panel", 8, (_, _, _) => true);

    /// <summary>The radar scope: an outer ring, a middle range ring and a cross through the centre.</summary>
    public static Sprite RadarScope => Get("hud:radarscope", 256, (dx, dy, r) =>
        r is >= 122 and <= 127 || r is >= 62 and <= 64.5f || (r <= 122 && (MathF.Abs(dx) <= 1f || MathF.Abs(dy) <= 1f)));

    /// <summary>The local plane on the radar: a small arrow pointing up.</summary>
    public static Sprite RadarArrow => Get("hud:radararrow", 48, (dx, dy, _) => dy >= -16 && dy <= 18 && MathF.Abs(dx) <= (18 - dy) * 0.45f && !(dy < -6 && MathF.Abs(dx) < (-6 - dy) * 0.9f));

    /// <summary>The lock box around the sight target: a square frame.</summary>
    public static Sprite LockBox => Get("hud:lockbox", 128, (dx, dy, _) =>
        MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) is >= 56 and <= 62);

    /// <summary>A flying carrier: a diamond outline with a dot at its centre.</summary>
    public static Sprite CarrierMark => Get("hud:carriermark", 64, (dx, dy, r) =>
        MathF.Abs(dx) + MathF.Abs(dy) is >= 23 and <= 29 || r <= 3.5f);

    /// <summary>A carrier's turret: a small ring with a short barrel tick on top.</summary>
    public static Sprite TurretMark => Get("hud:turretmark", 32, (dx, dy, r) =>
        r is >= 7 and <= 10 || (MathF.Abs(dx) <= 1.5f && dy is > 10 and <= 15));

    /// <summary>A landing route light: a small filled diamond.</summary>
    public static Sprite RouteMark => Get("hud:routemark", 24, (dx, dy, _) => MathF.Abs(dx) + MathF.Abs(dy) <= 9);

    /// <summary>The landing spot: a square with a bar across it.</summary>
    public static Sprite LandingSpotMark => Get("hud:landingspot", 48, (dx, dy, _) =>
        MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) is >= 16 and <= 20 || (MathF.Abs(dy) <= 2.5f && MathF.Abs(dx) <= 16));

    /// <summary>The entry of the landing route: a ring with a chevron pointing down into it.</summary>
    public static Sprite LandingEntryMark => Get("hud:landingentry", 64, (dx, dy, r) =>
        r is >= 24 and <= 28 || (dy is >= -10 and <= 12 && MathF.Abs(MathF.Abs(dx) - (dy + 10) * 0.8f) <= 2.5f));

    /// <summary>A navigation point: a ring with a dot.</summary>
    public static Sprite PointMark => Get("hud:pointmark", 48, (_, _, r) => r is >= 15 and <= 20 || r <= 4f);

    /// <summary>A lost connection: a broken ring.</summary>
    public static Sprite DisconnectedMark => Get("hud:disconnected", 48, (dx, dy, r) =>
        r is >= 13 and <= 18 && MathF.Abs(dx + dy) > 4);

    /// <summary>A tick: a short stroke down to the right meeting a long stroke up to the right.</summary>
    public static Sprite Tick => Get("hud:tick", 64, (dx, dy, _) =>
        SegmentDistance(dx, dy, -22, 2, -8, -14) <= 4.5f || SegmentDistance(dx, dy, -8, -14, 24, 20) <= 4.5f);

    private static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        float t = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = x - (ax + t * vx), dy = y - (ay + t * vy);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// A damage arrow: a chevron near the top edge pointing up, away from the middle, so that the whole picture
    /// turns about the screen's centre.
    /// </summary>
    public static Sprite DamageArrow => Get("hud:damagearrow", 256, (dx, dy, _) =>
        dy is >= 92 and <= 124 && MathF.Abs(dx) <= (124 - dy) * 1.2f && !(dy < 108 && MathF.Abs(dx) < (108 - dy) * 1.7f));

    /// <summary>The map's player marker: a filled arrow pointing up.</summary>
    public static Sprite MapArrow => Get("hud:maparrow", 32, (dx, dy, _) => dy is >= -11 and <= 13 && MathF.Abs(dx) <= (13 - dy) * 0.42f && !(dy < -3 && MathF.Abs(dx) < (-3 - dy) * 0.9f));

    /// <summary>A screen border: opaque at the rim, fading to clear a fifth of the way in (tinted red for low health).</summary>
    public static Sprite Vignette
    {
        get
        {
            lock (Cache)
            {
                if (Cache.TryGetValue("hud:vignette", out var known))
                    return known;
                const int size = 64;
                var tex = new Texture2D(size, size) { Name = "hud:vignette", WrapMode = TextureWrapMode.Clamp };
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size; x++)
                    {
                        float edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y)) / (size * 0.2f);
                        float a = MathF.Pow(1f - Math.Clamp(edge, 0f, 1f), 2f);
                        tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
                    }
                tex.Apply();
                var sprite = Sprite.Create(tex, 100);
                sprite.Name = "hud:vignette";
                Cache["hud:vignette"] = sprite;
                return sprite;
            }
        }
    }

    private static Sprite Get(string name, int size, Func<float, float, float, bool> inside)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var sprite))
                return sprite;
            var tex = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp };
            var white = new Color32(255, 255, 255, 255);
            var clear = new Color32(255, 255, 255, 0);
            float c = size / 2f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - c, dy = y + 0.5f - c;
                    tex.SetPixel(x, y, inside(dx, dy, MathF.Sqrt(dx * dx + dy * dy)) ? white : clear);
                }
            tex.Apply();
            sprite = Sprite.Create(tex, 100);
            sprite.Name = name;
            Cache[name] = sprite;
            return sprite;
        }
    }
}
