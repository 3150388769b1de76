/*
 * Records a short session to the request log and checks that the benchmark component replays it.
 * Record sends four calls with dumping switched on and returns how many the file holds. The replay
 * test then runs the benchmark to its end and compares its totals with the backend's own call
 * counts, taken as differences so the recording itself is left out. The last test checks how a
 * recorded request is matched to its method name.
 */
using Velkars.Engine.Core;
using Velkars.Shared.Records.Backend;
using Velkars.Services;
using Velkars.Sync.Network;
using Velkars.Tests.Sync;

namespace Velkars.Tests.Services;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public sealed class RequestQueueBenchmarkTests : BackendWorld
{
    /// <summary>
    /// Read when the test object is created, before Record replaces the static delegate, so Dispose
    /// can put it back.
    /// </summary>
    private readonly Func<bool> _previousAllowed = RequestDump.AllowedInThisBuild;

    public override void Dispose()
    {
        RequestDump.AllowedInThisBuild = _previousAllowed;
        base.Dispose();
    }

    /// <summary>Records a session's calls into "requests.bin": the first "InitRequest" and three "SyncTime" calls.</summary>
    private int Record()
    {
        // Both the build check and the config flag are switched on before the first call, so
        // "InitRequest" is recorded too.
        RequestDump.AllowedInThisBuild = () => true;
        Config.DebugWriteRequestsOnDisk = true;
        int answered = 0;
        SendInit((_, _) => answered++);
        Assert.True(Until(() => answered == 1));
        for (int i = 0; i < 3; i++)
            Queue.SendRequest("SyncTime", new Request { SyncTime = new SyncTime() }, (_, _) => answered++);
        Assert.True(Until(() => answered == 4));
        // Recording stops before the replay, or the replayed calls would be written to the log as
        // well.
        Config.DebugWriteRequestsOnDisk = false;
        return RequestDump.Read(RequestQueueBenchmark.RequestsLogPath).SerializedRequest!.Count;
    }

    [Fact]
    public void The_recorded_calls_are_replayed_ten_times_each_pass_as_a_new_player()
    {
        int recorded = Record();
        Assert.Equal(4, recorded);
        int initsBefore = Backend.CountOf("InitRequest"), syncsBefore = Backend.CountOf("SyncTime");

        var benchmark = new GameObject("bench").AddComponent<RequestQueueBenchmark>();
        var finished = new List<int>();
        benchmark.Finished += (total, _) => finished.Add(total);
        Assert.True(Until(() => benchmark.IsFinished), "passes done: " + benchmark.CurrentPass);

        // The total counts recorded calls only, 10 × 4 = 40. The extra "InitRequest" of each pass
        // is left out, so the backend sees 50.
        Assert.Equal([10 * recorded], finished);
        Assert.Equal(0, benchmark.FailedCount);
        // Per pass: its own "InitRequest" plus the recorded one, and the three recorded "SyncTime" calls.
        Assert.Equal((20, 30), (Backend.CountOf("InitRequest") - initsBefore, Backend.CountOf("SyncTime") - syncsBefore));
        Assert.Contains("Total requests: 40", Infos);
        Assert.Contains(Infos, m => m.StartsWith("Spent time: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_method_of_a_recorded_call_follows_its_sub_request()
    {
        Assert.Equal("ProcessCommandsBatchRequest", RequestQueueBenchmark.MethodOf(new Request { ProcessCommandsBatchRequest = new() }));
        // The name is not always that of the property: here the ending "Request" is dropped, while
        // the batch call keeps it.
        Assert.Equal("ReplaceState", RequestQueueBenchmark.MethodOf(new Request { ReplaceStateRequest = new() }));
        Assert.Equal("SyncTime", RequestQueueBenchmark.MethodOf(new Request { SyncTime = new() }));
    }
}
