/*
 * Turns the bytes of an OGG or MP3 file into an engine clip of float samples. Register hooks
 * Decode into the clip loader once per extension, so it must run before such a file is loaded.
 * Decode then holds two native buffers in turn, the wave and its samples, and nested finally
 * blocks release both on each way out.
 */
using Raylib_cs;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;

namespace Velkars.Engine.Desktop.Audio;

/// <summary>Decodes compressed sound files (OGG Vorbis, MP3) with Raylib's decoders into engine clips.</summary>
public static unsafe class RaylibSoundDecoder
{
    public static readonly string[] Extensions = { ".ogg", ".mp3" };

    /// <summary>Lets <see cref="AudioClip.Load(string)"/> read the formats above.</summary>
    public static void Register()
    {
        foreach (var ext in Extensions)
            AudioClip.RegisterDecoder(ext, (bytes, name) => Decode(bytes, ext, name));
    }

    /// <summary>Decodes one file's bytes; null (logged) when Raylib cannot read them.</summary>
    public static AudioClip? Decode(byte[] bytes, string extension, string name)
    {
        if (bytes.Length == 0)
        {
            Log.Error($"Sound {name}{extension} is empty");
            return null;
        }
        var wave = Raylib.LoadWaveFromMemory(extension, bytes);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0)
            {
                Log.Error($"Sound {name}{extension} could not be decoded");
                return null;
            }
            // SampleCount is per channel, so 44100 stereo samples give 88200 interleaved floats; a
            // product beyond int throws instead of wrapping to a wrong span length.
            int count = checked((int)wave.SampleCount * (int)wave.Channels);
            float* samples = Raylib.LoadWaveSamples(wave);
            if (samples == null)
            {
                Log.Error($"Sound {name}{extension} could not be decoded");
                return null;
            }
            try
            {
                // ToArray copies the samples into managed memory before the finally block frees
                // the native ones.
                return AudioClip.FromDecoded(name, new ReadOnlySpan<float>(samples, count).ToArray(), (int)wave.Channels, (int)wave.SampleRate);
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            if (wave.Data != null)
                Raylib.UnloadWave(wave);
        }
    }
}
