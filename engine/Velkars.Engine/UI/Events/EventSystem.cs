using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.Engine.UI.Events;

/// <summary>
/// Turns pointer and keyboard input into UI events. Each frame (in its Update) the current event system sends
/// the selected object its update event, then for the mouse (left, right and middle button) and every finger
/// that is not the mouse: raycasts with every enabled raycaster, sends exit/enter as the topmost hit changes,
/// down/up/click on press and release, initialize-potential-drag on press, begin drag once the pointer has moved
/// <see cref="PixelDragThreshold"/> pixels while pressed, then drag on every move and end drag (and drop) on
/// release, and the wheel as scroll events. Handlers are found from the hit object upwards.
/// Put one in each scene (<see cref="Create"/>); the most recently enabled one is <see cref="Current"/> and the
/// only one that reads input.
/// Keyboard: Return and keypad Enter submit the selected control and Space the focused one, Escape sends cancel
/// from the selected control upwards, the
/// arrows move the focus to the nearest control that way and Tab (Shift+Tab) to the next (previous) control of
/// its canvas in reading order. A control has the keyboard focus when it was selected by the keyboard or by code
/// (a dialog's default button), not by a pointer press; the focused control wears the focus frame. With no
/// focus, Return and Escape go to the default control (<see cref="Selectable.IsDefault"/>), and Tab or an arrow
/// focuses it (or the first control of the topmost canvas). While a dialog is open (<see cref="ModalScope"/>) all
/// of this, and every click, reaches only the top-most dialog; a key it answered is spent for the frame
/// (<see cref="IPointerInput.UseKey"/>), and so is a mouse press that closed it (<see cref="IPointerInput.UseMouseButton"/>).
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Two presses on one object less than this apart (unscaled seconds) count as a double click.</summary>
    public const float DoubleClickTime = 0.3f;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _raycast = new();
    private readonly List<int> _endedTouches = new();
    private GameObject? _selected;
    private bool _selecting;
    private bool _focusVisible;
    private readonly FocusFrame _focusFrame = new();
    private Vector2 _lastMouse;
    private bool _mouseSeen;
    private BaseEventData? _baseData;

    /// <summary>The event system that reads input now (the most recently enabled one), or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            var list = UIEventRegistry.Current.EventSystems;
            return list.Count > 0 ? list[^1] : null;
        }
    }

    /// <summary>A new object named "EventSystem" carrying an event system (its input: the engine's, unless given).</summary>
    public static EventSystem Create(IPointerInput? input = null)
    {
        var go = new GameObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        if (input != null)
            es.Input = input;
        return es;
    }

    /// <summary>The template path of the standard event system object (<see cref="FromTemplate"/>).</summary>
    public const string TemplatePath = "UI/EventSystem";

    /// <summary>
    /// A copy of the event system template (registered on first use unless the game registered its own), for
    /// scenes that build their event system as they build their other objects.
    /// </summary>
    public static EventSystem FromTemplate()
    {
        if (!Templates.IsRegistered(TemplatePath))
            Templates.Register(TemplatePath, () => new GameObject("EventSystem", typeof(EventSystem)));
        var go = Templates.Instantiate(TemplatePath)!;
        go.Name = "EventSystem";
        return go.GetComponent<EventSystem>() ?? go.AddComponent<EventSystem>();
    }

    /// <summary>Where the pointers and keys come from: the engine's input unless given (tests give their own).</summary>
    public IPointerInput? Input { get; set; } = new EngineInput();

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether the arrow keys, Return and Escape send move, submit and cancel events to the selected object.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Selected when this event system is enabled and nothing is selected.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }

    public GameObject? CurrentSelectedGameObject => _selected is { IsAlive: true } ? _selected : null;

    /// <summary>The control with the keyboard focus: the selection, unless a pointer press made it.</summary>
    public GameObject? FocusedGameObject => _focusVisible ? CurrentSelectedGameObject : null;

    /// <summary>The focus frame's object while it is shown (null otherwise).</summary>
    public GameObject? FocusFrameObject => _focusFrame.Object is { ActiveSelf: true } f && FocusedGameObject != null ? f : null;

    /// <summary>Whether a selection change is being sent right now (a new one is refused meanwhile).</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>The pointers the event system knows, by id (the mouse buttons −1, −2, −3; fingers by finger id).</summary>
    public IReadOnlyDictionary<int, PointerEventData> Pointers => _pointers;

    protected override void OnEnable()
    {
        var list = UIEventRegistry.Current.EventSystems;
        list.Remove(this);
        list.Add(this);
        if (CurrentSelectedGameObject == null && FirstSelectedGameObject != null)
            SetSelectedGameObject(FirstSelectedGameObject);
    }

    protected override void OnDisable()
    {
        UIEventRegistry.Current.EventSystems.Remove(this);
        _focusFrame.Show(null);
        foreach (var p in _pointers.Values)
            ReleasePointer(p);
        _pointers.Clear();
        _mouseSeen = false;
    }

    /// <summary>Selects <paramref name="selected"/> (null: nothing), sending deselect to the old and select to the new.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? data = null)
    {
        if (_selecting)
        {
            Log.Error($"Attempting to select {selected?.Name ?? "nothing"} while already selecting an object.");
            return;
        }
        if (selected == CurrentSelectedGameObject)
            return;
        data ??= BaseData();
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.Deselect);
            _selected = selected;
            _focusVisible = selected != null && data is not PointerEventData;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
        ShowFocus();
    }

    private void ShowFocus()
    {
        try { _focusFrame.Show(FocusedGameObject); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Whether the pointer (−1: the mouse) is over an object that a raycaster hit.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MouseLeftId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.PointerEnter is { IsAlive: true };

    /// <summary>Whether any pointer is over an object that a raycaster hit (the mouse or any finger).</summary>
    public bool IsPointerOverUI()
    {
        foreach (var p in _pointers.Values)
            if (p.PointerEnter is { IsAlive: true })
                return true;
        return false;
    }

    /// <summary>Every hit of every enabled raycaster at the pointer's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        foreach (var r in BaseRaycaster.All.ToArray())
        {
            if (!r.IsAlive || !r.IsActiveAndEnabled)
                continue;
            try { r.Raycast(eventData, results); }
            catch (Exception e) { Log.Exception(e); }
        }
        results.Sort(CompareResults);
        // A graphic reported by a canvas and by a canvas nested in it counts once.
        for (int i = results.Count - 1; i > 0; i--)
            for (int j = 0; j < i; j++)
                if (results[j].GameObject == results[i].GameObject)
                {
                    results.RemoveAt(i);
                    break;
                }
    }

    private static int CompareResults(RaycastResult a, RaycastResult b)
    {
        if (a.Depth != b.Depth)
            return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance)
            return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }

    private BaseEventData BaseData()
    {
        _baseData ??= new BaseEventData(this);
        _baseData.Reset();
        return _baseData;
    }

    protected override void Update()
    {
        if (Current != this || Input is not { } input)
            return;
        bool used = SendUpdateToSelected();
        ProcessTouches(input);
        if (input.MousePresent)
            ProcessMouse(input);
        if (!used && SendNavigationEvents)
            SendSubmitAndCancel(input);
    }

    private bool SendUpdateToSelected()
    {
        var selected = CurrentSelectedGameObject;
        if (selected == null || !ModalScope.KeysReach(selected))   // a field under a dialog does not type
            return false;
        var data = BaseData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelected);
        return data.Used;
    }

    private AxisEventData? _axisData;

    private void SendSubmitAndCancel(IPointerInput input)
    {
        MoveDirection dir = input.GetKeyDown(UIKey.LeftArrow) ? MoveDirection.Left
            : input.GetKeyDown(UIKey.RightArrow) ? MoveDirection.Right
            : input.GetKeyDown(UIKey.UpArrow) ? MoveDirection.Up
            : input.GetKeyDown(UIKey.DownArrow) ? MoveDirection.Down
            : MoveDirection.None;
        bool tab = input.GetKeyDown(UIKey.Tab);
        bool submit = input.GetKeyDown(UIKey.Return) || input.GetKeyDown(UIKey.KeypadEnter) || input.GetKeyDown(UIKey.Space);
        bool cancel = input.GetKeyDown(UIKey.Escape);
        if (dir == MoveDirection.None && !tab && !submit && !cancel)
            return;

        // An open dialog takes the keys: a control under it is as good as none, and its keys end with it.
        ModalScope? modal = ModalScope.Top;
        var selected = CurrentSelectedGameObject;
        if (selected != null && (!selected.ActiveInHierarchy || !ModalScope.KeysReach(selected)))
            selected = null;
        if (tab || dir != MoveDirection.None)
        {
            if (selected == null)
            {
                // The first navigation key only brings the focus in.
                if ((DefaultSelectable() ?? (modal != null ? FirstIn(modal) : FirstOfTopmostCanvas())) is { } first)
                    SetSelectedGameObject(first.GameObject);
                return;
            }
            if (tab)
            {
                if (NextInReadingOrder(selected, input.GetKey(UIKey.Shift) ? -1 : 1) is { } next)
                {
                    if (next.GameObject == selected)
                        ShowKeyboardFocus();
                    else
                        SetSelectedGameObject(next.GameObject);
                }
                return;
            }
            _axisData ??= new AxisEventData(this);
            _axisData.Reset();
            _axisData.MoveDir = dir;
            _axisData.MoveVector = dir switch
            {
                MoveDirection.Left => -Vector2.UnitX,
                MoveDirection.Right => Vector2.UnitX,
                MoveDirection.Up => Vector2.UnitY,
                _ => -Vector2.UnitY,
            };
            ExecuteEvents.Execute(selected, _axisData, ExecuteEvents.Move);
            if (CurrentSelectedGameObject == selected)
                ShowKeyboardFocus();
            return;
        }

        // Return and Escape act on the selected control, Space only on the focused one (a control that was only
        // clicked keeps no claim on the space bar, which the game may use); without one, on the default control.
        bool enter = input.GetKeyDown(UIKey.Return) || input.GetKeyDown(UIKey.KeypadEnter);
        GameObject? chosen = enter || cancel ? selected : FocusedGameObject is { ActiveInHierarchy: true } f ? f : null;
        // The space bar is typed text and a game key too: outside an open dialog it never presses a default
        // control nobody focused (inside one, the dialog has the keys and Space answers it as Return does).
        GameObject? target = chosen ?? (enter || cancel || modal != null ? DefaultSelectable()?.GameObject : null);
        if (target == null && cancel && modal != null)
            target = modal.GameObject;   // Escape still closes a dialog with nothing chosen in it
        bool submitted = false, cancelled = false;
        if (target != null)
        {
            if (submit)
                submitted = ExecuteEvents.Execute(target, BaseData(), ExecuteEvents.Submit);
            if (cancel && target.IsAlive)
            {
                var data = BaseData();
                var handler = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.Cancel);
                // A dialog's scope without a cancel action leaves Escape to the dialog's own handling.
                cancelled = handler != null && (data.Used || handler.GetComponent<ModalScope>() == null);
            }
        }
        // A key that a control or a dialog answered is spent for this frame: nothing under the dialog, nor the
        // screen its answer opens, sees it too (what is under an open dialog does not read it anyway).
        if (submit && submitted)
        {
            input.UseKey(UIKey.Return);
            input.UseKey(UIKey.KeypadEnter);
            input.UseKey(UIKey.Space);
        }
        if (cancel && cancelled)
            input.UseKey(UIKey.Escape);
    }

    /// <summary>A control selected by the pointer gets the keyboard focus (and its frame) once a navigation key is used.</summary>
    private void ShowKeyboardFocus()
    {
        if (_focusVisible || CurrentSelectedGameObject == null)
            return;
        _focusVisible = true;
        ShowFocus();
    }

    private static bool Usable(Selectable s) => s.IsActiveAndEnabled && s.IsInteractable() && s.Navigation;

    /// <summary>The most recently enabled usable control marked as default that keys reach (inside an open dialog), or null.</summary>
    public static Selectable? DefaultSelectable()
    {
        var all = Selectable.AllSelectables;
        for (int i = all.Count - 1; i >= 0; i--)
            if (all[i].IsDefault && all[i].IsActiveAndEnabled && all[i].IsInteractable() && ModalScope.KeysReach(all[i].GameObject))
                return all[i];
        return null;
    }

    /// <summary>The first usable control of a dialog in reading order.</summary>
    private static Selectable? FirstIn(ModalScope modal) =>
        ReadingOrder(RootCanvasOf(modal.GameObject)).FirstOrDefault(s => ModalScope.KeysReach(s.GameObject));

    private static Canvas? RootCanvasOf(GameObject go) => go.GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>The usable controls of one root canvas in reading order: rows from the top, left to right in a row.</summary>
    private static List<Selectable> ReadingOrder(Canvas? root)
    {
        var list = new List<(Selectable S, Vector2 At)>();
        foreach (var s in Selectable.AllSelectables)
            if (Usable(s) && RootCanvasOf(s.GameObject) == root && ModalScope.KeysReach(s.GameObject))
                list.Add((s, s.ScreenCentre()));
        list.Sort((a, b) =>
        {
            // Controls whose centres are within a few pixels of height share a row.
            if (MathF.Abs(a.At.Y - b.At.Y) > 8f)
                return b.At.Y.CompareTo(a.At.Y);
            return a.At.X.CompareTo(b.At.X);
        });
        return list.ConvertAll(e => e.S);
    }

    private static Selectable? FirstOfTopmostCanvas()
    {
        Selectable? best = null;
        int bestOrder = int.MinValue;
        foreach (var s in Selectable.AllSelectables)
        {
            if (!Usable(s))
                continue;
            int order = RootCanvasOf(s.GameObject)?.SortingOrder ?? 0;
            if (best == null || order > bestOrder)
            {
                best = s;
                bestOrder = order;
            }
        }
        return best == null ? null : ReadingOrder(RootCanvasOf(best.GameObject)).FirstOrDefault();
    }

    /// <summary>The control after (step 1) or before (step −1) <paramref name="from"/> on its canvas, wrapping round.</summary>
    private static Selectable? NextInReadingOrder(GameObject from, int step)
    {
        var order = ReadingOrder(RootCanvasOf(from));
        if (order.Count == 0)
            return null;
        int at = order.FindIndex(s => s.GameObject == from);
        if (at < 0)
            return order[step > 0 ? 0 : order.Count - 1];
        return order[((at + step) % order.Count + order.Count) % order.Count];
    }

    private PointerEventData Pointer(int id, out bool created)
    {
        created = !_pointers.TryGetValue(id, out var p);
        if (created)
            _pointers[id] = p = new PointerEventData(this) { PointerId = id };
        return p!;
    }

    private void Raycast(PointerEventData p)
    {
        RaycastAll(p, _raycast);
        p.PointerCurrentRaycast = _raycast.Count > 0 ? _raycast[0] : default;
    }

    // ---- mouse ----

    private void ProcessMouse(IPointerInput input)
    {
        Vector2 pos = input.MousePosition;
        var left = Pointer(PointerEventData.MouseLeftId, out _);
        left.Reset();
        left.Button = PointerButton.Left;
        left.Delta = _mouseSeen ? pos - _lastMouse : Vector2.Zero;
        left.Position = pos;
        left.ScrollDelta = input.MouseScrollDelta;
        _lastMouse = pos;
        _mouseSeen = true;
        Raycast(left);

        ProcessMousePress(input, left, 0);
        HandleEnterAndExit(left, left.PointerCurrentRaycast.GameObject);
        ProcessDrag(left);

        for (int b = 1; b <= 2; b++)
        {
            var other = Pointer(PointerEventData.MouseLeftId - b, out _);
            other.Reset();
            other.Button = (PointerButton)b;
            other.Position = left.Position;
            other.Delta = left.Delta;
            other.PointerCurrentRaycast = left.PointerCurrentRaycast;
            ProcessMousePress(input, other, b);
            ProcessDrag(other);
        }

        if (left.IsScrolling)
            ExecuteEvents.ExecuteHierarchy(left.PointerCurrentRaycast.GameObject, left, ExecuteEvents.Scroll);
    }

    /// <summary>
    /// A mouse button's press and release. A press that closes the open dialog it was made on (or opens another) is
    /// spent for the frame: game code that reads the button itself, and waits while a dialog is open, does not take
    /// the same press once the dialog is gone.
    /// </summary>
    private void ProcessMousePress(IPointerInput input, PointerEventData p, int button)
    {
        bool pressed = input.GetMouseButtonDown(button);
        ModalScope? dialog = pressed ? ModalScope.Top : null;
        ProcessPress(p, pressed, input.GetMouseButtonUp(button));
        if (dialog != null && ModalScope.Top != dialog)
            input.UseMouseButton(button);
    }

    // ---- fingers ----

    private void ProcessTouches(IPointerInput input)
    {
        _endedTouches.Clear();
        int n = input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            PointerTouch t = input.GetTouch(i);
            var p = Pointer(t.FingerId, out bool created);
            p.Reset();
            p.Button = PointerButton.Left;
            p.Delta = created || t.Phase == PointerTouchPhase.Began ? Vector2.Zero : t.Position - p.Position;
            p.Position = t.Position;
            Raycast(p);
            bool pressed = t.Phase == PointerTouchPhase.Began || created && t.Phase is PointerTouchPhase.Moved or PointerTouchPhase.Stationary;
            bool released = t.Phase is PointerTouchPhase.Ended or PointerTouchPhase.Canceled;
            ProcessPress(p, pressed, released);
            if (!released)
            {
                HandleEnterAndExit(p, p.PointerCurrentRaycast.GameObject);
                ProcessDrag(p);
            }
            else
            {
                HandleEnterAndExit(p, null);
                _endedTouches.Add(t.FingerId);
            }
        }
        foreach (int id in _endedTouches)
            _pointers.Remove(id);
    }

    // ---- shared pointer logic ----

    private void ProcessPress(PointerEventData p, bool pressed, bool released)
    {
        GameObject? current = p.PointerCurrentRaycast.GameObject;
        if (pressed && current != null && !ModalScope.KeysReach(current))
            current = null;   // a click beside an open dialog reaches nothing under it
        if (pressed)
        {
            p.EligibleForClick = true;
            p.Delta = Vector2.Zero;
            p.Dragging = false;
            p.UseDragThreshold = true;
            p.PressPosition = p.Position;
            p.PointerPressRaycast = p.PointerCurrentRaycast;

            if (ExecuteEvents.GetEventHandler<ISelectHandler>(current) != CurrentSelectedGameObject)
                SetSelectedGameObject(null, p);
            HandleEnterAndExit(p, current);

            var press = ExecuteEvents.ExecuteHierarchy(current, p, ExecuteEvents.PointerDown)
                        ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float now = Time.UnscaledNow;
            if (press != null && press == p.PointerPress && now - p.ClickTime < DoubleClickTime)
                p.ClickCount++;
            else
                p.ClickCount = 1;
            p.ClickTime = now;
            p.PointerPress = press;
            p.RawPointerPress = current;

            p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (p.PointerDrag != null)
                ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDrag);
        }
        if (released)
            Release(p, current);
    }

    private void Release(PointerEventData p, GameObject? current)
    {
        ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (p.PointerPress != null && p.PointerPress == clickHandler && p.EligibleForClick)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClick);
        else if (p.PointerDrag != null && p.Dragging)
            ExecuteEvents.ExecuteHierarchy(current, p, ExecuteEvents.Drop);
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        if (p.PointerDrag != null && p.Dragging)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDrag);
        p.Dragging = false;
        p.PointerDrag = null;
    }

    /// <summary>Ends a press and drag in progress without a click (the event system is switched off).</summary>
    private void ReleasePointer(PointerEventData p)
    {
        p.EligibleForClick = false;
        if (p.PointerPress != null)
            Release(p, null);
        HandleEnterAndExit(p, null);
    }

    private void ProcessDrag(PointerEventData p)
    {
        if (p.PointerDrag == null || !p.IsPointerMoving)
            return;
        if (!p.Dragging)
        {
            float threshold = p.UseDragThreshold ? PixelDragThreshold : 0f;
            if ((p.Position - p.PressPosition).LengthSquared() < threshold * threshold)
                return;
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDrag);
            p.Dragging = true;
        }
        if (p.PointerPress != p.PointerDrag)
        {
            // A drag that begins on a pressed button releases the button without a click.
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        if (p.PointerDrag != null)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.Drag);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came into, up to their common parent.</summary>
    private static void HandleEnterAndExit(PointerEventData p, GameObject? target)
    {
        if (target is { IsAlive: false })
            target = null;
        if (target == null || p.PointerEnter is not { IsAlive: true })
        {
            foreach (var h in p.Hovered.ToArray())
                ExecuteEvents.Execute(h, p, ExecuteEvents.PointerExit);
            p.Hovered.Clear();
            p.PointerEnter = null;
            if (target == null)
                return;
        }
        if (p.PointerEnter == target)
            return;
        Transform? common = CommonRoot(p.PointerEnter, target);
        if (p.PointerEnter != null)
        {
            for (Transform? t = p.PointerEnter.Transform; t != null && t != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, p, ExecuteEvents.PointerExit);
                p.Hovered.Remove(t.GameObject);
            }
        }
        p.PointerEnter = target;
        var entered = new List<GameObject>();
        for (Transform? t = target.Transform; t != null && t != common; t = t.Parent)
            entered.Add(t.GameObject);
        foreach (var go in entered)
        {
            ExecuteEvents.Execute(go, p, ExecuteEvents.PointerEnter);
            p.Hovered.Add(go);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null)
            return null;
        for (Transform? t = a.Transform; t != null; t = t.Parent)
            if (b.Transform == t || b.Transform.IsChildOf(t))
                return t;
        return null;
    }
}
