/*
 * Builds the message box screens in code and registers them as templates. Register ties each
 * screen name to a factory that calls Build, and each name gets the same layout, with only the
 * root object's name differing. Build puts two components on the root: SeveralButtonsMessageBoxUI
 * keeps references to the caption, text, icon and buttons, while GenericMessageBoxScreen receives
 * the button presses. The size and colour constants are also used by PopUpMessage, so changing
 * them alters that notice too.
 */
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>Builds the message box templates: a centred panel over a full-screen tap catcher.</summary>
public static class MessageBoxTemplates
{
    public static readonly Vector2 PanelSize = new(1000, 560);
    public static readonly Vector2 ButtonSize = new(340, 110);
    /// <summary>
    /// Horizontal offset of each button from the middle: the two sit 400 apart, which with a button
    /// width of 340 leaves a gap of 60.
    /// </summary>
    public const float ButtonSpread = 200f;
    public static readonly Color PanelColor = new(0.13f, 0.17f, 0.26f);
    public static readonly Color PanelEdge = new(0.55f, 0.7f, 0.95f);
    public static readonly Color CaptionColor = new(1f, 0.82f, 0.25f);
    public static readonly Color PositiveButton = new(0.2f, 0.62f, 0.3f);
    public static readonly Color NegativeButton = new(0.7f, 0.22f, 0.2f);

    /// <summary>Icon names a box may show.</summary>
    public static readonly string[] IconNames = { "icon_info", "icon_warning", "icon_error", "icon_success" };

    /// <summary>Registers "Screens/GenericMessageBoxScreen", "Screens/MessageBox", "Screens/PaymentProcessing" and "Screens/Solmarch" (the promotion box) unless they exist.</summary>
    public static void Register()
    {
        // A name that is already registered is skipped, so an earlier template wins and a repeated
        // call changes nothing. Each pass has its own name variable, so every factory builds the
        // box it was registered for.
        foreach (string name in new[] { GenericMessageBoxScreen.DefaultTemplateName, "MessageBox", "PaymentProcessing", "Solmarch" })
            if (!Templates.IsRegistered(Gui.ScreensPath + name))
                Templates.Register(Gui.ScreensPath + name, () => Build(name));
    }

    public static GameObject Build(string name)
    {
        var root = RectTransform.Create(name, null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        var catcher = root.GameObject.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0);          // invisible, but catches taps anywhere

        // The frame is 12 larger than the panel in both directions (1012 × 572), so an edge 6 wide
        // shows on each side.
        var frame = ScreenParts.Child<Image>(root, "Frame", Vector2.Zero, PanelSize + new Vector2(12, 12));
        frame.Color = PanelEdge;
        var panel = ScreenParts.Child<Image>(frame.RectTransform, "Panel", Vector2.Zero, PanelSize);
        panel.Color = PanelColor;

        var view = root.GameObject.AddComponent<SeveralButtonsMessageBoxUI>();
        view._caption = ScreenParts.Label(panel.RectTransform, "Caption", new Vector2(0, 200), new Vector2(900, 100), 60, CaptionColor);
        view._description = ScreenParts.Label(panel.RectTransform, "Description", new Vector2(60, 20), new Vector2(760, 240), 40, Color.White);
        view._icon = ScreenParts.Child<Image>(panel.RectTransform, "Icon", new Vector2(-400, 20), new Vector2(120, 120));
        view._icon.PreserveAspect = true;
        // Sprites keep the order of IconNames, so an index into one array fits the other;
        // reordering the names changes which icon an index gives.
        view._sprites = IconNames.Select(n => SpriteIcons.Make(n)).ToArray();

        var box = root.GameObject.AddComponent<GenericMessageBoxScreen>();
        // The out argument writes the label straight into the view, so the view must be created
        // before the buttons.
        Button a = ScreenParts.Button(panel.RectTransform, "ButtonA", new Vector2(-ButtonSpread, -190), ButtonSize, PositiveButton, out view._buttonLabelA);
        Button b = ScreenParts.Button(panel.RectTransform, "ButtonB", new Vector2(ButtonSpread, -190), ButtonSize, PositiveButton, out view._buttonLabelB);
        a.IsDefault = true;   // the first answer is the one Return gives
        // Method groups on the box: copies of the template re-bind them to their own box.
        a.OnClick.AddListener(box.OnPressA);
        b.OnClick.AddListener(box.OnPressB);
        view._buttonA = a.GameObject;
        view._buttonB = b.GameObject;
        return root.GameObject;
    }
}
