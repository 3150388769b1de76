/*
 * Tests the cell grid, the path search over it and the service that runs searches on a worker
 * thread. Grid tests cover the mapping between positions and cells, the neighbour lists, the
 * search for a free cell and the stored form. Search tests run a Pathfinder directly on the test
 * thread, so their results are there at once. Service tests send requests to PathfindMaster and
 * step frames until the callbacks have run. The grid and its service are reached through static
 * lookups, so the grid is forgotten around each test.
 */
using System.Diagnostics;
using System.Numerics;
using Velkars.Bots.Pathfinding;
using Velkars.Engine.Core;
using Velkars.Tests.App;

namespace Velkars.Tests.Bots;

public class PathfindingTests : ClientWorld
{
    public PathfindingTests() => GridBase.Forget();

    public override void Dispose()
    {
        base.Dispose();
        GridBase.Forget();
    }

    /// <summary>
    /// Sizes and scale must be set before BuildCells, which creates the cells from them. The step
    /// afterwards lets the components start; pass start as false to work on the cells alone.
    /// </summary>
    private GridBase Grid(int x, int y, int z, Vector3? scale = null, Vector3? at = null,
        Func<int, int, int, bool>? walkable = null, bool start = true)
    {
        var go = new GameObject("grid");
        go.Transform.Position = at ?? Vector3.Zero;
        var grid = go.AddComponent<GridBase>();
        grid.maxX = x;
        grid.maxY = y;
        grid.maxZ = z;
        grid.scale = scale ?? Vector3.One;
        grid.BuildCells(walkable ?? ((_, _, _) => true));
        if (start)
            Host.Step();
        return grid;
    }

    /// <summary>
    /// Runs the search synchronously, with no callback. The cost is added up again from the
    /// distances between neighbouring path nodes, so it checks the returned path and not a total
    /// kept by the search. A path of one node, or an empty one, costs 0.
    /// </summary>
    private static List<Node> Search(GridBase grid, (int x, int y, int z) from, (int x, int y, int z) to, out float cost)
    {
        var a = grid.GetNode(from.x, from.y, from.z)!;
        var b = grid.GetNode(to.x, to.y, to.z)!;
        var job = new Pathfinder(a, b, null, grid);
        job.FindPath();
        var path = job.foundPath;
        cost = 0;
        for (int i = 1; i < path.Count; i++)
            cost += Pathfinder.GetDistance(path[i - 1], path[i]);
        return path;
    }

    private static string Cells(IEnumerable<Node> nodes) => string.Join(" ", nodes.Select(n => $"{n.x}{n.y}{n.z}"));

    /// <summary>
    /// The index is shifted by half the cell count in whole numbers: 10 / 2 = 5 on X and Z, 3 / 2 =
    /// 1 on Y. Cell (0, 0, 0) therefore lies at (-5, -10, -5) with a Y scale of 10. The added (0.3,
    /// 2, -0.3) is under half a cell on each axis, so it must round back to the same cell.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, -5, -10, -5)]
    [InlineData(5, 1, 5, 0, 0, 0)]
    [InlineData(9, 2, 9, 4, 10, 4)]
    public void Cells_are_centred_on_the_grid_object_and_positions_map_back_to_them(int x, int y, int z, float wx, float wy, float wz)
    {
        var grid = Grid(10, 3, 10, scale: new Vector3(1, 10, 1));
        Assert.Equal(new Vector3(wx, wy, wz), grid.CalcWorldPosition(x, y, z));
        var node = grid.FindNodeByPosition(new Vector3(wx, wy, wz) + new Vector3(0.3f, 2f, -0.3f))!;
        Assert.Equal((x, y, z), (node.x, node.y, node.z));
        Assert.Same(grid, GridBase.GetInstance());
        Assert.NotNull(grid.startGo);
        Assert.Equal("finish", grid.endGo!.Name);
        Assert.NotNull(grid.GetComponent<PathfindMaster>());
    }

