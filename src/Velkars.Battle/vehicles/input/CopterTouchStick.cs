using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles;

/// <summary>
/// The helicopter HUD's stick, read by the helicopter's chase camera: the first finger that lands in its region
/// is claimed and its offset from where it landed (or from the base's resting place, when fixed) becomes the
/// value; in slide mode the finger's speed is the value instead. The mouse's emulated finger is left to the
/// mouse itself (it turns the camera through "CameraX"/"CameraY"), so firing with the mouse does not grab it.
/// </summary>
public class CopterTouchStick : Behaviour
{
    public const string MissingTouchMessage = "No touch found with id = ";

    public GameObject? _stick, _socle;
    public bool _slideMode;
    public float _deadZone = 12f;
    public float _screenHeightRelativeMaxTravel = 0.15f;
    public Vector2 _sensivity = Vector2.One;
    public float _slideSmoothing = 1f;
    /// <summary>The touch region as anchors of the screen (minimum corner, maximum as size).</summary>
    public Vector2 AnchorMin = new(0.5f, 0f), AnchorMax = new(1f, 1f);
    public int _touchId = -1;
    public float _previousSlideMagnitude;
    public float _absoluteMaxStickTravel;
    public Vector2 ControlValue;
    public bool _debug;
    public bool _isFixed;
    [NonSerialized] public Transform? _socleTransform, _stickTransform;
    public Vector2 _stickOrigin;
    public Vector2 _fixedStickOrigin;
    public Vector2 _previousTouch;
    public bool IsNativeTouch;
    /// <summary>Touches the mouse plays are not claimed.</summary>
    public bool IgnoreMouseTouches = true;

    public bool IsTouchActive => _touchId != -1;

    public void SetFixedStick(bool isFixed) => _isFixed = isFixed;

    public void UpdateStickOrigin()
    {
        if (_socleTransform != null)
            _fixedStickOrigin = new Vector2(_socleTransform.Position.X, _socleTransform.Position.Y);
    }

    protected override void Awake() => ShowParts(false);

    protected override void Start()
    {
        _absoluteMaxStickTravel = _screenHeightRelativeMaxTravel * Screen.Height;
        _socleTransform = _socle?.Transform;
        _stickTransform = _stick?.Transform;
        UpdateStickOrigin();
    }

    protected override void OnEnable()
    {
        ControlValue = Vector2.Zero;
        _touchId = -1;
    }

    protected override void OnDisable()
    {
        ControlValue = Vector2.Zero;
        _touchId = -1;
        ShowParts(false);
    }

    /// <summary>The claimed finger among the present touches; a missing one fails.</summary>
    public static Touch GetTouchById(int id) =>
        StickControl.GetTouchById(id) ?? throw new InvalidOperationException(MissingTouchMessage + id);

    protected override void Update() => Step(EngineInput.Touches, Screen.Width, Screen.Height, Time.DeltaTime);

    /// <summary>One frame of the stick with the given touches and screen size.</summary>
    public void Step(IReadOnlyList<Touch> touches, float width, float height, float dt)
    {
        if (touches.Count > 0)
        {
            var region = StickControl.Region(AnchorMin, AnchorMax, width, height);
            foreach (var touch in touches)
            {
                if (IgnoreMouseTouches && touch.FromMouse)
                    continue;
                if (touch.Phase == TouchPhase.Began && region.Contains(touch.Position))
                {
                    if (_touchId == -1)
                        Claim(touch);
                }
                else if (touch.FingerId == _touchId)
                {
                    Process(touch, width, dt);
                }
            }
        }
        Draw(touches);
    }

    private void Claim(Touch touch)
    {
        _touchId = touch.FingerId;
        _previousTouch = touch.Position;
        _stickOrigin = _isFixed ? _fixedStickOrigin : touch.Position;
    }

    private void Process(Touch touch, float width, float dt)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Ended or TouchPhase.Canceled:
                _touchId = -1;
                ControlValue = Vector2.Zero;
                break;
            case TouchPhase.Moved:
                ControlValue = _slideMode
                    ? IsNativeTouch ? NativeReading(touch, dt) : SimpleReading(touch.Position, width)
                    : StickControl.StickValue(touch.Position, _stickOrigin, _absoluteMaxStickTravel, _deadZone);
                break;
            case TouchPhase.Stationary:
                ControlValue = _slideMode ? Vector2.Zero : StickControl.StickValue(touch.Position, _stickOrigin, _absoluteMaxStickTravel, _deadZone);
                break;
        }
    }

    private Vector2 NativeReading(Touch touch, float dt)
    {
        if (touch.DeltaTime == 0)
            return Vector2.Zero;
        Vector2 v = touch.DeltaPosition * dt / touch.DeltaTime;
        return new Vector2(v.X * _sensivity.X, v.Y * _sensivity.Y) * StickControl.SmoothingModifier(v.Length(), ref _previousSlideMagnitude, _slideSmoothing);
    }

    /// <summary>The finger's movement since the last reading, scaled to a 1024-pixel-wide screen.</summary>
    public Vector2 SimpleReading(Vector2 position, float width)
    {
        Vector2 v = (position - _previousTouch) * 1024f / width;
        _previousTouch = position;
        return new Vector2(v.X * _sensivity.X, v.Y * _sensivity.Y) * StickControl.SmoothingModifier(v.Length(), ref _previousSlideMagnitude, _slideSmoothing);
    }

    private void Draw(IReadOnlyList<Touch> touches)
    {
        bool show = _touchId != -1 && !_slideMode;
        if (!show)
        {
            ShowParts(false);
            return;
        }
        Touch? claimed = null;
        foreach (var t in touches)
            if (t.FingerId == _touchId)
                claimed = t;
        if (claimed is not { } touch)
        {
            Log.Warning(MissingTouchMessage + _touchId);
            return;
        }
        ShowParts(true);
        if (_socleTransform != null)
            _socleTransform.Position = new Vector3(_stickOrigin, 0);
        if (_stickTransform != null)
            _stickTransform.Position = new Vector3(_stickOrigin + StickControl.ClampLength(touch.Position - _stickOrigin, _absoluteMaxStickTravel), 0);
    }

    private void ShowParts(bool show)
    {
        if (_socle != null && _socle.ActiveSelf != show) _socle.SetActive(show);
        if (_stick != null && _stick.ActiveSelf != show) _stick.SetActive(show);
    }

    protected override void OnGUI()
    {
        if (!_debug)
            return;
        Velkars.Engine.IMGUI.GUI.Label(new Engine.Rendering.Rect(Screen.Width / 2f, Screen.Height / 2f, 200, 20), "Control value: " + ControlValue);
    }
}
