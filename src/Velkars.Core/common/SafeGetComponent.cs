/*
 * Runs the liveness check and the component search inside one lambda, so the catch in Lookup
 * covers both. Alive throws for a missing or destroyed object, and Lookup turns any exception into
 * an error log and null. Null without a log means the search itself gave nothing.
 */
using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Component lookups that log and give null when the object is missing or destroyed, instead of throwing.</summary>
public static class SafeGetComponent
{
    public static Component? GetComponentSafe(this GameObject? gameObject, Type type) =>
        Lookup(() => Alive(gameObject).GetComponent(type), "Can't call GetComponent: ");

    public static Component? GetComponentSafe(this Component? component, Type type) =>
        Lookup(() => Alive(component).GetComponent(type), "Can't call GetComponent: ");

    public static T? GetComponentSafe<T>(this Component? component) where T : class =>
        Lookup(() => Alive(component).GetComponent<T>(), "Can't call GetComponent<T>: ");

    public static T? GetComponentSafe<T>(this GameObject? gameObject) where T : class =>
        Lookup(() => Alive(gameObject).GetComponent<T>(), "Can't call GetComponent<T>: ");

    private static TObject Alive<TObject>(TObject? obj) where TObject : EngineObject
    {
        if (obj is null)
            throw new InvalidOperationException("The object is missing");
        // A destroyed object can still be a non-null reference, so the null test above does not
        // catch it.
        if (!obj.IsAlive)
            throw new InvalidOperationException("The object of type " + obj.GetType().Name + " has been destroyed");
        return obj;
    }

    /// <summary>
    /// Null stands for both a failed and an empty lookup, so callers cannot tell the two apart from
    /// the result.
    /// </summary>
    private static T? Lookup<T>(Func<T?> lookup, string prefix) where T : class
    {
        try
        {
            return lookup();
        }
        catch (Exception e)
        {
            Log.Error(prefix + e.Message + " " + e.StackTrace);
            return null;
        }
    }
}

/// <summary>Log lines stamped with the frame number.</summary>
public static class LogUtils
{
    public static void FrameLog(string message) => Log.Info(Time.FrameCount + " >> " + message);
}
