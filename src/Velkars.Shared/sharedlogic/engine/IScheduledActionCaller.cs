namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// Holds the after-command action: every scheduled action appends its delivery to it when it is created,
/// and the engine's owner invokes it after each command.
/// </summary>
public interface IScheduledActionCaller
{
    Action? OnExecuteScheduled { get; set; }
}
