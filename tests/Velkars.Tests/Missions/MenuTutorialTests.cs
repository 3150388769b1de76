/*
 * Runs the menu tutorial step by step against the menu's state, the stored player preferences and
 * the analytics queue, and against the upgrade dialog in the second class. Tests build short tours
 * with Step and Tutorial, then cause the awaited event and compare step, ShownStep and the stored
 * index. ShownStep is -1 while nothing is shown, and an index at or past the number of steps means
 * that the tour is finished. First-entry flag, analytics queue and item remapping are static, so
 * they are set before a tour starts and reset afterwards.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Missions;
using Velkars.Services;
using Velkars.Sync.Prefs;
using Velkars.Tests.Sync;
using Velkars.UI.Widgets;

namespace Velkars.Tests.Missions;

/// <summary>
/// The menu tutorial over a running player state and the menu's state holder and switcher: the stored step index
/// of new and returning profiles, each show and finish reason met already, met later or without its source, the
/// skip against the finish, the survival button found by its tag, and the dialog's hide by any key.
/// </summary>
public sealed class MenuTutorialTests : CommandWorld
{
    /// <summary>
    /// The state holder through which tests open and close menu screens. It is created before a
    /// tutorial, so a step can find the current screen when it starts.
    /// </summary>
    private readonly MainMenuUiState _state;

    public MenuTutorialTests()
    {
        // The engine must be running before the state holder is spawned. The event queue is static
        // and is emptied so that tests see only what they caused.
        StartEngine();
        Analytic.eventsQueue.Clear();
        _state = Spawn<MainMenuUiState>();
    }

    public override void Dispose()
    {
        // The first-entry flag outlives the test, and left on true it would turn a later test's
        // profile into a newcomer's.
        LaunchState.IsFirstEnter = false;
        Analytic.eventsQueue.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The focused objects are given as interactable and pulsing, so a shown step lifts them and
    /// adds the pulse that the tests look for.
    /// </summary>
    private static MenuTutorialStep Step(Reason show, Reason finish, params GameObject[] focused) => new()
    {
        _showReason = show,
        _finishReason = finish,
        headerLocalizationKey = "Caption",
        messageLocalizationKey = "Text",
        focusedObjects = focused.Select(o => new FocusedObject { obj = o, isInteractable = true, usePulse = true, pulseSpeed = 2 }).ToList(),
    };

    /// <summary>A tutorial of the given steps, created as the menu creates it, and run past its start.</summary>
    private MenuTutorial Tutorial(params MenuTutorialStep[] steps)
    {
        var host = new GameObject(nameof(MenuTutorial));
        // The host stays inactive until the steps are in the list, because an active object would
        // wake the tutorial at once with no steps and it would count as finished.
        host.SetActive(false);
        var tutorial = host.AddComponent<MenuTutorial>();
        tutorial._steps.AddRange(steps);
        host.SetActive(true);
        // Four frames carry the tutorial through its start and let a first step whose reason
        // already holds be shown.
        Frames(4);
        return tutorial;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Host.Step();
    }

    /// <summary>
    /// The switcher passes state changes on to listeners. A test that leaves it out simulates a
    /// menu where screen changes are not announced.
    /// </summary>
    private MainMenuUiBehaviour Switcher() => Spawn<MainMenuUiBehaviour>();

    /// <summary>
    /// An event with a tutorial status reads "key:status", for example "Menu_tutorial:Skipped", and
    /// others read as the plain key. Order is kept, so tests can compare whole sequences.
    /// </summary>
    private List<string> Sent => Analytic.eventsQueue.Select(e => e.key + (e.eventData != null && e.eventData.TryGetValue(
        Analytic.Params.MENU_TUTORIAL_STATUS, out string? status) ? ":" + status : "")).ToList();

    /// <summary>
    /// A focused control is drawn above the dimmed menu through its own canvas with an overriding
    /// sort order, so a missing canvas or another order counts as not lifted.
    /// </summary>
    private static bool Lifted(GameObject obj) => obj.GetComponent<Canvas>() is { OverrideSorting: true, SortingOrder: MenuTutorial.FocusSortingOrder };

    [Theory]
    // first entry, stored index, steps → index
    [InlineData(false, null, 3, 3)]   // a returning profile without tutorial progress counts as finished
    [InlineData(true, null, 3, 0)]    // the newcomer starts at the first step
    [InlineData(false, 2, 3, 2)]      // a stored index resumes, on any run
    [InlineData(true, 9, 3, 9)]       // beyond the steps: finished
    [InlineData(true, null, 0, 0)]    // no steps at all: finished
    public void The_step_index_comes_from_the_profile_and_is_stored_back(bool firstEnter, int? stored, int steps, int expected)
    {
        // The flag and the stored index are both read when the tutorial starts, so they have to be
        // in place before it is created.
        LaunchState.IsFirstEnter = firstEnter;
        if (stored is { } value)
            PlayerPrefsProxy.SetInt(MenuTutorial.StepKey, value);
        var tutorial = Tutorial(Enumerable.Range(0, steps).Select(_ => Step(Reason.Nothing, Reason.Nothing)).ToArray());
        // A stored index is not cut down to the number of steps: 9 with three steps stays 9, both
        // in the tutorial and in the preferences.
        Assert.Equal(expected, tutorial.step);
        Assert.Equal(expected >= steps, tutorial.isTutorialFinished);
        Assert.Equal(expected >= steps, MenuTutorial.FinishedOrAbsent());
        // The fallback of -1 tells an index that was never written from a stored 0.
        Assert.Equal(expected, PlayerPrefsProxy.GetInt(MenuTutorial.StepKey, -1));
        // The start event goes with a newcomer at index 0. That includes the tour without steps,
        // which is started and finished in one go.
        Assert.Equal(firstEnter && expected == 0, Sent.Contains("Menu_tutorial_started"));
    }

    [Fact]
    public void The_launch_option_takes_the_tour_as_done_even_for_a_newcomer()
    {
        LaunchState.IsFirstEnter = true;
        // A tour in progress at step 1 is stored on purpose: the option must override it and write
        // 2, the number of steps.
        PlayerPrefsProxy.SetInt(MenuTutorial.StepKey, 1);
        MenuTutorial.CountAsFinished = true;
        try
        {
            var tutorial = Tutorial(Step(Reason.Nothing, Reason.Nothing), Step(Reason.Nothing, Reason.Nothing));
            Assert.True(tutorial.isTutorialFinished);
            Assert.Null(tutorial.Dialog);
            Assert.Equal(2, PlayerPrefsProxy.GetInt(MenuTutorial.StepKey, -1));
        }
        finally
        {
            // The option is static and would finish the tours of later tests too, so it is
            // switched off even when a check fails.
            MenuTutorial.CountAsFinished = false;
        }
    }

    [Fact]
    public void A_menu_without_a_tutorial_lets_the_waiting_screens_go_on()
    {
        Assert.True(MenuTutorial.FinishedOrAbsent());
    }

    /// <summary>
    /// Says when the awaited event happens relative to the tutorial's start: before it, after it,
    /// or not at all because the object that would report it was never created.
    /// </summary>
    public enum When { Already, Later, SourceMissing }

    /// <summary>Sets the menu up so that <paramref name="reason"/> holds before the tutorial starts (or not).</summary>
    private Action? Arrange(Reason reason, When when)
    {
        // The result is the action that makes the reason come true later. It is null when nothing
        // is left to do, so callers can invoke it conditionally and use one test body for all
        // cases.
        switch (reason)
        {
            case Reason.OpennedMainMenu:
            case Reason.OpennedBattleModeScreen:
                var wanted = reason == Reason.OpennedMainMenu ? UserInterfaceState.MainMenu : UserInterfaceState.PlayGame;
                // The other screen is opened first in the later case, so the wanted state is
                // certainly not current when the tutorial starts.
                var other = wanted == UserInterfaceState.MainMenu ? UserInterfaceState.PlayGame : UserInterfaceState.MainMenu;
                // Without the switcher the state still changes in the holder, but no one tells the
                // tutorial, which is the missing source being tested.
                if (when != When.SourceMissing)
                    Switcher();
                if (when == When.Already)
                {
                    _state.ChangeState(wanted);
                    return null;
                }
                _state.ChangeState(other);
                return () => _state.ChangeState(wanted);
            case Reason.OpenedMissilesStore:
                // An action that does nothing keeps the calling test on the same path as the later
                // case, while no slider exists to report a category.
                if (when == When.SourceMissing)
                    return () => { };
                var slider = Spawn<MainMenuUiAircraftSliderMenu>();
                if (when == When.Already)
                {
                    // Setting the category makes the store count as open before the start. The
                    // later case raises the rebuild callback instead, which is the signal a
                    // running tutorial listens for.
                    slider.SortCategory = ItemClass.SECONDARYWEAPON;
                    return null;
                }
                return () => slider.onShopCategoryRebuilt?.Invoke(ItemClass.SECONDARYWEAPON);
            default:
                return null;
        }
    }

    [Theory]
    [InlineData(Reason.Nothing, When.Already)]
    [InlineData(Reason.OpennedMainMenu, When.Already)]
    [InlineData(Reason.OpennedMainMenu, When.Later)]
    [InlineData(Reason.OpennedMainMenu, When.SourceMissing)]
    [InlineData(Reason.OpennedBattleModeScreen, When.Already)]
    [InlineData(Reason.OpennedBattleModeScreen, When.Later)]
    [InlineData(Reason.OpennedBattleModeScreen, When.SourceMissing)]
    [InlineData(Reason.OpenedMissilesStore, When.Already)]
    [InlineData(Reason.OpenedMissilesStore, When.Later)]
    [InlineData(Reason.OpenedMissilesStore, When.SourceMissing)]
    public void A_step_is_shown_once_its_show_reason_is_met(Reason reason, When when)
    {
        LaunchState.IsFirstEnter = true;
        Action? meet = Arrange(reason, when);
        var tutorial = Tutorial(Step(reason, Reason.Nothing));
        // Only a reason that holds beforehand may show the step during the start. The other two
        // cases must still have nothing on screen.
        Assert.Equal(when == When.Already ? 0 : -1, tutorial.ShownStep);
        meet?.Invoke();
        Frames(2);
        bool shown = when != When.SourceMissing;
        Assert.Equal(shown ? 0 : -1, tutorial.ShownStep);
        Assert.Equal(shown, tutorial.Dialog is { } d && d.GameObject.ActiveSelf);
        if (shown)
        {
            Assert.Equal("Caption", tutorial.Dialog!.Caption);
            // The step's finish reason is Nothing, so a click or key must not be able to close the
            // dialog.
            Assert.False(tutorial.Dialog.HideByClickAnywhere);
        }
    }

    [Theory]
    [InlineData(Reason.OpennedMainMenu, When.Already)]
    [InlineData(Reason.OpennedMainMenu, When.Later)]
    [InlineData(Reason.OpennedMainMenu, When.SourceMissing)]
    [InlineData(Reason.OpennedBattleModeScreen, When.Already)]
    [InlineData(Reason.OpennedBattleModeScreen, When.Later)]
    [InlineData(Reason.OpennedBattleModeScreen, When.SourceMissing)]
    [InlineData(Reason.OpenedMissilesStore, When.Already)]
    [InlineData(Reason.OpenedMissilesStore, When.Later)]
    [InlineData(Reason.OpenedMissilesStore, When.SourceMissing)]
    public void A_shown_step_ends_on_its_finish_reason_and_puts_its_controls_back(Reason reason, When when)
    {
        LaunchState.IsFirstEnter = true;
        Action? meet = Arrange(reason, when);
        // A bare RectTransform serves as the control. It has no canvas or pulse of its own, so
        // finding either later proves that the step added it.
        var button = new GameObject("Focused", typeof(RectTransform));
        // The second step keeps the tour going after the first one ends, so the index can be seen
        // to stop at 1 and the next dialog to follow.
        var tutorial = Tutorial(Step(Reason.Nothing, reason, button), Step(Reason.Nothing, Reason.Nothing));
        // When the reason holds from the beginning, the step has already ended by now, so its
        // lifted state can be observed only in the other two cases.
        if (when != When.Already)
        {
            Assert.Equal(0, tutorial.step);
            Assert.True(Lifted(button));
            Assert.NotNull(button.GetComponent<AlphaPulse>());
            meet?.Invoke();
            Frames(2);
        }
        bool finished = when != When.SourceMissing;
        Assert.Equal(finished ? 1 : 0, tutorial.step);
        Assert.Equal(finished ? 1 : 0, PlayerPrefsProxy.GetInt(MenuTutorial.StepKey, -1));
        // Lifting and finishing are opposites here: the control stays lifted exactly as long as
        // the step has not ended.
        Assert.Equal(finished, !Lifted(button));
        Assert.Equal(finished, Sent.Contains("Menu_tutorial:Finished"));
        if (finished)
            Assert.Equal(1, tutorial.ShownStep);   // the next step, shown at once
    }

    [Fact]
    public void A_step_that_ends_on_a_menu_change_shows_the_next_one_waiting_for_the_same_change_at_once_and_once()
    {
        LaunchState.IsFirstEnter = true;
        Switcher();
        // Both steps wait for the same change, the first to finish and the second to appear. By
        // the time the second one starts waiting, the change has already happened and must still
        // count.
        var tutorial = Tutorial(Step(Reason.Nothing, Reason.OpennedBattleModeScreen), Step(Reason.OpennedBattleModeScreen, Reason.Nothing));
        _state.ChangeState(UserInterfaceState.PlayGame);
        Frames(2);
        Assert.Equal(1, tutorial.step);
        Assert.Equal(1, tutorial.ShownStep);
        // Leaving and entering the screen repeats the change. The single log entry below shows
        // that a step already on display is not shown a second time.
        _state.RemoveState(UserInterfaceState.PlayGame);
        _state.ChangeState(UserInterfaceState.PlayGame);
        Frames(2);
        Assert.Single(Infos, m => m.Contains(string.Format(MenuTutorial.StepShownMessage, 1), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Reason.Nothing, UserInterfaceState.PremiumMenu)]             // a purchase it could not pay for led to the bank
    [InlineData(Reason.Nothing, UserInterfaceState.PlayGame)]                // a hub step (the upgrade) while the battle modes are open
    [InlineData(Reason.OpennedBattleModeScreen, UserInterfaceState.PremiumMenu)]
    public void A_shown_step_stands_aside_on_screens_it_does_not_cover_and_comes_back_with_its_own(Reason show, UserInterfaceState other)
    {
        LaunchState.IsFirstEnter = true;
        // A step shown for the battle mode screen needs that screen open first. The steps with no
        // reason start on the hub as it is.
        if (show == Reason.OpennedBattleModeScreen)
            _state.ChangeState(UserInterfaceState.PlayGame);
        // Nothing is bought in this test, so the step cannot end and any disappearance of the
        // dialog comes from the change of screen.
        var tutorial = Tutorial(Step(show, Reason.BoughtItem));
        Frames(1);
        Assert.True(tutorial.Dialog!.GameObject.ActiveSelf);
        _state.ChangeState(other);
        Frames(1);
        Assert.False(tutorial.Dialog.GameObject.ActiveSelf);
        // Removing the state brings back the screen below it. ShownStep must still be 0, since the
        // step was only hidden and not restarted.
        _state.RemoveState(other);
        Frames(1);
        Assert.True(tutorial.Dialog.GameObject.ActiveSelf);
        Assert.Equal(0, tutorial.ShownStep);
    }

    [Fact]
    public void The_key_that_hides_a_tap_step_does_not_also_press_the_hubs_default_button()
    {
        LaunchState.IsFirstEnter = true;
        // Keys reach the default button through the event system, so one is created if the world
        // has none yet.
        if (Engine.UI.Events.EventSystem.Current == null)
            Engine.UI.Events.EventSystem.Create();
        var canvas = Velkars.UI.ScreenParts.MakeCanvas("Hub", 10);
        int pressed = 0;
        var play = Velkars.UI.MenuLook.Button(canvas.Transform, "Play", "PLAY", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 80));
        // A default button reacts to Return without being selected, which is what makes the key
        // ambiguous while a speech is open.
        play.IsDefault = true;
        play.OnClick.AddListener(() => pressed++);
        var keys = Engine.Input.InputSystem.Current.AddSource("keys");
        // The key goes down and up before two frames run, so the dialog and the button both get
        // their chance to react to the same press.
        void Return()
        {
            keys.SetKey(Engine.Input.KeyCode.Return, true);
            keys.SetKey(Engine.Input.KeyCode.Return, false);
            Frames(2);
        }
        try
        {
            var tutorial = Tutorial(Step(Reason.Nothing, Reason.PressedAnything), Step(Reason.Nothing, Reason.Nothing));
            Return();   // hides the speech and ends its step, and only that
            Assert.Equal(1, tutorial.step);
            Assert.Equal(0, pressed);
            Return();   // the next step holds no keys: Return presses the button again
            Assert.Equal(1, pressed);
        }
        finally
        {
            Engine.Input.InputSystem.Current.Remove(keys);
        }
    }

    [Fact]
    public void Any_key_hides_a_tap_step_and_ends_it_but_a_press_of_skip_does_not()
    {
        LaunchState.IsFirstEnter = true;
        var tutorial = Tutorial(Step(Reason.Nothing, Reason.PressedAnything), Step(Reason.Nothing, Reason.Nothing));
        // The reference is kept across steps because the tutorial goes on using this dialog. The
        // last check reads the same object after the step has changed.
        TutorialDialog dialog = tutorial.Dialog!;
        Assert.True(dialog.HideByClickAnywhere);
        var keys = Engine.Input.InputSystem.Current.AddSource("keys");
        try
        {
            // The press and the release fall in separate frames, as they would with a real key.
            keys.SetKey(Engine.Input.KeyCode.Space, true);
            Frames(1);
            keys.SetKey(Engine.Input.KeyCode.Space, false);
            Frames(1);
        }
        finally
        {
            Engine.Input.InputSystem.Current.Remove(keys);
        }
        Assert.Equal(1, tutorial.step);
        Assert.False(dialog.HideByClickAnywhere);   // the next step waits for nothing but a skip
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_skip_ends_the_tour_without_the_finished_event_and_the_last_step_sends_both(bool skip)
    {
        LaunchState.IsFirstEnter = true;
        Spawn<MainMenuUiMessageBox>();   // no windows: the skip goes on without asking
        var tutorial = Tutorial(Step(Reason.Nothing, Reason.PressedAnything), Step(Reason.Nothing, Reason.PressedAnything));
        // Starting the tour has already queued its start event. Clearing the queue here leaves
        // only the events of the skip or of the finish.
        Analytic.eventsQueue.Clear();
        if (skip)
            tutorial.OnSkipTutorial();
        else
        {
            // Each call closes the speech of the current step, and the second one therefore ends
            // the last step and with it the tour.
            tutorial.Dialog!.OnHide();
            tutorial.Dialog!.OnHide();
        }
        Assert.True(tutorial.isTutorialFinished);
        // A skip stores the same index as a full run, the number of steps. Only the events tell
        // the two endings apart.
        Assert.Equal(2, PlayerPrefsProxy.GetInt(MenuTutorial.StepKey, -1));
        Assert.False(tutorial.Dialog!.GameObject.ActiveSelf);
        Assert.Equal(skip ? ["Menu_tutorial:Skipped"] : ["Menu_tutorial:Finished", "Menu_tutorial:Finished", "Menu_tutorial_finished"], Sent);

        // A restart of the menu does not run it again.
        EngineObject.DestroyImmediate(tutorial.GameObject);
        Assert.True(Tutorial(Step(Reason.Nothing, Reason.PressedAnything), Step(Reason.Nothing, Reason.PressedAnything)).isTutorialFinished);
    }

    [Fact]
    public void After_a_restart_the_tour_resumes_at_the_stored_step()
    {
        LaunchState.IsFirstEnter = true;
        // A fresh list is built for each run, so the second tutorial does not share step objects
        // that the first one has already used.
        MenuTutorialStep[] Steps() => [Step(Reason.Nothing, Reason.PressedAnything), Step(Reason.Nothing, Reason.PressedAnything), Step(Reason.Nothing, Reason.PressedAnything)];
        var first = Tutorial(Steps());
        first.Dialog!.OnHide();
        Assert.Equal(1, first.step);
        EngineObject.DestroyImmediate(first.GameObject);

        // Both the stored index and the flag decide where a tour begins. With the flag off, only
        // the stored 1 can explain that it continues.
        LaunchState.IsFirstEnter = false;   // the next run does not start with the training
        var second = Tutorial(Steps());
        Assert.Equal(1, second.step);
        Assert.Equal(1, second.ShownStep);
        Assert.True(second.Dialog!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_survival_choice_ends_its_step_and_the_tagged_button_is_lifted_then_put_back()
    {
        LaunchState.IsFirstEnter = true;
        // The panel reports the selected mode, so it has to exist when the step begins to listen
        // for the choice.
        var panel = Spawn<MainMenuUiPlayGamePanelBehaviour>();
        var tutorial = Tutorial(Step(Reason.Nothing, Reason.SelectedSurvivalMode));
        // The tag turns up later: the lookup keeps trying every 0.2 s.
        Host.RunFor(0.5f);
        var survival = new GameObject("Survival", typeof(RectTransform));
        survival.AddComponent<Tag>().Tags = [MenuTutorial.SurvivalGameButtonTag];
        // The button appears half a second after the step was shown. Another 0.6 s covers several
        // lookups, so it must have been found by now.
        Host.RunFor(0.6f);
        Assert.True(Lifted(survival));
        Assert.NotNull(survival.GetComponent<AlphaPulse>());

        // Another mode must neither end the step nor mark the launch as belonging to the tour.
        panel.PlaySelectedGame(RoundType.KR_DEATHMATCH);
        Assert.Equal(0, tutorial.step);
        Assert.False(MenuTutorial.TakeTourLaunch());
        panel.PlaySelectedGame(RoundType.KR_SURVIVAL);
        Assert.True(tutorial.isTutorialFinished);
        Assert.True(MenuTutorial.TakeTourLaunch());   // this launch is the tour's: no offer before it
        // Reading the mark also clears it, so a second query for the same launch gives false.
        Assert.False(MenuTutorial.TakeTourLaunch());
        Assert.False(Lifted(survival));
        // The canvas was added for the lift and has to be removed with it, not just set back to a
        // lower order.
        Assert.Null(survival.GetComponent<Canvas>());
    }

    [Fact]
    public void The_tag_lookup_stops_with_its_step_and_lifts_nothing_into_a_later_one()
    {
        LaunchState.IsFirstEnter = true;
        Spawn<MainMenuUiPlayGamePanelBehaviour>();
        var tutorial = Tutorial(Step(Reason.Nothing, Reason.SelectedSurvivalMode), Step(Reason.Nothing, Reason.Nothing));
        Host.RunFor(0.3f);
        // Hiding the dialog ends a step only if that step waits for a press, so this one stays at
        // index 0.
        tutorial.Dialog!.OnHide();          // not a tap step: nothing happens
        Assert.Equal(0, tutorial.step);
        tutorial.FinishCurrentStep();       // the step ends before the button exists
        var survival = new GameObject("Survival", typeof(RectTransform));
        survival.AddComponent<Tag>().Tags = [MenuTutorial.SurvivalGameButtonTag];
        // One second is five lookup intervals, so a search that was still running would have found
        // the button.
        Host.RunFor(1f);
        Assert.False(Lifted(survival));
        // The found button is added to a step's focused objects, so an entry here would mean that
        // the old lookup had written into the new step.
        Assert.Empty(tutorial._steps[1]!.focusedObjects);
    }

    [Fact]
    public void The_step_item_is_remapped_for_the_edition()
    {
        // The remapping table is static and is replaced for this test, so the previous one is
        // restored in the finally block.
        var saved = MenuTutorial.ItemsRemapping;
        try
        {
            MenuTutorial.ItemsRemapping = new() { ["item_f16"] = "item_mi28" };
            Assert.Equal("item_mi28", new MenuTutorialStep { focusedItemId = "item_f16" }.FocusedItemId);
            // An item without an entry in the table keeps its own id.
            Assert.Equal("item_su27", new MenuTutorialStep { focusedItemId = "item_su27" }.FocusedItemId);
        }
        finally
        {
            MenuTutorial.ItemsRemapping = saved;
        }
    }
}

/// <summary>
/// A tutorial step that waits for an upgrade, over the real upgrade controller and dialog: the dialog's close button
/// hidden and a skip copy inside while the step runs, both put back by a skip press (also when the warning is then
/// declined) and by the finished upgrade, which ends the step and closes the dialog.
/// </summary>
public sealed class MenuTutorialUpgradeTests : Velkars.Tests.Store.StoreWorld
{
    private const string Cannon = "cannon_m61";
    /// <summary>
    /// The device clock is pinned to this moment, so no upgrade time passes while the test runs.
    /// Completion then has to come from the explicit call.
    /// </summary>
    private readonly DateTime _now = DateTime.UtcNow;

    public MenuTutorialUpgradeTests()
    {
        // The upgrade and money code finds these modules through the container, so the engine's
        // own instances are registered before any controller is built.
        Root.RegisterInstance(Engine.GetModule<Velkars.Shared.SharedLogic.Modules.PropertyModule>()!);
        Root.RegisterInstance(Engine.GetModule<Velkars.Shared.SharedLogic.Modules.UpgradesModule>()!);
        Root.RegisterInstance(Engine.GetModule<Velkars.Shared.SharedLogic.Modules.MoneyModule>()!);
        Root.Resolve<Velkars.Sync.Clock.SharedTime>()!.DeviceUtcNow = () => _now;
        // Controller and loadout data are held statically. Both are dropped, so they are created
        // anew against the modules of this test's engine, and the inventory is filled only after
        // the content is registered.
        Velkars.Progression.UpgradesController.Forget();
        KR_LodoutData.Forget();
        Velkars.Content.VehicleContent.Register();
        KR_LodoutData.instance.EnsureInventory();
        Utilities.LoadoutSceneName = () => Utilities.MainMenuLevelName;
        Spawn<MainMenuUiState>();
        Spawn<MainMenuUiTransfer>();
        LaunchState.IsFirstEnter = true;
    }

    public override void Dispose()
    {
        LaunchState.IsFirstEnter = false;
        // The static state is dropped again here, or the next test would meet controllers bound to
        // a world that no longer exists.
        Velkars.Progression.UpgradesController.Forget();
        KR_LodoutData.Forget();
        Utilities.LoadoutSceneName = () => null;
        base.Dispose();
    }

    private MenuTutorial Tutorial(params MenuTutorialStep[] steps)
    {
        var host = new GameObject(nameof(MenuTutorial));
        // The same order as in the class above: the steps are added while the host is inactive,
        // since the tutorial reads them as soon as it wakes.
        host.SetActive(false);
        var tutorial = host.AddComponent<MenuTutorial>();
        tutorial._steps.AddRange(steps);
        host.SetActive(true);
        for (int i = 0; i < 4; i++)
            Host.Step();
        return tutorial;
    }

    private static (Vector2 min, Vector2 max) WorldRect(Transform transform)
    {
        // GetWorldCorners fills the array from the bottom left round to the bottom right, so index
        // 0 is the lower left corner and index 2 the upper right.
        var corners = new Vector3[4];
        ((Velkars.Engine.UI.RectTransform)transform).GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// The comparison is strict, so rectangles that only share an edge do not overlap: 0 to 10 and
    /// 10 to 20 along one axis are apart.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    private static MenuTutorialStep Step(Reason show, Reason finish) => new() { _showReason = show, _finishReason = finish };

    [Fact]
    public void The_upgrade_dialog_hides_its_close_button_for_a_skip_copy_until_a_skip_press_or_the_finished_upgrade()
    {
        // The canvas has to carry the menu's name and hold the message box and the upgrade dialog
        // before the tutorial starts, because the step works with those existing objects.
        var canvas = Velkars.UI.ScreenParts.MakeCanvas(MainMenuScene.CanvasName, 10);
        var box = MainMenuUiMessageBox.Build(canvas.Transform);
        new GameObject(nameof(KR_AudioSys)).AddComponent<KR_AudioSys>();
        Velkars.Progression.UpgradesController upgrades = Velkars.Progression.UpgradesLayout.Build(canvas.Transform);
        Host.Step();
        // The first step has no show reason and waits at once for an upgrade. The second one gives
        // the tour somewhere to go when that upgrade finishes.
        var tutorial = Tutorial(Step(Reason.Nothing, Reason.FinishedUpgrade), Step(Reason.Nothing, Reason.Nothing));
        var view = upgrades.DialogController!.Dialog!;
        GameObject close = view.CloseButton!.GameObject;

        upgrades.OnUpgradePressed(Cannon);
        Assert.True(view.GameObject.ActiveSelf);
        Assert.False(close.ActiveSelf);
        GameObject copy = MenuTutorial.SkipCopyIn(view)!;
        Assert.NotNull(copy);
        // The copy covers neither the dialog's title nor anything else on the dialog, and stays on the screen.
        (Vector2 min, Vector2 max) skipRect = WorldRect(copy.Transform);
        // The loop compares the copy with the visible elements beside it. The copy, its children
        // and the common parent are left out, since the parent surrounds the copy and would always
        // overlap it.
        foreach (var child in view.CloseButton!.Transform.Parent!.GetComponentsInChildren<Velkars.Engine.UI.RectTransform>())
            if (child.GameObject.ActiveInHierarchy && child.GameObject != copy && !child.IsChildOf(copy.Transform) && child != view.CloseButton.Transform.Parent)
                Assert.False(Overlap(skipRect, WorldRect(child)), $"SKIP covers {child.GameObject.Name}");
        Assert.False(Overlap(skipRect, WorldRect(view._header!.Transform)));
        (Vector2 min, Vector2 max) screen = WorldRect(canvas.Transform);
        // All four edges are checked against the canvas, so moving the copy clear of the dialog
        // cannot push it off the screen.
        Assert.True(skipRect.min.X >= screen.min.X && skipRect.min.Y >= screen.min.Y && skipRect.max.X <= screen.max.X && skipRect.max.Y <= screen.max.Y);

        // The copy asks the same question as the dialog's skip; declining it leaves the dialog closable.
        copy.GetComponent<Velkars.Engine.UI.Controls.Button>()!.OnClick.Invoke();
        Assert.True(box.MessageBoxRoot!.ActiveSelf);
        // Closing the box without agreeing is the refusal. The close button is already back by
        // then, and the copy is looked for only after the next frame.
        box.StateMessageBox(false);
        Assert.True(close.ActiveSelf);
        Host.Step();
        Assert.Null(MenuTutorial.SkipCopyIn(view));
        // The refusal must leave the tour running, because the next part needs the same step to
        // prepare the dialog a second time.
        Assert.False(tutorial.isTutorialFinished);

        // Opened again, the dialog hides its close button again.
        upgrades.HideAllDialogs();
        upgrades.OnUpgradePressed(Cannon);
        Assert.False(close.ActiveSelf);
        Assert.NotNull(MenuTutorial.SkipCopyIn(view));

        // Buying starts the upgrade and Force completes it without waiting. The clock stands still
        // in this test, so waiting would not help.
        upgrades.BuyUpgrade();
        upgrades.Force();
        Assert.True(upgrades.doesFinishedUpgradeInSession);
        // The checks that follow run without another frame, so the step must end, restore the
        // dialog and close it during the call to Force.
        Assert.Equal(1, tutorial.step);
        Assert.True(close.ActiveSelf);
        Assert.Null(MenuTutorial.SkipCopyIn(view));
        Assert.False(view.GameObject.ActiveSelf);

        // An upgrade already taken in this run: a step shown by it shows as soon as the upgrade's notice is closed
        // (never beside it), and one ended by it ends at once.
        EngineObject.DestroyImmediate(tutorial.GameObject);
        // The first tour stored index 1. Without this reset the new one would resume at its second
        // step and not test the upgrade reason.
        PlayerPrefsProxy.SetInt(MenuTutorial.StepKey, 0);
        // Showing and ending depend on the same event, which has already happened, so the step
        // should pass straight through once it is allowed to appear.
        var again = Tutorial(Step(Reason.FinishedUpgrade, Reason.FinishedUpgrade), Step(Reason.Nothing, Reason.Nothing));
        Host.Step();
        Assert.True(upgrades.DialogController.FinishedPopup!.GameObject.ActiveSelf, "the upgrade's notice");
        Assert.Equal(0, again.step);
        // The log entry proves that step 0 is being held back by the open notice, and not that its
        // reason was missed.
        Assert.Contains(Infos, m => m == string.Format(MenuTutorial.StepWaitsMessage, 0));
        upgrades.DialogController.HideUpgradeFinishPopup();
        // After the notice closes, these two frames give the step time to be shown and then to
        // end, which leaves the index at 1.
        Host.Step();
        Host.Step();
        Assert.Equal(1, again.step);
    }
}
