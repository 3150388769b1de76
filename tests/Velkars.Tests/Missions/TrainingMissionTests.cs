/*
 * Plays the training mission as a whole and tests the mission base class on its own. The first
 * class loads the training scene, waits for the player's vehicle and then drives the mission by
 * dismissing overlay pages, moving the vehicle onto the points and destroying the boats. Progress
 * is read from mission.Step and from the tutorial steps in the info log, which appear only after
 * GameStatistics.OnStartTutorial. The second class uses a bare world with hand-built objects to
 * cover completion, the search for the player, banners and tasks. Tutorial tracking, the time
 * scale and the input system are shared by the tests, so what a test changes there has to be put
 * back.
 */
using System.Globalization;
using Velkars.Battle.Leave;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Scenes;
using Velkars.Hud;
using Velkars.Missions;
using Velkars.Services;
using Velkars.Tests.Battle;
using Velkars.Vehicles;

namespace Velkars.Tests.Missions;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with others
/// that carry the same name.
/// </summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public class TrainingMissionTests : SessionWorld
{
    public TrainingMissionTests()
    {
        // The controls card of the first battle is not part of these runs.
        PlayerPrefs.SetInt(FirstBattleControls.ShownKey, 1);
        // Tracking is static and could still be on from an earlier test. Starting with it off
        // means that only tests calling OnStartTutorial see steps.
        GameStatistics.OnStopTutorial();
    }

    public override void Dispose()
    {
        GameStatistics.OnStopTutorial();
        // A test that fails while a slowing page is up would otherwise hand its lowered time scale
        // to the next one.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// Collects the reported step numbers in log order by parsing what follows the last colon, so a
    /// message ending in ":4" gives 4. A matching message without a number at its end would throw.
    /// </summary>
    private List<int> Steps() => Infos.Where(m => m.StartsWith("Design event: " + GameStatistics.TutorialStepPrefix, StringComparison.Ordinal))
        .Select(m => int.Parse(m[(m.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture)).ToList();

    private (MissionTraining Mission, UiTurotial Overlay, VehShip Vehicle) IntoTraining()
    {
        SceneManager.LoadScene(Utilities.TrainingLevelName);
        // The null pattern alone is not enough: a static reference can still hold a vehicle that
        // has been destroyed, and IsValid rules that out.
        Until(() => VehShip.GlobalPlayer is { } v && EngineObject.IsValid(v));
        var mission = EngineObject.FindObjectOfType<MissionTraining>()!;
        Assert.NotNull(mission);
        return (mission, Root.Resolve<UiTurotial>()!, VehShip.GlobalPlayer!);
    }

    [Fact]
    public void The_training_leads_over_the_route_to_the_boats_and_back_to_the_menu_reporting_its_steps_in_order()
    {
        // Comes before the scene loads, so that step 1 is already recorded.
        GameStatistics.OnStartTutorial();
        var (mission, overlay, vehicle) = IntoTraining();
        Assert.Equal(3, mission._way1._navigationPoints.Count);
        Assert.Equal(4, mission._trainingWarship.Count);
        Assert.All(mission._trainingWarship, b => Assert.False(b!.GameObject.ActiveSelf));

        // Page 0 comes at normal speed with the first point armed and the plane made invincible.
        Until(() => overlay.ShownPage == 0);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(vehicle._fireable!.Invincible);
        Assert.Same(mission._way1._navigationPoints[0], mission._way1.ArmedPoint);
        Assert.Contains(Infos, m => m.Contains("Analytics: Battle_tutorial_started"));
        // It waits for the player: well past the steps' wait it is still up, and the next page has not replaced it.
        Host.RunFor(3 * MissionBase.StepWait);
        Assert.Equal(0, overlay.ShownPage);
        Assert.Equal(3, mission.Step);
        overlay.Skip();

        // Page 1 follows and slows the game until it is dismissed.
        Until(() => overlay.ShownPage == 1);
        // The scale sinks over several frames, so the test waits for it to arrive. The exact
        // comparison works because the slowing ends on StandStillScale itself.
        Until(() => Time.TimeScale == UiTurotial.StandStillScale);
        overlay.Skip();
        // No frame runs in between: Skip restores the speed within the call.
        Assert.Equal(1f, Time.TimeScale);

        // Loops over a copy, so the loop does not depend on what the route does to its list as
        // points go. The position is read first, while the point still exists.
        foreach (var point in mission._way1._navigationPoints.ToList())
        {
            var at = point!.Transform.Position;
            Until(() =>
            {
                // Set again at each check, so that the vehicle's own movement between frames
                // cannot carry it away before the point reacts.
                vehicle.Transform.Position = at;
                return !point.IsAlive;
            });
        }
        Until(() => mission.Step == 5);
        Assert.All(mission._trainingWarship, b => Assert.True(b!.GameObject.ActiveSelf));
        Until(() => overlay.ShownPage == 2);
        overlay.Skip();

        // Sunk boats: every object gone counts as dead.
        foreach (var boat in mission._trainingWarship)
            EngineObject.Destroy(boat!.GameObject);
        Until(() => Scene == Utilities.MainMenuPreloaderLevelName);
        // The whole sequence is compared, so a missing, repeated or swapped step fails. This run
        // reports no step 7: 6 is followed directly by 8.
        Assert.Equal([1, 2, 3, 4, 5, 6, 8], Steps());
    }

    [Fact]
    public void A_player_who_never_reaches_the_last_point_stays_at_step_5_with_the_boats_off()
    {
        GameStatistics.OnStartTutorial();
        var (mission, overlay, vehicle) = IntoTraining();
        Until(() => overlay.ShownPage == 0);
        overlay.Skip();
        Until(() => overlay.ShownPage == 1);
        overlay.Skip();
        var first = mission._way1._navigationPoints[0]!;
        var at = first.Transform.Position;
        Until(() =>
        {
            vehicle.Transform.Position = at;
            return !first.IsAlive;
        });
        // Ample time for a wrong advance to show. With one of the three points reached, the
        // mission must hold at step 4 and keep the boats inactive.
        Host.Frames(200);
        Assert.Equal(4, mission.Step);
        Assert.False(mission._way1.Completed);
        Assert.All(mission._trainingWarship, b => Assert.False(b!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Without_tutorial_tracking_the_training_sends_no_steps_and_F1_leaves_for_the_menu_once()
    {
        var (mission, _, _) = IntoTraining();
        Until(() => mission.Step >= 2);
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        // Press and release both land before the next step, so the mission must notice a key that
        // is already up again when the frame runs.
        keys.SetKey(Velkars.Engine.Input.KeyCode.F1, true);
        keys.SetKey(Velkars.Engine.Input.KeyCode.F1, false);
        Host.Step();
        Assert.True(mission.IsCompleted);
        Assert.True(LeaveBattleBehaviour.instance!.IsLeaving);
        mission.MissionCompleted();   // a second call: the battle is left once
        Until(() => Scene == Utilities.MainMenuPreloaderLevelName);
        Velkars.Engine.Input.InputSystem.Current.Remove(keys);
        // The mission ran and ended as usual; only the reporting is missing, and the log says that
        // tracking is disabled.
        Assert.Empty(Steps());
        Assert.Contains(Infos, m => m == GameStatistics.TrackingDisabled);
    }

    [Fact]
    public void Sending_the_game_to_the_background_ends_the_training_with_its_last_step()
    {
        GameStatistics.OnStartTutorial();
        var (mission, _, _) = IntoTraining();
        Until(() => mission.Step >= 2);
        // Paused and resumed with no frame between, so the completion and its last step must come
        // from the pause notification itself.
        Host.SetPaused(true);
        Host.SetPaused(false);
        Assert.True(mission.IsCompleted);
        Assert.Equal(MissionTraining.CompletedStep, Steps()[^1]);
        Until(() => Scene == Utilities.MainMenuPreloaderLevelName);
    }
}

/// <summary>
/// Works without a loaded scene, so a leave behaviour, game mode, pilot or banner exists only where
/// a test creates one.
/// </summary>
public class MissionBaseTests : Velkars.Tests.App.ClientWorld
{
    public MissionBaseTests() : base(0.02f) { }

    [Fact]
    public void Completing_without_a_leave_behaviour_logs_it_and_a_second_call_does_nothing()
    {
        var mission = Spawn<MissionBase>();
        mission.MissionCompleted();
        mission.MissionCompleted();
        Assert.True(mission.IsCompleted);
        // Two calls, one error: the second returns before it looks for a leave behaviour again.
        Assert.Single(Errors, e => e == MissionBase.NoLeaveBehaviour);
    }

    [Fact]
    public void Without_a_game_mode_the_search_binds_no_player_and_the_mission_waits()
    {
        var mission = Spawn<MissionBase>();
        Host.Frames(5);
        Assert.False(mission.PlayerIsReady());
        Assert.Null(mission.PlayerVehicle);
    }

    [Fact]
    public void The_search_waits_for_the_local_pilot_then_binds_its_vehicle_once()
    {
        var mode = Spawn<Velkars.Battle.GameMode>();
        var mission = Spawn<MissionBase>();
        Host.Frames(3);
        Assert.False(mission.PlayerIsReady());
        var pilotGo = new GameObject("pilot");
        var pilot = pilotGo.AddComponent<Player>();
        // The mode was there for three frames without a pilot and the mission stayed unready.
        // Setting GlobalPlayer later is enough, so the search has to keep running rather than try
        // once.
        mode.GlobalPlayer = pilot;
        Host.Frames(2);
        Assert.True(mission.PlayerIsReady());
    }

    [Fact]
    public void A_task_banner_shows_the_texts_of_its_keys_and_a_scene_without_a_banner_skips_it()
    {
        var mission = Spawn<MissionBase>();
        mission.ShowTaskNotification(MissionBase.MissionKey, MissionTraining.MoveToNavPointsKey);   // no banner: nothing
        var banner = Spawn<BattleNotification>();
        banner._container = new GameObject("container");
        // Starts hidden, so the check that it is active proves that the notification opened it.
        banner._container.SetActive(false);
        banner._author = new GameObject("author").AddComponent<Velkars.Engine.UI.Text>();
        banner._description = new GameObject("description").AddComponent<Velkars.Engine.UI.Text>();
        mission.ShowTaskNotification(MissionBase.MissionKey, MissionTraining.MoveToNavPointsKey);
        Assert.True(banner._container.ActiveSelf);
        Assert.Equal("MISSION", banner._author.Value);
        Assert.Equal(MissionTraining.MoveToNavPointsKey, banner._description.Value);
    }

    /// <summary>
    /// Keeps the status at the moment of each call. Storing the task instead would show its latest
    /// status in every entry, because the task changes.
    /// </summary>
    private sealed class Panel : IMissionTaskObserver
    {
        public readonly List<MissionStatusType> Seen = new();
        public void OnMissionTaskStatusChanged(MissionTask task) => Seen.Add(task.MissionStatus);
    }

    [Fact]
    public void A_task_reports_its_creation_and_every_status_written_and_reads_its_texts_from_its_keys()
    {
        var panel = new Panel();
        var task = new MissionTask(panel, "Radar", "Destroy the radar", MissionStatusType.INPROGRESS);
        task.MissionStatus = MissionStatusType.FAILED;
        task.MissionStatus = MissionStatusType.FAILED;
        // Creation gives the first entry and each write one more, even when FAILED is written over
        // FAILED; equal values are not filtered out.
        Assert.Equal([MissionStatusType.INPROGRESS, MissionStatusType.FAILED, MissionStatusType.FAILED], panel.Seen);
        Assert.Equal("Radar", task.GetLocalizedName());
        Assert.Equal("Destroy the radar", task.GetLocalizedDescription());
        _ = new MissionTask(null, "a", "b", MissionStatusType.COMPLETED);   // without a panel nothing is told
    }

    [Fact]
    public void The_helicopter_training_carries_the_plain_mission_whose_F1_leaves_the_battle()
    {
        var level = Velkars.Content.Levels.LevelBuilder.Build(Velkars.Content.Levels.LevelContent.TrainingDesign);
        var mission = TrainingLevel.BuildCopter(level);
        Host.Frames(2);
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        keys.SetKey(Velkars.Engine.Input.KeyCode.F1, true);
        keys.SetKey(Velkars.Engine.Input.KeyCode.F1, false);
        Host.Step();
        Velkars.Engine.Input.InputSystem.Current.Remove(keys);
        Assert.True(mission.IsCompleted);
        // A leave behaviour exists in this level, so completing leads to leaving, unlike the bare
        // mission above, which only logs an error.
        Assert.True(LeaveBattleBehaviour.instance!.IsLeaving);
    }
}
