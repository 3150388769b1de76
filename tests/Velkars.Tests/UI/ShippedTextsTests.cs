/*
 * Checks the shipped localization table language by language: no missing text, the same
 * placeholders as in English, distinct language names, and one fixed word each for credits, gold
 * and level. A player-facing language name is turned into a locale by LocalizationManager, and
 * that locale is the name of the row's field holding the text, read through reflection. The tests
 * collect the offending keys before asserting, so one failure lists them together.
 */
using System.Text.RegularExpressions;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;

namespace Velkars.Tests.UI;

/// <summary>The texts shipped with the game: every language the player can pick has a text for every key.</summary>
public class ShippedTextsTests
{
    /// <summary>
    /// Loaded once for the class and only read afterwards; xUnit creates a new instance per case,
    /// so an instance field would load the table again each time.
    /// </summary>
    private static readonly List<LocalizationDef> Rows = LocalizationTable.Load(LocalizationTable.DefaultFolder);

    /// <summary>
    /// Taken from the manager's own list, so a language added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> OfferedLanguages()
    {
        var data = new TheoryData<string>();
        foreach (string language in LocalizationManager.GetAllLanguages())
            data.Add(language);
        return data;
    }

    /// <summary>
    /// The locale must match a field name such as en_US exactly. An unknown one throws here and so
    /// cannot pass as an empty text.
    /// </summary>
    private static string? TextOf(LocalizationDef row, string locale) =>
        (string?)typeof(LocalizationDef).GetField(locale)!.GetValue(row);

