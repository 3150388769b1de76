using System.Text;

namespace Velkars.Shared.Records.Backend;

/// <summary>
/// The standard CRC-32 (IEEE 802.3: reflected polynomial <see cref="DefaultPolynomial"/>, initial value
/// <see cref="DefaultSeed"/>, final complement) of a text's UTF-16LE code units, low byte first.
/// </summary>
public static class Crc32
{
    public const uint DefaultPolynomial = 0xEDB88320;
    public const uint DefaultSeed = 0xFFFFFFFF;

    /// <summary>0 for a null or empty text.</summary>
    public static uint Compute(string? text) =>
        string.IsNullOrEmpty(text) ? 0u : System.IO.Hashing.Crc32.HashToUInt32(Encoding.Unicode.GetBytes(text));
}
