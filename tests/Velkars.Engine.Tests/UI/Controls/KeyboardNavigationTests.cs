/*
 * Builds a small dialog and works it through simulated key presses, one frame per press. Dialog
 * creates a panel that counts cancels and three buttons that log their names when clicked, so a
 * test reads the log, the cancel count and the event system's focus to see where a key went.
 * Selected and focused are kept apart: a click only selects, while keyboard navigation gives the
 * focus that Space and the focus frame depend on.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.Tests.UI.Controls;

/// <summary>A dialog used with the keyboard alone: default button, submit, cancel, Tab and the focus frame.</summary>
public class KeyboardNavigationTests : EventTestBase
{
    /// <summary>
    /// Sits on the panel, not on a button, so it counts a cancel only when the event climbs from
    /// the button to its parent.
    /// </summary>
    private sealed class CancelCatcher : Behaviour, ICancelHandler
    {
        public int Cancels;
        public void OnCancel(BaseEventData eventData) => Cancels++;
    }

    private readonly List<string> _clicks = new();
    private Button _ok = null!, _later = null!, _help = null!;
    private CancelCatcher _dialog = null!;

    /// <summary>
    /// The name serves both as the object's name, compared in the Tab test, and as its entry in the
    /// click log.
    /// </summary>
    private Button MakeButton(Transform parent, string name, Vector2 pos)
    {
        var b = Add<Button>(parent, name, pos, new Vector2(200, 80));
        b.GameObject.AddComponent<Image>();
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>A dialog panel with "help" above, "later" and "ok" (the default) side by side below.</summary>
    private void Dialog()
    {
        var canvas = PixelCanvas("Dialog");
        var panel = Add<RectTransform>(canvas.Transform, "Panel", Vector2.Zero, new Vector2(800, 500));
        _dialog = panel.GameObject.AddComponent<CancelCatcher>();
        _help = MakeButton(panel, "help", new Vector2(0, 100));
        _later = MakeButton(panel, "later", new Vector2(-150, -100));
        _ok = MakeButton(panel, "ok", new Vector2(150, -100));
        _ok.IsDefault = true;
        Host.Step();
    }

    private void Key(UIKey key)
    {
        Pointer.PressKey(key);
        Host.Step();
    }

    [Theory]
    [InlineData(UIKey.Return, true)]
    [InlineData(UIKey.KeypadEnter, true)]
    [InlineData(UIKey.Space, false)]   // a typed space (or the game's zoom key) is not an answer nobody focused
    public void Return_presses_the_default_button_while_nothing_has_the_focus_and_Space_does_not(UIKey key, bool pressed)
    {
        Dialog();
        Key(key);
        // Return and KeypadEnter log "ok" here and again after Tab and Space, two entries; the
        // Space row logs nothing here and one "ok" later.
        Assert.Equal(pressed ? new[] { "ok" } : [], _clicks);
        Key(UIKey.Tab);     // focused, the space bar presses it
        Key(UIKey.Space);
        Assert.Equal(pressed ? new[] { "ok", "ok" } : new[] { "ok" }, _clicks);
    }

    [Fact]
    public void Escape_sends_cancel_to_the_dialog_from_its_default_or_focused_button()
    {
        Dialog();
        // Nothing is focused yet, so this cancel starts from the default button; after Tab it
        // starts from the focused one. Neither way counts as a click.
        Key(UIKey.Escape);
        Assert.Equal(1, _dialog.Cancels);
        Key(UIKey.Tab);
        Key(UIKey.Escape);
        Assert.Equal(2, _dialog.Cancels);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Tab_brings_the_focus_to_the_default_then_walks_the_dialog_in_reading_order_with_the_focus_frame()
    {
        Dialog();
        Assert.Null(Events.FocusFrameObject);
        var seen = new List<string>();
        // Four presses for three buttons show the wrap: "ok" comes first as the default but is
        // last in reading order, so "help" follows it.
        for (int i = 0; i < 4; i++)
        {
            Key(UIKey.Tab);
            seen.Add(Events.FocusedGameObject!.Name);
            // The frame is a child of the focused button, so it has to change parent with each
            // move.
            Assert.Same(Events.FocusedGameObject.Transform, Events.FocusFrameObject!.Transform.Parent);
        }
        Assert.Equal(new[] { "ok", "help", "later", "ok" }, seen);
        // Stays held over the following frames until it is let go, and turns Tab backwards from
        // "ok" to "later".
        Pointer.HoldKey(UIKey.Shift, true);
        Key(UIKey.Tab);
        Assert.Equal("later", Events.FocusedGameObject!.Name);
        Pointer.HoldKey(UIKey.Shift, false);
        // Presses the focused "later" although "ok" is the default: focus goes before the default.
        Key(UIKey.Space);
        Assert.Equal(new[] { "later" }, _clicks);
        // "later" and "ok" share a row at x -150 and 150, so right leads from one to the other.
        Key(UIKey.RightArrow);
        Assert.Equal("ok", Events.FocusedGameObject!.Name);
        Key(UIKey.Return);
        Assert.Equal(new[] { "later", "ok" }, _clicks);
    }

    [Fact]
    public void A_clicked_button_shows_no_focus_frame_and_the_space_bar_does_not_press_it_again()
    {
        Dialog();
        Click(new Vector2(0, 100));
        Assert.Equal(new[] { "help" }, _clicks);
        Assert.Same(_help.GameObject, Events.CurrentSelectedGameObject);
        Assert.Null(Events.FocusedGameObject);
        Assert.Null(Events.FocusFrameObject);
        Key(UIKey.Space);
        Assert.Equal(new[] { "help" }, _clicks);   // nor the default: only a focused control takes the space bar
        // An arrow key turns the mere selection left by the click into keyboard focus, which
        // brings up the frame.
        Key(UIKey.DownArrow);
        Assert.NotNull(Events.FocusFrameObject);
    }
}
