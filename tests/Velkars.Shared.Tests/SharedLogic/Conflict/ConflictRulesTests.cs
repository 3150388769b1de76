/*
 * Pins the rules of a conflict map: which nodes a team can reach, when a point of interest counts
 * as deployed or may be deployed, and how deployed points are collected per team. The node tests
 * start from the small map built by Conflict and change it where needed. The point tests pass a
 * fixed time T into the rule, except for the collection tests, where AddDeployed takes no time
 * argument.
 */
using Velkars.Shared.Records.Conflict;
using Velkars.Shared.SharedLogic.Conflict;

namespace Velkars.Shared.Tests.SharedLogic.Conflict;

public class ConflictRulesTests
{
    /// <summary>
    /// A fixed time lets the rows hit the exact boundary, which a running clock could not.
    /// </summary>
    private static readonly DateTime T = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Builds a new map on each call, because tests change its nodes. Red holds base 1 and node 3,
    /// blue holds base 2, and node 4 is free.
    /// </summary>
    private static GlobalConflictState Conflict() => new()
    {
        Map = new MapState
        {
            Nodes =
            [
                new NodeState { Id = 1, NodeStatus = NodeStatus.Base, BaseForTeam = "red", LinkedNodes = [3, 2] },
                new NodeState { Id = 2, NodeStatus = NodeStatus.Base, BaseForTeam = "blue", LinkedNodes = [4] },
                new NodeState { Id = 3, Owner = "red", LinkedNodes = [4, 1] },
                new NodeState { Id = 4, LinkedNodes = [3] },
            ],
        },
    };

    /// <summary>
    /// For red, node 1 links to 3 and 2, and node 3 links to 4 and 1. Bases 1 and 2 drop out, node
    /// 3 is red's own and stays only with includeOwned, so the result is 4, or 3 and 4. Blue starts
    /// from base 2 and finds 4.
    /// </summary>
    [Theory]
    [InlineData("red", false, new[] { 4 })]
    [InlineData("red", true, new[] { 3, 4 })]
    [InlineData("blue", false, new[] { 4 })]
    public void ReachableNodesSkipBasesAndOwnedNodes(string team, bool includeOwned, int[] expected)
    {
        Assert.Equal(expected, Conflict().GetReachableNodes(team, includeOwned).Select(n => n.Id));
    }

    [Fact]
    public void NodeLinkedFromTwoHeldNodesIsListedTwice()
    {
        var conflict = Conflict();
        // Nodes 1 and 3 are both red and now both link to 4. The result is not made distinct, so a
        // caller that counts nodes must do that itself.
        conflict.Map!.Nodes![0].LinkedNodes = [4];
        Assert.Equal([4, 4], conflict.GetReachableNodes("red").Select(n => n.Id));
    }

    [Fact]
    public void MissingNodeOrMapFails()
    {
        var conflict = Conflict();
        Assert.Throws<KeyNotFoundException>(() => conflict.GetNode(9));
        // Index 3 is the node with id 4. Red has to own it, or its link to the missing node 9
        // would not be followed.
        conflict.Map!.Nodes![3].LinkedNodes = [9];
        conflict.Map.Nodes[3].Owner = "red";
        // ToList walks the whole result, so the failure shows even if the nodes are produced
        // lazily.
        Assert.Throws<KeyNotFoundException>(() => conflict.GetReachableNodes("red").ToList());
        Assert.Throws<InvalidOperationException>(() => new GlobalConflictState().GetNode(1));
    }

    [Theory]
    [InlineData(0, 1, false)]    // not on a node
    [InlineData(2, null, false)] // next deploy never set
    [InlineData(2, -1, false)]   // next deploy passed
    [InlineData(2, 0, false)]    // next deploy exactly now
    [InlineData(2, 1, true)]
    public void IsDeployedNeedsANodeAndAFutureNextDeploy(int nodeId, int? hoursAhead, bool expected)
    {
        var point = new PointOfInterest { NodeId = nodeId };
        if (hoursAhead != null) point.NextDeploy = T.AddHours(hoursAhead.Value);
        Assert.Equal(expected, point.IsDeployed(T));
    }

