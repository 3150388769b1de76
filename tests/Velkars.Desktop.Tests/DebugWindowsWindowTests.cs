using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>
/// An offline deathmatch started from the hub with the debug menu open from the start (<c>--debug-menu</c>); F12
/// in the battle opens the objects inspector beside it, and a click on the first object of its tree shows that
/// object's components.
/// </summary>
public sealed class DebugWindowsRun : SceneRun
{
    public const int Width = 1280, Height = 720;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "20 mouse move 30.2% 50%\n" + // the hub's Play button
        "22 mouse click 0\n" +
        "78 mouse move 50% 50%\n" +   // the "Offline deathmatch" card
        "80 mouse click 0\n" +
        "300 key tap F12\n" +         // the objects inspector
        "340 mouse move 9% 79.4%\n" +  // the tree's first object (x 115, y 148 from the top)
        "342 mouse click 0\n";

    public DebugWindowsRun()
    {
        string script = WriteScript("debug.txt", Script);
        Shot = ShotPath("debug-windows");
        Report = Path.Combine(Game.DataFolder, "report.json");
        Run(180, "MainMenu", $"{Width}x{Height}", 420, "--seed", "2", "--debug-menu", "--input-script", script,
            "--report", Report, "--screenshot-at", "400:" + Shot);
    }

    public string Shot { get; }
    public string Report { get; }
}

[Trait("WindowGroup", "3")]
public class DebugWindowsWindowTests : IClassFixture<DebugWindowsRun>
{
    private readonly DebugWindowsRun _run;

    public DebugWindowsWindowTests(DebugWindowsRun run) => _run = run;

    private static double Share(PngImage image, int left, int top, int right, int bottom, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                all++;
                if (test(image[x, y]))
                    hits++;
            }
        return (double)hits / all;
    }

    private static bool Panel((byte R, byte G, byte B, byte A) p) => p.R < 45 && p.G < 45 && p.B < 55;

    private static bool HeaderYellow((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 160 && p.B < 150;

    private static bool Text((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;

    [Fact]
    public void The_debug_menu_and_the_objects_inspector_are_both_shown_over_the_running_battle()
    {
        Assert.True(_run.Result.ExitCode == 0, $"exit code {_run.Result.ExitCode}: {_run.Output}");
        Assert.DoesNotContain("[error]", _run.Output);
        Assert.DoesNotContain("[exception]", _run.Output);
        Assert.Contains("Debug menu: shown with tabs \"Battle\", \"Profile\"", _run.Output);
        int inspector = _run.Output.IndexOf("Objects inspector: shown with ", StringComparison.Ordinal);
        Assert.True(inspector >= 0, _run.Output);

        // In the battle: the offline room's level is running.
        var room = JObject.Parse(File.ReadAllText(_run.Report))["room"];
        Assert.True(room is JObject && (bool)room["offline"]!, $"room: {room}");

        var shot = PngImage.Load(_run.Shot);
        int w = shot.Width, h = shot.Height;
        // The menu: a dark panel down the right side with its yellow title and headers and white text.
        Assert.True(Share(shot, w - 450, 80, w - 30, h - 40, Panel) > 0.6, "the menu's panel");
        Assert.True(Share(shot, w - 450, 10, w - 30, 280, HeaderYellow) > 0.004, "the menu's yellow title and headers");
        Assert.True(Share(shot, w - 450, 60, w - 30, 280, Text) > 0.01, "the menu's figures");
        // The inspector: a dark panel from x 10, y 100 up to the menu, with its mode buttons and the object tree.
        Assert.True(Share(shot, 30, 150, w - 520, h - 120, Panel) > 0.5, "the inspector's panel");
        Assert.True(Share(shot, 30, 140, 400, h - 120, Text) > 0.01, "the tree's names");
        // The clicked object's components and values fill the inspector's column (one line of help before a click).
        double values = Share(shot, 470, 140, w - 500, h - 120, Text);
        Assert.True(values > 0.005, $"the inspector's values cover {values:P1}");
        // The battle goes on around them: the band under the inspector is not a dark panel.
        Assert.True(Share(shot, 0, h - 90, w - 480, h, Panel) < 0.5, "the battle below the inspector");
    }
}
