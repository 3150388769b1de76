using System.Globalization;

namespace Velkars.Shared.App;

/// <summary>Duration texts.</summary>
public static class FormatTime
{
    /// <summary>Whole hours (may exceed 24), minutes and seconds: "26:03:04".</summary>
    public static string Format(TimeSpan span) =>
        string.Format("{0:D1}:{1:D2}:{2:D2}", (int)span.TotalHours, span.Minutes, span.Seconds);

    /// <summary>
    /// A countdown as every screen shows one: minutes and seconds under an hour ("4:45", "0:05"), whole hours,
    /// minutes and seconds from an hour on ("1:02:05", "26:00:00"); a time already past reads "0:00".
    /// </summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        return left.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}", left.Minutes, left.Seconds);
    }

    /// <summary>
    /// From one day on, <paramref name="longFormat"/> with days {0} and hours {1}; below that,
    /// <paramref name="shortFormat"/> with hours {0}, minutes {1} and seconds {2}.
    /// </summary>
    public static string FormatAuto(TimeSpan remainTime, string shortFormat, string longFormat) =>
        remainTime.TotalDays >= 1
            ? string.Format(longFormat, remainTime.Days, remainTime.Hours)
            : string.Format(shortFormat, remainTime.Hours, remainTime.Minutes, remainTime.Seconds);
}
