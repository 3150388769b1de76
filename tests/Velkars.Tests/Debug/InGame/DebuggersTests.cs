/*
 * Checks in-game debugging aids: the per-step bullet history, the hit-test gizmo shapes, the
 * host-name probe, the activation logger and the component that keeps objects across scenes. The
 * bullet debugger keeps its history, current step and single instance in static members, and
 * registering a movement also changes the shared room connection, which Dispose resets. The probe
 * looks names up on a worker thread but answers on the main one, so its tests alternate running
 * frames with waiting for that worker.
 */
using System.Numerics;
using Velkars.Battle.Session;
using Velkars.Debug.InGame;
using Velkars.Engine.Core;
using Velkars.Tests.App;
using Velkars.Weapons.Projectiles;

namespace Velkars.Tests.Debug.InGame;

/// <summary>The bullet debugger's records, the hit-test geometry and the host-name probe.</summary>
public class DebuggersTests : ClientWorld
{
    public DebuggersTests() : base(0.02f) { }

    public override void Dispose()
    {
        base.Dispose();
        // Registering a bullet raises a debug disconnect timeout on the static client; without the
        // reset, later tests would inherit it.
        RoomConnection.Reset();
    }

    [Fact]
    public void A_second_record_in_the_same_physics_step_replaces_the_first_and_the_next_step_adds_one()
    {
        var bullet = new GameObject("bullet").AddComponent<WeapBullet>();
        var first = new WeapBulletDebuggerHistory { bulletPosition = new Vector3(1, 0, 0) };
        var second = new WeapBulletDebuggerHistory { bulletPosition = new Vector3(2, 0, 0), raycastedObjectName = "rock" };

        WeapBulletDebugger.RegisterBulletMovement(bullet, first);
        // No physics step passes between the two calls, so both use the same step number as key
        // and the later record overwrites the earlier.
        WeapBulletDebugger.RegisterBulletMovement(bullet, second);
        var steps = WeapBulletDebugger.History[bullet.InstanceId];
        Assert.Single(steps);
        Assert.Same(second, steps[WeapBulletDebugger._frame]);
        Assert.Equal("", first.raycastedObjectName);

        // The test never creates this object: the first registration does, and later ones must
        // reuse it.
        var debugger = GameObject.Find(WeapBulletDebugger.ObjectName)?.GetComponent<WeapBulletDebugger>();
        Assert.NotNull(debugger);
        Assert.Same(debugger, WeapBulletDebugger._instance);
        Assert.Equal(WeapBulletDebugger.DebugDisconnectTimeoutMs, RoomConnection.Client.Settings.DisconnectTimeoutMs);

        int step = WeapBulletDebugger._frame;
        Host.RunUntil(() => WeapBulletDebugger._frame > step, 50);
        WeapBulletDebugger.RegisterBulletMovement(bullet, first);
        // steps is the live history of this bullet, fetched before the new step, so it shows the
        // added record without another lookup.
        Assert.Equal(2, steps.Count);
        debugger.SetCurrentFrame();
        Assert.Equal(WeapBulletDebugger._frame, debugger.ShowFrame);
        Assert.Single(EngineObject.FindObjectsOfType<WeapBulletDebugger>());   // one debugger for every registration
    }

    [Fact]
    public void The_hit_test_geometry_joins_the_nearest_point_of_the_flown_segment_to_the_point()
    {
        Transform At(Vector3 p) { var go = new GameObject("m"); go.Transform.Position = p; return go.Transform; }
        var test = new GameObject("gizmo").AddComponent<WeapBulletTest>();
        // With none of the three transforms set there is nothing to draw, and the call returns an
        // empty list instead of failing.
        Assert.Empty(test.DrawGizmos());
        test._lastPosition = At(Vector3.Zero);
        test._currPosition = At(new Vector3(10, 0, 0));
        test._point = At(new Vector3(4, 3, 0));

        var shapes = test.DrawGizmos();

        // The order matters to the checks below: three yellow shapes, then the sphere at the
        // nearest point, then the line from it to the tested point. For (4, 3, 0) against a
        // segment along X from 0 to 10, the nearest point is (4, 0, 0).
        Assert.Equal(5, shapes.Count);
        Assert.Equal(new Vector3(4, 0, 0), shapes[3].A);             // blue, on the segment
        Assert.Equal((WeapBulletTest.ShapeKind.Sphere, 0.1f), (shapes[3].Kind, shapes[3].Radius));
        Assert.Equal((new Vector3(4, 0, 0), new Vector3(4, 3, 0)), (shapes[4].A, shapes[4].B));
        Assert.Equal(WeapBulletTest.Magenta, shapes[4].Color);
        Assert.All(shapes.Take(3), s => Assert.Equal(WeapBulletTest.Yellow, s.Color));

        // The projection would fall at x = −5, outside the segment, so it is clamped to the start.
        test._point.Position = new Vector3(-5, 1, 0);                  // beyond the start: the start is nearest
        Assert.Equal(Vector3.Zero, test.DrawGizmos()[3].A);
    }

