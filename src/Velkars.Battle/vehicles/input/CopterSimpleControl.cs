/*
 * Keeps a throttle value that button clicks step up or down and hands it to a named virtual axis.
 * Start subscribes SetDirection to the buttons' clicks and OnDestroy removes it; in between,
 * clicks change only currentDirection, and Update carries it to the axis.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Vehicles;

/// <summary>
/// A three-state throttle of buttons written to the virtual axis "Vertical": each press adds the button's step
/// (clamped to −1 … 1) and lights the pressed button, or none when the state is back at 0.
/// </summary>
public class CopterSimpleControl : Behaviour
{
    public float currentDirection;
    public string axisNameVertical = "Vertical";
    [NonSerialized] public VirtualAxis? m_AxisVertical;
    public CopterControlButton[] controlButtons = [];
    public Color enableColor = new(0f, 1f, 1f, 1f);
    public Color disableColor = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void Start()
    {
        // Buttons assigned beforehand win; the child search, inactive ones included, runs only for
        // an empty array.
        if (controlButtons.Length == 0)
            controlButtons = GetComponentsInChildren<CopterControlButton>(includeInactive: true);
        foreach (var button in controlButtons)
            if (button != null)
                button.OnControlClick += SetDirection;
        // The name is read just here, so changing axisNameVertical later does not move the output
        // to another axis.
        m_AxisVertical = VirtualInput.FindOrRegisterAxis(axisNameVertical);
        DisableAllButtonsView();
        currentDirection = 0f;
    }

    protected override void Update() => m_AxisVertical?.Update(currentDirection);

    public void SetDirection(CopterControlButton button)
    {
        // With a step of 1, a press at 1 stays at 1, while a step of −1 from there gives 0 and
        // leaves every button unlit.
        currentDirection = Math.Clamp(currentDirection + button.Value, -1f, 1f);
        DisableAllButtonsView();
        if (currentDirection != 0f && button.Image is { } image)
            image.Color = enableColor;
    }

    public void DisableAllButtonsView()
    {
        foreach (var button in controlButtons)
            if (button != null && button.Image is { } image)
                image.Color = disableColor;
    }

    public void TurnOffControl()
    {
        DisableAllButtonsView();
        // The axis receives this zero at the next Update, not immediately.
        currentDirection = 0f;
    }

    protected override void OnDestroy()
    {
        foreach (var button in controlButtons)
            if (IsValid(button))
                button.OnControlClick -= SetDirection;
    }
}
