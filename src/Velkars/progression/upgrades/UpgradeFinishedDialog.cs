/*
 * Passes the finished item's name and level to its header and raises onHidePressed on a button
 * press or when the delay that starts at each enable runs out; the subscriber does the actual
 * hiding.
 */
using System.Collections;
using Velkars.Engine.Core;

namespace Velkars.Progression;

/// <summary>The popup that announces a finished upgrade; it closes itself after <see cref="_hideDelay"/> seconds.</summary>
public class UpgradeFinishedDialog : Behaviour
{
    public event Action? onHidePressed;
    public UpgradesStateHeader? _header;
    public float _hideDelay = 10f;
    [NonSerialized] private Routine? _hideRoutine;

    public void Show(string? name, int level) => _header?.Initialize(name, level);

    public void OnCompletePressed() => onHidePressed?.Invoke();

    protected override void OnEnable()
    {
        if (_hideRoutine != null)
            StopRoutine(_hideRoutine);
        _hideRoutine = StartRoutine(HideLater());
    }

    protected override void OnDisable()
    {
        if (_hideRoutine != null)
            StopRoutine(_hideRoutine);
        _hideRoutine = null;
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(_hideDelay);
        // Cleared before the event: a handler that disables this dialog then makes OnDisable find
        // null, not the routine still executing here.
        _hideRoutine = null;
        onHidePressed?.Invoke();
    }
}
