namespace Velkars.Engine.Audio;

/// <summary>One clip playing in the mixer.</summary>
internal sealed class Voice
{
    public AudioClip Clip = null!;
    public double Position;
    public float Pitch = 1f;
    public bool Loop;
    public bool Paused;
    public bool IgnorePause;
    public bool Finished;
    public float GainLeft, GainRight;
    public float CurrentLeft = float.NaN, CurrentRight = float.NaN;
}

/// <summary>
/// Mixes the playing clips into interleaved stereo floats at <see cref="OutputRate"/>: each voice is resampled
/// by its clip rate and pitch (linear interpolation), scaled by its left and right gains (eased across one
/// buffer when they change, so volume changes do not click), wrapped when looping and finished at its end.
/// A paused mixer (the listener's pause) outputs silence and holds every voice except those that ignore it.
/// Main thread only: the output device pulls buffers on the frame loop's thread.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = 44100;
    private readonly List<Voice> _voices = new();

    public bool Paused { get; set; }

    /// <summary>Voices playing or paused now.</summary>
    public int VoiceCount => _voices.Count;

    internal Voice Start(AudioClip clip, AudioSource? owner)
    {
        var v = new Voice { Clip = clip };
        _voices.Add(v);
        return v;
    }

    internal void Stop(Voice v)
    {
        v.Finished = true;
        _voices.Remove(v);
    }

    internal void StopAll()
    {
        foreach (var v in _voices.ToArray())
            Stop(v);
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, …) with the next sample frames and advances the voices.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0)
            return;
        for (int n = _voices.Count - 1; n >= 0; n--)
        {
            var v = _voices[n];
            if (v.Paused || (Paused && !v.IgnorePause))
                continue;
            MixVoice(v, stereo, frames);
            if (v.Finished)
                Stop(v);
        }
        for (int i = 0; i < frames * 2; i++)
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    /// <summary>
    /// Advances the voices by <paramref name="frames"/> sample frames without producing the sound: positions
    /// move, loops wrap, one-shots finish and gain ramps settle as <see cref="Mix"/> would leave them, with no
    /// per-sample work (a silent output calls this every frame).
    /// </summary>
    public void Advance(int frames)
    {
        if (frames <= 0)
            return;
        for (int n = _voices.Count - 1; n >= 0; n--)
        {
            var v = _voices[n];
            if (v.Paused || (Paused && !v.IgnorePause))
                continue;
            AdvanceVoice(v, frames);
            if (v.Finished)
                Stop(v);
        }
    }

    private static void AdvanceVoice(Voice v, int frames)
    {
        var clip = v.Clip;
        int length = clip.Samples;
        double step = (double)clip.Frequency / OutputRate * v.Pitch;
        double pos = v.Position;
        bool wraps = v.Loop && step > 0 && length > 0;
        if (pos >= length && !wraps)
            v.Finished = true;
        else
        {
            pos += step * frames;
            if (pos >= length)
            {
                if (wraps)
                    pos %= length;
                else
                    v.Finished = true;
            }
            v.Position = pos;
        }
        v.CurrentLeft = v.GainLeft;
        v.CurrentRight = v.GainRight;
    }

    private static void MixVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip;
        float[] data = clip.Data;
        int channels = clip.Channels;
        int length = clip.Samples;
        double step = (double)clip.Frequency / OutputRate * v.Pitch;
        if (float.IsNaN(v.CurrentLeft))
        {
            v.CurrentLeft = v.GainLeft;
            v.CurrentRight = v.GainRight;
        }
        float l0 = v.CurrentLeft, r0 = v.CurrentRight;
        float dl = (v.GainLeft - l0) / frames, dr = (v.GainRight - r0) / frames;
        double pos = v.Position;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!v.Loop || step <= 0)
                {
                    v.Finished = true;
                    break;
                }
                pos %= length;
            }
            int a = (int)pos;
            float t = (float)(pos - a);
            int b = a + 1;
            if (b >= length)
                b = v.Loop ? 0 : -1;
            float gl = l0 + dl * (i + 1), gr = r0 + dr * (i + 1);
            if (channels == 1)
            {
                float s = data[a];
                if (b >= 0)
                    s += (data[b] - s) * t;
                else
                    s *= 1f - t;
                output[2 * i] += s * gl;
                output[2 * i + 1] += s * gr;
            }
            else
            {
                float sl = data[2 * a], sr = data[2 * a + 1];
                if (b >= 0)
                {
                    sl += (data[2 * b] - sl) * t;
                    sr += (data[2 * b + 1] - sr) * t;
                }
                else
                {
                    sl *= 1f - t;
                    sr *= 1f - t;
                }
                output[2 * i] += sl * gl;
                output[2 * i + 1] += sr * gr;
            }
            pos += step;
        }
        if (pos >= length && !v.Loop)
            v.Finished = true;
        v.Position = v.Loop && length > 0 ? pos % length : pos;
        v.CurrentLeft = v.GainLeft;
        v.CurrentRight = v.GainRight;
    }
}

/// <summary>Where the mixed sound goes: a sound device, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>A short description for the log ("ALSA default", "silent").</summary>
    string Name { get; }

    /// <summary>True when nothing is heard (no sound device).</summary>
    bool IsSilent { get; }

    /// <summary>Called once a frame: takes as much mixed sound as the device needs.</summary>
    void Pump(AudioMixer mixer, float unscaledDeltaTime);
}

/// <summary>No sound device: the voices advance with real time and the sound is dropped.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double _carry;

    public string Name => "silent";

    public bool IsSilent => true;

    public void Pump(AudioMixer mixer, float unscaledDeltaTime)
    {
        _carry += Math.Max(0f, unscaledDeltaTime) * AudioMixer.OutputRate;
        int frames = (int)_carry;
        _carry -= frames;
        if (frames > 0)
            mixer.Advance(frames);
    }
}
