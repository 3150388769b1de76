using System.Diagnostics;
using System.Globalization;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The settings screen driven with real X input: opened from the hub's SETTINGS button, the quality raised, the
/// volume set on its slider and the controls inverted; after a restart the game starts with them.
/// </summary>
[Trait("WindowGroup", "3")]
public class GraphicsSettingsWindowTests
{
    private const int Width = 1280, Height = 720;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    // Window pixels of the screen's controls at 1280 × 720.
    private static readonly (int X, int Y) SettingsButton = HubPoint(new System.Numerics.Vector2(-240, -230)), GraphicsTab = (240, 233), SoundTab = (240, 380),
        ControlsTab = (240, 306), QualityUp = (1086, 247), InverseButton = (960, 247), VolumeAt26 = (870, 247), Back = (127, 663);

    /// <summary>A point of the hub's left column (reference units from its centre) in window pixels.</summary>
    private static (int X, int Y) HubPoint(System.Numerics.Vector2 inColumn)
    {
        var p = Velkars.Menu.MainMenuScene.LeftColumnCentreAt((float)Width / Height) + inColumn;
        float scale = Height / Velkars.UI.ScreenParts.Reference.Y;
        return ((int)MathF.Round(Width / 2f + p.X * scale), (int)MathF.Round(Height / 2f - p.Y * scale));
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, int r, int g, int b, int tolerance = 30) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    /// <summary>Captures the window until <paramref name="test"/> holds for the picture (or the patience runs out).</summary>
    private static PngImage WaitForPicture(string window, string file, Func<PngImage, bool> test, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (true)
        {
            if (Capture(window, file))
            {
                var image = PngImage.Load(file);
                if (test(image))
                    return image;
                Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            }
            Thread.Sleep(300);
        }
    }

    /// <summary>The sound tab's volume slider filled to a quarter of its length and no further.</summary>
    private static bool SliderAtAQuarter(PngImage p) => p[830, 247].B > p[830, 247].R + 60 && p[1000, 247].B < 90;

