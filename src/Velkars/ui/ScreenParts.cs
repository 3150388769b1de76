using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// Building blocks of the screens made in code: an overlay canvas scaled from 1920 × 1080 (matching the height),
/// children at a position in reference units from their parent's centre, stretched backgrounds and texts.
/// </summary>
public static class ScreenParts
{
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>A root object with an overlay canvas drawn at <paramref name="sortOrder"/>.</summary>
    public static Canvas MakeCanvas(string name, int sortOrder)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 1;
        var canvas = go.GetComponent<Canvas>()!;
        canvas.SortingOrder = sortOrder;
        return canvas;
    }

    public static T Child<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component =>
        RectTransform.Create(name, parent, position, size).GameObject.AddComponent<T>();

    /// <summary>An image that fills its parent.</summary>
    public static Image Backdrop(Transform parent, string name, Color color)
    {
        var image = Child<Image>(parent, name, Vector2.Zero, Vector2.Zero);
        Stretch(image.RectTransform);
        image.Color = color;
        return image;
    }

    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string value, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Child<Text>(parent, name, position, size);
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    public static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
