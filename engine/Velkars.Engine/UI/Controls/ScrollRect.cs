using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.UI.Controls;

/// <summary>What happens at the content's edges.</summary>
public enum MovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted = 0,
    /// <summary>The content can be pulled past its edges and springs back (smoothing time <see cref="ScrollRect.Elasticity"/>).</summary>
    Elastic = 1,
    /// <summary>The content stops at its edges.</summary>
    Clamped = 2,
}

/// <summary>When a scroll view shows its scroll bars.</summary>
public enum ScrollbarVisibility
{
    Permanent = 0,
    /// <summary>Shown only while the content is larger than the view on the bar's axis.</summary>
    AutoHide = 1,
    /// <summary>As <see cref="AutoHide"/>, and the viewport widens over the hidden bar and its spacing.</summary>
    AutoHideAndExpandViewport = 2,
}

/// <summary>How a drag moves the content.</summary>
public enum ScrollDragStyle
{
    /// <summary>The content follows the pointer from where the drag began; past an edge it gives way less and less.</summary>
    FromDragStart,
    /// <summary>
    /// Every drag event moves the content by the pointer's movement since the previous one, so a jump the owner
    /// makes to the content during a drag stays; while the content's anchored y is below 0 or above the view's
    /// height, each step is damped by e^(−|overshoot y| / 25).
    /// </summary>
    Incremental,
}

