using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Hud.Markers;

/// <summary>
/// Draws every enabled <see cref="WorldMarker"/> on its screen-space canvas (in screen pixels): over an object in
/// view, a square frame in the marker's icon colour with the name below it and, when asked, the distance above;
/// for an object out of view whose marker asks for it, a small frame at the screen edge toward the object, with
/// its distance when asked. Markers that may not be drawn, and those behind objects' own rules, show nothing.
/// </summary>
public class WorldMarkersView : Behaviour
{
    public const float IconSize = 34f, EdgeIconSize = 22f, EdgeMargin = 24f;
    public const int NameFontSize = 14;
    public const float HealthBarWidth = 44f;
    /// <summary>Room kept between an edge indicator's distance text centre and the screen's side ("12345 m" at 14 px).</summary>
    public const float EdgeTextHalfWidth = 36f;

    /// <summary>The camera that projects markers; the main camera when unset.</summary>
    public Camera? ViewCamera;

    private readonly Dictionary<WorldMarker, Drawn> _drawn = new();
    private static Sprite? _frame;

    /// <summary>The view with its drawing under <paramref name="canvas"/>.</summary>
    public static WorldMarkersView Create(Transform canvas) =>
        RectTransform.Create("WorldMarkers", canvas, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<WorldMarkersView>();

    /// <summary>What one marker shows this frame (read by tests): icon place, on screen or at the edge, texts.</summary>
    public readonly record struct Placement(bool Shown, bool OnScreen, Vector2 Position, string Name, string Distance);

    public Placement PlacementOf(WorldMarker marker) =>
        _drawn.TryGetValue(marker, out var d) ? d.Last : default;

    protected override void LateUpdate()
    {
        var cam = ViewCamera != null ? ViewCamera : Camera.Main;
        foreach (var gone in _drawn.Keys.Where(m => !EngineObject.IsValid(m) || !WorldMarker.All.Contains(m)).ToList())
        {
            if (EngineObject.IsValid(_drawn[gone].Root)) Destroy(_drawn[gone].Root);
            _drawn.Remove(gone);
        }
        foreach (var marker in WorldMarker.All)
        {
            if (!_drawn.TryGetValue(marker, out var d))
            {
                _drawn[marker] = d = new Drawn(Transform);
                marker.SetIndicator(d.Root);
            }
            d.Show(cam == null ? default : Place(marker, cam, Screen.Width, Screen.Height), marker);
        }
        if (cam != null)
            Declutter(cam.Transform.Position);
    }

    // The gun sights and the aim ring too: the name of the plane under the sight would be written over it.
    private readonly HudPanels _panels = new(withSights: true);

    /// <summary>
    /// The texts of the markers and the carrier's names, nearest first (those in view before the edge indicators;
    /// of one marker its distance, then its name). A text that would cover a HUD panel (the gun sight among them), a
    /// carrier mark's picture or a text kept before it is hidden for the frame, while every frame and picture stays;
    /// once the view opens up it shows again.
    /// </summary>
    private void Declutter(System.Numerics.Vector3 from)
    {
        var texts = new List<(int Group, float Distance, int Order, Text Text, IReadOnlyList<Rect> Places)>();
        var taken = _panels.Shown();
        int order = 0;
        foreach (var (marker, d) in _drawn)
        {
            if (!d.Last.Shown || !EngineObject.IsValid(marker))
                continue;
            float distance = System.Numerics.Vector3.Distance(marker.Transform.Position, from);
            int group = d.Last.OnScreen ? 0 : 1;
            foreach (var text in d.Texts())
            {
                var rect = HudPanels.ScreenRect(text.RectTransform, text.PreferredWidth);
                texts.Add((group, distance, order++, text, [rect]));
            }
        }
        if (texts.Count == 0)
            return;
        // The carrier's marks, drawn for this frame before the names are placed.
        if (Hud.instance is { } carrierMarks && EngineObject.IsValid(carrierMarks) && carrierMarks.IsActiveAndEnabled)
        {
            carrierMarks.DrawThisFrame();
            foreach (var (picture, name, distance) in carrierMarks.Drawn())
            {
                if (picture is { } p)
                    taken.Add(p);
                if (name != null)
                    texts.Add((0, distance, order++, name, [HudPanels.ScreenRect(name.RectTransform, name.PreferredWidth)]));
            }
        }
        texts.Sort((a, b) => a.Group != b.Group ? a.Group.CompareTo(b.Group) : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        var chosen = HudPanels.Place(texts.Select(t => (IReadOnlyList<Rect>?)t.Places).ToList(), taken);
        for (int i = 0; i < texts.Count; i++)
        {
            if (chosen[i] < 0)
                texts[i].Text.GameObject.SetActive(false);
            else if (chosen[i] > 0)
                HudPanels.MoveBy(texts[i].Text.RectTransform, texts[i].Places[chosen[i]].Center - texts[i].Places[0].Center);
        }
    }

    /// <summary>The name and the distance a marker shows this frame (empty when hidden or cleared away), read by tests.</summary>
    public (string Name, string Distance) TextsShown(WorldMarker marker) =>
        _drawn.TryGetValue(marker, out var d) ? d.ShownTexts() : ("", "");

    /// <summary>Where and how a marker shows through <paramref name="cam"/> on a screen of the given size.</summary>
    public static Placement Place(WorldMarker marker, Camera cam, float width, float height)
    {
        if (!marker.IsSetUp || !marker.ShowIndicator || !(marker.CanDraw?.Invoke() ?? true)) return default;
        var world = marker.Transform.Position + Vector3.UnitY * marker.HeightOffset;
        float distance = Vector3.Distance(cam.Transform.Position, marker.Transform.Position);
        string metres = ((int)MathF.Round(distance)).ToString(CultureInfo.InvariantCulture) + " m";
        var p = cam.WorldToScreenPoint(world);
        bool inView = p.Z > 0 && p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height;
        if (inView)
            return new Placement(true, true, new Vector2(p.X, p.Y), marker.NameText, marker.ShowDistance ? metres : "");
        if (!marker.OffScreenIndicator) return default;
        return new Placement(true, false, EdgePoint(new Vector2(p.X, p.Y), p.Z < 0, width, height), "", marker.OffScreenDistance ? metres : "");
    }

    /// <summary>The point on the screen's inner rim in the direction of a screen point (mirrored when it lies behind).</summary>
    public static Vector2 EdgePoint(Vector2 screen, bool behind, float width, float height)
    {
        var centre = new Vector2(width / 2, height / 2);
        var d = screen - centre;
        if (behind) d = -d;
        if (d.LengthSquared() < 1e-6f) d = -Vector2.UnitY;
        float hx = width / 2 - EdgeMargin, hy = height / 2 - EdgeMargin;
        float scale = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        return centre + d * scale;
    }

    /// <summary>
    /// Where an edge indicator's distance text sits from its icon: above it, below it at the top edge, moved
    /// sideways as far as needed to stay whole on the screen.
    /// </summary>
    public static Vector2 EdgeTextOffset(Vector2 icon, float size, float width, float height)
    {
        float up = size / 2 + 10;
        float y = icon.Y + up + NameFontSize / 2f > height ? -up : up;
        float x = Math.Clamp(icon.X, EdgeTextHalfWidth, MathF.Max(EdgeTextHalfWidth, width - EdgeTextHalfWidth)) - icon.X;
        return new Vector2(x, y);
    }

    /// <summary>Room kept between a marker's text and the screen's sides.</summary>
    public const float TextMargin = 4f;

    /// <summary>
    /// Where a text line of a marker in view sits from its icon: at <paramref name="wanted"/>, moved just as far as
    /// needed for a line <paramref name="textWidth"/> wide to stay whole on the screen (a name under a plane near
    /// the right edge is drawn a little to the left of it instead of running off the screen).
    /// </summary>
    public static Vector2 InViewTextOffset(Vector2 icon, Vector2 wanted, float textWidth, float width, float height)
    {
        float half = textWidth / 2 + TextMargin, halfHeight = NameFontSize / 2f + TextMargin;
        float x = icon.X + wanted.X, y = icon.Y + wanted.Y;
        x = half * 2 >= width ? width / 2 : Math.Clamp(x, half, width - half);
        y = halfHeight * 2 >= height ? height / 2 : Math.Clamp(y, halfHeight, height - halfHeight);
        return new Vector2(x - icon.X, y - icon.Y);
    }

    private sealed class Drawn
    {
        public readonly GameObject Root;
        private readonly Image _icon;
        private readonly Text _name, _distance;
        private readonly EnemyHealthBarSlider _health;
        public Placement Last;

        public Drawn(Transform parent)
        {
            var root = RectTransform.Create("Marker", parent, Vector2.Zero, Vector2.Zero);
            Root = root.GameObject;
            _frame ??= Sprite.Create(FrameTexture(32, 3));
            _icon = RectTransform.Create("Icon", root, Vector2.Zero, new Vector2(IconSize, IconSize)).GameObject.AddComponent<Image>();
            _icon.Sprite = _frame;
            _icon.RaycastTarget = false;
            _name = Label(root, "Name", new Vector2(0, -IconSize / 2 - 10));
            _distance = Label(root, "Distance", new Vector2(0, IconSize / 2 + 10));
            _health = HealthBar(root);
        }

        /// <summary>The health bar under the name: a dark trough with the red fill, hidden until the marker asks for it.</summary>
        private static EnemyHealthBarSlider HealthBar(RectTransform root)
        {
            var slider = root.GameObject.AddComponent<EnemyHealthBarSlider>();
            var trough = RectTransform.Create("HealthBar", root, new Vector2(0, -IconSize / 2 - 24), new Vector2(HealthBarWidth, 6)).GameObject.AddComponent<Image>();
            trough.Sprite = HudSprites.Panel;
            trough.Color = new Color(0.05f, 0.05f, 0.07f, 0.7f);
            trough.RaycastTarget = false;
            var bar = RectTransform.Create("Fill", trough.Transform, Vector2.Zero, new Vector2(HealthBarWidth - 2, 4)).GameObject.AddComponent<Image>();
            bar.Sprite = HudSprites.Panel;
            bar.Color = new Color(0.97f, 0.23f, 0.28f, 0.95f);
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.RaycastTarget = false;
            slider.bar = bar;
            slider._container = trough.GameObject;
            trough.GameObject.SetActive(false);
            return slider;
        }

        private static Text Label(Transform parent, string name, Vector2 at)
        {
            var t = ScreenParts.Label(parent, name, ScreenParts.Centre, at, new Vector2(220, 20), "", NameFontSize, Color.White);
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            return t;
        }

        /// <summary>The texts shown now, the distance first.</summary>
        public IEnumerable<Text> Texts() => new[] { _distance, _name }.Where(t => t.GameObject.ActiveSelf && t.Value.Length > 0);

        public (string Name, string Distance) ShownTexts() => Root.ActiveSelf
            ? (_name.GameObject.ActiveSelf ? _name.Value : "", _distance.GameObject.ActiveSelf ? _distance.Value : "")
            : ("", "");

        public void Show(Placement p, WorldMarker marker)
        {
            Last = p;
            if (Root.ActiveSelf != p.Shown) Root.SetActive(p.Shown);
            if (!p.Shown) return;
            Root.Transform.Position = new Vector3(p.Position.X, p.Position.Y, 0);
            float size = p.OnScreen ? IconSize : EdgeIconSize;
            _icon.RectTransform.SizeDelta = new Vector2(size, size);
            _icon.Color = marker.IconColor;
            _name.Value = p.Name;
            _name.Color = marker.NameColor;
            _distance.Value = p.Distance;
            _distance.Color = marker.NameColor;
            foreach (var text in new[] { _name, _distance })
                if (text.GameObject.ActiveSelf != text.Value.Length > 0)
                    text.GameObject.SetActive(text.Value.Length > 0);
            _health.Allowed = p.OnScreen && marker.HealthBarActive;
            if (p.OnScreen)
            {
                _name.RectTransform.AnchoredPosition = InViewTextOffset(p.Position, new Vector2(0, -size / 2 - 10), _name.PreferredWidth, Screen.Width, Screen.Height);
                _distance.RectTransform.AnchoredPosition = InViewTextOffset(p.Position, new Vector2(0, size / 2 + 10), _distance.PreferredWidth, Screen.Width, Screen.Height);
            }
            else
                _distance.RectTransform.AnchoredPosition = EdgeTextOffset(p.Position, size, Screen.Width, Screen.Height);
        }
    }

    /// <summary>A white square frame <paramref name="thickness"/> pixels wide, clear inside.</summary>
    public static Texture2D FrameTexture(int size, int thickness)
    {
        var t = new Texture2D(size, size) { Name = "MarkerFrame" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool rim = x < thickness || y < thickness || x >= size - thickness || y >= size - thickness;
                t.SetPixel(x, y, rim ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0));
            }
        t.Apply();
        return t;
    }
}
