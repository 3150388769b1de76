using Velkars.Engine.Core;

namespace Velkars.Debug;

/// <summary>
/// Reference checks for interface components: a missing reference is written to the error log and the caller
/// goes on. They run in release builds too and never throw.
/// </summary>
public static class HVTesting
{
    /// <summary>Logs "in caller NAME missing reference  !!!" when <paramref name="reference"/> is null.</summary>
    public static void AssertNull(EngineObject? caller, object? reference)
    {
        if (IsMissing(reference))
            Log.Error("in caller " + (caller is null ? "" : caller.Name) + " missing reference  !!!");
    }

    /// <summary>Logs "in caller NAME missing reference to WHAT !!!" when <paramref name="reference"/> is null.</summary>
    public static void AssertNull(string? callerName, object? reference, string? referenceName)
    {
        if (IsMissing(reference))
            Log.Error("in caller " + callerName + " missing reference to " + referenceName + " !!!");
    }

    /// <summary>Logs the message and " !!!" when <paramref name="reference"/> is null.</summary>
    public static void AssertNull(string? message, object? reference)
    {
        if (IsMissing(reference))
            Log.Error(message + " !!!");
    }

    // A plain reference test: an engine object that was destroyed but is still referenced is not "missing".
    private static bool IsMissing(object? reference) => ReferenceEquals(reference, null);
}
