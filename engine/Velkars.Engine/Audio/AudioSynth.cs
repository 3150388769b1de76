namespace Velkars.Engine.Audio;

/// <summary>The shape of a synthesised tone.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
}

/// <summary>
/// Sounds made in code at start-up: tones and sweeps, noise bursts, a seamless engine hum to loop, explosions.
/// Every clip is mono at <see cref="SampleRate"/>; the same arguments always give the same samples (noise comes
/// from a seeded generator).
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    /// <summary>A tone with a short fade in and out, peaking at <paramref name="volume"/>.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform waveform = Waveform.Sine,
        float volume = 0.5f, float attack = 0.005f, float release = 0.02f) =>
        Sweep(name, frequency, frequency, seconds, waveform, volume, attack, release);

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float seconds, Waveform waveform = Waveform.Sine,
        float volume = 0.5f, float attack = 0.005f, float release = 0.02f)
    {
        int n = Frames(seconds);
        var data = new float[n];
        double phase = 0;
        double ratio = Math.Log(Math.Max(1f, toFrequency) / Math.Max(1f, fromFrequency));
        for (int i = 0; i < n; i++)
        {
            double f = Math.Max(1f, fromFrequency) * Math.Exp(ratio * i / n);
            data[i] = Wave(waveform, phase) * volume * Envelope(i, n, attack, release);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
        }
        return AudioClip.FromSamples(name, data, 1, SampleRate);
    }

    /// <summary>
    /// A burst of noise fading exponentially (<paramref name="decay"/>: how many times quieter per second),
    /// optionally darkened by a low-pass filter at <paramref name="lowPass"/> Hz (0: none).
    /// </summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float decay = 8f, float lowPass = 0f, int seed = 1)
    {
        int n = Frames(seconds);
        var data = new float[n];
        var random = new NoiseSource(seed);
        float k = lowPass > 0 ? LowPassFactor(lowPass) : 1f;
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            y += (random.Next() - y) * k;
            data[i] = y * volume * Fade(i, decay) * Envelope(i, n, 0.002f, 0.01f);
        }
        Normalise(data, volume);
        return AudioClip.FromSamples(name, data, 1, SampleRate);
    }

    /// <summary>
    /// An engine's hum: a base tone with its harmonics and a slow throb, cut to whole cycles so that it loops
    /// without a click. Raise the playing source's pitch for more throttle.
    /// </summary>
    public static AudioClip EngineHum(string name, float baseFrequency = 55f, float seconds = 1f, float volume = 0.4f, int seed = 3)
    {
        // Whole cycles of the base tone and of a 4 Hz throb.
        int baseCycles = Math.Max(1, (int)MathF.Round(baseFrequency * seconds));
        int throbCycles = Math.Max(1, (int)MathF.Round(4f * seconds));
        int n = Frames(seconds);
        // The filtered noise is not periodic: it runs on past the end and that tail is cross-faded into its start.
        int fade = Math.Min(n / 4, SampleRate / 20);
        var rumble = new float[n + fade];
        var random = new NoiseSource(seed);
        float k = LowPassFactor(900f), y = 0;
        for (int i = 0; i < rumble.Length; i++)
        {
            y += (random.Next() - y) * k;
            rumble[i] = y;
        }
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            rumble[i] = rumble[i] * w + rumble[n + i] * (1 - w);
        }
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            double p = baseCycles * t;
            float tone = (float)(Math.Sin(2 * Math.PI * p) + 0.5 * Math.Sin(4 * Math.PI * p) + 0.3 * Math.Sin(6 * Math.PI * p)
                                 + 0.15 * Math.Sin(10 * Math.PI * p));
            float throb = 0.8f + 0.2f * (float)Math.Sin(2 * Math.PI * throbCycles * t);
            data[i] = (tone * 0.5f + rumble[i] * 0.3f) * throb;
        }
        Normalise(data, volume);
        return AudioClip.FromSamples(name, data, 1, SampleRate);
    }

    /// <summary>An explosion: a crack of bright noise that darkens and fades, over a low rumble.</summary>
    public static AudioClip Explosion(string name, float seconds = 1.5f, float volume = 0.8f, int seed = 7)
    {
        int n = Frames(seconds);
        var data = new float[n];
        var random = new NoiseSource(seed);
        float y = 0, y2 = 0;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float cutoff = 200f + 5000f * MathF.Exp(-t * 6f);
            float k = LowPassFactor(cutoff);
            y += (random.Next() - y) * k;
            y2 += (y - y2) * k;
            phase += (38.0 + 20.0 * Math.Exp(-t * 3)) / SampleRate;
            float boom = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 2.5f);
            float body = y2 * 2.5f * MathF.Exp(-t * 3.5f / MathF.Max(0.2f, seconds));
            data[i] = (body + boom * 0.6f) * Envelope(i, n, 0.001f, 0.1f);
        }
        Normalise(data, volume);
        return AudioClip.FromSamples(name, data, 1, SampleRate);
    }

    private static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(Math.Clamp(seconds, 0f, 600f) * SampleRate));

    private static float Wave(Waveform w, double phase) => w switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Sawtooth => (float)(2 * phase - 1),
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };

    private static float Envelope(int i, int n, float attack, float release)
    {
        float a = attack * SampleRate, r = release * SampleRate;
        float e = 1f;
        if (a >= 1 && i < a)
            e = i / a;
        if (r >= 1 && n - 1 - i < r)
            e = MathF.Min(e, (n - 1 - i) / r);
        return e;
    }

    private static float Fade(int i, float perSecond) => perSecond <= 0 ? 1f : MathF.Exp(-MathF.Log(perSecond) * i / SampleRate);

    private static float LowPassFactor(float hz) => 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);

    private static void Normalise(float[] data, float peak)
    {
        float max = 0;
        foreach (var v in data)
            max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f)
            return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++)
            data[i] *= k;
    }
}

/// <summary>A small seeded noise generator (xorshift), so synthesised sounds are the same on every run.</summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed) => _state = (uint)seed * 2654435761u | 1u;

    /// <summary>The next value in −1..1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }
}
