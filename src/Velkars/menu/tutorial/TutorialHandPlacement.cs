using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Velkars.Missions;

/// <summary>
/// Where the tour's pointing hand stands beside the control it points at: below it, above it, at one of its corners
/// or at one of its sides. The hand takes the first way, in order of preference, on which its drawn finger, palm and
/// thumb cover no text the player reads over the whole of its glide, and stays on the screen; when every way covers
/// some, the one that covers least.
/// </summary>
public static class TutorialHandPlacement
{
    /// <summary>
    /// A way to stand: the side the hand lies on, seen from the control (a unit vector, y up; the finger points the
    /// other way), and whether its picture is mirrored (the thumb on the other side).
    /// </summary>
    public readonly record struct Way(Vector2 Side, bool Mirrored)
    {
        /// <summary>The turn (radians, counter-clockwise) that points the picture's finger, drawn upwards, away from <see cref="Side"/>.</summary>
        public float Angle => MathF.Atan2(Side.X, -Side.Y);

        /// <summary>Where the hand stands, in words: "below", "above", "left", "right" or a corner ("lower right").</summary>
        public string Place
        {
            get
            {
                string v = Side.Y > 0.3f ? "upper" : Side.Y < -0.3f ? "lower" : "", h = Side.X > 0.3f ? "right" : Side.X < -0.3f ? "left" : "";
                return h.Length == 0 ? (v == "upper" ? "above" : "below") : v.Length == 0 ? h : v + " " + h;
            }
        }
    }

    /// <summary>A text's drawn extent on the screen (world units, y up).</summary>
    public readonly record struct Box(Vector2 Min, Vector2 Max, string Text)
    {
        public bool Contains(Vector2 p, float margin) =>
            p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin;
    }

    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    /// <summary>
    /// The ways in order of preference: towards the middle of the screen first (under a control in the upper half,
    /// over one in the lower half), then that side's corners, then beside it, then the far side.
    /// </summary>
    public static IReadOnlyList<Way> Ways(bool targetLow)
    {
        float near = targetLow ? 1 : -1;
        var ways = new List<Way> { new(new Vector2(0, near), false) };
        foreach (float x in new[] { 1f, -1f })
        {
            ways.Add(new Way(new Vector2(x * Diagonal, near * Diagonal), x < 0));
            ways.Add(new Way(new Vector2(x * Diagonal, near * Diagonal), x > 0));
        }
        ways.Add(new Way(new Vector2(1, 0), false));
        ways.Add(new Way(new Vector2(-1, 0), true));
        ways.Add(new Way(new Vector2(0, -near), false));
        foreach (float x in new[] { 1f, -1f })
        {
            ways.Add(new Way(new Vector2(x * Diagonal, -near * Diagonal), x < 0));
            ways.Add(new Way(new Vector2(x * Diagonal, -near * Diagonal), x > 0));
        }
        return ways;
    }

    /// <summary>
    /// The point the fingertip aims at on a control spanning <paramref name="min"/>–<paramref name="max"/> for a way:
    /// the middle of an edge, or a corner drawn in a little so the fingertip lands on the control.
    /// </summary>
    public static Vector2 Anchor(Vector2 min, Vector2 max, Way way)
    {
        Vector2 centre = (min + max) / 2, half = (max - min) / 2;
        Vector2 side = new(MathF.Sign(MathF.Round(way.Side.X, 3)), MathF.Sign(MathF.Round(way.Side.Y, 3)));
        Vector2 inset = side.X != 0 && side.Y != 0 ? Vector2.Min(new Vector2(12), half * 0.4f) : Vector2.Zero;
        return centre + side * (half - inset);
    }

    /// <summary>The picture's opaque points in its own space: from its fingertip pivot (the top middle), in units of <paramref name="size"/>.</summary>
    public static IReadOnlyList<Vector2> OpaquePoints(Sprite? sprite, Vector2 size, int samples = 24)
    {
        var points = new List<Vector2>();
        if (sprite?.Texture is not Texture2D texture)
            return points;
        Rect r = sprite.Rect;
        for (int j = 0; j < samples; j++)
        {
            for (int i = 0; i < samples; i++)
            {
                float u = (i + 0.5f) / samples, v = (j + 0.5f) / samples;
                int x = Math.Clamp((int)(r.X + u * r.Width), 0, texture.Width - 1), y = Math.Clamp((int)(r.Y + v * r.Height), 0, texture.Height - 1);
                if (texture.GetPixel(x, y).A > 32)
                    points.Add(new Vector2((u - 0.5f) * size.X, (v - 1f) * size.Y));
            }
        }
        return points;
    }

