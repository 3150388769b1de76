using Velkars.Engine.Core;
using Velkars.Shared.App.Config;

namespace Velkars.Sync.Configuration;

/// <summary>
/// Checked before every call to an outside service (<see cref="ServiceAddresses"/>): a refused call is not made,
/// and each refusal is logged once per run as an error.
/// </summary>
public static class ServiceGuard
{
    private const string Subject = "Service refusal: ";

    /// <summary>Whether the backend of <paramref name="config"/> may be called.</summary>
    public static bool AllowsBackend(Config config) => Allowed(ServiceAddresses.BackendRefusal(config));

    /// <summary>Whether the service <paramref name="name"/> may be reached at <paramref name="address"/>.</summary>
    public static bool AllowsAddress(string name, string? address) => Allowed(ServiceAddresses.AddressRefusal(name, address));

    /// <summary>Logs <paramref name="text"/> as an error unless this run has logged it already.</summary>
    public static void LogOnce(string text)
    {
        if (Velkars.Engine.Core.LogOnce.First(Subject + text))
            Log.Error(text);
    }

    /// <summary>Forgets which refusals were logged (tests).</summary>
    public static void ResetLogged() => Velkars.Engine.Core.LogOnce.ForgetAll(Subject);

    private static bool Allowed(string? refusal)
    {
        if (refusal == null)
            return true;
        LogOnce(refusal);
        return false;
    }
}
