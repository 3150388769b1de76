/*
 * Runs WebRequest against a loopback HTTP server and checks how each ending is reported: an
 * answer, a transport error, an abort or a time-out. Most tests give the server an answer or a
 * handler, call Send, poll IsDone through Polled and then read Result, Error, ResponseCode and the
 * body. Where timing matters, a TaskCompletionSource holds the handler so that the test can look
 * at the request midway. Headers and the time-out must be set before Send, which works once per
 * request.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velkars.Engine.Platform;
using WebRequest = Velkars.Engine.Platform.WebRequest;

namespace Velkars.Engine.Tests.Platform;

public class WebRequestTests
{
    /// <summary>Polls like the main thread does, once every few milliseconds, until the request is done.</summary>
    private static async Task<WebRequest> Polled(WebRequest request, double seconds = 10)
    {
        // Hands back the request it was given, so that creating, sending and waiting fit in one
        // using declaration and the caller still owns it.
        await WaitFor(() => request.IsDone, seconds);
        return request;
    }

    /// <summary>
    /// Error statuses give ProtocolError, yet Error stays null and the body stays readable. Callers
    /// must therefore look at Result, not at Error, to learn whether a request succeeded.
    /// </summary>
    [Theory]
    [InlineData(200, "OK", WebRequestResult.Success)]
    [InlineData(201, "Created", WebRequestResult.Success)]
    [InlineData(400, "Bad Request", WebRequestResult.ProtocolError)]
    [InlineData(404, "Not Found", WebRequestResult.ProtocolError)]
    [InlineData(500, "Internal Server Error", WebRequestResult.ProtocolError)]
    [InlineData(503, "Service Unavailable", WebRequestResult.ProtocolError)]
    public async Task Any_status_is_an_answer_with_its_code_message_and_body(int status, string reason,
        WebRequestResult expected)
    {
        await using var server = new LoopbackHttpServer(
            LoopbackHttpServer.Answer(status, reason, Encoding.UTF8.GetBytes("body " + status)));
        using var request = await Polled(WebRequest.Get(server.Url("/page")).Send());

        Assert.Equal(expected, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(reason, request.StatusMessage);
        Assert.Equal("body " + status, request.Text);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData(200, "OK")]
    [InlineData(204, "No Content")]
    public async Task An_empty_body_reads_as_no_bytes_and_empty_text(int status, string reason)
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(status, reason, []));
        using var request = await Polled(WebRequest.Get(server.Url()).Send());
        Assert.Equal(WebRequestResult.Success, request.Result);
        // Empty but not null, since Assert.Empty throws on null; callers can read the length
        // without a check.
        Assert.Empty(request.Bytes);
        Assert.Equal("", request.Text);
        Assert.Equal(0, request.DownloadedBytes);
    }

    [Fact]
    public async Task A_get_asks_for_no_cache_and_a_raw_post_arrives_unchanged_without_content_type()
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(200, "OK", [1]));
        // The cast keeps the low eight bits, so i = 37 gives 259, stored as 3. As 7 is odd, all
        // 256 byte values occur, and any treatment of the body as text would show up as a
        // difference.
        byte[] body = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();

        using var get = await Polled(WebRequest.Get(server.Url("/a?x=1")).Send());
        using var post = await Polled(WebRequest.Post(server.Url("/InitRequest"), body).Send());

        // GET sorts before POST, so the indexes below hold whatever order the server recorded the
        // requests in.
        var requests = server.Requests.OrderBy(r => r.Method).ToList();
        Assert.Equal(("GET", "/a?x=1"), (requests[0].Method, requests[0].Path));
        Assert.Equal("no-cache", requests[0].Headers["Cache-Control"]);
        Assert.Equal("no-cache", requests[0].Headers["Pragma"]);
        Assert.Equal(("POST", "/InitRequest"), (requests[1].Method, requests[1].Path));
        Assert.Equal(body, requests[1].Body);
        Assert.False(requests[1].Headers.ContainsKey("Content-Type"));
        Assert.Equal(WebRequestResult.Success, post.Result);
    }

    [Fact]
    public async Task A_form_post_carries_its_file_field()
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(200, "OK", []));
        var form = new WebForm()
            .AddField("caption", "shot")
            .AddBinaryData("file", [0x89, 0x50, 0x4E, 0x47], "shot.png", "image/png");
        using var request = await Polled(WebRequest.PostForm(server.Url("/upload"), form).Send());

        var received = Assert.Single(server.Requests);
        Assert.StartsWith("multipart/form-data; boundary=", received.Headers["Content-Type"]);
        string text = Encoding.Latin1.GetString(received.Body);
        // Matches the unquoted form; writing name="caption" instead would fail here.
        Assert.Contains("name=caption", text);
        Assert.Contains("shot", text);
        Assert.Contains("name=file; filename=shot.png", text);
        Assert.Contains("Content-Type: image/png", text);
        Assert.Contains("\u0089PNG", text);
    }

    [Fact]
    public async Task Abort_ends_a_running_request_at_once()
    {
        // Keeps the server from answering until the test has aborted the request.
        var release = new TaskCompletionSource();
        await using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await release.Task;
            await LoopbackHttpServer.WriteResponse(stream, 200, "OK", [1, 2, 3]);
        });
        using var request = WebRequest.Get(server.Url()).Send();
        // Waits until the server has the request, so that Abort meets one that is under way and
        // not one still connecting.
        await WaitFor(() => server.Requests.Count == 1);
        Assert.False(request.IsDone);

        request.Abort();

        // Read without polling: Abort must set the final state before it returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        // Lets the server answer late. The short delay gives that answer time to arrive, and the
        // result must still be Aborted with no bytes.
        release.SetResult();
        await Task.Delay(50);
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task Abort_after_the_answer_changes_nothing_and_before_send_ends_it_unsent()
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(200, "OK", [7]));
        using var done = await Polled(WebRequest.Get(server.Url()).Send());
        done.Abort();
        Assert.Equal(WebRequestResult.Success, done.Result);
        Assert.Equal([7], done.Bytes);

        // Without a Send nothing else could end this request, so Abort itself must set IsDone or a
        // caller polling it would wait forever.
        using var unsent = WebRequest.Get(server.Url());
        unsent.Abort();
        Assert.True(unsent.IsDone);
        Assert.Equal(WebRequestResult.Aborted, unsent.Result);
    }

    [Fact]
    public async Task The_callers_time_out_ends_a_request_the_server_never_answers()
    {
        var never = new TaskCompletionSource();
        await using var server = new LoopbackHttpServer(async (_, _) => await never.Task);
        var clock = Stopwatch.StartNew();
        using var request = WebRequest.Get(server.Url());
        request.Timeout = 0.3;
        await Polled(request.Send());

        // The lower bound sits a little under the 0.3 s time-out to allow for timer slack. The
        // upper one leaves room for a slow machine but stays below the 10 s after which Polled
        // gives up.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 5);
        Assert.Equal(WebRequestResult.TimedOut, request.Result);
        Assert.Equal(WebRequest.TimeoutError, request.Error);
        // No status line ever arrived, so the code is 0 and not some HTTP status.
        Assert.Equal(0, request.ResponseCode);
        // Ends the handler still waiting, before the server is disposed at the end of the method.
        never.SetResult();
    }

    [Fact]
    public async Task A_server_that_closes_before_answering_is_a_transport_error()
    {
        // The handler returns without writing anything, so the client sees the connection end
        // before a status line.
        await using var server = new LoopbackHttpServer((_, _) => Task.CompletedTask);
        using var request = await Polled(WebRequest.Post(server.Url(), [1, 2]).Send());
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task A_body_cut_short_by_the_server_is_a_transport_error_with_no_bytes()
    {
        await using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            // The header promises 100 bytes but only 10 follow before the connection ends.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n0123456789"u8.ToArray());
            await stream.FlushAsync();
        });
        using var request = await Polled(WebRequest.Get(server.Url()).Send());
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.NotNull(request.Error);
        // The 10 bytes that did arrive are not handed out, so a caller cannot take a cut body for
        // a whole one.
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task A_refused_connection_and_a_bad_address_are_transport_errors()
    {
        // Port 0 lets the system pick a free port. It is read while the listener runs, and after
        // Stop nothing listens there, so connecting is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var refused = await Polled(WebRequest.Get("http://127.0.0.1:" + closedPort + "/").Send());
        Assert.Equal(WebRequestResult.ConnectionError, refused.Result);
        Assert.NotNull(refused.Error);

        // Text that is no address, a scheme other than HTTP and an empty string. Send must not
        // throw for them and must finish at once, as IsDone is read without polling.
        foreach (string url in new[] { "not a url", "file:///etc/hostname", "" })
        {
            using var bad = WebRequest.Get(url).Send();
            Assert.True(bad.IsDone);
            Assert.Equal(WebRequestResult.ConnectionError, bad.Result);
        }
    }

    [Fact]
    public async Task Download_progress_follows_the_body()
    {
        var secondHalf = new TaskCompletionSource();
        await using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n"u8.ToArray());
            await stream.WriteAsync(new byte[500]);
            await stream.FlushAsync();
            await secondHalf.Task;
            await stream.WriteAsync(new byte[500]);
        });
        using var request = WebRequest.Get(server.Url()).Send();
        // The handler pauses after 500 bytes, so the count rests at exactly 500 and the equality
        // can be met.
        await WaitFor(() => request.DownloadedBytes == 500);
        // 500 received of the 1000 announced in Content-Length gives 0.5.
        Assert.Equal(0.5f, request.DownloadProgress);
        Assert.Equal(200, request.ResponseCode);
        Assert.False(request.IsDone);
        // Bytes stays empty until the whole body is in, even though half of it has been counted.
        Assert.Empty(request.Bytes);

        secondHalf.SetResult();
        await Polled(request);
        Assert.Equal(1000, request.Bytes.Length);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public async Task Text_follows_the_charset_and_drops_a_byte_order_mark()
    {
        byte[] utf8WithBom = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("{\"a\":\"é\"}")];
        await using var server = new LoopbackHttpServer(
            LoopbackHttpServer.Answer(200, "OK", utf8WithBom, "application/json; charset=utf-8"));
        using var request = await Polled(WebRequest.Get(server.Url()).Send());
        Assert.Equal("{\"a\":\"é\"}", request.Text);
        // In Latin-1 this letter is the single byte 0xE9, which is not valid UTF-8 alone, so the
        // right text appears only if the charset is followed.
        Assert.Equal("é", WebRequest.DecodeText(Encoding.Latin1.GetBytes("é"), "text/plain; charset=iso-8859-1"));
        // An unknown charset must not throw. The letter x is plain ASCII, so this does not pin
        // down which encoding is used instead.
        Assert.Equal("x", WebRequest.DecodeText("x"u8.ToArray(), "text/plain; charset=no-such-charset"));
    }

    [Fact]
    public void A_request_is_sent_once_and_set_up_before_sending()
    {
        using var request = WebRequest.Get("http://127.0.0.1:1/");
        // A line break inside a value would start a second header line, so it is refused when the
        // header is set.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-A", "b\r\nInjected: 1"));
        Assert.Throws<ArgumentOutOfRangeException>(() => request.Timeout = -1);
        // From here on the request is fixed: a second Send or a changed setting throws instead of
        // being ignored. The outcome of the request itself does not matter.
        request.Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.Timeout = 5);
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-A", "b"));
    }

    /// <summary>
    /// Tests the condition before the clock, so one already met returns without a delay. Throwing
    /// after the limit makes a request that hangs fail its test and not block the run.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException("condition not met within " + seconds + " s");
            await Task.Delay(5);
        }
    }
}
