using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Velkars.Engine.Core;

namespace Velkars.Debug.ObjectsWindow;

/// <summary>What one row of the inspector shows.</summary>
public enum MemberRowKind
{
    /// <summary>A component's type name, boxed.</summary>
    Component = 0,

    /// <summary>A field or property: its name and value.</summary>
    Member = 1,

    /// <summary>One element of a member that holds a collection.</summary>
    Element = 2,
}

/// <summary>One row of the inspector: a component header, a member with its value, or a collection's element.</summary>
public readonly record struct MemberRow(MemberRowKind Kind, string Name, string Value);

/// <summary>One row of the objects tree: the object, its depth, and the label of its fold button ("v", ">" or empty).</summary>
public readonly record struct TreeRow(GameObject Object, int Level, string Fold);

/// <summary>
/// The inspector's reading of components by reflection: per type, its instance fields and readable instance
/// properties, public and non-public (a property named "networkView" left out, and the hidden fields behind
/// auto-properties, which show as their property), worked out once and kept for the run; and the rows a component's
/// current values make. A member whose read fails is left out; the others still show.
/// </summary>
public static class ObjectMemberRows
{
    public const string Null = "null";

    /// <summary>Elements shown at most for one collection; a longer one ends with a row saying how many more.</summary>
    public const int MaxElements = 100;

    /// <summary>Elements counted at most for one collection.</summary>
    public const int CountLimit = 10_000;

    public const string LeftOutProperty = "networkView";

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The fields of a type that the inspector lists.</summary>
    public static List<FieldInfo> FieldsOf(Type type) =>
        type.GetFields(Members).Where(f => !f.IsDefined(typeof(CompilerGeneratedAttribute), false)).ToList();

    /// <summary>The readable properties of a type that the inspector lists.</summary>
    public static List<PropertyInfo> PropertiesOf(Type type) =>
        type.GetProperties(Members).Where(p => p.CanRead && p.Name != LeftOutProperty).ToList();

    /// <summary>The rows of every component of <paramref name="go"/>, in component order.</summary>
    public static List<MemberRow> For(GameObject go, Func<Type, (List<FieldInfo> Fields, List<PropertyInfo> Properties)> members)
    {
        var rows = new List<MemberRow>();
        foreach (Component component in go.GetComponents<Component>())
            AddComponent(rows, component, members(component.GetType()));
        return rows;
    }

    /// <summary>A component's header, then a row (or rows) per field and per property without index arguments.</summary>
    public static void AddComponent(List<MemberRow> rows, object component, (List<FieldInfo> Fields, List<PropertyInfo> Properties) members)
    {
        rows.Add(new MemberRow(MemberRowKind.Component, component.GetType().Name, ""));
        foreach (FieldInfo f in members.Fields)
            AddMember(rows, f.Name, () => f.GetValue(component));
        foreach (PropertyInfo p in members.Properties)
            if (p.GetIndexParameters().Length == 0)
                AddMember(rows, p.Name, () => p.GetValue(component));
    }

    /// <summary>The rows of one member; nothing at all when reading it (or its elements, or their texts) fails.</summary>
    public static void AddMember(List<MemberRow> rows, string name, Func<object?> read)
    {
        List<MemberRow> mine;
        try
        {
            mine = ValueRows(name, read());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return;
        }
        rows.AddRange(mine);
    }

    /// <summary>A member's row with its value as text; a collection (not a string) also gets a row per element.</summary>
    public static List<MemberRow> ValueRows(string name, object? value)
    {
        var rows = new List<MemberRow>();
        if (value is null || value is string || value is not IEnumerable collection)
        {
            rows.Add(new MemberRow(MemberRowKind.Member, name, Text(value)));
            return rows;
        }
        var elements = new List<MemberRow>();
        int count = 0;
        bool cut = false;
        foreach (object? element in collection)
        {
            if (count < MaxElements)
                elements.Add(new MemberRow(MemberRowKind.Element, name, Text(element)));
            else if (count >= CountLimit)
            {
                cut = true;   // a very long or endless sequence is not counted to its end
                break;
            }
            count++;
        }
        string counted = (cut ? "over " : "") + count.ToString(CultureInfo.InvariantCulture);
        rows.Add(new MemberRow(MemberRowKind.Member, name, TypeName(value.GetType()) + " (" + counted + ")"));
        rows.AddRange(elements);
        if (count > MaxElements)
            rows.Add(new MemberRow(MemberRowKind.Element, name, "… " + (cut ? "over " : "") + (count - MaxElements).ToString(CultureInfo.InvariantCulture) + " more"));
        return rows;
    }

    /// <summary>A value as the inspector writes it: its text, or "null".</summary>
    public static string Text(object? value)
    {
        if (value is null)
            return Null;
        if (value is EngineObject o && !EngineObject.IsValid(o))
            return Null;   // destroyed: gone as far as the game is concerned
        return value switch
        {
            string s => s,
            float f => f.ToString("0.###", CultureInfo.InvariantCulture),
            double d => d.ToString("0.###", CultureInfo.InvariantCulture),
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? Null,
        };
    }

    /// <summary>A type's name as code writes it: "List&lt;String&gt;", "Int32[]".</summary>
    public static string TypeName(Type type)
    {
        if (type.IsArray)
            return TypeName(type.GetElementType()!) + "[]";
        if (!type.IsGenericType)
            return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick > 0)
            name = name[..tick];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
    }
}
