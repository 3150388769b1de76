using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velkars.Shared.Records.Backend;

/// <summary>
/// The games service's proof that a device is signed in to an account: "v1." + the account id (Base64url) + "." +
/// the expiry (Unix seconds, UTC) + "." + HMAC-SHA256 of the first three parts under the games-service key (hex).
/// The client sends the token where the binding calls carry the account id, so the records keep their layout; the
/// backend binds the account the token names only when the token verifies and has not expired.
/// </summary>
public static class GamesServiceToken
{
    public const string Version = "v1";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    public static string Issue(string accountId, string key, DateTime nowUtc)
    {
        ArgumentException.ThrowIfNullOrEmpty(accountId);
        ArgumentException.ThrowIfNullOrEmpty(key);
        long expiry = new DateTimeOffset(nowUtc.Add(Lifetime), TimeSpan.Zero).ToUnixTimeSeconds();
        string body = Version + "." + Base64Url(Encoding.UTF8.GetBytes(accountId)) + "." + expiry.ToString(CultureInfo.InvariantCulture);
        return body + "." + Sign(body, key);
    }

    /// <summary>The account <paramref name="token"/> names when it is well formed, signed with <paramref name="key"/> and unexpired.</summary>
    public static bool TryRead(string? token, string? key, DateTime nowUtc, out string accountId, out string reason)
    {
        reason = "";
        accountId = "";
        if (string.IsNullOrEmpty(key))
        {
            reason = "no games-service key";
            return false;
        }
        string[] parts = (token ?? "").Split('.');
        if (parts.Length != 4 || parts[0] != Version)
        {
            reason = "malformed token";
            return false;
        }
        string body = parts[0] + "." + parts[1] + "." + parts[2];
        byte[] expected = Encoding.ASCII.GetBytes(Sign(body, key));
        byte[] given = Encoding.ASCII.GetBytes(parts[3]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            reason = "bad signature";
            return false;
        }
        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long expiry)
            || DateTimeOffset.FromUnixTimeSeconds(Math.Min(expiry, 253402300799)).UtcDateTime < nowUtc)
        {
            reason = "expired token";
            return false;
        }
        string? named;
        try
        {
            named = Encoding.UTF8.GetString(FromBase64Url(parts[1]));
        }
        catch (FormatException)
        {
            reason = "malformed token";
            return false;
        }
        if (string.IsNullOrEmpty(named))
        {
            reason = "token without an account";
            return false;
        }
        accountId = named;
        return true;
    }

    private static string Sign(string body, string key) =>
        Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(body))).ToLowerInvariant();

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}
