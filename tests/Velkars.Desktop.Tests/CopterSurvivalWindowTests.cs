using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The helicopter edition's offline survival: after the countdown enemy helicopters take off from around the level
/// and fly along their grid paths round the hills toward the player's hovering helicopter, marked red on the HUD.
/// </summary>
[Trait("WindowGroup", "4")]
public class CopterSurvivalWindowTests
{
    private const int Width = 1280, Height = 720, Frames = 1300, ShotFrame = 1250;

    [Fact]
    public void Enemy_helicopters_fly_round_the_hills_toward_the_player()
    {
        using var game = new GameProcess();
        var first = FirstLaunches.Into(game, "copter");
        Assert.True(first.ExitCode == 0, first.Stdout + first.Stderr);

        string play = Path.Combine(game.DataFolder, "play.txt");
        // Key 3: "Offline survival"; Escape answers "Later" to the premium offer before the battle.
        File.WriteAllText(play, "1 focus on\n1 mouse move 50% 50%\n60 key tap Alpha3\n62 key tap Escape\n");
        string shot = Path.Combine(game.DataFolder, "survival.png");
        string report = Path.Combine(game.DataFolder, "report.json");
        var run = game.Run(TimeSpan.FromSeconds(280), "--edition", "copter", "--size", $"{Width}x{Height}", "--frames", $"{Frames}",
            "--fixed-dt", "0.033", "--seed", "3", "--input-script", play, "--report", report, "--screenshot-at", $"{ShotFrame}:{shot}");
        string output = run.Stdout + run.Stderr;
        Assert.Contains("Time to build navigation: ", output);
        Assert.Contains("Survival: wave 1", output);
        Assert.DoesNotContain("[exception]", output);

        var vehicles = ((JArray)JObject.Parse(File.ReadAllText(report))["vehicles"]!).Cast<JObject>().ToList();
        static Vector3 At(JToken t) => new((float)t[0]!, (float)t[1]!, (float)t[2]!);
        var player = vehicles.Single(v => (string?)v["name"] == "Copter_plr");
        var enemies = vehicles.Where(v => ((string?)v["name"])!.StartsWith("Copter_", StringComparison.Ordinal) && v != player).ToList();
        Assert.True(enemies.Count >= 2, "enemy helicopters: " + enemies.Count);
        var own = At(player["position"]!);
        foreach (var enemy in enemies)
            Assert.True((float)enemy["travelled"]! > 100f, enemy + " travelled only " + enemy["travelled"]);
        // Some patrol first; at least one has closed in on the player by now.
        Assert.Contains(enemies, e => Vector3.Distance(At(e["position"]!), own) < Vector3.Distance(At(e["firstPosition"]!), own) - 100f);
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "velkars-copter-survival.png"), overwrite: true);

        var image = PngImage.Load(shot);
        int red = 0;
        for (int py = 0; py < image.Height; py++)
            for (int px = 0; px < image.Width; px++)
            {
                var p = image[px, py];
                if (p.R > 200 && p.G < 110 && p.B < 120 && p.R - p.G > 120)
                    red++;
            }
        Assert.True(red > 30, "no enemy marker on screen: " + red + " red pixels");
    }
}
