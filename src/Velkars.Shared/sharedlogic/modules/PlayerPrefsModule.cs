using System.Globalization;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// Named preferences of three kinds (text, int32, float) kept in the player profile, changed only by commands.
/// One key may exist in several kinds at once. The lists are written in key order each time the state is
/// serialised, in the invariant culture's string order ("a", "b", "C"), never the current culture's, so the
/// stored and hashed form is the same on every machine.
/// </summary>
public class PlayerPrefsModule : SharedLogicModule<PlayerPrefsModuleState>
{
    /// <summary>The fixed key order of the serialised lists.</summary>
    public static readonly StringComparer KeyOrder = StringComparer.InvariantCulture;

    private readonly SortedDictionary<string, string> _strings = new(KeyOrder);
    private readonly SortedDictionary<string, float> _floats = new(KeyOrder);
    private readonly SortedDictionary<string, int> _ints = new(KeyOrder);

    public override byte[] SerializedState
    {
        get
        {
            State.Strings = _strings.Select(p => new StringPair { Key = p.Key, Value = p.Value }).ToList();
            State.Ints = _ints.Select(p => new IntPair { Key = p.Key, Value = p.Value }).ToList();
            State.Floats = _floats.Select(p => new FloatPair { Key = p.Key, Value = p.Value }).ToList();
            return base.SerializedState;
        }
        set
        {
            base.SerializedState = value;
            State.Strings ??= new();
            State.Ints ??= new();
            State.Floats ??= new();
            _strings.Clear();
            _floats.Clear();
            _ints.Clear();
            // A key listed twice keeps the later value.
            foreach (var p in State.Strings) if (p.Key != null) _strings[p.Key] = p.Value!;
            foreach (var p in State.Floats) if (p.Key != null) _floats[p.Key] = p.Value;
            foreach (var p in State.Ints) if (p.Key != null) _ints[p.Key] = p.Value;
        }
    }

    /// <summary>A sorted copy of the state.</summary>
    public override object? RawState => Serializer.Deserialize<PlayerPrefsModuleState>(SerializedState);

    public override void MakeDefaultState()
    {
        base.MakeDefaultState();
        _strings.Clear();
        _floats.Clear();
        _ints.Clear();
    }

    public bool HasKey(string? key) =>
        key != null && (_strings.ContainsKey(key) || _floats.ContainsKey(key) || _ints.ContainsKey(key));

    public int GetInt(string? key, int defaultValue = 0) => key != null && _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string? key, float defaultValue = 0f) => key != null && _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string? GetString(string? key, string? defaultValue = "") =>
        key != null && _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>A text imported from the old device preferences.</summary>
    public string? GetLegacyString(string? key, string? defaultValue = "") => GetString(key, defaultValue);

    /// <summary>An integer imported from the old device preferences.</summary>
    public int GetLegacyInt(string? key, int defaultValue = 0) => GetInt(key, defaultValue);

    /// <summary>A 64-bit integer the old device preferences stored as decimal text; 0 when the text is no number.</summary>
    public long GetLegacyLong(string? key, long defaultValue = 0)
    {
        if (key == null || !_strings.TryGetValue(key, out var text)) return defaultValue;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private static void Set<TPair, TValue>(SortedDictionary<string, TValue> map, List<TPair> list, string key, TValue value,
        Func<TValue, TValue, bool> equal, Func<TPair, string?> keyOf, Action<TPair, TValue> setValue, Func<string, TValue, TPair> make)
    {
        if (map.TryGetValue(key, out var old))
        {
            if (equal(old, value)) return;
            var pair = list.FirstOrDefault(p => string.Equals(keyOf(p), key, StringComparison.Ordinal));
            if (pair != null) setValue(pair, value);
            else list.Add(make(key, value));
        }
        else
        {
            list.Add(make(key, value));
        }
        map[key] = value;
    }

    [SharedCommand]
    internal void SetInt(string key, int intValue)
    {
        if (key == null) return;
        Set(_ints, State.Ints ??= new(), key, intValue, (a, b) => a == b, p => p.Key, (p, v) => p.Value = v,
            (k, v) => new IntPair { Key = k, Value = v });
    }

    /// <summary>A value approximately equal to the stored one changes nothing.</summary>
    [SharedCommand]
    internal void SetFloat(string key, float floatValue)
    {
        if (key == null) return;
        Set(_floats, State.Floats ??= new(), key, floatValue, TamskMathf.Approximately, p => p.Key, (p, v) => p.Value = v,
            (k, v) => new FloatPair { Key = k, Value = v });
    }

    [SharedCommand]
    internal void SetString(string key, string stringValue)
    {
        if (key == null) return;
        Set(_strings, State.Strings ??= new(), key, stringValue, (a, b) => string.Equals(a, b, StringComparison.Ordinal),
            p => p.Key, (p, v) => p.Value = v, (k, v) => new StringPair { Key = k, Value = v });
    }

    /// <summary>Removes the key from every kind that holds it; a missing key changes nothing.</summary>
    [SharedCommand]
    internal void DeleteKey(string key)
    {
        if (key == null) return;
        if (_strings.Remove(key)) RemoveFirst(State.Strings, p => p.Key == key);
        if (_ints.Remove(key)) RemoveFirst(State.Ints, p => p.Key == key);
        if (_floats.Remove(key)) RemoveFirst(State.Floats, p => p.Key == key);
    }

    private static void RemoveFirst<T>(List<T>? list, Predicate<T> match)
    {
        if (list == null) return;
        var i = list.FindIndex(match);
        if (i >= 0) list.RemoveAt(i);
    }
}
