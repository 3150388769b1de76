using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

/// <summary>The platform the application runs on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    Other,
}

/// <summary>
/// Facts about the running application and its requests to the system: folders, build flags, platform,
/// identity and version, system language, quitting and opening addresses. One instance serves the process
/// through <see cref="Application"/>; tests build their own.
/// </summary>
public sealed class ApplicationInfo
{
    /// <summary>Addresses with these schemes are handed to the system; others are only logged.</summary>
    public static readonly IReadOnlySet<string> OpenableSchemes =
        new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "http", "https", "mailto" };

    private readonly object _gate = new();
    private string? _persistentDataPath;
    private volatile bool _quitRequested;

    /// <param name="persistentDataPath">
    /// The data folder. When null, a fresh temporary folder is made on first use (and a warning logged), so
    /// code that runs before the host installs the services never touches the user's folder.
    /// </param>
    public ApplicationInfo(string? persistentDataPath = null)
    {
        _persistentDataPath = persistentDataPath == null ? null : Path.GetFullPath(persistentDataPath);
    }

    /// <summary>Reads version, version code and product name from <paramref name="assembly"/>.</summary>
    public static ApplicationInfo FromAssembly(Assembly assembly, string? persistentDataPath = null)
    {
        var (version, code) = AssemblyVersionFacts.Read(assembly);
        string name = assembly.GetName().Name ?? "Application";
        return new ApplicationInfo(persistentDataPath)
        {
            Version = version,
            VersionCode = code,
            ProductName = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product is { Length: > 0 } p
                ? p
                : name,
            CompanyName = assembly.GetCustomAttribute<AssemblyCompanyAttribute>()?.Company is { Length: > 0 } c
                ? c
                : name,
            Identifier = name.ToLowerInvariant(),
        };
    }

    /// <summary>The folder for files that persist between runs (created on first read).</summary>
    public string PersistentDataPath
    {
        get
        {
            lock (_gate)
            {
                if (_persistentDataPath == null)
                {
                    _persistentDataPath = Path.Combine(Path.GetTempPath(), "velkars-data-" + Guid.NewGuid().ToString("N"));
                    Log.Warning("No data folder was installed; using the temporary folder " + _persistentDataPath);
                }
                Directory.CreateDirectory(_persistentDataPath);
                return _persistentDataPath;
            }
        }
    }

    /// <summary>The folder holding the application's own files (its binaries).</summary>
    public string DataPath { get; init; } = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);

    /// <summary>The folder of the shipped data files (configuration, texts): <see cref="DataPath"/>/content.</summary>
    public string ContentPath
    {
        get => _contentPath ?? Path.Combine(DataPath, "content");
        init => _contentPath = value;
    }

    private readonly string? _contentPath;

    /// <summary>Always false: the game never runs inside an editor here. Settable for tests of editor paths.</summary>
    public bool IsEditor { get; init; }

    /// <summary>True in debug builds; tests set it to run release-only paths.</summary>
    public bool IsDebugBuild { get; set; } = Log.IsDebugBuild;

    public RuntimePlatform Platform { get; init; } = DetectPlatform();

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The application identifier (package name); the game sets its own.</summary>
    public string Identifier { get; set; } = ProductInfo.Unnamed.Identifier;

    /// <summary>The version text shown to players and sent to servers, e.g. "0.1.0".</summary>
    public string Version { get; init; } = "0.0.0";

    /// <summary>The integer version code compared by version checks; 0 when the build stamped none.</summary>
    public int VersionCode { get; init; }

    public string ProductName { get; set; } = ProductInfo.Unnamed.Name;

    public string CompanyName { get; set; } = "";

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguages.Detect();

    /// <summary>Whether the game keeps running while its window is not focused.</summary>
    public bool RunInBackground { get; set; } = true;

    /// <summary>Where the network reachability comes from; the operating system by default.</summary>
    public Func<NetworkReachability> ReachabilitySource { get; set; } = Reachability.ReadFromSystem;

    public NetworkReachability InternetReachability => ReachabilitySource();

    /// <summary>
    /// Hands an address to the system. The default runs <c>xdg-open</c> when it is installed; tests put a
    /// recorder here. Returns whether the address was handed over.
    /// </summary>
    public Func<string, bool> UrlLauncher { get; set; } = XdgOpen;

    /// <summary>Raised once by the first <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public event Action<int>? QuitRequested;

    public bool IsQuitRequested => _quitRequested;

    public int ExitCode { get; private set; }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public void Quit(int exitCode = 0)
    {
        lock (_gate)
        {
            if (_quitRequested)
                return;
            _quitRequested = true;
            ExitCode = exitCode;
        }
        Log.Info("Application quit requested (exit code " + exitCode + ")");
        try { QuitRequested?.Invoke(exitCode); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Opens a web or mail address in the system's browser or mail program. Only absolute http, https and
    /// mailto addresses are handed over (as one argument, never through a shell); anything else is logged
    /// and ignored. Returns whether the address was handed over.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            !OpenableSchemes.Contains(uri.Scheme))
        {
            Log.Warning("OpenURL: not opening \"" + url + "\": only http, https and mailto addresses are opened");
            return false;
        }
        Log.Info("OpenURL: " + uri.AbsoluteUri);
        try
        {
            return UrlLauncher(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            Log.Warning("OpenURL: cannot open " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    private static bool XdgOpen(string url)
    {
        string? tool = FindOnPath("xdg-open");
        if (tool == null)
        {
            Log.Info("OpenURL: xdg-open is not installed; the address was only logged");
            return false;
        }
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
        return process != null;
    }

    internal static string? FindOnPath(string tool)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
                continue;
            string candidate = Path.Combine(folder, tool);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return RuntimePlatform.LinuxPlayer;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return RuntimePlatform.WindowsPlayer;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.Other;
    }
}

/// <summary>Reads the version the build stamped into an assembly.</summary>
public static class AssemblyVersionFacts
{
    /// <summary>
    /// The informational version (else the assembly version as three numbers, else "0.0.0") and the integer
    /// "VersionCode" metadata (0 when missing or not a number).
    /// </summary>
    public static (string Version, int VersionCode) Read(Assembly assembly)
    {
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                         ?? assembly.GetName().Version?.ToString(3)
                         ?? "0.0.0";
        int code = 0;
        foreach (var meta in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta.Key == "VersionCode" && int.TryParse(meta.Value, out int parsed))
            {
                code = parsed;
                break;
            }
        }
        return (version, code);
    }
}
