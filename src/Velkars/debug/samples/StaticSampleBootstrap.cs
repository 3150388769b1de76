using Velkars.Common;
using Velkars.Shared.App;
using Task = Velkars.Common.Task;

namespace Velkars.Debug.Samples;

/// <summary>
/// The run-long start-up of a sample that bootstraps from an application-start entry: when the run starts in the
/// sample's scene it prepares the device and runs the sample's tasks once, in order; <see cref="InitCompleted"/> is
/// set when the last one completed, a failure is logged. The sample's <c>Initializer</c> holds one in static state.
/// </summary>
public sealed class StaticSampleBootstrap
{
    private readonly TaskQueue _queue = new();
    private readonly Action _onComplete;
    private readonly Action<Task, Exception> _onFailed;

    public StaticSampleBootstrap()
    {
        _onComplete = () => InitCompleted = true;
        _onFailed = (_, error) => SampleRun.LogFailure(error);
    }

    public bool InitCompleted { get; private set; }

    public TaskQueue Queue => _queue;

    /// <summary>Runs <paramref name="tasks"/> when the run's first scene is <paramref name="sceneName"/>; otherwise does nothing.</summary>
    public void Start(string sceneName, params Task[] tasks) => Start(sceneName, null, tasks);

    /// <summary>As <see cref="Start(string, Task[])"/>, with <paramref name="prepare"/> run first when the sample starts.</summary>
    public void Start(string sceneName, Action? prepare, params Task[] tasks)
    {
        if (ApplicationStart.FirstSceneName != sceneName)
            return;
        SampleRun.PrepareDevice();
        prepare?.Invoke();
        _queue.OnQueueComplete += _onComplete;
        _queue.OnQueueFailed += _onFailed;
        foreach (Task task in tasks)
            _queue.AddTask(task);
        _queue.RunQueue();
    }

    /// <summary>Takes the handlers off the queue: a queue that completes afterwards sets nothing.</summary>
    public void Detach()
    {
        _queue.OnQueueComplete -= _onComplete;
        _queue.OnQueueFailed -= _onFailed;
    }
}

/// <summary>
/// The first task of a sample's start-up: installs a new, empty root container and fills it with the sample's
/// registrations, in order, then completes.
/// </summary>
public abstract class SampleDependencyTask : Task
{
    public override void Run()
    {
        var container = new Container();
        ContainerHolder.Container = container;
        Register(container);
        Complete();
    }

    /// <summary>The sample's registrations, in order.</summary>
    public abstract void Register(Container container);
}
