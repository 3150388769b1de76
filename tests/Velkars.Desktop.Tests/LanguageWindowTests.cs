using System.Globalization;
using System.Numerics;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The hub in Japanese, opened with <c>--scene MainMenu</c> on a returning pilot's data folder: its texts are drawn
/// with a face that has the glyphs, not as empty boxes, and (the start-up having run as for any launch) it reads the
/// pilot's own name and balances. Then, with real X input, the settings' language page and the achievements in
/// English, German and Japanese: every language named in its own words, the medals drawn, gold once earned.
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
    // The screens below the header stand half the header's height lower than the window's centre.
    private static readonly Vector2 ScreenCentre = new(0, -Velkars.UI.MenuLook.HeaderHeight / 2);
    private static readonly Vector2 SettingsButton = Velkars.Menu.MainMenuScene.LeftColumnCentreAt((float)Width / Height) + new Vector2(-240, -230);
    private static readonly Vector2 PlayerPanel = Velkars.Menu.MainMenuScene.LeftColumnCentreAt((float)Width / Height) + new Vector2(0, 300);
    private static readonly Vector2 LanguageTab = ScreenCentre + Velkars.Menu.MainMenuUiSettingsBehaviour.TabCentre(3);
    private static readonly Vector2 AchievementsTab = ScreenCentre + new Vector2(-600, 140);
    // The tiles in id order: "ace" first, then "first_kill".
    private static readonly Vector2 AceMedal = ScreenCentre + new Vector2(-320, 260), FirstBloodMedal = ScreenCentre + new Vector2(-320, 150);

    private static Vector2 LanguageButton(string language) =>
        ScreenCentre + Velkars.Menu.MainMenuUiSettingsBehaviour.LanguageButtonCentre(Velkars.UI.LocalizationManager.GetAllLanguages().IndexOf(language));

    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 170 && p.B < 120;
    private static bool Slate((byte R, byte G, byte B, byte A) p) => p.R is > 60 and < 130 && p.G is > 70 and < 140 && p.B is > 90 and < 170 && p.B > p.R + 15;
    private static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 170 && p.B > 170;
    private static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 110 and < 190 && p.B < 90;
    private static bool TabChosen(PngImage shot, Vector2 tab) => ReferenceShot.Count(shot, tab - new Vector2(130, 0), new Vector2(10, 10), p => p.R > 190 && p.G is > 100 and < 150 && p.B < 60) > 100;
    /// <summary>The hub's SETTINGS button stands at rest (its face above the label, which a long word fills).</summary>
    private static bool HubShown(PngImage shot) => ReferenceShot.Count(shot, SettingsButton + new Vector2(0, 26), new Vector2(60, 4),
        p => Math.Abs(p.R - 51) < 30 && Math.Abs(p.G - 84) < 30 && Math.Abs(p.B - 140) < 30) > 200;
    /// <summary>The language's button carries the chosen mark: an orange bar along its lower edge.</summary>
    private static bool Chosen(PngImage shot, string language) => ReferenceShot.Count(shot, LanguageButton(language) + new Vector2(0, -36), new Vector2(120, 3), Orange) > 150;

    [Fact]
    public void The_language_page_names_every_language_in_its_own_words_and_the_achievements_show_their_medals_in_english_german_and_japanese()
    {
        using var game = new GameProcess();
        ProfileSeed.Pilot(game.DataFolder, PilotName, Soft, Hard, Experience);
        // One kill counted: "First blood" is earned, "Ace" (five) not yet.
        File.WriteAllText(Path.Combine(game.DataFolder, "prefs.json"),
            "{\"Format\": 1, \"Integer\": {\"PrefsFormatVersion\": 1, \"STATISTIC.Kills\": 1}, \"Float\": {}, \"String\": {\"Language\": \"English\"}}");
        string shots = Path.Combine(Path.GetTempPath(), "velkars-language-screens");
        Directory.CreateDirectory(shots);
        var (running, window) = RealInput.Start(game, 60, Timeout, "--scene", "MainMenu", "--tour-done", "--daily-popup", "off", "--event", "off");
        using (running)
        {
            long id = long.Parse(window, CultureInfo.InvariantCulture);
            var patience = TimeSpan.FromSeconds(60);
            var retry = TimeSpan.FromSeconds(3);
            RealInput.CaptureWhen(id, Path.Combine(shots, "hub.png"), HubShown, running, "the hub", patience);
            foreach (var (language, own) in new[] { ("English", "English"), ("German", "Deutsch"), ("Japan", "日本語") })
            {
                // SETTINGS, its language page, and the language's own button.
                RealInput.ClickUntil(window, RealInput.WindowPoint(SettingsButton), running, Velkars.Menu.MainMenuUiSettingsBehaviour.ShownLog, retry, patience);
                string settingsShot = Path.Combine(shots, "settings-" + language + ".png");
                RealInput.ClickUntil(window, RealInput.WindowPoint(LanguageTab), running,
                    _ => X11Window.Capture(id, settingsShot) && TabChosen(PngImage.Load(settingsShot), LanguageTab), "the language page", retry, patience);
                if (language != "English")
                    RealInput.ClickUntil(window, RealInput.WindowPoint(LanguageButton(language)), running,
                        Velkars.Graphics.SettingsChanger.LanguageChosenLog + language, retry, patience);
                var settings = RealInput.CaptureWhen(id, settingsShot, shot => Chosen(shot, language), running, own + " chosen", patience);
                // Every button's name is drawn, whatever the language shown (none left blank).
                foreach (string each in Velkars.UI.LocalizationManager.GetAllLanguages())
                {
                    int ink = ReferenceShot.Count(settings, LanguageButton(each) + new Vector2(0, 4), new Vector2(150, 20), Light);
                    Assert.True(ink > 60, $"{language}: the {each} button shows no name ({ink} light pixels, see {settingsShot})");
                }

                // Back to the hub, the pilot screen, its achievements.
                X11Window.Tap(id, "Escape");
                RealInput.CaptureWhen(id, Path.Combine(shots, "hub-" + language + ".png"), HubShown, running, "the hub", patience);
                RealInput.ClickUntil(window, RealInput.WindowPoint(PlayerPanel), running, Velkars.Progression.MainMenuUiPlayerInfoPanelBehaviour.ShownLog, retry, patience);
                string medalsShot = Path.Combine(shots, "achievements-" + language + ".png");
                RealInput.ClickUntil(window, RealInput.WindowPoint(AchievementsTab), running,
                    _ => X11Window.Capture(id, medalsShot) && ReferenceShot.Count(PngImage.Load(medalsShot), FirstBloodMedal, new Vector2(30, 30), Gold) > 500,
                    "the achievements with First blood's gold medal", retry, patience);
                var medals = PngImage.Load(medalsShot);
                // Ace is not earned yet: its medal is drawn in slate, not gold; both medals are round, the tile showing at their corners.
                Assert.True(ReferenceShot.Count(medals, AceMedal, new Vector2(30, 30), Slate) > 200, $"{language}: Ace's medal is not drawn in slate (see {medalsShot})");
                Assert.True(ReferenceShot.Count(medals, AceMedal, new Vector2(30, 30), Gold) < 20, $"{language}: Ace's medal shows as earned");
                foreach (Vector2 medal in new[] { AceMedal, FirstBloodMedal })
                    foreach (Vector2 corner in new[] { new Vector2(-31, -31), new Vector2(31, 31), new Vector2(-31, 31), new Vector2(31, -31) })
                        Assert.False(Gold(ReferenceShot.At(medals, medal + corner)) || Slate(ReferenceShot.At(medals, medal + corner)),
                            $"{language}: a medal fills its square's corner (see {medalsShot})");
                X11Window.Tap(id, "Escape");
                RealInput.CaptureWhen(id, Path.Combine(shots, "hub-back-" + language + ".png"), HubShown, running, "the hub", patience);
            }
            X11Window.RequestClose(id);
            var result = running.Wait(Timeout);
            string log = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, log);
            Assert.DoesNotContain("[exception]", log);
            Assert.DoesNotContain("No font with Chinese, Japanese or Korean glyphs", log);
            Assert.Contains("\"Language\": \"Japan\"", File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json")));
        }
    }
}
