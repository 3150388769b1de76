/*
 * Checks the shared image downloader and the avatar loader on top of it against a local HTTP
 * server. Requests are queued with a callback, frames are run until the expected callbacks have
 * come, and the server's request log then shows how many downloads really took place.
 */
using System.Text;
using Velkars.Common;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

using Velkars.Tests.App;

namespace Velkars.Tests.Common;

[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public sealed class WWWMultiRequesterTests : ClientWorld
{
    private readonly LoopbackHttpServer _server;

    public WWWMultiRequesterTests()
    {
        // The path alone decides the answer: anything starting with /bad gets a 404 with an HTML
        // body, everything else a one-pixel red picture.
        _server = new LoopbackHttpServer((request, stream) => request.Path.StartsWith("/bad", StringComparison.Ordinal)
            ? LoopbackHttpServer.WriteResponse(stream, 404, "Not Found", Encoding.ASCII.GetBytes("<html>no</html>"))
            : LoopbackHttpServer.WriteResponse(stream, 200, "OK", RedPicture()));
    }

    public override void Dispose()
    {
        // The world goes first, so the server is still there while the client side shuts down.
        base.Dispose();
        _server.DisposeAsync().AsTask().Wait();
    }

    private static byte[] RedPicture() => TestPictures.OnePixel(255, 0, 0);

    private bool RunUntil(Func<bool> condition) => FramesUntil(condition);

    [Fact]
    public void One_download_serves_every_caller_of_an_address_and_later_callers_at_once()
    {
        var calls = new List<string>();
        WWWMultiRequester.AddRquest(_server.Url("/a.png"), _ => calls.Add("first"));
        WWWMultiRequester.AddRquest(_server.Url("/a.png"), _ => calls.Add("second"));
        Assert.True(RunUntil(() => calls.Count == 2));
        Assert.Equal(["first", "second"], calls);

        WWWMultiRequester.AddRquest(_server.Url("/a.png"), _ => calls.Add("late"));
        // No frame runs after the call, so the callback must have come from inside AddRquest,
        // using the finished download.
        Assert.Equal("late", calls[^1]);
        Assert.Single(_server.Requests, r => r.Path == "/a.png");
    }

    [Fact]
    public void Failing_addresses_are_retried_then_give_up_their_slot_and_report_the_failure()
    {
        WWWMultiRequester requester = WWWMultiRequester.Instance;
        var failed = new List<string?>();
        for (int i = 0; i < 4; i++)
            WWWMultiRequester.AddRquest(_server.Url("/bad" + i), r => failed.Add(WWWMultiRequester.ErrorOf(r)));
        WebRequest? good = null;
        WWWMultiRequester.AddRquest(_server.Url("/good.png"), r => good = r);
        // Five addresses are queued but only four start. The bad ones, queued first, take all the
        // slots, so the good one finishes only if a failing address gives its slot up.
        requester.Pass();
        Assert.Equal(4, requester.RunningCount);

        Assert.True(RunUntil(() => good != null && failed.Count == 4));
        Assert.All(failed, e => Assert.Equal("HTTP 404", e));
        Assert.Equal(WebRequestResult.Success, good!.Result);
        // Each bad address is requested 5 times, the first try and 4 retries, which makes 20 for
        // the four.
        Assert.Equal(5 * 4, _server.Requests.Count(r => r.Path.StartsWith("/bad", StringComparison.Ordinal)));
        Assert.Equal(0, requester.RunningCount);
    }

    [Fact]
    public void Avatars_fill_their_texture_and_error_answers_are_not_decoded()
    {
        Texture2D? gif = null;
        bool gifDone = false;
        AvatarLoader.LoadAvatar(_server.Url("/a.gif"), ref gif, () => gifDone = true);
        // A .gif address is not downloaded: the callback comes before LoadAvatar returns, with a
        // clear 2 × 2 texture of its own rather than the shared Empty.
        Assert.True(gifDone);
        Assert.Equal((2, 2, (byte)0), (gif!.Width, gif.Height, gif.GetPixel(0, 0).A));
        Assert.NotSame(AvatarLoader.Empty, gif);

        Texture2D? avatar = null, broken = null;
        int done = 0;
        // The .gif check is case-sensitive, so .GIF is fetched and decoded. The texture is handed
        // out before the download ends and filled in place, growing from 2 × 2 to 1 × 1 only in
        // content that decodes; the 404 leaves its texture clear.
        AvatarLoader.LoadAvatar(_server.Url("/me.GIF"), ref avatar, () => done++);
        AvatarLoader.LoadAvatar(_server.Url("/bad.png"), ref broken, () => done++);
        Assert.True(RunUntil(() => done == 2));
        Assert.Equal((1, 1, new Color32(255, 0, 0, 255)), (avatar!.Width, avatar.Height, avatar.GetPixel(0, 0)));
        Assert.Equal((2, 2, new Color32(0, 0, 0, 0)), (broken!.Width, broken.Height, broken.GetPixel(0, 0)));
        Assert.Contains(Warnings, w => w.StartsWith("Can't load avatar ", StringComparison.Ordinal));
    }
}
