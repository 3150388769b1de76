using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Physics;

/// <summary>
/// The walkable area of ground units: a grid of square cells on the XZ plane, each walkable or not and with its
/// own ground height. Built by code (rectangles, polygons, single cells), not baked from meshes. Finds paths
/// (A* over the eight neighbours, corners cut only where both side cells are walkable, then straightened) and
/// traces straight lines across it.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly float[] _heights;

    /// <param name="origin">Corner of cell (0, 0) with the lowest X and Z; its Y is the default ground height.</param>
    public NavGrid(Vector3 origin, int width, int depth, float cellSize)
    {
        if (width < 1 || depth < 1)
            throw new ArgumentOutOfRangeException(nameof(width), "a grid needs at least one cell");
        if (!(cellSize > 0f))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        _walkable = new bool[width * depth];
        _heights = new float[width * depth];
        Array.Fill(_heights, origin.Y);
    }

    /// <summary>The grid the navigation agents use unless they are given their own.</summary>
    private static readonly WorldLocal<NavGrid?> ActiveSlot = new(static () => default!, heldByHost: true);
    public static NavGrid? Active { get => ActiveSlot.Value; set => ActiveSlot.Value = value; }

    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[x + z * Width];

    public void SetWalkable(int x, int z, bool walkable)
    {
        if (x >= 0 && z >= 0 && x < Width && z < Depth)
            _walkable[x + z * Width] = walkable;
    }

    public void SetHeight(int x, int z, float height)
    {
        if (x >= 0 && z >= 0 && x < Width && z < Depth)
            _heights[x + z * Width] = height;
    }

    /// <summary>Marks every cell whose centre lies in the world-space rectangle (X and Z of the corners).</summary>
    public void MarkRectangle(Vector3 min, Vector3 max, bool walkable)
    {
        for (int z = 0; z < Depth; z++)
        for (int x = 0; x < Width; x++)
        {
            var c = CellCenter(x, z);
            if (c.X >= MathF.Min(min.X, max.X) && c.X <= MathF.Max(min.X, max.X) &&
                c.Z >= MathF.Min(min.Z, max.Z) && c.Z <= MathF.Max(min.Z, max.Z))
                _walkable[x + z * Width] = walkable;
        }
    }

    /// <summary>Marks every cell whose centre lies inside the polygon (world X and Z of its corners).</summary>
    public void MarkPolygon(IReadOnlyList<Vector2> polygon, bool walkable)
    {
        if (polygon.Count < 3)
            return;
        for (int z = 0; z < Depth; z++)
        for (int x = 0; x < Width; x++)
        {
            var c = CellCenter(x, z);
            if (Inside(polygon, c.X, c.Z))
                _walkable[x + z * Width] = walkable;
        }
    }

    /// <summary>The cell under a world point, if the point is over the grid.</summary>
    public bool TryGetCell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    public Vector3 CellCenter(int x, int z)
    {
        float h = x >= 0 && z >= 0 && x < Width && z < Depth ? _heights[x + z * Width] : Origin.Y;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, h, Origin.Z + (z + 0.5f) * CellSize);
    }

    /// <summary>Whether the point stands on a walkable cell.</summary>
    public bool IsWalkable(Vector3 p) => TryGetCell(p, out int x, out int z) && _walkable[x + z * Width];

    /// <summary>The ground height under a point (the origin's height off the grid).</summary>
    public float HeightAt(Vector3 p) => TryGetCell(p, out int x, out int z) ? _heights[x + z * Width] : Origin.Y;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (the point itself when walkable).</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 result)
    {
        if (IsWalkable(p))
        {
            result = new Vector3(p.X, HeightAt(p), p.Z);
            return true;
        }
        result = p;
        float best = maxDistance * maxDistance;
        bool found = false;
        int reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        TryGetCell(p, out int cx, out int cz);
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
        for (int x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
        {
            if (!_walkable[x + z * Width])
                continue;
            // The nearest point of the cell (just inside it), not its centre.
            float inset = CellSize * 1e-3f;
            float minX = Origin.X + x * CellSize + inset, minZ = Origin.Z + z * CellSize + inset;
            float size = CellSize - 2f * inset;
            var q = new Vector3(Math.Clamp(p.X, minX, minX + size), 0f, Math.Clamp(p.Z, minZ, minZ + size));
            float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (d <= best)
            {
                best = d;
                result = new Vector3(q.X, _heights[x + z * Width], q.Z);
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Traces the straight line from <paramref name="from"/> towards <paramref name="to"/> over the grid. Returns
    /// true when it leaves the walkable area first; <paramref name="stop"/> is then where it left (otherwise
    /// <paramref name="to"/>), at ground height.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 stop)
    {
        if (!TryGetCell(from, out int x, out int z) || !IsWalkable(x, z))
        {
            stop = new Vector3(from.X, HeightAt(from), from.Z);
            return true;
        }
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float cellX = (from.X - Origin.X) / CellSize, cellZ = (from.Z - Origin.Z) / CellSize;
        // Parameter t (0 at from, 1 at to) of the next X and Z cell boundaries, and its increase per cell.
        float tMaxX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? x + 1 - cellX : cellX - x) * CellSize) / MathF.Abs(dx);
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((stepZ > 0 ? z + 1 - cellZ : cellZ - z) * CellSize) / MathF.Abs(dz);
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dx);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dz);
        while (true)
        {
            float t = MathF.Min(tMaxX, tMaxZ);
            if (t >= 1f)
                break;
            int nx = x, nz = z;
            if (tMaxX < tMaxZ)
            {
                nx += stepX;
                tMaxX += tDeltaX;
            }
            else if (tMaxZ < tMaxX)
            {
                nz += stepZ;
                tMaxZ += tDeltaZ;
            }
            else
            {
                // Exactly through a corner: both side cells must be walkable too.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                    return Blocked(from, dx, dz, t, x, z, out stop);
                nx += stepX;
                nz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(nx, nz))
                return Blocked(from, dx, dz, t, x, z, out stop);
            x = nx;
            z = nz;
        }
        stop = new Vector3(to.X, HeightAt(to), to.Z);
        return false;
    }

    /// <summary>
    /// Finds a path over walkable cells. <paramref name="corners"/> receives the start, the corners where the
    /// path turns and the end (the destination moved to the nearest walkable point). False when no path exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!SamplePosition(from, CellSize * 2f, out var start) || !SamplePosition(to, CellSize * 4f, out var end))
            return false;
        TryGetCell(start, out int sx, out int sz);
        TryGetCell(end, out int ex, out int ez);
        int startIndex = sx + sz * Width, goal = ex + ez * Width;
        var cameFrom = new Dictionary<int, int>();
        var cost = new Dictionary<int, float> { [startIndex] = 0f };
        var open = new PriorityQueue<int, float>();
        open.Enqueue(startIndex, 0f);
        bool reached = startIndex == goal;
        while (!reached && open.TryDequeue(out int current, out float priority))
        {
            int cx = current % Width, cz = current / Width;
            float g = cost[current];
            if (priority > g + Heuristic(cx, cz, ex, ez) + 1e-4f)
                continue; // a stale entry
            for (int oz = -1; oz <= 1; oz++)
            for (int ox = -1; ox <= 1; ox++)
            {
                if (ox == 0 && oz == 0)
                    continue;
                int nx = cx + ox, nz = cz + oz;
                if (!IsWalkable(nx, nz) || ox != 0 && oz != 0 && (!IsWalkable(cx + ox, cz) || !IsWalkable(cx, cz + oz)))
                    continue;
                int next = nx + nz * Width;
                float ng = g + (ox != 0 && oz != 0 ? 1.41421356f : 1f);
                if (cost.TryGetValue(next, out float known) && known <= ng)
                    continue;
                cost[next] = ng;
                cameFrom[next] = current;
                if (next == goal)
                {
                    reached = true;
                    break;
                }
                open.Enqueue(next, ng + Heuristic(nx, nz, ex, ez));
            }
        }
        if (!reached)
            return false;
        var cells = new List<Vector3>();
        for (int at = goal; at != startIndex; at = cameFrom[at])
            cells.Add(CellCenter(at % Width, at / Width));
        cells.Reverse();
        if (cells.Count > 0)
            cells[^1] = end;
        else
            cells.Add(end);
        // Straighten: from each corner go as far along the cells as a straight walkable line reaches.
        corners.Add(start);
        var anchor = start;
        int i = 0;
        while (i < cells.Count)
        {
            int farthest = i;
            for (int j = i + 1; j < cells.Count && !Raycast(anchor, cells[j], out _); j++)
                farthest = j;
            anchor = cells[farthest];
            corners.Add(anchor);
            i = farthest + 1;
        }
        return true;
    }

    private bool Blocked(Vector3 from, float dx, float dz, float t, int x, int z, out Vector3 stop)
    {
        // Stop just inside the last walkable cell.
        float back = MathF.Max(0f, t - 1e-4f / MathF.Max(1e-6f, MathF.Sqrt(dx * dx + dz * dz)));
        stop = new Vector3(from.X + dx * back, _heights[x + z * Width], from.Z + dz * back);
        return true;
    }

    private static float Heuristic(int x, int z, int ex, int ez)
    {
        int ax = Math.Abs(x - ex), az = Math.Abs(z - ez);
        return Math.Max(ax, az) + 0.41421356f * Math.Min(ax, az);
    }

    private static bool Inside(IReadOnlyList<Vector2> polygon, float x, float z)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > z) != (b.Y > z) && x < (b.X - a.X) * (z - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
