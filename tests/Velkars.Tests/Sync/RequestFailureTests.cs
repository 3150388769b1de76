/*
 * Checks how RequestQueueEventProcessor turns trouble reported by the request queue and the engine
 * into message boxes, a frozen queue and a maintenance countdown. Tests start the processor
 * through StartProcessor, provoke a condition with the Backend knobs or by calling a handler
 * directly, and run frames until it shows. They then look at Boxes, Queue.IsFrozen and
 * processor.CriticalError. The rule shared by the fatal cases is that one box is shown, even when
 * a second error follows.
 */
using Velkars.Backend;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Sync;
using Velkars.Sync.Clock;
using Velkars.UI;

namespace Velkars.Tests.Sync;

public sealed class RequestFailureTests : BackendWorld
{
    private readonly ILocalization _texts;

    public RequestFailureTests()
    {
        _texts = Root.Resolve<ILocalization>()!;
    }

    /// <summary>
    /// Runs one frame after spawning, so the processor has been through a frame before the test
    /// provokes anything. Settings that decide what it subscribes to, such as Config.UseLocalState,
    /// are set before this call.
    /// </summary>
    private RequestQueueEventProcessor StartProcessor()
    {
        var processor = Spawn<RequestQueueEventProcessor>();
        Host.Step(0.01f);
        return processor;
    }

    /// <summary>
    /// The first three rows vary only the debug info of a hash mismatch: text that is not JSON, an
    /// empty string and a proper object must all lead to the same box. A description is written in
    /// one of three forms, which the test body decodes.
    /// </summary>
    [Theory]
    [InlineData(ResponseCode.HASH_CHECK_FAILED, "not json at all", "SystemErrorHashMismatch", "SystemErrorHashMismatchDescription")]
    [InlineData(ResponseCode.HASH_CHECK_FAILED, "", "SystemErrorHashMismatch", "SystemErrorHashMismatchDescription")]
    [InlineData(ResponseCode.HASH_CHECK_FAILED, "{\"Client\":\"c1\",\"Server\":\"s1\",\"Commands\":\"x\"}", "SystemErrorHashMismatch", "SystemErrorHashMismatchDescription")]
    [InlineData(ResponseCode.WRONG_SESSION, null, "SystemServerErrorProcessingRequest", "SystemServerErrorWrongSession|WRONG_SESSION")]
    [InlineData(ResponseCode.LOST_COMMANDS, null, "SystemServerErrorProcessingRequest", "SystemServerErrorWrongSession|LOST_COMMANDS")]
    [InlineData(ResponseCode.SERVER_MAINTENANCE, null, "SystemServerMaintenanceCaption", "SystemServerMaintenanceDescription")]
    [InlineData(ResponseCode.WRONG_CLIENT_VERSION, null, "SystemErrorWrongVersionCaption", "SystemErrorWrongVersionAndroid")]
    [InlineData(ResponseCode.IVALID_RECEIPT, null, "SystemServerErrorProcessingRequest", "=Can't process request - bad server response code: IVALID_RECEIPT forced by the test")]
    [InlineData(ResponseCode.COMMAND_NOT_FOUND, null, "SystemServerErrorProcessingRequest", "=Can't process request - bad server response code: COMMAND_NOT_FOUND forced by the test")]
    [InlineData(ResponseCode.WRONG_REQUEST_SERIAL_NUMBER, null, "SystemServerErrorProcessingRequest", "=Can't process request: wrong request serial number")]
    public void A_failure_answer_freezes_the_queue_and_shows_exactly_one_box(ResponseCode code, string? debugInfo,
        string captionKey, string description)
    {
        RequestQueueEventProcessor processor = StartProcessor();
        Backend.Knobs.ForceCode(code, "InitRequest", debugInfo: debugInfo);
        SendInit();
        // The second failure below is delivered only once the first has set CriticalError;
        // otherwise it could itself become the error that is shown.
        Assert.True(Until(() => processor.CriticalError));
        // A second failure answer (of a call already under way) is only logged.
        processor.OnFailedRequest(new Response { ResponseCode = ResponseCode.SERVER_EXCEPTION }, new InvalidOperationException("second"));
        // 20 frames of 0.05 s give a wrongly opened second box a full second to appear before
        // Assert.Single looks.
        Host.Frames(20, 0.05f);

        GenericMessageBoxScreen box = Assert.Single(Boxes);
        Assert.True(Queue.IsFrozen);
        Assert.Equal(_texts.Get(captionKey), box.Caption);
        // A leading "=" marks literal text, "key|CODE" means the localized text followed by the
        // code in brackets, and anything else is a plain key. So
        // "SystemServerErrorWrongSession|LOST_COMMANDS" expects that key's text plus "
        // (LOST_COMMANDS)".
        string expected = description.StartsWith('=') ? description[1..]
            : description.Contains('|') ? _texts.Get(description.Split('|')[0]) + " (" + description.Split('|')[1] + ")"
            : _texts.Get(description);
        Assert.Equal(expected, box.Description);
        Assert.False(box.IsAutoHide);
        // The code is compared first because debugInfo is null in the other rows. Of the three
        // hash rows only the JSON one starts with a brace, so only there are the two states
        // expected in the log.
        if (code == ResponseCode.HASH_CHECK_FAILED && debugInfo!.StartsWith('{'))
        {
            Assert.Contains("Server state: s1", Errors);
            Assert.Contains("Client state: c1", Errors);
        }
        // Two warnings are expected for two failures: the forced answer and the one handed to
        // OnFailedRequest.
        Assert.Equal(2, Warnings.Count(w => w.StartsWith("TaskInitRequestQueue: ")));
    }

