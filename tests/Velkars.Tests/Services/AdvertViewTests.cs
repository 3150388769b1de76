/*
 * Plays the local advert provider against an in-process backend and checks what each side records.
 * A test signs in, which starts the engine on the profile the backend sent, and then shows an
 * advert while the world is pumped until a callback reports the outcome. Serial numbers on the
 * engine and in the backend's profile show whether a reward was paid.
 */
using Velkars.Backend;
using Velkars.Services.Ads;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Commands;
using Velkars.Tests.Sync;
using Facade = Velkars.Sync.Commands.SharedLogicCommand;

namespace Velkars.Tests.Services;

/// <summary>The local advert against the backend stand-in: each advert is a view the backend served, and its reward is paid.</summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public sealed class AdvertViewTests() : CommandWorld(deadBackend: false)
{
    /// <summary>
    /// The advert is kept short so that the pumped waits end soon. At steps of 0.05 it takes about
    /// four of them.
    /// </summary>
    private readonly LocalAdsProvider _provider = new() { Duration = 0.2f };

    /// <summary>Signs in, and runs the processor on the backend's own copy of the new player.</summary>
    private SharedLogicCore SignIn()
    {
        // The bytes arrive in a callback while Until pumps the world, so the engine can start only
        // after the wait.
        byte[]? profile = null;
        SendInit((_, data) => profile = data.Data);
        Assert.True(Until(() => profile != null));
        return StartEngine(Serializer.Deserialize<UserProfile>(profile!));
    }

    /// <summary>
    /// Shows one advert and returns which of the three callbacks ran. The reward is given inside
    /// the completion callback, as a caller in the game would do.
    /// </summary>
    private string Watch(bool rewardOnCompletion = true)
    {
        string outcome = "";
        Assert.True(_provider.ShowAd("shopFreeSoft", () =>
        {
            outcome = "completed";
            if (rewardOnCompletion)
                Facade.RewardModule.GiveAdDoubleReward();
        }, () => outcome = "failed", () => outcome = "skipped"));
        Assert.True(Until(() => outcome.Length > 0, dt: 0.05f));
        return outcome;
    }

    [Fact]
    public void A_watched_advert_is_finished_with_the_backend_before_its_reward_which_the_backend_pays()
    {
        // With no minimum viewing time the backend accepts an advert of 0.2 seconds.
        Backend.Service.MinimumAdvertSeconds = 0;
        SharedLogicCore engine = SignIn();

        Assert.Equal("completed", Watch());
        // The reward command travels in a later batch, so the backend's stored profile is polled
        // until its serial number reaches 1. The pattern also covers the time when there is no
        // profile yet.
        Assert.True(Until(() => Backend.Service.ProfileOf(Queue.PlayerId) is { } p && Serializer.Deserialize<UserProfile>(p).CommandSerialNumber == 1));
        Assert.Equal(1, Backend.CountOf(BackendService.AdvertStartMethod));
        Assert.Equal(1, Backend.CountOf(BackendService.AdvertFinishMethod));
        List<string> calls = Backend.Calls.ToList();
        // The finish call has to come before the batch that carries the reward. The last batch is
        // compared, as earlier ones may exist.
        Assert.True(calls.IndexOf(BackendService.AdvertFinishMethod) < calls.LastIndexOf(CommandProcessor.BatchMethod));
        Assert.Null(Processor.RefusedBatch);
        Assert.Equal(1, engine.CommandSerialNumber);
    }

    [Fact]
    public void An_advert_the_backend_does_not_serve_fails_and_pays_nothing()
    {
        SharedLogicCore engine = SignIn();
        // Only the start call is refused. The advert then never reaches its finish call, and no
        // command is run.
        Backend.Knobs.ForceCode(ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, BackendService.AdvertStartMethod);

        Assert.Equal("failed", Watch());
        Assert.Equal(0, engine.CommandSerialNumber);
        Assert.Equal(0, Backend.CountOf(BackendService.AdvertFinishMethod));
        Assert.Contains(Warnings, w => w.Contains("did not serve this advert"));
    }

    [Fact]
    public void The_card_waits_for_the_backends_view_after_its_countdown()
    {
        SignIn();
        // A stalled call gives neither an answer nor an error, so the card cannot decide on an
        // outcome.
        Backend.Knobs.FailNextCallOf(BackendService.AdvertStartMethod, TransportFault.Stall);
        string outcome = "";
        _provider.ShowAd("shopFreeSoft", () => outcome = "completed", () => outcome = "failed", () => outcome = "skipped");
        // One second is five times the advert's duration, so the countdown is surely over and only
        // the backend's answer is missing.
        Host.RunFor(1f, 0.05f);
        Assert.Equal("", outcome);
        Assert.Equal(LocalAdvertScreen.ConfirmingText, _provider.Screen!.Countdown!.Value);
    }
}
