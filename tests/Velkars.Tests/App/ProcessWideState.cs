namespace Velkars.Tests.App;

/// <summary>
/// Tests that change what is wired once for the whole process (the battle's and the catalogue's hooks into the menu
/// side, the scenes' builders): they run alone, after the tests that run side by side, so no other test sees their change.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}

/// <summary>
/// Tests that give the stand-in servers, the request queue or child processes a budget of real time (retry pauses,
/// reconnects, a benchmark's passes, whole battles against the clock): beside a machine's worth of other tests their threads get too little of it, so they run
/// alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeBudget
{
    public const string Name = "Real-time budget";
}
