/*
 * Spawns small scene components in the test world, moves the host on frame by frame and reads back
 * the shared state they drive: the time scale, the screen settings, the root container and the
 * quit request. The pause tests pair a PauseController with a hand-built score table, because the
 * clock follows both the application's pause and the panel's visibility. Much of this state sits
 * behind static members, so a test that changes the clock or the installed application has to put
 * it back.
 */
using Velkars.App;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Hud;

namespace Velkars.Tests.App;

public class FrameComponentsTests : ClientWorld
{
    /// <summary>
    /// The panel is a child object that begins hidden, so whatever ActiveSelf says later comes from
    /// the controller or from the test, not from the set-up.
    /// </summary>
    private static ScoreUiBehaviour ScoreTable()
    {
        ScoreUiBehaviour score = Spawn<ScoreUiBehaviour>("score");
        score.scorePanel = new GameObject("panel");
        score.scorePanel.Transform.SetParent(score.Transform);
        score.scorePanel.SetActive(false);
        return score;
    }

    public override void Dispose()
    {
        // The pause tests can end with the clock stopped, above all when an assert fails halfway,
        // so the scale returns to 1 before the base class tears down.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    [Fact]
    public void Pausing_the_application_stops_the_clock_and_shows_the_score_table_until_resumed()
    {
        ScoreUiBehaviour score = ScoreTable();
        Spawn<PauseController>();
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);

        // No frame is stepped between the call and the asserts, so the pause has to act within
        // SetPaused itself; waiting for the next update would fail here.
        Host.SetPaused(true);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(score.scorePanel!.ActiveSelf);
        Host.Frames(2);
        Assert.Equal(0f, Time.TimeScale);

        Host.SetPaused(false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(score.scorePanel.ActiveSelf);
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void While_the_score_panel_is_open_the_clock_stays_stopped_and_other_changes_are_undone_each_frame()
    {
        ScoreUiBehaviour score = ScoreTable();
        Spawn<PauseController>();
        Host.Step();   // the table starts hidden
        score.scorePanel!.SetActive(true);
        Host.Step();
        Assert.Equal(0f, Time.TimeScale);
        // Half speed plays the part of other code touching the clock. One step must force it back
        // to 0 while the panel is open, and to 1 once it is closed.
        Time.TimeScale = 0.5f;
        Host.Step();
        Assert.Equal(0f, Time.TimeScale);

        score.scorePanel.SetActive(false);
        Time.TimeScale = 0.5f;
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_a_score_table_the_pause_controller_still_follows_the_application()
    {
        Spawn<PauseController>();
        Host.SetPaused(true);
        Host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Host.SetPaused(false);
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ModDependent_switches_its_parts_by_application_identifier(bool listed)
    {
        var go = new GameObject("mod");
        // The object stays inactive until the three fields are filled, so activation is the first
        // moment the component can act on them.
        go.SetActive(false);
        var part = new GameObject("part");
        Behaviour component = part.AddComponent<SceneBehaviour>();
        if (!listed)
            component.Enabled = false;
        ModDependent mod = go.AddComponent<ModDependent>();
        // The listed case puts the running identifier second, so a check of the first entry alone
        // would fail; the other case uses an empty list.
        mod._activatedInGames = listed ? new[] { "other.game", Application.Identifier } : Array.Empty<string>();
        mod._components = new[] { component };
        mod._sceneObjects = new[] { part };
        go.SetActive(true);
        Host.Step();
        Assert.Equal(listed, component.Enabled);
        Assert.Equal(listed, part.ActiveSelf);
    }

    [Fact]
    public void Frame_components_set_sleep_persistence_templates_and_scene_sizes()
    {
        Screen.SleepTimeout = SleepTimeout.SystemSetting;
        Spawn<GameStartUp>();
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);

        GameDependentTemplates first = Spawn<GameDependentTemplates>("templates");
        Assert.Same(first, Root.Resolve<GameDependentTemplates>());
        // A second spawn takes over the registration: the container answers with the latest
        // templates object, not the first.
        GameDependentTemplates second = Spawn<GameDependentTemplates>("templates again");
        Assert.Same(second, Root.Resolve<GameDependentTemplates>());

        SceneBehaviour sizes = Spawn<SceneBehaviour>();
        Assert.Equal(120f, sizes.GetSceneHeightError());
        Assert.Equal(new System.Numerics.Vector3(1000, 200, 1000), sizes.GetSceneSizes());
    }

    [Fact]
    public void The_full_screen_toggle_flips_the_window_and_logs_Changed()
    {
        bool before = Screen.FullScreen;
        StartSettings settings = Spawn<StartSettings>();
        settings.KRToggleFulScreen();
        Assert.NotEqual(before, Screen.FullScreen);
        settings.KRToggleFulScreen();
        Assert.Equal(before, Screen.FullScreen);
        Assert.Equal(2, Infos.Count(t => t == "Changed"));
    }

    [Fact]
    public void The_back_key_quits_the_application()
    {
        InputSource keyboard = InputSystem.Current.AddSource("back key");
        ApplicationInfo installed = Application.Current;
        // A new ApplicationInfo is installed while quitting is tried out, and the finally block
        // brings back the installed one even if an assert fails.
        Application.Current = new ApplicationInfo();
        try
        {
            Spawn<QuitOnEscapeOrBack>();
            Host.Step();
            Assert.False(Application.IsQuitRequested);
            keyboard.SetKey(KeyCode.Escape, true);
            Host.Step();
            Assert.True(Application.IsQuitRequested);
        }
        finally
        {
            Application.Current = installed;
        }
    }
}
