using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velkars.Menu;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The player's record after a battle: a headless survival battle flown by the autopilot earns kills, then the game
/// starts again in a window on the same data; the player panel opens the pilot screen (statistics), the achievements
/// tab shows "First blood" earned, and a rename shows on the hub.
/// </summary>
[Trait("WindowGroup", "3")]
public class PilotRecordWindowTests
{
    private const int Width = 1280, Height = 720;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(200);

    private static readonly string BattleScript =
        "1 focus off\n" +
        "2s mouse move " + FirstLaunches.AcceptPoint + "\n2.1s mouse down 0\n2.4s mouse up 0\n" + // the terms: Accept
        "8s key tap Escape\n8.5s key tap L\n" +                         // out of the training level
        "12s key tap Alpha3\n" +                                        // "Offline survival"
        "13s key tap Escape\n" +                                        // the premium offer: later
        "150s key tap Escape\n150.5s key tap L\n";                      // back to the menu

    /// <summary>A point in reference units from the screen's centre as the input script's "x% y%" (from the lower left).</summary>
    private static string At(Vector2 reference)
    {
        float scale = Height / 1080f;
        float x = (Width / 2f + reference.X * scale) / Width * 100, y = (Height / 2f + reference.Y * scale) / Height * 100;
        return x.ToString("0.##", CultureInfo.InvariantCulture) + "% " + y.ToString("0.##", CultureInfo.InvariantCulture) + "%";
    }

    private static string Click(int frame, Vector2 where) => $"{frame} mouse move {At(where)}\n{frame + 1} mouse click 0\n";

    private static readonly Vector2 PlayerPanel = MainMenuScene.LeftColumnCentreAt(Width / (float)Height) + new Vector2(0, 300);
    private static readonly Vector2 NameOnPanel = PlayerPanel + new Vector2(55, 42);
    // The pilot screen stands under the header: its centre is half the header's height below the screen's.
    private static readonly Vector2 ScreenCentre = new(0, -Velkars.UI.MenuLook.HeaderHeight / 2);
    private static readonly Vector2 AchievementsTab = ScreenCentre + new Vector2(-600, 140), StatisticsTab = ScreenCentre + new Vector2(-600, 250);
    private static readonly Vector2 RenameButton = ScreenCentre + new Vector2(600, 245);
    private static readonly Vector2 ConfirmOk = new(190, -170);   // the menu message box's OK
    // The tiles in id order: "ace" first, then "first_kill".
    private static readonly Vector2 FirstBloodMedal = ScreenCentre + new Vector2(-320, 150), AceMedal = ScreenCentre + new Vector2(-320, 260);

    [Fact]
    public void Kills_of_a_battle_show_on_the_pilot_screen_an_achievement_is_earned_and_a_rename_shows_on_the_hub()
    {
        using var game = new GameProcess();
        string battleScript = Path.Combine(game.DataFolder, "battle.txt");
        File.WriteAllText(battleScript, BattleScript);
        // Through the training to the menu with the menu's tour taken as done: the keys below are the battle's and the pilot screen's.
        var battle = game.Run(Timeout, "--headless", "--fixed-dt", "0.02", "--frames", "7700", "--seed", "1", "--autopilot", "--tour-done",
            "--input-script", battleScript);
        string battleLog = battle.Stdout + battle.Stderr;
        Assert.True(battle.ExitCode == 0, battleLog);
        int kills = Regex.Matches(battleLog, @"Kill credited to \S+: \+").Count;
        Assert.True(kills >= 1 && battleLog.Contains("Quit_From_Battle"), battleLog);

        string shots = Path.Combine(game.DataFolder, "shots");
        string hubBefore = Path.Combine(shots, "hub-before.png"), statistics = Path.Combine(shots, "statistics.png"),
            achievements = Path.Combine(shots, "achievements.png"), hubAfter = Path.Combine(shots, "hub-after.png");
        string menuScript = Path.Combine(game.DataFolder, "menu.txt");
        File.WriteAllText(menuScript,
            "1 focus on\n" +
            Click(500, PlayerPanel) +
            Click(640, AchievementsTab) +
            Click(740, StatisticsTab) +
            Click(780, RenameButton) +
            string.Concat(Enumerable.Range(0, 12).Select(i => $"{790 + 2 * i} key tap Backspace\n")) +   // the field opens on the current name
            "820 text \"Maverick\"\n" +
            "840 key tap Return\n" +
            Click(860, ConfirmOk) +                                       // the free first rename is confirmed
            "880 key tap Escape\n" +                                     // the rename dialog
            "900 key tap Escape\n" +                                     // the pilot screen
            "905 mouse move 50% 50%\n");
        var menu = game.Run(Timeout, "--size", $"{Width}x{Height}", "--fixed-dt", "0.02", "--frames", "980", "--tour-done", "--input-script", menuScript,
            "--screenshot-at", "490:" + hubBefore, "--screenshot-at", "620:" + statistics, "--screenshot-at", "720:" + achievements,
            "--screenshot-at", "960:" + hubAfter);
        string log = menu.Stdout + menu.Stderr;
        Assert.True(menu.ExitCode == 0, log);
        Assert.DoesNotContain("[exception]", log);

        // The statistics tab shows the battle's kills, kept across the restart.
        Assert.Matches(@"Pilot screen statistics: Kills " + kills.ToString(CultureInfo.InvariantCulture) + ",", log);
        var stats = PngImage.Load(statistics);
        Assert.True(ReferenceShot.Count(stats, StatisticsTab, new Vector2(150, 30), p => p.R > 160 && p.G > 80 && p.G < 170 && p.B < 90) > 500,
            "the statistics tab is not the open one");

        // The achievements tab: "First blood" shows earned (a gold medal framed in green), "Ace" not yet.
        var medals = PngImage.Load(achievements);
        static bool Green((byte R, byte G, byte B, byte A) p) => p.G > 180 && p.R < 120 && p.B < 140;
        static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 170 && p.B < 120;
        Assert.True(ReferenceShot.Count(medals, FirstBloodMedal, new Vector2(48, 48), Green) > 60, "First blood does not show as earned");
        Assert.True(ReferenceShot.Count(medals, FirstBloodMedal, new Vector2(30, 30), Gold) > 500, "First blood's medal is not gold");
        Assert.True(ReferenceShot.Count(medals, AceMedal, new Vector2(48, 48), Green) < 10, "Ace shows as earned");

        // The rename reaches the hub's player panel.
        Assert.Contains("Player renamed to Maverick", log);
        var before = PngImage.Load(hubBefore);
        var after = PngImage.Load(hubAfter);
        int changed = 0;
        for (float y = -20; y <= 20; y += 1.5f)
            for (float x = -230; x <= 230; x += 1.5f)
            {
                var a = ReferenceShot.At(before, NameOnPanel + new Vector2(x, y));
                var b = ReferenceShot.At(after, NameOnPanel + new Vector2(x, y));
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 120)
                    changed++;
            }
        Assert.True(changed > 150, $"the hub's name did not change ({changed} pixels)");
    }
}
