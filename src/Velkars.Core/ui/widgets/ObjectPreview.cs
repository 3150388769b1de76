/*
 * Presents a row of models that the user can spin, page through and bring into a close view. Drag
 * events set _speedX, and Update feeds Spin, which turns that speed into _angleY and brakes it.
 * ShowNext, ShowPrev and ShowIndex record the old and new index and leave the slide to ShowModel.
 * _state ties these together: a rotation or a zoom starts only from Idle, and the end of a drag or
 * of a re-parenting tween returns to it. A click merely raises OnObjectZoomed; the zoom itself
 * happens when ToggleZoom is called.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Tweens;
using Velkars.Engine.UI.Events;

namespace Velkars.UI.Widgets;

/// <summary>
/// A touch showcase for 3-D models standing in a row: a horizontal drag spins every model about the world up axis
/// with inertia (a hold deceleration while the finger is down, a free one after release, never reversing), the
/// next/previous operations slide another model in, and a tap can move the current model into a close-view root and
/// back. All spin timing runs in real time.
/// </summary>
public class ObjectPreview : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const float ReferenceAspect = 16f / 9f;

    public enum State
    {
        Idle = 0,
        Rotating = 1,
        Zooming = 2,
    }

    public event Action OnStartRotation = () => { };
    public event Action OnEndRotation = () => { };
    public event Action OnObjectZoomed = () => { };

    public Camera? _camera;
    public float _sensivityX = 0.2f;
    public float _sensivityY = 0.1f;
    public float _minDeltaAngleY = -15;
    public float _maxDeltaAngleY = 25;
    public float _freeDecceleration = 90;
    public float _holdDecceleration = 500;
    public float _decelerationSpeedMultipler = 0.06f;
    public float _maxAcceleration = 360000;
    public float _maxSpeed = 1080;
    public float _moveTime = 0.8f;
    /// <summary>
    /// Serves both as the spacing of the row and as the distance a model slides when the selection
    /// changes.
    /// </summary>
    public float _cellSizeX = 2;
    public bool _FitCameraToWidth;
    public Transform? _modelsRoot;
    public Transform? _closeViewModelRoot;
    public List<Transform> models = new();
    public bool _freezePosition;
    private bool _inited;
    private Transform? _currModel;
    private int _currIndex;
    private int _prevIndex;
    private Tween? _tweener;
    private float _speedX;
    private float _accelerateX;
    private float _angleX;
    private float _angleY;
    private float _sensX;
    private float _sensY;
    private State _state;

    public bool IsZoomed { get; set; }

    public Camera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    public float SpeedX => _speedX;

    public float AngleY => _angleY;

    public float AngleX => _angleX;

    public State CurrentState => _state;

    public int CurrentIndex => _currIndex;

    public Transform? CurrentModel => _currModel;

    protected override void Start()
    {
        // The sensitivities are copied once here, so changing the public fields after Start does
        // not affect dragging.
        _sensX = _sensivityX;
        _sensY = _sensivityY;
        // A 2560 × 1080 screen gives 1.78 / 2.37 = 0.75, and a 1024 × 768 one gives 1.33.
        if (_FitCameraToWidth && _camera != null && Screen.Height > 0)
            _camera.FieldOfView *= FieldOfViewFactor(Screen.Width, Screen.Height);
        if (_currIndex < models.Count)
            _currModel = models[_currIndex];
    }

    /// <summary>How much the field of view shrinks on a screen wider than 16:9 (and grows on a narrower one).</summary>
    public static float FieldOfViewFactor(int pixelWidth, int pixelHeight) => ReferenceAspect / ((float)pixelWidth / pixelHeight);

    protected override void Update() => Spin(Time.UnscaledDeltaTime);

    /// <summary>One spin step of <paramref name="dt"/> real seconds.</summary>
    public void Spin(float dt)
    {
        if (_speedX == 0 || _currModel == null)
            return;
        _angleY += _speedX * dt;
        ApplyRotation();
        // Braking grows with the square of the speed: at speed 100 the default free rate is 90 +
        // (100 × 0.06)² = 126, so a step of 0.1 s leaves 87.4; while dragging it is 536, which
        // leaves 46.4.
        float baseRate = _state == State.Rotating ? _holdDecceleration : _freeDecceleration;
        float speedPart = MathF.Abs(_speedX) * _decelerationSpeedMultipler;
        float dec = Math.Min(baseRate + speedPart * speedPart, _maxAcceleration);
        float s = Sign(_speedX);
        _accelerateX = -s * dec;
        _speedX -= s * dec * dt;
        _speedX = Sign(_speedX) * Math.Min(MathF.Abs(_speedX), _maxSpeed);
        // A step that brakes past zero gives the speed the sign of its own deceleration: 5 − 90.09
        // × 0.1 ≈ −4, which becomes 0 so the spin stops instead of turning back.
        if (Sign(_speedX) == Sign(_accelerateX))
            _speedX = 0;
    }

    private static float Sign(float v) => v < 0 ? -1 : 1;

    private void ApplyRotation()
    {
        foreach (Transform model in models)
        {
            if (model == null)
                continue;
            // _angleY is the total angle, not an increment, so each model starts again from
            // identity; turning about its own position leaves it in place.
            model.LocalRotation = Quaternion.Identity;
            model.RotateAround(model.Position, Vector3.UnitY, _angleY);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_state != State.Idle)
            return;
        _state = State.Rotating;
        OnStartRotation();
    }

    public void OnDrag(PointerEventData eventData) => Drag(eventData.Delta, Time.UnscaledDeltaTime);

    /// <summary>A drag step: the spin follows the finger's horizontal movement, the pitch value its vertical one.</summary>
    public void Drag(Vector2 delta, float dt)
    {
        // Dividing by dt makes the spin cover the finger's own movement: 10 units at 0.2 over 0.02
        // s give −100 per second. A finger held still leaves the speed alone, and Spin brakes it
        // at the hold rate.
        if (delta.X != 0 && dt > 0)
            _speedX = -(_sensX * delta.X) / dt;
        _angleX = Math.Clamp(_angleX + _sensY * delta.Y, _minDeltaAngleY, _maxDeltaAngleY);
        ApplyRotation();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The speed is kept on release; leaving Rotating switches Spin to the free deceleration,
        // which produces the inertia.
        _state = State.Idle;
        OnEndRotation();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.Dragging && eventData.Delta == Vector2.Zero)
            OnObjectZoomed();
    }

    public void ToggleZoom()
    {
        if (_state != State.Idle || _currModel == null || _closeViewModelRoot == null)
            return;
        if (_currModel.Parent == _modelsRoot)
        {
            ParentCurModelTo(_closeViewModelRoot, Vector3.Zero);
            IsZoomed = true;
        }
        else
        {
            ParentCurModelTo(_modelsRoot, RowPosition(_currModel));
            IsZoomed = false;
        }
        // With a speed left over, Spin would keep overwriting the rotation that the tween is
        // bringing to zero; the angles restart at 0 to match its end pose.
        _speedX = 0;
        _state = State.Zooming;
        _angleX = _angleY = 0;
    }

    private Vector3 RowPosition(Transform model) => new(_cellSizeX * models.IndexOf(model), 0, 0);

    private void ParentCurModelTo(Transform? root, Vector3 position)
    {
        if (_currModel == null)
            return;
        _currModel.SetParent(root, true);
        _currModel.TweenLocalMove(position, _moveTime).SetEase(Ease.InOutQuart).SetUpdate(true).OnComplete(() => _state = State.Idle);
        // Only this rotation tween is stored, so it is the one KillTweener stops; the move tween
        // is not kept.
        _tweener = _currModel.TweenLocalRotate(Vector3.Zero, _moveTime).SetEase(Ease.InOutQuart).SetUpdate(true)
            .OnComplete(() => _state = State.Idle);
    }

    public void ShowNext()
    {
        _prevIndex = _currIndex;
        // At the last model the index stays put, so both indices are equal and ShowModel takes its
        // no-slide branch.
        _currIndex = Math.Min(_currIndex + 1, models.Count - 1);
        ShowModel();
    }

    public void ShowPrev()
    {
        _prevIndex = _currIndex;
        _currIndex = Math.Max(_currIndex - 1, 0);
        ShowModel();
    }

    public void ShowIndex(int index)
    {
        if (index == _currIndex)
            return;
        _prevIndex = _currIndex;
        _currIndex = index;
        ShowModel();
    }

    private void ShowModel()
    {
        if (_currIndex < 0 || _currIndex >= models.Count || _prevIndex < 0 || _prevIndex >= models.Count)
            return;
        // Must run before _currModel is replaced, because ParentCurModelTo acts on _currModel and
        // the model to send back is the one being left.
        if (_currModel != null && _closeViewModelRoot != null && _currModel.Parent == _closeViewModelRoot)
        {
            ParentCurModelTo(_modelsRoot, RowPosition(_currModel));
            IsZoomed = false;
        }
        Transform next = models[_currIndex], old = models[_prevIndex];
        _currModel = next;
        _speedX = 0;
        if (ReferenceEquals(next, old))
        {
            // Already at the end of the row: the model stays in view instead of sliding out after its own slide-in.
            next.TweenLocalMoveX(0, _moveTime).SetEase(Ease.InOutCubic);
            return;
        }
        bool forward = _prevIndex < _currIndex;
        // With a cell size of 2, going forward brings the new model from 2 to 0 while the old one
        // leaves from 0 to −2; going back mirrors both.
        next.LocalPosition = new Vector3(forward ? _cellSizeX : -_cellSizeX, 0, 0);
        old.LocalPosition = Vector3.Zero;
        next.TweenLocalMoveX(0, _moveTime).SetEase(Ease.InOutCubic);
        old.TweenLocalMoveX(forward ? -_cellSizeX : _cellSizeX, _moveTime).SetEase(Ease.InOutCubic);
    }

    public void AddModel(Transform model)
    {
        // Removing first means a model added again moves to the end of the row instead of
        // appearing twice.
        models.Remove(model);
        models.Add(model);
        InitModels();
        if (!_freezePosition)
            model.LocalPosition = new Vector3(_cellSizeX * (models.Count - 1), 0, 0);
    }

    public void InitModels()
    {
        // Takes effect once, as soon as the list holds a model at _currIndex; later additions do
        // not change the current model.
        if (_inited || models.Count == 0)
            return;
        if (_currIndex >= 0 && _currIndex < models.Count)
        {
            _currModel = models[_currIndex];
            _inited = true;
        }
    }

    public void KillTweener()
    {
        _tweener?.Kill();
        _tweener = null;
    }

    protected override void OnDestroy() => KillTweener();
}
