using System.Diagnostics;
using System.Numerics;
using Velkars.Bots.Pathfinding;
using Velkars.Engine.Core;

namespace Velkars.Benchmarks;

/// <summary>
/// --pathfinding [SECONDS] [--json FILE]: the bots' grid search against a textbook A* written here (binary-heap
/// open set, hashed membership, the same costs, neighbour rules and neighbour order) on a 60×12×60 grid with
/// scattered obstacles: searches per second of each, and a check that both find the same path (node by node, and so of
/// equal cost) for every pair.
/// </summary>
public static class PathfindingBenchmarks
{
    private const int SizeX = 60, SizeY = 12, SizeZ = 60, Pairs = 200;

    public static void Run(BenchOptions options, float seconds)
    {
        using var host = new HeadlessHost(1f / 60f);
        var grid = new GameObject("grid").AddComponent<GridBase>();
        grid.maxX = SizeX;
        grid.maxY = SizeY;
        grid.maxZ = SizeZ;
        grid.scale = new Vector3(20f, 8f, 20f);
        var random = new Random(7);
        // Hills of blocked columns of random height plus loose blocked cells: about a fifth of the cells.
        var hills = Enumerable.Range(0, 40).Select(_ => (x: random.Next(SizeX), z: random.Next(SizeZ), r: 2 + random.Next(5), h: 2 + random.Next(8))).ToArray();
        var loose = new HashSet<(int, int, int)>();
        for (int i = 0; i < SizeX * SizeY * SizeZ / 20; i++)
            loose.Add((random.Next(SizeX), random.Next(SizeY), random.Next(SizeZ)));
        grid.BuildCells((x, y, z) => !loose.Contains((x, y, z)) &&
            !hills.Any(h => (x - h.x) * (x - h.x) + (z - h.z) * (z - h.z) <= h.r * h.r && y < h.h));

        var pairs = new List<(Node from, Node to)>();
        while (pairs.Count < Pairs)
        {
            var a = grid.GetNode(random.Next(SizeX), random.Next(SizeY), random.Next(SizeZ))!;
            var b = grid.GetNode(random.Next(SizeX), random.Next(SizeY), random.Next(SizeZ))!;
            if (a.isWalkable && b.isWalkable)
                pairs.Add((a, b));
        }

        var textbook = new TextbookAStar(grid);
        int mismatches = 0, sequenceMismatches = 0, found = 0;
        foreach (var (from, to) in pairs)
        {
            var job = new Pathfinder(from, to, null, grid);
            job.FindPath();
            int ours = Cost(job.foundPath);
            List<Node> theirPath = textbook.Search(from, to);
            if (job.foundPath.Count > 0)
                found++;
            if (ours != Cost(theirPath))
                mismatches++;
            if (!job.foundPath.SequenceEqual(theirPath, ReferenceEqualityComparer.Instance))
                sequenceMismatches++;
        }

        // Alternate the two in short rounds so that both see the same machine load.
        double oursTime = 0, textbookTime = 0;
        long oursDone = 0, textbookDone = 0;
        for (int round = 0; round < 10; round++)
        {
            Measure(seconds / 10, pairs, p => { var job = new Pathfinder(p.from, p.to, null, grid); job.FindPath(); }, ref oursDone, ref oursTime);
            Measure(seconds / 10, pairs, p => textbook.Search(p.from, p.to), ref textbookDone, ref textbookTime);
        }
        double oursRate = oursDone / oursTime, textbookRate = textbookDone / textbookTime;
        Console.WriteLine($"Grid {SizeX}×{SizeY}×{SizeZ}, {pairs.Count} pairs, {found} reachable, cost mismatches: {mismatches}, node sequence mismatches: {sequenceMismatches}");
        Console.WriteLine($"Pathfinder (list open set): {oursRate:F0} searches/s");
        Console.WriteLine($"Textbook A* (binary heap):  {textbookRate:F0} searches/s");
        Console.WriteLine($"Ratio pathfinder ÷ textbook: {oursRate / textbookRate:F2}");
        options.WriteJson(new
        {
            grid = $"{SizeX}x{SizeY}x{SizeZ}",
            pairs = pairs.Count,
            reachable = found,
            costMismatches = mismatches,
            nodeSequenceMismatches = sequenceMismatches,
            pathfinderSearchesPerSecond = oursRate,
            textbookSearchesPerSecond = textbookRate,
            ratio = oursRate / textbookRate,
        });
    }

