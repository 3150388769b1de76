/*
 * Checks how an Animator runs the states, transitions, layers and clip events of a controller,
 * mostly by advancing it by hand and reading the Transform that its clips write to. The helpers
 * build clips that hold one value, so a blended position shows the weight of each state directly.
 * A HeadlessHost lives as long as each test, and warnings logged meanwhile are collected for the
 * test of unknown names. That last test lets the host's frames drive the animator instead of
 * calling Advance.
 */
using Velkars.Engine.Animation;
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);
    private readonly List<string> _warnings = new();

    /// <summary>
    /// The field initialisers run first, so the host exists before warnings are recorded. The event
    /// is static and would hold on to this instance after the test if Dispose did not remove the
    /// handler.
    /// </summary>
    public AnimatorTests() => Log.MessageLogged += OnLog;

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        _host.Dispose();
    }

    private void OnLog(LogMessage m)
    {
        if (m.Type == LogType.Warning)
            _warnings.Add(m.Text);
    }

    /// <summary>Receives the clip events of the states.</summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Reached by name: the clip event carries the method's name as a string, so renaming this
        /// method or Step breaks the test although no C# code calls them.
        /// </summary>
        private void OnAnimationOver() => Calls.Add("over");
        private void Step(string what) => Calls.Add(what);
    }

    /// <summary>
    /// A constant curve gives the same height at whatever time it is sampled, so a test need not
    /// know how far the clip has run. The length matters only for when the state ends or loops.
    /// </summary>
    private static AnimationClip Hold(string name, float y, float length = 1, WrapMode mode = WrapMode.Once) =>
        new AnimationClip(name) { WrapMode = mode }.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0, length, y));

    /// <summary>Landing gear: "Chassing" set lowers it (y = −1) through a 1 s fade, cleared raises it (y = 0) at once.</summary>
    private static AnimatorController Gear()
    {
        var c = new AnimatorController("Gear").AddParameter("Chassing", AnimatorControllerParameterType.Bool);
        // The first state added is the one the controller starts in, and the tests rely on this
        // order.
        var up = c.AddState("ChassingUpIdle", Hold("up", 0, mode: WrapMode.Loop));
        var down = c.AddState("ChassingDownIdle", Hold("down", -1, mode: WrapMode.Loop));
        up.AddTransition(down).If("Chassing").Fade(1f);
        down.AddTransition(up).If("Chassing", false);
        return c;
    }

    private static (GameObject, Animator) Make(AnimatorController controller)
    {
        var go = new GameObject("plane");
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        return (go, a);
    }

    [Fact]
    public void Bool_parameters_drive_transitions_and_a_fade_blends_the_two_states()
    {
        var (go, a) = Make(Gear());
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("ChassingUpIdle"));
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 4);

        a.SetBool("Chassing", true);
        a.Advance(0.1f);                                  // the transition starts
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("ChassingDownIdle"));
        a.Advance(0.4f);                                  // half-way through the 1 s fade
        // The step that started the fade added nothing to it, so 0.4 s of the 1 s has run: 0 × 0.6
        // + (−1) × 0.4 = −0.4.
        Assert.Equal(-0.4f, go.Transform.LocalPosition.Y, 3);
        // 0.4 + 0.6 completes the full second, so the fade is over and the lowered state becomes
        // the current one.
        a.Advance(0.6f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("ChassingDownIdle"));
        Assert.Equal(-1f, go.Transform.LocalPosition.Y, 4);

        a.SetBool("Chassing", false);
        a.Advance(0.1f);                                  // no fade: a cut
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("ChassingUpIdle"));
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed_and_reset_trigger_cancels_it()
    {
        var c = new AnimatorController("Turret")
            .AddParameter("Show", AnimatorControllerParameterType.Trigger)
            .AddParameter("Hide", AnimatorControllerParameterType.Trigger);
        var hidden = c.AddState("Hidden");
        var shown = c.AddState("Shown");
        hidden.AddTransition(shown).If("Show");
        shown.AddTransition(hidden).If("Hide");
        var (_, a) = Make(c);

        a.SetTrigger("Show");
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shown"));
        Assert.False(a.GetBool("Show"));                  // consumed
        // Shown can be left only through Hide, which is not set yet, so a further step must change
        // nothing.
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shown"));

        a.SetTrigger("Hide");
        // The trigger is cleared before a step can read it, so the transition to Hidden never sees
        // it.
        a.ResetTrigger("Hide");
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shown"));
    }

    [Fact]
    public void A_state_that_ends_calls_its_end_event_and_the_end_callback_once_then_leaves_by_exit_time()
    {
        // Scale X runs from 0 to 2 over one second, so it reads as twice the clip time.
        var effect = new AnimationClip("kill").SetCurve("", typeof(Transform), "localScale.x", AnimationCurve.Linear(0, 0, 1, 2));
        effect.AddEvent(0.5f, "Step", "half").AddEvent(1f, "OnAnimationOver");
        var c = new AnimatorController("KillCard").AddParameter("KillEffect", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle");
        var play = c.AddState("KillEffect", effect);
        // An any-state transition does not depend on which state is current. The trigger is used
        // up on entry, so later steps let the clip run on instead of starting it again.
        c.BaseLayer.AddAnyStateTransition(play).If("KillEffect");
        play.AddExitTransition(idle);
        var (go, a) = Make(c);
        var listener = go.AddComponent<Listener>();
        var ended = new List<string>();
        a.StateEnded += (layer, s) => ended.Add(layer + ":" + s.Name);

        a.SetTrigger("KillEffect");
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("KillEffect"));
        // The entering step leaves the clip at 0, so six more bring it to 0.6 s: past the event at
        // 0.5 s, and at a scale of 0.6 × 2 = 1.2.
        for (int i = 0; i < 6; i++)
            a.Advance(0.1f);
        Assert.Equal(new[] { "half" }, listener.Calls);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 3);
        // Eleven steps come to 1.1 s and cross the end at 1 s. The earlier "half" must not be
        // repeated, and the end must be reported once by the event and once by the callback.
        for (int i = 0; i < 5; i++)
            a.Advance(0.1f);
        Assert.Equal(new[] { "half", "over" }, listener.Calls);
        Assert.Equal(new[] { "0:KillEffect" }, ended);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// The base layer holds 0 degrees and the upper one 10, so the result is 10 × weight; a weight
    /// of 0.5 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    public void An_upper_layer_blends_over_the_base_by_its_weight(float weight, float expectedX)
    {
        var c = new AnimatorController("Wings");
        c.AddState("Flat", new AnimationClip("flat").SetCurve("", typeof(Transform), "localEulerAngles.z", AnimationCurve.Constant(0, 1, 0)));
        var folding = c.AddLayer("Folding");
        folding.AddState("Folded", new AnimationClip("fold").SetCurve("", typeof(Transform), "localEulerAngles.z", AnimationCurve.Constant(0, 1, 10)));
        var (go, a) = Make(c);
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(1, a.GetLayerIndex("Folding"));
        a.SetLayerWeight(1, weight);
        a.Advance(0.1f);
        Assert.Equal(expectedX, go.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Play_jumps_cross_fade_blends_and_a_float_drives_a_transition()
    {
        var c = new AnimatorController("Roll").AddParameter("Speed", AnimatorControllerParameterType.Float);
        var slow = c.AddState("Slow", Hold("slow", 0, mode: WrapMode.Loop));
        var fast = c.AddState("Fast", Hold("fast", 4, mode: WrapMode.Loop));
        slow.AddTransition(fast).Greater("Speed", 0.5f);
        fast.AddTransition(slow).Less("Speed", 0.5f);
        var (go, a) = Make(c);

        a.SetFloat("Speed", 0.9f);
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fast"));
        a.Play("Slow", 0, 0.5f);                           // the float still says Fast: it goes back next step
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Slow"));
        // Play takes effect at once, without a step. Its third argument is a normalised time, so
        // 0.5 is the middle of the clip.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // Speed is lowered before the next step, so the Greater condition no longer holds and Slow
        // is still current when the cross-fade begins.
        a.SetFloat("Speed", 0.1f);
        a.Advance(0.1f);
        a.CrossFadeInFixedTime("Fast", 0.5f);
        // This is half of the 0.5 s fade: 0 × 0.5 + 4 × 0.5 = 2. A fade asked for by a call counts
        // this whole advance, unlike a transition that a step discovers.
        a.Advance(0.25f);
        Assert.Equal(2f, go.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_controller_assigned_at_run_time_starts_in_its_default_state_and_unknown_names_only_warn()
    {
        var go = new GameObject("chest");
        var a = go.AddComponent<Animator>();
        a.SetBool("Open", true);                           // no controller yet: warned, ignored
        a.Play("Open");
        _host.Step();

        a.Controller = Gear();
        _host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("ChassingUpIdle"));
        a.SetBool("NoSuch", true);
        a.SetBool("NoSuch", true);
        a.CrossFade("NoSuchState", 0.2f);
        Assert.False(a.GetBool("NoSuch"));
        // Two sets and one read of the same unknown name leave a single warning. The closing quote
        // in the pattern keeps the message about NoSuchState out of the count.
        Assert.Equal(1, _warnings.Count(w => w.Contains("'NoSuch'")));
        Assert.Contains(_warnings, w => w.Contains("NoSuchState"));

        // Driven by the frame loop.
        a.SetBool("Chassing", true);
        // At 0.1 s a frame, one frame starts the transition, ten cover the 1 s fade and two are
        // spare.
        _host.Frames(13);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("ChassingDownIdle"));
        Assert.Equal(-1f, go.Transform.LocalPosition.Y, 4);
    }
}
