using System.Globalization;
using System.Reflection;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.UI;

/// <summary>The language columns of a <see cref="LocalizationDef"/> row, in their fixed order.</summary>
public static class LocalizationColumns
{
    public static readonly string[] All = typeof(LocalizationDef)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(string) && f.Name != "Id")
        .Select(f => f.Name).ToArray();
}

/// <summary>
/// Texts by key from <see cref="LocalizationDef"/> rows in the current locale. The locale is the stored choice
/// ("CurrentLocale"), else the device language (French, Russian, otherwise "en_US"). A missing key, or a key
/// without a text in the current locale, gives the key itself.
/// </summary>
public class LocalizationData : ILocalization
{
    public const string DefaultLanguage = "en_US";
    public const string PrefKey = "CurrentLocale";
    public const string NotSet = "IsNotSet";

    private static readonly string[] Asian = { "ja_JP", "zh_TW", "zh_CN", "ko_KR" };

    private static readonly Dictionary<string, FieldInfo> ColumnFields =
        LocalizationColumns.All.ToDictionary(c => c, c => typeof(LocalizationDef).GetField(c)!);

    [Dependency] private List<LocalizationDef>? _defs = null;
    private readonly Dictionary<string, Dictionary<string, string>> _data = new(StringComparer.Ordinal);
    private string _currentLocale = DefaultLanguage;
    private List<string>? _languages;

    public event Action OnChangeLocale = () => { };

    /// <summary>Rows from the container (none: an empty table).</summary>
    public LocalizationData() : this((IEnumerable<LocalizationDef>?)null)
    {
    }

    /// <summary>Rows given directly; null resolves them from the container.</summary>
    public LocalizationData(IEnumerable<LocalizationDef>? defs)
    {
        if (defs != null)
            _defs = defs.ToList();
        else
            ResolveDependencies();
        ProcessDefinitions();
        ChooseCurrentLocale();
    }

    /// <summary>Rows read on the first lookup, so that making the service costs nothing at start-up.</summary>
    protected LocalizationData(Func<IEnumerable<LocalizationDef>> rowsOnFirstUse)
    {
        _pendingRows = rowsOnFirstUse;
        ChooseCurrentLocale();
    }

    private Func<IEnumerable<LocalizationDef>>? _pendingRows;

    private Dictionary<string, Dictionary<string, string>> Table
    {
        get
        {
            if (_pendingRows != null)
            {
                _defs = _pendingRows().ToList();
                _pendingRows = null;
                ProcessDefinitions();
            }
            return _data;
        }
    }

    public bool IsAsian { get; private set; }

    public IEnumerable<string> Keys => Table.Keys;

    public virtual string CurrentLocale
    {
        get => _currentLocale;
        set
        {
            if (value == _currentLocale || string.IsNullOrEmpty(value))
                return;
            _currentLocale = value;
            PlayerPrefs.SetString(PrefKey, value);
            PlayerPrefs.Save();
            IsAsian = Asian.Contains(value);
            OnChangeLocale();
        }
    }

    public virtual List<string> Languages => _languages ??= Table.Count == 0 ? new List<string>() : Table.Values.First().Keys.ToList();

    protected virtual void ResolveDependencies()
    {
        ContainerHolder.Container.BuildUp(typeof(LocalizationData), this);
        _defs ??= new List<LocalizationDef>();
    }

    protected virtual void ProcessDefinitions()
    {
        foreach (LocalizationDef row in _defs ?? new List<LocalizationDef>())
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string column in LocalizationColumns.All)
                texts[column] = (string?)ColumnFields[column].GetValue(row) ?? "";
            _data[row.Id] = texts;
        }
    }

    protected virtual void ChooseCurrentLocale()
    {
        string stored = PlayerPrefs.GetString(PrefKey, NotSet);
        _currentLocale = stored != NotSet && stored.Length > 0 ? stored : FromDevice(Application.SystemLanguage);
        IsAsian = Asian.Contains(_currentLocale);
    }

    /// <summary>The locale of a device language on the first start.</summary>
    public static string FromDevice(SystemLanguage language) => language switch
    {
        SystemLanguage.French => "fr_FR",
        SystemLanguage.Russian => "ru_RU",
        _ => DefaultLanguage,
    };

    /// <summary>
    /// The text of <paramref name="key"/> in the current locale; the English text when that locale has none (a table
    /// handed in by a caller may be partial), and the key itself when there is no text at all.
    /// </summary>
    public virtual string Get(string key) => TextIn(key, _currentLocale) ?? key ?? "";

    /// <summary>Whether the table has a row for <paramref name="key"/>.</summary>
    public bool Has(string key) => !string.IsNullOrEmpty(key) && Table.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="locale"/>, else in English, else null.</summary>
    public string? TextIn(string key, string locale)
    {
        if (string.IsNullOrEmpty(key) || !Table.TryGetValue(key, out var texts))
            return null;
        if (texts.TryGetValue(locale, out string? text) && !string.IsNullOrEmpty(text))
            return text;
        return texts.TryGetValue(DefaultLanguage, out text) && !string.IsNullOrEmpty(text) ? text : null;
    }

    public virtual string Format(string key, params object[] args)
    {
        string text = Get(key);
        if (text == key)
            return key;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            // A text whose placeholders do not fit the arguments is shown as its key rather than stopping the caller.
            Log.Error("Text " + key + " does not fit " + args.Length + " argument(s)");
            return key;
        }
    }
}

/// <summary>Chooses the form of a counted noun: 1, 21 → first; 2–4, 22 → second; 0, 5–20, 25 → plural.</summary>
public static class Declension
{
    public static string GetDeclension(long number, string nominativ, string genetiv, string plural)
    {
        long n = Math.Abs(number);
        if (number < 0)
            return plural;
        long last2 = n % 100, last = n % 10;
        if (last2 is >= 11 and <= 19)
            return plural;
        if (last == 1)
            return nominativ;
        if (last is 2 or 3 or 4)
            return genetiv;
        return plural;
    }
}

public static class Extenders
{
    public static string Decline(this long num, string nominative, string singular, string plural) =>
        Declension.GetDeclension(num, nominative, singular, plural);

    public static string Decline(this int num, string nominative, string singular, string plural) =>
        Declension.GetDeclension(num, nominative, singular, plural);
}
