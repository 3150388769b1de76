using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Shared.App;

namespace Velkars.Hud;

/// <summary>
/// A battle widget that the player can move while the layout editor is in edit mode. It is known by its object's
/// name: its template position is recorded as the default, a stored position replaces it, and a drag moves it on a
/// 10-unit grid while the unsnapped position follows the finger exactly.
/// </summary>
public class AdjustableWidget : Behaviour, IDragHandler, IEndDragHandler
{
    /// <summary>The grid the widgets snap to, in canvas units.</summary>
    public const float GridStep = 10f;

    [Dependency] private AdjustableWidgetsContainer? _container = null;

    [NonSerialized] private RectTransform? _rectTransform;
    [NonSerialized] private CanvasScaler? _canvasScaler;
    [NonSerialized] private Vector2 _desiredPosition;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        _rectTransform = Transform as RectTransform;
        if (_container == null || _rectTransform == null)
            return;
        _container.OnPositionChanged += ContainerOnOnPositionChanged;
        _container.SaveDefaultPosition(Name, _rectTransform.AnchoredPosition);
    }

    protected override void OnEnable() => ContainerOnOnPositionChanged();

    protected override void Start() => _canvasScaler = GetComponentInParent<CanvasScaler>();

    protected override void OnDestroy()
    {
        if (_container != null)
            _container.OnPositionChanged -= ContainerOnOnPositionChanged;
    }

    private void ContainerOnOnPositionChanged()
    {
        if (_rectTransform == null)
            return;
        if (_container != null && _container.HaveRegistredPosition(Name))
            _rectTransform.AnchoredPosition = _container.GetRegistredPosition(Name);
        _desiredPosition = _rectTransform.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_container == null || !_container.IsEditMode || _rectTransform == null)
            return;
        Vector2 reference = _canvasScaler != null ? _canvasScaler.ReferenceResolution : new Vector2(Screen.Width, Screen.Height);
        _desiredPosition += ToCanvasUnits(eventData.Delta, reference, new Vector2(Screen.Width, Screen.Height));
        _rectTransform.AnchoredPosition = new Vector2(Snap(_desiredPosition.X), Snap(_desiredPosition.Y));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container != null && _rectTransform != null)
            _container.RegisterNewPosition(Name, _rectTransform.AnchoredPosition);
    }

    /// <summary>
    /// A pointer movement in screen pixels as canvas units of a canvas scaled to the screen's height:
    /// both axes take reference height ÷ screen height.
    /// </summary>
    public static Vector2 ToCanvasUnits(Vector2 delta, Vector2 reference, Vector2 screen)
    {
        float x = reference.X / (reference.X / reference.Y / (screen.X / screen.Y)) / screen.X * delta.X;
        float y = reference.Y / screen.Y * delta.Y;
        return new Vector2(x, y);
    }

    /// <summary>The nearest grid line (a value halfway between two goes to the even multiple).</summary>
    public static float Snap(float v) => MathF.Round(v / GridStep, MidpointRounding.ToEven) * GridStep;
}
