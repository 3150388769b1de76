/*
 * Checks the pooled sound sources of KR_AudioSys and the separate one-shot explosion sound. Play
 * takes a source from the pool or makes one, hangs it under the emitter and returns it; once a
 * one-shot clip has run out the source is switched off and queued for reuse. The tests therefore
 * play short clips, let the host run past their length and then read the pool.
 */
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Tests.App;
using Velkars.Vehicles;

namespace Velkars.Tests.Menu;

public class AudioSysTests : ClientWorld
{
    public AudioSysTests() : base(0.05f) { }

    private static AudioClip Clip(float seconds) => AudioSynth.Tone("beep", 440f, seconds);

    [Fact]
    public void Without_a_clip_nothing_plays_and_the_pool_is_untouched()
    {
        var audio = new GameObject("audio").AddComponent<KR_AudioSys>();
        var emitter = new GameObject("emitter").Transform;
        // A null clip yields null, so callers have to expect no source.
        Assert.Null(audio.Play(null, emitter, 1, 1, true, false));
        Assert.Empty(audio.Pool);
        Assert.Same(audio, KR_AudioSys.instance);
    }

    [Fact]
    public void One_shot_sources_go_back_to_the_pool_after_their_clip_and_are_reused_oldest_first()
    {
        var audio = new GameObject("audio").AddComponent<KR_AudioSys>();
        var emitter = new GameObject("emitter");
        emitter.Transform.Position = new Vector3(3, 4, 5);
        var a = audio.Play(Clip(0.2f), emitter.Transform, 1f, 1f, true, false)!;
        var b = audio.Play(Clip(0.4f), emitter.Transform, 0.5f, 1f, true, false)!;
        Assert.NotSame(a, b);
        Assert.Equal(KR_AudioSys.SourceObjectName, a.GameObject.Name);
        Assert.Same(emitter.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(3, 4, 5), a.Transform.Position);
        // The requested volume is scaled by 0.6, so 0.5 becomes 0.3.
        Assert.Equal(0.6f * 0.5f, b.Volume, 4);
        // Long enough for both clips; the 0.2 second one ends first, which fixes the pool order
        // checked next.
        Host.RunFor(0.6f);
        Assert.Equal([a, b], audio.Pool);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(a, audio.Play(Clip(1f), emitter.Transform, 1f, 1f, true, false));
        Assert.True(a.GameObject.ActiveSelf);
        var looping = audio.Play(Clip(0.1f), emitter.Transform, 1f, 1f, true, true)!;
        Assert.Same(b, looping);
        // Five times the clip's length: a one-shot source would be back in the pool by now.
        Host.RunFor(0.5f);
        Assert.DoesNotContain(looping, audio.Pool);   // a looping source stays with its caller
    }

    [Fact]
    public void A_pooled_source_destroyed_with_its_emitter_is_not_handed_out_again()
    {
        var audio = new GameObject("audio").AddComponent<KR_AudioSys>();
        var emitter = new GameObject("emitter");
        var first = audio.Play(Clip(0.1f), emitter.Transform, 1f, 1f, true, false)!;
        Host.RunFor(0.3f);
        Assert.Single(audio.Pool);
        // The pooled source is still a child of the emitter and dies with it, so the pool must
        // skip dead entries.
        EngineObject.Destroy(emitter);
        Host.Step();
        var other = new GameObject("other").Transform;
        var next = audio.Play(Clip(0.1f), other, 1f, 1f, true, false)!;
        Assert.NotSame(first, next);
        Assert.Same(other, next.Transform.Parent);
    }

    [Fact]
    public void A_one_shot_explosion_sound_is_heard_to_1000_m_at_the_games_time_scale()
    {
        // The time scale is global, hence the finally block that sets it back for other tests.
        Time.TimeScale = 0.5f;
        try
        {
            var source = OnEnabledExpoladNew.PlayAudioClip(Clip(0.2f), new Vector3(1, 2, 3), 0.7f)!;
            Assert.Equal(OnEnabledExpoladNew.OneShotName, source.GameObject.Name);
            Assert.Equal(1000f, source.MaxDistance);
            Assert.Equal(0.5f, source.Pitch);
            Assert.Equal(0.7f, source.Volume, 4);
            Assert.Equal(new Vector3(1, 2, 3), source.Transform.Position);
            Assert.Null(OnEnabledExpoladNew.PlayAudioClip(null, Vector3.Zero, 1f));
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
