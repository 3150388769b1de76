/*
 * Checks how flares divert guided missiles and how the missile warning tracks them. Flying spawns
 * a vehicle pinned at the origin, and Missile creates motionless projectiles at chosen distances.
 * Tests register these with the heat trap or the alert detector, use the flares or let time pass,
 * and then read the diverted names, charges, cooldown and warning values. The last test covers the
 * trigger flags that the same vehicle consumes on each step.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Vehicles;
using Velkars.Weapons;
using Velkars.Weapons.Control;
using Velkars.Weapons.Projectiles;

namespace Velkars.Tests.Vehicles.Damage;

public class FlaresAndWarningsTests : VehicleWorld
{
    /// <summary>A guided projectile standing still at <paramref name="at"/> (disabled, so it neither flies nor ends).</summary>
    private static WeapBullet Missile(Vector3 at, string name)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var bullet = go.AddComponent<WeapBullet>();
        bullet.Enabled = false;
        return bullet;
    }

    /// <summary>
    /// The spawn step runs first; then movement is switched off and the position reset, so a
    /// missile's Z is its distance from the vehicle. Charges are fixed at 5, the number the
    /// expected results rely on.
    /// </summary>
    private (VehShip Vehicle, HeatTrap Trap, List<string> Diverted) Flying(bool bot = false)
    {
        var v = VehicleFactory.Spawn(bot ? VehicleFactory.BotTemplate : VehicleFactory.PlayerTemplate, DefaultLoadout(), Vector3.Zero, Quaternion.Identity)!;
        Host.Step();
        v._applyMovement = false;
        v.Transform.Position = Vector3.Zero;
        var trap = v.heatTrap!;
        trap.maxCharges = 5;
        var diverted = new List<string>();
        trap.BulletDiverted += b => diverted.Add(b.Name);
        return (v, trap, diverted);
    }

    /// <summary>Missiles m0, m1, … registered in order at 100, 200, … m, except that <paramref name="order"/> reorders their distances.</summary>
    [Theory]
    [InlineData(3, "m2 m1 m0", "", 2)]
    [InlineData(7, "m0 m1 m2 m3 m4", "m6 m5", 0)]
    public void One_flare_use_diverts_the_nearest_missiles_one_charge_each(int missiles, string divertedOrder, string stillListed, int chargesLeft)
    {
        var (_, trap, diverted) = Flying();
        // Index order is distance order: m0 is at 100 and m6 at 700. Three missiles use three of
        // the 5 charges and go farthest first, leaving 2. Of seven, the nearest five go nearest
        // first, and m6 and m5 stay listed.
        var all = Enumerable.Range(0, missiles).Select(i => Missile(new Vector3(0, 0, 100 * (i + 1)), "m" + i)).ToList();
        foreach (var m in all)
            trap.RegisterBullet(m);

        trap.UseTrap();

        Assert.Equal(divertedOrder.Split(' '), diverted);
        // Without RemoveEmptyEntries an empty expectation would split into one empty name instead
        // of no names.
        Assert.Equal(stillListed.Split(' ', StringSplitOptions.RemoveEmptyEntries), trap.IncomingBullets.Select(b => b.Name));
        Assert.Equal(chargesLeft, trap._chargesCount);
        Assert.True(trap.IsActive);
    }

    [Fact]
    public void Charges_left_divert_missiles_launched_during_the_burn_and_none_after_it()
    {
        var (_, trap, diverted) = Flying();
        trap.RegisterBullet(Missile(new Vector3(0, 0, 300), "early"));
        trap.UseTrap();
        // The early missile took one charge when the flares were lit, so four remain for a to d,
        // and e stays listed.
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
            trap.RegisterBullet(Missile(new Vector3(0, 0, 500), name));
        Assert.Equal(["early", "a", "b", "c", "d"], diverted);
        Assert.Equal(["e"], trap.IncomingBullets.Select(b => b.Name));

        Host.RunFor(trap._lifetime + 0.1f);
        Assert.False(trap.IsActive);
        trap.RegisterBullet(Missile(new Vector3(0, 0, 500), "late"));
        Assert.Equal(5, diverted.Count);
    }

    [Fact]
    public void A_bot_copys_flares_burn_out_after_their_lifetime_and_stop_resisting_damage()
    {
        var (bot, trap, _) = Flying(bot: true);
        trap.UseTrap();
        // The two runs bracket the end of the burn, checking 0.2 seconds before it and 0.2 seconds
        // after.
        Host.RunFor(trap._lifetime - 0.2f);
        Assert.True(trap.IsActive);
        Host.RunFor(0.4f);
        Assert.False(trap.IsActive);
        // No missile was registered, yet the charges are gone: the end of the burn discards unused
        // ones.
        Assert.Equal(0, trap._chargesCount);
        float before = bot._fireable!.health;
        bot._fireable.AddDamage(null, new FireableObjects.DamageOptions(40, "gun"));
        // The full 40 points must come off the health once the flares are out.
        Assert.Equal(40, before - bot._fireable.health);
    }

    [Fact]
    public void The_flare_button_does_nothing_during_the_cooldown_and_spent_uses_return_60_s_after_the_last()
    {
        var (v, trap, _) = Flying();
        // With the pilot's control off, the flags set by hand are the input the step acts on.
        v.Pilot!._enableControl = false;
        trap.maxAmmo = 1;
        v._heatTrapDelayMax = 5;
        // Called after the limits are changed so that the reload works with the single use set
        // above.
        v.Vehicle_ReloadAbility();
        int uses = 0;
        trap.TrapUsed += () => uses++;

        v._controlAbilityUse = true;
        Host.Step();
        Assert.Equal(1, uses);
        Assert.Equal(0, v.FlaresLeft);
        Assert.False(v._controlAbilityUse);

        Host.RunFor(30f);
        // 30 of the 60 seconds have passed, so readiness is about one half.
        Assert.InRange(v.FlareReadiness, 0.45f, 0.55f);
        v._controlAbilityUse = true;
        Host.Step();
        Assert.Equal(1, uses);
        Assert.False(v._controlAbilityUse); // the press is not remembered

        // This brings the wait to about 60.5 seconds since the successful use, so the refused
        // press halfway through must not have restarted it.
        Host.RunFor(30.5f);
        Assert.Equal(1, v.FlaresLeft);
        v._controlAbilityUse = true;
        Host.Step();
        Assert.Equal(2, uses);
    }

    [Fact]
    public void The_missile_warning_follows_the_nearest_registered_missile()
    {
        var (v, trap, _) = Flying();
        var detector = AircraftAlertDetector.Of(v);
        Host.Step();
        var near = Missile(new Vector3(0, 0, 12.5f), "near");
        var far = Missile(new Vector3(0, 0, 30.6f), "far");
        detector.AddAlert(near);
        // The same missile is added twice on purpose; one removal must clear both entries and
        // leave a count of 1.
        detector.AddAlert(near);
        detector.AddAlert(far);
        Host.Step();
        Assert.True(detector.HasAlert());
        // 12.5 is shown as 12 and 30.6 as 31, so distances are rounded rather than cut off, and
        // this half goes to the even number.
        Assert.Equal((true, 12), (detector.MissileWarning, detector.MissileDistance));
        Assert.Equal(AircraftAlertDetector.AlarmVolume, detector.AlarmLevel);

        detector.RemoveAlert(near); // both entries go
        Host.Step();
        Assert.Equal((true, 31, 1), (detector.MissileWarning, detector.MissileDistance, detector.MissileCount));

        // The far missile still exists and was not removed, so respawning itself has to clear the
        // alerts and silence the alarm.
        v.Respawn_MP(Vector3.Zero, Quaternion.Identity);
        Host.Step();
        Assert.Equal((false, 0, 0f), (detector.MissileWarning, detector.MissileDistance, detector.AlarmLevel));
        Assert.False(detector.HasAlert());
    }

    [Fact]
    public void A_bots_incoming_missile_raises_its_alert_without_any_warning()
    {
        var (bot, trap, _) = Flying(bot: true);
        // Registering with the trap is enough to reach the bot's detector, which must hold the
        // alert without a warning or a sound source.
        trap.RegisterBullet(Missile(new Vector3(0, 0, 200), "m"));
        var detector = bot.GetComponent<AircraftAlertDetector>()!;
        Host.Step();
        Assert.True(detector.HasAlert());
        Assert.False(detector.MissileWarning);
        Assert.Null(detector._alertSource);
    }

    [Fact]
    public void No_weapon_fires_while_dead_and_the_missile_trigger_lasts_one_frame()
    {
        var (v, _, _) = Flying();
        v.Pilot!._enableControl = false;
        v._controlFirePrimary = true;
        v._controlFireSecodary = true;
        Host.Step();
        Assert.True(v._primaryWeapons[0]!._openFire);
        // The step consumes the missile trigger but leaves the gun trigger set, so on the next
        // step the gun still fires and the missile weapon does not.
        Assert.False(v._controlFireSecodary);
        Host.Step();
        Assert.True(v._primaryWeapons[0]!._openFire);
        Assert.False(v._secondaryWeapons[0]!._openFire);

        v.Death();
        // The trigger is set after the death, so the step has to clear it as well as keep the gun
        // closed.
        v._controlFirePrimary = true;
        Host.Step();
        Assert.False(v._controlFirePrimary);
        Assert.False(v._primaryWeapons[0]!._openFire);
    }
}
