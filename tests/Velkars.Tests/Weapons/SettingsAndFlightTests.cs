/*
 * Covers how weapons take their numbers from the design rows and how projectiles fly and hit. The
 * settings tests edit rows in the shared definitions, then call LoadSettings on a bare weapon and
 * read its fields. The flight tests build targets with Target and projectiles with Launch, then
 * either run whole frames through FlyUntilEnded or call Step with a chosen time to check one
 * stretch of flight exactly.
 */
using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Velkars.Weapons;
using Velkars.Weapons.Projectiles;

namespace Velkars.Tests.Weapons;

public class WeaponSettingsTests : VehicleWorld
{
    private static Definitions Defs => DefinitionsContainer.instance!.data;

    /// <summary>
    /// The classification is set before any LoadSettings call, because it tells apart the cannon
    /// and missile cases below.
    /// </summary>
    private VehWeapon Weapon(WeaponClassification cls)
    {
        var w = new GameObject("w").AddComponent<VehWeapon>();
        w.Classification = cls;
        return w;
    }

    /// <summary>
    /// The factor is 1 + camoDamage / 100 and applies to both ends of the damage range. 25 turns 10
    /// and 14 into 12.5 and 17.5; -50 halves 10 and 20, so a negative percentage lowers the damage.
    /// </summary>
    [Theory]
    [InlineData(25f, 10f, 14f, 12.5f, 17.5f)]
    [InlineData(0f, 10f, 14f, 10f, 14f)]
    [InlineData(-50f, 10f, 20f, 5f, 10f)]
    public void Cannon_damage_is_raised_by_the_camouflage_percentage(float camoDamage, float dmg0, float dmg1, float min, float max)
    {
        var gun = Defs.cannonsData.First();
        var camo = Defs.camouflageData.First();
        (gun.dmg0, gun.dmg1, camo.damage) = (dmg0, dmg1, camoDamage);
        // The rows are edited before this point, since LoadSettings is what carries their values
        // into the weapon.
        var w = Weapon(WeaponClassification.PRIMARY);
        w.LoadSettings(gun.id, gun.level, camo.id, camo.level);
        Assert.Equal(min, w._bulletDamage[0], 4);
        Assert.Equal(max, w._bulletDamage[1], 4);
        Assert.Equal(gun.overheat, w._overheatCulling);
    }

    /// <summary>
    /// A half goes to the even neighbour, so 6.5 becomes 6 while 7.5 becomes 8. No camouflage is
    /// given, which leaves the damage multiplier at 1.
    /// </summary>
    [Theory]
    [InlineData(6.5f, 6)]
    [InlineData(7.5f, 8)]
    [InlineData(3f, 3)]
    public void Missile_ammunition_rounds_halves_to_even(float ammo, int expected)
    {
        var row = Defs.misslesData.First();
        row.ammo = ammo;
        var w = Weapon(WeaponClassification.SECONDARY);
        w.LoadSettings(row.id, row.level, null, 1);
        Assert.Equal(expected, w._ammoMax);
        Assert.Equal(row.reloadTime, w._reloadTimeMax);
        Assert.Equal(1f, w.dmgMultiplier);
    }

    /// <summary>
    /// Level 999 matches no row, so LoadSettings must leave the weapon as it was built: no info, no
    /// event and the default numbers.
    /// </summary>
    [Fact]
    public void A_missing_level_keeps_the_defaults_and_raises_no_event()
    {
        var gun = Defs.cannonsData.First();
        var w = Weapon(WeaponClassification.PRIMARY);
        int events = 0;
        w.onParameteresChanged += (_, _) => events++;
        w.LoadSettings(gun.id, 999, null, 1);
        Assert.Equal(0, events);
        Assert.Equal([20f, 20f], w._bulletDamage);
        Assert.Equal(0.2f, w._reloadTimeMax);
        Assert.Equal(100, w._ammoMax);
        Assert.Null(w._weaponInfo);
    }
}

/// <summary>Moves its object at a constant velocity.</summary>
public class Mover : Behaviour
{
    public Vector3 Velocity;
    /// <summary>
    /// Scaling by the frame time makes Velocity a distance per second, whatever the frame rate.
    /// </summary>
    protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}

/// <summary>
/// Targets here are plain boxes with health, so hits can be checked without spawning aircraft.
/// </summary>
public class FlightAndHitTests : VehicleWorld
{
    /// <summary>
    /// The default velocity is zero, so the Mover leaves the target standing unless a test passes
    /// one.
    /// </summary>
    private (GameObject Target, FireableObjects Health) Target(Vector3 at, Vector3 velocity = default)
    {
        var go = new GameObject("target") { Tag = "Untagged" };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        var health = go.AddComponent<FireableObjects>();
        health.MaxHealth = 1000;
        health.health = 1000;
        go.AddComponent<Mover>().Velocity = velocity;
        return (go, health);
    }

    /// <summary>
    /// The same damage is passed twice, so a hit has one known size instead of a range.
    /// </summary>
    private WeapBullet Launch(string template, Vector3 at, Quaternion rotation, GameObject? target, float dmg, Transform? owner = null)
    {
        var go = EngineObject.Instantiate(Templates.Load(template)!, at, rotation);
        var bullet = go.GetComponent<WeapBullet>()!;
        bullet.SetProjectileInfo(owner, null, target, dmg, dmg, "test_weapon");
        return bullet;
    }

