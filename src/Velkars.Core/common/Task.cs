namespace Velkars.Common;

/// <summary>
/// One step of the start-up queue. <see cref="Run"/> starts the work; the task reports its end by raising
/// <see cref="OnComplete"/> or <see cref="OnFailed"/> (through <see cref="Complete"/> and <see cref="Fail"/>),
/// inside <see cref="Run"/> or on a later frame.
/// </summary>
/// <remarks>
/// The name clashes with <c>System.Threading.Tasks.Task</c> under implicit usings: outside this namespace write
/// <c>Velkars.Common.Task</c> or alias it.
/// </remarks>
public abstract class Task
{
    public event Action<Task> OnComplete = _ => { };

    public event Action<Task, Exception> OnFailed = (_, _) => { };

    public abstract void Run();

    /// <summary>Raises <see cref="OnComplete"/> with this task.</summary>
    protected void Complete() => OnComplete(this);

    /// <summary>Raises <see cref="OnFailed"/> with this task and the error.</summary>
    protected void Fail(Exception error) => OnFailed(this, error);

    public override string ToString() => GetType().Name;
}
