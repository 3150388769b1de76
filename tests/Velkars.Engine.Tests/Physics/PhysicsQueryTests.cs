/*
 * Checks rays, segments, shape casts, overlaps and height samples against scenes simple enough to
 * work out by hand. These tests never step the world: queries must see colliders as they stand
 * right after they are added, moved, resized, disabled or removed. One helper builds the same
 * surface height from each kind of shape, so the same expectations run against all of them. The
 * last tests give a segment query a filter callback and compare it with the plain query, or change
 * the scene between calls.
 */
using System.Numerics;
using Velkars.Engine.Physics;

namespace Velkars.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    private const int Water = 4;

    /// <summary>
    /// Each name is a case in the switch below, except "terrain", which lands in its default
    /// branch. A new name without its own case would silently test the terrain again.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "box", "sphere", "capsule", "mesh", "terrain" };

    /// <summary>Puts one collider of the given kind whose top surface is at y = 1 over the point (0, 0).</summary>
    private static PhysicsCollider AddSurface(PhysicsWorld world, string kind, bool trigger = false, int layer = 0)
    {
        switch (kind)
        {
            case "box":
                return world.AddStaticCollider(new BoxGeometry(new Vector3(4, 2, 4)), Vector3.Zero, Quaternion.Identity, trigger, layer);
            case "sphere":
                return world.AddStaticCollider(new SphereGeometry(1), Vector3.Zero, Quaternion.Identity, trigger, layer);
            case "capsule":
                // The height of 3 includes the round caps, so the top is 1.5 above the centre, and
                // -0.5 + 1.5 = 1.
                return world.AddStaticCollider(new CapsuleGeometry(0.5f, 3f), new Vector3(0, -0.5f, 0), Quaternion.Identity, trigger, layer);
            case "mesh":
            {
                // Two triangles facing up, sharing the diagonal that passes under (0, 0).
                var vertices = new[] { new Vector3(-2, 1, -2), new Vector3(-2, 1, 2), new Vector3(2, 1, -2), new Vector3(2, 1, 2) };
                // The order of the indices decides which way a triangle faces. Both are wound so
                // that their normals point up; with two of its indices swapped, a triangle would
                // be missed by rays from above.
                return world.AddStaticCollider(new MeshGeometry(vertices, new[] { 0, 1, 2, 3, 2, 1 }), Vector3.Zero, Quaternion.Identity, trigger, layer);
            }
            default:
            {
                var heights = new float[5, 5];
                for (int x = 0; x < 5; x++)
                for (int z = 0; z < 5; z++)
                    heights[x, z] = 1f;
                // Five samples at spacing 1 span 4 units from the field's corner, so the offset of
                // -2 puts the middle sample under (0, 0).
                return world.AddStaticCollider(new HeightfieldGeometry(heights, new Vector2(1, 1)), new Vector3(-2, 0, -2), Quaternion.Identity, trigger, layer);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Down_ray_hits_each_collider_kind_at_its_surface(string kind)
    {
        using var world = new PhysicsWorld();
        var surface = AddSurface(world, kind);

        Assert.True(world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(surface, hit.Entry);
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
        Assert.False(world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 8.5f), "beyond max distance");
        Assert.False(world.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, out _), "pointing away");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Masks_and_trigger_settings_decide_what_a_query_sees(string kind)
    {
        using var world = new PhysicsWorld();
        AddSurface(world, kind, layer: Water);
        var origin = new Vector3(0, 10, 0);

        // A mask has one bit for each layer, so 1 << Water sees layer 4 alone and its complement
        // sees every layer but that one.
        Assert.True(world.Raycast(origin, -Vector3.UnitY, out _, 20f, 1 << Water));
        Assert.False(world.Raycast(origin, -Vector3.UnitY, out _, 20f, ~(1 << Water)));
        Assert.False(world.SphereCast(origin, 0.2f, -Vector3.UnitY, out _, 20f, ~(1 << Water)));
        Assert.True(world.SphereCast(origin, 0.2f, -Vector3.UnitY, out _, 20f, 1 << Water));

        using var triggers = new PhysicsWorld();
        AddSurface(triggers, kind, trigger: true);
        Assert.True(triggers.Raycast(origin, -Vector3.UnitY, out _, 20f));
        Assert.False(triggers.Raycast(origin, -Vector3.UnitY, out _, 20f, triggers: QueryTriggerInteraction.Ignore));
        // The world-wide switch applies when a query says nothing about triggers, and it covers
        // overlaps as well as rays. An explicit Collide overrides it, as the last check shows.
        triggers.QueriesHitTriggers = false;
        Assert.False(triggers.Raycast(origin, -Vector3.UnitY, out _, 20f));
        Assert.Empty(triggers.OverlapSphere(new Vector3(0, 1, 0), 0.5f));
        Assert.True(triggers.Raycast(origin, -Vector3.UnitY, out _, 20f, triggers: QueryTriggerInteraction.Collide));
    }

    /// <summary>
    /// The capsule is 4 long with radius 0.5, so it reaches 2 from its centre along its axis and
    /// only 0.5 across. A ray 1.5 out thus hits along the axis and misses beside it. Direction 0 is
    /// X, 1 is Y and 2 is Z; standing upright, the capsule is missed.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f, 0f, true)]
    [InlineData(0, 0f, 1.5f, false)]
    [InlineData(2, 0f, 1.5f, true)]
    [InlineData(1, 1.5f, 0f, false)]
    public void Capsules_lie_along_their_direction_axis(int direction, float x, float z, bool hits)
    {
        using var world = new PhysicsWorld();
        world.AddStaticCollider(new CapsuleGeometry(0.5f, 4f, direction), Vector3.Zero, Quaternion.Identity);

        Assert.Equal(hits, world.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 20f));
        if (hits)
            Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_ray_exactly_on_a_shared_terrain_edge_still_hits()
    {
        using var world = new PhysicsWorld();
        var heights = new float[3, 3];
        var terrain = world.AddStaticCollider(new HeightfieldGeometry(heights, new Vector2(2, 2)), Vector3.Zero, Quaternion.Identity);

        // (1, 1) lies on the diagonal of cell (0, 0); (2, 2) is a vertex shared by six triangles; (2, 1) an edge.
        foreach (var p in new[] { new Vector3(1, 5, 1), new Vector3(2, 5, 2), new Vector3(2, 5, 1) })
        {
            // On an edge or vertex, rounding could make each neighbouring triangle reject the
            // point, and the ray would slip through the ground.
            Assert.True(world.Raycast(p, -Vector3.UnitY, out var hit, 10f), $"ray at {p}");
            Assert.Same(terrain, hit.Entry);
            Assert.Equal(0f, hit.Point.Y, 4);
        }
    }

    [Fact]
    public void One_sided_mesh_is_missed_from_below_and_two_sided_mesh_is_not()
    {
        var vertices = new[] { new Vector3(-2, 0, -2), new Vector3(-2, 0, 2), new Vector3(2, 0, -2) };
        using var world = new PhysicsWorld();
        world.AddStaticCollider(new MeshGeometry(vertices, new[] { 0, 1, 2 }), Vector3.Zero, Quaternion.Identity);
        // The point (-1, -1) is inside the triangle's outline, so the miss comes from the side it
        // is seen from. The winding makes the face point up.
        Assert.False(world.Raycast(new Vector3(-1, -5, -1), Vector3.UnitY, out _, 10f));

        using var twoSided = new PhysicsWorld();
        twoSided.AddStaticCollider(new MeshGeometry(vertices, new[] { 0, 1, 2 }, TwoSided: true), Vector3.Zero, Quaternion.Identity);
        Assert.True(twoSided.Raycast(new Vector3(-1, -5, -1), Vector3.UnitY, out var hit, 10f));
        // A hit on the back gives a normal turned towards the ray's start, here down. Two-sided
        // must also not mean two hits, which the next check covers.
        Assert.Equal(-1f, hit.Normal.Y, 3);
        Assert.Single(twoSided.RaycastAll(new Vector3(-1, -5, -1), Vector3.UnitY, 10f));
    }

    [Fact]
    public void RaycastAll_and_LinecastAll_report_every_collider_once_nearest_first()
    {
        using var world = new PhysicsWorld();
        // The farthest collider is added first, so an answer in order of creation would not pass
        // as nearest first.
        var far = world.AddStaticCollider(new BoxGeometry(Vector3.One), new Vector3(0, 0, 20), Quaternion.Identity);
        var near = world.AddStaticCollider(new SphereGeometry(0.5f), new Vector3(0, 0, 5), Quaternion.Identity);
        var trigger = world.AddStaticCollider(new BoxGeometry(Vector3.One), new Vector3(0, 0, 10), Quaternion.Identity, isTrigger: true);
        world.AddStaticCollider(new BoxGeometry(Vector3.One), new Vector3(5, 0, 10), Quaternion.Identity);

        var all = world.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { near, trigger, far }, all.Select(h => h.Entry));
        Assert.Equal(new[] { 4.5f, 9.5f, 19.5f }, all.Select(h => MathF.Round(h.Distance, 3)));

        // The segment ends at 12, before the far box begins at 19.5, and the trigger is filtered
        // out, so the sphere alone remains.
        var segment = world.LinecastAll(Vector3.Zero, new Vector3(0, 0, 12), triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { near }, segment.Select(h => h.Entry));
        // Run backwards, the segment meets the trigger's far face at 10.5 first, so the direction
        // decides what counts as nearest.
        Assert.True(world.Linecast(new Vector3(0, 0, 12), Vector3.Zero, out var back));
        Assert.Same(trigger, back.Entry);
        Assert.False(world.Linecast(new Vector3(0, 0, 6), new Vector3(0, 0, 9)));
    }

    [Fact]
    public void Rays_starting_inside_a_collider_and_casts_overlapping_at_start_ignore_it()
    {
        using var world = new PhysicsWorld();
        world.AddStaticCollider(new BoxGeometry(new Vector3(4, 4, 4)), Vector3.Zero, Quaternion.Identity);
        var wall = world.AddStaticCollider(new BoxGeometry(new Vector3(10, 10, 1)), new Vector3(0, 0, 10), Quaternion.Identity);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray));
        Assert.Same(wall, ray.Entry);
        // The sphere's centre stops one radius before the wall's face: 9.5 - 1 = 8.5. The point
        // reported is on the wall, at 9.5, not at the sphere's centre.
        Assert.True(world.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var sphere));
        Assert.Same(wall, sphere.Entry);
        Assert.Equal(8.5f, sphere.Distance, 2);
        Assert.Equal(9.5f, sphere.Point.Z, 2);
        Assert.Equal(-1f, sphere.Normal.Z, 2);
    }

    [Fact]
    public void BoxCast_reports_the_distance_the_box_travelled()
    {
        using var world = new PhysicsWorld();
        world.AddStaticCollider(new BoxGeometry(new Vector3(10, 1, 10)), new Vector3(0, -0.5f, 0), Quaternion.Identity);

        // The box is given by half its size, so it reaches 0.5 below its centre and travels 10 -
        // 0.5 = 9.5 to the ground at 0.
        Assert.True(world.BoxCast(new Vector3(0, 10, 0), new Vector3(1, 0.5f, 1), -Vector3.UnitY, out var hit, Quaternion.Identity, 20f));
        Assert.Equal(9.5f, hit.Distance, 2);
        Assert.Equal(1f, hit.Normal.Y, 2);
        // A quarter turn about Z swaps the X and Y halves, so the box now reaches 1 below its
        // centre and stops after 9.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Assert.True(world.BoxCast(new Vector3(0, 10, 0), new Vector3(1, 0.5f, 1), -Vector3.UnitY, out hit, turned, 20f));
        Assert.Equal(9f, hit.Distance, 2);
        Assert.False(world.BoxCast(new Vector3(0, 10, 0), new Vector3(1, 0.5f, 1), -Vector3.UnitY, out _, Quaternion.Identity, 9f));
    }

    [Fact]
    public void Overlaps_find_touching_colliders_by_shape_not_by_bounds()
    {
        using var world = new PhysicsWorld();
        // The probe at (0.95, 0.95, 0) is about 1.34 from the centre. Less its radius of 0.2 that
        // is still over 1, so it stays clear of the sphere although it is within the sphere's
        // bounds.
        var sphere = world.AddStaticCollider(new SphereGeometry(1f), Vector3.Zero, Quaternion.Identity);
        var box = world.AddStaticCollider(new BoxGeometry(Vector3.One), new Vector3(3, 0, 0), Quaternion.Identity, layer: Water);

        // The corner of the sphere's bounds at (0.9, 0.9, 0) is outside the sphere itself.
        Assert.Empty(world.OverlapSphere(new Vector3(0.95f, 0.95f, 0), 0.2f));
        Assert.Equal(new[] { sphere }, world.OverlapSphere(new Vector3(0.9f, 0, 0), 0.2f));
        // The probe spans x from 0.3 to 2.7, so it reaches into the sphere, which ends at 1, and
        // into the box, which starts at 2.5.
        Assert.Equal(new[] { sphere, box }, world.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(1.2f, 0.2f, 0.2f), Quaternion.Identity));
        Assert.Equal(new[] { sphere }, world.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(1.2f, 0.2f, 0.2f), Quaternion.Identity, ~(1 << Water)));
        Assert.True(world.CheckSphere(new Vector3(3, 0.6f, 0), 0.2f));
    }

    [Fact]
    public void Queries_see_a_moved_collider_at_once_and_a_disabled_one_not_at_all()
    {
        using var world = new PhysicsWorld();
        var box = world.AddStaticCollider(new BoxGeometry(Vector3.One), new Vector3(0, 0, 10), Quaternion.Identity);
        // The ray below must find the new pose without a step in between, at 20 - 0.5 = 19.5.
        box.Body.SetPose(new Vector3(0, 0, 20), Quaternion.Identity);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(19.5f, hit.Distance, 3);

        box.Enabled = false;
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Empty(world.OverlapSphere(new Vector3(0, 0, 20), 1f));
        box.Enabled = true;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        // The box is now 5 deep around the same centre, so its near face is at 20 - 2.5 = 17.5.
        box.SetGeometry(new BoxGeometry(new Vector3(1, 1, 5)), Vector3.Zero, Quaternion.Identity);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(17.5f, hit.Distance, 3);
    }

    [Fact]
    public void Heightfield_height_follows_the_collision_triangles()
    {
        var heights = new float[2, 2] { { 0f, 2f }, { 4f, 6f } };
        using var world = new PhysicsWorld();
        var terrain = world.AddStaticCollider(new HeightfieldGeometry(heights, new Vector2(10, 10)), new Vector3(100, 1, 0), Quaternion.Identity);

        // The samples take a point on each side of the cell's diagonal and its middle, so both
        // triangles and their shared edge are compared. The height given to SampleHeight is 0, far
        // from the ray's start, and must not matter.
        foreach (var (x, z) in new[] { (102f, 3f), (108f, 7f), (105f, 5f) })
        {
            Assert.True(world.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, out var hit));
            Assert.Equal(hit.Point.Y, terrain.SampleHeight(new Vector3(x, 0, z)), 3);
        }
        // Taken from the terrain's corner at x = 100, the point is 0.6 across the cell in X and
        // 0.4 in Z. With the base height of 1 this makes 1 + 0.8 + 2.4 = 4.2.
        Assert.Equal(1f + 0.4f * 2f + 0.6f * 4f, terrain.SampleHeight(new Vector3(106, 0, 4)), 3);
    }

    /// <summary>Segments over a hilly heightfield turned and moved off the origin, with a box standing on it.</summary>
    public static TheoryData<string, Vector3, Vector3> GroundSegments => new()
    {
        { "down onto a slope", new Vector3(20, 40, 25), new Vector3(20, -40, 25) },
        { "slanting into a hillside", new Vector3(-5, 30, 10), new Vector3(45, -15, 30) },
        { "along a cell edge", new Vector3(8, 30, 12), new Vector3(8, -10, 12) },
        { "up from below the ground", new Vector3(30, -20, 30), new Vector3(30, 40, 30) },
        { "high over the hills", new Vector3(0, 60, 0), new Vector3(60, 55, 60) },
        { "across the field's edge", new Vector3(-20, 5, 10), new Vector3(10, -5, 10) },
        { "outside the field", new Vector3(-30, 10, -30), new Vector3(-30, -30, -30) },
        { "down onto the box", new Vector3(36, 40, 36), new Vector3(36, -10, 36) },
        { "past the box's corner into the ground", new Vector3(30, 40, 35), new Vector3(35, -20, 30) },
        { "short of the ground", new Vector3(20, 40, 25), new Vector3(20, 30, 25) },
    };

    [Theory]
    [MemberData(nameof(GroundSegments))]
    public void A_segment_over_a_heightfield_meets_what_the_broad_phase_cast_meets(string name, Vector3 from, Vector3 to)
    {
        using var world = new PhysicsWorld();
        var heights = new float[9, 9];
        for (int x = 0; x < 9; x++)
        for (int z = 0; z < 9; z++)
            heights[x, z] = 8f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f) + x;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        world.AddStaticCollider(new HeightfieldGeometry(heights, new Vector2(7, 6)), new Vector3(-3, -5, -2), turn);
        var box = world.AddStaticCollider(new BoxGeometry(new Vector3(6, 30, 6)), new Vector3(36, 10, 36), Quaternion.Identity);

        // The plain query sets the expected answer. The second one passes a filter that accepts
        // everything, so both must agree on hit or miss, collider, point, distance and normal.
        bool cast = world.Linecast(from, to, out var expected);
        int asked = 0;
        bool ground = world.Linecast(from, to, c => { asked++; return true; }, out var hit);

        Assert.Equal(cast, ground);
        if (cast)
        {
            Assert.Same(expected.Entry, hit.Entry);
            Assert.True(Vector3.Distance(expected.Point, hit.Point) < 1e-3f, $"{name}: {hit.Point} against {expected.Point}");
            Assert.Equal(expected.Distance, hit.Distance, 3);
            Assert.True(Vector3.Dot(expected.Normal, hit.Normal) > 0.9999f, $"{name}: normal {hit.Normal} against {expected.Normal}");
        }
        // Away from the box only the heightfield is asked about: its triangles are never searched one by one.
        var (min, max) = box.Bounds;
        // Tests whether the segment's bounding box touches the box's bounds on all three axes.
        // This is wider than a real hit: the segment past the corner counts as near, so its number
        // of calls is not checked.
        bool nearBox = Vector3.Min(from, to).X <= max.X && Vector3.Max(from, to).X >= min.X &&
                       Vector3.Min(from, to).Z <= max.Z && Vector3.Max(from, to).Z >= min.Z &&
                       Vector3.Min(from, to).Y <= max.Y && Vector3.Max(from, to).Y >= min.Y;
        if (!nearBox)
            Assert.Equal(1, asked);
    }

    [Fact]
    public void A_heightfield_segment_sees_a_box_placed_moved_or_removed_since_the_last_query()
    {
        using var world = new PhysicsWorld();
        var heights = new float[5, 5];
        var terrain = world.AddStaticCollider(new HeightfieldGeometry(heights, new Vector2(10, 10)), new Vector3(-20, 0, -20), Quaternion.Identity);
        // Looks straight down at z = 0 from 30 to -5, through the filtered query, so it crosses
        // the flat ground at 0 and anything standing on it.
        bool Down(float x, out RaycastHit hit) => world.Linecast(new Vector3(x, 30, 0), new Vector3(x, -5, 0), _ => true, out hit);

        Assert.True(Down(0, out var hit));
        Assert.Same(terrain, hit.Entry);
        var box = world.AddStaticCollider(new BoxGeometry(new Vector3(2, 10, 2)), new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.True(Down(0, out hit));
        Assert.Same(box, hit.Entry);
        Assert.Equal(10f, hit.Point.Y, 3);
        // Moved again and again between queries, it is found wherever it stands.
        for (int i = 0; i < 6; i++)
        {
            // The box alternates between 8 and 16 and never returns to 0, so each round checks
            // that its first place stays empty and its new one is found. A position remembered
            // from an earlier query would fail here.
            float x = i % 2 == 0 ? 8 : 16;
            box.Body.SetPose(new Vector3(x, 5, 0), Quaternion.Identity);
            Assert.True(Down(0, out hit));
            Assert.Same(terrain, hit.Entry);
            Assert.True(Down(x, out hit));
            Assert.Same(box, hit.Entry);
        }
        // The loop left the box at 16; it is put at 8 so that its removal can be checked there at
        // the end.
        box.Body.SetPose(new Vector3(8, 5, 0), Quaternion.Identity);
        var mover = world.CreateBody(BodyKind.Kinematic, new Vector3(-8, 0, 0), Quaternion.Identity);
        var hull = world.AddCollider(mover, new BoxGeometry(new Vector3(2, 4, 2)), Vector3.Zero, Quaternion.Identity);
        Assert.True(Down(-8, out hit));
        Assert.Same(hull, hit.Entry);
        // The hull is 2 wide, so it now covers -13 to -11 and no longer stands over -8.
        mover.SetPose(new Vector3(-12, 0, 0), Quaternion.Identity);
        Assert.True(Down(-8, out hit));
        Assert.Same(terrain, hit.Entry);
        world.RemoveCollider(box);
        Assert.True(Down(8, out hit));
        Assert.Same(terrain, hit.Entry);
    }
}
