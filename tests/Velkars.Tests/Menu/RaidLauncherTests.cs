/*
 * Runs the menu's raid entry against a live shared logic engine, from the level and tutorial gates
 * through the intro, ticket and store windows to the launch of a battle. The constructor starts
 * the engine and registers its raid modules, and Manager then builds the raid manager that works
 * with them. Tests press the entry through OnPlayPressed, continue in the dialogs it opened, and
 * read results from the dialogs, the modules and a launch counter. Level reader and menu data are
 * static, so disposal clears them. The last tests check the static helpers for reward text and
 * milestones without a manager.
 */
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tests.Sync;

namespace Velkars.Tests.Menu;

/// <summary>The menu's raid launcher over a running player state: its states, the ticket rule, the reward text, the intro's milestones and the tutorial.</summary>
public class RaidLauncherTests : CommandWorld
{
    private readonly SharedLogicCore _engine;
    /// <summary>
    /// Read through a lambda at the moment of the call, so a test can change it after the
    /// constructor has run. Level 5 is the lowest at which the raid is open; at 4 the entry reports
    /// lowLevel.
    /// </summary>
    private int _level = 5;
    private DateTime _now = new(2026, 12, 28, 3, 0, 0, DateTimeKind.Utc);

    public RaidLauncherTests()
    {
        // The engine has to come first, since the modules registered below are taken from it and
        // the raid manager needs them later.
        _engine = StartEngine();
        GameInitState.InitComplete = true;
        Root.RegisterInstance(_engine.GetModule<HQRaidModule>());
        Root.RegisterInstance(_engine.GetModule<HQRaidTicketModule>());
        Utilities.PlayerLevelReader = () => _level;
        var data = DataAsset.Create<HQRaidMenuData>();
        // One text per tutorial slide. The second has a slot that the dialog fills with a number,
        // read back in the tutorial test as "second 3".
        data._tutorialKeys = ["first", "second {0}", "third"];
        HQRaidMenuData.instance = data;
    }

    public override void Dispose()
    {
        Utilities.PlayerLevelReader = null;
        HQRaidMenuData.instance = null;
        base.Dispose();
    }

    /// <summary>
    /// Adds the manager to an inactive object so that its clock is replaced before it wakes up. On
    /// an active object it could start with the real time.
    /// </summary>
    private HQRaidManager Manager()
    {
        var go = new GameObject("Raid");
        go.SetActive(false);
        var manager = go.AddComponent<HQRaidManager>();
        manager.Now = () => _now;
        go.SetActive(true);
        return manager;
    }

    [Theory]
    [InlineData(4, false, HQRaidManager.RaidState.lowLevel)]
    [InlineData(5, false, HQRaidManager.RaidState.tutorial)]
    [InlineData(5, true, HQRaidManager.RaidState.newBattle)]
    public void The_raid_entry_follows_the_level_and_the_tutorial(int level, bool tutorialDone, HQRaidManager.RaidState state)
    {
        _level = level;
        if (tutorialDone)
            Velkars.Sync.Commands.SharedLogicCommand.HQRaidModule.FinishTutorial();
        Assert.Equal(state, Manager().raidState);
    }

