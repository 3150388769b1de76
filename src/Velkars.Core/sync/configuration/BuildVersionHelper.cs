using Velkars.Engine.Platform;

namespace Velkars.Sync.Configuration;

/// <summary>The build label "v. " + version + "." + version code, built once per run.</summary>
public static class BuildVersionHelper
{
    private static string? _buildVersion;

    public static string GetBuildVersion() => _buildVersion ??= Format(Application.Version, GetAndroidCodeVersion());

    /// <summary>The version code of the running application (from the build).</summary>
    public static int GetAndroidCodeVersion() => Application.VersionCode;

    /// <summary>The label for a version and code: "v. 1.8.15.120" for 1.8.15 and 120.</summary>
    public static string Format(string version, int versionCode) =>
        "v. " + version + "." + versionCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
