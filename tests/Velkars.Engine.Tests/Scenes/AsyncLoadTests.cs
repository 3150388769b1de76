/*
 * Checks scene loads and unloads that finish over frames driven by a HeadlessHost. Each test
 * starts an operation, steps the host and reads Progress and IsDone; holding AllowSceneActivation
 * at false stops a load at 0.9 until it is set to true. The constructor registers both scenes by
 * name, since an unregistered name cannot be loaded.
 */
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Engine.Tests.Scenes;

public class AsyncLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public AsyncLoadTests()
    {
        SceneManager.Register("Menu", _ => new GameObject("menuRoot"));
        SceneManager.Register("MenuCompanion", _ => new GameObject("companionRoot"));
    }

    public void Dispose() => _host.Dispose();

    private sealed class Loader : Behaviour
    {
        public readonly List<string> Seen = new();
        public SceneLoadOperation? Op;

        public IEnumerator Load()
        {
            Op = SceneManager.LoadSceneAsync("Menu")!;
            // Set before the first yield, so the load has no frame in which to activate the scene.
            Op.AllowSceneActivation = false;
            // A held load stops at 0.9, so waiting here for 1 or for IsDone would never end.
            while (Op.Progress < 0.9f)
            {
                Seen.Add("progress " + Op.Progress);
                yield return null;
            }
            Seen.Add("ready " + Op.Progress + " done " + Op.IsDone);
            Op.AllowSceneActivation = true;
            yield return Op;
            Seen.Add("loaded " + SceneManager.ActiveSceneName + " " + Op.Progress);
        }
    }

    [Fact]
    public void Held_activation_stops_at_0_9_until_allowed()
    {
        var holder = new GameObject("loader");
        // The load replaces the old scene and destroys its objects; unmarked, the holder would go
        // too, and its routine could not record the last entry.
        EngineObject.DontDestroyOnLoad(holder);
        var loader = holder.AddComponent<Loader>();
        bool completed = false;
        loader.StartRoutine(loader.Load());
        // StartRoutine has already run Load up to its first yield, so Op is set by now.
        loader.Op!.Completed += _ => completed = true;

        _host.Frames(5);
        Assert.Equal(new[] { "progress 0", "progress 0", "ready 0.9 done False" }, loader.Seen.Take(3));
        Assert.True(completed);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Equal("loaded Menu 1", loader.Seen[^1]);
    }

    [Fact]
    public void A_held_load_never_finishes_by_itself()
    {
        SceneLoadOperation op = SceneManager.LoadSceneAsync("Menu")!;
        op.AllowSceneActivation = false;
        _host.Frames(20);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("menuRoot"));
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("menuRoot"));
    }

    [Fact]
    public void Additive_companions_load_and_unload_asynchronously()
    {
        SceneManager.LoadScene("Menu");
        SceneLoadOperation add = SceneManager.LoadSceneAsync("MenuCompanion", LoadSceneMode.Additive)!;
        _host.Step();
        Assert.True(add.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        // An additive load leaves the active scene as it was.
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "menuRoot", "companionRoot" },
            EngineObject.FindObjectsOfType<GameObject>().Select(g => g.Name));

        SceneUnloadOperation? unload = SceneManager.UnloadSceneAsync("MenuCompanion");
        Assert.NotNull(unload);
        _host.Step();
        Assert.True(unload.IsDone);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Null(SceneManager.UnloadSceneAsync("Menu"));       // the last scene stays
        // An unknown name gives null, not an exception, so callers must check the result before
        // using it.
        Assert.Null(SceneManager.LoadSceneAsync("Unknown"));
    }
}
