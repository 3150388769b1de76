using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Hud;

/// <summary>
/// The TV-guidance screen: a bezel drawn on the canvas around an empty frame, into which the missile camera
/// draws its picture (<see cref="AlignCameraToViewport"/> fits the camera's output rectangle to the frame). The
/// frame is anchored at the canvas's lower-left corner.
/// </summary>
public class TVGuidanceScreen : Behaviour
{
    public const string TemplateName = "TVGuidanceScreen";
    public static readonly Vector2 FrameSize = new(480, 270);
    public static readonly Vector2 FrameOffset = new(24, 24);
    public const float BezelWidth = 6f;

    /// <summary>The frame the picture fills, anchored at the lower-left corner of the canvas.</summary>
    public RectTransform? _vieport;
    [NonSerialized] private Camera? _camera;

    public Camera? BoundCamera => _camera;

    /// <summary>
    /// The camera's normalised output rectangle = the frame's anchored position and size, in screen pixels (canvas
    /// units × the root canvas's scale factor), divided by the screen size.
    /// </summary>
    public void AlignCameraToViewport(Camera cam)
    {
        _camera = cam;
        if (_vieport == null) return;
        float s = _vieport.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f;
        cam.Rect = ViewportRect(_vieport.AnchoredPosition, _vieport.SizeDelta, s, Screen.Width, Screen.Height);
    }

    /// <summary>The output rectangle of a frame at <paramref name="anchored"/> sized <paramref name="size"/> (canvas units).</summary>
    public static Rect ViewportRect(Vector2 anchored, Vector2 size, float scale, float screenWidth, float screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0
            ? Rect.Unit
            : new Rect(scale * anchored.X / screenWidth, scale * anchored.Y / screenHeight, scale * size.X / screenWidth, scale * size.Y / screenHeight);

    // The canvas scale follows the window: the picture stays in its frame after a resize.
    protected override void LateUpdate()
    {
        if (_camera != null && EngineObject.IsValid(_camera))
            AlignCameraToViewport(_camera);
    }

    protected override void OnDisable() => _camera = null;

    /// <summary>The screen's template: a full-canvas root with the bezel, its caption and the frame.</summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName, null, Vector2.Zero, Vector2.Zero);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        var screen = root.GameObject.AddComponent<TVGuidanceScreen>();
        var frame = RectTransform.Create("Viewport", root, Vector2.Zero, FrameSize);
        frame.AnchorMin = frame.AnchorMax = frame.Pivot = Vector2.Zero;
        frame.AnchoredPosition = FrameOffset;
        screen._vieport = frame;
        var bezel = new Color(0.08f, 0.1f, 0.12f, 0.92f);
        // Four bars round the frame, so the picture itself is not covered.
        Bar(frame, "Bottom", new Vector2(-BezelWidth, -BezelWidth), new Vector2(FrameSize.X + 2 * BezelWidth, BezelWidth), bezel);
        Bar(frame, "Top", new Vector2(-BezelWidth, FrameSize.Y), new Vector2(FrameSize.X + 2 * BezelWidth, BezelWidth + 30), bezel);
        Bar(frame, "Left", new Vector2(-BezelWidth, 0), new Vector2(BezelWidth, FrameSize.Y), bezel);
        Bar(frame, "Right", new Vector2(FrameSize.X, 0), new Vector2(BezelWidth, FrameSize.Y), bezel);
        var caption = RectTransform.Create("Caption", frame, Vector2.Zero, new Vector2(FrameSize.X, 30));
        caption.AnchorMin = caption.AnchorMax = caption.Pivot = Vector2.Zero;
        caption.AnchoredPosition = new Vector2(8, FrameSize.Y);
        var text = caption.GameObject.AddComponent<Text>();
        text.Value = "TV   steer with the mouse";
        text.FontSize = 22;
        text.Color = new Color(0.55f, 1f, 0.6f);
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        // A sight in the middle of the picture.
        var sight = RectTransform.Create("Sight", frame, Vector2.Zero, new Vector2(60, 60));
        sight.AnchorMin = sight.AnchorMax = new Vector2(0.5f, 0.5f);
        var sightImage = sight.GameObject.AddComponent<Image>();
        sightImage.Sprite = HudSprites.Crosshair;
        sightImage.Color = new Color(0.55f, 1f, 0.6f, 0.85f);
        sightImage.RaycastTarget = false;
        return root.GameObject;
    }

    private static void Bar(RectTransform frame, string name, Vector2 at, Vector2 size, Color color)
    {
        var rt = RectTransform.Create(name, frame, Vector2.Zero, size);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = at;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }
}
