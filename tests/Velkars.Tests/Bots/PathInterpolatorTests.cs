/*
 * Checks the cursor that travels along a list of points, mostly on one L-shaped path with two
 * segments of 10 units. A test moves the cursor by distance, by circle or by closest point, then
 * reads the segment index and the position. Bad input is covered as well: paths too short,
 * segments out of range, and points that coincide.
 */
using System.Numerics;
using Velkars.Bots.Pathfinding;

namespace Velkars.Tests.Bots;

public class PathInterpolatorTests
{
    private static PathInterpolator Corner()
    {
        var i = new PathInterpolator();
        i.SetPath(new List<Vector3> { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10) });
        return i;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void Distance_moves_the_cursor_across_segments_both_ways()
    {
        var i = Corner();
        Assert.Equal(20f, i.TotalDistance);
        i.distance = 15;
        Assert.Equal(1, i.SegmentIndex);
        Near(new Vector3(10, 0, 5), i.position);
        // 17 remaining of 20 means distance 3, which takes the cursor back to the first segment.
        // The tangent there is the whole segment vector, not a unit vector.
        i.remainingDistance = 17;
        Assert.Equal(0, i.SegmentIndex);
        Near(new Vector3(3, 0, 0), i.position);
        Assert.Equal(new Vector3(10, 0, 0), i.tangent);
    }

    /// <summary>
    /// Radius 12 meets the second segment at x = 10, where z is the root of 144 - 100, about 6.633.
    /// Radius 30 encloses the whole path, so the cursor stops at its end.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 0f)]
    [InlineData(12f, 10f, 6.633f)]
    [InlineData(30f, 10f, 10f)]
    public void The_circle_test_stops_where_the_line_leaves_the_circle(float radius, float x, float z)
    {
        var i = Corner();
        i.MoveToCircleIntersection2D(Vector3.Zero, radius, GraphTransform.identityTransform);
        Near(new Vector3(x, 0, z), i.position);
    }

    [Fact]
    public void The_locally_closest_point_steps_forward_only_when_asked()
    {
        var i = Corner();
        i.MoveToLocallyClosestPoint(new Vector3(12, 0, 8), true, false);
        Assert.Equal(1, i.SegmentIndex);
        Near(new Vector3(10, 0, 8), i.position);
        // Unlike the local search, this one looks over the whole path and so returns to the first
        // segment.
        i.MoveToClosestPoint(new Vector3(4, 0, -3));
        Near(new Vector3(4, 0, 0), i.position);
    }

    [Fact]
    public void Short_paths_and_bad_segments_are_refused_and_zero_length_segments_stay_at_their_start()
    {
        var i = new PathInterpolator();
        var e = Assert.Throws<ArgumentException>(() => i.SetPath(new List<Vector3> { Vector3.One }));
        Assert.Equal("Path must have a length of at least 2", e.Message);
        Assert.False(i.valid);

        i.SetPath(new List<Vector3> { Vector3.One, Vector3.One, new(1, 1, 5) });
        Assert.Equal(0f, PathInterpolator.ClosestPointOnLineFactor(Vector3.One, Vector3.One, Vector3.Zero));
        Near(Vector3.One, i.position);
        // Three points make segments 0 and 1 only. The refused call must leave the cursor where it
        // was.
        Assert.Throws<ArgumentOutOfRangeException>(() => i.MoveToSegment(2, 0.5f));
        Assert.Equal(0, i.SegmentIndex);
        i.SetPath(null);
        Assert.False(i.valid);
    }
}
