using System.Reflection;

namespace Velkars.Engine.Platform;

/// <summary>
/// The process-wide application facts, forwarding to <see cref="Current"/>. The host installs the instance of
/// its data folder and entry assembly (<see cref="PlatformServices"/>); until then the facts come from the entry
/// assembly and the data folder is a temporary one. Tests install their own instance.
/// </summary>
public static class Application
{
    private static readonly InstalledInstance<ApplicationInfo> Installed =
        new(() => ApplicationInfo.FromAssembly(Assembly.GetEntryAssembly() ?? typeof(Application).Assembly));

    public static ApplicationInfo Current
    {
        get => Installed.Value;
        set => Installed.Value = value;
    }

    public static string PersistentDataPath => Current.PersistentDataPath;
    public static string DataPath => Current.DataPath;
    public static string ContentPath => Current.ContentPath;
    public static bool IsEditor => Current.IsEditor;
    public static bool IsDebugBuild => Current.IsDebugBuild;
    public static RuntimePlatform Platform => Current.Platform;
    public static bool IsMobilePlatform => Current.IsMobilePlatform;
    public static string Identifier => Current.Identifier;
    public static string Version => Current.Version;
    public static int VersionCode => Current.VersionCode;
    public static string ProductName => Current.ProductName;
    public static string CompanyName => Current.CompanyName;
    public static SystemLanguage SystemLanguage => Current.SystemLanguage;
    public static NetworkReachability InternetReachability => Current.InternetReachability;
    public static bool IsQuitRequested => Current.IsQuitRequested;

    public static bool RunInBackground
    {
        get => Current.RunInBackground;
        set => Current.RunInBackground = value;
    }

    /// <summary>Raised once by the first <see cref="Quit"/> of the installed instance (subscribe after installing).</summary>
    public static event Action<int>? QuitRequested
    {
        add => Current.QuitRequested += value;
        remove => Current.QuitRequested -= value;
    }

    /// <inheritdoc cref="ApplicationInfo.Quit"/>
    public static void Quit(int exitCode = 0) => Current.Quit(exitCode);

    /// <inheritdoc cref="ApplicationInfo.OpenUrl"/>
    public static bool OpenURL(string? url) => Current.OpenUrl(url);
}
