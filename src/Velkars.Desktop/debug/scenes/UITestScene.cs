using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using static Velkars.UI.ScreenParts;

namespace Velkars.Desktop;

/// <summary>
/// "UITest": a screen of the UI toolkit's pieces on an overlay canvas scaled from 1920 × 1080 (matching the
/// height): a sliced panel with a rich-text title, a horizontally filled bar, a radial fill, a rotated image,
/// a rect mask, a raw image with a repeating texture, a half-transparent canvas group, plain bracket text, a text in a
/// font that cannot be loaded, an image anchored to the screen's lower-right corner, and a second canvas sorted above the first. Positions are in
/// reference units from the screen's centre (the panel is centred) and public, so window tests find them.
/// </summary>
public static class UITestScene
{
    public const string Name = "UITest";
    public static readonly Vector2 Reference = new(1920, 1080);

    public static readonly Color Background = new(0.08f, 0.09f, 0.12f);
    public static readonly Color PanelFill = new(0.18f, 0.22f, 0.32f);
    public static readonly Color PanelEdge = new(0.85f, 0.85f, 0.9f);
    public static readonly Vector2 PanelSize = new(1200, 800);
    public const int PanelBorder = 8;

    public const string Title = "<color=#ffcc00>Velkars</color> UI";
    public static readonly Vector2 TitleCentre = new(0, 300);

    public static readonly Vector2 BarCentre = new(0, 150);
    public static readonly Vector2 BarSize = new(900, 70);
    public const float BarFill = 0.6f;
    public static readonly Color BarTrack = new(0.04f, 0.04f, 0.05f);
    public static readonly Color BarColor = new(0.9f, 0.15f, 0.15f);

    public static readonly Vector2 RadialCentre = new(-400, -150);
    public static readonly Vector2 BoxSize = new(200, 200);
    public static readonly Color RadialColor = new(0.2f, 0.8f, 0.3f);

    public static readonly Vector2 RotatedCentre = new(-130, -150);
    public static readonly Vector2 RotatedSize = new(160, 160);
    public static readonly Color RotatedColor = new(0.85f, 0.2f, 0.85f);

    public static readonly Vector2 MaskCentre = new(130, -150);
    public static readonly Color MaskedColor = new(0.95f, 0.9f, 0.1f);

    public static readonly Vector2 RawCentre = new(400, -150);
    public static readonly Color CheckerA = new(0.1f, 0.3f, 0.95f);
    public static readonly Color CheckerB = new(1f, 1f, 1f);

    public static readonly Vector2 GroupCentre = new(-250, -320);
    public static readonly Vector2 GroupSize = new(300, 60);
    public const float GroupAlpha = 0.5f;

    public static readonly Vector2 PlainCentre = new(250, -320);
    public const string PlainText = "[ff0000]plain";

    /// <summary>A text whose font file is missing: drawn with the built-in font, centred this far above the screen's bottom.</summary>
    public const string FallbackText = "FALLBACK FONT";
    public const float FallbackHeight = 50;

    /// <summary>Anchored to the screen's lower-right corner: the inset of its lower-right corner.</summary>
    public static readonly Vector2 CornerInset = new(20, 20);
    public static readonly Vector2 CornerSize = new(100, 100);
    public static readonly Color CornerColor = new(0.1f, 0.85f, 0.9f);

