using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.Tests.UI;

/// <summary>The event system on the engine's own input, fed by an input script as in the window.</summary>
public class EngineInputTests : UITestBase
{
    [Fact]
    public void An_input_script_clicks_a_button_drags_a_slider_and_types_into_a_field()
    {
        var es = EventSystem.Create();
        Assert.IsType<EngineInput>(es.Input);
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var button = Add<Button>(canvas.Transform, "button", new Vector2(-300, 0), new Vector2(200, 80));
        button.GameObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var slider = Add<Slider>(canvas.Transform, "slider", new Vector2(200, 0), new Vector2(400, 40));
        slider.GameObject.AddComponent<Image>();
        var area = Add<RectTransform>(slider.Transform, "area", Vector2.Zero, new Vector2(400, 40));
        slider.HandleRect = Add<Image>(area, "handle", Vector2.Zero, new Vector2(20, 40)).RectTransform;
        slider.UpdateVisuals();
        var field = Add<InputField>(canvas.Transform, "field", new Vector2(0, -200), new Vector2(300, 50));
        field.GameObject.AddComponent<Image>();

        // Screen 1280 × 720: the button's centre is at (340, 360), the slider runs from x 640 to 1040.
        InputScriptPlayer.Attach(InputScript.Parse("""
            1 mouse move 340 360
            2 mouse click 0
            5 mouse move 840 360
            6 mouse down 0
            7 mouse move 900 360
            8 mouse move 940 360
            9 mouse up 0
            11 mouse move 640 160
            12 mouse click 0
            14 text "ok"
            15 key tap Backspace
            16 text "!"
            """));
        Host.Frames(20);

        Assert.Equal(1, clicks);
        Near(0.75f, slider.NormalizedValue);
        Assert.Equal("o!", field.Text);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void Every_tap_and_system_repeat_of_an_editing_key_read_in_one_frame_acts_once_and_a_game_key_still_goes_down_once()
    {
        var es = EventSystem.Create();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var field = Add<InputField>(canvas.Transform, "field", Vector2.Zero, new Vector2(300, 50));
        field.GameObject.AddComponent<Image>();
        Host.Frames(1);
        es.SetSelectedGameObject(field.GameObject);
        field.Text = "hello world";
        field.CaretPosition = field.Text.Length;
        var keys = InputSystem.Current.AddSource("keys");
        void Taps(KeyCode key, int n)
        {
            for (int i = 0; i < n; i++)
            {
                keys.PressKey(key);
                keys.SetKey(key, false);
            }
        }
        var downs = new List<bool>();

        Taps(KeyCode.Backspace, 3);                 // three quick taps before one slow frame
        Host.Frames(1);
        Assert.Equal("hello wo", field.Text);
        Taps(KeyCode.LeftArrow, 2);
        Host.Frames(1);
        Assert.Equal(6, field.CaretPosition);
        Taps(KeyCode.Delete, 2);
        Host.Frames(1);
        Assert.Equal("hello ", field.Text);

        // Held: the press deletes once, then each of the system's repeats once more; a held key without a repeat nothing.
        keys.SetKey(KeyCode.Backspace, true);
        Host.Frames(1);
        downs.Add(Velkars.Engine.Input.Input.GetKeyDown(KeyCode.Backspace));
        keys.RepeatKey(KeyCode.Backspace);
        keys.RepeatKey(KeyCode.Backspace);
        Host.Frames(1);
        downs.Add(Velkars.Engine.Input.Input.GetKeyDown(KeyCode.Backspace));
        Host.Frames(1);
        keys.SetKey(KeyCode.Backspace, false);
        Host.Frames(1);
        Assert.Equal("hel", field.Text);
        Assert.Equal([true, false], downs);         // a repeat is no new key-down for the game's keys
        InputSystem.Current.Remove(keys);
    }

    [Fact]
    public void Ctrl_A_and_the_letters_around_it_in_slow_frames_land_in_the_order_they_were_typed()
    {
        var es = EventSystem.Create();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var field = Add<InputField>(canvas.Transform, "field", Vector2.Zero, new Vector2(300, 50));
        field.GameObject.AddComponent<Image>();
        Host.Frames(1);
        es.SetSelectedGameObject(field.GameObject);
        field.Text = "hello";
        var keys = InputSystem.Current.AddSource("keys");
        // Ctrl down, A tapped, Ctrl up, then "x" typed: all before the next frame.
        keys.PressKey(KeyCode.LeftControl);
        keys.PressKey(KeyCode.A);
        keys.SetKey(KeyCode.A, false);
        keys.SetKey(KeyCode.LeftControl, false);
        keys.PressKey(KeyCode.X);
        keys.SetKey(KeyCode.X, false);
        keys.TypeText("x");
        Host.Frames(1);
        Assert.True(Velkars.Engine.Input.Input.GetKey(KeyCode.LeftControl), "the tapped Ctrl reads as held for its frame");
        Assert.False(Velkars.Engine.Input.Input.GetKeyStillHeld(KeyCode.LeftControl));
        Assert.Equal("x", field.Text);
        Assert.False(field.AllSelected);

        // A slow frame ends in the middle of it: "sd" and Ctrl went down before the frame (Ctrl still held), then
        // A, Ctrl let go and "r" before the next. The letters before Ctrl go in; the whole text is then replaced.
        field.Text = "quick wa";
        field.CaretPosition = field.Text.Length;
        keys.TypeText("sd");
        keys.SetKey(KeyCode.LeftControl, true);
        Host.Frames(1);
        Assert.Equal("quick wasd", field.Text);
        keys.PressKey(KeyCode.A);
        keys.SetKey(KeyCode.A, false);
        keys.SetKey(KeyCode.LeftControl, false);
        keys.TypeText("r");
        Host.Frames(1);
        Assert.Equal("r", field.Text);

        // In one frame: "sd", then Ctrl down and A, Ctrl still held: the letters go in and all is selected.
        field.Text = "quick wa";
        field.CaretPosition = field.Text.Length;
        keys.TypeText("sd");
        keys.SetKey(KeyCode.LeftControl, true);
        keys.PressKey(KeyCode.A);
        keys.SetKey(KeyCode.A, false);
        Host.Frames(1);
        Assert.Equal("quick wasd", field.Text);
        Assert.True(field.AllSelected);
        keys.SetKey(KeyCode.LeftControl, false);
        Host.Frames(1);

        // Ctrl held since an earlier frame: letters that come with A are a combination's and type nothing.
        field.Text = "hello";
        keys.SetKey(KeyCode.LeftControl, true);
        Host.Frames(1);
        keys.PressKey(KeyCode.A);
        keys.SetKey(KeyCode.A, false);
        keys.TypeText("a");
        Host.Frames(1);
        Assert.True(Velkars.Engine.Input.Input.GetKeyStillHeld(KeyCode.LeftControl));
        Assert.Equal("hello", field.Text);
        Assert.True(field.AllSelected);
        keys.SetKey(KeyCode.LeftControl, false);
        InputSystem.Current.Remove(keys);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_clicks_the_button_once()
    {
        EventSystem.Create();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var button = Add<Button>(canvas.Transform, "button", Vector2.Zero, new Vector2(200, 80));
        button.GameObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var mouse = InputSystem.Current.AddSource("tap");
        mouse.MoveMouse(new Vector2(640, 360));
        Host.Frames(2);
        mouse.SetMouseButton(0, true);
        mouse.SetMouseButton(0, false);
        Host.Frames(3);
        Assert.Equal(1, clicks);
    }
    private sealed class CloseOnPress : Behaviour, IPointerDownHandler
    {
        public GameObject? Dialog;

        public void OnPointerDown(PointerEventData eventData) => Dialog?.SetActive(false);
    }

    [Theory]
    [InlineData(true, false)]    // the press closed the dialog: what was under it does not read the press too
    [InlineData(false, true)]    // the dialog stays: its own handling still reads its press
    public void A_press_that_closes_the_dialog_it_was_made_on_is_spent_for_the_frame(bool closes, bool downAfter)
    {
        EventSystem.Create();
        var dialog = new GameObject("Dialog", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster), typeof(ModalScope));
        var backdrop = Add<Image>(dialog.Transform, "backdrop", Vector2.Zero, new Vector2(1280, 720));
        if (closes)
            backdrop.GameObject.AddComponent<CloseOnPress>().Dialog = dialog;
        var mouse = InputSystem.Current.AddSource("tap");
        mouse.MoveMouse(new Vector2(640, 360));
        Host.Frames(2);
        Assert.True(ModalScope.AnyOpen);
        mouse.SetMouseButton(0, true);
        mouse.SetMouseButton(0, false);
        Host.Frames(1);
        Assert.Equal(closes, !ModalScope.AnyOpen);
        Assert.Equal(downAfter, Velkars.Engine.Input.Input.GetMouseButtonDown(0));
        InputSystem.Current.Remove(mouse);
    }
}
