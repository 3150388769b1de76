/*
 * Checks how the shared clock takes its time from server answers, how missing or failed answers
 * affect it and the offline state, and how the internet probe limits its waiting. Game time moves
 * as the tests step the host, and a wait with dt: 0f lets real answers arrive without ageing the
 * clock. Server and device times lie twelve years apart, so a reading shows which of them supplied
 * it. Freezing the queue, changing the reachability source or dropping chosen calls brings about
 * the different kinds of silence and failure.
 */
using Velkars.Backend;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Clock;
using Velkars.Sync.Network;

namespace Velkars.Tests.Sync;

public sealed class SharedTimeAndNetworkTests : BackendWorld
{
    private static readonly DateTime ServerStart = new(2032, 2, 3, 4, 5, 6, DateTimeKind.Utc);
    private static readonly DateTime DeviceNow = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly float _realAtStart;

    public SharedTimeAndNetworkTests()
    {
        // Taken before the server clock is replaced, since that clock measures its progress from
        // this moment.
        _realAtStart = Time.RealtimeSinceStartup;
        // The stand-in's clock runs with the test's real time, from a start far from the device's clock.
        Backend.Knobs.ServerTime = () => ServerStart.AddSeconds(Time.RealtimeSinceStartup - _realAtStart);
    }

    /// <summary>
    /// The device time is replaced before the host's first step, so the clock does not start from
    /// the machine's real date.
    /// </summary>
    private SharedTime StartClock()
    {
        var clock = Root.Resolve<SharedTime>()!;
        clock.DeviceUtcNow = () => DeviceNow;
        Host.Step(0.01f);
        return clock;
    }

    [Fact]
    public void The_clock_follows_the_server_from_the_first_ok_answer_and_asks_again_every_minute()
    {
        SharedTime clock = StartClock();
        NetworkState network = Root.Resolve<NetworkState>()!;
        Assert.Equal(DeviceNow, clock.Now);
        // Until the first good answer arrives the game counts as offline and the clock shows
        // device time.
        Assert.True(network.OfflineMode);
        // Waiting for the answers takes no game time, so the stand-in stamps them at the game time that sent them.
        Assert.True(Until(() => clock.Inited, dt: 0f));
        Assert.False(network.OfflineMode);
        Assert.True(clock.IsSynced);
        Assert.InRange((clock.Now - ServerStart).TotalSeconds, 0, 1);
        Assert.Equal(1, Backend.CountOf("SyncTime"));

        // After 58 seconds no new request may be waiting; two seconds more complete the minute and
        // one must be.
        Host.RunFor(58f, 0.5f);
        Assert.Empty(Queue.SyncLane);
        Host.RunFor(2f, 0.5f);
        Assert.Single(Queue.SyncLane);
        // Both conditions are needed: the backend counts the call when it arrives, but the answer
        // is processed only once the lane is empty.
        Assert.True(Until(() => Backend.CountOf("SyncTime") == 2 && Queue.SyncLane.Count == 0, dt: 0f));
        Host.RunFor(30f, 0.5f);
        // Compares the time the clock has advanced with the time that really passed. About 90
        // seconds have been stepped by now, so both parts are near 90 and the difference near
        // zero.
        double ahead = (clock.Now - ServerStart).TotalSeconds - (Time.RealtimeSinceStartup - _realAtStart);
        Assert.InRange(ahead, -1, 1);
    }

    [Fact]
    public void Thirty_minutes_without_an_ok_answer_stop_the_clock_and_desync_once_until_the_next_answer()
    {
        SharedTime clock = StartClock();
        Root.Resolve<NetworkState>();
        Assert.True(Until(() => clock.Inited));
        DateTime lastSync = clock.LastSyncDateTime;
        int desyncs = 0, syncs = 0;
        clock.OnTimeDesync += () => desyncs++;
        clock.OnTimeSync += () => syncs++;

        // Nothing answers any more, and no connection problem is reported either.
        Queue.Freeze();
        // One minute beyond the limit, in steps of five seconds.
        Host.RunFor(31 * 60f, 5f);
        // The stopped clock falls back to the last synchronised time and does not stay at thirty
        // minutes past it. It is read twice because a second reading must not raise the event
        // again.
        Assert.Equal(lastSync, clock.Now);
        Assert.Equal(lastSync, clock.Now);
        Assert.Equal(1, desyncs);
        Assert.False(clock.IsSynced);

        // Handed over directly because the frozen queue delivers nothing.
        clock.SyncTime(new Response { Timestamp = ServerStart.AddHours(1).Ticks }, new DataCollection());
        Assert.Equal(1, syncs);
        Assert.Equal(ServerStart.AddHours(1), clock.Now);
    }

