using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

/// <summary>The kind of value a preference holds. A key holds one kind at a time.</summary>
public enum PreferenceType
{
    Integer,
    Float,
    String,
}

/// <summary>The type names used when listing keys by type: "Integer", "String" and "Float".</summary>
public static class PreferenceTypeNames
{
    public const string Integer = "Integer";
    public const string Float = "Float";
    public const string String = "String";

    public static string Of(PreferenceType type) => type switch
    {
        PreferenceType.Integer => Integer,
        PreferenceType.Float => Float,
        _ => String,
    };

    /// <summary>Parses a type name (exact case); false for any other text.</summary>
    public static bool TryParse(string? name, out PreferenceType type)
    {
        switch (name)
        {
            case Integer: type = PreferenceType.Integer; return true;
            case Float: type = PreferenceType.Float; return true;
            case String: type = PreferenceType.String; return true;
            default: type = default; return false;
        }
    }
}

/// <summary>
/// The device's key-value preferences: int, float and string values by key, kept in memory and written to one
/// JSON file by <see cref="Save"/>. The file is replaced atomically (a temporary file, then a rename), so a crash
/// during a save leaves the previous file intact. A file that cannot be parsed is logged, moved aside as
/// "<c>file</c>.corrupt" and the store starts empty. Thread-safe.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The preferences file in the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>
    /// The integer preference under which every save records the file's format version. It is an ordinary key:
    /// it shows in <see cref="GetKeys"/> and <see cref="HasKey"/> once the store has been saved.
    /// </summary>
    public const string FormatVersionKey = "PrefsFormatVersion";

    public const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;
    private long _changes;

    private PreferenceStore(string? filePath) => FilePath = filePath;

    /// <summary>The file this store loads from and saves to; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when values changed since the last load or successful save.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>A store that is never written to disk (used until the host installs the real one).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the preferences file of <paramref name="dataFolder"/> (see <see cref="Open"/>).</summary>
    public static PreferenceStore OpenInFolder(string dataFolder) => Open(Path.Combine(dataFolder, FileName));

    /// <summary>
    /// Loads <paramref name="filePath"/>. A missing file gives an empty store; a corrupt one is logged, moved
    /// aside as <c>filePath + ".corrupt"</c> and gives an empty store. Never throws for the file's content.
    /// </summary>
    public static PreferenceStore Open(string filePath)
    {
        var store = new PreferenceStore(Path.GetFullPath(filePath));
        store.Load();
        return store;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    /// <summary>The kind of value stored under <paramref name="key"/>, or null when there is none.</summary>
    public PreferenceType? TypeOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.TryGetValue(key, out var e) ? e.Type : null;
    }

    /// <summary>The int under <paramref name="key"/>; the default when missing or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Type == PreferenceType.Integer ? e.Int : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>; the default when missing or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Type == PreferenceType.Float ? e.Float : defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>; the default when missing or of another kind.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Type == PreferenceType.String
                ? e.String!
                : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceType.Integer, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceType.Float, 0, value, null));

    /// <summary>Stores <paramref name="value"/>; null is stored as the empty string.</summary>
    public void SetString(string key, string? value) =>
        Set(key, new Entry(PreferenceType.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.Remove(key))
                MarkChanged();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count > 0)
                MarkChanged();
            _entries.Clear();
        }
    }

    /// <summary>
    /// The keys holding values of the type named <paramref name="typeName"/> ("Integer", "String" or "Float"),
    /// in ordinal order, each percent-escaped as <see cref="Uri.EscapeDataString(string)"/> does, so
    /// <see cref="Uri.UnescapeDataString(string)"/> gives the stored key back.
    /// </summary>
    /// <exception cref="ArgumentException">For any other type name.</exception>
    public IReadOnlyList<string> GetKeys(string typeName)
    {
        if (!PreferenceTypeNames.TryParse(typeName, out var type))
            throw new ArgumentException("Unknown preference type name: " + typeName, nameof(typeName));
        return KeysOf(type).Select(Uri.EscapeDataString).ToList();
    }

    /// <summary>The stored keys (not escaped) holding values of <paramref name="type"/>, in ordinal order.</summary>
    public IReadOnlyList<string> KeysOf(PreferenceType type)
    {
        lock (_gate)
            return _entries.Where(p => p.Value.Type == type).Select(p => p.Key).Order(StringComparer.Ordinal)
                .ToList();
    }

    /// <summary>
    /// Writes every value to <see cref="FilePath"/> atomically and records <see cref="FormatVersionKey"/>.
    /// Returns false (and logs) when the file cannot be written; the values stay in memory and a later save
    /// tries again. A store without a file only records the format key.
    /// </summary>
    public bool Save()
    {
        // One save at a time: they share the temporary file.
        lock (_saveGate)
            return SaveNow();
    }

    private bool SaveNow()
    {
        string text;
        long changesSaved;
        lock (_gate)
        {
            if (!_entries.TryGetValue(FormatVersionKey, out var v) || v.Type != PreferenceType.Integer ||
                v.Int != FormatVersion)
            {
                _entries[FormatVersionKey] = new Entry(PreferenceType.Integer, FormatVersion, 0f, null);
                MarkChanged();
            }
            if (FilePath == null)
            {
                _dirty = false;
                return true;
            }
            if (!_dirty && File.Exists(FilePath))
                return true;
            text = Serialize();
            changesSaved = _changes;
        }

        // The file is written outside the value lock, so readers and writers are not held up by the disk.
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(FilePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences: cannot save " + FilePath + ": " + e.Message);
            return false;
        }

        lock (_gate)
        {
            // A value changed while the file was written stays unsaved.
            if (_changes == changesSaved)
                _dirty = false;
        }
        return true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old.Equals(entry))
                return;
            _entries[key] = entry;
            MarkChanged();
        }
    }

    private void MarkChanged()
    {
        _dirty = true;
        _changes++;
    }

    /// <summary>The most "prefs.json" may hold (far beyond any real set of preferences); a larger one is set aside.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    private void Load()
    {
        string path = FilePath!;
        string text;
        try
        {
            if (!File.Exists(path))
                return;
            text = BoundedFile.ReadAllText(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            BoundedFile.SetAside(path);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences: cannot read " + path + ": " + e.Message + "; starting with none");
            return;
        }

        try
        {
            Parse(text, _entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException)
        {
            _entries.Clear();
            string aside = path + ".corrupt";
            string where;
            try
            {
                File.Move(path, aside, overwrite: true);
                where = "kept as " + aside;
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                where = "could not be moved aside (" + moveError.Message + ")";
            }
            Log.Error("Preferences: " + path + " is corrupt (" + e.Message + "); it was " + where +
                      " and the preferences start empty");
        }
    }

    private static void Parse(string text, Dictionary<string, Entry> into)
    {
        var settings = new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error };
        if (JToken.Parse(text, settings) is not JObject root)
            throw new FormatException("the file holds no JSON object");
        foreach (var section in new[] { PreferenceType.Integer, PreferenceType.Float, PreferenceType.String })
        {
            var token = root[PreferenceTypeNames.Of(section)];
            if (token == null || token.Type == JTokenType.Null)
                continue;
            if (token is not JObject values)
                throw new FormatException("section " + PreferenceTypeNames.Of(section) + " is no JSON object");
            foreach (var property in values.Properties())
                into[property.Name] = ReadEntry(section, property);
        }
    }

    private static Entry ReadEntry(PreferenceType type, JProperty property)
    {
        JToken value = property.Value;
        switch (type)
        {
            case PreferenceType.Integer when value.Type == JTokenType.Integer:
                return new Entry(type, checked((int)(long)value), 0f, null);
            case PreferenceType.Float when value.Type is JTokenType.Float or JTokenType.Integer:
                return new Entry(type, 0, (float)(double)value, null);
            case PreferenceType.Float when value.Type == JTokenType.String:
                return new Entry(type, 0, float.Parse((string)value!, NumberStyles.Float, CultureInfo.InvariantCulture),
                    null);
            case PreferenceType.String when value.Type == JTokenType.String:
                return new Entry(type, 0, 0f, (string)value!);
            default:
                throw new FormatException("preference \"" + property.Name + "\" holds a " + value.Type +
                                          " where a " + PreferenceTypeNames.Of(type) + " belongs");
        }
    }

    private string Serialize()
    {
        var root = new JObject { ["Format"] = FormatVersion };
        foreach (var section in new[] { PreferenceType.Integer, PreferenceType.Float, PreferenceType.String })
        {
            var values = new JObject();
            foreach (var (key, entry) in _entries.Where(p => p.Value.Type == section)
                         .OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                values[key] = section switch
                {
                    PreferenceType.Integer => new JValue(entry.Int),
                    // Non-finite floats have no JSON number; they are written as their invariant text.
                    PreferenceType.Float => float.IsFinite(entry.Float)
                        ? new JValue(entry.Float)
                        : new JValue(entry.Float.ToString(CultureInfo.InvariantCulture)),
                    _ => new JValue(entry.String),
                };
            }
            root[PreferenceTypeNames.Of(section)] = values;
        }
        return root.ToString(Formatting.Indented);
    }

    private readonly record struct Entry(PreferenceType Type, int Int, float Float, string? String);
}
