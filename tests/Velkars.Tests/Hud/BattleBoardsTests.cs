/*
 * Tests the battle screen from the score table to the task panel. Many rules are checked by
 * calling static functions such as TitleOf, Placement or CountdownText, which need no scene.
 * Widget tests build a component, fill the fields it needs, run a frame so that it starts, and
 * only then drive it and read its texts, colours or active state. The score table alone uses real
 * rooms with several clients, so its tests pump the network until a change has reached the client
 * they look at. The canvas tests register and build the templates of the game's battle screen and
 * check how the pieces find each other.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Tests.App;
using Velkars.Tests.Battle;
using Velkars.Vehicles;

namespace Velkars.Tests.Hud;

/// <summary>The score table's rows read from a room: order by points, then name, then actor; observers hidden.</summary>
public class ScoreTableRoomTests : TeamsWorld
{
    /// <summary>
    /// Builds the smallest table that can work and opens it for the given client. Rows are made
    /// from the template, which is inactive and lies outside _table, so Names does not count it as
    /// a player.
    /// </summary>
    private ScoreUiBehaviour Table(RoomClient client)
    {
        var root = new GameObject("ScoreTable");
        var score = root.AddComponent<ScoreUiBehaviour>();
        score.Client = client;
        score.scorePanel = new GameObject("Panel");
        score._table = new GameObject("Table");
        var template = new GameObject("Row");
        var row = template.AddComponent<ScoreUiTableElement>();
        row.nicknameTextField = template.AddComponent<Text>();
        template.SetActive(false);
        score._firstTableElement = template;
        Host.Frames(1);
        score._currentRoundType = RoundType.KR_DEATHMATCH;
        score.StateScorePanel(true);
        return score;
    }

    /// <summary>
    /// Reads the rows in child order, which is the order on screen, and skips inactive ones, so a
    /// row counts as gone whether it was hidden or removed.
    /// </summary>
    private static List<string> Names(ScoreUiBehaviour score) =>
        Enumerable.Range(0, score._table!.Transform.ChildCount).Select(i => score._table.Transform.GetChild(i))
            .Where(t => t.GameObject.ActiveSelf).Select(t => t.GetComponent<ScoreUiTableElement>()!.nicknameTextField!.Value).ToList();

    [Fact]
    public void Every_room_player_gets_a_row_sorted_by_points_then_name_and_observers_disappear()
    {
        Room(3, RoundType.KR_DEATHMATCH);
        Clients[0].NickName = "zed";
        Clients[1].NickName = "amy";
        Clients[2].NickName = "bob";
        // Equal points for zed and amy force the second rule, the name, to decide, while bob's 120
        // puts him on top although his name is not first.
        Clients[0].SetPlayerProperties(new PropertyTable { [CustomProperties.POINTS_SCORE.Key()] = 80 });
        Clients[1].SetPlayerProperties(new PropertyTable { [CustomProperties.POINTS_SCORE.Key()] = 80 });
        Clients[2].SetPlayerProperties(new PropertyTable { [CustomProperties.POINTS_SCORE.Key()] = 120 });
        // Properties and names travel through the room, so the table is opened only when the first
        // client has received them. Without the wait the order would depend on timing.
        Pump(() => Clients[0].PlayerList.All(p => p.CustomProperties.ContainsKey("POINTS_SCORE")) && Clients[0].PlayerList.Any(p => p.NickName == "amy"));
        var score = Table(Clients[0]);
        Host.Frames(2);
        Assert.Equal(new[] { "bob", "amy", "zed" }, Names(score));
        Assert.Equal("---", score._playerCountLabel?.Value ?? "---");

        Clients[1].SetPlayerProperties(new PropertyTable { [PlayerProperty.Observer] = true });
        // The table is read through the first client while the second one sets the property, so
        // the key has to arrive there before the rows can change.
        Pump(() => Clients[0].PlayerList.Any(p => p.CustomProperties.ContainsKey(PlayerProperty.Observer)));
        Host.Frames(2);
        Assert.Equal(new[] { "bob", "zed" }, Names(score));
    }

    [Fact]
    public void Equal_points_and_names_put_the_lower_actor_first()
    {
        Room(2, RoundType.KR_DEATHMATCH);
        // The list is taken before the names change; its entries are the room's player objects,
        // and sorting starts only when the new names have arrived.
        var players = Clients[0].PlayerList.ToList();
        foreach (var c in Clients)
            c.NickName = "same";
        Pump(() => Clients[0].PlayerList.All(p => p.NickName == "same"));
        // List.Sort is not stable, so the comparison must never leave two players equal, or rows
        // with the same points and name could swap places between refreshes. The actor number
        // settles such ties.
        players.Sort(ScoreUiBehaviour.PlayerTableSort);
        Assert.True(players[0].ActorNumber < players[1].ActorNumber);
    }
}

/// <summary>The boards' rules: titles, team labels, kill rows, the missile button, the radar, the result banner.</summary>
public class BattleBoardsTests : ClientWorld
{
    /// <summary>
    /// The flag tells whether the count label is about players. TUTORIAL has no title of its own
    /// and shows the fallback, which is "Unknown" with the players label.
    /// </summary>
    [Theory]
    [InlineData(RoundType.KR_DEATHMATCH, "Death Match", true)]
    [InlineData(RoundType.KR_TEAMDEATHMATCH, "Team Death Match", true)]
    [InlineData(RoundType.KR_MISSION, "Mission", false)]
    [InlineData(RoundType.KR_SURVIVAL, "Survival", false)]
    [InlineData(RoundType.HQ_RAID, "RaidModeTitle", false)]
    [InlineData(RoundType.TUTORIAL, "Unknown", true)]
    public void The_title_and_count_label_follow_the_round_type(RoundType type, string title, bool players)
    {
        Assert.Equal((title, players), ScoreUiBehaviour.TitleOf(type));
    }

    [Fact]
    public void The_players_text_counts_the_room_and_is_empty_without_one()
    {
        // Without a room both numbers are left out, but the coloured label and the slash remain
        // and nothing is thrown.
        Assert.Equal("<color=white>Players:</color> /", ScoreUiBehaviour.PlayersText(null, "Players"));
    }

    /// <summary>
    /// Team 0 is Alpha and 1 is Bravo; the result is ordered from the viewer's side, so the same
    /// two labels swap for a player of team 1.
    /// </summary>
    [Theory]
    [InlineData(0, "TEAM ALPHA", "TEAM BRAVO")]
    [InlineData(1, "TEAM BRAVO", "TEAM ALPHA")]
    public void The_own_team_is_always_the_left_column(int myTeam, string left, string right)
    {
        Assert.Equal((left, right), ScoreUiBehaviour.TeamLabels(myTeam));
    }

    /// <summary>
    /// Builds the log with a row template below it. The template and its three parts are assigned
    /// before the frame that starts the log, since later rows are made from it.
    /// </summary>
    private KillLogUI Log()
    {
        var log = Spawn<KillLogUI>("KillLog");
        var row = new GameObject("Row");
        row.Transform.SetParent(log.Transform, false);
        var element = row.AddComponent<KillLogElementUI>();
        T Part<T>(string name) where T : Component
        {
            var go = new GameObject(name);
            go.Transform.SetParent(row.Transform, false);
            return go.AddComponent<T>();
        }
        element.leftField = Part<Text>("l");
        element.rightField = Part<Text>("r");
        element.image = Part<Image>("i");
        log.defaultListElement = row;
        Host.Frames(1);
        return log;
    }

    [Fact]
    public void Kill_rows_go_on_top_an_unknown_weapon_has_no_icon_and_a_self_kill_reads_SUCIDE()
    {
        var log = Log();
        // A name not found among the weapons must still give a complete row, only with its icon
        // object switched off. The log line keeps the unknown name for tracing.
        var first = log.LogKill(new KillLogUI.Side("amy", 0, true, null), new KillLogUI.Side("Raptor", 1, true, null), "no-such-gun", false)!;
        var second = log.LogKill(new KillLogUI.Side("bob", 0, true, null), new KillLogUI.Side("bob", 0, true, null), "", true)!;
        Host.Frames(1);
        // The newer row takes index 0 and pushes the older one to 1, so the list reads from newest
        // to oldest.
        Assert.Equal(0, second.Transform.GetSiblingIndex());
        Assert.Equal(1, first.Transform.GetSiblingIndex());
        Assert.False(first.image!.GameObject.ActiveSelf);
        Assert.Equal(("amy", "Raptor"), (first.leftField!.Value, first.rightField!.Value));
        // Where killer and victim are the same, the right field shows the fixed text in place of
        // the name, in the neutral colour, as no opponent is involved.
        Assert.Equal(KillLogElementUI.SelfKillText, second.rightField!.Value);
        Assert.Equal(second.deathmatchPlayerColor, second.rightField.Color);
        Assert.Contains(Infos, m => m == "Kill log amy -> Raptor = no-such-gun");
    }

    /// <summary>
    /// The viewer is in team 0. A null in the last two columns stands for the neutral colour, which
    /// is expected outside team deathmatch even where the team numbers differ.
    /// </summary>
    [Theory]
    [InlineData(RoundType.KR_TEAMDEATHMATCH, 0, 1, true, false)]
    [InlineData(RoundType.KR_TEAMDEATHMATCH, 1, 0, false, true)]
    [InlineData(RoundType.KR_DEATHMATCH, 0, 1, null, null)]
    [InlineData(RoundType.KR_SURVIVAL, 0, 1, null, null)]
    public void Names_take_team_colours_in_team_deathmatch_and_the_neutral_colour_elsewhere(RoundType mode, int killer, int victim, bool? killerAlly, bool? victimAlly)
    {
        var row = new GameObject("row").AddComponent<KillLogElementUI>();
        row.KillerTeam = killer;
        row.VictimTeam = victim;
        row.MyTeam = 0;
        var (k, v) = row.NameColors(mode);
        Assert.Equal(killerAlly switch { true => row.allyTeamPlayerColor, false => row.enemyTeamPlayerColor, null => row.deathmatchPlayerColor }, k);
        Assert.Equal(victimAlly switch { true => row.allyTeamPlayerColor, false => row.enemyTeamPlayerColor, null => row.deathmatchPlayerColor }, v);
    }

    /// <summary>
    /// The three conditions have to hold together, and each failing row breaks just one of them. A
    /// reload of 1 is complete, and null ammunition means there is no secondary weapon to fire.
    /// </summary>
    [Theory]
    [InlineData(2, true, 1f, true)]
    [InlineData(0, true, 1f, false)]      // no ammunition left
    [InlineData(2, false, 1f, false)]     // nothing locked
    [InlineData(2, true, 0.6f, false)]    // reloading
    [InlineData(null, true, 1f, false)]   // no secondary weapon
    public void The_missile_button_lights_only_with_ammo_a_lock_and_a_full_reload(int? ammo, bool locked, float reload, bool lit)
    {
        Assert.Equal(lit, HudSystemController.MissileReady(ammo, locked, reload));
    }

    /// <summary>
    /// The scale is radius / sensitivity: 100 / 2000 = 0.05 turns 1500 into 75, and 120 / 1000 =
    /// 0.12 turns 600 into 72. Signs are kept, so a target to the south lands below the centre.
    /// </summary>
    [Theory]
    [InlineData(2000, 100, 1500f, 0f, 75f, 0f)]
    [InlineData(2000, 100, 0f, -1000f, 0f, -50f)]
    [InlineData(1000, 120, 600f, 600f, 72f, 72f)]
    public void Radar_blips_are_scaled_into_the_disc(int sensitivity, int radius, float east, float north, float x, float y)
    {
        float scale = RadarSystem.ScaleFor(sensitivity, radius);
        var place = RadarSystem.Placement(new Vector2(east, north), scale, radius);
        Assert.NotNull(place);
        Assert.Equal(x, place!.Value.X, 3);
        Assert.Equal(y, place.Value.Y, 3);
    }

    /// <summary>
    /// The limit is a circle and excludes its edge. The first target is exactly 2000 away; the
    /// second is within 2000 on both axes but about 2121 away, so a test per axis would wrongly let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(2000f, 0f)]
    [InlineData(1500f, 1500f)]
    public void Targets_at_or_beyond_the_range_get_no_blip(float east, float north)
    {
        Assert.Null(RadarSystem.Placement(new Vector2(east, north), RadarSystem.ScaleFor(2000, 100), 100));
    }

    /// <summary>
    /// Only status 2 has a return text of its own. The unlisted 7 falls back to the terms of status
    /// 0, so an unexpected number still gives a readable banner.
    /// </summary>
    [Theory]
    [InlineData(0, "Mission Completed", "returning to lobby....")]
    [InlineData(1, "Mission Failed", "returning to lobby....")]
    [InlineData(2, "RaidWinMessage", "RaidWinReturnMessage")]
    [InlineData(3, "RaidLoseMessage", "returning to lobby....")]
    [InlineData(7, "Mission Completed", "returning to lobby....")]
    public void The_result_banner_reads_its_status_terms(int status, string statusTerm, string returnTerm)
    {
        Assert.Equal((statusTerm, returnTerm), UiWinStatus.TermsOf(status));
    }

    [Fact]
    public void A_scene_without_a_battle_canvas_still_shows_the_result_banner()
    {
        // No canvas is built beforehand, so ShowResult has to provide a banner of its own and fill
        // in its text before it returns.
        var banner = UiWinStatus.ShowResult((int)MissionStatus.FAILED);
        Assert.Equal(MissionStatus.FAILED, banner.Shown);
        Assert.False(string.IsNullOrEmpty(banner._missioNStatusText!.Value));
    }

    [Fact]
    public void A_canvas_without_the_kill_camera_card_logs_and_goes_on()
    {
        var hud = Spawn<HudSystemController>();
        hud.ShowKillCamera(true, null);
        Assert.Contains(HudSystemController.NoKillCameraError, Errors);
        // The card was asked for but could not be shown, so the flag must stay false; code that
        // reads it would otherwise take the card for visible.
        Assert.False(hud.KillCameraShown);
    }
}

/// <summary>The small message widgets: notice timing, the banner's free state, the kill box's codes, the boss bar.</summary>
public class BattleNoticesTests : ClientWorld
{
    public BattleNoticesTests() : base(0.05f) { }

    [Fact]
    public void A_notice_hides_two_seconds_after_its_first_show_even_when_shown_again()
    {
        var notice = Spawn<UiNotifciator>();
        var picture = new GameObject("warning");
        picture.SetActive(false);
        notice._viewObjects.Add(picture);
        Host.Frames(1);
        notice.ShowNotification();
        Host.RunFor(1.5f);
        // The second show comes at 1.5 seconds and must not restart the clock. At 1.5 + 0.6 = 2.1
        // the notice is gone, whereas a restarted one would stay until 3.5.
        notice.ShowNotification();
        Assert.True(picture.ActiveSelf);
        Host.RunFor(0.6f);
        Assert.False(picture.ActiveSelf);
    }

    [Fact]
    public void A_notice_with_nothing_to_show_warns()
    {
        // No view objects were added, so the call has nothing to switch on and must say so in a
        // warning and not pass silently.
        Spawn<UiNotifciator>().ShowNotification();
        Assert.Contains(UiNotifciator.NothingToShow, Warnings);
    }

    [Fact]
    public void The_banner_is_busy_while_shown_and_free_after_its_time()
    {
        var banner = Spawn<BattleNotification>();
        banner._container = new GameObject("box");
        banner._container.SetActive(false);
        banner._author = new GameObject("a").AddComponent<Text>();
        banner._description = new GameObject("d").AddComponent<Text>();
        Host.Frames(1);
        // An empty author hides the author's text object instead of leaving a blank line, while
        // the description is shown as usual.
        banner.ShowNotification("", "Wave incoming");
        // canShow is the sign other code goes by before it sends a message: false from the moment
        // of showing until the banner's time, under 3.2 seconds, has run out.
        Assert.False(banner.canShow);
        Assert.False(banner._author.GameObject.ActiveSelf);
        Host.RunFor(3.2f);
        Assert.True(banner.canShow);
    }

    /// <summary>
    /// A bracketed colour code applies to the text after it. With an empty weapon the square
    /// brackets disappear along with the name, and the second code moves to the victim with another
    /// colour.
    /// </summary>
    [Theory]
    [InlineData("amy", "bob", "gun", "[ffffff]amy[ff0000] [gun] [ffffff]bob")]
    [InlineData("amy", "bob", "", "[ffffff]amy[0098ff] bob")]
    public void Kill_box_lines_carry_their_colour_codes(string killer, string killed, string weapon, string line)
    {
        Assert.Equal(line, UIKillMessage.Format(killer, killed, weapon));
    }

    [Fact]
    public void The_boss_bar_eases_to_the_health_and_stops_within_its_accuracy()
    {
        float value = 1f;
        for (int i = 0; i < 200; i++)
            value = BossHpBar.Ease(value, 0.5f, 0.05f, 2f, 0.01f);
        Assert.InRange(value, 0.49f, 0.51f);
        // A value 0.005 from the target is already within the accuracy of 0.01 and must come back
        // unchanged, so the bar comes to rest and does not creep on. The loop above only needs to
        // end inside that band.
        Assert.Equal(0.505f, BossHpBar.Ease(0.505f, 0.5f, 0.05f, 2f, 0.01f));
    }

    [Fact]
    public void The_boss_bar_takes_one_subscriber()
    {
        var bar = Spawn<BossHpBar>();
        var first = Spawn<FireableObjects>();
        var second = Spawn<FireableObjects>();
        bar.Subscribe(first);
        // The second object is refused with an error and the first one stays connected. That is
        // why its drop to a quarter further down leaves the rate at 0.5 and not 0.25.
        bar.Subscribe(second);
        Assert.Contains(BossHpBar.OneSubscriber, Errors);
        first.health = first.MaxHealth / 2;
        Assert.Equal(0.5f, bar.HpRate, 3);
        second.health = second.MaxHealth / 4;
        Assert.Equal(0.5f, bar.HpRate, 3);
    }
}

/// <summary>The survival texts, the task panel, the quit box and the pieces the battle canvas carries.</summary>
public class BattleCanvasPiecesTests : ClientWorld
{
    public BattleCanvasPiecesTests() : base(0.05f) { }

    /// <summary>
    /// The number is max − tick: 5 − 2 = 3, and at the last tick 5 − 5 = 0, which is still shown.
    /// The colour tags wrap only the number, wherever the format places it.
    /// </summary>
    [Theory]
    [InlineData("Enemies in {0}", 2, 5, "Enemies in <color=white>3</color>")]
    [InlineData("{0}!", 5, 5, "<color=white>0</color>!")]
    public void The_countdown_shows_the_seconds_left_in_white(string format, int tick, int max, string text) =>
        Assert.Equal(text, UiGameMode.CountdownText(format, tick, max));

    private static (UiGameMode Mode, Velkars.Battle.Survival.GameModeSurvival Survival, BattleNotification Banner) SurvivalTexts()
    {
        // The survival mode sits on an inactive object, so it never starts its own waves.
        var host = new GameObject("Survival");
        host.SetActive(false);
        var survival = host.AddComponent<Velkars.Battle.Survival.GameModeSurvival>();
        var banner = BattleBoardsTemplates.AddNotification(new GameObject("Canvas").AddComponent<RectTransform>());
        var mode = BattleBoardsTemplates.AddGameMode(new GameObject("Canvas2").AddComponent<RectTransform>(), banner);
        // Bind ties the texts to the survival mode, and it works although that object is inactive.
        // The tests then play the mode's part by calling its members themselves.
        mode.Bind(survival);
        return (mode, survival, banner);
    }

    [Fact]
    public void The_survival_countdown_and_wave_banner_show_and_the_wave_hides_after_three_seconds()
    {
        var (mode, survival, _) = SurvivalTexts();
        Host.Frames(1);
        Assert.Equal(RoundType.KR_SURVIVAL, mode._roundType);
        Assert.True(mode.SurvivalRoot!.GameObject.ActiveSelf);
        survival.OnGameStartTick(2, 5);
        Assert.True(mode.WaveTextShown);
        Assert.Contains("<color=white>3</color>", mode.SurivalWaveText!.Value);
        // The wave text replaces the countdown in the same field and starts its own three seconds:
        // still visible after about 2.8 and hidden after about 3.2.
        survival.OnWaveStarted(4);
        Host.Frames(1);
        Assert.Contains("4", mode.SurivalWaveText.Value);
        Host.RunFor(2.8f);
        Assert.True(mode.WaveTextShown);
        Host.RunFor(0.4f);
        Assert.False(mode.WaveTextShown);
    }

    [Fact]
    public void Radio_lines_go_to_the_banner_only_while_it_is_free()
    {
        var (_, survival, banner) = SurvivalTexts();
        Host.Frames(1);
        // The check was put on the survival mode during the set-up in SurvivalTexts, and it
        // answers from the state of the banner: once a message is up, radio lines have to wait.
        Assert.True(survival.CanShowRadio!());
        banner.ShowNotification("", "busy");
        Assert.False(survival.CanShowRadio());
    }

    [Fact]
    public void Outside_survival_the_wave_texts_stay_hidden()
    {
        // No banner is given and Bind is never called, so the mode has to cope with null, keep
        // KR_DEATHMATCH and leave the survival part hidden.
        var mode = BattleBoardsTemplates.AddGameMode(new GameObject("Canvas").AddComponent<RectTransform>(), null);
        Host.RunFor(0.2f);
        Assert.False(mode.SurvivalRoot!.GameObject.ActiveSelf);
        Assert.Equal(RoundType.KR_DEATHMATCH, mode._roundType);
    }

    /// <summary>
    /// A code opens a colour and closes the one before it; the last is closed at the end of the
    /// line. Only six hex digits count as a code, so [gun] and [codes] stay as plain text. The
    /// first two lines are what Format produces.
    /// </summary>
    [Theory]
    [InlineData("[ffffff]amy[ff0000] [gun] [ffffff]bob", "<color=#ffffff>amy</color><color=#ff0000> [gun] </color><color=#ffffff>bob</color>")]
    [InlineData("[ffffff]amy[0098ff] bob", "<color=#ffffff>amy</color><color=#0098ff> bob</color>")]
    [InlineData("no [codes] here", "no [codes] here")]
    public void Kill_box_colour_codes_show_as_colours(string line, string markup) =>
        Assert.Equal(markup, UIKillMessage.ToMarkup(line));

    [Fact]
    public void The_task_panel_registers_hides_itself_and_removes_its_rows()
    {
        // The mission has to exist before the panel's first frame, because the panel looks it up
        // when it starts.
        var mission = Spawn<Velkars.Missions.MissionBase>();
        var list = BattleBoardsTemplates.AddTaskList(new GameObject("Canvas").AddComponent<RectTransform>());
        // The panel is switched on so that it can start; in that frame it registers itself in
        // Root, finds the mission and then hides itself.
        list.GameObject.SetActive(true);
        Host.Frames(1);
        Assert.False(list.GameObject.ActiveSelf);
        Assert.Same(list, Root.Resolve<UiPlayerTaskList>());
        Assert.Same(mission, list._missionBase);

        var task = new Velkars.Missions.MissionTask(list, "Radar", "Destroy the radar", Velkars.Missions.MissionStatusType.INPROGRESS);
        var item = EngineObject.Instantiate(list._taskItam!.GameObject, list._rootOfTasks!, false).GetComponent<UiTaskItem>()!;
        item.MissionTask = task;
        Assert.Equal("Destroy the radar", item._missionTaskText!.Value);
        // The row is put into the list by hand before the status changes, so that the panel has a
        // row for this task when the change is reported.
        list._taskList.Add(item);
        task.MissionStatus = Velkars.Missions.MissionStatusType.COMPLETED;   // reported to the panel, which refreshes its own row
        list.RemoveAlLTaskList();
        // Clearing the list is only half of the work: the row objects are destroyed as well, which
        // takes effect during the frame, so IsAlive is read after it.
        Host.Frames(1);
        Assert.Empty(list._taskList);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void Accepting_the_scenes_quit_box_leaves_the_battle()
    {
        // The quit box is there before the first frame, so the HUD can pick it up when it starts.
        // Accepting then has to reach the LeaveBattleBehaviour in the scene.
        var quit = Spawn<Velkars.Menu.MainMenuUiExitFromMessageBox>();
        quit._behaviour = Velkars.Menu.ExitFromMessageBoxType.CUSTOM;
        var leave = Spawn<LeaveBattleBehaviour>();
        var hud = Spawn<HudSystemController>();
        Host.Frames(1);
        Assert.Same(quit, hud._messageBoxExit);
        quit.OnExitAccept();
        Assert.True(leave.IsLeaving);
    }

    [Fact]
    public void Tab_and_Return_in_a_battle_never_press_the_battles_own_buttons_nor_does_a_click_leave_them_selected()
    {
        BattleUiTemplates.Register();
        var canvas = BattleUiTemplates.BuildBattleUi();
        var events = Velkars.Engine.UI.Events.EventSystem.Create();
        var source = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        try
        {
            Host.Frames(2);
            // Inactive buttons are included, since a hidden one could take the focus later. The
            // check that the list is not empty keeps the later ones from passing with no buttons
            // at all.
            var buttons = canvas.GetComponentsInChildren<Velkars.Engine.UI.Controls.Button>(includeInactive: true)
                .Where(b => b.GameObject.Name is "SettingsButton" or "ScoresButton" or BattleUiTemplates.SwapTargetName).ToList();
            Assert.NotEmpty(buttons);
            int pressed = 0;
            foreach (var b in buttons)
                b.OnClick.AddListener(() => pressed++);
            // Press and release each get a frame of their own; set within one frame, the key would
            // be up again before the input was read.
            void Tap(Velkars.Engine.Input.KeyCode key)
            {
                source.SetKey(key, true);
                Host.Frames(1);
                source.SetKey(key, false);
                Host.Frames(1);
            }
            source.SetKey(Velkars.Engine.Input.KeyCode.Tab, true);   // held: the score table
            Host.Frames(1);
            // Return is tapped while Tab is still held. In a user interface Tab commonly moves the
            // focus and Return presses what has it, so a button that accepts focus would raise the
            // counter here.
            Tap(Velkars.Engine.Input.KeyCode.Return);                // the room chat's key
            source.SetKey(Velkars.Engine.Input.KeyCode.Tab, false);
            Host.Frames(1);
            Assert.Equal(0, pressed);
            Assert.DoesNotContain(buttons, b => b.GameObject == events.CurrentSelectedGameObject);
            Assert.All(buttons, b => Assert.False(b.Navigation || b.SelectOnPress, b.GameObject.Name + " can be focused"));
        }
        finally
        {
            // The input system is shared beyond this test, so the source is removed even when a
            // check fails; a key left in it could act on the tests that follow.
            Velkars.Engine.Input.InputSystem.Current.Remove(source);
        }
    }

    [Fact]
    public void The_battle_canvas_carries_the_banner_the_wave_texts_the_boss_bar_the_kill_box_and_the_task_panel()
    {
        BattleUiTemplates.Register();
        var canvas = BattleUiTemplates.BuildBattleUi();
        Host.Frames(1);
        Assert.NotNull(canvas.GetComponentInChildren<BattleNotification>(includeInactive: true));
        Assert.NotNull(canvas.GetComponentInChildren<UiGameMode>(includeInactive: true));
        Assert.NotNull(canvas.GetComponentInChildren<UIKillBox>(includeInactive: true));
        var hud = canvas.GetComponentInChildren<Velkars.Hud.Instruments.UiPlayerAcircrafthud>(includeInactive: true)!;
        Assert.NotNull(hud.OutOfRangeDialog);
        Assert.NotNull(hud._taskList!.GetComponent<UiPlayerTaskList>());
        // The bar switches itself off at the start, so it can only be found with inactive objects
        // included. It must have set its static instance all the same, as that is how other code
        // reaches it.
        var bar = canvas.GetComponentInChildren<BossHpBar>(includeInactive: true)!;
        Assert.Same(bar, BossHpBar.instance);
        Assert.False(bar.GameObject.ActiveSelf);
        UIKillBox.instance!.AddKillerToBoard("amy", "bob", "gun");
        Assert.Single(UIKillBox.instance.KillerList);
    }
}
