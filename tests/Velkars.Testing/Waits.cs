using System.Diagnostics;

namespace Velkars.Testing;

/// <summary>
/// Waiting for a condition on a busy machine: polled in real time with a generous bound, never a fixed sleep.
/// Frame-driven worlds wait with <c>HeadlessHost.RunUntil</c> instead.
/// </summary>
public static class Waits
{
    public static readonly TimeSpan DefaultBound = TimeSpan.FromSeconds(20);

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
