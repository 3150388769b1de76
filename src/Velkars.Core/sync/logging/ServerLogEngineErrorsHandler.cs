using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

using Velkars.Sync.Configuration;

namespace Velkars.Sync.Logging;

/// <summary>
/// Posts the engine's error texts to <see cref="Config.LogServer"/> + "CountLogError.ashx" once per second of game
/// time (a game paused to time scale 0 holds them back). Packs are sent once; their result is not watched.
/// </summary>
public class ServerLogEngineErrorsHandler : Behaviour
{
    public const string CountLogErrorEndpoint = "CountLogError.ashx";

    private Config? _config;
    private EngineErrorCollector? _collector;
    private float _sinceSend;

    protected override void Start()
    {
        _config = ContainerHolder.Container.Resolve<Config>();
        _collector = new EngineErrorCollector(ServerLog.GameName);
        Log.MessageLogged += _collector.OnMessage;
    }

    protected override void Update()
    {
        if (_collector == null || Application.IsEditor)
            return;
        _sinceSend += Time.DeltaTime;
        if (_sinceSend < 1f)
            return;
        _sinceSend = 0f;
        if (_collector.TakePack() is { } body && _config != null &&
            ServiceGuard.AllowsAddress(nameof(Config.LogServer), _config.LogServer))
            WebRequest.Post(_config.LogServer + CountLogErrorEndpoint, body).Send();
    }

    protected override void OnDestroy()
    {
        if (_collector != null)
            Log.MessageLogged -= _collector.OnMessage;
    }
}
