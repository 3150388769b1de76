using Velkars.Shared.Records;

namespace Velkars.App;

/// <summary>Start-up task 1: installs the MessagePack resolver chain before anything is encoded.</summary>
public sealed class TaskInitMessagePack : Common.Task
{
    public override void Run()
    {
        MessagePackSetup.Install();
        Complete();
    }
}
