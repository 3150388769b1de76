namespace Velkars.Shared.App;

// Conversions between dates and seconds since 1970-01-01 00:00:00. None of them converts the date to UTC
// first: the date's clock reading is used whatever its kind. They differ only in how they round.

/// <summary>Unix-time conversions that round down.</summary>
public static class TimeUtils
{
    internal static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>1970-01-01 00:00:00 (no time zone kind) plus the seconds.</summary>
    public static DateTime ConvertFromUnixTimestamp(double seconds) => Epoch.AddSeconds(seconds);

    /// <summary>Whole seconds since 1970, rounded towards minus infinity.</summary>
    public static long ConvertToUnixTimestamp(DateTime date) => (long)Math.Floor((date - Epoch).TotalSeconds);
}

/// <summary>Seconds since 1970, truncated towards zero.</summary>
public static class DateTimeUtils
{
    public static long TotalSeconds(DateTime date) => (long)Math.Truncate((date - TimeUtils.Epoch).TotalSeconds);
}

/// <summary>The server's Unix-time conversions: UTC dates, seconds rounded to the nearest (halves to even).</summary>
public static class ServerTiming
{
    private static readonly DateTime UtcEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime FromUnixTime(long seconds) => UtcEpoch.AddSeconds(seconds);

    public static long ToUnixTime(DateTime date) =>
        (long)Math.Round((date - TimeUtils.Epoch).TotalSeconds, MidpointRounding.ToEven);
}
