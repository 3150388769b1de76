using Velkars.Engine.Core;

namespace Velkars.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float samples in −1..1, one or two channels, at its own sample rate.
/// Made in code (<see cref="AudioSynth"/>, <see cref="Create"/>) or loaded: WAV is read here; other formats
/// through decoders the platform registers (<see cref="RegisterDecoder"/>; the desktop adds OGG and MP3).
/// A file that cannot be read gives null and a logged error, never an exception.
/// </summary>
public sealed class AudioClip
{
    private static readonly Dictionary<string, Func<byte[], string, AudioClip?>> Decoders = new(StringComparer.OrdinalIgnoreCase)
    {
        [".wav"] = WavReader.Read,
    };

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        Data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    public string Name { get; set; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Samples { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Samples / Frequency;

    internal float[] Data { get; }

    /// <summary>A silent clip to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Check(lengthSamples, channels, frequency);
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency);
    }

    /// <summary>A clip over interleaved samples (copied).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2 || interleaved.Length % channels != 0)
            throw new ArgumentException("one or two channels, and whole sample frames", nameof(channels));
        Check(interleaved.Length / channels, channels, frequency);
        var data = interleaved.ToArray();
        for (int i = 0; i < data.Length; i++)
            data[i] = float.IsFinite(data[i]) ? Math.Clamp(data[i], -1f, 1f) : 0f;
        return new AudioClip(name, data, channels, frequency);
    }

    private static void Check(int frames, int channels, int frequency)
    {
        if (frames < 1)
            throw new ArgumentOutOfRangeException(nameof(frames), "a clip needs at least one sample");
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (frequency is < 1000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(frequency), "1000 … 192000 samples a second");
    }

    /// <summary>Copies samples out from frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        if (offsetSamples < 0 || start + data.Length > Data.Length)
            return false;
        Data.AsSpan(start, data.Length).CopyTo(data);
        return true;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        if (offsetSamples < 0 || start + data.Length > Data.Length)
            return false;
        for (int i = 0; i < data.Length; i++)
            Data[start + i] = float.IsFinite(data[i]) ? Math.Clamp(data[i], -1f, 1f) : 0f;
        return true;
    }

    /// <summary>Adds a decoder for files ending in <paramref name="extension"/> (".ogg"); it returns null for bad data.</summary>
    public static void RegisterDecoder(string extension, Func<byte[], string, AudioClip?> decoder) => Decoders[extension] = decoder;

    /// <summary>The file endings that can be loaded.</summary>
    public static IReadOnlyCollection<string> LoadableFormats => Decoders.Keys;

    /// <summary>Builds a clip from decoded samples (for decoders); null with a logged error when they do not fit.</summary>
    public static AudioClip? FromDecoded(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2 || frequency is < 1000 or > 192000 || interleaved.Length < channels || interleaved.Length % channels != 0)
        {
            Log.Error($"Sound {name}: unsupported layout ({channels} channels at {frequency} Hz, {interleaved.Length} samples)");
            return null;
        }
        return FromSamples(name, interleaved, channels, frequency);
    }

    /// <summary>Decodes a sound file's bytes by its ending; null (logged) when the format is unknown or the data bad.</summary>
    public static AudioClip? Load(byte[] bytes, string fileName)
    {
        string name = Path.GetFileNameWithoutExtension(fileName);
        if (!Decoders.TryGetValue(Path.GetExtension(fileName), out var decode))
        {
            Log.Error($"Sound {fileName}: no decoder for this format (known: {string.Join(", ", Decoders.Keys)})");
            return null;
        }
        try
        {
            return decode(bytes, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Sound {fileName} could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a sound file; null (logged) when it is missing, unreadable or bad.</summary>
    public static AudioClip? Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Sound {path} could not be read: {e.Message}");
            return null;
        }
        return Load(bytes, Path.GetFileName(path));
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
