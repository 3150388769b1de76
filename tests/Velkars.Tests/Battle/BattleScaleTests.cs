/*
 * Measures planes, missiles and crashes by flying them in the stepped world and comparing the
 * results with ranges. Flying places a player's plane level in the air with the player's own
 * control switched off; the tests then write the control fields themselves and advance Host by
 * Frame. TopSpeed builds on that to let the speed settle before it is read. The last test skips
 * flight and checks only when a bot's death pays its reward.
 */
using System.Numerics;
using Velkars.Battle.Leave;
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Velkars.Weapons.Projectiles;

namespace Velkars.Tests.Battle;

/// <summary>The battle's scale and the rules that make it a dogfight: speeds, turns, missiles, flares, the ground, kill pay.</summary>
public class BattleScaleTests : VehicleWorld
{
    private const float Frame = 0.02f;

    private VehShip Flying(string plane, Vector3 at)
    {
        var v = SpawnPlayer(DefaultLoadout(plane), at);
        Host.Step();
        // Keeps the player component from steering, so the control values written by the tests
        // stay in force.
        v.GetComponent<Player>()!._enableControl = false;
        v.Respawn_MP(at, Quaternion.Identity);
        // Position, rotation and _orient are set again after the respawn, so each flight starts
        // level at exactly this point.
        v.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        v._orient = Vector3.Zero;
        return v;
    }

    private float TopSpeed(VehShip v, int forsage, float seconds = 3f)
    {
        v._controlMoveForsage = forsage;
        for (int i = 0; i < seconds / Frame; i++)
        {
            // Written before each step, so a change made during one step cannot carry into the
            // next. The default 3 s make 150 steps.
            v._controlMoveForsage = forsage;
            Host.Step(Frame);
        }
        return v.currentSpeed;
    }

    /// <summary>
    /// The shown speeds include the camouflage bonus: 2100 × 1.01 = 2121, 2400 × 1.01 = 2424 and
    /// 2500 × 1.01 = 2525.
    /// </summary>
    [Theory]
    // plane, cruise range, afterburner range, turn radius at most (units), shown speed on afterburner (grey camouflage: +1 %)
    [InlineData("item_f16", 19f, 21f, 55f, 65f, 60f, 2121)]
    [InlineData("item_mig29", 20f, 22f, 60f, 70f, 60f, 2424)]
    [InlineData("item_su27", 21f, 23f, 63f, 72f, 60f, 2525)]
    public void Planes_cruise_near_20_and_40_more_on_afterburner_and_turn_within_a_few_lengths_while_a_missile_outruns_them(
        string plane, float cruiseMin, float cruiseMax, float forsageMin, float forsageMax, float turnRadius, int shown)
    {
        var v = Flying(plane, new Vector3(0, 600, 0));
        Assert.InRange(TopSpeed(v, 0), cruiseMin, cruiseMax);
        float top = TopSpeed(v, 1);
        Assert.InRange(top, forsageMin, forsageMax);
        Assert.Equal(shown, v.speedInMetrics);
        // A missile is half again as fast as the fastest plane on afterburner.
        var missile = Templates.Load(WeaponContent.MissileTemplate)!.GetComponent<WeapBullet>()!;
        Assert.True(missile._bulletSpeed > 1.5f * top, $"missile {missile._bulletSpeed} against {top}");

        // A full-stick turn at cruise comes round within a small circle: a few of the plane's own lengths.
        TopSpeed(v, 0);
        var start = v.Transform.Position;
        float widest = 0;
        // On a circle the farthest point from the start lies one diameter away, so half of widest
        // is the radius: a limit of 60 allows 120 units. Height is left out, so climbing or
        // sinking does not count.
        for (int i = 0; i < 4f / Frame; i++)
        {
            v._controlOrientX = 1f;
            Host.Step(Frame);
            widest = MathF.Max(widest, Vector3.Distance(new Vector3(start.X, 0, start.Z), new Vector3(v.Transform.Position.X, 0, v.Transform.Position.Z)));
        }
        Assert.True(widest / 2f < turnRadius, $"turn radius {widest / 2f}");
        // A plane that never moved would pass the radius check with 0, so some travel is required.
        Assert.True(widest > 0.5f, "the plane turned on the spot");
    }

