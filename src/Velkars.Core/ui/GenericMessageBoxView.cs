/*
 * Turns the texts handed over by GenericMessageBoxScreen.Setup into visible labels, an icon and
 * placed buttons. Setup assigns the properties first and calls UpdateView last, because the icon,
 * the buttons' visibility and their positions are settled only there. Missing scene references are
 * skipped, so a template may leave parts out.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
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
    /// <summary>
    /// Only remembers the name; the sprite is looked up in UpdateView.
    /// </summary>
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
            // With duplicate sprite names the last one wins; with no match the icon object is
            // hidden.
            Sprite? match = null;
            foreach (Sprite s in _sprites)
                if (s.Name == _sprite)
                    match = s;
            _icon.GameObject.SetActive(match != null);
            if (match != null)
                _icon.Sprite = match;
        }
        // A button shows only if it has a label component with text, so a one-button box just
        // leaves the other label empty.
        _buttonA?.SetActive(_buttonLabelA != null && _buttonLabelA.Value.Length > 0);
        _buttonB?.SetActive(_buttonLabelB != null && _buttonLabelB.Value.Length > 0);
        // Must follow the two SetActive calls, since placement reads which buttons are active.
        PlaceButtons();
    }

    /// <summary>How far each of two buttons sits from the box's middle; a button shown alone sits in the middle.</summary>
    public float _buttonSpread = MessageBoxTemplates.ButtonSpread;

    private void PlaceButtons()
    {
        // With a spread of 100, two shown buttons sit at x = -100 and 100, while one alone sits at
        // 0. ActiveSelf keeps this right even while the box itself is inactive.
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
        // The base call comes first because the colour below depends on which buttons it left
        // active.
        base.UpdateView();
        if (_buttonA?.GetComponent<Image>() is { } image)
            image.Color = _buttonA.ActiveInHierarchy && _buttonB != null && _buttonB.ActiveInHierarchy
                ? negativeButtonColor
                : positiveButtonColor;
    }
}
