/*
 * Tests path finding, straight-line rays and position sampling on a grid of walkable cells, and
 * the agent motion that follows such paths. Most tests share a grid with one wall and a gap at its
 * far end, which makes the expected detour easy to work out by hand. The grid lies at height 2
 * while the queries pass height 0, so the results also show that heights are taken from the grid.
 * Agents are stepped by hand at 0.02 s, without a host.
 */
using System.Numerics;
using Velkars.Engine.Physics;

namespace Velkars.Engine.Tests.Physics;

public class NavigationTests
{
    /// <summary>A 20 × 20 grid of 1 m cells from (0, 0) with a wall at x = 10 open only for z ≥ 17.</summary>
    private static NavGrid WalledGrid()
    {
        // A new grid has no walkable cells, so the floor is marked first and the wall is then cut
        // out of it; the order matters because later marks overwrite earlier ones.
        var grid = new NavGrid(new Vector3(0, 2, 0), 20, 20, 1f);
        grid.MarkRectangle(new Vector3(0, 0, 0), new Vector3(20, 0, 20), true);
        grid.MarkRectangle(new Vector3(10, 0, 0), new Vector3(11, 0, 16.9f), false);
        return grid;
    }

    [Fact]
    public void Path_goes_round_the_wall_through_few_corners()
    {
        var grid = WalledGrid();
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(2.5f, 0, 2.5f), new Vector3(17.5f, 0, 2.5f), corners));
        Assert.Equal(new Vector3(2.5f, 2, 2.5f), corners[0]);
        Assert.Equal(new Vector3(17.5f, 2, 2.5f), corners[^1]);
        // Start, end and at least one turn make three; more than five would mean that the path
        // still follows single cells.
        Assert.InRange(corners.Count, 3, 5);
        for (int i = 1; i < corners.Count; i++)
            Assert.False(grid.Raycast(corners[i - 1], corners[i], out _), $"leg {i} crosses the wall");
        Assert.Contains(corners, c => c.Z >= 16.5f);

        grid.MarkRectangle(new Vector3(10, 0, 0), new Vector3(11, 0, 20), false);
        Assert.False(grid.FindPath(new Vector3(2.5f, 0, 2.5f), new Vector3(17.5f, 0, 2.5f), corners));
        // A failed search also empties the list, so corners of the previous path cannot be
        // mistaken for a result.
        Assert.Empty(corners);
    }

    [Fact]
    public void Navigation_ray_stops_where_the_line_leaves_the_walkable_area()
    {
        var grid = WalledGrid();

        // True means that the ray was blocked, and stop is then the point on the edge of the wall;
        // false means a clear line, and stop is the target at grid height.
        Assert.True(grid.Raycast(new Vector3(2.5f, 0, 5.5f), new Vector3(17.5f, 0, 5.5f), out var stop));
        Assert.Equal(10f, stop.X, 2);
        Assert.Equal(5.5f, stop.Z, 3);
        Assert.Equal(2f, stop.Y);
        Assert.False(grid.Raycast(new Vector3(2.5f, 0, 18.5f), new Vector3(17.5f, 0, 18.5f), out stop));
        Assert.Equal(new Vector3(17.5f, 2, 18.5f), stop);
        // Leaving the grid counts as leaving the area.
        Assert.True(grid.Raycast(new Vector3(2.5f, 0, 2.5f), new Vector3(-5f, 0, 2.5f), out stop));
        Assert.Equal(0f, stop.X, 2);
    }

    [Fact]
    public void Polygons_mark_cells_by_their_centres()
    {
        var grid = new NavGrid(Vector3.Zero, 10, 10, 1f);
        // The slanted side is x + z = 10. The point (4.5, 4.4) lies in the cell centred on (4.5,
        // 4.5), sum 9, so it is inside; the centre (5.5, 5.5), sum 11, is outside.
        grid.MarkPolygon(new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10) }, true);

        Assert.True(grid.IsWalkable(new Vector3(1.5f, 0, 1.5f)));
        Assert.True(grid.IsWalkable(new Vector3(4.5f, 0, 4.4f)));
        Assert.False(grid.IsWalkable(new Vector3(5.5f, 0, 5.5f)));
        // From (8, 8) the slanted side is 6 / √2, about 4.2 m away, within the 5 m radius. From
        // (9.9, 9.9) it is about 6.9 m, far beyond 1 m.
        Assert.True(grid.SamplePosition(new Vector3(8, 0, 8), 5f, out var near));
        Assert.True(grid.IsWalkable(near));
        Assert.False(grid.SamplePosition(new Vector3(9.9f, 0, 9.9f), 1f, out _));
    }

    [Fact]
    public void Agent_drives_the_path_reports_remaining_distance_and_stops_in_time()
    {
        var grid = WalledGrid();
        var agent = new NavAgentMotion { Position = new Vector3(2.5f, 2, 2.5f), StoppingDistance = 1f };
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(agent.Position, agent.SteeringTarget);

        Assert.True(agent.SetDestination(grid, new Vector3(17.5f, 0, 2.5f)));
        float planned = agent.RemainingDistance;
        // The shortest way round the wall's end is about 16.3 + 1 + 15.9 = 33.2 m, against 15 m
        // straight through.
        Assert.InRange(planned, 32.6f, 36f);
        Assert.Equal(agent.Corners[1], agent.SteeringTarget);

        float last = planned;
        // The agent starts at rest, so i == 0 forces the first step; after that the loop ends when
        // it stops, or after 3000 steps, one minute.
        for (int i = 0; i < 50 * 60 && agent.Velocity != Vector3.Zero || i == 0; i++)
        {
            agent.Step(grid, 0.02f);
            Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-4f);
            Assert.True(agent.RemainingDistance <= last + 1e-3f, "never moves away along the path");
            Assert.True(grid.IsWalkable(agent.Position), $"off the area at {agent.Position}");
            last = agent.RemainingDistance;
        }

        // The agent halts at its stopping distance of 1 m and keeps its path, so HasPath does not
        // tell whether it has arrived.
        Assert.InRange(agent.RemainingDistance, 0.9f, 1.01f);
        Assert.Equal(2f, agent.Position.Y);
        Assert.True(agent.HasPath);
        // It faces along its last leg, towards +X (a quarter turn about Y).
        var forward = Vector3.Transform(Vector3.UnitZ, agent.Rotation);
        Assert.True(forward.Z < 0.2f);

        agent.ResetPath();
        Assert.Equal(0f, agent.RemainingDistance);
        grid.MarkRectangle(new Vector3(10, 0, 0), new Vector3(11, 0, 20), false);
        // The agent is now east of the closed wall and the target is west of it.
        Assert.False(agent.SetDestination(grid, new Vector3(2.5f, 0, 2.5f)));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Agent_without_rotation_updates_keeps_its_rotation()
    {
        var grid = WalledGrid();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var agent = new NavAgentMotion { Position = new Vector3(2.5f, 2, 2.5f), Rotation = turned, UpdateRotation = false };
        agent.SetDestination(grid, new Vector3(2.5f, 0, 12.5f));
        for (int i = 0; i < 100; i++)
            agent.Step(grid, 0.02f);

        Assert.Equal(turned, agent.Rotation);
        Assert.True(agent.Position.Z > 4f);
        // Two seconds into a straight 10 m leg the agent is still cruising, so its velocity is
        // exactly its speed along +Z.
        Assert.Equal(new Vector3(0, 0, agent.Speed), agent.Velocity);
    }
}
