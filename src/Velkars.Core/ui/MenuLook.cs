using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.UI;

/// <summary>The kinds of menu buttons: the one main action, ordinary actions, and quiet ones (back, quit).</summary>
public enum MenuButtonStyle
{
    Primary,
    Secondary,
    Quiet,
}

/// <summary>
/// The look of the menu screens, in one place: the palette, the backdrop, rounded panel frames, buttons with
/// hover, pressed and disabled looks, texts, and placement against the screen's edges. Screens are laid out in
/// the 1920 × 1080 reference units of <see cref="ScreenParts"/>; the canvas matches the height, so a layout that
/// keeps within <see cref="SafeWidth"/> reads the same from 800 × 600 to wide screens.
/// </summary>
public static class MenuLook
{
    /// <summary>The width that every aspect from 4:3 up shows (800 × 600 is 1440 reference units wide).</summary>
    public const float SafeWidth = 1440;

    public const float HeaderHeight = 120;

    public static readonly Color BackgroundTop = new(0.09f, 0.14f, 0.24f);
    public static readonly Color BackgroundBottom = new(0.03f, 0.05f, 0.09f);
    public static readonly Color Horizon = new(0.95f, 0.55f, 0.25f);
    // Panels and the header are opaque: at their old 0.88–0.92 the hangar barely showed through, and an opaque cell
    // of a kept interface picture is copied to the window without blending.
    public static readonly Color PanelFill = new(0.07f, 0.1f, 0.16f, 1f);
    public static readonly Color PanelEdge = new(0.32f, 0.46f, 0.68f, 0.9f);
    public static readonly Color HeaderFill = new(0.03f, 0.05f, 0.09f, 1f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.18f);
    public static readonly Color Ink = new(0.94f, 0.96f, 1f);
    public static readonly Color InkDim = new(0.66f, 0.72f, 0.83f);
    public static readonly Color InkDark = new(0.08f, 0.07f, 0.06f);

    private static Sprite? _rounded, _frame, _gradient, _glow;

    /// <summary>A white rounded rectangle for sliced images.</summary>
    public static Sprite Rounded => Alive(_rounded) ?? (_rounded = RoundedSprite(filled: true));

    /// <summary>A white rounded outline for sliced images.</summary>
    public static Sprite Frame => Alive(_frame) ?? (_frame = RoundedSprite(filled: false));

    /// <summary>A white round glow fading out to its rim, to light a picture from behind (tinted by the image's colour).</summary>
    public static Sprite Glow => Alive(_glow) ?? (_glow = GlowSprite());

    /// <summary>The colours of a button style: normal, hovered, pressed, disabled, and the label's colour.</summary>
    public static (Color Normal, Color Hover, Color Pressed, Color Disabled, Color Label) Colors(MenuButtonStyle style) => style switch
    {
        MenuButtonStyle.Primary => (Accent, new Color(1f, 0.76f, 0.38f), new Color(0.78f, 0.45f, 0.1f), new Color(0.35f, 0.33f, 0.3f, 0.8f), InkDark),
        MenuButtonStyle.Secondary => (new Color(0.2f, 0.33f, 0.55f), new Color(0.3f, 0.47f, 0.75f), new Color(0.13f, 0.22f, 0.38f),
            new Color(0.2f, 0.22f, 0.26f, 0.8f), Ink),
        _ => (new Color(0.16f, 0.2f, 0.28f, 0.95f), new Color(0.26f, 0.32f, 0.44f), new Color(0.1f, 0.13f, 0.19f),
            new Color(0.14f, 0.15f, 0.18f, 0.7f), Ink),
    };

