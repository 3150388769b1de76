using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI.Widgets;

/// <summary>
/// A bar showing the part of a running timer that is left (full while not active), which stops its effects while
/// the timer runs and starts them when it finishes or reports itself active.
/// </summary>
public class SliderByTimer : Behaviour
{
    public UIEffectHolder? effectHolder;
    public TimeProviderBase? timerProvider;
    public Slider? slider;
    public event Action OnTimerStart = () => { };
    public event Action OnTimerFinish = () => { };

    public bool IsActive { get; set; }

    public Slider? Slider => slider;

    protected override void Awake()
    {
        if (timerProvider == null)
            return;
        timerProvider.OnTimerStart += StopEffects;
        timerProvider.OnTimerFinish += StartEffects;
        timerProvider.OnTimerActive += StartEffects;
        timerProvider.OnTimerStart += RaiseStart;
        timerProvider.OnTimerFinish += RaiseFinish;
    }

    protected override void OnDestroy()
    {
        if (timerProvider == null)
            return;
        timerProvider.OnTimerStart -= StopEffects;
        timerProvider.OnTimerFinish -= StartEffects;
        timerProvider.OnTimerActive -= StartEffects;
        timerProvider.OnTimerStart -= RaiseStart;
        timerProvider.OnTimerFinish -= RaiseFinish;
    }

    private void StopEffects() => effectHolder?.StopAllEffects();

    private void StartEffects() => effectHolder?.StartAllEffects();

    private void RaiseStart() => OnTimerStart();

    private void RaiseFinish() => OnTimerFinish();

    protected override void OnDisable() => OnTimerStart();

    protected override void LateUpdate()
    {
        if (slider != null)
            slider.Value = ShownPart();
    }

    /// <summary>1 − running ÷ desired while active (a timer without a length shows full), else 1.</summary>
    public float ShownPart()
    {
        if (!IsActive || timerProvider == null || timerProvider.DesiredTime.TotalSeconds <= 0)
            return 1;
        return (float)(1 - timerProvider.CurrentTime.TotalSeconds / timerProvider.DesiredTime.TotalSeconds);
    }
}
