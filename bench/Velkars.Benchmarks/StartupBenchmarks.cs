using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velkars.Services;
using Velkars.UI;

namespace Velkars.Benchmarks;

/// <summary>
/// Start-up of the game against a bare Raylib-cs program (bench/Velkars.BareWindow: the same window size and flags,
/// one frame, nothing else loaded), each a fresh process, alternately in one run: process start to the game's first
/// frame over the bare program's, and the game's first frame to its main menu against the loading bar's own
/// animation. With <c>--publish</c> both are first published the same way (<c>dotnet publish -c Release -r
/// linux-x64</c>: precompiled ReadyToRun, framework-dependent, the same runtime options) into a temporary folder;
/// otherwise <c>--game DLL</c> and <c>--bare DLL</c> name them (default: the Release builds). The game runs on a data
/// folder whose agreement was accepted and whose training was done by a first, scripted launch, so the timed launches
/// go straight to the menu. Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Velkars.Benchmarks -- --startup --publish [--rounds N] [--json FILE]</c>.
/// </summary>
public static partial class StartupBenchmarks
{
    public const int Width = 1280, Height = 720, DefaultRounds = 7;
    /// <summary>The loading bar runs from empty to full at one bar a second and the menu waits for it.</summary>
    public const double BarSeconds = 1.0;

    [GeneratedRegex(@"Start-up: first frame shown ([0-9.]+) s")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Start-up: scene MainMenu shown ([0-9.]+) s")]
    private static partial Regex Menu();

    [GeneratedRegex(@"Bare window: first frame shown ([0-9.]+) s")]
    private static partial Regex Bare();

    private static string RepoRoot => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));

    public static void Run(BenchOptions options)
    {
        int rounds = (int)options.Number(options.Value("--rounds"), DefaultRounds);
        string work = Directory.CreateTempSubdirectory("velkars-startup-").FullName;
        try
        {
            string game, bare;
            if (options.Has("--publish"))
            {
                game = Publish("src/Velkars.Desktop", Path.Combine(work, "game"), "Velkars.Desktop.dll");
                bare = Publish("bench/Velkars.BareWindow", Path.Combine(work, "bare"), "Velkars.BareWindow.dll");
            }
            else
            {
                game = options.Value("--game") ?? Path.Combine(RepoRoot, "src/Velkars.Desktop/bin/Release/net10.0/Velkars.Desktop.dll");
                bare = options.Value("--bare") ?? Path.Combine(RepoRoot, "bench/Velkars.BareWindow/bin/Release/net10.0/Velkars.BareWindow.dll");
            }
            foreach (var dll in new[] { game, bare })
                if (!File.Exists(dll))
                    throw new FileNotFoundException("build or publish it first (dotnet build -c Release), or pass --publish", dll);
            string data = Path.Combine(work, "data");
            Directory.CreateDirectory(data);
            Prepare(game, data);
            var hello = new List<double>();
            var first = new List<double>();
            var menu = new List<double>();
            var load = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                load.Add(LoadAverage());
                string output = Start(bare, [Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture)], null, TimeSpan.FromSeconds(30));
                hello.Add(Number(Bare(), output));
                output = Start(game, ["--data", data, "--size", $"{Width}x{Height}"], Menu(), TimeSpan.FromSeconds(60));
                first.Add(Number(FirstFrame(), output));
                menu.Add(Number(Menu(), output));
                Console.WriteLine($"  round {r + 1} (load {load[^1]:0.0}): bare window {hello[^1]:0.000} s; game first frame {first[^1]:0.000} s " +
                                  $"({first[^1] / hello[^1]:0.00}×), menu {menu[^1]:0.00} s");
            }
            double h = Median(hello), f = Median(first), m = Median(menu);
            var ratios = hello.Zip(first, (b, g) => g / b).ToList();
            double ratio = f / h, toMenu = m - f;
            Console.WriteLine($"Start-up (medians of {rounds}, load average {load.Min():0.0}–{load.Max():0.0} on {Environment.ProcessorCount} cores): " +
                              $"first frame {f:0.000} s against the bare Raylib-cs program's {h:0.000} s, ratio {ratio:0.00} " +
                              $"(per round {string.Join(", ", ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))}); " +
                              $"first frame to the menu {toMenu:0.00} s against the bar's {BarSeconds:0.0} s + 0.5 s");
            options.WriteJson(new { benchmark = "startup", published = options.Has("--publish"), rounds, loadAverage = load,
                cores = Environment.ProcessorCount, bareFirstFrameS = hello, firstFrameS = first, menuS = menu, roundRatios = ratios,
                firstFrame = f, bareFirstFrame = h, firstFrameToMenu = toMenu, menuLimit = BarSeconds + 0.5, ratio });
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Publishes a project as the game is shipped and returns its entry assembly.</summary>
    private static string Publish(string project, string output, string dll)
    {
        Console.WriteLine($"publishing {project} …");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(RepoRoot, project), "-c", "Release", "-r", "linux-x64", "-o", output, "-nologo", "-v:q" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start dotnet publish");
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish {project} failed: {stdout.Result}{stderr}");
        return Path.Combine(output, dll);
    }

    /// <summary>The one-minute load average (0 where the system does not say).</summary>
    private static double LoadAverage()
    {
        try
        {
            string text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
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