    [Fact]
    public void The_tutorial_shows_its_slides_then_opens_the_intro()
    {
        var manager = Manager();
        // The argument is the action that launches the battle. Null will do here, because the test
        // ends at the intro and never goes to battle.
        manager.OnPlayPressed(null);
        var tutorial = manager.TutorialDialog!;
        Assert.Equal("first", tutorial._description!.Value);
        tutorial.ShowNext();
        Assert.Equal("second 3", tutorial._description.Value);   // the free ticket's cooldown in hours
        tutorial.ShowNext();
        Assert.Equal("third", tutorial._description.Value);
        // The first slide is up as soon as the dialog opens, so three calls go through three
        // slides: two move on, and this one passes the last slide. It hides the dialog, records
        // the tutorial as finished and opens the intro.
        tutorial.ShowNext();
        Assert.False(tutorial.GameObject.ActiveSelf);
        Assert.True(_engine.GetModule<HQRaidModule>()!.wasTutorialFinished);
        Assert.Equal(HQRaidManager.RaidState.newBattle, manager.raidState);
        Assert.True(manager.IntroDialog!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_intro_milestones_token_count_begins_clear_of_its_icon()
    {
        var manager = Manager();
        manager.OnPlayPressed(null);
        var tutorial = manager.TutorialDialog!;
        while (tutorial.GameObject.ActiveSelf)
            tutorial.ShowNext();
        var points = manager.IntroDialog!._progressPoints;
        // Without this check an intro that has no milestones would pass, as the loop below would
        // not run at all.
        Assert.NotEmpty(points);
        foreach (var point in points)
        {
            var icon = point._currencyImg!.RectTransform;
            var count = point._currencyText!.RectTransform;
            // Left alignment makes the text begin at its rectangle's left edge, which is what
            // allows the next step to use that edge as the start of the count.
            Assert.Equal(Velkars.Engine.UI.TextAnchor.MiddleLeft, point._currencyText.Alignment);
            // Both edges are the centre plus or minus half the width. An icon at 10 with width 20
            // ends at 20, and a count at 50 with width 40 begins at 30, leaving a gap of 10 where
            // at least 4 is asked for.
            float iconRight = icon.AnchoredPosition.X + icon.SizeDelta.X / 2, countLeft = count.AnchoredPosition.X - count.SizeDelta.X / 2;
            Assert.True(countLeft >= iconRight + 4, $"the count begins at {countLeft}, the icon ends at {iconRight}");
        }
    }

    [Fact]
    public void Each_raid_battle_takes_a_ticket_and_a_bought_ticket_is_paid_at_its_price()
    {
        // Finished before the manager is built, so that pressing play opens the intro directly and
        // not the tutorial.
        Velkars.Sync.Commands.SharedLogicCommand.HQRaidModule.FinishTutorial();
        var manager = Manager();
        int launched = 0;
        manager.OnPlayPressed(() => launched++);
        Assert.True(manager.IntroDialog!.GameObject.ActiveSelf);
        manager.IntroDialog.OnToBattlePressed();
        Assert.Equal(1, launched);   // the free ticket

        manager.OnPlayPressed(() => launched++);
        manager.IntroDialog.OnToBattlePressed();
        Assert.Equal(1, launched);   // the free ticket is cooling, none bought: the ticket window
        var access = manager.AccessDialog!;
        Assert.True(access.GameObject.ActiveSelf);
        var tickets = _engine.GetModule<HQRaidTicketModule>()!;
        Assert.Equal("500", access.PriceText!.Value);
        Host.Frames(1);   // the window tells when the free ticket is back
        Assert.StartsWith(MenuTexts.Get("RaidFreeIn") + " ", access.FreeInText!.Value);
        // The expected text is worked out from the same module and the same fixed clock as the
        // window's, so no time passes between the two and they can be compared exactly.
        Assert.Equal(MenuTexts.Get("RaidFreeIn") + " " + RaidWindows.Duration(tickets.GetFreeTicketCooling(manager.Now())), access.FreeInText.Value);

        var money = _engine.GetModule<MoneyModule>()!;
        money.SetAmount(CurrencyType.HARD, 1200);
        Logged.Clear();
        access.OnBuyPressed();
        Assert.Equal(2, launched);   // bought, then used at once
        // 1200 less the price of 500 shown in the window leaves 700.
        Assert.Equal(700, money.GetAmount(CurrencyType.HARD));
        Assert.Equal(1000, tickets.ticketCost);   // the next one costs twice as much
        // The bought ticket went straight into the battle, so none is left over for the next one.
        Assert.False(tickets.haveTicket);

        // 100 is below the new price of 1000. The purchase must fail as a whole: the launch count
        // stays at 2 and the gold stays untouched.
        money.SetAmount(CurrencyType.HARD, 100);
        manager.OnPlayPressed(() => launched++);
        manager.IntroDialog.OnToBattlePressed();
        access.OnBuyPressed();   // too little gold: nothing bought, no battle
        Assert.Equal(2, launched);
        Assert.Equal(100, money.GetAmount(CurrencyType.HARD));
    }

    [Fact]
    public void The_intros_store_button_opens_the_raid_store()
    {
        Velkars.Sync.Commands.SharedLogicCommand.HQRaidModule.FinishTutorial();
        var manager = Manager();
        manager.OnPlayPressed(null);
        var intro = manager.IntroDialog!;
        Assert.True(intro.StoreButton!.GameObject.ActiveSelf);
        // Invokes the button's click event itself, which tests that the button is wired up and not
        // just that a handler exists. The intro must close as the store view is made.
        intro.StoreButton.OnClick.Invoke();
        Assert.False(intro.GameObject.ActiveSelf);
        Assert.NotNull(manager.StoreView);
    }

    [Fact]
    public void The_way_into_the_raid_from_elsewhere_presses_the_raid_entry_and_runs_its_actions()
    {
        Velkars.Sync.Commands.SharedLogicCommand.HQRaidModule.FinishTutorial();
        var manager = Manager();
        var go = new GameObject("GoToRaid");
        go.SetActive(false);
        var stacker = go.AddComponent<GoToRaidActionStacker>();
        int ran = 0;
        stacker.actionStacks.Add(() => ran++);
        go.SetActive(true);
        // The stacker was activated after the manager existed, and is expected to have picked up
        // that very instance without being given it.
        Assert.Same(manager, stacker.modeManager);

        stacker.StartActions();
        Assert.Equal(1, ran);
        Assert.True(manager.IntroDialog!.GameObject.ActiveSelf);
        manager.IntroDialog.OnToBattlePressed();               // the free ticket: the battle goes to the play panel
        // The chosen kind is recorded even though this world has no play panel to take the battle.
        // The missing panel shows up as a logged error, not as an exception.
        Assert.Equal(RoundType.HQ_RAID, Velkars.Services.AnalyticsHelpers.CurrentGameMode);
        Assert.Contains(GoToRaidActionStacker.NoPlayPanelError, Errors);
    }

    [Fact]
    public void Below_the_raids_level_the_way_into_the_raid_opens_no_raid_window()
    {
        _level = 4;
        var manager = Manager();
        var stacker = Spawn<GoToRaidActionStacker>();
        int ran = 0;
        stacker.actionStacks.Add(() => ran++);
        stacker.StartActions();
        // The stacked action must not run when the entry is closed by level. The dialogs are null
        // and not merely hidden, so neither window was created.
        Assert.Equal(0, ran);
        Assert.Null(manager.IntroDialog);
        Assert.Null(manager.TutorialDialog);
    }

    [Fact]
    public void The_reward_message_names_each_paid_currency_in_its_colour()
    {
        Assert.Equal("noRewardForRaid", HQRaidManager.RewardText(null, t => t));
        Assert.Equal("RaidModeTitle", HQRaidManager.RewardTitle(null));   // no "REWARD" over "there is no reward"
        // The translator returns its key unchanged, so the expected text shows the keys
        // themselves. A currency of 0, here hard, is left out along with its comma, and 249.6
        // experience is rounded to 250.
        var reward = new RaidReward { soft = 1500, hard = 0, exp = 249.6f, aceToken = 3 };
        // Each currency closes its colour and the next follows after a comma ("1500 Credits, 250 Experience, 3 AceTokens").
        Assert.Equal("You got 1500 <color=\"#ffffffff\">Credits</color>, 250 <color=\"#007CD3FF\">Experience</color>, 3 <color=\"#FF81F6FF\">AceTokens</color>",
            HQRaidManager.RewardText(reward, t => t));
    }

    /// <summary>
    /// Levels count from 0 and are shown plus one, and the three points start at the nearest even
    /// level at or below the player's. Level 5 starts at 4, giving 5 6 7; the slider is the
    /// distance from that start plus the progress, 1 + 0.25 = 1.25. Level 1 shares the points of
    /// level 0 but sits one further along, at 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, "1 2 3", 0.5f)]
    [InlineData(1, 0.5f, "1 2 3", 1.5f)]
    [InlineData(2, 0f, "3 4 5", 0f)]
    [InlineData(5, 0.25f, "5 6 7", 1.25f)]
    public void The_intro_milestones_cover_two_levels_from_an_even_one(int level, float progress, string milestones, float slider)
    {
        Assert.Equal(milestones, string.Join(' ', Enumerable.Range(0, 3).Select(p => HQRaidIntroDialog.CalculatePointLevel(p, level) + 1)));
        // The 3 inside the call is the number of milestone points. The one at the end is the
        // assertion's precision, three decimal places.
        Assert.Equal(slider, HQRaidIntroDialog.CalculateSliderValue(level, progress, 3), 3);
    }
}
