using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.Tweens;
using Velkars.Engine.UI;

namespace Velkars.Desktop;

/// <summary>
/// "IMGUITest": an immediate-mode GUI panel (box, labels, toggle, layout scroll view, a titled column with a
/// slider and a sideways-scrolling row) over a bright canvas image,
/// a text field and a button that turns a swatch from red to green, a picture scaled to fit at half alpha, a
/// box drawn through a doubling GUI matrix, two boxes ordered by depth, and canvas images moved by tweens (a
/// slider going back and forth, a fading and a spinning square, a pulsing sequence). Every rectangle is in GUI
/// pixels from the top-left corner on an unscaled canvas, and public so window tests find them.
/// </summary>
public static class IMGUITestScene
{
    public const string Name = "IMGUITest";

    public static readonly Color Background = new(0.25f, 0.3f, 0.45f);
    public static readonly Rect Under = new(20, 20, 440, 560);
    public static readonly Color UnderColor = new(1f, 0.9f, 0.1f);
    public static readonly Rect Panel = new(40, 40, 400, 520);

    public static readonly Rect Swatch = new(480, 40, 80, 80);
    public static readonly Rect Field = new(480, 240, 300, 32);
    public static readonly Rect Button = new(480, 290, 140, 40);
    public const string ButtonText = "Press";

    public static readonly Rect Picture = new(600, 40, 300, 150);
    public const float PictureAlpha = 0.5f;

    /// <summary>A 40 × 20 box drawn at the origin through a matrix that doubles and moves it here.</summary>
    public static readonly Vector2 ScaledAt = new(940, 40);
    public const float MatrixScale = 2f;

    /// <summary>The front box (depth −1, drawn first) overlaps the back box (depth 0, drawn after).</summary>
    public static readonly Rect DepthFront = new(940, 120, 100, 60);
    public static readonly Rect DepthBack = new(990, 150, 100, 60);
    public static readonly Color FrontColor = new(1f, 0.1f, 0.1f);
    public static readonly Color BackColor = new(0.1f, 0.2f, 1f);

    /// <summary>The slider: a square going from x <see cref="SlideFrom"/> to <see cref="SlideTo"/> in <see cref="SlideTime"/> seconds and back, for ever.</summary>
    public static readonly Vector2 SliderSize = new(60, 60);
    public const float SliderTop = 620;
    public const float SlideFrom = 100, SlideTo = 1100, SlideTime = 1f;
    public static readonly Color SliderColor = new(1f, 0.5f, 0f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var bg = Box(canvas.Transform, "Background", new Rect(0, 0, 0, 0), Background);
        bg.RectTransform.AnchorMin = Vector2.Zero;
        bg.RectTransform.AnchorMax = Vector2.One;
        bg.RectTransform.SizeDelta = Vector2.Zero;
        bg.RectTransform.AnchoredPosition = Vector2.Zero;
        Box(canvas.Transform, "Under Panel", Under, UnderColor);

        var slider = Box(canvas.Transform, "Slider", new Rect(SlideFrom, SliderTop, SliderSize.X, SliderSize.Y), SliderColor);
        slider.RectTransform.TweenAnchorPos(new Vector2(SlideTo, -SliderTop), SlideTime)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        var fading = Box(canvas.Transform, "Fading", new Rect(1180, 300, 60, 60), Color.White);
        fading.TweenFade(0f, 1.5f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);

        var spinning = Box(canvas.Transform, "Spinning", new Rect(1180, 400, 60, 60), new Color(0.2f, 0.9f, 0.4f));
        spinning.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        spinning.RectTransform.AnchoredPosition = new Vector2(1210, -430);
        spinning.Transform.TweenLocalRotate(new Vector3(0, 0, 180), 2f).SetEase(Ease.InOutQuart).SetLoops(-1, LoopType.Yoyo);

        var pulsing = Box(canvas.Transform, "Pulsing", new Rect(1180, 500, 60, 60), new Color(0.9f, 0.3f, 0.9f));
        pulsing.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        pulsing.RectTransform.AnchoredPosition = new Vector2(1210, -530);
        Tweening.Sequence()
            .Append(pulsing.Transform.TweenScale(1.3f, 0.3f).SetEase(Ease.OutBack))
            .Append(pulsing.Transform.TweenScale(1f, 0.3f).SetEase(Ease.InQuad))
            .AppendInterval(0.4f)
            .SetLoops(-1);

        new GameObject("IMGUI Panel").AddComponent<IMGUITestPanel>();
    }

