namespace Velkars.Battle;

/// <summary>
/// The round cycle at one moment, from the milliseconds since the first round began. A clock that still reads
/// before the stored start (the unsigned difference lies in its upper half) is at the very start of the first
/// countdown, so a client whose clock lags by a few milliseconds does not jump thousands of rounds ahead.
/// </summary>
public readonly struct CompetitionClock
{
    private static readonly uint Cycle = (uint)Competition.TotalDuration.TotalMilliseconds;
    private static readonly uint CountdownMs = (uint)Competition.CountdownDuration.TotalMilliseconds;
    private static readonly uint RoundEndMs = CountdownMs + (uint)Competition.RoundDuration.TotalMilliseconds;

    private readonly uint _elapsed;

    /// <summary>An initialized clock <paramref name="msSinceFirstRoundStart"/> after the first round began.</summary>
    public CompetitionClock(uint msSinceFirstRoundStart)
    {
        Initialized = true;
        _elapsed = msSinceFirstRoundStart > int.MaxValue ? 0 : msSinceFirstRoundStart;
    }

    /// <summary>False before the room has its round start: no round, no phase.</summary>
    public bool Initialized { get; }

    public int RoundIndex => Initialized ? (int)(_elapsed / Cycle) : 0;

    public TimeSpan TimeSinceCurrentRoundStart => TimeSpan.FromMilliseconds(_elapsed % Cycle);

    public Competition.CompetitionMode Mode
    {
        get
        {
            if (!Initialized)
                return Competition.CompetitionMode.NotInited;
            uint t = _elapsed % Cycle;
            return t < CountdownMs ? Competition.CompetitionMode.Countdown
                : t < RoundEndMs ? Competition.CompetitionMode.RoundInProgress
                : Competition.CompetitionMode.ShowResults;
        }
    }

    /// <summary>What is left of the countdown; negative once it is over.</summary>
    public TimeSpan CountdownRemainTime => Competition.CountdownDuration - TimeSinceCurrentRoundStart;

    /// <summary>What is left of the round (counted from the end of the countdown); never negative.</summary>
    public TimeSpan RoundRemainTime
    {
        get
        {
            TimeSpan left = Competition.RoundDuration - TimeSinceCurrentRoundStart + Competition.CountdownDuration;
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
    }

    public TimeSpan ResultsRemainTime =>
        Competition.ResultsDuration - (TimeSinceCurrentRoundStart - Competition.CountdownDuration - Competition.RoundDuration);
}
