using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.UI.Events;

namespace Velkars.Vehicles;

/// <summary>
/// An on-screen button that holds a virtual axis at its value while a pointer presses it (the throttle's climb
/// and descend buttons drive "Power" this way).
/// </summary>
public class AxisTouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string axisName = "Power";
    public float axisValue = 1f;
    [NonSerialized] private VirtualAxis? _axis;
    [NonSerialized] private bool _held;

    public bool IsHeld => _held;

    protected override void OnEnable() => _axis = VirtualInput.FindOrRegisterAxis(axisName);

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        _axis?.Update(axisValue);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    private void Release()
    {
        if (!_held)
            return;
        _held = false;
        _axis?.Update(0f);
    }
}
