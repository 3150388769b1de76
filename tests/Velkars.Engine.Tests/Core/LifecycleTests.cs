/*
 * Pins down when behaviour hooks run: their order within a frame, the conditions for waking,
 * enabling and starting, and the moment destruction takes effect. Recorder components, and a
 * RecordingSystem in the first test, write each hook to the shared static Recorder.Journal, and
 * tests compare that list with the expected sequence. Tests often clear it after setup so that
 * only the hooks of interest remain. Objects are changed directly, and the host's Step or Frames
 * then runs whole frames with a chosen length.
 */
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    /// <summary>
    /// The journal is static and outlives a test instance, so entries of an earlier test have to go
    /// before each new one.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Frame_runs_hooks_and_systems_in_the_documented_order()
    {
        _host.AddSystem(new RecordingSystem());
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame. Start is left for the
        // first step.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        _host.Step(0.02f);

        Assert.Equal(new[]
        {
            "sys.FrameStart", "r.Start", "r.FixedUpdate", "sys.FixedStep", "r.Update", "sys.AfterUpdate",
            "r.LateUpdate", "sys.Render3D", "sys.RenderCanvases", "sys.BeforeGui", "r.OnGUI", "sys.Gui", "sys.EndOfFrame",
        }, Recorder.Journal);
    }

    [Fact]
    public void Fixed_steps_accumulate_from_scaled_time()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        _host.Step(0.05f); // 2 steps, 0.01 carried
        _host.Step(0.01f); // 1 more
        Assert.Equal(3, Recorder.Journal.Count(e => e == "r.FixedUpdate"));
        Time.TimeScale = 0f;
        // Scaled by 0, the 0.1 s adds nothing to the accumulator, so the count stays at 3.
        _host.Step(0.1f);
        Assert.Equal(3, Recorder.Journal.Count(e => e == "r.FixedUpdate"));
    }

    [Fact]
    public void Enable_and_disable_hooks_run_only_on_real_changes()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        Recorder.Journal.Clear();

        r.Enabled = true;               // no change
        parent.SetActive(false);        // child becomes inactive in hierarchy
        r.Enabled = false;              // already off: no hook
        parent.SetActive(false);        // no change
        parent.SetActive(true);         // still disabled: no hook
        r.Enabled = true;               // on again

        // OnDisable comes from the parent's deactivation and OnEnable from the last line alone. A
        // hook needs the combined state, enabled and active in the hierarchy, to flip.
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, Recorder.Journal);
        // The child's own flag was never touched; only its state in the hierarchy followed the
        // parent.
        Assert.False(child.ActiveSelf == false);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Awake_waits_until_the_object_is_first_active_and_start_until_enabled()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Enabled = false;
        _host.Step();
        Assert.Empty(Recorder.Journal);

        go.SetActive(true);
        // Waking depends on the object being active and not on the component being enabled, so
        // Awake runs here without OnEnable.
        Assert.Equal(new[] { "r.Awake" }, Recorder.Journal);
        _host.Step();
        Assert.DoesNotContain("r.Start", Recorder.Journal);

        r.Enabled = true;
        _host.Step();
        // A single r.Update shows that the step taken while the component was disabled did not
        // update it. The filter leaves out the fixed, late and GUI hooks, which are not the
        // subject here.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update" }, Recorder.Journal.Where(e => !e.Contains("Fixed") && !e.Contains("Late") && !e.Contains("GUI")));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_then_equals_null()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        var killer = go.AddComponent<DestroyInUpdate>();
        _host.Step();
        // Destroyed during Update: LateUpdate of the same frame still ran, then the hooks.
        Assert.Equal(new[] { "r.LateUpdate", "r.OnGUI", "r.OnDisable", "r.OnDestroy" },
            Recorder.Journal.SkipWhile(e => e != "r.LateUpdate"));
        Assert.True(killer.SawAliveAfterDestroy);
        Assert.False(go.IsAlive);
        Assert.False((bool)go);
        Assert.True(r == null);
        // The variable still holds a reference; the engine's own equality makes a destroyed object
        // compare equal to null. Hence Assert.True with ==, since Assert.Null looks at the
        // reference itself.
        Assert.True(go == null);
        Assert.Null(GameObject.Find("a"));

        Recorder.Journal.Clear();
        _host.Step();
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Delayed_destroy_waits_for_its_game_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // Four frames reach 0.4 s, short of the 0.5 s delay. Two more reach 0.6 s, which avoids
        // resting on a rounded sum at exactly 0.5.
        _host.Frames(4, 0.1f);
        Assert.True(go.IsAlive);
        _host.Frames(2, 0.1f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_disabling_everything_before_destroying()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Recorder>().Label = "p";
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Label = "c";
        Recorder.Journal.Clear();

        EngineObject.DestroyImmediate(parent);

        // The whole subtree is disabled before anything in it is destroyed, parent first in both
        // passes, so an OnDestroy hook never runs while another recorder here is still enabled.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, Recorder.Journal);
        Assert.True(child == null);
        Assert.Empty(SceneOf().GetRootGameObjects());
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_loop_goes_on()
    {
        using var log = new LogCapture();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.Label = "bad";
        bad.ThrowInUpdate = true;
        var good = new GameObject("good").AddComponent<Recorder>();
        good.Label = "good";
        _host.Frames(2);
        Assert.Equal(2, Recorder.Journal.Count(e => e == "good.Update"));
        // One exception for each of the two frames: the faulty behaviour is not switched off after
        // its first throw.
        Assert.Equal(2, log.Exceptions.Count());
    }

    [Fact]
    public void Removing_a_component_runs_its_hooks_and_leaves_the_object()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        // Destroy only schedules the removal, so the component can still be found until the step
        // ends.
        Assert.NotNull(go.GetComponent<Recorder>());
        _host.Step();
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go.IsAlive);
        Assert.Contains("r.OnDestroy", Recorder.Journal);
    }

    private static Velkars.Engine.Scenes.Scene SceneOf() => Velkars.Engine.Scenes.SceneManager.ActiveScene;

    private sealed class DestroyInUpdate : Behaviour
    {
        public bool SawAliveAfterDestroy;

        protected override void Update()
        {
            EngineObject.Destroy(GameObject);
            // Read straight after the Destroy call to show that the object stays usable for the
            // rest of the frame.
            SawAliveAfterDestroy = GameObject != null && GameObject.IsAlive;
        }
    }
}
