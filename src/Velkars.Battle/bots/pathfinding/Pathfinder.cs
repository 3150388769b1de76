/*
 * Carries one search from request to callback. FindPath runs FindPathActual, which expands the
 * cheapest open cell through GetNeighbours and GetNeighbourNode until the target is taken, then
 * RetracePath follows the parents back to the start. NotifyComplete must come after that, as it
 * only passes on the stored result. Costs and parents are written into the grid's own nodes, so
 * two searches over the same grid must not overlap.
 */
using System.Diagnostics;
using Velkars.Engine.Core;

namespace Velkars.Bots.Pathfinding;

/// <summary>
/// One path request: an A* search over the grid's 26-connected cells. Horizontal steps cost 10 straight and 14
/// diagonal, each level up or down 10 more (the same function is the heuristic). A blocked cell is passed by the
/// free cell below it, else the one above; a horizontal diagonal is refused when either side cell at the current
/// level is blocked. Searched on the pathfinding worker, handed back on the main thread.
/// </summary>
public sealed class Pathfinder
{
    public readonly GridBase? gridBase;
    public readonly Node startPosition;
    public readonly Node endPosition;
    public readonly PathfindMaster.PathfindingJobComplete? completeCallback;

    private readonly List<Node> openSet = new();
    /// <summary>
    /// Cells already expanded, compared by reference.
    /// </summary>
    private readonly HashSet<Node> closedSet = new(ReferenceEqualityComparer.Instance);
    public List<Node> foundPath = new();
    public TimeSpan ticks;
    /// <summary>
    /// This list and the two fields below are reused between calls, so a returned path or neighbour
    /// list is valid only until the next call that fills it.
    /// </summary>
    private readonly List<Node> path = new();
    private readonly List<Node> retList = new();
    private readonly Node searchPos = new();

    /// <summary>
    /// The registered grid is read when the request is created, not when the worker gets to it.
    /// </summary>
    public Pathfinder(Node start, Node target, PathfindMaster.PathfindingJobComplete? callback)
        : this(start, target, callback, GridBase.GetInstance()) { }

    public Pathfinder(Node start, Node target, PathfindMaster.PathfindingJobComplete? callback, GridBase? grid)
    {
        startPosition = start;
        endPosition = target;
        completeCallback = callback;
        gridBase = grid;
    }

    /// <summary>Worker thread: searches and keeps the result; any failure leaves an empty result.</summary>
    public void FindPath()
    {
        try
        {
            foundPath = FindPathActual(startPosition, endPosition);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            foundPath = new List<Node>();
        }
    }

    /// <summary>Main thread: hands the result to the callback.</summary>
    public void NotifyComplete() => completeCallback?.Invoke(foundPath, ticks);

