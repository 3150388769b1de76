using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles;

/// <summary>
/// A self-contained on-screen joystick that writes its direction into the virtual axes "Horizontal" and
/// "Vertical": a finger starting in its area moves the base there and drags the knob; the arrow keys drive it
/// too. Unless <see cref="FreeJoystick"/> is set, the direction snaps to the nearest of eight directions and keeps
/// its length. Positions are screen pixels from the lower left.
/// </summary>
public class SimpleJoystick : Behaviour
{
    /// <summary>The snap directions, in tie-breaking order: up, down, left, right, then the diagonals.</summary>
    public static readonly Vector2[] PossibleDirections =
    [
        new(0, 1), new(0, -1), new(-1, 0), new(1, 0),
        Vector2.Normalize(new(1, 1)), Vector2.Normalize(new(-1, -1)), Vector2.Normalize(new(1, -1)), Vector2.Normalize(new(-1, 1)),
    ];

    public float _deadZone = 0.15f;
    /// <summary>The area in which a touch may start, as fractions of the screen (corner and size).</summary>
    public Vector2 AnchorMin = Vector2.Zero, AnchorMax = new(0.4f, 0.5f);
    public Vector2 BaseSize = new(160, 160), KnobSize = new(60, 60);
    public Vector2 _defaultJoystickPosition = new(120, 120);
    public Vector2 BasePosition, KnobOffset;
    public int _fingerId = -1;
    public bool _xAxisLocked, _yAxisLocked;
    public Vector2 _direction;
    public KeyCode _standaloneKeyUp = KeyCode.UpArrow, _standaloneKeyDn = KeyCode.DownArrow;
    public KeyCode _standaloneKeyLt = KeyCode.LeftArrow, _standaloneKeyRt = KeyCode.RightArrow;
    public bool FreeJoystick;
    public string axisNameHorizontal = "Horizontal", axisNameVertical = "Vertical";
    [NonSerialized] private VirtualAxis? m_AxisHorizontal, m_AxisVertical;

    protected override void Awake() => BasePosition = _defaultJoystickPosition;

    protected override void OnEnable()
    {
        m_AxisHorizontal = VirtualInput.FindOrRegisterAxis(axisNameHorizontal);
        m_AxisVertical = VirtualInput.FindOrRegisterAxis(axisNameVertical);
    }

    protected override void OnDisable() => Reset();

    public Vector3 GetDirection() => new(_direction.X, _direction.Y, 0);

    public void SetAxisLocked(bool x, bool y)
    {
        _xAxisLocked = x;
        _yAxisLocked = y;
    }

    /// <summary>Back to rest, when a finger holds the joystick.</summary>
    public void Reset()
    {
        if (_fingerId != -1) ToRest();
    }

    public void ProcessTouchEnd(int finger)
    {
        if (finger == _fingerId) ToRest();
    }

    public static void UnregisterAxis(VirtualAxis axis)
    {
        axis.Update(0);
        VirtualInput.UnregisterAxis(axis.Name);
    }

    /// <summary>The snapped direction: the one of the eight with the largest dot product (earliest on ties), times the length.</summary>
    public static Vector2 Snap(Vector2 direction)
    {
        if (direction == Vector2.Zero) return Vector2.Zero;
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < PossibleDirections.Length; i++)
        {
            float dot = Vector2.Dot(PossibleDirections[i], direction);
            if (dot > bestDot + 1e-6f)
            {
                bestDot = dot;
                best = i;
            }
        }
        return PossibleDirections[best] * direction.Length();
    }

    protected override void Update()
    {
        _direction = Vector2.Zero;
        if (EngineInput.GetKey(_standaloneKeyUp)) _direction.Y = 1;
        if (EngineInput.GetKey(_standaloneKeyDn)) _direction.Y = -1;
        if (EngineInput.GetKey(_standaloneKeyLt)) _direction.X = -1;
        if (EngineInput.GetKey(_standaloneKeyRt)) _direction.X = 1;
        foreach (var touch in EngineInput.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Moved or TouchPhase.Stationary:
                    Drag(touch.Position, touch.FingerId);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    ProcessTouchEnd(touch.FingerId);
                    break;
                case TouchPhase.Began:
                    TouchStart(touch.Position, touch.FingerId);
                    break;
            }
        }
        if (!FreeJoystick)
            _direction = Snap(_direction);
        m_AxisHorizontal?.Update(_direction.X);
        m_AxisVertical?.Update(_direction.Y);
    }

    private Rect Area => StickControl.Region(AnchorMin, AnchorMax, Screen.Width, Screen.Height);

    private float MaxTravel => BaseSize.X / 2 - KnobSize.X / 2;

    public void TouchStart(Vector2 point, int finger)
    {
        if (_fingerId != -1 || !Area.Contains(point)) return;
        BasePosition = point;
        _fingerId = finger;
        UpdateDirection();
    }

    public void Drag(Vector2 point, int finger)
    {
        if (finger != _fingerId) return;
        Vector2 local = point - BasePosition;
        if (_xAxisLocked) local.X = 0;
        if (_yAxisLocked) local.Y = 0;
        Vector2 clamped = StickControl.ClampLength(local, MaxTravel);
        KnobOffset = clamped;
        BasePosition += local - clamped;
        var area = Area;
        BasePosition = new Vector2(
            Math.Clamp(BasePosition.X, area.X + BaseSize.X / 2, MathF.Max(area.X + BaseSize.X / 2, area.X + area.Width - BaseSize.X / 2)),
            Math.Clamp(BasePosition.Y, area.Y + BaseSize.Y / 2, MathF.Max(area.Y + BaseSize.Y / 2, area.Y + area.Height - BaseSize.Y / 2)));
        UpdateDirection();
    }

    private void UpdateDirection()
    {
        float max = MaxTravel;
        float r = max > 0 ? KnobOffset.Length() / max : 0;
        _direction = _deadZone >= r ? Vector2.Zero : Vector2.Normalize(KnobOffset) * r;
    }

    private void ToRest()
    {
        BasePosition = _defaultJoystickPosition;
        KnobOffset = Vector2.Zero;
        _fingerId = -1;
        _direction = Vector2.Zero;
    }
}
