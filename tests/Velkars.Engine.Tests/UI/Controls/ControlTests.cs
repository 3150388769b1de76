/*
 * Checks buttons, toggles and toggle groups by sending them simulated pointer and key input. Tests
 * place controls on a canvas whose units match pixels, step the host so that the controls start
 * and are laid out, then use Click, MoveTo, Press or Pointer.PressKey. Click positions are given
 * from the canvas centre, so they equal the position a control was placed at. Key presses are only
 * queued and need a Host.Step before their effect can be read. Results are read from listeners,
 * control state, the selected object and the drawn tint.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.Tests.UI.Controls;

public class ButtonAndToggleTests : EventTestBase
{
    /// <summary>
    /// The image is needed for input as well as looks: the pointer finds graphics, so a button
    /// without one could not be clicked. It is also the graphic the button tints.
    /// </summary>
    private Button MakeButton(Transform parent, string name, Vector2 pos)
    {
        var b = Add<Button>(parent, name, pos, new Vector2(160, 60));
        b.GameObject.AddComponent<Image>();
        return b;
    }

    [Fact]
    public void Click_listeners_run_in_order_and_can_be_removed_one_at_a_time_or_all()
    {
        var canvas = PixelCanvas();
        var button = MakeButton(canvas.Transform, "ok", Vector2.Zero);
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(b);
        button.OnClick.AddListener(a);
        Host.Step();

        Click(Vector2.Zero);
        Assert.Equal(new[] { "a", "b", "a" }, calls);   // a throwing listener does not stop the others

        calls.Clear();
        // The list was a, fault, b, a. Removing one a takes the last entry, so the remaining calls
        // read a, b; taking the first would have given b, a.
        button.OnClick.RemoveListener(a);             // the latest addition goes
        Click(Vector2.Zero);
        Assert.Equal(new[] { "a", "b" }, calls);

        calls.Clear();
        button.OnClick.RemoveAllListeners();
        Click(Vector2.Zero);
        Assert.Empty(calls);
    }

    /// <summary>
    /// Covers a switch on the button itself, a canvas group above it and a component that is turned
    /// off. The first two must also show the Disabled state.
    /// </summary>
    [Theory]
    [InlineData("interactable")]
    [InlineData("group")]
    [InlineData("disabled")]
    public void A_button_that_cannot_be_used_does_not_click(string how)
    {
        var canvas = PixelCanvas();
        var button = MakeButton(canvas.Transform, "ok", Vector2.Zero);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (how)
        {
            case "interactable": button.Interactable = false; break;
            case "group": canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "disabled": button.Enabled = false; break;
        }
        Host.Step();
        Click(Vector2.Zero);
        Assert.Equal(0, clicks);
        if (how != "disabled")
            Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
    }

    [Fact]
    public void The_colour_tint_follows_the_state_and_fades_over_the_duration()
    {
        var canvas = PixelCanvas();
        var button = MakeButton(canvas.Transform, "ok", Vector2.Zero);
        var colors = ColorBlock.Default;
        colors.HighlightedColor = new Color(0.5f, 0.5f, 1f);
        colors.PressedColor = new Color(1f, 0f, 0f);
        colors.FadeDuration = 0.1f;
        button.Colors = colors;
        var image = button.GetComponent<Image>()!;
        Host.Step();
        Assert.Equal(Color.White, image.TintColor);

        MoveTo(Vector2.Zero);
        // 0.2 s is twice the fade duration, so the tint has settled and can be compared exactly.
        Host.RunFor(0.2f);
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        Assert.Equal(colors.HighlightedColor, image.TintColor);
        Assert.Equal(Color.White, image.Color);          // the graphic's own colour is left alone

        Press(Vector2.Zero);
        Host.Step(0.05f);                                 // half way from highlighted to pressed
        // Green fades from 0.5 to 0, so half way it is near 0.25. The wide range proves that the
        // tint is between the two colours without fixing the exact progress.
        Assert.InRange(image.TintColor.G, 0.1f, 0.45f);
        Host.RunFor(0.2f);
        Assert.Equal(colors.PressedColor, image.TintColor);

        button.Interactable = false;
        Assert.Equal(colors.DisabledColor, image.TintColor); // switching off shows at once
        Host.Step();
        // The image's own colour is white, so multiplying by the tint leaves the tint alone in the
        // vertices. This shows that the tint reaches the drawing and not just the property.
        Assert.Equal(new Color32(199, 199, 199, 128), Ui.DrawList.VerticesOf(Ui.DrawList.CommandsOf(image).Single()).First().Color);
    }

    /// <summary>
    /// The check mark is a child image that shows the on state. It lies over the middle of the
    /// toggle and is taken out of raycasts, so clicks land on the toggle's own image. A null group
    /// leaves the toggle independent.
    /// </summary>
    private Toggle MakeToggle(Transform parent, string name, Vector2 pos, ToggleGroup? group)
    {
        var t = Add<Toggle>(parent, name, pos, new Vector2(60, 60));
        t.GameObject.AddComponent<Image>();
        t.Graphic = Add<Image>(t.Transform, "check", Vector2.Zero, new Vector2(30, 30));
        t.Graphic.RaycastTarget = false;
        t.Group = group;
        return t;
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on_and_refuses_switching_it_off_unless_allowed()
    {
        var canvas = PixelCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = MakeToggle(canvas.Transform, "a", new Vector2(-100, 0), group);
        var b = MakeToggle(canvas.Transform, "b", new Vector2(100, 0), group);
        // The listeners are added before the first step so that the change made when the group
        // starts is recorded too; it is the aTrue at the head of the list.
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b" + v));
        Host.Step();
        Assert.True(a.IsOn);                         // the group's start switches its first toggle on
        Assert.False(b.IsOn);

        Click(new Vector2(100, 0));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.False(a.Graphic!.Enabled);
        Assert.True(b.Graphic!.Enabled);
        // The old toggle reports going off before the new one reports going on, so a listener to b
        // already finds a switched off.
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue" }, changes);

        Click(new Vector2(100, 0));                  // the only toggle on stays on
        Assert.True(b.IsOn);

        // The same click that was refused above now leaves the group with no toggle on.
        group.AllowSwitchOff = true;
        Click(new Vector2(100, 0));
        Assert.False(group.AnyTogglesOn());

        a.IsOn = true;
        group.AllowSwitchOff = false;
        group.SetAllTogglesOff();                    // from code, even when switching off is not allowed
        Assert.Empty(group.ActiveToggles());

        b.Select();                                  // selection focus, then on
        b.IsOn = true;
        Assert.Equal(b.GameObject, Events.CurrentSelectedGameObject);
        Assert.Same(b, group.GetFirstActiveToggle());
    }

    [Fact]
    public void A_toggle_outside_a_group_flips_on_click_and_with_return_while_selected()
    {
        var canvas = PixelCanvas();
        var t = MakeToggle(canvas.Transform, "t", Vector2.Zero, null);
        Host.Step();
        Click(Vector2.Zero);
        Assert.True(t.IsOn);
        // The click also selected the toggle, and Return goes to the selected object, so no
        // separate selection is needed.
        Pointer.PressKey(UIKey.Return);
        Host.Step();
        Assert.False(t.IsOn);
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.IsOn);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_to_the_nearest_control_that_way_and_return_presses_it()
    {
        var canvas = PixelCanvas();
        var a = MakeButton(canvas.Transform, "a", new Vector2(-200, 0));
        var b = MakeButton(canvas.Transform, "b", new Vector2(200, 0));
        var far = MakeButton(canvas.Transform, "far", new Vector2(500, 0));
        var below = MakeButton(canvas.Transform, "below", new Vector2(200, -150));
        // An unusable button is put straight below b to show that navigation skips it and, finding
        // nothing else that way, leaves the selection where it was.
        below.Interactable = false;
        string? pressed = null;
        foreach (var x in new[] { a, b, far, below })
            x.OnClick.AddListener(() => pressed = x.Name);
        Host.Step();
        Events.SetSelectedGameObject(a.GameObject);

        // Both b and far lie to the right of a, 400 and 700 units away, so the nearer one must be
        // chosen.
        Pointer.PressKey(UIKey.RightArrow);
        Host.Step();
        Assert.Equal(b.GameObject, Events.CurrentSelectedGameObject);
        Pointer.PressKey(UIKey.DownArrow);                 // only a control that cannot be used lies below
        Host.Step();
        Assert.Equal(b.GameObject, Events.CurrentSelectedGameObject);
        Pointer.PressKey(UIKey.Return);
        Host.Step();
        Assert.Equal("b", pressed);
    }

    /// <summary>
    /// Counts clicks on the object it sits on, which lets a test tell the original's listener from
    /// the copy's.
    /// </summary>
    private sealed class ClickCounter : Behaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners_and_those_aimed_into_it_follow_the_copy()
    {
        var canvas = PixelCanvas();
        var button = MakeButton(canvas.Transform, "ok", new Vector2(-200, 0));
        var counter = button.GameObject.AddComponent<ClickCounter>();
        // The listener's target is a component on the button's own object. Copying must point it
        // at the counter on the copy, or clicks on the copy would be counted on the original.
        button.OnClick.AddListener(counter.Count);
        var copy = EngineObject.Instantiate(button.GameObject, canvas.Transform);
        ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(200, 0);
        // This listener is added to the copy after copying, so it shows whether the two buttons
        // still share one list.
        int extra = 0;
        copy.GetComponent<Button>()!.OnClick.AddListener(() => extra++);
        Host.Step();

        Click(new Vector2(200, 0));
        // Only the copy was clicked: its own counter and the added listener ran, and the
        // original's counter stayed at 0.
        Assert.Equal((0, 1, 1), (counter.Clicks, copy.GetComponent<ClickCounter>()!.Clicks, extra));
        Click(new Vector2(-200, 0));
        // Clicking the original raises its counter alone. The added listener stays at 1, so it was
        // not put on the original's list.
        Assert.Equal((1, 1, 1), (counter.Clicks, copy.GetComponent<ClickCounter>()!.Clicks, extra));
    }
}
