using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.UI;

/// <summary>
/// The game's term tables and its current language, for the whole run. Languages go by name ("English",
/// "French", "Russian", "Japan", ...), one per text column; a term missing in the current language falls back to
/// its English text. Changing the language raises <see cref="OnLocalizeEvent"/>, which the <see cref="Localize"/>
/// labels follow; the chosen name is kept under <see cref="LanguagePrefKey"/> by whoever stores a player's choice.
/// </summary>
public static class LocalizationManager
{
    public const string LanguagePrefKey = "Language";
    public const string DefaultLanguage = "English";

    /// <summary>Language names by text column, in the columns' order.</summary>
    private static readonly Dictionary<string, string> NamesByLocale = new(StringComparer.Ordinal)
    {
        ["en_US"] = "English", ["ru_RU"] = "Russian", ["fr_FR"] = "French", ["it_IT"] = "Italian",
        ["de_DE"] = "German", ["es_ES"] = "Spanish", ["es_MX"] = "Spanish (Mexico)", ["ja_JP"] = "Japan",
        ["ko_KR"] = "Korean", ["pt_PT"] = "Portuguese", ["pt_BR"] = "Portuguese (Brazil)",
        ["zh_CN"] = "ChineseSimplified", ["zh_TW"] = "ChineseTraditional",
    };

