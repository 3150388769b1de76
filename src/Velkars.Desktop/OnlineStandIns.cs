using System.Diagnostics;
using System.Text.RegularExpressions;
using Velkars.Shared.App.Config;

namespace Velkars.Desktop;

/// <summary>
/// The loopback backend, room server and chat server for an <c>--online</c> run: starts the built tools as child processes
/// on free 127.0.0.1 ports, waits for the address each prints, and points this run's configuration at them
/// through <see cref="ConfigLoader.BackendUrlVariable"/>, <see cref="ConfigLoader.RoomServerVariable"/> and
/// <see cref="ConfigLoader.ChatServerVariable"/> (this process's environment only; no file is written). Their output
/// is relayed to the console. Disposing stops them all.
/// </summary>
public sealed partial class OnlineStandIns : IDisposable
{
    public const string BackendDll = "Velkars.Backend.dll";
    public const string RoomServerDll = "Velkars.RoomServer.dll";
    public const string ChatServerDll = "Velkars.ChatServer.dll";
    /// <summary>A folder holding both tools' builds, used instead of searching the source tree.</summary>
    public const string ToolsFolderVariable = "VELKARS_TOOLS_DIR";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly List<Process> _processes = new();

    private OnlineStandIns() { }

    public string BackendUrl { get; private set; } = "";

    public string RoomServer { get; private set; } = "";

    public string ChatServer { get; private set; } = "";

    /// <summary>Starts the stand-ins; throws <see cref="InvalidOperationException"/> with a message for the player.</summary>
    /// <param name="contentFolder">The game's shipped configuration folder (the backend reads the same signing key).</param>
    /// <param name="dataFolder">The game's data folder, whose configuration overrides apply to the backend too.</param>
    /// <param name="copterEdition">The run is the helicopter edition: the backend serves that edition's design data.</param>
    public static OnlineStandIns Start(string contentFolder, string dataFolder, bool copterEdition = false)
    {
        var standIns = new OnlineStandIns();
        try
        {
            Match backend = standIns.Launch(FindTool(BackendDll), BackendAddress(),
                ["--port", "0", "--content", contentFolder, "--data", dataFolder, "--edition", copterEdition ? "copter" : "jet"]);
            standIns.BackendUrl = backend.Groups[1].Value;
            // A moderator's token in this run's environment makes this player the local servers' moderator; it reaches
            // them in their environment, never on a command line the machine's process list shows.
            string moderator = Environment.GetEnvironmentVariable(ConfigLoader.ModeratorTokenVariable)?.Trim() is { Length: >= 16 } token
                ? token : "";
            Match room = standIns.Launch(FindTool(RoomServerDll), RoomAddress(), ["--port", "0"], moderator);
            standIns.RoomServer = room.Groups[1].Value + ":" + room.Groups[2].Value;
            Match chat = standIns.Launch(FindTool(ChatServerDll), RoomAddress(), ["--port", "0"], moderator);
            standIns.ChatServer = chat.Groups[1].Value + ":" + chat.Groups[2].Value;
        }
        catch
        {
            standIns.Dispose();
            throw;
        }
        Environment.SetEnvironmentVariable(ConfigLoader.BackendUrlVariable, standIns.BackendUrl);
        Environment.SetEnvironmentVariable(ConfigLoader.RoomServerVariable, standIns.RoomServer);
        Environment.SetEnvironmentVariable(ConfigLoader.ChatServerVariable, standIns.ChatServer);
        Console.WriteLine($"Online run: backend {standIns.BackendUrl}, room server {standIns.RoomServer}, chat server {standIns.ChatServer}");
        return standIns;
    }

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex BackendAddress();

    [GeneratedRegex(@"listening on (127\.0\.0\.1):(\d+)")]
    private static partial Regex RoomAddress();

    /// <summary>The built tool: under <see cref="ToolsFolderVariable"/>, else in tools/ of the source tree this build came from.</summary>
    internal static string FindTool(string dll)
    {
        string? folder = Environment.GetEnvironmentVariable(ToolsFolderVariable);
        if (!string.IsNullOrEmpty(folder))
        {
            string path = Path.Combine(folder, dll);
            return File.Exists(path) ? path : throw new InvalidOperationException($"{dll} not found in {folder}");
        }
        string project = Path.GetFileNameWithoutExtension(dll);
        string baseDir = AppContext.BaseDirectory;
        string configuration = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            string tool = Path.Combine(dir.FullName, "tools", project, "bin");
            if (!Directory.Exists(tool))
                continue;
            foreach (string cfg in new[] { configuration, configuration == "Debug" ? "Release" : "Debug" })
            {
                string path = Path.Combine(tool, cfg, "net10.0", dll);
                if (File.Exists(path))
                    return path;
            }
        }
        throw new InvalidOperationException($"{dll} is not built (build tools/{project}, or set {ToolsFolderVariable})");
    }

    /// <summary>The servers' variable of accepted moderator tokens (one a line).</summary>
    public const string ServerModeratorTokensVariable = "VELKARS_MODERATOR_TOKENS";

    private Match Launch(string dll, Regex address, string[] args, string moderatorToken = "")
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        // Only the token of this run, if any, is accepted by the started server.
        psi.Environment.Remove(ServerModeratorTokensVariable);
        psi.Environment.Remove(ConfigLoader.ModeratorTokenVariable);
        if (moderatorToken.Length > 0)
            psi.Environment[ServerModeratorTokensVariable] = moderatorToken;
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + dll);
        _processes.Add(process);
        var found = new TaskCompletionSource<Match>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            Console.WriteLine(e.Data);
            if (address.Match(e.Data) is { Success: true } m)
                found.TrySetResult(m);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                Console.Error.WriteLine(e.Data);
        };
        process.Exited += (_, _) => found.TrySetException(new InvalidOperationException(
            $"{Path.GetFileName(dll)} stopped before listening (exit code {process.ExitCode})"));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!found.Task.Wait(StartTimeout))
                throw new InvalidOperationException($"{Path.GetFileName(dll)} printed no address within {StartTimeout.TotalSeconds} s");
        }
        catch (AggregateException e) when (e.InnerException is InvalidOperationException inner)
        {
            throw inner;
        }
        return found.Task.Result;
    }

    /// <summary>The dotnet host running this game (so the tools run on the same runtime).</summary>
    private static string DotnetHost()
    {
        string? path = Environment.ProcessPath;
        return path != null && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
    }

    /// <summary>Stops the stand-ins (closing their input, then ending any that still run).</summary>
    public void Dispose()
    {
        foreach (var process in _processes)
        {
            try
            {
                if (!process.HasExited)
                {
                    process.StandardInput.Close();
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(5000);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
            {
                Console.Error.WriteLine("Online run: stopping a stand-in: " + e.Message);
            }
            process.Dispose();
        }
        _processes.Clear();
    }
}
