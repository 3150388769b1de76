using Velkars.Shared.App;

namespace Velkars.Shared.Records;

/// <summary>Where the records layer reports refused outside data: the shared log port, as errors.</summary>
public static class RecordLog
{
    public const string Source = "Records";

    internal static void Error(string message) => SharedLog.Error(Source, message);
}
