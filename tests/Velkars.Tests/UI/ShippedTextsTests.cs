using System.Text.RegularExpressions;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;

namespace Velkars.Tests.UI;

/// <summary>The texts shipped with the game: every language the player can pick has a text for every key.</summary>
public class ShippedTextsTests
{
    private static readonly List<LocalizationDef> Rows = LocalizationTable.Load(LocalizationTable.DefaultFolder);

    public static TheoryData<string> OfferedLanguages()
    {
        var data = new TheoryData<string>();
        foreach (string language in LocalizationManager.GetAllLanguages())
            data.Add(language);
        return data;
    }

    private static string? TextOf(LocalizationDef row, string locale) =>
        (string?)typeof(LocalizationDef).GetField(locale)!.GetValue(row);

    private static string[] Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+(:[^}]*)?\}").Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(OfferedLanguages))]
    public void Every_offered_language_has_a_text_for_every_key_with_the_same_placeholders(string language)
    {
        string locale = LocalizationManager.LocaleOf(language);
        Assert.True(Rows.Count > 100, "the shipped English table is missing or nearly empty");

        var english = Rows.Where(r => !string.IsNullOrEmpty(r.en_US)).ToList();
        var missing = english.Where(r => string.IsNullOrWhiteSpace(TextOf(r, locale))).Select(r => r.Id).ToList();
        Assert.True(missing.Count == 0, language + " has no text for: " + string.Join(", ", missing));

        var mismatched = english.Where(r => !Placeholders(r.en_US).SequenceEqual(Placeholders(TextOf(r, locale)!)))
            .Select(r => r.Id).ToList();
        Assert.True(mismatched.Count == 0, language + " fills other values than English in: " + string.Join(", ", mismatched));
    }

    [Fact]
    public void Every_language_names_itself_in_its_own_words()
    {
        var row = Rows.Single(r => r.Id == "LanguageName");
        var names = LocalizationManager.GetAllLanguages().Select(l => TextOf(row, LocalizationManager.LocaleOf(l))).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
