/*
 * Checks what follows a plane's death: whether and when it comes back, when the battle ends, and
 * what becomes of the wreck and of a crowded spawn point. The battle tests call Battle first,
 * spawn a plane, kill it and advance simulated time through Host. They then read counters fed by
 * the plane's events or kept by the base class. The clearance offset and the wreck's push are also
 * tested by calling their calculations directly, without a battle.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Vehicles;
using Velkars.Vehicles.Respawn;

namespace Velkars.Tests.Vehicles.Damage;

public class RespawnTests : DamageWorld
{
    /// <summary>At a spawn point, give or take a frame of flight.</summary>
    private static bool NearAPoint(Vector3 p) => Vector3.Distance(p, Point0) < 5 || Vector3.Distance(p, Point1) < 5;

    [Theory]
    [InlineData(RoundType.KR_DEATHMATCH)]
    [InlineData(RoundType.KR_TEAMDEATHMATCH)]
    public void In_deathmatch_modes_a_crashed_plane_respawns_at_a_spawn_point_after_5_seconds(RoundType round)
    {
        Battle(round);
        var v = LocalVehicle();
        Assert.True(NearAPoint(v.Transform.Position));
        int respawns = 0;
        v.OnRespawn += _ => respawns++;
        // Moves the plane off its spawn point before the kill, so the position check at the end
        // tests where the respawn puts it and not where it first appeared.
        v.Transform.Position = new Vector3(700, 50, 700);
        Kill(v);
        Assert.True(v.Vehicle_GetDeathStatus());

        // The two runs bracket the delay: after 4.9 s the plane is still dead, and 0.2 s more
        // takes the clock to 5.1 s, by which time exactly one respawn has been raised.
        Host.RunFor(4.9f);
        Assert.True(v.Vehicle_GetDeathStatus());
        Assert.Equal(0, respawns);
        Host.RunFor(0.2f);
        Assert.False(v.Vehicle_GetDeathStatus());
        Assert.Equal(1, respawns);
        Assert.True(NearAPoint(v.Transform.Position));
        // The new life must start with full health, a cleared reward flag and an active collision
        // object.
        Assert.Equal(v._fireable!.MaxHealth, v._fireable.health);
        Assert.False(v._fireable.RewardWasSended);
        Assert.True(v._shipCollision!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(RoundType.UNDEFINED)]
    [InlineData(RoundType.TUTORIAL)]
    public void In_other_rounds_the_plane_stays_dead(RoundType round)
    {
        Battle(round);
        var v = LocalVehicle();
        Kill(v);
        // Ten seconds is twice the deathmatch delay, so a respawn that was merely pending would
        // have shown by now.
        Host.RunFor(10f);
        Assert.True(v.Vehicle_GetDeathStatus());
        Assert.Equal(0, BattleEnds);
    }

    [Fact]
    public void A_mission_death_without_a_leave_behaviour_is_logged_once_and_ends_the_battle()
    {
        Battle(RoundType.KR_DEATHMATCH);
        // The round type alone would bring the plane back; the GameModeMission component is what
        // turns the local player's death into a battle end.
        new GameObject("mission").AddComponent<GameModeMission>();
        var v = LocalVehicle();
        Kill(v);
        Host.RunFor(7f);
        Assert.Equal(1, BattleEnds);
        Assert.Single(Errors, e => e.Contains(BattleExit.NoLeaveBehaviour));
    }

    [Fact]
    public void A_bots_death_in_a_mission_neither_ends_the_battle_nor_respawns_it()
    {
        Battle(RoundType.KR_DEATHMATCH);
        new GameObject("mission").AddComponent<GameModeMission>();
        LocalVehicle();
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_mig29"), new Vector3(0, 500, 900), Quaternion.Identity)!;
        Host.Step();
        // Placed before the counter is attached, so this call cannot be counted as a respawn after
        // death.
        bot.Respawn_MP(bot.Transform.Position, Quaternion.Identity);
        int respawns = 0;
        bot.OnRespawn += _ => respawns++;
        // The hit has no attacker and deals twice the bot's full health, so one call is enough to
        // kill it.
        bot.ApplyDamageOffline(null, bot._fireable!.MaxHealth * 2, "missile_aim9");
        Host.RunFor(7f);
        Assert.Equal(0, BattleEnds);
        Assert.Equal(0, respawns);
    }

    [Fact]
    public void A_death_leaves_one_pushed_wreck_and_a_second_death_only_announces_it_again()
    {
        Battle(RoundType.KR_DEATHMATCH);
        var v = LocalVehicle();
        int deaths = 0;
        v.OnDeath += _ => deaths++;
        Kill(v);
        // Taken after the first death, so the comparison below shows that the second Death raises
        // the event again but adds nothing to the score.
        int deathScore = v.Deaths;
        v.Death();
        Assert.Equal(2, deaths);
        Assert.Equal(deathScore, v.Deaths);
        // One wreck, which the death pushed away.
        var wreck = Assert.Single(EngineObject.FindObjectsOfType<Engine.Physics.Rigidbody>(), b => b.GameObject.Name.EndsWith(" wreck"));
        var from = wreck.Transform.Position;
        Host.Step();
        Assert.True(Vector3.Distance(from, wreck.Transform.Position) > 0.01f);
    }

    [Theory]
    [InlineData(1, 2, 15f, "UP")]
    [InlineData(3, 2, -15f, "DN")]
    public void A_respawn_next_to_another_plane_moves_15_m_up_for_the_lower_actor_number_else_down(int mine, int other, float dy, string text)
    {
        // From height 200, actor 1 against 2 ends at 215 and actor 3 against 2 at 185; X and Z
        // must stay at 10.
        var source = new Vector3(10, 200, 10);
        var result = RespawnClearance.Offset(source, mine, other, out bool up);
        Assert.Equal(source + new Vector3(0, dy, 0), result);
        Assert.Equal(text == "UP", up);
    }

    [Fact]
    public void The_local_respawn_position_is_corrected_near_a_hovering_bot_and_logged()
    {
        Battle(RoundType.KR_DEATHMATCH);
        var v = LocalVehicle();
        // The bot stands 10 units from Point0 along Z, so a respawn at exactly Point0 finds
        // another plane too close.
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_mig29"), Point0 + new Vector3(0, 0, 10), Quaternion.Identity)!;
        Host.Step();
        v.Respawn_MP(Point0, Quaternion.Identity);
        // The local vehicle's owner is actor 1; the offline bot's view has no owner (0), so the local one goes down.
        Assert.Equal(Point0 - new Vector3(0, 15, 0), v.Transform.Position);
        Assert.Contains(Infos, i => i.StartsWith("Corrected player pos: DN 1 "));
    }

    [Fact]
    public void The_wreck_is_pushed_by_draws_in_its_ranges_plus_the_airframe_speeds()
    {
        var asked = new List<(int, int)>();
        var (force, torque) = WreckPush.Draw((lo, hi) => { asked.Add((lo, hi)); return hi - 1; }, 20f, 40f);
        Assert.Equal([(-3000, 3000), (0, 3000), (-3000, 3000), (-3000, 3000)], asked);
        // The four draws fill X and Y of both vectors. Z uses none: force Z is 20 × 500 + 40 × 300
        // = 22000 from the two speeds, and torque Z is a constant 2500.
        Assert.Equal(new Vector3(2999, 2999, 20 * 500 + 40 * 300), force);
        Assert.Equal(new Vector3(2999, 2999, 2500), torque);
    }
}
