/*
 * Turns a type and a dotted member path into a pair of compiled delegates that get and set the
 * value as a float. `For` answers from a shared cache and calls `Build` on a miss; `Build`
 * resolves each segment through `Member`, chains the read expression, then has `Write` recurse
 * over the same segments to form the assignment. A path that cannot be read or written as a scalar
 * yields null rather than an exception.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Velkars.Engine.Core;

namespace Velkars.Engine.Animation;

/// <summary>
/// Reads and writes one float-like member path ("localPosition.y", "_animatedColor.a") of a type, compiled
/// once per (type, path): value-type members in the path are read, changed and written back.
/// </summary>
internal sealed class PropertyAccessor
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
    /// <summary>
    /// Null results are stored too, so a bad path is not resolved again. Keys compare
    /// case-sensitively although member lookup does not, so two spellings of a path get separate
    /// entries.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), PropertyAccessor?> Cache = new();

    private static readonly HashSet<string> ActiveNames = new(StringComparer.OrdinalIgnoreCase) { "active", "ActiveSelf", "IsActive", "m_IsActive" };

    private PropertyAccessor(Func<object, float> get, Action<object, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<object, float> Get { get; }
    public Action<object, float> Set { get; }

    /// <summary>The accessor, or null when the type has no such writable numeric or bool member path.</summary>
    public static PropertyAccessor? For(Type type, string path) => Cache.GetOrAdd((type, path), static key => Build(key.Item1, key.Item2));

    private static PropertyAccessor? Build(Type type, string path)
    {
        // Activation goes through `SetActive` instead of a plain member assignment, and 0.5 is the
        // same threshold `FromFloat` uses for bools.
        if (type == typeof(GameObject) && ActiveNames.Contains(path))
            return new PropertyAccessor(o => ((GameObject)o).ActiveSelf ? 1 : 0, (o, v) => ((GameObject)o).SetActive(v >= 0.5f));
        var segments = path.Split('.');
        try
        {
            var obj = Expression.Parameter(typeof(object), "o");
            var value = Expression.Parameter(typeof(float), "v");
            var target = Expression.Convert(obj, type);
            // Read: follow the members.
            Expression read = target;
            foreach (var s in segments)
            {
                // Lookup uses the declared type of the previous member, so members that exist only
                // on a runtime subclass are not found.
                var m = Member(read.Type, s);
                if (m == null)
                    return null;
                read = Expression.MakeMemberAccess(read, m);
            }
            if (!IsScalar(read.Type))
                return null;
            var getter = Expression.Lambda<Func<object, float>>(ToFloat(read), obj).Compile();
            var write = Write(target, segments, 0, value);
            if (write == null)
                return null;
            var setter = Expression.Lambda<Action<object, float>>(write, obj, value).Compile();
            return new PropertyAccessor(getter, setter);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>target.seg[i] ... = v, copying value-type members out and back in.</summary>
    private static Expression? Write(Expression target, string[] segments, int i, ParameterExpression value)
    {
        var m = Member(target.Type, segments[i]);
        // A read-only member is acceptable only as a reference-type step along the way, because
        // nothing is assigned to it; the last member and value-type steps are stored into.
        if (m == null || !Writable(m) && (i == segments.Length - 1 || MemberType(m).IsValueType))
            return null;
        var access = Expression.MakeMemberAccess(target, m);
        if (i == segments.Length - 1)
            return Expression.Assign(access, FromFloat(value, access.Type));
        if (!MemberType(m).IsValueType)
            return Write(access, segments, i + 1, value);
        var temp = Expression.Variable(access.Type, "t" + i);
        var inner = Write(temp, segments, i + 1, value);
        if (inner == null)
            return null;
        // For "localPosition.y" with a value-type localPosition this emits t0 =
        // target.localPosition; t0.y = v; target.localPosition = t0. Without the last step only
        // the copy would change.
        return Expression.Block(new[] { temp }, Expression.Assign(temp, access), inner, Expression.Assign(access, temp));
    }

    private static MemberInfo? Member(Type type, string name)
    {
        // "_animatedColor" is tried as written, then as "animatedColor"; "m_Speed" falls back to
        // "Speed". An exact match anywhere in the hierarchy beats a stripped name.
        foreach (var candidate in new[] { name, name.TrimStart('_'), name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name })
        {
            // Walking up one declared level at a time reaches private members of base classes and
            // lets a derived member win over one it hides.
            for (Type? t = type; t != null; t = t.BaseType)
            {
                var p = t.GetProperty(candidate, Flags | BindingFlags.DeclaredOnly);
                if (p != null && p.GetIndexParameters().Length == 0 && p.CanRead)
                    return p;
                var f = t.GetField(candidate, Flags | BindingFlags.DeclaredOnly);
                if (f != null)
                    return f;
            }
        }
        return null;
    }

    private static bool Writable(MemberInfo m) => m switch
    {
        PropertyInfo p => p.CanWrite,
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        _ => false,
    };

    private static Type MemberType(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    private static bool IsScalar(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool);

    private static Expression ToFloat(Expression e) =>
        e.Type == typeof(bool) ? Expression.Condition(e, Expression.Constant(1f), Expression.Constant(0f)) : Expression.Convert(e, typeof(float));

    private static Expression FromFloat(ParameterExpression v, Type t)
    {
        if (t == typeof(float))
            return v;
        if (t == typeof(bool))
            return Expression.GreaterThanOrEqual(v, Expression.Constant(0.5f));
        if (t == typeof(int))
            return Expression.Call(typeof(PropertyAccessor).GetMethod(nameof(RoundToInt), BindingFlags.Static | BindingFlags.NonPublic)!, v);
        // Only double gets here, since `Build` rejects non-scalar types before calling `Write`.
        return Expression.Convert(v, t);
    }

    /// <summary>
    /// Midpoints round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    private static int RoundToInt(float v) => (int)MathF.Round(v);
}
