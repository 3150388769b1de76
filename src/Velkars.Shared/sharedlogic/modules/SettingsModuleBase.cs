using System.Globalization;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// Typed reading of the design page "Settings" (text key, text value) with a default the caller supplies. A value
/// once converted is cached per (key, type) for the module's life; a missing key is looked up again every time.
/// Texts are parsed in the invariant culture.
/// </summary>
public class SettingsModuleBase : SharedLogicModule<SettingsModuleState>
{
    [Dependency] protected List<SettingDef> _settingsDefs = null!;
    [Dependency] protected Dictionary<string, SettingDef> _settingsDict = null!;

    private readonly Dictionary<(string Key, Type Type), object?> _cache;

    public SettingsModuleBase()
    {
        _cache = new();
    }

    public int LeaguesTopAmountGlobal => GetValue("LeaguesTopGlobalAmount", 500);

    public int LeaguesTopAmountDivision => GetValue("LeaguesTopDivisionAmount", 500);

    /// <summary>
    /// The setting as T: cached, else parsed from its row; a missing row gives the default, or, when
    /// <paramref name="required"/>, a <see cref="KeyNotFoundException"/> "Setting '" + key + "' not found". A text that
    /// does not parse as T is an error (nothing cached).
    /// </summary>
    public T GetValue<T>(string key, T defaultValue = default!, bool required = false)
    {
        if (_cache.TryGetValue((key, typeof(T)), out var cached)) return (T)cached!;
        if (_settingsDict == null || !_settingsDict.TryGetValue(key, out var def))
        {
            if (required) throw new KeyNotFoundException("Setting '" + key + "' not found");
            return defaultValue;
        }
        var value = Convert<T>(def);
        _cache[(key, typeof(T))] = value;
        return value;
    }

    /// <summary>The row's text parsed as T in the invariant culture (int32, float, time span, or any convertible type).</summary>
    public static T Convert<T>(SettingDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        var text = def.Value ?? string.Empty;
        var inv = CultureInfo.InvariantCulture;
        object value = typeof(T) switch
        {
            var t when t == typeof(int) => int.Parse(text, NumberStyles.Integer, inv),
            var t when t == typeof(float) => float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, inv),
            var t when t == typeof(TimeSpan) => TimeSpan.Parse(text, inv),
            _ => System.Convert.ChangeType(text, typeof(T), inv),
        };
        return (T)value;
    }
}
