using Velkars.Engine.Core;

namespace Velkars.UI;

/// <summary>
/// Reference checks for interface components: a missing reference (null, or an engine object already destroyed)
/// is written to the error log and the caller goes on. They run in release builds too and never throw.
/// </summary>
public static class HVTesting
{
    /// <summary>Logs "in caller NAME missing reference to WHAT !!!" when <paramref name="objRef"/> is missing.</summary>
    public static void AssertNull(string? callerName, object? objRef, string? objName)
    {
        if (IsMissing(objRef))
            Log.Error("in caller " + callerName + " missing reference to " + objName + " !!!");
    }

    /// <summary>Logs the message and " !!!" when <paramref name="objRef"/> is missing.</summary>
    public static void AssertNull(string? message, object? objRef)
    {
        if (IsMissing(objRef))
            Log.Error(message + " !!!");
    }

    /// <summary>Logs "in caller NAME missing reference  !!!" when <paramref name="reference"/> is missing.</summary>
    public static void AssertNull(EngineObject? caller, object? reference)
    {
        if (IsMissing(reference))
            Log.Error("in caller " + (caller is null ? "" : caller.Name) + " missing reference  !!!");
    }

    private static bool IsMissing(object? o) => o is null || (o is EngineObject e && e == null);
}
