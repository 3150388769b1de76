using System.Globalization;
using System.Numerics;
using Velkars.Debug.Scenes;
using Velkars.Menu;
using Velkars.Progression;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The skill tree reached from the menu with real X input: the hub's PILOT, then the pilot screen's SKILL TREE, a
/// skill clicked (its name in the info area), and Escape back to the hub.
/// </summary>
public class SkillTreeMenuWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static Vector2 PilotButton => MainMenuScene.LeftColumnCentreAt(16f / 9f) + MainMenuUiMainPanelBehaviour.ScreenButtonAt(1);

    /// <summary>The pilot screen's SKILL TREE (the menu's screens sit below its header).</summary>
    private static Vector2 SkillTreeButton => MainMenuUiPlayerInfoPanelBehaviour.SkillTreeButtonAt + new Vector2(0, -UI.MenuLook.HeaderHeight / 2);

    /// <summary>Pixels of the skill items' dark blue face around an item's centre (its lower corners, clear of the icon).</summary>
    private static int ItemFace(PngImage shot, int item)
    {
        int hits = 0;
        foreach (var corner in new[] { new Vector2(-55, -40), new Vector2(55, -40), new Vector2(-55, 40), new Vector2(55, 40) })
        {
            var p = ReferenceShot.At(shot, SkillTreeScene.ItemCentre(item) + corner);
            if (p.B > p.R + 20 && p.B > p.G + 10 && p.B < 140)
                hits++;
        }
        return hits;
    }

    private static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 190 && p.G is > 90 and < 200 && p.B < 100;

    [Fact]
    public void The_pilot_screen_opens_the_skill_tree_and_escape_returns_to_the_hub()
    {
        using var game = new GameProcess();
        string tree = Path.Combine(game.DataFolder, "tree.png"), hub = Path.Combine(game.DataFolder, "hub.png");
        var (running, w) = RealInput.Start(game, 20, Patience, "--scene", "MainMenu", "--tour-done", "--daily-popup", "off", "--event", "off");
        using (running)
        {
            long window = long.Parse(w, CultureInfo.InvariantCulture);
            int before = running.OutputLength;
            Click(w, WindowPoint(PilotButton), settleMs: 100);
            WaitFor(() => running.OutputSoFar.IndexOf(MainMenuUiPlayerInfoPanelBehaviour.ShownLog, before, StringComparison.Ordinal) >= 0,
                running, "the pilot screen", Patience);
            Click(w, WindowPoint(SkillTreeButton), settleMs: 100);
            WaitFor(() => running.OutputSoFar.Contains(SkillTreeScene.OpenLog, StringComparison.Ordinal), running, "the skill tree", Patience);
            CaptureWhen(window, tree, shot => Enumerable.Range(0, 15).All(i => ItemFace(shot, i) >= 3), running, "every skill item", Patience);
            // A click on the first skill frames it in orange.
            Click(w, WindowPoint(SkillTreeScene.ItemCentre(0)), settleMs: 100);
            CaptureWhen(window, tree, shot => ReferenceShot.Count(shot, SkillTreeScene.ItemCentre(0) + new Vector2(0, 76), new Vector2(40, 3), Orange) > 10,
                running, "the chosen skill's frame", Patience);

            Xdotool("key", "--window", w, "Escape");
            // The hub again: its light orange PLAY, where the skill tree's first row was.
            var back = CaptureWhen(window, hub, shot => ReferenceShot.At(shot, MainMenuScene.PlayButtonCentre + new Vector2(-200, 30)) is var p
                && p.R > 230 && p.G > 150 && p.B < 150,
                running, "the hub's PLAY again", Patience);
            X11Window.RequestClose(window);
            var result = running.Wait(Patience);
            string output = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, Tail(output));
            Assert.DoesNotContain("[exception]", output);
            Assert.DoesNotContain(output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("kill", StringComparison.OrdinalIgnoreCase));
            Assert.NotNull(back);
        }
    }
}
