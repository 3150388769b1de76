/*
 * Runs TaskLoadConfig against a loopback HTTP server, a closed port or a refused address, and
 * checks which fields of the local configuration change and what gets logged. Run attaches its
 * handlers, starts the task and raises ManualTick by hand until OnComplete arrives, then checks
 * that the task has let go of the tick. Tests that expect completion inside the task's own Run
 * call it directly and raise no tick. In every case shown the task completes; a bad answer costs
 * only the remote values.
 */
using System.Text;
using Velkars.Common;
using Velkars.Shared.App.Config;
using Velkars.Sync.Configuration;

namespace Velkars.Tests.Sync;

/// <summary>A per-frame tick the test raises by hand.</summary>
public sealed class ManualTick : IUpdateProvider
{
    public event Action? OnUpdate;

    /// <summary>
    /// The invocation list has one entry per subscription, and the event is null when nobody
    /// listens. A result of 0 therefore shows that the task has unsubscribed.
    /// </summary>
    public int Subscribers => OnUpdate?.GetInvocationList().Length ?? 0;

    public void Raise() => OnUpdate?.Invoke();
}

public sealed class TaskLoadConfigTests
{
    private static (bool Completed, List<string> Lines) Run(TaskLoadConfig task, ManualTick tick)
    {
        bool completed = false;
        // Both handlers go on before the task starts, because it may complete inside Run, and a
        // handler added later would miss that.
        task.OnComplete += _ => completed = true;
        task.OnFailed += (_, e) => Assert.Fail("the task never fails: " + e);
        using var log = new LogCapture();
        task.Run();
        // No frame loop runs here, so the wait condition raises the tick itself. The flag is read
        // after the raise, so completion within that tick ends the wait.
        Waits.Until(() =>
        {
            tick.Raise();
            return completed;
        });
        Assert.Equal(0, tick.Subscribers);
        // Keeps the two fixed error texts and the request line, so unrelated log output cannot
        // disturb the checks on the result.
        var lines = log.Texts.Where(t => t == TaskLoadConfig.LoadFailedText || t == TaskLoadConfig.MergeFailedText || t.StartsWith("Request config: ")).ToList();
        return (completed, lines);
    }

    /// <summary>
    /// The 404 and 500 rows carry a valid body, so an unchanged UseLocalState shows that the status
    /// alone rejects it. In the last row UseLocalState is valid and comes before the bad
    /// CommandsBatchSize, yet stays true: a failed merge applies nothing.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"UseLocalState\":false,\"AuthKey\":\"remote\"}", false, null)]
    [InlineData(404, "{\"UseLocalState\":false}", true, TaskLoadConfig.LoadFailedText)]
    [InlineData(500, "{\"UseLocalState\":false}", true, TaskLoadConfig.LoadFailedText)]
    [InlineData(200, "<html>error</html>", true, TaskLoadConfig.MergeFailedText)]
    [InlineData(200, "{\"UseLocalState\":false,\"CommandsBatchSize\":\"x\"}", true, TaskLoadConfig.MergeFailedText)]
    public async System.Threading.Tasks.Task The_remote_document_is_applied_only_from_a_200_answer_that_parses(
        int status, string body, bool localStateAfter, string? error)
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(status, "X", Encoding.UTF8.GetBytes(body)));
        var config = new VelkarsConfig { ConfigOverrideBaseURL = server.Url("/cfg/"), AuthKey = "local" };
        var tick = new ManualTick();
        var task = new TaskLoadConfig(config, tick) { ShouldFetch = () => true, Version = "1.2.3" };

        var (completed, lines) = Run(task, tick);

        Assert.True(completed);
        Assert.Equal(localStateAfter, config.UseLocalState);
        Assert.Equal(1, config.CommandsBatchSize);
        // The first row sends AuthKey "remote" in a document that is otherwise applied, so this
        // shows that the remote document does not replace the key.
        Assert.Equal("local", config.AuthKey);
        Assert.Equal("/cfg/1.2.3.json", Assert.Single(server.Requests).Path);
        Assert.Equal("GET", server.Requests[0].Method);
        Assert.Contains("Request config: " + server.Url("/cfg/1.2.3.json"), lines);
        if (error != null)
            Assert.Contains(error, lines);
    }

    [Fact]
    public void An_unreachable_server_keeps_the_configuration_and_start_up_goes_on()
    {
        // Port 0 makes the system pick a free port. Stopping the listener at once leaves an
        // address where the connection is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var config = new VelkarsConfig { ConfigOverrideBaseURL = "http://127.0.0.1:" + port + "/" };
        var tick = new ManualTick();
        var (completed, lines) = Run(new TaskLoadConfig(config, tick) { ShouldFetch = () => true }, tick);
        Assert.True(completed);
        Assert.True(config.UseLocalState);
        Assert.Contains(TaskLoadConfig.LoadFailedText, lines);
    }

    [Fact]
    public void A_plain_http_address_on_another_host_is_not_fetched_and_the_remote_document_cannot_switch_the_dump_on()
    {
        ServiceGuard.ResetLogged();
        using var log = new LogCapture("is refused");
        var config = new VelkarsConfig { ConfigOverrideBaseURL = "http://config.example.com/cfg/" };
        var tick = new ManualTick();
        var task = new TaskLoadConfig(config, tick) { ShouldFetch = () => true };
        bool completed = false;
        task.OnComplete += _ => completed = true;
        task.Run();
        // No tick was raised, so the refusal must complete the task within Run, with Url still
        // null.
        Assert.True(completed);
        Assert.Null(task.Url);
        Assert.Equal(0, tick.Subscribers);
        Assert.Equal("ConfigOverrideBaseURL http://config.example.com/cfg/ is refused: a service on another host is reached over https only",
            Assert.Single(log.Errors));
    }

    [Fact]
    public async System.Threading.Tasks.Task A_remote_document_that_switches_the_request_dump_on_is_applied_without_it()
    {
        ServiceGuard.ResetLogged();
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(200, "OK",
            Encoding.UTF8.GetBytes("{\"DebugWriteRequestsOnDisk\":true,\"CommandsBatchSize\":3}")));
        var config = new VelkarsConfig { ConfigOverrideBaseURL = server.Url("/cfg/") };
        var tick = new ManualTick();
        using var log = new LogCapture(TaskLoadConfig.RemoteRefusedPrefix);
        var (completed, _) = Run(new TaskLoadConfig(config, tick) { ShouldFetch = () => true }, tick);
        Assert.True(completed);
        Assert.False(config.DebugWriteRequestsOnDisk);
        // Only the dump switch is dropped from the document; the batch size beside it still goes
        // from 1 to 3.
        Assert.Equal(3, config.CommandsBatchSize);
        Assert.Equal(TaskLoadConfig.RemoteRefusedPrefix + "DebugWriteRequestsOnDisk", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_debug_build_completes_at_once_without_fetching()
    {
        var config = new VelkarsConfig { ConfigOverrideBaseURL = "http://127.0.0.1:1/" };
        var tick = new ManualTick();
        // ShouldFetch keeps its default here, unlike in the other tests, because that default is
        // what is being checked.
        var task = new TaskLoadConfig(config, tick);
        bool completed = false;
        task.OnComplete += _ => completed = true;
        task.Run();   // tests run the debug build
        Assert.True(completed);
        Assert.Null(task.Url);
        Assert.Equal(0, tick.Subscribers);
    }
}