    private static readonly WorldLocal<Func<IEnumerable<LocalizationDef>>> RowsSlot = new(static () => () => LocalizationTable.Shipped, heldByHost: true);
    private static Func<IEnumerable<LocalizationDef>> _rows { get => RowsSlot.Value; set => RowsSlot.Value = value; }
    private static readonly WorldLocal<LocalizationData?> TermsSlot = new(static () => default!, heldByHost: true);
    private static LocalizationData? _terms { get => TermsSlot.Value; set => TermsSlot.Value = value; }
    private static readonly WorldLocal<string?> CurrentSlot = new(static () => default!, heldByHost: true);
    private static string? _current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }

    /// <summary>Raised after the current language changed.</summary>
    private static readonly WorldLocal<Action> OnLocalizeEventSlot = new(static () => () => { }, heldByHost: true);
    public static event Action OnLocalizeEvent { add => OnLocalizeEventSlot.Value += value; remove => OnLocalizeEventSlot.Value = (OnLocalizeEventSlot.Value - value)!; }

    /// <summary>Serves <paramref name="rows"/> from now on (null: the shipped texts) and forgets the current language.</summary>
    public static void UseTerms(IEnumerable<LocalizationDef>? rows)
    {
        List<LocalizationDef>? copy = rows?.ToList();
        _rows = copy != null ? () => copy : () => LocalizationTable.Shipped;
        _terms = null;
        _current = null;
        lock (TermsByText)
            TermsByText.Clear();
        OnLocalizeEventSlot.Value = () => { };
    }

    private static LocalizationData Terms => _terms ??= new LocalizationData(_rows());

    /// <summary>Per text column: each text of the column (and its upper-case form) to the term it is the text of.</summary>
    private static Dictionary<string, Dictionary<string, (string Term, bool Upper)>> TermsByText => TermsByTextSlot.Value;
    private static readonly WorldLocal<Dictionary<string, Dictionary<string, (string Term, bool Upper)>>> TermsByTextSlot =
        new(static () => new Dictionary<string, Dictionary<string, (string Term, bool Upper)>>(StringComparer.Ordinal), heldByHost: true);

    /// <summary>
    /// The term whose text in <paramref name="language"/> is exactly <paramref name="text"/> (or its upper-case
    /// form, then <c>Upper</c> is true), or null. Where several terms share a text, the term spelt like it wins.
    /// </summary>
    public static (string Term, bool Upper)? TermOf(string? text, string language)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        string locale = LocaleOf(language);
        Dictionary<string, (string, bool)> map;
        lock (TermsByText)
        {
            if (!TermsByText.TryGetValue(locale, out map!))
            {
                map = new Dictionary<string, (string, bool)>(StringComparer.Ordinal);
                foreach (string term in Terms.Keys)
                {
                    if (Terms.TextIn(term, locale) is not { Length: > 0 } t)
                        continue;
                    if (!map.TryGetValue(t, out var had) || had.Item2 || (had.Item1 != t && term == t))
                        map[t] = (term, false);
                    string upper = t.ToUpperInvariant();
                    if (upper != t)
                        map.TryAdd(upper, (term, true));
                }
                TermsByText[locale] = map;
            }
        }
        return map.TryGetValue(text, out var found) ? found : null;
    }

    /// <summary>Asks the font for the glyphs of every text of <paramref name="language"/> at once (Chinese, Japanese, Korean).</summary>
    private static void PrepareGlyphs(string language)
    {
        string locale = LocaleOf(language);
        Font.Prepare(Terms.Keys.Select(k => Terms.TextIn(k, locale)).OfType<string>());
    }

    [ThreadStatic] private static string? _lastText;
    [ThreadStatic] private static string? _lastTerm;

    /// <summary>
    /// The text of <paramref name="term"/> in the current language, else the term itself. A label built with this
    /// very string (<see cref="TermJustGiven"/>) remembers the term, so a language change gives it the term's new text.
    /// </summary>
    public static string Text(string term)
    {
        string text = GetTranslation(term) ?? term;
        _lastText = text;
        _lastTerm = term;
        return text;
    }

    /// <summary>The term whose text <see cref="Text"/> returned last, when <paramref name="value"/> is that very string; else null.</summary>
    public static string? TermJustGiven(string? value) => value != null && ReferenceEquals(value, _lastText) ? _lastTerm : null;

    /// <summary>
    /// Every label of the loaded scenes (shown or hidden) that reads exactly as a term's text in the language left
    /// is given the same term's text in the new one, so no screen keeps the old language after a switch. Labels
    /// that follow a term of their own (<see cref="Localize"/>) are left to it; any other text is left as it is.
    /// </summary>
    public static int RelabelLoadedTexts(string from, string to)
    {
        int changed = 0;
        foreach (Text label in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (label.GetComponent<Localize>() != null || label.GetComponent<TermLabel>() is { Fixed: true })
                continue;
            (string Term, bool Upper)? found = null;
            if (label.GetComponent<TermLabel>() is { } bound && label.Value == (GetTranslation(bound.Term, from) ?? bound.Term))
                found = (bound.Term, false);
            else
                found = TermOf(label.Value, from);
            if (found == null)
                continue;
            string? text = GetTranslation(found.Value.Term, to);
            if (text == null)
                continue;
            if (found.Value.Upper)
                text = text.ToUpper(System.Globalization.CultureInfo.InvariantCulture);
            if (label.Value != text)
            {
                label.Value = text;
                changed++;
            }
        }
        return changed;
    }

    /// <summary>
    /// The current language's name: on first read the stored choice when it names a language, else English.
    /// Setting a known name (or its text column, such as "fr_FR") makes it current; an unknown one is logged and
    /// changes nothing.
    /// </summary>
    public static string CurrentLanguage
    {
        get
        {
            if (_current == null)
            {
                string stored = PlayerPrefs.GetString(LanguagePrefKey, "");
                _current = HasLanguage(stored) ? NameOf(stored) : DefaultLanguage;
                PrepareGlyphs(_current);
            }
            return _current;
        }
        set
        {
            if (!HasLanguage(value))
            {
                Log.Warning("No language named \"" + value + "\": the texts stay in " + CurrentLanguage);
                return;
            }
            string name = NameOf(value);
            string from = CurrentLanguage;
            if (name == from)
                return;
            _current = name;
            PrepareGlyphs(name);
            RelabelLoadedTexts(from, name);
            OnLocalizeEventSlot.Value();
        }
    }

    /// <summary>The text column of the current language ("en_US", ...).</summary>
    public static string CurrentLocaleCode => LocaleOf(CurrentLanguage);

    /// <summary>Every language's name, in the columns' order.</summary>
    public static List<string> GetAllLanguages() => LocalizationColumns.All.Select(c => NamesByLocale[c]).ToList();

    /// <summary>Whether <paramref name="language"/> names a language (by name or by its text column).</summary>
    public static bool HasLanguage(string? language) =>
        !string.IsNullOrEmpty(language) && (NamesByLocale.ContainsKey(language) || NamesByLocale.ContainsValue(language));

    /// <summary>The text column of a language name (a column stays itself); English for an unknown one.</summary>
    public static string LocaleOf(string language)
    {
        if (NamesByLocale.ContainsKey(language))
            return language;
        foreach (var (locale, name) in NamesByLocale)
            if (name == language)
                return locale;
        return "en_US";
    }

    /// <summary>The name of a language given by name or text column.</summary>
    public static string NameOf(string language) => NamesByLocale.TryGetValue(language, out string? name) ? name : language;

    /// <summary>The text of <paramref name="term"/> in the current language (else in English), or null when there is none.</summary>
    public static string? GetTranslation(string? term) => GetTranslation(term, CurrentLanguage);

    /// <summary>The text of <paramref name="term"/> in <paramref name="language"/> (else in English), or null when there is none.</summary>
    public static string? GetTranslation(string? term, string language)
    {
        if (string.IsNullOrEmpty(term))
            return null;
        return Terms.TextIn(term, LocaleOf(language));
    }
}
