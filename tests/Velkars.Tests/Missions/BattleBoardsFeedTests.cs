using Velkars.Battle;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Hud;
using Velkars.Missions;
using Velkars.Tests.Battle;
using Xunit;

namespace Velkars.Tests.Missions;

/// <summary>The strike mission's battle screen: its task panel lists the mission's objectives and follows them.</summary>
public class BattleBoardsFeedTests : BattleWorld
{
    private MissionStrike LoadStrike()
    {
        Velkars.App.BootScenes.Register();
        LevelContent.Register();
        EnterRoom(RoundType.KR_MISSION);
        Assert.True(SceneManager.LoadScene(StrikeMissionLevel.LevelName));
        Host.Step();
        var mission = EngineObject.FindObjectOfType<MissionStrike>();
        Assert.NotNull(mission);
        for (int i = 0; i < 600 && !mission!.PlayerIsReady(); i++)
            Host.Step();
        Assert.True(mission!.PlayerIsReady(), "the player's plane never came");
        return mission;
    }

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

        mission._chain!.NextStage();
        Host.Frames(1);
        Assert.Equal(MissionStatusType.COMPLETED, mission.Tasks[0].MissionStatus);
        Assert.Equal(MissionStatusType.INPROGRESS, mission.Tasks[1].MissionStatus);
        Assert.Equal(rows[0].CompletedColor, rows[0]._missionTaskIcon!.Color);
        Assert.Equal(2, Rows(list).Count);   // the same rows, refreshed
    }

    [Fact]
    public void The_kill_box_lists_the_local_players_own_kills_newest_last_and_no_one_elses()
    {
        var mission = LoadStrike();
        var log = EngineObject.FindObjectOfType<KillLogUI>()!;
        var box = UIKillBox.instance!;
        Assert.NotNull(box);
        var me = KillLogUI.Side.OfPlayer(Client.LocalPlayer, mission.PlayerVehicle);
        var bot = new KillLogUI.Side("Gun stand", 2, true, null);
        log.LogKill(bot, me, "", false);                  // the player shot down: not the player's kill
        log.LogKill(me, me, "", true);                    // a crash: no kill
        Assert.Empty(box.KillerList);
        for (int i = 1; i <= UIKillBox.MaxLines + 1; i++)
            log.LogKill(me, bot with { Name = "Stand " + i }, "cannon_m61", false);
        Assert.Equal(UIKillBox.MaxLines, box.KillerList.Count);
        var lines = box.KillerList.Select(l => l.GetComponent<UIKillMessage>()!.killMessage!.Value).ToList();
        Assert.All(box.KillerList, l => Assert.True(l.ActiveInHierarchy));
        Assert.Contains("Stand " + (UIKillBox.MaxLines + 1), lines[^1]);
        Assert.Contains(me.Name, lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("Stand 1<") || l.EndsWith("Stand 1</color>", StringComparison.Ordinal));
    }
}
