/*
 * Checks the per-frame update event, the countdown timer that runs on it and the combined time
 * scale, inside a simulated client world. The first two fixtures spawn a fresh UpdateProvider for
 * each test, and game time moves only when a test calls Host.Step, Host.Frames or Host.RunFor. A
 * test therefore wires up its handlers or timer first, runs a known number of frames or seconds,
 * and then compares counters, trace lists or the captured Errors.
 */
using Velkars.Common;
using Velkars.Engine.Core;
using Timer = Velkars.Common.Timer;

using Velkars.Tests.App;

namespace Velkars.Tests.Common;

public class UpdateProviderTests : ClientWorld
{
    private readonly UpdateProvider _provider;

    public UpdateProviderTests() => _provider = Spawn<UpdateProvider>();

    [Fact]
    public void A_throwing_handler_is_logged_and_the_later_handlers_still_run_every_frame()
    {
        int later = 0;
        // The throwing handler is subscribed first, so the counter behind it reaches 3 only if
        // exceptions are caught per handler. Three log entries also show that the failing handler
        // stays subscribed.
        _provider.OnUpdate += () => throw new InvalidOperationException("handler broke");
        _provider.OnUpdate += () => later++;
        Host.Frames(3);
        Assert.Equal(3, later);
        Assert.Equal(3, Errors.Count(e => e.Contains("handler broke")));
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_one_removal_leaves_one()
    {
        int calls = 0;
        Action handler = () => calls++;
        _provider.OnUpdate += handler;
        _provider.OnUpdate += handler;
        Host.Step();
        Assert.Equal(2, calls);
        // One removal takes off one of the two entries, so the next frame adds 1 to the earlier 2.
        _provider.OnUpdate -= handler;
        Host.Step();
        Assert.Equal(3, calls);
        _provider.OnUpdate -= handler;
        // By now the list no longer holds the handler; removing it again must do nothing, and the
        // count stays at 3.
        _provider.OnUpdate -= handler;
        Host.Step();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_handler_added_during_a_pass_first_runs_in_the_next_frame()
    {
        int added = 0;
        bool subscribed = false;
        _provider.OnUpdate += () =>
        {
            // The flag limits the outer handler to one subscription, so the count below comes from
            // a single added handler.
            if (subscribed)
                return;
            subscribed = true;
            _provider.OnUpdate += () => added++;
        };
        Host.Step();
        Assert.Equal(0, added);
        Host.Step();
        Assert.Equal(1, added);
    }

    [Fact]
    public void Subscriptions_from_several_threads_are_all_kept()
    {
        int calls = 0;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            // Four threads add 500 handlers each. If two racing additions overwrote each other,
            // the one frame below would count fewer than 2000.
            for (int i = 0; i < 500; i++)
                _provider.OnUpdate += () => Interlocked.Increment(ref calls);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Host.Step();
        Assert.Equal(2000, calls);
    }

    [Fact]
    public void Application_pause_reaches_every_handler_even_after_a_throwing_one()
    {
        var events = Spawn<EngineEventsProvider>();
        var seen = new List<bool>();
        events.OnApplicationPaused += _ => throw new InvalidOperationException("pause handler broke");
        events.OnApplicationPaused += seen.Add;
        Host.SetPaused(true);
        Host.SetPaused(false);
        Assert.Equal(new[] { true, false }, seen);
    }
}

public class TimerTests : ClientWorld
{
    private readonly UpdateProvider _provider;

    public TimerTests() => _provider = Spawn<UpdateProvider>();

    [Fact]
    public void A_three_second_timer_ticks_seconds_2_1_0_then_times_out_once()
    {
        var trace = new List<string>();
        var timer = new Timer(_provider, 3f);
        // The starting value 3 is not reported. Running for 5 seconds, 2 more than the timer
        // needs, shows that nothing follows the single time-out.
        timer.SetCallbacks(() => trace.Add("timeout"), null, s => trace.Add("second " + s));
        timer.Run();
        Host.RunFor(5f);
        Assert.Equal(new[] { "second 2", "second 1", "second 0", "timeout" }, trace);
        Assert.Equal(Timer.State.IDLE, timer.CurrentState);
    }

    [Fact]
    public void A_timer_that_is_never_run_never_ticks()
    {
        int updates = 0, timeouts = 0;
        var timer = new Timer(_provider, 5f, () => timeouts++, (_, _) => updates++);
        Host.RunFor(6f);
        Assert.Equal((0, 0), (updates, timeouts));
        // NULL marks a timer that has not been run, as distinct from IDLE after a time-out.
        Assert.Equal(Timer.State.NULL, timer.CurrentState);
    }

    [Fact]
    public void Stop_keeps_the_remaining_time_and_Run_resumes_from_it()
    {
        float fraction = 1f;
        var timer = new Timer(_provider, 5f, null, (_, f) => fraction = f);
        timer.Run();
        Host.RunFor(2f);
        timer.Stop();
        Host.RunFor(3f);
        // 5 s less the 2 s run leaves 3, and the 3 s spent stopped take nothing off. One more
        // second after Run leaves 2, and the callback's fraction is the share left: 2 / 5 = 0.4.
        Assert.Equal(3f, timer.CurrentTime, 3);
        timer.Run();
        Host.RunFor(1f);
        Assert.Equal(2f, timer.CurrentTime, 3);
        Assert.Equal(0.4f, fraction, 3);
    }

    [Fact]
    public void SetNewTime_while_running_is_refused_with_the_error_text()
    {
        var timer = new Timer(_provider, 5f);
        timer.Run();
        Host.RunFor(1f);
        timer.SetNewTime(10f);
        Assert.Equal(5f, timer.TimeToRun);
        Assert.Equal(4f, timer.CurrentTime, 3);
        Assert.Contains(Timer.SetWhileRunningError, Errors);
        // Once stopped, the timer accepts the new length, and its remaining time jumps from 4 to
        // the full 10.
        timer.Stop();
        timer.SetNewTime(10f);
        Assert.Equal(10f, timer.CurrentTime);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 3f)]
    public void Only_an_unscaled_timer_counts_while_the_time_scale_is_zero(bool unscaled, float left)
    {
        var timer = new Timer(_provider, 3f);
        timer.SetUnscaledTime(unscaled);
        timer.Run();
        // Scaled frame time is now zero, so the scaled timer keeps its 3 s, while the unscaled one
        // loses 2 and has 1 left.
        Time.TimeScale = 0f;
        Host.RunFor(2f);
        Assert.Equal(left, timer.CurrentTime, 3);
    }

    [Fact]
    public void The_time_out_handler_may_restart_the_same_timer()
    {
        int timeouts = 0;
        Timer? timer = null;
        timer = new Timer(_provider, 1f, () =>
        {
            timeouts++;
            // Run continues from the time left, so the full second has to be put back before it.
            // With a 1 s period, 3 s of running gives 3 time-outs.
            timer!.ResetTime();
            timer.Run();
        });
        timer.Run();
        Host.RunFor(3f);
        Assert.Equal(3, timeouts);
    }

    [Fact]
    public void A_disposed_timer_never_ticks_again_even_when_its_provider_is_gone()
    {
        int updates = 0;
        var timer = new Timer(_provider, 5f, null, (_, _) => updates++);
        timer.Run();
        Host.Step();
        timer.Dispose();
        Host.Frames(4);
        Assert.Equal(1, updates);

        // This timer outlives the provider it was built on; disposing it afterwards must not log
        // an error.
        var orphan = new Timer(_provider, 5f);
        EngineObject.Destroy(_provider.GameObject);
        Host.Step();
        orphan.Dispose();
        Assert.Empty(Errors);
    }
}

public class TimeSwitcherTests : ClientWorld
{
    [Fact]
    public void The_global_scale_is_the_product_of_every_factor_set()
    {
        TimeSwitcher.SetTimescale(TimeSwitcher.TimeType.Game, 0.5f);
        // 0.5 × 0 gives 0. Setting Pause back to 1 restores 0.5, because the Game factor is kept
        // separately.
        TimeSwitcher.SetTimescale(TimeSwitcher.TimeType.Pause, 0f);
        Assert.Equal(0f, Time.TimeScale);
        TimeSwitcher.SetTimescale(TimeSwitcher.TimeType.Pause, 1f);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.5f, TimeSwitcher.GetTimescale(TimeSwitcher.TimeType.Game));
        // No factor was set for System here, and reading one that is not set throws instead of
        // giving a neutral 1.
        Assert.Throws<KeyNotFoundException>(() => TimeSwitcher.GetTimescale(TimeSwitcher.TimeType.System));
    }

    [Theory]
    [InlineData(TimeSwitcher.TimeType.Game, 0)]
    [InlineData(TimeSwitcher.TimeType.Pause, 1)]
    [InlineData(TimeSwitcher.TimeType.System, 2)]
    public void Time_types_keep_their_values(TimeSwitcher.TimeType type, int value) => Assert.Equal(value, (int)type);
}