    [Fact]
    public void A_missile_from_behind_catches_a_cruising_plane_but_one_decoyed_by_flares_bursts_on_the_decoy()
    {
        var target = Flying("item_f16", new Vector3(0, 600, 0));
        // Runs twice on the same plane, so it first restores place, attitude and full health; the
        // second result would otherwise depend on the first hit. Returns the health lost.
        float Shoot(bool flares)
        {
            target.Respawn_MP(new Vector3(0, 600, 0), Quaternion.Identity);
            target.Transform.SetPositionAndRotation(new Vector3(0, 600, 0), Quaternion.Identity);
            target._orient = Vector3.Zero;
            target._fireable!.SetMaxHealth();
            float before = target._fireable.health;
            var missile = Templates.Instantiate(WeaponContent.MissileTemplate, new Vector3(0, 600, -400), Quaternion.Identity)!.GetComponent<WeapBullet>()!;
            missile.SetProjectileInfo(target, null, target.GameObject, 200, 200, "missile_aim9");
            missile.Vehicle = null; // fired by nobody in particular: the hit lands as a message
            if (flares)
            {
                // One step lets the missile start its flight before the flares go off; the offset
                // checked below shows that they reached it.
                Host.Step(Frame);
                target.heatTrap!.UseTrap();
                Assert.NotEqual(Vector3.Zero, missile._trapOffset);
            }
            // Ends as soon as the missile is switched off; 10 s is the limit for one that neither
            // hits nor bursts.
            for (int i = 0; i < 10f / Frame && missile.GameObject.ActiveSelf; i++)
                Host.Step(Frame);
            Assert.False(missile.GameObject.ActiveSelf, "the missile ended");
            return before - target._fireable.health;
        }
        Assert.True(Shoot(false) > 0, "the missile hit");
        Assert.Equal(0f, Shoot(true));
    }

    [Fact]
    public void A_plane_flying_into_a_hill_stops_at_its_face_takes_the_crash_damage_once_and_turns_away()
    {
        var wall = new GameObject("Hill");
        wall.Transform.Position = new Vector3(0, 600, 60);
        // Centred on the plane's path and 400 units wide and high, so the plane meets it head on.
        // With a depth of 20 it spans z = 50 to 70.
        wall.AddComponent<BoxCollider>().Size = new Vector3(400, 400, 20);
        var v = Flying("item_f16", new Vector3(0, 600, 0));
        float max = v._fireable!.MaxHealth;
        int touched = 0;
        // At a cruise speed near 20 units a second, 6 s cover about 120 units, more than the 50 to
        // the wall, which leaves time for the turn afterwards.
        for (int i = 0; i < 6f / Frame; i++)
        {
            Host.Step(Frame);
            // Never inside the wall: its near face is at z = 50, the centre keeps its clearance.
            Assert.True(v.Transform.Position.Z < 50f, $"inside the hill at {v.Transform.Position}");
            // Keeps the first frame with contact; 0 stands for no contact yet.
            if (v.GroundContacts > 0 && touched == 0)
                touched = i;
        }
        Assert.True(touched > 0, "the plane met the hill");
        Assert.True(v.GroundContacts >= 1);
        // The crash trigger's damage at full throttle without afterburner: a quarter of the maximum, paid once.
        Assert.InRange(max - v._fireable.health, max * 0.25f - 10f, max * 0.25f);
        // The plane started with Forward.Z = 1, so a value under 0.2 means it has swung at least
        // 78 degrees off its course.
        Assert.True(v.Transform.Forward.Z < 0.2f, "the plane turned away from the hill");
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_a_bot_the_player_has_hit_pays_its_kill(bool hitByPlayer, int paid)
    {
        var bot = new GameObject("bot");
        bot.AddComponent<FireableObjects>();
        bot.AddComponent<VehShip>();
        var brain = bot.AddComponent<Velkars.Tests.Bots.RecordingBot>();
        var reward = bot.AddComponent<KillReward>();
        brain._rewardFromKill = reward;
        var mode = new GameObject("GameMode").AddComponent<Velkars.Battle.GameMode>();
        var pilot = Flying("item_f16", new Vector3(0, 600, 0)).GetComponent<Player>()!;
        mode.GlobalPlayer = pilot;
        // Only this flag differs between the two cases. The weapon passed to Death is the same, so
        // the reward must follow from the earlier hit.
        brain._hitByLocalPlayer = hitByPlayer;
        Assert.Equal(hitByPlayer, brain.CausedByLocalPlayer());
        brain.Death(VehShipCollision.KamikazeWeapon);
        Assert.Equal(paid == 1, reward._rewardGeted);
    }
}
