using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Sync.Configuration;

/// <summary>
/// Start-up task 5: in release builds, fetches <see cref="Config.ConfigOverrideBaseURL"/> + version + ".json"
/// and merges it over the configuration. Only an HTTP 200 answer whose whole body parses is applied (and never
/// changes <see cref="Config.AuthKey"/>); anything else keeps the configuration as it was. Never fails:
/// start-up always goes on. Debug builds and the editor complete at once without fetching.
/// </summary>
public sealed class TaskLoadConfig : Velkars.Common.Task
{
    public const string LoadFailedText = "Can't load config from server - using default";
    public const string MergeFailedText = "Unable to merge config. Using default.";
    /// <summary>Logged for a member the remote configuration may not set.</summary>
    public const string RemoteRefusedPrefix = "The remote configuration may not set ";

    private Config? _config;
    private IUpdateProvider? _updateProvider;

    private WebRequest? _request;
    private bool _finished;

    /// <summary>The start-up's task: configuration and per-frame tick come from the root container.</summary>
    public TaskLoadConfig() { }

    /// <summary>A task over the given configuration and tick (either may be null to take the container's).</summary>
    public TaskLoadConfig(Config? config, IUpdateProvider? updateProvider)
    {
        _config = config;
        _updateProvider = updateProvider;
    }

    /// <summary>Whether this build fetches: release builds outside the editor.</summary>
    public Func<bool> ShouldFetch { get; set; } = () => !Application.IsEditor && !Application.IsDebugBuild;

    /// <summary>The application version the document is named after.</summary>
    public string Version { get; set; } = Application.Version;

    /// <summary>Seconds after which the fetch is given up.</summary>
    public double Timeout { get; set; } = 10;

    /// <summary>The address fetched, once the task has started fetching.</summary>
    public string? Url { get; private set; }

    public override void Run()
    {
        if (!ShouldFetch())
        {
            Finish();
            return;
        }
        _config ??= ContainerHolder.Container.Resolve<Config>();
        _updateProvider ??= ContainerHolder.Container.Resolve<UpdateProvider>();
        if (_config == null || _updateProvider == null)
        {
            Finish();
            return;
        }
        if (!ServiceGuard.AllowsAddress(nameof(Config.ConfigOverrideBaseURL), _config.ConfigOverrideBaseURL))
        {
            Finish();
            return;
        }
        _updateProvider.OnUpdate += Poll;
        Url = _config.ConfigOverrideBaseURL + Version + ".json";
        Log.Info("Request config: " + Url);
        _request = WebRequest.Get(Url);
        _request.Timeout = Timeout;
        _request.Send();
    }

    private void Poll()
    {
        if (_request == null || !_request.IsDone)
            return;
        if (_request.Error != null || _request.ResponseCode != 200)
        {
            Log.Warning(LoadFailedText);
        }
        else
        {
            try
            {
                foreach (string refused in _config!.MergeRemote(_request.Text))
                    ServiceGuard.LogOnce(RemoteRefusedPrefix + refused);
            }
            catch (Exception)
            {
                Log.Warning(MergeFailedText);
            }
        }
        Finish();
    }

    private void Finish()
    {
        if (_finished)
            return;
        _finished = true;
        if (_updateProvider != null)
            _updateProvider.OnUpdate -= Poll;
        _request?.Dispose();
        Complete();
    }
}