    [Fact]
    public void While_offline_the_clock_keeps_counting_past_thirty_minutes_and_raises_nothing()
    {
        SharedTime clock = StartClock();
        NetworkState network = Root.Resolve<NetworkState>()!;
        Assert.True(Until(() => clock.Inited));
        int desyncs = 0;
        clock.OnTimeDesync += () => desyncs++;
        Queue.Freeze();
        // This is the only difference from the test before: a known loss of network lets the clock
        // run on, while unexplained silence stops it.
        network.ReachabilitySource = () => NetworkReachability.NotReachable;
        Host.RunFor(40 * 60f, 5f);
        Assert.True(network.OfflineMode);
        // The tolerance of 0.1 minutes is six seconds, a little more than one step.
        Assert.InRange((clock.Now - clock.LastSyncDateTime).TotalMinutes, 39.9, 40.1);
        Assert.Equal(0, desyncs);
    }

    [Fact]
    public void Pausing_desyncs_the_clock_and_resuming_asks_for_the_time_unless_a_call_is_waiting()
    {
        SharedTime clock = StartClock();
        Root.Resolve<NetworkState>();
        Assert.True(Until(() => clock.Inited));
        int desyncs = 0;
        clock.OnTimeDesync += () => desyncs++;
        // No frame runs between these calls, so the request from the first resume is still waiting
        // at the second one, which must not add another. Each pause still raises its own event.
        Host.SetPaused(true);
        Host.SetPaused(false);
        Host.SetPaused(true);
        Assert.Equal(2, desyncs);
        Assert.False(clock.IsSynced);
        Host.SetPaused(false);
        Assert.Single(Queue.SyncLane);
        Assert.True(Until(() => clock.IsSynced));
        // One call from the start and one for both resumes together.
        Assert.Equal(2, Backend.CountOf("SyncTime"));
    }