    [Fact]
    public void Lookups_outside_the_grid_give_the_nearest_border_cell_and_halves_round_to_even()
    {
        var grid = Grid(10, 3, 10);
        // X and Y are clamped to 9 and 0, while Z is inside the grid: 3 + 5 = 8.
        var far = grid.FindNodeByPosition(new Vector3(1000, -1000, 3))!;
        Assert.Equal((9, 0, 8), (far.x, far.y, far.z));
        // This lookup takes cell coordinates without the centring shift. Halves go to the even
        // number, so 2.5 becomes 2, 0.5 becomes 0 and 3.5 becomes 4.
        var half = grid.GetNodeFromVector3(new Vector3(2.5f, 0.5f, 3.5f))!;
        Assert.Equal((2, 0, 4), (half.x, half.y, half.z));
        Assert.Same(grid.GetNode(0, 0, 0), grid.GetNode(-3, -1, -7));
    }

    /// <summary>
    /// Offsets run through dx, dy, dz from -1 to 1 without (0, 0, 0), which makes 26. At the corner
    /// the -1 steps are clamped to 0, so the list holds the corner itself and repeats.
    /// </summary>
    [Fact]
    public void Neighbours_at_a_corner_start_with_the_cell_itself_and_repeat_clamped_cells()
    {
        var grid = Grid(4, 3, 4);
        var corner = grid.GetNode(0, 0, 0)!;
        var list = grid.GetNeighbours(corner);
        Assert.Equal(26, list.Count);
        Assert.Same(corner, list[0]);
        Assert.Equal("000 000 001 000 000 001 010 010 011", Cells(list.Take(9)));
        // The same list object is refilled on each call, so a caller must finish with one result
        // before asking for the next. Around (1, 1, 1) nothing is clamped, hence 26 different
        // cells.
        Assert.Same(list, grid.GetNeighbours(grid.GetNode(1, 1, 1)!));
        Assert.Equal(26, list.Distinct().Count());
    }

    /// <summary>
    /// The centre cell is free as well but is not returned, because only its neighbours are
    /// candidates.
    /// </summary>
    [Fact]
    public void The_nearest_free_cell_is_a_neighbour_and_ties_keep_the_first_in_order()
    {
        var grid = Grid(5, 3, 5);
        var centre = grid.GetNode(2, 1, 2)!;
        // All 26 neighbours free: the nearest to a point just beside the centre in +x.
        var near = grid.FindClosestWalkable(centre, centre.worldPosition + new Vector3(0.2f, 0, 0))!;
        Assert.Equal((3, 1, 2), (near.x, near.y, near.z));
        // Exactly at the centre: the six face neighbours tie; the first in dx, dy, dz order is (1, 1, 2).
        var tie = grid.FindClosestWalkable(centre, centre.worldPosition)!;
        Assert.Equal((1, 1, 2), (tie.x, tie.y, tie.z));
    }

