using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.UI;

public class RichTextTests
{
    private static string Describe(RichTextRun r) =>
        r.Text + (r.Color is { } c ? $"|{c.R},{c.G},{c.B},{c.A}" : "") + (r.Bold ? "|b" : "") + (r.Italic ? "|i" : "") + (r.Size is { } s ? $"|{s}" : "");

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <color=red>b</color> c", "a /b|255,0,0,255/ c")]
    [InlineData("<color=#00ff00>g</color>", "g|0,255,0,255")]
    [InlineData("<color=#FF000080>x</color>", "x|255,0,0,128")]
    [InlineData("<color=\"yellow\">y</color>", "y|255,255,0,255")]
    [InlineData("<b>bold <i>both</i></b>", "bold |b/both|b|i")]
    [InlineData("<size=30>big</size> small", "big|30/ small")]
    [InlineData("<color=red>r<color=blue>b</color>r</color>", "r|255,0,0,255/b|0,0,255,255/r|255,0,0,255")]
    [InlineData("[ff0000]red?", "[ff0000]red?")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>")]
    [InlineData("<size=-3>x</size>", "<size=-3>x</size>")]
    [InlineData("<b>never closed", "<b>never closed")]
    [InlineData("stray</b> close", "stray</b> close")]
    [InlineData("<b><i>x</b></i>", "<b>/x</b>|i")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<B>loud</B>", "loud|b")]
    public void Tags_take_effect_only_when_well_formed_and_closed(string text, string expected)
    {
        Assert.Equal(expected, string.Join("/", RichText.Parse(text).Select(Describe)));
    }

    [Fact]
    public void Without_rich_text_or_after_stripping_the_text_reads_as_given()
    {
        Assert.Equal("<b>x</b>", RichText.Parse("<b>x</b>", rich: false).Single().Text);
        Assert.Equal("Kills: 5 [ff0000]", RichText.StripTags("<color=#ff0000>Kills</color>: <b>5</b> [ff0000]"));
        Assert.Empty(RichText.Parse(null));
    }
}

public class TextTests : UITestBase
{
    private readonly Canvas _canvas;

    public TextTests() => _canvas = ReferenceCanvas();

    private Text Label(string value, Vector2 size, int fontSize = 10)
    {
        var t = Add<Text>(_canvas.Transform, "label", Vector2.Zero, size);
        t.Value = value;
        t.FontSize = fontSize;
        return t;
    }

    // The headless measures: 'a' advances 0.6 × size, a space 0.32 × size; lines are 1.15 × size high.

    [Fact]
    public void Words_wrap_at_spaces_and_long_words_at_characters()
    {
        var t = Label("aaaa aaaa", new Vector2(50, 100));
        var layout = t.Layout;
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(8, layout.Glyphs.Count);                    // spaces take room but draw nothing
        Near(24, layout.Width);
        Assert.Equal(layout.Glyphs[0].Position.X, layout.Glyphs[4].Position.X);
        Near(11.5f, layout.Glyphs[0].Position.Y - layout.Glyphs[4].Position.Y);

        t.Value = "aaaaaaaaaaaa";                                 // 72 wide in 50: broken after 8 characters
        Assert.Equal(2, t.Layout.LineCount);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.Layout.LineCount);
        Assert.False(t.Layout.Fits);
        t.Value = "a\n\naa";
        Assert.Equal(3, t.Layout.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -6f, 5.75f)]
    [InlineData(TextAnchor.LowerRight, 38f, -38.5f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float firstX, float topY)
    {
        var t = Label("aa", new Vector2(100, 100));
        t.Alignment = anchor;
        var g = t.Layout.Glyphs[0];
        Near(firstX, g.Position.X);
        // The em box sits in the middle of its 11.5-unit line.
        Near(topY - 0.75f, g.Position.Y);
    }

    [Fact]
    public void Lines_that_do_not_fit_are_truncated_unless_overflow_is_allowed()
    {
        var t = Label("a\na\na", new Vector2(100, 25));
        Assert.Equal(2, t.Layout.LineCount);
        Assert.Equal(3, t.Layout.TotalLineCount);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.Layout.LineCount);
        t.LineSpacing = 2;
        Near(69, t.PreferredHeight);
        Near(6, t.PreferredWidth);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits()
    {
        var t = Label("aaaa aaaa", new Vector2(60, 30));
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 4;
        t.ResizeTextMaxSize = 40;
        Assert.True(t.Layout.Fits);
        // One line of nine characters (5.12 × size) must fit 60: size 11; two lines of 2.4 × size need 2.3 × size ≤ 30: size 13.
        Assert.Equal(13, t.DrawnFontSize);
        t.RectTransform.SizeDelta = new Vector2(6, 6);
        Assert.False(t.Layout.Fits);                              // nothing fits: the minimum size is drawn
        Assert.Equal(4, t.DrawnFontSize);
    }

    [Fact]
    public void Best_fit_draws_a_long_word_smaller_instead_of_breaking_it_but_lets_spaceless_scripts_wrap()
    {
        var t = Label("aaaaaaaaaaaa", new Vector2(60, 30));
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 4;
        t.ResizeTextMaxSize = 40;
        Assert.True(t.Layout.Fits);
        Assert.False(t.Layout.BrokeWord);
        Assert.Equal(1, t.Layout.TotalLineCount);

        // Chinese and Japanese lines end after any character: such a text wraps at the larger size.
        var cjk = Label("漢字漢字漢字漢字漢字漢字", new Vector2(60, 30));
        cjk.ResizeTextForBestFit = true;
        cjk.ResizeTextMinSize = 4;
        cjk.ResizeTextMaxSize = 40;
        Assert.True(cjk.Layout.Fits);
        Assert.True(cjk.Layout.TotalLineCount > 1);

        // A hyphenated compound ends its first line after the hyphen, which stays on that line.
        var compound = Label("aaaaa-aaaaa", new Vector2(40, 30));
        compound.ResizeTextForBestFit = true;
        compound.ResizeTextMinSize = 4;
        compound.ResizeTextMaxSize = 40;
        Assert.True(compound.Layout.Fits);
        Assert.False(compound.Layout.BrokeWord);
        Assert.Equal(2, compound.Layout.TotalLineCount);
        Assert.Equal(5, compound.Layout.Glyphs.Count(g => g.Position.Y == compound.Layout.Glyphs[^1].Position.Y));

        // A line full just before a word's first letter (its space still fits) ends at the space: no word broken,
        // so best fit keeps the larger size instead of shrinking to where the break falls elsewhere.
        var atSpace = Label("aaaa aaaa", new Vector2(30, 100));
        Assert.Equal(2, atSpace.Layout.TotalLineCount);
        Assert.False(atSpace.Layout.BrokeWord);

        // With no size small enough the smallest is drawn, broken as it must be.
        t.ResizeTextMinSize = 30;
        Assert.True(t.Layout.BrokeWord);
        Assert.Equal(30, t.DrawnFontSize);
    }

    [Theory]
    // Ten characters fit a line (6 units each in 60): the last line never keeps only one or two of a paragraph.
    [InlineData("漢字漢字漢字漢字漢字す。", "漢字漢字漢字漢字|漢字す。")]
    [InlineData("漢字漢字漢字漢字漢字漢字", "漢字漢字漢字漢字|漢字漢字")]
    [InlineData("漢字漢字漢字漢字漢字漢字漢字漢字漢字漢字す", "漢字漢字漢字漢字漢字|漢字漢字漢字漢|字漢字す")]
    // Closing punctuation does not begin a line: the character before it comes down too, and the line is then filled.
    [InlineData("漢字漢字漢字漢字漢字。", "漢字漢字漢字漢|字漢字。")]
    [InlineData("漢字漢字漢字漢字漢字漢字漢字。\n漢字", "漢字漢字漢字漢字漢字|漢字漢字。|漢字")]
    // A last line of three, and words broken at spaces (drawn without their spaces here), are left as they are.
    [InlineData("漢字漢字漢字漢字漢字漢字漢", "漢字漢字漢字漢字漢字|漢字漢")]
    [InlineData("aaaa aaaa a", "aaaaaaaa|a")]
    public void Spaceless_lines_leave_no_one_or_two_character_last_line_and_never_begin_with_closing_punctuation(string text, string expected)
    {
        var t = Label(text, new Vector2(60, 200));
        var layout = t.Layout;
        var rows = layout.Glyphs.GroupBy(g => g.Position.Y).Select(r => string.Concat(r.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.Equal(expected, string.Join("|", rows));
        Assert.True(layout.Width <= 60 + 1e-3f);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_tag_colours_fade_with_the_text()
    {
        var t = Label("a<size=20>b</size><color=#00ff00>c</color>", new Vector2(200, 100));
        t.Color = new Color(1, 1, 1, 0.5f);
        var g = t.Layout.Glyphs;
        Near(g[0].Position.Y - 0.8f * 10, g[1].Position.Y - 0.8f * 20);
        Near(g[0].Position.X + 6, g[1].Position.X);
        Assert.Equal(20, g[1].Size);
        Assert.Equal(new Color32(0, 255, 0, 128), g[2].Color);
        Assert.Equal(new Color32(255, 255, 255, 128), g[0].Color);
    }

    [Fact]
    public void Drawn_glyphs_follow_the_text_rotation_and_canvas_scale()
    {
        var t = Label("ab", new Vector2(100, 40), fontSize: 30);
        t.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Host.Step();
        var glyphs = Ui.DrawList.Glyphs;
        Assert.Equal(2, glyphs.Count);
        float s = _canvas.ScaleFactor;
        Near(new Vector2(0, s), glyphs[0].AxisX, 1e-4f);          // along the line is now up the screen
        Near(new Vector2(s, 0), glyphs[0].AxisY, 1e-4f);          // and "down" the line is to the right
        Near(glyphs[0].Origin + glyphs[0].AxisX * 18, glyphs[1].Origin, 1e-3f);
        Assert.Equal('a', glyphs[0].Codepoint);
        Assert.Equal(UIDrawKind.Glyphs, Ui.DrawList.Commands.Single().Kind);
    }

    [Fact]
    public void Pixel_perfect_canvases_round_glyph_positions_but_keep_their_scale()
    {
        _canvas.PixelPerfect = true;
        var t = Label("ab", new Vector2(100, 40), fontSize: 30);
        t.RectTransform.AnchoredPosition = new Vector2(0.3f, 0.3f);
        Host.Step();
        var g = Ui.DrawList.Glyphs[0];
        Assert.Equal(MathF.Round(g.Origin.X), g.Origin.X);
        Assert.Equal(MathF.Round(g.Origin.Y), g.Origin.Y);
        Near(new Vector2(_canvas.ScaleFactor, 0), g.AxisX, 1e-4f);
    }

    [Fact]
    public void A_cloned_text_lays_itself_out_anew()
    {
        var t = Label("aa", new Vector2(100, 40));
        _ = t.Layout;
        var copy = Velkars.Engine.Core.EngineObject.Instantiate(t);
        copy.Value = "aaaa aaaa";
        Assert.Equal(8, copy.Layout.Glyphs.Count);
        Assert.Equal(2, t.Layout.Glyphs.Count);
    }
}
