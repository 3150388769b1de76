using Newtonsoft.Json.Linq;
using Xunit;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A developer's run started in the menu (<c>--scene MainMenu</c>) on a returning pilot's data folder: the start-up
/// runs as for a player's launch, so the hub reads the pilot's own name and balances, not a stand-in's zeros.
/// </summary>
public class SceneStartWindowTests
{
    public const string PilotName = "Falke Nord";
    public const int Soft = 14700, Hard = 10300, Experience = 2400;

    [Fact]
    public void The_menu_asked_for_on_the_command_line_shows_the_pilots_own_name_and_balances()
    {
        using var game = new GameProcess();
        ProfileSeed.Pilot(game.DataFolder, PilotName, Soft, Hard, Experience);
        string report = Path.Combine(game.DataFolder, "report.json");
        string shot = Path.Combine(Path.GetTempPath(), "velkars-scene-start-hub.png");
        // The frames count from the menu's first frame, whatever the start-up before it took.
        var run = game.Run(TimeSpan.FromSeconds(120), "--scene", "MainMenu", "--size", "1280x720", "--fixed-dt", "0.02",
            "--frames", "40", "--report", report, "--screenshot", shot);
        string output = run.Stdout + run.Stderr;
        Assert.True(run.ExitCode == 0, output);
        Assert.Contains(Velkars.App.Preloader.AskedSceneMessage + "MainMenu", output);
        Assert.Contains("Frames counted from here: scene MainMenu loaded", output);
        Assert.DoesNotContain(Velkars.Progression.RewardTracker.NoWalletError, output);
        Assert.DoesNotContain("[error]", output);
        // Straight to the menu: no agreement dialog, no training, no newcomer's tour.
        Assert.DoesNotContain("Show_GDPR", output);
        Assert.DoesNotContain("Menu tutorial: step", output);

        var json = JObject.Parse(File.ReadAllText(report));
        Assert.Equal(Soft, (int)json["balances"]!["soft"]!);
        Assert.Equal(Hard, (int)json["balances"]!["hard"]!);
        var hub = json["hub"]!;
        Assert.Equal(PilotName, (string?)hub["pilot"]);
        Assert.Equal("14700", (string?)hub["soft"]);
        Assert.Equal("10300", (string?)hub["hard"]);
    }
}