    /// <summary>
    /// Where a picture point <paramref name="q"/> lands on the screen for a way, with the fingertip
    /// <paramref name="glide"/> units out from <paramref name="anchor"/> along the way's side (negative: into the control).
    /// </summary>
    public static Vector2 OnScreen(Vector2 anchor, float scale, Way way, float glide, Vector2 q)
    {
        if (way.Mirrored)
            q.X = -q.X;
        float a = way.Angle, c = MathF.Cos(a), s = MathF.Sin(a);
        var turned = new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c);
        return anchor + scale * (turned + way.Side * glide);
    }

    /// <summary>
    /// What the player reads now: every shown text with visible letters, as its letters' extent on the screen, and
    /// every shown bar, except those of <paramref name="except"/> (the control itself) and of the hand's own canvas.
    /// </summary>
    public static List<Box> ReadableTexts(GameObject? except, GameObject? hand)
    {
        var boxes = new List<Box>();
        foreach (Text text in EngineObject.FindObjectsOfType<Text>())
        {
            if (!text.IsAlive || !text.Enabled || !text.GameObject.ActiveInHierarchy || text.Color.A < 0.05f || string.IsNullOrWhiteSpace(text.Value))
                continue;
            if ((except != null && text.Transform.IsChildOf(except.Transform)) || (hand != null && text.Transform.IsChildOf(hand.Transform)))
                continue;
            var glyphs = text.Layout.Glyphs;
            if (glyphs.Count == 0)
                continue;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (TextGlyph g in glyphs)
            {
                if (g.Codepoint is ' ' or '\t')
                    continue;
                min = Vector2.Min(min, new Vector2(g.Position.X, g.Position.Y - g.Size));
                max = Vector2.Max(max, new Vector2(g.Position.X + g.Size * 0.6f, g.Position.Y));
            }
            if (min.X > max.X)
                continue;
            Vector3 a = text.Transform.TransformPoint(new Vector3(min, 0)), b = text.Transform.TransformPoint(new Vector3(max, 0));
            boxes.Add(new Box(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), text.Value));
        }
        // A bar is read too (an aircraft's armour against another's).
        var corners = new Vector3[4];
        foreach (Velkars.Engine.UI.Controls.Slider bar in EngineObject.FindObjectsOfType<Velkars.Engine.UI.Controls.Slider>())
        {
            if (!bar.IsAlive || !bar.GameObject.ActiveInHierarchy || bar.Transform is not RectTransform rect
                || (except != null && bar.Transform.IsChildOf(except.Transform)) || (hand != null && bar.Transform.IsChildOf(hand.Transform)))
                continue;
            rect.GetWorldCorners(corners);
            boxes.Add(new Box(new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y)),
                new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y)), bar.GameObject.Name));
        }
        return boxes;
    }

    /// <summary>
    /// How many of the picture's points fall on a text (or off the screen) for a way, at the glide's near, middle
    /// and far ends: 0 when the way covers nothing.
    /// </summary>
    public static int Covered(Vector2 anchor, float scale, Way way, IReadOnlyList<Vector2> points, IReadOnlyList<Box> texts, Box screen,
        float nearGlide, float farGlide)
    {
        int hits = 0;
        foreach (float glide in new[] { nearGlide, (nearGlide + farGlide) / 2, farGlide })
        {
            foreach (Vector2 q in points)
            {
                Vector2 p = OnScreen(anchor, scale, way, glide, q);
                if (!screen.Contains(p, 0))
                    hits += 4;   // a hand half off the screen points nowhere
                else if (texts.Any(t => t.Contains(p, 2 * scale)))
                    hits++;
            }
        }
        return hits;
    }

    /// <summary>The first way that covers nothing, else the one that covers least; with how much it covers.</summary>
    public static (Way Way, int Covered) Choose(Vector2 min, Vector2 max, bool targetLow, float scale, IReadOnlyList<Vector2> points,
        IReadOnlyList<Box> texts, Box screen, float nearGlide, float farGlide)
    {
        (Way Way, int Covered) best = (default, int.MaxValue);
        foreach (Way way in Ways(targetLow))
        {
            int covered = Covered(Anchor(min, max, way), scale, way, points, texts, screen, nearGlide, farGlide);
            if (covered < best.Covered)
                best = (way, covered);
            if (covered == 0)
                break;
        }
        return best;
    }
}
