/*
 * Checks generated sounds by measuring their samples: peak, length, pitch, loudness over time and
 * repeatability. Nothing is compared with stored audio, so a change to a generator passes as long
 * as these properties hold.
 */
using Velkars.Engine.Audio;

namespace Velkars.Engine.Tests.Audio;

public class AudioSynthTests
{
    private static float[] Samples(AudioClip c)
    {
        var d = new float[c.Samples * c.Channels];
        c.GetData(d, 0);
        return d;
    }

    /// <summary>
    /// Root mean square, used as a measure of loudness. The sum is kept in double precision, and
    /// dividing by at least 1 makes an empty span give 0.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s)
            sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 1000f)]
    [InlineData(Waveform.Sawtooth, 110f)]
    public void TonesHaveTheirPitchLengthAndPeak(Waveform wave, float hz)
    {
        var clip = AudioSynth.Tone("t", hz, 0.5f, wave, volume: 0.4f);
        var s = Samples(clip);
        Assert.Equal(0.5f, clip.Length, 3);
        // The samples may fall beside the true crest of the wave, so the peak may lie a little
        // under the volume but not over it.
        Assert.InRange(s.Max(v => Math.Abs(v)), 0.39f, 0.4001f);
        // Upward zero crossings count the cycles.
        int up = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0)
                up++;
        // A 440 Hz tone of 0.5 s has 220 cycles, so 218 to 221 crossings pass. The tone starts at
        // 0 with no negative sample before it, so its first rise is not counted.
        Assert.InRange(up, hz * 0.5f - 2, hz * 0.5f + 1);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1], 3);
    }

    [Fact]
    public void TheEngineHumLoopsWithoutAJump()
    {
        var s = Samples(AudioSynth.EngineHum("hum", 55f, 1f));
        float typicalStep = 0;
        for (int i = 1; i < s.Length; i++)
            typicalStep = MathF.Max(typicalStep, Math.Abs(s[i] - s[i - 1]));
        // When looped, the last sample is followed by the first, and that step may be no larger
        // than the largest one inside the clip.
        Assert.True(Math.Abs(s[0] - s[^1]) <= typicalStep, $"loop seam {Math.Abs(s[0] - s[^1])} against steps up to {typicalStep}");
        Assert.InRange(s.Max(v => Math.Abs(v)), 0.399f, 0.401f);
    }

    [Fact]
    public void BurstsAndExplosionsFadeAndRepeatExactly()
    {
        foreach (var make in new Func<AudioClip>[] { () => AudioSynth.Noise("n", 0.5f, lowPass: 3000f), () => AudioSynth.Explosion("x") })
        {
            var a = Samples(make());
            Assert.Equal(a, Samples(make()));
            // The last tenth must have less than half the loudness of the first.
            int tenth = a.Length / 10;
            Assert.True(Rms(a.AsSpan(a.Length - tenth)) < Rms(a.AsSpan(0, tenth)) * 0.5f);
        }
        Assert.NotEqual(Samples(AudioSynth.Noise("n", 0.1f, seed: 1)), Samples(AudioSynth.Noise("n", 0.1f, seed: 2)));
    }
}
