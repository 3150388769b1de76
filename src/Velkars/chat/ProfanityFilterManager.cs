using System.Text;
using System.Text.RegularExpressions;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Chat;

/// <summary>What the profanity filter looks for.</summary>
public enum ProfanityCategory
{
    BadWords,
    Domains,
    ExcessiveCapitals,
    ExcessivePunctuation,
}

/// <summary>
/// The profanity filter: finds and masks bad words and web domains, and tones down excessive capitals and
/// punctuation, over named word-list sources. A source is a text file in the content folder
/// ("chat/badwords/NAME.txt", one entry a line, "#" starts a comment); the source "iana" lists the top-level
/// domains, every other source bad words, phrases and symbols. The manager is the template "BadWordFilter"
/// (<see cref="TemplateName"/>), whose fields are its settings. Main thread only.
/// </summary>
public class ProfanityFilterManager : Behaviour
{
    public const string TemplateName = "BadWordFilter";
    public const string DomainSource = "iana";
    public const string SourcesFolder = "chat/badwords";

    /// <summary>Masks a found word or domain, one for each character.</summary>
    public char ReplacementCharacter = '*';
    /// <summary>Read digits and symbols that stand for letters ("5h1t") before matching.</summary>
    public bool ReplaceLeetSpeak = true;
    /// <summary>A text with at least this many letters counts as shouting when nearly all of them are capitals.</summary>
    public int CapitalsMinLetters = 8;
    /// <summary>The share of capitals among the letters above which a text is shouting.</summary>
    public float CapitalsShare = 0.7f;
    /// <summary>Longest run of one punctuation mark kept; longer runs are cut to it.</summary>
    public int MaxPunctuationRun = 3;

    private static readonly Dictionary<string, string[]> SourceCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Regex?> PatternCache = new(StringComparer.Ordinal);
    private static readonly Regex WordBoundaryChar = new(@"[\p{L}\p{N}]", RegexOptions.CultureInvariant);
    private static readonly WorldLocal<string?> ContentRootSlot = new(static () => default!, heldByHost: true);
    private static string? _contentRoot { get => ContentRootSlot.Value; set => ContentRootSlot.Value = value; }

    /// <summary>Where the sources are read (tests point it at their own folder); the content folder by default.</summary>
    public static string ContentRoot
    {
        get => _contentRoot ?? Application.ContentPath;
        set
        {
            _contentRoot = value;
            lock (SourceCache)
            {
                SourceCache.Clear();
                PatternCache.Clear();
            }
        }
    }

    /// <summary>Registers the stock manager template unless one exists.</summary>
    public static void RegisterTemplate()
    {
        if (Templates.IsRegistered(TemplateName))
            return;
        Templates.Register(TemplateName, () =>
        {
            var go = new GameObject(TemplateName);
            go.AddComponent<ProfanityFilterManager>();
            return go;
        });
    }

