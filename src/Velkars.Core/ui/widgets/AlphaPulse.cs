using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI.Widgets;

/// <summary>
/// Pulses its canvas group's alpha between <see cref="MinAlpha"/> and 1 with |sin(game time × speed)|, so a pulsed
/// button (the tour's way on) draws attention and stays readable; the alpha it had comes back when it stops.
/// </summary>
public class AlphaPulse : Behaviour
{
    /// <summary>The faintest the pulse goes: the control and its label stay readable.</summary>
    public const float MinAlpha = 0.45f;

    public CanvasGroup? _canvasGroup;
    public float _defaultAlpha = 1;
    public float _speed = 1;

    protected override void Awake()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _defaultAlpha = _canvasGroup.Alpha;
    }

    public void Initialize(float speed) => _speed = speed;

    public void Remove() => Destroy(this);

    protected override void LateUpdate()
    {
        if (_canvasGroup != null)
            _canvasGroup.Alpha = UIEasing.Pulse(Time.Now, _speed, MinAlpha);
    }

    protected override void OnDisable() => Restore();

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (_canvasGroup != null)
            _canvasGroup.Alpha = _defaultAlpha;
    }
}
