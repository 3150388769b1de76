/*
 * Checks how objects and components are looked up, and how application events reach behaviours.
 * FindTests builds small hierarchies of Marker objects through Make and compares the searches by
 * type, name, path and tag, including their order and their treatment of inactive objects. It also
 * covers two lookup helpers, LiveRegistry and CachedComponent, whose answers must follow
 * components as they are added, destroyed or cloned. ApplicationEventTests drives pause, focus and
 * quit through the host and reads what a Listener recorded. Each test runs in its own
 * HeadlessHost, disposed afterwards.
 */
using Velkars.Engine.Core;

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
        // Deactivation comes last, so the marker is added while the object is itself still active.
        go.SetActive(active);
        return go;
    }

    private sealed class Registered : Behaviour
    {
        /// <summary>
        /// Registration lasts from Awake to OnDestroy, not from enable to disable. A deactivated
        /// object therefore stays in the registry, and FirstActive has to pass over it.
        /// </summary>
        protected override void Awake() => LiveRegistry<Registered>.Add(this);
        protected override void OnDestroy() => LiveRegistry<Registered>.Remove(this);
    }

    private sealed class Holder : Behaviour
    {
        [NonSerialized] public CachedComponent<Marker> Lookup;
    }

    [Fact]
    public void A_live_registry_answers_the_first_active_woken_component_and_a_new_host_starts_empty()
    {
        Assert.Null(LiveRegistry<Registered>.FirstActive());
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        inactive.AddComponent<Registered>();
        Assert.Null(LiveRegistry<Registered>.FirstActive());      // never woke
        // Activation runs the postponed Awake, so this component registers before the one on
        // "second" and is the first answer below.
        inactive.SetActive(true);
        var second = new GameObject("second").AddComponent<Registered>();
        Assert.Same(inactive.GetComponent<Registered>(), LiveRegistry<Registered>.FirstActive());
        inactive.SetActive(false);
        Assert.Same(second, LiveRegistry<Registered>.FirstActive());
        EngineObject.Destroy(second.GameObject);
        _host.Step();
        Assert.Null(LiveRegistry<Registered>.FirstActive());
        // Made active again in the outer world, so the null inside the new host comes from the
        // separate world and not from the object being inactive.
        inactive.SetActive(true);
        using (new HeadlessHost())
            Assert.Null(LiveRegistry<Registered>.FirstActive()); // the other world's objects are not seen
    }

    [Fact]
    public void A_cached_component_lookup_follows_added_destroyed_and_cloned_components()
    {
        var go = new GameObject("holder");
        var holder = go.AddComponent<Holder>();
        Assert.Null(holder.Lookup.Get(go));
        var first = go.AddComponent<Marker>();
        Assert.Same(first, holder.Lookup.Get(go));
        // The source's lookup already holds first at this point, so the clone shows whether a
        // remembered answer is wrongly carried over to the copy.
        var clone = EngineObject.Instantiate(go);
        var cloned = clone.GetComponent<Holder>()!;
        Assert.Same(clone.GetComponent<Marker>(), cloned.Lookup.Get(clone));
        Assert.NotSame(first, cloned.Lookup.Get(clone));
        EngineObject.Destroy(first);
        _host.Step();
        // The holder had found first earlier. Once the step has carried out the destruction, the
        // remembered component must no longer be returned.
        Assert.Null(holder.Lookup.Get(go));
        var other = new GameObject("other");
        var there = other.AddComponent<Marker>();
        Assert.Same(there, holder.Lookup.Get(other));             // asked about another object: its own answer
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

        // Objects come in hierarchy order, children after their parent. Kept was created before
        // Other but is listed last because DontDestroyOnLoad moved it out of the ordinary order.
        Assert.Equal(new[] { "Canvas", "Panel", "Button", "Other", "Kept" },
            EngineObject.FindObjectsOfType<Marker>().Select(m => m.Name));
        Assert.Equal(new[] { "Canvas", "Panel", "Button", "Hidden", "Other", "Kept" },
            EngineObject.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.Name));
        Assert.Equal("Canvas", EngineObject.FindObjectOfType<Marker>()!.Name);
        Assert.Equal(5, EngineObject.FindObjectsOfType(typeof(Marker)).Count);
        // With inactive objects included the order is Canvas 0, Panel 1, Button 2, Hidden 3.
        // Without them Hidden drops out, which leaves the five counted above.
        Assert.Same(hidden.GetComponent<Marker>(), EngineObject.FindObjectsOfType(typeof(Marker), true)[3]);

        Assert.Same(button, GameObject.Find("Button"));
        Assert.Same(button, GameObject.Find("Canvas/Panel/Button"));
        Assert.Same(button, GameObject.Find("/Canvas/Panel/Button"));
        // A leading slash anchors the path at a root object, and Panel is a child of Canvas, so
        // nothing matches.
        Assert.Null(GameObject.Find("/Panel/Button"));
        Assert.Null(GameObject.Find("Hidden"));                       // inactive objects are not found by name
        Assert.Same(hidden.Transform, canvas.Transform.Find("Hidden")); // but are found below a transform

        Assert.Same(button, GameObject.FindWithTag("Player"));
        Assert.Equal(new[] { button, other }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Equal(3, canvas.GetComponentsInChildren<Marker>().Length);
        // Canvas itself counts: Canvas, Panel and Button make three, and the inactive Hidden is
        // the fourth.
        Assert.Equal(4, canvas.GetComponentsInChildren<Marker>(true).Length);
        Assert.Same(button.GetComponent<Marker>(), button.GetComponentInParent<Marker>()); // nearest first: itself
        // Button, Panel and Canvas: the search upwards includes the object it starts from.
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
        // A type that is not a component is refused with an exception and not answered with null.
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
        // Repeats the current state, so no second "pause True" may appear in the journal. The
        // second Quit below is the same case.
        _host.SetPaused(true);
        _host.SetFocused(false);
        _host.SetPaused(false);
        _host.Quit();
        _host.Quit();
        Assert.Equal(new[] { "pause True", "focus False", "pause False", "quit" }, l.Events);
        // A disabled behaviour gets none of these events, not even quit.
        Assert.Empty(off.Events);
        Assert.True(_host.QuitRequested);
    }
}
