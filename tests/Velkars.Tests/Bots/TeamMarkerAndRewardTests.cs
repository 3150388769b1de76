/*
 * Checks two small pieces of battle set-up that depend on the game mode. A bot's marker gets its
 * colour and read-outs from the side it is on, but only after the game mode knows the local
 * player. A kill reward takes its name from the kind of battle during its first frame, and falls
 * back to a default name with a logged error when there is no game mode.
 */
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;

namespace Velkars.Tests.Bots;

public class TeamMarkerAndRewardTests : VehicleWorld
{
    [Theory]
    [InlineData(AritifitialIntelegenceTeam.ALLY, 115, 235, 96, false)]
    [InlineData(AritifitialIntelegenceTeam.ENEMY, 248, 58, 72, true)]
    public void A_bot_marker_is_coloured_by_side_once_the_local_player_exists(AritifitialIntelegenceTeam side, int r, int g, int b, bool readOuts)
    {
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        var go = new GameObject("bot");
        var hud = go.AddComponent<Velkars.Hud.Markers.WorldMarker>();
        go.AddComponent<Targetable>();
        var marker = go.AddComponent<ArtifitialIntelegenceTeam>();
        // The side is set before the first frame runs, so the marker can't settle on another one
        // first.
        marker._currentTeam = side;
        // Five seconds without a local player show that the marker keeps waiting and leaves the
        // HUD marker untouched.
        Host.RunFor(5f);
        Assert.False(marker.Marked);
        Assert.False(hud.IsSetUp);

        var pilot = new GameObject("player");
        pilot.AddComponent<NetworkView>();
        // This assignment is what the marker waits for. One frame later it must be coloured.
        mode.GlobalPlayer = pilot.AddComponent<Player>();
        Host.Step();
        Assert.True(marker.Marked);
        // The HUD colour is converted to bytes, so the comparison is made on whole channel values
        // from 0 to 255.
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, 255), (Color32)hud.DefaultColor);
        Assert.Equal(hud.DefaultColor, hud.IconColor);
        Assert.Equal(readOuts, hud.ShowDistance);
        Assert.Equal(readOuts, hud.OffScreenIndicator);
        Assert.Equal(readOuts, hud.OffScreenDistance);
        Assert.Equal((int)Team.UNDEFINED, marker.GetTeam()); // no pilot on the bot
    }

    [Theory]
    [InlineData(RoundType.KR_SURVIVAL, "KR_SURVIVAL_Kill")]
    [InlineData(RoundType.HQ_RAID, "HQ_RAID_Kill")]
    public void A_kill_reward_is_named_by_the_battle_kind(RoundType kind, string name)
    {
        // The battle kind is set before the reward exists, because the reward reads it in its
        // first frame. KR_SURVIVAL gives "KR_SURVIVAL_Kill".
        new GameObject("GameMode").AddComponent<GameMode>().DefaulMode = kind;
        var reward = new GameObject("enemy").AddComponent<KillReward>();
        Host.Step();
        Assert.Equal(name, reward.rewardName);
    }

    [Fact]
    public void Without_a_game_mode_the_reward_keeps_its_name_and_logs()
    {
        var reward = new GameObject("enemy").AddComponent<KillReward>();
        Host.Step();
        Assert.Equal(KillReward.DefaultRewardName, reward.rewardName);
        Assert.Single(Errors);
        // The missing game mode doesn't block the reward: it can still be given and is marked as
        // given.
        reward.AddReward("gun", reward.GameObject, "10");
        Assert.True(reward._rewardGeted);
    }
}
