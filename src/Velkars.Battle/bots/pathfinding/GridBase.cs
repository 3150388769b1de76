using System.Diagnostics;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;

namespace Velkars.Bots.Pathfinding;

/// <summary>
/// The coarse 3-D grid of cells laid over a level for the helicopter bots, centred on its scene object: cell
/// (x, y, z) sits at the object's position + scale·(index − max/2) (integer halves). Lookups clamp every index to
/// the border, so they never fail. The cells are built by <see cref="ScanWorld"/> against the physics scene and
/// kept in <see cref="_nodes"/> (x fastest, then y, then z) when the component is stored. Searches on the
/// pathfinding worker read cells under a lock on this object.
/// </summary>
public class GridBase : Behaviour
{
    public const string StartMarkerName = "start";
    public const string FinishMarkerName = "finish";

    public int maxX = 10, maxY = 3, maxZ = 10;
    public Vector3 scale = Vector3.One;
    public float boxCastCoeff = 1f;

    public Node[,,]? grid;
    public Node[] _nodes = Array.Empty<Node>();
    public List<Node>? currentPath;
    public PathfindMaster? _pathfindMaster;
    public GameObject? startGo, endGo;

    private readonly List<Node> retList = new();
    private static GridBase? instance;

    public static GridBase? GetInstance() => instance;

    /// <summary>Drops the registered grid (a scene being torn down, tests).</summary>
    public static void Forget() => instance = null;

    protected override void Start()
    {
        startGo ??= Marker(StartMarkerName);
        endGo ??= Marker(FinishMarkerName);
        instance = this;
        _pathfindMaster = GetComponent<PathfindMaster>() ?? GameObject.AddComponent<PathfindMaster>();
    }

    protected override void OnEnable()
    {
        if (grid == null)
            return;
        foreach (var node in grid)
            node.worldPosition = CalcWorldPosition(node.x, node.y, node.z);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private GameObject Marker(string name)
    {
        var existing = Transform.Find(name);
        if (existing != null)
            return existing.GameObject;
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        return go;
    }

    public Vector3 CalcWorldPosition(int x, int y, int z) =>
        Transform.Position + new Vector3(scale.X * (x - maxX / 2), scale.Y * (y - maxY / 2), scale.Z * (z - maxZ / 2));

    /// <summary>The cell at the indices, each clamped into the grid; none only for a grid without cells.</summary>
    public Node? GetNode(int x, int y, int z)
    {
        var cells = grid;
        if (cells == null || cells.Length == 0)
            return null;
        x = Math.Clamp(x, 0, cells.GetLength(0) - 1);
        y = Math.Clamp(y, 0, cells.GetLength(1) - 1);
        z = Math.Clamp(z, 0, cells.GetLength(2) - 1);
        return cells[x, y, z];
    }

    /// <summary>The cell at the rounded indices held in <paramref name="p"/> (indices, not world coordinates).</summary>
    public Node? GetNodeFromVector3(Vector3 p) =>
        GetNode((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));

    /// <summary>The cell a world position falls in; points outside map to the nearest border cell.</summary>
    public Node? FindNodeByPosition(Vector3 p)
    {
        var d = p - Transform.Position;
        return GetNode((int)MathF.Round(d.X / scale.X) + maxX / 2, (int)MathF.Round(d.Y / scale.Y) + maxY / 2,
            (int)MathF.Round(d.Z / scale.Z) + maxZ / 2);
    }

    /// <summary>
    /// The up to 26 cells around <paramref name="node"/> in dx, dy, dz order (dz innermost). Lookups clamp, so a
    /// border cell lists duplicates and possibly itself. The list is reused: valid until the next call.
    /// </summary>
    public List<Node> GetNeighbours(Node node)
    {
        retList.Clear();
        for (int dx = -1; dx <= 1; dx++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dz = -1; dz <= 1; dz++)
        {
            if (dx == 0 && dy == 0 && dz == 0)
                continue;
            var n = GetNodeFromVector3(new Vector3(node.x + dx, node.y + dy, node.z + dz));
            if (n != null)
                retList.Add(n);
        }
        return retList;
    }

    public Node? FindClosestWalkable(Vector3 worldPosition)
    {
        var node = FindNodeByPosition(worldPosition);
        return node == null ? null : FindClosestWalkable(node, worldPosition);
    }

    /// <summary>
    /// The walkable neighbour of <paramref name="n"/> nearest the point (ties keep the earlier in neighbour
    /// order). With none free, the search moves on to the first neighbour (one cell toward the corner (0, 0, 0))
    /// and tries again; it gives up with none once it would look at a cell it has already looked at.
    /// </summary>
    public Node? FindClosestWalkable(Node n, Vector3 worldPosition)
    {
        HashSet<Node>? visited = null;
        var current = n;
        while (true)
        {
            Node? best = null;
            float bestDistance = float.PositiveInfinity;
            var neighbours = GetNeighbours(current);
            foreach (var candidate in neighbours)
            {
                if (!candidate.isWalkable)
                    continue;
                float d = Vector3.DistanceSquared(candidate.worldPosition, worldPosition);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = candidate;
                }
            }
            if (best != null)
                return best;
            if (neighbours.Count == 0)
                return null;
            visited ??= new HashSet<Node>(ReferenceEqualityComparer.Instance);
            visited.Add(current);
            current = neighbours[0];
            if (visited.Contains(current))
                return null;
        }
    }

