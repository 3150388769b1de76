/*
 * Runs the chest opening screen, the roulette strip and the chest shop against a real logic
 * engine, so that keys, random draws and cooldowns are those of the player state. The constructor
 * starts the engine and registers its modules before any screen is built, because the screens work
 * from them. Helper methods build each screen in code, and the tests then press its handlers and
 * drive frames through Host until the expected state is reached. The calculations behind the
 * screens, such as card spacing, strip length and timer text, are checked directly through static
 * methods.
 */
using Velkars.Common;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Services.Ads;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.Sync;
using Velkars.UI;

namespace Velkars.Tests.Store;

/// <summary>The chest opening screen, the roulette strip and the chest shop over a running player state.</summary>
public class ChestShopTests : CommandWorld
{
    private readonly SharedLogicCore _engine;

    /// <summary>
    /// The loadout data lives in a static, so a copy left by an earlier test is dropped first. The
    /// content is registered next, and only then is the instance read, purely for the effect of
    /// creating it with that content in place.
    /// </summary>
    public ChestShopTests()
    {
        _engine = StartEngine();
        Root.RegisterInstance(_engine.GetModule<RouletteModule>());
        Root.RegisterInstance(_engine.GetModule<RouletteEventsModule>());
        Root.RegisterInstance(Defs);
        Root.RegisterSceneSingleton<ChestsRewardVisualizer>();
        KR_LodoutData.Forget();
        VehicleContent.Register();
        _ = KR_LodoutData.instance;
    }

    public override void Dispose()
    {
        // The static loadout data outlives the world, so it is forgotten here as well, after the
        // base class has torn the world down.
        base.Dispose();
        KR_LodoutData.Forget();
    }

    private RouletteModule Roulette => _engine.GetModule<RouletteModule>()!;

    /// <summary>
    /// Spacing runs in a straight line from 300 at 4:3 to 400 at 16:9 and stays at 400 beyond that.
    /// The cards are centred on zero: with three cards at 400 the first sits at (0 - 1) × 400 =
    /// -400, and with two cards at 350 the pair sits at -175 and 175.
    /// </summary>
    [Theory]
    [InlineData(1, 16f / 9f, new[] { 0f })]
    [InlineData(3, 16f / 9f, new[] { -400f, 0f, 400f })]
    [InlineData(3, 4f / 3f, new[] { -300f, 0f, 300f })]
    [InlineData(2, 21f / 9f, new[] { -200f, 200f })]      // wider than 16:9 keeps 400
    [InlineData(2, 1.5555556f, new[] { -175f, 175f })]    // half way between 16:9 and 4:3: 350
    public void Chest_cards_are_centred_and_spaced_by_the_screens_shape(int n, float aspect, float[] offsets)
    {
        float spacing = ChestManager.CardSpacing(aspect);
        // Rounding to two decimals absorbs the error of an aspect such as 1.5555556, which is not
        // exactly half way.
        Assert.Equal(offsets, Enumerable.Range(0, n).Select(i => MathF.Round(ChestManager.CardOffset(i, n, spacing), 2)));
    }

    private ChestManager Manager()
    {
        var root = new GameObject("Chest");
        // The object stays inactive while it is put together, so the manager's start-up code runs
        // only at SetActive(true), when the template, container, chest models and chest number are
        // all set.
        root.SetActive(false);
        var manager = root.AddComponent<ChestManager>();
        var container = RectTransform.Create("Cards", root.Transform, default, default);
        var template = RectTransform.Create("Card", container, default, default);
        template.GameObject.AddComponent<ChestScreenItem>();
        template.GameObject.AddComponent<CurveCardMover>();
        manager._cardTemplate = template.GetComponent<ChestScreenItem>();
        manager._chestScreenItemsContainer = container;
        manager.chest = ChestModels.BuildAll(ChestModels.Controller());
        manager.ChestRarity = 1;
        manager.ChestNumber = 1;
        root.SetActive(true);
        return manager;
    }

