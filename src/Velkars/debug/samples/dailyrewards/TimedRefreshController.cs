using Velkars.Engine.Core;
using Velkars.Progression;
using Velkars.Shared.App;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>Redraws the daily-rewards screen from fresh visual data each time the sample's clock moves.</summary>
public class TimedRefreshController : Behaviour
{
    [Dependency] private UiDailyRewards? _rewards = null;

    public SharedTimeHack? _time;

    private SharedTimeHack? _subscribed;

    public UiDailyRewards? Rewards => _rewards;

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        if (_time == null)
        {
            Log.Error("TimedRefreshController: no clock is set, the daily rewards will not follow it");
            return;
        }
        _subscribed = _time;
        _time.OnChange += OnTimeChanged;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnChange -= OnTimeChanged;
        _subscribed = null;
    }

    private void OnTimeChanged()
    {
        // The screen closes itself after a claim; a later one is found again.
        if (!IsValid(_rewards))
            ContainerHolder.Container.BuildUp(this);
        if (IsValid(_rewards))
            _rewards!.LoadRewards();
    }
}
