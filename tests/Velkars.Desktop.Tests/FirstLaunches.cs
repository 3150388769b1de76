using System.Globalization;
using Velkars.Services;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A newcomer's first launch at 1280x720: the terms accepted with a click, then on to frame 60 (in the jet edition
/// into the training level). It is run once per edition for the whole test run; each fixture that goes on from
/// there gets its own copy of the data folder that launch left, and the launch's result.
/// </summary>
internal static class FirstLaunches
{
    public const int Width = 1280, Height = 720;
    private static readonly object Gate = new();
    private static readonly Dictionary<string, (GameProcess Game, GameProcess.Result Result)> Made = new();

    /// <summary>Fills <paramref name="game"/>'s data folder as the first launch of <paramref name="edition"/> left it; that launch's result.</summary>
    public static GameProcess.Result Into(GameProcess game, string edition = "jet")
    {
        (GameProcess Game, GameProcess.Result Result) made;
        lock (Gate)
        {
            if (!Made.TryGetValue(edition, out made))
            {
                if (Made.Count == 0)
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => { foreach (var m in Made.Values) m.Game.Dispose(); };
                var first = new GameProcess();
                made = (first, Run(first, edition));
                Made[edition] = made;
            }
        }
        Copy(made.Game.DataFolder, game.DataFolder);
        return made.Result;
    }

    /// <summary>
    /// A newcomer's first launch of the jet edition, headless: the terms accepted with a click, then out of the
    /// training from its pause screen to the menu, where the tour's welcome is stored as the step to show.
    /// </summary>
    /// <summary>The terms' Accept button as an input script's point ("50% y%", from the lower left).</summary>
    public static string AcceptPoint => string.Create(CultureInfo.InvariantCulture,
        $"50% {(Height / 2f + AgreementPopup.AcceptCentre.Y * Height / ScreenParts.Reference.Y) / Height * 100f:0.###}%");

    public static void IntoTheTour(GameProcess game, TimeSpan timeout)
    {
        string script = Path.Combine(game.DataFolder, "first.txt");
        File.WriteAllText(script,
            "1 focus off\n" +
            "2s mouse move " + FirstLaunches.AcceptPoint + "\n2.1s mouse down 0\n2.4s mouse up 0\n" +   // the terms: Accept
            "8s key tap Escape\n8.5s key tap L\n");                           // out of the training level
        var first = game.Run(timeout, "--headless", "--fixed-dt", "0.02", "--frames", "700", "--input-script", script);
        Xunit.Assert.True(first.ExitCode == 0, first.Stdout + first.Stderr);
    }

    private static GameProcess.Result Run(GameProcess game, string edition)
    {
        float scale = Height / ScreenParts.Reference.Y;
        float x = (Width / 2f + AgreementPopup.AcceptCentre.X * scale) / Width * 100f;
        float y = (Height / 2f + AgreementPopup.AcceptCentre.Y * scale) / Height * 100f;
        string accept = Path.Combine(game.DataFolder, "accept.txt");
        File.WriteAllText(accept, edition == "copter"
            ? string.Create(CultureInfo.InvariantCulture, $"1 focus on\n40 mouse move 50% {y:0.###}%\n41 mouse down 0\n43 mouse up 0\n")
            : string.Create(CultureInfo.InvariantCulture, $"27 mouse move {x:0.###}% {y:0.###}%\n28 mouse down 0\n30 mouse up 0\n"));
        return game.Run(TimeSpan.FromSeconds(120), "--edition", edition, "--size", $"{Width}x{Height}", "--frames", "60",
            "--fixed-dt", "0.033", "--input-script", accept);
    }

    private static void Copy(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
