using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velkars.Common;
using Velkars.Engine.Maths;
using Velkars.Menu;
using Velkars.Services;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two launches of the game's own start on one fresh data folder: the first shows the agreement dialog, has it
/// accepted by a click from an input script, fills the loading bar and opens the training level; the second goes
/// straight to the menu's hub, where a click on Play opens the battle modes and
/// Escape comes back; Escape on the hub asks whether to quit, "NO" closes the question and the hard currency's
/// plus button opens the bank on its hard-currency tab.
/// </summary>
public sealed class BootRuns : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const int DialogFrame = 30, ReleaseFrame = 43, BarFrame = 50;
    public const int HubFrame = 70, PlayClickFrame = 77, ModesFrame = 120, EscapeFrame = 125, MenuFrame = 160;
    public const int QuitEscapeFrame = 164, QuitFrame = 180, NoClickFrame = 192, BankClickFrame = NoClickFrame + 6, LastFrame = 285;

    /// <summary>The centre of the hub's Play button in reference units from the screen's centre (the hub sits below the header).</summary>
    public static readonly Vector2 PlayCentre = MainMenuScene.PlayButtonCentre;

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
        Hub = Path.Combine(shots, "hub.png");
        Modes = Path.Combine(shots, "modes.png");
        Report = Path.Combine(Game.DataFolder, "report.json");
        float px = (Width / 2f + PlayCentre.X * scale) / Width * 100f;
        float py = (Height / 2f + PlayCentre.Y * scale) / Height * 100f;
        string menuScript = Path.Combine(Game.DataFolder, "menu.txt");
        var (nx, ny) = Percent(NoCentre);
        var (bx, by) = Percent(HardBankCentre);
        File.WriteAllText(menuScript, string.Create(CultureInfo.InvariantCulture,
            $"1 focus on\n{PlayClickFrame - 2} mouse move {px:0.###}% {py:0.###}%\n{PlayClickFrame} mouse click 0\n{EscapeFrame} key tap Escape\n" +
            $"{QuitEscapeFrame} key tap Escape\n" +
            $"{NoClickFrame - 3} mouse move {nx:0.###}% {ny:0.###}%\n{NoClickFrame} mouse click 0\n" +
            // Moved and clicked in one frame while the box's dimmed background still fades out: the click is the bank's.
            $"{BankClickFrame} mouse move {bx:0.###}% {by:0.###}%\n{BankClickFrame} mouse click 0\n"));
        Quit = Path.Combine(shots, "quit.png");
        Bank = Path.Combine(shots, "bank.png");
        var args = new List<string>
        {
            "--size", $"{Width}x{Height}", "--frames", LastFrame.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.033", "--input-script", menuScript, "--report", Report,
            "--screenshot-at", $"{DialogFrame}:{SecondEarly}", "--screenshot-at", $"{HubFrame}:{Hub}",
            "--screenshot-at", $"{ModesFrame}:{Modes}", "--screenshot-at", $"{MenuFrame}:{Menu}",
            "--screenshot-at", $"{QuitFrame}:{Quit}", "--screenshot", Bank,
        };
        Second = Game.Run(TimeSpan.FromSeconds(150), args.ToArray());
    }

    /// <summary>The quit question's "NO" (the generic box's button A) and the hard currency's plus button, from the screen's centre.</summary>
    public static readonly Vector2 NoCentre = new(-200, -190);
    public static Vector2 HardBankCentre => new(ScreenParts.Reference.Y * Width / Height / 2 - 36 - MenuHeader.CounterSize.X / 2 +
        MenuHeader.BankButtonOffset, ScreenParts.Reference.Y / 2 - MenuLook.HeaderHeight / 2);

    private static (float X, float Y) Percent(Vector2 fromCentre)
    {
        float scale = Height / ScreenParts.Reference.Y;
        return ((Width / 2f + fromCentre.X * scale) / Width * 100f, (Height / 2f + fromCentre.Y * scale) / Height * 100f);
    }

    public string Quit { get; }
    public string Bank { get; }
    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Second { get; }
    public string Dialog { get; }
    public string Bar { get; }
    public string Training { get; }
    public string SecondEarly { get; }
    /// <summary>The hub again, after the battle modes were left with Escape.</summary>
    public string Menu { get; }
    public string Hub { get; }
    public string Modes { get; }
    public string Report { get; }

    public void Dispose() => Game.Dispose();
}