    [Fact]
    public void A_hash_mismatch_from_a_real_replay_reaches_the_box_and_the_stand_in_copy_is_kept()
    {
        RequestQueueEventProcessor processor = StartProcessor();
        bool signedIn = false;
        SendInit((_, _) => signedIn = true);
        // Signing in comes first because the batch is replayed against a stored profile, and the
        // player id needed to look that profile up is known only after the answer.
        Assert.True(Until(() => signedIn));
        Guid player = Queue.PlayerId;
        byte[] before = Backend.Service.ProfileOf(player)!;
        // The batch is empty, in line with CommandCount = 0, so the mismatch comes from the
        // claimed hash: 1 is not what the replay of this profile yields.
        var header = new Request { ProcessCommandsBatchRequest = new ProcessCommandsBatchRequest { hashCode = 1, CommandCount = 0 } };
        Queue.SendRequest("ProcessCommandsBatchRequest", header, data: new BinaryMessagePackSerializer().Serialize(new CommandBatch()), state: before);
        Assert.True(Until(() => processor.CriticalError));
        Host.Step(0.01f);
        Assert.Equal(_texts.Get("SystemErrorHashMismatch"), Assert.Single(Boxes).Caption);
        Assert.Contains(Errors, e => e.StartsWith("Server state: "));
        // The refused batch must leave the stored profile byte for byte as it was.
        Assert.Equal(before, Backend.Service.ProfileOf(player));
    }

    [Fact]
    public void Connection_problems_show_one_retry_box_that_the_next_ok_answer_closes()
    {
        RequestQueueEventProcessor processor = StartProcessor();
        // Calls 1 to 5 fail and the sixth gets through. The queue reports from the third failure
        // on, so at a count of 4 it has reported twice, and a single box shows that the reports do
        // not stack.
        for (int call = 1; call <= 5; call++)
            Backend.Knobs.FailCall(call, TransportFault.HttpError);
        bool done = false;
        SendInit((_, _) => done = true);
        Assert.True(Until(() => Queue.CurrentRequestFailureCount == 4));
        GenericMessageBoxScreen box = Assert.Single(Boxes);
        Assert.Equal(_texts.Get("SystemConnectionProblemCaption"), box.Caption);
        Assert.Equal(_texts.Get("SystemConnectionProblemRetry"), box.ButtonALabel);
        Assert.False(Queue.IsFrozen);

        // Pressing the button closes the box but leaves the failure count at 4, so it does not
        // pass for a success.
        box.OnPressA();
        Host.Step(0.01f);
        Assert.Empty(Boxes);
        Assert.Equal(4, Queue.CurrentRequestFailureCount);
        // The fifth call still fails after the press. Boxes must be empty once the sixth is
        // answered, whether or not that failure opened the box again.
        Assert.True(Until(() => done));
        Host.Step(0.01f);
        Assert.Empty(Boxes);
        Assert.False(processor.CriticalError);
    }

    /// <summary>
    /// Runs frames of <paramref name="dt"/> seconds; after each one, frames that take no time run until both lanes
    /// are empty, so that the stand-in stamps every answer with the time of the frame that sent its call and the
    /// game clock never lags behind the server's by how long the transfer took. The first of those frames lets
    /// every behaviour see the clock of the frame, whatever order they update in.
    /// </summary>
    private bool RunSettled(int frames, float dt, Func<bool>? until = null)
    {
        // The condition is tested before each step and once more after the last, so a condition
        // met by the final frame still counts. Without a condition the result is true.
        for (int i = 0; i < frames; i++)
        {
            if (until != null && until())
                return true;
            Host.Step(dt);
            Host.Step(0f);
            // A frozen queue counts as settled because it sends nothing more, and a call left in
            // its lanes would otherwise keep this waiting in vain.
            Assert.True(Until(() => Queue.IsFrozen || (Queue.SyncLane.Count == 0 && Queue.AsyncLane.Count == 0), dt: 0f),
                "a call did not finish");
        }
        return until == null || until();
    }

