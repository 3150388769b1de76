/*
 * Checks in which frame, and at which point of the frame, a routine resumes after each kind of
 * wait, and what stops it. Each test starts iterators on a behaviour, steps the headless host by
 * hand and compares log entries that carry the frame number. xUnit builds a new instance for each
 * test case, so the host, the log and the frame count start over each time. A routine runs to its
 * first yield inside StartRoutine, which is why first entries bear the frame before the next step.
 */
using System.Collections;
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so four frames add up to exactly 1 s and waits end on a
    /// predictable frame.
    /// </summary>
    private readonly HeadlessHost _host = new(0.25f);
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour
    {
        public Action<string>? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke("Update" + Time.FrameCount);
        protected override void LateUpdate() => OnUpdate?.Invoke("Late" + Time.FrameCount);
    }

    private Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Logs one entry before each yield and an "end" entry after the last resume: name "r" with
    /// count 2, started in frame 1, gives r0@1, r1@2, rend@3 for null waits. The same wait object
    /// is yielded on each pass, and callers that pass one use a count of 1, so it is waited on
    /// once.
    /// </summary>
    private IEnumerator Steps(string name, object? wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            _log.Add($"{name}{i}@{Time.FrameCount}");
            yield return wait;
        }
        _log.Add($"{name}end@{Time.FrameCount}");
    }

    [Fact]
    public void Starting_runs_to_the_first_yield_and_null_resumes_each_frame_after_Update()
    {
        Host h = MakeHost();
        h.OnUpdate = s => _log.Add(s);
        _host.Step();
        // Drops Update1 and Late1 from the warm-up step, which would otherwise precede r0@1.
        _log.Clear();
        h.StartRoutine(Steps("r", null));
        Assert.Equal(new[] { "r0@1" }, _log);
        _host.Step();
        Assert.Equal(new[] { "r0@1", "Update2", "r1@2", "Late2" }, _log);
        _host.Step();
        // The last entry is Late3, so the routine's end is the one before it.
        Assert.Equal("rend@3", _log[^2]);
    }

    /// <summary>
    /// At scale 0.5 a frame adds 0.125 s of scaled time, so 1 s takes 8 frames. An expected frame
    /// of -1 means that no end entry appears within the 10 frames run.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]     // scaled: t reaches 1.0 at frame 4
    [InlineData(0f, -1)]    // time scale 0: scaled waits never end
    [InlineData(0.5f, 8)]
    public void Scaled_waits_follow_the_time_scale(float scale, int expectedFrame)
    {
        Time.TimeScale = scale;
        MakeHost().StartRoutine(Steps("s", new WaitForSeconds(1f), 1));
        _host.Frames(10);
        string? end = _log.FirstOrDefault(e => e.StartsWith("send@"));
        Assert.Equal(expectedFrame < 0 ? null : $"send@{expectedFrame}", end);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        Time.TimeScale = 0f;
        MakeHost().StartRoutine(Steps("r", new WaitForSecondsRealtime(1f), 1));
        _host.Frames(3);
        Assert.DoesNotContain("rend@3", _log);
        _host.Step();
        Assert.Contains("rend@4", _log);
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_in_their_phase()
    {
        Host h = MakeHost();
        h.OnUpdate = s => _log.Add(s);
        h.StartRoutine(Steps("e", new WaitForEndOfFrame(), 1));
        _host.Step();
        Assert.Equal(new[] { "e0@0", "Update1", "Late1", "eend@1" }, _log);

        _log.Clear();
        Time.FixedDeltaTime = 0.125f; // two fixed steps per 0.25 s frame
        int fixedSeen = 0;
        IEnumerator Fixed()
        {
            while (true)
            {
                yield return new WaitForFixedUpdate();
                fixedSeen++;
            }
        }
        h.StartRoutine(Fixed());
        // Two frames of 0.25 s hold 0.5 s, which is four steps of 0.125 s, so the routine has to
        // resume on each step and not once a frame.
        _host.Frames(2);
        Assert.Equal(4, fixedSeen);
    }

    [Fact]
    public void Conditions_nested_routines_and_operations_are_waited_for()
    {
        Host h = MakeHost();
        bool go = false;
        var op = new TestOperation();
        IEnumerator Inner()
        {
            _log.Add("inner@" + Time.FrameCount);
            yield return null;
            _log.Add("innerend@" + Time.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => go);
            _log.Add("until@" + Time.FrameCount);
            yield return new WaitWhile(() => go);
            _log.Add("while@" + Time.FrameCount);
            yield return Inner();
            _log.Add("nested@" + Time.FrameCount);
            // Waiting on a handle costs one frame more than yielding the iterator itself. The
            // direct Inner ends in frame 5 and Outer goes on in that same frame, but the started
            // one ends in frame 6 and Outer notices in frame 7.
            yield return h.StartRoutine(Inner());
            _log.Add("handle@" + Time.FrameCount);
            yield return op;
            _log.Add("op@" + Time.FrameCount);
        }
        h.StartRoutine(Outer());
        _host.Frames(2);
        go = true;
        _host.Step();                  // frame 3
        go = false;
        _host.Frames(4);               // 4: while ends, inner starts; 5: inner ends, nested; handle's inner; 6 ...
        // Frame 7 is over here, so the operation's waiter is first resumed in frame 8.
        op.Finish();
        _host.Frames(2);
        Assert.Equal(new[]
        {
            "until@3", "while@4", "inner@4", "innerend@5", "nested@5", "inner@5", "innerend@6", "handle@7", "op@8",
        }, _log);
    }

    [Fact]
    public void Routines_stop_by_handle_all_at_once_and_with_their_host()
    {
        Host h = MakeHost();
        Routine a = h.StartRoutine(Steps("a", null, 100));
        h.StartRoutine(Steps("b", null, 100));
        h.StartRoutine(Steps("b", null, 100)); // two copies of one routine run side by side
        _host.Step();
        Assert.Equal(2, _log.Count(e => e == "b1@1"));

        h.StopRoutine(a);
        Assert.False(a.IsRunning);
        h.Enabled = false;             // disabling the behaviour alone keeps routines running
        _log.Clear();
        _host.Step();
        Assert.Equal(new[] { "b2@2", "b2@2" }, _log);

        h.Enabled = true;
        h.GameObject.SetActive(false); // deactivating the object stops them
        _log.Clear();
        _host.Step();
        Assert.Empty(_log);

        h.GameObject.SetActive(true);
        Routine c = h.StartRoutine(Steps("c", null, 100));
        h.StopAllRoutines();
        Assert.False(c.IsRunning);
        Routine d = h.StartRoutine(Steps("d", null, 100));
        // The step after Destroy lets the destruction take effect before the handle is read.
        EngineObject.Destroy(h.GameObject);
        _host.Step();
        Assert.False(d.IsRunning);
        Assert.False(h.StartRoutine(Steps("e", null)).IsRunning); // a destroyed host cannot start one
    }

    /// <summary>
    /// Makes completion callable from the test, which picks the frame boundary at which the wait
    /// may end.
    /// </summary>
    private sealed class TestOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }
}
