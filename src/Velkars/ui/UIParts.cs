/*
 * Builds UI elements in code: Child creates an object under a parent and returns the component
 * added to it, and Label and Button build on that. Button nests a stretched Label inside its
 * image.
 */
using System.Numerics;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>Small builders the framework's templates share: child elements, labels, buttons, stretching.</summary>
public static class UIParts
{
    public static T Child<T>(RectTransform parent, string name, Vector2 position, Vector2 size) where T : Velkars.Engine.Core.Component =>
        RectTransform.Create(name, parent, position, size).GameObject.AddComponent<T>();

    public static void Stretch(RectTransform rt)
    {
        // With the anchors on the parent's corners, a zero size delta means exactly the parent's
        // size, so the element follows when the parent is resized.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    public static Text Label(RectTransform parent, string name, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Child<Text>(parent, name, position, size);
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        // The text takes no pointer hits, so a label lying over a button does not block the image
        // beneath it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A coloured button with a centred white label.</summary>
    public static Button Button(RectTransform parent, string name, Vector2 position, Vector2 size, Color color, out Text? label)
    {
        var image = Child<Image>(parent, name, position, size);
        image.Color = color;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // The font size is 42% of the button's height, cut to a whole number: a height of 80 gives
        // 33.6, so 33. The zero size does not matter because Stretch then fits the label to the
        // button.
        var text = Label(image.RectTransform, "Label", Vector2.Zero, Vector2.Zero, (int)(size.Y * 0.42f), Color.White);
        Stretch(text.RectTransform);
        label = text;
        return button;
    }
}
