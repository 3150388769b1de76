using Velkars.Shared.Records.Conflict;

namespace Velkars.Shared.SharedLogic.Conflict;

/// <summary>Rules on the nodes and points of interest of a conflict. String comparisons are ordinal.</summary>
public static class GlobalConflictExtensions
{
    /// <summary>The node with the id; throws when the conflict has no map or the map lacks the node.</summary>
    public static NodeState GetNode(this GlobalConflictState conflict, int nodeId)
    {
        var nodes = conflict.Map?.Nodes ?? throw new InvalidOperationException($"Conflict '{conflict.Id}' has no map nodes");
        foreach (var node in nodes)
            if (node.Id == nodeId) return node;
        throw new KeyNotFoundException($"Node {nodeId} is not on the map");
    }

    /// <summary>
    /// The nodes linked from the team's held nodes, in map and link order, repeats kept; never a base node, and a
    /// node the team owns only with <paramref name="includeOwned"/>.
    /// </summary>
    public static IEnumerable<NodeState> GetReachableNodes(this GlobalConflictState conflict, string team, bool includeOwned = false)
    {
        var nodes = conflict.Map?.Nodes ?? throw new InvalidOperationException($"Conflict '{conflict.Id}' has no map nodes");
        var result = new List<NodeState>();
        foreach (var held in nodes.Where(n => n.OwnedByTeam(team)))
        {
            foreach (var linkedId in held.LinkedNodes ?? [])
            {
                var linked = conflict.GetNode(linkedId);
                if (linked.NodeStatus == NodeStatus.Base) continue;
                if (!includeOwned && Same(linked.Owner, team)) continue;
                result.Add(linked);
            }
        }
        return result;
    }

    public static bool OwnedByTeam(this NodeState node, string team) =>
        (node.NodeStatus == NodeStatus.Base && Same(node.BaseForTeam, team)) || Same(node.Owner, team);

    public static bool IsGeneralPoi(this PointOfInterest point) => point.GeneralLevel > 0;

    public static bool IsTeamValid(this PointOfInterest point, PlayerState? player)
    {
        if (string.IsNullOrEmpty(point.OwnerTeam)) return true;
        return player != null && Same(point.OwnerTeam, player.TeamId);
    }

    public static bool IsGeneralValid(this PointOfInterest point, PlayerState? player)
    {
        if (point.GeneralLevel < 1) return true;
        return player != null && player.GeneralLevel == point.GeneralLevel;
    }

    /// <summary>Whether the point is placed (on <paramref name="onNode"/> unless that is 0) at the reference time.</summary>
    public static bool IsDeployed(this PointOfInterest point, DateTime? referenceTime = null, int onNode = 0)
    {
        var now = referenceTime ?? DateTime.UtcNow;
        return point.NodeId >= 1
               && point.NextDeploy > DateTime.MinValue
               && point.NextDeploy > now
               && (onNode == 0 || onNode == point.NodeId);
    }

    /// <summary>Whether the player may place the point at the reference time.</summary>
    public static bool IsDeployable(this PointOfInterest point, PlayerState? player = null, DateTime? referenceTime = null)
    {
        if (point.Auto) return false;
        if (!point.IsGeneralValid(player) || !point.IsTeamValid(player)) return false;
        return point.NextDeploy <= (referenceTime ?? DateTime.UtcNow);
    }

    private static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);
}