    /// <summary>
    /// Returns the placeholders sorted, with their formats and repeats. "{1} of {0:0.0}" gives
    /// "{0:0.0}", "{1}", so a translation may change the order of the values but not drop, repeat
    /// or reformat one.
    /// </summary>
    private static string[] Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+(:[^}]*)?\}").Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(OfferedLanguages))]
    public void Every_offered_language_has_a_text_for_every_key_with_the_same_placeholders(string language)
    {
        string locale = LocalizationManager.LocaleOf(language);
        // Without this guard an empty table would pass, as there would be no row to fail.
        Assert.True(Rows.Count > 100, "the shipped English table is missing or nearly empty");

        // Rows without an English text are left out, since there is nothing to compare a
        // translation with.
        var english = Rows.Where(r => !string.IsNullOrEmpty(r.en_US)).ToList();
        var missing = english.Where(r => string.IsNullOrWhiteSpace(TextOf(r, locale))).Select(r => r.Id).ToList();
        Assert.True(missing.Count == 0, language + " has no text for: " + string.Join(", ", missing));

        // Runs after the check for missing texts, so the text read here cannot be null.
        var mismatched = english.Where(r => !Placeholders(r.en_US).SequenceEqual(Placeholders(TextOf(r, locale)!)))
            .Select(r => r.Id).ToList();
        Assert.True(mismatched.Count == 0, language + " fills other values than English in: " + string.Join(", ", mismatched));
    }

    [Fact]
    public void Every_language_names_itself_in_its_own_words()
    {
        var row = Rows.Single(r => r.Id == "LanguageName");
        var names = LocalizationManager.GetAllLanguages().Select(l => TextOf(row, LocalizationManager.LocaleOf(l))).ToList();
        // Two languages sharing a name, for instance through a copied column, make the distinct
        // count smaller.
        Assert.Equal(names.Count, names.Distinct().Count());
    }
    /// <summary>
    /// Texts that keep another word on purpose: the English thanks after a gold advert is quoted as written, and
    /// in Chinese 积分 are the leagues' points (the credits are 信用点).
    /// </summary>
    private static readonly HashSet<(string Language, string Key)> OtherWordKept =
    [
        ("English", "gold coins. Thank you!"),
        ("ChineseSimplified", "LeaguePoints"), ("ChineseSimplified", "LeagueYourPoints"),
        ("ChineseTraditional", "LeaguePoints"), ("ChineseTraditional", "LeagueYourPoints"),
    ];

    /// <summary>The keys naming each concept outright: their texts must use the language's one word for it.</summary>
    private static readonly (string Concept, string[] Keys)[] Naming =
    [
        ("credits", ["Credits", "CREDITS", "BankCreditsText"]),
        ("gold", ["Golds", "GOLD", "GET GOLD", "BankGoldText"]),
        ("level", ["LEVEL", "New level", "NextLevel", "SkillRank", "RequiredLevelNewLine"]),
    ];

    /// <summary>Per language: its one word for the credits, the gold and the level, and the other words it must not use for them.</summary>
    public static TheoryData<string, string, string, string, string, string, string> OneWordEach() => new()
    {
        { "English", "credit", @"\bcoins?\b", "gold", @"\bgems?\b", "level", @"\branks?\b" },
        { "German", "Credit", "Münze|Kredit", "Gold", "Edelstein|Juwel", "Stufe", @"\bRang\b|\bLevel\b" },
        { "French", "crédit", @"\bpièces?\b", "or", @"\bgemmes?\b", "niveau", @"\brang\b|\bgrade\b" },
        { "Italian", "credit", @"\bmonet", "oro", @"\bgemm", "livello", @"\bgrado\b|\brango\b" },
        { "Spanish", "crédito", @"\bmoneda", "oro", @"\bgema", "nivel", @"\brango\b" },
        { "Spanish (Mexico)", "crédito", @"\bmoneda", "oro", @"\bgema", "nivel", @"\brango\b" },
        { "Portuguese", "crédito", @"\bmoeda", "ouro", @"\bgema", "nível", @"\bpatente\b|\bgrau\b" },
        { "Portuguese (Brazil)", "crédito", @"\bmoeda", "ouro", @"\bgema", "nível", @"\bpatente\b|\bgrau\b" },
        { "Russian", "кредит", @"\bмонет", "золот", @"\bкристалл", "уров", @"\bранг|\bзвани" },
        { "Japan", "クレジット", "コイン", "ゴールド", "ジェム|宝石", "レベル", "ランク|階級" },
        { "Korean", "크레딧", "코인|동전", "골드", "보석", "레벨", "등급|계급" },
        { "ChineseSimplified", "信用点", "积分|硬币", "金币", "宝石", "级", "军衔" },
        { "ChineseTraditional", "信用點", "積分|硬幣", "金幣", "寶石", "級", "軍銜" },
    };

    /// <summary>
    /// Works in two passes. The keys that name a concept outright must contain the language's word
    /// for it; then the whole table is searched for the words that must not replace it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneWordEach))]
    public void Each_language_names_the_credits_the_gold_and_the_level_one_way_in_every_text(string language,
        string credits, string notCredits, string gold, string notGold, string level, string notLevel)
    {
        string locale = LocalizationManager.LocaleOf(language);
        // Uses the same concept names as Naming. A concept added there needs an entry here, or the
        // lookup below throws.
        var words = new Dictionary<string, (string Word, string Others)>
        {
            ["credits"] = (credits, notCredits), ["gold"] = (gold, notGold), ["level"] = (level, notLevel),
        };
        var wrong = new List<string>();
        foreach (var (concept, keys) in Naming)
            foreach (string key in keys)
            {
                string text = TextOf(Rows.Single(r => r.Id == key), locale) ?? "";
                // Looks for part of a word and ignores case, so a stem is enough: "crédit" also
                // accepts "Crédits".
                if (!text.Contains(words[concept].Word, StringComparison.OrdinalIgnoreCase))
                    wrong.Add($"{key} \"{text}\" does not say {words[concept].Word}");
            }
        foreach (LocalizationDef row in Rows)
        {
            // Rank titles are skipped for all languages, while the kept words are exempt only for
            // the language they are listed with.
            if (row.Id.StartsWith("rank_title_", StringComparison.Ordinal) || OtherWordKept.Contains((language, row.Id)))
                continue;
            string text = TextOf(row, locale) ?? "";
            // Here the second word is a regular expression. For English a text with "5 coins" is
            // reported as calling the credits "coins"; the first match per concept is enough for
            // the report.
            foreach (var (concept, (word, others)) in words)
                if (Regex.Match(text, others, RegexOptions.IgnoreCase) is { Success: true } other)
                    wrong.Add($"{row.Id} \"{text}\" calls the {concept} \"{other.Value}\" (elsewhere {word})");
        }
        Assert.True(wrong.Count == 0, language + ":\n" + string.Join("\n", wrong));
    }
}