    [Fact]
    public void In_local_state_mode_the_clock_is_the_device_clock_read_once_then_counted_by_real_time_and_never_behind_the_profile()
    {
        // Set before the clock is resolved, so that it starts in local mode and makes no call at
        // all.
        Config.UseLocalState = true;
        DateTime device = DeviceNow;
        double real = 0;
        var clock = Root.Resolve<SharedTime>()!;
        clock.DeviceUtcNow = () => device;
        clock.RealSeconds = () => real;
        Host.Step(0.01f);
        Host.Frames(20);
        Assert.Equal(DeviceNow, clock.Now);
        Assert.Empty(Backend.Calls);
        Assert.True(Root.Resolve<NetworkState>()!.OfflineMode);

        // The device's clock turned a day forward or back inside the run is no time passed; real time is.
        device = DeviceNow.AddDays(1);
        // Only this value moves the clock: 90 real seconds give start plus 90, whichever way the
        // device date jumps.
        real = 90;
        Assert.Equal(DeviceNow.AddSeconds(90), clock.Now);
        device = DeviceNow.AddDays(-1);
        Assert.Equal(DeviceNow.AddSeconds(90), clock.Now);

        // A profile that has seen a later time (the clock was turned back since): the clock goes on from there.
        var profile = new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid());
        profile.LatestTime = DeviceNow.AddHours(25).Ticks;
        Root.RegisterInstance<ISharedLogic>(new SharedLogicCore(profile, BuiltInDefinitions.Load()));
        // The profile's time is 25 hours after the start and the device count only 90 seconds, so
        // the later one wins.
        Assert.Equal(DeviceNow.AddHours(25), clock.Now);
        real = 100;
        // Counting goes on from the profile's time as of real second 90, so second 100 adds ten
        // seconds and not a hundred.
        Assert.Equal(DeviceNow.AddHours(25).AddSeconds(10), clock.Now);
    }

    [Fact]
    public void Connection_warnings_and_problems_take_the_game_offline_and_the_next_ok_answer_back_online()
    {
        Config.EnableOfflineSharedLogic = true;
        NetworkState network = Root.Resolve<NetworkState>()!;
        int offline = 0, replace = 0;
        network.OnOffline += () => offline++;
        network.OnTimeToReplaceStateOnServer += () => replace++;
        Host.Step(0.01f);
        bool done = false;
        SendInit((_, _) => done = true);
        Assert.True(Until(() => done));
        Assert.False(network.OfflineMode);
        Assert.Equal(1, replace);

        // The first call has already been answered, so calls 2 to 5 are four drops in a row before
        // an attempt can succeed.
        for (int call = 2; call <= 5; call++)
            Backend.Knobs.FailCall(call, TransportFault.Drop);
        done = false;
        SendInit((_, _) => done = true);
        // The game goes offline while the call is still being retried; the same call's later
        // success brings it back online.
        Assert.True(Until(() => offline == 1));
        Assert.True(network.OfflineMode);
        Assert.True(Until(() => done));
        Assert.False(network.OfflineMode);
        // Each return online asks once for the state on the server to be replaced, the first
        // connection included.
        Assert.Equal(2, replace);

        // A device that loses its network while online goes offline at the next two-second check.
        network.ReachabilitySource = () => NetworkReachability.NotReachable;
        Host.RunFor(2.5f, 0.1f);
        Assert.Equal(2, offline);
    }

    [Fact]
    public void Waiting_for_the_internet_is_refused_on_the_main_thread_and_released_by_a_live_backend()
    {
        var probe = Spawn<InternetReachabilityBackendTcpPing>();
        // The main thread steps the frames that carry the probe's answer, so blocking it would
        // hold up the very thing it waits for.
        Assert.False(probe.WaitInternet(5000));
        Assert.Contains(WaitableInternetReachability.MainThreadRefusal, Errors);

        // Null until the worker has its answer, so a wait that never returned differs from one
        // that returned false.
        bool? released = null;
        var worker = new Thread(() => released = probe.WaitInternet((int)Waits.DefaultBound.TotalMilliseconds));
        worker.Start();
        // No game time passes while the probe's call is on its way, so its three seconds cannot run out before the
        // stand-in answers on a busy machine.
        Assert.True(Until(() => probe.HasInternet, dt: 0f));
        Assert.Equal(Backend.Url, probe.PingUri);
        // The host keeps stepping while the worker is blocked, which lets the release reach it.
        Assert.True(Until(() => !worker.IsAlive));
        Assert.True(released);
        Assert.True(new InternetReachabilityStub().WaitInternet(1));
    }

    [Fact]
    public async System.Threading.Tasks.Task A_probe_that_hangs_is_aborted_at_three_seconds_and_counts_as_unreachable()
    {
        await using var silent = new LoopbackHttpServer(async (_, _) => await System.Threading.Tasks.Task.Delay(20000));
        // Set before the probe is spawned so that its first call already goes to the silent
        // server.
        Config.DynamicURL = silent.Url("").TrimEnd('/');
        var probe = Spawn<InternetReachabilityBackendTcpPing>();
        // The probe's clock starts with its call: waiting for the call to arrive takes no game time.
        Assert.True(Until(() => silent.Requests.Count == 1, dt: 0f));
        // Just past the three-second limit, long before the server's twenty-second delay could
        // end.
        Host.RunFor(3.1f, 0.1f);
        Assert.False(probe.HasInternet);
        // About eleven seconds after the first call there is still only one request: an aborted
        // probe waits before trying again, and the 2.5 seconds below bring the second.
        Host.RunFor(8f, 0.5f);
        Assert.Single(silent.Requests);
        Host.RunFor(2.5f, 0.5f);
        Assert.True(Until(() => silent.Requests.Count == 2));
    }
}