    [Fact]
    public void A_chest_screen_opens_one_chest_however_often_it_is_tapped()
    {
        ChestManager manager = Manager();
        // One step lets the screen create its chest model and enter the idle animation.
        Host.Step();
        Assert.Equal(ChestModels.IdleState, manager.ChestModel!.GetComponent<Velkars.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("ChestMesh", manager.ChestModel.Name);
        manager.OnClickOpen();
        int cards = manager.Cards.Count;
        Assert.True(cards > 0);
        // The seed is read after the first opening. A draw changes it, so an equal seed after two
        // more taps shows that no further reward was drawn, which the card count alone could not
        // prove.
        int seed = _engine.GetModule<RandomModule>()!.State.RandomSeed;
        manager.OnClickOpen();
        manager.OnClickOpen();
        Assert.Equal(cards, manager.Cards.Count);
        Assert.Equal(seed, _engine.GetModule<RandomModule>()!.State.RandomSeed);   // no second draw
        // The switch from the idle to the open animation takes some frames to arrive.
        Host.Frames(20);
        Assert.Equal(ChestModels.OpenState, manager.ChestModel.GetComponent<Velkars.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
        bool closed = false;
        manager.OnClose += () => closed = true;
        // Continuing raises OnClose and also destroys the manager, so a listener must not count on
        // using the screen afterwards.
        manager.OnClickContinue();
        Assert.True(closed);
        Assert.False(manager.IsAlive);
    }

    /// <summary>
    /// A short list is repeated once so that the strip has enough entries: 5 becomes 10 and 8
    /// becomes 16, while 18 stays as it is. Passes divides the wanted number of cards, here 100, by
    /// that length and rounds, so longer lists go round fewer times. A half goes to the even
    /// neighbour, which is why 100 / 200 gives 0 and not 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 10)]      // five rewards are doubled to ten: ten passes
    [InlineData(6, 12, 18, 6)]      // six rewards and twelve decoys: 18 entries, round(100 / 18) = 6
    [InlineData(8, 0, 16, 6)]       // 100 / 16 = 6.25
    [InlineData(200, 0, 200, 0)]    // round(0.5) = 0
    public void The_strip_plans_its_passes_from_the_list_length(int rewards, int bait, int length, int passes)
    {
        var list = Enumerable.Range(0, rewards + bait).Select(i => new ChestsRewardDef { Id = "r" + i }).ToList();
        Assert.Equal(length, ChestRewardItemsScroll.StripList(list).Count);
        Assert.Equal(passes, ChestRewardItemsScroll.Passes(100, length));
    }

    [Fact]
    public void Decoys_sit_just_before_the_won_reward()
    {
        var result = new PirateBoxResult
        {
            PossibleRewards = [new() { Id = "a" }, new() { Id = "b" }, new() { Id = "c" }],
            BaitRewards = [new() { Id = "x" }, new() { Id = "y" }],
            RewardIndices = [2],
        };
        // The two decoys are inserted at the won index, which pushes the reward from 2 to 2 + 2 =
        // 4. The returned index must therefore be used with the returned list, not with
        // PossibleRewards.
        var (list, won) = ChestShopScreen.StripFor(result, 2);
        Assert.Equal(["a", "b", "x", "y", "c"], list.Select(r => r.Id));
        Assert.Equal(("c", 4), (list[won].Id, won));
    }

    /// <summary>A roulette panel whose strip is 1200 × 200 (so 1200 / 216 ≈ 6 cards show, 8 exist).</summary>
    private static UiRouletteMechanic Panel()
    {
        var canvas = ScreenParts.MakeCanvas("Roulette", 0);
        UiRouletteMechanic mechanic = Velkars.Debug.Scenes.ChestScenes.BuildRoulette(canvas.Transform);
        var viewport = mechanic._itemsScroll!._viewport!;
        // The number of pooled cards follows from the viewport's width, so the size is set before
        // the panel is activated and before any rewards are generated.
        viewport.SizeDelta = new System.Numerics.Vector2(1200, 200);
        mechanic.GameObject.SetActive(true);
        mechanic.SetState(ChestShopState.Rolling);
        return mechanic;
    }

    /// <summary>
    /// Whatever the list length and the won index, the reported reward, the card at the marker and
    /// the amount drawn on it must all belong to the won entry. The instant row reaches the same
    /// end by the button instead of by waiting.
    /// </summary>
    [Theory]
    [InlineData(5, 3, false)]
    [InlineData(18, 14, false)]
    [InlineData(10, 0, false)]
    [InlineData(18, 14, true)]      // the instant result: stops at once, on the last drawn copy of the won reward
    public void The_strip_stops_with_the_won_reward_under_the_marker(int count, int won, bool instant)
    {
        UiRouletteMechanic panel = Panel();
        ChestRewardItemsScroll strip = panel._itemsScroll!;
        var rewards = Enumerable.Range(0, count).Select(i => new ChestsRewardDef { Id = "r" + i, ItemType = "ingame", ItemId = "SOFT", Amount = i + 1 }).ToList();
        ChestsRewardDef? reported = null;
        panel.ScrollFinished = r => reported = r;
        panel.GenerateRewardItems(rewards, won);
        // A few frames let the strip work out its plan and create its pool before both are read.
        Host.Frames(3);
        var plan = strip.Plan;
        Assert.Equal(ChestRewardItemsScroll.Passes(100, plan.Length), plan.Passes);
        // The stop is counted in cards from the start of the strip: all full passes plus the won
        // index, less the cards that lie before the marker. With 18 entries, 6 passes and index 14
        // that is 14 + 6 × 18 = 122, less Central.
        Assert.Equal(won + plan.Passes * plan.Length - plan.Central, plan.Stop);
        Assert.Equal(plan.Pooled, strip.CardObjects.Count);
        if (instant)
        {
            // The strip is already rolling when the button is pressed, so the instant result has
            // to cut a running scroll short.
            Host.Frames(4);
            panel._instantResultButton!.OnClick.Invoke();
        }
        else
            Assert.True(Waits.Until(() => { Host.Step(); return reported != null; }, TimeSpan.FromSeconds(60)));
        Assert.Equal("r" + won, reported?.Id);
        Assert.Equal(plan.Pooled, strip.CardObjects.Count);   // only the pooled cards ever existed
        Assert.InRange(strip.WonCardOffset, -0.5f, 0.5f);
        var drawn = (RewardCardDrawer)strip._actualRewardItem!.GetComponent<ChestsRewardDrawer>()!;
        // Amounts were given out as index + 1, so the amount tells which reward the card really
        // shows, apart from the id that was reported.
        Assert.Equal(won + 1, drawn.Shown!.Amount);
        strip.OnScrollFinished();   // again: the same reward again
        Assert.Equal("r" + won, reported?.Id);
    }

    /// <summary>
    /// As with the chest screen, the layout is bound while the root is inactive, and activating it
    /// starts the shop. Two frames then let it fill its list and settle in the chest tab.
    /// </summary>
    private ChestShopScreen Shop()
    {
        var canvas = ScreenParts.MakeCanvas("Shop", 0);
        var root = (RectTransform)canvas.Transform;
        root.GameObject.SetActive(false);
        var shop = root.GameObject.AddComponent<ChestShopScreen>();
        Velkars.Debug.Scenes.ChestScenes.BuildShopLayout(root, shop);
        root.GameObject.SetActive(true);
        Host.Frames(2);
        return shop;
    }

    [Fact]
    public void The_shop_lists_the_boxes_without_the_mega_box_and_walks_its_states()
    {
        ChestShopScreen shop = Shop();
        Assert.Equal(["box_wooden", "box_iron"], shop.Items.Select(i => i._box!.Id));
        Assert.Equal(ChestShopState.ChestsTab, shop.CurrentState);
        Assert.True(shop._chestContainer!.GameObject.ActiveSelf);
        Assert.False(shop._buttonsBlock!.GameObject.ActiveSelf);
        Assert.False(shop._megaChestButton!.GameObject.ActiveSelf);
        Assert.True(shop.Items[0]._freeBoxButton!.GameObject.ActiveSelf);   // the wooden box is free
        Assert.False(shop.Items[1]._freeBoxButton!.GameObject.ActiveSelf);

        PirateBoxChestDef iron = shop.Items[1]._box!;
        shop.Items[1].OnBoxBuy();   // no keys: refused, nothing changes
        Assert.Equal(ChestShopState.ChestsTab, shop.CurrentState);

        // Keys are written straight into the state, so the purchase below is paid from a known
        // balance.
        Roulette.State.Keys = 300;
        shop.Items[1].OnBoxBuy();
        Assert.Equal(ChestShopState.Rolling, shop.CurrentState);
        Assert.Equal(300 - iron.CostKeys, Roulette.Keys);
        Assert.False(shop._header!.ActiveSelf);
        // The condition itself drives the shop: each round advances one step, then presses Next if
        // it is showing or otherwise asks for the instant result. The null checks cover rounds in
        // which the roulette is not there yet.
        Assert.True(Waits.Until(() =>
        {
            Host.Step();
            if (shop._nextButton!.ActiveSelf)
                shop.OnContinue();
            else
                shop.Roulette?._instantResultButton?.OnClick.Invoke();
            return shop.CurrentState != ChestShopState.Rolling;
        }, TimeSpan.FromSeconds(60)));
        // A roll may end in either tab, and the reroll prices are checked only where the scroll
        // tab shows them: one box's cost and ten times that cost.
        Assert.True(shop.CurrentState is ChestShopState.ScrollTab or ChestShopState.ChestsTab);
        if (shop.CurrentState == ChestShopState.ScrollTab)
        {
            Assert.Equal((iron.CostKeys.ToString(), (iron.CostKeys * 10).ToString()), (shop._rerollSingleCost!.Value, shop._rerollMultiCost!.Value));
            Assert.Equal(ChestShopScreen.RerollCostColor, shop._rerollSingleCost.Color);
        }
        Assert.True(Roulette.MegaChestProgress > 0);
    }

    [Fact]
    public void A_pack_of_ten_needs_ten_boxes_worth_of_keys_and_the_full_bar_shows_the_mega_chest()
    {
        ChestShopScreen shop = Shop();
        // OpenPackOfBoxes reads the box from _lastBox, which is set here directly instead of
        // buying a single box first.
        shop._lastBox = shop.Items[1]._box;
        // One key below the price checks the lower edge, and the exact price further down checks
        // that it is enough and leaves zero.
        Roulette.State.Keys = shop._lastBox!.CostKeys * 10 - 1;
        shop.OpenPackOfBoxes();
        Assert.Equal(shop._lastBox.CostKeys * 10 - 1, Roulette.Keys);   // too few: nothing opened
        Roulette.State.Keys = shop._lastBox.CostKeys * 10;
        shop.OpenPackOfBoxes();
        Assert.Equal(0, Roulette.Keys);
        // A pack does not go through the rolling state: the shop stays in its chest tab and the
        // results appear in a screen of their own.
        Assert.Equal(ChestShopState.ChestsTab, shop.CurrentState);
        var result = EngineObject.FindObjectOfType<BoxesPackResultScreen>()!;
        Assert.True(result._container!.ChildCount >= 10);

        Roulette.State.MegaChestProgress = 140;
        shop.UpdateProgressBar();
        Assert.True(shop._megaChestButton!.GameObject.ActiveSelf);
        Assert.Equal(shop._progressBarBG!.Rect.Width, shop._currentProgress!.SizeDelta.X, 2);
    }

    [Fact]
    public void The_free_box_opens_only_after_its_advert_and_is_not_refused_by_a_stamp_of_its_own()
    {
        int shown = 0;
        // The factory is static and is replaced before the controller is created, so the
        // controller gets the provider that completes at once. The finally block puts the local
        // provider back, or later tests would run on this one.
        AdsController.ProviderFactory = () => new CompletingAds(() => shown++);
        try
        {
            new GameObject("Ads").AddComponent<AdsController>();
            ChestShopScreen shop = Shop();
            PirateBoxShopItem wooden = shop.Items[0];
            wooden.OpenBoxForFree();
            Assert.True(Waits.Until(() => { Host.Step(); return shop.CurrentState == ChestShopState.Rolling; }, TimeSpan.FromSeconds(30)));
            Assert.Equal(1, shown);
            // The cooldown is already running when the box has opened, so the stamp set by this
            // advert did not block the box it was watched for.
            Assert.True(_engine.GetModule<RouletteEventsModule>()!.GetAdsCooldown(DateTime.UtcNow) > TimeSpan.FromHours(3));
        }
        finally
        {
            AdsController.ProviderFactory = () => new LocalAdsProvider();
        }
    }

    /// <summary>
    /// Hours are not carried into days: 3 days and 3661 seconds are 72 + 1 hours, 1 minute and 1
    /// second, shown as 73:01:01. Below an hour the hour part is left out, and the minutes have no
    /// leading zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(3 * 86400 + 3661, "73:01:01")]
    public void Chest_timers_read_whole_hours(int seconds, string text) =>
        Assert.Equal(text, ChestShopScreen.FormatTime(TimeSpan.FromSeconds(seconds)));
}

/// <summary>An advert service whose adverts end watched at once.</summary>
internal sealed class CompletingAds(Action shown) : IAdsController
{
    public void Initialize()
    {
    }

    /// <summary>
    /// The advert is counted before onCompleted runs, and both happen inside the call, so the
    /// reward may arrive before ShowAd returns. The failed and skipped callbacks are not used.
    /// </summary>
    public bool ShowAd(string placement, Action? onCompleted, Action? onFailed, Action? onSkipped)
    {
        shown();
        onCompleted?.Invoke();
        return true;
    }

    public bool IsAdsReady(string placement) => true;
}
