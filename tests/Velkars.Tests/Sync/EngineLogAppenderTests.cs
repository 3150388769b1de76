/*
 * Checks that lines written through the shared library's loggers come out in the engine log with
 * the right level and text. The constructor installs the appender, each test writes through
 * SharedLog or through code that logs with it, and the assertions search Logged from the base
 * class. Dispose clears the sink, which is set by a static call and would otherwise outlast the
 * test.
 */
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Logging;
using Velkars.Tests.App;

namespace Velkars.Tests.Sync;

public class EngineLogAppenderTests : ClientWorld
{
    public EngineLogAppenderTests() => EngineLogAppender.Install();

    public override void Dispose()
    {
        SharedLog.SetSink(null);
        base.Dispose();
    }

    /// <summary>
    /// Each row gives a name for the failure message, the write to make, the expected level and the
    /// start of the expected text. A failure with an empty message is logged as type and message
    /// alone; with a message, the failure follows on a new line.
    /// </summary>
    public static TheoryData<string, Action, LogType, string> Lines => new()
    {
        { "refused record", () => VehShipInstantiationData.TryRead([0xC1], out _), LogType.Error,
            "Refused a vehicle loadout from the network: " },
        { "module warning", () => new SharedLogicLogger("LeaguesModule").Warning("no reward"), LogType.Warning,
            "no reward" },
        { "module error with its failure", () => new SharedLogicLogger("ISharedLogic").Error("", new InvalidOperationException("refused")),
            LogType.Error, "InvalidOperationException: refused" },
        { "message with its failure", () => SharedLog.Error("ISharedLogic", "replay failed", new TimeoutException("slow")),
            LogType.Error, "replay failed\nTimeoutException: slow" },
        { "engine line", () => SharedLog.Info(SharedLogicDefault<object>.LogSource, "roulette spun"), LogType.Log,
            "roulette spun" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Shared_library_lines_reach_the_engine_log_at_their_level(string name, Action write, LogType type, string start)
    {
        write();
        Assert.Contains(Logged, m => m.Type == type && m.Text.StartsWith(start, StringComparison.Ordinal));
        // Counts matches at every level, so a line that was also logged a second time at another
        // level fails here.
        Assert.True(Logged.Count(m => m.Text.StartsWith(start, StringComparison.Ordinal)) == 1, name + " is logged once");
    }

    [Fact]
    public void A_failure_keeps_its_stack_trace()
    {
        Exception thrown;
        // Thrown and caught rather than just constructed, because .NET fills in the stack trace
        // only on a throw.
        try { throw new InvalidOperationException("deep"); }
        catch (InvalidOperationException e) { thrown = e; }
        SharedLog.Error("ISharedLogic", "", thrown);
        Velkars.Engine.Core.LogMessage line = Assert.Single(Logged, m => m.Text == "InvalidOperationException: deep");
        Assert.Contains(nameof(A_failure_keeps_its_stack_trace), line.StackTrace);
    }
}
