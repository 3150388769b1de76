using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI.Widgets;

namespace Velkars.Progression;

/// <summary>
/// The time of the running upgrade beside an item: a text with the time left and a bar that fills as the upgrade
/// proceeds; while nothing runs, the selected item's next duration. It redraws on every change of the controller's
/// state and feeds the bar component that reads its two times.
/// </summary>
public class UpgradesTimer : TimeProviderBase
{
    public const string CompletedText = "10:00:00";

    public Text? _upgradeTime;
    public SliderByTimer? timerSlider;
    [NonSerialized] private Routine? _timerRoutine;

    public override event Action OnTimerFinish = () => { };
    public override event Action OnTimerStart = () => { };
    public override event Action OnTimerActive = () => { };

    protected override void OnEnable()
    {
        InitializeTimer();
        UpgradesController.onStateChanged += InitializeTimer;
    }

    protected override void OnDisable()
    {
        StopTimer();
        UpgradesController.onStateChanged -= InitializeTimer;
    }

    private void StopTimer()
    {
        if (_timerRoutine != null)
            StopRoutine(_timerRoutine);
        _timerRoutine = null;
    }

    public void InitializeTimer()
    {
        StopTimer();
        UpgradesController? upgrades = UpgradesController.instance;
        switch (upgrades?.state ?? UpgradesController.State.Waiting)
        {
            case UpgradesController.State.Upgrading:
                _upgradeTime?.GameObject.SetActive(true);
                if (timerSlider != null)
                {
                    timerSlider.GameObject.SetActive(true);
                    timerSlider.IsActive = true;
                }
                Tick();
                if (GameObject.ActiveInHierarchy)
                    _timerRoutine = StartRoutine(TimerRoutine());
                OnTimerStart();
                return;
            case UpgradesController.State.Completed:
                if (_upgradeTime != null)
                {
                    _upgradeTime.Value = CompletedText;
                    _upgradeTime.GameObject.SetActive(false);
                }
                End(OnTimerFinish);
                return;
            default:
                TimeSpan next = upgrades?.selectedUpgradingTime ?? TimeSpan.Zero;
                if (_upgradeTime != null)
                {
                    _upgradeTime.GameObject.SetActive(next > TimeSpan.Zero);
                    _upgradeTime.Value = Utilities.TimeStampToTime(next);
                }
                End(OnTimerActive);
                return;
        }
    }

    private void End(Action raise)
    {
        if (timerSlider != null)
        {
            if (timerSlider.Slider is { } bar)
                bar.Value = 1;
            timerSlider.IsActive = false;
            // A full bar beside a duration would read as a finished upgrade: the bar shows only while one runs.
            timerSlider.GameObject.SetActive(false);
        }
        raise();
    }

    /// <summary>One refresh: the time left, the running upgrade's full length and the text.</summary>
    public void Tick()
    {
        UpgradesController? upgrades = UpgradesController.instance;
        if (upgrades == null)
            return;
        CurrentTime = upgrades.upgradingTime;
        // The bar's length is the running upgrade's own duration, whichever item is selected now.
        DesiredTime = upgrades.currentUpgradeDuration;
        if (_upgradeTime != null)
            _upgradeTime.Value = Utilities.TimeStampToTime(upgrades.upgradingTime);
    }

    private IEnumerator TimerRoutine()
    {
        while (true)
        {
            Tick();
            yield return new WaitForSeconds(1f);
        }
    }
}

/// <summary>While the upgrade screen is open the menu backdrop takes its base colour, the main menu's when it closes.</summary>
public class UpgradeMenuPlugActivator : Behaviour
{
    [NonSerialized] public ABackgroundPlug? backgroundPlug;

    protected override void Awake() => backgroundPlug = FindObjectOfType<ABackgroundPlug>();

    protected override void OnEnable() => backgroundPlug?.ChageColor(false);

    protected override void OnDisable()
    {
        if (backgroundPlug != null && backgroundPlug.IsAlive)
            backgroundPlug.ChageColor(true);
    }
}
