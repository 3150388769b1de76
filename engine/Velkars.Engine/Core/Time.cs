namespace Velkars.Engine.Core;

/// <summary>The clocks of one engine world, advanced by the host loop.</summary>
internal sealed class TimeState
{
    public double GameTime;
    public double UnscaledTime;
    public double Realtime;
    public double FixedTime;
    public double SceneLoadTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float SmoothDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public float TimeScale = 1f;
    public int FrameCount;
    public long FixedStepCount;
    public bool InFixedStep;
    public Func<double>? RealtimeSource;

    /// <summary>Starts a frame whose real duration is <paramref name="realDelta"/> seconds.</summary>
    public void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
            realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        Realtime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * TimeScale;
        GameTime += DeltaTime;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
    }
}

/// <summary>
/// The engine's clocks, in seconds. Game time is scaled by <see cref="TimeScale"/>; unscaled time is not.
/// Inside a fixed step <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    /// <summary>Scaled game time at the start of this frame.</summary>
    public static float Now => (float)S.GameTime;

    /// <summary><see cref="Now"/> at full precision.</summary>
    public static double NowAsDouble => S.GameTime;

    /// <summary>Unscaled time at the start of this frame.</summary>
    public static float UnscaledNow => (float)S.UnscaledTime;

    /// <summary>The scaled duration of this frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    /// <summary>The real duration of this frame.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>A smoothed <see cref="DeltaTime"/>.</summary>
    public static float SmoothDeltaTime => S.SmoothDeltaTime;

    /// <summary>The fixed step in scaled seconds (default 0.02).</summary>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0f ? value : S.FixedDeltaTime;
    }

    /// <summary>Scaled time of the current (or last) fixed step.</summary>
    public static float FixedTime => (float)S.FixedTime;

    /// <summary>The longest frame the game clock accepts (longer frames are cut to this).</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value > 0f ? value : S.MaximumDeltaTime;
    }

    /// <summary>Seconds of real time since the engine started (headless: the host's settable clock).</summary>
    public static float RealtimeSinceStartup => (float)(S.RealtimeSource?.Invoke() ?? S.Realtime);

    /// <summary>Scaled seconds since the last scene finished loading.</summary>
    public static float TimeSinceSceneLoad => (float)(S.GameTime - S.SceneLoadTime);

    /// <summary>The number of frames started so far.</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>How fast game time runs: 1 normal, 0 paused. Negative values are refused.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                Log.Error($"Time scale must be zero or positive, not {value}");
                return;
            }
            S.TimeScale = value;
        }
    }

    /// <summary>Whether the loop is inside a fixed step right now.</summary>
    public static bool InFixedStep => S.InFixedStep;
}
