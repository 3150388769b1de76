using System.Globalization;
using System.Numerics;
using Velkars.Menu;
using Velkars.UI;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A newcomer's second launch with real X input, in one game: the daily-rewards page opens by itself, Escape puts
/// it away unclaimed, a battle started with its key and left from the pause screen comes back to a hub that the
/// page does not cover again; the hangar shows no stray count under its paint row; the settings' volume reads
/// inside its page.
/// </summary>
[Trait("WindowGroup", "2")]
public class HubReturnWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90), Retry = TimeSpan.FromSeconds(2);
    private const string DailyShown = "Popup queue: shown " + Velkars.Progression.DailyRewardsGate.QueueName;

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>A point given in reference units from the screen's centre, in the picture's pixels.</summary>
    private static (int X, int Y) Pixel(PngImage image, Vector2 fromCentre)
    {
        float scale = image.Height / ScreenParts.Reference.Y;
        return ((int)(image.Width / 2f + fromCentre.X * scale), (int)(image.Height / 2f - fromCentre.Y * scale));
    }

    /// <summary>Pixels of <paramref name="image"/> in the box (pixels) that <paramref name="looks"/> picks.</summary>
    private static int Pixels(PngImage image, int left, int top, int right, int bottom, Func<(byte R, byte G, byte B, byte A), bool> looks)
    {
        int n = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
            for (int x = Math.Max(0, left); x < Math.Min(image.Width, right); x++)
                if (looks(image[x, y]))
                    n++;
        return n;
    }

    private static bool Warm((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.B < 110 && p.R - p.B > 110;

    private static bool PaleText((byte R, byte G, byte B, byte A) p) => p.R > 130 && p.G > 140 && p.B > 160 && Math.Abs(p.R - p.G) < 40;

    [Fact]
    public void The_daily_page_opens_once_an_unclaimed_reward_does_not_cover_the_hub_after_a_battle_and_the_hangar_and_settings_read_clean()
    {
        using var game = new GameProcess();
        FirstLaunches.Into(game);
        var (running, w) = RealInput.Start(game, 20, Patience, "--daily-popup", "on", "--premium-offer", "off");
        using (running)
        {
            long window = long.Parse(w, CultureInfo.InvariantCulture);
            WaitFor(() => running.OutputSoFar.Contains(DailyShown, StringComparison.Ordinal), running, "the daily page by itself", Patience);
            TapUntil(window, "Escape", running, "Screen_id=DailyRewards", Retry, Patience);
            TapUntil(window, "2", running, "Menu: Offline deathmatch pressed", Retry, Patience);
            WaitFor(() => running.OutputSoFar.Contains("HUD: instruments bound", StringComparison.Ordinal), running, "the battle", Patience);
            TapUntil(window, "Escape", running, "Battle paused", Retry, Patience);
            int left = running.OutputLength;
            TapUntil(window, "l", running, "Quit_From_Battle", Retry, Patience);
            WaitFor(() => running.OutputSoFar[left..].Contains("Scene_loading_time", StringComparison.Ordinal) && running.OutputSoFar[left..].Contains("Screen_id=Hangar", StringComparison.Ordinal), running, "the hub again", Patience);

            // The hub, PLAY lit and not under the page: the page opened once in this run, for the reward still unclaimed.
            string hubShot = Path.Combine(game.DataFolder, "hub-again.png");
            var hub = CaptureWhen(window, hubShot, shot =>
            {
                var (px, py) = Pixel(shot, MainMenuScene.PlayButtonCentre);
                return Pixels(shot, px - 60, py - 20, px + 60, py + 20, Warm) > 2000;
            }, running, "the lit PLAY of the hub", Patience);
            Assert.Equal(1, Count(running.OutputSoFar, DailyShown));

            // Between the paint row and the strip, at the strip's left end, no text ("- 1 / 3" stood there).
            float stripLeft = HangarHud.StripX - HangarHud.StripWidth / 2;
            float countY = HangarHud.StripY + HangarHud.StripEntrySize.Y / 2 + HangarHud.StripPadding + 20 - MenuLook.HeaderHeight / 2;
            var (sx, sy) = Pixel(hub, new Vector2(stripLeft, countY));
            Assert.True(Pixels(hub, sx, sy - 5, sx + 70, sy + 5, PaleText) < 8, "text between the paint row and the strip: " + hubShot);

            // Settings, Sound: the volume's value stands inside the page, right of its slider.
            ClickUntil(w, WindowPoint(DailyRewardsRuns.DailyButtonCentre - new Vector2(320, 0)), running, "Screen_visited Screen_id=MainMenu", Retry, Patience);
            Vector2 soundTab = new(-600, 250 - 2 * 110 - MenuLook.HeaderHeight / 2);
            float pageRight = 180 + 1180 / 2f, volumeRow = 10 + 220 - MenuLook.HeaderHeight / 2;
            string soundShot = Path.Combine(game.DataFolder, "settings-sound.png");
            var sound = CaptureWhen(window, soundShot, shot =>
            {
                Click(w, WindowPoint(soundTab), 100);
                var (rx, ry) = Pixel(shot, new Vector2(pageRight, volumeRow));
                return Pixels(shot, rx - 100, ry - 15, rx - 4, ry + 15, Warm) > 60;
            }, running, "the volume's value on the Sound page", Patience);
            var (edge, row) = Pixel(sound, new Vector2(pageRight, volumeRow));
            Assert.True(Pixels(sound, edge - 2, row - 15, edge + 40, row + 15, Warm) == 0, "the volume's value runs past the page: " + soundShot);

            X11Window.RequestClose(window);
            var result = running.Wait(Patience);
            Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        }
    }
}
