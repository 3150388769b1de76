namespace Velkars.Common;

/// <summary>
/// The object that runs the start-up tasks of the "Preloader" scene, as the views around start-up see it: they learn
/// from it when the queue has completed without knowing how the start-up is composed.
/// </summary>
public interface IStartupQueue
{
    /// <summary>Raised once when every start-up task has completed.</summary>
    event Action OnTaskQueueCompleted;
}
