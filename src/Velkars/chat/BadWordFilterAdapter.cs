using System.Text;
using System.Text.RegularExpressions;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Shared.Chat;

namespace Velkars.Chat;

/// <summary>
/// The live profanity filter, a persistent scene service: strips the markup tags that would take effect in a
/// text (<see cref="RichText"/>'s; other "&lt;" and "&gt;" are what the player wrote and stay), picks the word-list sources
/// by language, lets the <see cref="ProfanityFilterManager"/> find and mask what they list, and reports what it
/// found. It never refuses a text. Main thread only (the source array is shared by all calls).
/// </summary>
public class BadWordFilterAdapter : Behaviour, IBadWordFilter
{
    private static readonly Regex rgxSpace = new(@"[\W\d\s_№!@#$%^&*]", RegexOptions.CultureInvariant);

    private readonly string[] _defaultSources = ["_global", "_emoji", "iana", ""];
    private ProfanityFilterManager? _manager;

    /// <summary>The sources of the latest call (the fourth is that call's language).</summary>
    public IReadOnlyList<string> Sources => _defaultSources;

    protected override void Awake()
    {
        ProfanityFilterManager.RegisterTemplate();
        var copy = Templates.Instantiate(ProfanityFilterManager.TemplateName, Transform);
        _manager = copy?.GetComponent<ProfanityFilterManager>();
        if (_manager == null)
        {
            Log.Error("BadWordFilterAdapter: the template " + ProfanityFilterManager.TemplateName + " has no filter manager");
            _manager = GameObject.AddComponent<ProfanityFilterManager>();
        }
        _manager.ReplaceLeetSpeak = false;
    }

    public FilterReport Filter(ref string message, SystemLanguage language) => FilterInt(ref message, language);

    /// <summary>One filtering pass: bad words and links are counted, tags counted and removed, then all is masked.</summary>
    public FilterReport FilterInt(ref string message, SystemLanguage language)
    {
        message ??= "";
        var sources = GetSources(language);
        var report = new FilterReport();
        var manager = Manager;
        int badWords = manager.FindAll(message, ProfanityCategory.BadWords, sources).Count;
        if (badWords > 0)
            report[BanReason.BadWord] = badWords;
        int links = manager.FindAll(message, ProfanityCategory.Domains, sources).Count;
        if (links > 0)
            report[BanReason.Links] = links;
        int tags = RichText.CountTags(message);
        if (tags >= 1)
        {
            report[BanReason.RichText] = tags;
            message = RichText.StripTags(message);
        }
        message = manager.ReplaceAll(message, sources);
        return report;
    }

    /// <summary>
    /// A pass that also finds words spelled out with separators ("b a d", "b.a.d"): joined runs of the pieces
    /// are tested, and the first run that reports anything is masked with its separators. Repeats until a pass
    /// finds nothing; the findings are added to <paramref name="result"/>.
    /// </summary>
    public void FilterIntSpaces(ref string message, SystemLanguage language, FilterReport result)
    {
        message ??= "";
        // Each pass masks at least one more character, so the passes are bounded by the text's length.
        for (int pass = 0; pass <= message.Length; pass++)
        {
            var separators = rgxSpace.Matches(message).Select(m => m.Value).ToArray();
            string[] words = rgxSpace.Split(message);
            bool changed = false;
            for (int i = 0; i < words.Length && !changed; i++)
            {
                var candidate = new StringBuilder();
                for (int l = 1; i + l <= words.Length; l++)
                {
                    candidate.Append(words[i + l - 1]);
                    string probe = candidate.ToString();
                    var report = FilterInt(ref probe, language);
                    if (report.Count == 0)
                        continue;
                    foreach (var (reason, count) in report)
                        result[reason] = result.GetValueOrDefault(reason) + count;
                    var rebuilt = new StringBuilder();
                    for (int k = 0; k < i; k++)
                        rebuilt.Append(words[k]).Append(k < separators.Length ? separators[k] : "");
                    int masked = 0;
                    for (int k = i; k < i + l; k++)
                        masked += words[k].Length + (k < separators.Length ? separators[k].Length : 0);
                    rebuilt.Append('*', masked);
                    for (int k = i + l; k < words.Length; k++)
                        rebuilt.Append(words[k]).Append(k < separators.Length ? separators[k] : "");
                    changed = rebuilt.ToString() != message;
                    message = rebuilt.ToString();
                    break;
                }
            }
            if (!changed)
                return;
        }
    }

    /// <summary>The shared source array with the language's name (lower case) as its fourth entry.</summary>
    public string[] GetSources(SystemLanguage language)
    {
        _defaultSources[3] = language.ToString().ToLowerInvariant();
        return _defaultSources;
    }

    private ProfanityFilterManager Manager
    {
        get
        {
            if (_manager == null)
            {
                // Used before it woke (a bare instance in a test): set up as waking would.
                Awake();
            }
            return _manager!;
        }
    }
}
