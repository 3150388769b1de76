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

    /// <summary>
    /// Per text column: each text of the column (and its upper-case form) to the term it is the text of, with the
    /// other terms of the same text whose texts differ in some language (then the text names no term for sure).
    /// </summary>
    private static Dictionary<string, Dictionary<string, TextMatch>> TermsByText => TermsByTextSlot.Value;
    private static readonly WorldLocal<Dictionary<string, Dictionary<string, TextMatch>>> TermsByTextSlot =
        new(static () => new Dictionary<string, Dictionary<string, TextMatch>>(StringComparer.Ordinal), heldByHost: true);

    private sealed record TextMatch(string Term, bool Upper, List<(string Term, bool Upper)> All)
    {
        public bool Ambiguous;
    }

    private static Dictionary<string, TextMatch> MatchesIn(string language)
    {
        string locale = LocaleOf(language);
        lock (TermsByText)
        {
            if (TermsByText.TryGetValue(locale, out var map))
                return map;
            map = new Dictionary<string, TextMatch>(StringComparer.Ordinal);
            void Add(string text, string term, bool upper)
            {
                if (map.TryGetValue(text, out var had))
                    had.All.Add((term, upper));
                else
                    map[text] = new TextMatch(term, upper, [(term, upper)]);
            }
            foreach (string term in Terms.Keys)
            {
                if (Terms.TextIn(term, locale) is not { Length: > 0 } t)
                    continue;
                Add(t, term, false);
                string upper = t.ToUpperInvariant();
                if (upper != t)
                    Add(upper, term, true);
            }
            string[] locales = [.. LocalizationColumns.All];
            foreach (TextMatch match in map.Values)
            {
                if (match.All.Count < 2)
                    continue;
                match.Ambiguous = locales.Any(l => match.All.Select(m => Shown(m.Term, m.Upper, l)).Distinct(StringComparer.Ordinal).Count() > 1);
            }
            TermsByText[locale] = map;
            return map;
        }
    }

    private static string Shown(string term, bool upper, string locale)
    {
        string text = Terms.TextIn(term, locale) ?? term;
        return upper ? text.ToUpper(System.Globalization.CultureInfo.InvariantCulture) : text;
    }

    /// <summary>
    /// The term whose text in <paramref name="language"/> is exactly <paramref name="text"/> (or its upper-case
    /// form, then <c>Upper</c> is true), or null. Several terms of that text whose texts differ in some language
    /// give null too: the text alone does not tell which one a label shows (see <see cref="TermsSharing"/>).
    /// </summary>
    public static (string Term, bool Upper)? TermOf(string? text, string language)
    {
        if (string.IsNullOrWhiteSpace(text) || !MatchesIn(language).TryGetValue(text, out var found) || found.Ambiguous)
            return null;
        return (found.Term, found.Upper);
    }

    /// <summary>
    /// The terms (and upper-case forms) sharing <paramref name="text"/> in <paramref name="language"/> whose texts
    /// differ in some language, so that a label known only by its text cannot be relabelled; empty otherwise.
    /// </summary>
    public static IReadOnlyList<(string Term, bool Upper)> TermsSharing(string? text, string language) =>
        !string.IsNullOrWhiteSpace(text) && MatchesIn(language).TryGetValue(text, out var found) && found.Ambiguous ? found.All : [];

    /// <summary>Every text of <paramref name="language"/> that several terms share with differing texts in some language (<see cref="TermsSharing"/>).</summary>
    public static IReadOnlyList<string> AmbiguousTexts(string language) =>
        MatchesIn(language).Where(p => p.Value.Ambiguous).Select(p => p.Key).Order(StringComparer.Ordinal).ToList();

    /// <summary>Asks the font for the glyphs of every text of <paramref name="language"/> at once (Chinese, Japanese, Korean).</summary>
    private static void PrepareGlyphs(string language)
    {
        string locale = LocaleOf(language);
        Font.Prepare(Terms.Keys.Select(k => Terms.TextIn(k, locale)).OfType<string>());
    }

    /// <summary>The string <see cref="Text"/>, <see cref="Upper"/> or <see cref="Format"/> returned last and what it was made from.</summary>
    [ThreadStatic] private static (string Text, string Term, object?[]? Args, bool Upper)? _lastGiven;

    /// <summary>
    /// The text of <paramref name="term"/> in the current language, else the term itself. A label given this very
    /// string remembers the term (<see cref="TermLabel"/>), so a language change gives it the term's new text.
    /// </summary>
    public static string Text(string term) => Given(term, null, upper: false);

    /// <summary>As <see cref="Text"/>, in capitals; a label given it stays in capitals through language changes.</summary>
    public static string Upper(string term) => Given(term, null, upper: true);

    /// <summary>
    /// The text of <paramref name="term"/> in the current language filled with <paramref name="args"/> ("{0}"...);
    /// a label given this very string is given the same term's text with the same arguments after a language change.
    /// </summary>
    public static string Format(string term, params object?[] args) => Given(term, args, upper: false);

    /// <summary>As <see cref="Format"/>, in capitals; a label given it stays in capitals through language changes.</summary>
    public static string FormatUpper(string term, params object?[] args) => Given(term, args, upper: true);

    private static string Given(string term, object?[]? args, bool upper)
    {
        args = args is { Length: > 0 } ? args : null;
        string text = TermLabel.Render(term, args, upper, CurrentLanguage);
        _lastGiven = (text, term, args, upper);
        return text;
    }

    [ThreadStatic] private static bool _keepingBinding;

    static LocalizationManager() => Velkars.Engine.UI.Text.ValueGiven += OnValueGiven;

    /// <summary>
    /// A label given the very string <see cref="Text"/> returned is bound to its term (a <see cref="TermLabel"/>);
    /// one given any other string is no longer known by a term, only by what it reads.
    /// </summary>
    private static void OnValueGiven(Text label)
    {
        if (_keepingBinding)
            return;
        if (_lastGiven is { } last && ReferenceEquals(label.Value, last.Text))
        {
            var bound = label.GetComponent<TermLabel>() ?? label.GameObject.AddComponent<TermLabel>();
            bound.Term = last.Term;
            bound.Args = last.Args;
            bound.Upper = last.Upper;
            bound.Fixed = false;
        }
        else if (label.GetComponent<TermLabel>() is { Fixed: false, Term.Length: > 0 } stale)
        {
            stale.Term = "";
            stale.Args = null;
            stale.Upper = false;
        }
    }

    /// <summary>Gives <paramref name="label"/> a value made from its own <see cref="TermLabel"/>, which stays as it is.</summary>
    internal static void Relabel(Text label, string value)
    {
        _keepingBinding = true;
        try
        {
            label.Value = value;
        }
        finally
        {
            _keepingBinding = false;
        }
    }

    /// <summary>What <see cref="RelabelLoadedTexts"/> did: labels changed, and the labels it could not tell the term of.</summary>
    public sealed record RelabelResult(int Changed, IReadOnlyList<string> Refused);

    /// <summary>
    /// Every label of the loaded scenes (shown or hidden) that shows a term's text in the language left is given
    /// the same term's text in the new one, so no screen keeps the old language after a switch. A label knows its
    /// term (<see cref="TermLabel"/>: given through <see cref="Text"/>, or bound by its maker, format arguments
    /// and capitals kept); one that does not is looked up by what it reads, but a text several terms share (with
    /// differing texts elsewhere) is left as it is and logged, never guessed. Labels that follow a term of their
    /// own (<see cref="Localize"/>) are left to it; plain texts (<see cref="TermLabel.Fixed"/>) and any other text
    /// are left as they are.
    /// </summary>
    public static RelabelResult RelabelLoadedTexts(string from, string to)
    {
        int changed = 0;
        var refused = new List<string>();
        foreach (Text label in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (label.GetComponent<Localize>() != null)
                continue;
            var bound = label.GetComponent<TermLabel>();
            if (bound is { Fixed: true })
                continue;
            if (bound is not { Term.Length: > 0 } || label.Value != bound.TextIn(from))
            {
                if (TermsSharing(label.Value, from) is { Count: > 0 } rivals)
                {
                    refused.Add(label.GameObject.Name + ": \"" + label.Value + "\"");
                    LogOnce.Warning("Relabel " + label.Value, "A label reads \"" + label.Value + "\", the text of several terms ("
                        + string.Join(", ", rivals.Select(r => r.Term)) + "), and shows no term of its own: it is left in " + from);
                    continue;
                }
                if (TermOf(label.Value, from) is not { } found)
                    continue;
                bound ??= label.GameObject.AddComponent<TermLabel>();
                bound.Term = found.Term;
                bound.Upper = found.Upper;
                bound.Args = null;
            }
            string text = bound.TextIn(to);
            if (label.Value != text)
            {
                Relabel(label, text);
                changed++;
            }
        }
        return new RelabelResult(changed, refused);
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
