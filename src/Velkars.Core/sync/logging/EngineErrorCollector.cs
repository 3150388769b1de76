using Velkars.Engine.Core;

namespace Velkars.Sync.Logging;

/// <summary>
/// Collects the texts of error and exception messages of the engine log (any thread) into a pack.
/// <see cref="TakePack"/> hands out the JSON body of the pack and empties it.
/// </summary>
public sealed class EngineErrorCollector
{
    private readonly object _gate = new();
    private readonly LogErrorsPack _pack = new();

    public EngineErrorCollector(string game)
    {
        _pack.Game = game;
    }

    public void OnMessage(Velkars.Engine.Core.LogMessage message)
    {
        if (message.Type is not (LogType.Error or LogType.Exception))
            return;
        lock (_gate)
            _pack.Errors.Add(message.Text);
    }

    /// <summary>The JSON bytes of {Game, Errors} and an emptied list, or null when no error waits.</summary>
    public byte[]? TakePack()
    {
        lock (_gate)
        {
            if (_pack.Errors.Count == 0)
                return null;
            byte[] bytes = LogJson.Serialize(_pack);
            _pack.Errors.Clear();
            return bytes;
        }
    }
}