    [Fact]
    public void The_nearest_free_cell_widens_toward_the_corner_and_reports_none_when_nothing_is_free()
    {
        // Only the corner region is free: the search walks from (3,1,3) diagonally until (0,0,0) turns up.
        var grid = Grid(5, 3, 5, walkable: (x, y, z) => x == 0 && y == 0 && z == 0);
        var found = grid.FindClosestWalkable(grid.GetNode(3, 2, 3)!, grid.CalcWorldPosition(3, 2, 3))!;
        Assert.Equal((0, 0, 0), (found.x, found.y, found.z));

        // With nothing free the widening search has to end with null, and do so within ten
        // seconds.
        var blocked = Grid(5, 3, 5, walkable: (_, _, _) => false);
        var watch = Stopwatch.StartNew();
        Assert.Null(blocked.FindClosestWalkable(new Vector3(1, 0, 1)));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Storing_and_restoring_keeps_every_flag_at_its_indices()
    {
        // The pattern mixes free and blocked cells, so flags restored to wrong places are likely
        // to show.
        static bool Pattern(int x, int y, int z) => (x * 7 + y * 3 + z * 5) % 4 != 0;
        var grid = Grid(10, 3, 10, walkable: Pattern);
        grid.OnBeforeSerialize();
        Assert.Equal(300, grid._nodes.Length);
        // X runs fastest, then Y, then Z: index = x + 10 * (y + 3 * z), which is 53 for (3, 2, 1).
        Assert.Equal(Pattern(3, 2, 1), grid._nodes[3 + 10 * (2 + 3 * 1)].isWalkable);

        var restored = Grid(10, 3, 10, start: false);
        // Dropping the built cells forces the result to come from the flat array alone.
        restored.grid = null;
        restored._nodes = grid._nodes;
        restored.OnAfterDeserialize();
        for (int x = 0; x < 10; x++)
        for (int y = 0; y < 3; y++)
        for (int z = 0; z < 10; z++)
        {
            var n = restored.grid![x, y, z];
            Assert.Equal((x, y, z, Pattern(x, y, z)), (n.x, n.y, n.z, n.isWalkable));
        }
    }

    /// <summary>
    /// Cells are written as three digits, x, y, z. A straight step costs 10, a flat diagonal 14,
    /// and a sideways step that also changes height 20. The open diagonal is thus 3 x 14 = 42, and
    /// passing the wall below or above is 2 x 20 = 40. A blank list of blocked cells leaves the
    /// whole grid free.
    /// </summary>
    public static TheoryData<string, string, string, string, float, string?> Paths => new()
    {
        // name, blocked cells, from, to, cost, exact path (null: any of that cost)
        { "open diagonal", "", "010", "313", 42, "010 111 212 313" },
        { "corner refused", "110", "010", "111", 20, null },
        { "step down under a wall", "110 111 112 113 120 121 122 123", "011", "211", 40, "011 101 211" },
        { "step up over a wall", "110 111 112 113 100 101 102 103", "011", "211", 40, "011 121 211" },
        { "same cell", "", "111", "111", 0, "111" },
    };

    /// <summary>
    /// Each coordinate is a single digit, so this notation works only for grids of up to 10 cells
    /// per axis.
    /// </summary>
    private static HashSet<(int, int, int)> Parse(string cells) =>
        cells.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => (c[0] - '0', c[1] - '0', c[2] - '0')).ToHashSet();

    private static (int, int, int) One(string cell) => (cell[0] - '0', cell[1] - '0', cell[2] - '0');

    [Theory]
    [MemberData(nameof(Paths))]
    public void Searches_find_the_cheapest_path_under_the_grid_rules(string name, string blocked, string from, string to, float cost, string? exact)
    {
        var walls = Parse(blocked);
        var grid = Grid(4, 3, 4, walkable: (x, y, z) => !walls.Contains((x, y, z)));
        var path = Search(grid, One(from), One(to), out float found);
        Assert.True(path.Count > 0, name);
        Assert.Equal(cost, found);
        // The path includes both ends, so a search from a cell to itself returns that one cell.
        Assert.Equal(from, Cells(path.Take(1)));
        Assert.Equal(to, Cells(path.TakeLast(1)));
        if (exact != null)
            Assert.Equal(exact, Cells(path));
        foreach (var step in path)
            Assert.True(step.isWalkable, name);
    }

    /// <summary>
    /// The direct diagonal would cost 14, but it passes the blocked cell (1, 0, 0). The search has
    /// to take two straight steps through (0, 0, 1), costing 20.
    /// </summary>
    [Fact]
    public void A_refused_corner_is_never_cut_even_when_the_diagonal_cell_is_free()
    {
        var grid = Grid(2, 1, 2, walkable: (x, _, z) => !(x == 1 && z == 0));
        var path = Search(grid, (0, 0, 0), (1, 0, 1), out float cost);
        Assert.Equal("000 001 101", Cells(path));
        Assert.Equal(20, cost);
    }

