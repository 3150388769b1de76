using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>
/// Runs tasks strictly one after another, in the order they were added. The next task starts when the previous
/// one completes (from within its completion call when it completes synchronously); a failure stops the queue
/// and leaves the remaining tasks unrun. The queue's handlers are removed from a task before the next one
/// starts, so a task that reports twice affects the queue only once.
/// </summary>
public class TaskQueue
{
    private readonly List<Task> _tasks = new();
    private readonly Action<Task> _onTaskComplete;
    private readonly Action<Task, Exception> _onTaskFailed;
    private Task? _attached;

    public TaskQueue()
    {
        _onTaskComplete = RunNextAfter;
        _onTaskFailed = TaskFailed;
    }

    /// <summary>Raised with each task just before its <see cref="Task.Run"/>.</summary>
    public event Action<Task> OnBeforeTaskStart = _ => { };

    /// <summary>Raised once the last task completed (inside <see cref="RunQueue"/> for an empty queue).</summary>
    public event Action? OnQueueComplete;

    /// <summary>Raised with the failed task and its error; no further task runs.</summary>
    public event Action<Task, Exception>? OnQueueFailed;

    /// <summary>The tasks not yet started, in order.</summary>
    public IReadOnlyList<Task> PendingTasks => _tasks;

    public void AddTask(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _tasks.Add(task);
    }

    /// <summary>Starts the first task (or completes at once when there is none).</summary>
    public void RunQueue() => RunNext(null);

    private void RunNextAfter(Task finished) => RunNext(finished);

    private void RunNext(Task? finished)
    {
        if (finished != null)
            Detach(finished);
        if (_tasks.Count == 0)
        {
            OnQueueComplete?.Invoke();
            return;
        }
        Task task = _tasks[0];
        _tasks.RemoveAt(0);
        OnBeforeTaskStart(task);
        task.OnComplete += _onTaskComplete;
        task.OnFailed += _onTaskFailed;
        _attached = task;
        try
        {
            task.Run();
        }
        catch (Exception e)
        {
            // A task that throws from Run before reporting has failed: report it like one instead of letting
            // start-up unwind. One that already reported is past; its exception is only logged.
            Log.Exception(e);
            if (ReferenceEquals(_attached, task))
                TaskFailed(task, e);
        }
    }

    private void TaskFailed(Task task, Exception error)
    {
        Detach(task);
        OnQueueFailed?.Invoke(task, error);
    }

    private void Detach(Task task)
    {
        task.OnComplete -= _onTaskComplete;
        task.OnFailed -= _onTaskFailed;
        if (ReferenceEquals(_attached, task))
            _attached = null;
    }
}
