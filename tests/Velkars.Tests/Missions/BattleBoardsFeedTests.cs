/*
 * Runs the strike mission level and checks what its battle screen shows: the task panel, the
 * floating objective text and the kill box. LoadStrike comes first in each test, since the screen
 * and the player's plane exist only once the level is running. The tests then advance the
 * objective chain or write to the kill log by hand, instead of flying the mission, and read the
 * resulting UI objects. Texts and rows are filtered by whether they are active, so hidden ones do
 * not count.
 */
using Velkars.Battle;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.Scenes;
using Velkars.Hud;
using Velkars.Missions;
using Velkars.Tests.Battle;
using Velkars.UI;

namespace Velkars.Tests.Missions;

/// <summary>
/// The strike mission's battle screen: its task panel lists the mission's objectives and follows them, and each
/// objective's task floats over the screen as it starts.
/// </summary>
public class BattleBoardsFeedTests : BattleWorld
{
    /// <summary>
    /// Returns only when the player's plane is ready. Levels are registered before LoadScene, which
    /// needs them to find the strike level, and the room is entered in mission mode before the
    /// scene starts.
    /// </summary>
    private MissionStrike LoadStrike()
    {
        Velkars.App.BootScenes.Register();
        LevelContent.Register();
        EnterRoom(RoundType.KR_MISSION);
        Assert.True(SceneManager.LoadScene(StrikeMissionLevel.LevelName));
        Host.Step();
        var mission = EngineObject.FindObjectOfType<MissionStrike>();
        Assert.NotNull(mission);
        // The wait is capped at 600 steps so that a plane which never arrives fails with the
        // message below instead of hanging the run.
        for (int i = 0; i < 600 && !mission!.PlayerIsReady(); i++)
            Host.Step();
        Assert.True(mission!.PlayerIsReady(), "the player's plane never came");
        return mission;
    }

    /// <summary>
    /// Inactive rows are left out, so the counts in the tests are of the rows on show.
    /// </summary>
    private static List<UiTaskItem> Rows(UiPlayerTaskList list) =>
        list._rootOfTasks!.GetComponentsInChildren<UiTaskItem>().Where(i => i.GameObject.ActiveSelf).ToList();

    [Fact]
    public void The_task_panel_lists_the_missions_objectives_and_marks_each_done_as_the_chain_passes_it()
    {
        var mission = LoadStrike();
        Host.Frames(2);
        var list = EngineObject.FindObjectsOfType<UiPlayerTaskList>(true).Single();
        Assert.True(list.GameObject.ActiveInHierarchy, "the panel shows in a mission");
        var rows = Rows(list);
        Assert.Equal(new[] { "Fly to the beacon over the shore", "Destroy the gun stands on the airfield" },
            rows.Select(r => r._missionTaskText!.Value));
        Assert.All(rows, r => Assert.Equal(r.InProgressColor, r._missionTaskIcon!.Color));

        // Advancing the chain directly stands for reaching the beacon: task 0 becomes completed
        // and task 1 stays in progress.
        mission._chain!.NextStage();
        Host.Frames(1);
        Assert.Equal(MissionStatusType.COMPLETED, mission.Tasks[0].MissionStatus);
        Assert.Equal(MissionStatusType.INPROGRESS, mission.Tasks[1].MissionStatus);
        // The row object fetched before the change is read again, which shows that the panel
        // updates its rows in place.
        Assert.Equal(rows[0].CompletedColor, rows[0]._missionTaskIcon!.Color);
        Assert.Equal(2, Rows(list).Count);   // the same rows, refreshed
    }

    /// <summary>Notes the immediate-mode interface's colour each frame, after the physics steps.</summary>
    private sealed class GuiColourProbe : Behaviour
    {
        /// <summary>
        /// One entry is added per Update, so a colour that leaks for a single frame is still
        /// caught.
        /// </summary>
        public readonly List<Color> Seen = new();

        protected override void Update() => Seen.Add(GUI.Color);
    }

    private static List<GUIText_Text> FloatingTexts() =>
        EngineObject.FindObjectsOfType<GUIText_Text>().Where(t => t.GameObject.ActiveInHierarchy).ToList();

