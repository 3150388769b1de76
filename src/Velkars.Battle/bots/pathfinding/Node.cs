using System.Numerics;

namespace Velkars.Bots.Pathfinding;

/// <summary>
/// One cell of the navigation grid. The cells are shared by every search: the cost fields and the parent are
/// scratch space that each search overwrites and never resets.
/// </summary>
public sealed class Node
{
    public bool isWalkable = true;
    public int x, y, z;
    public Vector3 worldPosition;

    public float hCost;
    public float gCost;
    public Node? parentNode;

    public float fCost => gCost + hCost;

    public Node() { }

    public Node(int x, int y, int z, Vector3 worldPosition, bool walkable = true)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.worldPosition = worldPosition;
        isWalkable = walkable;
    }

    public override string ToString() => $"({x}, {y}, {z}){(isWalkable ? "" : " blocked")}";
}
