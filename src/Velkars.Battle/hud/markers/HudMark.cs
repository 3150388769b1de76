using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Hud.Markers;

/// <summary>
/// One screen marker widget: an image with a name label below it and a distance label above it. The world
/// markers of <see cref="Hud"/> and the registered targets of <see cref="bl_HudManager"/> both draw with it.
/// </summary>
public class HudMark : Behaviour
{
    public const int DefaultFontSize = 14;

    public Text? _label;
    public Text? _distance;
    public Image? _img;

    /// <summary>A marker widget under <paramref name="parent"/>, inactive until it is first drawn.</summary>
    public static HudMark Create(Transform parent, string name = "HudMark")
    {
        var root = RectTransform.Create(name, parent, Vector2.Zero, Vector2.Zero);
        var mark = root.GameObject.AddComponent<HudMark>();
        mark._img = RectTransform.Create("Image", root, Vector2.Zero, new Vector2(32, 32)).GameObject.AddComponent<Image>();
        mark._img.RaycastTarget = false;
        mark._label = Label(root, "Label", new Vector2(0, -30));
        mark._distance = Label(root, "Distance", new Vector2(0, 30));
        mark._distance.Color = new Color(0.92f, 0.95f, 1f, 0.9f);
        root.GameObject.SetActive(false);
        return mark;
    }

    private static Text Label(Transform parent, string name, Vector2 at)
    {
        var t = ScreenParts.Label(parent, name, ScreenParts.Centre, at, new Vector2(240, 20), "", DefaultFontSize, Color.White);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;   // a line taller than the box (larger sizes) still shows
        return t;
    }

    /// <summary>
    /// Shows <paramref name="sprite"/> (hidden without one) as a square of <paramref name="spriteSize"/> or at its
    /// native size, the name when <paramref name="text"/> is not empty and the distance when
    /// <paramref name="distance"/> is not empty. The labels sit just outside the image.
    /// </summary>
    public void Initialize(Sprite? sprite, float? spriteSize, string? text, string? distance)
    {
        float half = 16;
        if (_img != null)
        {
            Show(_img.GameObject, sprite != null);
            _img.Sprite = sprite;
            var size = spriteSize is { } s ? new Vector2(s, s) : sprite != null ? new Vector2(sprite.Rect.Width, sprite.Rect.Height) : Vector2.Zero;
            _img.RectTransform.SizeDelta = size;
            half = size.Y / 2;
        }
        if (_label != null)
        {
            Show(_label.GameObject, !string.IsNullOrEmpty(text));
            _label.Value = text ?? "";
            _label.RectTransform.AnchoredPosition = new Vector2(0, -half - _label.FontSize * 0.75f);
        }
        if (_distance != null)
        {
            Show(_distance.GameObject, !string.IsNullOrEmpty(distance));
            _distance.Value = distance ?? "";
            _distance.RectTransform.AnchoredPosition = new Vector2(0, half + _distance.FontSize * 0.75f);
        }
    }

    /// <summary>The image and the name take <paramref name="color"/>; the distance keeps its own colour.</summary>
    public void ChangeColor(Color color)
    {
        if (_img != null) _img.Color = color;
        if (_label != null) _label.Color = color;
    }

    public void RotateImage(Quaternion rotation)
    {
        if (_img != null) _img.RectTransform.Transform.LocalRotation = rotation;
    }

    public void SetFontSize(int size)
    {
        if (_label != null) _label.FontSize = size;
        if (_distance != null) _distance.FontSize = size;
    }

    public Image? GetImage() => _img;

    /// <summary>Whether the marker is on screen and what it shows (read by tests and the scene logs).</summary>
    public bool Shown => GameObject.ActiveInHierarchy;
    public Vector2 ScreenPosition => new(Transform.Position.X, Transform.Position.Y);
    public Vector2 ImageSize => _img?.RectTransform.SizeDelta ?? Vector2.Zero;
    public float Alpha => _img?.Color.A ?? 0;
    public Color ImageColor => _img?.Color ?? default;
    public string LabelText => _label is { } l && l.GameObject.ActiveSelf ? l.Value : "";
    public string DistanceText => _distance is { } d && d.GameObject.ActiveSelf ? d.Value : "";
    public Sprite? ImageSprite => _img is { } i && i.GameObject.ActiveSelf ? i.Sprite : null;

    private static void Show(GameObject go, bool show)
    {
        if (go.ActiveSelf != show) go.SetActive(show);
    }
}
