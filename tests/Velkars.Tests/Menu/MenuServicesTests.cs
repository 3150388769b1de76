/*
 * Checks the menu's services by spawning them in a small scene and stepping the host frame by
 * frame, so clip ends, timers and deferred destruction are reached by counted frames instead of
 * real waiting. Helpers build the scene a test needs: a message box on a canvas, the quit watcher,
 * or a menu with hub, bank and transfer. The tests then call the service, step, and read object
 * activity, pool contents, logged errors or analytics events. Order matters in that setup, because
 * several components read their lists when they are enabled. Static state such as the music
 * option, listener volume and event handlers outlives a single object, so tests set it explicitly.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Services;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.Tests.App;
using Velkars.UI;
using Velkars.Vehicles;
using S = Velkars.Menu.UserInterfaceState;

namespace Velkars.Tests.Menu;

/// <summary>The menu's sound player, message boxes, quit question, bank transfer, overlay and start screen.</summary>
public class MenuServicesTests : ClientWorld
{
    /// <summary>
    /// The 0.05 s given here is the same figure that Run and the start screen loop add per step.
    /// Change one and the others must follow, or the elapsed times no longer match the frames.
    /// </summary>
    public MenuServicesTests() : base(0.05f)
    {
        // The option is static, so it is set both here and in Dispose; otherwise the test that
        // switches music off would decide what the next one hears.
        KR_AudioSys.MusicOption = () => true;
    }

    public override void Dispose()
    {
        KR_AudioSys.MusicOption = () => true;
        base.Dispose();
    }

    /// <summary>
    /// The sample count is seconds times the rate, cut to a whole number, on one channel, so the
    /// clip plays for the asked time to within a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, (int)(seconds * AudioSynth.SampleRate), 1, AudioSynth.SampleRate);

    /// <summary>
    /// Steps about seconds / 0.05 frames: 0.2 s is some four frames. The sum is a float and
    /// rounding may add a frame, so expected moments should not sit exactly on the end of a run.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f)
            Host.Step();
    }

    [Fact]
    public void One_shot_sources_return_after_their_clip_and_are_reused_oldest_first_but_never_after_their_emitter_died()
    {
        var audio = Spawn<KR_AudioSys>();
        var emitter = new GameObject("Emitter");
        // A null clip gives null back and takes no source; the pool check further down would show
        // a stray one.
        Assert.Null(audio.Play(null, emitter.Transform, 1, 1, true, false));
        AudioSource a = audio.Play(Clip("a", 0.2f), emitter.Transform, 0.5f, 1, true, false)!;
        AudioSource b = audio.Play(Clip("b", 0.4f), emitter.Transform, 1, 1, true, false)!;
        Assert.NotSame(a, b);
        Assert.Equal(new[] { "Audio", "Audio" }, new[] { a.GameObject.Name, b.GameObject.Name });
        Assert.Same(emitter.Transform, a.Transform.Parent);
        // Play scales the asked volume by 0.6, so 0.5 arrives as 0.3.
        Assert.Equal(0.6f * 0.5f, a.Volume, 3);
        // At 0.3 s the 0.2 s clip is over and the 0.4 s clip is not, which fixes the order in
        // which the two sources enter the pool.
        Run(0.3f);
        Assert.Equal(new[] { a }, audio.Pool);      // the shorter clip came back first
        Assert.False(a.GameObject.ActiveSelf);
        Run(0.3f);
        Assert.Equal(new[] { a, b }, audio.Pool);
        // The source that came back first is taken first. Its new clip lasts 1 s, so it is still
        // busy when the looping sound asks for a source, and that request has to get b.
        Assert.Same(a, audio.Play(Clip("c", 1), Transform(), 1, 1, true, false));
        Assert.True(a.GameObject.ActiveSelf);
        AudioSource looping = audio.Play(Clip("d", 0.1f), Transform(), 1, 1, true, true)!;
        Assert.Same(b, looping);
        Run(0.5f);
        Assert.DoesNotContain(b, audio.Pool);         // a looping source stays with its caller

        // Handing the looping source back by hand puts b in the pool just before its object dies
        // with the emitter. Play must pass over such a dead entry and make a new source.
        audio.PoolAudioNow(b);
        EngineObject.DestroyImmediate(emitter);       // both pooled sources hung on it
        AudioSource fresh = audio.Play(Clip("e", 0.1f), Transform(), 1, 1, true, false)!;
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        Assert.True(EngineObject.IsValid(fresh));

        static Transform Transform() => new GameObject("Other").Transform;
    }

    [Fact]
    public void The_listener_volume_defaults_to_a_half_and_music_plays_track_after_track_until_switched_off()
    {
        // Set to another value first, so the next check proves that spawning the player writes the
        // default.
        AudioListener.Volume = 1f;
        var audio = Spawn<KR_AudioSys>();
        Assert.Equal(KR_AudioSys.DefaultListenerVolume, AudioListener.Volume, 3);

        audio._soundTrack.Add(Clip("track", 0.3f));
        Host.Step();
        Assert.Null(audio.SoundTrackCurrent);         // music is off until enabled
        audio.EnableSoundTrack(true);
        Host.Step();
        AudioSource first = audio.SoundTrackCurrent!;
        Assert.True(first.IsPlaying || first.Clip != null);
        // The 0.3 s track ends within these 0.45 s. The list holds one track, so the next one is
        // the same clip again.
        Run(0.45f);
        // The finished track went back to the pool and the next one started (on the same source, now the oldest).
        Assert.NotNull(audio.SoundTrackCurrent);
        // Kept in a local because switching music off clears SoundTrackCurrent, and the source is
        // still needed to look for it in the pool.
        AudioSource second = audio.SoundTrackCurrent!;
        audio.EnableSoundTrack(false);
        Assert.Null(audio.SoundTrackCurrent);
        Assert.Contains(second, audio.Pool);
        Assert.False(second.GameObject.ActiveSelf);

        // After a finished track, switching music off must not stop a sound that reused its source.
        audio.EnableSoundTrack(true);
        Host.Step();
        AudioSource third = audio.SoundTrackCurrent!;
        // Changed while a track is playing: the track runs out normally, and the option is what
        // stops a successor.
        KR_AudioSys.MusicOption = () => false;        // the settings' music option off: no next track
        Run(0.45f);
        Assert.Null(audio.SoundTrackCurrent);
        // Two seconds is long enough for the effect to be still playing at the end, so finding it
        // inactive or pooled could only come from the music switch.
        AudioSource effect = audio.Play(Clip("effect", 2f), new GameObject("E").Transform, 1, 1, true, false)!;
        // This is the precondition of the last two checks: they prove something only if the effect
        // really got the source the music used.
        Assert.Same(third, effect);
        audio.EnableSoundTrack(false);
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.DoesNotContain(effect, audio.Pool);
    }

    /// <summary>
    /// Without a sound player the box logs NoAudioError, so the player is spawned first unless a
    /// test wants that error. The step gives the new box one frame before it is used.
    /// </summary>
    private (MainMenuUiMessageBox Box, Canvas Canvas) MessageBox(bool withAudio = true)
    {
        if (withAudio)
            Spawn<KR_AudioSys>();
        Canvas canvas = ScreenParts.MakeCanvas("TestCanvas", 1);
        var box = MainMenuUiMessageBox.Build(canvas.Transform);
        Host.Step();
        return (box, canvas);
    }

    /// <summary>
    /// The number is the index of the expected window in MessageBoxesList: 0 for Message, 1 for
    /// MessageChoose.
    /// </summary>
    [Theory]
    [InlineData(MainMenuUiMessageBoxType.Message, 0)]
    [InlineData(MainMenuUiMessageBoxType.MessageChoose, 1)]
    public void A_message_opens_the_window_of_its_kind_closing_the_one_before_and_OK_runs_once(MainMenuUiMessageBoxType type, int window)
    {
        var (box, _) = MessageBox();
        Assert.False(box.MessageBoxRoot!.ActiveSelf);
        // The other kind is opened first, so the second call has a window to close. With Message
        // under test, window 1 is open before window 0 is asked for.
        var other = type == MainMenuUiMessageBoxType.Message ? MainMenuUiMessageBoxType.MessageChoose : MainMenuUiMessageBoxType.Message;
        box.ShowMessageBox("first", "one", other, null, null, true);
        int ok = 0, cancelled = 0;
        box.ShowMessageBox("HEADER", "text", type, () => ok++, () => cancelled++, false);
        Assert.True(box.MessageBoxRoot.ActiveSelf);
        var shown = box.MessageBoxesList.Where(w => w.GameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { box.MessageBoxesList[window] }, shown);
        Assert.Equal("HEADER", shown[0].HeaderText!.Value);
        Assert.False(shown[0]._exitButton!.ActiveSelf);

        shown[0].OnCallOkay();
        // The second press stands for a double click; the count must stay at 1 because the
        // callback belongs to one showing of the window.
        shown[0].OnCallOkay();
        Assert.Equal((1, 0), (ok, cancelled));
        Assert.False(box.MessageBoxRoot.ActiveSelf);
        Assert.False(shown[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_kind_without_a_window_is_reported_and_leaves_the_menu_usable_and_a_scene_without_sound_player_is_reported()
    {
        var (box, _) = MessageBox();
        // Entry 1 is the window for MessageChoose, so the request below finds no match. The root
        // must stay closed too, or an empty box would cover the menu.
        box.MessageBoxesList.RemoveAt(1);
        box.ShowMessageBox("h", "m", MainMenuUiMessageBoxType.MessageChoose, null, null, true);
        Assert.Contains(MainMenuUiMessageBox.NoWindowError + "MessageChoose", Errors);
        Assert.False(box.MessageBoxRoot!.ActiveSelf);

        // Clearing the log and destroying the player from the first half leave the second box in a
        // scene that really has no sound, with no earlier errors to confuse the check.
        Logged.Clear();
        EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<KR_AudioSys>()!.GameObject);
        MessageBox(withAudio: false);
        Assert.Contains(MainMenuUiMessageBox.NoAudioError, Errors);
    }

    private MainMenuUiExitFromMessageBox QuitWatch()
    {
        Root.RegisterSceneSingleton<Gui>(persistent: true);
        var exit = Spawn<MainMenuUiExitFromMessageBox>();
        Host.Step();
        return exit;
    }

    /// <summary>
    /// Counts boxes active in the hierarchy, so one that is closed but not yet destroyed does not
    /// count as open.
    /// </summary>
    private static int OpenBoxes() =>
        EngineObject.FindObjectsOfType<GenericMessageBoxScreen>().Count(b => b.GameObject.ActiveInHierarchy);

    [Fact]
    public void The_quit_question_opens_once_closes_on_NO_and_a_later_request_opens_a_new_one()
    {
        var exit = QuitWatch();
        exit.IsExit = true;
        // Asking twice before a frame has passed must still give a single box.
        exit.IsExit = true;
        Host.Step();
        Assert.Equal(1, OpenBoxes());
        GenericMessageBoxScreen box = exit.ExitMessageBox!;
        Assert.Equal(("EXIT", "Do you want to exit?", "NO", "YES"), (box.Caption, box.Description, box.ButtonALabel, box.ButtonBLabel));

        // Button A carries the NO label, so pressing it withdraws the request and IsExit falls
        // back to false.
        box.OnPressA();
        Host.Step();
        Assert.False(exit.IsExit);
        Assert.Equal(0, OpenBoxes());
        exit.IsExit = true;
        Host.Step();
        Assert.Equal(1, OpenBoxes());
        exit.IsExit = false;                          // the back key off a main panel closes it
        Host.Step();
        Assert.Equal(0, OpenBoxes());
        exit.IsExit = true;
        Host.Step();
        // Destroy is deferred, unlike DestroyImmediate, so two frames pass before the boxes are
        // counted.
        EngineObject.Destroy(exit.GameObject);        // the menu scene goes (a battle loads): its question goes too
        Host.Step();
        Host.Step();
        Assert.Equal(0, OpenBoxes());
    }

    /// <summary>
    /// With an action set it runs and BrokenCustomError is not logged; without one nothing runs and
    /// the error is logged instead of an exception ending the test.
    /// </summary>
    [Theory]
    [InlineData(false, true, "")]
    [InlineData(true, false, MainMenuUiExitFromMessageBox.BrokenCustomError)]
    public void Accepting_the_custom_question_runs_its_action_or_reports_its_absence(bool withoutAction, bool ran, string error)
    {
        var exit = QuitWatch();
        exit._behaviour = ExitFromMessageBoxType.CUSTOM;
        bool done = false;
        if (!withoutAction)
            exit.OnQuitAcceptCustomAction = () => done = true;
        exit.OnExitAccept();
        Assert.Equal(ran, done);
        Assert.Equal(error.Length > 0, Errors.Contains(error));
    }

    /// <summary>A menu with the hub and the bank, as the menu scene wires them.</summary>
    private (MainMenuUiState Holder, MainMenuUiPremiumMenuBehaviour Bank, MainMenuUiTransfer Transfer) Menu()
    {
        var holder = Spawn<MainMenuUiState>();
        Canvas canvas = ScreenParts.MakeCanvas("MenuCanvas", 1);
        var hub = RectTransform.Create("Hub", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var bankRt = RectTransform.Create("Bank", canvas.Transform, Vector2.Zero, new Vector2(1800, 900));
        var bank = bankRt.GameObject.AddComponent<MainMenuUiPremiumMenuBehaviour>();
        // The bank is built while its object is active and hidden afterwards, so the menu starts
        // on the hub with the bank's pages already in place.
        bank.Build();
        bankRt.GameObject.SetActive(false);
        var switcherGo = new GameObject("Switcher");
        // Enabling the switcher opens the panel of the current state, so it stays inactive until
        // both panels are in its list.
        switcherGo.SetActive(false);
        var switcher = switcherGo.AddComponent<MainMenuUiBehaviour>();
        switcher.PanelsList.Add(new MainMenuUiPanel { Panel = hub.GameObject, panelType = S.MainMenu, isMainPanel = true });
        switcher.PanelsList.Add(new MainMenuUiPanel { Panel = bankRt.GameObject, panelType = S.PremiumMenu });
        switcherGo.SetActive(true);
        // The mask exists under the transfer's own name constant before the transfer is spawned. A
        // finished transfer leaves nothing to find under that name, while a refused one leaves the
        // mask where it was.
        var mask = new GameObject(MainMenuUiTransfer.MaskObjectName);
        var transfer = Spawn<MainMenuUiTransfer>();
        Host.Step();
        return (holder, bank, transfer);
    }

    /// <summary>
    /// A tab of -1 marks a currency the bank does not sell: the menu must stay on the hub. SOFT
    /// leads to tab 1 and HARD to tab 2; tab 0 is reached through OpenSubscriptions below.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.SOFT, 1, "Buy_for_soft_click")]
    [InlineData(CurrencyType.HARD, 2, "Buy_for_hard_click")]
    [InlineData(CurrencyType.EXPIRIENCE, -1, "")]
    [InlineData(CurrencyType.EVENT_01, -1, "")]
    [InlineData(CurrencyType.REAL, -1, "")]
    public void Going_to_the_bank_opens_the_tab_of_the_short_currency_two_frames_later(CurrencyType currency, int tab, string source)
    {
        var (holder, bank, transfer) = Menu();
        var events = new List<string>();
        // OnEvent is static, so the handler is removed in a finally block; a failing transfer
        // would otherwise leave it attached for later tests.
        Analytic.OnEvent += Record;
        try
        {
            transfer.OnAcceptGoingToBank(currency);
            Run(0.2f);
        }
        finally
        {
            Analytic.OnEvent -= Record;
        }
        if (tab < 0)
        {
            Assert.Equal(S.MainMenu, holder.UiState);
            Assert.DoesNotContain("Premium_shop_click", events);
            Assert.NotNull(GameObject.Find(MainMenuUiTransfer.MaskObjectName));
            return;
        }
        Assert.Equal(S.PremiumMenu, holder.UiState);
        Assert.Equal(source, AnalyticsHelpers.LastTransferToPremiumShop);
        Assert.Contains("Premium_shop_click", events);
        Assert.Equal(tab, bank.ActiveTab);
        // Looks at the three pages themselves, so a page left open beside the right one fails even
        // when ActiveTab is correct.
        Assert.Equal(new[] { tab }, Enumerable.Range(0, 3).Where(i => bank.PagesList[i].GameObject.ActiveSelf));
        Assert.Null(GameObject.Find(MainMenuUiTransfer.MaskObjectName));

        // Again while the bank is shown: no state change, the tab still follows.
        transfer.OpenSubscriptions();
        Run(0.2f);
        Assert.Equal(0, bank.ActiveTab);
        Assert.Equal(new[] { S.PremiumMenu }, holder.States);
        // PremiumMenu was the sole listed state, so going back empties the list and the hub is
        // shown.
        bank.ReturnBack();
        Assert.Equal(S.MainMenu, holder.UiState);

        void Record(string name, IReadOnlyList<(string Key, string Value)> _) => events.Add(name);
    }

    /// <summary>
    /// Each digit is one anchor, 1 for active, and the start is 101. For "hide,hide,restore" the
    /// first hide saves 101 and shows 000; saving again on the second would store 000 and the
    /// restore would bring nothing back.
    /// </summary>
    [Theory]
    [InlineData("hide,restore", "101")]
    [InlineData("hide,hide,restore", "101")]           // a second hide keeps the first saved state
    [InlineData("restore", "101")]                      // nothing saved: left as they are
    [InlineData("hide", "000")]
    [InlineData("hide,restore,hide,restore", "101")]
    [InlineData("start,end", "101")]
    public void The_overlay_hides_the_anchors_and_one_restore_puts_them_back(string steps, string shown)
    {
        var op = Spawn<KR_RequestOperator>();
        var anchors = Enumerable.Range(0, 3).Select(i => new GameObject("Anchor" + i)).ToArray();
        anchors[1].SetActive(false);
        // The null sits between real anchors on purpose: it must be skipped without shifting the
        // saved states of those after it.
        op.Anchors = new GameObject?[] { anchors[0], null, anchors[1], anchors[2] };
        op.ROprator = new GameObject("Overlay");
        foreach (string step in steps.Split(','))
        {
            switch (step)
            {
                case "hide": op.HideMenus(true); break;
                case "restore": op.HideMenus(false); break;
                case "start": op.StartOperator(); break;
                case "end": op.EndOperator(); break;
            }
        }
        Assert.Equal(shown, string.Concat(anchors.Select(a => a.ActiveSelf ? "1" : "0")));
    }

    [Fact]
    public void A_delayed_message_shows_on_the_frame_after_its_delay_and_the_no_money_message_at_once()
    {
        var op = Spawn<KR_RequestOperator>();
        var windows = Enumerable.Range(0, 2).Select(i => new GameObject("Message" + i).AddComponent<KR_UIMessage>()).ToArray();
        foreach (var w in windows)
            w.GameObject.SetActive(false);
        op.Messges = windows;
        // Two steps make 0.1 s, short of the 0.12 s delay, so the window is still closed; the
        // following run takes the time well past it.
        op.MessageStart(0, 0.12f);
        Host.Step();
        Host.Step();
        Assert.False(windows[0].GameObject.ActiveSelf);
        Run(0.15f);
        Assert.True(windows[0].GameObject.ActiveSelf);
        Assert.True(op.GetActivateStatus());
        // The first message is stopped before the next is asked for. Message_NoMoney uses window 1
        // and needs a single frame, having no delay.
        op.MessageStop();
        op.Message_NoMoney();
        Host.Step();
        Assert.True(windows[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_repeated_nation_is_skipped_and_the_entries_after_it_still_count()
    {
        var go = new GameObject("Nations");
        // Inactive while the list is filled, so the component sees the complete list when it is
        // switched on.
        go.SetActive(false);
        var nations = go.AddComponent<KR_NationBehaviour>();
        var flags = KR_NationBehaviour.DrawnFlags();
        // The second entry repeats RUSSIAN with a different object. The first must win, and
        // AMERICAN and JAPAN, which come after the repeat, must still be found; SWEDEN is not
        // listed and gives null.
        nations.NationList.AddRange(new[] { flags[0], new Nation { NationType = NationType.RUSSIAN }, flags[1], flags[6] });
        go.SetActive(true);
        Assert.Same(flags[0], nations.GetNation(NationType.RUSSIAN));
        Assert.Same(flags[1], nations.GetNation(NationType.AMERICAN));
        Assert.Same(flags[6], nations.GetNation(NationType.JAPAN));
        Assert.Null(nations.GetNation(NationType.SWEDEN));
        Assert.Equal(Enum.GetValues<NationType>().Length, flags.Select(f => f.NationIco).Distinct().Count());
    }

    [Fact]
    public void The_start_screen_enters_after_its_connection_time_and_loads_the_hangar_after_its_two_timers()
    {
        const string target = "StartScreenTestHangar";
        bool loaded = false;
        // The registered loader only sets a flag, so reaching the hangar can be seen without
        // building a real one.
        SceneManager.Register(target, _ => loaded = true);
        MainMenuHud.ComingFromBattle = false;
        var quick = MainMenuHud.Build();              // no battle before: on to the hangar at once
        quick._startLevel = target;
        Host.Step();
        Assert.True(loaded);
        loaded = false;
        // Noting a loaded battle scene sends the next hud through the connection wait that the
        // first one skipped.
        MainMenuHud.NoteSceneLoaded("02_Coast");
        var hud = MainMenuHud.Build();
        hud._startLevel = target;
        Assert.Equal(S.Loading, AnalyticsHelpers.CurrentMenu);
        float t = 0;
        float? entered = null;
        // The 5 s limit ends the loop if the hangar never loads, so the test fails on the check
        // below instead of hanging.
        while (!loaded && t < 5)
        {
            Host.Step();
            t += 0.05f;
            // The frame on which entering is first seen only records the time; the loading window
            // and its percentage are checked from the next frame on.
            if (entered == null && hud._enterProcess)
                entered = t;
            else if (entered != null && !loaded)
            {
                Assert.True(hud._loadingWin!.ActiveSelf);
                Assert.EndsWith("%", hud._loadingProc!.Value);
            }
            else if (entered == null)
                Assert.False(hud._loadingWin!.ActiveSelf);
        }
        Assert.True(loaded);
        Assert.NotNull(entered);
        Assert.InRange(entered!.Value, MainMenuHud.EndConnectionSeconds, MainMenuHud.EndConnectionSeconds + 0.15f);
        // Two timers of 0.2 s make 0.4 s; the range allows one 0.05 s frame less and three more.
        Assert.InRange(t - entered.Value, 0.35f, 0.55f);   // the 0.2 s timer, then the second 0.2 s timer
    }
}