    /// <summary>The full-screen backdrop: a dark sky gradient with a warm glow along the horizon.</summary>
    public static Image Backdrop(Transform parent)
    {
        var image = ScreenParts.Backdrop(parent, "Backdrop", Color.White);
        image.Sprite = Alive(_gradient) ?? (_gradient = GradientSprite());
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A panel: a rounded, nearly opaque fill with a thin light edge.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color? fill = null)
    {
        var panel = ScreenParts.Child<Image>(parent, name, position, size);
        panel.Sprite = Rounded;
        panel.Type = ImageType.Sliced;
        panel.Color = fill ?? PanelFill;
        var edge = ScreenParts.Child<Image>(panel.Transform, "Edge", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(edge.RectTransform);
        edge.Sprite = Frame;
        edge.Type = ImageType.Sliced;
        edge.Color = PanelEdge;
        edge.RaycastTarget = false;
        return panel;
    }

    /// <summary>
    /// Keeps <paramref name="text"/> on one line inside its box: a longer text (a name in another language) is
    /// drawn smaller, down to <paramref name="minSize"/>, instead of being broken or cut.
    /// </summary>
    public static Text FitOnOneLine(Text text, int minSize)
    {
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = text.FontSize;
        text.ResizeTextMinSize = Math.Min(minSize, text.FontSize);
        return text;
    }

    /// <summary>A text that lets clicks through.</summary>
    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string value, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = ScreenParts.Label(parent, name, position, size, value, fontSize, color, alignment);
        text.RaycastTarget = false;
        if (bold)
            text.FontStyle = FontStyle.Bold;
        return text;
    }

    /// <summary>The size of a button's key hint, and how far its label's box starts above the button's bottom edge.</summary>
    public const int HintFontSize = 22;
    public const float HintLift = 16f;

