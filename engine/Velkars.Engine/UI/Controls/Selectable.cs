using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.UI.Controls;

/// <summary>How a control shows its state.</summary>
public enum Transition
{
    None,
    ColorTint,
}

/// <summary>The tints of a control's states, times <see cref="ColorMultiplier"/>, faded in over <see cref="FadeDuration"/> seconds.</summary>
[Serializable]
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    public float ColorMultiplier;
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// The base of every control: whether it can be used (<see cref="Interactable"/> and every canvas group above
/// it), its state from the pointer (over, pressed) and the selection, and the tint of its
/// <see cref="TargetGraphic"/> for that state.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private readonly Vector3[] _corners = new Vector3[4];
    private bool _interactable = true;

    /// <summary>The enabled selectables, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables
    {
        get
        {
            var list = UIEventRegistry.Current.Selectables;
            list.RemoveAll(s => !s.IsAlive);
            return list;
        }
    }

    /// <summary>Whether the arrow keys move the selection from this control to its neighbours on the screen.</summary>
    public bool Navigation { get; set; } = true;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintStart, _tintDuration;
    private bool _tintRunning;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value && EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject)
                es.SetSelectedGameObject(null);
            OnStateChanged(true);
        }
    }

    private Graphic? _targetGraphic;

    /// <summary>The graphic tinted for the state: the one set, else the graphic on the control's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsAlive: true } g ? g : _targetGraphic = GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>
    /// The default control of its screen or dialog: Return, keypad Enter and Space act on it while no control has
    /// the keyboard focus, and Tab or an arrow first brings the focus to it. The most recently enabled default wins.
    /// </summary>
    public bool IsDefault { get; set; }

    /// <summary>Whether pressing the control selects it (false for controls that should not take the selection).</summary>
    public bool SelectOnPress { get; set; } = true;

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool HasSelection { get; private set; }

    /// <summary>Whether the control can be used now: interactable, and no canvas group above it forbids it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (IsPointerDown)
                return SelectionState.Pressed;
            if (HasSelection)
                return SelectionState.Selected;
            if (IsPointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this control the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        if (es == null || es.AlreadySelecting)
            return;
        es.SetSelectedGameObject(GameObject);
    }

    protected override void OnEnable()
    {
        var list = UIEventRegistry.Current.Selectables;
        if (!list.Contains(this))
            list.Add(this);
        if (EventSystem.Current?.CurrentSelectedGameObject == GameObject)
            HasSelection = true;
        OnStateChanged(true);
    }

    protected override void OnDisable()
    {
        UIEventRegistry.Current.Selectables.Remove(this);
        IsPointerInside = IsPointerDown = HasSelection = false;
        OnStateChanged(true);
    }

    private bool _wasInteractable = true;

    protected override void Update()
    {
        bool now = IsInteractable();
        if (now != _wasInteractable)
            OnStateChanged(false);
        if (_tintRunning && TargetGraphic is { } g)
        {
            float t = _tintDuration <= 0 ? 1f : (Time.UnscaledNow - _tintStart) / _tintDuration;
            g.TintColor = Color.Lerp(_tintFrom, _tintTo, t);
            if (t >= 1f)
                _tintRunning = false;
        }
    }

    /// <summary>Applies the tint of the current state (at once, or faded over the colour block's duration).</summary>
    protected void OnStateChanged(bool instant)
    {
        _wasInteractable = IsInteractable();
        if (Transition != Transition.ColorTint || TargetGraphic is not { } g)
            return;
        var c = Colors;
        Color tint = CurrentSelectionState switch
        {
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Selected => c.SelectedColor,
            SelectionState.Disabled => c.DisabledColor,
            _ => c.NormalColor,
        } * c.ColorMultiplier;
        if (tint == _tintTo && (_tintRunning && !instant || g.TintColor == tint))
            return;
        _tintTo = tint;
        if (instant || c.FadeDuration <= 0 || !GameObject.ActiveInHierarchy)
        {
            g.TintColor = tint;
            _tintRunning = false;
            return;
        }
        _tintFrom = g.TintColor;
        _tintStart = Time.UnscaledNow;
        _tintDuration = c.FadeDuration;
        _tintRunning = true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        if (IsInteractable() && SelectOnPress)
            eventData.EventSystem?.SetSelectedGameObject(GameObject, eventData);
        IsPointerDown = true;
        OnStateChanged(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        IsPointerDown = false;
        OnStateChanged(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        OnStateChanged(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        OnStateChanged(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        OnStateChanged(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        OnStateChanged(false);
    }

    /// <summary>The screen centre of this control's rectangle (its transform's position outside a canvas).</summary>
    internal Vector2 ScreenCentre()
    {
        if (Transform is not RectTransform rt)
            return new Vector2(Transform.Position.X, Transform.Position.Y);
        rt.GetWorldCorners(_corners);
        Vector3 mid = (_corners[0] + _corners[2]) / 2;
        var camera = rt.GameObject.GetComponentInParent<Canvas>()?.RootCanvas.ScreenCamera;
        return RectTransformUtility.WorldToScreenPoint(camera, mid);
    }

    /// <summary>
    /// The usable control the selection moves to in a screen direction: of those whose centre lies ahead (and, while
    /// a dialog is open, inside it), the one with the best ratio of alignment to squared distance; null when there is none.
    /// </summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (direction == Vector2.Zero)
            return null;
        direction = Vector2.Normalize(direction);
        Vector2 from = ScreenCentre();
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var other in AllSelectables)
        {
            if (other == this || !other.IsActiveAndEnabled || !other.IsInteractable() || !other.Navigation)
                continue;
            if (!Events.ModalScope.KeysReach(other.GameObject))
                continue;   // an open dialog keeps the focus inside it
            Vector2 to = other.ScreenCentre() - from;
            float along = Vector2.Dot(direction, to);
            if (along <= 0)
                continue;
            float score = along / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        if (!Navigation)
            return;
        Vector2 dir = eventData.MoveDir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            _ => Vector2.Zero,
        };
        var next = FindSelectable(dir);
        if (next != null)
        {
            eventData.Use();
            eventData.EventSystem?.SetSelectedGameObject(next.GameObject, eventData);
        }
    }
}
