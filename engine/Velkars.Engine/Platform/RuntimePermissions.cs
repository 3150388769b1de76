using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

/// <summary>
/// Run-time permissions as a phone asks for them. The desktop grants every permission: asking succeeds at once
/// and no explanation is ever due.
/// </summary>
public static class RuntimePermissions
{
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";

    public static bool HasUserAuthorizedPermission(string permission) => true;

    /// <summary>Asks for <paramref name="permission"/>; granted at once on the desktop.</summary>
    public static void RequestUserPermission(string permission, Action<string, bool>? onResult = null)
    {
        Log.Info("Permission " + permission + " is granted on this platform");
        onResult?.Invoke(permission, true);
    }

    /// <summary>Whether the user should be told why a refused permission is needed; never on the desktop.</summary>
    public static bool ShouldShowRequestPermissionRationale(string permission) => false;

    /// <summary>Opens the system's settings page of this application; the desktop has none and logs.</summary>
    public static void OpenApplicationSettings() =>
        Log.Info("Application settings page: none on this platform");
}