    [Fact]
    public void IsDeployedOnNodeZeroIgnoresTheNode()
    {
        var point = new PointOfInterest { NodeId = 2, NextDeploy = T.AddHours(1) };
        // Without onNode, being on some node is enough; with it, the point must be on that very
        // node.
        Assert.True(point.IsDeployed(T));
        Assert.True(point.IsDeployed(T, onNode: 2));
        Assert.False(point.IsDeployed(T, onNode: 3));
    }

    /// <summary>
    /// Points with no general and no owner team accept a null player. A NextDeploy equal to T is
    /// already deployable, while IsDeployed is false at that same moment, so the two rules meet
    /// without overlapping. An unset NextDeploy also counts as ready, as the row with the matching
    /// general level shows.
    /// </summary>
    public static TheoryData<string, PointOfInterest, PlayerState?, bool> Deployable => new()
    {
        { "auto", new PointOfInterest { Auto = true, NextDeploy = T }, null, false },
        { "general without player", new PointOfInterest { GeneralLevel = 2 }, null, false },
        { "general of another level", new PointOfInterest { GeneralLevel = 2 }, new PlayerState { GeneralLevel = 1 }, false },
        { "general of that level", new PointOfInterest { GeneralLevel = 2 }, new PlayerState { GeneralLevel = 2 }, true },
        { "other team", new PointOfInterest { OwnerTeam = "red" }, new PlayerState { TeamId = "blue" }, false },
        { "any team, nobody", new PointOfInterest { NextDeploy = T }, null, true },
        { "still cooling", new PointOfInterest { NextDeploy = T.AddSeconds(1) }, null, false },
    };

    [Theory]
    [MemberData(nameof(Deployable))]
    public void IsDeployableChecksAutoGeneralTeamAndTime(string why, PointOfInterest point, PlayerState? player, bool expected)
    {
        Assert.True(expected == point.IsDeployable(player, T), why);
    }

    [Fact]
    public void AddDeployedSkipsPassedNextDeployOnlyWhenAsked()
    {
        var now = DateTime.UtcNow;
        // The bonus expiry runs opposite to NextDeploy in both points, which proves that
        // NextDeploy alone decides what is skipped.
        var passed = new PointOfInterest { Id = "a", OwnerTeam = "red", NextDeploy = now.AddHours(-1), BonusExpiryDate = now.AddHours(5) };
        var ahead = new PointOfInterest { Id = "b", OwnerTeam = "red", NextDeploy = now.AddHours(1), BonusExpiryDate = now.AddHours(-5) };
        var skipping = new DeployedPointsOfInterest();
        skipping.AddDeployed(passed, true);
        skipping.AddDeployed(ahead, true);
        skipping.AddDeployed(null, false);
        Assert.Equal(["b"], skipping.GetTeamPois("red").Select(p => p.Id));

        var keeping = new DeployedPointsOfInterest();
        keeping.AddDeployed(passed, false);
        keeping.AddDeployed(ahead, false);
        // The same id under another team is a separate entry, so the count becomes 3 and lookups
        // need both id and team.
        keeping.AddDeployed(new PointOfInterest { Id = "a", OwnerTeam = "blue" }, false);
        Assert.Equal(3, keeping.Count);
        Assert.Same(passed, keeping.GetTeamPoi("a", "red"));
        Assert.True(keeping.HasTeamPoi("a", "blue"));
        Assert.False(keeping.HasTeamPoi("b", "blue"));
        // The returned list is a copy: clearing it leaves the collection's two red points in
        // place.
        var copy = keeping.GetTeamPois("red");
        copy.Clear();
        Assert.Equal(2, keeping.GetTeamPois("red").Count);
    }

    [Fact]
    public void DeployedPointsTakeConcurrentAdds()
    {
        var deployed = new DeployedPointsOfInterest();
        // Even numbers go to red, so 1000 of the 2000 points are red. An add lost between threads
        // would make either count fall short.
        Parallel.For(0, 2000, i => deployed.AddDeployed(new PointOfInterest { Id = "p" + i, OwnerTeam = i % 2 == 0 ? "red" : "blue" }, false));
        Assert.Equal(2000, deployed.Count);
        Assert.Equal(1000, deployed.GetTeamPois("red").Count);
    }
}
