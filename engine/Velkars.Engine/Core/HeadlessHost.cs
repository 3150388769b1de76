namespace Velkars.Engine.Core;

/// <summary>
/// The frame loop without a window, on a clock the caller sets: each step advances real time by the given frame
/// time. Creating one starts a fresh engine world, so each test starts clean. The world it replaces is the current
/// one: the process-wide world, or the caller's own after <see cref="EngineWorld.StartFresh"/>, so only tests that
/// each start a flow of their own may use hosts side by side.
/// </summary>
public sealed class HeadlessHost : EngineLoop, IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
    }

    /// <summary>The frame time used by steps that do not name one.</summary>
    public float FrameTime { get; set; }

    /// <summary>Runs one frame of <see cref="FrameTime"/>, or of <paramref name="frameTime"/> when given.</summary>
    public void Step(float? frameTime = null) => RunFrame(frameTime ?? FrameTime);

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count, float? frameTime = null)
    {
        for (int i = 0; i < count && !QuitRequested; i++)
            RunFrame(frameTime ?? FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        Frames(frames, dt);
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float? frameTime = null)
    {
        for (int i = 0; i < maxFrames && !QuitRequested; i++)
        {
            if (condition())
                return true;
            RunFrame(frameTime ?? FrameTime);
        }
        return condition();
    }

    /// <summary>Quits (running the quit hooks) if that has not happened yet.</summary>
    public void Dispose() => Quit();
}
