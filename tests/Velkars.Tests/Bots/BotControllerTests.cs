/*
 * Checks the base bot controller apart from any vehicle: how assignments are queued, replaced,
 * timed out and completed, how the behaviour fills an empty queue, and how patrol points, death
 * and the forward probe work. RecordingBot only notes the controller's calls, so no reaction of a
 * real bot kind adds orders of its own. Bot and Record place the bot and its targets at known
 * points. A test then usually steps the host once before giving orders, and steps or runs it again
 * to let assignments advance.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Tests.Vehicles;
using Velkars.Weapons.Targeting;

namespace Velkars.Tests.Bots;

/// <summary>A bot kind that records what the controller tells it.</summary>
public class RecordingBot : AritifitialInteligence
{
    public readonly List<AritifitialInteligenceAssigment> Completed = new();
    public readonly List<VehicelTargetibles?> TargetChanges = new();
    public int SearchesCompleted;

    /// <summary>
    /// The overrides do not call the base class. A reaction that queued a follow-up would spoil the
    /// checks on the queue's content.
    /// </summary>
    public override void OnAssigmentCompleted(AritifitialInteligenceAssigment assigment) => Completed.Add(assigment);
    public override void OnChangeCurrentTarget(VehicelTargetibles? target) => TargetChanges.Add(target);
    public override void OnTargetsSearchComplete() => SearchesCompleted++;
}

public class BotControllerTests : VehicleWorld
{
    /// <summary>
    /// NOTHING_TO_DO by default, so the queue holds only what a test orders. The behaviour is set
    /// before the first frame, in which the controller would act on it.
    /// </summary>
    private static RecordingBot Bot(Vector3? at = null, AritifitialInteligenceBehaviour behaviour = AritifitialInteligenceBehaviour.NOTHING_TO_DO)
    {
        var go = new GameObject("bot");
        go.Transform.Position = at ?? new Vector3(0, 100, 0);
        var bot = go.AddComponent<RecordingBot>();
        bot._behaviour = behaviour;
        return bot;
    }

    private static VehicelTargetibles Record(Vector3 at, string name = "target")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return new VehicelTargetibles(null, go.AddComponent<Targetable>(), 1f);
    }

    [Fact]
    public void A_move_within_reach_completes_before_it_is_queued_and_is_dropped_at_the_next_processing()
    {
        var bot = Bot();
        Host.Step();
        // 10 m away is already within reach, so the move completes inside the order itself. The
        // finished entry stays listed until the queue is processed.
        bot.Order_MoveToPoint(new Vector3(10, 100, 0), false);
        var move = Assert.IsType<AritifitialInteligenceAssigmentMove>(Assert.Single(bot.Completed));
        Assert.Same(move, Assert.Single(bot._assigmentsList));
        Assert.True(move.IsCompleted);
        bot.ProcessCurrentAssigments();
        Assert.Empty(bot._assigmentsList);
        Assert.Null(bot.CurrentAssigment);
    }

    [Fact]
    public void Attack_orders_compare_targets_by_the_object_they_aim_at()
    {
        var bot = Bot();
        Host.Step();
        var target = Record(new Vector3(0, 100, 500));
        bot.Order_MoveToPoint(new Vector3(0, 100, 900), false);
        bot.Order_AttackTarget(target, false);
        // A new record on the same object (every search makes new ones) queues nothing.
        bot.Order_AttackTarget(new VehicelTargetibles(null, target.target, 1f), false);
        // One move and one attack: the second record was recognised by its Targetable, not by the
        // record object.
        Assert.Equal(2, bot._assigmentsList.Count);

        // A null target is ignored before the flag is looked at; clearing first would have lost
        // both entries.
        bot.Order_AttackTarget(null, true);
        Assert.Equal(2, bot._assigmentsList.Count);

        // With true the queue is emptied first, so even the same target gets a new assignment,
        // which becomes current at once.
        bot.Order_AttackTarget(new VehicelTargetibles(null, target.target, 1f), true);
        var attack = Assert.IsType<AritifitialInteligenceAssigmentAttackTarget>(Assert.Single(bot._assigmentsList));
        Assert.Same(attack, bot.CurrentAssigment);
        Assert.Equal(500f, attack._distanceToTarget, 2);
    }

    [Fact]
    public void The_first_entry_runs_until_completed_then_the_next_starts_in_the_same_frame()
    {
        var bot = Bot();
        Host.Step();
        var target = Record(new Vector3(0, 100, 500));
        bot.Order_AttackTarget(target, false);
        bot.Order_MoveToPoint(new Vector3(0, 100, 900), false);
        Host.Step();
        var attack = bot.CurrentAssigment;
        Assert.IsType<AritifitialInteligenceAssigmentAttackTarget>(attack);

        // Destroy takes effect only at the end of a frame, so the attack notices the loss one
        // frame later and needs the extra steps below.
        EngineObject.Destroy(target.target!.GameObject);
        Host.Step(); // destroyed at the end of this frame
        Host.Step(); // the attack loses its target, is dropped at the next processing, the move starts
        Assert.Contains(attack, bot.Completed);
        Host.Step();
        Assert.IsType<AritifitialInteligenceAssigmentMove>(bot.CurrentAssigment);
        Assert.Single(bot._assigmentsList);
    }

    public enum Kind { Move, Attack, Avoid }

    /// <summary>How long each kind lasts when nothing else ends it.</summary>
    [Theory]
    [InlineData(Kind.Avoid, 2.9f, false, false)]
    [InlineData(Kind.Avoid, 3.1f, true, true)]   // the break-away ends after 3 s and tells the owner
    [InlineData(Kind.Attack, 9.9f, false, false)]
    [InlineData(Kind.Attack, 10.1f, true, false)] // the time-out ends an attack without telling the owner
    [InlineData(Kind.Move, 9.9f, false, false)]
    [InlineData(Kind.Move, 10.1f, true, false)]   // an unreached move gives way after the time-out, owner not told
    public void Assignments_end_by_their_own_time_rules(Kind kind, float seconds, bool completed, bool told)
    {
        var bot = Bot();
        Host.Step();
        // At 800 m, and 900 m for the move, the goals are out of reach and the bot has nothing to
        // fly it there, so only time can end these assignments.
        var target = Record(new Vector3(0, 100, 800));
        switch (kind)
        {
            case Kind.Move: bot.Order_MoveToPoint(new Vector3(0, 100, 900), true); break;
            case Kind.Attack: bot.Order_AttackTarget(target, true); break;
            case Kind.Avoid: bot.Order_Avoid(); break;
        }
        // The reference is kept because a completed assignment leaves the queue and may no longer
        // be current after the run.
        var a = bot.CurrentAssigment!;
        Host.RunFor(seconds);
        Assert.Equal(completed, a.IsCompleted);
        Assert.Equal(told, bot.Completed.Contains(a));
    }

    [Fact]
    public void An_attack_queued_behind_another_for_12_s_completes_in_its_first_update_and_no_time_out_when_switched_off()
    {
        var bot = Bot();
        Host.Step();
        var target = Record(new Vector3(0, 100, 800));
        // This plain entry blocks the head of the queue until the test completes it by hand.
        bot._assigmentsList.Add(new AritifitialInteligenceAssigment(bot)); // never initialised: no time-out of its own
        bot.Order_AttackTarget(target, false);
        var attack = bot._assigmentsList[1];
        Host.RunFor(12f);
        // A waiting assignment is not updated, so it cannot time out here, but its age already
        // counts: at 12 s it is past the 10 s limit when its first update comes.
        Assert.False(attack.IsCompleted);
        bot._assigmentsList[0].IsCompleted = true;
        Host.Step();
        Assert.True(attack.IsCompleted);

        // The same wait with the time-out off: 15 s is longer than the limit, and the attack still
        // runs.
        bot._detectLongTimeAssigments = false;
        bot.Order_AttackTarget(target, true);
        var patient = bot.CurrentAssigment!;
        Host.RunFor(15f);
        Assert.False(patient.IsCompleted);
    }

    [Fact]
    public void A_second_break_away_changes_nothing_and_a_stand_lasts_one_or_two_seconds()
    {
        var bot = Bot();
        Host.Step();
        bot.Order_MoveToPoint(new Vector3(0, 100, 900), false);
        bot.Order_Avoid();
        // The break-away has replaced the queued move instead of waiting behind it.
        var avoid = Assert.Single(bot._assigmentsList);
        bot.Order_Avoid();
        Assert.Same(avoid, Assert.Single(bot._assigmentsList));

        bot.ClearAssigmentsList();
        var stand = new AritifitialInteligenceStandAssigment(bot);
        // Added straight to the list; the next step makes it current, and the time is measured
        // from there.
        bot._assigmentsList.Add(stand);
        Host.Step();
        float started = Time.Now;
        Assert.True(Host.RunUntil(() => stand.IsCompleted, 200));
        float lasted = Time.Now - started;
        // The length varies between one and two whole seconds, so both are accepted, each with a
        // small allowance for the frame in which it ends.
        Assert.True(lasted is > 0.99f and < 1.05f || lasted is > 1.99f and < 2.05f, "stood " + lasted);
    }

    [Fact]
    public void The_behaviour_fills_an_empty_queue()
    {
        var patrol = Bot(behaviour: AritifitialInteligenceBehaviour.PATROL_AND_ATTACK);
        var attacker = Bot(behaviour: AritifitialInteligenceBehaviour.ATTACK);
        Host.Step();
        var move = Assert.IsType<AritifitialInteligenceAssigmentMove>(Assert.Single(patrol._assigmentsList));
        Assert.Same(move, patrol.CurrentAssigment);
        Assert.Equal(Vector3.Zero, move._destiny); // no scene settings: the patrol box is the origin
        // An attacker without a target queues nothing, whereas the patrolling bot makes itself a
        // move.
        Assert.Empty(attacker._assigmentsList);
        Assert.Null(attacker.CurrentAssigment);

        // Set directly in place of a search result; the next frame turns it into an attack because
        // the queue is empty.
        attacker._currentTargetible = Record(new Vector3(0, 100, 600));
        Host.Step();
        Assert.IsType<AritifitialInteligenceAssigmentAttackTarget>(attacker.CurrentAssigment);
    }

    [Fact]
    public void Patrol_points_lie_in_the_scene_box_around_the_origin_raised_by_the_height_correction_for_air_bots()
    {
        var scene = new GameObject("scene").AddComponent<SceneBehaviour>();
        scene.SceneSizes = new Vector3(1000, 200, 600);
        scene.SceneHeightError = 120;
        // Both bots stand far outside the scene box, so points drawn around the bot instead of the
        // origin would fail the ranges below.
        var air = Bot(new Vector3(5000, 100, 5000));
        var ground = Bot(new Vector3(5000, 100, 5000));
        ground._type = AritifitialInteligenceType.GROUND;
        // Half the size leaves X within 1000 * 0.5 / 2 = 250, Z within 150 and Y within 50 around
        // the correction of 120. The ground bot keeps full size without the correction, so its Y
        // lies within 200 / 2 = 100.
        air._movementPatrolSceneSizeScale = 0.5f;
        Host.Step();
        // The points are random, so many are drawn to make a stray one likely to show.
        for (int i = 0; i < 200; i++)
        {
            var p = air.GeneratePatrolPointAroundSceneSizes();
            Assert.InRange(p.X, -250f, 250f);
            Assert.InRange(p.Y, 120f - 50f, 120f + 50f);
            Assert.InRange(p.Z, -150f, 150f);
            Assert.InRange(ground.GeneratePatrolPointAroundSceneSizes().Y, -100f, 100f);
        }
    }

    [Fact]
    public void Air_patrol_points_keep_clear_of_the_ground_beneath_them()
    {
        var scene = new GameObject("scene").AddComponent<SceneBehaviour>();
        scene.SceneSizes = new Vector3(1000, 200, 1000);
        scene.SceneHeightError = 0;
        var hill = new GameObject("hill");
        hill.Transform.Position = new Vector3(0, 200, 0);
        // The box reaches at most 100 m up, far below the hill, and the hill is wider than the
        // box, so each point drawn has to be raised to the same height.
        hill.AddComponent<BoxCollider>().Size = new Vector3(4000, 400, 4000); // its top at 400 m
        var air = Bot(new Vector3(5000, 100, 5000));
        Host.Step();
        for (int i = 0; i < 100; i++)
            Assert.Equal(400f + AritifitialInteligence.PatrolClearance, air.GeneratePatrolPointAroundSceneSizes().Y, 1);
        EngineObject.DestroyImmediate(hill);
        // A step after the removal lets the physics world drop the collider before the next probe
        // downward.
        Host.Step();
        Assert.InRange(air.GeneratePatrolPointAroundSceneSizes().Y, -100f, 100f); // nothing beneath: the box alone
    }

    [Fact]
    public void Death_acts_once_and_removes_the_bot_from_the_targets()
    {
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        var bot = Bot();
        // Added before the first frame, in which it enters the mode's targets; the check after the
        // step makes sure there is something to remove.
        bot.GameObject.AddComponent<Targetable>();
        int deaths = 0;
        bot.onDeath += () => deaths++;
        Host.Step();
        Assert.Single(mode.Targets);
        // Death arrives once as a message and once as a direct call in the same frame, and only
        // the first may raise onDeath.
        bot.GameObject.SendMessage("Death", "cannon_m61");
        bot.Death("cannon_m61");
        Host.Step();
        Assert.True(bot.IsDead);
        Assert.Equal(1, deaths);
        Assert.Empty(mode.Targets);
    }

    [Fact]
    public void A_navigation_bot_without_an_agent_logs_and_runs_on()
    {
        var bot = Bot(behaviour: AritifitialInteligenceBehaviour.PATROL_AND_ATTACK);
        // Set before the first frame, in which the missing agent is looked for and the error is
        // logged with the object's name at its end.
        bot._movementType = AritifitialInteligenceMovementType.NAVMESH;
        Host.Step();
        Assert.Contains(AritifitialInteligence.NavMeshMissingError + "bot", Errors);
        Assert.NotNull(bot.CurrentAssigment);
        // Without an agent there is no navigation point to offer, so callers have to expect null.
        Assert.Null(bot.RandomNavmeshLocation(100));
    }

    [Fact]
    public void The_forward_probe_sees_a_wall_within_300_m_unless_switched_off()
    {
        var wall = new GameObject("wall");
        // The wall is 2 m thick, so its near face is 249 m ahead of the bot, inside the 300 m.
        wall.Transform.Position = new Vector3(0, 100, 250);
        wall.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 2);
        var probing = Bot();
        var blind = Bot();
        // With avoidance off the path counts as free, even with the wall in front.
        blind._obstacleAvoidance = AritifitialInteligenceObstacleAvoidanceType.NOTHING;
        Host.Step();
        Assert.False(probing.ForwardPathIsFree());
        Assert.True(blind.ForwardPathIsFree());

        EngineObject.Destroy(wall);
        // The answer is not expected to change at once: the wall goes at the end of the frame, and
        // the run leaves time for a later probe.
        Host.RunFor(2.1f);
        Assert.True(probing.ForwardPathIsFree());
    }
}
