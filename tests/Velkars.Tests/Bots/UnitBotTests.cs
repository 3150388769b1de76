/*
 * Checks the units built on the bot code: turrets, boats, ground units and gun stands, and then
 * their part in a battle. Units come from the templates that UnitContent registers, so each class
 * registers them in its constructor before a test asks for one. Targets flow from the owner to its
 * turrets by sharing one list object, while death and fire multipliers are passed down by the
 * owner. The tests step frames by hand, so the moment at which something happens is part of what
 * they check.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Survival;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Velkars.Weapons;
using Velkars.Weapons.Targeting;

namespace Velkars.Tests.Bots;

public class UnitBotTests : VehicleWorld
{
    public UnitBotTests() => UnitContent.Register();

    /// <summary>
    /// Builds a target record by hand, so that a test can feed a unit without a game mode or a
    /// search.
    /// </summary>
    private static VehicelTargetibles Record(Vector3 at, string name = "target")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return new VehicelTargetibles(null, go.AddComponent<Targetable>(), 1f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 5f)]
    [InlineData(-5f, -5f)]
    [InlineData(11f, 11f)]
    [InlineData(-11f, -11f)]
    [InlineData(190f, -170f)]
    public void The_yaw_of_a_target_is_seen_in_the_turrets_own_frame(float bearing, float expected)
    {
        var heading = Quat.Euler(0, 30, 0);
        var at = new Vector3(5, 0, 7);
        // The target is set 50 units out at the turret's heading of 30 degrees plus the bearing,
        // so the expected yaw is the bearing itself. A bearing of 190 wraps to -170, the shorter
        // way round.
        var target = at + Vector3.Transform(Vec3.Forward, Quat.Euler(0, 30 + bearing, 0)) * 50f;
        Assert.Equal(expected, TurretAritifitialInteligence.YawInFrame(heading, at, target), 2);
        // Ties the constant to 10 degrees as far as the rows can tell: 5 must count as on target
        // and 11 must not, on both sides.
        Assert.Equal(MathF.Abs(expected) <= TurretAritifitialInteligence.OnTargetDegrees, MathF.Abs(TurretAritifitialInteligence.YawInFrame(heading, at, target)) <= 10f);
    }

    [Theory]
    [InlineData(true, true, true, 100f * 100f, 100f, true)]    // on target, at the edge of the range
    [InlineData(true, true, true, 100.1f * 100.1f, 100f, false)] // just out of range
    [InlineData(true, true, false, 1e9f, 100f, true)]          // no owner: any range
    [InlineData(true, false, true, 1f, 100f, false)]           // not on target yet
    [InlineData(false, true, true, 1f, 100f, false)]           // no live target
    public void A_turret_fires_only_on_target_and_within_its_owners_reach(bool live, bool onTarget, bool owner, float distanceSquared, float range, bool fires) =>
        Assert.Equal(fires, TurretAritifitialInteligence.ShouldFire(live, onTarget, owner, distanceSquared, range));

    /// <summary>A turret on its own (no owner) with a launcher, its base facing +Z.</summary>
    private TurretAritifitialInteligence LoneTurret(float speed)
    {
        var go = new GameObject("turret");
        var gun = new GameObject("gun");
        gun.Transform.SetParent(go.Transform, false);
        var muzzle = new GameObject("muzzle");
        muzzle.Transform.SetParent(gun.Transform, false);
        // The object is switched off while the turret is put together. On an active object the
        // turret starts as soon as it is added, and would report a missing weapon before the
        // template is set.
        go.SetActive(false);
        var turret = go.AddComponent<TurretAritifitialInteligence>();
        turret._weapon = Templates.Load<VehWeapon>(UnitContent.TurretCannon);
        turret._turretGun = gun.Transform;
        turret._firePoint.Add(muzzle.Transform);
        turret.turretRotationSpeed = speed;
        go.SetActive(true);
        return turret;
    }

    [Fact]
    public void A_turret_turning_30_degrees_a_second_comes_on_target_after_about_2_7_s_and_then_fires()
    {
        // The target lies along +X, 90 degrees from the gun's +Z. Being on target starts at 10
        // degrees, so the gun must turn 80 degrees, which takes 80 / 30 = 2.67 s.
        var turret = LoneTurret(30f);
        Assert.NotNull(turret.Weapon);
        // The turret must hold its own instance, because opening fire or scaling damage on the
        // template would reach other turrets.
        Assert.NotSame(Templates.Load<VehWeapon>(UnitContent.TurretCannon), turret.Weapon);
        var record = Record(new Vector3(200, 0, 0));
        turret.SetCurrentTargets([record]);
        Host.RunFor(2.5f);
        // After 2.5 s the gun has turned about 75 degrees and is still 15 off. The next 0.3 s
        // brings it to about 6 off.
        Assert.False(turret.TurretOnTarget);
        Assert.False(turret.Weapon!._openFire);
        Host.RunFor(0.3f);
        Assert.True(turret.TurretOnTarget);
        Host.Step();
        Assert.True(turret.Weapon!._openFire, "the trigger is pulled from the frame after it came on target");
        // The owner's search empties its list (the same object): the turret stops firing on the next frame.
        turret.CurrentTargetList!.Clear();
        Host.Step();
        Assert.False(turret.Weapon!._openFire);
    }

    [Fact]
    public void A_turret_without_a_weapon_template_says_so_and_has_no_weapon()
    {
        var go = new GameObject("turret");
        var turret = go.AddComponent<TurretAritifitialInteligence>();
        // No frame has run yet: the error is logged while the component is being added.
        Assert.Contains(TurretAritifitialInteligence.NotInstantiatedError, Logged.Errors);
        Assert.Null(turret.Weapon);
        Assert.Equal(1, turret.Team);
    }

    [Fact]
    public void Killing_a_frigate_kills_both_its_turrets_in_the_same_frame_and_starts_the_sinking()
    {
        var go = Templates.Instantiate(UnitContent.Frigate)!;
        var boat = go.GetComponent<BoatAritifitialInteligence>()!;
        Host.Step();
        Assert.Equal(2, boat._turretList.Count);
        Assert.All(boat._turretList, t => Assert.NotNull(t!.Weapon));
        // Counted just before the kill, so that effects already in the scene aren't taken for
        // death effects.
        int effects = EngineObject.FindObjectsOfType<Engine.Effects.ParticleSystem>().Count;
        // Far more damage than the frigate can take. No frame is stepped before the checks that
        // follow, so the boat, its turrets and the animator must react within this call.
        go.GetComponent<FireableObjects>()!.AddDamage(new FireableObjects.DamageOptions(1e6f, "test"));
        Assert.True(boat.IsDead);
        Assert.All(boat._turretList, t => Assert.True(t!.IsDead));
        Assert.True(boat._BoatAnimator!.GetBool(BoatAritifitialInteligence.DeathParameter));
        Assert.True(EngineObject.FindObjectsOfType<Engine.Effects.ParticleSystem>().Count > effects, "death effects for the boat and each turret");
        // The wreck stays for the sinking time. The extra second leaves room for its removal.
        Host.RunFor(UnitContent.SinkSeconds + 1f);
        Assert.False(EngineObject.IsValid(go), "the wreck goes after it has sunk");
    }

    [Fact]
    public void A_boats_fire_multiplier_scales_its_turrets_and_skips_entries_that_are_gone()
    {
        var go = Templates.Instantiate(UnitContent.Frigate)!;
        var boat = go.GetComponent<BoatAritifitialInteligence>()!;
        var front = boat._turretList[0]!;
        float before = front.Weapon!._bulletDamage[1];
        // Makes one entry that still refers to a destroyed turret. The null added next is the
        // other kind of empty entry, and the multiplier must get past both.
        EngineObject.DestroyImmediate(boat._turretList[1]!.GameObject);
        boat._turretList.Add(null);
        boat.SetFireMultiplier(2f);
        Assert.Equal(before * 2f, front.Weapon!._bulletDamage[1], 3);
        // The template's damage must stay as it was. If the instance shared its damage array with
        // the template, turrets made later would start with the doubled value.
        Assert.Equal(before, Templates.Load<VehWeapon>(UnitContent.TurretCannon)!._bulletDamage[1], 3);
    }

    [Fact]
    public void A_boats_turrets_get_the_boats_own_target_list_and_aim_at_its_first_record()
    {
        var go = Templates.Instantiate(UnitContent.PatrolBoat)!;
        var boat = go.GetComponent<BoatAritifitialInteligence>()!;
        Host.Step();
        var record = Record(new Vector3(0, 30, 60));
        boat.AddTarget(record);
        Host.Step();
        var turret = boat._turretList[0]!;
        // The same list object, not a copy: targets the boat adds or drops later reach the turret
        // without another hand-over.
        Assert.Same(boat.GetTargetList(), turret.CurrentTargetList);
        Assert.Same(record, turret.GetPrimaryTarget());
    }

    private GroundUnitArtifitialIntelegence GroundUnit(NavGrid grid, Vector3 at)
    {
        // The active grid is static and outlives a test, so callers clear it in a finally block.
        // It is set before the unit is created, so the unit finds it from its start.
        NavGrid.Active = grid;
        var go = Templates.Instantiate(UnitContent.GroundUnit, at, Quaternion.Identity)!;
        return go.GetComponent<GroundUnitArtifitialIntelegence>()!;
    }

    private static NavGrid Ring()
    {
        var grid = new NavGrid(new Vector3(-40, 0, -40), 80, 80, 1f);
        grid.MarkRectangle(new Vector3(-40, 0, -40), new Vector3(40, 0, 40), true);
        // Blocks the middle 30 by 30 of the 80 by 80 field. The straight line from (25, 0, 0) to
        // (-25, 0, 0) is cut, and a path has to go round.
        grid.MarkRectangle(new Vector3(-15, 0, -15), new Vector3(15, 0, 15), false);
        return grid;
    }

    [Fact]
    public void A_ground_unit_does_nothing_in_its_first_second_of_real_time_then_drives_and_feeds_its_turrets()
    {
        try
        {
            var unit = GroundUnit(Ring(), new Vector3(25, 0, 0));
            unit._behaviour = AritifitialInteligenceBehaviour.PATROL_AND_ATTACK;
            Host.Step();
            unit.AddTarget(Record(new Vector3(25, 40, 40)));
            // With the single frame before it this makes about 0.82 s, still inside the idle first
            // second. The 0.3 s further down takes it to about 1.12 s.
            Host.RunFor(0.8f);
            Assert.False(unit.GetNavmeshAgent()!.Enabled);
            Assert.Empty(unit._assigmentsList);
            // The turret has no list at all yet, although the unit already holds a target.
            Assert.Null(unit._turretList[0]!.CurrentTargetList);
            Host.RunFor(0.3f);
            Assert.True(unit.GetNavmeshAgent()!.Enabled);
            Assert.NotNull(unit.GetComponent<GroundUnitAligner>());
            Assert.Same(unit.GetTargetList(), unit._turretList[0]!.CurrentTargetList);
        }
        finally
        {
            NavGrid.Active = null;
        }
    }

    [Fact]
    public void A_ground_unit_hands_each_destination_over_once_with_at_most_one_stand_behind_it()
    {
        try
        {
            var unit = GroundUnit(Ring(), new Vector3(25, 0, 0));
            // Without a behaviour of its own the unit gives itself no patrol points, so the order
            // below is the destination being followed.
            unit._behaviour = AritifitialInteligenceBehaviour.NOTHING_TO_DO;
            Host.RunFor(1.1f);
            var agent = unit.GetNavmeshAgent()!;
            Assert.True(agent.Enabled);
            unit.Order_MoveToPoint(new Vector3(-25, 0, 0), true);
            // Ten frames give a repeated hand-over the chance to show: a stand added on each frame
            // would leave several in the list instead of one.
            for (int i = 0; i < 10; i++)
                Host.Step();
            Assert.True(agent.HasPath);
            Assert.Equal(1, unit._assigmentsList.Count(a => a is AritifitialInteligenceStandAssigment));
        }
        finally
        {
            NavGrid.Active = null;
        }
    }

    [Fact]
    public void A_gun_stand_runs_one_search_so_a_target_is_listed_once()
    {
        var mode = new GameObject("mode").AddComponent<GameMode>();
        var enemy = new GameObject("enemy");
        enemy.Transform.Position = new Vector3(0, 20, 50);
        enemy.AddComponent<Targetable>();
        var go = Templates.Instantiate(UnitContent.GunStand)!;
        var stand = go.GetComponent<StationaryTurretAI>()!;
        Host.RunFor(1f);
        Assert.Single(stand.GetTargetList());
        Assert.Same(stand.GetTargetList(), stand.turret!.CurrentTargetList);
        stand.Enabled = false;
        // Switching the stand off must drop its search. Otherwise switching it on again would
        // leave two running, and the enemy would be listed twice.
        Assert.Null(stand._searchCour);
        stand.Enabled = true;
        Host.RunFor(3.5f);
        Assert.Single(stand.GetTargetList());
        Assert.NotNull(mode);
    }

    [Fact]
    public void A_gun_stand_dies_once_with_its_turret()
    {
        var go = Templates.Instantiate(UnitContent.GunStand)!;
        var stand = go.GetComponent<StationaryTurretAI>()!;
        int deaths = 0;
        stand.onDeath += () => deaths++;
        Host.Step();
        stand.Death("a");
        // The second call comes after the stand is dead and must not raise onDeath again.
        stand.Death("b");
        Assert.Equal(1, deaths);
        Assert.True(stand.turret!.IsDead);
    }
}

public class UnitBattleTests : VehicleWorld
{
    public UnitBattleTests() => UnitContent.Register();

    [Fact]
    public void A_planes_guns_sink_a_boat_ahead_of_it()
    {
        var boatGo = Templates.Instantiate(UnitContent.PatrolBoat, new Vector3(0, 0, 120), Quaternion.Identity)!;
        var health = boatGo.GetComponent<FireableObjects>()!;
        var from = new Vector3(0, 12, 0);
        // The plane starts 12 up and looks at a point 0.5 above the water, 120 ahead, so its nose
        // points about 5.5 degrees down at the boat.
        var player = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate, DefaultLoadout(), from, Quat.LookRotation(new Vector3(0, 0.5f, 120) - from))!;
        player.GetComponent<Player>()!._enableControl = false;
        Host.Step();
        // Read after the first frame, so that the boat's start-up is done and this is its full
        // health.
        float full = health.health;
        for (int i = 0; i < 60; i++)
        {
            // The trigger is set again before each frame, so the guns get it whether or not the
            // input is cleared in between.
            player._controlFirePrimary = true;
            Host.Step();
        }
        Assert.True(health.health < full, $"the boat took no hits ({health.health} of {full})");
    }

    [Fact]
    public void A_survival_wave_puts_its_boat_on_a_water_point_and_waits_for_it_to_sink()
    {
        SurvivalContent.EnemySpawnRing(new Vector3(0, 300, 0), 600, 4);
        // The one water point of the scene. The boat must pick it over the ring of enemy points
        // set up above.
        var water = new GameObject("water") { Tag = SpawnPoint.SpawnPointTag };
        water.AddComponent<SpawnPoint>()._type = SpawnPointType.WATER;
        water.Transform.Position = new Vector3(300, 0, 0);
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        var survival = SurvivalContent.Setup(mode);
        Assert.Contains(survival.Enemies, e => e.Template == UnitContent.PatrolBoat);
        Host.Step();
        survival.NewWave();
        // Single also checks the count: the wave must hold exactly one boat. Entries without the
        // boat component give null and are passed over.
        var boat = survival.Targets.Select(t => t!.GetComponent<BoatAritifitialInteligence>()).Single(b => b != null)!;
        Assert.Equal(new Vector3(300, 0, 0), boat.Transform.Position);
        boat.GetComponent<FireableObjects>()!.AddDamage(new FireableObjects.DamageOptions(1e6f, "gun"));
        // The boat is dead but still sinking, and must stay in the wave's list until the wreck is
        // gone.
        Assert.Contains(survival.Targets, t => t == boat.GameObject);
        // The time to sink, then one full clean-up period in case a clean-up ran just before the
        // wreck went, and half a second to spare.
        Host.RunFor(UnitContent.SinkSeconds + GameModeSurvival.CleanUpPeriod + 0.5f);
        Assert.DoesNotContain(survival.Targets, t => t != null && t.GetComponent<BoatAritifitialInteligence>() != null);
    }
}