    private static int Cost(List<Node> path)
    {
        if (path.Count == 0)
            return -1;
        int cost = 0;
        for (int i = 1; i < path.Count; i++)
            cost += Pathfinder.GetDistance(path[i - 1], path[i]);
        return cost;
    }

    private static void Measure(float seconds, List<(Node from, Node to)> pairs, Action<(Node from, Node to)> search,
        ref long done, ref double elapsed)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
            search(pairs[(int)(done++ % pairs.Count)]);
        elapsed += watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// A* with a binary-heap open set and hashed membership, its own per-search cost tables, and the grid rules
    /// of the bots' search (step below, then above, a blocked cell; no cut corners) in the same neighbour order, and
    /// the same choice among equals (lowest f, then lowest h, then the cell that joined the open set first, as the
    /// bots' list scan picks). Returns the path from start to goal, both included (empty when the goal cannot be
    /// reached), as the bots' search gives it.
    /// </summary>
    private sealed class TextbookAStar
    {
        private readonly GridBase _grid;
        private readonly Node[,,] _cells;

        public TextbookAStar(GridBase grid)
        {
            _grid = grid;
            _cells = grid.grid!;
        }

        private Node? Free(int x, int y, int z)
        {
            var n = _grid.GetNode(x, y, z);
            return n != null && n.isWalkable ? n : null;
        }

        private Node? Probe(Node current, int x, int y, int z)
        {
            var result = Free(x, y, z) ?? Free(x, y - 1, z) ?? Free(x, y + 1, z);
            int sx = x - current.x, sz = z - current.z;
            if (result != null && Math.Abs(sx) == 1 && Math.Abs(sz) == 1 &&
                (Free(current.x + sx, current.y, current.z) == null || Free(current.x, current.y, current.z + sz) == null))
                return null;
            return result;
        }

        public List<Node> Search(Node start, Node goal)
        {
            var g = new Dictionary<Node, int>(ReferenceEqualityComparer.Instance) { [start] = 0 };
            var joined = new Dictionary<Node, int>(ReferenceEqualityComparer.Instance) { [start] = 0 };
            var parent = new Dictionary<Node, Node>(ReferenceEqualityComparer.Instance);
            var closed = new HashSet<Node>(ReferenceEqualityComparer.Instance);
            var open = new PriorityQueue<Node, (int f, int h, int joined)>();
            open.Enqueue(start, (Pathfinder.GetDistance(start, goal), Pathfinder.GetDistance(start, goal), 0));
            while (open.TryDequeue(out var current, out _))
            {
                if (!closed.Add(current))
                    continue;
                if (ReferenceEquals(current, goal))
                {
                    var path = new List<Node>();
                    for (Node n = current; !ReferenceEquals(n, start); n = parent[n])
                        path.Add(n);
                    path.Add(start);
                    path.Reverse();
                    return path;
                }
                int gc = g[current];
                for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0 && dy == 0)
                        continue;
                    var n = Probe(current, current.x + dx, current.y + dy, current.z + dz);
                    if (n == null || closed.Contains(n))
                        continue;
                    int cost = gc + Pathfinder.GetDistance(current, n);
                    if (g.TryGetValue(n, out int known) && known <= cost)
                        continue;
                    g[n] = cost;
                    parent[n] = current;
                    if (!joined.TryGetValue(n, out int order))
                        joined[n] = order = joined.Count;
                    int h = Pathfinder.GetDistance(n, goal);
                    open.Enqueue(n, (cost + h, h, order));
                }
            }
            return new List<Node>();
        }
    }
}