    /// <summary>The pop-up canvas's sort order and its box at the screen's upper-left corner (inset and size).</summary>
    public const int PopUpSortOrder = 110;
    public static readonly Vector2 PopUpInset = new(40, 40);
    public static readonly Vector2 PopUpSize = new(240, 140);
    public static readonly Color PopUpColor = new(1f, 0.55f, 0.1f);
    public static readonly Color UnderPopUpColor = new(0.1f, 0.2f, 1f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // The pop-up canvas is made first: sort order, not creation order, puts it on top.
        var popUp = MakeCanvas("PopUp Canvas", PopUpSortOrder);
        var box = Child<Image>(popUp.Transform, "PopUp Box", Vector2.Zero, PopUpSize);
        TopLeft(box.RectTransform, PopUpInset);
        box.Color = PopUpColor;

        var canvas = MakeCanvas("Canvas", 0);
        var bg = Child<Image>(canvas.Transform, "Background", Vector2.Zero, Vector2.Zero);
        Stretch(bg.RectTransform);
        bg.Color = Background;

        var under = Child<Image>(canvas.Transform, "Under PopUp", Vector2.Zero, PopUpSize);
        TopLeft(under.RectTransform, PopUpInset);
        under.Color = UnderPopUpColor;

        var panel = Child<Image>(canvas.Transform, "Panel", Vector2.Zero, PanelSize);
        panel.Sprite = PanelSprite();
        panel.Type = ImageType.Sliced;

        var title = Child<Text>(panel.Transform, "Title", Vector2.Zero, Vector2.Zero);
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        title.RectTransform.AnchoredPosition = new Vector2(0, TitleCentre.Y - PanelSize.Y / 2);
        title.RectTransform.SizeDelta = new Vector2(-80, 120);
        title.Value = Title;
        title.FontSize = 72;
        title.Alignment = TextAnchor.MiddleCenter;

        var track = Child<Image>(panel.Transform, "Bar", BarCentre, BarSize);
        track.Color = BarTrack;
        var fill = Child<Image>(track.Transform, "Bar Fill", Vector2.Zero, Vector2.Zero);
        Stretch(fill.RectTransform);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = BarFill;
        fill.Color = BarColor;

        var radial = Child<Image>(panel.Transform, "Radial", RadialCentre, BoxSize);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = FillOrigin.Start360Top;
        radial.FillAmount = 0.25f;                    // clockwise from the top: the upper-right quarter
        radial.Color = RadialColor;

        var rotated = Child<Image>(panel.Transform, "Rotated", RotatedCentre, RotatedSize);
        rotated.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        rotated.Color = RotatedColor;

        var mask = Child<RectMask2D>(panel.Transform, "Mask", MaskCentre, BoxSize);
        var masked = Child<Image>(mask.Transform, "Masked", Vector2.Zero, new Vector2(600, 600));
        masked.Color = MaskedColor;

        var raw = Child<RawImage>(panel.Transform, "Raw", RawCentre, BoxSize);
        raw.Texture = Checker();
        raw.UvRect = new Rect(0, 0, 2, 2);

        var group = Child<CanvasGroup>(panel.Transform, "Group", GroupCentre, GroupSize);
        group.Alpha = GroupAlpha;
        var white = Child<Image>(group.Transform, "Group White", Vector2.Zero, Vector2.Zero);
        Stretch(white.RectTransform);

        var plain = Child<Text>(panel.Transform, "Plain", PlainCentre, new Vector2(400, 60));
        plain.Value = PlainText;
        plain.FontSize = 40;
        plain.Alignment = TextAnchor.MiddleCenter;

        var fallback = Child<Text>(canvas.Transform, "Fallback", new Vector2(0, FallbackHeight), new Vector2(800, 60));
        fallback.RectTransform.AnchorMin = fallback.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        fallback.Font = Font.FromFile("/nonexistent/velkars-missing-font.ttf");
        fallback.Value = FallbackText;
        fallback.FontSize = 40;
        fallback.Alignment = TextAnchor.MiddleCenter;

        var corner = Child<Image>(canvas.Transform, "Corner", Vector2.Zero, CornerSize);
        corner.RectTransform.AnchorMin = corner.RectTransform.AnchorMax = new Vector2(1, 0);
        corner.RectTransform.Pivot = new Vector2(1, 0);
        corner.RectTransform.AnchoredPosition = new Vector2(-CornerInset.X, CornerInset.Y);
        corner.Color = CornerColor;
    }

    private static void TopLeft(RectTransform rt, Vector2 inset)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(inset.X, -inset.Y);
    }

    /// <summary>A 32-pixel square with a light frame of <see cref="PanelBorder"/> pixels, sliced so the frame keeps its width.</summary>
    private static Sprite PanelSprite()
    {
        const int n = 32;
        var tex = new Texture2D(n, n) { Name = "Panel", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool edge = x < PanelBorder - 2 || y < PanelBorder - 2 || x >= n - PanelBorder + 2 || y >= n - PanelBorder + 2;
                tex.SetPixel(x, y, edge ? PanelEdge : PanelFill);
            }
        tex.Apply();
        var s = Sprite.Create(tex, 100, new Vector4(PanelBorder, PanelBorder, PanelBorder, PanelBorder));
        s.Name = "Panel";
        return s;
    }

    private static Texture2D Checker()
    {
        var tex = new Texture2D(8, 8) { Name = "Checker", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                tex.SetPixel(x, y, (x / 4 + y / 4) % 2 == 0 ? CheckerA : CheckerB);
        tex.Apply();
        return tex;
    }
}
