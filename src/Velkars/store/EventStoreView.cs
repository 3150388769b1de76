using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;

namespace Velkars.Store;

/// <summary>The event store's window: the special store's view with the countdown to the event's end, once a second.</summary>
public class EventSpecialStoreView : SpecialStoreView
{
    public Text? _endTimeTxt;
    [NonSerialized] private IngameEventController? _eventController;
    [NonSerialized] private readonly WaitForSeconds _second = new(1f);

    protected override void OnEnable()
    {
        base.OnEnable();
        _eventController = ContainerHolder.Container.IsRegistred<IngameEventController>()
            ? ContainerHolder.Container.Resolve<IngameEventController>()
            : null;
        StartRoutine(Timer());
    }

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator Timer()
    {
        while (true)
        {
            if (_endTimeTxt != null && _eventController != null)
                _endTimeTxt.Value = FormatTimeLeft(_eventController.TimeTillEventEnd());
            yield return _second;
        }
    }

    /// <summary>Whole days with "days"; under a day hours and minutes with "hm_short"; under an hour minutes and seconds with "ms_short".</summary>
    public static string FormatTimeLeft(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
            span = TimeSpan.Zero;
        if (span.TotalDays >= 1)
            return MenuTexts.Format("days", (int)span.TotalDays);
        if (span.TotalHours >= 1)
            return MenuTexts.Format("hm_short", (int)span.TotalHours, span.Minutes);
        return MenuTexts.Format("ms_short", span.Minutes, span.Seconds);
    }
}