[Trait("WindowGroup", "2")]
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
        // Beside the hangar's camouflage row: its dark floor (the hub stands in the hangar).
        var floor = At(_runs.Hub, new Vector2(-290, HangarHud.CamoRowY - MenuLook.HeaderHeight / 2));
        Assert.True(floor.B >= floor.R && floor.R < 90 && floor.B < 110, $"hangar floor {floor}");

        // The start-up's load brings the menu's boot scene, which passes on to the start screen.
        Assert.Matches(@"Screen_id=" + Utilities.MenuBootLevelName + @"\b[\s\S]*Start-up: scene MainMenu shown", Output(_runs.Second));
        Match m = Regex.Match(Output(_runs.Second), @"Start-up: scene MainMenu shown ([0-9.]+) s after process start");
        Assert.True(m.Success, Output(_runs.Second));
        double seconds = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 0.1, 30);
    }

    /// <summary>A button's face in one of its looks (the mouse may rest on it).</summary>
    private static bool Looks((byte R, byte G, byte B, byte A) pixel, MenuButtonStyle style)
    {
        var c = MenuLook.Colors(style);
        return Near(pixel, c.Normal) || Near(pixel, c.Hover);
    }

    /// <summary>Bright text pixels inside a rectangle given by its centre and size in reference units.</summary>
    private static int TextPixels(string file, Vector2 centre, Vector2 size)
    {
        var png = PngImage.Load(file);
        float scale = png.Height / ScreenParts.Reference.Y;
        int hits = 0;
        for (float y = -size.Y / 2; y < size.Y / 2; y += 1 / scale)
            for (float x = -size.X / 2; x < size.X / 2; x += 1 / scale)
            {
                var p = png[(int)(png.Width / 2f + (centre.X + x) * scale), (int)(png.Height / 2f - (centre.Y + y) * scale)];
                if (p.R > 200 && p.G > 200 && p.B > 200)
                    hits++;
            }
        return hits;
    }

    [Fact]
    public void The_hub_shows_both_balances_then_Play_opens_the_battle_modes_and_Escape_returns()
    {
        string output = Output(_runs.Second);
        Assert.True(_runs.Second.ExitCode == 0, output);
        Assert.DoesNotContain("[error]", output);
        var report = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(_runs.Report));
        Assert.Equal(Velkars.Shared.SharedLogic.Modules.MoneyModule.DefaultSoft, (int)report["balances"]!["soft"]!);
        Assert.Equal(Velkars.Shared.SharedLogic.Modules.MoneyModule.DefaultHard, (int)report["balances"]!["hard"]!);

        // The header's two counters (pinned to the right end of a 1920-unit-wide screen) show their numbers.
        float right = ScreenParts.Reference.Y * BootRuns.Width / BootRuns.Height / 2;
        float y = ScreenParts.Reference.Y / 2 - MenuLook.HeaderHeight / 2;
        var hard = new Vector2(right - 36 - MenuHeader.CounterSize.X / 2, y);
        var soft = hard - new Vector2(MenuHeader.CounterSize.X + 24, 0);
        foreach (var chip in new[] { soft, hard })
            Assert.True(TextPixels(_runs.Hub, chip + new Vector2(40, 0), new Vector2(180, 50)) > 40, $"no number in the counter at {chip}");

        Assert.True(Looks(At(_runs.Hub, BootRuns.PlayCentre + new Vector2(-200, 0)), MenuButtonStyle.Primary),
            $"play button {At(_runs.Hub, BootRuns.PlayCentre + new Vector2(-200, 0))}");
        int pressed = output.IndexOf("Menu: PLAY pressed", StringComparison.Ordinal);
        int left = output.IndexOf("Screen_visited Screen_id=PlayGame", StringComparison.Ordinal);
        Assert.True(pressed >= 0 && left > pressed, output);

        // The battle modes: the second card (offline deathmatch) across the middle, the Back button bottom left.
        var card = At(_runs.Modes, new Vector2(-450, MenuPlayButtons.FirstButtonY - MenuPlayButtons.ButtonStep - MenuLook.HeaderHeight / 2));
        Assert.True(Looks(card, MenuButtonStyle.Secondary), $"mode card {card}");
        var back = At(_runs.Modes, new Vector2(-right + 40 + 30, -ScreenParts.Reference.Y / 2 + 40 + 45));
        Assert.True(Looks(back, MenuButtonStyle.Quiet), $"back button {back}");
        Assert.False(Looks(At(_runs.Modes, BootRuns.PlayCentre + new Vector2(-200, 0)), MenuButtonStyle.Primary));

        // After Escape: the hub again.
        Assert.True(Looks(At(_runs.Menu, BootRuns.PlayCentre + new Vector2(-200, 0)), MenuButtonStyle.Primary),
            $"play button after Escape {At(_runs.Menu, BootRuns.PlayCentre + new Vector2(-200, 0))}");
    }

    [Fact]
    public void Escape_on_the_hub_asks_once_to_quit_and_after_NO_the_hard_currency_button_opens_its_bank_tab()
    {
        string output = Output(_runs.Second);
        Assert.True(_runs.Second.ExitCode == 0, output);
        // Escape from the battle modes only went back; Escape on the hub asked the question once.
        Assert.Single(Regex.Matches(output, "Message box: EXIT"));
        var no = At(_runs.Quit, BootRuns.NoCentre);   // the refusing answer's red face (lighter while it has the focus)
        Assert.True(no.R > no.G + 50 && no.R > no.B + 50, $"NO button {no}");
        Assert.DoesNotContain("quit accepted", output);
        Assert.Contains("Premium_shop_click Source=Buy_for_hard_click", output);
        Assert.Contains("Screen_visited Screen_id=MainMenu", output[output.IndexOf("Premium_shop_click", StringComparison.Ordinal)..]);

        // The bank, its third tab (hard currency) in the accent colour, the first in the plain one.
        float tabY = 270 - MenuLook.HeaderHeight / 2;
        float step = Velkars.Store.MainMenuUiPremiumMenuBehaviour.TabSize.X + 16;
        var third = At(_runs.Bank, new Vector2(step - 140, tabY));
        var first = At(_runs.Bank, new Vector2(-step - 140, tabY));
        Assert.True(Near(third, MenuLook.Accent), $"hard-currency tab {third}");
        Assert.True(Looks(first, MenuButtonStyle.Secondary), $"subscriptions tab {first}");
    }
}
