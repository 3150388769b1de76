using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Common;

// The localised countdown of the shared helpers lives beside the localisation it reads.
public static partial class Utilities
{
    /// <summary>
    /// Short localised countdown: under an hour the term "ms_short" with minutes and seconds, otherwise "hm_short"
    /// with whole hours and minutes.
    /// </summary>
    public static string TimeStampToTime(TimeSpan span)
    {
        var localization = ContainerHolder.Container.Resolve<ILocalization>() ?? new BuiltInLocalization();
        return span < TimeSpan.FromHours(1)
            ? localization.Format("ms_short", span.Minutes, span.Seconds)
            : localization.Format("hm_short", (int)span.TotalHours, span.Minutes);
    }
}
