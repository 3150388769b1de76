using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velkars.App;
using Velkars.Common;
using Velkars.Engine.Maths;
using Velkars.Services;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two launches of the game's own start on one fresh data folder: the first shows the agreement dialog, has it
/// accepted by a click from an input script, fills the loading bar and opens the training level; the second goes
/// straight to the menu.
/// </summary>
public sealed class BootRuns : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const int DialogFrame = 30, ReleaseFrame = 43, BarFrame = 50;

    public BootRuns()
    {
        Game = new GameProcess();
        string shots = Path.Combine(Game.DataFolder, "shots");
        Dialog = Path.Combine(shots, "dialog.png");
        Bar = Path.Combine(shots, "bar.png");
        Training = Path.Combine(shots, "training.png");
        SecondEarly = Path.Combine(shots, "second-early.png");
        Menu = Path.Combine(shots, "menu.png");

        // The accept button's centre, as a fraction of the window from its lower-left corner.
        float scale = Height / ScreenParts.Reference.Y;
        float x = (Width / 2f + AgreementPopup.AcceptCentre.X * scale) / Width * 100f;
        float y = (Height / 2f + AgreementPopup.AcceptCentre.Y * scale) / Height * 100f;
        string script = Path.Combine(Game.DataFolder, "accept.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
            $"{ReleaseFrame - 3} mouse move {x:0.###}% {y:0.###}%\n{ReleaseFrame - 2} mouse down 0\n{ReleaseFrame} mouse up 0\n" +
            // Then the pointer to the centre: the training plane flies straight ahead under the sky.
            $"{ReleaseFrame + 2} mouse move 50% 50%\n"));

        First = Game.Run(TimeSpan.FromSeconds(120), "--size", $"{Width}x{Height}", "--frames", "150", "--fixed-dt", "0.033",
            "--input-script", script, "--screenshot-at", $"{DialogFrame}:{Dialog}", "--screenshot-at", $"{BarFrame}:{Bar}",
            "--screenshot", Training);
        Second = Game.Run(TimeSpan.FromSeconds(120), "--size", $"{Width}x{Height}", "--frames", "120", "--fixed-dt", "0.033",
            "--screenshot-at", $"{DialogFrame}:{SecondEarly}", "--screenshot", Menu);
    }

    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Second { get; }
    public string Dialog { get; }
    public string Bar { get; }
    public string Training { get; }
    public string SecondEarly { get; }
    public string Menu { get; }

    public void Dispose() => Game.Dispose();
}

public class BootWindowTests : IClassFixture<BootRuns>
{
    private readonly BootRuns _runs;

    public BootWindowTests(BootRuns runs) => _runs = runs;

    /// <summary>The colour at a point given in reference units from the screen's centre.</summary>
    private static (byte R, byte G, byte B, byte A) At(string file, Vector2 fromCentre)
    {
        var png = PngImage.Load(file);
        float scale = png.Height / ScreenParts.Reference.Y;
        return png[(int)MathF.Round(png.Width / 2f + fromCentre.X * scale), (int)MathF.Round(png.Height / 2f - fromCentre.Y * scale)];
    }

    private static bool Near((byte R, byte G, byte B, byte A) pixel, Color expected, int tolerance = 24) =>
        Math.Abs(pixel.R - expected.R * 255f) <= tolerance && Math.Abs(pixel.G - expected.G * 255f) <= tolerance &&
        Math.Abs(pixel.B - expected.B * 255f) <= tolerance;

    private static string Output(GameProcess.Result r) => r.Stdout + r.Stderr;

    [Fact]
    public void The_first_launch_shows_the_agreement_then_fills_the_bar_and_opens_the_training_level()
    {
        Assert.True(_runs.First.ExitCode == 0, Output(_runs.First));
        var button = At(_runs.Dialog, AgreementPopup.AcceptCentre);
        Assert.True(Near(button, AgreementPopup.AcceptColor), $"accept button {button}");
        Assert.Contains("Show_GDPR", Output(_runs.First));
        Assert.Contains("Accept_GDPR", Output(_runs.First));

        // After the click: the dialog is gone and the bar is partly filled from its left end.
        Vector2 barLeft = LoadingView.BarCentre - new Vector2(LoadingView.BarSize.X / 2 - 10, 0);
        Vector2 barRight = LoadingView.BarCentre + new Vector2(LoadingView.BarSize.X / 2 - 10, 0);
        Assert.False(Near(At(_runs.Bar, AgreementPopup.AcceptCentre), AgreementPopup.AcceptColor));
        Assert.True(Near(At(_runs.Bar, barLeft), LoadingView.BarColor), $"bar start {At(_runs.Bar, barLeft)}");
        Assert.True(Near(At(_runs.Bar, barRight), LoadingView.BarTrackColor), $"bar end {At(_runs.Bar, barRight)}");

        // The training level opens under a blue sky, with land or sea below it.
        var sky = At(_runs.Training, new Vector2(0, 480));
        var below = At(_runs.Training, new Vector2(0, -400));
        Assert.True(sky.B > sky.R + 40 && sky.B > sky.G, $"sky {sky}");
        Assert.True(Math.Abs(below.R - sky.R) + Math.Abs(below.G - sky.G) + Math.Abs(below.B - sky.B) > 60, $"ground {below} under sky {sky}");
        Assert.Contains("scene 01_Training shown", Output(_runs.First));
    }

    [Fact]
    public void The_second_launch_goes_to_the_menu_without_the_dialog_and_reports_its_start_up_time()
    {
        Assert.True(_runs.Second.ExitCode == 0, Output(_runs.Second));
        Assert.DoesNotContain("Show_GDPR", Output(_runs.Second));
        Assert.False(Near(At(_runs.SecondEarly, AgreementPopup.AcceptCentre), AgreementPopup.AcceptColor));
        // Beside the play buttons and above the room service line: the placeholder's background.
        Assert.True(Near(At(_runs.Menu, new Vector2(600, -320)), BootScenes.PlaceholderBackground),
            $"menu {At(_runs.Menu, new Vector2(600, -320))}");

        Match m = Regex.Match(Output(_runs.Second), @"Start-up: scene MainMenu shown ([0-9.]+) s after process start");
        Assert.True(m.Success, Output(_runs.Second));
        double seconds = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 0.1, 30);
    }
}
