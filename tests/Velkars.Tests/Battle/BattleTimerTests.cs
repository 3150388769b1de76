/*
 * Runs the countdown component and the per-round battle time counter in a stepped host and
 * compares what they report with hand-counted values. The two test classes pass their frame length
 * to the base world, 0.05 s and 0.1 s, and time moves only through Host.RunFor and Host.Frames.
 * The countdown is observed from outside, through messages to a listener object and through its
 * sound event, while the counter is read back by round type.
 */
using Velkars.Battle;
using Velkars.Battle.Levels;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Tests.App;

namespace Velkars.Tests.Battle;

public class TimeControllerTests : ClientWorld
{
    public TimeControllerTests() : base(0.05f) { }

    /// <summary>Records the named messages the timer sends.</summary>
    public sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// The timer finds both handlers by name, so renaming one would leave Heard without its
        /// entries.
        /// </summary>
        public void OnTimeTick(float value) => Heard.Add("tick " + value);
        public void TimeExpired() => Heard.Add("expired");
    }

    private static AudioClip Clip(string name) => AudioClip.Create(name, 10, 1, 44100);

    [Fact]
    public void A_twelve_second_countdown_turns_red_for_its_last_ten_and_ends_with_the_expiry()
    {
        var listener = new GameObject("listener").AddComponent<Listener>();
        var timer = new GameObject("timer").AddComponent<TimeController>();
        timer.TimerDisplayOptions = TimerDisplayOptionsEnum.RedLabelOnCriticalPeriod;
        timer.TickCallback.Add(listener.GameObject);
        timer.OnTimeExpired.Add(listener.GameObject);
        timer.OnTimeExpired.Add(null); // a missing object is skipped
        AudioClip tick = Clip("tick"), critical = Clip("critical"), expired = Clip("expired");
        timer.TickSound = tick;
        timer.CriticalTickSound = critical;
        timer.TimeExpiredSound = expired;
        var sounds = new List<(float Value, string Clip, Color Label)>();
        // Value and label colour are captured as each sound plays, because after the run only the
        // final state could be read.
        timer.SoundPlayed += c => sounds.Add((timer.DurationTime, c.Name, timer.TimerLabelColor));

        timer.StartTimer(12, TimerOptionsEnum.Decrement);
        // Two seconds longer than the countdown, so a tick after the expiry would show up in the
        // lists.
        Host.RunFor(14f);

        Assert.False(timer.TimerIsGoing);
        // Ticks run from 11 down to 1: the starting 12 is not announced, and zero arrives as
        // "expired" instead of "tick 0".
        Assert.Equal(Enumerable.Range(1, 11).Reverse().Select(v => "tick " + v).Append("expired"), listener.Heard);
        Assert.Equal((11f, "tick", Color.White), sounds[0]);
        Assert.All(sounds.Skip(1).Take(10), s => Assert.Equal(("critical", Color.Red), (s.Clip, s.Label)));
        // Zero plays two sounds, critical before expired, which makes 1 + 10 + 2 = 13 in total.
        Assert.Equal([(0f, "critical"), (0f, "expired")], sounds.Skip(11).Select(s => (s.Value, s.Clip)));
    }

    [Fact]
    public void Counting_up_from_zero_runs_counting_down_from_zero_does_not_and_a_cleared_flag_stops_it()
    {
        var down = new GameObject("down").AddComponent<TimeController>();
        down.StartTimer(0, TimerOptionsEnum.Decrement);
        Assert.False(down.TimerIsGoing);

        var up = new GameObject("up").AddComponent<TimeController>();
        up.StartTimer(0, TimerOptionsEnum.Increment);
        Host.RunFor(3.02f);
        Assert.Equal(3f, up.DurationTime);
        Assert.Equal("00:03", up.GetTime());
        up.StartTimer(100, TimerOptionsEnum.Decrement); // while running: only the value and direction change
        Host.RunFor(1f);
        Assert.Equal(99f, up.DurationTime);
        up.StrartOnStop = false;
        Host.RunFor(1.5f);
        Assert.False(up.TimerIsGoing);
    }

    /// <summary>
    /// Hours are dropped, so 3725 s (1 h 2 min 5 s) reads 02:05, and 59.9996 s rounds up into the
    /// next minute.
    /// </summary>
    [Theory]
    [InlineData(3725f, "02:05")]
    [InlineData(15f, "00:15")]
    [InlineData(59.9996f, "01:00")]
    [InlineData(0f, "00:00")]
    public void Time_text_shows_minutes_and_seconds_only(float seconds, string text) =>
        Assert.Equal(text, TimeController.ComputeStringWithTime(seconds));
}

public class InGameModeTimerTests : ClientWorld
{
    public InGameModeTimerTests() : base(0.1f) { }

    [Fact]
    public void Battle_time_adds_up_per_round_type_in_game_time_only_while_active_in_a_battle()
    {
        var timer = new GameObject("timer").AddComponent<InGameModeTimer>();
        bool inBattle = true;
        timer.IsBattleScene = () => inBattle;
        Assert.Same(timer, InGameModeTimer.Instance);

        timer.InitializeTimerByRound(RoundType.KR_SURVIVAL);
        Host.Frames(10);
        Assert.Equal(1f, timer.GetLastTimeOfRound(), 3);

        Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s at half speed add 0.5 s to the 1 s already counted.
        Host.Frames(10);
        Time.TimeScale = 1f;
        Assert.Equal(1.5f, timer.GetLastTimeOfRound(RoundType.KR_SURVIVAL), 3);

        // The two gates are closed one at a time, first the scene and then the flag, and neither
        // run may add time.
        inBattle = false;
        Host.Frames(10);
        timer.IsActive = false;
        inBattle = true;
        Host.Frames(10);
        Assert.Equal(1.5f, timer.GetLastTimeOfRound(), 3);

        // The order matters here: reading the time of an unknown round creates its entry at zero.
        Assert.False(timer.HasEntry(RoundType.HQ_RAID));
        Assert.Equal(0f, timer.GetLastTimeOfRound(RoundType.HQ_RAID));
        Assert.True(timer.HasEntry(RoundType.HQ_RAID));

        timer.InitializeTimerByRound(RoundType.KR_SURVIVAL);
        Assert.Equal(0f, timer.GetLastTimeOfRound());
        Assert.True(timer.IsActive);
    }
}
