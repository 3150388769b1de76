using MessagePack;
using Velkars.Backend;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Network;
using Velkars.Sync.Storage;

namespace Velkars.Tests.Sync;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, which keeps the
/// other members of this collection from running beside these timed tests.
/// </summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public sealed class RequestQueueTests : BackendWorld
{
    /// <summary>
    /// Holds event names in the order they were raised. xUnit builds a new instance for each test,
    /// so the list starts empty every time.
    /// </summary>
    private readonly List<string> _events = new();

    // These tests count the queue's calls and time its own connection timeout.
    public RequestQueueTests() => RequestQueue.ConnectionTimeout = RequestQueue.DefaultConnectionTimeout;

    /// <summary>
    /// Records only what is raised after it is called. A connection problem that carries a response
    /// is written as "problem with response", so a test expecting plain "problem" also checks that
    /// the response was null.
    /// </summary>
    private void Watch(RequestQueue q)
    {
        q.OnComplete += (_, _) => _events.Add("complete");
        q.OnFailed += (r, _) => _events.Add("failed " + r?.ResponseCode);
        q.OnConnectionProblem += (r, _) => _events.Add("problem" + (r == null ? "" : " with response"));
        q.OnConnectionWarning += (_, _) => _events.Add("warning");
        q.OnDefUpdate += d => _events.Add("defs " + d.Version);
    }

    [Fact]
    public void An_ok_answer_takes_session_and_player_id_and_raises_the_event_before_the_callback()
    {
        RequestQueue q = Queue;
        Watch(q);
        Response? answered = null;
        RequestQueueItem item = SendInit((r, _) => { _events.Add("callback"); answered = r; })!;
        // No frame has run yet, so the call is only queued, but its header is already filled in
        // and can be checked here.
        Assert.Empty(Backend.Calls);
        Assert.Equal(NetworkType.UNDEFINED_NETWORK, item.Header!.NetworkId);
        // The unchecked cast lets a checksum above int.MaxValue wrap to a negative number, as the
        // header field is an int.
        Assert.Equal(unchecked((int)LogicCrc), item.Header.SharedLogicVersion);
        Assert.Equal(1, item.Header.DefsVersion);

        Assert.True(Until(() => answered != null));
        // OnComplete comes before the callback, so a callback can rely on what subscribers have
        // done with the answer.
        Assert.Equal(["complete", "callback"], _events);
        Guid player = Assert.Single(Backend.Service.Players);
        Assert.Equal(player, q.PlayerId);
        Assert.Equal(player.ToString(), Root.Resolve<IStorage>()!.GetString(RequestQueue.PlayerIdKey, null));
        Assert.Equal(answered!.SessionId, q.SessionId);
        Assert.NotEqual(0, q.SessionId);
        Assert.Empty(q.SyncLane);

        // The next call carries both ids; an OK answer with the empty player id keeps the stored one.
        bool synced = false;
        q.SendRequest("SyncTime", new Request { SyncTime = new SyncTime() }, (_, _) => synced = true);
        Assert.True(Until(() => synced));
        Assert.Equal(player, q.PlayerId);
        Assert.Equal(answered.SessionId, q.SessionId);
    }

    [Fact]
    public void The_device_credential_is_made_once_kept_in_the_save_storage_and_only_it_opens_the_player_again()
    {
        RequestQueue q = Queue;
        IStorage storage = Root.Resolve<IStorage>()!;
        Response? first = null;
        SendInit((r, _) => first = r);
        Assert.True(Until(() => first != null));
        Guid player = q.PlayerId;
        string? kept = storage.GetString(RequestQueue.DeviceCredentialKey, null);
        // The stored text is Base64, so its decoded length is compared, not the length of the
        // string.
        Assert.Equal(RequestQueue.CredentialBytes, Convert.FromBase64String(kept!).Length);
        Assert.Null(q.SyncLane.FirstOrDefault()?.Header?.InitRequest?.Credential);   // the kept header never holds it

        Response? again = null;
        SendInit((r, _) => again = r);
        Assert.True(Until(() => again != null));
        // The second sign-in finds the credential in storage and gets the same player back; the
        // stored text must not have been renewed on the way.
        Assert.Equal(player, q.PlayerId);
        Assert.Equal(kept, storage.GetString(RequestQueue.DeviceCredentialKey, null));

        // The chat identity follows from the credential: stable, and not the player id others see.
        byte[] chat = q.ChatIdentity();
        Assert.Equal(chat, q.ChatIdentity());
        Assert.NotEqual(player.ToByteArray(), chat);

        // Another device that knows the player id (but not the credential) gets a player of its own.
        storage.SetString(RequestQueue.DeviceCredentialKey, "not a credential");
        Response? other = null;
        SendInit((r, _) => other = r);
        Assert.True(Until(() => other != null));
        Assert.NotEqual(player, q.PlayerId);
        Assert.Equal(2, Backend.Service.Players.Count);
        Assert.Contains(Logged, m => m.Text.Contains("device credential is unreadable"));
        Assert.NotEqual(chat, q.ChatIdentity());
    }

    /// <summary>
    /// Ways an attempt can fail in the theory below. The first three become faults of the
    /// transport, while BadSignature is an answer code forced by the backend.
    /// </summary>
    public enum Fault { Drop, Http500, Garbage, BadSignature }

    /// <summary>
    /// With offline logic on, a dropped connection raises only a warning, whereas an HTTP 500 or a
    /// garbage answer still raises a problem.
    /// </summary>
    [Theory]
    [InlineData(Fault.Drop, false, "problem", "Can't process request: ")]
    [InlineData(Fault.Drop, true, "warning", "Can't process request: ")]
    [InlineData(Fault.Http500, true, "problem", "Server return wrong response code: 500 with message: Internal Server Error")]
    [InlineData(Fault.Garbage, true, "problem", "Can't process request - broken data: ")]
    [InlineData(Fault.BadSignature, false, "problem", "Can't process request - bad signature. Attemp: ")]
    public void Failed_attempts_are_retried_every_second_and_report_from_the_third_failure(Fault fault, bool offlineLogic,
        string expectedEvent, string logged)
    {
        Config.EnableOfflineSharedLogic = offlineLogic;
        // Sets up four failures, so the fifth call succeeds. For BadSignature each ForceCode
        // spoils one answer, which is why it is called four times.
        for (int call = 1; call <= 4; call++)
        {
            switch (fault)
            {
                case Fault.Drop: Backend.Knobs.FailCall(call, TransportFault.Drop); break;
                case Fault.Http500: Backend.Knobs.FailCall(call, TransportFault.HttpError); break;
                case Fault.Garbage: Backend.Knobs.FailCall(call, TransportFault.Garbage); break;
                case Fault.BadSignature: Backend.Knobs.ForceCode(ResponseCode.BAD_SIGNATURE, "InitRequest"); break;
            }
        }
        RequestQueue q = Queue;
        Watch(q);
        int callbacks = 0;
        SendInit((_, _) => callbacks++);

        Assert.True(Until(() => q.CurrentRequestFailureCount == 2));
        // Two failures stay unreported. The third and the fourth each raise one event, hence
        // exactly two entries at a count of 4.
        Assert.Empty(_events);
        Assert.True(Until(() => q.CurrentRequestFailureCount == 4));
        Assert.Equal([expectedEvent, expectedEvent], _events);
        Assert.Contains(Logged, m => m.Text.StartsWith(logged));
        // Drops are logged, but not as errors; the other faults leave one error for each of the
        // four attempts.
        Assert.Equal(fault is Fault.Drop ? 0 : 4, Errors.Count(e => e.StartsWith(logged)));

        Assert.True(Until(() => callbacks == 1));
        Assert.Equal(5, Backend.CountOf("InitRequest"));
        Assert.NotEqual(Guid.Empty, q.PlayerId);
        Assert.Empty(q.SyncLane);
        // Extra frames after the success would reveal a second callback or a call sent again.
        Host.Frames(20);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void A_call_without_an_answer_times_out_after_15_seconds_and_the_retry_gets_through()
    {
        Backend.Knobs.FailCall(1, TransportFault.Stall);
        RequestQueue q = Queue;
        bool done = false;
        SendInit((_, _) => done = true);
        Assert.True(Until(() => Backend.Calls.Count == 1));
        // Frames of 0.25 s cover the 15 s timeout in about 60 steps. Attempts are numbered from
        // zero in the log, so the first one reads 0 although the failure count is 1 by then.
        Assert.True(Until(() => q.CurrentRequestFailureCount == 1, dt: 0.25f));
        Assert.Contains("Can't process request: Connection timeout. Attemp: 0", Infos);
        Assert.True(Until(() => done));
        Assert.Equal(2, Backend.CountOf("InitRequest"));
    }

    [Fact]
    public void A_failing_sync_call_holds_back_later_sync_calls_but_not_async_ones()
    {
        Backend.Knobs.FailCall(1, TransportFault.Stall);
        RequestQueue q = Queue;
        var order = new List<string>();
        SendInit((_, _) => order.Add("init"));
        q.SendRequest("SyncTime", new Request { SyncTime = new SyncTime() }, (_, _) => order.Add("sync"));
        Assert.True(Until(() => Backend.Calls.Count == 1));
        q.SendRequest("LeagueTopRequest", new Request { LeagueTop = new LeagueTopRequest() }, (_, _) => order.Add("league"), async: true);
        Assert.True(Until(() => order.Count == 1));
        // A count of 0 shows that the async answer arrived while the first InitRequest was still
        // waiting, before its timeout.
        Assert.Equal(0, q.CurrentRequestFailureCount);
        Assert.True(Until(() => order.Count == 3, dt: 0.05f));
        Assert.Equal(["league", "init", "sync"], order);
        List<string> calls = Backend.Calls.ToList();
        // LastIndexOf finds the retry of InitRequest. The expected order of calls is InitRequest,
        // LeagueTopRequest, InitRequest, SyncTime: the sync call waits for the retry to be
        // answered, the async one does not.
        Assert.True(calls.IndexOf("SyncTime") > calls.LastIndexOf("InitRequest"));
        Assert.True(calls.IndexOf("LeagueTopRequest") < calls.LastIndexOf("InitRequest"));
    }

    [Fact]
    public void Try_to_connect_immediately_moves_the_next_attempt_to_one_second_from_now_and_keeps_the_count()
    {
        for (int call = 1; call <= 5; call++)
            Backend.Knobs.FailCall(call, TransportFault.HttpError);
        RequestQueue q = Queue;
        SendInit();
        Assert.True(Until(() => q.CurrentRequestFailureCount == 5));
        q.TryToConnectImmediately();
        Assert.Equal(5, q.CurrentRequestFailureCount);
        // A failing call keeps its place at the head of the sync lane, so index 0 is still the
        // InitRequest. No frame runs between the two clock readings, and the margin of 0.01 s only
        // absorbs float rounding.
        float next = q.SyncLane[0].NextAttemptTimestamp;
        Assert.InRange(next - Velkars.Engine.Core.Time.RealtimeSinceStartup, 0.99f, 1.01f);
    }

    [Fact]
    public void A_failure_code_raises_failed_only_and_drops_the_call_without_its_callback()
    {
        Backend.Knobs.ForceCode(ResponseCode.SERVER_EXCEPTION, "InitRequest", debugInfo: "details");
        RequestQueue q = Queue;
        Watch(q);
        bool called = false;
        SendInit((_, _) => called = true);
        Assert.True(Until(() => _events.Count == 1));
        // Unlike a transport fault, a failure code is final: the call leaves the lane without a
        // retry, its callback is not run, and no session is taken over.
        Assert.Equal(["failed SERVER_EXCEPTION"], _events);
        // The debug info is joined to the message without a separator, hence "testdetails".
        Assert.Contains("Can't process request - bad server response code: SERVER_EXCEPTION forced by the testdetails", Errors);
        Assert.Empty(q.SyncLane);
        Assert.False(called);
        Assert.Equal(0, q.SessionId);
    }

    [Fact]
    public void Newer_design_data_is_applied_from_the_first_answer_and_reported_on_a_later_one()
    {
        var defs = new DefsData { PageName = [], Json = [], Version = 7 };
        Backend.Knobs.Definitions = defs;
        RequestQueue q = Queue;
        Watch(q);
        bool done = false;
        SendInit((_, _) => done = true);
        Assert.True(Until(() => done));
        Assert.Equal(7, q.DefinitionsUpdater.DefinitionsVersion);
        Assert.DoesNotContain(_events, e => e.StartsWith("defs"));

        Backend.Knobs.Definitions = new DefsData { PageName = [], Json = [], Version = 8 };
        // The answer with version 8 is also forced to fail, which shows that newer definitions are
        // reported from a failed answer too.
        Backend.Knobs.ForceCode(ResponseCode.SERVER_EXCEPTION, "SyncTime");
        q.SendRequest("SyncTime", new Request { SyncTime = new SyncTime() });
        Assert.True(Until(() => _events.Contains("failed SERVER_EXCEPTION")));
        Assert.Contains("defs 8", _events);
        // Version 7 stays in use for the rest of the run while version 8 is already in the file at
        // DefinitionsUpdater.Path.
        Assert.Equal(7, q.DefinitionsUpdater.DefinitionsVersion);
        Assert.Equal(8, DefinitionsUpdater.ReadDefsData(q.DefinitionsUpdater.Path)!.Version);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_call_still_completes_once()
    {
        RequestQueue q = Queue;
        // The exception is raised before the callback's turn. It must neither keep the callback
        // from running nor make the queue treat the call as failed and send it again.
        q.OnComplete += (_, _) => throw new InvalidOperationException("subscriber bug");
        int callbacks = 0;
        SendInit((_, _) => callbacks++);
        Assert.True(Until(() => callbacks == 1));
        Host.Frames(10);
        Assert.Equal(1, callbacks);
        Assert.Contains(Errors, e => e.Contains("subscriber bug"));
        Assert.Equal(1, Backend.CountOf("InitRequest"));
    }

    [Fact]
    public void Local_state_mode_refuses_every_call_and_a_frozen_queue_sends_nothing()
    {
        Config.UseLocalState = true;
        RequestQueue q = Queue;
        // A refused call returns null instead of an item, so callers of SendRequest must be ready
        // for that in local state mode.
        Assert.Null(SendInit());
        Assert.Null(SendInit());
        // Said once for the call, with its name, however often it is refused.
        Assert.Single(Warnings, w => w == RequestQueue.NotAllowedInOfflineMode + ": " + RequestQueue.InitMethod);

        Config.UseLocalState = false;
        q.Freeze();
        // Freezing differs from refusing: the item is accepted and returned, but it stays in the
        // lane and nothing reaches the backend.
        RequestQueueItem item = SendInit()!;
        Host.Frames(50);
        Assert.Empty(Backend.Calls);
        Assert.Same(item, Assert.Single(q.SyncLane));
        Assert.True(q.IsFrozen);
    }

    [Fact]
    public void A_signing_key_that_is_not_hex_fails_each_attempt_without_showing_the_key()
    {
        Config.AuthKey = "my-secret-words";
        RequestQueue q = Queue;
        SendInit();
        Assert.True(Until(() => q.CurrentRequestFailureCount == 3));
        // The key is checked before anything is sent, so the failure count rises while the backend
        // sees no call. The log must name the problem without quoting the configured text.
        Assert.Empty(Backend.Calls);
        Assert.Contains(Errors, e => e.StartsWith("Can't process request - no valid signing key"));
        Assert.DoesNotContain(Logged, m => m.Text.Contains("my-secret-words"));
    }

    [Fact]
    public void The_player_id_reads_as_empty_when_missing_or_not_a_guid()
    {
        RequestQueue q = Queue;
        // A missing value and one that does not parse both read as Guid.Empty, so callers get no
        // exception and can test for that one value.
        Assert.Equal(Guid.Empty, q.PlayerId);
        Root.Resolve<IStorage>()!.SetString(RequestQueue.PlayerIdKey, "not a guid");
        Assert.Equal(Guid.Empty, q.PlayerId);
        var id = Guid.NewGuid();
        q.PlayerId = id;
        Assert.Equal(id.ToString(), Root.Resolve<IStorage>()!.GetString(RequestQueue.PlayerIdKey, null));
    }

    [Fact]
    public void The_request_dump_keeps_signed_bodies_only_when_asked_and_stays_under_its_cap()
    {
        Config.DebugWriteRequestsOnDisk = true;
        RequestQueue q = Queue;
        bool done = false;
        SendInit((_, _) => done = true);
        Assert.True(Until(() => done));
        BenchmarkRequest dump = RequestDump.Read(RequestDump.DumpPath);
        byte[] body = Assert.Single(dump.SerializedRequest!);
        // A recorded body can be posted again unchanged.
        Response? replayed = null;
        // The recorded body is the earlier InitRequest; "SyncTime" is only the method name passed
        // with it. The replay is recorded too, which makes two bodies.
        q.SendRequestSerialized("SyncTime", body, (r, _) => replayed = r);
        Assert.True(Until(() => replayed != null));
        Assert.Equal(2, RequestDump.Read(RequestDump.DumpPath).SerializedRequest!.Count);

        // The two bodies total MaxBytes - 5. Adding 100 bytes would exceed the cap by 95, so the
        // oldest body is dropped and those of 5 and 100 bytes remain.
        var big = new BenchmarkRequest { SerializedRequest = [new byte[RequestDump.MaxBytes - 10], new byte[5]] };
        File.WriteAllBytes(RequestDump.DumpPath, MessagePackSerializer.Serialize(big, MessagePackSetup.Options));
        RequestDump.Append(new byte[100]);
        dump = RequestDump.Read(RequestDump.DumpPath);
        Assert.Equal([5, 100], dump.SerializedRequest!.Select(b => b.Length));

        File.WriteAllText(RequestDump.DumpPath, "garbage");
        // An unreadable dump must not make Append throw; it starts over with just the new body.
        RequestDump.Append([1, 2, 3]);
        Assert.Single(RequestDump.Read(RequestDump.DumpPath).SerializedRequest!);
    }
}