    /// <summary>The window's picture as an 8-bit RGB PNG (ImageMagick's import).</summary>
    private static bool Capture(string window, string file)
    {
        File.Delete(file);
        var psi = new ProcessStartInfo("import", ["-window", window, "-depth", "8", "PNG24:" + file]) { RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(psi);
        if (process == null)
            return false;
        process.StandardError.ReadToEnd();
        return process.WaitForExit(20000) && process.ExitCode == 0 && File.Exists(file);
    }

    private static (GameProcess.Running Running, string Window) Start(GameProcess game, params string[] args)
    {
        var running = game.Start([.. args, "--size", $"{Width}x{Height}"]);
        long id = X11Window.Find(running.Process.Id, "Velkars", TimeSpan.FromSeconds(60));
        Assert.True(id != 0, "the window did not appear");
        string w = id.ToString(CultureInfo.InvariantCulture);
        Xdotool("windowfocus", "--sync", w);
        return (running, w);
    }

    private static void Close(GameProcess.Running running, string window)
    {
        X11Window.RequestClose(long.Parse(window, CultureInfo.InvariantCulture));
        var result = running.Wait(Patience);
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
    }

    /// <summary>The orange pixels of the quality level's name.</summary>
    private static int QualityWordPixels(PngImage p)
    {
        int n = 0;
        for (int y = 232; y < 262; y++)
            for (int x = 870; x < 1050; x++)
                if (Near(p[x, y], 250, 158, 46, 40))
                    n++;
        return n;
    }

    /// <summary>The white pixels of the word on the controls tab's inverse button.</summary>
    private static int InverseWordPixels(PngImage p)
    {
        int n = 0;
        for (int y = InverseButton.Y - 14; y < InverseButton.Y + 14; y++)
            for (int x = InverseButton.X - 50; x < InverseButton.X + 50; x++)
                if (Near(p[x, y], 240, 240, 240, 30))
                    n++;
        return n;
    }

    private static bool HubShown(PngImage p) => Near(p[SettingsButton.X, SettingsButton.Y], 51, 84, 140);
    private static bool ChosenTab(PngImage p, (int X, int Y) tab) => Near(p[tab.X - 90, tab.Y], 217, 128, 31);

    [Fact]
    public void Options_chosen_on_the_settings_screen_are_kept_after_a_restart()
    {
        using var game = new GameProcess();
        string shot = Path.Combine(game.DataFolder, "shot.png");
        string prefs = Path.Combine(game.DataFolder, "prefs.json");

        // The first start: the terms, then the training level.
        var (first, w1) = Start(game);
        using (first)
        {
            Assert.NotNull(first.WaitForLine("Quality level", Patience));
            Assert.NotNull(first.WaitForLine("Show_GDPR", Patience));
            RealInput.TapUntil(long.Parse(w1, CultureInfo.InvariantCulture), "Return", first, "Accept_GDPR", TimeSpan.FromSeconds(5), Patience);
            Assert.NotNull(first.WaitForLine("scene 01_Training shown", Patience));
            Close(first, w1);
        }
        Assert.Contains("\"SavedQualityLevel\": 1", File.ReadAllText(prefs));   // the software renderer's level

        // The second start opens the hub: the settings, one level up, the volume and the controls.
        var (second, w2) = Start(game);
        using (second)
        {
            WaitForPicture(w2, shot, HubShown, "the hub");
            Click(w2, SettingsButton, 150);
            var before = WaitForPicture(w2, shot, p => ChosenTab(p, GraphicsTab), "the settings screen");
            // "HIGH" is a shorter word than "MEDIUM": the level's name takes fewer orange pixels once raised. The
            // menu may still be fading the screen in, so the click is repeated until it is seen.
            int medium = QualityWordPixels(before);
            for (int attempt = 0; attempt < 10; attempt++)
            {
                Click(w2, QualityUp, 150);
                Thread.Sleep(300);
                Assert.True(Capture(w2, shot));
                if (QualityWordPixels(PngImage.Load(shot)) < medium * 0.85)
                    break;
            }
            Click(w2, ControlsTab, 150);
            var controls = WaitForPicture(w2, shot, p => ChosenTab(p, ControlsTab), "the controls tab");
            // "ON" is a shorter word than "OFF". A click the screen has not taken yet (it may still be fading in) is
            // given again only once the picture has gone on for a while without the word changing.
            int off = InverseWordPixels(controls), shown = off;
            for (int attempt = 0; attempt < 5 && shown >= off * 0.85; attempt++)
            {
                Click(w2, InverseButton, 150);
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(4);
                while (shown >= off * 0.85 && DateTime.UtcNow < until)
                {
                    Thread.Sleep(300);
                    if (Capture(w2, shot))
                        shown = InverseWordPixels(PngImage.Load(shot));
                }
            }
            Assert.True(shown < off * 0.85, $"the inverse option still reads OFF ({shown} of {off} pixels)");
            Click(w2, SoundTab, 150);
            WaitForPicture(w2, shot, p => ChosenTab(p, SoundTab), "the sound tab");
            Click(w2, VolumeAt26, 150);
            WaitForPicture(w2, shot, SliderAtAQuarter, "the volume slider at a quarter");
            Click(w2, Back, 150);
            WaitForPicture(w2, shot, HubShown, "the hub again");
            Close(second, w2);
        }
        string stored = File.ReadAllText(prefs);
        Assert.Contains("\"SavedQualityLevel\": 2", stored);
        Assert.Contains("\"InverseControls\": 1", stored);

        // The third start keeps them: the sound tab's slider still stands at a quarter.
        var (third, w3) = Start(game);
        using (third)
        {
            WaitForPicture(w3, shot, HubShown, "the hub after the restart");
            Click(w3, SettingsButton, 150);
            WaitForPicture(w3, shot, p => ChosenTab(p, GraphicsTab), "the settings screen after the restart");
            Click(w3, SoundTab, 150);
            var sound = WaitForPicture(w3, shot, p => ChosenTab(p, SoundTab), "the sound tab after the restart");
            Assert.True(SliderAtAQuarter(sound), "the slider's fill reaches a quarter and no further");
            string output = third.OutputSoFar;
            Assert.DoesNotContain("chosen for this device", output);
            Close(third, w3);
        }
    }
}

/// <summary>One battle level at the low and the high quality level, and its sky at noon and at dusk.</summary>
public sealed class QualityLevelsRun : IDisposable
{
    public readonly GameProcess Low = new(), High = new(), Dusk = new();
    public readonly string LowShot, HighShot, NoonShot, DuskShot;
    public readonly GameProcess.Result LowResult, HighResult, DuskResult;

