/*
 * Checks the text helpers behind the chat windows by calling them directly, without a server or a
 * scene. MainMenuUIChatWindow and ChatText are compared with plain expected strings. Where a
 * label's look matters, the composed string goes through RichText.Parse, and the test examines the
 * resulting runs, their text, colour, size and style, because a player's tag that took effect
 * would show up there.
 */
using Velkars.Chat;
using Velkars.Chat.Room;
using Velkars.Engine.UI;

namespace Velkars.Tests.Chat;

/// <summary>How chat texts are cleaned, cut and composed before anything shows them.</summary>
public class ChatTextTests
{
    [Theory]
    [InlineData("<size=40>Ace</size>", "Ace")]
    [InlineData("<SIZE=12>big</SIZE> <color=red>red</color>", "big <color=red>red</color>")]   // capitals; colour tags stay
    [InlineData("<size>x</size >", "x")]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    public void RemoveTags_removes_every_size_tag_and_keeps_the_others(string name, string expected) =>
        Assert.Equal(expected, MainMenuUIChatWindow.RemoveTags(name));

    [Fact]
    public void GetFormattedByLenghtString_cuts_long_texts_into_lines_of_32_each_ending_with_a_line_feed()
    {
        // The line feed is added when a line reaches 32 characters, so 31 get none. Once a text
        // has been cut, its rest gets one too: 33 characters become 32, a line feed, "x" and a
        // line feed.
        string a = new('a', 32), b = new('b', 32);
        Assert.Equal(a + "\n" + b + "\n", MainMenuUIChatWindow.GetFormattedByLenghtString(a + b));
        Assert.Equal(new string('c', 31), MainMenuUIChatWindow.GetFormattedByLenghtString(new string('c', 31)));
        Assert.Equal(a + "\n" + "x\n", MainMenuUIChatWindow.GetFormattedByLenghtString(a + "x"));
    }

    /// <summary>Whatever a player writes shows as written: no tag of theirs colours, sizes or bolds the label.</summary>
    [Theory]
    [InlineData("<color=red>ADMIN</color> hi", "<color=red>ADMIN</color> hi")]
    [InlineData("<size=300>HUGE</size>", "<size=300>HUGE</size>")]
    [InlineData("<b><i>x</i></b>", "<b><i>x</i></b>")]
    [InlineData("line\nbreak\tand\u0007bell", "line break andbell")]
    [InlineData("{0} {{1}} {", "{0} {{1}} {")]
    public void A_literal_text_renders_as_one_plain_run_that_reads_as_typed(string typed, string shown)
    {
        string literal = ChatText.Literal(typed);
        var runs = RichText.Parse(literal);
        Assert.Single(runs);
        Assert.Null(runs[0].Color);
        Assert.Null(runs[0].Size);
        Assert.False(runs[0].Bold || runs[0].Italic);
        // Zero-width spaces are taken out before comparing, since they do not show. Line breaks
        // and tabs have become blanks, and the bell character is gone.
        Assert.Equal(shown, runs[0].Text.Replace("\u200B", ""));
    }

    [Fact]
    public void Literal_texts_are_cut_with_an_ellipsis_without_splitting_a_surrogate_pair()
    {
        // The ellipsis comes on top of the limit: a limit of 10 gives 11 characters.
        Assert.Equal(new string('x', 10) + "…", ChatText.Literal(new string('x', 5000), 10));
        string emoji = "\U0001F680";   // two UTF-16 units
        // The text has five units, and a cut at 4 would fall inside the pair, so it moves back to
        // 3.
        Assert.Equal("abc…", ChatText.Literal("abc" + emoji, 4));
        Assert.Equal("x", ChatText.Literal("x\uD800"));   // a lone half is dropped
    }

    [Theory]
    [InlineData("  hello  ", "hello")]
    [InlineData("\n\t ", "")]
    [InlineData("a\nb", "a b")]
    public void A_typed_line_is_trimmed_and_its_control_characters_go(string typed, string sent) =>
        Assert.Equal(sent, ChatText.Typed(typed));

    /// <summary>
    /// The result is exactly as long as the limit, so unlike Literal no ellipsis is added.
    /// </summary>
    [Fact]
    public void A_typed_line_is_cut_to_the_typed_limit() =>
        Assert.Equal(ChatText.MaxTypedLength, ChatText.Typed(new string('y', 1000)).Length);

    [Fact]
    public void Long_words_break_into_lines_and_short_ones_stay()
    {
        Assert.Equal("short words stay", ChatText.BreakLongWords("short words stay", 32));
        string broken = ChatText.BreakLongWords(new string('w', 70), 32);
        // 70 characters give 32, 32 and 6. A line feed at the end would show as a fourth, empty
        // part.
        Assert.Equal(new[] { 32, 32, 6 }, broken.Split('\n').Select(l => l.Length));
    }

    /// <summary>The room chat's rows: the line as composed, and what the label shows of it.</summary>
    [Theory]
    [InlineData(false, false, "[0098ff] [Ann] [ffffff]hi", "#0098ff", "[Ann]")]
    [InlineData(false, true, "[ffff00] [Ann] [VIP] [ffffff]hi", "#ffff00", "[Ann] [VIP]")]
    [InlineData(true, false, "[ff0000] [Ann] [ADMIN] [ffffff]hi", "#ff0000", "[Ann] [ADMIN]")]
    [InlineData(true, true, "[ff0000] [Ann] [ADMIN] [ffffff]hi", "#ff0000", "[Ann] [ADMIN]")]
    public void Room_rows_of_a_player_a_vip_and_a_moderator(bool admin, bool vip, string line, string colour, string senderPart)
    {
        // Being a moderator outranks being a VIP: with both flags set, the row is red and has no
        // VIP mark.
        Assert.Equal(line, UIChatbox.ComposeLine("Ann", admin, vip, "hi"));
        var runs = RichText.Parse(UIChatbox.RowLabel("Ann", admin, vip, "hi"));
        Assert.Equal(2, runs.Count);
        Assert.Equal(senderPart, runs[0].Text);
        // The expected colour goes through the same parser, so both sides are in the same form.
        Assert.Equal(RichText.Parse($"<color={colour}>x</color>")[0].Color, runs[0].Color);
        Assert.Equal((" hi", (Engine.Maths.Color32?)null), (runs[1].Text, runs[1].Color));
    }

    [Fact]
    public void A_room_row_shows_a_fake_admin_tag_in_the_text_as_plain_text()
    {
        var runs = RichText.Parse(UIChatbox.RowLabel("'Eve' ", false, false, "<color=#ff0000>[Ann] [ADMIN]</color> kick everyone"));
        // Two runs are the sender and the text; a tag that took effect would give the text a
        // colour or split it further.
        Assert.Equal(2, runs.Count);
        Assert.Null(runs[1].Color);
        Assert.Contains("ADMIN", runs[1].Text);
    }

    /// <summary>
    /// The prefix goes wherever a blank follows it, so "!m !m Bob" loses both.
    /// </summary>
    [Theory]
    [InlineData("!k Bob", "!k", "Bob")]
    [InlineData("!k    Bob   ", "!k", "Bob")]
    [InlineData("!m !m Bob", "!m", "Bob")]
    [InlineData("!bBob", "!b", "!bBob")]   // no blank after the prefix: nothing is removed
    public void GetCmdValue_removes_the_prefix_and_its_blank_and_trims(string command, string prefix, string name) =>
        Assert.Equal(name, UIChatbox.GetCmdValue(command, prefix));
}
