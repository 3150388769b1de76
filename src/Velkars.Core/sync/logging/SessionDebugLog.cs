using System.Globalization;

namespace Velkars.Sync.Logging;

/// <summary>A tagged line on the engine log, "tag: message".</summary>
public static class SessionDebugLog
{
    public static void Log(string tag, string message) =>
        Engine.Core.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", tag, message));
}
