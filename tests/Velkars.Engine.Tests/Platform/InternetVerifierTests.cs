/*
 * Checks how InternetVerifier settles its status by fetching a page from a loopback server and
 * judging the answer. The verifier moves on only as Update is called, so RunUntil plays the frame
 * loop. Each test supplies the time given to Update, which lets the retry and check periods pass
 * without waiting.
 */
using System.Diagnostics;
using System.Text;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Tests.Platform;

public class InternetVerifierTests
{
    /// <summary>Calls Update like a frame loop (a frame every few milliseconds) until the status is settled.</summary>
    private static async Task RunUntil(InternetVerifier verifier, Func<bool> done, Func<double> now)
    {
        // This clock is real time and separate from the now passed to Update; it only stops a test
        // whose status does not settle.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 10)
                throw new TimeoutException("status stayed " + verifier.Status);
            verifier.Update(now());
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// A 200 answer with the wrong body, as a login page gives, is a Mismatch. A 500 is an Error
    /// even though its body matches.
    /// </summary>
    [Theory]
    [InlineData(200, "Success", InternetStatus.Verified)]
    [InlineData(200, "<html>login to the hotel wifi</html>", InternetStatus.Mismatch)]
    [InlineData(500, "Success", InternetStatus.Error)]
    public async Task The_check_page_decides_the_status(int status, string body, InternetStatus expected)
    {
        await using var server = new LoopbackHttpServer(
            LoopbackHttpServer.Answer(status, "Any", Encoding.UTF8.GetBytes(body)));
        using var verifier = new InternetVerifier(server.Url("/check"), "Success",
            () => NetworkReachability.ReachableViaLocalAreaNetwork);
        var seen = new List<InternetStatus>();
        // Subscribing before the first Update means the list holds every change: exactly one,
        // straight from PendingVerification to the result.
        verifier.StatusChanged += seen.Add;

        Assert.Equal(InternetStatus.PendingVerification, verifier.Status);
        await RunUntil(verifier, () => verifier.Status != InternetStatus.PendingVerification, () => 0);

        Assert.Equal(expected, verifier.Status);
        Assert.Equal([expected], seen);
    }

    [Fact]
    public async Task No_network_is_offline_without_fetching_and_a_returning_network_is_checked()
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(200, "OK", "ok"u8.ToArray()));
        var reach = NetworkReachability.NotReachable;
        double now = 0;
        // With null as the expected text, the plain "ok" answer is enough to become verified.
        using var verifier = new InternetVerifier(server.Url(), null, () => reach)
        {
            RetryPeriod = 2,
            CheckPeriod = 10,
        };

        verifier.Update(now);
        Assert.Equal(InternetStatus.Offline, verifier.Status);
        Assert.Empty(server.Requests);

        reach = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The offline result came at time 0 and RetryPeriod is 2, so the returned network goes
        // unnoticed at 1 and is checked at 2.
        verifier.Update(now = 1);
        Assert.Equal(InternetStatus.Offline, verifier.Status); // the retry period has not passed
        now = 2;
        await RunUntil(verifier, () => verifier.IsVerified, () => now);
        Assert.Single(server.Requests);

        // Verified: the next check waits the check period.
        verifier.Update(now + 9);
        Assert.Single(server.Requests);
        reach = NetworkReachability.NotReachable;
        // The check was made at time 2 and CheckPeriod is 10, so nothing is due at 11, while 12
        // notices the lost network.
        verifier.Update(now + 10);
        Assert.Equal(InternetStatus.Offline, verifier.Status);
    }

    [Fact]
    public async Task A_check_that_takes_too_long_is_an_error()
    {
        var never = new TaskCompletionSource();
        await using var server = new LoopbackHttpServer(async (_, _) => await never.Task);
        // Update is given time 0 throughout, so the 0.2 second Timeout has to run on real time for
        // the status to become Error.
        using var verifier = new InternetVerifier(server.Url(), null,
            () => NetworkReachability.ReachableViaLocalAreaNetwork) { Timeout = 0.2 };
        await RunUntil(verifier, () => verifier.Status == InternetStatus.Error, () => 0);
        // Releases the waiting handler before the server is disposed at the end of the method.
        never.SetResult();
    }
}
