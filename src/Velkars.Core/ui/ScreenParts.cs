using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI;

/// <summary>
/// The one builder of the screens made in code, for the menu, the battle HUD and the rounds alike: an overlay
/// canvas scaled from 1920 × 1080 (matching the height), elements at a position in reference units from a point of
/// their parent (its centre unless an anchor is given), stretched backgrounds, pictures, texts and buttons. It builds
/// on the engine's <see cref="UIFactory"/>; <see cref="MenuLook"/> gives the menu's parts their look.
/// </summary>
public static class ScreenParts
{
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>The anchor at the parent's centre.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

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

    /// <summary>An element <paramref name="position"/> from the parent's centre, carrying a new <typeparamref name="T"/>.</summary>
    public static T Child<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component =>
        parent.AddChild<T>(name, position, size);

    /// <summary>An element hung on the point <paramref name="anchor"/> of its parent ((0..1, 0..1)), <paramref name="position"/> from it.</summary>
    public static RectTransform Part(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent, position, size);
        rt.AnchorMin = rt.AnchorMax = anchor;
        return rt;
    }

    /// <summary>A picture hung on <paramref name="anchor"/>; it lets clicks through unless <paramref name="raycast"/>.</summary>
    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color,
        bool raycast = false)
    {
        var image = Part(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>An image that fills its parent.</summary>
    public static Image Backdrop(Transform parent, string name, Color color)
    {
        var image = Child<Image>(parent, name, Vector2.Zero, Vector2.Zero);
        Stretch(image.RectTransform);
        image.Color = color;
        return image;
    }

    /// <summary>A text <paramref name="position"/> from the parent's centre.</summary>
    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string value, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Write(Child<Text>(parent, name, position, size), value, fontSize, color, alignment);

    /// <summary>A label that takes no pointer input, its text set later.</summary>
    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Label(parent, name, position, size, "", fontSize, color, alignment);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A text hung on <paramref name="anchor"/> that lets clicks through.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value,
        int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Write(Part(parent, name, anchor, position, size).GameObject.AddComponent<Text>(), value, fontSize, color, alignment);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Gives a text its value, size, colour and alignment; a value that <see cref="LocalizationManager.Text"/> has
    /// just given keeps following its term (<see cref="TermLabel"/>), so a language change relabels it.
    /// </summary>
    public static Text Write(Text text, string value, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// A button: the engine's (<see cref="UIFactory.CreateButton"/>) in <paramref name="color"/>, its label (child
    /// <paramref name="labelName"/>, stretched over the face, clicks let through) in white at 0.42 of its height.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, Color color, out Text? label,
        string labelName = "Label", string value = "")
    {
        var button = UIFactory.CreateButton(parent, name, value, position, size);
        if (button.TargetGraphic is { } face)
            face.Color = color;
        var text = button.Transform.Find(UIFactory.LabelName)?.GetComponent<Text>();
        if (text != null)
        {
            text.GameObject.Name = labelName;
            Write(text, value, (int)(size.Y * 0.42f), Color.White);
        }
        label = text;
        return button;
    }

    public static void Stretch(RectTransform rt) => rt.Stretch();
}
