/*
 * Checks the aircraft bot's flying and shooting: its steering and fire commands, pursuit breaks,
 * the turn back at the edge of the battle area, and what it does next when an assignment ends.
 * Plane spawns the bot's vehicle with movement switched off, so a target placed with Ahead stays
 * at known angles. Many tests call Controls or Decide directly and read the returned decision;
 * others step the host and read what reached the vehicle or the assignment queue. One test
 * switches movement on and flies for half a minute to see the parts work together.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Velkars.Weapons.Targeting;

namespace Velkars.Tests.Bots;

public class AircraftBotTests : VehicleWorld
{
    private static readonly Vector3 At = new(0, 500, 0);

    /// <summary>
    /// The preset is set before the first step because the steering gain is taken from it then: 10
    /// for HARD, 7 for MEDIUM. NOTHING_TO_DO keeps the queue empty until a test gives an order, and
    /// without movement the plane stays at At, on which the angles of Ahead depend.
    /// </summary>
    private AircraftAritifitialInteligence Plane(AritifitialInteligencePreset preset = AritifitialInteligencePreset.HARD)
    {
        var vehicle = VehicleFactory.Spawn(VehicleContent.AircraftBotTemplate, DefaultLoadout("item_mig29"), At, Quaternion.Identity)!;
        var bot = vehicle.GetComponent<AircraftAritifitialInteligence>()!;
        bot._preset = preset;
        bot._behaviour = AritifitialInteligenceBehaviour.NOTHING_TO_DO;
        vehicle._applyMovement = false;
        Host.Step();
        return bot;
    }

    /// <summary>
    /// A solid target gets a 20 m box that physics probes can hit; the others can be aimed at but
    /// block nothing.
    /// </summary>
    private static VehicelTargetibles Target(Vector3 at, bool solid = false)
    {
        var go = new GameObject("target");
        go.Transform.Position = at;
        if (solid) go.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 20);
        return new VehicelTargetibles(null, go.AddComponent<Targetable>(), 1f);
    }

    /// <summary>A point <paramref name="distance"/> m from the plane, <paramref name="pitch"/> degrees below and <paramref name="yaw"/> to the right of its nose.</summary>
    private static Vector3 Ahead(float pitch, float yaw, float distance) => At + Vector3.Transform(Vec3.Forward, Quat.Euler(pitch, yaw, 0)) * distance;

    [Fact]
    public void The_plane_flies_its_vehicle_with_its_template_weapons_and_the_preset_gain()
    {
        var bot = Plane(AritifitialInteligencePreset.MEDIUM);
        Assert.Equal(7f, bot._flySensivity);
        // The backup holds the normal gain as well, since a pursuit break overwrites _flySensivity
        // for a while.
        Assert.Equal(7f, bot._flySensetivityBackup);
        var vehicle = bot._vehicle!;
        Assert.True(vehicle.IsAIPlayer());
        Assert.Equal("cannon_m61", vehicle._primaryWeapons[0]!.itemId);
        Assert.Equal(1, vehicle._controlMoveForward);
        Assert.Equal(LayerMask.NameToLayer(VehShip.PlayerTag), bot.GameObject.Layer);

        // Read before the multiplier is set: a second Initialize must give 1.5 times this value,
        // neither the plain damage nor the factor applied twice.
        float damage = vehicle._primaryWeapons[0]!._bulletDamage[0];
        bot.SetFireMultiplier(1.5f);
        bot.Initialize(); // a spawner's call after the multiplier keeps it
        Assert.Equal(damage * 1.5f, vehicle._primaryWeapons[0]!._bulletDamage[0], 3);
        float hp = vehicle._fireable!.MaxHealth;
        bot.SetHpMultiplier(2f);
        // Current health itself is raised to twice the earlier maximum, not merely the limit.
        Assert.Equal(hp * 2f, vehicle._fireable.health);
    }

    /// <summary>Turn and pitch commands and the afterburner from the goal's angles, the leg's length and the altitude.</summary>
    [Theory]
    [InlineData(AritifitialInteligencePreset.HARD, 0f, 20f, 500f, 200f, true, false, 1f, 0f, true)]
    [InlineData(AritifitialInteligencePreset.EASY, 0f, 20f, 500f, 200f, true, false, 0.3889f, 0f, true)]
    [InlineData(AritifitialInteligencePreset.EASY, 0f, -20f, 500f, 200f, true, false, -0.3889f, 0f, true)]
    [InlineData(AritifitialInteligencePreset.MEDIUM, 9f, 0f, 500f, 200f, true, false, 0f, 0.35f, true)]
    [InlineData(AritifitialInteligencePreset.HARD, 0f, 0f, 500f, 8f, true, false, 0f, -1f, false)]   // low: pull up, no afterburner
    [InlineData(AritifitialInteligencePreset.HARD, 0f, 0f, 500f, 10f, true, false, 0f, -1f, false)]  // at 10 m too
    [InlineData(AritifitialInteligencePreset.HARD, 0f, 0f, 500f, 8f, true, true, 0f, -1f, true)]     // unless always on
    [InlineData(AritifitialInteligencePreset.HARD, 0f, 0f, 150f, 200f, true, false, 0f, 0f, true)]
    [InlineData(AritifitialInteligencePreset.HARD, 0f, 0f, 100f, 200f, true, false, 0f, 0f, true)]
    [InlineData(AritifitialInteligencePreset.HARD, 0f, 0f, 90f, 200f, true, false, 0f, 0f, false)]
    [InlineData(AritifitialInteligencePreset.HARD, 9f, 0f, 500f, 200f, false, false, 0f, -0.5f, false)] // blocked ahead: climb
    public void Control_decisions(AritifitialInteligencePreset preset, float pitch, float yaw, float distance, float height,
        bool free, bool always, float orientX, float orientY, bool forsage)
    {
        var bot = Plane(preset);
        // Set by hand with no frame before the call, so the forward probe cannot overwrite it.
        bot._obstacleAvoidanceForwardPathIsFree = free;
        bot._alwaysForsage = always;
        // The expected commands fit angle times gain over 180, limited to 1. HARD at 20° gives 20
        // * 10 / 180 = 1.11, cut to 1; MEDIUM at 9° gives 9 * 7 / 180 = 0.35. Afterburner needs a
        // leg of at least 100 m, so 100 passes and 90 does not.
        var d = bot.Controls(false, false, false, distance, pitch, yaw, height);
        Assert.Equal(orientX, d.OrientX, 3);
        Assert.Equal(orientY, d.OrientY, 3);
        Assert.Equal(forsage, d.Forsage);
    }

    /// <summary>Guns and missiles only inside the 10° cone and in their range.</summary>
    [Theory]
    [InlineData(5f, 4f, 300f, 400f, 250f, true, true, false)]
    [InlineData(5f, 4f, 300f, 400f, 500f, false, true, false)]  // missiles not allowed
    [InlineData(5f, 4f, 200f, 400f, 250f, true, true, true)]
    [InlineData(6f, 5f, 200f, 400f, 250f, true, false, false)]  // 11°: outside the cone
    [InlineData(0f, 0f, 450f, 400f, 250f, true, false, false)]  // out of gun range
    public void Fire_decisions(float pitch, float yaw, float distance, float gunRange, float missileRange, bool useMissiles,
        bool guns, bool missiles)
    {
        var bot = Plane();
        var vehicle = bot._vehicle!;
        // The ranges are replaced on this plane's own weapons, so the cases do not depend on the
        // loadout's figures.
        vehicle._primaryWeapons[0]!._fireRange = gunRange;
        vehicle._secondaryWeapons[0]!._fireRange = missileRange;
        bot._useMissiles = useMissiles;
        // The cone test adds pitch and yaw: 5 + 4 = 9 is inside, 6 + 5 = 11 is outside, although
        // the true angle of the latter is only about 8°.
        bot.Order_AttackTarget(Target(Ahead(pitch, yaw, distance)), true);
        var d = bot.Decide(bot.CurrentAssigment!);
        Assert.Equal(guns, d.FirePrimary);
        Assert.Equal(missiles, d.FireSecondary);
        // Decide only returns the decision; the frame's update carries it to the vehicle's
        // controls.
        Host.Step();
        Assert.Equal(guns, vehicle._controlFirePrimary);
    }

    [Fact]
    public void A_target_that_leaves_the_cone_breaks_the_pursuit_for_10_s_with_one_routine()
    {
        var bot = Plane();
        // 2° + 2° lies inside the cone, so the first Decide marks the target as seen. Only a
        // target that was seen can then leave the cone.
        var target = Target(Ahead(2, 2, 600));
        bot.Order_AttackTarget(target, true);
        Assert.False(bot._wasInSight);
        bot.Decide(bot.CurrentAssigment!);
        Assert.True(bot._wasInSight);

        target.target!.Transform.Position = Ahead(0, 60, 600);
        var d = bot.Decide(bot.CurrentAssigment!);
        Assert.True(d.Forsage);
        // The gain falls from 10 to 0.1, so the plane flies nearly straight on instead of turning
        // after the target.
        Assert.Equal(0.1f, bot._flySensivity);
        var routine = bot._resetAttackRoutine;
        Assert.NotNull(routine);
        // The target is still outside the cone. A second routine here would restart or double the
        // 10 s wait.
        bot.Decide(bot.CurrentAssigment!);
        Assert.Same(routine, bot._resetAttackRoutine);

        // Just past the 10 s, the routine has restored the gain, forgotten the sighting and
        // cleared its own reference, so a later break can start again.
        Host.RunFor(10.1f);
        Assert.Equal(10f, bot._flySensivity);
        Assert.False(bot._wasInSight);
        Assert.Null(bot._resetAttackRoutine);
    }

    [Fact]
    public void A_pursuit_never_in_sight_for_10_s_breaks_too()
    {
        var bot = Plane();
        // An attack otherwise times out after 10 s, the very moment this test looks at, and would
        // take the pursuit away.
        bot._detectLongTimeAssigments = false;
        // At 90° to the side the target never enters the cone, so the break can come only from the
        // time without sight.
        bot.Order_AttackTarget(Target(Ahead(0, 90, 600)), true);
        Host.RunFor(9.9f);
        Assert.Equal(10f, bot._flySensivity);
        Host.RunFor(0.3f);
        Assert.Equal(0.1f, bot._flySensivity);
    }

    [Fact]
    public void A_break_away_steers_70_m_to_the_right_on_afterburner_and_a_close_target_ahead_starts_one()
    {
        var bot = Plane();
        bot.Order_Avoid();
        var d = bot.Decide(bot.CurrentAssigment!);
        Assert.True(d.Forsage);
        Assert.Equal(1f, d.OrientX); // 90° to the right at gain 10

        // The queue is emptied and processed so that no current assignment remains; with the
        // earlier break-away still queued, a new order would change nothing.
        bot.ClearAssigmentsList();
        bot.ProcessCurrentAssigments();
        // The solid target 40 m straight ahead is set as the current one directly, without a
        // search.
        bot._currentTargetible = Target(Ahead(0, 0, 40), solid: true);
        Host.Step();
        Assert.Equal(1, bot._vehicle!._controlRollStates);
        var avoid = Assert.Single(bot._assigmentsList);
        Assert.IsType<AritifitialInteligenceAssigmentAvoid>(avoid);
        // The target is still ahead and close, yet the running break-away is kept and no second
        // one is queued.
        Host.Step();
        Assert.Same(avoid, Assert.Single(bot._assigmentsList));
    }

    /// <summary>Inside the edge's margin of a 1200 m area (ceiling 600 m) the plane turns back until a second margin inside.</summary>
    [Theory]
    [InlineData(0f, 300f, 0f, false, false)]
    [InlineData(900f, 200f, 0f, false, false)]
    [InlineData(1030f, 200f, 0f, false, true)]   // within 15 % of the radius
    [InlineData(0f, 520f, 0f, false, true)]      // within 15 % of the ceiling
    [InlineData(0f, 700f, 0f, false, true)]      // above it
    [InlineData(-1500f, 150f, 300f, false, true)] // outside
    [InlineData(900f, 200f, 0f, true, true)]     // returning: on until 30 % inside
    [InlineData(0f, 430f, 0f, true, true)]
    [InlineData(700f, 300f, 0f, true, false)]
    public void The_battle_areas_edge_turns_the_plane_back(float x, float y, float z, bool returning, bool returns) =>
        Assert.Equal(returns, AircraftAritifitialInteligence.ReturnsToArea(new Vector3(x, y, z), 1200f, returning));

    /// <summary>A plane heading out of the area, even in a pursuit break, steers for its middle at full gain.</summary>
    [Theory]
    [InlineData(0f, 560f, 0f, -60f, 0f, true)]   // climbing under the ceiling
    [InlineData(1100f, 200f, 0f, 0f, 90f, true)] // flying out at the side
    [InlineData(0f, 300f, 0f, -60f, 0f, false)]  // well inside: the pursuit break's gain stays
    public void A_plane_at_the_battle_areas_edge_steers_back_at_full_gain(float x, float y, float z, float pitch, float yaw, bool full)
    {
        // A 1200 m radius gives a ceiling of 600 m. With the 15 % margin the turn starts beyond
        // 1020 m to the side or 510 m up, so 560 m up and 1100 m out both count as the edge, while
        // 300 m up does not.
        new GameObject("area").AddComponent<OutOfMapDetectorSettings>().MaxDistance = 1200f;
        var bot = Plane();
        var at = new Vector3(x, y, z);
        bot.Transform.SetPositionAndRotation(at, Quat.Euler(pitch, yaw, 0));
        // The target sits 60° to the right of the nose, well outside the cone and away from the
        // way back.
        bot.Order_AttackTarget(Target(at + Vector3.Transform(Vec3.Forward, Quat.Euler(pitch, yaw + 60f, 0)) * 300f), true);
        bot._wasInSight = true; // the target has left the cone: a pursuit break
        var d = bot.Decide(bot.CurrentAssigment!);
        // The low gain stays in force even at the edge, so the full command there cannot come from
        // the normal gain.
        Assert.Equal(AircraftAritifitialInteligence.BrokenPursuitSensivity, bot._flySensivity);
        Assert.Equal(full, bot._returningToArea);
        // The way back may call for pitch or for yaw, depending on the pose, so the stronger of
        // the two is measured.
        float command = MathF.Max(MathF.Abs(d.OrientX), MathF.Abs(d.OrientY));
        // Well inside, the broken gain of 0.1 leaves about 60 * 0.1 / 180 = 0.03 of command, below
        // the 0.05 allowed.
        if (full) Assert.Equal(1f, command, 3);
        else Assert.InRange(command, 0f, 0.05f);
    }

    /// <summary>A plane chasing a target above the ceiling stays inside the area (and alive) through its pursuit breaks.</summary>
    [Fact]
    public void A_plane_chasing_a_target_above_the_ceiling_stays_inside_the_battle_area()
    {
        new GameObject("area").AddComponent<OutOfMapDetectorSettings>().MaxDistance = 1200f;
        var bot = Plane();
        var vehicle = bot._vehicle!;
        var at = new Vector3(0, 400, 0);
        var facing = Quat.Euler(-80, 0, 0);
        vehicle.Respawn_MP(at, facing);
        // The pose is also written to the transform and to _orient before movement is switched on,
        // so the flight begins in the steep 80° climb.
        vehicle.Transform.SetPositionAndRotation(at, facing);
        vehicle._orient = facing.EulerAngles();
        vehicle._applyMovement = true;
        // Without the time-out the same attack pulls the plane upward for the whole flight.
        bot._detectLongTimeAssigments = false;
        bot.Order_AttackTarget(Target(new Vector3(0, 2000, 100)), true);
        float highest = 0, farthest = 0, lowest = float.MaxValue;
        // 300 steps of 0.1 s make 30 s of flight, time for several pursuit breaks of 10 s.
        for (int i = 0; i < 300; i++)
        {
            Host.RunFor(0.1f);
            highest = MathF.Max(highest, vehicle.Transform.Position.Y);
            farthest = MathF.Max(farthest, vehicle.Transform.Position.Length());
            lowest = MathF.Min(lowest, vehicle.Transform.Position.Y);
        }
        // The plane starts at 400 m, so this proves that it did climb toward the target; the
        // ceiling check would otherwise pass for a plane that never tried.
        Assert.True(highest > 450f, $"the plane climbed to {highest}");
        Assert.True(highest < 600f, $"the plane climbed to {highest}");
        Assert.True(farthest < 1200f, $"the plane flew {farthest} from the middle");
        Assert.False(vehicle.Vehicle_GetDeathStatus(), $"dead at {vehicle.Transform.Position} lowest {lowest}");
    }

    [Fact]
    public void A_finished_attack_attacks_the_first_known_target_or_patrols()
    {
        var bot = Plane();
        var first = Target(Ahead(0, 0, 800));
        bot._targetiblesList.Add(first);
        // Neither queued nor run: the handler gets a bare assignment and decides from its type and
        // the known targets.
        var attack = new AritifitialInteligenceAssigmentAttackTarget(bot);
        bot.OnAssigmentCompleted(attack);
        Assert.Same(first, Assert.IsType<AritifitialInteligenceAssigmentAttackTarget>(bot.CurrentAssigment)._target);

        bot._targetiblesList.Clear();
        // With no known target left, the finished break-away leads to a patrol move.
        bot.OnAssigmentCompleted(new AritifitialInteligenceAssigmentAvoid(bot));
        Assert.IsType<AritifitialInteligenceAssigmentMove>(bot.CurrentAssigment);

        // A finished move needs nothing.
        var current = bot.CurrentAssigment;
        bot.OnAssigmentCompleted(new AritifitialInteligenceAssigmentMove(bot));
        Assert.Same(current, bot.CurrentAssigment);
    }

    [Fact]
    public void The_vehicle_gets_the_bots_own_target_list_object_and_the_previous_choice()
    {
        new GameObject("GameMode").AddComponent<GameMode>();
        var enemy = Target(Ahead(0, 0, 900));
        var bot = Plane();
        // This passes the first search, at about 3 s, and the further 3 s below pass the second.
        // The vehicle receives the choice made before the current search, so its target lags one
        // search behind the bot's.
        Host.RunFor(3.1f);
        var control = bot.GetComponent<VehicleTargetControl>()!;
        Assert.Same(bot.GetTargetList(), control.VehicleTargets);
        Assert.Null(control.ProximalToSightTarget); // handed over just before the first choice
        Assert.Same(enemy.target, bot.CurrentTarget!.target);
        Assert.IsType<AritifitialInteligenceAssigmentAttackTarget>(bot.CurrentAssigment);
        Host.RunFor(3f);
        Assert.Same(enemy.target, control.ProximalToSightTarget!.target);
    }
}
