using System.Diagnostics;

namespace Velkars.Testing;

/// <summary>
/// Waiting for a condition on a busy machine: polled in real time with a generous bound, never a fixed sleep.
/// Frame-driven worlds that wait on nothing but their own frames use <c>HeadlessHost.RunUntil</c> instead.
/// </summary>
public static class Waits
{
    /// <summary>
    /// How long a test waits for what runs in real time (a stand-in's answer, a socket, a worker thread, a child
    /// process). The tests of a project run side by side, beside other test processes, so a thread may get little
    /// of the machine for a while: the bound is there to end a wait that would never end, not to time anything.
    /// A passing test never waits it out.
    /// </summary>
    public static readonly TimeSpan DefaultBound = TimeSpan.FromSeconds(90);

    /// <summary>True as soon as <paramref name="condition"/> holds; false when the bound passes first.</summary>
    public static bool Until(Func<bool> condition, TimeSpan? bound = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        TimeSpan limit = bound ?? DefaultBound;
        while (!condition())
        {
            if (clock.Elapsed > limit)
                return condition();
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>As <see cref="Until"/>, without holding a thread.</summary>
    public static async Task<bool> UntilAsync(Func<bool> condition, TimeSpan? bound = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        TimeSpan limit = bound ?? DefaultBound;
        while (!condition())
        {
            if (clock.Elapsed > limit)
                return condition();
            await Task.Delay(10).ConfigureAwait(false);
        }
        return true;
    }
}
