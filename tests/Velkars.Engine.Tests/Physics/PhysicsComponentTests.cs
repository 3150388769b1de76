/*
 * Tests how colliders, rigid bodies and navigation agents on game objects stay in step with the
 * physics world behind them. Each test builds a small scene, lets a HeadlessHost run frames of
 * 0.02 s unless told otherwise, and then checks transforms, queries or callbacks. ContactRecorder
 * writes callbacks into one static journal, which the test constructor empties, and Mover queries
 * from inside Update. A recurring theme is when a changed transform becomes visible: ordinary
 * queries copy changes in first, while the "as copied" linecast does not. The last class watches
 * the log for errors while bodies are removed.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;

namespace Velkars.Engine.Tests.Physics;

/// <summary>Writes the physics callbacks its object receives into a shared journal.</summary>
public sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Static, so that entries of different objects fall into one list and their order across
    /// objects can be checked.
    /// </summary>
    public static readonly List<string> Journal = new();
    public static Collision? LastEnter;

    private void OnTriggerEnter(Collider other) => Journal.Add($"{Name}.TriggerEnter({other.Name})");
    private void OnTriggerStay(Collider other) => Journal.Add($"{Name}.TriggerStay({other.Name})");
    private void OnTriggerExit(Collider other) => Journal.Add($"{Name}.TriggerExit({other.Name})");

    /// <summary>
    /// Both sides of a contact report here, but LastEnter keeps just the ball's view, because the
    /// normal and the other body depend on whose callback it is.
    /// </summary>
    private void OnCollisionEnter(Collision c)
    {
        Journal.Add($"{Name}.CollisionEnter({c.GameObject.Name}:{c.GameObject.Tag})");
        if (Name == "ball")
            LastEnter = c;
    }

    private void OnCollisionStay(Collision c) => Journal.Add($"{Name}.CollisionStay({c.GameObject.Name})");
    private void OnCollisionExit(Collision c) => Journal.Add($"{Name}.CollisionExit({c.GameObject.Name})");
}

/// <summary>Moves its object along +X by one metre in every Update.</summary>
public sealed class Mover : Behaviour
{
    /// <summary>
    /// Null until the first Update, so a test can tell a missed ray from an Update that did not
    /// run.
    /// </summary>
    public bool? SawItMoved;

    protected override void Update()
    {
        Transform.Position += Vector3.UnitX;
        // Queries see the move at once, before any physics step.
        SawItMoved = Velkars.Engine.Physics.Physics.Raycast(new Vector3(Transform.Position.X, 10, 0), -Vector3.UnitY, 20f);
    }
}

public class PhysicsComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public PhysicsComponentTests()
    {
        // The journal is static and outlives the test instance, so entries of an earlier test
        // would otherwise show up in this one.
        ContactRecorder.Journal.Clear();
        ContactRecorder.LastEnter = null;
    }

    public void Dispose() => _host.Dispose();

    private static List<string> Runs(IEnumerable<string> log)
    {
        var result = new List<string>();
        foreach (var entry in log)
        {
            if (result.Count > 0 && (result[^1] == entry || result[^1] == entry + " …"))
                result[^1] = entry + " …";
            else
                result.Add(entry);
        }
        return result;
    }

    private static GameObject Ground(string tag = "Ground")
    {
        var ground = new GameObject("ground") { Tag = tag };
        // The box is 1 m thick and centred at -0.5, which puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return ground;
    }

    [Fact]
    public void Static_colliders_of_a_built_scene_rest_after_the_first_step()
    {
        // As a level is built: ground, then buildings parented under a root that is placed afterwards.
        var heights = new float[33, 33];
        var ground = new GameObject("ground");
        ground.AddComponent<TerrainCollider>().SetHeights(heights, new Vector2(1, 1));
        var root = new GameObject("site").Transform;
        for (int i = 0; i < 5; i++)
        {
            var building = new GameObject("building");
            building.Transform.SetParent(root, false);
            building.Transform.Position = new Vector3(4 * i, 1, 4);
            building.AddComponent<BoxCollider>().Size = new Vector3(3, 4, 3);
        }
        // Moving the root shifts the five buildings after their colliders were added. That late
        // move must not leave their bodies awake.
        root.Position = new Vector3(2, 0, 2);
        _host.Frames(3);

        var colliders = EngineObject.FindObjectsOfType<Collider>();
        // One terrain and five boxes.
        Assert.Equal(6, colliders.Count);
        Assert.All(colliders, c => Assert.True(c.Entry!.Body.IsSleeping, $"{c.Name} awake"));
    }

    [Fact]
    public void A_falling_ball_gets_collision_callbacks_with_the_others_tag_and_lands_on_its_transform()
    {
        Ground().AddComponent<ContactRecorder>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>();
        var rb = ball.AddComponent<Rigidbody>();
        ball.AddComponent<ContactRecorder>();

        // 150 frames are three seconds, enough to fall 2.5 m, settle and go to sleep.
        _host.Frames(150);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // The ground's recorder is called before the ball's, and each side is told the name and
        // tag of the other.
        Assert.Equal(new[] { "ground.CollisionEnter(ball:Untagged)", "ball.CollisionEnter(ground:Ground)" },
            ContactRecorder.Journal.Take(2));
        Assert.Contains("ball.CollisionStay(ground)", ContactRecorder.Journal);
        // The ball may touch down over many steps, but Enter comes once; Stay covers the rest.
        Assert.Single(ContactRecorder.Journal, "ball.CollisionEnter(ground:Ground)");
        Assert.True(rb.IsSleeping());
        var enter = ContactRecorder.LastEnter!;
        Assert.Same(ball.GetComponent<SphereCollider>(), enter.ThisCollider);
        // Rigidbody is that of the other object, and the ground has none.
        Assert.Null(enter.Rigidbody);
        Assert.True(enter.ContactCount > 0);
        Assert.True(enter.GetContact(0).Normal.Y > 0.99f, "normal points from the ground to the ball");
        // A fall of 2.5 m at 9.81 m/s² gives about 7 m/s. A value near zero would mean that the
        // velocity was read after the contact had already stopped the ball.
        Assert.True(enter.RelativeVelocity.Y > 5f, $"relative velocity {enter.RelativeVelocity}");

        ContactRecorder.Journal.Clear();
        // The ball is asleep here. Placing it elsewhere must still end the contact, and both sides
        // must hear of it within two frames.
        rb.Position = new Vector3(0, 10, 0);
        _host.Frames(2);
        Assert.Equal(new[] { "ground.CollisionExit(ball)", "ball.CollisionExit(ground)" }, ContactRecorder.Journal.Take(2));
    }

    [Fact]
    public void A_trigger_box_added_at_run_time_reports_enter_stay_exit_in_order()
    {
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(5, 0, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        zone.AddComponent<ContactRecorder>();

        var plane = new GameObject("plane");
        plane.AddComponent<SphereCollider>().Radius = 0.5f;
        plane.AddComponent<Rigidbody>().IsKinematic = true;
        plane.AddComponent<ContactRecorder>();

        for (int i = 0; i < 50; i++)
        {
            // The zone spans x = 4 to 6 and the sphere has radius 0.5, so they overlap from x =
            // 3.5 to 6.5. At 0.2 m a step that is about 15 steps, hence the demand for at least 10
            // stays; the last position, 9.8, is well outside.
            plane.Transform.Position = new Vector3(0.2f * i, 0, 0);
            _host.Step();
        }

        Assert.Equal(new[] { "zone.TriggerEnter(plane)", "plane.TriggerEnter(zone)", "zone.TriggerExit(plane)", "plane.TriggerExit(zone)" },
            ContactRecorder.Journal.Where(e => !e.Contains("Stay")));
        Assert.True(ContactRecorder.Journal.Count(e => e == "zone.TriggerStay(plane)") >= 10);
        int firstStay = ContactRecorder.Journal.IndexOf("zone.TriggerStay(plane)");
        int exit = ContactRecorder.Journal.IndexOf("zone.TriggerExit(plane)");
        // The two Enter entries take indexes 0 and 1, so the first Stay cannot come before index
        // 2, and no Stay may follow the Exit.
        Assert.True(firstStay > 1 && exit > ContactRecorder.Journal.LastIndexOf("zone.TriggerStay(plane)"));
    }

    [Fact]
    public void A_crash_trigger_ignoring_its_own_body_only_reports_others()
    {
        var plane = new GameObject("plane");
        plane.AddComponent<BoxCollider>();
        plane.AddComponent<Rigidbody>().IsKinematic = true;
        var body = new GameObject("Body");
        body.Transform.SetParent(plane.Transform, false);
        var trigger = body.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The 2 m trigger encloses the plane's own 1 m box, so the two overlap from the start and
        // the pair has to be ignored before the first step.
        trigger.Size = new Vector3(2, 2, 2);
        body.AddComponent<ContactRecorder>();
        Velkars.Engine.Physics.Physics.IgnoreCollision(trigger, plane.GetComponent<BoxCollider>()!);

        var rock = new GameObject("rock");
        rock.Transform.Position = new Vector3(20, 0, 0);
        rock.AddComponent<SphereCollider>();
        _host.Frames(3);
        Assert.Empty(ContactRecorder.Journal);
        // Body has no Rigidbody of its own, so its trigger belongs to the one found on its parent.
        Assert.Same(plane.GetComponent<Rigidbody>(), trigger.AttachedRigidbody);

        plane.Transform.Position = new Vector3(19.5f, 0, 0);
        _host.Frames(1);
        // The trigger now spans x = 18.5 to 20.5 and covers the rock. The single entry shows that
        // the plane's own box still goes unreported.
        Assert.Equal(new[] { "Body.TriggerEnter(rock)" }, ContactRecorder.Journal);
        // The small sphere spans x = 20.41 to 20.49, inside both the trigger and the rock but
        // beyond the plane's box, which ends at 20. With triggers ignored, the rock alone is left.
        Assert.Same(rock.GetComponent<SphereCollider>(), Assert.Single(Velkars.Engine.Physics.Physics.OverlapSphere(
            new Vector3(20.45f, 0, 0), 0.04f, triggers: QueryTriggerInteraction.Ignore)));
    }

    [Fact]
    public void Queries_see_transforms_moved_in_update_and_report_the_component()
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(1, 0, 0);
        wall.AddComponent<BoxCollider>();
        var mover = wall.AddComponent<Mover>();
        _host.Frames(3);
        Assert.True(mover.SawItMoved);
        // Three updates of 1 m each, starting from x = 1.
        Assert.Equal(4f, wall.Transform.Position.X, 4);

        Assert.True(Velkars.Engine.Physics.Physics.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(wall.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(0.5f, hit.Point.Y, 3);

        // Scale and layer are followed too.
        wall.Transform.LocalScale = new Vector3(1, 4, 1);
        Assert.True(Velkars.Engine.Physics.Physics.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, out hit, 20f));
        // The box is 1 m high by default, so a scale of 4 raises its top from 0.5 to 2.
        Assert.Equal(2f, hit.Point.Y, 3);
        wall.Layer = LayerMask.NameToLayer("Water");
        int allButWater = ~LayerMask.GetMask("Water");
        // The mask holds every layer except Water, so the wall is passed over although it still
        // stands in the ray's way.
        Assert.False(Velkars.Engine.Physics.Physics.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, 20f, allButWater));
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Velkars.Engine.Physics.Physics.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void A_linecast_as_copied_sees_the_world_of_the_frames_start_and_every_move_from_the_next_frame_on()
    {
        // Frames of half the fixed step: every other frame has no physics step at all.
        var host = _host;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(1, 0, 0);
        wall.AddComponent<BoxCollider>();
        // Ten frames of 0.01 s bring the wall's first position into the physics world before the
        // checks begin.
        host.RunFor(0.1f, 0.01f);
        // A vertical line through x that reads the world as last copied; it does not bring in
        // pending moves itself.
        bool AsCopiedAt(float x) =>
            Velkars.Engine.Physics.Physics.LinecastAllAsCopied(new Vector3(x, 10, 0), new Vector3(x, -10, 0)).Length > 0;

        wall.Transform.Position = new Vector3(5, 0, 0);
        Assert.True(AsCopiedAt(1), "the move within the frame is not copied in by the check");
        Assert.False(AsCopiedAt(5));
        // A single frame, half a fixed step long, has to be enough to copy the move in.
        host.RunFor(0.01f, 0.01f);
        Assert.False(AsCopiedAt(1));
        Assert.True(AsCopiedAt(5));

        // A collider added in one frame is met from the next frame's start, with or without a fixed step.
        var post = new GameObject("post");
        post.AddComponent<BoxCollider>();
        post.Transform.Position = new Vector3(-5, 0, 0);
        for (int frame = 0; frame < 3; frame++)
            host.RunFor(0.01f, 0.01f);
        Assert.True(AsCopiedAt(-5));
        // The other queries still copy in first.
        wall.Transform.Position = new Vector3(8, 0, 0);
        Assert.True(Velkars.Engine.Physics.Physics.Raycast(new Vector3(8, 10, 0), -Vector3.UnitY, 20f));
        // No frame has passed since the move. The raycast above copied it into the world, and from
        // then on the linecast sees it too.
        Assert.True(AsCopiedAt(8));
    }

    [Fact]
    public void Queries_follow_a_collider_carried_by_moved_parents_and_one_moved_to_a_new_parent()
    {
        var carrier = new GameObject("carrier");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(carrier.Transform, false);
        var part = new GameObject("part");
        part.Transform.SetParent(arm.Transform, false);
        part.AddComponent<BoxCollider>();
        bool HitAt(float x) => Velkars.Engine.Physics.Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, 20f);

        Assert.True(HitAt(0));
        // Moved twice between queries, by the top of the hierarchy and then by the middle.
        carrier.Transform.Position = new Vector3(5, 0, 0);
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        Assert.False(HitAt(0));
        // The carrier's 5 plus the arm's 2. Both moves have to add up although no query ran
        // between them.
        Assert.True(HitAt(7));
        carrier.Transform.Position = new Vector3(10, 0, 0);
        _host.Frames(1);
        // The arm's offset of 2 still applies, so the part is at 10 + 2.
        Assert.True(HitAt(12));
        Assert.False(HitAt(7));

        var other = new GameObject("other");
        other.Transform.Position = new Vector3(-20, 0, 0);
        // With false the part keeps its local position, here zero, and so jumps to the new parent
        // at -20.
        part.Transform.SetParent(other.Transform, false);
        Assert.True(HitAt(-20));
        Assert.False(HitAt(12));
        // A part taken off the physics world and back is followed again.
        part.GetComponent<BoxCollider>()!.Enabled = false;
        // Switching off and on takes the collider out of the world and back, after which moves of
        // its new parent must still reach it.
        part.GetComponent<BoxCollider>()!.Enabled = true;
        other.Transform.Position = new Vector3(-30, 0, 0);
        Assert.True(HitAt(-30));
    }

    [Fact]
    public void Child_colliders_move_with_their_rigid_body_and_a_detached_part_falls_on_its_own()
    {
        Ground();
        var craft = new GameObject("craft");
        craft.Transform.Position = new Vector3(0, 5, 0);
        var rb = craft.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.Drag = 0.1f;
        var wing = new GameObject("wing");
        wing.Transform.SetParent(craft.Transform, false);
        wing.Transform.LocalPosition = new Vector3(0, 0, 2);
        wing.AddComponent<BoxCollider>();
        var chunk = wing.AddComponent<Rigidbody>();
        // Kinematic, the wing's own body is carried by the craft instead of falling, although it
        // has gravity.
        chunk.IsKinematic = true;

        _host.Frames(50); // one second
        // Drag scales the velocity by 1 - 0.1 × 0.02 = 0.998 in each step, so after 50 steps 10
        // m/s has become about 9.05.
        Assert.Equal(10f * MathF.Pow(1f - 0.1f * 0.02f, 50) * 1f, rb.Velocity.X, 2);
        // Adding up the 50 slowing steps of 0.02 s gives about 9.5 m; without drag it would be 10.
        Assert.InRange(craft.Transform.Position.X, 9.4f, 9.6f);
        Assert.True(Velkars.Engine.Physics.Physics.Raycast(new Vector3(craft.Transform.Position.X, 10, 2), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(wing.GetComponent<BoxCollider>(), hit.Collider);
        // The hit names the body nearest to the collider, the wing's own, and not the craft's
        // further up.
        Assert.Same(chunk, hit.Rigidbody);

        // The part breaks off: no longer kinematic, unparented, given the craft's velocity.
        chunk.IsKinematic = false;
        wing.Transform.SetParent(null);
        // The body has to stop being kinematic first, or the push would not move it.
        // VelocityChange ignores mass, so the wing gets exactly the craft's velocity.
        chunk.AddForce(rb.Velocity, ForceMode.VelocityChange);
        _host.Frames(50);
        // One second of free fall takes it about 4.9 m down from its height of 5.
        Assert.True(wing.Transform.Position.Y < 1f, $"part at {wing.Transform.Position}");
        Assert.True(wing.Transform.Position.X > craft.Transform.Position.X - 5f);
    }

    [Theory]
    [InlineData("falls")]
    [InlineData("is read")]
    [InlineData("gets a collider")]
    public void A_kinematic_part_without_colliders_is_where_its_carrier_took_it_when_it_matters(string when)
    {
        Ground();
        var craft = new GameObject("craft");
        craft.Transform.Position = new Vector3(0, 20, 0);
        var part = new GameObject("tail");
        part.Transform.SetParent(craft.Transform, false);
        part.Transform.LocalPosition = new Vector3(0, 0, -3);
        var body = part.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        _host.Frames(2);
        // 25 moves of 4 m carry the craft 100 m along X. The part has a body but no collider, so
        // its pose has to be followed by other means than a collider's.
        for (int i = 0; i < 25; i++)
        {
            craft.Transform.Position += new Vector3(4, 0, 0);
            _host.Frames(1);
        }
        var there = new Vector3(100, 20, -3);
        switch (when)
        {
            case "falls":
                // True keeps the world position, so the part starts to fall from where the craft
                // took it.
                part.Transform.SetParent(null, true);
                body.IsKinematic = false;
                body.UseGravity = true;
                _host.Frames(1);
                Assert.True(Vector3.Distance(there, part.Transform.Position) < 0.5f, $"part at {part.Transform.Position}");
                _host.Frames(50);
                // One second of falling takes it from 20 to about 15. X must stay near 100: the
                // carrying moved 4 m per 0.02 s frame, and if that had been turned into velocity
                // the part would shoot off at 200 m/s.
                Assert.True(part.Transform.Position.Y < 17f && MathF.Abs(part.Transform.Position.X - 100f) < 0.5f, $"part at {part.Transform.Position}");
                break;
            case "is read":
                // Read straight from the body, not from the transform, which would be right even
                // if the body had been left behind.
                Assert.True(Vector3.Distance(there, body.Position) < 1e-3f, $"body at {body.Position}");
                Assert.True(Vector3.Distance(there, body.WorldCenterOfMass) < 1e-3f);
                break;
            default:
                // The new box must be attached to the body at the carried position, not at the
                // place where the body was created.
                part.AddComponent<BoxCollider>();
                _host.Frames(1);
                Assert.True(Velkars.Engine.Physics.Physics.Raycast(there + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
                Assert.Same(body, hit.Rigidbody);
                break;
        }
    }

    [Fact]
    public void A_clone_gets_its_own_body_and_colliders_with_the_same_settings()
    {
        var craft = new GameObject("craft");
        var rb = craft.AddComponent<Rigidbody>();
        rb.Mass = 250f;
        rb.UseGravity = false;
        rb.InertiaTensor = new Vector3(10, 20, 30);
        var box = craft.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 6);
        box.Center = new Vector3(0, 1, 0);

        // The clone is made before any frame has run, so the settings have to be copied from the
        // components themselves.
        var copy = EngineObject.Instantiate(craft, new Vector3(50, 0, 0), Quaternion.Identity);
        _host.Frames(1);

        var copyRb = copy.GetComponent<Rigidbody>()!;
        // Sharing one body would make the clone and the original move as one.
        Assert.NotSame(rb.Body, copyRb.Body);
        Assert.Equal(250f, copyRb.Mass);
        Assert.Equal(new Vector3(10, 20, 30), copyRb.InertiaTensor);
        // The box reaches z = 3 and y = 1 + 1 = 2. A ray at z = 2.9 would miss a box of default
        // size, so a hit at height 2 shows that size and centre were both copied.
        Assert.True(Velkars.Engine.Physics.Physics.Raycast(new Vector3(50, 10, 2.9f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(copy.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(2f, hit.Point.Y, 3);
        Assert.True(Velkars.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 2.9f), -Vector3.UnitY, out hit, 20f));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void After_the_host_quits_physics_objects_can_still_be_destroyed_and_queried()
    {
        var box = new GameObject("box");
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        _host.Frames(2);
        // Capturing starts just before the quit, so messages from building the scene do not count.
        using var log = new LogCapture();
        _host.Quit();

        // From here on the components outlive their host. Setting values, destroying and querying
        // must neither throw nor log, and the queries must find nothing.
        box.GetComponent<Rigidbody>()!.Mass = 3f;
        EngineObject.DestroyImmediate(box);
        Assert.False(Velkars.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY));
        Assert.Empty(Velkars.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 5f));
        Assert.Empty(log.Messages);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moving_body_destroyed_during_play_leaves_without_errors_and_a_re_enabled_one_keeps_its_velocity(bool kinematic)
    {
        var box = new GameObject("box");
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = false;
        // The velocity is set on the dynamic body alone; the kinematic case just checks that
        // removal is quiet.
        if (!kinematic) rb.Velocity = new Vector3(0, 0, 4);
        _host.Frames(3);
        using var log = new LogCapture();
        box.SetActive(false);
        box.SetActive(true);
        // No frame has run since the object came back, so this is the kept velocity and not one
        // rebuilt by a step.
        if (!kinematic) Assert.Equal(4f, rb.Velocity.Z, 3);
        EngineObject.Destroy(box);
        // Lets the removal pass through physics steps, where a leftover reference to the body
        // would show up as a logged error.
        _host.Frames(2);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_navigation_agent_drives_its_object_and_traces_rays()
    {
        var grid = new NavGrid(new Vector3(-50, 0, -50), 100, 100, 1f);
        grid.MarkRectangle(new Vector3(-50, 0, -50), new Vector3(50, 0, 50), true);
        // Closes everything from z = 20 on, which gives the ray further down an edge to hit.
        grid.MarkRectangle(new Vector3(-50, 0, 20), new Vector3(50, 0, 50), false);
        // The agents find their grid through this static property, so it has to be set before the
        // agent asks for a path and cleared in the finally block, or later tests would see this
        // grid.
        NavGrid.Active = grid;
        try
        {
            var unit = new GameObject("tank");
            var agent = unit.AddComponent<NavMeshAgent>();
            agent.Speed = 5f;
            _host.Frames(1);
            Assert.Equal(0f, agent.RemainingDistance);
            Assert.True(agent.SetDestination(new Vector3(30, 0, 0)));
            Assert.Equal(30f, agent.RemainingDistance, 2);
            Assert.Equal(new Vector3(30, 0, 0), agent.SteeringTarget);

            _host.RunFor(3f);
            // Three seconds at 5 m/s are at most 15 m; the lower bound leaves room for speeding up
            // and turning.
            Assert.InRange(unit.Transform.Position.X, 10f, 16f);
            Assert.Equal(5f, agent.Velocity.Length(), 2);
            var forward = Vector3.Transform(Vector3.UnitZ, unit.Transform.Rotation);
            Assert.True(forward.X > 0.99f, $"faces +X: {forward}");

            Assert.True(agent.Raycast(new Vector3(0, 0, 40), out var stop));
            // The ray starts at the agent, which is near z = 0, and stops where the closed strip
            // begins.
            Assert.Equal(20f, stop.Position.Z, 2);
            Assert.False(agent.Raycast(new Vector3(-40, 0, 0), out stop));

            agent.Enabled = false;
            // A disabled agent has no distance left to go and must not drive its object any
            // further, though its destination was not reached.
            Assert.Equal(0f, agent.RemainingDistance);
            var at = unit.Transform.Position;
            _host.Frames(10);
            Assert.Equal(at, unit.Transform.Position);
        }
        finally
        {
            NavGrid.Active = null;
        }
    }

    [Theory]
    [InlineData("the body flies")]
    [InlineData("the wing turns on the body")]
    [InlineData("the mount slides on the body")]
    public void A_fast_kinematic_aircraft_is_found_where_it_is_after_each_change(string change)
    {
        // A plane-like hierarchy: a kinematic body with its own box, and a long thin wing on a mount below it.
        var plane = new GameObject("plane");
        plane.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        plane.AddComponent<Rigidbody>().IsKinematic = true;
        var mount = new GameObject("mount");
        mount.Transform.SetParent(plane.Transform, false);
        var wing = new GameObject("wing");
        wing.Transform.SetParent(mount.Transform, false);
        wing.AddComponent<BoxCollider>().Size = new Vector3(8, 0.2f, 1);
        _host.Frames(3);

        // Compares with the wing itself, so a hit on another collider does not pass for the wing.
        bool HitAt(Vector3 p) =>
            Velkars.Engine.Physics.Physics.Raycast(p + new Vector3(0, 50, 0), -Vector3.UnitY, out var hit, 100f) &&
            hit.Collider?.GameObject == wing;
        for (int frame = 0; frame < 20; frame++)
        {
            // A point 3.5 m out on the 8 m wing, taken before the change, which the ray must no
            // longer find afterwards.
            var tip = wing.Transform.TransformPoint(new Vector3(3.5f, 0, 0));
            switch (change)
            {
                case "the body flies":
                    plane.Transform.Position += new Vector3(0, 0, 25); // far past any bounds' margin each frame
                    break;
                case "the wing turns on the body":
                    // A quarter turn swings the tip from the X axis to the Z axis, and the next
                    // frame swings it back. The wing is 1 m deep, so the old and new tips do not
                    // cover each other.
                    wing.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame % 2 == 0 ? MathF.PI / 2 : 0f);
                    break;
                default:
                    // A slide of 6 m clears the wing's depth of 1 m, and alternating it makes
                    // every frame a real change.
                    mount.Transform.LocalPosition = new Vector3(0, 0, frame % 2 == 0 ? 6 : 0);
                    break;
            }
            var now = wing.Transform.TransformPoint(new Vector3(3.5f, 0, 0));
            // Checked before the frame runs, so the query itself has to bring in the change; the
            // check after the frame then makes sure that the step did not undo it.
            Assert.True(HitAt(now), $"{change}: frame {frame}, the wing's tip is missed where it is");
            Assert.False(HitAt(tip), $"{change}: frame {frame}, the wing's tip is still found where it was");
            _host.Frames(1);
            Assert.True(HitAt(now), $"{change}: frame {frame}, the wing's tip is missed after the step");
        }
    }
}

/// <summary>
/// Listens to the static log event for the length of one test and collects errors, so that a
/// problem which is logged instead of thrown still fails the test.
/// </summary>
public class RigidbodyRemovalTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly List<string> _failures = new();

    public RigidbodyRemovalTests() => Log.MessageLogged += Record;

    public void Dispose()
    {
        // Unsubscribing comes first, so messages from closing the host are not recorded and the
        // static event does not keep this instance alive.
        Log.MessageLogged -= Record;
        _host.Dispose();
    }

    private void Record(LogMessage m)
    {
        // Warnings and plain messages are let through on purpose by this filter.
        if (m.Type is LogType.Error or LogType.Exception)
            _failures.Add(m.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deactivated_or_destroyed_body_leaves_the_world_cleanly_and_a_re_enabled_one_keeps_its_velocity(bool destroy)
    {
        var go = new GameObject("falling");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        _host.Frames(10);
        Vector3 falling = rb.Velocity;
        // Ten frames are 0.2 s, so at 9.81 m/s² the body falls at about 2 m/s; the check makes
        // sure there is a velocity to lose.
        Assert.True(falling.Y < -0.5f);

        if (destroy)
        {
            EngineObject.Destroy(go);
            _host.Frames(2);
            Assert.False(go.IsAlive);
        }
        else
        {
            go.SetActive(false);
            go.SetActive(true);
            // Compared before another frame runs, since gravity would change the velocity in the
            // next step.
            Assert.Equal(falling.Y, rb.Velocity.Y, 3);
        }
        Assert.Empty(_failures);
    }
}
