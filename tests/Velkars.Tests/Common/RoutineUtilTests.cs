/*
 * Checks the timing helpers in RoutineUtil and the ActionsStacker sequence by driving the host's
 * frame loop. The tests start routines on a Behaviour spawned in the constructor, advance the
 * host, then look at the routine's state, a call counter or a log of firing times. Setting
 * Time.TimeScale to zero separates waits on real time from waits on game time.
 */
using Velkars.Common;
using Velkars.Engine.Core;

using Velkars.Tests.App;

namespace Velkars.Tests.Common;

public class RoutineUtilTests : ClientWorld
{
    private sealed class Host_ : Behaviour
    {
    }

    private readonly Host_ _host;

    public RoutineUtilTests() => _host = Spawn<Host_>();

    [Fact]
    public void WaitForRealSeconds_ends_after_real_time_even_with_the_clock_stopped()
    {
        Time.TimeScale = 0f;
        Routine r = _host.StartRoutine(RoutineUtil.WaitForRealSeconds(2f));
        // The two checks sit on either side of the 2 s wait: 1.75 s is too short, 1.75 + 0.5 =
        // 2.25 s is past it.
        Host.RunFor(1.75f);
        Assert.True(r.IsRunning);
        Host.RunFor(0.5f);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void DelayMethod_waits_for_game_time_and_holds_while_the_clock_is_stopped()
    {
        int calls = 0;
        Time.TimeScale = 0f;
        RoutineUtil.DelayMethod(_host, 1f, () => calls++);
        Host.RunFor(3f);
        Assert.Equal(0, calls);
        Time.TimeScale = 1f;
        Host.RunFor(1.5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void WaitForEndFrame_calls_back_at_the_end_of_the_frame_and_ends_quietly_without_a_callback()
    {
        int calls = 0;
        RoutineUtil.WaitForEndFrame(_host, () => calls++);
        Routine silent = RoutineUtil.WaitForEndFrame(_host, null);
        Host.Step();
        Assert.Equal(1, calls);
        Assert.False(silent.IsRunning);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_routine_whose_host_is_destroyed_never_calls_back()
    {
        int calls = 0;
        RoutineUtil.DelayMethod(_host, 1f, () => calls++);
        EngineObject.Destroy(_host.GameObject);
        Host.RunFor(2f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ActionsStacker_fires_actions_a_delay_apart_and_never_overlaps_sequences()
    {
        var stacker = Spawn<ActionsStacker>();
        var fired = new List<(int Action, float At)>();
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            stacker.actionStacks.Add(() => fired.Add((n, Time.Now)));
        }
        stacker.StartActions();
        // Must be ignored while the first sequence runs, or actions would fire twice.
        stacker.StartActions();
        Host.RunFor(2.5f);
        Assert.Equal(new[] { 0, 1, 2 }, fired.Select(f => f.Action));
        Assert.Equal(2f, fired[2].At - fired[0].At, 2);
        // At 2.5 s all three actions have fired, but the sequence still holds its last delay, so
        // this call adds nothing. One second later a new sequence can start, and it fires its
        // first action inside the call.
        stacker.StartActions();
        Assert.Equal(3, fired.Count);
        Host.RunFor(1f);
        stacker.StartActions();
        Assert.Equal(4, fired.Count);
    }
}
