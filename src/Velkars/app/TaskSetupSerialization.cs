using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.App.Config;

namespace Velkars.App;

/// <summary>
/// Start-up task 4: switches the process-wide serializer to JSON when the configuration asks for it; otherwise
/// leaves it as it is (it never switches back to binary).
/// </summary>
public sealed class TaskSetupSerialization : Common.Task
{
    [Dependency] private Config? _config = null;

    public override void Run()
    {
        ContainerHolder.Container.BuildUp(this);
        if (_config is { UseJsonSerialization: true })
            Serializer.SetTextMode();
        Complete();
    }
}
