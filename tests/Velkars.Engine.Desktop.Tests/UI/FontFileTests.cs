using Velkars.Engine.Desktop.UI;

namespace Velkars.Engine.Desktop.Tests.UI;

public class FontFileTests
{
    [Fact]
    public void Fontconfig_finds_a_file_for_every_style_of_the_system_family()
    {
        foreach (var (bold, italic) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            string? path = FontConfig.Match("sans-serif", bold, italic);
            Assert.NotNull(path);
            Assert.True(File.Exists(path), path);
        }
        // A family that does not exist still gets the system's best match, never an error.
        Assert.NotNull(FontConfig.Match("No Such Family; rm -rf /", false, false));
    }

    [Fact]
    public void The_letters_face_is_the_same_under_a_japanese_locale()
    {
        // Under LANG=ja_JP fontconfig's best sans-serif can be a CJK-only face without letters or digits.
        string? english = FontConfig.Match("sans-serif" + RaylibFonts.LatinScript, false, false);
        string? before = Environment.GetEnvironmentVariable("LANG");
        try
        {
            Environment.SetEnvironmentVariable("LANG", "ja_JP.UTF-8");
            Assert.Equal(english, FontConfig.Match("sans-serif" + RaylibFonts.LatinScript, false, false));
        }
        finally
        {
            Environment.SetEnvironmentVariable("LANG", before);
        }
    }

    [Fact]
    public void The_ascent_is_read_from_the_face_and_unreadable_files_give_none()
    {
        string? path = FontConfig.Match("DejaVu Sans", false, false);
        Assert.NotNull(path);
        float? ascent = TrueTypeInfo.AscentFraction(path);
        Assert.NotNull(ascent);
        Assert.InRange(ascent!.Value, 0.6f, 0.95f);

        string junk = Path.Combine(Path.GetTempPath(), "velkars-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        try
        {
            File.WriteAllBytes(junk, new byte[] { 0, 1, 0, 0, 0xFF, 0xFF, 1, 2, 3 });
            Assert.Null(TrueTypeInfo.AscentFraction(junk));
            File.WriteAllBytes(junk, new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'h', (byte)'h', (byte)'e', (byte)'a', 0, 0, 0, 0, 0x7F, 0xFF, 0xFF, 0xFF, 0, 0, 0, 4 });
            Assert.Null(TrueTypeInfo.AscentFraction(junk));          // a table past the end of the file
        }
        finally
        {
            File.Delete(junk);
        }
        Assert.Null(TrueTypeInfo.AscentFraction("/nonexistent/font.ttf"));
    }
}

public class WideBoldFaceTests
{
    [Fact]
    public void Bold_wide_text_takes_a_bold_korean_face_where_one_is_installed_and_is_emboldened_where_none_is()
    {
        using var fonts = new RaylibFonts();
        var font = Velkars.Engine.UI.Font.Default;
        var normal = Velkars.Engine.UI.FontStyle.Normal;
        var bold = Velkars.Engine.UI.FontStyle.Bold;

        // Latin letters have a bold face of their own: never drawn twice.
        Assert.False(fonts.Emboldens(fonts.FaceFor(font, bold, 'A'), bold));
        if (RaylibFonts.WideFontFiles.Any(File.Exists))
        {
            // Kana and ideographs: one face without a bold, emboldened in bold text only.
            var kana = fonts.FaceFor(font, bold, 'す');
            Assert.Same(kana, fonts.FaceFor(font, normal, 'す'));
            Assert.True(fonts.Emboldens(kana, bold));
            Assert.False(fonts.Emboldens(kana, normal));
        }
        if (RaylibFonts.HangulFontFiles.Any(File.Exists) && RaylibFonts.HangulBoldFontFiles.FirstOrDefault(File.Exists) is { } boldFile)
        {
            var regular = fonts.FaceFor(font, normal, '한');
            var heavy = fonts.FaceFor(font, bold, '한');
            Assert.NotSame(regular, heavy);
            Assert.Equal(boldFile, heavy.Path);
            Assert.False(fonts.Emboldens(heavy, bold));
        }
        // The copies stand at least a pixel apart, and never so far that a stroke doubles.
        Assert.Equal(1f, RaylibUIRenderer.SyntheticBoldPixels(12));
        Assert.InRange(RaylibUIRenderer.SyntheticBoldPixels(48), 1.5f, 3f);
    }
}
