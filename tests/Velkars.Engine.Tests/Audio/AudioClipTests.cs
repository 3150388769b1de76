/*
 * Checks how AudioClip decodes WAV bytes and how it guards its sample data. The inputs are built
 * in memory by WavFile, so each case states its exact header and bytes. Unreadable sound data must
 * give null and a logged error rather than an exception, while bad arguments to Create do throw.
 */
using System.Buffers.Binary;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void WavFilesOfEveryCommonSampleFormatRead()
    {
        // Each case holds four values in two channels, hence two sample frames. Integers are
        // divided by half their range: 8-bit data is unsigned around 128, so 192 gives 64 / 128 =
        // 0.5, and the 24-bit bytes 0, 0, 0x40 are 0x400000 / 8388608 = 0.5.
        var cases = new (int Format, int Bits, byte[] Data, float[] Expected)[]
        {
            (1, 8, new byte[] { 128, 255, 0, 192 }, new[] { 0f, 127 / 128f, -1f, 0.5f }),
            (1, 16, WavFile.Pcm16(0, 16384, -32768, 32767), new[] { 0f, 0.5f, -1f, 32767 / 32768f }),
            (1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0, 0, 0, 0, 0xFF, 0xFF, 0x7F }, new[] { 0.5f, -0.5f, 0f, 8388607 / 8388608f }),
            (3, 32, Floats(0.25f, -0.75f, 1f, 0f), new[] { 0.25f, -0.75f, 1f, 0f }),
        };
        foreach (var (format, bits, data, expected) in cases)
        {
            var clip = AudioClip.Load(WavFile.Build(format, 2, 22050, bits, data), "sound.wav");
            Assert.NotNull(clip);
            Assert.Equal(("sound", 2, 22050, 2), (clip!.Name, clip.Channels, clip.Frequency, clip.Samples));
            var got = new float[4];
            Assert.True(clip.GetData(got, 0));
            Assert.Equal(expected, got);
        }
    }

    private static byte[] Floats(params float[] values)
    {
        var b = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), values[i]);
        return b;
    }

    /// <summary>
    /// Each entry pairs a piece of the expected error text with the bytes that cause it. The last
    /// one keeps 30 bytes: 12 of RIFF header, 12 of LIST chunk, the "fmt " tag and half of its size
    /// field.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "not a RIFF", "hello world, not a sound"u8.ToArray() },
        { "no samples", WavFile.Build(1, 1, 22050, 16, Array.Empty<byte>()) },
        { "channels", WavFile.Build(1, 6, 22050, 16, WavFile.Pcm16(1, 2, 3, 4, 5, 6)) },
        { "not supported", WavFile.Build(2, 1, 22050, 4, new byte[] { 1, 2, 3, 4 }) },
        { "sample rate", WavFile.Build(1, 1, 10, 16, WavFile.Pcm16(1, 2)) },
        { "no format chunk", WavFile.Build(1, 1, 22050, 16, WavFile.Pcm16(1, 2))[..30] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadWavDataGivesNullAndAClearError(string reason, byte[] bytes)
    {
        using var log = new LogCapture("Sound bad ");
        Assert.Null(AudioClip.Load(bytes, "bad.wav"));
        var error = Assert.Single(log.Messages, m => m.Type == LogType.Error);
        Assert.Contains(reason, error.Text);
    }

    [Fact]
    public void AFileCutShortKeepsWhatIsThereAndUnknownFormatsAndMissingFilesGiveNull()
    {
        // The header promises 4000 bytes but only 6 follow, which still make three 16-bit mono
        // samples.
        var clip = AudioClip.Load(WavFile.Build(1, 1, 22050, 16, WavFile.Pcm16(100, 200, 300), declaredDataSize: 4000), "cut.wav");
        Assert.Equal(3, clip!.Samples);
        Assert.Null(AudioClip.Load(new byte[10], "music.xyz"));
        Assert.Null(AudioClip.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".wav")));
    }

    [Fact]
    public void SamplesAreCheckedAndKeptInRange()
    {
        var clip = AudioClip.Create("c", 4, 1, 8000);
        // Four frames at 8000 per second last 4 / 8000 = 0.0005 s.
        Assert.Equal(0.0005f, clip.Length);
        // Writing starts at frame 1. The 2 is clamped to 1 and NaN becomes 0, which gives the 0,
        // 1, 0, 0 read back below.
        Assert.True(clip.SetData(new[] { 2f, float.NaN }, 1));
        // Two samples from frame 3 would run past the four-frame clip, so the call reports false
        // instead of throwing.
        Assert.False(clip.SetData(new[] { 0f, 0f }, 3));
        Assert.False(clip.GetData(new float[2], -1));
        var got = new float[4];
        clip.GetData(got, 0);
        Assert.Equal(new[] { 0f, 1f, 0f, 0f }, got);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", 0, 1, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", 1, 3, 8000));
    }
}
