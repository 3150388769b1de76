/*
 * Steps small physics worlds and checks the contact events that come out, for solid collisions and
 * for triggers. The tests place a ground or zone first and the moving body second, then turn the
 * events of the steps into text lines whose order can be compared. The events list is read after
 * every step, before the next one replaces it. Where pairs or layers are ignored, the body's
 * height is checked as well, since a silent log alone would not prove that it fell through.
 */
using System.Numerics;
using Velkars.Engine.Physics;

namespace Velkars.Engine.Tests.Physics;

public class PhysicsContactTests
{
    private const float Dt = PhysicsWorld.DefaultStep;

    /// <summary>
    /// Events are read inside the loop because the list holds only what the latest step raised. The
    /// hook gets the zero-based step index and runs before that step, so events it finds in the
    /// world belong to the step before.
    /// </summary>
    private static List<string> Run(PhysicsWorld world, int steps, Action<int>? beforeStep = null)
    {
        var log = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            beforeStep?.Invoke(i);
            world.Step(Dt);
            foreach (var e in world.Events)
                log.Add($"{(e.IsTrigger ? "trigger" : "collision")} {e.Phase} {e.A.Id}-{e.B.Id}");
        }
        return log;
    }

    /// <summary>Collapses runs of equal entries: "x ×3" for three in a row.</summary>
    private static List<string> Runs(List<string> log)
    {
        var result = new List<string>();
        // The loop has no increment: i jumps to j, the first entry that differs. Two or more equal
        // lines become one with " many" added, so a, a, a, b gives "a many", "b", and tests need
        // not know how many steps a contact lasts.
        for (int i = 0; i < log.Count;)
        {
            int j = i;
            while (j < log.Count && log[j] == log[i]) j++;
            result.Add(j - i > 1 ? log[i] + " many" : log[i]);
            i = j;
        }
        return result;
    }

    [Fact]
    public void A_falling_box_enters_stays_and_exits_a_collision_with_contact_data()
    {
        using var world = new PhysicsWorld();
        var ground = world.AddStaticCollider(new BoxGeometry(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), Quaternion.Identity);
        var body = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 1.5f, 0), Quaternion.Identity);
        var box = world.AddCollider(body, new BoxGeometry(Vector3.One), Vector3.Zero, Quaternion.Identity);

        ContactEvent? enter = null;
        var log = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            // By now the box rests on the ground, and lifting it breaks the contact. The 40 steps
            // left cover 0.8 s, a fall of about 3 units at 9.81, so it cannot land again and add a
            // second Enter.
            if (i == 80)
                body.Position = new Vector3(0, 10, 0);
            world.Step(Dt);
            foreach (var e in world.Events)
            {
                log.Add($"{e.Phase} {e.A.Id}-{e.B.Id}");
                if (e.Phase == ContactPhase.Enter)
                    enter = e;
            }
        }

        Assert.Equal(new[] { $"Enter {ground.Id}-{box.Id}", $"Stay {ground.Id}-{box.Id} many", $"Exit {ground.Id}-{box.Id}" }, Runs(log));
        Assert.NotNull(enter);
        Assert.NotEmpty(enter!.Points);
        // Seen from the box (B), the normal points up, away from the ground; the ground saw the box coming down.
        Assert.All(enter.PointsFor(box), p => Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal}"));
        Assert.All(enter.Points, p => Assert.Equal(0f, p.Point.Y, 1));
        // The event must keep the speed of approach, since after the impact the box has all but
        // stopped.
        Assert.True(enter.RelativeVelocity.Y < -3f, $"relative velocity {enter.RelativeVelocity}");
    }

    [Fact]
    public void A_kinematic_body_passing_a_trigger_raises_enter_stay_exit_in_order()
    {
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var zone = world.AddStaticCollider(new BoxGeometry(new Vector3(2, 2, 2)), Vector3.Zero, Quaternion.Identity, isTrigger: true);
        var mover = world.CreateBody(BodyKind.Kinematic, new Vector3(-3, 0, 0), Quaternion.Identity);
        var probe = world.AddCollider(mover, new SphereGeometry(0.5f), Vector3.Zero, Quaternion.Identity);
        // A static collider inside the trigger never reports: neither side has a rigid body.
        world.AddStaticCollider(new SphereGeometry(0.2f), Vector3.Zero, Quaternion.Identity);

        int enterStep = -1;
        var log = Run(world, 60, i =>
        {
            // Events seen before step i came from step i - 1, so index 16 stands for the 16th
            // step, whose target was -3 + 0.1 × 16 = -1.4.
            if (enterStep < 0 && world.Events.Count > 0)
                enterStep = i;
            mover.MovePosition(new Vector3(-3 + 0.1f * (i + 1), 0, 0));
        });

        Assert.Equal(new[] { $"trigger Enter {zone.Id}-{probe.Id}", $"trigger Stay {zone.Id}-{probe.Id} many", $"trigger Exit {zone.Id}-{probe.Id}" }, Runs(log));
        // The sphere reaches into the zone (x > -1) once its centre passes -1.5: on the 16th move, at -1.4.
        Assert.Equal(16, enterStep);
    }

    [Fact]
    public void A_trigger_does_not_collide_and_a_disabled_trigger_reports_nothing()
    {
        using var world = new PhysicsWorld();
        var floor = world.AddStaticCollider(new BoxGeometry(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), Quaternion.Identity, isTrigger: true);
        var body = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 1, 0), Quaternion.Identity);
        world.AddCollider(body, new SphereGeometry(0.5f), Vector3.Zero, Quaternion.Identity);

        var log = Run(world, 30);
        Assert.Contains(log, l => l.StartsWith("trigger Enter"));
        // A solid floor would hold the ball's centre at its radius, 0.5, so below 0.3 it must have
        // sunk in.
        Assert.True(body.Position.Y < 0.3f, "fell through the trigger");
        Assert.DoesNotContain(log, l => l.StartsWith("collision"));

        // Disabling the trigger must not raise an Exit either, because the log of the next three
        // steps has to be empty.
        floor.Enabled = false;
        Assert.Empty(Run(world, 3));
    }

    [Fact]
    public void Ignored_pairs_and_ignored_layers_neither_collide_nor_trigger()
    {
        // Drops a ball of layer 9 on a ground of layer 8 and returns its height after 40 steps.
        // The setup runs once both colliders exist but before the first step, so no contact has
        // formed when its rule takes effect.
        float FallWith(Action<PhysicsWorld, PhysicsCollider, PhysicsCollider> setup, out List<string> log)
        {
            var world = new PhysicsWorld();
            var ground = world.AddStaticCollider(new BoxGeometry(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), Quaternion.Identity, layer: 8);
            var body = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 1, 0), Quaternion.Identity);
            var ball = world.AddCollider(body, new SphereGeometry(0.5f), Vector3.Zero, Quaternion.Identity, layer: 9);
            setup(world, ground, ball);
            log = Run(world, 40);
            float y = body.Position.Y;
            world.Dispose();
            return y;
        }

        // The control case: a ball that is held rests with its centre near 0.5, so above 0.4 means
        // held and below 0 means it went through.
        Assert.True(FallWith((_, _, _) => { }, out var normal) > 0.4f);
        Assert.NotEmpty(normal);
        Assert.True(FallWith((w, g, b) => w.IgnoreCollision(g, b), out var ignored) < 0f);
        Assert.Empty(ignored);
        Assert.True(FallWith((w, _, _) => w.IgnoreLayerCollision(8, 9), out var layers) < 0f);
        Assert.Empty(layers);
        // The pair is passed in the other order here, so the rule must not depend on which
        // collider comes first.
        Assert.True(FallWith((w, g, b) => { g.IsTrigger = true; w.IgnoreCollision(b, g); }, out var trigger) < 0f);
        Assert.Empty(trigger);
        Assert.True(FallWith((w, g, b) => { w.IgnoreCollision(g, b); w.IgnoreCollision(g, b, false); }, out _) > 0.4f);
    }

    [Fact]
    public void Ignoring_a_pair_already_in_contact_lets_it_go()
    {
        using var world = new PhysicsWorld();
        var ground = world.AddStaticCollider(new BoxGeometry(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), Quaternion.Identity);
        var body = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var box = world.AddCollider(body, new BoxGeometry(Vector3.One), Vector3.Zero, Quaternion.Identity);
        var log = Run(world, 20);
        Assert.Equal($"collision Enter {ground.Id}-{box.Id}", log[0]);

        world.IgnoreCollision(box, ground);
        log = Run(world, 30);
        // Letting go gives one Exit and then silence: a single line over 30 steps, with no further
        // Stay.
        Assert.Equal($"collision Exit {ground.Id}-{box.Id}", Assert.Single(log));
        Assert.True(body.Position.Y < 0f);
    }

    [Fact]
    public void Changing_layers_or_the_matrix_ends_contacts_that_may_no_longer_be()
    {
        using var world = new PhysicsWorld();
        var ground = world.AddStaticCollider(new BoxGeometry(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), Quaternion.Identity, layer: 8);
        var resting = new List<PhysicsBody>();
        var boxes = new List<PhysicsCollider>();
        for (int i = 0; i < 2; i++)
        {
            var body = world.CreateBody(BodyKind.Dynamic, new Vector3(3 * i, 0.5f, 0), Quaternion.Identity);
            boxes.Add(world.AddCollider(body, new BoxGeometry(Vector3.One), Vector3.Zero, Quaternion.Identity, layer: 9));
            resting.Add(body);
        }
        // No collider is on layer 10 yet, so this changes nothing until a box is moved there while
        // it rests on the ground.
        world.IgnoreLayerCollision(8, 10);
        Run(world, 20);

        boxes[0].Layer = 10;          // onto a layer the ground ignores
        world.IgnoreLayerCollision(8, 9); // and the other one's layer is switched off against the ground
        Run(world, 30);
        Assert.All(resting, b => Assert.True(b.Position.Y < 0f, $"still resting at {b.Position}"));
    }

    [Fact]
    public void Same_calls_give_the_same_simulation()
    {
        string Simulate()
        {
            using var world = new PhysicsWorld();
            world.AddStaticCollider(new BoxGeometry(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), Quaternion.Identity);
            var bodies = new List<PhysicsBody>();
            for (int i = 0; i < 8; i++)
            {
                var b = world.CreateBody(BodyKind.Dynamic, new Vector3(0.3f * i, 1 + 1.1f * i, 0.1f * i), Quaternion.CreateFromYawPitchRoll(i, 0.2f * i, 0));
                world.AddCollider(b, i % 2 == 0 ? new BoxGeometry(Vector3.One) : new SphereGeometry(0.5f), Vector3.Zero, Quaternion.Identity);
                bodies.Add(b);
            }
            var events = Run(world, 150);
            // "R" writes floats so that they parse back to the same value, so even a difference in
            // the last bit changes the text. The log contains collider ids, so a fresh world must
            // also hand out the same ids again.
            return string.Join(";", bodies.Select(b => b.Position.ToString("R", null))) + string.Join(",", events);
        }

        Assert.Equal(Simulate(), Simulate());
    }
}
