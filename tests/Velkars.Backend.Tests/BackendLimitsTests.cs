using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Velkars.Shared.Records.Backend;

namespace Velkars.Backend.Tests;

public sealed class BackendLimitsTests : IDisposable
{
    private readonly BackendCaller _c = new();

    public void Dispose() => _c.Dispose();

    private ResponseCode CodeOf(byte[] answer) =>
        BackendCaller.Binary.Deserialize<Response>(BackendCaller.Binary.Deserialize<DataCollection>(answer).Response!).ResponseCode;

    /// <summary>
    /// 0xC0 is MessagePack's nil. The first case is nil in place of the whole envelope, the second
    /// a proper envelope whose request header is nil.
    /// </summary>
    public static TheoryData<string, byte[]> NilEnvelopes() => new()
    {
        { "nil envelope", [0xC0] },
        { "nil request header", BackendCaller.Binary.Serialize(new DataCollection { Request = [0xC0] }) },
    };

    [Theory]
    [MemberData(nameof(NilEnvelopes))]
    public void A_signed_envelope_that_holds_nothing_is_an_incomplete_request(string _, byte[] envelope)
    {
        // Signed with the server's own key, so the answer depends on the content and not on a
        // failed signature.
        byte[] signed = new MessageCoder(_c.Config.AuthKeyBytes()).AddSignature(envelope);
        Assert.Equal(ResponseCode.INCOMPLETE_REQUEST, CodeOf(_c.Server.Service.Handle(BackendService.InitMethod, signed)));
    }

    /// <summary>
    /// Sends complete headers but only the four bytes "some" of the body, so the server is left
    /// waiting for the rest. The caller owns the returned client and must dispose it to end the
    /// stall.
    /// </summary>
    private async Task<TcpClient> StalledRequest(int announced)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", _c.Server.Port);
        await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes(
            "POST /InitRequest HTTP/1.1\r\nContent-Length: " + announced + "\r\n\r\nsome"));
        return tcp;
    }

    /// <summary>
    /// Polls because the server opens and closes connections on its own schedule; a condition that
    /// stays false fails the test after 20 seconds instead of hanging it.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "timed out");
            await Task.Delay(10);
        }
    }

    private static async Task<string> ReadAll(TcpClient tcp)
    {
        var reply = new MemoryStream();
        var buffer = new byte[256];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        int n;
        // A read of 0 bytes means the server has closed its side, so this returns only once the
        // connection is ended, not merely answered.
        while ((n = await tcp.GetStream().ReadAsync(buffer, limit.Token)) > 0)
            reply.Write(buffer, 0, n);
        return Encoding.ASCII.GetString(reply.ToArray());
    }

    [Fact]
    public async Task Stalled_bodies_hold_no_memory_for_their_announced_length_and_the_server_keeps_answering()
    {
        // Counts what the whole process has allocated so far, including memory already collected,
        // so a buffer that was quickly freed still shows in the difference.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var stalled = new List<TcpClient>();
        for (int i = 0; i < 20; i++)
            stalled.Add(await StalledRequest(BackendServer.MaxBodyBytes));
        await WaitFor(() => _c.Server.OpenConnections >= 20);
        Assert.Equal(ResponseCode.OK, (await _c.Init()).ResponseCode);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.True(allocated < 100L * 1024 * 1024, "allocated " + allocated + " bytes for 20 stalled bodies");
        foreach (var tcp in stalled)
            tcp.Dispose();
    }

    [Fact]
    public async Task A_body_announced_over_one_mebibyte_is_refused_before_any_of_it_is_read()
    {
        Assert.Equal(1024 * 1024, BackendServer.MaxBodyBytes);
        // Announces 16 MiB but sends four bytes: a reply can only come if the server decides from
        // the header alone.
        using var tcp = await StalledRequest(16 * 1024 * 1024);
        Assert.StartsWith("HTTP/1.1 400", await ReadAll(tcp));
        Assert.Equal(ResponseCode.OK, (await _c.Init()).ResponseCode);
    }

    [Fact]
    public async Task A_body_that_stops_arriving_times_out_and_frees_its_connection()
    {
        // Must be set before the request connects, so that its read runs under the short limit.
        _c.Server.ReadTimeout = TimeSpan.FromMilliseconds(300);
        using var tcp = await StalledRequest(1000);
        Assert.StartsWith("HTTP/1.1 408", await ReadAll(tcp));
        await WaitFor(() => _c.Server.OpenConnections == 0);
    }

    [Fact]
    public async Task Connections_over_the_cap_are_refused_and_served_again_once_others_close()
    {
        _c.Server.MaxConnections = 3;
        var stalled = new List<TcpClient>();
        for (int i = 0; i < 3; i++)
            stalled.Add(await StalledRequest(1000));
        // All three must be counted before the fourth connects, or it could take a free place and
        // stall instead of being refused.
        await WaitFor(() => _c.Server.OpenConnections == 3);
        using (var extra = await StalledRequest(1000))
            Assert.StartsWith("HTTP/1.1 503", await ReadAll(extra));

        foreach (var tcp in stalled)
            tcp.Dispose();
        // The server notices closed sockets a little later; signing in before that could still
        // meet the cap.
        await WaitFor(() => _c.Server.OpenConnections == 0);
        Assert.Equal(ResponseCode.OK, (await _c.Init()).ResponseCode);
    }
}