    /// <summary>
    /// A button of <paramref name="style"/>: a rounded face that lightens under the mouse and darkens while held,
    /// its label (child "Text"), and, when given, a small key hint in its right corner (child "Hint").
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size,
        MenuButtonStyle style = MenuButtonStyle.Secondary, int fontSize = 0, string? hint = null)
    {
        var button = ScreenParts.Button(parent, name, position, size, Color.White, out var built, UIFactory.LabelName, label);
        var face = (Image)button.TargetGraphic!;
        face.Sprite = Rounded;
        face.Type = ImageType.Sliced;
        Style(button, style);
        button.OnClick.AddListener(Velkars.Menu.MenuSounds.PlayClick);
        var colors = Colors(style);
        var text = built!;
        text.FontSize = fontSize > 0 ? fontSize : (int)(size.Y * 0.4f);
        text.Color = colors.Label;
        text.FontStyle = FontStyle.Bold;
        // A label longer than its button (another language's word, a price) is drawn smaller instead of cut.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = text.FontSize;
        text.ResizeTextMinSize = Math.Min(text.FontSize, Math.Max(12, text.FontSize * 11 / 20));
        if (hint != null)
        {
            var hintText = Label(face.Transform, "Hint", Vector2.Zero, Vector2.Zero, hint, HintFontSize, colors.Label.WithAlpha(0.6f),
                TextAnchor.LowerRight);
            // A key's name as its cap reads ("Esc", "1"): no language change takes it for a text of the same spelling.
            TermLabel.Plain(hintText, hint);
            // The label sits a little higher, over the key's corner, so a long one ("Schließen", "Spiel beenden")
            // does not run into the key below it.
            text.RectTransform.OffsetMin = new Vector2(text.RectTransform.OffsetMin.X, HintLift);
            ScreenParts.Stretch(hintText.RectTransform);
            hintText.RectTransform.OffsetMin = new Vector2(16, 10);
            hintText.RectTransform.OffsetMax = new Vector2(-18, -10);
        }
        return button;
    }

    /// <summary>Gives a button the hover, pressed, selected and disabled colours of a style.</summary>
    public static void Style(Button button, MenuButtonStyle style)
    {
        var c = Colors(style);
        button.Colors = new ColorBlock
        {
            NormalColor = c.Normal,
            HighlightedColor = c.Hover,
            PressedColor = c.Pressed,
            SelectedColor = c.Normal,
            DisabledColor = c.Disabled,
            ColorMultiplier = 1f,
            FadeDuration = 0.08f,
        };
    }

    /// <summary>A one-line text field in the menu's look: a rounded face, the typed text as typed, a dim placeholder.</summary>
    public static InputField Field(Transform parent, string name, string placeholder, Vector2 position, Vector2 size, int fontSize = 32)
    {
        var field = UIFactory.CreateInputField(parent, name, placeholder, position, size);
        if (field.GetComponent<Image>() is { } face)
        {
            face.Sprite = Rounded;
            face.Type = ImageType.Sliced;
            face.Color = new Color(0.16f, 0.22f, 0.33f, 1f);
        }
        if (field.TextComponent is { } typed)
        {
            typed.FontSize = fontSize;
            typed.Color = Ink;
            typed.SupportRichText = false;   // what is typed shows as typed
            typed.HorizontalOverflow = HorizontalWrapMode.Overflow;
            typed.RectTransform.OffsetMin = new Vector2(18, 0);
            typed.RectTransform.OffsetMax = new Vector2(-18, 0);
        }
        if (field.Placeholder is Text hint)
        {
            hint.FontSize = fontSize - 4;
            hint.Color = InkDim.WithAlpha(0.7f);
            hint.RectTransform.OffsetMin = new Vector2(18, 0);
        }
        return OwnLayer(field);
    }

    /// <summary>
    /// Gives a part that changes by itself while its screen stands still (a timer ticking each second, a text
    /// field's caret blinking) a nested canvas: it is then kept and redrawn apart from the rest of its screen, whose
    /// kept picture stays as it was. It is drawn in the same place and order as before.
    /// </summary>
    public static T OwnLayer<T>(T part) where T : Component
    {
        if (part.GameObject.GetComponent<Canvas>() == null)
            part.GameObject.AddComponent<Canvas>();
        return part;
    }

    /// <summary>Pins a child to a corner or edge of its parent: <paramref name="anchor"/> is (0..1, 0..1), the offset in reference units.</summary>
    public static RectTransform Pin(RectTransform rt, Vector2 anchor, Vector2 offset)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = offset;
        return rt;
    }

    /// <summary>A strip along the top of its parent, <paramref name="height"/> high.</summary>
    public static RectTransform TopStrip(RectTransform rt, float height)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    private static Sprite? Alive(Sprite? sprite) => sprite;

    private static Sprite RoundedSprite(bool filled)
    {
        const int size = 64, radius = 20;
        const float edge = 3f;
        var tex = new Texture2D(size, size) { Name = filled ? "MenuRounded" : "MenuFrame", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle's inner core, then the coverage of the fill or the ring.
                float dx = Math.Max(Math.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)), 0);
                float dy = Math.Max(Math.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float outside = Math.Clamp(d - (radius - 1f), 0, 1);
                float alpha = 1 - outside;
                if (!filled)
                    alpha *= Math.Clamp(d - (radius - 1f - edge), 0, 1);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(alpha * 255)));
            }
        tex.Apply();
        return Sprite.Create(tex, 100, new System.Numerics.Vector4(radius + 2, radius + 2, radius + 2, radius + 2));
    }

    private static Sprite GlowSprite()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = "MenuGlow", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = r >= 1 ? 0 : MathF.Pow(1 - r, 1.6f);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(alpha * 255)));
            }
        tex.Apply();
        return Sprite.Create(tex, 100);
    }

    private static Sprite GradientSprite()
    {
        const int height = 256;
        var tex = new Texture2D(4, height) { Name = "MenuBackdrop", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
        {
            float t = y / (height - 1f);              // 0 at the bottom
            Color c = Color.Lerp(BackgroundBottom, BackgroundTop, t);
            float glow = MathF.Exp(-MathF.Pow((t - 0.3f) / 0.08f, 2)) * 0.35f;
            c = Color.Lerp(c, Horizon, glow);
            for (int x = 0; x < 4; x++)
                tex.SetPixel(x, y, new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255));
        }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
