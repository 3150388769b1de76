using System.Numerics;
using Velkars.Engine.Rendering;
using static Velkars.Engine.Desktop.Tests.Rendering.MeshBuilderTests;

namespace Velkars.Engine.Desktop.Tests.Rendering;

public class CameraMathTests
{
    // A camera at (0, 1, −10) looking along +Z (forward), 60° vertical field of view, 16:9.
    private static readonly Matrix4x4 View = CameraMath.WorldToCamera(new Vector3(0, 1, -10), Quaternion.Identity);
    private static readonly Matrix4x4 Proj = CameraMath.Perspective(60, 16f / 9f, 0.3f, 1000);

    [Theory]
    [InlineData(0, 1, 0, 0.5, 0.5, 10)]     // straight ahead: centre, 10 m in front
    [InlineData(3, 1, 0, 0.75, 0.5, 10)]    // right of the camera (+X): right half
    [InlineData(0, 4, 0, 0.5, 0.75, 10)]    // above: upper half (viewport y grows upwards)
    [InlineData(0, 1, -15, 0.5, 0.5, -5)]   // behind: negative depth
    public void World_points_land_in_the_viewport_with_signed_depth(float x, float y, float z, float vx, float vy, float depth)
    {
        var p = CameraMath.WorldToViewport(new Vector3(x, y, z), View, Proj);
        Assert.Equal(depth, p.Z, 3);
        if (depth > 0)
        {
            Assert.Equal(vx > 0.5f, p.X > 0.5f + 1e-4f);
            Assert.Equal(vy > 0.5f, p.Y > 0.5f + 1e-4f);
            Assert.InRange(p.X, 0, 1);
            Assert.InRange(p.Y, 0, 1);
        }
        if (vx == 0.5f && vy == 0.5f)
        {
            Assert.Equal(0.5f, p.X, 4);
            Assert.Equal(0.5f, p.Y, 4);
        }
    }

    [Fact]
    public void Field_of_view_spans_the_viewport_height()
    {
        // At 10 m, a 60° view is 2·10·tan 30° high: its top edge is at viewport y 1.
        float half = 10 * MathF.Tan(MathF.PI / 6);
        var top = CameraMath.WorldToViewport(new Vector3(0, 1 + half, 0), View, Proj);
        Assert.Equal(1f, top.Y, 3);
    }

    [Theory]
    [InlineData(0.5, 0.5)]
    [InlineData(0.1, 0.9)]
    [InlineData(0.8, 0.25)]
    public void Rays_and_viewport_points_agree(float vx, float vy)
    {
        var (origin, dir) = CameraMath.ViewportRay(new Vector2(vx, vy), View, Proj);
        Assert.Equal(1f, dir.Length(), 4);
        var world = origin + dir * 20;
        var back = CameraMath.WorldToViewport(world, View, Proj);
        Assert.Equal(vx, back.X, 3);
        Assert.Equal(vy, back.Y, 3);
        var again = CameraMath.ViewportToWorld(new Vector3(vx, vy, back.Z), View, Proj);
        AssertNear(world, again, 1e-2f);
    }

    [Fact]
    public void Turned_camera_looks_where_its_rotation_points()
    {
        // Yawed 90° about +Y: forward (+Z) turns to +X.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rot), Vector3.UnitX) < 1e-5f);
        var view = CameraMath.WorldToCamera(Vector3.Zero, rot);
        var p = CameraMath.WorldToViewport(new Vector3(5, 0, 0), view, Proj);
        Assert.Equal(5f, p.Z, 3);
        Assert.Equal(0.5f, p.X, 3);
    }

    [Fact]
    public void Oblique_projection_clips_at_the_given_plane()
    {
        // A plane 4 m in front of the camera (camera space looks along −Z).
        var plane = new Vector4(0, 0, -1, -4);
        var oblique = CameraMath.ObliqueProjection(Proj, plane);
        var onPlane = Vector4.Transform(new Vector4(1, 0.5f, -4, 1), oblique);
        Assert.Equal(-1f, onPlane.Z / onPlane.W, 3);
        var beyond = Vector4.Transform(new Vector4(0, 0, -10, 1), oblique);
        Assert.InRange(beyond.Z / beyond.W, -1f, 1f);
    }
}