    public QualityLevelsRun()
    {
        LowShot = Path.Combine(Low.DataFolder, "low.png");
        HighShot = Path.Combine(High.DataFolder, "high.png");
        NoonShot = Path.Combine(High.DataFolder, "noon.png");
        DuskShot = Path.Combine(Dusk.DataFolder, "dusk.png");
        string[] Args(string quality, string time, string shot) =>
            ["--scene", "02_Coast", "--size", "960x540", "--frames", "130", "--fixed-dt", "0.0333", "--seed", "3",
             "--quality", quality, "--time-of-day", time, "--screenshot-at", "120:" + shot];
        LowResult = Low.Run(TimeSpan.FromSeconds(120), Args("0", "0.5", LowShot));
        HighResult = High.Run(TimeSpan.FromSeconds(120), [.. Args("2", "0.5", HighShot), "--screenshot-at", "121:" + NoonShot]);
        DuskResult = Dusk.Run(TimeSpan.FromSeconds(120), Args("2", "0.8", DuskShot));
    }

    public void Dispose()
    {
        Low.Dispose();
        High.Dispose();
        Dusk.Dispose();
    }
}

[Trait("WindowGroup", "3")]
public class QualityLevelsWindowTests : IClassFixture<QualityLevelsRun>
{
    private readonly QualityLevelsRun _run;

    public QualityLevelsWindowTests(QualityLevelsRun run) => _run = run;

    private static double Share(PngImage image, int left, int top, int right, int bottom, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = left; x < right; x += 2)
            {
                all++;
                if (test(image[x, y]))
                    hits++;
            }
        return (double)hits / all;
    }

    private static bool Whitish((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;

    private static bool DeepSea((byte R, byte G, byte B, byte A) p) => p.B > p.R + 60 && p.R < 90;

    /// <summary>The share of green pixels whose green differs by more than 24 from the pixel three to the right.</summary>
    private static double Speckle(PngImage image, int top, int bottom)
    {
        int hits = 0, all = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = 0; x + 3 < image.Width; x += 2)
            {
                var p = image[x, y];
                if (p.G <= p.R || p.G <= p.B)
                    continue;
                all++;
                if (Math.Abs(p.G - image[x + 3, y].G) > 24)
                    hits++;
            }
        return all == 0 ? 0 : (double)hits / all;
    }

    [Fact]
    public void The_high_level_draws_clouds_haze_and_shrubs_that_the_low_level_leaves_out()
    {
        Assert.True(_run.LowResult.ExitCode == 0, _run.LowResult.Stdout + _run.LowResult.Stderr);
        Assert.True(_run.HighResult.ExitCode == 0, _run.HighResult.Stdout + _run.HighResult.Stderr);
        var low = PngImage.Load(_run.LowShot);
        var high = PngImage.Load(_run.HighShot);
        int w = low.Width, h = low.Height;
        // Clouds are white in the sky; the low level has none.
        double lowClouds = Share(low, 0, 0, w, h / 4, Whitish), highClouds = Share(high, 0, 0, w, h / 4, Whitish);
        Assert.True(highClouds > lowClouds + 0.01, $"clouds in the top quarter: low {lowClouds:P1}, high {highClouds:P1}");
        // The haze pales the far sea; without it the sea stays deep blue up to the horizon.
        double lowSea = Share(low, 0, h * 38 / 100, w * 3 / 10, h / 2, DeepSea), highSea = Share(high, 0, h * 38 / 100, w * 3 / 10, h / 2, DeepSea);
        Assert.True(lowSea > highSea + 0.3, $"deep blue far sea: low {lowSea:P1}, high {highSea:P1}");
        // Shrub thickets speckle the smooth green lowland: many more sharp steps between neighbouring pixels.
        double lowLeaves = Speckle(low, h / 2, h), highLeaves = Speckle(high, h / 2, h);
        Assert.True(highLeaves > lowLeaves * 1.2, $"speckled ground in the lower half: low {lowLeaves:P1}, high {highLeaves:P1}");
    }

    [Fact]
    public void The_sky_is_blue_at_noon_and_glows_warm_at_dusk()
    {
        Assert.True(_run.DuskResult.ExitCode == 0, _run.DuskResult.Stdout + _run.DuskResult.Stderr);
        var noon = PngImage.Load(_run.NoonShot);
        var dusk = PngImage.Load(_run.DuskShot);
        double noonBlue = Share(noon, 0, 0, noon.Width, noon.Height / 6, p => p.B > p.R + 40);
        double duskWarm = Share(dusk, 0, 0, dusk.Width, dusk.Height / 6, p => p.R > p.B + 20);
        Assert.True(noonBlue > 0.5, $"blue sky at noon: {noonBlue:P1}");
        Assert.True(duskWarm > 0.5, $"warm sky at dusk: {duskWarm:P1}");
    }
}
