/*
 * Checks the log helper that reports a state only when it differs from the last one told for the
 * same key. Its memory is shared by the whole process and outlives a single HeadlessHost, so the
 * tests call EngineWorld.StartFresh before and after to clear it. Logging collects the lines that
 * really reach the log while an action runs.
 */
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Core;

public class LogOnceTests : IDisposable
{
    public LogOnceTests() => EngineWorld.StartFresh();

    public void Dispose() => EngineWorld.StartFresh();

    private static List<string> Logging(Action act)
    {
        var seen = new List<string>();
        void Watch(LogMessage m) => seen.Add(m.Type + " " + m.Text);
        Log.MessageLogged += Watch;
        try
        {
            act();
        }
        finally
        {
            // The event is static, so the handler must come off even when the action throws, or it
            // would go on collecting lines from later tests.
            Log.MessageLogged -= Watch;
        }
        return seen;
    }

    [Fact]
    public void A_state_is_told_when_it_changes_each_subject_on_its_own_and_a_forgotten_one_again()
    {
        var seen = Logging(() =>
        {
            // Only the last state counts, not every state seen: 0, 0, 0, 2, 2, 0 gives lines for
            // 0, 2 and again 0.
            foreach (int players in new[] { 0, 0, 0, 2, 2, 0 })
                LogOnce.Info("chat players", "players " + players);
            LogOnce.Warning("strip SHIP", "strip SHIP: 1 of 3");
            LogOnce.Warning("strip CANNON", "strip CANNON: 1 of 3");   // another subject, the same kind of line
            LogOnce.Warning("strip SHIP", "strip SHIP: 1 of 3");
            LogOnce.Error("refused", "refused");
            LogOnce.Forget("refused");
            LogOnce.Error("refused", "refused");
            // Forgets by key prefix, so the unchanged SHIP line counts as news once more.
            LogOnce.ForgetAll("strip ");
            LogOnce.Warning("strip SHIP", "strip SHIP: 1 of 3");
        });
        Assert.Equal([
            "Log players 0", "Log players 2", "Log players 0",
            "Warning strip SHIP: 1 of 3", "Warning strip CANNON: 1 of 3",
            "Error refused", "Error refused",
            "Warning strip SHIP: 1 of 3",
        ], seen);
        Assert.True(LogOnce.First("started"));
        Assert.False(LogOnce.First("started"));
    }

    [Fact]
    public void The_host_remembers_what_was_told_across_its_loops_and_a_new_host_tells_it_again()
    {
        using (new HeadlessHost())
            Assert.True(LogOnce.Changed("ping", "EU 0"));
        using (new HeadlessHost())
        {
            // The next scene (a new loop of the same host) measures the same band: no news.
            Assert.False(LogOnce.Changed("ping", "EU 0"));
        }
        EngineWorld.StartFresh();
        Assert.True(LogOnce.Changed("ping", "EU 0"));

        // Threads that tell the same state at once: one of them tells it.
        int told = 0;
        // Comparing and storing must be one atomic step, or several of the 32 calls could see the
        // old state. Interlocked keeps the test's own count exact.
        Parallel.For(0, 32, _ => { if (LogOnce.Changed("race", "same")) Interlocked.Increment(ref told); });
        Assert.Equal(1, told);
    }
}
