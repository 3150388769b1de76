using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;

namespace Velkars.Engine.UI.Controls;

/// <summary>
/// Builds the standard controls in code, in plain colours, as children of <c>parent</c> anchored at its centre
/// (position and size in canvas units). Screens restyle the parts afterwards (each is a named child).
/// </summary>
public static class UIFactory
{
    public static readonly Color Face = new(0.85f, 0.86f, 0.9f);
    public static readonly Color Track = new(0.12f, 0.13f, 0.17f);
    public static readonly Color Fill = new(0.25f, 0.55f, 0.95f);
    public static readonly Color Ink = new(0.08f, 0.08f, 0.1f);

    private static T Part<T>(Transform parent, string name, Vector2 pos, Vector2 size) where T : Component =>
        parent.AddChild<T>(name, pos, size);

    private static void Stretch(RectTransform rt, float inset = 0) => rt.Stretch(inset);

    /// <summary>The name of a control's label child.</summary>
    public const string LabelName = "Text";

    /// <summary>A label over the whole of <paramref name="parent"/> (<paramref name="inset"/> units in), centred, that lets clicks through.</summary>
    public static Text Label(Transform parent, string value, float inset = 0)
    {
        var t = Part<Text>(parent, LabelName, Vector2.Zero, Vector2.Zero);
        Stretch(t.RectTransform, inset);
        t.Value = value;
        t.Color = Ink;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A canvas object with a graphic raycaster, and the scene's event system when it has none yet.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.SortingOrder = sortingOrder;
        if (EventSystem.Current == null)
            EventSystem.Create();
        return canvas;
    }

    /// <summary>A button: an image (the tinted target) with a centred "Text" child.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 pos, Vector2 size)
    {
        var image = Part<Image>(parent, name, pos, size);
        image.Color = Face;
        var b = image.GameObject.AddComponent<Button>();
        b.TargetGraphic = image;
        Label(image.Transform, label);
        return b;
    }

    /// <summary>A toggle: a "Background" box with a "Checkmark" inside and a "Label" to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, Vector2 pos, Vector2 size, ToggleGroup? group = null)
    {
        var root = RectTransform.Create(name, parent, pos, size);
        var t = root.GameObject.AddComponent<Toggle>();
        float box = size.Y;
        var bg = Part<Image>(root, "Background", new Vector2(-size.X / 2 + box / 2, 0), new Vector2(box, box));
        bg.Color = Face;
        var check = Part<Image>(bg.Transform, "Checkmark", Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f));
        check.Color = Fill;
        check.RaycastTarget = false;
        var text = Label(root, label);
        text.Alignment = TextAnchor.MiddleLeft;
        text.RectTransform.OffsetMin = new Vector2(box * 1.3f, 0);
        text.Color = Face;
        text.RaycastTarget = true;          // the whole row switches the toggle
        t.TargetGraphic = bg;
        t.Graphic = check;
        t.Group = group;
        t.SetIsOnWithoutNotify(false);
        return t;
    }

    /// <summary>
    /// A left-to-right slider: a "Background" track, a "Fill Area"/"Fill" stretched to the value and a
    /// "Handle Slide Area"/"Handle" at it.
    /// </summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var root = RectTransform.Create(name, parent, pos, size);
        var s = root.GameObject.AddComponent<Slider>();
        var bg = Part<Image>(root, "Background", Vector2.Zero, Vector2.Zero);
        Stretch(bg.RectTransform);
        bg.Color = Track;
        var fillArea = RectTransform.Create("Fill Area", root, Vector2.Zero, Vector2.Zero);
        Stretch(fillArea);
        var fill = Part<Image>(fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.Color = Fill;
        fill.RaycastTarget = false;
        var handleArea = RectTransform.Create("Handle Slide Area", root, Vector2.Zero, Vector2.Zero);
        Stretch(handleArea);
        var handle = Part<Image>(handleArea, "Handle", Vector2.Zero, new Vector2(size.Y, size.Y * 1.5f));
        handle.RectTransform.SizeDelta = new Vector2(size.Y * 0.75f, size.Y * 0.5f);
        handle.Color = Face;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.TargetGraphic = handle;
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A scroll bar: the track image with a "Sliding Area"/"Handle" child.</summary>
    public static Scrollbar CreateScrollbar(Transform parent, string name, Vector2 pos, Vector2 size, SliderDirection direction)
    {
        var track = Part<Image>(parent, name, pos, size);
        track.Color = Track;
        var bar = track.GameObject.AddComponent<Scrollbar>();
        var area = RectTransform.Create("Sliding Area", track.Transform, Vector2.Zero, Vector2.Zero);
        Stretch(area);
        var handle = Part<Image>(area, "Handle", Vector2.Zero, Vector2.Zero);
        handle.RectTransform.SizeDelta = Vector2.Zero;
        handle.Color = Face;
        bar.HandleRect = handle.RectTransform;
        bar.TargetGraphic = handle;
        bar.Direction = direction;
        bar.UpdateVisuals();
        return bar;
    }

    /// <summary>An input field: a box with a "Placeholder" and a "Text" child inset from its edges.</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, Vector2 pos, Vector2 size)
    {
        var box = Part<Image>(parent, name, pos, size);
        box.Color = Face;
        var field = box.GameObject.AddComponent<InputField>();
        var ph = Label(box.Transform, placeholder, size.Y * 0.2f);
        ph.GameObject.Name = "Placeholder";
        ph.Alignment = TextAnchor.MiddleLeft;
        ph.Color = Ink.WithAlpha(0.5f);
        var text = Label(box.Transform, "", size.Y * 0.2f);
        text.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.TargetGraphic = box;
        return field;
    }

    /// <summary>
    /// A vertical scroll view: the view image, a masked "Viewport" and a "Content" pinned to its top whose
    /// vertical layout group and size fitter grow it with its children, and a "Scrollbar Vertical" on the right.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 pos, Vector2 size, float spacing = 0)
    {
        var view = Part<Image>(parent, name, pos, size);
        view.Color = Track;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        const float bar = 20;
        var viewport = RectTransform.Create("Viewport", view.Transform, Vector2.Zero, Vector2.Zero);
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.Pivot = new Vector2(0, 1);
        viewport.OffsetMin = Vector2.Zero;
        viewport.OffsetMax = new Vector2(-bar, 0);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", viewport, Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        layout.Spacing = spacing;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var sb = CreateScrollbar(view.Transform, "Scrollbar Vertical", Vector2.Zero, Vector2.Zero, SliderDirection.BottomToTop);
        var sbt = (RectTransform)sb.Transform;
        sbt.AnchorMin = new Vector2(1, 0);
        sbt.AnchorMax = Vector2.One;
        sbt.Pivot = new Vector2(1, 0.5f);
        sbt.AnchoredPosition = Vector2.Zero;
        sbt.SizeDelta = new Vector2(bar, 0);
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.VerticalScrollbar = sb;
        return scroll;
    }
}
