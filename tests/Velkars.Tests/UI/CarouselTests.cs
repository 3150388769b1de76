/*
 * Drives the recycling lists by moving the content of their scroll views and stepping the host,
 * then compares the order of item callbacks, the pool and the offsets. ScrollView builds the
 * common hierarchy, and HorizontalCarousel and Reel put a list on top with a pitch of 100 units,
 * so expected numbers can be worked out by hand. The callbacks write to one shared journal, which
 * a test clears before the move it wants to measure. Content positions take effect in the lists
 * only after a Host.Step, which has to come before the checks.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;
using Velkars.UI;
using Velkars.UI.Widgets;

namespace Velkars.Tests.UI;

/// <summary>The recycling lists over their scroll views: pool sizes, recycling moves, end stops, the reel and its scrollbar.</summary>
public class CarouselTests : UIWorld
{
    /// <summary>
    /// Holds the item callbacks in call order, so comparing it with an array checks the sequence as
    /// well as the indices.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>A scroll view whose viewport is its own rectangle (origin at its upper-left corner) with a laid-out content.</summary>
    private static (T View, RectTransform Content) ScrollView<T>(Vector2 viewSize, bool horizontal, float pitch) where T : ScrollRect
    {
        Canvas canvas = CanvasBuilder.CreateCanvas(new CanvasSetup());
        var rt = RectTransform.Create("List", (RectTransform)canvas.Transform, Vector2.Zero, viewSize);
        rt.Pivot = new Vector2(0, 1);
        var content = RectTransform.Create("Content", rt, Vector2.Zero, horizontal ? new Vector2(pitch * 8, viewSize.Y) : new Vector2(viewSize.X, pitch * 8));
        // With anchors and pivot at the upper-left corner, position zero puts the first item at
        // the start of the viewport. Scrolling forward then means negative X in a horizontal list
        // and positive Y in a vertical one.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        HorizontalOrVerticalLayoutGroup layout = horizontal
            ? content.GameObject.AddComponent<HorizontalLayoutGroup>()
            : content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The layout may not resize or spread the children, so items keep the template's size and
        // the pitch stays at the number the tests calculate with.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var view = rt.GameObject.AddComponent<T>();
        view.Content = content;
        view.Horizontal = horizontal;
        view.Vertical = !horizontal;
        // Without limits or inertia the scroll view does not pull the content back or let it glide
        // on, so a position set by a test changes only through recycling.
        view.MovementType = MovementType.Unrestricted;
        view.Inertia = false;
        return (view, content);
    }

    private static GameObject ItemTemplate(Vector2 size)
    {
        var rt = RectTransform.Create("Item", null, Vector2.Zero, size);
        rt.GameObject.AddComponent<Image>();
        // The template itself is switched off, so it takes no part in the scene beside the items
        // made from it.
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    private Carousel HorizontalCarousel(int count, out RectTransform content)
    {
        var (view, c) = ScrollView<CarouselScrollView>(new Vector2(500, 100), true, 100);
        content = c;
        var carousel = view.GameObject.AddComponent<Carousel>();
        carousel.Init(count, ItemTemplate(new Vector2(100, 100)), (item, i) => _journal.Add("insert " + i), i => _journal.Add("remove " + i));
        // The pool is built by the time this step returns, so callers find the first inserts
        // already in the journal.
        Host.Step();
        return carousel;
    }

    [Fact]
    public void A_carousel_pools_round_half_even_of_view_over_pitch_plus_one_and_recycles_in_index_order()
    {
        Carousel carousel = HorizontalCarousel(20, out RectTransform content);
        Assert.Equal(6, carousel.MinElements);                              // 500 / 100 + 1
        Assert.Equal(new[] { "insert 0", "insert 1", "insert 2", "insert 3", "insert 4", "insert 5" }, _journal);
        int offsetEvents = 0;
        carousel.onScrollOffsetChanget += () => offsetEvents++;
        // Drops the six inserts from the setup so that the next comparison sees only the
        // recycling.
        _journal.Clear();

        // The first item's left edge ends between 2 and 3 pitches left of the viewport: two items recycle.
        GameObject first = carousel.listItems[0];
        // At -250 the right edges of items 0 and 1 lie at -150 and -50, both out of view, while
        // item 2 still shows from -50 to 50.
        content.AnchoredPosition = new Vector2(-250, 0);
        Host.Step();
        Assert.Equal(new[] { "remove 0", "insert 6", "remove 1", "insert 7" }, _journal);
        // PositionIndex is the data index shown by the last pooled item: it was 5 and two items
        // moved to the end, which gives 7.
        Assert.Equal(7, carousel.PositionIndex);
        Assert.Equal(-50, content.AnchoredPosition.X, 3);                   // shifted back two pitches
        // Item 0 moved to the end first and item 1 after it, so the first object is now second
        // from last. Its sibling index must agree, since the layout group places children in
        // sibling order.
        Assert.Same(first, carousel.listItems[^2]);
        Assert.Equal(carousel.listItems.Count - 2, first.Transform.GetSiblingIndex());
        // The content stands at -50 after being shifted by 200, and the offset adds the two back
        // together: 50 + 200 = 250.
        Assert.Equal(250, carousel.scrollOffset.X, 3);                      // what the player scrolled
        Assert.True(offsetEvents >= 1);

        // Far forward: recycling stops when the last item shows the last index.
        content.AnchoredPosition = new Vector2(-5000, 0);
        Host.Step();
        Assert.Equal(19, carousel.PositionIndex);
        // Far backward: it stops when the first item shows index 0.
        _journal.Clear();
        content.AnchoredPosition = new Vector2(5000, 0);
        Host.Step();
        // The first of six items shows index 0, so the last one shows 5.
        Assert.Equal(carousel.MinElements - 1, carousel.PositionIndex);
        // The pool held 14 to 19, so going backward takes the last item, 19, and reuses it in
        // front as 13, and so on down to 0.
        Assert.Equal("remove 19", _journal[0]);
        Assert.Equal("insert 13", _journal[1]);
        Assert.Equal("insert 0", _journal[^1]);
    }

    [Fact]
    public void A_carousel_that_fits_its_viewport_never_recycles_and_clearing_resets_the_offset()
    {
        // Four items of 100 take 400 of the 500 units in view, so there is nothing to recycle and
        // the pool stops at the item count.
        Carousel carousel = HorizontalCarousel(4, out RectTransform content);
        Assert.Equal(4, carousel.listItems.Count);
        int offsetEvents = 0;
        carousel.onScrollOffsetChanget += () => offsetEvents++;
        content.AnchoredPosition = new Vector2(-250, 0);
        Host.Step();
        Assert.Equal(0, offsetEvents);
        Assert.Equal(Vector2.Zero, carousel.scrollOffset);

        carousel.Clear();
        // The offset was already zero, yet Clear raises the event once, so listeners are told
        // about a reset even without a change of value.
        Assert.Equal(1, offsetEvents);
        Assert.Empty(carousel.listItems);
        Assert.False(carousel.initialized);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        _journal.Clear();
        // A count of zero is accepted and inserts nothing, and the remove callback may be null.
        carousel.Init(0, ItemTemplate(new Vector2(100, 100)), (_, i) => _journal.Add("insert " + i), null);
        Host.Step();
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_vertical_carousel_recycles_items_that_scroll_out_over_the_top()
    {
        var (view, content) = ScrollView<CarouselScrollView>(new Vector2(100, 300), false, 100);
        var carousel = view.GameObject.AddComponent<Carousel>();
        carousel.Init(10, ItemTemplate(new Vector2(100, 100)), (_, i) => _journal.Add("insert " + i), i => _journal.Add("remove " + i));
        Host.Step();
        Assert.Equal(4, carousel.MinElements);
        _journal.Clear();
        // The pool is 300 / 100 + 1 = 4. At 230 the lower edges of items 0 and 1 are 130 and 30
        // above the top, so both recycle and the content is shifted back by 200 to 30.
        content.AnchoredPosition = new Vector2(0, 230);
        Host.Step();
        Assert.Equal(new[] { "remove 0", "insert 4", "remove 1", "insert 5" }, _journal);
        Assert.Equal(30, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_carousel_whose_viewport_reads_zero_waits_ten_reads_and_pools_one_item()
    {
        // A viewport with no width stands for a layout that is not ready. Init must not settle for
        // it at once: five frames leave the list uninitialized, eleven are enough, and the pool is
        // then 0 / 100 + 1 = 1.
        var (view, _) = ScrollView<CarouselScrollView>(new Vector2(0, 100), true, 100);
        var carousel = view.GameObject.AddComponent<Carousel>();
        carousel.Init(5, ItemTemplate(new Vector2(100, 100)), null, null);
        Host.Frames(5);
        Assert.False(carousel.initialized);
        Host.Frames(6);
        Assert.True(carousel.initialized);
        Assert.Equal(1, carousel.MinElements);
    }

    private CarouselHorizontal Reel(int count, out RectTransform content, out Scrollbar bar)
    {
        var (view, c) = ScrollView<CarouselScrollViewWithScrollbars>(new Vector2(500, 100), true, 100);
        content = c;
        // The grid replaces the layout group on the same object. Removal has to be immediate, or
        // both groups would place the same children for a while.
        EngineObject.DestroyImmediate(c.GetComponent<HorizontalLayoutGroup>()!);
        var grid = c.GameObject.AddComponent<GridLayoutGroup>();
        // A cell of 90 and a spacing of 10 add up to the pitch of 100 that GridItemWidth reports.
        grid.CellSize = new Vector2(90, 90);
        grid.Spacing = new Vector2(10, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        bar = RectTransform.Create("Bar", null, Vector2.Zero, new Vector2(500, 20)).GameObject.AddComponent<Scrollbar>();
        // The scrollbar, scroll view and grid are all assigned before Init.
        view.horizontalScrollbar = bar;
        var reel = view.GameObject.AddComponent<CarouselHorizontal>();
        reel.scrollRect = view;
        reel.grid = grid;
        reel.Init(count, ItemTemplate(new Vector2(90, 90)), (_, i) => _journal.Add("item " + i));
        Host.Step();
        return reel;
    }

    [Fact]
    public void The_reel_pools_plus_two_recycles_forward_past_the_data_and_drives_its_scrollbar()
    {
        CarouselHorizontal reel = Reel(10, out RectTransform content, out Scrollbar bar);
        Assert.Equal(100, reel.GridItemWidth);
        Assert.Equal(7, reel.ElementsCount);                                // 500 / 100 + 2
        Assert.Equal(0.5f, bar.Size, 3);                                    // 500 / (100 × 10)
        _journal.Clear();
        for (int i = 1; i <= 12; i++)
        {
            // Moves relative to the current position, because recycling shifts the content back
            // between steps; an absolute position would lose that shift.
            content.AnchoredPosition -= new Vector2(100, 0);
            Host.Step();
        }
        Assert.Contains("item 10", _journal);                               // beyond the data: the owner maps it back
        Assert.True(reel.PositionIndex > 10);
        // The expected value comes from the reel's own formula fed with its current state, so this
        // checks that the bar is kept up to date, not the formula itself.
        float expected = CarouselHorizontal.ScrollbarValue(((RectTransform)reel.Transform).Rect, content.AnchoredPosition.X,
            content.Rect.Width, 100, 10, reel.PositionIndex);
        Assert.Equal(expected, bar.Value, 3);

        // Backward never recycles.
        _journal.Clear();
        content.AnchoredPosition += new Vector2(300, 0);
        Host.Step();
        Assert.Empty(_journal);
    }

    [Fact]
    public void Clearing_the_reel_removes_only_its_own_scroll_listener()
    {
        CarouselHorizontal reel = Reel(10, out RectTransform content, out _);
        int heard = 0;
        reel.scrollRect!.OnValueChanged.AddListener(_ => heard++);
        // One listener belongs to the reel and one to the test. After Clear the count of 1 and the
        // single call heard show that the test's listener survived.
        Assert.Equal(2, reel.scrollRect.OnValueChanged.ListenerCount);
        reel.Clear();
        Assert.Equal(1, reel.scrollRect.OnValueChanged.ListenerCount);
        Assert.Empty(reel.listItems);
        content.AnchoredPosition = new Vector2(-120, 0);
        Host.Step();
        Assert.Equal(1, heard);
        // Disabling clears too, and a second Init listens once again.
        reel.Init(10, ItemTemplate(new Vector2(90, 90)), null);
        Assert.Equal(2, reel.scrollRect.OnValueChanged.ListenerCount);
        reel.Enabled = false;
        Assert.Equal(1, reel.scrollRect.OnValueChanged.ListenerCount);
        // Disabling takes the listener away but leaves Initialized true, so that flag does not
        // tell whether the reel is listening.
        Assert.True(reel.Initialized);
    }

    [Fact]
    public void Refreshing_a_short_reel_refills_it_from_zero_and_counts_that_still_fit_change_nothing()
    {
        CarouselHorizontal reel = Reel(3, out RectTransform content, out _);
        Assert.Equal(3, reel.listItems.Count);
        content.AnchoredPosition = new Vector2(-40, 0);
        _journal.Clear();
        // Refresh moves the content from -40 back to zero and reports the items again from index
        // 0, with no Host.Step needed.
        reel.Refresh();
        Assert.Equal(new[] { "item 0", "item 1", "item 2" }, _journal);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        _journal.Clear();
        GameObject kept = reel.listItems[0];
        reel.SetElementsCount(5);                                           // 3 pooled, pool 7, 7 ≮ 5: nothing
        Assert.Empty(_journal);
        Assert.Same(kept, reel.listItems[0]);
        // The full pool of 7 is smaller than 12, so the three items are brought up to seven.
        reel.SetElementsCount(12);                                          // now the pool fills up
        Assert.Equal(7, reel.listItems.Count);

        var fresh = new GameObject("Fresh").AddComponent<CarouselHorizontal>();
        // Without an Init the call logs an error but still stores the count.
        fresh.SetElementsCount(4);
        Assert.Contains(CarouselHorizontal.NotInitialized, Errors);
        Assert.Equal(4, fresh.NumElements);
    }

    [Fact]
    public void Dragging_moves_the_content_by_each_step_and_damps_it_past_the_top_limit()
    {
        var (view, content) = ScrollView<CarouselScrollView>(new Vector2(100, 300), false, 100);
        Host.Step();
        // The view's pivot is its upper-left corner, so its position on screen is the origin from
        // which the drag points below are measured.
        Vector2 origin = RectTransformUtility.WorldToScreenPoint(null, view.Transform.Position);
        float pixels = view.GetComponentInParent<Canvas>()!.ScaleFactor;     // screen pixels per canvas unit
        // Points and deltas are given in canvas units and scaled to pixels here, so the expected
        // movement does not depend on the canvas scale.
        PointerEventData Drag(Vector2 at, Vector2 delta) => new(null) { Position = origin + at * pixels, Delta = delta * pixels, Button = PointerButton.Left };
        view.OnBeginDrag(Drag(new Vector2(50, -150), Vector2.Zero));
        view.OnDrag(Drag(new Vector2(50, -140), new Vector2(0, 10)));
        Assert.Equal(10, content.AnchoredPosition.Y, 3);
        content.AnchoredPosition = new Vector2(0, -25);                    // 25 past the limit
        view.OnDrag(Drag(new Vector2(50, -130), new Vector2(0, 10)));
        // At 25 units past the limit a step of 10 shrinks to 10 / e, about 3.68, so the content
        // ends near -21.32.
        Assert.Equal(-25 + 10 * MathF.Exp(-1), content.AnchoredPosition.Y, 3);
        // A jump made meanwhile stays: the next step starts from where the content is now.
        content.AnchoredPosition = new Vector2(0, 100);
        view.OnDrag(Drag(new Vector2(50, -125), new Vector2(0, 5)));
        Assert.Equal(105, content.AnchoredPosition.Y, 3);
    }
}
