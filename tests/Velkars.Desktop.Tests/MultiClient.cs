using Newtonsoft.Json.Linq;
using Velkars.RoomServer;
using Velkars.Shared.App.Config;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Several games against one loopback room server: each game is its own headless child process (the game's
/// statics are per process) with its own data folder, started with <c>--headless --fixed-dt 0.02 --pace</c>,
/// an input script and <c>--report FILE</c>, and pointed at the server through <see cref="ConfigLoader.RoomServerVariable"/>.
/// The test reads each game's report once it has ended. With <see cref="WindowSize"/> set the games open windows
/// instead (on the test's display) and may take screenshots.
/// </summary>
public sealed class MultiClient : IDisposable
{
    public const double FrameTime = 0.02;
    private readonly List<Player> _players = new();

    public MultiClient()
    {
        Server = new RoomServerHost(new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0 });
        Server.Start();
    }

    public RoomServerHost Server { get; }

    /// <summary>"WxH": the games run in windows of that size instead of headless.</summary>
    public string? WindowSize { get; init; }

    /// <summary>Runs on each game's data folder before the game starts (a seeded profile, say).</summary>
    public Action<string>? PrepareDataFolder { get; init; }

    /// <summary>Environment settings given to every game started from now on (a chat server, say).</summary>
    public Dictionary<string, string?> Environment { get; } = new();

    /// <summary>One game: its process, its script and its report.</summary>
    public sealed class Player : IDisposable
    {
        internal Player(string name, GameProcess game, GameProcess.Running running, string report)
        {
            Name = name;
            Game = game;
            Running = running;
            ReportPath = report;
        }

        public string Name { get; }
        public GameProcess Game { get; }
        public GameProcess.Running Running { get; }
        public string ReportPath { get; }
        public GameProcess.Result? Result { get; private set; }

        /// <summary>Waits for the game to end and reads its report (the test fails with the game's output when there is none).</summary>
        public JObject Report(TimeSpan timeout)
        {
            Result ??= Running.Wait(timeout);
            Assert.True(File.Exists(ReportPath), $"{Name} wrote no report (exit {Result.ExitCode}):\n{Result.Stdout}\n{Result.Stderr}");
            return JObject.Parse(File.ReadAllText(ReportPath));
        }

        /// <summary>
        /// Ends the game as soon as <paramref name="done"/> holds for its output (its frame count stays the upper
        /// bound), then reads its report as <see cref="Report"/> does.
        /// </summary>
        public JObject ReportWhen(Func<string, bool> done, TimeSpan timeout)
        {
            Result ??= Running.EndWhen(done, timeout);
            return Report(timeout);
        }

        public void Dispose()
        {
            Running.Dispose();
            Game.Dispose();
        }
    }

    /// <summary>
    /// Starts a game in <paramref name="scene"/> that runs <paramref name="frames"/> frames of <see cref="FrameTime"/>
    /// (no faster than real time) with the input script <paramref name="script"/> (one event a line); a null scene
    /// starts the game from its start-up (the terms, on a first launch the training level, then the menu).
    /// </summary>
    public Player Start(string name, int frames, string script, string? scene = "MainMenu", params string[] extra)
    {
        var game = new GameProcess();
        PrepareDataFolder?.Invoke(game.DataFolder);
        game.Environment[ConfigLoader.RoomServerVariable] = "127.0.0.1:" + Server.Port;
        foreach (var (key, value) in Environment)
            game.Environment[key] = value;
        string scriptPath = Path.Combine(game.DataFolder, name + ".input");
        string report = Path.Combine(game.DataFolder, name + ".report.json");
        File.WriteAllText(scriptPath, script);
        var args = new List<string>
        {
            "--fixed-dt", FrameTime.ToString(System.Globalization.CultureInfo.InvariantCulture), "--pace",
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input-script", scriptPath, "--report", report,
        };
        if (scene != null)
            args.AddRange(["--scene", scene]);   // none: the game starts as a player's does, from its start-up
        args.AddRange(WindowSize == null ? ["--headless"] : ["--size", WindowSize]);
        args.AddRange(extra);
        var player = new Player(name, game, game.Start([.. args]), report);
        _players.Add(player);
        return player;
    }

    public void Dispose()
    {
        foreach (var player in _players)
            player.Dispose();
        Server.Dispose();
    }
}
