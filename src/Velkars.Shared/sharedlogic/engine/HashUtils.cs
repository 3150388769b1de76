namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>The 32-bit hash that client and backend compare over a serialised state.</summary>
public static class HashUtils
{
    /// <summary>
    /// FNV-1a over the bytes (offset basis 0x811C9DC5, prime 16777619), then five mixing steps in signed
    /// 32-bit arithmetic that wraps; both right shifts are arithmetic (they copy the sign bit).
    /// </summary>
    public static int ComputeHash(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return ComputeHash((ReadOnlySpan<byte>)data);
    }

    public static int ComputeHash(ReadOnlySpan<byte> data)
    {
        unchecked
        {
            var h = (int)0x811C9DC5;
            foreach (var b in data)
                h = (h ^ b) * 16777619;
            h += h << 13;
            h ^= h >> 7;
            h += h << 3;
            h ^= h >> 17;
            h += h << 5;
            return h;
        }
    }
}