    [Theory]
    [InlineData("nothing-here.invalid", false)]
    [InlineData("", false)]
    [InlineData("127.0.0.1", true)]
    public void A_probe_calls_back_once_on_the_main_thread_and_removes_itself(string host, bool resolved)
    {
        var results = new List<(bool Resolved, int Thread)>();
        var probe = DnsResolverTest.TestHost(host, ok => results.Add((ok, Environment.CurrentManagedThreadId)));
        // The object is fetched now because the probe destroys it after answering, and the test
        // still has to ask whether it is alive.
        var go = probe.GameObject;
        Assert.Equal(DnsResolverTest.ObjectName, go.Name);

        // The lookup runs on its own thread: frames run until the probe has answered and gone.
        Assert.True(Waits.Until(() =>
        {
            Host.Step();
            return results.Count > 0 && !go.IsAlive;
        }));
        // Extra frames after the answer give a second callback the chance to show up; the list
        // must still hold one entry.
        Host.RunFor(0.2f);

        Assert.Equal([(resolved, Environment.CurrentManagedThreadId)], results);
        Assert.False(go.IsAlive);
        Assert.Equal(!resolved, Errors.Any(e => e.Contains("could not be resolved", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_probe_disabled_while_it_resolves_waits_for_its_worker_and_reports_once_when_on_again()
    {
        // The worker is held inside its lookup, so the disable surely comes while it resolves.
        using var inLookup = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var results = new List<bool>();
        // This function stands in for the real lookup. It signals that it has begun, blocks until
        // released, and returns no addresses, which still counts as resolved because it did not
        // throw.
        var probe = DnsResolverTest.TestHost("localhost", results.Add, _ =>
        {
            inLookup.Set();
            release.Wait();
            return [];
        });
        Host.Step();                       // started: the worker runs
        Assert.True(inLookup.Wait(TimeSpan.FromSeconds(10)));
        Host.Step();
        Assert.Empty(results);             // still resolving: nothing to report
        Assert.True(probe.IsResolving);

        // Disabling the probe blocks the main thread until the worker ends, so the release has to
        // come from another thread or the test would hang. The short delay lets the disable start
        // waiting first.
        var releaser = new Thread(() => { Thread.Sleep(100); release.Set(); });
        releaser.Start();
        probe.Enabled = false;             // waits for the worker, which ends when released
        // The event being set proves that the assignment returned only after the worker was let
        // go.
        Assert.True(release.IsSet);
        Assert.False(probe.IsResolving);
        releaser.Join();
        Host.RunFor(0.1f);
        Assert.Empty(results);             // a disabled probe does not report
        probe.Enabled = true;
        Host.RunFor(0.1f);
        // The result was kept while the probe was off, and it is delivered once after enabling,
        // after which the probe removes itself.
        Assert.Equal([true], results);
        Assert.False(probe.GameObject.IsAlive);
    }

    [Fact]
    public void The_activation_tracker_logs_each_switch()
    {
        var go = new GameObject("Box");
        // Adding the component to an active object already logs TRUE, which is why two switches
        // give three lines.
        go.AddComponent<SetActiveTrackerTest>();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["Box active is TRUE!", "Box active is FALSE!", "Box active is TRUE!"], Infos.Where(l => l.StartsWith("Box", StringComparison.Ordinal)));
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load()
    {
        var kept = new GameObject("Kept");
        kept.AddComponent<TestKeepAcrossScenes>();
        var gone = new GameObject("Gone");
        Velkars.Engine.Scenes.SceneManager.Register("tools-empty", _ => { });
        Velkars.Engine.Scenes.SceneManager.LoadScene("tools-empty");
        // The frame lets the scene change finish, including the removal of objects that are not
        // kept.
        Host.Step();
        Assert.True(kept.IsAlive);
        Assert.False(gone.IsAlive);
    }
}
