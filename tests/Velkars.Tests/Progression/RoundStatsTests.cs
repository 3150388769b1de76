/*
 * Drives the post-battle screen from payment to display. Battle sets the starting experience,
 * starts the tracker and pays rewards through the engine; Menu then loads the main menu scene,
 * whose reward screen reads the tracker's book, so Battle has to come first. From there the tests
 * step Host to let the rows, the delayed totals, the experience bar and the messages appear, and
 * read the widgets' fields. The engine, the tracker instance, the design event and the advert
 * factory are shared, and Dispose restores those the tests change. Other tests check row merging,
 * victim pictures and the advert that doubles the soft reward without loading more than they need.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.Sync;

namespace Velkars.Tests.Progression;

/// <summary>The post-battle reward screen of the real menu scene, after rewards paid through the real commands.</summary>
public class RoundStatsTests : CommandWorld
{
    private readonly SharedLogicCore _engine;
    private readonly List<(string Name, float Value)> _designEvents = new();
    /// <summary>
    /// Taken when the test object is made, before a test can replace the factory, so that Dispose
    /// can put it back.
    /// </summary>
    private readonly Func<IAdsController> _previousAds = AdsController.ProviderFactory;

    public RoundStatsTests()
    {
        _engine = StartEngine();
        // Later code reaches the player info through its static instance, so it has to be resolved
        // once before any battle or menu.
        _ = Root.Resolve<KR_PlayerInfo>();   // made at start-up in the game
        GameStatistics.OnDesignEvent += Note;
    }

    public override void Dispose()
    {
        // The event is static; a handler left on it would keep this test object alive and collect
        // the events of later tests.
        GameStatistics.OnDesignEvent -= Note;
        AdsController.ProviderFactory = _previousAds;
        base.Dispose();
    }

    private void Note(string name, float value) => _designEvents.Add((name, value));

    private MoneyModule Money => _engine.GetModule<MoneyModule>()!;

    private RewardModule RewardRules => _engine.GetModule<RewardModule>()!;

    /// <summary>A battle with the experience <paramref name="startExperience"/> at its start that pays the rewards named.</summary>
    private RewardTracker Battle(int startExperience, params string[] rewards)
    {
        // Must come before StartTracking, which remembers the balance as the experience the battle
        // began with; the bar later starts from that value.
        Money.SetAmount(CurrencyType.EXPIRIENCE, startExperience);
        RewardTracker tracker = RewardTracker.EnsureInScene();
        tracker.StartTracking();
        // The victim is the same for each reward, so equal rewards merge into one row. The null
        // check stops the test at once if a reward name has no row.
        foreach (string reward in rewards)
            Assert.NotNull(tracker.AddRewardFromSL_ByID(reward, "Bot_Easy", false, false));
        return tracker;
    }

    /// <summary>
    /// Loads the real menu and runs three frames, enough for the screen to open with its rows but
    /// not for its totals, which wait a second.
    /// </summary>
    private MainMenuUiRewardCalculatorBehaviour Menu()
    {
        SceneManager.Register(Velkars.Common.Utilities.MainMenuLevelName, _ => MainMenuScene.Build());
        SceneManager.LoadScene(Velkars.Common.Utilities.MainMenuLevelName);
        Host.Frames(3);
        return EngineObject.FindObjectOfType<MainMenuUiRewardCalculatorBehaviour>()!;
    }

    private static MainMenuUiState States => EngineObject.FindObjectOfType<MainMenuUiState>()!;

    /// <summary>
    /// Single fails if the column lacks the currency or has it twice. RealValue is the number
    /// itself, so the checks do not depend on how the label is formatted.
    /// </summary>
    private static int Shown(IEnumerable<CurrencyUiView> column, CurrencyType type) => column.Single(v => v.Type == type).RealValue;

    /// <summary>
    /// Items start with a count of 0; the merge is what gives a row its count.
    /// </summary>
    private static RewardItem Item(string key, float multiplier)
    {
        var item = new RewardItem(key, 0);
        item.SetRewardMultiplayer(multiplier);
        return item;
    }

    [Fact]
    public void Rows_merge_by_key_and_multiplier_and_count_their_items()
    {
        RewardItem[] items = [Item("Kill_item_f16", 1f), Item("Kill_item_f16", 1f), Item("COMPETITION_1", 1f), Item("Kill_item_f16", 1f), Item("Kill_item_f16", 1.5f)];
        var rows = MainMenuUiRewardCalculatorBehaviour.PrepareData(items);
        // Rows keep the order of first appearance. The three f16 items at 1 become one row, though
        // another reward stands between them, and the one at 1.5 stays apart because its
        // multiplier differs.
        Assert.Equal([("Kill_item_f16", 1f, 3), ("COMPETITION_1", 1f, 1), ("Kill_item_f16", 1.5f, 1)],
            rows.Select(r => (r.GetTableKeyName(), r.GetRewardMultiplayer(), r.GetRewardCount())));
        // The first item of a group is itself the row and carries the count, so PrepareData
        // changes the items it is given.
        Assert.Same(items[0], rows[0]);
    }

    [Fact]
    public void One_boat_and_one_aircraft_shot_down_offline_read_as_a_row_each()
    {
        // Offline every kill is paid under the mode's one key; the victim is in the name.
        RewardItem Kill(string victim)
        {
            var item = new RewardItem("KR_SURVIVAL_Kill", 0);
            RewardTracker.SetKilledNameInRewardItem(item, victim);
            return item;
        }
        var rows = MainMenuUiRewardCalculatorBehaviour.PrepareData([Kill("Patrol boat"), Kill("Bot_Easy"), Kill("Bot_Easy")]);
        // Key and multiplier are equal for all three, so the name must count in the merge as well;
        // otherwise the boat would vanish into a row of three.
        Assert.Equal([("Killed Patrol boat", 1), ("Killed Bot_Easy", 2)], rows.Select(r => (r.GetName(), r.GetRewardCount())));
    }

    [Fact]
    public void After_a_battle_the_menu_opens_the_screen_with_its_rows_and_a_second_later_the_totals()
    {
        Battle(0, "KR_SURVIVAL_Kill", "KR_SURVIVAL_Kill", "KR_SURVIVAL_Kill", "COMPETITION_2");
        MainMenuUiRewardCalculatorBehaviour screen = Menu();

        Assert.Equal(UserInterfaceState.RoundStats, States.UiState);
        Assert.True(screen.GameObject.ActiveInHierarchy);
        Assert.Equal(["x3", "x1"], screen.RowWidgets.Select(r => r._count!.Value));
        // The row shows the translated name, so the expectation goes through the same text table.
        Assert.Equal(MenuTexts.Get("Killed Bot_Easy"), screen.RowWidgets[0]._name!.Value);
        Assert.False(screen.TotalsShown);

        Host.Frames(5);   // past the second's wait
        Assert.True(screen.TotalsShown);
        // A survival kill pays 50 soft and 10 experience, second place 280 soft, 1 hard and 60
        // experience: 430, 1 and 90 in all.
        int soft = 3 * 50 + 280, hard = 1, xp = 3 * 10 + 60;
        Assert.Equal((soft, hard, xp), (Shown(screen._currencyViews, CurrencyType.SOFT), Shown(screen._currencyViews, CurrencyType.HARD),
            Shown(screen._currencyViews, CurrencyType.EXPIRIENCE)));
        // The player has no premium, so the premium column shows twice what was paid: 860, 2 and
        // 180.
        Assert.Equal((2 * soft, 2 * hard, 2 * xp), (Shown(screen._currencyViewsPremium, CurrencyType.SOFT),
            Shown(screen._currencyViewsPremium, CurrencyType.HARD), Shown(screen._currencyViewsPremium, CurrencyType.EXPIRIENCE)));
        // For ace tokens and the event currency the whole row, the view's parent, is switched off
        // instead of showing an amount.
        Assert.False(screen._currencyViews.Single(v => v.Type == CurrencyType.ACE_TOKEN).Parent!.GameObject.ActiveSelf);
        Assert.False(screen._currencyViews.Single(v => v.Type == CurrencyType.EVENT_01).Parent!.GameObject.ActiveSelf);
        // The column that applies to this player is fully opaque, the other one dimmed to half.
        Assert.Equal((1f, 0.5f), (screen._regularRewards!.canvasGroup!.Alpha, screen._premiumRewards!.canvasGroup!.Alpha));

        screen.OnTryReturnByEscape();
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);
        // Leaving the screen empties the book, so a later visit to the menu has nothing to show
        // again.
        Assert.False(RewardTracker.instance!.AnyRewardsRecived());
    }

    [Fact]
    public void One_boat_and_one_aircraft_read_as_rows_with_their_pictures_tooltips_and_the_experience_figures()
    {
        Money.SetAmount(CurrencyType.EXPIRIENCE, 0);
        RewardTracker tracker = RewardTracker.EnsureInScene();
        tracker.StartTracking();
        // The boat's template can only be instantiated after the units are registered.
        Velkars.Content.UnitContent.Register();
        GameObject boat = Velkars.Engine.Content.Templates.Instantiate(Velkars.Content.UnitContent.PatrolBoat)!;
        var aircraft = new GameObject("Bot_Easy");   // a bot's airframe: a body of one mesh
        aircraft.AddComponent<Velkars.Engine.Rendering.MeshFilter>().SharedMesh = Velkars.Engine.Rendering.MeshBuilder.Box(new System.Numerics.Vector3(2, 1, 8));
        aircraft.AddComponent<Velkars.Engine.Rendering.MeshRenderer>();
        // The icon is made here from the victim's model and travels with the reward, since the
        // victim itself will be gone once the menu is loaded.
        Assert.NotNull(tracker.AddRewardFromSL_ByID("KR_SURVIVAL_Kill", "Boat_Patrol", false, false, RewardTracker.VictimIcon("", boat, "Boat_Patrol")));
        Assert.NotNull(tracker.AddRewardFromSL_ByID("KR_SURVIVAL_Kill", "Bot_Easy", false, false, RewardTracker.VictimIcon("", aircraft, "Bot_Easy")));
        MainMenuUiRewardCalculatorBehaviour screen = Menu();

        var rows = screen.RowWidgets;
        Assert.Equal(2, rows.Count);
        Velkars.Engine.UI.Sprite boatIcon = rows[0]._icon!.Sprite!, aircraftIcon = rows[1]._icon!.Sprite!;
        // Each victim drawn from its model as the hangar draws its items, not the lettered placeholder.
        Assert.Equal(["victim_Boat_Patrol", "victim_Bot_Easy"], new[] { boatIcon.Name, aircraftIcon.Name });
        Assert.Equal([MenuTexts.Get("KillShip"), MenuTexts.Get("KR_SURVIVAL_Kill")],
            rows.Select(r => RewardItemToolTipShower.Title(r.RewarItem!, MenuTexts.Get)));
        // Guards the check above: if both keys had the same text, it could not tell a boat from an
        // aircraft.
        Assert.NotEqual(MenuTexts.Get("KillShip"), MenuTexts.Get("KR_SURVIVAL_Kill"));

        Host.Frames(5);
        int next = KR_PlayerInfo.instance!.GetRankExpiriences(1);
        // Two kills of 10 make 20 experience, which is still level 0, so the second figure is the
        // threshold of level 1.
        Assert.Equal("20 / " + next, screen._experienceFigures!.Value);

        // Each column's amounts say what they are: the pink star's event tokens, the green star's experience.
        foreach (string column in new[] { "Regular", "Premium" })
        {
            // Inactive texts are included because a currency's row may be switched off. A
            // caption's parent is its row and the column stands three levels up; ToDictionary
            // throws if a column holds two captions for one row.
            var captions = EngineObject.FindObjectsOfType<Velkars.Engine.UI.Text>(includeInactive: true)
                .Where(t => t.GameObject.Name == "Caption" && t.Transform.Parent?.Parent?.Parent?.Name.StartsWith(column) == true)
                .ToDictionary(t => t.Transform.Parent!.Name, t => t.Value);
            Assert.Equal(MenuTexts.Get("EventTokens").Trim(), captions[CurrencyType.EVENT_01 + "Row"]);
            Assert.Equal(MenuTexts.Get("Experience").Trim(), captions[CurrencyType.EXPIRIENCE + "Row"]);
        }
    }

    [Fact]
    public void A_sunk_boat_is_pictured_from_its_side_keel_level_across_the_picture_with_its_superstructure_above_the_deck()
    {
        Velkars.Content.UnitContent.Register();
        GameObject boat = Velkars.Engine.Content.Templates.Instantiate(Velkars.Content.UnitContent.PatrolBoat)!;
        var picture = (Velkars.Engine.Rendering.Texture2D)RewardTracker.VictimIcon("", boat, "Patrol boat")!.Texture;
        // For looking at the picture by eye: set the variable to a file path and the test writes
        // the image there. It has no effect on the checks.
        if (Environment.GetEnvironmentVariable("VELKARS_ICON_PNG") is { } png)
            File.WriteAllBytes(png, Velkars.Common.PngWriter.Encode(picture));
        // Each column's drawn height (lowest to highest opaque pixel), or none.
        (int Low, int High)? Column(int x)
        {
            // Rows are scanned upwards, so the first opaque pixel is the lowest and the last one
            // the highest. Gaps between them do not matter, and -1 means none was found.
            int low = -1, high = -1;
            for (int y = 0; y < picture.Height; y++)
                if (picture.GetPixel(x, y).A > 128)
                {
                    if (low < 0) low = y;
                    high = y;
                }
            return low < 0 ? null : (low, high);
        }
        // The columns come in ascending order, so the first and last entries are the two ends of
        // the hull. An empty picture fails here, on the index.
        var drawn = Enumerable.Range(0, picture.Width).Where(x => Column(x) != null).ToArray();
        int width = drawn[^1] - drawn[0] + 1;
        // The boat has to fill the picture sideways: at 256 pixels wide, 218 or more columns must
        // lie between its ends.
        Assert.True(width >= picture.Width * 0.85f, $"the hull spans {width} of {picture.Width} px");
        int tallest = drawn.Max(x => Column(x)!.Value.High - Column(x)!.Value.Low + 1);
        // For a hull 220 pixels wide the tallest column must measure from 44 to 146 pixels.
        Assert.InRange(tallest, width / 5, width * 2 / 3);   // a boat, not a bar and not end-on
        // The keel lies level: the hull's lower edge near the bow and near the stern are at about one height.
        int sternKeel = Column(drawn[0] + width / 6)!.Value.Low, bowKeel = Column(drawn[^1] - width / 6)!.Value.Low;
        // The samples lie a sixth of the width in from each end, away from the tips. The allowed
        // difference grows with the boat: 27 pixels at a width of 220.
        Assert.True(Math.Abs(sternKeel - bowKeel) <= width / 8, $"keel at {sternKeel} and {bowKeel}");
        // The bridge and mast amidships stand well above the deck at the ends.
        int endTop = Math.Max(Column(drawn[0] + width / 12)!.Value.High, Column(drawn[^1] - width / 12)!.Value.High);
        // Looks only at the middle half of the hull, so a tall part near either end cannot pass
        // for the superstructure.
        int midTop = drawn.Where(x => x > drawn[0] + width / 4 && x < drawn[^1] - width / 4).Max(x => Column(x)!.Value.High);
        // The rise is measured against the boat's own height: with a tallest column of 90 pixels
        // the middle must stand at least 30 above the higher end.
        Assert.True(midTop - endTop >= tallest / 3, $"superstructure top {midTop}, ends {endTop}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void For_a_premium_player_each_row_shows_the_first_premium_picture_named_like_its_icon_and_the_medal(bool premium)
    {
        Velkars.Engine.UI.Sprite Pic(string name) => Velkars.UI.SpriteIcons.Make(name);
        Velkars.Engine.UI.Sprite kill = Pic("reward_kill"), place = Pic("reward_place"), killPremium = Pic("reward_kill_premium"), medal = Pic("premium_medal");
        var replacer = new GameObject("Icons").AddComponent<RewardsIconReplacer>();
        replacer.premiumMedalSprite = medal;
        replacer.iconsToReplaceContainerCollection.Add(new Velkars.Common.IconToReplaceContainer { BaseName = "reward_kill", SpriteToReplace = killPremium });
        // A second entry under the same base name: the first one must win, so this picture may not
        // appear in any row.
        replacer.iconsToReplaceContainerCollection.Add(new Velkars.Common.IconToReplaceContainer { BaseName = "reward_kill", SpriteToReplace = Pic("second") });
        MainMenuUiRewardItem Row(Velkars.Engine.UI.Sprite icon)
        {
            var row = new GameObject("Row").AddComponent<MainMenuUiRewardItem>();
            row._icon = new GameObject("Icon").AddComponent<Velkars.Engine.UI.Image>();
            row._icon.Sprite = icon;
            row.medalImage = new GameObject("Medal").AddComponent<Velkars.Engine.UI.Image>();
            return row;
        }
        var rows = new List<MainMenuUiRewardItem> { Row(kill), Row(place) };

        replacer.SetIconsToPremiumEquialent(premium, rows);

        // No entry is named reward_place, so that row keeps its own icon even with premium.
        Assert.Equal(premium ? [killPremium, place] : new[] { kill, place }, rows.Select(r => r._icon!.Sprite));
        // The medal goes on every row, replaced icon or not; without premium the image is left
        // with no sprite.
        Assert.All(rows, r => Assert.Equal(premium ? medal : null, r.medalImage!.Sprite));
    }

    [Fact]
    public void A_battle_that_paid_nothing_opens_no_screen()
    {
        // Tracking starts but no reward is named, so the book is empty and the menu must stay on
        // its main page.
        Battle(0);
        Menu();
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);
    }

    [Theory]
    [InlineData(false, 150, 3, 150, 3, 300, 6)]
    [InlineData(true, 300, 7, 150, 3, 300, 7)]   // a premium player's book holds the doubled amounts: halved, 7 becomes 3
    public void The_regular_column_shows_what_a_player_without_premium_gets_and_the_premium_column_with_it(
        bool premium, int paidSoft, int paidHard, int regularSoft, int regularHard, int premiumSoft, int premiumHard)
    {
        Battle(0, "KR_SURVIVAL_Kill");
        MainMenuUiRewardCalculatorBehaviour screen = Menu();
        // Set after the menu is up and before ShowTotals, so the totals worked out below use this
        // answer.
        screen.IsPremiumActive = () => premium;
        RewardTracker tracker = RewardTracker.instance!;
        // Overwrites the sums in the book itself, in place of the 50 soft the kill paid, to get
        // odd amounts and the doubled ones of a premium player.
        tracker.earnedCurrency.Single(c => c.Type == CurrencyType.SOFT).Cost = paidSoft;
        tracker.earnedCurrency.Single(c => c.Type == CurrencyType.HARD).Cost = paidHard;

        screen.ShowTotals();

        Assert.Equal((regularSoft, regularHard), (Shown(screen._currencyViews, CurrencyType.SOFT), Shown(screen._currencyViews, CurrencyType.HARD)));
        Assert.Equal((premiumSoft, premiumHard), (Shown(screen._currencyViewsPremium, CurrencyType.SOFT), Shown(screen._currencyViewsPremium, CurrencyType.HARD)));
        // For a premium player this is twice the amount already doubled in the book: 300 gives
        // 600.
        Assert.Equal(premium ? 2 * paidSoft : paidSoft, screen.GetTotalCoinsAward());
        Assert.Equal(2 * paidSoft, screen.GetDoubledCoinsAward());   // the result shows twice the book's soft total for everyone
    }

    /// <summary>
    /// An advert provider that is always ready and completes at once, inside ShowAd, so a click on
    /// the button runs the whole award without waiting. Shown counts the adverts started.
    /// </summary>
    private sealed class WatchedAdverts : IAdsController
    {
        public int Shown;

        public void Initialize()
        {
        }

        public bool IsAdsReady(string placement) => true;

        public bool ShowAd(string placement, Action? onCompleted, Action? onFailed, Action? onSkipped)
        {
            Shown++;
            onCompleted?.Invoke();
            return true;
        }
    }

    [Fact]
    public void The_advert_doubles_the_soft_reward_once_and_leaving_then_withdraws_nothing_more()
    {
        var adverts = new WatchedAdverts();
        // Has to be in place before the AdsController component is added, so that this provider is
        // the one it works with.
        AdsController.ProviderFactory = () => adverts;
        new GameObject("Ads").AddComponent<AdsController>();
        Battle(0, "KR_SURVIVAL_Kill", "KR_SURVIVAL_Kill");
        MainMenuUiRewardCalculatorBehaviour screen = Menu();
        var doubling = EngineObject.FindObjectOfType<MainMenuUiDoubleAwardWindow>()!;
        // Read after the battle has paid, so the rise checked below is the advert's share alone.
        int soft = Money.GetAmount(CurrencyType.SOFT);
        // Two kills at 50 each: the engine keeps this sum as the amount the advert may pay out
        // once more.
        Assert.Equal(100, RewardRules.SoftReward);

        doubling._doubleButtons.Single().OnClick.Invoke();
        Assert.Equal(1, adverts.Shown);
        Assert.False(doubling._doubleButtons.Single().Interactable);   // a second press cannot start another advert
        // Called directly after the advert has already completed; the balance must still rise by
        // 100 only, because the offer is used up by the first payout.
        doubling.OnCallDoubleAward();
        Host.Frames(1);

        Assert.Equal(soft + 100, Money.GetAmount(CurrencyType.SOFT));
        Assert.Equal(0, RewardRules.SoftReward);
        Assert.True(doubling.IsResultShown);
        // The result shows the whole doubled sum, 2 times 100, not just the part the advert added.
        Assert.Equal("200", doubling._doubleRewardCalculationText!.Value);
        // The coin stands clear of the amount beside it (the amount's text starts at its box's left edge).
        var corners = new System.Numerics.Vector3[4];
        var window = doubling._doubleRewardRectTransform!.Transform.Find("Window")!;
        ((Velkars.Engine.UI.RectTransform)window.Find("Coin")!).GetWorldCorners(corners);
        // The array is reused for the next rectangle, so the coin's right edge must be kept before
        // the second call overwrites it.
        float coinRight = corners[2].X;
        ((Velkars.Engine.UI.RectTransform)doubling._doubleRewardCalculationText.Transform).GetWorldCorners(corners);
        Assert.True(coinRight < corners[0].X, $"the coin (to {coinRight}) runs into the amount (from {corners[0].X})");
        Assert.True(screen.IsClosed);
        Assert.Equal(UserInterfaceState.MainMenu, States.UiState);

        // Loading another scene takes the menu down, the moment at which an open offer is
        // withdrawn.
        SceneManager.Register("AfterMenu", _ => { });
        SceneManager.LoadScene("AfterMenu");
        Host.Frames(2);
        Assert.Equal(soft + 100, Money.GetAmount(CurrencyType.SOFT));
        Assert.Equal(0, RewardRules.EventReward);   // the event count of the battle lapsed with the menu
    }

    [Fact]
    public void Leaving_the_menu_without_the_advert_withdraws_the_offer_once()
    {
        Battle(0, "KR_SURVIVAL_Kill");
        MainMenuUiRewardCalculatorBehaviour screen = Menu();
        // Read after the battle has paid its 50, so the last check can show that the late command
        // adds nothing.
        int soft = Money.GetAmount(CurrencyType.SOFT);
        screen.Close();
        Assert.Equal(50, RewardRules.SoftReward);   // the offer stands while the menu is up

        SceneManager.Register("AfterMenu", _ => { });
        SceneManager.LoadScene("AfterMenu");
        Host.Frames(2);
        Assert.Equal((0, 0), (RewardRules.SoftReward, RewardRules.EventReward));
        // With the offer at 0 the command has nothing to double, so a claim that arrives after
        // leaving leaves the balance alone.
        Velkars.Sync.Commands.SharedLogicCommand.RewardModule.GiveAdDoubleReward();
        Assert.Equal(soft, Money.GetAmount(CurrencyType.SOFT));
    }

    [Fact]
    public void The_bar_carries_across_every_level_the_battle_reached_and_announces_each()
    {
        // 30 experience is level 0 (next at 40); eight kills of 10 reach 110, past 40 and 100: level 2.
        Battle(30, Enumerable.Repeat("KR_SURVIVAL_Kill", 8).ToArray());
        MainMenuUiRewardCalculatorBehaviour screen = Menu();
        // The two widgets stand at the ends of the bar: the level being left and the one being
        // filled towards.
        Assert.Equal([0, 1], screen._LevelWidgets.Select(b => b.ShownLevel));

        var announced = new List<string>();
        // The step limit turns an animation that stalls into a failed check below instead of an
        // endless loop. The loop ends as soon as the left widget reaches level 2.
        for (int frame = 0; frame < 200 && screen._LevelWidgets[0].ShownLevel < 2; frame++)
        {
            Host.Step();
            // The window keeps one message up for several frames, so the same text is collected
            // repeatedly; the checks below therefore ask only whether it is contained.
            if (screen._itemReachWindow!._titleText!.GameObject.ActiveInHierarchy)
                announced.Add(screen._itemReachWindow._titleText.Value + " " + screen._itemReachWindow._descriptionText!.Value);
        }

        Assert.Equal([2, 3], screen._LevelWidgets.Select(b => b.ShownLevel));
        // One event for each level passed, in order, not a single event for the level reached at
        // the end.
        Assert.Equal([1f, 2f], _designEvents.Where(e => e.Name == GameStatistics.PlayerLevelUpEvent).Select(e => e.Value));
        Assert.True(screen.LevelEarned);
        // Once the last level is shown the bar still has to fill to its final place, the share of
        // the way from level 2 to level 3 that 110 experience makes.
        for (int frame = 0; frame < 100 && screen._expirincesEarnedSlider!.Value < KR_PlayerInfo.instance!.GetNormalizedLevelUpProgress(110) - 0.001f; frame++)
            Host.Step();
        Assert.Equal(KR_PlayerInfo.instance!.GetNormalizedLevelUpProgress(110), screen._expirincesEarnedSlider!.Value, 3);
        // Messages can outlast the bar, so stepping and collecting goes on until the queue is
        // empty.
        for (int frame = 0; frame < 60 && screen.Messages.Count > 0; frame++)
        {
            Host.Step();
            if (screen._itemReachWindow!._titleText!.GameObject.ActiveInHierarchy)
                announced.Add(screen._itemReachWindow._titleText.Value + " " + screen._itemReachWindow._descriptionText!.Value);
        }
        Assert.Contains(MenuTexts.Get("New level") + " 1", announced);
        Assert.Contains(MenuTexts.Get("New level") + " 2", announced);
        Assert.Empty(screen.Messages);
    }

    [Fact]
    public void An_achievement_the_battle_unlocked_is_announced_with_its_pay_so_the_screen_accounts_for_the_whole_balance()
    {
        // Read before the battle, so the kill's pay and the achievement's pay both show up in the
        // difference.
        int before = Money.Soft;
        RewardTracker tracker = Battle(0, "KR_SURVIVAL_Kill");
        // The battle's first kill unlocks "First blood", which the player state pays once.
        var firstBlood = new GameObject("first_kill").AddComponent<AchievementKills>();
        firstBlood._id = "first_kill";
        firstBlood._valueMax = 1;
        // The achievement takes its progress from Value and not from the tracked statistics, so
        // the test can unlock it by hand.
        firstBlood._getInfoFromStatTracker = false;
        firstBlood.Initialize(new GameObject("achievements").AddComponent<AchievementSystem>());
        // Reaching the maximum of 1 unlocks the achievement and pays its 500 soft.
        firstBlood.Value = 1;
        int battleSoft = tracker.GetEarned(CurrencyType.SOFT);
        // The book's soft sum covers the kill alone; the 500 reach the balance without being part
        // of it, which is why the screen has to announce them.
        Assert.Equal(before + battleSoft + 500, Money.Soft);

        MainMenuUiRewardCalculatorBehaviour screen = Menu();
        var announced = new List<(string, string, Velkars.Engine.UI.Sprite?)>();
        // Stops at the first frame with a message, so the list compared below holds one entry and
        // no repeats.
        for (int frame = 0; frame < 10 && announced.Count == 0; frame++)
        {
            Host.Step();
            if (screen._itemReachWindow!._titleText!.GameObject.ActiveInHierarchy)
                announced.Add((screen._itemReachWindow._titleText.Value, screen._itemReachWindow._descriptionText!.Value, screen._itemReachWindow._icon!.Sprite));
        }
        Assert.Equal([(MenuTexts.Get("Achievement unlocked"), firstBlood.Name + ": +500", CurrencyBehaviour.instance!.GetCurency(CurrencyType.SOFT)!.Icon)], announced);
        Host.Frames(5);   // the totals, past the second's wait: the battle's own pay beside the achievement's
        Assert.Equal(battleSoft, Shown(screen._currencyViews, CurrencyType.SOFT));

        screen.OnTryReturnByEscape();
        // Leaving the screen clears the announced achievements along with the rewards.
        Assert.Empty(tracker.EarnedAchievements);
    }

    [Fact]
    public void An_achievement_of_a_battle_that_opened_no_reward_screen_is_not_announced_after_the_next_one()
    {
        RewardTracker tracker = RewardTracker.EnsureInScene();
        tracker.StartTracking();
        tracker.RecordAchievement("First blood", [new CurrencyCost(CurrencyType.SOFT, 500)]);
        Assert.False(tracker.AnyRewardsRecived());   // nothing else paid: no reward screen for that battle

        // Battle calls StartTracking again, and that drops what the earlier battle left
        // unannounced.
        Battle(0, "KR_SURVIVAL_Kill");
        Assert.Empty(tracker.EarnedAchievements);
        tracker.RecordAchievement("Ace", [new CurrencyCost(CurrencyType.HARD, 20), new CurrencyCost(CurrencyType.SOFT, 0)]);
        // The soft amount of 0 is left out of the record, so the announcement names only the 20
        // hard that were paid.
        Assert.Equal([("Ace", CurrencyType.HARD, 20)], tracker.EarnedAchievements.SelectMany(a => a.Paid.Select(p => (a.Name, p.Type, p.Cost))));
    }
}
