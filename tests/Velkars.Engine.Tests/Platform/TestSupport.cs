namespace Velkars.Engine.Tests.Platform;

/// <summary>Tests that replace the process-wide services or switches run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "process-wide platform state";
}
