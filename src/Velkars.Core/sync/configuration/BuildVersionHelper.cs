using Velkars.Engine.Platform;
using Velkars.Engine.Core;

namespace Velkars.Sync.Configuration;

/// <summary>The build label "v. " + version + "." + version code, built once per run.</summary>
public static class BuildVersionHelper
{
    private static readonly WorldLocal<string?> BuildVersionSlot = new(static () => default!, heldByHost: true);
    private static string? _buildVersion { get => BuildVersionSlot.Value; set => BuildVersionSlot.Value = value; }

    public static string GetBuildVersion() => _buildVersion ??= Format(Application.Version, GetAndroidCodeVersion());

    /// <summary>The version code of the running application (from the build).</summary>
    public static int GetAndroidCodeVersion() => Application.VersionCode;

    /// <summary>The label for a version and code: "v. 1.8.15.120" for 1.8.15 and 120.</summary>
    public static string Format(string version, int versionCode) =>
        "v. " + version + "." + versionCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
