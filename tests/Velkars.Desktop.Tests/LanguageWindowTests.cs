using System.Globalization;
using System.Numerics;
using Xunit;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The hub in Japanese, opened with <c>--scene MainMenu</c> on a returning pilot's data folder: its texts are drawn
/// with a face that has the glyphs, not as empty boxes, and (the start-up having run as for any launch) it reads the
/// pilot's own name and balances.
/// </summary>
[Trait("WindowGroup", "2")]
public class LanguageWindowTests
{
    private const int Width = 1280, Height = 720;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    public const string PilotName = "Falke Nord";
    public const int Soft = 14700, Hard = 10300, Experience = 2400;

    [Fact]
    public void The_japanese_hub_opened_in_its_scene_draws_japanese_glyphs_and_reads_the_pilots_name_and_balances()
    {
        using var game = new GameProcess();
        ProfileSeed.Pilot(game.DataFolder, PilotName, Soft, Hard, Experience);
        string report = Path.Combine(game.DataFolder, "report.json");
        File.WriteAllText(Path.Combine(game.DataFolder, "prefs.json"),
            "{\"Format\": 1, \"Integer\": {\"PrefsFormatVersion\": 1}, \"Float\": {}, \"String\": {\"Language\": \"Japan\"}}");
        string hub = Path.Combine(Path.GetTempPath(), "velkars-hub-ja.png");
        var run = game.Run(Timeout, "--size", $"{Width}x{Height}", "--fixed-dt", "0.02", "--frames", "240", "--scene", "MainMenu", "--tour-done",
            "--daily-popup", "off", "--event", "off", "--screenshot", hub, "--report", report);
        string log = run.Stdout + run.Stderr;
        Assert.True(run.ExitCode == 0, log);
        Assert.Contains(Velkars.App.Preloader.AskedSceneMessage + "MainMenu", log);
        Assert.Contains("Frames counted from here: scene MainMenu loaded", log);
        Assert.DoesNotContain(Velkars.Progression.RewardTracker.NoWalletError, log);
        Assert.DoesNotContain("[error]", log);
        // Straight to the menu: no agreement dialog, no training, no newcomer's tour.
        Assert.DoesNotContain("Show_GDPR", log);
        Assert.DoesNotContain("Menu tutorial: step", log);
        var json = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(report));
        Assert.Equal(Soft, (int)json["balances"]!["soft"]!);
        Assert.Equal(Hard, (int)json["balances"]!["hard"]!);
        var shown = json["hub"]!;
        Assert.Equal(PilotName, (string?)shown["pilot"]);
        Assert.Equal("14700", (string?)shown["soft"]);
        Assert.Equal("10300", (string?)shown["hard"]);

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
