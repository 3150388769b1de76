/*
 * Keeps no copy of the option: the state is read through one delegate and changed through the
 * other. After a press the getter is asked again, so the button shows what was really set.
 */
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>An on/off option shown as a button reading ON or OFF; a press flips it.</summary>
public sealed class OptionSwitch
{
    private readonly Func<bool> _get;
    private readonly Action<bool> _set;

    public OptionSwitch(Button button, Func<bool> get, Action<bool> set)
    {
        Button = button;
        _get = get;
        _set = set;
        Label = button.Transform.Find("Text")?.GetComponent<Text>();
        button.OnClick.AddListener(() =>
        {
            _set(!_get());
            Refresh();
        });
        // Draws the first state, so the getter must already work when the switch is created.
        Refresh();
    }

    public Button Button { get; }
    public Text? Label { get; }
    public bool IsOn => _get();

    public void Refresh()
    {
        bool on = _get();
        if (Label != null)
            Label.Value = MenuTexts.Get(on ? "ON" : "OFF");
        MenuLook.Style(Button, on ? MenuButtonStyle.Secondary : MenuButtonStyle.Quiet);
    }
}
