using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Prefs;
using Velkars.Tests.Sync;

namespace Velkars.Tests.Progression;

/// <summary>
/// The daily-rewards screen of the real menu scene over the real normal track: the claimable day, the day items,
/// the countdowns, opening by itself and the claims. Times are stored relative to a fixed "now" read by the
/// screens' clocks, and the track's commands run at the device's time, which lies within seconds of it.
/// </summary>
public class DailyRewardsTests : CommandWorld
{
    private readonly SharedLogicCore _engine;
    private readonly DateTime _now = DateTime.UtcNow;

    public DailyRewardsTests()
    {
        Config.UseLocalState = true;   // device-only play, as the desktop game runs by default
        _engine = StartEngine();
    }

    private VelkarsDailyRewardsModule Track => _engine.GetModule<VelkarsCompositeDailyRewardsModule>()!.GetTrack(DailyRewards.NormalType)!;

    private MoneyModule Money => _engine.GetModule<MoneyModule>()!;

    private static MainMenuUiState States => EngineObject.FindObjectOfType<MainMenuUiState>()!;

    /// <summary>The track as a player left it: <paramref name="streak"/> days claimed, the last <paramref name="hoursAgo"/> hours ago (none: never).</summary>
    private void Stored(int streak, double? hoursAgo, int sessions = 2)
    {
        PlayerPrefsProxy.SetInt(VelkarsDailyRewardsModule.SessionsCountKey, sessions);
        Track.SetLastClaimedDay(streak);
        Track.SetLastClaimedTime(hoursAgo is { } h ? (_now - TimeSpan.FromHours(h)).Ticks : 0);
    }

    private void Menu()
    {
        SceneManager.Register(Velkars.Common.Utilities.MainMenuLevelName, _ => MainMenuScene.Build());
        SceneManager.LoadScene(Velkars.Common.Utilities.MainMenuLevelName);
        Host.Frames(3);
        Page.Clock = () => _now;
        Panel.Clock = () => _now;
    }

    private static DailiyRewardInitializer Page => EngineObject.FindObjectOfType<DailiyRewardInitializer>(true)!;

    private static DailyRewardsInterface Panel => EngineObject.FindObjectOfType<DailyRewardsInterface>(true)!;

    private static RewardPointer Pointer => Page.rewardPointerSwitcher!.CurrentPointer!;

    public static TheoryData<int, double?, int, int, bool> Situations => new()
    {
        // streak, hours since the last claim (none: never), sessions, day shown, ready
        { 0, null, 2, 1, true },
        { 0, null, 0, 1, false },      // no recorded session yet
        { 3, 10, 2, 4, false },        // too early: the next day is shown
        { 3, 30, 2, 4, true },
        { 3, 50, 2, 1, true },         // a missed day starts the week again
        { 7, 30, 2, 1, true },         // after the last day the week starts again
        { 7, 10, 2, 1, false },        // day 8 is shown as day 1
    };

    [Theory]
    [InlineData(10.0, true)]     // claimed 10 hours ago: 14 hours to go
    [InlineData(30.0, false)]    // a day waits: no countdown
    [InlineData(null, false)]    // never claimed
    public void The_hubs_daily_button_counts_down_to_the_next_day_on_its_own_clock(double? hoursAgo, bool counting)
    {
        Stored(3, hoursAgo);
        Menu();
        var hub = EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>(true)!;
        var countdown = hub.ScreenButtons[UserInterfaceState.DailyRewards].GetComponent<DailyButtonCountdown>()!;
        Assert.NotNull(countdown.GetComponent<DailyTimer>());
        Host.Frames(1);
        if (!counting)
        {
            Assert.Null(countdown.Remaining);
            Assert.Equal("", countdown._text!.Value);
            return;
        }
        TimeSpan first = countdown.Remaining!.Value;
        Assert.InRange(first.TotalHours, 13.99, 14.01);
        Assert.Equal(DailyRewardsServices.Countdown(first), countdown._text!.Value);
        Host.Frames(16);
        Assert.InRange((first - countdown.Remaining!.Value).TotalSeconds, 2.9, 4.1);
        Assert.Equal(DailyRewardsServices.Countdown(countdown.Remaining!.Value), countdown._text.Value);
    }

