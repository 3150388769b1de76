/*
 * Builds WAV bytes in memory, field by field and without checking the values, so tests can also
 * make files that a reader must refuse.
 */
using System.Buffers.Binary;

namespace Velkars.Engine.Tests.Audio;

/// <summary>Writes small WAV files for the tests.</summary>
internal static class WavFile
{
    public static byte[] Build(int format, int channels, int rate, int bits, byte[] data, int? declaredDataSize = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        // An extra chunk before the format has an odd size of 3 and a padding byte, so a reader
        // must skip unknown chunks and round their length up to even.
        w.Write("LIST"u8);
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((ushort)format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        w.Write("data"u8);
        // The declared size can differ from the data written, which imitates a file that was cut
        // short.
        w.Write(declaredDataSize ?? data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }
}
