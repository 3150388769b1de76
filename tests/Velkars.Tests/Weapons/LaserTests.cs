/*
 * Checks the laser's cycle of latching on a target, charging, firing and reloading, and the
 * warning sent to the player it charges on. Shooter spawns a plane and hands out its laser, Aim
 * replaces the laser's sight with a fixed answer, and Hold presses the trigger once per frame. Aim
 * has to come before Hold, so that the presses meet the chosen target. The last two tests skip the
 * charging, drive the LaserNotificator directly and read the calls it recorded in Sent.
 */
using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Velkars.Weapons;
using Velkars.Weapons.Targeting;

namespace Velkars.Tests.Weapons;

public class LaserTests : VehicleWorld
{
    /// <summary>
    /// The loadout is given as pairs of item id and level. Movement is switched off so that
    /// distances measured from (0, 500, 0) hold, and one frame runs before the secondary weapon is
    /// read.
    /// </summary>
    private VehShip Shooter(out LaserWeapon laser)
    {
        var shooter = SpawnPlayer(VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, VehicleContent.Laser, 1, "camo_grey", 1, "flare_basic", 1), new Vector3(0, 500, 0));
        shooter._applyMovement = false;
        Host.Step();
        laser = Assert.IsType<LaserWeapon>(shooter._secondaryWeapons[0]);
        return shooter;
    }

    /// <summary>A target without network view: it takes the beam's damage by the message "AddDamage".</summary>
    private static FireableObjects Dummy(Vector3 at)
    {
        // The dummy gets no collider, so it cannot itself block a line drawn to it. Its 1000
        // health outlasts the two volleys of 323.2 that the reload test fires.
        var go = new GameObject("dummy");
        go.Transform.Position = at;
        var health = go.AddComponent<FireableObjects>();
        health.SetHealth(1000);
        return health;
    }

    /// <summary>
    /// A null target makes the sight empty, which is how the discharge test takes the target away.
    /// </summary>
    private static void Aim(LaserWeapon laser, GameObject? target) =>
        laser.SightTarget = _ => VehicelTargetibles.ForObject(target);

    /// <summary>
    /// Time is counted in frames of 0.02 s, so 1.5 s is about 75 presses with one simulated frame
    /// after each. Rounding in the float sum can shift the count by a frame, so callers need some
    /// slack.
    /// </summary>
    private void Hold(LaserWeapon laser, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            laser.Weapon_Fire(true);
            Host.Step();
        }
    }

    /// <summary>
    /// Beam effects that exist but are switched off are left out of the count.
    /// </summary>
    private int Beams() => EngineObject.FindObjectsOfType<LaserEffect>().Count(e => e.GameObject.ActiveInHierarchy);

    [Fact]
    public void The_laser_takes_its_numbers_from_its_design_row_and_carries_two_pods()
    {
        Shooter(out var laser);
        Assert.Equal(320f * 1.01f, laser.Damage, 3);   // the grey camouflage adds 1 % damage
        Assert.Equal(500f, laser.TargetRange);
        Assert.Equal(laser.TargetRange, laser.Weapon_GetFireRange());
        Assert.Equal(0.6f, laser.ChargeSpeed, 3);
        Assert.Equal(8f, laser._reloadTimeMax);
        Assert.Equal(2, laser.MainPilons.Count);
        Assert.NotNull(laser._laserNotificator);
    }

    /// <summary>
    /// With a range of 500 the target stands at 495 or 505. No frame runs after the press, so both
    /// flags must already be set by Weapon_Fire itself.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1.01f, false)]
    public void A_press_latches_only_on_a_target_within_range(float rangeFactor, bool latched)
    {
        Shooter(out var laser);
        var target = Dummy(new Vector3(0, 500, laser.TargetRange * rangeFactor));
        Aim(laser, target.GameObject);
        laser.Weapon_Fire(true);
        Assert.Equal(latched, laser._isFireButtonClicked);
        Assert.Equal(latched, laser.IsReachableTarget);
    }

    /// <summary>
    /// At 0.6 per second, 1.5 s gives a charge of 0.9, and 0.3 s more passes 1 and fires. Health
    /// drops from 1000 to 676.8: two beams are drawn, but the 323.2 damage is counted once. The
    /// presses left over after the shot fall into the reload, so charge and latch stay cleared.
    /// </summary>
    [Fact]
    public void A_full_charge_fires_one_beam_per_pod_and_deals_its_damage_once()
    {
        Shooter(out var laser);
        var target = Dummy(new Vector3(0, 500, 100));
        Aim(laser, target.GameObject);
        // 0.6 charge per second: full after about 1.7 s of steady aim.
        Hold(laser, 1.5f);
        Assert.InRange(laser.CurrentChargeTime, 0.8f, 0.95f);
        Assert.Equal(1000f, target.health);
        Hold(laser, 0.3f);
        Assert.Equal(1000f - laser.Damage, target.health);
        Assert.Equal(2, Beams());
        Assert.Equal(0f, laser.CurrentChargeTime);
        Assert.False(laser._isFireButtonClicked);
    }

    [Fact]
    public void A_press_during_the_reload_is_discarded_and_the_pilot_must_press_again()
    {
        Shooter(out var laser);
        var target = Dummy(new Vector3(0, 500, 100));
        Aim(laser, target.GameObject);
        Hold(laser, 1.9f);
        Assert.Equal(1000f - laser.Damage, target.health);
        // One press just after the volley, then the trigger is left alone for longer than the reload.
        laser.Weapon_Fire(true);
        Host.Step();
        Assert.False(laser._isFireButtonClicked);
        // 450 frames of 0.02 s are 9 s, longer than the 8 s reload. A press remembered from the
        // reload would show up here as charge or damage.
        for (int i = 0; i < 450; i++) Host.Step();
        Assert.Equal(0f, laser.CurrentChargeTime);
        Assert.Equal(1000f - laser.Damage, target.health);
        Hold(laser, 1.9f);
        Assert.Equal(1000f - 2 * laser.Damage, target.health);
    }

    /// <summary>
    /// Hold keeps pressing after the sight is emptied, so the drain comes from the lost target and
    /// not from a released trigger. The bounds of 0.18 and 0.22 s allow one frame either side of
    /// the 0.2 s held.
    /// </summary>
    [Fact]
    public void Losing_the_target_drains_the_charge_twice_as_fast_as_it_grew()
    {
        Shooter(out var laser);
        var target = Dummy(new Vector3(0, 500, 100));
        Aim(laser, target.GameObject);
        Hold(laser, 1f);
        float charged = laser.CurrentChargeTime;
        Aim(laser, null);
        Hold(laser, 0.2f);
        Assert.InRange(laser.CurrentChargeTime, charged - 0.22f * laser.DischargeSpeed, charged - 0.18f * laser.DischargeSpeed);
        Assert.False(laser._isFireButtonClicked);
    }

    /// <summary>
    /// The wall fills z 48 to 52, between the shooter at 0 and the target at 100. The charge still
    /// completes and both beams are drawn; only the damage is withheld, and a message is logged.
    /// </summary>
    [Fact]
    public void An_obstacle_on_the_line_takes_the_beams_and_the_target_no_damage()
    {
        Shooter(out var laser);
        var target = Dummy(new Vector3(0, 500, 100));
        var wall = new GameObject("hill");
        wall.Transform.Position = new Vector3(0, 500, 50);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 4);
        Host.Step();
        Aim(laser, target.GameObject);
        using var log = new Velkars.Testing.LogCapture();
        Hold(laser, 1.9f);
        Assert.Equal(1000f, target.health);
        Assert.Contains(log.Messages, m => m.Text.Contains(LaserWeapon.ObstacleMessage));
        Assert.Equal(2, Beams());
    }

    /// <summary>
    /// One second of charging reaches about 0.6, so the laser has not fired yet when the throttle
    /// is read. The window is wider upward because the flight works against the laser in that
    /// direction.
    /// </summary>
    [Fact]
    public void Charging_pulls_the_throttle_toward_the_slow_down_level()
    {
        var shooter = Shooter(out var laser);
        var target = Dummy(new Vector3(0, 500, 100));
        Aim(laser, target.GameObject);
        shooter._forwardSpeed = 1f;
        Hold(laser, 1f);
        // The flight pulls the throttle back up each frame; the laser holds it near its slow-down level.
        Assert.InRange(shooter._forwardSpeed, laser.CorrectedSlowCoeff - 0.05f, laser.CorrectedSlowCoeff + 0.15f);
    }

    /// <summary>
    /// SendDamageToTarget is called directly, so neither charge nor range plays a part. The object
    /// has no FireableObjects, and the logged message is what the test looks for.
    /// </summary>
    [Fact]
    public void A_target_without_health_gets_no_damage_and_an_error()
    {
        Shooter(out var laser);
        var go = new GameObject("rock");
        go.Transform.Position = new Vector3(0, 500, 100);
        using var log = new Velkars.Testing.LogCapture();
        laser.SendDamageToTarget(go);
        Assert.Contains(log.Messages, m => m.Text.Contains(LaserWeapon.NoBotMessage));
    }

    /// <summary>
    /// The client is never connected; it only supplies a distinct RoomPlayer with a nickname.
    /// </summary>
    private static RoomPlayer Player(string name) => new RoomClient(new RoomClientSettings()) { NickName = name }.LocalPlayer;

    /// <summary>
    /// ShowNotification is called on each frame of a charge, yet 30 calls must leave one entry in
    /// Sent. StopNotification ends that warning, so the next 30 calls add a new one.
    /// </summary>
    [Fact]
    public void The_victim_is_warned_once_per_charge_and_again_on_the_next_charge()
    {
        var shooter = Shooter(out var laser);
        var notifier = laser._laserNotificator!;
        var victim = Player("victim");
        // A charge of many frames on the same player, completed; then a second charge on the same player.
        for (int i = 0; i < 30; i++) notifier.ShowNotification(victim);
        notifier.StopNotification(victim);
        for (int i = 0; i < 30; i++) notifier.ShowNotification(victim);
        notifier.StopNotification(victim);
        Assert.Equal(new[] { LaserNotificator.ShowCall, LaserNotificator.StopCall, LaserNotificator.ShowCall, LaserNotificator.StopCall },
            notifier.Sent.Select(s => s.Call));
    }

    /// <summary>
    /// Showing to the second player must itself send the stop to the first, which makes the later
    /// explicit stop a call without effect. The damage of 100000 then kills the shooter, and three
    /// frames are given for the final stop to go out.
    /// </summary>
    [Fact]
    public void A_charge_moving_to_another_player_stops_the_first_warning_and_the_shooters_death_stops_the_last()
    {
        var shooter = Shooter(out var laser);
        var notifier = laser._laserNotificator!;
        var first = Player("first");
        var second = Player("second");
        notifier.ShowNotification(first);
        notifier.ShowNotification(second);
        notifier.StopNotification(first);     // not warned any more: nothing to stop
        shooter._fireable!.AddDamage(new FireableObjects.DamageOptions(100000, "test"));
        for (int i = 0; i < 3; i++) Host.Step();
        Assert.Equal(new[] { "Show first", "Stop first", "Show second", "Stop second" },
            notifier.Sent.Select(s => (s.Call == LaserNotificator.ShowCall ? "Show " : "Stop ") + (ReferenceEquals(s.Player, first) ? "first" : "second")));
    }
}