    /// <summary>An image at a GUI rectangle (top-left origin) of an unscaled overlay canvas.</summary>
    private static Image Box(Transform parent, string name, Rect gui, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(gui.Width, gui.Height);
        rt.AnchoredPosition = new Vector2(gui.X, -gui.Y);
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }
}

/// <summary>The scene's immediate-mode drawing.</summary>
public sealed class IMGUITestPanel : Behaviour
{
    private static readonly Texture2D Checker = MakeChecker();
    private Vector2 _scroll;
    private bool _toggle = true;
    private float _slider = 0.3f;
    private Vector2 _rowScroll;

    public string FieldText { get; private set; } = "";
    public int Presses { get; private set; }

    protected override void OnGUI()
    {
        GUILayout.BeginArea(IMGUITestScene.Panel, GUI.Skin.Box);
        GUILayout.Label("Immediate-mode GUI");
        _toggle = GUILayout.Toggle(_toggle, "A toggle");
        GUILayout.Label($"Pressed {Presses} times; name \"{FieldText}\"");
        _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Height(200));
        for (int i = 1; i <= 30; i++)
            GUILayout.Label($"Scrolling line {i}");
        GUILayout.EndScrollView();
        GUILayout.BeginVertical("Window style", "window");
        _slider = GUILayout.HorizontalSlider(_slider, 0f, 1f);
        _rowScroll = GUILayout.BeginScrollView(_rowScroll, GUILayout.Height(56));
        GUILayout.BeginHorizontal();
        for (int i = 1; i <= 8; i++)
            GUILayout.Button("Item " + i, GUILayout.Width(90));
        GUILayout.EndHorizontal();
        GUILayout.EndScrollView();
        GUILayout.EndVertical();
        GUILayout.EndArea();

        FieldText = GUI.TextField(IMGUITestScene.Field, FieldText, 24);
        if (GUI.Button(IMGUITestScene.Button, IMGUITestScene.ButtonText))
            Presses++;

        Color saved = GUI.Color;
        GUI.Color = Presses > 0 ? Color.Green : Color.Red;
        GUI.DrawTexture(IMGUITestScene.Swatch, Texture2D.WhiteTexture);
        GUI.Color = new Color(1, 1, 1, IMGUITestScene.PictureAlpha);
        GUI.DrawTexture(IMGUITestScene.Picture, Checker, ImageScaleMode.ScaleToFit);
        GUI.Color = saved;

        Matrix4x4 m = GUI.Matrix;
        GUI.Matrix = Matrix4x4.CreateScale(IMGUITestScene.MatrixScale) *
                     Matrix4x4.CreateTranslation(IMGUITestScene.ScaledAt.X, IMGUITestScene.ScaledAt.Y, 0);
        GUI.Box(new Rect(0, 0, 40, 20), "x2");
        GUI.Matrix = m;

        GUI.Depth = -1;
        GUI.Color = IMGUITestScene.FrontColor;
        GUI.DrawTexture(IMGUITestScene.DepthFront, Texture2D.WhiteTexture);
        GUI.Depth = 0;
        GUI.Color = IMGUITestScene.BackColor;
        GUI.DrawTexture(IMGUITestScene.DepthBack, Texture2D.WhiteTexture);
        GUI.Color = saved;
    }

    /// <summary>Two by two squares, blue and white.</summary>
    private static Texture2D MakeChecker()
    {
        var t = new Texture2D(2, 2) { Name = "Checker", FilterMode = FilterMode.Point };
        var blue = new Color32(30, 80, 240, 255);
        var white = new Color32(255, 255, 255, 255);
        t.SetPixel(0, 0, blue);
        t.SetPixel(1, 1, blue);
        t.SetPixel(1, 0, white);
        t.SetPixel(0, 1, white);
        t.Apply();
        return t;
    }
}
