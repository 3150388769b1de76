/*
 * Turns a value from 0 to 1 into anchors for a handle inside its parent, and pointer input on the
 * handle or the track back into a value. Dragging and paging both assign Value, and Set then
 * clamps the number, moves the handle and decides whether listeners hear of it. ScrollRect listens
 * to OnValueChanged to move its content, and reports its own movement back through Size and
 * SetValueWithoutNotify, so following the content does not move it again.
 */
using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.UI.Controls;

/// <summary>
/// A handle of <see cref="Size"/> (a fraction of the track) at <see cref="Value"/> (0 … 1) along its track (the
/// handle's parent). Dragging the handle moves the value with the pointer; a press on the track beside the handle
/// moves it by one handle size towards the pointer. Scroll views drive it and follow it.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value, _size = 0.2f;
    private int _steps;
    /// <summary>
    /// Grabbed point relative to the handle's centre, set in OnBeginDrag and read in OnDrag; zero
    /// centres the handle on the pointer.
    /// </summary>
    private Vector2 _offset;

    public RectTransform? HandleRect { get; set; }
    /// <summary>
    /// Assigning this or HandleRect redraws nothing; the anchors change at the next UpdateVisuals.
    /// </summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get
        {
            // Snapping happens on reading, while _value keeps the unrounded number: with 5 steps,
            // 0.3 gives Round(1.2) / 4 = 0.25.
            if (_steps > 1)
                return MathF.Round(_value * (_steps - 1)) / (_steps - 1);
            return _value;
        }
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float Size
    {
        get => _size;
        set
        {
            _size = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>Values the bar snaps to (0 or 1: any value).</summary>
    public int NumberOfSteps
    {
        get => _steps;
        set
        {
            _steps = Math.Max(0, value);
            Set(_value, true);
        }
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private RectTransform? Track => HandleRect?.Parent as RectTransform;

    private void Set(float input, bool notify)
    {
        // Read before the write, so that snapped values are compared: with 5 steps, going from 0.3
        // to 0.35 stays at 0.25 and raises no event.
        float before = Value;
        _value = float.IsNaN(input) ? 0f : Mathf.Clamp01(input);
        UpdateVisuals();
        if (notify && Value != before)
            OnValueChanged.Invoke(Value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        if (HandleRect is not { IsAlive: true } h)
            return;
        // The handle can travel only the part of the track it does not cover. Value 0.25 with size
        // 0.2 gives movement 0.2, so anchors 0.2 to 0.4, or 0.6 to 0.8 when reversed; the other
        // axis keeps 0 to 1.
        float movement = Value * (1 - _size);
        Vector2 min = Vector2.Zero, max = Vector2.One;
        if (Reversed)
        {
            Slider.Set(ref min, Axis, 1 - movement - _size);
            Slider.Set(ref max, Axis, 1 - movement);
        }
        else
        {
            Slider.Set(ref min, Axis, movement);
            Slider.Set(ref max, Axis, movement + _size);
        }
        h.AnchorMin = min;
        h.AnchorMax = max;
    }

    private bool Usable(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.Button == PointerButton.Left;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Cleared before the checks, so a grab point from an earlier drag cannot shift this one.
        _offset = Vector2.Zero;
        if (!Usable(eventData) || HandleRect is not { IsAlive: true } h)
            return;
        if (RectTransformUtility.RectangleContainsScreenPoint(h, eventData.PressPosition, eventData.PressEventCamera) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.PressPosition, eventData.PressEventCamera, out var local))
            _offset = local - new Vector2(h.Rect.Center.X, h.Rect.Center.Y);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!Usable(eventData) || Track is not { IsAlive: true } track || HandleRect is not { IsAlive: true })
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        Rect r = track.Rect;
        float trackSize = Axis == 0 ? r.Width : r.Height;
        float remaining = trackSize * (1 - _size);
        // A handle that fills the track has nowhere to go, and the division below needs a positive
        // length.
        if (remaining <= 0)
            return;
        // Where the handle's lower edge goes so that the grabbed point stays under the pointer.
        float centre = Slider.Get(local - _offset - new Vector2(r.X, r.Y), Axis);
        // On a track 100 long with size 0.2, a handle centre at 50 puts the lower edge at 40; of
        // the 80 remaining that is 0.5.
        float corner = centre - trackSize * _size * 0.5f;
        float v = Mathf.Clamp01(corner / remaining);
        Value = Reversed ? 1 - v : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!Usable(eventData) || HandleRect is not { IsAlive: true } h)
            return;
        // A press on the handle itself leaves the value alone, so a drag can start from there
        // without a jump.
        if (RectTransformUtility.RectangleContainsScreenPoint(h, eventData.Position, eventData.EnterEventCamera))
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.Position, eventData.EnterEventCamera, out var local))
            return;
        // A press beside the handle pages one handle size towards the pointer.
        float towards = Slider.Get(local, Axis) - Slider.Get(h.Rect.Center, Axis);
        // A handle of size zero still pages, by 0.1.
        float step = _size <= 0 ? 0.1f : _size;
        // On a reversed bar the value grows towards lower coordinates.
        if (Reversed)
            towards = -towards;
        Value = Mathf.Clamp01(Value + (towards > 0 ? step : -step));
    }
}
