using System.Security.Cryptography;
using System.Text;

namespace Velkars.Tools;

/// <summary>
/// Secrets an operator gives a server (moderator tokens): only their SHA-256 hashes are kept, and a secret a client
/// presents is checked against each in fixed time, so neither memory dumps nor timing give one away.
/// </summary>
internal sealed class SecretSet
{
    /// <summary>The shortest secret accepted: shorter ones are easy to guess.</summary>
    public const int MinLength = 16;

    private readonly List<byte[]> _hashes = [];

    public SecretSet(IEnumerable<string> secrets)
    {
        foreach (string secret in secrets)
            if (IsStrong(secret))
                _hashes.Add(Hash(secret));
    }

    public int Count => _hashes.Count;

    /// <summary>Whether <paramref name="secret"/> is long enough to be given as one.</summary>
    public static bool IsStrong(string? secret) => secret != null && secret.Trim().Length >= MinLength && !secret.Any(char.IsControl);

    /// <summary>Whether the presented secret is one of the set (an empty or missing one never is).</summary>
    public bool Contains(string? presented)
    {
        if (string.IsNullOrEmpty(presented) || _hashes.Count == 0)
            return false;
        byte[] hash = Hash(presented);
        bool found = false;
        foreach (byte[] known in _hashes)
            found |= CryptographicOperations.FixedTimeEquals(known, hash);
        return found;
    }

    private static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret.Trim()));
}
