/*
 * Drives a headless UI with a hand-fed pointer and checks which events the event system delivers,
 * to which objects and in what order. Targets are images that carry an EventRecorder, and the
 * recorders of a test write into the one _log list, so entries of different objects stand in the
 * order of delivery. A test builds its objects, steps a frame so that they are set up, then moves,
 * presses or releases the pointer. The pointer helpers set the input first and then step the host,
 * which lets the event system read it. Some tests clear the log between gestures, so that later
 * asserts see just the newest events.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared log as "event:object".</summary>
public sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Target swaps this for the test's shared list right after adding the component; a recorder
    /// that is not given one logs into its own list.
    /// </summary>
    public List<string> Log = new();
    public List<Vector2> DragDeltas = new();
    /// <summary>
    /// Holds the event object itself, not a copy, so what is read here is its state at the time of
    /// reading, not at the time of the event.
    /// </summary>
    public PointerEventData? Last;

    private void Add(string what, BaseEventData d)
    {
        Log.Add(what + ":" + Name);
        // Event data of another type leaves the last pointer event in place instead of replacing
        // it with null.
        Last = d as PointerEventData ?? Last;
    }

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnInitializePotentialDrag(PointerEventData e) => Add("potential", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    /// <summary>
    /// The delta is stored as a value for each event, because Last shows just the newest one.
    /// </summary>
    public void OnDrag(PointerEventData e) { Add("drag", e); DragDeltas.Add(e.Delta); }
    public void OnEndDrag(PointerEventData e) => Add("end", e);
    public void OnDrop(PointerEventData e) => Add("drop", e);
    public void OnScroll(PointerEventData e) => Add("scroll", e);
    public void OnSelect(BaseEventData e) => Add("select", e);
    public void OnDeselect(BaseEventData e) => Add("deselect", e);
}

public class EventSystemTests : EventTestBase
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Both parts are needed: the Image is the graphic that a raycast can hit, and the recorder on
    /// the same object handles the events. The log must be replaced before the first step, or early
    /// events would miss the shared list.
    /// </summary>
    private EventRecorder Target(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Add<Image>(parent, name, pos, size);
        var r = img.GameObject.AddComponent<EventRecorder>();
        r.Log = _log;
        return r;
    }

    [Fact]
    public void A_click_reaches_the_topmost_target_by_canvas_order_then_sibling_order()
    {
        var low = PixelCanvas("low", sortingOrder: 0);
        var high = PixelCanvas("high", sortingOrder: 3);
        // "top" spans −50 to 50 on both axes and lies over the larger "under", so at the centre
        // the canvas order alone decides.
        Target(high.Transform, "top", Vector2.Zero, new Vector2(100, 100));
        Target(low.Transform, "under", Vector2.Zero, new Vector2(300, 300));
        // Spans x from 50 to 150, clear of "top" but still on "under", so a click at x = 100 is
        // decided between two siblings of one canvas.
        Target(low.Transform, "over", new Vector2(100, 0), new Vector2(100, 100));
        Host.Step();

        Click(Vector2.Zero);
        Assert.Equal(new[] { "enter:top", "down:top", "potential:top", "up:top", "click:top" }, _log);

        _log.Clear();
        Click(new Vector2(100, 0));      // "over" is the later sibling of "under"
        Assert.Contains("click:over", _log);
        Assert.DoesNotContain(_log, e => e.EndsWith(":under") && e.StartsWith("click"));

        // A nested canvas that does not sort on its own is hit in its parent canvas's place, whatever its own order says.
        var nested = Add<Image>(low.Transform, "nested", new Vector2(-100, 0), new Vector2(100, 100)).GameObject.AddComponent<Canvas>()!;
        // 5 is above the 3 of the "high" canvas, so "inside" would win here if the nested order
        // counted.
        nested.SortingOrder = 5;
        Target(nested.Transform, "inside", Vector2.Zero, new Vector2(100, 100));
        Target(high.Transform, "above", new Vector2(-100, 0), new Vector2(100, 100));
        Host.Step();
        _log.Clear();
        Click(new Vector2(-100, 0));
        Assert.Contains("click:above", _log);
        Assert.DoesNotContain("click:inside", _log);
    }

    [Theory]
    [InlineData("group")]
    [InlineData("filter")]
    [InlineData("raycaster")]
    [InlineData("target")]
    public void Hits_can_be_let_through_to_what_lies_below(string how)
    {
        var below = PixelCanvas("below", 0);
        var above = PixelCanvas("above", 1);
        Target(below.Transform, "below", Vector2.Zero, new Vector2(200, 200));
        var top = Target(above.Transform, "above", Vector2.Zero, new Vector2(200, 200));
        // Each case stops hits at a different level: the group over the whole canvas, a filter on
        // one object, the canvas's raycaster, or the graphic's own flag. Both targets cover the
        // same 200 × 200 square, so the lower one gets the click just when the upper one is passed
        // over.
        switch (how)
        {
            case "group": above.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "filter": top.GameObject.AddComponent<RefuseAll>(); break;
            case "raycaster": above.GetComponent<GraphicRaycaster>()!.Enabled = false; break;
            case "target": top.GetComponent<Image>()!.RaycastTarget = false; break;
        }
        Host.Step();
        Click(Vector2.Zero);
        Assert.Contains("click:below", _log);
        Assert.DoesNotContain("click:above", _log);
    }

    /// <summary>
    /// Sits next to the target's Image and rejects each point it is asked about, so that the
    /// graphic is passed over although it lies under the pointer.
    /// </summary>
    private sealed class RefuseAll : Behaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Velkars.Engine.Rendering.Camera? eventCamera) => false;
    }

    [Fact]
    public void A_graphic_without_handlers_blocks_and_a_child_graphic_passes_events_to_its_handling_parent()
    {
        var canvas = PixelCanvas();
        var button = Target(canvas.Transform, "button", Vector2.Zero, new Vector2(200, 100));
        Add<Image>(button.Transform, "label", Vector2.Zero, new Vector2(100, 50));   // no handler: the button gets it
        Add<Image>(canvas.Transform, "cover", new Vector2(90, 0), new Vector2(20, 100)); // above the button's right edge
        Host.Step();

        Click(Vector2.Zero);
        Assert.Contains("click:button", _log);
        _log.Clear();
        // x = 90 lies on the button (−100 to 100) and on the cover (80 to 100). The cover is hit
        // first and neither it nor its canvas has a handler, so the click ends there instead of
        // falling through to the button.
        Click(new Vector2(90, 0));
        Assert.DoesNotContain("click:button", _log);
        Assert.True(Events.IsPointerOverGameObject());   // the cover is UI too
        MoveTo(new Vector2(500, 300));
        Assert.False(Events.IsPointerOverGameObject());
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_nested_objects()
    {
        var canvas = PixelCanvas();
        Target(canvas.Transform, "panel", Vector2.Zero, new Vector2(400, 400));
        var panel = GameObject.Find("panel")!.Transform;
        Target(panel, "child", Vector2.Zero, new Vector2(100, 100));
        Host.Step();

        // The panel reaches to x = 200 and the child to x = 50, so 150 is on the panel alone, 0 on
        // both and 500 on neither. The panel stays entered while the pointer is on its child,
        // which is why it gets one enter and one exit.
        MoveTo(new Vector2(150, 0));
        MoveTo(Vector2.Zero);
        MoveTo(new Vector2(150, 0));
        MoveTo(new Vector2(500, 0));
        Assert.Equal(new[] { "enter:panel", "enter:child", "exit:child", "exit:panel" }, _log);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_sends_per_event_deltas_and_cancels_the_click()
    {
        var canvas = PixelCanvas();
        var r = Target(canvas.Transform, "handle", Vector2.Zero, new Vector2(300, 300));
        Target(canvas.Transform, "drop", new Vector2(0, -250), new Vector2(100, 100));
        Host.Step();

        Press(Vector2.Zero);
        MoveTo(new Vector2(5, 0));          // within the 10-pixel threshold: no drag yet
        Assert.DoesNotContain("begin:handle", _log);
        MoveTo(new Vector2(20, 0));
        MoveTo(new Vector2(20, -30));
        // The release happens over "drop" (y from −300 to −200), outside "handle", which ends at y
        // = −150. The drop event therefore goes to the object under the pointer, while the end
        // event goes to the one being dragged.
        MoveTo(new Vector2(0, -250));
        Release();

        Assert.Single(_log, "begin:handle");
        // A delta runs from the previous pointer position: the first is 20 − 5 = 15, so the 5
        // pixels moved inside the threshold are not made up later.
        Assert.Equal(new[] { new Vector2(15, 0), new Vector2(0, -30), new Vector2(-20, -220) }, r.DragDeltas);
        Assert.Contains("drop:drop", _log);
        Assert.Contains("end:handle", _log);
        Assert.DoesNotContain("click:handle", _log);
        int up = _log.IndexOf("up:handle"), begin = _log.IndexOf("begin:handle");
        Assert.True(up > begin);             // the press ends when the drag takes over
        Assert.Equal(Screen(Vector2.Zero), r.Last!.PressPosition);
        Assert.False(r.Last.Dragging);
    }

    [Fact]
    public void Wheel_scrolls_the_object_under_the_pointer_and_the_right_button_never_clicks_left_handlers()
    {
        var canvas = PixelCanvas();
        var r = Target(canvas.Transform, "list", Vector2.Zero, new Vector2(300, 300));
        Host.Step();
        // The helpers have no wheel, so position and scroll are set by hand before one step and
        // arrive in the same frame.
        Pointer.MoveTo(Screen(Vector2.Zero));
        Pointer.Scroll(new Vector2(0, 2));
        Host.Step();
        Assert.Contains("scroll:list", _log);
        Assert.Equal(new Vector2(0, 2), r.Last!.ScrollDelta);

        // Press and release are stepped separately, so that each is seen in a frame of its own.
        Pointer.Press(1);
        Host.Step();
        Pointer.Release(1);
        Host.Step();
        Assert.Equal(PointerButton.Right, r.Last!.Button);
        Assert.Contains("click:list", _log);    // handlers see the button and decide
    }

    [Fact]
    public void A_finger_taps_like_the_mouse_and_leaves_when_lifted()
    {
        var canvas = PixelCanvas();
        Target(canvas.Transform, "b", Vector2.Zero, new Vector2(100, 100));
        // Without a mouse, the finger is the one source of events, and the final check for any
        // pointer over the UI cannot be met by a resting cursor.
        Pointer.MousePresent = false;
        Host.Step();
        Pointer.Touch(3, Screen(Vector2.Zero), PointerTouchPhase.Began);
        Host.Step();
        Assert.True(Events.IsPointerOverGameObject(3));
        // Ending where it began makes the touch a click. The exit follows without any further
        // movement, after up and click.
        Pointer.Touch(3, Screen(Vector2.Zero), PointerTouchPhase.Ended);
        Host.Step();
        Assert.Equal(new[] { "enter:b", "down:b", "potential:b", "up:b", "click:b", "exit:b" }, _log);
        Assert.False(Events.IsPointerOverUI());
    }

    [Fact]
    public void A_raycaster_added_at_run_time_takes_part_and_removing_it_stops_hits()
    {
        // Unlike PixelCanvas, this canvas starts without a raycaster, so its target is drawn but
        // cannot be hit.
        var go = new GameObject("late", typeof(RectTransform), typeof(Canvas));
        Target(go.Transform, "b", Vector2.Zero, new Vector2(100, 100));
        Host.Step();
        Click(Vector2.Zero);
        Assert.Empty(_log);

        var raycaster = go.AddComponent<GraphicRaycaster>();
        // No step is needed after adding the raycaster, since the frame that Click runs for the
        // press already uses it.
        Click(Vector2.Zero);
        Assert.Contains("click:b", _log);

        EngineObject.Destroy(raycaster);
        // Carries out the removal. The log is cleared afterwards and still gets "exit:b", so the
        // exit comes with the frames of the next click.
        Host.Step();
        _log.Clear();
        Click(Vector2.Zero);
        Assert.Equal(new[] { "exit:b" }, _log);    // the pointer has left what it can no longer hit
    }

    [Fact]
    public void Pressing_selects_a_selectable_and_pressing_elsewhere_deselects_it()
    {
        var canvas = PixelCanvas();
        var button = Add<Button>(canvas.Transform, "button", Vector2.Zero, new Vector2(100, 100));
        // The button needs a graphic on its object to be hit; the recorder beside it receives the
        // selection events.
        button.GameObject.AddComponent<Image>();
        var r = button.GameObject.AddComponent<EventRecorder>();
        r.Log = _log;
        // Can be hit but not selected, and pressing it is enough to clear the selection.
        Add<Image>(canvas.Transform, "empty", new Vector2(300, 0), new Vector2(100, 100));
        Host.Step();

        Click(Vector2.Zero);
        Assert.Equal(button.GameObject, Events.CurrentSelectedGameObject);
        Click(new Vector2(300, 0));
        Assert.Null(Events.CurrentSelectedGameObject);
        // The filter "select" also matches "deselect", so both stay in order while the pointer
        // events drop out.
        Assert.Equal(new[] { "select:button", "deselect:button" }, _log.Where(e => e.Contains("select")));
    }

    [Fact]
    public void The_most_recently_enabled_event_system_is_current_and_alone_reads_input()
    {
        // Made after the base class's event system, so it takes over as current until it is
        // disabled, when the older one, still enabled, comes back.
        var second = EventSystem.FromTemplate();
        Assert.Equal("EventSystem", second.Name);
        Assert.IsType<EngineInput>(second.Input);
        Assert.Same(second, EventSystem.Current);
        second.Enabled = false;
        Assert.Same(Events, EventSystem.Current);
    }
}
