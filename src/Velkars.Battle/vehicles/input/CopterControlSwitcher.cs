/*
 * Keeps one of several control layouts active, with currentControl as the index that switching,
 * hiding and showing share. T moves to the next layout, while DisableControls and EnableControls
 * act on the current one without changing the index. Start looks up the two throttle buttons for
 * other code to read.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles;

/// <summary>Cycles between alternative control layouts (key T) and exposes the climb and descend throttle buttons.</summary>
public class CopterControlSwitcher : Behaviour
{
    public GameObject?[] controls = [];
    public int currentControl = 1;
    public GameObject? upThrottleButtonGO, downThrottleButtonGO;
    [NonSerialized] private AxisTouchButton? _upButton, _downButton;

    public int ControlsLength => controls.Length;
    public GameObject? UpThrolltle => upThrottleButtonGO;
    public GameObject? DownThrolltle => downThrottleButtonGO;

    public AxisTouchButton? UpButton
    {
        get => _upButton;
        set => _upButton = value;
    }

    public AxisTouchButton? DownButton
    {
        get => _downButton;
        set => _downButton = value;
    }

    protected override void Start()
    {
        _upButton = upThrottleButtonGO?.GetComponent<AxisTouchButton>();
        _downButton = downThrottleButtonGO?.GetComponent<AxisTouchButton>();
    }

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(KeyCode.T))
            SwitchControls();
    }

    public void SwitchControls()
    {
        if (controls.Length == 0)
            return;
        // Wraps past the end: with three layouts, index 1 goes to 2, then to 0.
        currentControl++;
        if (currentControl >= controls.Length)
            currentControl = 0;
        // Sets every layout, not just the old and new ones, so exactly the chosen index is active
        // whatever was showing before.
        for (int i = 0; i < controls.Length; i++)
            controls[i]?.SetActive(i == currentControl);
    }

    public void DisableControls() => Layout()?.SetActive(false);

    public void EnableControls() => Layout()?.SetActive(true);

    /// <summary>
    /// Null when the index is outside the array, as the default 1 is with a single layout; hiding
    /// and showing then do nothing.
    /// </summary>
    private GameObject? Layout() => currentControl >= 0 && currentControl < controls.Length ? controls[currentControl] : null;
}
