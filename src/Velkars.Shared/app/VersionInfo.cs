using System.Reflection;

namespace Velkars.Shared.App;

/// <summary>
/// The application's version as the build stamped it: the informational version (shown to players and
/// sent to the backend) and the integer version code (compared by version checks).
/// </summary>
public static class VersionInfo
{
    private static readonly Assembly Stamped = typeof(VersionInfo).Assembly;

    /// <summary>The informational version, e.g. "0.1.0".</summary>
    public static string Version { get; } =
        Stamped.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? Stamped.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The version code from the build; 0 when the build did not stamp one.</summary>
    public static int VersionCode { get; } = ReadVersionCode();

    private static int ReadVersionCode()
    {
        foreach (var meta in Stamped.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta.Key == "VersionCode" && int.TryParse(meta.Value, out var code))
                return code;
        }
        return 0;
    }
}
