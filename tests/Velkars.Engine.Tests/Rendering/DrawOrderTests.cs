using System.Numerics;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Tests.Rendering;

/// <summary>The order a camera's draws are handed over in.</summary>
public class DrawOrderTests
{
    [Fact]
    public void Many_draws_go_by_queue_then_far_to_near_when_transparent_or_by_octave_material_and_distance_when_opaque()
    {
        var random = new Random(5);
        var mesh = MeshBuilder.Box(Vector3.One);
        var materials = new[]
        {
            new Material { RenderQueue = 1000 }, new Material(), new Material(), new Material { RenderQueue = 2450 },
            new Material(Shader.Find(Shader.TransparentName)), new Material { RenderQueue = 4000 },
        };
        // More draws than the order's first buffers hold, at distances behind, near and far, some tied.
        var items = Enumerable.Range(0, 300).Select(i => new DrawItem(mesh, 0, materials[random.Next(materials.Length)], Shader.Default,
            Matrix4x4.Identity, i % 7 == 0 ? 12f : (float)(random.NextDouble() * 4000 - 50))).ToList();
        var expected = items.OrderBy(i => i.Material.RenderQueue)
            .ThenBy(i => i.Material.RenderQueue > RenderSystem.TransparentQueueStart ? 0 : RenderSystem.DistanceBand(i.Distance))
            .ThenBy(i => i.Material.RenderQueue > RenderSystem.TransparentQueueStart ? 0 : i.Material.Id)
            .ThenBy(i => i.Material.RenderQueue > RenderSystem.TransparentQueueStart ? -i.Distance : i.Distance)
            .Select(i => (i.Material, i.Distance)).ToList();

        var render = new RenderSystem(null);
        render.PutInOrder(items);
        Assert.Equal(expected, items.Select(i => (i.Material, i.Distance)));

        // A second, shorter list reuses the buffers and leaves nothing of the first behind.
        var few = items.Take(3).Reverse().ToList();
        render.PutInOrder(few);
        Assert.Equal(items.Take(3).Select(i => i.Distance), few.Select(i => i.Distance));
    }
}
