/*
 * Pins down how a vehicle loses and regains health, and how an airframe's maximum health and
 * speeds are computed. HealthTests spawns a flying player, attaches a MessageRecorder and sends
 * damage through direct calls, crashes, the ground check and the vehicle's damage entry points,
 * then compares health, events and recorded messages. AirframeSettingsTests replaces the
 * definitions with small hand-made rows, so its expected values can be worked out on paper.
 * Rounding is half to even wherever whole numbers are expected, which the chosen inputs make
 * visible.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles;

public class HealthTests : VehicleWorld
{
    /// <summary>
    /// The recorder sits on the vehicle's own GameObject so that it receives the messages sent
    /// there, and it is added before the step so that it is present from the first tick.
    /// </summary>
    private (VehShip Vehicle, FireableObjects Health, MessageRecorder Messages) Flying(string plane = "item_f16")
    {
        var vehicle = SpawnPlayer(DefaultLoadout(plane));
        var recorder = vehicle.GameObject.AddComponent<MessageRecorder>();
        Host.Step();
        return (vehicle, vehicle._fireable!, recorder);
    }

    /// <summary>
    /// Reductions multiply: 100 halved by cantHit is 50, and a flare resisting 0.3 leaves 50 * 0.7
    /// = 35. Resistance is clamped to 0..1, so 1.5 absorbs the whole hit and -0.5 does not amplify
    /// it. The 12.5 row shows that AddDamage itself does not round.
    /// </summary>
    [Theory]
    [InlineData(100f, false, false, 0f, false, 100f)]
    [InlineData(100f, true, false, 0f, false, 50f)]
    [InlineData(100f, true, true, 0.3f, false, 35f)]
    [InlineData(100f, false, true, 1f, false, 0f)]
    [InlineData(100f, false, true, 1.5f, false, 0f)]
    [InlineData(100f, false, true, -0.5f, false, 100f)]
    [InlineData(100f, false, false, 0f, true, 0f)]
    [InlineData(12.5f, false, false, 0f, false, 12.5f)]
    public void Damage_is_halved_by_cant_hit_reduced_by_a_burning_flare_and_ignored_while_invincible(
        float dmg, bool cantHit, bool flare, float resist, bool invincible, float expectedDrop)
    {
        var (vehicle, health, messages) = Flying();
        health.SetCanHit(cantHit);
        health.Invincible = invincible;
        vehicle.heatTrap!.IsActive = flare;
        vehicle.heatTrap.damageResist = resist;
        float before = health.health;
        int rateEvents = 0;
        health.onHealthRateChanged += _ => rateEvents++;

        // AddDamage returns true for the hit that kills, not for any hit that lands, hence false
        // here even when 100 points are lost.
        Assert.False(health.AddDamage(null, new FireableObjects.DamageOptions(dmg, "gun")));
        Assert.Equal(expectedDrop, before - health.health, 3);
        // A fully absorbed hit still sends its message and event; invincibility suppresses both.
        Assert.Equal(invincible ? 0 : 1, messages.Damages);
        Assert.Equal(invincible ? 0 : 1, rateEvents);
    }

    [Fact]
    public void A_vehicle_dies_once_even_when_more_killing_hits_arrive()
    {
        var (vehicle, health, messages) = Flying();
        int deaths = 0, healthDeaths = 0;
        vehicle.OnDeath += _ => deaths++;
        health.onDeath += () => healthDeaths++;

        // Leaves exactly 10 health, so the following missile brings it to 0 and is the hit
        // credited with the death.
        Assert.False(health.AddDamage(null, new FireableObjects.DamageOptions(health.MaxHealth - 10, "gun")));
        Assert.True(health.AddDamage(null, new FireableObjects.DamageOptions(10, "missile")));
        Assert.Equal(0, health.health);
        Assert.False(health.AddDamage(null, new FireableObjects.DamageOptions(500, "gun")));
        // The same hit sent by method name must be ignored too: the recorder stays at two damages
        // and one death.
        vehicle.GameObject.SendMessage("AddDamage", new FireableObjects.DamageOptions(500, "gun"));

        Assert.Equal(0, health.health);
        Assert.Equal(["missile"], messages.Deaths);
        Assert.Equal(2, messages.Damages);
        Assert.Equal(1, deaths);
        Assert.Equal(1, healthDeaths);
        Assert.True(vehicle.Vehicle_GetDeathStatus());
        Assert.False(vehicle.IsAlive());
        Assert.False(vehicle._shipCollision!.GameObject.ActiveSelf);

        // A new life after respawn can die again.
        vehicle.Respawn(true);
        Assert.Equal(health.MaxHealth, health.health);
        // Respawn has to clear the dead state as well as refill health, or this hit would return
        // false and deaths would stay at 1.
        Assert.True(health.AddDamage(null, new FireableObjects.DamageOptions(health.MaxHealth * 2, "gun")));
        Assert.Equal(2, deaths);
    }

    [Fact]
    public void Damage_on_a_disabled_component_or_a_negative_maximum_does_nothing()
    {
        var (_, health, messages) = Flying();
        float before = health.health;
        // The two guards are tested in turn: the component is enabled again before the maximum
        // goes negative, so the second refusal cannot come from the first guard. The 5000 points
        // are meant to be lethal if either guard fails.
        health.Enabled = false;
        Assert.False(health.AddDamage(null, new FireableObjects.DamageOptions(5000, "gun")));
        health.Enabled = true;
        health.MaxHealth = -1;
        Assert.False(health.AddDamage(null, new FireableObjects.DamageOptions(5000, "gun")));
        Assert.Equal(before, health.health);
        Assert.Equal(0, messages.Damages);
        Assert.Empty(messages.Deaths);
    }

    [Fact]
    public void Repair_clamps_to_the_maximum_but_setting_health_does_not()
    {
        var (_, health, _) = Flying();
        health.health = 10;
        health.Repair(1_000_000);
        Assert.Equal(health.MaxHealth, health.health);
        // Writing health directly bypasses the clamp in Repair, so code that assigns it must
        // respect the maximum itself.
        health.health = health.MaxHealth + 50;
        Assert.Equal(health.MaxHealth + 50, health.health);
    }

    /// <summary>
    /// With a maximum of 1000, 500 + 5 gives 505 and 998 + 5 is cut to 1000. Health of 0 or below
    /// stays put, so regeneration cannot revive a dead aircraft.
    /// </summary>
    [Theory]
    [InlineData(500f, 5f, 505f)]
    [InlineData(1000f, 5f, 1000f)]
    [InlineData(998f, 5f, 1000f)]
    [InlineData(0f, 5f, 0f)]
    [InlineData(-20f, 5f, -20f)]
    [InlineData(500f, 0f, 500f)]
    public void Regeneration_adds_its_speed_once_per_tick_below_the_maximum_of_a_living_aircraft(float start, float speed, float afterFirstTick)
    {
        var health = new GameObject("target").AddComponent<FireableObjects>();
        health.SetHealth(1000);
        health.health = start;
        health.SetRegenSpeed(speed);
        health.Regeneration(0.02f);
        Assert.Equal(afterFirstTick, health.health);
        // The delay restarts at one second in all these rows, including those where nothing was
        // added.
        Assert.Equal(1f, health._regenDelay);
        // 49 calls of 0.02 s add up to 0.98 s, just short of the one-second delay, so no second
        // helping may arrive.
        for (int i = 0; i < 49; i++)
            health.Regeneration(0.02f);
        Assert.Equal(afterFirstTick, health.health);
    }

    [Fact]
    public void The_local_players_aircraft_regenerates_about_once_a_second_of_physics_time()
    {
        var (_, health, _) = Flying();
        // Set on the field after the step, so that the speed is known: 4 points a second for 3 s
        // should give about 12. The range 8 to 16 tolerates one tick more or less at the edges.
        health._regenSpeed = 4;
        health.health = health.MaxHealth - 100;
        float start = health.health;
        Host.RunFor(3.0f);
        float gained = health.health - start;
        Assert.InRange(gained, 8, 16);
    }

    /// <summary>
    /// The share is (forward + forsage) / 2 * 0.5: full throttle gives 0.25, adding full
    /// afterburner gives 0.5, and half throttle alone gives 0.125.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.25f)]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 0f, 0.125f)]
    [InlineData(0f, 0f, 0f)]
    public void A_crash_costs_the_maximum_health_times_half_the_throttle_and_afterburner_times_a_half(float forward, float forsage, float share)
    {
        var (vehicle, health, messages) = Flying();
        // A wall 30 m ahead of the nose.
        var wall = new GameObject("Wall");
        // The crash check casts a ray, so it needs a collider in front; the box is wide enough
        // that small offsets of the ray's start do not matter.
        wall.Transform.Position = vehicle.Transform.Position + new Vector3(0, 0, 30);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 1);
        vehicle._forwardSpeed = forward;
        vehicle._forsageSpeed = forsage;
        float before = health.health;

        vehicle._shipCollision!.ShipCollide();

        // The health lost is a whole number, rounded half to even, whereas CrashDamage returns the
        // unrounded product.
        Assert.Equal(MathF.Round(health.MaxHealth * share, MidpointRounding.ToEven), before - health.health);
        Assert.Equal(health.MaxHealth * share, VehShipCollision.CrashDamage(health.MaxHealth, forward, forsage), 3);
        // One damage message is expected in either case: a crash at zero throttle costs 0 health
        // but still counts as a hit.
        Assert.Equal(share > 0 ? 1 : 1, messages.Damages);
    }

    [Fact]
    public void A_crash_ray_that_hits_nothing_changes_nothing_and_the_own_aircraft_is_not_an_obstacle()
    {
        var (vehicle, health, messages) = Flying();
        // At full throttle a hit would cost a quarter of the maximum, so unchanged health shows
        // that the ray found neither an obstacle nor the aircraft's own colliders.
        vehicle._forwardSpeed = 1;
        var orient = vehicle._orient;
        vehicle._shipCollision!.ShipCollide();
        Assert.Equal(health.MaxHealth, health.health);
        Assert.Equal(orient, vehicle._orient);
        Assert.Equal(0, messages.Damages);
    }

    [Fact]
    public void Below_ground_the_local_player_and_bots_take_twice_their_maximum_as_a_kamikaze_strike()
    {
        var (vehicle, health, messages) = Flying();
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_su27"), new Vector3(50, -3, 0), System.Numerics.Quaternion.Identity)!;
        var botMessages = bot.GameObject.AddComponent<MessageRecorder>();
        // Moved below y = 0 after spawning, while the bot starts there at y = -3; one step must
        // catch both.
        vehicle.Transform.Position = new Vector3(0, -1, 0);
        Host.Step();
        Assert.Equal(["KAMIKADZE STRIKE"], messages.Deaths);
        // Twice the maximum is subtracted without a floor: maximum - 2 * maximum = -maximum.
        // Health can therefore be negative after death.
        Assert.Equal(-health.MaxHealth, health.health);
        Assert.Equal(["KAMIKADZE STRIKE"], botMessages.Deaths);
        // Both are still below ground, so a second step checks that the strike is not repeated on
        // a dead vehicle.
        Host.Step();
        Assert.Single(messages.Deaths);
    }

    [Fact]
    public void The_damage_entry_points_apply_whole_numbers_and_report_the_amount_received()
    {
        var (vehicle, health, _) = Flying();
        var shooter = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_mig29"), new Vector3(0, 200, 0), System.Numerics.Quaternion.Identity)!;
        var received = new List<(GameObject? From, float Dmg, string Weapon)>();
        vehicle.OnDamageReceived += (from, dmg, weapon) => received.Add((from, dmg, weapon));
        float before = health.health;

        // 12.5 rounds to 12 and 13.5 to 14 (half to even), 26 together. OnDamageReceived reports
        // the unrounded amounts, so listeners cannot sum them to get the health lost.
        shooter.NetworkDamageHim(vehicle.GameObject, 12.5f, "cannon_m61", vehicle.Transform.Position);
        Assert.Equal(12f, before - health.health);
        vehicle.ApplyDamageOffline(shooter.GameObject, 13.5f, "missile_aim9");
        Assert.Equal(26f, before - health.health);
        Assert.Equal([(shooter.GameObject, 12.5f, "cannon_m61"), (shooter.GameObject, 13.5f, "missile_aim9")], received);

        // A missing target is logged as information and leaves the earlier total untouched.
        shooter.NetworkDamageHim(null, 10, "gun", Vector3.Zero);
        Assert.Contains("NetworkDamageHim: null", Infos);
        Assert.Equal(26f, before - health.health);
    }

    [Fact]
    public void A_kill_by_another_vehicle_remembers_the_killer()
    {
        var (vehicle, health, _) = Flying();
        var shooter = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_mig29"), new Vector3(0, 200, 0), System.Numerics.Quaternion.Identity)!;
        // Damage equal to the full maximum is enough to kill, and the shooter that dealt it is
        // then stored as the victim's Killer.
        shooter.NetworkDamageHim(vehicle.GameObject, health.MaxHealth, "missile_r73", vehicle.Transform.Position);
        Assert.Same(shooter, vehicle.Killer);
        Assert.False(shooter._Optimize);
    }
}

/// <summary>
/// Checks Ship.LoadSettings on a bare airframe, with the definitions from WorkedValues handed to
/// the base constructor in place of the usual ones.
/// </summary>
public class AirframeSettingsTests : VehicleWorld
{
    public AirframeSettingsTests() : base(WorkedValues()) { }

    private static Definitions WorkedValues()
    {
        var defs = new Definitions();
        defs.PlaneInfos.Add(new PlaneInfo { id = "plane_a", level = 1, hp = 1000, speed = 30, forsageSpeed = 60, metricsSpeedMax = 2000 });
        // The odd numbers of plane_b and plane_c are chosen so that halving them ends in .5, once
        // above an even and once above an odd number.
        defs.PlaneInfos.Add(new PlaneInfo { id = "plane_b", level = 1, hp = 2405, speed = 10, forsageSpeed = 20, metricsSpeedMax = 1001 });
        defs.PlaneInfos.Add(new PlaneInfo { id = "plane_c", level = 1, hp = 2407, speed = 10, forsageSpeed = 20, metricsSpeedMax = 1003 });
        defs.CamouflageInfos.Add(new CamouflageInfo { id = "camo_a", level = 1, armor = 20, speed = -10 });
        defs.CamouflageInfos.Add(new CamouflageInfo { id = "camo_half", level = 1, armor = -50, speed = -50 });
        // The lists are filled by hand here, so the hook that normally follows deserialization has
        // to be called by hand, after the last row.
        defs.OnAfterDeserialize();
        return defs;
    }

    private static Ship Airframe() => new GameObject("airframe").AddComponent<Ship>();

    /// <summary>
    /// Camouflage values are percentages added to 100: 1000 hp with armor 20 gives 1200, speed 30
    /// with -10 gives 27. Halves go to the even neighbour: 2405 * 0.5 = 1202.5 becomes 1202, while
    /// 2407 * 0.5 = 1203.5 becomes 1204.
    /// </summary>
    [Theory]
    [InlineData("plane_a", "camo_a", 1200f, 27f, 54f, 1800f)]
    [InlineData("plane_b", "camo_half", 1202f, 5f, 10f, 500f)]
    [InlineData("plane_c", "camo_half", 1204f, 5f, 10f, 502f)]
    [InlineData("plane_a", "", 1000f, 30f, 60f, 2000f)]
    [InlineData("plane_a", "camo_none", 1000f, 30f, 60f, 2000f)]
    public void Settings_apply_the_camouflage_percentages_and_round_halves_to_even(string plane, string camo, float hp, float forward, float forsage, float metrics)
    {
        var ship = Airframe();
        var changes = new List<string>();
        ship.onParameteresChanged += (c, id) => changes.Add(c + " " + id);
        ship.LoadSettings(plane, 1, camo, 1);
        Assert.Equal(hp, ship.prop_hpMax);
        Assert.Equal(forward, ship.prop_forwardMax, 3);
        Assert.Equal(forsage, ship.prop_forsageMax, 3);
        Assert.Equal(metrics, ship._shipMetricsSpeedMax);
        Assert.Equal(["SHIP " + plane], changes);
        // An empty or unknown camouflage id is a warning, not a failure: the plane's base values
        // apply and the change event still fires once.
        Assert.Equal(camo is "camo_a" or "camo_half" ? 0 : 1,
            Warnings.Count(w => w == $"Cant load settings because materialInfo is null, id: {camo} level: 1"));
    }

    [Fact]
    public void A_plane_without_a_row_at_that_level_changes_nothing()
    {
        var ship = Airframe();
        int changes = 0;
        ship.onParameteresChanged += (_, _) => changes++;
        // No row exists for level 7, so loading stops before any assignment: the airframe's
        // built-in defaults remain and no event is raised, though the camouflage itself is valid.
        ship.LoadSettings("plane_a", 7, "camo_a", 1);
        Assert.Equal((350f, 20f, 40f, 2410f), (ship.prop_hpMax, ship.prop_forwardMax, ship.prop_forsageMax, ship._shipMetricsSpeedMax));
        Assert.Equal(0, changes);
        Assert.Contains("Cant load settings because plane info is null, id: plane_a level: 7", Errors);
    }

    [Fact]
    public void The_local_player_refresh_skips_airframes_of_others()
    {
        var ship = Airframe();
        int changes = 0;
        ship.onParameteresChanged += (_, _) => changes++;
        // The overload without arguments refreshes the local player's airframe; this one belongs
        // to no vehicle, so it must stay untouched.
        ship.LoadSettings();
        Assert.Equal(0, changes);
    }
}
