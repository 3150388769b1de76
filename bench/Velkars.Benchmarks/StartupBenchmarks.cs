using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velkars.Engine.Desktop;
using Velkars.Services;
using Velkars.UI;

namespace Velkars.Benchmarks;

/// <summary>
/// Start-up of the built game (Release) against a bare Raylib-cs program that opens the same 1280×720 window and
/// shows one frame (this benchmark started with <c>--hello-window</c>), each a fresh process, alternately: process
/// start to the game's first frame over the bare program's, and the game's first frame to its main menu against
/// the loading bar's own animation. The game runs on a data folder whose agreement was accepted and whose
/// training was done by a first, scripted launch, so the timed launches go straight to the menu. Needs a
/// display: <c>xvfb-run -a dotnet run -c Release --project bench/Velkars.Benchmarks -- --startup</c>.
/// </summary>
public static partial class StartupBenchmarks
{
    public const int Width = 1280, Height = 720, Rounds = 5;
    /// <summary>The loading bar runs from empty to full at one bar a second and the menu waits for it.</summary>
    public const double BarSeconds = 1.0;
    public const string HelloLine = "Hello window: first frame shown ";

    [GeneratedRegex(@"Start-up: first frame shown ([0-9.]+) s")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Start-up: scene MainMenu shown ([0-9.]+) s")]
    private static partial Regex Menu();

    [GeneratedRegex(@"Hello window: first frame shown ([0-9.]+) s")]
    private static partial Regex Hello();

    /// <summary>The bare program: one frame in a window, then the time since its process started.</summary>
    public static void HelloWindow()
    {
        using var window = DesktopWindow.TryOpen(Width, Height, "hello", out var error) ?? throw new InvalidOperationException(error);
        window.BeginFrame();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
        window.EndFrame();
        Console.WriteLine(HelloLine + (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " s");
    }

    public static void Run(BenchOptions options)
    {
        string game = options.Value("--game") ?? Path.GetFullPath(Path.Combine(AppContext.BaseDirectory,
            "../../../../../src/Velkars.Desktop/bin/Release/net10.0/Velkars.Desktop.dll"));
        if (!File.Exists(game))
            throw new FileNotFoundException("build the game first: dotnet build src/Velkars.Desktop -c Release", game);
        string data = Directory.CreateTempSubdirectory("velkars-startup-").FullName;
        try
        {
            Prepare(game, data);
            var hello = new List<double>();
            var first = new List<double>();
            var menu = new List<double>();
            for (int r = 0; r < Rounds; r++)
            {
                string bare = Start(typeof(StartupBenchmarks).Assembly.Location, ["--hello-window"], Hello(), TimeSpan.FromSeconds(30));
                hello.Add(Number(Hello(), bare));
                string output = Start(game, ["--data", data, "--size", $"{Width}x{Height}"], Menu(), TimeSpan.FromSeconds(60));
                first.Add(Number(FirstFrame(), output));
                menu.Add(Number(Menu(), output));
                Console.WriteLine($"  round {r + 1}: bare window {hello[^1]:0.000} s; game first frame {first[^1]:0.00} s, menu {menu[^1]:0.00} s");
            }
            double h = Median(hello), f = Median(first), m = Median(menu);
            double ratio = f / h, toMenu = m - f;
            Console.WriteLine($"Start-up (medians of {Rounds}): first frame {f:0.00} s against a bare Raylib-cs window's {h:0.00} s, ratio {ratio:0.00}; " +
                              $"first frame to the menu {toMenu:0.00} s against the bar's {BarSeconds:0.0} s + 0.5 s");
            options.WriteJson(new { benchmark = "startup", rounds = Rounds, bareFirstFrameS = hello, firstFrameS = first, menuS = menu,
                firstFrame = f, bareFirstFrame = h, firstFrameToMenu = toMenu, menuLimit = BarSeconds + 0.5, ratio });
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    /// <summary>A first launch that accepts the agreement and opens the training level, as a new player's would.</summary>
    private static void Prepare(string game, string data)
    {
        float scale = Height / ScreenParts.Reference.Y;
        float x = (Width / 2f + AgreementPopup.AcceptCentre.X * scale) / Width * 100f;
        float y = (Height / 2f + AgreementPopup.AcceptCentre.Y * scale) / Height * 100f;
        string script = Path.Combine(data, "accept.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"40 mouse move {x:0.###}% {y:0.###}%\n41 mouse down 0\n43 mouse up 0\n"));
        Start(game, ["--data", data, "--size", $"{Width}x{Height}", "--frames", "150", "--fixed-dt", "0.033", "--input-script", script], null, TimeSpan.FromSeconds(120));
    }

    /// <summary>Runs a program to its end, or until <paramref name="until"/> shows in its output (then it is stopped).</summary>
    private static string Start(string dll, string[] args, Regex? until, TimeSpan timeout)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + dll);
        var output = new System.Text.StringBuilder();
        var seen = new ManualResetEventSlim();
        void Line(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null)
                return;
            lock (output)
                output.AppendLine(e.Data);
            if (until != null && until.IsMatch(e.Data))
                seen.Set();
        }
        p.OutputDataReceived += Line;
        p.ErrorDataReceived += Line;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (until != null)
        {
            if (!seen.Wait(timeout))
                throw new TimeoutException($"{Path.GetFileName(dll)} showed nothing of '{until}' in {timeout.TotalSeconds} s: {output}");
            p.Kill(entireProcessTree: true);
        }
        else if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not end in {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        lock (output)
            return output.ToString();
    }

    private static double Number(Regex pattern, string output)
    {
        var m = pattern.Match(output);
        if (!m.Success)
            throw new InvalidOperationException($"no '{pattern}' in: {output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
