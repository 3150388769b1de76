using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Task = Velkars.Common.Task;

namespace Velkars.Debug.Samples;

/// <summary>
/// A sample's bootstrap held by its sample scene: when its object is created it runs its start-up queue (the
/// package's dependency task, then its scene task) once per run and keeps itself across scene loads. A copy made by
/// loading the scene again destroys its own object. When the object is destroyed it takes its handlers off the queue,
/// so a queue that completes afterwards sets no flag.
/// </summary>
public abstract class SceneInitializer<TSelf> : Behaviour where TSelf : SceneInitializer<TSelf>
{
    /// <summary>The live initializer of the run, or null.</summary>
    private static readonly WorldLocal<TSelf?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static TSelf? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    private readonly TaskQueue _queue = new();
    private readonly Action _onComplete;
    private readonly Action<Task, Exception> _onFailed;

    protected SceneInitializer()
    {
        _onComplete = QueueComplete;
        _onFailed = QueueFailed;
    }

    /// <summary>Raised once when the start-up queue has completed.</summary>
    public event Action OnInitComplete = () => { };

    /// <summary>True once the start-up queue has completed.</summary>
    public bool InitCompleted { get; private set; }

    /// <summary>The start-up queue (its pending tasks are empty once it ran).</summary>
    public TaskQueue Queue => _queue;

    /// <summary>The package's dependency task, then its scene task.</summary>
    protected abstract IEnumerable<Task> Tasks();

    protected override void Awake()
    {
        if (IsValid(Instance) && Instance!.IsAlive)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        SampleRun.PrepareDevice();
        Instance = (TSelf)this;
        _queue.OnQueueComplete += _onComplete;
        _queue.OnQueueFailed += _onFailed;
        foreach (Task task in Tasks())
            _queue.AddTask(task);
        _queue.RunQueue();
    }

    protected override void OnDestroy()
    {
        _queue.OnQueueComplete -= _onComplete;
        _queue.OnQueueFailed -= _onFailed;
    }

    private void QueueComplete()
    {
        InitCompleted = true;
        Handlers.Raise(OnInitComplete);
    }

    private void QueueFailed(Task task, Exception error) => SampleRun.LogFailure(error);

    /// <summary>Forgets the run's initializer (tests).</summary>
    public static void ForgetInstance() => Instance = null;
}

/// <summary>What every sample bootstrap does alike.</summary>
public static class SampleRun
{
    public const int TargetFrameRate = 30;

    /// <summary>The screen never sleeps and the frame rate aims at 30 while a sample runs.</summary>
    public static void PrepareDevice()
    {
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Screen.TargetFrameRate = TargetFrameRate;
    }

    /// <summary>The failure handler of every sample queue.</summary>
    public static void LogFailure(Exception error) => Log.Error("Initialization failed: " + error.Message);
}
