/*
 * Drives the Animation component on small object trees and checks what it writes into transforms,
 * fields and active flags, which events it calls and when it stops. The first test lets the
 * headless host run the frames, so playback starts by itself; the other two turn automatic play
 * off and call Advance by hand, which gives them exact control over the time passed.
 */
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Tests.Animation;

using Animation = Velkars.Engine.Animation.Animation;

public class AnimationPlayerTests : IDisposable
{
    /// <summary>
    /// Each host step is 0.1 s, and the times and values expected in the first test rest on that.
    /// </summary>
    private readonly HeadlessHost _host = new(0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Target of the clips' curves and events. Clips refer to its members by string, private
    /// methods included, so renaming one here without changing the clip breaks the link with no
    /// compile error.
    /// </summary>
    private sealed class Box : Behaviour
    {
        public readonly List<string> Calls = new();
        public Color _animatedColor = Color.White;
        public bool Blocked;
        private void OnAnimEventBlockAutoHide() => Blocked = true;
        private void OnAnimEventUnblockAutoHide() => Blocked = false;
        private void Beat(int n) => Calls.Add("beat " + n);
    }

    /// <summary>
    /// Builds a half-second clip. An empty path means the object that carries the Animation, and
    /// "Icon" is the child of that name.
    /// </summary>
    private static AnimationClip Popup()
    {
        var clip = new AnimationClip("popup");
        clip.SetCurve("", typeof(Transform), "localScale.x", AnimationCurve.Linear(0, 0, 0.5f, 1));
        // A ramp drives an on/off flag here: the test expects it off at 0.2 and on at 0.8.
        clip.SetCurve("Icon", typeof(GameObject), "active", AnimationCurve.Polyline(0, 0.5f, 0, 1));
        clip.SetCurve("", typeof(Box), "_animatedColor.a", AnimationCurve.Linear(0, 0, 0.5f, 1));
        clip.AddEvent(0f, "OnAnimEventBlockAutoHide").AddEvent(0.5f, "OnAnimEventUnblockAutoHide");
        return clip;
    }

    [Fact]
    public void Plays_automatically_writes_values_in_the_tree_fires_events_and_stops_at_the_end()
    {
        var go = new GameObject("box");
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(go.Transform);
        icon.SetActive(false);
        var box = go.AddComponent<Box>();
        var anim = go.AddComponent<Animation>();
        anim.Clip = Popup();
        anim.AddClip(anim.Clip);

        // 0.1 s of a 0.5 s ramp gives 0.2. The event at time 0 fires in this same step.
        _host.Step();                                      // starts and advances 0.1 s
        Assert.True(anim.IsPlaying);
        Assert.True(box.Blocked);
        Assert.Equal(0.2f, go.Transform.LocalScale.X, 3);
        Assert.Equal(0.2f, box._animatedColor.A, 3);
        Assert.False(icon.ActiveSelf);
        // 0.4 s in total, so the ramps stand at 0.8.
        _host.Frames(3);
        Assert.True(icon.ActiveSelf);
        // 0.6 s in total, past the end at 0.5: the event placed exactly on the end must still
        // fire, and the values must rest on the last key, not overshoot.
        _host.Frames(2);
        Assert.False(anim.IsPlaying);
        Assert.False(box.Blocked);
        Assert.Equal(1f, go.Transform.LocalScale.X, 4);
        Assert.Equal(1f, box._animatedColor.A, 4);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_lap_with_their_parameter()
    {
        var go = new GameObject("pulse");
        var box = go.AddComponent<Box>();
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        // The clip has an event but no curves, so its length is set explicitly.
        anim.AddClip(new AnimationClip("beat") { WrapMode = WrapMode.Loop, Length = 1 }.AddEvent(0.25f, "Beat", 7));
        Assert.False(anim.IsPlayingClip("beat"));
        Assert.True(anim.Play("beat"));
        // One large step crosses the event at 0.25, 1.25 and 2.25, and each crossing must call it.
        // The next step runs from 2.5 to 3 and crosses none, which leaves three calls.
        anim.Advance(2.5f);                                // laps 1, 2 and a half
        anim.Advance(0.5f);
        Assert.Equal(Enumerable.Repeat("beat 7", 3), box.Calls);
        Assert.True(anim.IsPlayingClip("beat"));
        anim.Stop();
        Assert.False(anim.IsPlaying);
        Assert.False(anim.Play("missing"));
    }

    [Fact]
    public void Cross_fade_blends_from_one_clip_to_the_other_and_stops_the_first()
    {
        var go = new GameObject("part");
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        // Both clips hold a constant value, so the position depends only on the blend weights and
        // not on where each clip is in its loop.
        anim.AddClip(new AnimationClip("low") { WrapMode = WrapMode.Loop }.SetCurve("", typeof(Transform), "localPosition.z", AnimationCurve.Constant(0, 1, 0)));
        anim.AddClip(new AnimationClip("high") { WrapMode = WrapMode.Loop }.SetCurve("", typeof(Transform), "localPosition.z", AnimationCurve.Constant(0, 1, 8)));
        anim.Play("low");
        anim.Advance(0.1f);
        anim.CrossFade("high", 1f);
        anim.Advance(0.25f);
        // A quarter of the one-second fade has passed: 0 * 0.75 + 8 * 0.25 = 2.
        Assert.Equal(2f, go.Transform.LocalPosition.Z, 3);
        // Takes the fade to 1.25 s, beyond its length, so only the second clip remains.
        anim.Advance(1f);
        Assert.Equal(8f, go.Transform.LocalPosition.Z, 3);
        Assert.False(anim.IsPlayingClip("low"));
        Assert.True(anim.IsPlayingClip("high"));
    }
}
