using Velkars.Engine.IMGUI;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.Debug.DebugMenu;

/// <summary>
/// The look of the developers' on-screen windows (the debug menu, the objects inspector): the immediate-mode GUI's
/// built-in skin with larger text and nearly opaque panels, so it reads over a bright battle sky.
/// </summary>
public static class DebugLook
{
    public const int FontSize = 18;

    private static GUISkin? _skin;

    public static readonly Color ErrorText = new(1f, 0.45f, 0.4f);
    public static readonly Color HeaderText = new(1f, 0.86f, 0.45f);

    public static GUISkin Skin => _skin ??= Create();

    /// <summary>A label in the error colour.</summary>
    public static GUIStyle ErrorLabel { get; } = LabelIn(ErrorText);

    /// <summary>A bold label in the header colour (section titles).</summary>
    public static GUIStyle HeaderLabel { get; } = Bold(LabelIn(HeaderText));

    /// <summary>A left-aligned button for foldable headers.</summary>
    public static GUIStyle Header => _header ??= HeaderStyle();

    private static GUIStyle? _header;

    /// <summary>Runs <paramref name="draw"/> with this skin, then puts the skin that was in use back.</summary>
    public static void With(Action draw)
    {
        GUISkin previous = GUI.Skin;
        GUI.Skin = Skin;
        try
        {
            draw();
        }
        finally
        {
            GUI.Skin = previous;
        }
    }

    private static GUISkin Create()
    {
        var skin = GUISkin.CreateDefault();
        skin.FontSize = FontSize;
        var edge = new Color(0.62f, 0.66f, 0.75f, 1f);
        skin.Box.Normal.Background = GUISkin.Panel(new Color(0.06f, 0.07f, 0.09f, 0.93f), edge);
        skin.Window.Normal.Background = GUISkin.Panel(new Color(0.08f, 0.09f, 0.12f, 0.95f), edge);
        skin.Window.Padding = new RectOffset(8, 8, 30, 8);
        skin.Window.Normal.TextColor = HeaderText;
        skin.ScrollView.Normal.Background = GUISkin.Panel(new Color(0f, 0f, 0f, 0.55f), new Color(0.4f, 0.42f, 0.48f, 0.9f));
        skin.ScrollbarSize = 16;
        return skin;
    }

    private static GUIStyle LabelIn(Color color)
    {
        var style = GUISkin.CreateDefault().Label.Clone();
        style.Name = "debug error";
        style.FontSize = FontSize;
        style.Normal.TextColor = color;
        return style;
    }

    private static GUIStyle Bold(GUIStyle style)
    {
        style.Name = "debug header label";
        style.FontStyle = FontStyle.Bold;
        return style;
    }

    private static GUIStyle HeaderStyle()
    {
        var style = Skin.Button.Clone();
        style.Name = "debug header";
        style.Alignment = TextAnchor.MiddleLeft;
        style.FontStyle = FontStyle.Bold;
        style.Normal.TextColor = HeaderText;
        style.Hover.TextColor = Color.White;
        return style;
    }
}
