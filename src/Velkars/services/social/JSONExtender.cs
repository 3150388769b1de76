/*
 * Converts between JSON text, a loose tree of tables, lists and texts, and plain records. Reading
 * goes in two stages: Decode builds the tree, then LoadInto walks a table and lets SetField coerce
 * each value to the type of the matching public field, calling itself for nested records. The Get
 * methods read single values and fall back to an empty or zero value instead of failing. Writing
 * starts at ToJSON or Quote and recurses through AppendValue. The only shared state is the field
 * map cached for each record type.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Velkars.Engine.Core;

namespace Velkars.Services.Social;

/// <summary>Gives a record field a second JSON name for <see cref="JSONExtender"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FieldNameAttribute : Attribute
{
    /// <summary>
    /// GetFields normalises this name like a field's own, so case and underscores in it do not
    /// matter.
    /// </summary>
    public readonly string name;

    public FieldNameAttribute(string name) => this.name = name;
}

/// <summary>
/// Maps decoded JSON to plain records by field name (underscores removed, case ignored) with lenient coercions, and
/// writes values as JSON text that is safe to paste into a page script. The decoded tree (<see cref="Decode"/>) holds
/// tables (<see cref="IDictionary"/>), lists and every scalar as its text.
/// </summary>
public static class JSONExtender
{
    /// <summary>
    /// Field maps by record type, filled by GetFields so that reflection runs once for a type.
    /// </summary>
    private static readonly WorldLocal<Dictionary<Type, Dictionary<string, FieldInfo>>> TypeFieldsSlot = new(static () => new Dictionary<Type, Dictionary<string, FieldInfo>>(), heldByHost: true);
    private static Dictionary<Type, Dictionary<string, FieldInfo>> _typeFields => TypeFieldsSlot.Value;

    // ---- decoding ----

    /// <summary>The tree of a JSON text: tables, lists, texts ("true"/"false" and numbers as written), null; null for text that is no JSON.</summary>
    public static object? Decode(string? json)
    {
        // Blank text is taken as no data and gives null without the warning that malformed text
        // causes.
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            // Date-like strings stay texts as written, and decimal parsing keeps a number such as
            // 0.10 as "0.10" instead of passing it through binary floating point.
            using var reader = new JsonTextReader(new StringReader(json))
            {
                DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Decimal,
            };
            if (!reader.Read()) return null;
            object? value = ReadValue(reader);
            // The text must hold exactly one value: for "{} 1" an exception is raised, caught
            // below, and the result is null.
            return reader.Read() ? throw new JsonReaderException("Additional text after the JSON value") : value;
        }
        catch (Exception e) when (e is JsonException or OverflowException or FormatException)
        {
            Log.Warning("JSON: cannot decode the text: " + e.Message);
            return null;
        }
    }

    /// <summary>The table of a JSON object text, or null when the text is not one.</summary>
    public static Dictionary<string, object?>? DecodeTable(string? json) => Decode(json) as Dictionary<string, object?>;

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so that the
    /// caller's next Read moves to the following member or element.
    /// </summary>
    private static object? ReadValue(JsonTextReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
                var table = new Dictionary<string, object?>();
                while (reader.Read() && reader.TokenType != JsonToken.EndObject)
                {
                    string key = (string)reader.Value!;
                    reader.Read();
                    // Assignment by key lets the last of several duplicate keys win, where Add
                    // would throw.
                    table[key] = ReadValue(reader);
                }
                return table;
            case JsonToken.StartArray:
                var list = new ArrayList();
                while (reader.Read() && reader.TokenType != JsonToken.EndArray)
                    list.Add(ReadValue(reader));
                return list;
            case JsonToken.Null:
            case JsonToken.Undefined:
                return null;
            case JsonToken.Boolean:
                // Keeps the lower-case JSON spelling; Convert.ToString would give "True".
                return (bool)reader.Value! ? "true" : "false";
            case JsonToken.Integer:
            case JsonToken.Float:
                return Convert.ToString(reader.Value, CultureInfo.InvariantCulture);
            case JsonToken.String:
                return (string)reader.Value!;
            default:
                // Another token, such as a comment where a value belongs, stops the decoding, and
                // Decode turns that into null.
                throw new JsonReaderException("Unexpected token " + reader.TokenType);
        }
    }

    // ---- reading records ----

    private static string Normalise(string name) => name.Replace("_", "").ToLowerInvariant();

    /// <summary>The record type's public fields by normalised name (and by their <see cref="FieldNameAttribute"/>), built once.</summary>
    public static Dictionary<string, FieldInfo> GetFields(Type type)
    {
        // Callers get the cached map itself, not a copy, so they must not change it.
        if (_typeFields.TryGetValue(type, out var cached)) return cached;
        var map = new Dictionary<string, FieldInfo>();
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // "first_name", "FirstName" and "firstName" all become "firstname". If two fields
            // share a normalised name, the one set later replaces the earlier.
            map[Normalise(field.Name)] = field;
            // The alias is added beside the field's own name, so either key fills the field.
            if (field.GetCustomAttribute<FieldNameAttribute>() is { } alias)
                map[Normalise(alias.name)] = field;
        }
        _typeFields[type] = map;
        return map;
    }

    /// <summary>Fills the record's fields from the table; a bad key or value is logged and skipped.</summary>
    public static void LoadInto(IDictionary? hashtable, object newObj)
    {
        // A null table leaves the record untouched, just as a field whose key is absent keeps the
        // value it had.
        if (hashtable == null) return;
        var fields = GetFields(newObj.GetType());
        foreach (DictionaryEntry entry in hashtable)
        {
            string key = Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "";
            // A key with no matching field is logged, except a "params" table: its members are
            // loaded into this same record as if they stood one level up.
            if (fields.TryGetValue(Normalise(key), out FieldInfo? field))
            {
                try
                {
                    // Table and key are passed along with the value because the scalar readers
                    // look the value up themselves.
                    SetField(hashtable, key, entry.Value, field, newObj);
                }
                catch (Exception e)
                {
                    // Catching inside the loop confines a failure to one field. A ReadFault only
                    // needs its message; another exception is logged in full with its stack trace.
                    Log.Info(FieldError(field, entry.Value) + "\r\n" + (e is ReadFault ? e.Message : e.ToString()));
                }
            }
            else if (key == "params" && entry.Value is IDictionary nested)
                LoadInto(nested, newObj);
            else
                Log.Info("Field \"" + key + "\" not found in type \"" + newObj.GetType().Name + "\"");
        }
    }

    /// <summary>
    /// Marks a value whose shape does not fit the field, so LoadInto can log it briefly.
    /// </summary>
    private sealed class ReadFault(string message) : Exception(message);

    private static string FieldError(FieldInfo field, object? value) =>
        string.Format(CultureInfo.InvariantCulture, "Error processing field value {0}:{1}", field.FieldType.Name + " " + field.Name, TextOf(value));

    /// <summary>
    /// A table or list becomes compact JSON text, so a text field can hold a whole nested
    /// structure; other values use the invariant culture.
    /// </summary>
    private static string TextOf(object? value) => value switch
    {
        null => "",
        IDictionary or IList => ToJSON(value, 0),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static void SetField(IDictionary table, string key, object? value, FieldInfo field, object target)
    {
        // The field's type picks the reader. Scalars coerce leniently, so "abc" gives 0 in an int
        // field, but an unknown enum name throws; LoadInto logs that and the field keeps its
        // value.
        Type kind = field.FieldType;
        if (kind == typeof(string)) field.SetValue(target, GetString(table, key));
        else if (kind == typeof(bool)) field.SetValue(target, GetBool(table, key));
        else if (kind == typeof(int)) field.SetValue(target, GetInt(table, key));
        else if (kind == typeof(float)) field.SetValue(target, GetFloat(table, key));
        else if (kind.IsEnum) field.SetValue(target, Enum.Parse(kind, GetString(table, key), ignoreCase: true));
        else if (kind.IsGenericType && kind.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(kind)!;
            // Assigned before it is filled, so a value that is no table leaves an empty dictionary
            // in the field.
            field.SetValue(target, map);
            Type[] args = kind.GetGenericArguments();
            // Only text keys are supported, as the loop below adds each key as a string.
            if (args[0] != typeof(string) || value is not IDictionary source) return;
            foreach (DictionaryEntry e in source)
                map[Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? ""] = MapValue(e.Value, args[1]);
        }
        else if (kind.IsArray)
        {
            // Null fails this test as well, so a JSON null leaves the array field as it was.
            if (value is not IList list) throw new ReadFault("ArrayList expected!");
            Type element = kind.GetElementType()!;
            Array array = Array.CreateInstance(element, list.Count);
            // The array keeps the list's length: ["1","x"] into int[] gives 1 and 0. Tables take
            // the overload that builds a record, other elements the one that coerces.
            for (int i = 0; i < list.Count; i++)
                array.SetValue(list[i] is IDictionary t ? GetObject(t, element) : GetObject(list[i], element), i);
            // Set only after every element has converted, so an exception on the way leaves the
            // old array in place.
            field.SetValue(target, array);
        }
        else
        {
            if (value is not IDictionary nested) throw new ReadFault("Unknown type to read!");
            // A field that can hold the table itself and whose type has no public fields, such as
            // IDictionary, shares the decoded table without a copy; a record type gets a new
            // object filled from it.
            field.SetValue(target, kind.IsInstanceOfType(nested) && !HasFields(kind) ? nested : GetObject(nested, kind));
        }
    }

    private static bool HasFields(Type kind) => kind.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0;

    private static object? MapValue(object? value, Type kind)
    {
        // A table or list in a text map is kept as its JSON text, and null becomes an empty text.
        if (kind == typeof(string)) return value == null ? "" : TextOf(value);
        if (kind == typeof(int)) return GetInt(value);
        if (kind == typeof(float)) return GetFloat(value);
        return kind.IsValueType ? Activator.CreateInstance(kind) : null;
    }

    public static T ToObject<T>(IDictionary hashtable) where T : new()
    {
        var result = new T();
        LoadInto(hashtable, result);
        return result;
    }

    public static T GetObject<T>(IDictionary hashtable) => (T)GetObject(hashtable, typeof(T));

    public static object GetObject(IDictionary hashtable, Type objType)
    {
        // The type needs a public parameterless constructor. Values set by it or by field
        // initialisers survive wherever the table has no matching key.
        object result = Activator.CreateInstance(objType)!;
        LoadInto(hashtable, result);
        return result;
    }

    /// <summary>A decoded value coerced to the type; the type's default for what does not fit.</summary>
    public static object? GetObject(object? obj, Type objType)
    {
        // Null is settled first: it gives null for a string here, unlike GetString, and 0 for an
        // int.
        if (obj == null) return Default(objType);
        if (obj is IDictionary table) return GetObject(table, objType);
        if (objType == typeof(string)) return TextOf(obj);
        if (objType == typeof(bool)) return GetBool(obj);
        if (objType == typeof(int)) return GetInt(obj);
        if (objType == typeof(float)) return GetFloat(obj);
        // Case is ignored, but a name the enum does not have throws, unlike the numeric readers,
        // which give 0.
        if (objType.IsEnum) return Enum.Parse(objType, TextOf(obj), ignoreCase: true);
        return Default(objType);
    }

    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    public static List<T> ToList<T>(IList? arrayList) where T : new()
    {
        var result = new List<T>();
        if (arrayList == null) return result;
        // Elements that are no tables are dropped, so the result can be shorter than the input:
        // two tables with a number between them give two records.
        foreach (object? element in arrayList)
            if (element is IDictionary table)
                result.Add(ToObject<T>(table));
        return result;
    }

    public static T[] ToArray<T>(IList? arrayList) where T : new() => ToList<T>(arrayList).ToArray();

    public static Array ToArray(IList? arrayList, Type elementType)
    {
        // Collected in a list first, since the array's length is known only after elements that
        // are no tables have been dropped.
        var items = new List<object>();
        if (arrayList != null)
            foreach (object? element in arrayList)
                if (element is IDictionary table)
                    items.Add(GetObject(table, elementType));
        // Created with the runtime element type, so for a reference type the caller can cast the
        // result to that type's array.
        Array result = Array.CreateInstance(elementType, items.Count);
        for (int i = 0; i < items.Count; i++) result.SetValue(items[i], i);
        return result;
    }

    // ---- single values ----

    public static string GetString(IDictionary? hashtable, string key)
    {
        if (hashtable == null || !hashtable.Contains(key)) return "";
        object? value = hashtable[key];
        if (value == null) return "";
        // A table with a "$id" member stands for its id: {"$id": "5", "name": "x"} reads as "5".
        // Other tables come out as JSON text.
        if (value is IDictionary t && t.Contains("$id")) value = t["$id"];
        return TextOf(value).Trim();
    }

    /// <summary>
    /// A missing key or a value of another kind gives a new empty list, so callers can loop without
    /// a null check; adding to that list does not change the table.
    /// </summary>
    public static IList GetArray(IDictionary? hashtable, string key) =>
        hashtable != null && hashtable.Contains(key) && hashtable[key] is IList list ? list : new ArrayList();

    /// <summary>
    /// As with GetArray, the fallback is a new empty table, which lets lookups be chained through
    /// absent levels.
    /// </summary>
    public static IDictionary GetHashtable(IDictionary? hashtable, string key) =>
        hashtable != null && hashtable.Contains(key) && hashtable[key] is IDictionary table ? table : new Dictionary<string, object?>();

    public static bool GetBool(IDictionary? hashtable, string key) => hashtable != null && hashtable.Contains(key) && GetBool(hashtable[key]);

    /// <summary>
    /// An absent key and unreadable text both give 0; a caller that must tell them apart has to
    /// check the key itself.
    /// </summary>
    public static int GetInt(IDictionary? hashtable, string key) => hashtable != null && hashtable.Contains(key) ? GetInt(hashtable[key]) : 0;

    public static float GetFloat(IDictionary? hashtable, string key) => hashtable != null && hashtable.Contains(key) ? GetFloat(hashtable[key]) : 0f;

    public static bool GetBool(object? obj)
    {
        if (obj == null) return false;
        // Lower-casing also makes a boxed true, whose text is "True", count as true. Text other
        // than "1" or "true" is false.
        string text = TextOf(obj).Trim().ToLowerInvariant();
        return text is "1" or "true";
    }

    /// <summary>
    /// Floating-point values lose their fraction, so 2.9 gives 2. Text may hold only a sign and
    /// digits: " -7 " gives -7, while "2.5" or a number beyond the int range gives 0.
    /// </summary>
    public static int GetInt(object? obj) => obj switch
    {
        null => 0,
        int i => i,
        float f => (int)f,
        double d => (int)d,
        _ => int.TryParse(TextOf(obj).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.CurrentCulture, out int v) ? v : 0,
    };

    public static float GetFloat(object? obj)
    {
        switch (obj)
        {
            case null: return 0f;
            case int i: return i;
            case float f: return f;
            case double d: return (float)d;
        }
        // Point and comma both become the current culture's separator, the one TryParse expects
        // below, so "1.5" and "1,5" read as 1.5 under any locale. Text with two separators cannot
        // be parsed and gives 0.
        string separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        string text = TextOf(obj).Trim().Replace(".", separator).Replace(",", separator);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out float v) ? v : 0f;
    }

    // ---- writing ----

    /// <summary>The JSON text of a value; <paramref name="formating"/> 1 writes the indented multi-line form.</summary>
    public static string ToJSON(object? obj, int formating = 0)
    {
        var sb = new StringBuilder();
        AppendValue(sb, obj, 0, formating);
        return sb.ToString();
    }

    /// <summary>A text as a JSON string literal: safe inside a page script.</summary>
    public static string Quote(string? text) => ToJSON(text ?? "");

    public static void AppendValue(StringBuilder sb, object? obj, int indent, int formating)
    {
        // The values must form a tree, because nested ones recurse with no check for cycles.
        // Strings are matched before the default branch, which would write their properties
        // instead of their text.
        switch (obj)
        {
            case null: sb.Append("null"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case float f: sb.Append(f.ToString("G", CultureInfo.InvariantCulture).Replace(',', '.')); break;
            // Fifteen significant digits hide binary rounding: 0.1 + 0.2 is written as 0.3.
            case double d: sb.Append(d.ToString("G15", CultureInfo.InvariantCulture).Replace(',', '.')); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: AppendString(sb, s); break;
            // Tables are kept out of this case so that they reach the default branch and are
            // written with their keys.
            case Array or IList when obj is not IDictionary:
                // AddJSONArray begins with the indent, so the line break must come first to put
                // the bracket on a line of its own.
                if (formating == 1) sb.Append('\n');
                AddJSONArray(sb, (IEnumerable)obj, indent, formating);
                break;
            default: AddJSONObject(sb, obj, indent, formating, false); break;
        }
    }

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (c >= 32 && c <= 126) sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }

    public static void AddJSONObject(StringBuilder sb, object? obj, int indent, int formating, bool newLine)
    {
        if (obj == null)
        {
            sb.Append("null");
            return;
        }
        bool formatted = formating == 1;
        // With newLine the brace is indented, for an object that starts its own line; without it
        // the brace follows what is already written, as after a member name.
        if (formatted && newLine) sb.Append(' ', indent).Append("{\n");
        else if (formatted) sb.Append("{\n");
        else sb.Append('{');

        // Tables and plain objects are gathered into one list, so a single loop writes both and
        // knows which member is last.
        var members = new List<(string name, object? value)>();
        if (obj is IDictionary map)
            foreach (DictionaryEntry e in map)
                members.Add((MemberName(Convert.ToString(e.Key, CultureInfo.InvariantCulture)), e.Value));
        else
        {
            Type type = obj.GetType();
            // Properties come before fields. Indexers are left out because their getters need
            // arguments; reading a property runs its getter.
            foreach (PropertyInfo p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.GetIndexParameters().Length == 0 && p.CanRead)
                    members.Add((MemberName(p.Name), p.GetValue(obj)));
            foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                members.Add((MemberName(f.Name), f.GetValue(obj)));
        }

        for (int i = 0; i < members.Count; i++)
        {
            if (formatted) sb.Append(' ', indent + 2);
            AppendString(sb, members[i].name);
            // The space after the colon is written in the compact form too, as in {"a": 1,"b": 2}.
            sb.Append(": ");
            // Names stand two columns inside the brace and nested values get four, so their own
            // closing bracket lines up deeper than the name.
            AppendValue(sb, members[i].value, indent + 4, formating);
            if (i < members.Count - 1)
            {
                sb.Append(',');
                if (formatted) sb.Append('\n');
            }
            else if (formatted) sb.Append('\n');
        }
        // Puts the closing brace at the object's own indent; no line break follows, as that is
        // left to the caller.
        if (formatted) sb.Append(' ', indent);
        sb.Append('}');
    }

    private static string MemberName(string? name) => (name ?? "").Replace("@", "").Trim();

    public static void AddJSONArray(StringBuilder sb, IEnumerable? obj, int indent, int formating)
    {
        bool formatted = formating == 1;
        if (formatted) sb.Append(' ', indent);
        if (obj == null)
        {
            sb.Append("null");
            if (formatted) sb.Append('\n');
            return;
        }
        sb.Append('[');
        if (formatted) sb.Append('\n');
        // Copied to a list so the sequence is enumerated only once and the last item, which takes
        // no comma, is known.
        var items = obj.Cast<object?>().ToList();
        for (int i = 0; i < items.Count; i++)
        {
            if (formatted) sb.Append(' ', indent + 2);
            AppendValue(sb, items[i], indent + 4, formating);
            if (i < items.Count - 1) sb.Append(',');
            // Unlike the comma, the line break also follows the last item, so the closing bracket
            // starts a new line.
            if (formatted) sb.Append('\n');
        }
        if (formatted) sb.Append(' ', indent);
        sb.Append(']');
    }
}
