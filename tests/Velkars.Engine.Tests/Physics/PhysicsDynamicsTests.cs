/*
 * Checks how bodies move against numbers worked out by hand: forces, torques, drag, gravity,
 * kinematic moves, sleep, resting contact and rebound. The force and torque tests share a lone
 * body in a world without gravity, so one step shows the effect of one call. The others build a
 * scene with ground or a pusher and step it until the outcome is settled. Forces, torques and
 * kinematic moves are requested first and take effect in the next step, so each request stands
 * before the step it is meant for.
 */
using System.Numerics;
using Velkars.Engine.Physics;

namespace Velkars.Engine.Tests.Physics;

public class PhysicsDynamicsTests
{
    private const float Dt = PhysicsWorld.DefaultStep;

    /// <summary>
    /// The caller owns the returned world and must dispose it. Gravity and angular drag are zero so
    /// that nothing but the tested call changes the motion. The inertia differs on each axis, 2, 4
    /// and 8, so a mix-up of axes gives a wrong number instead of passing by chance.
    /// </summary>
    private static (PhysicsWorld World, PhysicsBody Body) FreeBody(float mass = 2f)
    {
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var body = world.CreateBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity);
        world.AddCollider(body, new BoxGeometry(Vector3.One), Vector3.Zero, Quaternion.Identity);
        body.Mass = mass;
        body.AngularDrag = 0f;
        body.InertiaTensor = new Vector3(2, 4, 8);
        return (world, body);
    }

    /// <summary>
    /// Force gives 10 / 2 × 0.02 = 0.1, acceleration skips the mass for 10 × 0.02 = 0.2, impulse
    /// skips the time for 10 / 2 = 5, and velocity change skips both.
    /// </summary>
    [Theory]
    // mode, force, expected velocity after one 0.02 s step on 2 kg
    [InlineData(ForceMode.Force, 10f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Force_modes_change_velocity_by_their_worked_values(ForceMode mode, float force, float expected)
    {
        var (world, body) = FreeBody();
        using var _ = world;
        body.AddForce(new Vector3(force, 0, 0), mode);
        world.Step(Dt);

        Assert.Equal(expected, body.Velocity.X, 4);
        // The position moves with the velocity already updated in the same step: an impulse giving
        // 5 moves the body 5 × 0.02 = 0.1 at once.
        Assert.Equal(expected * Dt, body.Position.X, 4);
        world.Step(Dt);
        Assert.Equal(expected, body.Velocity.X, 4); // a continuous force lasts one step only
    }

    [Theory]
    // torque about Y (inertia 4): force mode → 8/4·Δt, acceleration mode ignores the inertia → 8·Δt
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.16f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 7f)] // 8 rad/s is clamped to the 7 rad/s limit
    public void Torque_modes_change_angular_velocity_through_the_inertia_tensor(ForceMode mode, float expected)
    {
        var (world, body) = FreeBody();
        using var _ = world;
        body.AddTorque(new Vector3(0, 8, 0), mode);
        world.Step(Dt);

        Assert.Equal(expected, body.AngularVelocity.Y, 3);
        Assert.Equal(0f, body.AngularVelocity.X, 5);
        // For a turn about Y alone, the quaternion's Y is the sine of half the angle. The cap at 1
        // matters because rounding could push it slightly above, where Asin returns NaN.
        float angle = 2f * MathF.Asin(MathF.Min(1f, MathF.Abs(body.Rotation.Y)));
        Assert.Equal(expected * Dt, angle, 3);
    }

    [Fact]
    public void Relative_force_and_torque_act_in_the_bodys_own_axes()
    {
        var (world, body) = FreeBody();
        using var _ = world;
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // local +Z is world +X
        body.AddRelativeForce(new Vector3(0, 0, 10));
        body.AddRelativeTorque(new Vector3(0, 0, 8)); // about local Z = world X, whose inertia is local Z's (8)
        world.Step(Dt);

        Assert.Equal(0.1f, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Z, 4);
        // 8 / 8 × 0.02 = 0.02. Had the torque met the tensor in world axes, the X inertia of 2
        // would have given 0.08.
        Assert.Equal(0.02f, body.AngularVelocity.X, 4);
    }

    [Fact]
    public void Drag_gravity_and_frozen_rotation_follow_their_rules()
    {
        var (world, body) = FreeBody();
        using var _ = world;
        body.Velocity = new Vector3(10, 0, 0);
        body.Drag = 0.5f;
        world.Step(Dt);
        Assert.Equal(10f * (1f - 0.5f * Dt), body.Velocity.X, 4);

        // Gravity adds g·Δt a step (the library applies a change of gravity from the step after).
        world.Gravity = new Vector3(0, -9.81f, 0);
        body.Drag = 0f;
        // This step only lets the new gravity take hold; the change is measured over the next one.
        // The same is done below after gravity is switched off.
        world.Step(Dt);
        float before = body.Velocity.Y;
        world.Step(Dt);
        Assert.Equal(-9.81f * Dt, body.Velocity.Y - before, 3);
        body.UseGravity = false;
        world.Step(Dt);
        before = body.Velocity.Y;
        world.Step(Dt);
        Assert.Equal(before, body.Velocity.Y, 4);

        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // Without the frozen axes this would spin the body at the 7 rad/s limit, so an exact zero
        // shows that the constraint wins.
        body.AddTorque(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        world.Step(Dt);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void Centre_of_mass_and_inertia_are_settable()
    {
        var (world, body) = FreeBody(mass: 1000f);
        using var _ = world;
        body.InertiaTensor = new Vector3(46529.2f, 45691.2f, 5127.7f);
        body.CenterOfMass = Vector3.Zero;
        body.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(46529.2f, 45691.2f, 5127.7f), body.InertiaTensor);
        Assert.Equal(new Vector3(5, 0, 0), body.WorldCenterOfMass);

        // Only the centre of mass shifts; the body's own position must stay where it was, or its
        // colliders would jump.
        body.CenterOfMass = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(5, 0, 0), body.Position);
        Assert.Equal(new Vector3(5, 1, 0), body.WorldCenterOfMass);
        // A force through the centre of mass does not turn the body.
        body.AddForceAtPosition(new Vector3(1000, 0, 0), body.WorldCenterOfMass);
        world.Step(Dt);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(0.02f, body.Velocity.X, 4);
    }

    [Fact]
    public void Kinematic_moves_land_exactly_and_push_dynamic_bodies()
    {
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var pusher = world.CreateBody(BodyKind.Kinematic, Vector3.Zero, Quaternion.Identity);
        world.AddCollider(pusher, new BoxGeometry(Vector3.One), Vector3.Zero, Quaternion.Identity);
        // The ball's near side is at 0.7 and the pusher's face at 0.5, so the pusher first closes
        // a gap of about 0.2 and then has to carry the ball along.
        var ball = world.CreateBody(BodyKind.Dynamic, new Vector3(1.2f, 0, 0), Quaternion.Identity);
        world.AddCollider(ball, new SphereGeometry(0.5f), Vector3.Zero, Quaternion.Identity);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        for (int i = 1; i <= 10; i++)
        {
            pusher.MovePosition(new Vector3(0.1f * i, 0, 0));
            // The turn is requested once only, so the check after ten steps also shows that it is
            // neither repeated nor lost.
            if (i == 1)
                pusher.MoveRotation(turn);
            world.Step(Dt);
        }

        Assert.Equal(new Vector3(1f, 0, 0), pusher.Position);
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        Assert.True(Quaternion.Dot(turn, pusher.Rotation) > 0.9999f);
        Assert.True(ball.Position.X > 1.5f, $"ball at {ball.Position}");
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_a_force_wakes_it()
    {
        using var world = new PhysicsWorld();
        world.AddStaticCollider(new BoxGeometry(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), Quaternion.Identity);
        var box = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        world.AddCollider(box, new BoxGeometry(Vector3.One), Vector3.Zero, Quaternion.Identity);

        // The 200 steps, 4 s, are only an upper limit, so that a body which never sleeps fails the
        // test and does not hang it.
        for (int i = 0; i < 200 && !box.IsSleeping; i++)
            world.Step(Dt);
        Assert.True(box.IsSleeping);
        Assert.Equal(0.5f, box.Position.Y, 1);

        box.AddForce(new Vector3(0, 500, 0), ForceMode.Impulse);
        world.Step(Dt);
        Assert.False(box.IsSleeping);
        // Rising from about 0.5 to over 0.55 in one 0.02 s step takes more than 2.5 units per
        // second, so the impulse must act in the very step that wakes the box.
        Assert.True(box.Position.Y > 0.55f);
    }

    [Fact]
    public void Static_ground_rests_in_the_broad_phase_yet_stops_bodies_and_rays_where_it_is_moved_to()
    {
        using var world = new PhysicsWorld();
        var heights = new float[33, 33];
        // The 33 × 33 zero heights make 32 × 32 flat cells. The field extends from its corner, so
        // an offset of -16 centres it on the origin.
        var ground = world.AddStaticCollider(new HeightfieldGeometry(heights, new Vector2(1, 1)), new Vector3(-16, 0, -16), Quaternion.Identity);
        var crate = world.AddStaticCollider(new BoxGeometry(Vector3.One), new Vector3(-100, 10, 0), Quaternion.Identity);
        // A building half sunk into the ground: two static bodies that overlap.
        var building = world.AddStaticCollider(new BoxGeometry(new Vector3(4, 4, 4)), new Vector3(8, 1, 8), Quaternion.Identity);
        var box = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 3, 0), Quaternion.Identity);
        world.AddCollider(box, new BoxGeometry(Vector3.One), Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 120; i++)
            world.Step(Dt);

        // The ground's thousands of triangles are not re-bounded every step, and the box still lands on them.
        Assert.True(ground.Body.IsSleeping);
        Assert.True(building.Body.IsSleeping);
        Assert.DoesNotContain(ground.Shapes, shape => world.Jitter.DynamicTree.IsActive(shape));
        Assert.Equal(0.5f, box.Position.Y, 1);

        // Moved at rest, the ground is where it was put for rays and for the next body that falls on it.
        ground.Body.SetPose(new Vector3(84, 5, -16), Quaternion.Identity);
        // No step is run between the move and this ray. The field now covers x from 84 to 116, so
        // 100 is its middle, at height 5.
        Assert.True(world.Raycast(new Vector3(100, 20, 0), -Vector3.UnitY, out var hit, 50f));
        Assert.Equal(5f, hit.Point.Y, 3);
        Assert.False(world.Raycast(new Vector3(-10, 20, -10), -Vector3.UnitY, 50f), "nothing left at the old place");
        var second = world.CreateBody(BodyKind.Dynamic, new Vector3(100, 8, 0), Quaternion.Identity);
        world.AddCollider(second, new BoxGeometry(Vector3.One), Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 120; i++)
            world.Step(Dt);
        Assert.Equal(5.5f, second.Position.Y, 1);
        Assert.True(ground.Body.IsSleeping, "moved, it rests again");
        Assert.DoesNotContain(ground.Shapes, shape => world.Jitter.DynamicTree.IsActive(shape));

        // A static body made dynamic wakes and falls.
        Assert.True(crate.Body.IsSleeping);
        crate.Body.Kind = BodyKind.Dynamic;
        // Ten steps are 0.2 s, a fall of about 0.2 from 10 at 9.81, which is enough to get below
        // 9.9.
        for (int i = 0; i < 10; i++)
            world.Step(Dt);
        Assert.False(crate.Body.IsSleeping);
        Assert.True(crate.Body.Position.Y < 9.9f, $"crate at {crate.Body.Position}");
    }

    [Fact]
    public void A_convex_mesh_body_rests_on_the_ground_at_its_hull()
    {
        using var world = new PhysicsWorld();
        world.AddStaticCollider(new BoxGeometry(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), Quaternion.Identity);
        var corners = new List<Vector3>();
        foreach (int x in new[] { -1, 1 })
        foreach (int y in new[] { -1, 1 })
        foreach (int z in new[] { -1, 1 })
            corners.Add(new Vector3(x, y * 0.5f, z));
        var body = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 2, 0), Quaternion.Identity);
        // The index array is empty, so the eight corners alone must be enough to form the hull, a
        // 2 × 1 × 2 block.
        world.AddCollider(body, new MeshGeometry(corners.ToArray(), Array.Empty<int>(), Convex: true), Vector3.Zero, Quaternion.Identity);

        for (int i = 0; i < 150; i++)
            world.Step(Dt);

        Assert.Equal(0.5f, body.Position.Y, 1);
        // The ray comes down near a corner, so a shape that was rounded or smaller than the hull
        // would be missed or hit too low.
        Assert.True(world.Raycast(new Vector3(0.9f, 5, 0.9f), -Vector3.UnitY, out var hit));
        Assert.Equal(1f, hit.Point.Y, 1);
    }

    [Fact]
    public void Bounciness_of_the_material_makes_a_ball_rebound()
    {
        // Returns the highest upward speed in 60 steps; starting at zero leaves the falling phase
        // out. Both materials get the same bounciness, so the result is the same whether the pair
        // uses the mean, the smaller or the larger value.
        float ReboundSpeed(float bounciness)
        {
            using var world = new PhysicsWorld();
            var ground = world.AddStaticCollider(new BoxGeometry(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), Quaternion.Identity);
            ground.Material = new PhysicsMaterial("ground", 0.5f, bounciness);
            var ball = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 2, 0), Quaternion.Identity);
            world.AddCollider(ball, new SphereGeometry(0.5f), Vector3.Zero, Quaternion.Identity).Material = new PhysicsMaterial("ball", 0.5f, bounciness);
            float best = 0f;
            for (int i = 0; i < 60; i++)
            {
                world.Step(Dt);
                best = MathF.Max(best, ball.Velocity.Y);
            }
            return best;
        }

        Assert.True(ReboundSpeed(0f) < 0.5f);
        // The ball falls 1.5 before touching, which gives about 5.4 at 9.81, and 0.9 of that is
        // about 4.9. The limit of 3 leaves room for losses.
        Assert.True(ReboundSpeed(0.9f) > 3f);
    }
}
