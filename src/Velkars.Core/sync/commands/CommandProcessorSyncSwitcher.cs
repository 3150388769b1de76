using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Sync.Commands;

/// <summary>
/// Allows command sync only outside battle scenes: once per second of real time (whatever the time scale) it sets
/// the processor's <see cref="CommandProcessor.SyncAllowed"/> to "not a battle scene"; the first setting comes one
/// second after start. A persistent object made by the start-up.
/// </summary>
public class CommandProcessorSyncSwitcher : Behaviour
{
    public const float CheckInterval = 1f;

    [Dependency] private CommandProcessor? _commandProcessor = null;

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(this);
        StartRoutine(Loop());
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(CheckInterval);
            if (!IsValid(_commandProcessor))
                _commandProcessor = ContainerHolder.Container.Resolve<CommandProcessor>();
            if (IsValid(_commandProcessor))
                _commandProcessor!.SyncAllowed = !Utilities.IsBattleScene();
        }
    }
}
