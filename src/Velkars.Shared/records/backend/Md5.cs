using System.Security.Cryptography;

namespace Velkars.Shared.Records.Backend;

/// <summary>MD5 digests (RFC 1321), as the backend protocol uses them.</summary>
public static class Md5
{
    /// <summary>The 16-byte digest.</summary>
    public static byte[] MD5byteArray(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return MD5.HashData(data);
    }

    /// <summary>The digest as 32 lower-case hexadecimal digits.</summary>
    public static string MD5string(byte[] data) => Convert.ToHexStringLower(MD5byteArray(data));
}
