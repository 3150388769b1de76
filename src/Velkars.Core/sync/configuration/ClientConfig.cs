using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Sync.Configuration;

/// <summary>
/// The client's configuration: read once per run from the shipped files in the content folder, the data
/// folder's files of the same names and the environment (<see cref="ConfigLoader"/>), and registered in the
/// root container as both <see cref="VelkarsConfig"/> and <see cref="Config"/> (the same instance).
/// </summary>
public static class ClientConfig
{
    /// <summary>Loads the configuration from the given folders, logging to the engine log.</summary>
    public static VelkarsConfig Load(string contentFolder, string? dataFolder, Func<string, string?>? environment = null)
    {
        var loader = new ConfigLoader(contentFolder, dataFolder)
        {
            LogError = Log.Error,
            LogInfo = Log.Info,
            Environment = environment ?? System.Environment.GetEnvironmentVariable,
        };
        return loader.Load<VelkarsConfig>();
    }

    /// <summary>Loads the configuration of the running application (its content and data folders).</summary>
    public static VelkarsConfig LoadDefault() => Load(Application.ContentPath, Application.PersistentDataPath);

    /// <summary>
    /// Registers the configuration under both types; it is loaded on the first resolution (or
    /// <paramref name="config"/> is used when given).
    /// </summary>
    public static void Register(Container container, VelkarsConfig? config = null)
    {
        var instance = config != null ? new Lazy<VelkarsConfig>(config) : new Lazy<VelkarsConfig>(LoadDefault);
        container.RegisterCustom(() => instance.Value);
        container.RegisterCustom<Config>(() => instance.Value);
    }
}
