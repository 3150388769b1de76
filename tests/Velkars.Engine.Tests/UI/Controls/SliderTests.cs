/*
 * Checks sliders and scrollbars by their values and by the anchors of their fill and handle.
 * MakeSlider and MakeScrollbar build controls on a 400-unit track centred on the screen, so
 * pointer positions run from -200 to 200 along it and expected values can be worked out by hand.
 * Setting a value acts at once, so those tests run no frame; tests that use the pointer or keys
 * call Host.Step first, after the control is laid out.
 */
using System.Numerics;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.Tests.UI.Controls;

public class SliderAndScrollbarTests : EventTestBase
{
    /// <summary>A 400-unit track centred on the screen with a fill area and a 20-unit handle.</summary>
    private Slider MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var canvas = PixelCanvas();
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // The long side follows the direction, so the track is 400 units long both ways.
        var size = horizontal ? new Vector2(400, 40) : new Vector2(40, 400);
        var slider = Add<Slider>(canvas.Transform, "slider", Vector2.Zero, size);
        slider.GameObject.AddComponent<Image>();
        var fillArea = Add<RectTransform>(slider.Transform, "fill area", Vector2.Zero, size);
        var fill = Add<Image>(fillArea, "fill", Vector2.Zero, Vector2.Zero);
        fill.RaycastTarget = false;
        // With no size of its own, the fill is exactly as large as the anchors the slider gives
        // it.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        // As long as the track itself, so the handle's centre travels the full 400 units.
        var area = Add<RectTransform>(slider.Transform, "handle area", Vector2.Zero, size);
        var handle = Add<Image>(area, "handle", Vector2.Zero, new Vector2(20, 20));
        slider.Direction = direction;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Brings the anchors up to date without waiting for a frame.
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// Without whole numbers 2.5 stays, and 12 is cut to 10. For the range 5 to 1, setting 0 gives
    /// 1, the lower of the two ends. NaN ends up as 0 and is not stored.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 2.5f, 2.5f)]
    [InlineData(0f, 10f, true, 2.5f, 2f)]    // whole numbers round halves to even
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(5f, 1f, false, 0f, 1f)]      // a reversed range still clamps
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void The_value_stays_in_range_and_rounds_to_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        var s = MakeSlider();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void The_fill_and_handle_follow_the_value_and_notify_only_on_change()
    {
        var s = MakeSlider();
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Value = 0.25f;
        s.Value = 0.25f;
        // Moves the fill and handle to 0.5 but stays out of the list; the repeated 0.25 before it
        // is silent too, which leaves a single entry.
        s.SetValueWithoutNotify(0.5f);
        Assert.Equal(new[] { 0.25f }, seen);
        Assert.Equal(new Vector2(0.5f, 1), s.FillRect!.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0), s.HandleRect!.AnchorMin);
    }

    /// <summary>
    /// The position is measured from the end where the value is lowest: x 100 is 300 of 400 units
    /// from the left, 0.75, or 0.25 from the right. Likewise y -100 is 0.25 from the bottom and
    /// 0.75 from the top.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 100f, 0f, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 100f, 0f, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 0f, -100f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0f, -100f, 0.75f)]
    public void Pressing_the_track_jumps_to_the_pointer_in_the_slider_direction(SliderDirection dir, float x, float y, float expected)
    {
        var s = MakeSlider(dir);
        Host.Step();
        Press(new Vector2(x, y));
        Near(expected, s.NormalizedValue);
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grab_point_and_stops_at_the_ends()
    {
        var s = MakeSlider();
        s.MinValue = 0;
        s.MaxValue = 100;
        s.Value = 50;                      // handle at the centre
        Host.Step();
        Press(new Vector2(5, 0));          // 5 units right of the handle's centre: the value stays
        Near(50, s.Value);
        // One unit of value is 4 units of track. The grab was 5 right of the centre, so the centre
        // goes to 40 and the value to 50 + 10; without keeping that offset it would be 61.25.
        MoveTo(new Vector2(45, 0));
        Near(60, s.Value);
        // Far beyond the track's end at 200, so the value stops at its maximum.
        MoveTo(new Vector2(800, 0));
        Near(100, s.Value);
        Release();
    }

    private Scrollbar MakeScrollbar()
    {
        var canvas = PixelCanvas();
        var bar = Add<Scrollbar>(canvas.Transform, "bar", Vector2.Zero, new Vector2(20, 400));
        bar.GameObject.AddComponent<Image>();
        var area = Add<RectTransform>(bar.Transform, "area", Vector2.Zero, new Vector2(20, 400));
        var handle = Add<Image>(area, "handle", Vector2.Zero, Vector2.Zero);
        handle.RectTransform.SizeDelta = Vector2.Zero;
        bar.Direction = SliderDirection.BottomToTop;
        bar.HandleRect = handle.RectTransform;
        // A quarter of 400 makes the handle 100 units long and leaves 300 units free for it to
        // move in.
        bar.Size = 0.25f;
        return bar;
    }

    [Fact]
    public void A_scrollbar_handle_covers_its_size_at_its_value_and_steps_snap()
    {
        var bar = MakeScrollbar();
        bar.Value = 1f;
        // At value 1 the handle fills the top quarter: its lower edge is at 1 - 0.25 and its upper
        // edge at the end of the track.
        Assert.Equal(new Vector2(0, 0.75f), bar.HandleRect!.AnchorMin);
        Assert.Equal(new Vector2(1, 1f), bar.HandleRect.AnchorMax);
        // Three steps allow 0, 0.5 and 1, and 0.3 is nearest to 0.5.
        bar.NumberOfSteps = 3;
        bar.Value = 0.3f;
        Assert.Equal(0.5f, bar.Value);
    }

    [Fact]
    public void Dragging_a_scrollbar_handle_moves_the_value_by_the_free_track_and_paging_beside_it()
    {
        var bar = MakeScrollbar();
        bar.Value = 0f;                    // handle over the lowest 100 units: centre at y −150
        Host.Step();
        Drag(new Vector2(0, -150), new Vector2(0, -0), steps: 3);
        Near(0.5f, bar.Value);             // 150 units of 300 free
        // After the drag the handle covers y -50 to 50, so this press hits the bare track. The
        // page adds 0.25 to 0.5.
        Press(new Vector2(0, 180));        // above the handle: one page up
        Release();
        Near(0.75f, bar.Value);
    }

    [Fact]
    public void Arrow_keys_along_a_selected_slider_step_its_value()
    {
        var s = MakeSlider(SliderDirection.RightToLeft);
        s.MinValue = 0;
        s.MaxValue = 20;
        s.WholeNumbers = true;
        s.Value = 10;
        Host.Step();
        // The arrow keys go to the selected control, so without this the slider would not get
        // them.
        s.Select();
        Pointer.PressKey(UIKey.LeftArrow);                   // right to left: left is up
        Host.Step();
        Assert.Equal(11, s.Value);
        // Goes down by one: 11 becomes 10, and the next press makes it 9. Each press has its own
        // frame.
        Pointer.PressKey(UIKey.RightArrow);
        Host.Step();
        Pointer.PressKey(UIKey.RightArrow);
        Host.Step();
        Assert.Equal(9, s.Value);
    }
}
