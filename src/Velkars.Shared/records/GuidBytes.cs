namespace Velkars.Shared.Records;

/// <summary>
/// The 16-byte form of a GUID used by the envelope and the profile: the first three groups little-endian (4, 2
/// and 2 bytes), the last 8 bytes in text order.
/// </summary>
public static class GuidBytes
{
    public static byte[] ToBytes(Guid id) => id.ToByteArray();

    /// <summary>The GUID of exactly 16 bytes; anything else is refused with a <see cref="FormatException"/>.</summary>
    public static Guid FromBytes(byte[]? bytes) =>
        TryFromBytes(bytes, out var id) ? id : throw new FormatException($"A player id needs 16 bytes, got {bytes?.Length.ToString() ?? "none"}.");

    public static bool TryFromBytes(byte[]? bytes, out Guid id)
    {
        if (bytes is { Length: 16 })
        {
            id = new Guid(bytes);
            return true;
        }
        id = Guid.Empty;
        return false;
    }
}
