/*
 * Checks the vertices that effects hand to the renderer, without drawing anything. Each test sets
 * up a camera and effect objects, calls BuildView and looks into the view's effect lists, where a
 * batch is a start and a count into shared position and color arrays. Sky geometry is kept in a
 * separate background list. The trail test steps the host instead, because its points depend on
 * time and movement.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Tests.Effects;

/// <summary>Trails over time and the camera-facing geometry the render system collects for a view.</summary>
public class EffectGeometryTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);
    private readonly RenderSystem _render = new(null);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera keeps its default rotation and looks along +Z, so depth is the difference in Z
    /// and a facing quad spans X and Y.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, CameraClearFlags clear = CameraClearFlags.SolidColor)
    {
        var go = new GameObject("cam");
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.ClearFlags = clear;
        return cam;
    }

    [Fact]
    public void A_trail_records_points_as_its_object_moves_drops_old_ones_and_can_destroy_itself()
    {
        var go = new GameObject("missile");
        var trail = EffectPresets.Trail(go, Color.White, time: 0.35f, autodestruct: true);
        trail.MinVertexDistance = 0.5f;
        // Points are laid at 0.1, 0.2, 0.3 and 0.4 s. The first is 0.3 s old after the last step,
        // still under the 0.35 s limit, so all four remain.
        for (int i = 0; i < 4; i++)
        {
            go.Transform.Position = new Vector3(0, 0, i);  // 1 m a frame
            _host.Step();
        }
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(new Vector3(0, 0, 0), trail.GetPosition(0));
        Assert.Equal(new Vector3(0, 0, 3), trail.GetPosition(3));
        go.Transform.Position = new Vector3(0, 0, 3.2f);   // less than the minimum distance: no new point
        _host.Step();
        // At 0.5 s the first point is 0.4 s old and goes. The move of 0.2 m is under the 0.5 m
        // minimum, which leaves three.
        Assert.Equal(3, trail.PositionCount);              // the oldest dropped, none added
        Assert.Equal(new Vector3(0, 0, 1), trail.GetPosition(0));
        // The last point, laid at 0.4 s, passes its limit within these 0.6 s, and an empty trail
        // with autodestruct set takes its object along.
        _host.Frames(6);                                   // idle: everything fades, then the object goes
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Billboards_and_particles_face_the_camera_and_lines_become_strips_on_the_camera_layers()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var glow = new GameObject("glow");
        glow.Transform.Position = new Vector3(2, 1, 5);
        var billboard = glow.AddComponent<Billboard>();
        billboard.Size = new Vector2(2, 1);
        billboard.Color = Color.Green;

        var line = new GameObject("beam").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-1, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0) });
        line.StartWidth = line.EndWidth = 0.2f;

        var hidden = new GameObject("hidden") { Layer = 5 }.AddComponent<Billboard>();
        // Clears only the bit of layer 5, so the hidden billboard must add no batch to the two
        // expected below.
        cam.CullingMask = ~(1 << 5);

        var view = _render.BuildView(cam);
        var fx = view.Effects;
        Assert.Equal(2, fx.Batches.Count);
        Assert.Empty(fx.Background);
        // Far to near: the billboard (z = 5) before the line (z = 0).
        var quad = fx.Batches[0];
        // A quad is two triangles with their own vertices, hence six and not four.
        Assert.Equal(6, quad.Count);
        var corners = fx.Positions.Slice(quad.Start, quad.Count).ToArray();
        foreach (var p in corners)
            Assert.Equal(5f, p.Z, 4);                      // in the plane facing the camera
        Assert.Equal(2f, corners.Max(p => p.X) - corners.Min(p => p.X), 4);
        Assert.Equal(1f, corners.Max(p => p.Y) - corners.Min(p => p.Y), 4);
        Assert.Equal((Color32)Color.Green, fx.Colors[quad.Start]);

        var strip = fx.Batches[1];
        // Three points make two segments, and 2 segments × 2 triangles × 3 vertices = 12.
        Assert.Equal(12, strip.Count);                     // two segments, two triangles each
        // The line lies along X at Y = 0, so a width of 0.2 puts each vertex 0.1 above or below
        // it.
        foreach (var p in fx.Positions.Slice(strip.Start, strip.Count))
            Assert.Equal(0.1f, MathF.Abs(p.Y), 4);         // widened across the view, not along it
        _ = hidden;
    }

    [Fact]
    public void Particles_are_drawn_where_they_are_with_their_size_and_in_local_space_move_with_the_object()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var go = new GameObject("flash");
        go.Transform.Position = new Vector3(3, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0;
        ps.Main.StartSize = 0.5f;
        // With the shape off and no start speed, both particles sit at the object's own position,
        // which makes the expected center exact.
        ps.Shape.Enabled = false;
        ps.Emit(2);
        var view = _render.BuildView(cam);
        var batch = Assert.Single(view.Effects.Batches);
        Assert.Equal(12, batch.Count);
        var ps0 = view.Effects.Positions.Slice(batch.Start, 6).ToArray();
        // The mean of six vertices is still the quad's center: the two corners that both triangles
        // share count twice, but they lie opposite each other, so they cancel out.
        var center = ps0.Aggregate(Vector3.Zero, (a, b) => a + b) / 6;
        Assert.Equal(3f, center.X, 3);
        Assert.Equal(0.5f, ps0.Max(p => p.X) - ps0.Min(p => p.X), 3);

        go.Transform.Position = new Vector3(-3, 0, 0);     // local simulation: the particles come along
        view = _render.BuildView(cam);
        // No frame is stepped in between, so the view must read the transform when it is built. A
        // corner lies 0.25 from the center, at -3.25 or -2.75, which the range allows for.
        Assert.InRange(view.Effects.Positions[0].X, -3.3f, -2.7f);
    }

    /// <summary>
    /// Alpha scales as (depth - near) / (far - near): at depth 7 that is (7 - 4) / (10 - 4) = 0.5,
    /// so 255 becomes about 127. An alpha of -1 stands for "nothing drawn".
    /// </summary>
    [Theory]
    [InlineData(20f, 255)]    // beyond the fade: drawn as it is
    [InlineData(7f, 127)]     // half way between the far and the near edge: half as opaque
    [InlineData(3f, -1)]      // nearer than the near edge: not drawn at all
    public void Particles_near_the_camera_fade_when_the_renderer_asks(float depth, int alpha)
    {
        var cam = MakeCamera(new Vector3(0, 0, -depth));
        var ps = new GameObject("smoke").AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0;
        ps.Shape.Enabled = false;
        ps.Renderer.CameraFadeFar = 10;
        ps.Renderer.CameraFadeNear = 4;
        ps.Emit(1);
        var fx = _render.BuildView(cam).Effects;
        if (alpha < 0)
        {
            // Accepts both no batch and an empty one, as either draws nothing.
            Assert.True(fx.Batches.All(b => b.Count == 0));
            return;
        }
        var batch = Assert.Single(fx.Batches);
        Assert.InRange((int)fx.Colors[batch.Start].A, alpha - 1, alpha + 1);
    }

    [Fact]
    public void A_camera_that_clears_to_the_sky_gets_the_dome_and_the_sun_behind_everything()
    {
        var cam = MakeCamera(Vector3.Zero, CameraClearFlags.Skybox);
        var sky = cam.GameObject.AddComponent<Sky>();
        // Not of unit length, so the check on the sun normalizes both sides before comparing
        // directions.
        sky.SunDirection = Vector3.UnitZ + Vector3.UnitY;
        var view = _render.BuildView(cam);
        Assert.Equal(2, view.Effects.Background.Count);

        var dome = view.Effects.Background[0];
        var positions = view.Effects.Positions.Slice(dome.Start, dome.Count).ToArray();
        var colors = view.Effects.Colors.Slice(dome.Start, dome.Count).ToArray();
        // The highest vertex stands for the zenith and the first one at eye height for the
        // horizon. The colors are cut from the same start, so one index fits both arrays.
        int top = Array.FindIndex(positions, p => p.Y == positions.Max(q => q.Y));
        int horizon = Array.FindIndex(positions, p => MathF.Abs(p.Y) < 1e-3f);
        Assert.Equal((Color32)sky.ZenithColor, colors[top]);
        Assert.Equal((Color32)sky.HorizonColor, colors[horizon]);
        // The camera is at the origin, so a vertex's length is its distance from the camera. All
        // must lie between the clip distances.
        Assert.True(positions.All(p => p.Length() > cam.NearClipPlane && p.Length() < cam.FarClipPlane));

        var sun = view.Effects.Background[1];
        // Vertices 0 and 2 are taken as opposite corners, so their sum is twice the quad's center.
        // The factor drops out when normalized, and a dot product above 0.999 means within about
        // 2.6 degrees.
        var sunCenter = view.Effects.Positions[sun.Start] + view.Effects.Positions[sun.Start + 2];
        Assert.True(Vector3.Dot(Vector3.Normalize(sunCenter), Vector3.Normalize(new Vector3(0, 1, 1))) > 0.999f);

        cam.ClearFlags = CameraClearFlags.SolidColor;
        Assert.Empty(_render.BuildView(cam).Effects.Background);
    }
}
