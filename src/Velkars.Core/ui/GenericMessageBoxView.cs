using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>How a message box shows its texts, icon and buttons.</summary>
public interface IMessageBoxView
{
    string Caption { set; }
    string Description { set; }
    string Icon { set; }
    string ButtonA { set; }
    string ButtonB { set; }
    void UpdateView();
    void ShowDescription(bool show);
}

/// <summary>The standard message box look: caption, description, an icon picked by name, two labelled buttons.</summary>
public class GenericMessageBoxView : Behaviour, IMessageBoxView
{
    public Text? _caption;
    public Text? _description;
    public Text? _buttonLabelA;
    public Text? _buttonLabelB;
    public Image? _icon;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public GameObject? _buttonA;
    public GameObject? _buttonB;
    private string _sprite = "";

    public virtual string Caption { set { if (_caption != null) _caption.Value = value; } }
    public virtual string Description { set { if (_description != null) _description.Value = value; } }
    public virtual string Icon { set => _sprite = value ?? ""; }
    public virtual string ButtonA { set { if (_buttonLabelA != null) _buttonLabelA.Value = value; } }

    public virtual string ButtonB
    {
        set
        {
            if (_buttonLabelB != null)
                _buttonLabelB.Value = value;
            _buttonB?.SetActive(!string.IsNullOrEmpty(value));
        }
    }

    public virtual void UpdateView()
    {
        if (_icon != null)
        {
            Sprite? match = null;
            foreach (Sprite s in _sprites)
                if (s.Name == _sprite)
                    match = s;
            _icon.GameObject.SetActive(match != null);
            if (match != null)
                _icon.Sprite = match;
        }
        _buttonA?.SetActive(_buttonLabelA != null && _buttonLabelA.Value.Length > 0);
        _buttonB?.SetActive(_buttonLabelB != null && _buttonLabelB.Value.Length > 0);
        PlaceButtons();
    }

    /// <summary>How far each of two buttons sits from the box's middle; a button shown alone sits in the middle.</summary>
    public float _buttonSpread = MessageBoxTemplates.ButtonSpread;

    private void PlaceButtons()
    {
        bool a = _buttonA != null && _buttonA.ActiveSelf, b = _buttonB != null && _buttonB.ActiveSelf;
        Place(_buttonA, a && b ? -_buttonSpread : 0f);
        Place(_buttonB, a && b ? _buttonSpread : 0f);
    }

    private static void Place(GameObject? button, float x)
    {
        if (button?.GetComponent<RectTransform>() is { } rt)
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }

    public virtual void ShowDescription(bool show) => _description?.GameObject.SetActive(show);
}

/// <summary>The game's look: with two buttons, button A (the refusing one) takes the negative colour.</summary>
public class SeveralButtonsMessageBoxUI : GenericMessageBoxView
{
    public Color negativeButtonColor = MessageBoxTemplates.NegativeButton;
    public Color positiveButtonColor = MessageBoxTemplates.PositiveButton;

    public override void UpdateView()
    {
        base.UpdateView();
        if (_buttonA?.GetComponent<Image>() is { } image)
            image.Color = _buttonA.ActiveInHierarchy && _buttonB != null && _buttonB.ActiveInHierarchy
                ? negativeButtonColor
                : positiveButtonColor;
    }
}

/// <summary>Builds the message box templates: a centred panel over a full-screen tap catcher.</summary>
public static class MessageBoxTemplates
{
    public static readonly Vector2 PanelSize = new(1000, 560);
    public static readonly Vector2 ButtonSize = new(340, 110);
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

        var frame = ScreenParts.Child<Image>(root, "Frame", Vector2.Zero, PanelSize + new Vector2(12, 12));
        frame.Color = PanelEdge;
        var panel = ScreenParts.Child<Image>(frame.RectTransform, "Panel", Vector2.Zero, PanelSize);
        panel.Color = PanelColor;

        var view = root.GameObject.AddComponent<SeveralButtonsMessageBoxUI>();
        view._caption = ScreenParts.Label(panel.RectTransform, "Caption", new Vector2(0, 200), new Vector2(900, 100), 60, CaptionColor);
        view._description = ScreenParts.Label(panel.RectTransform, "Description", new Vector2(60, 20), new Vector2(760, 240), 40, Color.White);
        view._icon = ScreenParts.Child<Image>(panel.RectTransform, "Icon", new Vector2(-400, 20), new Vector2(120, 120));
        view._icon.PreserveAspect = true;
        view._sprites = IconNames.Select(n => SpriteIcons.Make(n)).ToArray();

        var box = root.GameObject.AddComponent<GenericMessageBoxScreen>();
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
