using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles;

/// <summary>
/// An on-screen stick of the plane HUD. It claims a touch that begins in its screen region (given by anchors as
/// fractions of the screen) and turns it into <see cref="ControlValue"/>: in stick mode the finger's offset from
/// where it landed, scaled by the maximum travel, with a dead zone; in slide mode the finger's speed, smoothed and
/// scaled. The mouse's primary button plays a finger, so the sticks work on the desktop too.
/// </summary>
public class StickControl : Behaviour
{
    public const float DELTA_BASIC_MODIFIER = 0.9f;
    /// <summary>The screen density the slide sensitivity was tuned for.</summary>
    public const float ReferenceDpi = 150f;

    public bool _slideMode;
    /// <summary>Pixels of finger offset below which the stick reads zero.</summary>
    public float _deadZone = 12f;
    public float _screenHeightRelativeMaxTravel = 0.15f;
    public Vector2 _sensivity = Vector2.One;
    public float _slideSmoothing = 1f;
    /// <summary>The touch region: lower-left corner at AnchorMin × screen, size AnchorMax × screen.</summary>
    public Vector2 AnchorMin = Vector2.Zero, AnchorMax = new(0.5f, 1f);
    public int _touchId = -1;
    public Vector2 _touchOrigin;
    public float _previousSlideMagnitude;
    public float _dpiSensivityModifier = 1f;
    public float _absoluteMaxStickTravel;
    public Vector2 ControlValue;
    public bool _isEnabled = true;
    /// <summary>The knob and the base drawn under the finger in stick mode (screen-space UI objects).</summary>
    public GameObject? _stick, _socle;
    [NonSerialized] private Transform? socleTransform, stickTransform;
    [NonSerialized] private InputHandler? _handler;

    /// <summary>The stick's base and knob are drawn this frame (a touch is claimed, stick mode, drawing on).</summary>
    public bool ShowsStick { get; private set; }
    /// <summary>Where the base and the knob are drawn, in screen pixels from the lower left.</summary>
    public Vector2 BasePosition { get; private set; }
    public Vector2 KnobPosition { get; private set; }

    public bool IsEnabled
    {
        get => _isEnabled;
        set => _isEnabled = value;
    }

    public void SetupJoystick(InputHandler handler)
    {
        _handler = handler;
        _isEnabled = handler.IsEnabled;
    }
    public void OnInputControllerEnableStateChange(bool enabled) => _isEnabled = enabled;

    protected override void Start()
    {
        _absoluteMaxStickTravel = _screenHeightRelativeMaxTravel * Screen.Height;
        _dpiSensivityModifier = DpiModifier(Screen.Dpi);
    }

    /// <summary>150 / dpi, 1 when the platform reports no density.</summary>
    public static float DpiModifier(float dpi) => dpi == 0 ? 1f : ReferenceDpi / dpi;

    /// <summary>The touch region in pixels: anchor minimum × screen as corner, anchor maximum × screen as size.</summary>
    public static Rect Region(Vector2 anchorMin, Vector2 anchorMax, float width, float height) =>
        new(anchorMin.X * width, anchorMin.Y * height, anchorMax.X * width, anchorMax.Y * height);

    public static Touch? GetTouchById(int id)
    {
        foreach (var t in EngineInput.Touches)
            if (t.FingerId == id) return t;
        return null;
    }

    protected override void Update() => Step(EngineInput.Touches, Screen.Width, Screen.Height, Time.SmoothDeltaTime);

    /// <summary>One frame of the stick with the given touches and screen size.</summary>
    public void Step(IReadOnlyList<Touch> touches, float width, float height, float smoothDeltaTime)
    {
        if (touches.Count == 0)
        {
            ControlValue = Vector2.Zero;
        }
        else
        {
            var region = Region(AnchorMin, AnchorMax, width, height);
            foreach (var touch in touches)
            {
                if (touch.Phase == TouchPhase.Began && region.Contains(touch.Position))
                {
                    _touchId = touch.FingerId;
                    _touchOrigin = touch.Position;
                    break;
                }
                if (touch.FingerId == _touchId)
                {
                    Process(touch, smoothDeltaTime);
                    break;
                }
            }
        }
        ShowsStick = false;
        foreach (var touch in touches)
        {
            if (touch.FingerId != _touchId) continue;
            ShowsStick = !_slideMode && _isEnabled;
            BasePosition = _touchOrigin;
            KnobPosition = _touchOrigin + ClampLength(touch.Position - _touchOrigin, _absoluteMaxStickTravel);
            break;
        }
        Draw();
    }

    /// <summary>Shows the base and the knob at their screen positions while the stick is shown, hides them otherwise.</summary>
    private void Draw()
    {
        bool show = ShowsStick && (_handler == null || _handler.SticksVisible);
        socleTransform ??= _socle?.Transform;
        stickTransform ??= _stick?.Transform;
        Place(_socle, socleTransform, show, BasePosition);
        Place(_stick, stickTransform, show, KnobPosition);
    }

    private static void Place(GameObject? go, Transform? t, bool show, Vector2 screen)
    {
        if (go == null || t == null) return;
        if (go.ActiveSelf != show) go.SetActive(show);
        if (show) t.Position = new Vector3(screen.X, screen.Y, 0);
    }

    private void Process(Touch touch, float smoothDeltaTime)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Ended or TouchPhase.Canceled:
                _touchId = -1;
                ControlValue = Vector2.Zero;
                break;
            case TouchPhase.Moved:
                ControlValue = _slideMode ? SlideReading(touch, smoothDeltaTime) : StickValue(touch.Position, _touchOrigin, _absoluteMaxStickTravel, _deadZone);
                break;
            case TouchPhase.Stationary:
                if (_slideMode) ControlValue = Vector2.Zero;
                break;
        }
    }

    private Vector2 SlideReading(Touch touch, float smoothDeltaTime)
    {
        if (touch.DeltaTime == 0) return Vector2.Zero;
        Vector2 v = touch.DeltaPosition * smoothDeltaTime * DELTA_BASIC_MODIFIER / touch.DeltaTime;
        return new Vector2(v.X * _sensivity.X, v.Y * _sensivity.Y) * SmoothingModifier(v.Length()) * _dpiSensivityModifier;
    }

    /// <summary>
    /// The factor that gives a slide reading of magnitude <paramref name="m"/> the smoothed length
    /// p + (m − p) / (1 + k·|m − p| / p), p being the previous magnitude (0.01 after rest).
    /// </summary>
    public float SmoothingModifier(float m) => SmoothingModifier(m, ref _previousSlideMagnitude, _slideSmoothing);

    public static float SmoothingModifier(float m, ref float previous, float smoothing)
    {
        if (m == 0)
        {
            previous = 0;
            return 1f;
        }
        if (previous == 0) previous = 0.01f;
        float p = previous;
        previous = m;
        return (p + (m - p) / (MathF.Abs(m - p) / p * smoothing + 1f)) / m;
    }

    /// <summary>The stick-mode value: offset from the origin, zero inside the dead zone, at most length 1.</summary>
    public static Vector2 StickValue(Vector2 position, Vector2 origin, float maxTravel, float deadZone)
    {
        if (maxTravel == 0) return Vector2.Zero;
        Vector2 d = position - origin;
        if (d.Length() < deadZone) return Vector2.Zero;
        return ClampLength(d, maxTravel) / maxTravel;
    }

    internal static Vector2 ClampLength(Vector2 v, float max)
    {
        float l = v.Length();
        return l > max && l > 0 ? v * (max / l) : v;
    }
}