    /// <summary>The entries of one source, lower case; empty when there is no such source.</summary>
    public static string[] Source(string name)
    {
        lock (SourceCache)
        {
            if (SourceCache.TryGetValue(name, out var cached))
                return cached;
            string[] entries = [];
            if (name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains(".."))
            {
                string path = Path.Combine(ContentRoot, SourcesFolder, name + ".txt");
                try
                {
                    if (File.Exists(path))
                        entries = File.ReadAllLines(path, Encoding.UTF8)
                            .Select(l => l.Trim())
                            .Where(l => l.Length > 0 && !l.StartsWith('#'))
                            .Select(l => l.ToLowerInvariant())
                            .Distinct(StringComparer.Ordinal)
                            .ToArray();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"ProfanityFilterManager: can't read the word list {path}: {e.Message}");
                }
            }
            SourceCache[name] = entries;
            return entries;
        }
    }

    /// <summary>Every match of one category in the text over the sources, in order.</summary>
    public List<string> FindAll(string text, ProfanityCategory category, IReadOnlyList<string> sources)
    {
        var found = new List<string>();
        if (string.IsNullOrEmpty(text))
            return found;
        string view = ReplaceLeetSpeak ? Unleet(text) : text;
        switch (category)
        {
            case ProfanityCategory.BadWords or ProfanityCategory.Domains:
                if (Pattern(category, sources) is { } pattern)
                    foreach (Match m in pattern.Matches(view))
                        found.Add(text.Substring(m.Index, m.Length));
                break;
            case ProfanityCategory.ExcessiveCapitals:
                if (Shouting(text))
                    found.Add(text);
                break;
            case ProfanityCategory.ExcessivePunctuation:
                foreach (Match m in PunctuationRun().Matches(text))
                    found.Add(m.Value);
                break;
        }
        return found;
    }

    /// <summary>The text with every match of every category replaced over the sources.</summary>
    public string ReplaceAll(string text, IReadOnlyList<string> sources)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        var chars = text.ToCharArray();
        string view = ReplaceLeetSpeak ? Unleet(text) : text;
        foreach (var category in new[] { ProfanityCategory.BadWords, ProfanityCategory.Domains })
        {
            if (Pattern(category, sources) is not { } pattern)
                continue;
            foreach (Match m in pattern.Matches(view))
                for (int i = m.Index; i < m.Index + m.Length; i++)
                    if (!char.IsWhiteSpace(chars[i]))
                        chars[i] = ReplacementCharacter;
        }
        string masked = new(chars);
        if (Shouting(masked))
            masked = masked[..1] + masked[1..].ToLowerInvariant();
        return PunctuationRun().Replace(masked, m => new string(m.Value[0], MaxPunctuationRun));
    }

    /// <summary>Whether the text is written (nearly) all in capitals.</summary>
    private bool Shouting(string text)
    {
        int letters = 0, capitals = 0;
        foreach (char c in text)
        {
            if (!char.IsLetter(c))
                continue;
            letters++;
            if (char.IsUpper(c))
                capitals++;
        }
        return letters >= CapitalsMinLetters && capitals > letters * CapitalsShare;
    }

    private Regex PunctuationRun() =>
        new(@"([!?.,~])\1{" + Math.Max(1, MaxPunctuationRun) + ",}", RegexOptions.CultureInvariant);

    /// <summary>Digits and symbols read as the letters they stand for; the text keeps its length.</summary>
    public static string Unleet(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = chars[i] switch
            {
                '0' => 'o', '1' => 'i', '3' => 'e', '4' => 'a', '5' => 's', '7' => 't', '@' => 'a', '$' => 's', '!' => 'i',
                var c => c,
            };
        }
        return new string(chars);
    }

    private static Regex? Pattern(ProfanityCategory category, IReadOnlyList<string> sources)
    {
        string key = category + "|" + string.Join("|", sources);
        lock (SourceCache)
        {
            if (PatternCache.TryGetValue(key, out var cached))
                return cached;
            Regex? pattern = category == ProfanityCategory.Domains ? DomainPattern(sources) : WordPattern(sources);
            PatternCache[key] = pattern;
            return pattern;
        }
    }

    private static Regex? WordPattern(IReadOnlyList<string> sources)
    {
        var alternatives = new List<string>();
        foreach (string source in sources)
        {
            if (source == DomainSource)
                continue;
            foreach (string entry in Source(source))
            {
                // Words and phrases match whole (blanks between the words of a phrase may vary); symbols anywhere.
                string escaped = string.Join(@"\s+", entry.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Regex.Escape));
                bool wordLike = WordBoundaryChar.IsMatch(entry);
                alternatives.Add(wordLike ? @"(?<![\p{L}\p{N}])" + escaped + @"(?![\p{L}\p{N}])" : escaped);
            }
        }
        if (alternatives.Count == 0)
            return null;
        // Longer entries first, so a phrase wins over a word it starts with.
        alternatives.Sort((a, b) => b.Length.CompareTo(a.Length));
        return new Regex(string.Join("|", alternatives), RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
    }

    private static Regex? DomainPattern(IReadOnlyList<string> sources)
    {
        if (!sources.Contains(DomainSource))
            return null;
        var tlds = Source(DomainSource).Where(t => t.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')).ToArray();
        if (tlds.Length == 0)
            return null;
        return new Regex(@"(?<![\p{L}\p{N}\-.])(?:[a-z0-9](?:[a-z0-9\-]{0,61}[a-z0-9])?\.)+(?:" + string.Join("|", tlds.Select(Regex.Escape))
            + @")(?![\p{L}\p{N}\-])(?:/[^\s]*)?", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
    }
}
