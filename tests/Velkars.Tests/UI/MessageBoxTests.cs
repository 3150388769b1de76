/*
 * Drives the generic message box from Show to a press, a tap or a close by the screen manager, and
 * checks what is visible and in which order callbacks run. A press hides an ordinary box but keeps
 * its object, and a later Show takes that object up again; a second box is made when the first is
 * still visible. Error boxes ignore this and wait for Gui.Close. Template override and time scale
 * are static, so the tests that change them restore them in a finally block.
 */
using Velkars.Engine.Core;
using Velkars.UI;

namespace Velkars.Tests.UI;

public class MessageBoxTests : UIWorld
{
    private GenericMessageBoxView View(GenericMessageBoxScreen box) => box.GetComponent<GenericMessageBoxView>()!;

    [Fact]
    public void A_press_hides_the_box_then_runs_OnClose_then_the_action()
    {
        var order = new List<string>();
        GenericMessageBoxScreen box = GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Caption = "Caption",
            ButtonALabel = "OK",
            ButtonAAction = () => order.Add("action, visible=" + Gui.AnyVisibleDialog),
        })!;
        // Both callbacks note whether a dialog is visible, so the list proves the order of the
        // calls and also that hiding came before them.
        box.OnClose = () => order.Add("close, visible=" + Gui.AnyVisibleDialog);
        GenericMessageBoxView view = View(box);
        Assert.True(view._buttonA!.ActiveSelf);
        // Label B, description and icon were left unset, and each unset part is switched off
        // rather than shown empty.
        Assert.False(view._buttonB!.ActiveSelf);
        Assert.False(view._description!.GameObject.ActiveSelf);
        Assert.False(view._icon!.GameObject.ActiveSelf);
        Assert.Equal("Caption", view._caption!.Value);

        box.OnPressA();
        Assert.Equal(new[] { "close, visible=False", "action, visible=False" }, order);
        Assert.True(box.IsAlive);                                   // hidden, kept for the next box
        // A hidden box is set up anew for the next Show, so a reference kept from before then
        // shows the new caption.
        Assert.Same(box, GenericMessageBoxScreen.Show(new GenericMessageBoxDef { Caption = "Again", ButtonALabel = "OK" }));
        Assert.Equal("Again", View(box)._caption!.Value);
    }

    [Fact]
    public void An_error_box_stays_on_presses_until_the_screen_manager_closes_it()
    {
        int pressed = 0;
        GenericMessageBoxScreen box = GenericMessageBoxScreen.ShowError(new GenericMessageBoxDef
        {
            Caption = "Failed", Description = "Details", Icon = "icon_error", ButtonALabel = "OK", ButtonBLabel = "Retry",
            ButtonBAction = () => pressed++,
        })!;
        // The press runs its action but does not hide the box, and neither does the box's own
        // Close.
        box.OnPressB();
        box.Close();
        Assert.Equal(1, pressed);
        Assert.True(box.GameObject.ActiveSelf);
        Assert.True(View(box)._icon!.GameObject.ActiveSelf);
        Assert.Equal("icon_error", View(box)._icon!.Sprite!.Name);
        Assert.True(View(box)._buttonB!.ActiveSelf);

        // Closing through the screen manager is what takes an error box away.
        Gui.Close(box.GameObject);
        Assert.False(Gui.AnyVisibleDialog);
    }

    [Fact]
    public void Taps_do_nothing_without_a_tap_action_and_hide_the_box_with_one()
    {
        int taps = 0;
        GenericMessageBoxScreen box = GenericMessageBoxScreen.Show("T", "", "", "OK", "", null, null, null, GenericMessageBoxScreen.DefaultTemplateName)!;
        box.OnTapAnywhere();
        Assert.True(box.GameObject.ActiveSelf);
        // Setup on the visible box replaces its callbacks, so the same box now has a tap action
        // and hides on the tap.
        box.Setup("T", "", "", "OK", "", null, null, () => taps++);
        box.OnTapAnywhere();
        Assert.Equal(1, taps);
        Assert.False(box.GameObject.ActiveSelf);
    }

    [Fact]
    public void Auto_hide_turns_on_after_its_delay_in_real_time_also_while_the_game_is_paused()
    {
        GenericMessageBoxScreen box = GenericMessageBoxScreen.Show(new GenericMessageBoxDef { Caption = "Wait", ButtonALabel = "OK" })!;
        // Presses leave the box open until 2 seconds have passed, then hide it again.
        box.SetAutoHide(false, 2);
        // Scaled time stands still from here, so a delay counted in game time would never end.
        Time.TimeScale = 0;
        try
        {
            Host.RunFor(1.5f);
            box.OnPressA();
            Assert.True(box.GameObject.ActiveSelf);
            // 1.5 + 1 = 2.5 seconds of real time, past the delay of 2.
            Host.RunFor(1f);
            box.OnPressA();
            Assert.False(box.GameObject.ActiveSelf);
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    /// <summary>
    /// An empty override changes nothing, and a template asked for by another name keeps that name
    /// even when an override is set.
    /// </summary>
    [Theory]
    [InlineData("", "GenericMessageBoxScreen", "GenericMessageBoxScreen")]
    [InlineData("MessageBox", "GenericMessageBoxScreen", "MessageBox")]
    [InlineData("MessageBox", "PaymentProcessingBox", "PaymentProcessingBox")]
    public void The_override_replaces_only_the_default_template_name(string over, string asked, string used)
    {
        GenericMessageBoxScreen.DefaultTemplateOverride = over;
        try
        {
            Assert.Equal(used, GenericMessageBoxScreen.GetTemplateName(asked));
        }
        finally
        {
            GenericMessageBoxScreen.DefaultTemplateOverride = "";
        }
    }

    [Fact]
    public void Two_boxes_are_both_visible_with_the_newer_on_top()
    {
        GenericMessageBoxScreen older = GenericMessageBoxScreen.Show(new GenericMessageBoxDef { Caption = "1", ButtonALabel = "OK" })!;
        GenericMessageBoxScreen newer = GenericMessageBoxScreen.Show(new GenericMessageBoxDef { Caption = "2", ButtonALabel = "OK" })!;
        Assert.NotSame(older, newer);
        Assert.Same(newer.GameObject, Gui.TopDialog);
        // The first box sits on the ordinary canvas; the second, opened over it, goes to the
        // pop-up canvas and so lies on top.
        Assert.Same(Gui.Canvas.Transform, older.Transform.Parent);
        Assert.Same(Gui.PopUpCanvas.Transform, newer.Transform.Parent);
    }

    [Fact]
    public void A_missing_box_template_is_reported_and_gives_no_box()
    {
        Assert.Null(GenericMessageBoxScreen.Show(new GenericMessageBoxDef { Caption = "x", Template = "NoSuchBox" }));
        Assert.Contains("Screen is null!!!", Errors);
    }

    [Fact]
    public void A_lone_button_stands_in_the_middle_of_the_box_and_two_stand_either_side_of_it()
    {
        // Corners 0 and 2 lie diagonally opposite, so the mean of their X values is the centre,
        // whatever the pivot or anchors are.
        float CentreX(GameObject o)
        {
            var corners = new System.Numerics.Vector3[4];
            ((Velkars.Engine.UI.RectTransform)o.Transform).GetWorldCorners(corners);
            return (corners[0].X + corners[2].X) / 2;
        }

        // The same box shown again and again: the places follow the buttons shown each time.
        foreach (var (a, b) in new[] { ("OK", ""), ("No", "Yes"), ("", "Yes"), ("OK", "") })
        {
            // The first and last rounds are equal, which shows that a lone button returns to the
            // middle after a round with two.
            GenericMessageBoxScreen box = GenericMessageBoxScreen.Show(new GenericMessageBoxDef { Caption = "C", ButtonALabel = a, ButtonBLabel = b })!;
            GenericMessageBoxView view = View(box);
            float middle = CentreX(view._caption!.Transform.Parent!.GameObject);
            GameObject buttonA = view._buttonA!, buttonB = view._buttonB!;
            if (a.Length > 0 && b.Length > 0)
            {
                Assert.True(CentreX(buttonA) < middle - 100 && CentreX(buttonB) > middle + 100, $"{a}/{b} not side by side");
                // Both distances from the middle must agree to within 1, so the pair is centred as
                // well as apart.
                Assert.Equal(middle - CentreX(buttonA), CentreX(buttonB) - middle, 1f);
            }
            else
                Assert.Equal(middle, CentreX(a.Length > 0 ? buttonA : buttonB), 1f);
            // Hides the box so that the next round gets it again, not a second one beside it.
            box.OnPressA();
        }
    }
}
