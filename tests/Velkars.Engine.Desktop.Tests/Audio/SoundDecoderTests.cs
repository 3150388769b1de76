/*
 * Checks that an Ogg file decodes to the expected samples through Raylib, and that undecodable
 * data gives null and a logged error. Each test registers the decoder before loading, so neither
 * depends on the other having run.
 */
using System.Runtime.CompilerServices;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop.Audio;

namespace Velkars.Engine.Desktop.Tests.Audio;

public class SoundDecoderTests
{
    /// <summary>
    /// The compiler fills in this source file's path, so the tone is read from the source folder,
    /// not the build output.
    /// </summary>
    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void OggFilesDecodeThroughRaylib()
    {
        RaylibSoundDecoder.Register();
        // A quarter of a second of 440 Hz, louder on the left, encoded at 22050 Hz stereo.
        var clip = AudioClip.Load(Path.Combine(Here(), "tone440.ogg"));
        Assert.NotNull(clip);
        Assert.Equal((2, 22050), (clip!.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 0.24f, 0.26f);
        var s = new float[clip.Samples * 2];
        clip.GetData(s, 0);
        float left = 0, right = 0;
        int up = 0;
        for (int i = 0; i < clip.Samples; i++)
        {
            left = MathF.Max(left, MathF.Abs(s[2 * i]));
            right = MathF.Max(right, MathF.Abs(s[2 * i + 1]));
            // Samples alternate left and right, so 2 * i - 2 is the previous left one. Each rise
            // through zero is one cycle: 440 Hz for 0.25 s gives about 110.
            if (i > 0 && s[2 * i - 2] < 0 && s[2 * i] >= 0)
                up++;
        }
        Assert.InRange(left, 0.4f, 0.6f);
        Assert.InRange(right, 0.2f, 0.3f);
        Assert.InRange(up, 105, 115);
    }

    [Fact]
    public void BadCompressedDataGivesNullAndAnError()
    {
        RaylibSoundDecoder.Register();
        using var log = new LogCapture();
        Assert.Null(AudioClip.Load("OggS but not really a vorbis stream at all"u8.ToArray(), "junk.ogg"));
        Assert.Null(AudioClip.Load(Array.Empty<byte>(), "empty.mp3"));
        Assert.Equal(2, log.Messages.Count(m => m.Type == LogType.Error));
    }
}
