using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;

namespace Velkars.Vehicles;

/// <summary>Turns a touch stick into eight-way values of the virtual axes "Horizontal" and "Vertical".</summary>
public class CopterStickControlAdapter : Behaviour
{
    public StickControl? _stickControl;
    public Vector2[] _possibleDirections = (Vector2[])SimpleJoystick.PossibleDirections.Clone();
    public string axisNameHorizontal = "Horizontal", axisNameVertical = "Vertical";
    [NonSerialized] public VirtualAxis? m_AxisHorizontal, m_AxisVertical;

    protected override void OnEnable()
    {
        m_AxisHorizontal = VirtualInput.FindOrRegisterAxis(axisNameHorizontal);
        m_AxisVertical = VirtualInput.FindOrRegisterAxis(axisNameVertical);
    }

    /// <summary>The stick value snapped to the nearest of the directions (the earliest on ties), keeping its length.</summary>
    public static Vector2 Snap(Vector2 value, Vector2[] directions)
    {
        if (value == Vector2.Zero)
            return Vector2.Zero;
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < directions.Length; i++)
        {
            float dot = Vector2.Dot(directions[i], value);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = i;
            }
        }
        return directions[best] * value.Length();
    }

    protected override void Update()
    {
        if (_stickControl == null)
            return;
        Vector2 v = Snap(_stickControl.ControlValue, _possibleDirections);
        m_AxisHorizontal?.Update(v.X);
        m_AxisVertical?.Update(v.Y);
    }
}