    [Fact]
    public void Each_objective_floats_its_task_as_it_starts_in_flickering_blue_then_fades_and_goes_leaving_the_gui_colour_alone()
    {
        var mission = LoadStrike();
        // Loading the mission starts the first objective, so exactly one text must already be
        // floating. It is kept to tell it apart from the next one, which appears while the first
        // may still be visible.
        GUIText_Text first = Assert.Single(FloatingTexts());
        Assert.Equal("Fly to the beacon over the shore", first._textCmp!.Value);
        mission._chain!.NextStage();
        Host.Step();
        GUIText_Text floating = Assert.Single(FloatingTexts(), t => t != first);
        Assert.Equal("Destroy the gun stands on the airfield", floating._textCmp!.Value);
        var overlay = floating.GetComponentInParent<Canvas>()!;
        Assert.Equal(GUIText_Text.CanvasName, overlay.GameObject.Name);
        Assert.Equal(GUIText_Text.SortingOrder, overlay.SortingOrder);

        var probe = new GameObject("GuiColourProbe").AddComponent<GuiColourProbe>();
        Host.RunFor(0.5f);
        // The blue channel stays at full strength, and after half a second the alpha must lie
        // between 0.7 and 0.8, so the flicker shows in the opacity.
        Assert.Equal(1f, floating._textCmp.Color.B);
        Assert.InRange(floating._textCmp.Color.A, 0.7f, 0.8f);
        // Only its own text flickers: the immediate-mode interface's colour after the physics steps is untouched.
        Assert.NotEmpty(probe.Seen);
        Assert.All(probe.Seen, c => Assert.Equal(Color.White, c));
        var plate = floating.Transform.Parent!.GetComponent<Image>()!;
        // The plate's opacity is measured against its own base value: were that 0.5, the accepted
        // range would be 0.2 to 0.425.
        Assert.InRange(plate.Color.A, 0.4f * GUIText_Text.PlateColor.A, 0.85f * GUIText_Text.PlateColor.A);

        // Half a second has already passed, so this run goes beyond the display time of the second
        // text and the older first one. Both must be gone, and the plate must be destroyed and not
        // merely hidden.
        Host.RunFor(StrikeMissionLevel.ObjectiveTextSeconds);
        Assert.Empty(FloatingTexts());
        Assert.False(plate.IsAlive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_kill_box_lists_the_local_players_own_kills_newest_last_and_no_one_elses()
    {
        var mission = LoadStrike();
        var log = EngineObject.FindObjectOfType<KillLogUI>()!;
        var box = UIKillBox.instance!;
        Assert.NotNull(box);
        // The side is built from the local player and the vehicle, so the kill log can recognise
        // these entries as the player's own.
        var me = KillLogUI.Side.OfPlayer(Client.LocalPlayer, mission.PlayerVehicle);
        var bot = new KillLogUI.Side("Gun stand", 2, true, null);
        log.LogKill(bot, me, "", false);                  // the player shot down: not the player's kill
        log.LogKill(me, me, "", true);                    // a crash: no kill
        // Both entries above name the player as the victim, and neither may add a line.
        Assert.Empty(box.KillerList);
        // One kill more than the box holds is logged, so the oldest line, "Stand 1", has to drop
        // out while the newest ends up last.
        for (int i = 1; i <= UIKillBox.MaxLines + 1; i++)
            log.LogKill(me, bot with { Name = "Stand " + i }, "cannon_m61", false);
        Assert.Equal(UIKillBox.MaxLines, box.KillerList.Count);
        var lines = box.KillerList.Select(l => l.GetComponent<UIKillMessage>()!.killMessage!.Value).ToList();
        Assert.All(box.KillerList, l => Assert.True(l.ActiveInHierarchy));
        Assert.Contains("Stand " + (UIKillBox.MaxLines + 1), lines[^1]);
        Assert.Contains(me.Name, lines[^1]);
        // The name is matched together with the markup that follows it or at the end of the line.
        // A plain search for "Stand 1" would also hit "Stand 10".
        Assert.DoesNotContain(lines, l => l.Contains("Stand 1<") || l.EndsWith("Stand 1</color>", StringComparison.Ordinal));
    }
}
