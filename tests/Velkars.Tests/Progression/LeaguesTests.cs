/*
 * Covers the leagues from the request queue up to the screens, with no backend: a test finds a
 * queued request, packs a reply and calls the request's OnComplete itself. LeaguesTests checks
 * LeaguesClient's requests and lists, then LeaguesController's registration and season payouts.
 * LeaguesScreenTests builds the panel on the same client and controller and feeds it rank answers,
 * while GenericLeagueScreenTests does so for the sample scene's tabs. The player's id, name and
 * PlayerName instance have to be in place before the controller is resolved, because resolving it
 * queues a registration at once.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using SharedLogicCore = Velkars.Shared.SharedLogic.Engine.SharedLogicCore;
using FontStyle = Velkars.Engine.UI.FontStyle;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Network;
using Velkars.Tests.Sync;

namespace Velkars.Tests.Progression;

/// <summary>
/// The league client and controller over a request queue whose backend never answers: the test reads what was
/// queued and answers items itself, as the queue would.
/// </summary>
public sealed class LeaguesTests : CommandWorld
{
    /// <summary>
    /// Turns reply records into the bytes that the client's answer handlers unpack.
    /// </summary>
    private static readonly BinaryMessagePackSerializer Pack = new();
    private readonly SharedLogicCore _engine;

    public LeaguesTests()
    {
        _engine = StartEngine();
        // The controller registers under this id, so it is set before any test resolves one.
        Queue.PlayerId = Guid.NewGuid();
    }

    /// <summary>
    /// A fresh copy at each read: a list kept in a local does not see later requests. Answering an
    /// item through Answer does not itself take it off the lane, so indexes into a kept copy stay
    /// valid.
    /// </summary>
    private List<RequestQueueItem> Lane => Queue.AsyncLane.ToList();

    /// <summary>
    /// Plays the backend for one request: the record is packed, paired with an OK code and passed
    /// to the callback stored in the item, so the effects can be asserted on the next line.
    /// </summary>
    private static void Answer<T>(RequestQueueItem item, T record) =>
        item.OnComplete(new Response { ResponseCode = ResponseCode.OK }, new DataCollection { Data = Pack.Serialize(record) });

    /// <summary>
    /// With no seasons given, UnclaimedRewards is an empty list and not null.
    /// </summary>
    private static LeaguePlayerInfo Entry(string name, long score, int level = 0, params SeasonEndInfo[] unclaimed) =>
        new() { Name = name, Score = score, LeagueLevel = level, UnclaimedRewards = unclaimed.ToList() };

    /// <summary>
    /// Scores fall by one per name, so "a", "b", "c" get 100, 99 and 98. The player's rank is
    /// independent of the names; 0 stands for a player outside the list.
    /// </summary>
    private static LeagueTopResponse Ranks(int playerRank, params string[] names) =>
        new() { Ranks = names.Select((n, i) => Entry(n, 100 - i)).ToArray(), PlayerRank = playerRank };

    [Fact]
    public void Login_and_update_queue_the_four_calls_in_order_on_the_async_lane_with_their_slots()
    {
        var client = new LeaguesClient();
        Assert.Equal((100, 50), (client.TopAmountDivision, client.TopAmountGlobal));   // the shipped settings
        Guid id = Guid.NewGuid();
        client.Login(id, "Ace", "fb", shouldClean: false);
        // Login counts as initialised as soon as it is called, with its registration still
        // unanswered.
        Assert.True(client.IsInitialized());
        client.Update();

        // Limited to league methods, so other requests on the sync lane do not disturb the check.
        Assert.DoesNotContain(Queue.SyncLane, i => i.Method!.StartsWith("League", StringComparison.Ordinal));
        Assert.Equal(["LeagueRegisterRequest", "LeagueDivisionRanksRequest", "LeagueTopRequest", "LeagueGlobalTopRequest"], Lane.Select(i => i.Method));
        Assert.All(Lane, i => Assert.True(i.Async));
        Assert.Equal((id, "Ace", "fb"), (Lane[0].Header!.LeagueRegister!.PlayerId, Lane[0].Header!.LeagueRegister!.Name, Lane[0].Header!.LeagueRegister!.FacebookId));
        Assert.Equal(id, Lane[1].Header!.LeagueDivisionRanks!.PlayerId);
        Assert.Equal((id, client.TopAmountDivision), (Lane[2].Header!.LeagueTop!.PlayerId, Lane[2].Header!.LeagueTop!.Amount));
        Assert.Equal((id, client.TopAmountGlobal), (Lane[3].Header!.LeagueGlobalTop!.PlayerId, Lane[3].Header!.LeagueGlobalTop!.Amount));

        // 4 + 3 = 7: an update asks for the division, league and global ranks again, without
        // registering and without waiting for the requests still open.
        client.Update();
        Assert.Equal(7, Lane.Count);
    }

    [Fact]
    public void The_top_amounts_come_from_the_design_settings()
    {
        // The two values differ from each other and from the shipped 100 and 50, so neither a swap
        // nor a fallback could pass.
        Defs.SettingDefDict["LeaguesTopGlobalAmount"] = new() { Id = "LeaguesTopGlobalAmount", Value = "70" };
        Defs.SettingDefDict["LeaguesTopDivisionAmount"] = new() { Id = "LeaguesTopDivisionAmount", Value = "30" };
        var client = new LeaguesClient();
        client.Update();
        // Without a Login the lane begins with the division request, which puts the league top at
        // index 1 and the global top at 2.
        Assert.Equal((30, 70), (Lane[1].Header!.LeagueTop!.Amount, Lane[2].Header!.LeagueGlobalTop!.Amount));
    }

    [Fact]
    public void Each_answer_replaces_its_own_list_and_raises_its_event_and_the_last_answer_wins()
    {
        var client = new LeaguesClient();
        var events = new List<string>();
        // The handlers read the client's list while the event runs, so the recorded lengths also
        // prove that the list is replaced before its event is raised.
        client.DivisionRanksUpdated += () => events.Add("division " + client.DivisionRanks!.Length);
        client.LeagueRanksUpdated += () => events.Add("league " + client.LeagueRanks!.Length);
        client.GlobalRanksUpdated += () => events.Add("global " + client.GlobalRanks!.Length);
        client.PlayerInfoUpdated += info => events.Add("player " + info.Name);
        client.Login(Guid.NewGuid(), "Ace", "", false);
        client.Update();
        client.Update();
        // Index 0 is the registration, 1 to 3 the first update's division, league and global
        // requests, and 4 to 6 the same three from the second update.
        var lane = Lane;
        var end = new DateTime(2026, 3, 9, 0, 0, 0, DateTimeKind.Utc);
        Answer(lane[0], new LeagueRegisterResponse { PlayerInfo = Entry("Ace", 5, 7), CurrentSeason = 9, SeasonStart = end.AddDays(-7), SeasonEnd = end });
        Answer(lane[4], Ranks(2, "a", "b", "c"));   // the second division answer arrives first
        // This answers the older division request after the newer one. The client goes by arrival
        // and not by the order of asking, so the list shrinks from three entries to one.
        Answer(lane[1], Ranks(1, "x"));
        Answer(lane[2], Ranks(3, "l1", "l2", "l3", "l4"));
        Answer(lane[3], Ranks(0, "g1", "g2"));

        Assert.Equal(["player Ace", "division 3", "division 1", "league 4", "global 2"], events);
        Assert.Equal((9, end, 7), (client.CurrentSeason, client.SeasonEnd, client.leaguePlayerInfo!.LeagueLevel));
        Assert.Equal((1, "x"), (client.DivisionRank, client.DivisionRanks![0].Name));
        Assert.Equal((3, 0), (client.LeagueRank, client.GlobalRank));

        // An answer without readable data is logged and keeps the list.
        using var log = new LogCapture();
        // Both replies carry an OK code, so what fails is their contents. Items 5 and 6 are the
        // second league and global requests, whose lists keep the four and two entries received
        // earlier.
        lane[5].OnComplete(new Response { ResponseCode = ResponseCode.OK }, new DataCollection { Data = [0xC1, 0x00] });
        lane[6].OnComplete(new Response { ResponseCode = ResponseCode.OK }, new DataCollection());
        Assert.Equal(4, client.LeagueRanks!.Length);
        Assert.Equal(2, client.GlobalRanks!.Length);
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("LeaguesClient: the answer to", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_clean_login_forgets_the_lists_and_tells_their_listeners_before_the_registration_is_queued()
    {
        var client = new LeaguesClient();
        client.Update();
        // No login came first, so item 0 is the division request. Filling that list gives the
        // clean login something to forget.
        Answer(Lane[0], Ranks(1, "x"));
        var seen = new List<string>();
        // Counts the registrations queued at the moment the event runs; "global 0" therefore shows
        // that listeners hear of the emptied lists first.
        client.GlobalRanksUpdated += () => seen.Add("global " + Lane.Count(i => i.Method == LeaguesClient.RegisterMethod));
        client.LeagueRanksUpdated += () => seen.Add("league");
        // "division True" means that the list is already null when its listeners are told, so a
        // handler must cope with null.
        client.DivisionRanksUpdated += () => seen.Add("division " + (client.DivisionRanks == null));
        client.Login(Guid.NewGuid(), "Ace", "", shouldClean: true);
        Assert.Equal(["global 0", "league", "division True"], seen);
        Assert.Equal(0, client.DivisionRank);
        Assert.Single(Lane, i => i.Method == LeaguesClient.RegisterMethod);
    }

    [Fact]
    public void Offline_play_refuses_every_league_call_and_the_lists_stay_none()
    {
        Config.UseLocalState = true;
        using var log = new LogCapture();
        var client = new LeaguesClient();
        client.Login(Guid.NewGuid(), "Ace", "", false);
        client.Update();
        Assert.Empty(Lane);
        // One warning for the login and three for the update's rank requests, each refused on its
        // own.
        Assert.Equal(4, log.Warnings.Count(w => w.StartsWith(RequestQueue.NotAllowedInOfflineMode + ": ", StringComparison.Ordinal)));
        Assert.Null(client.DivisionRanks);
    }

    // ---- the controller ----

    private LeaguesController Controller()
    {
        // The name and the PlayerName instance come before the Resolve, since the controller reads
        // the name for the registration it queues on creation.
        SharedLogicCommand.PlayerIdentityModule.ChangeNameBySocialNetwork("Ace");
        Root.RegisterInstance(new PlayerName());
        return Root.Resolve<LeaguesController>()!;
    }

    /// <summary>
    /// Read afresh from the money module, so a payout is measured as the difference between two
    /// reads.
    /// </summary>
    private int Soft => _engine.GetModule<MoneyModule>()!.GetAmount(CurrencyType.SOFT);

    /// <summary>
    /// Filters out dialogs that are destroyed or hidden, so a dismissed dialog no longer counts,
    /// whichever way it was closed.
    /// </summary>
    private static List<LeaguesRewardDialog> Dialogs => EngineObject.FindObjectsOfType<LeaguesRewardDialog>().Where(d => d.IsAlive && d.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// The defaults, first place at league level 0, describe a season whose claim is accepted.
    /// </summary>
    private static SeasonEndInfo Season(int season, int place = 1, int level = 0) => new() { Season = season, DivisionPlace = place, LeagueLevel = level };

    [Fact]
    public void The_controller_registers_under_the_player_name_again_after_a_rename_and_reads_the_league_level_from_the_answer()
    {
        LeaguesController controller = Controller();
        Assert.Equal(["LeagueRegisterRequest", "LeagueDivisionRanksRequest", "LeagueTopRequest", "LeagueGlobalTopRequest"], Lane.Select(i => i.Method));
        Assert.Equal((Queue.PlayerId, "Ace"), (Lane[0].Header!.LeagueRegister!.PlayerId, Lane[0].Header!.LeagueRegister!.Name));
        // Level 0 is the answer as long as no registration reply has arrived.
        Assert.Equal(0, controller.GetLeagueLevel());
        Answer(Lane[0], new LeagueRegisterResponse { PlayerInfo = Entry("Ace", 10, 6) });
        Assert.Equal(6, controller.GetLeagueLevel());

        SharedLogicCommand.PlayerIdentityModule.ChangeName("Comet");
        // The rename reaches the lane within one step, without the test calling the controller.
        Host.Step();
        Assert.Equal("Comet", Lane.Last(i => i.Method == LeaguesClient.RegisterMethod).Header!.LeagueRegister!.Name);
        // Further updates must not bring the old name back: the latest registration still has to
        // carry "Comet".
        controller.UpdateData();
        controller.UpdateData();
        Assert.Equal("Comet", Lane.Last(i => i.Method == LeaguesClient.RegisterMethod).Header!.LeagueRegister!.Name);
    }

    [Fact]
    public void An_unclaimed_season_pays_its_chest_once_with_one_dialog_however_often_it_is_offered()
    {
        LeaguesController controller = Controller();
        int before = Soft;
        // Season 4 is listed twice in one answer, so the second entry tests the guard against
        // double payment within a single pass.
        var info = Entry("Ace", 0, 0, Season(4), Season(4));
        controller.OnPlayerInfoUpdated(info);
        // The controller empties the list in the record it was given, so the same record cannot
        // offer its seasons again.
        Assert.Empty(info.UnclaimedRewards!);
        int paid = Soft - before;
        Assert.Equal(2000, paid);   // the bronze epic chest, once for the two entries of season 4
        LeaguesRewardDialog dialog = Assert.Single(Dialogs);
        Assert.Same(LeaguesBadgesData.instance!.epicBox, dialog._mainIcon!.Sprite);
        // The chest widget shows the chest's picture and name.
        Assert.Same(dialog._mainIcon, dialog._chest!._img);
        Assert.Equal(Velkars.Menu.MenuTexts.Get("LeagueEpicCase"), dialog._chest._title!.Value);
        Assert.Equal(5, dialog.Rows.Count);   // soft, hard, event and raid currency, premium

        // Offered again in this run, or after a restart from a player state that recorded the claim: nothing more.
        controller.OnPlayerInfoUpdated(Entry("Ace", 0, 0, Season(4)));
        // The claim is also kept in the player's state, apart from the controller's own list of
        // processed seasons.
        Assert.True(_engine.GetModule<LeaguesModule>()!.IsClaimed(4));
        // A new controller has processed nothing yet but shares the engine, so here it is the
        // recorded claim that stops a second payment.
        var afterRestart = new LeaguesController();
        afterRestart.OnPlayerInfoUpdated(Entry("Ace", 0, 0, Season(4)));
        Assert.Equal(paid, Soft - before);
        Assert.Single(Dialogs);

        dialog.OnHidePress();
        Assert.Empty(Dialogs);
    }

    [Fact]
    public void A_refused_claim_shows_no_dialog_and_is_not_offered_again_in_this_run()
    {
        LeaguesController controller = Controller();
        // The command list can be null as long as nothing has been buffered, which counts as zero.
        int commands = Processor.RAMBuffer.commandsList?.Count ?? 0;
        // The season's league level of 999 is what gets this claim refused; the same helper's
        // default level pays.
        controller.OnPlayerInfoUpdated(Entry("Ace", 0, 0, Season(2, level: 999)));
        Assert.Empty(Dialogs);
        // A season is marked as processed even though its claim failed, which is what keeps it
        // from being tried again.
        Assert.Single(controller.ProcessedSeasons);
        controller.OnPlayerInfoUpdated(Entry("Ace", 0, 0, Season(2, level: 999)));
        // One more command than before: the refused claim was still buffered, while the second
        // offer sent none.
        Assert.Equal(commands + 1, Processor.RAMBuffer.commandsList?.Count ?? 0);
    }

    [Theory]
    [InlineData("league_gold_epic", "epic")]
    [InlineData("league_gold_advanced", "advance")]
    [InlineData("league_gold_common", "common")]
    [InlineData("", "common")]
    public void Chest_names_pick_their_picture_and_title(string name, string picture)
    {
        using var log = new LogCapture();
        LeaguesBadgesData badges = LeaguesBadgesData.instance!;
        Assert.Same(picture switch { "epic" => badges.epicBox, "advance" => badges.advanceBox, _ => badges.commonBox }, LeaguesController.GetBoxIcon(name));
        Assert.Equal(picture switch { "epic" => "LeagueEpicCase", "advance" => "LeagueAdvanceCase", _ => "LeagueCommonCase" }, LeaguesController.GetBoxTitle(name));
        // The empty name goes through both lookups above yet gives one error in total; it falls
        // back to the common picture and title.
        Assert.Equal(name.Length == 0 ? 1 : 0, log.Errors.Count(e => e == LeaguesController.NoBoxNameMessage));
    }
}

/// <summary>The leagues panel built as the menu builds it, over the league client and controller, answered by the test.</summary>
public sealed class LeaguesScreenTests : CommandWorld
{
    private static readonly BinaryMessagePackSerializer Pack = new();

    public LeaguesScreenTests()
    {
        StartEngine();
        // The id, the social name and PlayerName are set up here because Open resolves the
        // controller, which registers straight away.
        Queue.PlayerId = Guid.NewGuid();
        SharedLogicCommand.PlayerIdentityModule.ChangeNameBySocialNetwork("Ace");
        Root.RegisterInstance(new PlayerName());
    }

    /// <summary>
    /// The container hands out the client that the controller and the screen use, so its lists can
    /// be compared with the screen's by reference.
    /// </summary>
    private LeaguesClient Client => Root.Resolve<LeaguesClient>()!;

    // The screen counts down on the game clock, which runs on the frames' time, not on the wall clock.
    private DateTime GameNow => Root.Resolve<Velkars.Sync.Clock.SharedTime>()?.Now ?? DateTime.UtcNow;

    /// <summary>
    /// Picks the newest request of a method, since showing the screen registers again on top of the
    /// controller's first registration. It throws if none was queued.
    /// </summary>
    private RequestQueueItem Last(string method) => Queue.AsyncLane.Last(i => i.Method == method);

    private static void Answer<T>(RequestQueueItem item, T record) =>
        item.OnComplete(new Response { ResponseCode = ResponseCode.OK }, new DataCollection { Data = Pack.Serialize(record) });

    /// <summary>
    /// The empty reward list keeps a registration answer from setting off payouts and dialogs over
    /// the screen.
    /// </summary>
    private static LeaguePlayerInfo Entry(string name, long score, int level = 0) => new() { Name = name, Score = score, LeagueLevel = level, UnclaimedRewards = new() };

    /// <summary>
    /// No row bears the player's name "Ace", so it is the rank number that marks the player: rank 4
    /// marks the row of pilot4.
    /// </summary>
    private static LeagueTopResponse Ranks(int count, int playerRank, int level = 0) =>
        new() { Ranks = Enumerable.Range(1, count).Select(i => Entry("pilot" + i, 1000 - i, level)).ToArray(), PlayerRank = playerRank };

    private LeaguesScreenView Open(bool online = true)
    {
        // RoomOnline is static, so it is set for each opened view and before the view is built, or
        // a value left by an earlier test would apply.
        LeaguesScreenView.RoomOnline = () => online;
        // The result is dropped on purpose: resolving is what creates the controller and queues
        // the first requests.
        Root.Resolve<LeaguesController>();
        var canvas = ScreenParts.MakeCanvas("LeaguesCanvas", 10);
        var panel = RectTransform.Create(LeaguesScreenView.PanelName, canvas.Transform, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(panel);
        LeaguesScreenView view = LeaguesLayout.Build(panel);
        view.GameObject.SetActive(true);
        Host.Step();
        return view;
    }

    private void Frames(int n = 4)
    {
        for (int i = 0; i < n; i++)
            Host.Step();
    }

    [Fact]
    public void The_division_tab_shows_the_ranks_with_chest_and_promotion_bands_and_marks_the_player()
    {
        LeaguesScreenView view = Open();
        // The room service is online here, but with no answer yet the screen still shows the
        // no-connection notice.
        Assert.False(view.ShowsData);
        Assert.True(view._noConnectionObj!.ActiveSelf);
        Answer(Last(LeaguesClient.RegisterMethod), new LeagueRegisterResponse { PlayerInfo = Entry("Ace", 40, 7), SeasonEnd = GameNow.AddHours(5) });
        Answer(Last(LeaguesClient.DivisionRanksMethod), Ranks(50, 4, 7));
        Frames();

        Assert.True(view.ShowsData);
        Assert.False(view._noConnectionObj.ActiveSelf);
        Assert.True(view._playersList!.GameObject.ActiveSelf && view._banner!.GameObject.ActiveSelf);
        // Places 1 to 3, the next 7 and the remaining 40 add up to the 50 ranks received.
        Assert.Equal((3, 7, 40), view._rewardsContainer!.Rows);
        Assert.Equal((10, 30, 10), view._translationContainer!.Rows);   // silver: up 0.2 of the division size 50, down 0.2 of 50 ranks
        Assert.Equal("4", view._playersList.PlayerWidget!._place!.Value);
        Assert.True(view._playersList._widgetHighlighter!.GameObject.ActiveSelf);
        Assert.Equal(MenuTexts.Get("3Division"), view._banner._devisionTitle!.Value);
        // Some frames have run since the end was set five hours ahead, so the timer has just
        // dropped below 5:00:00.
        Assert.StartsWith("4:", view._banner._timerTxt!.Value, StringComparison.Ordinal);

        // A later answer without the player in it drops the marker.
        Answer(Last(LeaguesClient.DivisionRanksMethod), Ranks(50, 0, 7));
        Frames();
        Assert.Null(view._playersList.PlayerWidget);
        Assert.False(view._playersList._widgetHighlighter.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_other_tabs_show_their_own_lists_and_the_ladder_and_showing_the_screen_again_starts_on_the_division()
    {
        LeaguesScreenView view = Open();
        Answer(Last(LeaguesClient.RegisterMethod), new LeagueRegisterResponse { PlayerInfo = Entry("Ace", 40, 7) });
        Answer(Last(LeaguesClient.GlobalTopMethod), Ranks(12, 2, 12));
        view.OpenTab(LeaguesScreenView.LeagueScreens.top50);
        Frames();
        // The screen shows the client's own array and not a copy, so the reference check proves
        // which list is on display.
        Assert.Same(Client.GlobalRanks, view._playersList!.Ranks);
        Assert.True(view._playersList._leaguesTitle!.ActiveSelf);
        // The parent of the reward bands is switched off too, since chests and promotion belong to
        // the division tab.
        Assert.False(view._rewardsContainer!.Transform.Parent!.GameObject.ActiveSelf);

        view.OpenTab(LeaguesScreenView.LeagueScreens.divisions);
        Frames();
        LeaguesStatusScreen ladder = view._leagueStatusScreen!;
        Assert.True(ladder.isInitialized && ladder.GameObject.ActiveSelf);
        Assert.False(view._playersList.GameObject.ActiveSelf);
        // Level 7 lies in the second league: the leagues reached are drawn in full and the two
        // still ahead are faded to 0.3.
        Assert.Equal([1f, 1f, 0.3f, 0.3f], ladder._statusWidgets.Select(w => w.canvasGroup!.Alpha));
        Assert.Equal(ladder._activeColor, ladder._statusWidgets[1].divisions[2].Color);   // level 7: the second league's division 3
        Assert.Equal(ladder._activeColor, ladder._statusWidgets[0].divisions[0].Color);   // a league passed marks its top division
        Assert.Equal("40", ladder._score!.Value);

        // Counted before the screen is hidden, so the check below isolates the single registration
        // caused by showing it again.
        int registrations = Queue.AsyncLane.Count(i => i.Method == LeaguesClient.RegisterMethod);
        view.GameObject.SetActive(false);
        view.GameObject.SetActive(true);
        // theLeague is the tab with the division ranks, whereas the tab called divisions opened
        // the ladder above.
        Assert.Equal(LeaguesScreenView.LeagueScreens.theLeague, view.ActiveScreen);
        Assert.Equal(registrations + 1, Queue.AsyncLane.Count(i => i.Method == LeaguesClient.RegisterMethod));
    }

    [Fact]
    public void Without_the_room_service_only_the_no_connection_notice_shows_and_the_screen_redraws_when_it_comes()
    {
        bool online = false;
        LeaguesScreenView view = Open(online: false);
        // Replaces the probe that Open installed, which is tied to its own parameter; this one
        // reads the local, so the test can bring the service up later.
        LeaguesScreenView.RoomOnline = () => online;
        Answer(Last(LeaguesClient.RegisterMethod), new LeagueRegisterResponse { PlayerInfo = Entry("Ace", 0) });
        Answer(Last(LeaguesClient.DivisionRanksMethod), Ranks(50, 50));
        Frames();
        // The answers have arrived by now, so it is the missing room service alone that keeps the
        // lists hidden.
        Assert.True(view._noConnectionObj!.ActiveSelf);
        Assert.False(view._playersList!.GameObject.ActiveSelf || view._banner!.GameObject.ActiveSelf);
        online = true;
        // The screen notices the service by itself after some frames. The loop gives it up to 40
        // steps, and the assertion below reports it if that was not enough.
        for (int i = 0; i < 40 && !view.ShowsData; i++)
            Host.Step();
        Assert.True(view.ShowsData);
        Assert.False(view._noConnectionObj.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_pages_through_two_speakers_and_closes_after_the_second()
    {
        LeaguesScreenView view = Open();
        view.TutorialButton!.OnClick.Invoke();
        Velkars.Missions.TutorialDialog dialog = view.Tutorial!;
        Assert.True(dialog.GameObject.ActiveSelf && dialog.HideByClickAnywhere && dialog.AuthorShown);
        Assert.Equal((MenuTexts.Get("MenuTutorialCharacter_01_header"), MenuTexts.Get("leagueTutorialMsg1")), (dialog.Caption, dialog.Description));
        // Hiding the first page turns to the second speaker in the same dialog; hiding the second
        // closes it.
        dialog.OnHide();
        Assert.Equal(1, view.TutorialPage);
        Assert.Equal((MenuTexts.Get("MenuTutorialCharacter_02_header"), MenuTexts.Get("leagueTutorialMsg2")), (dialog.Caption, dialog.Description));
        dialog.OnHide();
        Assert.False(dialog.GameObject.ActiveSelf);
        view.ShowTutorial(0);
        Assert.Same(dialog, view.Tutorial);   // made once, shown again
    }

    /// <summary>
    /// Columns: up share, down share, ranks received, then promoted, staying and demoted rows. With
    /// 30 ranks, promotion is 0.2 × 50 = 10, demotion 0.2 × 30 = 6, and 14 stay. In the last row
    /// demotion would be 0.7 × 50 = 35, but promotion has already taken 25 of the 50, so it is cut
    /// to the other 25 and nobody stays.
    /// </summary>
    public static TheoryData<float, float, int, int, int, int> MoveBands => new()
    {
        { 0.2f, 0.2f, 50, 10, 30, 10 },
        { 0.2f, 0.2f, 30, 10, 14, 6 },
        { 0.5f, 0.7f, 50, 25, 0, 25 },
    };

    [Theory]
    [MemberData(nameof(MoveBands))]
    public void Promotion_follows_the_division_size_and_demotion_the_ranks_received(float up, float down, int ranks, int promoted, int staying, int demoted)
    {
        var league = new LeagueDef { UpCoeff = up, DownCoeff = down };
        Assert.Equal((promoted, staying, demoted), LeagueScreenTranlationContainer.BandRows(league, 50, ranks));
    }

    [Fact]
    public void Chest_bands_take_their_rows_from_the_reward_rows_or_default_to_five_and_twenty()
    {
        // The chest id names neither an epic nor an advanced chest, so the bands fall back to 5
        // and 20, and the rest is 50 - 25 = 25.
        Assert.Equal((5, 20, 25), LeaguesScreenRewardContainers.BandRows(new[] { new LeagueRewardDef { ChestId = "plain", Top = 50 } }, 50));
        var rows = new[] { new LeagueRewardDef { ChestId = "x_epic", Top = 3 }, new LeagueRewardDef { ChestId = "x_advanced", Top = 10 } };
        // Top is the last place a chest reaches, not a row count: epic covers 1 to 3, advanced 4
        // to 10, which is 7 rows, and 40 remain.
        Assert.Equal((3, 7, 40), LeaguesScreenRewardContainers.BandRows(rows, 50));
    }

    /// <summary>
    /// Five levels make a league, and divisions count down within it. Level 7 gives badge 7 / 5 = 1
    /// and division index 4 - 7 % 5 = 2, captioned as division 3 because captions start at 1. Level
    /// 99 lies past the ladder and shows the last badge with its top division.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, "5Division")]
    [InlineData(4, 0, 0, "1Division")]
    [InlineData(7, 1, 2, "3Division")]
    [InlineData(10, 2, 4, "5Division")]
    [InlineData(15, 3, 4, "5Division")]
    [InlineData(99, 3, 0, "1Division")]
    public void League_levels_show_as_badges_divisions_and_colours(int level, int badge, int division, string divisionKey)
    {
        LeaguesBadgesData badges = LeaguesBadgesData.instance!;
        Assert.Same(badges._leagueBadges[badge], badges.GetLeagueBadge(level));
        Assert.Same(badges._divisionBadges[division], badges.GetDivisionBadge(level));
        Assert.Equal(divisionKey, LeagueScreenBanner.DivisionKey(level));
        // Colours change at other levels than badges: 5 to 14 share silver although they span two
        // badges, and gold begins at 15.
        Assert.Equal(level < 5 ? badges._bronzeColor : level < 15 ? badges._silverColor : badges._goldColor, badges.GetDivisionColor(level));
    }

    [Fact]
    public void A_league_locked_item_shows_the_small_badge_the_league_and_the_division_it_needs()
    {
        var notice = new GameObject("RequiredLeague").AddComponent<Velkars.Store.RequireLeagueWidget>();
        notice._badge = new GameObject("Badge").AddComponent<Image>();
        notice._highlighter = new GameObject("Edge").AddComponent<Image>();
        notice._leagueText = new GameObject("Text").AddComponent<Text>();
        var tint = new Velkars.Engine.Maths.Color(0.4f, 0.75f, 1f);
        notice.Setup(7, tint);
        // Level 7 falls in the second league, hence index 1, taken from the small badge set and
        // not the one used on the banner.
        Assert.Same(LeaguesBadgesData.instance!._leagueBadgesSmall[1], notice._badge.Sprite);
        Assert.Equal(tint, notice._highlighter.Color);
        Assert.Equal(MenuTexts.Get("LeagueSteel").ToUpperInvariant() + " · " + MenuTexts.Get("3Division"), notice._leagueText.Value);
    }

    [Fact]
    public void A_badge_asset_that_cannot_be_loaded_is_logged_on_every_access()
    {
        Velkars.Engine.Content.DataAssets.Register<LeaguesBadgesData>(LeaguesBadgesData.ResourceName, () => throw new InvalidOperationException("no asset"));
        // Drops the asset already loaded, so that the next access goes through the failing loader
        // registered above.
        LeaguesBadgesData.Forget();
        using var log = new LogCapture();
        Assert.Null(LeaguesBadgesData.instance);
        // The second access fails and logs like the first: a failed load is not remembered as a
        // result.
        Assert.Null(LeaguesBadgesData.instance);
        Assert.Equal(2, log.Errors.Count(e => e == LeaguesBadgesData.MissingMessage));
        // The registration is static and outlives this test, so the default loader is put back for
        // the tests that follow.
        Velkars.Engine.Content.DataAssets.Register(LeaguesBadgesData.ResourceName, LeaguesBadgesData.CreateDefault);
    }
}

/// <summary>The generic league screens of the sample scene.</summary>
public sealed class GenericLeagueScreenTests : CommandWorld
{
    private static readonly BinaryMessagePackSerializer Pack = new();

    /// <summary>
    /// Places count from 1, so the default of 0 matches no row and the player's name appears
    /// nowhere in the list.
    /// </summary>
    private static LeaguePlayerInfo[] Pilots(int count, string? me = null, int at = 0) =>
        Enumerable.Range(1, count).Select(i => new LeaguePlayerInfo { Name = i == at ? me : "pilot" + i, Score = 100 - i }).ToArray();

    /// <summary>The sample scene's league screen, active, with the sample game naming the leagues.</summary>
    private UiLeagueScreenTabs SampleScreen()
    {
        // Registered before the screen is built and started, and skipped if an earlier call in the
        // same test has already done it.
        if (!Root.IsRegistred<ILeaguesConcreteGameInterface>())
            Root.RegisterInstance<ILeaguesConcreteGameInterface>(Spawn<Velkars.Debug.Samples.Leagues.LeaguesExampleGameInterface>());
        var host = Velkars.Engine.UI.RectTransform.Create("LeagueScreen", Velkars.UI.ScreenParts.MakeCanvas("Sample", 0).Transform,
            System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        // The tabs are assembled on an inactive host, so the screen does not start before its
        // parts exist.
        host.GameObject.SetActive(false);
        UiLeagueScreenTabs screen = Velkars.Debug.Samples.Leagues.LeaguesExampleScene.BuildScreen(host);
        host.GameObject.SetActive(true);
        return screen;
    }

    private UiLeagueTopScreen SampleList()
    {
        UiLeagueTopScreen list = SampleScreen()._leagueTop!;
        list.GameObject.SetActive(true);
        return list;
    }

    /// <summary>
    /// A row counts as the player's when name and rank agree. In the third case "Ace" stands at
    /// place 6 while the rank is 4, so place 6 is not highlighted and an own row with rank 4
    /// follows the separator: 10 + 1 = 11 rows.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, int> Lists => new()
    {
        // case, where the player's name is, MyRank, rows expected, separator, highlighted place
        { "the player at place 4", 4, 4, 10, false, 4 },
        { "the player outside the list", 0, 37, 11, true, 37 },
        { "the name at another place than the rank", 6, 4, 11, true, 4 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_top_list_highlights_the_player_or_adds_the_players_row_after_a_separator(string _, int nameAt, int myRank, int rows, bool separator, int highlighted)
    {
        using var log = new LogCapture();
        UiLeagueTopScreen list = SampleList();
        list.SetData("Ace", 12);
        list.UpdateRanks(Pilots(10, "Ace", nameAt), myRank);
        // UpdateRanks leaves its rows pending; applying them here spares the test from waiting for
        // a frame.
        list.ApplyPending();
        // A plain truth check with a message, so a wrong row count is reported together with the
        // logged errors and whether the list was active.
        Assert.True(rows == list.Rows.Count, string.Join("\n", log.Errors) + " active " + list.GameObject.ActiveInHierarchy);
        Assert.Equal(separator, list.HasSeparator);
        UiLeagueTopItem mine = Assert.Single(list.Rows, r => r.Highlighted);
        Assert.Equal(highlighted.ToString(System.Globalization.CultureInfo.InvariantCulture), mine._rank!.Value);
        Assert.Equal(FontStyle.Bold, mine._name!.FontStyle);

        // An empty list stays empty even with a rank given: the player's own row is not added to
        // nothing.
        list.UpdateRanks([], 3);
        list.ApplyPending();
        Assert.Empty(list.Rows);
    }

    [Fact]
    public void The_sample_screen_logs_in_with_the_shared_logic_player_names_its_lists_and_claims_before_asking_for_ranks()
    {
        SharedLogicCore engine = StartEngine();
        Queue.PlayerId = engine.PlayerId;
        UiLeagueScreenTabs screen = SampleScreen();
        Root.RegisterInstance<Velkars.UI.ILocalization>(new Velkars.UI.BuiltInLocalization());
        for (int i = 0; i < 4; i++)
            Host.Step();
        LeaguesClient client = Root.Resolve<LeaguesClient>()!;
        // The one pending operation is the login sent at start, which waits for its registration
        // answer.
        Assert.Equal((engine.PlayerId, 1), (client.PlayerId, screen.PendingOps));   // the start login already carries the player
        RequestQueueItem register = Queue.AsyncLane.Last(i => i.Method == LeaguesClient.RegisterMethod);
        // Taken before the answer, so the difference below is what the answer itself set off.
        int before = Queue.AsyncLane.Count;
        var info = new LeaguePlayerInfo { Score = 5, LeagueLevel = 12, UnclaimedRewards = [new SeasonEndInfo { Season = 1 }, new SeasonEndInfo { Season = 2 }] };
        var claimed = new List<int>();
        // Reads the command id out of the newest buffered command after each processed one, which
        // records the claims in order even though they are refused.
        Processor.OnCommandProcessed += () => claimed.Add(Velkars.Shared.Records.Serializer.Deserialize<Velkars.Shared.Records.CommandContainer>(
            Processor.RAMBuffer.commandsList!.Last().SerializedCommandData!).CommandId);
        register.OnComplete(new Response { ResponseCode = ResponseCode.OK }, new DataCollection { Data = Pack.Serialize(new LeagueRegisterResponse { PlayerInfo = info }) });
        Assert.Equal("Gold league Top 50", screen._leagueTop!._topName!.Value);
        Assert.DoesNotContain(" Top ", screen._divisionTop!._topName!.Value);
        // Both seasons claimed through the sample game (the claims are refused here, so they log nothing).
        Assert.Equal([SharedLogicCommand.LeaguesModule.ClaimRewardsId, SharedLogicCommand.LeaguesModule.ClaimRewardsId], claimed);
        // Three more requests, the division, league and global ranks, queued during the answer and
        // after both claims.
        Assert.Equal(before + 3, Queue.AsyncLane.Count);   // the ranks, asked after the claims
        // The answer has closed the login, which is what lets the relogin below go through.
        Assert.Equal(0, screen.PendingOps);

        // The toolbar's relogin carries the shared logic's player.
        screen.Relogin();
        // The relogin name is built from the first four characters of the player's id.
        Assert.Equal((engine.PlayerId, "Player " + engine.PlayerId.ToString()[..4]), (client.PlayerId, client.PlayerName));
        screen.Relogin();   // one pending login at a time
        // The second relogin came while the first was unanswered, so it was ignored and the count
        // stays at one.
        Assert.Equal(1, screen.PendingOps);
    }
}
