/*
 * Exercises the places where game code plugs into the engine: registered systems, interface calls
 * through Raise, data handed to a fresh instance, and transform subtypes. Each test gets its own
 * HeadlessHost, which stands in for the running game: objects and systems are set up first, then
 * Step or Frames moves time on, then the recorded effects are compared. Target, Ordered, Spawned
 * and PanelTransform are small probes that store what the engine did to them. The host is disposed
 * after each test.
 */
using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Core;

public interface IHitHandler
{
    void OnHit(float damage);
}

public class ExtensionPointTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);

    public void Dispose() => _host.Dispose();

    private sealed class Target : Behaviour, IHitHandler
    {
        public float Taken;
        public void OnHit(float damage)
        {
            // The amount is added before the negative check, so a call that throws still leaves
            // its damage in the total, and the test can tell that the handler was reached.
            Taken += damage;
            if (damage < 0)
                throw new InvalidOperationException("negative");
        }
    }

    private sealed class Ordered : IEngineSystem
    {
        public Ordered(int order, List<string> log, bool throws = false)
        {
            Order = order;
            _log = log;
            _throws = throws;
        }

        private readonly List<string> _log;
        private readonly bool _throws;
        public int Order { get; }
        public float FixedSeen;

        public void FrameStart()
        {
            _log.Add("start" + Order);
            if (_throws)
                throw new InvalidOperationException("system fault");
        }

        public void FixedStep(float dt)
        {
            FixedSeen += dt;
            // During a fixed step Time.DeltaTime has to report the step length, not the 0.05 s
            // frame length.
            Assert.Equal(dt, Time.DeltaTime);
        }
    }

    [Fact]
    public void Systems_run_by_order_survive_faults_and_are_found_by_type()
    {
        var log = new List<string>();
        var late = new Ordered(10, log);
        _host.AddSystem(late);
        EngineSystems.Add(new Ordered(-5, log, throws: true));
        EngineSystems.Add(late);                              // twice: once
        _host.Frames(2);
        // Order -5 runs before 10 although it was added later. It logs before throwing, so its
        // entry in the second frame shows that a fault neither unregisters it nor stops the
        // systems after it.
        Assert.Equal(new[] { "start-5", "start10", "start-5", "start10" }, log);
        // Two frames of 0.05 s give five steps of 0.02 s. Had the second Add counted, late would
        // have seen 0.2.
        Assert.Equal(0.1f, late.FixedSeen, 4);                // 0.02 s steps over 0.1 s
        // The answer goes by registration and not by run order: late was added first but runs
        // second.
        Assert.Same(late, EngineSystems.Get<Ordered>());     // the first registered of that type
        Assert.Same(late, EngineSystems.GetOrAdd(() => new Ordered(0, log)));
        Assert.True(EngineSystems.Remove(late));
        Assert.False(EngineSystems.Remove(late));
    }

    [Fact]
    public void Raise_calls_handlers_of_an_interface_skipping_disabled_ones_unless_asked()
    {
        var go = new GameObject("t");
        var a = go.AddComponent<Target>();
        var b = go.AddComponent<Target>();
        b.Enabled = false;
        go.Raise<IHitHandler>(h => h.OnHit(-1f));             // throws in a: logged, b still skipped
        go.Raise<IHitHandler>(h => h.OnHit(2f), includeDisabled: true);
        // The throwing call left -1 in a and the second added 2, giving 1. Only the second reached
        // b, so it holds 2.
        Assert.Equal(1f, a.Taken);
        Assert.Equal(2f, b.Taken);
        go.SetActive(false);
        go.Raise<IHitHandler>(h => h.OnHit(5f));
        Assert.Equal(1f, a.Taken);
    }

    private sealed class Spawned : Behaviour
    {
        public string? Data;
        public string? SeenInStart;
        protected override void Start() => SeenInStart = Data;
    }

    [Fact]
    public void A_creator_can_hand_data_to_a_new_object_after_Awake_and_before_Start()
    {
        var proto = new GameObject("proto");
        proto.AddComponent<Spawned>();
        GameObject copy = EngineObject.Instantiate(proto, new Vector3(1, 2, 3), Quaternion.Identity);
        // Instantiate has already returned, but Start waits for the next step, so data set here is
        // in place when Start copies it.
        copy.GetComponent<Spawned>()!.Data = "loadout";
        _host.Step();
        Assert.Equal("loadout", copy.GetComponent<Spawned>()!.SeenInStart);
    }

    public class PanelTransform : Transform
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void A_transform_subtype_replaces_the_plain_transform_keeping_the_hierarchy()
    {
        var made = new GameObject("made", typeof(PanelTransform));
        Assert.IsType<PanelTransform>(made.Transform);
        Assert.Equal(1, ((PanelTransform)made.Transform).Enables);

        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the child's world position here matters: the later check would otherwise not
        // show that a value worked out under the old parent transform is dropped.
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);   // cached before the swap
        var panel = parent.AddComponent<PanelTransform>();
        Assert.Same(panel, parent.Transform);
        Assert.Same(panel, child.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), panel.LocalPosition);
        Assert.Single(parent.GetComponents<Transform>());
        panel.LocalPosition = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(4, 0, 0), child.Transform.Position);   // children follow the new transform
    }
}
