using System.Reflection;
using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

/// <summary>
/// The platform services of one data folder, built together: preferences, application facts and device facts.
/// <see cref="Install"/> makes them the process-wide ones behind <see cref="PlayerPrefs"/>,
/// <see cref="Application"/> and <see cref="SystemInfo"/>.
/// </summary>
public sealed class PlatformServices
{
    private PlatformServices(string dataFolder, PreferenceStore preferences, ApplicationInfo application,
        DeviceInfo device)
    {
        DataFolder = dataFolder;
        Preferences = preferences;
        Application = application;
        Device = device;
    }

    public string DataFolder { get; }
    public PreferenceStore Preferences { get; }
    public ApplicationInfo Application { get; }
    public DeviceInfo Device { get; }

    /// <summary>
    /// Creates <paramref name="dataFolder"/> when missing and builds the services over it, taking the version from
    /// <paramref name="appAssembly"/> (the entry assembly by default) and the product's name and identifier from
    /// <paramref name="product"/> (without one, from the assembly). Installs nothing.
    /// </summary>
    public static PlatformServices Create(string dataFolder, Assembly? appAssembly = null, ProductInfo? product = null)
    {
        string folder = Platform.DataFolder.Ensure(Path.GetFullPath(dataFolder));
        var application = ApplicationInfo.FromAssembly(
            appAssembly ?? Assembly.GetEntryAssembly() ?? typeof(PlatformServices).Assembly, folder);
        if (product != null)
        {
            application.ProductName = product.Name;
            application.Identifier = product.Identifier;
        }
        return new PlatformServices(folder, PreferenceStore.OpenInFolder(folder), application,
            DeviceInfo.Detect(folder));
    }

    /// <summary>Makes these services the process-wide ones.</summary>
    public PlatformServices Install()
    {
        PlayerPrefs.Store = Preferences;
        Platform.Application.Current = Application;
        SystemInfo.Current = Device;
        Log.Info("Data folder: " + DataFolder);
        return this;
    }

    /// <summary>What the host does when the application ends: saves the preferences.</summary>
    public void Shutdown() => Preferences.Save();
}
