/*
 * Exercises the helicopter lessons singly, in their queue and on the task screen, along with the
 * tilt and joystick dialog. Frames have a fixed length, so waits given in seconds turn into a
 * known number of steps. Lesson tests create a vehicle, hand it to the lesson or let the
 * controller find it, then move it and run frames until the lesson reacts. Task screen tests
 * switch the controller off and change the queue themselves, so that only the screen moves. Time
 * scale, input blocking, input mode and device tilt are static, so tests that depend on them set
 * them first.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Missions.RaviruVuve;
using Velkars.Tests.App;
using Velkars.Vehicles;

namespace Velkars.Tests.Missions;

/// <summary>The helicopter training's lessons, their queue and the task screen, on frames of a fixed real length.</summary>
public class CopterLessonsTests : ClientWorld
{
    /// <summary>
    /// Seconds per frame: a wait of 2.5 s takes 50 frames, and the margins around time limits in
    /// these tests span several frames.
    /// </summary>
    private const float Frame = 0.05f;

    public CopterLessonsTests() : base(Frame)
    {
        // Time scale and input blocking are static, so they are set here to a known state in case
        // an earlier test left other values.
        Time.TimeScale = 1f;
        HelicopterInput.InputBlocked = false;
    }

    public override void Dispose()
    {
        // Some tests slow the clock to 0.001, and the normal scale has to be back before the base
        // world is torn down and other tests run.
        Time.TimeScale = 1f;
        HelicopterInput.InputBlocked = false;
        base.Dispose();
    }

    /// <summary>A lesson that completes when told to.</summary>
    private sealed class TestLesson : MissionBase
    {
        /// <summary>
        /// The text is built from the object's name, so "Lesson1" yields "Lesson1 task" and a test
        /// can tell which lesson a text came from.
        /// </summary>
        public override string Description => Name + " task";
    }

    /// <summary>
    /// The heading is in degrees around the vertical axis: 0 looks along +Z and 90 along +X.
    /// </summary>
    private static VehShip Vehicle(Vector3 at, float heading = 0f)
    {
        var go = new GameObject("Helicopter");
        go.Transform.Position = at;
        go.Transform.Rotation = Quat.Euler(0f, heading, 0f);
        return go.AddComponent<VehShip>();
    }

    [Fact]
    public void The_queue_skips_an_inactive_lesson_and_pauses_after_each_completed_one()
    {
        var controller = Spawn<MissionsControllerBase>("Lessons");
        var lessons = Enumerable.Range(1, 3).Select(i => Spawn<TestLesson>("Lesson" + i)).ToList();
        // The middle lesson is deactivated before the queue is handed over, so the controller
        // meets it as inactive from the start.
        lessons[1].GameObject.SetActive(false);
        controller.missionsQueue = lessons.Cast<MissionBase>().ToList();
        var events = new List<string>();
        controller.onMissionsQueueStart += () => events.Add("start");
        controller.onMissionsQueueFinish += () => events.Add("finish");
        var vehicle = Vehicle(Vector3.Zero);

        // A few frames let the controller find the vehicle, pass it to the lessons and start the
        // first one. Nothing in the test assigns the player.
        Host.Frames(3);
        Assert.Same(vehicle, controller.player);
        Assert.All(lessons, l => Assert.Same(vehicle, l.player));   // every lesson gets the player before any starts
        Assert.True(lessons[0].IsActiveMission);
        Assert.Equal("Lesson1 task", controller.currentMissionText);

        lessons[0].MissionComplete();
        Assert.Same(lessons[1], controller.GetCurrentMission());    // the skipped lesson still counts as current
        // 2.3 s lies inside the 2.5 s pause, and another 0.4 s brings the total to 2.7 s, just
        // past it. Lesson 3 must start in between, without a second pause for the skipped lesson.
        Host.RunFor(2.3f);
        Assert.False(lessons[2].IsActiveMission);                   // the pause after a lesson: 2.5 s
        Host.RunFor(0.4f);
        Assert.True(lessons[2].IsActiveMission);
        Assert.False(lessons[1].IsActiveMission);

        lessons[2].MissionComplete();
        // The pause also follows the last lesson, so the finish event is still missing at 2.3 s
        // and has been raised by 2.7 s.
        Host.RunFor(2.3f);
        Assert.Equal(["start"], events);
        Host.RunFor(0.4f);
        Assert.Equal(["start", "finish"], events);
        Assert.False(lessons[1].IsComplete);                        // an inactive lesson never completes
    }

    [Fact]
    public void Starting_and_completing_a_lesson_logs_and_raises_its_events_and_a_complete_lesson_does_not_start_again()
    {
        var lesson = Spawn<TestLesson>("Climb");
        int started = 0, finished = 0;
        lesson.onMissionStart += () => started++;
        lesson.onMissionFinish += () => finished++;
        lesson.MissionStart();
        Assert.True(lesson.IsActiveMission);
        lesson.MissionComplete();
        lesson.MissionComplete();
        Assert.Equal((1, 2), (started, finished));                  // completion has no guard of its own
        // Starting does have a guard: a complete lesson stays as it is, and the start count
        // remains 1.
        lesson.MissionStart();
        Assert.Equal(1, started);
        Assert.Contains("Climb" + MissionBase.StartSuffix, Infos);
        Assert.Contains("Climb" + MissionBase.CompleteSuffix, Infos);
    }

    [Fact]
    public void Missing_hints_and_HUD_groups_are_logged_and_the_lesson_goes_on()
    {
        var lesson = Spawn<TestLesson>("Lesson");
        lesson.uiElements = [UIName.SpeedVIEW, UIName.ChangeTargetBUTTON];
        // No helper object has been assigned, so the request must end in a log message and not in
        // an exception.
        lesson.SetActiveUiHelper(true);
        Assert.Contains(MissionBase.NoHelperMessage, Infos);

        var speed = new GameObject("Speed");
        var first = new GameObject("First");
        var holder = Spawn<UIRefHolder>("Groups");
        // Both entries use the same name to provoke the duplicate, and ChangeTargetBUTTON is left
        // out to provoke the missing group.
        holder.elements = [new(UIName.SpeedVIEW, [speed]), new(UIName.SpeedVIEW, [first])];
        // Build creates the lookup by name and makes the holder resolvable from the container,
        // which is how the lesson reaches it below.
        holder.Build();
        Assert.Contains(Warnings, w => w.Contains("listed twice"));
        Assert.Same(holder, Root.Resolve<UIRefHolder>());
        // The lesson names two elements. The known one is switched off, and the unknown one gives
        // a warning without stopping the call.
        lesson.SetActiveUsingUI(false);
        Assert.False(speed.ActiveSelf);
        Assert.True(first.ActiveSelf);                              // a name listed twice keeps its first group
        Assert.Contains(Warnings, w => w.Contains(nameof(UIName.ChangeTargetBUTTON)));
        Assert.True(lesson.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The limit includes its edge and works in both directions: at a point height of 100, heights
    /// of 95 and 105 complete the lesson, while 94.99 and 105.01 do not.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(-5f, true)]
    [InlineData(5.01f, false)]
    [InlineData(-5.01f, false)]
    public void The_altitude_lesson_completes_within_five_units_of_the_point_height(float below, bool done) =>
        Assert.Equal(done, AltitudeReachMission.Reached(100f, 100f - below));

    [Fact]
    public void The_altitude_lesson_completes_once_the_helicopter_is_at_the_point_height()
    {
        var lesson = Spawn<AltitudeReachMission>("Altitude");
        var point = new GameObject("Point").Transform;
        point.Position = new Vector3(0, 60, 0);
        lesson.pointToReach = point;
        var vehicle = Vehicle(new Vector3(0, 40, 0));
        lesson.InitializePlayer(vehicle);
        // The flag is set directly, which leaves out MissionStart and tests only the height check
        // that runs per frame.
        lesson.IsActiveMission = true;
        Host.Frames(2);
        Assert.False(lesson.IsComplete);
        // The helicopter starts 20 units below the point. At 55.5 it is 4.5 below, which is inside
        // the limit of 5.
        vehicle.Transform.Position = new Vector3(0, 55.5f, 0);
        Host.Frames(1);
        Assert.True(lesson.IsComplete);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(-4f, true)]
    [InlineData(4.5f, false)]
    [InlineData(-4.5f, false)]
    public void The_turning_lesson_completes_within_four_degrees_whatever_the_heights(float offset, bool done)
    {
        var target = new Vector3(100f, 80f, 0f);                    // due east, 80 higher
        // The target lies along +X, so the exact heading is 90. An offset of 4 gives 94 or 86 and
        // passes, 4.5 gives 94.5 or 85.5 and fails, and the 80 units of height must not affect the
        // angle.
        Assert.Equal(done, RotateToPointMission.Faces(new Vector3(0, 0, 0), 90f + offset, target));
    }

    [Fact]
    public void The_forward_lesson_completes_only_by_flying_forward_over_its_distance_whatever_the_heading()
    {
        var lesson = Spawn<GoMoveToThePointMission>("Forward");
        lesson.target = new GameObject("Point").Transform;
        // The point is placed 50 units ahead when the lesson starts, and the lesson is done once
        // the distance left is down to 1.
        lesson.distanceFromPlyer = 50f;
        lesson.distanceToReach = 1f;
        var vehicle = Vehicle(Vector3.Zero, 0f);
        lesson.InitializePlayer(vehicle);
        lesson.MissionStart();
        Assert.Equal(50f, Vector3.Distance(lesson.target.Position, vehicle.Transform.Position), 0.01f);
        // Turning on the spot: the point turns along, as far away as before.
        for (int h = 0; h < 360; h += 30)
        {
            // Twelve headings in steps of 30 degrees make a full turn. If turning counted as
            // progress, or the point stayed behind, the lesson could complete or the distance
            // change without any flight.
            vehicle.Transform.Rotation = Quat.Euler(0f, h, 0f);
            Host.Frames(1);
        }
        Assert.False(lesson.IsComplete);
        Assert.Equal(50f, Vector3.Distance(lesson.target.Position, vehicle.Transform.Position), 0.05f);
        // Flying forward along a new heading: the remaining distance shrinks to the goal.
        vehicle.Transform.Rotation = Quat.Euler(0f, 135f, 0f);
        // One frame lets the point swing round to the new heading before the flight begins.
        // Otherwise the first stretch would be flown away from its old position.
        Host.Frames(1);
        // Eight moves of 5 units make 40, which leaves 10 to go and is still well above the goal
        // of 1.
        for (int i = 0; i < 8; i++)
        {
            vehicle.Transform.Position += vehicle.Transform.Forward * 5f;
            Host.Frames(1);
        }
        Assert.False(lesson.IsComplete);                            // 40 of 50 flown
        // Another 5 units leave 5 and the next 5 leave 0, so two more moves should do. The cap of
        // four leaves some room and keeps a lesson that never completes from looping forever.
        for (int i = 0; i < 4 && !lesson.IsComplete; i++)
        {
            vehicle.Transform.Position += vehicle.Transform.Forward * 5f;
            Host.Frames(1);
        }
        Assert.True(lesson.IsComplete);
    }

    [Theory]
    [InlineData(true, "tutorial_MoveToPointMission")]
    [InlineData(false, GoMoveToThePointMission.GyroKey)]
    public void The_forward_lesson_asks_for_the_tilt_in_gyro_mode(bool joystick, string key)
    {
        // The input mode is static and has to be set before Description is read, because the key
        // is chosen from it at that moment.
        CopterInputMode.IsJoystick = joystick;
        var lesson = Spawn<GoMoveToThePointMission>("Forward");
        lesson.descriptionKey = "tutorial_MoveToPointMission";
        Assert.Equal(MissionBase.Localized(key), lesson.Description);
        Assert.NotEqual(key, lesson.Description);                   // the shipped texts have it
    }

    [Fact]
    public void The_boat_lesson_completes_once_four_real_seconds_after_the_boat_sank_even_in_slow_motion()
    {
        var boat = Spawn<Velkars.Bots.BoatAritifitialInteligence>("Boat");
        var lesson = Spawn<KillTheBoatMission>("Boat lesson");
        lesson.boatAI = boat;
        int finished = 0;
        lesson.onMissionFinish += () => finished++;
        lesson.MissionStart();
        // The boat is alive during these frames, so the lesson is already watching when it dies.
        Host.Frames(2);
        boat.Death("gun");
        Assert.True(boat.IsDead);
        // At this scale 3.8 real seconds are only 0.0038 s of game time. A delay on the game clock
        // would not run out within the test, so completion shows that real time is used.
        Time.TimeScale = 0.001f;
        Host.RunFor(3.8f);
        Assert.False(lesson.IsComplete);
        Host.RunFor(0.4f);
        Assert.True(lesson.IsComplete);
        // The lesson sees the dead boat for another 5 s, and the finish event must still have been
        // raised only once.
        Host.RunFor(5f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void The_trigger_point_ignores_objects_without_a_vehicle()
    {
        var lesson = Spawn<TestLesson>("Lesson");
        var point = Spawn<SpecialPoint>("Point");
        // The three numbers are the position. Initialize also ties the point to the lesson that it
        // will complete.
        point.Initialize(lesson, 1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), point.Transform.Position);
        Assert.True(point.GetComponent<Velkars.Engine.Physics.BoxCollider>()!.IsTrigger);
        // Entered is called directly, so no physics contact is needed. An object without a vehicle
        // must leave both the lesson and the point unchanged.
        point.Entered(new GameObject("Rock"));
        Assert.False(lesson.IsComplete);
        Assert.True(point.GameObject.ActiveSelf);
        point.Entered(Vehicle(Vector3.Zero).GameObject);
        Assert.True(lesson.IsComplete);
        Assert.False(point.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hint_spinner_picks_speeds_between_75_and_249_degrees_per_second()
    {
        var spinner = Spawn<RandomRotation>("Spinner");
        // A fixed seed makes the sequence of directions and speeds repeatable, so the check that
        // both directions occur cannot fail by chance.
        spinner.Random = new Random(5);
        // The interval equals one frame, so 200 frames give the spinner many new picks instead of
        // a handful.
        spinner.timerToSetDirection = 0.05f;
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            Host.Frames(1);
            Assert.InRange(spinner.currentSpeed, RandomRotation.SlowestSpeed, RandomRotation.FastestSpeed);
            Assert.Contains(spinner.direction, new[] { -1, 1 });
            seen.Add(spinner.direction);
        }
        Assert.Equal(2, seen.Count);
    }

    private TaskUI TaskScreen(MissionsControllerBase controller)
    {
        var screen = TaskUI.Build();
        var task = screen.GetComponent<TaskUI>()!;
        // The controller is assigned before the first frame runs, so the screen already has its
        // source of texts when it starts.
        task.missionsController = controller;
        return task;
    }

    [Fact]
    public void The_first_task_slides_in_within_a_second_and_a_later_one_takes_three_seconds_and_a_tenth()
    {
        var controller = Spawn<MissionsControllerBase>("Lessons");
        // With the controller switched off, no lesson starts or advances by itself, and the text
        // depends only on the queue and the IsComplete flags set below.
        controller.Enabled = false;
        var a = Spawn<TestLesson>("A");
        var b = Spawn<TestLesson>("B");
        controller.missionsQueue = [a, b];
        var task = TaskScreen(controller);
        Host.Frames(1);
        Assert.False(task.missionText!.GameObject.ActiveSelf);
        // The game clock crawls (as under the overlay's pause page): the slides run on real time.
        Time.TimeScale = 0.001f;

        task.Show();
        // The first slide is still running at 0.9 s and must be over at 1.1 s.
        Host.RunFor(0.9f);
        Assert.True(task.Sliding);
        Host.RunFor(0.2f);
        Assert.False(task.Sliding);
        Assert.Equal("A task", task.missionText.Value);
        Assert.Equal(task.posToShow!.AnchoredPosition, task.missionTextTransform!.AnchoredPosition);

        // Setting the flag makes the second lesson the current one, without the events and log
        // entry of a regular completion.
        a.IsComplete = true;
        task.Show();
        // A change of task has to move the old line out first. It is still sliding at 2.9 s and
        // done by 3.25 s, which brackets the 3.1 s it takes.
        Host.RunFor(2.9f);
        Assert.True(task.Sliding);
        Assert.Equal("A task", task.missionTextOld!.Value);         // the old line leaves with the old text
        Host.RunFor(0.35f);
        Assert.False(task.Sliding);
        Assert.Equal("B task", task.missionText.Value);
        Assert.Equal(task.posToShow.AnchoredPosition, task.missionTextTransform.AnchoredPosition);
    }

    [Fact]
    public void Showing_again_during_a_slide_starts_over_with_the_current_text_as_the_leaving_line()
    {
        var controller = Spawn<MissionsControllerBase>("Lessons");
        controller.Enabled = false;
        var a = Spawn<TestLesson>("A");
        controller.missionsQueue = [a];
        var task = TaskScreen(controller);
        Host.Frames(1);
        task.Show();
        // Half a second is the middle of the first slide, which lasts about a second, so the
        // second Show interrupts it.
        Host.RunFor(0.5f);
        task.Show();
        Host.Frames(1);
        Assert.Equal("A task", task.missionTextOld!.Value);
        Assert.True(task.missionTextOld.GameObject.ActiveSelf);
        // After a single frame the leaving line still stands at the normal display position, so
        // the restart begins there and not where the interrupted slide had got to.
        Assert.Equal(task.posToShow!.AnchoredPosition, task.missionTextOldTransform!.AnchoredPosition);
    }

    [Fact]
    public void The_task_screen_dims_to_a_fifth_and_shows_its_tick()
    {
        var controller = Spawn<MissionsControllerBase>("Lessons");
        controller.Enabled = false;
        var task = TaskScreen(controller);
        task.SetVisible(false);
        // The comparison uses three decimals, since the alpha is a float.
        Assert.Equal(0.2f, task._canvasGroup!.Alpha, 3);
        task.SetVisible(true);
        Assert.Equal(1f, task._canvasGroup.Alpha, 3);
        task.SetTaskComplete(true);
        // A second is enough for the tick to grow. A scale above 0.95 is accepted, so the test
        // does not depend on the last part of the animation.
        Host.RunFor(1f);
        Assert.True(task.toggleToCompleteScaler!.Transform.LocalScale.X > 0.95f);
        task.SetTaskComplete(false);
        Host.RunFor(1f);
        Assert.True(task.toggleToCompleteScaler.IsHidden);
    }

    [Theory]
    [InlineData(false)]   // a desktop: its tilt stays zero
    [InlineData(true)]
    public void The_flying_mode_box_says_what_the_modes_do_and_offers_tilt_only_with_a_tilt_sensor(bool sensor)
    {
        // The dialog is shown through Gui, so it has to be registered before the dialog is
        // requested.
        Velkars.Common.ContainerExtensions.RegisterSceneSingleton<Velkars.UI.Gui>(Root, persistent: true);
        // The tilt reader is a static delegate. The old one is kept and restored in the finally
        // block, so a failed check cannot leave the fake sensor in place.
        var tilt = HelicopterInput.DeviceAcceleration;
        HelicopterInput.DeviceAcceleration = () => sensor ? new Vector3(0, -1, 0) : Vector3.Zero;
        try
        {
            var box = CopterInputMode.ShowInputSelectDialog(() => { })!;
            Host.Step();
            Assert.Equal("How do you want to fly?", box.Caption);
            Assert.Equal("Joystick", box.ButtonALabel);
            // The empty label belongs to the case without a sensor, in which the second button is
            // also inactive, as checked below.
            Assert.Equal(sensor ? "Tilt" : "", box.ButtonBLabel);
            Assert.Contains(sensor ? "tilting the device" : "no tilt sensor", box.Description);
            // Two answers sit either side of the middle; the joystick alone sits in the middle.
            var view = (Velkars.UI.GenericMessageBoxView)box.View!;
            // With two buttons the first sits one spread to the left of the middle and the second
            // one spread to the right. A single button sits at 0.
            Assert.Equal(sensor ? -Velkars.UI.MessageBoxTemplates.ButtonSpread : 0f, view._buttonA!.GetComponent<RectTransform>()!.AnchoredPosition.X);
            Assert.Equal(sensor, view._buttonB!.ActiveSelf);
            if (sensor)
                Assert.Equal(Velkars.UI.MessageBoxTemplates.ButtonSpread, view._buttonB.GetComponent<RectTransform>()!.AnchoredPosition.X);
        }
        finally
        {
            HelicopterInput.DeviceAcceleration = tilt;
        }
    }
}
