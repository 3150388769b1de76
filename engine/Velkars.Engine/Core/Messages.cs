using System.Buffers;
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

    /// <summary>
    /// Picks the overload for the argument: with an argument, a one-parameter method that takes it (numbers are
    /// converted between numeric types), else a parameterless one; without one, a parameterless method first.
    /// </summary>
    private static MethodInfo? Pick(MethodInfo[] candidates, object? argument, out object? passed, out bool passArgument)
    {
        passed = argument;
        passArgument = false;
        MethodInfo? none = null, nullable = null;
        foreach (MethodInfo m in candidates)
        {
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0)
            {
                none ??= m;
                continue;
            }
            Type p = ps[0].ParameterType;
            if (argument == null)
            {
                if (nullable == null && (!p.IsValueType || Nullable.GetUnderlyingType(p) != null))
                    nullable = m;
                continue;
            }
            if (p.IsInstanceOfType(argument))
            {
                passArgument = true;
                return m;
            }
            if (TryConvertNumber(argument, p, out object? converted))
            {
                passed = converted;
                passArgument = true;
                return m;
            }
        }
        if (none != null)
            return none;
        passArgument = nullable != null;
        return nullable;
    }

    private static bool TryConvertNumber(object value, Type target, out object? converted)
    {
        converted = null;
        Type t = Nullable.GetUnderlyingType(target) ?? target;
        if (!IsNumber(value.GetType()) || !IsNumber(t))
            return false;
        try
        {
            converted = Convert.ChangeType(value, t, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) ||
        t == typeof(decimal);

    /// <summary>Sends to every component of the object; true when at least one had the method.</summary>
    public static bool Send(GameObject go, string methodName, object? argument, bool onlyActive)
    {
        if (go.Destroyed || (onlyActive && (!go.InWorld || !go.ActiveInHierarchyField)))
            return false;
        // Most messages (physics callbacks above all) find no receiver on most objects: look before copying.
        List<Component> components = go.Components;
        int count = components.Count;
        int first = 0;
        while (first < count && Candidates(components[first].GetType(), methodName).Length == 0)
            first++;
        if (first == count)
            return false;
        // Receivers may add or remove components: the components as they were when the message was sent get it.
        Component[] snapshot = ArrayPool<Component>.Shared.Rent(count - first);
        components.CopyTo(first, snapshot, 0, count - first);
        bool received = false;
        try
        {
            for (int i = 0; i < count - first; i++)
            {
                Component c = snapshot[i];
                if (c.Destroyed)
                    continue;
                MethodInfo? m = Pick(Candidates(c.GetType(), methodName), argument, out object? passed, out bool pass);
                if (m == null)
                    continue;
                received = true;
                Call(c, m, pass ? new[] { passed } : null);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count - first);
            ArrayPool<Component>.Shared.Return(snapshot);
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
