/*
 * Checks how HUD widgets are moved on a 10-unit grid, stored as JSON under one preference key and
 * put back later. The arithmetic class calls the static snapping and unit conversion directly,
 * while the editor class builds widgets in the world of its base class and steps frames. A test
 * makes its widgets and runs a frame before it drags or registers, because stored positions are
 * applied to widgets by then. Results are read both from the widget's AnchoredPosition and from
 * the exact preference string, so a change to the JSON format breaks these tests too.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Hud;

namespace Velkars.Tests.Hud;

public class LayoutArithmeticTests
{
    /// <summary>
    /// Ties decide the rounding mode: 25 is 2.5 steps and goes down to 2, 35 is 3.5 and goes up to
    /// 4, and -15 is -1.5 and goes to -2. Rounding halves away from zero would turn 25 into 30 and
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(23f, 20f)]
    [InlineData(27f, 30f)]
    [InlineData(25f, 20f)]     // a half goes to the even multiple
    [InlineData(35f, 40f)]
    [InlineData(-15f, -20f)]
    [InlineData(4f, 0f)]
    public void Positions_snap_to_the_10_unit_grid(float value, float snapped) =>
        Assert.Equal(snapped, AdjustableWidget.Snap(value));

    /// <summary>
    /// The factor is reference height ÷ screen height for x as well as y. On the square screen it
    /// is 1080 ÷ 1000 = 1.08, so 100 becomes 108; a separate width factor of 1.92 would give 192.
    /// At 1280 × 720 it is 1.5, so 64 becomes 96.
    /// </summary>
    [Theory]
    // reference 1920 × 1080 on a 3840 × 2160 screen: 100 px are 50 units on both axes
    [InlineData(1920, 1080, 3840, 2160, 100, 100, 50, 50)]
    // a square screen: both axes still take reference height ÷ screen height
    [InlineData(1920, 1080, 1000, 1000, 100, -40, 108, -43.2f)]
    [InlineData(1920, 1080, 1280, 720, 64, 32, 96, 48)]
    public void A_finger_movement_becomes_canvas_units_by_the_reference_height(float rx, float ry, float sx, float sy,
        float dx, float dy, float ex, float ey)
    {
        Vector2 units = AdjustableWidget.ToCanvasUnits(new Vector2(dx, dy), new Vector2(rx, ry), new Vector2(sx, sy));
        // Compared to three decimals, because products such as -40 × 1.08 are not exact in floats.
        Assert.Equal(ex, units.X, 3);
        Assert.Equal(ey, units.Y, 3);
    }
}

public class LayoutEditorTests : HudWorld
{
    /// <summary>
    /// Delta is the movement since the previous event, not since the start of the drag, so
    /// successive calls add up. No event system is needed, since the handlers are called directly.
    /// </summary>
    private static PointerEventData Moved(float dx, float dy) => new(null) { Delta = new Vector2(dx, dy) };

    [Fact]
    public void A_drag_in_edit_mode_moves_on_the_grid_while_the_finger_path_is_kept()
    {
        var widget = MakeWidget("Fire", Vector2.Zero);
        Host.Frames(1);
        Layout.IsEditMode = true;
        var handler = widget.GetComponent<AdjustableWidget>()!;

        handler.OnDrag(Moved(23, 0));      // 1920 × 1080 screen: one pixel is one unit
        Assert.Equal(new Vector2(20, 0), widget.AnchoredPosition);
        // The handler adds 4 to the unrounded 23, not to the snapped 20. Adding to the snapped
        // place would give 24, which snaps back to 20, and slow drags would never leave their grid
        // line.
        handler.OnDrag(Moved(4, 0));       // 27 snaps to 30
        Assert.Equal(new Vector2(30, 0), widget.AnchoredPosition);
        // The end of the drag registers the place under the widget's name, which is how it is read
        // back below.
        handler.OnEndDrag(Moved(0, 0));
        Assert.Equal(new Vector2(30, 0), (Vector2)Layout.GetRegistredPosition("Fire"));
    }

    [Fact]
    public void Outside_edit_mode_a_drag_does_not_move_and_its_end_stores_the_unchanged_place()
    {
        var widget = MakeWidget("Fire", new Vector2(-40, 60));
        Host.Frames(1);
        var handler = widget.GetComponent<AdjustableWidget>()!;
        handler.OnDrag(Moved(200, 200));
        handler.OnEndDrag(Moved(0, 0));
        Assert.Equal(new Vector2(-40, 60), widget.AnchoredPosition);
        // Ending a drag writes the entry even though nothing moved, and whole numbers are written
        // with a trailing .0.
        Assert.Equal("{\"Fire\":{\"x\":-40.0,\"y\":60.0}}", PlayerPrefs.GetString(AdjustableWidgetsContainer.PreferenceKey));
    }

    [Fact]
    public void A_registered_position_is_rounded_halves_to_even_and_written_as_compact_json()
    {
        // Registering rounds to whole units, not to the 10-unit grid: 120.5 goes to 120 and 121.5
        // to 122. No widget called a or b is made here, so a name alone is enough to store a
        // position.
        Layout.RegisterNewPosition("a", new Vector2(120.5f, -30.5f));
        Layout.RegisterNewPosition("b", new Vector2(121.5f, 7.2f));
        Assert.Equal("{\"a\":{\"x\":120.0,\"y\":-30.0},\"b\":{\"x\":122.0,\"y\":7.0}}",
            PlayerPrefs.GetString(AdjustableWidgetsContainer.PreferenceKey));
    }

    [Fact]
    public void A_stored_layout_places_the_widgets_it_names_and_keeps_names_no_longer_present()
    {
        // The preference is set before the widgets exist, so the layout is already there when they
        // are placed. The y of -30.5 comes back unrounded: rounding belongs to registering, not to
        // reading.
        PlayerPrefs.SetString(AdjustableWidgetsContainer.PreferenceKey, "{\"Fire\":{\"x\":120,\"y\":-30.5},\"OldStick\":{\"x\":1,\"y\":2}}");
        var fire = MakeWidget("Fire", Vector2.Zero);
        var flares = MakeWidget("Flares", new Vector2(50, 50));
        Host.Frames(1);

        Assert.Equal(new Vector2(120, -30.5f), fire.AnchoredPosition);
        Assert.Equal(new Vector2(50, 50), flares.AnchoredPosition);
        // Registering one name writes the whole layout again, which shows whether the entry
        // without a widget was carried over.
        Layout.RegisterNewPosition("Fire", new Vector2(10, 10));
        Assert.Contains("\"OldStick\":{\"x\":1.0,\"y\":2.0}", PlayerPrefs.GetString(AdjustableWidgetsContainer.PreferenceKey));
    }

    /// <summary>
    /// The cases fail in different ways: text cut short, text that is not JSON, an array where an
    /// object is expected, a string where a number is expected, and the literal null, which is
    /// valid JSON but holds no layout.
    /// </summary>
    [Theory]
    [InlineData("{\"Fire\":{\"x\":12")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Fire\":{\"x\":\"left\",\"y\":0}}")]
    [InlineData("null")]
    public void An_unreadable_stored_layout_is_logged_and_the_default_layout_used(string stored)
    {
        PlayerPrefs.SetString(AdjustableWidgetsContainer.PreferenceKey, stored);
        var fire = MakeWidget("Fire", new Vector2(-70, 40));
        Host.Frames(1);

        Assert.Equal(new Vector2(-70, 40), fire.AnchoredPosition);
        Assert.Contains(Errors, e => e.Contains("HUD layout", StringComparison.Ordinal));
        Assert.False(Layout.HaveRegistredPosition("Fire"));
        // The next move writes a readable layout over the broken one.
        Layout.RegisterNewPosition("Fire", new Vector2(0, 0));
        Assert.Equal("{\"Fire\":{\"x\":0.0,\"y\":0.0}}", PlayerPrefs.GetString(AdjustableWidgetsContainer.PreferenceKey));
    }

    [Fact]
    public void Reset_brings_every_moved_widget_back_at_once_and_stores_the_defaults()
    {
        var fire = MakeWidget("Fire", new Vector2(-100, 0));
        var flares = MakeWidget("Flares", new Vector2(100, 0));
        Host.Frames(1);
        // Registering also moves the live widget of that name, as the check on fire shows.
        Layout.RegisterNewPosition("Fire", new Vector2(300, 300));
        Layout.RegisterNewPosition("Flares", new Vector2(-300, 300));
        Assert.Equal(new Vector2(300, 300), fire.AnchoredPosition);

        // The defaults are the positions the widgets were made with. They are written out as
        // ordinary entries; the key is not removed.
        Layout.ResetToDefault();
        Assert.Equal(new Vector2(-100, 0), fire.AnchoredPosition);
        Assert.Equal(new Vector2(100, 0), flares.AnchoredPosition);
        Assert.Equal("{\"Fire\":{\"x\":-100.0,\"y\":0.0},\"Flares\":{\"x\":100.0,\"y\":0.0}}",
            PlayerPrefs.GetString(AdjustableWidgetsContainer.PreferenceKey));
    }

    [Fact]
    public void A_layout_dragged_on_the_battle_canvas_is_kept_by_a_new_run()
    {
        var pointer = new ManualPointerInput();
        EventSystem.Create(pointer);
        var battleUi = OpenBattleCanvas();
        Layout.ActivateEditMode();
        Host.Frames(2);
        var button = (RectTransform)battleUi.Transform.Find("Controls/" + BattleUiTemplates.MissilesWidgetName)!;
        Vector2 before = button.AnchoredPosition;
        var corners = new Vector3[4];
        button.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre of the button.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);

        // The pointer gets a frame over the button before the press, which keeps the way there out
        // of the drag.
        pointer.MoveTo(centre);
        Host.Frames(1);
        pointer.Press();
        Host.Frames(1);
        // Ten steps of (-20, 12) add up to (-200, 120). A step of 12 is off the grid, so the sum
        // only comes out right if the unrounded path is kept between frames.
        for (int i = 1; i <= 10; i++)
        {
            pointer.MoveTo(centre + new Vector2(-20 * i, 12 * i));
            Host.Frames(1);
        }
        pointer.Release();
        Host.Frames(1);

        Vector2 moved = button.AnchoredPosition;
        Assert.Equal(before + new Vector2(-200, 120), moved);
        string stored = PlayerPrefs.GetString(AdjustableWidgetsContainer.PreferenceKey);

        // A new run: a fresh layout editor reads the stored value and the new canvas's button takes it.
        foreach (var go in EngineObject.FindObjectsOfType<GameObject>(includeInactive: true))
            if (go.IsAlive && go.Transform.Parent == null)
                EngineObject.DestroyImmediate(go);
        // The static canvas reference and the service container are replaced as well as the
        // objects, so the preference alone carries the layout into the second run.
        BattleUiSpawner.BattleUi = null;
        Velkars.Shared.App.ContainerHolder.Container = new Velkars.Shared.App.Container();
        BattleUiSpawner.EnsureServices(Root);
        // Starting the services must leave the stored text as it was.
        Assert.Equal(stored, PlayerPrefs.GetString(AdjustableWidgetsContainer.PreferenceKey));
        var again = OpenBattleCanvas();
        var same = (RectTransform)again.Transform.Find("Controls/" + BattleUiTemplates.MissilesWidgetName)!;
        Assert.Equal(moved, same.AnchoredPosition);
    }
}