    [Theory]
    [MemberData(nameof(Situations))]
    public void The_page_shows_the_day_the_track_offers(int streak, double? hoursAgo, int sessions, int day, bool ready)
    {
        Stored(streak, hoursAgo, sessions);
        Menu();
        States.ChangeState(UserInterfaceState.DailyRewards);
        Host.Frames(2);
        Assert.Equal(day, Page.CurrentDay);
        Assert.Equal(ready, Page.IsRewardReady);
        Assert.Equal(day, Pointer.PointerID);
        Assert.Equal(ready, Pointer.getRewarContainer!.ActiveSelf);
        Assert.Equal(!ready, Pointer.showTimerContainer!.ActiveSelf);
        Assert.Equal(ready, Panel.btnClaim!.GameObject.ActiveSelf);
        // Every other pointer is hidden.
        Assert.All(Page.rewardPointerSwitcher!.rewardPointers.Where(p => p.PointerID != day),
            p => Assert.False(p.imagesToActivate[0].GameObject.ActiveSelf || p.getRewarContainer!.ActiveSelf || p.showTimerContainer!.ActiveSelf));
    }

    public static TheoryData<int, double, string> Streaks => new()
    {
        // streak, hours ago, the standard row's looks (R received, O open, H hidden)
        { 3, 30, "RRROHHH" },
        { 3, 10, "RRROHHH" },
        { 6, 30, "RRRRRRO" },
        { 7, 30, "OHHHHHH" },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void Day_items_take_their_looks_from_the_streak_and_the_last_day_stays_highlighted(int streak, double hoursAgo, string looks)
    {
        Stored(streak, hoursAgo);
        Menu();
        States.ChangeState(UserInterfaceState.DailyRewards);
        Host.Frames(2);
        foreach (var row in new[] { Page.standartRewardItems, Page.potentialPremiumRewardItems })
        {
            Assert.Equal(looks, string.Concat(row.Select(i => i.CurrentState.ToString()[0])));
            Assert.Equal([1, 2, 3, 4, 5, 6, 7], row.Select(i => i.Day));
            Assert.True(row[6].IsHighlighted);
            Assert.All(row.Take(6), i => Assert.False(i.IsHighlighted));
        }
        // Received days show three coins, the others one; the amounts are the design rows'.
        var standard = Page.standartRewardItems;
        for (int i = 0; i < 7; i++)
        {
            bool three = looks[i] == 'R' || i == 6;
            Assert.Equal(three, standard[i].tripleCoinImg!.GameObject.ActiveSelf);
            Assert.Equal(!three, standard[i].soloCoinImg!.GameObject.ActiveSelf);
            Assert.Equal(Defs.VelkarsDailyRewardDefs[i].Amount.ToString(), standard[i].CountTextString);
            Assert.Equal(Defs.VelkarsDailyRewardDefs2[i].Amount.ToString(), Page.potentialPremiumRewardItems[i].CountTextString);
        }
        Assert.Equal(DailyRewardItemStandart.DayLabel(2), standard[1].dayText!.Value);
        // Rebuilding keeps one highlight: the page was enabled twice.
        States.RemoveState(UserInterfaceState.DailyRewards);
        Host.Frames(1);
        States.ChangeState(UserInterfaceState.DailyRewards);
        Host.Frames(1);
        Assert.Equal(7, Page.standartRewardItems.Count);
        Assert.True(Page.standartRewardItems[6].IsHighlighted);
    }

    public static TheoryData<bool, int, int, string> PremiumStarts => new()
    {
        // real-money premium, the last day claimed without it, streak, earned-look days (O) among the premium items
        { false, 0, 3, "-------" },
        { true, 2, 3, "--OOOOO" },
        { true, 3, 3, "---OOOO" },
        { true, 3, 7, "OOOOOOO" },    // a new week: from day 1 every premium item looks earned
    };

    [Theory]
    [MemberData(nameof(PremiumStarts))]
    public void Premium_items_look_earned_from_the_day_after_the_last_claim_without_premium(bool premium, int firstPremiumDay, int streak, string earned)
    {
        Stored(streak, 30);
        if (premium)
            _engine.GetModule<SubscribePremiumModule>()!.GivePremiumSubscription(24 * 60, true, "test");
        SetFirstPremiumDay(firstPremiumDay);
        Menu();
        States.ChangeState(UserInterfaceState.DailyRewards);
        Host.Frames(2);
        Assert.Equal(premium, Page.IsPremium);
        Assert.Equal(earned, string.Concat(Page.potentialPremiumRewardItems.Select(i => i is DailyRewardItemOpenedPremium ? 'O' : '-')));
        // A premium day not earned is never ticked as received, even once its day has gone by: it keeps its lock.
        foreach (var missed in Page.potentialPremiumRewardItems.OfType<DailyRewardItemPotentialPremium>().Where(i => i.CurrentState == RewardItemState.RECEIVED))
        {
            Assert.True(missed.miniLockImg!.GameObject.ActiveSelf, $"day {missed.Day} unlocked");
            Assert.DoesNotContain(missed.GetContainerByState(RewardItemState.RECEIVED)!.sceneObjectsToActive, o => o.ActiveSelf);
        }
        var hint = Page.standartIcons[0];
        Assert.Equal(!premium, hint.ActiveSelf);
        Assert.Equal(premium, Page.premiumIcons[0].ActiveSelf);
    }

    private void SetFirstPremiumDay(int day)
    {
        var state = (Velkars.Shared.Records.States.VelkarsDailyRewardState)Track.GetType()
            .GetProperty("State", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!
            .GetValue(Track)!;
        state.FirstPremiumSubscriptionDay = day;
    }

    public static TheoryData<double, string> Countdowns => new()
    {
        { 24 * 3600 - 1, "23:59:59" },
        { 24 * 3600, "24:00:00" },
        { 3723, "1:02:03" },
        { 285, "4:45" },
        { 0, "0:00" },
        { -5, "0:00" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void Countdowns_read_hours_minutes_and_seconds(double seconds, string text)
    {
        Assert.Equal(text, DailyRewardsServices.Countdown(TimeSpan.FromSeconds(seconds)));
        Assert.Equal("Return in " + text + " to claim your reward", DailyRewardsInterface.CountdownText(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void After_a_claim_both_countdowns_show_just_under_a_day()
    {
        Stored(0, null);
        Menu();
        Host.Frames(2);
        Assert.Equal(UserInterfaceState.DailyRewards, States.UiState);
        int soft = Money.Soft;
        Panel.btnClaim!.Press();
        Host.Frames(2);
        Assert.Equal(soft + Defs.VelkarsDailyRewardDefs[0].Amount, Money.Soft);
        Assert.Equal(1, Track.LastClaimedDay);
        // The page's clock and the panel's run from the same moment as the claim.
        Page.Clock = () => new DateTime(Track.LastClaimedTime, DateTimeKind.Utc).AddSeconds(3);
        Panel.Clock = Page.Clock;
        Host.Frames(1);
        Assert.Equal(2, Pointer.PointerID);
        Assert.Equal("23:59:57", Page.TimerText!.Value);
        Assert.Equal("Return in 23:59:57 to claim your reward", Panel.txtTimeDue!.Value);
        Assert.True(Panel.txtTimeDue.GameObject.ActiveSelf);
        Assert.False(Panel.btnClaim.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_screen_opens_itself_once_per_start_when_a_reward_waits()
    {
        Stored(3, 30);
        Menu();
        Host.Frames(2);
        Assert.Equal(UserInterfaceState.DailyRewards, States.UiState);
        Assert.True(Panel.IsOpenedToday);
        States.RemoveState(UserInterfaceState.DailyRewards);
        Host.Frames(3);
        Panel.UpdateUI();
        Host.Frames(3);
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);
    }

    [Theory]
    [InlineData("English", "DAY 2")]
    [InlineData("German", "TAG 2")]
    [InlineData("Japan", "2日目")]
    [InlineData("Korean", "2일차")]
    [InlineData("ChineseSimplified", "第2天")]
    public void A_day_is_captioned_with_its_number_where_the_language_puts_it(string language, string caption)
    {
        Velkars.UI.LocalizationManager.CurrentLanguage = language;
        try
        {
            Assert.Equal(caption, DailyRewardItemStandart.DayLabel(2));
        }
        finally
        {
            Velkars.UI.LocalizationManager.CurrentLanguage = "English";
        }
    }

    [Fact]
    public void Left_unclaimed_the_screen_does_not_open_again_at_the_next_return_to_the_hub_but_the_next_days_reward_opens_it()
    {
        Stored(3, 30);
        Menu();
        Host.Frames(2);
        Assert.Equal(UserInterfaceState.DailyRewards, States.UiState);
        States.RemoveState(UserInterfaceState.DailyRewards);

        // Back from a battle: the menu scene is built anew, the reward still waits, and the screen stays shut.
        Menu();
        Host.Frames(5);
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);
        Assert.True(Panel.Rewards!.AnyRewarIsAwailable());
        // The hub's button still opens it.
        EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>()!.OpenDailyBonuses();
        Host.Frames(1);
        Assert.Equal(UserInterfaceState.DailyRewards, States.UiState);
        States.RemoveState(UserInterfaceState.DailyRewards);

        // Claimed, and a day later the next reward waits: it opens by itself once more.
        Stored(4, 30);
        Menu();
        Host.Frames(2);
        Assert.Equal(UserInterfaceState.DailyRewards, States.UiState);
        States.RemoveState(UserInterfaceState.DailyRewards);
        Menu();
        Host.Frames(5);
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);
    }

    [Fact]
    public void While_the_menu_tutorial_runs_the_screen_stays_closed_even_with_a_reward_waiting()
    {
        Stored(0, null);
        Velkars.Missions.MenuTutorial.IsFirstEnter = true;   // this run came through the first training: the tour starts
        Menu();
        Host.Frames(5);
        Assert.False(Velkars.Missions.MenuTutorial.FinishedOrAbsent());
        Assert.NotEqual(UserInterfaceState.DailyRewards, States.UiState);
        Assert.False(Panel.IsOpenedToday);
        // The hub's button still opens it.
        EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>()!.OpenDailyBonuses();
        Host.Frames(1);
        Assert.Equal(UserInterfaceState.DailyRewards, States.UiState);
        Assert.True(Page.IsRewardReady);
    }

    [Fact]
    public void A_run_with_the_popup_switched_off_opens_it_only_from_the_hub()
    {
        Stored(0, null);
        DailyRewardsGate.OpensByItself = false;
        Menu();
        Host.Frames(5);
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);
    }

    [Fact]
    public void Nothing_waiting_leaves_the_hub_alone()
    {
        Stored(3, 10);
        Menu();
        Host.Frames(5);
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);
        Assert.False(Panel.IsOpenedToday);
    }

    [Fact]
    public void Opening_while_the_screen_is_shown_waits_until_the_player_leaves_it_and_drops_it_after_a_claim()
    {
        Stored(3, 10);
        Menu();
        States.ChangeState(UserInterfaceState.DailyRewards);
        Host.Frames(2);
        Panel.OpenDialyPanel();   // shown already: waits
        States.ChangeState(UserInterfaceState.Settings);
        Host.Frames(3);
        Assert.Equal(UserInterfaceState.Settings, States.UiState);   // nothing waits to be claimed, so it stays closed

        Track.SetLastClaimedTime((_now - TimeSpan.FromHours(30)).Ticks);
        Panel.Rewards!.Resync();
        States.ChangeState(UserInterfaceState.DailyRewards);
        Host.Frames(1);
        Panel.OpenDialyPanel();
        States.ChangeState(UserInterfaceState.Settings);
        Host.Frames(3);
        Assert.Equal(UserInterfaceState.DailyRewards, States.UiState);   // a reward waits: it opens again
    }

    [Fact]
    public void A_claim_pays_once_shows_what_it_paid_and_a_second_press_pays_nothing()
    {
        Stored(3, 30);
        Menu();
        Host.Frames(2);
        int soft = Money.Soft, hard = Money.Hard;
        var popups = RewardsPopupsController.Instance!;
        // The screen's one CLAIM (the claim panel's; the pointer's own is out of sight).
        Assert.False(Pointer.getRewardButton!.GameObject.ActiveInHierarchy);
        Assert.True(Panel.btnClaim!.GameObject.ActiveInHierarchy);
        Panel.btnClaim.Press();
        Host.Frames(1);
        int dayFour = Defs.VelkarsDailyRewardDefs[3].Amount;
        Assert.Equal(soft + dayFour, Money.Soft);
        Assert.Equal(hard, Money.Hard);
        Assert.True(Panel.panelReward!.ActiveSelf);
        Assert.Equal(DailyRewardsInterface.ClaimText(dayFour, CurrencyType.SOFT), Panel.txtReward!.Value);
        Assert.Equal(4, Track.LastClaimedDay);
        // Its Close closes the whole screen.
        Panel.panelReward.GetComponentInChildren<MainMenuUiPanelReward>()!.OnClickClose();
        Host.Frames(2);
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);

        // The claim panel's button pressed again the same day: nothing paid, no pop-up for a day 0.
        States.ChangeState(UserInterfaceState.DailyRewards);
        Host.Frames(1);
        Panel.OnClaimClick();
        Host.Frames(1);
        Assert.Equal(soft + dayFour, Money.Soft);
        Assert.False(Panel.panelReward!.ActiveSelf);
        Pointer.getRewardButton!.Press();   // the pointer now shows the countdown, but a stale press pays nothing either
        Assert.Equal(4, Track.LastClaimedDay);
        Assert.False(popups.IsShown);
    }

    [Fact]
    public void The_claim_panel_shows_you_got_and_its_close_button_leaves_the_screen()
    {
        Stored(1, 30);
        Menu();
        Host.Frames(2);
        int soft = Money.Soft;
        Panel.btnClaim!.Press();
        Host.Frames(1);
        var row = Defs.VelkarsDailyRewardDefs[1];   // day 2
        Assert.Equal(CurrencyType.SOFT, row.CurrenctyType);
        Assert.Equal(soft + row.Amount, Money.Soft);
        Assert.True(Panel.panelReward!.ActiveSelf);
        Assert.Equal("You got " + row.Amount + " credits!", Panel.txtReward!.Value);
        Assert.Equal(2, Page.standartRewardItems.Count(i => i.CurrentState == RewardItemState.RECEIVED));
        EngineObject.FindObjectOfType<MainMenuUiPanelReward>()!.OnClickClose();
        Host.Frames(2);
        Assert.False(Panel.panelReward.ActiveSelf);
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);
    }

    [Fact]
    public void Offline_a_claim_shows_the_network_message_and_claims_nothing()
    {
        Stored(0, null);
        Config.UseLocalState = false;   // the state lives on the backend, which does not answer
        Menu();
        Host.Frames(2);
        // It opens by itself with the message that claims need the network.
        Assert.Equal(UserInterfaceState.DailyRewards, States.UiState);
        var box = EngineObject.FindObjectOfType<MainMenuUiMessageBox>()!;
        Assert.True(box.MessageBoxRoot!.ActiveSelf);
        box.CloseCurrentmessageBox();
        int soft = Money.Soft;
        Pointer.getRewardButton!.Press();
        Panel.OnClaimClick();
        Host.Frames(1);
        Assert.Equal(soft, Money.Soft);
        Assert.Equal(0, Track.LastClaimedDay);
        Assert.True(box.MessageBoxRoot.ActiveSelf);
        Assert.Contains(box.MessageBoxesList, w => w.GameObject.ActiveSelf && w.HeaderText!.Value == "Error");
    }

    [Fact]
    public void Opening_the_page_logs_no_day_and_a_day_that_changes_its_state_logs_it_once()
    {
        bool dev = Log.DevLogEnabled;
        Log.DevLogEnabled = true;
        try
        {
            Stored(0, null);
            Menu();
            using var log = new LogCapture(" has been switched to ");
            States.ChangeState(UserInterfaceState.DailyRewards);
            Host.Frames(2);
            Assert.Empty(log.Texts);   // each opening builds the days afresh: their first states are no news
            var item = Page.standartRewardItems[2];
            RewardItemState next = item.CurrentState == RewardItemState.RECEIVED ? RewardItemState.OPEN : RewardItemState.RECEIVED;
            item.SwitchItemViewByState(next);
            item.SwitchItemViewByState(next);
            Assert.Equal([item.GameObject.Name + " has been switched to " + next], log.Texts);
        }
        finally
        {
            Log.DevLogEnabled = dev;
        }
    }

    [Fact]
    public void Highlight_flips_and_survives_state_changes_and_a_potential_premium_item_locks_while_hidden()
    {
        Stored(0, null);
        Menu();
        States.ChangeState(UserInterfaceState.DailyRewards);
        Host.Frames(2);
        var item = Page.standartRewardItems[2];
        item.MakeHighlighted();
        Assert.True(item.IsHighlighted);
        foreach (var state in new[] { RewardItemState.OPEN, RewardItemState.HIDDEN, RewardItemState.RECEIVED })
        {
            item.SwitchItemViewByState(state);
            Assert.True(item.GetContainerByState(RewardItemState.HIGHLIGHTED)!.sceneObjectsToActive.All(o => o.ActiveSelf));
        }
        item.MakeHighlighted();
        Assert.False(item.IsHighlighted);
        Assert.Throws<NotImplementedException>(() => item.SwitchItemViewByState((RewardItemState)9));

        var potential = (DailyRewardItemPotentialPremium)Page.potentialPremiumRewardItems[3];
        potential.MakeHidden();
        Assert.True(potential.miniLockImg!.GameObject.ActiveSelf);
        potential.MakeOpen();
        Assert.True(potential.miniLockImg.GameObject.ActiveSelf);   // open keeps the lock as it was
        potential.MakeReceived();   // its day went by without premium: never paid, so locked and without the tick
        Assert.True(potential.miniLockImg.GameObject.ActiveSelf);
        Assert.DoesNotContain(potential.GetContainerByState(RewardItemState.RECEIVED)!.sceneObjectsToActive, o => o.ActiveSelf);
    }
}
