/*
 * Checks three separate ways of spotting bad language. The adapter masks a text according to a
 * language and reports each reason with a count, and the tests reach it through the Filter helper
 * or call its spaces pass directly. BadWordsFilter and Censure are static, take no language and
 * only answer yes or no, apart from the two Censure helpers tested on their own. The rows also fix
 * what each matcher lets through, so a change that catches more words can fail here too.
 */
using Velkars.Chat;
using Velkars.Engine.Platform;
using Velkars.Shared.Chat;
using Velkars.Tests.App;

namespace Velkars.Tests.Chat;

public sealed class ProfanityFilterTests : ClientWorld
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so this runs anew and one case's
    /// languages do not reach the next.
    /// </summary>
    private readonly BadWordFilterAdapter _adapter = Spawn<BadWordFilterAdapter>();

    /// <summary>
    /// The adapter rewrites its ref argument. Here that is the helper's own parameter, so the
    /// caller's string stays as it was and the masked text comes back in the tuple.
    /// </summary>
    private (string text, FilterReport report) Filter(string text, SystemLanguage language = SystemLanguage.English)
    {
        var report = _adapter.Filter(ref text, language);
        return (text, report);
    }

    /// <summary>
    /// Masks keep the length: "goldsite.com" becomes 12 stars, blanks inside a phrase survive, and
    /// the one emoji gives two stars because it takes two UTF-16 units. Tags are removed instead of
    /// masked. The shouted row is lowered after its first letter and its six exclamation marks
    /// become three, yet no reason is reported for it.
    /// </summary>
    public static TheoryData<string, SystemLanguage, string, BanReason[]> Texts => new()
    {
        { "good game, well played", SystemLanguage.English, "good game, well played", [] },
        { "what a shit plane", SystemLanguage.English, "what a **** plane", [BanReason.BadWord] },
        { "SHIT happens", SystemLanguage.English, "**** happens", [BanReason.BadWord] },
        { "Hello ALL", SystemLanguage.English, "Hello ALL", [] },
        { "you son of a bitch", SystemLanguage.English, "you *** ** * *****", [BanReason.BadWord] },
        { "ну ты и сука", SystemLanguage.Russian, "ну ты и ****", [BanReason.BadWord] },
        { "ну ты и сука", SystemLanguage.English, "ну ты и сука", [] },
        { "du arschloch", SystemLanguage.German, "du *********", [BanReason.BadWord] },
        { "fuck it", SystemLanguage.French, "**** it", [BanReason.BadWord] },
        { "cheap gold at goldsite.com now", SystemLanguage.English, "cheap gold at ************ now", [BanReason.Links] },
        { "see http://www.evil.ru/path please", SystemLanguage.English, "see http://**************** please", [BanReason.Links] },
        { "<color=red>hi</color> <b>all</b>", SystemLanguage.English, "hi all", [BanReason.RichText] },
        { "math: 2<5 and 5>2, ok?", SystemLanguage.English, "math: 2<5 and 5>2, ok?", [] },     // comparisons are not markup
        { "<3 what a shit >_<", SystemLanguage.English, "<3 what a **** >_<", [BanReason.BadWord] },
        { "a <b> with no end, <x>y</x>", SystemLanguage.English, "a <b> with no end, <x>y</x>", [] },   // tags that take no effect
        { "x<y <color=red>shit</color>", SystemLanguage.English, "x<y ****", [BanReason.BadWord, BanReason.RichText] },
        { "assassin glasses classic", SystemLanguage.English, "assassin glasses classic", [] },
        { "WHAAAAAT ARE YOU DOING!!!!!!", SystemLanguage.English, "Whaaaaat are you doing!!!", [] },
        { "👍🖕", SystemLanguage.English, "👍**", [BanReason.BadWord] },
        { "", SystemLanguage.English, "", [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Texts_are_masked_and_reported_by_what_the_language_lists(string text, SystemLanguage language, string expected, BanReason[] reasons)
    {
        // Both key lists are sorted because only the set of reasons matters. Counts need only be
        // at least 1 here; exact numbers are checked in the tests below.
        var (filtered, report) = Filter(text, language);
        Assert.Equal(expected, filtered);
        Assert.Equal(reasons.Order(), report.Keys.Order());
        Assert.All(report.Values, n => Assert.True(n >= 1));
    }

    [Fact]
    public void Two_colour_tags_count_two_and_leetspeak_is_not_read()
    {
        // The opening and the closing tag each count, which gives 2.
        var (text, report) = Filter("<color=#ff0000>nice shot</color>");
        Assert.Equal("nice shot", text);
        Assert.Equal(new Dictionary<BanReason, int> { [BanReason.RichText] = 2 }, report);
        Assert.Empty(Filter("5h1t").report);
    }

    [Fact]
    public void Two_bad_words_count_two_and_the_sources_keep_the_latest_language()
    {
        // Counts are per occurrence, not per distinct word. After the German and Russian calls
        // only "russian" is left beside the three shared sources: a new language replaces the last
        // one.
        Assert.Equal(2, Filter("shit and more shit").report[BanReason.BadWord]);
        Filter("hallo", SystemLanguage.German);
        Filter("привет", SystemLanguage.Russian);
        Assert.Equal(new[] { "_global", "_emoji", "iana", "russian" }, _adapter.Sources);
    }

    [Fact]
    public void Spelled_out_bad_words_are_caught_by_the_spaces_pass_separators_and_all()
    {
        // "s h i t " is eight characters with its last blank, so eight stars run straight into
        // "ok". The report starts at 1 and must end at 2, which shows that the pass adds to the
        // caller's count and does not overwrite it.
        string text = "you s h i t ok";
        var result = new FilterReport { [BanReason.BadWord] = 1 };
        _adapter.FilterIntSpaces(ref text, SystemLanguage.English, result);
        Assert.Equal("you ********ok", text); // each spelled-out letter with the separator after it
        Assert.Equal(2, result[BanReason.BadWord]);

        // Without a hit the report stays empty; no entry with a zero is added.
        string clean = "we w o n";
        var none = new FilterReport();
        _adapter.FilterIntSpaces(ref clean, SystemLanguage.English, none);
        Assert.Equal("we w o n", clean);
        Assert.Empty(none);
    }

    /// <summary>
    /// "SH-I-T 2" loses its hyphens, blank and digit and is lowered to "shit" before the lookup.
    /// </summary>
    [Theory]
    [InlineData("shit", true)]
    [InlineData("SH-I-T 2", true)]
    [InlineData("s h i t", true)]
    [InlineData("сука", true)]
    [InlineData("suka", true)]
    [InlineData("son of a bitch", false)] // a list entry with blanks can never match
    [InlineData("plane", false)]
    [InlineData("", false)]
    public void The_word_test_ignores_case_blanks_digits_and_hyphens(string word, bool bad) =>
        Assert.Equal(bad, BadWordsFilter.IsBadWord(word));

    /// <summary>
    /// In "aa1aa" the digit does not break the run: the four letters count as one and are cut to
    /// "aa".
    /// </summary>
    [Theory]
    [InlineData("caaaaat", "caat")]
    [InlineData("b1a2d", "bad")]
    [InlineData("aa1aa", "aa")]
    [InlineData("", "")]
    public void Censure_cuts_letter_runs_to_two_and_drops_digits(string word, string expected) =>
        Assert.Equal(expected, Censure.ConvertWord(word));

    /// <summary>
    /// "s.hit head" splits into s, hit and head, and joining the first two is enough. "biiiiitch"
    /// shrinks only to "biitch", which is not the listed word. Null gives false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("you are a bitch", true)]          // a whole word
    [InlineData("c1u2n3t", true)]                  // digits dropped, then a root
    [InlineData("s.hit head", true)]               // two pieces glued hold a root
    [InlineData("f.u.c.k", false)]                 // only gluing every piece would build it
    [InlineData("biiiiitch", false)]               // a run is cut to two letters, not one
    [InlineData("этот хуесос", true)]              // prefix
    [InlineData("какая сучка", true)]              // suffix
    [InlineData("bit ch", false)]                  // the whole word glued from two pieces is never built
    [InlineData("nice flight", false)]
    [InlineData(null, false)]
    public void Censure_finds_words_whole_split_or_stretched(string? text, bool matches) =>
        Assert.Equal(matches, Censure.IsMatches(text));

    [Fact]
    public void Censure_rejects_more_than_fifty_parts_and_counts_join_patterns_in_binary()
    {
        // Fifty fillers and the bad word make 51 parts, so the answer is false although the last
        // part would match; with 41 parts it is found.
        Assert.False(Censure.IsMatches(string.Join(" ", Enumerable.Repeat("ok", 50)) + " bitch"));
        Assert.True(Censure.IsMatches(string.Join(" ", Enumerable.Repeat("ok", 40)) + " bitch"));
        // Index 0 is the lowest bit: true, true, false is 3, and adding one gives 4. The result is
        // true only on overflow, when the flags wrap to all false.
        var flags = new[] { true, true, false };
        Assert.False(Censure.AddOne(ref flags, 0));
        Assert.Equal(new[] { false, false, true }, flags);
        flags = [true, true];
        Assert.True(Censure.AddOne(ref flags, 0));
        Assert.Equal(new[] { false, false }, flags);
    }
}
