/*
 * Plays the army battle from the parked start to the return to the menu, and checks the survival
 * mission's greeting. The battle test follows mission.Stage from 1 to 4: take-off leads to 2, the
 * loss of the enemy bots to 3 and the landing to 4, with Until running the world up to each
 * change. The steps build on one another, so their order matters. The survival tests run in a
 * different base world with a fixed frame length, because they measure seconds.
 */
using Velkars.Battle;
using Velkars.Common;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Scenes;
using Velkars.Hud;
using Velkars.Missions;
using Velkars.Tests.Battle;

namespace Velkars.Tests.Missions;

public class ArmyBattleMissionTests : SessionWorld
{
    /// <summary>
    /// The preference is written in the constructor, ahead of the scene load in the test, so the
    /// battle starts with the first-battle controls already recorded as shown.
    /// </summary>
    public ArmyBattleMissionTests() => PlayerPrefs.SetInt(FirstBattleControls.ShownKey, 1);

    [Fact]
    public void The_army_battle_parks_the_plane_on_a_still_fortress_blocks_landing_until_the_enemy_is_gone_and_ends_on_landing()
    {
        SceneManager.LoadScene(LevelContent.ArmyBattle);
        // The mission object can exist before it is set up. Waiting for stage 1 as well ensures
        // that the fortress and the player's vehicle read below are there.
        Until(() => EngineObject.FindObjectOfType<MissionArmyBattle>() is { Stage: 1 });
        var mission = EngineObject.FindObjectOfType<MissionArmyBattle>()!;
        var fortress = mission._skat!;
        var vehicle = mission.PlayerVehicle!;
        Assert.Equal(RoundType.KR_MISSION, GameMode.CurrentRoomMode());
        Assert.True(vehicle.GetLandingProcess());
        Assert.True(vehicle.GetLandingComplete());
        Assert.Equal(0f, fortress._forwardSpeed);
        Assert.True(fortress._dontChangeAltitude);
        // Bots are sorted into allies and enemies by comparing _team with this value. Both kinds
        // must be present, or the checks on markers and victory would prove nothing.
        int playerTeam = vehicle.Pilot.GetTeam();
        Assert.Contains(mission._allObjects, b => b._team == playerTeam);   // allies never block the victory
        Assert.Contains(mission._allObjects, b => b._team != playerTeam);
        Assert.False(mission.EnemyBeaten());
        // Each bot's marker shows its side: allies green without read-outs, enemies red with them.
        Until(() => mission._allObjects.All(b => b.GetComponent<Velkars.Bots.ArtifitialIntelegenceTeam>() is { Marked: true }));
        foreach (var bot in mission._allObjects)
        {
            var side = bot.GetComponent<Velkars.Bots.ArtifitialIntelegenceTeam>()!;
            var marker = bot.GetComponent<Velkars.Battle.Targetable>()!.navElement!;
            bool ally = bot._team == playerTeam;
            Assert.Equal(ally, side.IsAlly);
            Assert.Equal(bot._team, side.GetTeam());
            Assert.Equal(Velkars.Bots.ArtifitialIntelegenceTeam.ColorOf(side._currentTeam), (Velkars.Engine.Maths.Color32)marker.DefaultColor);
            Assert.Equal(!ally, marker.ShowDistance);
            Assert.Equal(!ally, marker.OffScreenIndicator);
        }

        // The fortress stands still while the plane sits on it.
        var before = fortress.Transform.Position;
        // Forty frames give the fortress time to drift if it were moving. The limit of 0.5 units
        // allows for small shifts, and the stage must not advance by itself.
        Host.Frames(40);
        Assert.True(System.Numerics.Vector3.Distance(before, fortress.Transform.Position) < 0.5f);
        Assert.Equal(1, mission.Stage);

        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        try
        {
            // Down and up are both sent before the next frame, so the take-off must respond to a
            // short tap and not only to a held key.
            keys.SetKey(Velkars.Engine.Input.KeyCode.Space, true);
            keys.SetKey(Velkars.Engine.Input.KeyCode.Space, false);
            Until(() => !vehicle.GetLandingProcess());
        }
        finally
        {
            // The key source is removed even when the wait fails, because it was added to the
            // shared input system.
            Velkars.Engine.Input.InputSystem.Current.Remove(keys);
        }
        Until(() => mission.Stage == 2);
        Assert.True(fortress._forwardSpeed > 0f);
        Assert.False(fortress._dontChangeAltitude);
        Assert.True(vehicle.GetLandinBlock());   // no landing before the enemy is beaten
        Assert.NotNull(mission._way1.ArmedPoint);

        // ToList fixes the set of enemies before the first one is destroyed, so a change to
        // _allObjects during the loop cannot upset the enumeration.
        foreach (var enemy in mission._allObjects.Where(b => b._team != playerTeam).ToList())
            EngineObject.Destroy(enemy.GameObject);
        Until(() => mission.Stage == 3);
        Assert.False(vehicle.GetLandinBlock());
        Assert.NotNull(mission._returnWay.ArmedPoint);

        // The landing is started by a direct call instead of being flown. It comes after the check
        // that the landing block is gone.
        vehicle.FastLandingToMothership(fortress, mission._skatLandingPoint!, false);
        Until(() => mission.Stage == 4);
        Assert.Null(mission._returnWay.ArmedPoint);
        Until(() => Scene == Utilities.MainMenuPreloaderLevelName);
        // The mission may have been destroyed along with its scene by the time the menu preloader
        // is current, so either outcome counts as an ended mission.
        Assert.True(mission.IsCompleted || !mission.IsAlive);
    }
}

public class SurvivalMissionTests : Velkars.Tests.App.ClientWorld
{
    /// <summary>
    /// The base world gets frames of 0.05 s, so 2.5 s is 50 frames and the 3 second mark can be
    /// tested closely from both sides.
    /// </summary>
    public SurvivalMissionTests() : base(0.05f) { }

    [Fact]
    public void The_greeting_is_one_of_the_two_dialogs_and_both_come_up()
    {
        // The key is drawn at random. With 200 draws a missing dialog is practically ruled out if
        // both are about equally likely, and Distinct with OrderBy makes the result independent of
        // the draw order.
        var keys = Enumerable.Range(0, 200).Select(_ => MissionSurvival.GreetingKey()).Distinct().OrderBy(k => k).ToList();
        Assert.Equal(["SurvivalDialog1", "SurvivalDialog2"], keys);
    }

    [Fact]
    public void The_fortress_greets_once_3_seconds_in_when_the_banner_is_free()
    {
        var banner = Spawn<BattleNotification>();
        banner._container = new GameObject("container");
        // The container starts hidden, which is the state in which the banner is free to take the
        // greeting.
        banner._container.SetActive(false);
        banner._author = new GameObject("author").AddComponent<Velkars.Engine.UI.Text>();
        banner._description = new GameObject("description").AddComponent<Velkars.Engine.UI.Text>();
        Spawn<MissionSurvival>();
        // The first run ends at 2.5 s with the banner still hidden, and the second ends at 3.5 s,
        // so the greeting must appear between the two.
        Host.RunFor(2.5f);
        Assert.False(banner._container.ActiveSelf);
        Host.RunFor(1f);
        Assert.True(banner._container.ActiveSelf);
        Assert.Equal(MissionSurvival.FortressKey, banner._author.Value);
        // Only the prefix is compared, because which of the two dialogs comes up is random.
        Assert.StartsWith(MissionSurvival.DialogKeyPrefix, banner._description.Value);
    }
}
