using System.Text.RegularExpressions;

namespace Velkars.Chat;

/// <summary>
/// The older word test: whether one word is on the English or the Russian list (the filter's word-list
/// sources "english" and "russian"), ignoring case, blanks, digits and hyphens in the tested word.
/// </summary>
public static class BadWordsFilter
{
    private static readonly Regex DigitsAndHyphens = new(@"[\d-]", RegexOptions.CultureInvariant);

    public static string[] english => ProfanityFilterManager.Source("english");

    public static string[] russian => ProfanityFilterManager.Source("russian");

    public static bool IsBadWord(string? word)
    {
        if (string.IsNullOrEmpty(word))
            return false;
        string normal = DigitsAndHyphens.Replace(word.ToLowerInvariant().Replace(" ", ""), "");
        foreach (string entry in english)
            if (entry == normal)
                return true;
        foreach (string entry in russian)
            if (entry == normal)
                return true;
        return false;
    }
}
