/*
 * Checks AudioSource playback, from the levels reaching the mixer to the lifetime of voices and of
 * the objects that own them. Level checks use clips of constant value and mix one block by hand,
 * so an output sample is the clip value times its gains. Timing checks step a host at 0.02 s a
 * frame and compare the playback time or the number of live voices. The mixer is reached through
 * AudioSystem.Current, so voice counts cover the sounds of all sources in a test.
 */
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>A clip holding one value throughout, so mixed output shows the gains.</summary>
    private static AudioClip Level(float value, float seconds, int channels = 1)
    {
        int frames = (int)(seconds * AudioMixer.OutputRate);
        var data = new float[frames * channels];
        Array.Fill(data, value);
        return AudioClip.FromSamples("level", data, channels, AudioMixer.OutputRate);
    }

    /// <summary>
    /// The object is active and has no clip yet when the source is added, so nothing starts by
    /// itself and the tests call Play.
    /// </summary>
    private static AudioSource Source(string name = "s", Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<AudioSource>();
    }

    /// <summary>
    /// Updates the voices and mixes one block without running a frame, so playback moves on by just
    /// the given number of frames. It returns the last stereo pair, where a gain that changes
    /// within the block has got furthest.
    /// </summary>
    private static (float Left, float Right) MixOnce(int frames = 64)
    {
        var audio = AudioSystem.Current;
        audio.Output = null;
        audio.UpdateVoices();
        var buffer = new float[frames * 2];
        audio.Mixer.Mix(buffer);
        return (buffer[^2], buffer[^1]);
    }

    [Fact]
    public void VolumePanAndMasterVolumeSetTheMixedLevels()
    {
        var s = Source();
        s.Clip = Level(0.8f, 1f);
        s.Volume = 0.5f;
        s.Play();
        // 0.8 × 0.5 = 0.4, and a centred sound reaches both sides at full level.
        Assert.Equal((0.4f, 0.4f), MixOnce());
        // Panning right leaves the right side alone and scales the left by 1 − 0.5. With the
        // listener at 0.5 that gives 0.4 × 0.5 = 0.2 on the right and 0.4 × 0.5 × 0.5 = 0.1 on the
        // left.
        s.PanStereo = 0.5f;
        AudioListener.Volume = 0.5f;
        var (l, r) = MixOnce();
        Assert.Equal(0.1f, l, 4);
        Assert.Equal(0.2f, r, 4);
        s.IgnoreListenerVolume = true;
        // Ignoring the listener's volume would raise the level again, but muting wins over it.
        s.Mute = true;
        Assert.Equal((0f, 0f), MixOnce());
    }

    [Fact]
    public void AOneShotClipEndsByItselfAfterItsLengthInRealTime()
    {
        var s = Source();
        s.Clip = AudioSynth.Tone("beep", 880f, 0.1f);
        // Game time stands still here, so the clip can only end if playback follows real time.
        Time.TimeScale = 0f;
        s.Play();
        int frames = 0;
        // A clip of 0.1 s needs 0.1 / 0.02 = 5 frames. The limit of 100 makes a source that never
        // ends fail the test instead of hanging it.
        while (s.IsPlaying && frames < 100)
        {
            _host.Step();
            frames++;
        }
        Assert.Equal(5, frames);
        Assert.Equal(0, AudioSystem.Current.Mixer.VoiceCount);
    }

    [Fact]
    public void PitchChangesHowFastTheClipPlaysAndLoopingWraps()
    {
        var s = Source();
        s.Clip = Level(0.5f, 0.1f);
        s.Pitch = 2f;
        s.Play();
        _host.Frames(2);
        // Two frames of 0.02 s at double speed move 0.08 s through the clip; the third would reach
        // 0.12 s, past its 0.1 s end.
        Assert.Equal(0.08f, s.Time, 3);
        _host.Frames(1);
        Assert.False(s.IsPlaying);
        s.Loop = true;
        s.Play();
        _host.Frames(4);
        Assert.True(s.IsPlaying);
        // Four frames cover 0.16 s of sound, which wraps once around the 0.1 s clip and leaves
        // 0.06 s.
        Assert.Equal(0.06f, s.Time, 3);
    }

    /// <summary>Clip length in sample frames, clip rate, pitch, looping, frames advanced per call, calls.</summary>
    [Theory]
    [InlineData(4410, 44100, 1f, false, 1000, 3)]
    [InlineData(4410, 44100, 1f, false, 1000, 6)]
    [InlineData(4410, 22050, 1.5f, true, 882, 9)]
    [InlineData(1000, 44100, 0.7f, true, 4096, 3)]
    [InlineData(4410, 44100, 2f, false, 2205, 1)]
    [InlineData(1, 44100, 1f, false, 100, 2)]
    public void AdvancingWithoutSoundLeavesVoicesWhereMixingWould(int length, int rate, float pitch, bool loop, int frames, int calls)
    {
        // Silent samples are enough, since only positions, gains and endings are compared.
        var clip = AudioClip.FromSamples("level", new float[length], 1, rate);
        var mixed = new AudioMixer();
        var advanced = new AudioMixer();
        var a = mixed.Start(clip, null);
        var b = advanced.Start(clip, null);
        a.Pitch = b.Pitch = pitch;
        a.Loop = b.Loop = loop;
        a.GainLeft = b.GainLeft = 0.5f;
        var buffer = new float[frames * 2];
        for (int i = 0; i < calls; i++)
        {
            mixed.Mix(buffer);
            advanced.Advance(frames);
            Assert.Equal(a.Finished, b.Finished);
            Assert.Equal(mixed.VoiceCount, advanced.VoiceCount);
            // Once a voice has finished, its position is not compared; both mixers need only agree
            // that it ended and was dropped from the count.
            if (!a.Finished)
                Assert.Equal(a.Position, b.Position, 6);
            // The gain in use must match too, so Advance has to bring it to its target just as
            // mixing does.
            Assert.Equal(a.CurrentLeft, b.CurrentLeft);
        }
    }

    [Fact]
    public void PauseStopAndTheListenersPauseHoldOrEndPlayback()
    {
        var s = Source();
        s.Clip = Level(0.5f, 1f);
        var ui = Source("ui");
        ui.Clip = Level(0.5f, 1f);
        ui.IgnoreListenerPause = true;
        s.Play();
        ui.Play();
        _host.Frames(5);
        AudioListener.Pause = true;
        _host.Frames(5);
        // The listener's pause holds the time at 0.1 s but still counts as playing, while the
        // source's own Pause below turns IsPlaying off. The ui source ignores the listener's pause
        // and runs on to 0.2 s.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.1f, s.Time, 3);
        Assert.Equal(0.2f, ui.Time, 3);
        AudioListener.Pause = false;
        s.Pause();
        Assert.False(s.IsPlaying);
        _host.Frames(5);
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.1f, s.Time, 3);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void OneShotsLayerOverTheClipAndStopWithTheSource()
    {
        var s = Source();
        s.Clip = Level(0.2f, 1f);
        s.Play();
        s.PlayOneShot(Level(0.3f, 0.04f), 0.5f);
        s.PlayOneShot(null);
        // The voices add up: 0.2 + 0.3 × 0.5 = 0.35. The null one-shot adds no voice, so the count
        // below is two.
        Assert.Equal(0.35f, MixOnce().Left, 4);
        Assert.Equal(2, AudioSystem.Current.Mixer.VoiceCount);
        s.Stop();
        Assert.Equal(0, AudioSystem.Current.Mixer.VoiceCount);
        s.PlayOneShot(Level(0.3f, 0.04f));
        // IsPlaying speaks for the source's own clip, so a one-shot alone leaves it false although
        // a voice is sounding.
        Assert.False(s.IsPlaying);
        Assert.Equal(1, AudioSystem.Current.Mixer.VoiceCount);
    }

    /// <summary>
    /// Logarithmic gain is 1 / distance and stops falling at the maximum, so 2000 counts as 500 and
    /// gives 0.002. Linear gain falls from 1 at distance 1 to 0 at 91: at 10 it is 1 − 9 / 90 =
    /// 0.9. The source lies straight ahead, so both sides match.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2000f, 0.002f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0.9f / 0.999f * 0.999f)]
    [InlineData(AudioRolloffMode.Linear, 1500f, 0f)]
    public void ThreeDSoundsFadeWithDistanceFromTheListener(AudioRolloffMode mode, float distance, float expected)
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(0, 0, 0);
        var s = Source("far", new Vector3(0, 0, distance));
        s.Clip = Level(1f, 1f);
        s.SpatialBlend = 1f;
        s.MaxDistance = mode == AudioRolloffMode.Linear ? 91f : 500f;
        s.RolloffMode = mode;
        s.Play();
        var (l, r) = MixOnce();
        float want = mode == AudioRolloffMode.Linear ? Math.Max(0f, 1f - (distance - 1f) / 90f) : expected;
        Assert.Equal(want, l, 3);
        Assert.Equal(want, r, 3);
    }

    [Fact]
    public void ASoundOnTheListenersRightIsHeardOnTheRight()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Turned a quarter about Y, the listener's right is where its local +X now points.
        var s = Source("side", new Vector3(0, 0, -1));
        s.Clip = Level(1f, 1f);
        s.SpatialBlend = 1f;
        s.Play();
        var (l, r) = MixOnce();
        // A quarter turn about Y takes +X to −Z, which is where the source stands, so the right
        // side expects 1 and the left 0. At distance 1 nothing is lost to distance.
        float expectRight = Vector3.Transform(Vector3.UnitX, ears.Transform.Rotation).Z < 0 ? 1f : 0f;
        Assert.Equal(expectRight, r, 3);
        Assert.Equal(1f - expectRight, l, 3);
    }

    [Fact]
    public void PlayOnAwakeAndTheObjectsStateStartAndStopTheSource()
    {
        var clip = Level(0.5f, 1f);
        var go = new GameObject("Audio");
        // The object is switched off before the source is added, so the clip is in place by the
        // time activation triggers play-on-awake.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
        // Play on an inactive object starts nothing.
        s.Play();
        Assert.False(s.IsPlaying);
        s.PlayOnAwake = false;
        go.SetActive(true);
        Assert.False(s.IsPlaying);
        s.Play();
        // Immediate destruction must end the voice without waiting for a frame.
        EngineObject.DestroyImmediate(go);
        Assert.Equal(0, AudioSystem.Current.Mixer.VoiceCount);
    }

    [Fact]
    public void ACloneOfAPlayingSourcePlaysItsOwnSound()
    {
        var s = Source("engine");
        s.Clip = Level(0.5f, 1f);
        s.Loop = true;
        s.Play();
        _host.Frames(3);
        var copy = EngineObject.Instantiate(s.GameObject).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        // The copy starts from the beginning although the source is three frames in, so it has a
        // voice of its own and does not share the playing one.
        Assert.Equal(0f, copy.Time);
        copy.Stop();
        Assert.True(s.IsPlaying);
        Assert.Equal(1, AudioSystem.Current.Mixer.VoiceCount);
    }

    [Fact]
    public void PooledSourcesUnderAudioObjectsAreReusedAndDieWithTheirEmitter()
    {
        // The pattern a game-wide sound player follows: one "Audio" child per source, parked inactive when done.
        var pool = new List<AudioSource>();
        var emitter = new GameObject("Plane");
        AudioSource Take()
        {
            // The engine's == treats a destroyed object as null, so this drops sources whose
            // emitter has gone before one of them can be handed out.
            pool.RemoveAll(p => p == null);
            if (pool.Count > 0)
            {
                // Taking from the front returns sources in the order they were parked, which the
                // Same checks below depend on.
                var reused = pool[0];
                pool.RemoveAt(0);
                reused.GameObject.SetActive(true);
                return reused;
            }
            var go = new GameObject("Audio");
            go.Transform.SetParent(emitter.Transform, false);
            return go.AddComponent<AudioSource>();
        }
        var beep = AudioSynth.Tone("beep", 660f, 0.06f);
        var a = Take();
        var b = Take();
        foreach (var s in new[] { a, b })
        {
            s.Clip = beep;
            s.Play();
        }
        Assert.NotSame(a, b);
        _host.RunUntil(() => !a.IsPlaying && !b.IsPlaying, 20);
        foreach (var s in new[] { a, b })
        {
            s.GameObject.SetActive(false);
            pool.Add(s);
        }
        Assert.Same(a, Take());
        Assert.Same(b, Take());
        a.GameObject.SetActive(false);
        pool.Add(a);
        EngineObject.Destroy(emitter);
        // Destroy is carried out by the frame step. The parked source is a child of the emitter
        // and goes with it, even while inactive.
        _host.Step();
        Assert.True(a == null);
        pool.RemoveAll(p => p == null);
        Assert.Empty(pool);
    }

    [Fact]
    public void AClipPlayedAtAPointHasItsOwnObjectUntilItEnds()
    {
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
        var s = AudioSource.PlayClipAtPoint(AudioSynth.Explosion("boom", 0.1f), new Vector3(5, 0, 0));
        Assert.NotNull(s);
        Assert.Equal("One shot audio", s!.GameObject.Name);
        Assert.Equal(1f, s.SpatialBlend);
        Assert.True(s.IsPlaying);
        // Five frames play the 0.1 s clip and the sixth leaves room for the object to be removed.
        _host.Frames(6);
        Assert.True(s == null);
    }
}
