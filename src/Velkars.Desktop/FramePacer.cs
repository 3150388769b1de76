using System.Diagnostics;
using Velkars.Engine.Core;

namespace Velkars.Desktop;

/// <summary>
/// Holds fixed-step frames back to real time: frame n starts no earlier than n frame times after the first, so a
/// run keeps its reproducible frame count while the servers and the other games it talks to get real time.
/// </summary>
public sealed class FramePacer : IEngineSystem
{
    private readonly double _frameSeconds;
    private readonly Stopwatch _clock = new();
    private long _frames;

    public FramePacer(double frameSeconds) => _frameSeconds = frameSeconds;

    public int Order => int.MinValue + 1;

    public void FrameStart()
    {
        if (!_clock.IsRunning)
            _clock.Start();
        double ahead = _frames++ * _frameSeconds - _clock.Elapsed.TotalSeconds;
        if (ahead > 0)
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }
}
