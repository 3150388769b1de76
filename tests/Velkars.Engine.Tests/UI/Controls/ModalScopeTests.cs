/*
 * Checks that an open modal dialog takes keys and clicks away from the screen below it.
 * ScreenAndDialog builds two canvases, the dialog's sorted higher, with a ModalScope on its panel;
 * the buttons log their names and the scope's cancel callback counts and hides the panel. Most
 * tests send keys through the simulated pointer, one frame each. The last one feeds the engine's
 * own input instead, to see what other code can still read in that frame.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using EngineInput = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Engine.Tests.UI.Controls;

/// <summary>A screen with its own default button under an open dialog: keys and clicks go to the dialog only.</summary>
public class ModalScopeTests : EventTestBase
{
    private readonly List<string> _clicks = new();
    private Button _screenButton = null!, _yes = null!, _no = null!;
    private ModalScope _modal = null!;
    private int _cancels;

    private Button MakeButton(Transform parent, string name, Vector2 pos)
    {
        var b = Add<Button>(parent, name, pos, new Vector2(200, 80));
        b.GameObject.AddComponent<Image>();
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>The screen (its button at the lower left is its default) and, over it, a two-button dialog whose default is "no".</summary>
    private void ScreenAndDialog(bool dialogHasDefault = true)
    {
        var screen = PixelCanvas("Screen");
        // Outside the panel, which reaches 300 units to each side and 200 up and down, so a click
        // here falls beside the dialog.
        _screenButton = MakeButton(screen.Transform, "screen", new Vector2(-450, -250));
        _screenButton.IsDefault = true;
        var dialog = PixelCanvas("Dialog", sortingOrder: 10);
        var panel = Add<RectTransform>(dialog.Transform, "Panel", Vector2.Zero, new Vector2(600, 400));
        _modal = panel.GameObject.AddComponent<ModalScope>();
        // Hiding the panel is what closes the scope: ModalScope.AnyOpen turns false and the screen
        // gets its keys back.
        _modal.Cancelled = () => { _cancels++; panel.GameObject.SetActive(false); };
        _yes = MakeButton(panel, "yes", new Vector2(150, -100));
        _no = MakeButton(panel, "no", new Vector2(-150, -100));
        // When false, the dialog has no default at all, while the screen's button below remains
        // one.
        _no.IsDefault = dialogHasDefault;
        Host.Step();
    }

    private void Key(UIKey key)
    {
        Pointer.PressKey(key);
        Host.Step();
    }

    [Fact]
    public void Return_presses_the_dialogs_default_even_when_the_screens_button_was_selected_or_enabled_later()
    {
        ScreenAndDialog();
        // Gives the screen's button both possible claims to Return, the selection and the latest
        // enabling; the open dialog must outweigh them.
        Events.SetSelectedGameObject(_screenButton.GameObject);   // clicked before the dialog came up
        _screenButton.GameObject.SetActive(false);
        _screenButton.GameObject.SetActive(true);                 // and the most recently enabled default
        Host.Step();
        Key(UIKey.Return);
        Assert.Equal(new[] { "no" }, _clicks);
    }

    /// <summary>
    /// Run with and without a default button, since cancel has to reach the scope even when there
    /// is no button in the dialog to start from.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_runs_the_dialogs_cancel_and_never_the_screen_under_it(bool dialogHasDefault)
    {
        ScreenAndDialog(dialogHasDefault);
        Key(UIKey.Escape);
        Assert.Equal(1, _cancels);
        Assert.Empty(_clicks);
        Assert.False(ModalScope.AnyOpen);
        Key(UIKey.Return);   // closed: the screen has the keys again
        Assert.Equal(new[] { "screen" }, _clicks);
    }

    [Fact]
    public void A_dialog_without_a_default_swallows_Return_and_Tab_walks_only_its_own_buttons()
    {
        ScreenAndDialog(dialogHasDefault: false);
        // Return must be swallowed here and not fall through to the screen's default button.
        Key(UIKey.Return);
        Assert.Empty(_clicks);
        // Collects where the focus went without regard to order. Four presses go past both
        // buttons, so a step out to the screen, or a lost focus as a null entry, would make the
        // sets differ.
        var seen = new HashSet<GameObject?>();
        for (int i = 0; i < 4; i++)
        {
            Key(UIKey.Tab);
            seen.Add(Events.FocusedGameObject);
        }
        Assert.Equal(new HashSet<GameObject?> { _yes.GameObject, _no.GameObject }, seen);
    }

    [Fact]
    public void A_click_beside_the_dialog_reaches_nothing_under_it()
    {
        ScreenAndDialog();
        Click(new Vector2(-450, -250));
        Assert.Empty(_clicks);
        // The dialog has to be still open after the click beside it, and its own button still has
        // to work.
        Click(new Vector2(150, -100));
        Assert.Equal(new[] { "yes" }, _clicks);
    }

    [Fact]
    public void Keys_reach_only_the_top_dialog_and_what_is_drawn_above_it()
    {
        ScreenAndDialog();
        Assert.False(ModalScope.KeysReach(_screenButton.GameObject));
        // With a dialog open, keys aimed at no object are held back as well.
        Assert.False(ModalScope.KeysReach(null));
        Assert.True(ModalScope.KeysReach(_yes.GameObject));
        // Sorted at 20, above the dialog's 10, and therefore reachable although it is not part of
        // the dialog.
        var above = PixelCanvas("Tooltip", sortingOrder: 20);
        Host.Step();
        Assert.True(ModalScope.KeysReach(above.GameObject));
        // A second dialog on the screen's canvas is still under the first one's canvas.
        var second = Add<RectTransform>(_screenButton.Transform.Parent!, "Second", Vector2.Zero, new Vector2(100, 100));
        // Opened later than the first, yet it does not become Top: the drawing order decides, not
        // the order of opening.
        second.GameObject.AddComponent<ModalScope>();
        Host.Step();
        Assert.Same(_modal, ModalScope.Top);
    }

    /// <summary>Reads Return as a screen's own key handling does, after the event system in the frame.</summary>
    private sealed class LateReader : Behaviour
    {
        public int Seen;
        protected override void LateUpdate()
        {
            // Asks for the key by name and for any key, because a spent key must be hidden from
            // both queries.
            if (EngineInput.GetKeyDown(KeyCode.Return) || EngineInput.AnyKeyDown)
                Seen++;
        }
    }

    [Fact]
    public void A_key_the_dialog_answered_is_spent_for_the_rest_of_the_frame()
    {
        var source = Velkars.Engine.Input.InputSystem.Current.AddSource("test");
        // Reads the engine's input and not the simulated pointer, so the key set on the source
        // below is the same one LateReader asks for.
        var events = EventSystem.Create();   // the engine's own input this time
        ScreenAndDialog();
        var reader = new GameObject("Reader").AddComponent<LateReader>();
        // Held for one frame and let go in the next; the reader runs in both and must count
        // neither.
        source.SetKey(KeyCode.Return, true);
        Host.Step();
        source.SetKey(KeyCode.Return, false);
        Host.Step();
        Assert.Contains("no", _clicks);
        Assert.Equal(0, reader.Seen);
        // Created by this test itself, so it is also removed here.
        EngineObject.Destroy(events.GameObject);
    }
}
