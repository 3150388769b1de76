using System.Globalization;
using System.Numerics;
using Xunit;

namespace Velkars.Desktop.Tests;

/// <summary>The hub in Japanese: its texts are drawn with a face that has the glyphs, not as empty boxes.</summary>
[Trait("WindowGroup", "2")]
public class LanguageWindowTests
{
    private const int Width = 1280, Height = 720;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void The_japanese_hub_draws_its_texts_with_japanese_glyphs()
    {
        using var game = new GameProcess();
        ProfileSeed.WithExperience(game.DataFolder, 0, trainingDone: true);
        File.WriteAllText(Path.Combine(game.DataFolder, "prefs.json"),
            "{\"Format\": 1, \"Integer\": {\"PrefsFormatVersion\": 1}, \"Float\": {}, \"String\": {\"Language\": \"Japan\"}}");
        string hub = Path.Combine(Path.GetTempPath(), "velkars-hub-ja.png");
        var run = game.Run(Timeout, "--size", $"{Width}x{Height}", "--fixed-dt", "0.02", "--frames", "240", "--scene", "MainMenu", "--tour-done",
            "--daily-popup", "off", "--event", "off", "--screenshot", hub);
        string log = run.Stdout + run.Stderr;
        Assert.True(run.ExitCode == 0, log);
        Assert.Contains("Chinese, Japanese and Korean texts are drawn with", log);
        Assert.DoesNotContain("No font with Chinese, Japanese or Korean glyphs", log);

        // The Play button reads "プレイ": its dark ink covers far more of the orange face than a row of '?' would,
        // and the katakana's strokes leave the face's colour between them.
        var shot = PngImage.Load(hub);
        Vector2 play = Velkars.Menu.MainMenuScene.PlayButtonCentreAt((float)Width / Height);
        int ink = ReferenceShot.Count(shot, play, new Vector2(250, 60), p => p.R < 90 && p.G < 90 && p.B < 90);
        int face = ReferenceShot.Count(shot, play, new Vector2(250, 60), p => p.R > 200 && p.R - p.B > 60);   // lit or not
        Assert.True(ink > 250 && face > 4000, $"ink {ink}, face {face}: the Play button's Japanese label is not drawn (see {hub})");
    }
}