    /// <summary>
    /// Rebuilds every cell: a cell is blocked when a box of the cell's size times <see cref="boxCastCoeff"/>
    /// touches any collider of the default query layers. Done when a level that needs the grid is built.
    /// </summary>
    public void ScanWorld()
    {
        var watch = Stopwatch.StartNew();
        var cells = new Node[maxX, maxY, maxZ];
        var halfExtents = scale * 0.5f * boxCastCoeff;
        for (int x = 0; x < maxX; x++)
        for (int y = 0; y < maxY; y++)
        for (int z = 0; z < maxZ; z++)
        {
            var node = new Node(x, y, z, CalcWorldPosition(x, y, z));
            if (Physics.OverlapBox(node.worldPosition, halfExtents, Quaternion.Identity).Length > 0)
                node.isWalkable = false;
            cells[x, y, z] = node;
        }
        lock (this)
            grid = cells;
        Log.Info("Time to build navigation: " + watch.Elapsed);
    }

    /// <summary>Lays every cell with the walkable flag the predicate gives (levels built in code, tools).</summary>
    public void BuildCells(Func<int, int, int, bool> isWalkable)
    {
        var cells = new Node[maxX, maxY, maxZ];
        for (int x = 0; x < maxX; x++)
        for (int y = 0; y < maxY; y++)
        for (int z = 0; z < maxZ; z++)
            cells[x, y, z] = new Node(x, y, z, CalcWorldPosition(x, y, z), isWalkable(x, y, z));
        lock (this)
            grid = cells;
    }

    /// <summary>
    /// Builds the cells over a heightfield: a cell is blocked when the ground under its centre or any of its
    /// corners reaches above the cell's floor less <paramref name="clearance"/>. Logs the time it took.
    /// </summary>
    public void ScanHeights(Func<float, float, float> groundAt, float clearance)
    {
        var watch = Stopwatch.StartNew();
        var half = scale * 0.5f;
        BuildCells((x, y, z) =>
        {
            var c = CalcWorldPosition(x, y, z);
            float floor = c.Y - half.Y - clearance;
            float ground = MathF.Max(groundAt(c.X, c.Z), MathF.Max(
                MathF.Max(groundAt(c.X - half.X, c.Z - half.Z), groundAt(c.X + half.X, c.Z - half.Z)),
                MathF.Max(groundAt(c.X - half.X, c.Z + half.Z), groundAt(c.X + half.X, c.Z + half.Z))));
            return ground < floor;
        });
        Log.Info("Time to build navigation: " + watch.Elapsed);
    }

    /// <summary>Flattens the cells into <see cref="_nodes"/> (x fastest, then y, then z).</summary>
    public void OnBeforeSerialize()
    {
        if (grid == null)
        {
            _nodes = Array.Empty<Node>();
            return;
        }
        var nodes = new Node[maxX * maxY * maxZ];
        for (int z = 0; z < maxZ; z++)
        for (int y = 0; y < maxY; y++)
        for (int x = 0; x < maxX; x++)
            nodes[x + maxX * (y + maxY * z)] = new Node { isWalkable = grid[x, y, z].isWalkable };
        _nodes = nodes;
    }

    /// <summary>Rebuilds the cells from <see cref="_nodes"/>; a stored grid without nodes is left without cells.</summary>
    public void OnAfterDeserialize()
    {
        if (_nodes.Length == 0)
            return;
        var cells = new Node[maxX, maxY, maxZ];
        for (int z = 0; z < maxZ; z++)
        for (int y = 0; y < maxY; y++)
        for (int x = 0; x < maxX; x++)
        {
            int index = x + maxX * (y + maxY * z);
            if (index >= _nodes.Length)
            {
                Log.Error($"The stored navigation grid holds {_nodes.Length} cells, fewer than its {maxX}×{maxY}×{maxZ}.");
                goto done;
            }
            var node = _nodes[index] ?? new Node();
            node.x = x;
            node.y = y;
            node.z = z;
            node.worldPosition = CalcWorldPosition(x, y, z);
            cells[x, y, z] = node;
        }
        done:
        // A short list leaves the missing cells blocked rather than empty, so lookups never meet a hole.
        for (int z = 0; z < maxZ; z++)
        for (int y = 0; y < maxY; y++)
        for (int x = 0; x < maxX; x++)
            cells[x, y, z] ??= new Node(x, y, z, CalcWorldPosition(x, y, z), walkable: false);
        lock (this)
            grid = cells;
    }

    /// <summary>Debugging aid: searches from the cell under the "start" marker to the one under "finish".</summary>
    public void BuildTestPath()
    {
        if (startGo == null || endGo == null)
            return;
        var from = FindNodeByPosition(startGo.Transform.Position);
        var to = FindNodeByPosition(endGo.Transform.Position);
        var master = PathfindMaster.GetInstance();
        if (from == null || to == null || master == null)
            return;
        master.RequestPathfind(from, to, ShowPath);
    }

    public void ShowPath(List<Node> path, TimeSpan duration)
    {
        Log.Info("Path found in " + duration.TotalMilliseconds + " ms");
        currentPath = path;
    }
}