/// <summary>
/// A content rectangle moved inside a viewport by dragging, the wheel, inertia and an elastic or clamped edge.
/// Boxes are measured in the view rectangle's local space (the viewport, or this object's rectangle without one);
/// <see cref="NormalizedPosition"/> is 0 at the left/bottom and 1 at the right/top. <see cref="OnValueChanged"/>
/// is raised after LateUpdate with the normalized position whenever the view, the content box or the content's
/// position changed in the frame. Scroll bars, when set, show the view's share and position and move the content.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Overshoot (canvas units) over which an incremental drag step is damped by a factor e.</summary>
    public const float OvershootDampingLength = 25f;

    private readonly Vector3[] _corners = new Vector3[4];
    private Scrollbar? _hBar, _vBar;
    private Vector2 _velocity;
    private Rect _prevViewBounds, _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1f;
    public RectTransform? Viewport { get; set; }
    public ScrollDragStyle DragStyle { get; set; } = ScrollDragStyle.FromDragStart;
    /// <summary>
    /// While dragging, take the inertia velocity from the pointer's own movement (the latest drag event's delta)
    /// instead of the content's, so jumps the owner makes to the content never become speed.
    /// </summary>
    public bool VelocityFromPointer { get; set; }

    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Content speed, units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging { get; protected set; }

    /// <summary>The view rectangle: the viewport, or this object's own rectangle.</summary>
    public RectTransform ViewRect => Viewport is { IsAlive: true } v ? v : (RectTransform)Transform;

    /// <summary>The view box in its own local space (centred on its rectangle's centre).</summary>
    public Rect ViewBounds { get; protected set; }

    /// <summary>The content's box in the view rectangle's local space.</summary>
    public Rect ContentBounds { get; protected set; }

    /// <summary>The pointer in the view's local space at the drag's start (for incremental drags: at the previous drag event).</summary>
    protected Vector2 PointerStartLocalCursor { get; set; }

    /// <summary>The content's anchored position when the drag began.</summary>
    protected Vector2 ContentStartPosition { get; set; }

    /// <summary>The pointer movement of the latest drag event (screen pixels), used up by the next LateUpdate.</summary>
    protected Vector2 TotalDelta { get; set; }

    public ScrollbarVisibility HorizontalScrollbarVisibility { get; set; }
    public ScrollbarVisibility VerticalScrollbarVisibility { get; set; }

    /// <summary>Space between the viewport and a bar, given back to the viewport with the bar when it hides.</summary>
    public float HorizontalScrollbarSpacing { get; set; }
    public float VerticalScrollbarSpacing { get; set; }

    private bool _hExpanded, _vExpanded;

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        set
        {
            SwapBar(ref _hBar, value, SetHorizontalNormalizedPosition);
            _hasPrev = false;
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        set
        {
            SwapBar(ref _vBar, value, SetVerticalNormalizedPosition);
            _hasPrev = false;
        }
    }

    private static void SwapBar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        field?.OnValueChanged.RemoveListener(listener);
        field = value;
        value?.OnValueChanged.AddListener(listener);
    }

    private void SetHorizontalNormalizedPosition(float v) => SetNormalizedPosition(v, 0);

    private void SetVerticalNormalizedPosition(float v) => SetNormalizedPosition(v, 1);

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- boxes ----

    private static float Min(Rect r, int axis) => axis == 0 ? r.X : r.Y;
    private static float Max(Rect r, int axis) => axis == 0 ? r.XMax : r.YMax;
    private static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Measures the view and content boxes again.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        Rect vr = view.Rect;
        ViewBounds = new Rect(vr.Center.X - vr.Width / 2, vr.Center.Y - vr.Height / 2, vr.Width, vr.Height);
        if (Content is not { IsAlive: true } content)
        {
            ContentBounds = default;
            return;
        }
        ContentBounds = GetBounds(view, content, _corners);
        // A content smaller than the view is widened to it, staying where its pivot puts it.
        Rect c = ContentBounds;
        Vector2 size = new(c.Width, c.Height), centre = c.Center;
        Vector2 excess = new Vector2(ViewBounds.Width, ViewBounds.Height) - size;
        if (excess.X > 0)
        {
            centre.X -= excess.X * (content.Pivot.X - 0.5f);
            size.X = ViewBounds.Width;
        }
        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (content.Pivot.Y - 0.5f);
            size.Y = ViewBounds.Height;
        }
        ContentBounds = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>The box spanned by <paramref name="child"/>'s four world corners in <paramref name="root"/>'s local space.</summary>
    public static Rect GetBounds(Transform root, RectTransform child, Vector3[] corners)
    {
        child.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var w in corners)
        {
            Vector3 l = root.InverseTransformPoint(w);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>How far the content would have to move back into its limits after moving by <paramref name="delta"/>.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
            return offset;
        Rect c = ContentBounds, v = ViewBounds;
        if (Horizontal)
        {
            float min = c.X + delta.X, max = c.XMax + delta.X;
            if (min > v.X)
                offset.X = v.X - min;
            else if (max < v.XMax)
                offset.X = v.XMax - max;
        }
        if (Vertical)
        {
            float min = c.Y + delta.Y, max = c.YMax + delta.Y;
            if (max < v.YMax)
                offset.Y = v.YMax - max;
            else if (min > v.Y)
                offset.Y = v.Y - min;
        }
        return offset;
    }

    /// <summary>Moves the content (axes that do not scroll keep their coordinate).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { IsAlive: true } content)
            return;
        Vector2 current = content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- normalized position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        Rect c = ContentBounds, v = ViewBounds;
        if (Size(c, axis) <= Size(v, axis))
            return Min(v, axis) > Min(c, axis) ? 1f : 0f;
        return (Min(v, axis) - Min(c, axis)) / (Size(c, axis) - Size(v, axis));
    }

    /// <summary>Moves the content to a normalized position on one axis (changes of 0.01 or less are ignored).</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { IsAlive: true } content)
            return;
        UpdateBounds();
        Rect c = ContentBounds, v = ViewBounds;
        float hidden = Size(c, axis) - Size(v, axis);
        float target = Min(v, axis) - value * hidden;
        Vector3 local = content.LocalPosition;
        float current = axis == 0 ? local.X : local.Y;
        float next = current + target - Min(c, axis);
        if (MathF.Abs(next - current) <= 0.01f)
            return;
        if (axis == 0)
            local.X = next;
        else
            local.Y = next;
        content.LocalPosition = local;
        if (axis == 0)
            _velocity.X = 0;
        else
            _velocity.Y = 0;
        UpdateBounds();
    }

    // ---- pointer ----

    private bool Usable(PointerEventData e) => IsActiveAndEnabled && e.Button == PointerButton.Left;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!Usable(eventData) || Content is not { IsAlive: true } content)
            return;
        UpdateBounds();
        // Following the pointer from the press keeps the content under the finger; incremental drags count from here.
        Vector2 start = DragStyle == ScrollDragStyle.Incremental ? eventData.Position : eventData.PressPosition;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, start, eventData.PressEventCamera, out var local))
            PointerStartLocalCursor = local;
        ContentStartPosition = content.AnchoredPosition;
        IsDragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            IsDragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || !Usable(eventData) || Content is not { IsAlive: true } content)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        UpdateBounds();
        if (DragStyle == ScrollDragStyle.Incremental)
        {
            TotalDelta = eventData.Delta;
            Vector2 step = local - PointerStartLocalCursor;
            Vector2 overshoot = Vector2.Zero;
            Vector2 ap = content.AnchoredPosition;
            float viewHeight = ViewRect.Rect.Height;
            if (ap.Y < 0)
                overshoot = ap;
            if (ap.Y > viewHeight)
                overshoot = new Vector2(ap.X, ap.Y - viewHeight);
            if (overshoot.Length() > 0)
                step *= MathF.Exp(-MathF.Abs(overshoot.Y) / OvershootDampingLength);
            PointerStartLocalCursor = local;
            SetContentAnchoredPosition(ap + step);
            return;
        }
        Vector2 position = ContentStartPosition + (local - PointerStartLocalCursor);
        Vector2 offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, ViewBounds.Width);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, ViewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>How far content pulled <paramref name="overStretching"/> past an edge actually goes: less the further it is pulled.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is not { IsAlive: true } content)
            return;
        UpdateBounds();
        Vector2 delta = new(data.ScrollDelta.X, -data.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        Vector2 position = content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- per frame ----

    protected override void OnEnable()
    {
        _hasPrev = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is not { IsAlive: true } content)
            return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!IsDragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            Vector2 position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(_velocity, axis);
                float p = Get(position, axis);
                if (MovementType == MovementType.Elastic && Get(offset, axis) != 0)
                {
                    p = Mathf.SmoothDamp(p, p + Get(offset, axis), ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    p += v * dt;
                }
                else
                    v = 0;
                Slider.Set(ref _velocity, axis, v);
                Slider.Set(ref position, axis, p);
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (IsDragging && Inertia && dt > 0)
        {
            Vector2 newVelocity = VelocityFromPointer ? TotalDelta / dt : (content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1f, dt * 10));
        }
        TotalDelta = Vector2.Zero;
        if (!_hasPrev || ViewBounds != _prevViewBounds || ContentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            _prevViewBounds = ViewBounds;
            _prevContentBounds = ContentBounds;
            _prevPosition = content.AnchoredPosition;
            _hasPrev = true;
        }
    }

    /// <summary>Shows or hides the bars that auto-hide, widening the viewport over hidden ones that ask for it.</summary>
    private void UpdateScrollbarVisibility()
    {
        Rect c = ContentBounds, v = ViewBounds;
        Apply(_hBar, HorizontalScrollbarVisibility, c.Width > v.Width + 0.01f, 1, HorizontalScrollbarSpacing, ref _hExpanded);
        Apply(_vBar, VerticalScrollbarVisibility, c.Height > v.Height + 0.01f, 0, VerticalScrollbarSpacing, ref _vExpanded);
    }

    private void Apply(Scrollbar? bar, ScrollbarVisibility mode, bool needed, int viewportAxis, float spacing, ref bool expanded)
    {
        if (bar is not { IsAlive: true } || mode == ScrollbarVisibility.Permanent)
            return;
        if (bar.GameObject.ActiveSelf != needed)
            bar.GameObject.SetActive(needed);
        bool expand = mode == ScrollbarVisibility.AutoHideAndExpandViewport && !needed;
        if (expand == expanded || Viewport is not { IsAlive: true } viewport || viewport == Transform)
            return;
        // The vertical bar sits at the right edge, the horizontal one at the bottom edge.
        var barRect = (RectTransform)bar.Transform;
        float amount = (viewportAxis == 0 ? barRect.Rect.Width : barRect.Rect.Height) + spacing;
        float sign = expand ? 1 : -1;
        if (viewportAxis == 0)
            viewport.OffsetMax += new Vector2(sign * amount, 0);
        else
            viewport.OffsetMin -= new Vector2(0, sign * amount);
        expanded = expand;
        UpdateBounds();
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        UpdateScrollbarVisibility();
        Rect c = ContentBounds, v = ViewBounds;
        if (_hBar is { IsAlive: true } h)
        {
            h.Size = c.Width > 0 ? Mathf.Clamp01((v.Width - MathF.Abs(offset.X)) / c.Width) : 1;
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_vBar is { IsAlive: true } vb)
        {
            vb.Size = c.Height > 0 ? Mathf.Clamp01((v.Height - MathF.Abs(offset.Y)) / c.Height) : 1;
            vb.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }
}
