/*
 * Follows the offer to watch an advert for premium time, which comes up when a game mode is about
 * to start. TryStartMode either opens the dialog or runs the callback at once, and the tests count
 * the callback in _started, so a mode that starts twice or not at all shows up. The adverts come
 * from a local provider whose readiness, failure and length the tests set. Simulated time has to
 * run past the advert before its outcome can be checked.
 */
using Velkars.Services.Ads;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Tests.Store;

public sealed class PremiumOfferTests : StoreWorld
{
    // The advert flow on the device: the backend's view of an advert is tested with the backend (AdvertViewTests).
    private readonly LocalAdsProvider _provider = new() { Duration = 1f, ViewFactory = () => null };
    /// <summary>
    /// Counts runs of the start callback; a test that launches twice expects 2, so the value is
    /// cumulative within a test.
    /// </summary>
    private int _started;

    /// <summary>
    /// The factory must be in place before EnsureStarted, so the controller starts with the local
    /// provider.
    /// </summary>
    public PremiumOfferTests()
    {
        AdsController.ProviderFactory = () => _provider;
        Root.Resolve<AdsController>()!.EnsureStarted();
    }

    private PremiumSubscription Premium => Root.Resolve<PremiumSubscription>()!;

    /// <summary>
    /// Null both when no dialog exists and when it exists but is hidden, so Assert.Null(Offer)
    /// means that the player sees no offer.
    /// </summary>
    private VipByAdsDialog? Offer => Root.Resolve<Gui>()!.Get<VipByAdsDialog>() is { } d && d.GameObject.ActiveInHierarchy ? d : null;

    private void StartMode() => VipByAdsDialog.TryStartMode(() => _started++);

    [Fact]
    public void Watching_the_offered_advert_grants_premium_through_the_command_shows_it_and_then_starts_the_mode()
    {
        Assert.False(Premium.IsActive);
        StartMode();
        Assert.NotNull(Offer);
        Assert.Equal(0, _started);

        Offer!.OnAdsPressed();
        Assert.Null(Offer);
        Assert.NotNull(_provider.Screen);
        // The advert lasts 1 second; 1.5 seconds in steps of 0.25 carry the run past its end.
        Host.RunFor(1.5f, 0.25f);

        Assert.True(Premium.IsActive);
        // Half an hour is granted, and the range allows for the time that has passed since.
        Assert.InRange(Premium.Duration.TotalMinutes, 29, 30);
        GenericMessageBoxScreen box = Boxes.Single(b => b.Caption == "PREMIUM ACTIVATED" && b.GameObject.ActiveInHierarchy);
        // The mode waits behind the message: the callback runs only when the box is closed.
        Assert.Equal(0, _started);
        box.OnPressA();
        Assert.Equal(1, _started);

        StartMode();                                                  // premium is running: no offer
        Assert.Null(Offer);
        Assert.Equal(2, _started);
    }

    [Fact]
    public void Declining_starts_the_mode_and_ends_the_offer_for_the_run()
    {
        StartMode();
        Offer!.OnLaterPressed();
        Assert.Equal(1, _started);
        StartMode();
        Assert.Null(Offer);
        Assert.Equal(2, _started);
        Assert.False(Premium.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_skipped_or_failed_advert_starts_the_mode_without_premium_or_message(bool failing)
    {
        _provider.Failing = failing;
        StartMode();
        Offer!.OnAdsPressed();
        // A failing advert has no screen to finish, so only the skipped case ends it by hand.
        if (!failing)
            _provider.Screen!.Finish(LocalAdvertScreen.Result.Skipped);
        Host.RunFor(1.5f, 0.25f);
        Assert.Equal(1, _started);
        Assert.False(Premium.IsActive);
        Assert.DoesNotContain("PREMIUM ACTIVATED", ShownBoxes);
    }

    [Fact]
    public void A_watched_advert_whose_premium_cannot_be_granted_shows_no_premium_message_and_starts_the_mode()
    {
        // The advert is watched to its end, but its shop row no longer allows a claim by advert.
        // The grant is therefore refused, and the mode must start all the same.
        Engine.GetModule<VelkarsPremiumShop>()!.RowsOf(VipByAdsDialog.PremiumSku).Single().AvailableByAds = false;
        StartMode();
        Offer!.OnAdsPressed();
        Host.RunFor(1.5f, 0.25f);
        Assert.Equal(1, _started);
        Assert.False(Premium.IsActive);
        Assert.DoesNotContain("PREMIUM ACTIVATED", ShownBoxes);
    }

    [Fact]
    public void During_the_unfinished_menu_tutorial_the_mode_starts_at_once()
    {
        // TutorialFinished is static, so the real check is put back in finally even if an
        // assertion throws.
        Func<bool> real = VipByAdsDialog.TutorialFinished;
        VipByAdsDialog.TutorialFinished = () => false;
        try
        {
            StartMode();
            Assert.Null(Offer);
            Assert.Equal(1, _started);
        }
        finally
        {
            VipByAdsDialog.TutorialFinished = real;
        }
    }

    [Fact]
    public void The_tour_s_own_launch_starts_the_mode_without_the_offer_and_the_next_launch_offers_again()
    {
        // The flag works for one launch only: the first StartMode uses it up, and the second shows
        // the offer again.
        Velkars.Missions.MenuTutorial.TourLaunch = true;   // the tour's survival step chose the mode
        StartMode();
        Assert.Null(Offer);
        Assert.Equal(1, _started);
        StartMode();
        Assert.NotNull(Offer);
    }

    [Fact]
    public void Without_a_ready_advert_the_mode_starts_at_once()
    {
        _provider.Ready = false;
        StartMode();
        Assert.Null(Offer);
        Assert.Equal(1, _started);
    }

    /// <summary>
    /// Zero hours are left out beside days, and zero seconds beside minutes, but minutes stay even
    /// at zero when there are seconds: 45 seconds read "0 min 45 s".
    /// </summary>
    [Theory]
    [InlineData(2, 5, 0, 0, "Premium is active for 2 days 5 h")]
    [InlineData(3, 0, 0, 0, "Premium is active for 3 days")]
    [InlineData(0, 0, 30, 0, "Premium is active for 30 min")]
    [InlineData(0, 0, 0, 45, "Premium is active for 0 min 45 s")]
    public void The_premium_message_tells_days_and_hours_or_minutes_and_seconds(int days, int hours, int minutes, int seconds, string text)
    {
        Assert.Equal(text, PremiumSubscription.PremiumText(new TimeSpan(days, hours, minutes, seconds), new BuiltInLocalization()));
    }
}
