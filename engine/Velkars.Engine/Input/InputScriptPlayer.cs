using Velkars.Engine.Core;

namespace Velkars.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into its own input source, one frame at a time. Plug it in with
/// <see cref="Attach"/>; frame 1 is the first frame polled after that.
/// </summary>
public sealed class InputScriptPlayer : IInputDevice
{
    private readonly InputScript _script;
    private readonly bool[] _done;
    private readonly List<(int Frame, Action<InputSource> Release)> _releases = new();
    private int _remaining;
    private double _elapsed = -1;

    public InputScriptPlayer(InputScript script)
    {
        _script = script;
        _done = new bool[script.Events.Count];
        _remaining = script.Events.Count;
    }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>True once every event ran and every tap or hold was released.</summary>
    public bool Finished => _remaining == 0 && _releases.Count == 0;

    /// <summary>Adds a player for <paramref name="script"/> to the running world's input.</summary>
    public static InputScriptPlayer Attach(InputScript script)
    {
        var player = new InputScriptPlayer(script);
        InputSystem.Current.AddDevice("script " + script.Name, player);
        Log.Info($"Input script {script.Name}: {script.Events.Count} events");
        return player;
    }

    public void Poll(InputSource source, float unscaledDeltaTime)
    {
        Frame++;
        _elapsed = _elapsed < 0 ? 0 : _elapsed + unscaledDeltaTime;
        for (int i = _releases.Count - 1; i >= 0; i--)
            if (_releases[i].Frame <= Frame)
            {
                _releases[i].Release(source);
                _releases.RemoveAt(i);
            }
        if (_remaining == 0)
            return;
        var events = _script.Events;
        for (int i = 0; i < events.Count; i++)
        {
            if (_done[i])
                continue;
            var e = events[i];
            bool due = e.IsTimed ? e.Seconds <= _elapsed + 1e-6 : e.Frame <= Frame;
            if (!due)
                continue;
            _done[i] = true;
            _remaining--;
            e.Apply(source);
            if (e.Release != null)
                _releases.Add((Frame + e.ReleaseAfterFrames, e.Release));
        }
    }
}
