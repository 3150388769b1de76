/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved float samples. Read checks the
 * header, then walks the chunks, noting the format fields and the data span, and judges them only
 * after the walk, so the two chunks may come in either order. Integer samples are scaled to -1..1,
 * while float samples keep their stored values. A rejected file goes through Fail, which logs the
 * reason and gives null.
 */
using System.Buffers.Binary;
using Velkars.Engine.Core;

namespace Velkars.Engine.Audio;

/// <summary>Reads RIFF WAVE data: integer PCM of 8, 16, 24 or 32 bits and float of 32 or 64 bits, one or two channels.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip? Read(byte[] bytes, string name)
    {
        var s = bytes.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
            return Fail(name, "not a RIFF WAVE file");
        // A format of -1 means that no format chunk has been seen, since a stored code is an
        // unsigned 16-bit number.
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int at = 12;
        while (at + 8 <= s.Length)
        {
            var id = s.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(at + 4, 4));
            int body = at + 8;
            // A declared size may run past the end of the array, so it is cut to the bytes
            // present; this also lets the data length fit an int.
            long available = Math.Min(size, s.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                    return Fail(name, "format chunk too short");
                var f = s.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format code is the first two bytes of the sub-format field, at
                    // offsets 24 and 25 of the chunk body.
                    if (available < 26)
                        return Fail(name, "extensible format chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = s.Slice(body, (int)available);
                haveData = true;
                if (available < size)
                    Log.Warning($"Sound {name}: the data is cut short ({available} of {size} bytes)");
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6. The sum is a long
            // because a 32-bit size could overflow an int.
            long next = body + size + (size & 1);
            if (next > s.Length)
                break;
            at = (int)next;
        }
        if (format < 0)
            return Fail(name, "no format chunk");
        if (!haveData)
            return Fail(name, "no data chunk");
        if (channels is < 1 or > 2)
            return Fail(name, $"{channels} channels (one or two are supported)");
        if (rate is < 1000 or > 192000)
            return Fail(name, $"sample rate {rate}");
        bool isFloat = format == FormatFloat;
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            return Fail(name, $"format {format} with {bits} bits is not supported");
        int bytesPerSample = bits / 8;
        if (blockAlign != bytesPerSample * channels)
            blockAlign = bytesPerSample * channels;
        // The checks above keep the divisor at 1 or more; a partial frame at the end is dropped.
        int frames = data.Length / blockAlign;
        if (frames < 1)
            return Fail(name, "no samples");
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var b = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 gives -1. For 24 bits, shifting up and
            // back down by 8 extends the sign: FF FF FF becomes -1, not 16777215.
            samples[i] = (bits, isFloat) switch
            {
                (8, false) => (b[0] - 128) / 128f,
                (16, false) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (24, false) => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                (32, false) => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(b),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(b),
            };
        }
        return AudioClip.FromSamples(name, samples, channels, rate);
    }

    private static AudioClip? Fail(string name, string why)
    {
        Log.Error($"Sound {name} is not a readable WAV file: {why}");
        return null;
    }
}
