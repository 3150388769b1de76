namespace Velkars.Engine.Core;

/// <summary>
/// Lines that tell a state rather than an event ("the servers answer in about 40 ms", "the chat lists 2 players",
/// "the refused address") are written when the state of their subject changes, or the first time it is told, not each
/// time a screen asks again. Each subject is a key of its own; what was last told of it is held by the world's host,
/// so a run remembers it across scenes (every menu visit and battle) and a test's host starts afresh. Thread-safe.
/// </summary>
public static class LogOnce
{
    private static readonly WorldLocal<Dictionary<string, string>> ToldSlot =
        new(static () => new Dictionary<string, string>(StringComparer.Ordinal), heldByHost: true);

    /// <summary>
    /// Whether <paramref name="state"/> differs from what was last told of <paramref name="subject"/> (always true
    /// the first time); the state is then kept as the one told.
    /// </summary>
    public static bool Changed(string subject, string state)
    {
        var told = ToldSlot.Value;
        lock (told)
        {
            if (told.TryGetValue(subject, out string? last) && last == state)
                return false;
            told[subject] = state;
            return true;
        }
    }

    /// <summary>Whether this is the run's first telling of <paramref name="subject"/>.</summary>
    public static bool First(string subject) => Changed(subject, "");

    /// <summary>Logs <paramref name="line"/> when it is not the line last told of <paramref name="subject"/>.</summary>
    public static void Info(string subject, string line)
    {
        if (Changed(subject, line))
            Log.Info(line);
    }

    /// <summary>Logs <paramref name="line"/> as a warning when it is not the line last told of <paramref name="subject"/>.</summary>
    public static void Warning(string subject, string line)
    {
        if (Changed(subject, line))
            Log.Warning(line);
    }

    /// <summary>Logs <paramref name="line"/> as an error when it is not the line last told of <paramref name="subject"/>.</summary>
    public static void Error(string subject, string line)
    {
        if (Changed(subject, line))
            Log.Error(line);
    }

    /// <summary>
    /// Forgets what was told of <paramref name="subject"/>: its next state is told whatever it is (a state that
    /// ended, such as a connection that closed, so that its return is told again).
    /// </summary>
    public static void Forget(string subject)
    {
        var told = ToldSlot.Value;
        lock (told)
            told.Remove(subject);
    }

    /// <summary>Forgets every subject whose key starts with <paramref name="prefix"/>.</summary>
    public static void ForgetAll(string prefix)
    {
        var told = ToldSlot.Value;
        lock (told)
        {
            foreach (string subject in told.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
                told.Remove(subject);
        }
    }
}
