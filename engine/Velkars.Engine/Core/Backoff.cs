using System.Globalization;

namespace Velkars.Engine.Core;

/// <summary>
/// The one way to pace attempts at something that stays down for a while (a connection to a server that is away).
/// Each time the thing is found down (a failed attempt, a lost connection, or down before any attempt) the next
/// attempt is planned after a wait: <see cref="First"/> for the first failure of a run, doubled by each further
/// one up to <see cref="Max"/>; a success ends the run and brings the wait back to <see cref="First"/>. It also
/// tells which of these are news for the log: the first failure of a run and the success that ends one, never
/// each attempt. The clock is the caller's (any seconds that only grow); nothing here logs or reads the time.
/// </summary>
public sealed class Backoff
{
    private float _dueAt = float.NaN;

    public Backoff(float first, float max)
    {
        if (!(first > 0) || !(max >= first))
            throw new ArgumentOutOfRangeException(nameof(max), $"waits of {first} s up to {max} s");
        First = first;
        Max = max;
    }

    /// <summary>The wait after the first failure of a run, in seconds.</summary>
    public float First { get; }

    /// <summary>The longest wait between two attempts, in seconds.</summary>
    public float Max { get; }

    /// <summary>The failures seen since the last success.</summary>
    public int Failures { get; private set; }

    /// <summary>Whether the thing has been down since it last worked (or since the start).</summary>
    public bool Failing => Failures > 0;

    /// <summary>The wait planned for the next attempt: <see cref="First"/> doubled once per failure of the run after the first, at most <see cref="Max"/>.</summary>
    public float Delay => WaitAfter(Failures);

    /// <summary>Whether an attempt is planned (and not yet made).</summary>
    public bool Planned => !float.IsNaN(_dueAt);

    /// <summary>When the planned attempt is due, on the caller's clock; NaN while none is planned.</summary>
    public float DueAt => _dueAt;

    /// <summary>The wait planned after <paramref name="failures"/> failures of a run (the first wait for none or one).</summary>
    public float WaitAfter(int failures)
    {
        float wait = First;
        for (int i = 1; i < failures && wait < Max; i++)
            wait *= 2;
        return Math.Min(wait, Max);
    }

    /// <summary>
    /// The thing was found down at <paramref name="now"/>: the failure is counted and the next attempt planned after
    /// <see cref="Delay"/>. True when it is the first failure of the run, the one to tell.
    /// </summary>
    public bool Failed(float now)
    {
        Failures++;
        _dueAt = now + Delay;
        return Failures == 1;
    }

    /// <summary>
    /// Whether the planned attempt is due at <paramref name="now"/>; when it is, the plan is used up, so the caller
    /// makes the attempt and its failure (<see cref="Failed"/>) plans the next.
    /// </summary>
    public bool Due(float now)
    {
        if (!Planned || now < _dueAt)
            return false;
        _dueAt = float.NaN;
        return true;
    }

    /// <summary>Drops the planned attempt, the run going on (an attempt under way by other means, or none wanted now).</summary>
    public void Cancel() => _dueAt = float.NaN;

    /// <summary>
    /// The thing works: the run ends and the next wait is <see cref="First"/> again. True when it ended a run of
    /// failures, the one to tell.
    /// </summary>
    public bool Succeeded()
    {
        bool ended = Failing;
        Failures = 0;
        _dueAt = float.NaN;
        return ended;
    }

    /// <summary>The plan in words for the line that tells a run's first failure: "retrying in 2 s, then after pauses doubling up to 30 s".</summary>
    public string RetryingText =>
        "retrying in " + Seconds(Delay) + " s, then after pauses doubling up to " + Seconds(Max) + " s";

    private static string Seconds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture);
}
