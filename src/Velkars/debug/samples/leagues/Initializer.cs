using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// The leagues sample's start-up: when the run starts in "LeaguesExample" it installs the sample's root container,
/// then fetches the player's profile from the backend and builds the player state over it. Until the backend has
/// answered, <see cref="InitCompleted"/> stays false. Its state is static and lives for the run.
/// </summary>
public class Initializer : Behaviour
{
    public const string SceneName = "LeaguesExample";
    public const string FailedPrefix = "Initialization failed: ";

    private static TaskQueue _queue = new();

    /// <summary>True once the start-up queue completed.</summary>
    public static bool InitCompleted { get; private set; }

    /// <summary>The application-start entry; acts only when the run starts in the sample's scene.</summary>
    public static void Init()
    {
        if (ApplicationStart.FirstSceneName != SceneName)
            return;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Screen.TargetFrameRate = 30;
        _queue.OnQueueComplete += OnComplete;
        _queue.OnQueueFailed += OnFailed;
        _queue.AddTask(new TaskInitDependencyInjection());
        _queue.AddTask(new TaskInitScene());
        _queue.RunQueue();
    }

    protected override void OnDestroy()
    {
        _queue.OnQueueComplete -= OnComplete;
        _queue.OnQueueFailed -= OnFailed;
    }

    private static void OnComplete() => InitCompleted = true;

    private static void OnFailed(Velkars.Common.Task task, Exception error) => Log.Error(FailedPrefix + error.Message);

    /// <summary>Forgets the run's start-up (tests).</summary>
    public static void ForgetRun()
    {
        _queue = new TaskQueue();
        InitCompleted = false;
    }
}
