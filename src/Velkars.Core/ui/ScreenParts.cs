using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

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
        parent.AddChild<T>(name, position, size);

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
        if (LocalizationManager.TermJustGiven(value) is { } term)
            text.GameObject.AddComponent<TermLabel>().Term = term;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A label that takes no pointer input, its text set later.</summary>
    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Label(parent, name, position, size, "", fontSize, color, alignment);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A coloured button with a centred white label.</summary>
    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, Color color, out Text? label)
    {
        var image = Child<Image>(parent, name, position, size);
        image.Color = color;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Label(image.RectTransform, "Label", Vector2.Zero, Vector2.Zero, (int)(size.Y * 0.42f), Color.White);
        Stretch(text.RectTransform);
        label = text;
        return button;
    }

    public static void Stretch(RectTransform rt) => rt.Stretch();
}
