/*
 * Checks what the player widgets display for a given experience balance and rank table, and how
 * the player's ids, premium state and name reach the screen and the room client. Most tests call
 * Start first, which puts an engine with the wanted experience into Root and swaps the rank list,
 * and build the widgets only afterwards, so that these read the prepared values. Widgets that need
 * references are added to an inactive object, wired, and then activated. Root and the statics
 * behind StatisticTracker and SaveConverter are shared, so the constructor and Dispose put them
 * into a known state around each test.
 */
using System.Numerics;
using Velkars.App;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Network;
using Velkars.Sync.Storage.Legacy;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.Progression;

/// <summary>The hub's player panel and the pilot screen's experience bar, ids and premium button over a rank table.</summary>
public class PlayerPanelTests : ClientWorld
{
    public PlayerPanelTests()
    {
        // Test bodies resolve services from Root, so the registrations run here, before any of
        // them.
        TaskInitDependencyInjection.Register(Root);
        StatisticTracker.Forget();
    }

    public override void Dispose()
    {
        // Wallet is static and outlives the test, so it is pointed back at the lookup through Root
        // for whichever test runs next.
        SaveConverter.Wallet = MoneyModuleWallet.FromRoot;
        base.Dispose();
        StatisticTracker.Forget();
    }

    /// <summary>
    /// Thresholds come in level order starting at level 0: index 0 becomes the rank numbered 1 with
    /// the title key rank_title_0. With 0, 100, 250, 400 an experience of 180 is level 1, since it
    /// is past 100 but short of 250.
    /// </summary>
    private SharedLogicCore Start(int experience, params int[] thresholds)
    {
        var engine = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), BuiltInDefinitions.Load());
        engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.EXPIRIENCE, experience);
        Root.RegisterInstance<ISharedLogic>(engine);
        var info = Root.Resolve<KR_PlayerInfo>()!;
        info.RankList = thresholds.Select((exp, level) => new KR_Rank(level + 1, exp, "rank_title_" + level)).ToList();
        return engine;
    }

    /// <summary>
    /// Needs Start first when a test expects real figures. Each call builds a further canvas, hub
    /// and panel, which lets a test hold an old panel against a fresh one.
    /// </summary>
    private static MainMenuUiPlayerPanelBehaviour Panel()
    {
        var canvas = ScreenParts.MakeCanvas("Canvas", 1);
        var hub = new GameObject("hub").AddComponent<MainMenuUiMainPanelBehaviour>();
        var rt = RectTransform.Create("PlayerPanel", canvas.Transform, new Vector2(0, 300), new Vector2(620, 170));
        var panel = rt.GameObject.AddComponent<MainMenuUiPlayerPanelBehaviour>();
        panel.Build(hub);
        return panel;
    }

    [Theory]
    // experience → level text, experience text, bar, title row
    [InlineData(0, "0", "0 / 100", 0f, 0)]
    [InlineData(180, "1", "180 / 250", 0.533f, 1)]
    [InlineData(250, "2", "250 / 400", 0f, 2)]
    [InlineData(900, "3", "900 / 400", 0f, 3)]     // the last level: its own threshold, and no progress to show
    public void The_player_panel_shows_level_experience_and_title_at_the_thresholds(int experience, string level, string text, float bar, int title)
    {
        Start(experience, 0, 100, 250, 400);
        var panel = Panel();
        Assert.Equal(MenuTexts.Get("LEVEL") + " " + level, panel._playerLevelText!.Value);
        Assert.Equal(text, panel._levelExpirienceText!.Value);
        // The bar is the share of the way from the level's own threshold to the next: 180 gives
        // (180 - 100) / (250 - 100) = 0.533, and exactly 250 starts level 2 at 0.
        Assert.Equal(bar, panel._playerExpirienceSlider!.Value, 0.001f);
        Assert.Equal(MenuTexts.Get("rank_title_" + title), panel._rankText!.Value);
        Assert.NotNull(panel._playerRankImage!.Sprite);
    }

    [Fact]
    public void A_level_up_shows_at_once_but_the_rank_icon_stays_until_the_menu_is_made_again()
    {
        var engine = Start(0, KR_PlayerInfo.DefaultRankExpiriences);
        var panel = Panel();
        Sprite? first = panel._playerRankImage!.Sprite;
        Assert.Same(KR_PlayerInfo.instance!.GetRankIconSprite(1), first);   // level 0 shows the icon of level 1

        // Index 4 holds the threshold of level 4, so landing exactly on it must already count as
        // that level.
        engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.EXPIRIENCE, KR_PlayerInfo.DefaultRankExpiriences[4]);
        Host.Step();
        Assert.Equal(MenuTexts.Get("LEVEL") + " 4", panel._playerLevelText!.Value);
        Assert.Same(first, panel._playerRankImage.Sprite);
        // The second Panel call stands for the menu being made again: it picks the icon of level 4
        // while the first panel still holds its old sprite.
        Assert.Same(KR_PlayerInfo.instance.GetRankIconSprite(4), Panel()._playerRankImage!.Sprite);
    }

    [Theory]
    [InlineData(180, "180", "250")]
    [InlineData(900, "900", "400")]   // at the last level the next text is the last threshold
    public void The_experience_bar_shows_the_balance_and_the_next_threshold(int experience, string have, string next)
    {
        Start(experience, 0, 100, 250, 400);
        var go = new GameObject("bar");
        // The object stays inactive until the slider and both texts are assigned, because the
        // component fills them when it is activated; no frame is run before the check.
        go.SetActive(false);
        var bar = go.AddComponent<PlayerExpSlider>();
        bar.slider = MainMenuUiPlayerPanelBehaviour.ExperienceBar(go.Transform, "s", Vector2.Zero, new Vector2(100, 10));
        bar._lastExp = new GameObject("have").AddComponent<Text>();
        bar._nextExp = new GameObject("next").AddComponent<Text>();
        go.SetActive(true);
        Assert.Equal((have, next), (bar._lastExp.Value, bar._nextExp.Value));
    }

    [Fact]
    public void The_ids_show_the_player_id_and_the_build_and_a_missing_text_is_logged()
    {
        var queue = Root.Resolve<RequestQueue>()!;
        queue.PlayerId = Guid.Parse("0123ABCD-0000-4000-8000-00000000BEEF");
        var ids = new GameObject("ids");
        ids.SetActive(false);
        var serial = ids.AddComponent<PlayerInfoSerialNumbers>();
        serial.googleIdText = new GameObject("id").AddComponent<Text>();
        ids.SetActive(true);
        Host.Step();
        // The id was parsed from upper-case digits and is shown in the lower-case form that Guid
        // formatting gives.
        Assert.Equal("0123abcd-0000-4000-8000-00000000beef", serial.googleIdText.Value);
        Assert.Contains(Errors, e => e.Contains("missing reference"));   // no build text
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_statistics_tab_offers_premium_only_to_a_player_without_it(bool premium, bool shown)
    {
        var engine = Start(0, KR_PlayerInfo.DefaultRankExpiriences);
        // Premium is a finish time in UTC ticks; one hour ahead makes it active for the length of
        // the test. Without this call the default state has no premium.
        if (premium)
            engine.GetModule<SubscribePremiumModule>()!.SetFinishTime(DateTime.UtcNow.AddHours(1).Ticks);
        var canvas = ScreenParts.MakeCanvas("Canvas", 1);
        var page = RectTransform.Create("Page", canvas.Transform, Vector2.Zero, new Vector2(1180, 640));
        // Build runs on an inactive page, so the tab is complete before activation makes it decide
        // about the button.
        page.GameObject.SetActive(false);
        var tab = page.GameObject.AddComponent<MainMenuUiPlayerStatistics>();
        tab.Build(page, canvas.Transform);
        page.GameObject.SetActive(true);
        Assert.Equal(premium, tab.IsPremium);
        Assert.Equal(shown, tab.buyPremiumBtn!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // no player state: the name is empty and the hub shows its default
    public void The_hub_name_label_follows_the_player_name_through_its_name_widget(bool withState)
    {
        if (withState)
            Start(0, 0, 40);
        var panel = Panel();
        Host.Step();
        Assert.Same(panel._playerName, panel._playerNameText!.GetComponent<UITextPlayerName>());
        string name = PlayerName.Current?.Name ?? "";
        // Makes sure the default state really has a name; otherwise the next check would compare
        // the default label in both cases.
        Assert.Equal(withState, name.Length > 0);
        Assert.Equal(withState ? name : MainMenuUiPlayerPanelBehaviour.DefaultName, panel._playerNameText.Value);
    }

    [Theory]
    [InlineData(true, "Maverick")]
    [InlineData(false, "Old")]
    public void A_rename_reaches_the_running_room_client_as_stored(bool follows, string after)
    {
        var names = new PlayerName();
        names.ChangeSessionName("Nobody");   // no session running: nothing happens
        var client = new Velkars.Engine.Networking.RoomClient { OfflineMode = true, NickName = "Old" };
        Velkars.Engine.Networking.NetworkSession.Start(client);
        // This flag alone decides whether the rename is passed on: with it the client's nickname
        // becomes Maverick, without it the client keeps Old.
        names._affectSessionPlayerName = follows;
        names.ChangeSessionName("Maverick");
        Assert.Equal(after, client.NickName);
    }
}