    /// <summary>
    /// Returns an empty list both when the target can't be reached and when the search throws. A
    /// start equal to the target gives a path of that one cell. Only walkable cells are ever added,
    /// so a blocked target is not found unless it is the start.
    /// </summary>
    public List<Node> FindPathActual(Node start, Node target)
    {
        foundPath.Clear();
        openSet.Clear();
        closedSet.Clear();
        openSet.Add(start);
        var watch = Stopwatch.StartNew();
        try
        {
            while (openSet.Count > 0)
            {
                var current = openSet[0];
                int currentIndex = 0;
                for (int i = 1; i < openSet.Count; i++)
                {
                    var candidate = openSet[i];
                    // Equal totals prefer the cell with the smaller estimate to the target; a full
                    // tie keeps the one opened earlier.
                    if (candidate.fCost < current.fCost ||
                        (candidate.fCost == current.fCost && candidate.hCost < current.hCost))
                    {
                        current = candidate;
                        currentIndex = i;
                    }
                }
                openSet.RemoveAt(currentIndex);
                // Must precede the neighbour lookup: at the border, clamped indices can return the
                // current cell itself, and this entry is what filters it out.
                closedSet.Add(current);

                // Tested when the cell is taken from the open set, not when it is first seen,
                // since a cheaper parent may turn up in between.
                if (ReferenceEquals(current, target))
                {
                    // Copies the cells, because RetracePath returns its reused list.
                    foundPath.AddRange(RetracePath(start, current));
                    break;
                }

                foreach (var neighbour in GetNeighbours(current, true))
                {
                    if (closedSet.Contains(neighbour))
                        continue;
                    float newCost = current.gCost + GetDistance(current, neighbour);
                    bool open = openSet.Contains(neighbour);
                    // A cell that isn't open may hold a gCost from an earlier search, so its cost
                    // is overwritten whatever the value. Duplicates in the neighbour list do no
                    // harm: the second time the cell is open and its cost is no lower.
                    if (newCost < neighbour.gCost || !open)
                    {
                        neighbour.gCost = newCost;
                        neighbour.hCost = GetDistance(neighbour, target);
                        neighbour.parentNode = current;
                        if (!open)
                            openSet.Add(neighbour);
                    }
                }
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return foundPath;
        }
        // Reached only without an exception, so a failed search leaves the duration as it was.
        ticks = watch.Elapsed;
        return foundPath;
    }

    public List<Node> RetracePath(Node startNode, Node endNode)
    {
        path.Clear();
        var current = endNode;
        path.Add(current);
        while (!ReferenceEquals(current, startNode))
        {
            // A missing parent before the start is reached throws; FindPathActual logs it and
            // returns an empty path.
            current = current.parentNode ?? throw new InvalidOperationException("The path is broken: a cell has no parent.");
            path.Add(current);
        }
        path.Reverse();
        return path;
    }

    public List<Node> GetNeighbours(Node node, bool getVerticalneighbours)
    {
        retList.Clear();
        for (int dx = -1; dx <= 1; dx++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dz = -1; dz <= 1; dz++)
        {
            // Skips the node itself, and the cells straight above and below unless vertical moves
            // are wanted.
            if (dx == 0 && dz == 0 && !(getVerticalneighbours && dy != 0))
                continue;
            searchPos.x = node.x + dx;
            searchPos.y = node.y + (getVerticalneighbours ? dy : 0);
            searchPos.z = node.z + dz;
            var candidate = GetNeighbourNode(searchPos, true, node);
            if (candidate != null)
                retList.Add(candidate);
        }
        return retList;
    }

    /// <summary>
    /// The cell returned may differ in level from the one asked for. If the cell one level down is
    /// blocked, the one two levels down can be returned; the caller prices the step from the actual
    /// cell, so the extra level is paid for.
    /// </summary>
    public Node? GetNeighbourNode(Node adjPos, bool searchTopDown, Node currentNodePos)
    {
        Node? result = null;
        var node = GetNode(adjPos.x, adjPos.y, adjPos.z);
        if (node != null && node.isWalkable)
            result = node;
        else if (searchTopDown)
        {
            // On the bottom level the index clamps back to the same blocked cell, so the search
            // goes on to the cell above.
            var below = GetNode(adjPos.x, adjPos.y - 1, adjPos.z);
            if (below != null && below.isWalkable)
                result = below;
            else
            {
                var above = GetNode(adjPos.x, adjPos.y + 1, adjPos.z);
                if (above != null && above.isWalkable)
                    result = above;
            }
        }

        int stepX = adjPos.x - currentNodePos.x, stepZ = adjPos.z - currentNodePos.z;
        if (result != null && Math.Abs(stepX) == 1 && Math.Abs(stepZ) == 1)
        {
            // Both sides are checked at the level being left, even when the step also changes
            // level, so a path can't cut past a blocked corner.
            var sideX = GetNode(currentNodePos.x + stepX, currentNodePos.y, currentNodePos.z);
            var sideZ = GetNode(currentNodePos.x, currentNodePos.y, currentNodePos.z + stepZ);
            if (sideX == null || !sideX.isWalkable || sideZ == null || !sideZ.isWalkable)
                result = null;
        }
        return result;
    }

    public static int GetDistance(Node posA, Node posB)
    {
        int dx = Math.Abs(posA.x - posB.x), dz = Math.Abs(posA.z - posB.z), dy = Math.Abs(posA.y - posB.y);
        int min = Math.Min(dx, dz), max = Math.Max(dx, dz);
        // The shorter horizontal axis is covered by diagonals and the rest straight. For dx = 3,
        // dz = 1, dy = 2 this gives 14 + 20 + 20 = 54.
        return 14 * min + 10 * (max - min) + 10 * dy;
    }

    private Node? GetNode(int x, int y, int z)
    {
        // Without a grid the first lookup throws, and the search ends as an empty path. The lock
        // pairs with the one the grid takes when it swaps in new cells, and is held for one lookup
        // at a time.
        var grid = gridBase ?? throw new InvalidOperationException("No navigation grid is registered.");
        lock (grid)
            return grid.GetNode(x, y, z);
    }
}
