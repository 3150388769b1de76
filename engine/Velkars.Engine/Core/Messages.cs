using System.Collections.Concurrent;
using System.Reflection;

namespace Velkars.Engine.Core;

/// <summary>Calls methods by name on components, as messages and delayed calls do.</summary>
internal static class Messages
{
    private const BindingFlags Flags =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>The methods of that name with no parameter or one, most derived type first.</summary>
    private static MethodInfo[] Candidates(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key =>
        {
            var found = new List<MethodInfo>();
            for (Type? t = key.Item1; t != null && t != typeof(EngineObject); t = t.BaseType)
                foreach (MethodInfo m in t.GetMethods(Flags))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                        found.Add(m);
            return found.ToArray();
        });

    /// <summary>Picks the overload for the argument: a fitting one-parameter method first, else a parameterless one.</summary>
    private static MethodInfo? Pick(MethodInfo[] candidates, object? argument, out bool passArgument)
    {
        MethodInfo? none = null;
        foreach (MethodInfo m in candidates)
        {
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0)
            {
                none ??= m;
                continue;
            }
            Type p = ps[0].ParameterType;
            bool fits = argument == null
                ? !p.IsValueType || Nullable.GetUnderlyingType(p) != null
                : p.IsInstanceOfType(argument);
            if (fits && (argument != null || none == null))
            {
                passArgument = true;
                return m;
            }
        }
        passArgument = false;
        return none;
    }

    /// <summary>Sends to every component of the object; true when at least one had the method.</summary>
    public static bool Send(GameObject go, string methodName, object? argument, bool onlyActive)
    {
        if (go.Destroyed || (onlyActive && (!go.InWorld || !go.ActiveInHierarchyField)))
            return false;
        bool received = false;
        foreach (Component c in go.Components.ToArray())
        {
            if (c.Destroyed)
                continue;
            MethodInfo? m = Pick(Candidates(c.GetType(), methodName), argument, out bool pass);
            if (m == null)
                continue;
            received = true;
            Call(c, m, pass ? new[] { argument } : null);
        }
        return received;
    }

    /// <summary>Calls a parameterless method by name; false when the component has none.</summary>
    public static bool CallParameterless(Component c, string methodName)
    {
        foreach (MethodInfo m in Candidates(c.GetType(), methodName))
        {
            if (m.GetParameters().Length != 0)
                continue;
            Call(c, m, null);
            return true;
        }
        return false;
    }

    private static void Call(Component c, MethodInfo m, object?[]? args)
    {
        try { m.Invoke(c, args); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        catch (Exception e) { Log.Exception(e); }
    }
}
