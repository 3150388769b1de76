/*
 * Drives a ScrollRect in a headless engine and checks where its content ends up, how its velocity
 * behaves and how its scroll bar follows. Tests build a list with MakeList, or with UIFactory for
 * the auto-hide cases, then feed it pointer or wheel input or set its properties, step the host
 * and read the result. The content hangs from the top of the view, so Y 0 is the start of the list
 * and larger Y is further down. A 1000-unit content in the 300-unit view therefore ends at Y 700,
 * the number behind many of the expected values.
 */
using System.Numerics;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.Engine.Tests.UI;

public class ScrollRectTests : EventTestBase
{
    /// <summary>A 300 × 300 view centred on the screen over a 300 × 1000 content pinned at its top.</summary>
    private ScrollRect MakeList(MovementType movement, float contentHeight = 1000)
    {
        var canvas = PixelCanvas();
        var scroll = Add<ScrollRect>(canvas.Transform, "scroll", Vector2.Zero, new Vector2(300, 300));
        scroll.GameObject.AddComponent<Image>();
        var viewport = Add<RectTransform>(scroll.Transform, "viewport", Vector2.Zero, new Vector2(300, 300));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Add<RectTransform>(viewport, "content", Vector2.Zero, new Vector2(300, contentHeight));
        // Anchor and pivot both sit at the top centre, so AnchoredPosition.Y is the distance
        // scrolled: 0 at the top and 1000 − 300 = 700 at the bottom. Moving either one shifts the
        // positions the tests expect.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        Host.Step();
        return scroll;
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_reports_the_normalized_position()
    {
        var s = MakeList(MovementType.Elastic);
        var seen = new List<Vector2>();
        s.OnValueChanged.AddListener(seen.Add);
        Assert.Equal(1f, s.VerticalNormalizedPosition);      // at the top
        // The pointer rises 350 units and stays down, so no coasting can alter the position before
        // it is read. Half of the 700-unit range is then scrolled, which gives 0.5 normalized.
        Drag(new Vector2(0, -100), new Vector2(0, 250), steps: 5, release: false);
        Near(350, s.Content!.AnchoredPosition.Y);
        Near(1 - 350f / 700, s.VerticalNormalizedPosition);
        Assert.NotEmpty(seen);
        // The last reported value must match the current one, so the event may not lag a step
        // behind the content.
        Assert.Equal(s.NormalizedPosition, seen[^1]);
        Release();
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges_and_elastic_content_springs_back()
    {
        var clamped = MakeList(MovementType.Clamped);
        Drag(new Vector2(0, 0), new Vector2(0, -200));     // pulling the top down
        Near(0, clamped.Content!.AnchoredPosition.Y);

        var elastic = MakeList(MovementType.Elastic);
        elastic.Content!.AnchoredPosition = Vector2.Zero;
        Host.Step();
        // The pointer is held here because a release would let the content spring back before the
        // stretch is measured.
        Drag(new Vector2(0, 0), new Vector2(0, -200), release: false);
        float pulled = elastic.Content.AnchoredPosition.Y;
        Assert.InRange(pulled, -199f, -1f);                  // it gives way, less than the pointer moved
        // The range check only proves resistance; this ties the amount to RubberDelta for a
        // 200-unit pull in a 300-unit view. The sign is negative because content pulled down from
        // the top has a negative Y.
        Near(-ScrollRect.RubberDelta(200, 300), pulled, 0.5f);
        Release();
        Host.RunFor(1f);
        Near(0, elastic.Content.AnchoredPosition.Y, 0.5f);
        // Exact equality requires the spring to come to a full stop, not just to creep ever closer
        // to the edge.
        Assert.Equal(Vector2.Zero, elastic.Velocity);
    }

    [Fact]
    public void Released_content_coasts_and_slows_by_the_deceleration_rate()
    {
        var s = MakeList(MovementType.Elastic);
        // Starting at 300 of 700 leaves room on both sides, so the elastic edges take no part in
        // the coasting.
        s.Content!.AnchoredPosition = new Vector2(0, 300);
        Host.Step();
        s.Velocity = new Vector2(0, 100);
        Host.RunFor(1f, 0.01f);
        // One second takes the speed from 100 to 13.5. The distance below is 86.5 / 2.0025, about
        // 43.2, so the content ends near 343.2. The tolerances leave room for 0.01-second steps
        // differing from the exact integral.
        Near(100 * 0.135f, s.Velocity.Y, 0.5f);
        // Distance = ∫ 100·0.135^t dt over one second = 100·(1 − 0.135)/ln(1/0.135).
        Near(300 + 100 * (1 - 0.135f) / MathF.Log(1 / 0.135f), s.Content.AnchoredPosition.Y, 1f);

        s.Inertia = false;
        s.Velocity = new Vector2(0, 100);
        Host.Step();
        Assert.Equal(Vector2.Zero, s.Velocity);
    }

    [Fact]
    public void A_fling_keeps_its_speed_after_release()
    {
        var s = MakeList(MovementType.Elastic);
        Drag(new Vector2(0, -100), new Vector2(0, 100), steps: 10, release: false);
        Release();
        Assert.True(s.Velocity.Y > 100, $"velocity {s.Velocity}");
        // The position is sampled after the release, so further movement comes from the kept
        // velocity and not from the pointer. At about 200 of 700 the content still has room to
        // coast.
        float at = s.Content!.AnchoredPosition.Y;
        Host.Step();
        Assert.True(s.Content.AnchoredPosition.Y > at);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_the_content_and_ignores_tiny_changes()
    {
        var s = MakeList(MovementType.Elastic);
        s.VerticalNormalizedPosition = 0f;                   // the bottom
        Near(700, s.Content!.AnchoredPosition.Y);
        // This would move the content by 0.00001 × 700 = 0.007 units, more than Near's default
        // tolerance of 0.001, so the next check fails if the change is applied.
        s.VerticalNormalizedPosition = 0.00001f;
        Near(700, s.Content.AnchoredPosition.Y);
        s.VerticalNormalizedPosition = 0.5f;
        Near(350, s.Content.AnchoredPosition.Y);

        var small = MakeList(MovementType.Elastic, contentHeight: 100);
        Assert.Equal(0f, small.VerticalNormalizedPosition);  // smaller than the view: 0 or 1, never between
        Host.RunFor(0.5f);
        Near(0, small.Content!.AnchoredPosition.Y);           // and never pulled away from there
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity()
    {
        var s = MakeList(MovementType.Clamped);
        s.ScrollSensitivity = 30;
        // The wheel acts on what lies under the pointer, so the pointer must be over the list
        // first.
        Pointer.MoveTo(Screen(Vector2.Zero));
        Pointer.Scroll(new Vector2(0, -2));                  // towards the player: further down the list
        Host.Step();
        Near(60, s.Content!.AnchoredPosition.Y);
        // From 60, five notches of 30 would lead to 60 − 150 = −90, which the clamped mode cuts to
        // 0.
        Pointer.Scroll(new Vector2(0, 5));
        Host.Step();
        Near(0, s.Content.AnchoredPosition.Y);               // clamped at the top
    }

    [Fact]
    public void An_incremental_drag_past_the_top_is_damped_by_e_to_the_minus_overshoot_over_25()
    {
        var s = MakeList(MovementType.Unrestricted);
        s.DragStyle = ScrollDragStyle.Incremental;
        s.Content!.AnchoredPosition = new Vector2(0, -25);   // 25 units past the top
        Host.Step();
        Press(Vector2.Zero);
        MoveTo(new Vector2(0, -20));                          // begins the drag
        // Read only after the drag has begun, so whatever the first move did stays out of the
        // measured step.
        float before = s.Content.AnchoredPosition.Y;
        MoveTo(new Vector2(0, -30));
        float moved = s.Content.AnchoredPosition.Y - before;
        // With the content still at −25 the factor is e^−1, about 0.37, so a 10-unit move shifts
        // it by only about 3.7.
        Near(-10 * MathF.Exp((before) / 25f), moved, 0.01f);

        // Inside the limits a step is the pointer's movement, and a jump made meanwhile stays.
        s.Content.AnchoredPosition = new Vector2(0, 200);
        // The pointer goes from −30 to −20, a step of +10 added to the 200 just set. A drag
        // measured from its starting position would discard that jump.
        MoveTo(new Vector2(0, -20));
        Near(210, s.Content.AnchoredPosition.Y);
        Release();
    }

    [Fact]
    public void Inertia_taken_from_the_pointer_ignores_jumps_of_the_content()
    {
        var s = MakeList(MovementType.Unrestricted);
        s.DragStyle = ScrollDragStyle.Incremental;
        s.VelocityFromPointer = true;
        s.Content!.AnchoredPosition = new Vector2(0, 100);
        Host.Step();
        Press(Vector2.Zero);
        MoveTo(new Vector2(0, 20));
        // The content travels 20 × 500 = 10,000 units while the pointer rests. Velocity derived
        // from content positions would be huge; taken from the pointer it has twenty frames to die
        // down.
        for (int i = 0; i < 20; i++)
        {
            s.Content.AnchoredPosition += new Vector2(0, 500);   // the owner shifts the content each frame
            Host.Step();                                          // the pointer holds still
        }
        Assert.True(MathF.Abs(s.Velocity.Y) < 50, $"velocity {s.Velocity}");
        Release();
    }

    [Fact]
    public void A_scrollbar_shows_the_view_share_and_moves_the_content()
    {
        var s = MakeList(MovementType.Elastic);
        var bar = Add<Scrollbar>(s.Transform, "bar", new Vector2(160, 0), new Vector2(20, 300));
        var handle = Add<Image>(bar.Transform, "handle", Vector2.Zero, Vector2.Zero);
        handle.RectTransform.SizeDelta = Vector2.Zero;
        bar.HandleRect = handle.RectTransform;
        bar.Direction = SliderDirection.BottomToTop;
        s.VerticalScrollbar = bar;
        Host.Step();
        // The handle's share is the view over the content, 300 / 1000.
        Near(0.3f, bar.Size);
        Near(1f, bar.Value);
        // The content follows at once, with no frame stepped between this line and the check.
        bar.Value = 0f;
        Near(700, s.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void An_incremental_horizontal_drag_with_the_content_at_y_0_is_never_damped()
    {
        var s = MakeList(MovementType.Unrestricted);
        s.Horizontal = true;
        s.Vertical = false;
        s.DragStyle = ScrollDragStyle.Incremental;
        Host.Step();
        Press(Vector2.Zero);
        MoveTo(new Vector2(-20, 0));
        MoveTo(new Vector2(-120, 0));
        // The pointer travels 120 units but the content 100: the move to −20 only begins the drag,
        // and the next 100 units apply in full.
        Near(-100, s.Content!.AnchoredPosition.X);
        Release();
    }

    /// <summary>
    /// The last argument is the width the viewport gains while the bar is hidden. Plain AutoHide
    /// leaves the bar's 20 units empty, while the expanding mode grows the viewport from 280 to
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(ScrollbarVisibility.Permanent, true, 0f)]
    [InlineData(ScrollbarVisibility.AutoHide, false, 0f)]
    [InlineData(ScrollbarVisibility.AutoHideAndExpandViewport, false, 20f)]
    public void Scroll_bars_that_auto_hide_show_only_while_the_content_overflows(ScrollbarVisibility mode, bool shownWhenFitting, float widened)
    {
        var canvas = PixelCanvas();
        var s = UIFactory.CreateScrollView(canvas.Transform, "list", Vector2.Zero, new Vector2(300, 300));
        s.VerticalScrollbarVisibility = mode;
        var bar = s.VerticalScrollbar!;
        RectTransform.Create("row", s.Content, Vector2.Zero, new Vector2(0, 100));
        Host.Frames(3);
        Assert.Equal(shownWhenFitting, bar.GameObject.ActiveSelf);
        Near(280 + widened, s.Viewport!.Rect.Width);

        // One 100-unit row fits the 300-unit view; five more bring the rows to 600, so the bar
        // must return in each mode and the viewport go back to 280.
        for (int i = 0; i < 5; i++)
            RectTransform.Create("more", s.Content, Vector2.Zero, new Vector2(0, 100));
        Host.Frames(3);
        Assert.True(bar.GameObject.ActiveSelf);
        Near(280, s.Viewport.Rect.Width);
    }
}
