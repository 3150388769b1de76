/*
 * Drives the screen manager, reached as Gui through UIWorld, through showing, hiding, going back,
 * closing, focusing and stacking dialogs. Two collections matter: Stack is the history that GoBack
 * walks, and Screens is the drawing order from back to front. Test screens write their Show and
 * Hide calls to a shared static journal, which lets a test check the order of callbacks as well as
 * the end state. Closing and fading finish in later frames, so those tests step the host before
 * they look.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI;

namespace Velkars.Tests.UI;

public class ScreenManagerTests : UIWorld
{
    /// <summary>
    /// The journal is static and outlives a test, so it is emptied before each one.
    /// </summary>
    public ScreenManagerTests() => RecordingScreen.Journal.Clear();

    /// <summary>
    /// Names from the oldest entry to the newest, copied so that later changes to the stack do not
    /// alter a list already taken.
    /// </summary>
    private List<string> StackNames => Gui.Stack.Select(s => s.Name).ToList();

    [Fact]
    public void Showing_a_screen_hides_the_previous_one_first_and_reshowing_the_top_class_does_nothing()
    {
        ScreenA a = Gui.Show<ScreenA>()!;
        ScreenB b = Gui.Show<ScreenB>()!;
        Assert.Equal(new[] { "ScreenA:Show", "ScreenA:Hide", "ScreenB:Show" }, RecordingScreen.Journal);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(b, Gui.TopScreen);
        Assert.Same(Gui.Canvas.Transform, b.Transform.Parent);

        RecordingScreen.Journal.Clear();
        // The name differs but the class is that of the top screen, and the class decides: the
        // existing object comes back, with no callback and no new stack entry.
        Assert.Same(b.GameObject, Gui.Show("Other", typeof(ScreenB), GuiScreenType.Screen, false));
        Assert.Empty(RecordingScreen.Journal);
        Assert.Equal(new[] { "ScreenA", "ScreenB" }, StackNames);
    }

    [Fact]
    public void Back_returns_to_the_hidden_screen_and_a_root_screen_empties_the_stack()
    {
        ScreenA a = Gui.Show<ScreenA>()!;
        Gui.Show<ScreenB>();
        Gui.GoBack();
        Assert.Same(a, Gui.TopScreen);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Equal(new[] { "ScreenA" }, StackNames);

        Gui.GoBack();                                   // one entry: nothing happens
        Assert.Same(a, Gui.TopScreen);

        Gui.Show<ScreenB>();
        // Showing this root screen drops the history, so there is no previous screen left to name.
        Gui.Show<MainMenuScreen>();
        Assert.Equal(new[] { "MainMenuScreen" }, StackNames);
        Assert.Equal("", Gui.GetPreviousScreen());
    }

    [Fact]
    public void A_screen_handling_back_itself_keeps_the_stack_and_a_closed_screen_is_loaded_again()
    {
        ScreenA a = Gui.Show<ScreenA>()!;
        OverrideScreen o = Gui.Show<OverrideScreen>()!;
        Gui.GoBack();
        // The screen receives the back press and the manager leaves the stack alone, so both
        // entries remain.
        Assert.Equal(1, o.BackPresses);
        Assert.Equal(2, Gui.Stack.Count);

        Gui.Close(a.GameObject);
        // The closed screen is gone after a frame, not within the Close call.
        Host.Step();
        Assert.Null(Gui.Get<ScreenA>());
        Gui.ClearStack();
        Gui.Show<ScreenA>();
        Gui.Show<ScreenB>();
        // Closes the screen while it lies hidden under another. Its stack entry survives, so going
        // back has to load the template again.
        Gui.Close<ScreenA>();
        Host.Step();
        Gui.GoBack();
        ScreenA reloaded = Assert.IsType<ScreenA>(Gui.TopScreen);
        Assert.NotSame(a, reloaded);
    }

    [Fact]
    public void Dialogs_stack_with_the_newest_on_the_pop_up_canvas_above_the_dimming_background()
    {
        Gui.Show<ScreenA>();
        GameObject first = Gui.Show("DialogScreen", typeof(DialogScreen), GuiScreenType.Dialog, false)!;
        // The first dialog is still visible, so the same name and class give a second object.
        // Further down the hidden one is reused instead.
        GameObject second = Gui.Show("DialogScreen", typeof(DialogScreen), GuiScreenType.Dialog, false)!;
        Assert.NotSame(first, second);
        Assert.Same(Gui.PopUpCanvas.Transform, second.Transform.Parent);
        // The older dialog moves to the main canvas, where the background is the last sibling and
        // so covers it. Just the newest dialog stays above the dimming.
        Assert.Same(Gui.Canvas.Transform, first.Transform.Parent);
        CanvasGroupFader background = Gui.PopUpBackgroundInstance!;
        Assert.Same(Gui.Canvas.Transform, background.Transform.Parent);
        Assert.Equal(Gui.Canvas.Transform.ChildCount - 1, background.Transform.GetSiblingIndex());
        Assert.Equal(1, background.TargetAlpha);
        Assert.True(background.GameObject.ActiveSelf);
        Assert.Equal(GuiScreenType.Dialog.Order, Gui.PopUpCanvas.SortingOrder);   // the dialog layer's rank, over the scenes' own overlays
        Assert.Equal(100, Gui.Canvas.SortingOrder);

        Gui.Hide(second);
        Assert.Same(first, Gui.TopDialog);
        Assert.Same(Gui.PopUpCanvas.Transform, first.Transform.Parent);
        Assert.Same(second, Gui.Show("DialogScreen", typeof(DialogScreen), GuiScreenType.Dialog, false));   // reused

        Gui.Hide(second);
        Gui.Hide(first);
        Assert.False(Gui.AnyVisibleDialog);
        Assert.Equal(0, background.TargetAlpha);
        // With no dialog left the background goes behind its siblings at once, although it is
        // still fading and is deactivated only later.
        Assert.Equal(0, background.Transform.GetSiblingIndex());
        Host.RunFor(1.2f);
        Assert.False(background.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_in_the_frame_the_pointer_arrives_right_after_a_dialog_closed_clicks_the_screen_under_its_fading_background()
    {
        var pointer = new ManualPointerInput();
        EventSystem.Create(pointer);
        // The screen under the dialog has a canvas of its own, drawn below the dialogs' one (as the hub's is).
        var hub = Velkars.Engine.UI.RectTransform.Create("Hub", null, Vector2.Zero, new Vector2(400, 400));
        hub.GameObject.AddComponent<Velkars.Engine.UI.Canvas>();
        hub.GameObject.AddComponent<GraphicRaycaster>();
        var rt = Velkars.Engine.UI.RectTransform.Create("Button", hub, Vector2.Zero, new Vector2(80, 40));
        rt.GameObject.AddComponent<Velkars.Engine.UI.Image>();
        int clicks = 0;
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the button.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);

        GameObject dialog = Gui.Show("DialogScreen", typeof(DialogScreen), GuiScreenType.Dialog, false)!;
        // Lets the background finish fading in, so that the first click meets it at full strength.
        Host.RunFor(1.2f);
        pointer.MoveTo(centre);
        pointer.Press();
        // Press and release are given a frame each, because a click is made of both.
        Host.Frames(1);
        pointer.Release();
        Host.Frames(1);
        Assert.Equal(0, clicks);                                     // the dialog's background takes it

        // Moves the pointer off the button, so that its return and the press fall into the same
        // frame later on.
        pointer.MoveTo(centre + new Vector2(300, 300));
        Gui.Hide(dialog);
        Host.Frames(1);
        Assert.True(Gui.PopUpBackgroundInstance!.GameObject.ActiveSelf);   // still fading out
        pointer.MoveTo(centre);                                      // moved and pressed in one frame
        pointer.Press();
        Host.Frames(1);
        pointer.Release();
        Host.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Screens_sort_by_layer_then_show_order_and_a_focused_screen_goes_above_overlays()
    {
        Gui.Show<OverlayScreen>(GuiScreenType.Overlay);
        BattleScreen battle = Gui.Show<BattleScreen>(GuiScreenType.InBattleScreen)!;
        Gui.Show<ScreenA>(GuiScreenType.Background);
        // The screens were shown in the reverse of this order, so the layer comes before the show
        // order.
        Assert.Equal(new[] { "ScreenA", "BattleScreen", "OverlayScreen" }, Gui.Screens.Select(s => s.Name));
        // The background screen was shown last and the overlay is drawn higher, yet neither
        // becomes the top screen.
        Assert.Same(battle, Gui.TopScreen);

        RecordingScreen.Journal.Clear();
        int before = Gui.Screens.Single(s => s.Name == "OverlayScreen").SerialNumber;
        Gui.Show<OverlayScreen>(GuiScreenType.Overlay);                        // no duplicates: re-shown
        Assert.Single(Gui.Screens, s => s.Name == "OverlayScreen");
        // Showing it again hands out a higher serial number, which places it after earlier screens
        // of the same layer.
        Assert.True(Gui.Screens.Single(s => s.Name == "OverlayScreen").SerialNumber > before);
        Assert.Contains("OverlayScreen:Show", RecordingScreen.Journal);

        Gui.FocusScreen<ScreenA>();
        Assert.Equal("ScreenA", Gui.Screens[^1].Name);
        // Ending the focus returns the screen to the place its layer gives it, here the very back.
        Gui.ResetFocusScreen(true);
        Assert.Equal("ScreenA", Gui.Screens[0].Name);
    }

    [Fact]
    public void A_registered_template_without_its_class_or_an_unknown_name_reports_the_screen()
    {
        // An unknown name gives null and a logged error that names the screen, not an exception.
        Assert.Null(Gui.Show("NoSuchTemplate", typeof(Behaviour), GuiScreenType.Screen, false));
        Assert.Contains(Errors, e => e == "Cannot find screen NoSuchTemplate");
        // The template exists but carries another class: the screen is shown, the typed form gives null.
        Assert.Null(Gui.Show<ScreenB>("ScreenA", GuiScreenType.Overlay));
        Assert.NotNull(Gui.Get<ScreenA>());
    }

    [Fact]
    public void Semi_battle_screens_leave_the_stack()
    {
        // Extra names for existing classes make it possible to stack the same class twice under
        // different entries.
        RegisterScreen("MapScreen", typeof(ScreenB));
        RegisterScreen("ScreenA2", typeof(ScreenA));
        Gui.Show<ScreenA>();
        Gui.Show<ScreenB>("MapScreen");
        Gui.Show<ScreenA>("ScreenA2");
        // Takes the map out from between its neighbours, whose order stays as it was.
        Gui.ClearSemiBattleScreenIfExists();
        Assert.Equal(new[] { "ScreenA", "ScreenA2" }, StackNames);
    }
}
