using Velkars.Common;
using Velkars.Shared.App;

namespace Velkars.App;

/// <summary>Makes sure the per-frame provider exists for the debug features.</summary>
public sealed class TaskInitDebugFeatures : Common.Task
{
    [Dependency] private UpdateProvider? _updateProvider = null;

    public UpdateProvider? UpdateProvider => _updateProvider;

    public override void Run()
    {
        ContainerHolder.Container.BuildUp(this);
        Complete();
    }
}
