/*
 * Exercises the scheduled actions of the shared engine, which record calls when Schedule runs and
 * hand them to subscribers only when the caller's OnExecuteScheduled delegate is invoked. The
 * first class drives single actions through a small fake caller, so each test decides when
 * delivery happens: create the action with the caller, subscribe, schedule, then deliver. The
 * second class checks the same delay and ordering through a fixture engine, whose modules own the
 * events and whose Process calls record them.
 */
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.Tests.SharedLogic;

public class ScheduledActionTests
{
    /// <summary>
    /// Stands in for the engine as the owner of the delivery delegate. Actions built with a caller
    /// are reached through OnExecuteScheduled, so Deliver runs those actions together; with no
    /// action attached the delegate is null and Deliver does nothing.
    /// </summary>
    private sealed class Caller : IScheduledActionCaller
    {
        public Action? OnExecuteScheduled { get; set; }
        public void Deliver() => OnExecuteScheduled?.Invoke();
    }

    [Fact]
    public void CallsAreDeliveredOnlyOnExecuteInOrderToEverySubscriber()
    {
        var caller = new Caller();
        var action = new ScheduledAction<int, string>(caller);
        var seen = new List<string>();
        action.Subscribe((n, s) => seen.Add("first " + n + s));
        action.Subscribe((n, s) => seen.Add("second " + n + s));
        action.Schedule(1, "a");
        action.Schedule(2, "b");
        // Schedule alone must not reach a listener; both calls are still waiting here.
        Assert.Empty(seen);
        caller.Deliver();
        // The outer order is by call and the inner order by subscription: both subscribers get 1a
        // before either gets 2b.
        Assert.Equal(new[] { "first 1a", "second 1a", "first 2b", "second 2b" }, seen);
        // A delivered call is consumed, so a second delivery adds nothing and the count stays at
        // four.
        caller.Deliver();
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void ArgumentlessCallsAreCounted()
    {
        var caller = new Caller();
        var action = new ScheduledAction(caller);
        var count = 0;
        action.Subscribe(() => count++);
        // The two handlers add different amounts so that the total shows both ran for each call:
        // three calls times (1 + 10) gives 33.
        action.Subscribe(() => count += 10);
        action.Schedule();
        action.Schedule();
        action.Schedule();
        caller.Deliver();
        Assert.Equal(33, count);
    }

    [Fact]
    public void CallScheduledDuringDeliveryIsDeliveredInTheSameRun()
    {
        var caller = new Caller();
        var action = new ScheduledAction<int>(caller);
        var seen = new List<int>();
        action.Subscribe(n =>
        {
            seen.Add(n);
            // Scheduling from inside a handler extends the queue being drained: 1 schedules 2, 2
            // schedules 3, and 3 schedules nothing, which ends the run with no call pending.
            if (n < 3) action.Schedule(n + 1);
        });
        action.Schedule(1);
        caller.Deliver();
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        Assert.Equal(0, action.Pending);
    }

    [Fact]
    public void ActionsAreDeliveredInCreationOrderAndNestedDeliverySkipsTheRunningOne()
    {
        var caller = new Caller();
        var first = new ScheduledAction<string>(caller);
        var second = new ScheduledAction<string>(caller);
        var seen = new List<string>();
        first.Subscribe(s =>
        {
            seen.Add("first " + s);
            if (s == "outer")
            {
                // A listener runs a new command: its events are recorded on both actions, then delivered.
                first.Schedule("nested");
                second.Schedule("nested");
                caller.Deliver();
            }
        });
        second.Subscribe(s => seen.Add("second " + s));
        // Scheduled in the reverse of creation order on purpose: "first outer" still comes first,
        // so the order between actions follows their construction and not their Schedule calls.
        second.Schedule("outer");
        first.Schedule("outer");
        caller.Deliver();
        // The nested delivery skips "first" (running) and delivers "second"; the outer run then delivers
        // what the nested command recorded on "first", and "second" has nothing left.
        Assert.Equal(new[] { "first outer", "second outer", "second nested", "first nested" }, seen);
    }

    [Fact]
    public void ListenerErrorDropsTheRestAndLeavesTheActionReady()
    {
        var caller = new Caller();
        var failing = new ScheduledAction<int>(caller);
        var later = new ScheduledAction(caller);
        var seen = new List<int>();
        var laterCount = 0;
        // The handler records the value before it throws, so the list proves that the first call
        // arrived and the second did not.
        failing.Subscribe(n => { seen.Add(n); throw new InvalidOperationException("listener"); });
        later.Subscribe(() => laterCount++);
        failing.Schedule(1);
        failing.Schedule(2);
        later.Schedule();
        Assert.Throws<InvalidOperationException>(caller.Deliver);
        Assert.Equal(new[] { 1 }, seen);
        // The failed action's remaining call, 2, is discarded and not kept for a retry, so the
        // next delivery does not throw again.
        Assert.Equal(0, failing.Pending);
        Assert.Equal(1, later.Pending); // not executed in that pass; delivered next time
        caller.Deliver();
        Assert.Equal(1, laterCount);
    }

    [Fact]
    public void UnsubscribeRemovesTheLastOccurrenceAndIgnoresUnknownHandlers()
    {
        var caller = new Caller();
        var action = new ScheduledAction<int, int, int, int>(caller);
        var seen = new List<string>();
        Action<int, int, int, int> a = (w, x, y, z) => seen.Add("a");
        Action<int, int, int, int> b = (w, x, y, z) => seen.Add("b");
        action.Subscribe(a);
        action.Subscribe(b);
        action.Subscribe(a);
        // With a, b, a subscribed, removing the last a leaves a, b. Removing the first one would
        // leave b, a and fail the order check below.
        action.Unsubscribe(a);
        // This lambda is a new delegate that was never subscribed, so removing it must leave the
        // list unchanged and not throw.
        action.Unsubscribe((w, x, y, z) => seen.Add("never added"));
        action.Schedule(1, 2, 3, 4);
        caller.Deliver();
        Assert.Equal(new[] { "a", "b" }, seen);
        action.Unsubscribe(a);
        action.Unsubscribe(b);
        action.Schedule(1, 2, 3, 4);
        caller.Deliver(); // the no-op handler consumes it
        Assert.Equal(2, seen.Count);
        Assert.Equal(0, action.Pending);
    }

    [Fact]
    public void CallsWithoutListenersAreLostForLaterSubscribers()
    {
        var caller = new Caller();
        var action = new ScheduledAction<int, int, int>(caller);
        action.Schedule(1, 2, 3);
        // Delivery with no subscriber still uses up the call, so the handler added afterwards sees
        // nothing on the next delivery.
        caller.Deliver();
        var seen = 0;
        action.Subscribe((x, y, z) => seen++);
        caller.Deliver();
        Assert.Equal(0, seen);
        // An action with an argument also accepts a handler without parameters at compile time,
        // but subscribing one throws.
        Assert.Throws<NotImplementedException>(() => new ScheduledAction<int>(caller).Subscribe(() => { }));
    }
}

public class EngineEventTests
{
    [Fact]
    public void EventsWaitForTheCallerAndFollowModuleCreationOrder()
    {
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        var seen = new List<string>();
        // Subscribed in a different order from the expected result, so that the order of
        // subscriptions across modules cannot explain it.
        engine.GetModule<BetaModule>()!.OnTouched.Subscribe(() => seen.Add("beta touched"));
        engine.GetModule<AlphaModule>()!.OnChanged.Subscribe((v, n) => seen.Add("alpha " + v + n));
        var tracks = engine.GetModule<TracksModule>()!;
        tracks.Modules["DailyRewards"].OnClaimed.Subscribe(n => seen.Add("normal " + n));
        tracks.Modules["DailyRewardsPremium"].OnClaimed.Subscribe(n => seen.Add("premium " + n));

        // The normal track is claimed before the premium one, yet the premium event is expected
        // first, because delivery follows the order in which the modules were created.
        engine.Process<object>(engine.Next(new TracksModule_ClaimTrack { moduleType = "DailyRewards" }));
        engine.Process<object>(engine.Next(new TracksModule_ClaimTrack { moduleType = "DailyRewardsPremium" }));
        engine.Process<int>(engine.Next(new AlphaModule_Add { amount = 2, note = "x" }));
        // Three processed commands have recorded their events by now, but listeners hear nothing
        // until the delegate is invoked by hand.
        Assert.Empty(seen);
        engine.OnExecuteScheduled!.Invoke();
        // Alpha was created first, then Beta (while filling Alpha), ..., the composite's tracks last, in the
        // order the composite created them.
        Assert.Equal(new[] { "alpha 2x", "beta touched", "premium 1", "normal 1" }, seen);
    }
}
