using System.Diagnostics;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Starts the built game as a child process (one window per process, and a crash must not take the test host
/// down) with its own data folder, and collects what it printed.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public string DataFolder { get; } = Directory.CreateTempSubdirectory("velkars-test-").FullName;

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Velkars.Desktop.dll");

    /// <summary>Variables set (or, when null, removed) in the game's environment.</summary>
    public Dictionary<string, string?> Environment { get; } = new();

    /// <summary>Runs the game with the given arguments (plus --data, --analytics-log, and --event off unless they say) and waits for it to end.</summary>
    public Result Run(TimeSpan timeout, params string[] args)
    {
        using var running = Start(args);
        return running.Wait(timeout);
    }

    /// <summary>Starts the game with the given arguments (plus --data) without waiting for it.</summary>
    public Running Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in Environment)
        {
            if (value == null)
                psi.Environment.Remove(name);
            else
                psi.Environment[name] = value;
        }
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Runs that drive the hub by frame-timed input keep the daily-rewards screen from opening over it.
        if (!args.Contains("--daily-popup"))
        {
            psi.ArgumentList.Add("--daily-popup");
            psi.ArgumentList.Add("off");
        }
        if (args.Contains("--scene") && !args.Contains("--premium-offer"))
        {
            // A run started in the menu has the start-up's adverts: the premium offer a player's launch shows before
            // the first battle would take the click meant to start it. Runs that test the offer ask for it.
            psi.ArgumentList.Add("--premium-offer");
            psi.ArgumentList.Add("off");
        }
        // The tests follow the screens by their analytics lines, which a player's run does not write to its log.
        if (!args.Contains("--analytics-log"))
            psi.ArgumentList.Add("--analytics-log");
        if (!args.Contains("--event"))
        {
            // The design's event would open its store over the menu of every later launch: runs ask for it.
            psi.ArgumentList.Add("--event");
            psi.ArgumentList.Add("off");
        }
        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(DataFolder);
        return new Running(Process.Start(psi) ?? throw new InvalidOperationException("could not start the game"));
    }

    /// <summary>A started game; disposing it kills the game if it still runs.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Task<string> _stdout, _stderr;
        private readonly System.Text.StringBuilder _soFar = new();

        internal Running(Process process)
        {
            Process = process;
            _stdout = Collect(process.StandardOutput);
            _stderr = Collect(process.StandardError);
        }

        private async Task<string> Collect(StreamReader reader)
        {
            var all = new System.Text.StringBuilder();
            while (await reader.ReadLineAsync() is { } line)
            {
                all.AppendLine(line);
                lock (_soFar)
                    _soFar.AppendLine(line);
            }
            return all.ToString();
        }

        /// <summary>Everything the game has written so far, both streams interleaved by arrival.</summary>
        public string OutputSoFar
        {
            get
            {
                lock (_soFar)
                    return _soFar.ToString();
            }
        }

        /// <summary>How much the game has written so far: a mark for <see cref="WaitForLine"/> to look after.</summary>
        public int OutputLength
        {
            get
            {
                lock (_soFar)
                    return _soFar.Length;
            }
        }

        /// <summary>
        /// Waits until the game has written a line containing <paramref name="text"/> (after the mark
        /// <paramref name="after"/>, see <see cref="OutputLength"/>); that line, or none after the timeout or the game's end.
        /// </summary>
        public string? WaitForLine(string text, TimeSpan timeout, int after = 0)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < timeout)
            {
                string output = OutputSoFar;
                string? line = output[Math.Min(after, output.Length)..].Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
                if (line != null)
                    return line.TrimEnd('\r');
                if (Process.HasExited && _stdout.IsCompleted && _stderr.IsCompleted)
                    return null;
                Thread.Sleep(50);
            }
            return null;
        }

        /// <summary>
        /// Waits until <paramref name="done"/> holds for the output so far (or the game ends by itself), then asks the
        /// game to stop as Ctrl-C would and waits for its end: a run whose frame count is only its upper bound ends
        /// as soon as what the test waits for has happened. A game that never gets there runs to its own end (or
        /// to <paramref name="patience"/>), and the test's checks then say what is missing.
        /// </summary>
        public Result EndWhen(Func<string, bool> done, TimeSpan patience)
        {
            var watch = Stopwatch.StartNew();
            while (!Process.HasExited && watch.Elapsed < patience && !done(OutputSoFar))
                Thread.Sleep(50);
            Interrupt();
            var left = patience - watch.Elapsed;
            return Wait(left > TimeSpan.FromSeconds(60) ? left : TimeSpan.FromSeconds(60));
        }

        /// <summary><see cref="EndWhen(Func{string, bool}, TimeSpan)"/> once every one of <paramref name="lines"/> has been written.</summary>
        public Result EndWhenWritten(TimeSpan patience, params string[] lines) =>
            EndWhen(output => lines.All(l => output.Contains(l, StringComparison.Ordinal)), patience);

        /// <summary>Asks the game to stop as Ctrl-C would (it writes its report on the way out).</summary>
        public void Interrupt()
        {
            if (!Process.HasExited)
                _ = SendSignal(Process.Id, 15);
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        private static extern int SendSignal(int pid, int signal);

        public Process Process { get; }

        public bool HasExited => Process.HasExited;

        public Result Wait(TimeSpan timeout)
        {
            if (!Process.WaitForExit(timeout))
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
                throw new TimeoutException($"the game did not exit within {timeout}: {_stdout.Result}{_stderr.Result}");
            }
            return new Result(Process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
            }
            Process.Dispose();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
