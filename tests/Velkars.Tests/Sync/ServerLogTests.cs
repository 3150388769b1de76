/*
 * Drives the log client, which queues messages, spools them to disk and posts them in JSON
 * batches, against a loopback HTTP server. Two times are involved: the clock stamps messages,
 * while the seconds passed to Tick pace the sending, so delays and retries need no real waiting.
 * TickAt waits for a posted request to end, but the client acts on the answer only at a later
 * tick. Message numbers live in PlayerPrefs and outlast a client, so tests compare against a
 * number they read themselves. The last test covers the separate collector that packs engine
 * errors.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Platform;
using Velkars.Shared.App.Config;
using Velkars.Sync;
using Velkars.Sync.Logging;

namespace Velkars.Tests.Sync;

/// <summary>
/// xunit does not run tests of one collection in parallel, which keeps the others in it from
/// competing with the real-time waits here.
/// </summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public sealed class ServerLogTests : IAsyncDisposable
{
    private sealed class Clock : ITimeProvider
    {
        public DateTime Now { get; set; } = new(2019, 3, 4, 10, 11, 12, DateTimeKind.Utc);
    }

    private sealed class Ids : IPlayerIdProvider
    {
        /// <summary>
        /// The digits mix upper and lower case and have no hyphens, so the assertions can tell the
        /// normalised output form from the input.
        /// </summary>
        public Guid PlayerId { get; set; } = Guid.Parse("0123456789abcdef0123456789ABCDEF");
    }

    private readonly TempFolder _data = new();
    private readonly LoopbackHttpServer _server;
    /// <summary>
    /// Tests change this on their own thread while the server reads it when answering, so it is
    /// volatile and a switch from 500 to 204 is seen by the next answer.
    /// </summary>
    private volatile int _status = 200;
    private readonly Clock _clock = new();

    public ServerLogTests()
    {
        _server = new LoopbackHttpServer((_, stream) => LoopbackHttpServer.WriteResponse(stream, _status, "X", []));
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _data.Dispose();
    }

    private Config MakeConfig(bool enabled = true) => new() { LogServerEnabled = enabled, LogServer = _server.Url("/log/") };

    /// <summary>
    /// Clients made in one test share the same folder, and so the same spool file, which is how a
    /// second client can play the next run of the application.
    /// </summary>
    private ServerLogClient MakeClient(Config? config = null) =>
        new(config ?? MakeConfig(), _clock, new Ids(), _data.Path) { BuildVersion = "1.8.15", Platform = Platform.Standalone };

    /// <summary>Ticks once at <paramref name="now"/>, then waits for a posted batch to end.</summary>
    private static void TickAt(ServerLogClient client, double now)
    {
        client.Tick(now);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // With no request there is nothing to wait for. The ten-second limit is real time, and
        // running into it raises nothing here, so a stuck request shows up in the caller's
        // assertions.
        while (client.Request is { IsDone: false } && DateTime.UtcNow < deadline)
            Thread.Sleep(2);
    }

    private static JArray Posted(ReceivedRequest r) => (JArray)JObject.Parse(Encoding.UTF8.GetString(r.Body))["Messages"]!;

    [Fact]
    public void A_switched_off_log_records_nothing_and_keeps_the_message_number()
    {
        int before = PlayerPrefs.GetInt(ServerLogClient.MessageNumberKey);
        var client = MakeClient(MakeConfig(enabled: false));
        Assert.False(client.LogMessage(LogLevel.Error, "Storage", "x"));
        Assert.Empty(client.Queued);
        Assert.Equal(before, PlayerPrefs.GetInt(ServerLogClient.MessageNumberKey));
        // Even with logging switched on, a client without a time provider refuses the message.
        Assert.False(new ServerLogClient(MakeConfig(), null, new Ids(), _data.Path).LogMessage(LogLevel.Log, "t", "m"));
    }

    [Fact]
    public void A_batch_is_posted_as_json_in_field_order_and_leaves_the_queue_on_a_2xx_answer()
    {
        var client = MakeClient();
        int number = PlayerPrefs.GetInt(ServerLogClient.MessageNumberKey);
        // 1,234,567 ticks are 0.1234567 seconds, which uses all seven decimals, so any rounding of
        // the timestamp would be visible in the posted text.
        _clock.Now = new DateTime(2019, 3, 4, 10, 11, 12, DateTimeKind.Utc).AddTicks(1_234_567);
        Assert.True(client.LogMessage(LogLevel.Exception, "Storage", "AddCommand: boom"));
        client.LogMessage(LogLevel.Log, "SaveSystem", "second");

        TickAt(client, 0);   // first step; the first batch waits MaxSyncDelay
        Assert.Empty(_server.Requests);
        TickAt(client, 3);
        ReceivedRequest post = Assert.Single(_server.Requests);
        Assert.Equal("POST", post.Method);
        Assert.Equal("/log/WriteLog.ashx", post.Path);
        // The batch stays on disk, byte for byte as posted, until its answer has been handled.
        Assert.Equal(File.ReadAllBytes(_data.File(ServerLogClient.SpoolFileName)), post.Body);

        var first = (JObject)Posted(post)[0];
        Assert.Equal(new[] { "Time", "Message", "Tag", "Type", "PlayerId", "PlayerIdString", "Game", "BuildVersion", "Platform" },
            first.Properties().Select(p => p.Name));
        string json = Encoding.UTF8.GetString(post.Body);
        // Checked in the raw text because Json.NET turns date-like strings into date values while
        // parsing, which would hide the exact format.
        Assert.Contains("\"Time\":\"2019-03-04T10:11:12.1234567Z\"", json);
        Assert.Equal((number + 1) + " AddCommand: boom", (string)first["Message"]!);
        Assert.Equal((number + 2) + " second", (string)Posted(post)[1]["Message"]!);
        // Levels and platforms are posted as enum numbers and not as names.
        Assert.Equal(3, (int)first["Type"]!);
        Assert.Contains("\"PlayerId\":\"01234567-89ab-cdef-0123-456789abcdef\"", json);
        Assert.Equal("01234567-89ab-cdef-0123-456789abcdef", (string)first["PlayerIdString"]!);
        Assert.Equal("1.8.15", (string)first["BuildVersion"]!);
        Assert.Equal(3, (int)first["Platform"]!);

        // The batch has been answered but the client has not ticked since, so this message joins
        // the queue behind it. Handling the answer must remove only the two posted messages.
        client.LogMessage(LogLevel.Log, "t", "while in flight");
        TickAt(client, 4);
        Assert.Equal(new[] { (number + 3) + " while in flight" }, client.Queued.Select(m => m.Message));
        Assert.False(File.Exists(_data.File(ServerLogClient.SpoolFileName)));
    }

    [Fact]
    public void A_refused_batch_is_retried_after_growing_waits_and_kept_after_the_last_attempt()
    {
        _status = 500;
        var client = MakeClient();
        // Two resends allow three posts in all, which are the three times expected below.
        client.MaxResendAttemps = 2;
        client.LogMessage(LogLevel.Error, "t", "kept");
        var postedAt = new List<int>();
        for (int t = 0; t <= 9; t++)
        {
            int before = _server.Requests.Count;
            TickAt(client, t);
            // A growing request count marks the tick that sent a post, so the list holds the times
            // of the attempts.
            if (_server.Requests.Count > before) postedAt.Add(t);
        }
        // First post at 3, answered 500 at the step of 4; retries after 1 s and 2 s; given up at 9.
        Assert.Equal(new[] { 3, 5, 8 }, postedAt);
        Assert.Single(client.Queued);
        Assert.False(client.IsSending);

        _status = 204;
        // Giving up did not end sending for good: this tick posts the kept message again, and the
        // tick at 11 sees the 204 and empties the queue.
        TickAt(client, 10);
        TickAt(client, 11);
        Assert.Equal(4, _server.Requests.Count);
        Assert.Empty(client.Queued);
    }

    [Fact]
    public void Messages_spooled_by_an_earlier_run_go_first_and_numbering_continues()
    {
        var earlier = MakeClient();
        earlier.LogMessage(LogLevel.Log, "t", "old");
        earlier.SaveLogs();   // the application was paused or quit
        // Read after logging, so this is the number that "old" itself received and "new" must get
        // the next one.
        int number = PlayerPrefs.GetInt(ServerLogClient.MessageNumberKey);

        var client = MakeClient();
        client.LogMessage(LogLevel.Log, "t", "new");
        TickAt(client, 0);
        TickAt(client, 3);
        JArray posted = Posted(Assert.Single(_server.Requests));
        Assert.Equal(new[] { number + " old", (number + 1) + " new" }, posted.Select(m => (string)m["Message"]!));
    }

    [Fact]
    public void A_spool_above_the_limit_is_destroyed_unread()
    {
        // One byte above the limit is the smallest size that must be discarded.
        File.WriteAllBytes(_data.File(ServerLogClient.SpoolFileName), new byte[ServerLogClient.MaxSpoolBytes + 1]);
        var client = MakeClient();
        TickAt(client, 0);
        Assert.False(File.Exists(_data.File(ServerLogClient.SpoolFileName)));
        Assert.Empty(client.Queued);
    }

    [Fact]
    public void Engine_errors_are_packed_with_the_game_name_and_taken_once()
    {
        var collector = new EngineErrorCollector("velkars");
        collector.OnMessage(new("warned", "", Velkars.Engine.Core.LogType.Warning));
        // A warning is not collected, and with nothing collected the result is null and not a pack
        // with an empty list.
        Assert.Null(collector.TakePack());
        collector.OnMessage(new("broke", "at x", Velkars.Engine.Core.LogType.Error));
        collector.OnMessage(new("threw", "at y", Velkars.Engine.Core.LogType.Exception));
        // Only the message texts are packed, in order of arrival; the stack traces "at x" and "at
        // y" are left out.
        Assert.Equal("{\"Game\":\"velkars\",\"Errors\":[\"broke\",\"threw\"]}", Encoding.UTF8.GetString(collector.TakePack()!));
        Assert.Null(collector.TakePack());
    }
}
