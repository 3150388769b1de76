using System.Globalization;

namespace Velkars.Services.Stats;

/// <summary>Sends one named value with a Unix timestamp to a statistics service.</summary>
public abstract class StatsClient
{
    /// <summary>Sends the value stamped with the current UTC time in whole seconds since 1970.</summary>
    public void SendStat(string counter, object value) => SendStat(counter, value, UnixSeconds(DateTime.UtcNow));

    public abstract void SendStat(string counter, object value, long ts);

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, fractions cut off towards minus infinity.</summary>
    public static long UnixSeconds(DateTime utc) =>
        (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>Floats and doubles in the invariant culture; anything else in its own text form.</summary>
    public static string FormatValue(object value) => value switch
    {
        float f => ((double)f).ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

/// <summary>Prints every value to standard output.</summary>
public sealed class ConsoleStatsClient : StatsClient
{
    public override void SendStat(string counter, object value, long ts) =>
        Console.WriteLine("'{0}': '{1}' ({2})", counter, value, ts);
}

/// <summary>Produces one statistics sample.</summary>
public interface IStatsProvider<out T>
{
    T GetStats();
}