    [Fact]
    public void An_announced_maintenance_counts_down_on_the_status_layer_then_freezes_with_its_box()
    {
        var start = new DateTime(2031, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        float realAtStart = Velkars.Engine.Core.Time.RealtimeSinceStartup;
        // Server time is tied to the engine's clock, so it moves only as frames add time, and the
        // maintenance lies exactly 600 simulated seconds after the start.
        Backend.Knobs.ServerTime = () => start.AddSeconds(Velkars.Engine.Core.Time.RealtimeSinceStartup - realAtStart);
        Backend.Knobs.MaintenanceAt = start.AddMinutes(10);
        RequestQueueEventProcessor processor = StartProcessor();
        // Resolved for its effect, with the result dropped: the test sends no request itself, and
        // the answers that carry the maintenance time come once SharedTime exists.
        Root.Resolve<SharedTime>();
        // The first answer comes while no time passes: 0.01 s after the start.
        Assert.True(Until(() => processor.MaintenanceBegin != null, dt: 0f));
        Host.Step(0.01f);
        GenericStatusMessage overlay = processor.StatusMessage!;
        // Two frames of 0.01 s have passed, so 599.98 s are left. The text drops the fraction,
        // giving 9:59 and not 10:00.
        Assert.Equal(_texts.Format("SystemMaintenanceBeginsIn", "9:59"), overlay.Message);
        Assert.Empty(Boxes);

        // 295 s later (a "SyncTime" call each minute) 304.98 s are left.
        RunSettled(295, 1f);
        Assert.Equal(_texts.Format("SystemMaintenanceBeginsIn", "5:04"), overlay.Message);
        Assert.Empty(Boxes);
        // With 304.98 s left, 310 frames of one second are enough to pass the announced moment;
        // the run stops early once CriticalError is set.
        Assert.True(RunSettled(310, 1f, () => processor.CriticalError));
        Host.Frames(3, 1f);
        Assert.Equal(_texts.Get("SystemServerMaintenanceCaption"), Assert.Single(Boxes).Caption);
        Assert.True(Queue.IsFrozen);
        Assert.Null(processor.StatusMessage);
        // The reference taken earlier shows that the overlay itself is gone, not just that the
        // processor let go of it. The frames that follow check that no new countdown appears.
        Assert.False(overlay.IsAlive);
        Host.Frames(5, 1f);
        Assert.Null(processor.StatusMessage);
    }

    [Fact]
    public void A_maintenance_already_begun_shows_its_box_at_once()
    {
        RequestQueueEventProcessor processor = StartProcessor();
        Root.Resolve<SharedTime>();
        processor.OnConnectionRestored(new Response { MaintenanceTimestamp = DateTime.UtcNow.AddMinutes(-1).Ticks }, new DataCollection());
        // CriticalError is already set when the handler returns, before any frame has run; the
        // step below comes before the box is looked up.
        Assert.True(processor.CriticalError);
        Host.Step(0.01f);
        Assert.Equal(_texts.Get("SystemServerMaintenanceCaption"), Assert.Single(Boxes).Caption);
        Assert.Null(processor.StatusMessage);
    }

    [Fact]
    public void Newer_design_data_during_the_run_and_fatal_engine_errors_share_the_one_box()
    {
        RequestQueueEventProcessor processor = StartProcessor();
        bool done = false;
        SendInit((_, _) => done = true);
        Assert.True(Until(() => done));
        // The newer version is offered only after sign-in, since definitions arriving with the
        // first answer are applied without a report.
        Backend.Knobs.Definitions = new DefsData { PageName = [], Json = [], Version = 50 };
        Queue.SendRequest("SyncTime", new Request { SyncTime = new SyncTime() });
        Assert.True(Until(() => processor.CriticalError));
        // Raised after CriticalError is set, so it must not replace the definitions box or add
        // another. That box has IsAutoHide on, unlike the boxes for failure codes.
        RequestQueueEventProcessor.RaiseSharedLogicException("engine broke");
        Host.Step(0.01f);
        GenericMessageBoxScreen box = Assert.Single(Boxes);
        Assert.Equal(_texts.Get("SystemDefinitionsUpdateCaption"), box.Caption);
        Assert.True(box.IsAutoHide);
        Assert.True(Queue.IsFrozen);
    }

    [Fact]
    public void In_local_state_mode_nothing_is_subscribed()
    {
        Config.UseLocalState = true;
        RequestQueueEventProcessor processor = StartProcessor();
        // The method is static and reaches a processor only through its subscription, so the
        // absence of a box and of CriticalError shows that local state mode left it unsubscribed.
        RequestQueueEventProcessor.RaiseSharedLogicException("engine broke");
        Host.Step(0.01f);
        Assert.False(processor.CriticalError);
        Assert.Empty(Boxes);
    }

    [Fact]
    public void A_fatal_engine_error_shows_its_text_under_the_error_caption()
    {
        RequestQueueEventProcessor processor = StartProcessor();
        RequestQueueEventProcessor.RaiseSharedLogicException("engine broke");
        Host.Step(0.01f);
        GenericMessageBoxScreen box = Assert.Single(Boxes);
        Assert.Equal(_texts.Get("SystemErrorException"), box.Caption);
        // The engine's message is shown as it was raised; only the caption comes from the
        // localized texts.
        Assert.Equal("engine broke", box.Description);
        Assert.True(processor.CriticalError && Queue.IsFrozen);
    }
}
