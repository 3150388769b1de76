using System.Security.Cryptography;

namespace Velkars.Shared.Records.Backend;

/// <summary>
/// Signs backend bodies: the 16-byte MD5 digest of the signing key followed by the data, put in front of the data.
/// The key is shared with the backend and comes from configuration (never from code or logs).
/// </summary>
public sealed class MessageCoder
{
    public const int SignatureLength = 16;
    private readonly byte[] _key;

    public MessageCoder(byte[] signingKey)
    {
        ArgumentNullException.ThrowIfNull(signingKey);
        if (signingKey.Length == 0) throw new ArgumentException("The signing key is empty.", nameof(signingKey));
        _key = (byte[])signingKey.Clone();
    }

    /// <summary>The digest of key + data, followed by the data.</summary>
    public byte[] AddSignature(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var result = new byte[SignatureLength + data.Length];
        Digest(data, result.AsSpan(0, SignatureLength));
        data.CopyTo(result, SignatureLength);
        return result;
    }

    /// <summary>True when the first 16 bytes are the digest of key + the rest (compared in constant time).</summary>
    public bool CheckSignature(byte[]? signed)
    {
        if (signed == null || signed.Length < SignatureLength) return false;
        Span<byte> expected = stackalloc byte[SignatureLength];
        Digest(signed.AsSpan(SignatureLength), expected);
        return CryptographicOperations.FixedTimeEquals(expected, signed.AsSpan(0, SignatureLength));
    }

    /// <summary>
    /// Each pair of hexadecimal digits, in order, becomes one byte. A text of odd length or with other characters
    /// is refused; the message names only its length, since the text is usually a key.
    /// </summary>
    public static byte[] ConvertHexStringToByteArray(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length % 2 != 0)
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "The binary key cannot have an odd number of digits: {0}", hex.Length), nameof(hex));
        var bytes = new byte[hex.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
        {
            int high = HexValue(hex[2 * i]), low = HexValue(hex[2 * i + 1]);
            if (high < 0 || low < 0)
                throw new ArgumentException("The binary key holds a character that is not a hexadecimal digit at " +
                    (high < 0 ? 2 * i : 2 * i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), nameof(hex));
            bytes[i] = (byte)(high << 4 | low);
        }
        return bytes;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>The bytes after the signature; an empty array when there are none (fewer than 17 bytes, or none at all).</summary>
    public static byte[] GetData(byte[]? signed) =>
        signed == null || signed.Length <= SignatureLength ? [] : signed[SignatureLength..];

    private void Digest(ReadOnlySpan<byte> data, Span<byte> into)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(_key);
        md5.AppendData(data);
        md5.GetHashAndReset(into);
    }
}
