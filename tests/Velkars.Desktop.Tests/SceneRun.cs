namespace Velkars.Desktop.Tests;

/// <summary>
/// A class fixture that runs one scene of the built game once, in its own data folder, with a fixed frame time;
/// the tests of the class read its output and screenshots.
/// </summary>
public abstract class SceneRun : IDisposable
{
    protected SceneRun() => Game = new GameProcess();

    public GameProcess Game { get; }
    public GameProcess.Result Result { get; private set; } = new(-1, "", "");
    public string Output => Result.Stdout + Result.Stderr;

    /// <summary>Where a screenshot named <paramref name="name"/> of this run goes.</summary>
    protected string ShotPath(string name) => Path.Combine(Game.DataFolder, "shots", name + ".png");

    /// <summary>Writes an input script into the run's data folder and returns its path.</summary>
    protected string WriteScript(string name, string text)
    {
        string path = Path.Combine(Game.DataFolder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs <paramref name="scene"/> at the given size for <paramref name="frames"/> frames of 0.02 s.</summary>
    protected void Run(int timeoutSeconds, string scene, string size, int frames, params string[] more)
    {
        var args = new List<string> { "--scene", scene, "--size", size, "--frames", frames.ToString(), "--fixed-dt", "0.02" };
        args.AddRange(more);
        Result = Game.Run(TimeSpan.FromSeconds(timeoutSeconds), args.ToArray());
    }

    /// <summary>
    /// Runs <paramref name="scene"/> as <see cref="Run"/> does, but ends it (as Ctrl-C would) as soon as
    /// <paramref name="done"/> holds for its output; <paramref name="frames"/> is then only the upper bound.
    /// </summary>
    protected void RunUntil(int timeoutSeconds, string scene, string size, int frames, Func<string, bool> done, params string[] more)
    {
        var args = new List<string> { "--scene", scene, "--size", size, "--frames", frames.ToString(), "--fixed-dt", "0.02" };
        args.AddRange(more);
        using var running = Game.Start(args.ToArray());
        Result = running.EndWhen(done, TimeSpan.FromSeconds(timeoutSeconds));
    }

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
