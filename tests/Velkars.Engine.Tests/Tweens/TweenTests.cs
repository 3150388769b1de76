/*
 * Checks the tweening API by stepping a headless engine host frame by frame and reading
 * transforms, graphics and tween flags after known amounts of time. A test builds its target,
 * starts tweens through extension calls such as TweenMove or through Tweening.Sequence, then
 * advances the host. Tweens move only when the host runs frames, so the number of frames fixes the
 * progress that an assertion expects. Linear easing is set wherever a midway value is worked out
 * by hand. The tests also look at Tweening.Active, a list shared by the tweens of the running
 * test, to see that finished or killed tweens leave it.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Tweens;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.Tweens;

/// <summary>Frames of 1/8 s keep the sums exact.</summary>
public class TweenTests : IDisposable
{
    /// <summary>
    /// At 0.125 s a frame, 4 frames are half a second and 8 frames play a one-second tween to its
    /// end. The frame counts below rest on this value, so changing it means reworking them.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly HeadlessHost _host = new(Frame);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a fresh object for a test to tween. With no argument it stands at the origin, which is
    /// the start value the expected positions are worked out from.
    /// </summary>
    private static Transform Thing(Vector3 at = default)
    {
        var t = new GameObject("thing").Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void Move_plays_over_its_duration_and_completes_once()
    {
        var t = Thing();
        int completed = 0;
        var tween = t.TweenMove(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        _host.Frames(4);
        Assert.Equal(4f, t.Position.X, 4);
        Assert.True(tween.IsActive);

        _host.Frames(4);
        Assert.Equal(8f, t.Position.X, 4);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Running half a second past the end would expose a second completion call or a tween that
        // stayed in the active list.
        _host.Frames(4);
        Assert.Equal(1, completed);
        Assert.Empty(Tweening.Active);
    }

    [Fact]
    public void Time_scale_0_stops_scaled_tweens_but_not_unscaled_ones()
    {
        // Two tweens of equal length run side by side and differ in the clock they read. With the
        // scale at 0, two frames give the unscaled one 0.25 s and the scaled one nothing.
        var scaled = Thing();
        var real = Thing();
        scaled.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        real.TweenLocalMoveX(1f, 1f).SetEase(Ease.InOutQuart).SetUpdate(unscaled: true);
        Time.TimeScale = 0f;

        _host.Frames(2);
        Assert.Equal(0f, scaled.LocalPosition.X);
        Assert.Equal(Easing.Evaluate(Ease.InOutQuart, 0.25f), real.LocalPosition.X, 5);

        // At half scale two frames advance the scaled tween by 2 x 0.0625 = 0.125 s, while the
        // unscaled one gains a further 0.25 s and stands at 0.5.
        Time.TimeScale = 0.5f;
        _host.Frames(2);
        Assert.Equal(0.125f, scaled.LocalPosition.X, 5);
        Assert.Equal(Easing.Evaluate(Ease.InOutQuart, 0.5f), real.LocalPosition.X, 5);
    }

    [Fact]
    public void Delay_waits_then_reads_the_start_value()
    {
        var t = Thing();
        var tween = t.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Two frames are 0.25 s, half of the delay, so the tween has not yet read its start value
        // and the object can still be moved.
        _host.Frames(2);
        Assert.False(tween.HasStarted);
        t.LocalPosition = new Vector3(3, 2, 1);   // moved while waiting: the tween starts from here
        _host.Frames(2);
        Assert.True(tween.HasStarted);
        Assert.Equal(2f, tween.StartValue);
        _host.Frames(4);
        // Half a second into the tween Y is 2 + (10 - 2) x 0.5 = 6. X and Z keep the values set by
        // hand, because a single-axis tween must leave the other axes alone.
        Assert.Equal(new Vector3(3, 6, 1), t.LocalPosition);
        _host.Frames(4);
        Assert.Equal(10f, t.LocalPosition.Y, 4);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// The kill comes at 0.5 s, with X at 4. Without completing, the object stays there and the
    /// callback is not run; with completing, X goes to 8 and the callback runs once. IsKilled is
    /// true in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 4f, 0)]
    [InlineData(true, 8f, 1)]
    public void Kill_stops_with_or_without_completing(bool complete, float finalX, int completions)
    {
        var t = Thing();
        int completed = 0;
        var tween = t.TweenMove(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        _host.Frames(4);
        tween.Kill(complete);
        // A full further second would carry the object on to 8 if the killed tween were still
        // being updated.
        _host.Frames(8);
        Assert.Equal(finalX, t.Position.X, 4);
        Assert.Equal(completions, completed);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var a = Thing();
        var b = Thing();
        a.TweenMove(Vector3.One, 1f);
        a.TweenScale(2f, 1f);
        var other = b.TweenMove(Vector3.One, 1f);
        Assert.True(Tweening.IsTweening(a));

        // Kill returns how many tweens it stopped, here the move and the scale on a. Completing
        // them applies the end values inside the call, so the checks that follow need no frame.
        Assert.Equal(2, Tweening.Kill(a, complete: true));
        Assert.Equal(Vector3.One, a.Position);
        Assert.Equal(new Vector3(2), a.LocalScale);
        Assert.False(Tweening.IsTweening(a));
        Assert.True(other.IsActive);
        // The count of 1 is b's move alone, since the tweens on a have already left the list.
        Assert.Equal(1, Tweening.KillAll());
        Assert.Empty(Tweening.Active);
    }

    [Fact]
    public void Sequence_plays_its_tweens_in_order_with_intervals_callbacks_and_joins()
    {
        var t = Thing();
        var log = new List<string>();
        var s = Tweening.Sequence()
            .Append(t.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"callback x={t.LocalPosition.X}"))
            .Append(t.TweenLocalMoveX(0f, 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenScale(3f, 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        // The parts add up to 0.5 + 0.25 + 0.5 s. The callback takes no time, and the joined scale
        // runs beside the second move and is shorter than it, so neither lengthens the sequence.
        Assert.Equal(1.25f, s.Duration);
        Assert.Single(Tweening.Active);   // the members play on the sequence's clock

        _host.Frames(2);
        Assert.Equal(0.5f, t.LocalPosition.X, 4);
        _host.Frames(3);   // 0.625 s: between the first move and the callback
        Assert.Equal(1f, t.LocalPosition.X, 4);
        Assert.Empty(log);
        // The second move begins at 0.75 s and is now 0.125 s in, a quarter of its way from 1 to
        // 0, hence 0.75. The joined scale is half way from 1 to 3, hence 2. The callback logged
        // x=1, so it ran before that move changed X.
        _host.Frames(2);   // 0.875 s: the second move started from 1
        Assert.Equal(new[] { "callback x=1" }, log);
        Assert.Equal(0.75f, t.LocalPosition.X, 4);
        Assert.Equal(2f, t.LocalScale.X, 4);   // joined: started with the second move
        _host.Frames(3);
        Assert.Equal(0f, t.LocalPosition.X, 4);
        Assert.Equal(3f, t.LocalScale.X, 4);
        Assert.Equal(new[] { "callback x=1", "done" }, log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_without_completing_leaves_later_tweens_unplayed()
    {
        var t = Thing();
        int done = 0;
        // The one-second move before it means this tween would begin only at 1 s. The kill comes
        // at 0.25 s, and the 20 frames after it outlast the two seconds the sequence would have
        // taken.
        var second = t.TweenLocalMoveZ(5f, 1f).OnComplete(() => done++);
        var s = Tweening.Sequence().Append(t.TweenLocalMoveX(1f, 1f)).Append(second);
        _host.Frames(2);
        s.Kill();
        _host.Frames(20);
        Assert.Equal(0f, t.LocalPosition.Z);
        Assert.False(second.HasStarted);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_restart_loops_jump()
    {
        var a = Thing();
        var b = Thing();
        a.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        b.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3);
        // Both tweens are half way through their second loop. The yoyo one is travelling back from
        // 1 to 0 and the restarting one up from 0 to 1, so both read 0.5.
        _host.Frames(6);   // 0.75 s
        Assert.Equal(0.5f, a.Position.X, 4);
        Assert.Equal(0.5f, b.Position.X, 4);
        // At 1.5 s the yoyo tween has long ended, back at its start after two loops, while the
        // third restart loop has just ended at 1.
        _host.Frames(6);
        Assert.Equal(0f, a.Position.X, 4);
        Assert.Equal(1f, b.Position.X, 4);
        Assert.Empty(Tweening.Active);
    }

    [Fact]
    public void Rotation_turns_the_short_way_and_overshoots_with_OutBack()
    {
        var t = Thing();
        // From 350 to 10 degrees the short way is 20 degrees through 360, so half way is 0; the
        // long way would pass 180. DeltaAngle is used because 0 and 360 are the same angle.
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        t.TweenLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        _host.Frames(4);
        Assert.Equal(0f, Mathf.DeltaAngle(0, t.LocalEulerAngles.Y), 2);

        var s = Thing();
        s.TweenScale(2f, 1f).SetEase(Ease.OutBack);
        // OutBack passes its target before settling, so the scale exceeds 2 midway and still has
        // to end on exactly 2. These frames also finish the rotation started above, which the last
        // assertion reads.
        _host.Frames(4);
        Assert.True(s.LocalScale.X > 2f);
        _host.Frames(4);
        Assert.Equal(2f, s.LocalScale.X, 4);
        Assert.Equal(10f, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Fades_and_colours_reach_graphics_and_canvas_groups()
    {
        var go = new GameObject("ui", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        image.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        group.TweenFade(0.5f, 0.5f).SetEase(Ease.Linear);
        var text = new GameObject("text", typeof(RectTransform)).AddComponent<Text>();
        text.TweenColor(new Color(1, 0, 0, 1), 0.5f).SetEase(Ease.Linear);
        text.Color = new Color(0, 0, 1, 1);   // read at the start, on the first frame
        // Half way through, the image alpha has gone from 1 to 0.5 and the group alpha from 1 to
        // 0.75. The text is midway between blue and red, which shows that the colour set after
        // creating the tween became its start.
        _host.Frames(2);
        Assert.Equal(0.5f, image.Color.A, 4);
        Assert.Equal(0.75f, group.Alpha, 4);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), text.Color);
        _host.Frames(2);
        Assert.Equal(0f, image.Color.A, 4);
        Assert.Equal(new Color(1, 0, 0, 1), text.Color);
    }

    [Fact]
    public void A_destroyed_target_or_a_throwing_setter_stops_the_tween_without_completing()
    {
        var t = Thing();
        int done = 0;
        var onDead = t.TweenMove(Vector3.One, 1f).OnComplete(() => done++);
        // One step lets the tween begin before its target is destroyed, so this covers losing the
        // target in mid-play.
        _host.Step();
        EngineObject.Destroy(t.GameObject);
        _host.Frames(10);
        Assert.True(onDead.IsKilled);

        var other = Thing();
        // This tween is made on a target that is already destroyed. Inside the sequence it is
        // killed on its own, while the sequence and the move on the living object still complete.
        var member = t.TweenMoveY(5f, 0.25f);
        var s = Tweening.Sequence().Append(other.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear)).Join(member);
        _host.Frames(4);
        Assert.True(member.IsKilled);
        Assert.True(s.IsComplete);
        Assert.Equal(1f, other.Position.X, 4);

        using var capture = new LogCapture("tween setter broke");
        var broken = Tweening.To(() => 0f, _ => throw new InvalidOperationException("tween setter broke"), 1f, 1f)
            .OnComplete(() => done++);
        _host.Frames(10);
        Assert.True(broken.IsKilled);
        // A single message after ten frames means the failing setter was logged once and not tried
        // again.
        Assert.Single(capture.Messages);
        Assert.Equal(0, done);
    }
}