    [Fact]
    public void An_enclosed_goal_gives_an_empty_path_with_its_time_and_a_repeat_gives_the_same_path()
    {
        // The eight cells around (3, 0, 3) are blocked while the goal itself stays free, so the
        // search fails because the goal cannot be reached, not because it is blocked.
        var grid = Grid(5, 1, 5, walkable: (x, _, z) => !(Math.Abs(x - 3) <= 1 && Math.Abs(z - 3) <= 1) || (x == 3 && z == 3));
        var job = new Pathfinder(grid.GetNode(0, 0, 0)!, grid.GetNode(3, 0, 3)!, null, grid);
        job.FindPath();
        Assert.Empty(job.foundPath);
        Assert.True(job.ticks > TimeSpan.Zero);

        var open = Grid(6, 3, 6, walkable: (x, y, z) => !(x == 2 && z < 5));
        var first = Cells(Search(open, (0, 1, 0), (5, 1, 0), out float c1));
        // Both searches use the same nodes, so anything the first one left on them must not change
        // the second.
        var second = Cells(Search(open, (0, 1, 0), (5, 1, 0), out float c2));
        Assert.Equal(first, second);
        Assert.Equal(c1, c2);
    }

    /// <summary>
    /// Steps at least once before it checks the condition, and returns false when the time runs
    /// out. The short sleep gives the worker thread time to finish a search between frames.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, Action step)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Waits.DefaultBound)
        {
            step();
            if (condition())
                return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Fact]
    public void Requests_of_one_frame_come_back_in_order_and_a_request_from_a_callback_is_served_later()
    {
        var grid = Grid(6, 3, 6);
        var master = PathfindMaster.GetInstance()!;
        Assert.Same(grid.GetComponent<PathfindMaster>(), master);
        var delivered = new List<string>();
        int frameOfThird = -1, frameOfFollowUp = -1, frame = 0;
        // Records the tag and node count before running the follow-up, so the order in the list is
        // the order of delivery even when a callback sends another request.
        void Request(string tag, (int, int, int) to, PathfindMaster.PathfindingJobComplete? then = null) =>
            master.RequestPathfind(grid.GetNode(0, 1, 0)!, grid.GetNode(to.Item1, to.Item2, to.Item3)!, (path, time) =>
            {
                delivered.Add($"{tag}:{path.Count}");
                then?.Invoke(path, time);
            });
        Request("a", (5, 1, 5));
        Request("b", (0, 1, 0));
        Request("c", (2, 1, 0), (_, _) =>
        {
            frameOfThird = frame;
            Request("d", (1, 1, 1), (_, _) => frameOfFollowUp = frame);
        });
        // Requesting only queues the work; no callback may run before a frame has been stepped.
        Assert.Empty(delivered);
        Assert.True(WaitFor(() => delivered.Count == 4, () => { frame++; Host.Step(); }));
        // The counts include the start cell: five diagonal steps give 6 nodes, the same cell 1,
        // two straight steps 3 and one diagonal 2.
        Assert.Equal(new[] { "a:6", "b:1", "c:3", "d:2" }, delivered);
        Assert.True(frameOfFollowUp > frameOfThird);
    }

    [Fact]
    public void The_worker_is_a_background_thread_that_ends_with_its_service()
    {
        var grid = Grid(3, 1, 3);
        var master = grid.GetComponent<PathfindMaster>()!;
        // The thread is taken before the grid is destroyed, because the test has to join it
        // afterwards. Destroying the object must both end the thread and clear the static
        // instance.
        var worker = master.WorkerThread!;
        Assert.True(worker.IsBackground);
        Assert.True(worker.IsAlive);
        EngineObject.DestroyImmediate(grid.GameObject);
        Assert.True(worker.Join(TimeSpan.FromSeconds(20)));
        Assert.Null(PathfindMaster.GetInstance());
    }

    [Fact]
    public void A_throwing_callback_leaves_the_rest_for_the_next_frame()
    {
        var grid = Grid(3, 1, 3);
        var master = PathfindMaster.GetInstance()!;
        var node = grid.GetNode(1, 0, 1)!;
        int later = 0;
        // Start and goal are the same cell, so only delivery is under test. The exception must end
        // up in the log without stopping the frame loop, and the second callback must still run.
        master.RequestPathfind(node, node, (_, _) => throw new InvalidOperationException("callback failed"));
        master.RequestPathfind(node, node, (_, _) => later++);
        Assert.True(WaitFor(() => later == 1, () => Host.Step()));
        Assert.Contains(Logged.Exceptions, e => e.Contains("callback failed"));
    }
}
