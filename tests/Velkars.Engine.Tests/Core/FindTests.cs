using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Engine.Tests.Core;

public class FindTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Behaviour
    {
    }

    private static GameObject Make(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null)
            go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<Marker>();
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void Finds_by_type_name_path_and_tag_in_a_stable_order()
    {
        GameObject canvas = Make("Canvas");
        GameObject panel = Make("Panel", canvas);
        GameObject button = Make("Button", panel);
        GameObject hidden = Make("Hidden", canvas, active: false);
        GameObject kept = Make("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        GameObject other = Make("Other");
        button.Tag = "Player";
        other.Tag = "Player";

        Assert.Equal(new[] { "Canvas", "Panel", "Button", "Other", "Kept" },
            EngineObject.FindObjectsOfType<Marker>().Select(m => m.Name));
        Assert.Equal(new[] { "Canvas", "Panel", "Button", "Hidden", "Other", "Kept" },
            EngineObject.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.Name));
        Assert.Equal("Canvas", EngineObject.FindObjectOfType<Marker>()!.Name);
        Assert.Equal(5, EngineObject.FindObjectsOfType(typeof(Marker)).Count);
        Assert.Same(hidden.GetComponent<Marker>(), EngineObject.FindObjectsOfType(typeof(Marker), true)[3]);

        Assert.Same(button, GameObject.Find("Button"));
        Assert.Same(button, GameObject.Find("Canvas/Panel/Button"));
        Assert.Same(button, GameObject.Find("/Canvas/Panel/Button"));
        Assert.Null(GameObject.Find("/Panel/Button"));
        Assert.Null(GameObject.Find("Hidden"));                       // inactive objects are not found by name
        Assert.Same(hidden.Transform, canvas.Transform.Find("Hidden")); // but are found below a transform

        Assert.Same(button, GameObject.FindWithTag("Player"));
        Assert.Equal(new[] { button, other }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Equal(3, canvas.GetComponentsInChildren<Marker>().Length);
        Assert.Equal(4, canvas.GetComponentsInChildren<Marker>(true).Length);
        Assert.Same(button.GetComponent<Marker>(), button.GetComponentInParent<Marker>()); // nearest first: itself
        Assert.Equal(3, button.GetComponentsInParent<Marker>().Length);
    }

    [Fact]
    public void Components_added_at_run_time_and_by_interface()
    {
        var go = new GameObject("x", typeof(Marker));
        Assert.NotNull(go.GetComponent<Marker>());
        Assert.NotNull(go.GetComponent<IEnumerable<Transform>>());   // Transform implements it
        Component added = go.AddComponent(typeof(Marker));
        Assert.Equal(2, go.GetComponents<Marker>().Length);
        Assert.Same(added, go.GetComponents<Marker>()[1]);
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(string)));
    }
}

public class ApplicationEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void OnApplicationPause(bool paused) => Events.Add("pause " + paused);
        protected override void OnApplicationFocus(bool focused) => Events.Add("focus " + focused);
        protected override void OnApplicationQuit() => Events.Add("quit");
    }

    [Fact]
    public void Pause_focus_and_quit_reach_live_behaviours_on_real_changes()
    {
        var l = new GameObject("l").AddComponent<Listener>();
        var off = new GameObject("off").AddComponent<Listener>();
        off.Enabled = false;
        _host.SetPaused(true);
        _host.SetPaused(true);
        _host.SetFocused(false);
        _host.SetPaused(false);
        _host.Quit();
        _host.Quit();
        Assert.Equal(new[] { "pause True", "focus False", "pause False", "quit" }, l.Events);
        Assert.Empty(off.Events);
        Assert.True(_host.QuitRequested);
    }
}
