/*
 * Checks the game's command line by running it in child processes, and checks in-process how
 * server addresses from environment variables change the configuration. The run tests give each
 * game its own data folder, wait for it to end, then judge the exit code, the captured output and
 * the JSON report. The online test starts the process itself, because it has to react to a line of
 * output while the game is still running. The configuration tests go through one Load helper,
 * which supplies both the variables and the list that collects errors.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Velkars.Shared.App.Config;

namespace Velkars.Desktop.Tests;

/// <summary>Headless child-process runs with <c>--online</c> and <c>--report</c>.</summary>
[Trait("WindowGroup", "2")]
public class OnlineAndReportTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void Report_summarises_an_offline_run()
    {
        using var game = new GameProcess();
        // The test does not create the "out" folder, so reading the report back also shows that
        // the run could write into a folder not made here.
        string report = Path.Combine(game.DataFolder, "out", "report.json");
        var result = game.Run(Timeout, "--headless", "--frames", "40", "--fixed-dt", "0.02", "--report", report);

        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        var json = JObject.Parse(File.ReadAllText(report));
        Assert.Equal(40, (int)json["frames"]!);
        Assert.False(string.IsNullOrEmpty((string?)json["scene"]));
        // An absent key would give a C# null and throw here, so this demands that localPlayer is
        // present and holds a JSON null.
        Assert.Equal(JTokenType.Null, json["localPlayer"]!.Type);
        Assert.Empty((JArray)json["roomPlayers"]!);
        Assert.True(json.ContainsKey("balances"));
    }

    [Fact]
    public void Online_run_reaches_the_started_backend_and_stops_both_stand_ins()
    {
        using var game = new GameProcess();
        string report = Path.Combine(game.DataFolder, "report.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { GameProcess.GameDll, "--online", "--headless", "--data", game.DataFolder, "--report", report })
            psi.ArgumentList.Add(a);
        // A run set to some other backend must still use the stand-ins this run starts.
        psi.Environment.Remove(ConfigLoader.BackendUrlVariable);
        psi.Environment.Remove(ConfigLoader.RoomServerVariable);
        psi.Environment.Remove(ConfigLoader.ChatServerVariable);
        using var process = Process.Start(psi)!;
        var output = new StringBuilder();
        var reached = new ManualResetEventSlim();
        // Serves both stdout and stderr, whose callbacks can run at the same time on different
        // threads, hence the lock around the StringBuilder. Null data marks the end of a stream
        // and is not a line.
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null)
                return;
            lock (output)
                output.AppendLine(e.Data);
            // The stand-in's line for the profile the client's InitRequest created.
            if (e.Data.StartsWith("Backend: new player ", StringComparison.Ordinal))
                reached.Set();
        }
        // The handlers are attached before reading begins, so no early line is missed.
        process.OutputDataReceived += OnLine;
        process.ErrorDataReceived += OnLine;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(reached.Wait(Timeout), "the backend saw no InitRequest:\n" + output);
            // SIGTERM ends the run as closing the window does.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(process.WaitForExit(30000), output.ToString());
        }
        finally
        {
            // Reached with the process alive only when a check above failed; killing the whole
            // tree keeps its child processes from outliving the test.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        // The wait with a timeout can return before the redirected streams are drained. This one
        // without a timeout also waits for their end, so the text read next is complete.
        process.WaitForExit();
        string text = output.ToString();
        Assert.True(process.ExitCode == 0, text);
        // Groups 1, 2 and 3 capture the backend, room and chat ports. They are read from the
        // output because the test does not choose them.
        var started = Regex.Match(text, @"Online run: backend http://127\.0\.0\.1:(\d+), room server 127\.0\.0\.1:(\d+), chat server 127\.0\.0\.1:(\d+)");
        Assert.True(started.Success, text);
        Assert.Contains("Chat server for this run: 127.0.0.1:" + started.Groups[3].Value, text);
        Assert.Contains("Backend for this run: http://127.0.0.1:" + started.Groups[1].Value, text);
        // No --frames was passed, so the count depends on when the signal arrived and only a
        // positive number can be expected.
        Assert.True((int)JObject.Parse(File.ReadAllText(report))["frames"]! > 0);
        // Both stand-ins ended with the game: the backend's port no longer accepts connections.
        using var probe = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => probe.Connect("127.0.0.1", int.Parse(started.Groups[1].Value, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Online_run_without_built_stand_ins_fails_with_a_message()
    {
        using var game = new GameProcess();
        // Points the tools folder at the game's data folder, where the backend's DLL is not found,
        // so the run has to end with exit code 1.
        game.Environment[OnlineStandIns.ToolsFolderVariable] = game.DataFolder;
        var result = game.Run(Timeout, "--online", "--headless", "--frames", "5");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Velkars.Backend.dll not found", result.Stderr);
    }
}

/// <summary>The per-run server addresses the configuration takes from the environment.</summary>
public class ServerOverrideTests
{
    /// <summary>
    /// Loads a configuration from an empty temporary folder, with variables taken only from the
    /// dictionary. A name missing there yields null, so settings on the machine running the tests
    /// cannot leak in.
    /// </summary>
    private static VelkarsConfig Load(Dictionary<string, string> env, List<string> errors)
    {
        string empty = Directory.CreateTempSubdirectory("velkars-config-").FullName;
        try
        {
            var loader = new ConfigLoader(empty, null)
            {
                Environment = name => env.GetValueOrDefault(name),
                LogError = errors.Add,
            };
            return loader.Load<VelkarsConfig>();
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void Backend_and_room_server_point_this_run_at_the_stand_ins()
    {
        var errors = new List<string>();
        var config = Load(new()
        {
            [ConfigLoader.BackendUrlVariable] = "http://127.0.0.1:4321/",
            [ConfigLoader.RoomServerVariable] = "127.0.0.1:6543",
            [ConfigLoader.ChatServerVariable] = "127.0.0.1:7654",
        }, errors);
        Assert.True(config.TryGetChatServer(out string chatHost, out int chatPort));
        Assert.Equal(("127.0.0.1", 7654), (chatHost, chatPort));
        // The slash that ends the given URL is dropped here, and the addresses below are built on
        // the result without a doubled slash.
        Assert.Equal("http://127.0.0.1:4321", config.DynamicURL);
        Assert.Equal("http://127.0.0.1:4321/iap", config.IapValidatorUrl);
        Assert.Equal("http://127.0.0.1:4321/config/", config.ConfigOverrideBaseURL);
        Assert.False(config.UseLocalState);
        // Assert.All passes on an empty list, so this check gives the next one its meaning.
        Assert.NotEmpty(config.SessionServers);
        Assert.All(config.SessionServers, s => Assert.Equal(("127.0.0.1", 6543), (s.Uri, s.Port)));
        Assert.DoesNotContain(errors, e => e.Contains("VELKARS_"));
    }

    /// <summary>
    /// The cases cover a scheme other than http, text that is no URL, a missing or empty port, port
    /// 0, and 99999, which is above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData(ConfigLoader.BackendUrlVariable, "ftp://127.0.0.1:1")]
    [InlineData(ConfigLoader.BackendUrlVariable, "not a url")]
    [InlineData(ConfigLoader.RoomServerVariable, "127.0.0.1")]
    [InlineData(ConfigLoader.RoomServerVariable, "127.0.0.1:99999")]
    [InlineData(ConfigLoader.ChatServerVariable, "127.0.0.1:0")]
    [InlineData(ConfigLoader.ChatServerVariable, "127.0.0.1:")]
    public void A_malformed_address_is_logged_and_changes_nothing(string variable, string value)
    {
        var errors = new List<string>();
        var config = Load(new() { [variable] = value }, errors);
        var defaults = new VelkarsConfig();
        Assert.Equal(defaults.DynamicURL, config.DynamicURL);
        Assert.True(config.UseLocalState);
        // Projecting to tuples compares the servers by address and port, in order, not by object
        // identity.
        Assert.Equal(defaults.SessionServers.Select(s => (s.Uri, s.Port)), config.SessionServers.Select(s => (s.Uri, s.Port)));
        Assert.Equal(defaults.ChatServerUri, config.ChatServerUri);
        Assert.Contains(errors, e => e.StartsWith(variable, StringComparison.Ordinal));
    }
}
