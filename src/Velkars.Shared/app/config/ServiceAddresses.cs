using System.Net;

namespace Velkars.Shared.App.Config;

/// <summary>Where the signing key came from; only a key of the player's own may sign calls to another host.</summary>
public enum AuthKeySource
{
    None = 0,
    /// <summary>The shipped file (a development key every copy of the game shares), or the same key again.</summary>
    Shipped = 1,
    DataFolder = 2,
    Environment = 3,
}

/// <summary>
/// The rules for the outside services' addresses: the loopback stand-ins may be reached over plain http with the
/// shipped key; any other host only over https, and the backend only with a key of the player's own.
/// </summary>
public static class ServiceAddresses
{
    /// <summary>True for an absolute address on "localhost" or a loopback IP address.</summary>
    public static bool IsLoopback(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? url) &&
        (string.Equals(url.Host, "localhost", StringComparison.OrdinalIgnoreCase) ||
         (IPAddress.TryParse(url.Host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip)));

    /// <summary>
    /// Null when the service <paramref name="name"/> may be reached at <paramref name="address"/> (none set, a
    /// loopback address, or https); otherwise why not.
    /// </summary>
    public static string? AddressRefusal(string name, string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || IsLoopback(address))
            return null;
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? url) && url.Scheme == Uri.UriSchemeHttps)
            return null;
        return name + " " + address + " is refused: a service on another host is reached over https only";
    }

    /// <summary>Null when the backend of <paramref name="config"/> may be called with its key; otherwise why not.</summary>
    public static string? BackendRefusal(Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (AddressRefusal(nameof(Config.DynamicURL), config.DynamicURL) is { } address)
            return address;
        if (IsLoopback(config.DynamicURL) || config.AuthKeySource is AuthKeySource.DataFolder or AuthKeySource.Environment)
            return null;
        return "The backend " + config.DynamicURL + " is refused: the signing key shipped with the game is for the " +
               "loopback stand-ins only; put an AuthKey of your own in the data folder's " + ConfigLoader.ConfigFileName +
               " or set " + ConfigLoader.AuthKeyVariable;
    }

    /// <summary>
    /// Null when games-service tokens may be signed with <see cref="Config.GamesServiceKey"/> for the backend of
    /// <paramref name="config"/>: a key of the operator's own (data folder or environment) anywhere, the shipped
    /// development key only for a loopback backend (or device-only play); otherwise why not.
    /// </summary>
    public static string? GamesServiceKeyRefusal(Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (string.IsNullOrEmpty(config.GamesServiceKey))
            return "No games-service key is configured";
        // Device-only play sends no token anywhere; a loopback backend is this machine's own stand-in.
        if (config.UseLocalState || IsLoopback(config.DynamicURL) || config.GamesServiceKeySource is AuthKeySource.DataFolder or AuthKeySource.Environment)
            return null;
        return "Games-service tokens for the backend " + config.DynamicURL + " are refused: the games-service key shipped " +
               "with the game is for the loopback stand-ins only; put a GamesServiceKey of your own in the data folder's " +
               ConfigLoader.ConfigFileName + " or set " + ConfigLoader.GamesServiceKeyVariable;
    }
}
