/*
 * Checks loading and unloading of scenes by direct calls, both between frames and from within one.
 * The constructor registers TestA and TestB as builders that create their objects when the scene
 * loads. Between frames a load takes effect before the call returns; called from Update, it waits
 * for the end of the frame.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.Tests.Core;

namespace Velkars.Engine.Tests.Scenes;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        // The journal is static and outlives a test, so old entries would otherwise satisfy the
        // OnDestroy check.
        Recorder.Journal.Clear();
        SceneManager.Register("TestA", _ =>
        {
            var go = new GameObject("fromA");
            go.AddComponent<Recorder>().Label = "a";
            // Added after Recorder, because its Awake looks for that component on the same object.
            go.AddComponent<FindsSibling>();
        });
        SceneManager.Register("TestB", _ => new GameObject("fromB"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_objects_marked_to_stay()
    {
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var lose = new GameObject("lose");
        var events = new List<string>();
        SceneManager.SceneLoaded += (s, m) => events.Add("loaded " + s.Name + " " + m);
        SceneManager.ActiveSceneChanged += (a, b) => events.Add("active " + a.Name + ">" + b.Name);

        Assert.True(SceneManager.LoadScene("TestA"));

        Assert.Equal("TestA", SceneManager.ActiveSceneName);
        Assert.False(lose.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.NotNull(GameObject.Find("fromA"));
        Assert.True(GameObject.Find("fromA")!.GetComponent<FindsSibling>()!.FoundInAwake);
        // The active scene changes first and SceneLoaded follows, so a SceneLoaded handler already
        // sees the new scene as active.
        Assert.Equal(new[] { "active Untitled>TestA", "loaded TestA Single" }, events);

        SceneManager.LoadScene("TestB", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("TestA", SceneManager.ActiveSceneName);
        // Unloading the active scene passes that role to the one still loaded, here TestB.
        Assert.True(SceneManager.UnloadScene("TestA"));
        Assert.Equal("TestB", SceneManager.ActiveSceneName);
        Assert.Contains("a.OnDestroy", Recorder.Journal);
        // An unregistered name returns false and does not throw.
        Assert.False(SceneManager.LoadScene("Nope"));
    }

    [Fact]
    public void Load_during_a_frame_happens_at_its_end()
    {
        var loader = new GameObject("loader").AddComponent<LoadsInUpdate>();
        _host.Step();
        Assert.True(loader.StillOldSceneAfterCall);
        Assert.Equal("TestB", SceneManager.ActiveSceneName);
    }

    private sealed class FindsSibling : Behaviour
    {
        public bool FoundInAwake;

        protected override void Awake() => FoundInAwake = GetComponent<Recorder>() != null && GameObject.Find("fromA") != null;
    }

    private sealed class LoadsInUpdate : Behaviour
    {
        public bool StillOldSceneAfterCall;

        protected override void Update()
        {
            SceneManager.LoadScene("TestB");
            // Untitled is the scene present before any load. Still seeing it here shows that the
            // objects being updated are not replaced under the running frame.
            StillOldSceneAfterCall = SceneManager.ActiveSceneName == "Untitled";
        }
    }
}
