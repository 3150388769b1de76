/*
 * Drives LoadingScreen frame by frame and checks its progress bar, tracked loads, help panels and
 * launch events, along with ScreenFade, SceneLoader and AgreementPopup. The constructor registers
 * the boot scenes, the Gui and the localization, and starts recording analytics event names before
 * a screen exists. Screen() then creates the loading screen and steps once so that it starts. From
 * there a test activates it, sets a target or adds loads, lets frames pass and reads the bar, the
 * view and the list of operations.
 */
using Velkars.App;
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Services;
using Velkars.UI;

using Velkars.Tests.App;

namespace Velkars.Tests.Battle.Launcher;

public class LoadingScreenTests : ClientWorld
{
    private readonly List<string> _events = new();

    public LoadingScreenTests() : base(0.05f)
    {
        BootScenes.Register();
        Root.RegisterSceneSingleton<Gui>(persistent: true);
        Root.RegisterInstance<ILocalization>(new BuiltInLocalization());
        // Subscribed before a screen is created, because the launch events are sent while the
        // first one starts up.
        Analytic.OnEvent += Record;
    }

    public override void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive and go on
        // recording during later tests.
        Analytic.OnEvent -= Record;
        base.Dispose();
    }

    private void Record(string name, IReadOnlyList<(string Key, string Value)> parameters) => _events.Add(name);

    /// <summary>
    /// A load whose progress is fixed by the test and which ends only on Finish, so averages can be
    /// worked out exactly without a real scene.
    /// </summary>
    private sealed class FakeLoad : AsyncOperation
    {
        public FakeLoad(float progress) => Progress = progress;

        public void Finish() => Complete();
    }

    private LoadingScreen Screen()
    {
        var screen = new GameObject("LoadingScreen").AddComponent<LoadingScreen>();
        // Has to be set before the step below, in which the component starts; after that the flag
        // would come too late to hold the preloader back.
        screen.LoadPreloaderOnStart = false;
        Host.Step();
        return screen;
    }

    [Fact]
    public void Without_loads_the_bar_creeps_to_its_target_at_one_unit_a_second_and_stays_with_the_view_open()
    {
        LoadingScreen screen = Screen();
        screen.Activate(false);
        Assert.Equal(0.05f, screen.BarValue);
        screen.Setup(0.2f);

        // At 0.05 s a frame and one unit a second, two frames add at most 0.1 to the starting
        // 0.05, hence the upper bound of 0.15. The 40 frames that follow are far more than needed
        // and show that the bar stops at its target.
        Host.Frames(2);
        Assert.InRange(screen.BarValue, 0.05f, 0.15f);
        Host.Frames(40);
        Assert.Equal(0.2f, screen.BarValue, 3);
        Assert.NotNull(screen.View);
        Assert.Equal(0.2f, screen.View!.ProgressSlider!.Value, 3);
        Assert.Equal("20%", screen.View.ProgressSlider.Percent!.Value);
    }

    [Theory]
    [InlineData("English", "air combat")]
    [InlineData("German", "Luftkampf")]
    [InlineData("Japan", "空中戦")]
    public void The_view_s_subtitle_reads_in_the_current_language(string language, string subtitle)
    {
        // Set before the screen is activated, so that the view is built in this language. The
        // setting is static, which is why the finally block puts English back even when an
        // assertion fails.
        Velkars.UI.LocalizationManager.CurrentLanguage = language;
        try
        {
            LoadingScreen screen = Screen();
            screen.Activate(false);
            Host.Frames(2);
            var texts = EngineObject.FindObjectsOfType<Velkars.Engine.UI.Text>(includeInactive: true);
            Assert.Equal(subtitle, texts.Single(t => t.GameObject.Name == "Subtitle").Value);
        }
        finally
        {
            Velkars.UI.LocalizationManager.CurrentLanguage = "English";
        }
    }

    [Fact]
    public void A_held_load_is_activated_once_the_bar_passes_ninety_percent_and_the_view_closes_when_it_is_done()
    {
        SceneManager.Register("Held", _ => new GameObject("held thing"));
        LoadingScreen screen = Screen();
        screen.Activate(false);
        screen.Setup(0.1f);
        Host.Frames(10);
        Assert.Equal(0.1f, screen.BarValue, 3);

        SceneLoadOperation load = SceneManager.LoadSceneAsync("Held")!;
        screen.AddAsyncOperation(load, false);
        // Passing false makes the screen hold the scene back: the load may reach 0.9 but is not
        // activated until the screen allows it.
        Assert.False(load.AllowSceneActivation);
        Assert.True(Host.RunUntil(() => load.Progress >= 0.9f, 20));
        Host.Step();
        // The 0.1 already shown plus the load's 0.9 gives exactly 1, which lets the bar run past
        // the activation threshold.
        Assert.Equal(1f, screen.CurrentProgress, 3);

        bool allowedBelow = false;
        while (!load.IsDone && screen.BarValue < 1f)
        {
            // Looks at every frame on the way up, since a check after the loop could not tell
            // whether activation had been allowed too early.
            if (load.AllowSceneActivation && screen.BarValue < 0.9f)
                allowedBelow = true;
            Host.Step();
        }
        Assert.False(allowedBelow);
        Host.Frames(2);
        Assert.Equal("Held", SceneManager.ActiveSceneName);
        Assert.Null(screen.View);
        Assert.Empty(screen.Operations);
        Assert.Null(EngineObject.FindObjectOfType<LoadingView>());
    }

    [Fact]
    public void Tracked_loads_add_their_average_to_what_was_already_shown_and_a_missing_load_is_ignored()
    {
        LoadingScreen screen = Screen();
        screen.Activate(false);
        screen.Setup(0.1f);
        Host.Frames(10);
        screen.AddAsyncOperation(null, true);
        var a = new FakeLoad(0.9f);
        var b = new FakeLoad(0.3f);
        screen.AddAsyncOperation(a, true);
        screen.AddAsyncOperation(b, true);
        // Three adds but two entries: the null load is dropped and must not count in the average.
        Assert.Equal(2, screen.Operations.Count);
        Host.Step();
        // The 0.1 shown before the loads plus their average, (0.9 + 0.3) / 2 = 0.6, gives 0.7.
        Assert.Equal(0.7f, screen.CurrentProgress, 3);

        a.Finish();
        b.Finish();
        Host.Step();
        Assert.Empty(screen.Operations);
        Assert.Null(screen.View);
    }

    [Fact]
    public void A_second_loading_screen_destroys_itself_and_leaves_the_launch_time_and_events_alone()
    {
        // A duplicate used to restart the launch time and send the launch events a second time, so the launch
        // analytics counted two launches and the start-up time read from the duplicate.
        LoadingScreen first = Screen();
        Assert.Equal(new[] { "Game_Launch", "Show_Loading" }, _events);
        // Lets time pass so that a launch time set again by the second screen would differ from
        // the first one.
        Host.Frames(10);
        float before = LoadingScreen.launchTime;

        var second = new GameObject("second").AddComponent<LoadingScreen>();
        Host.Step();
        Assert.Same(first, LoadingScreen.instance);
        Assert.False(second.IsAlive);
        Assert.Equal(before, LoadingScreen.launchTime);
        Assert.Equal(new[] { "Game_Launch", "Show_Loading" }, _events);
    }

    [Theory]
    [InlineData(RoundType.KR_MENU, typeof(LoadingMenuHelp))]
    [InlineData(RoundType.HQ_RAID, typeof(LoadingRaidHelp))]
    [InlineData(RoundType.KR_DEATHMATCH, typeof(LoadingBattleHelp))]
    [InlineData(RoundType.TUTORIAL, typeof(LoadingBattleHelp))]
    public void The_help_panel_follows_the_round_type_and_replaces_the_previous_one(RoundType round, Type panel)
    {
        LoadingScreen screen = Screen();
        screen.Activate(true);
        // Activate(true) opens the raid panel first. In the raid row the same kind of panel is
        // asked for again, and even then the old object must be destroyed and a new one built.
        GameObject raid = screen.CurrentHelp!;
        Assert.NotNull(raid.GetComponent<LoadingRaidHelp>());

        screen.ShowHelp(round);
        Host.Step();
        Assert.NotNull(screen.CurrentHelp!.GetComponent(panel));
        Assert.False(raid.IsAlive);
        Assert.Single(EngineObject.FindObjectsOfType<LoadingHelpBase>());
    }

    [Fact]
    public void Menu_tips_change_every_three_seconds_and_the_last_one_stays()
    {
        LoadingScreen screen = Screen();
        screen.Activate(false);
        screen.ShowHelp(RoundType.KR_MENU);
        var help = screen.CurrentHelp!.GetComponent<LoadingMenuHelp>()!;
        var text = screen.CurrentHelp.GetComponent<Velkars.Engine.UI.Text>()!;
        var localization = new BuiltInLocalization();
        var shown = new List<string> { help.CurrentKey! };
        // With N tips the list gets N + 3 entries: the first key and one after each 3 s wait. The
        // first N must be all the tips in any order, so both sides are sorted before comparing.
        // The entries after them must repeat entry N - 1; with 4 tips, shown[3] equals shown[6].
        for (int i = 0; i < BootScenes.MenuTips.Length + 2; i++)
        {
            Host.RunFor(3f);
            shown.Add(help.CurrentKey!);
        }
        Assert.Equal(BootScenes.MenuTips.OrderBy(k => k), shown.Take(BootScenes.MenuTips.Length).OrderBy(k => k));
        Assert.Equal(shown[BootScenes.MenuTips.Length - 1], shown[^1]);
        Assert.Equal(localization.Get(help.CurrentKey!), text.Value);
    }

    [Fact]
    public void Fade_in_darkens_to_black_fade_out_clears_and_fading_in_during_a_fade_out_restarts_from_clear()
    {
        ScreenFade.FadeOut(2f);
        ScreenFade fader = ScreenFade.Instance!;
        Assert.Equal(ScreenFade.FaderName, fader.GameObject.Name);
        // The argument is a speed, not a duration: 4 frames of 0.05 s at 2 per second take about
        // 0.4 off the alpha. The 12 frames used further on would cover 1.2, so the alpha must stop
        // at its limit.
        Host.Frames(4);
        Assert.InRange(fader.Alpha, 0.1f, 0.9f);

        ScreenFade.FadeIn(2f);
        Assert.Same(fader, ScreenFade.Instance);
        // The fade in does not carry on from the partly faded alpha; it jumps to clear first, on
        // the same fader object.
        Assert.Equal(0f, fader.Alpha);
        Assert.True(fader.IsFadingIn);
        Assert.False(fader.IsFadingOut);
        Host.Frames(12);
        Assert.Equal(1f, fader.Alpha);
        Assert.False(fader.IsFadingIn);

        ScreenFade.FadeOut(2f);
        Host.Frames(12);
        Assert.Equal(0f, fader.Alpha);
        Assert.False(fader.IsFadingOut);

        // The fader belongs to the scene it was made in, so loading another one destroys it and
        // Instance must become null rather than point to a dead object.
        SceneManager.Register("Other", _ => { });
        SceneManager.LoadScene("Other");
        Host.Step();
        Assert.Null(ScreenFade.Instance);
    }

    [Fact]
    public void Companion_scenes_load_additively_behind_the_loading_screen_and_a_failed_unload_is_logged()
    {
        LoadingScreen screen = Screen();
        SceneManager.Register("Sky", _ => new GameObject("sky"));
        SceneManager.Register("Battle", _ =>
        {
            var go = new GameObject("loader");
            // The names are assigned after AddComponent, so the loader can only read them when it
            // starts, not while it is being added.
            go.AddComponent<SceneLoader>()._scenesNames = new List<string> { "Sky", "Nowhere" };
        });
        SceneManager.Register("Nowhere", _ => { });
        SceneManager.LoadScene("Battle");
        Host.Frames(3);
        Assert.NotNull(SceneManager.GetSceneByName("Sky"));
        Assert.NotNull(SceneManager.GetSceneByName("Nowhere"));

        // Taking this scene away behind the loader's back makes the loader's own unload fail when
        // it is destroyed. That failure must be logged, while Sky is still unloaded.
        SceneManager.UnloadScene("Nowhere");
        Host.Step();
        EngineObject.Destroy(EngineObject.FindObjectOfType<SceneLoader>()!.GameObject);
        Host.Frames(2);
        Assert.Null(SceneManager.GetSceneByName("Sky"));
        Assert.Contains(Errors, e => e.StartsWith(SceneLoader.CannotUnload + "Nowhere ", StringComparison.Ordinal));
    }

    [Fact]
    public void Pressing_accept_stores_the_agreement_and_closes_the_dialog_once()
    {
        Gui gui = Root.Resolve<Gui>()!;
        AgreementPopup popup = gui.Show<AgreementPopup>(GuiScreenType.Dialog)!;
        Host.Step();
        Assert.Equal("Terms of use", popup._caption!.Value);
        Assert.True(gui.AnyVisibleDialog);

        popup._acceptButton!.Press();
        // A second accept before the next step, while the popup still exists, must do no harm.
        popup.Accept();
        Host.Step();
        Assert.True(popup.Agreed);
        Assert.Equal(1, Velkars.Engine.Platform.PlayerPrefs.GetInt(AgreementPopup.AgreedKey));
        Assert.False(popup.IsAlive);
        Assert.False(gui.AnyVisibleDialog);
    }

    [Theory]
    [InlineData(Velkars.Engine.Input.KeyCode.Return)]
    [InlineData(Velkars.Engine.Input.KeyCode.KeypadEnter)]
    [InlineData(Velkars.Engine.Input.KeyCode.Space)]
    public void A_submit_key_accepts_the_terms_through_the_dialog_default_button(Velkars.Engine.Input.KeyCode key)
    {
        // The key reaches the default button through the event system, so one is created when none
        // is current yet.
        if (Velkars.Engine.UI.Events.EventSystem.Current == null)
            Velkars.Engine.UI.Events.EventSystem.Create();
        Gui gui = Root.Resolve<Gui>()!;
        AgreementPopup popup = gui.Show<AgreementPopup>(GuiScreenType.Dialog)!;
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        // Gives the dialog time to open and its default button time to take the input before the
        // key is tapped.
        Host.Frames(2);
        keys.SetKey(key, true);
        // Press and release both fall between two frames, so reading only the key's state at each
        // frame would miss the tap.
        keys.SetKey(key, false);   // a tap between two frames
        Host.Frames(3);
        Assert.True(popup.Agreed);
        Assert.Equal(1, Velkars.Engine.Platform.PlayerPrefs.GetInt(AgreementPopup.AgreedKey));
        Assert.False(gui.AnyVisibleDialog);
    }
}