    /// <summary>
    /// A projectile has ended when it is either destroyed or switched off. Validity is tested
    /// first, because a destroyed bullet's GameObject should not be read. False means it was still
    /// flying after maxFrames.
    /// </summary>
    private bool FlyUntilEnded(WeapBullet bullet, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Host.Step();
            if (!EngineObject.IsValid(bullet) || !bullet.GameObject.ActiveSelf) return true;
        }
        return false;
    }

    /// <summary>
    /// The target starts about 31 degrees off the missile's heading and crosses at 40 per second,
    /// so flying straight on would miss.
    /// </summary>
    [Fact]
    public void A_guided_missile_turns_onto_a_crossing_target_and_damages_it()
    {
        var (target, health) = Target(new Vector3(300, 0, 500), new Vector3(-40, 0, 0));
        var missile = Launch(WeaponContent.MissileTemplate, Vector3.Zero, Quaternion.Identity, target, 50);
        missile.RandomRotateOnStart = false;
        // The rotation is set back to straight ahead, so the turn measured starts from a known
        // heading.
        missile.Transform.Rotation = Quaternion.Identity;
        Assert.True(FlyUntilEnded(missile, 400));
        Assert.True(health.health < 1000);
    }

    /// <summary>
    /// The ramp grows by 3 per second: 0.5 s gives 1.5. Ten more steps would bring it to 16.5
    /// without the limit of 3. The target is 5000 away to keep the missile in flight.
    /// </summary>
    [Fact]
    public void The_guidance_ramp_starts_at_zero_and_stops_at_three()
    {
        var (target, _) = Target(new Vector3(0, 0, 5000));
        var missile = Launch(WeaponContent.MissileTemplate, Vector3.Zero, Quaternion.Identity, target, 1);
        missile.Step(0.5f);
        Assert.Equal(1.5f, missile._bulletGuidanceMlt, 3);
        for (int i = 0; i < 10; i++) missile.Step(0.5f);
        Assert.Equal(3f, missile._bulletGuidanceMlt, 3);
    }

    /// <summary>
    /// The shell starts at z -0.5, inside the shooter's own box of -2 to 2, so only the owner
    /// passed to Launch keeps it from hitting that box. The target then loses exactly 30 of 1000.
    /// </summary>
    [Fact]
    public void A_shell_hits_what_its_segment_crosses_but_never_its_own_shooter()
    {
        var shooter = new GameObject("shooter");
        shooter.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        var own = shooter.AddComponent<FireableObjects>();
        own.MaxHealth = own.health = 100;
        var (_, health) = Target(new Vector3(0, 0, 100));
        // The colliders were just placed, so physics is brought up to date before the shell's
        // first segment is tested.
        Physics.SyncTransforms();
        var shell = Launch(WeaponContent.ShellTemplate, new Vector3(0, 0, -0.5f), Quaternion.Identity, null, 30, shooter.Transform);
        bool ended = FlyUntilEnded(shell, 100);
        Assert.True(ended);
        Assert.Equal(970, health.health, 1);
        Assert.Equal(100, own.health, 1);
    }

    [Fact]
    public void A_drop_down_bomb_falls_before_it_ignites()
    {
        var bomb = Launch(WeaponContent.MissileTemplate, new Vector3(0, 100, 0), Quaternion.Identity, null, 1);
        bomb.LaunchType = ProjectilLaunchType.DROPDOWN;
        // LaunchType was changed after Launch, so the projectile info is set again for the drop to
        // take effect. The cast gives the null owner a type.
        bomb.SetProjectileInfo((Transform?)null, null, null, 1, 1, "");
        bomb.Step(0.5f);
        Assert.False(bomb.IsActivated);
        // Half a second at 1.2 per second lowers the bomb from 100 to 99.4. The next step brings
        // the total to 1.3 s, by which time it has ignited.
        Assert.Equal(100 - 1.2f * 0.5f, bomb.Transform.Position.Y, 3);
        bomb.Step(0.8f);
        Assert.True(bomb.IsActivated);
    }

    /// <summary>
    /// The share is 1 - distance / radius. With a radius of 20, a fraction of 0.25 is a distance of
    /// 5 and leaves 0.75; at the rim nothing is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    public void Splash_damage_falls_linearly_from_the_centre(float fraction, float share)
    {
        Assert.Equal(share, WeapBullet.SplashShare(fraction * 20f, 20f), 4);
    }

    /// <summary>
    /// The three cases are a point beside the segment, one past its end, which is held at the end,
    /// and a segment of zero length, which must give its start and not a division by zero.
    /// </summary>
    [Fact]
    public void Segment_geometry_finds_the_nearest_point()
    {
        Assert.Equal(new Vector3(0, 0, 5), WeapBullet.NearestPointOnFiniteLine(Vector3.Zero, new Vector3(0, 0, 10), new Vector3(3, 0, 5)));
        Assert.Equal(new Vector3(0, 0, 10), WeapBullet.NearestPointOnFiniteLine(Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 50)));
        Assert.Equal(Vector3.One, WeapBullet.NearestPointOnFiniteLine(Vector3.One, Vector3.One, new Vector3(9, 9, 9)));
    }
}
