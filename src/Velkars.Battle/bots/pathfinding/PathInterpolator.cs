/*
 * Tracks a cursor on a polyline as a segment index plus a travelled distance, and projects points
 * onto a plane for circle tests. SetPath must supply a list before the cursor is read or moved.
 * The move methods choose a segment and a fraction, then go through MoveToSegment, which walks one
 * segment at a time and hands the final value to the distance setter. The start and length of the
 * current segment are cached and updated in step with the index, so a move need not sum the line
 * again.
 */
using System.Numerics;

namespace Velkars.Bots.Pathfinding;

/// <summary>Maps world points into the plane in which the look-ahead circle is measured.</summary>
public interface IMovementPlane
{
    Vector2 ToPlane(Vector3 p);
    Vector2 ToPlane(Vector3 p, out float elevation);
    Vector3 ToWorld(Vector2 p, float elevation = 0f);
}

/// <summary>Plane transforms; the identity plane is the world's horizontal plane (x, z), elevation y.</summary>
public sealed class GraphTransform : IMovementPlane
{
    public static readonly GraphTransform identityTransform = new();

    private GraphTransform() { }

    public Vector2 ToPlane(Vector3 p) => new(p.X, p.Z);

    public Vector2 ToPlane(Vector3 p, out float elevation)
    {
        elevation = p.Y;
        return new Vector2(p.X, p.Z);
    }

    /// <summary>
    /// Undoes ToPlane: the plane's second coordinate goes back to world z, so (1, 5, 2) becomes (1,
    /// 2) with elevation 5 and returns as (1, 5, 2).
    /// </summary>
    public Vector3 ToWorld(Vector2 p, float elevation = 0f) => new(p.X, elevation, p.Y);
}

/// <summary>
/// A cursor along a polyline: the current segment and a distance along the whole line. It moves to the locally
/// closest point of the line to a position, or forward to where the line leaves a circle around a position.
/// </summary>
public class PathInterpolator
{
    private List<Vector3>? path;
    /// <summary>
    /// Length of the line before the current segment; it must change together with segmentIndex and
    /// currentSegmentLength.
    /// </summary>
    private float distanceToSegmentStart;
    private float currentSegmentLength;
    private float currentDistance;
    private float totalDistance;
    private int segmentIndex;

    public int SegmentIndex => segmentIndex;
    public bool valid => path != null;

    private List<Vector3> Points => path ?? throw new InvalidOperationException("The interpolator has no path.");

    public virtual Vector3 position
    {
        get
        {
            var p = Points;
            // A segment of almost no length takes t = 0, which avoids a division by zero. Clamping
            // t keeps the result on the line when currentDistance lies before its start or past
            // its end.
            float t = currentSegmentLength > 0.0001f ? (currentDistance - distanceToSegmentStart) / currentSegmentLength : 0f;
            return Vector3.Lerp(p[segmentIndex], p[segmentIndex + 1], Math.Clamp(t, 0f, 1f));
        }
    }

    /// <summary>
    /// Not normalised: its length is that of the current segment.
    /// </summary>
    public Vector3 tangent => Points[segmentIndex + 1] - Points[segmentIndex];

    public float distance
    {
        get => currentDistance;
        set
        {
            int count = Points.Count;
            currentDistance = value;
            // Stepping stops at the first and last segments, so segmentIndex + 1 stays a valid
            // point, but currentDistance itself is not clamped. With segments of length 3 and 4,
            // setting 5 from the start steps once, as 5 > 3; segment 1 begins at 3, so the
            // position is halfway along it.
            while (currentDistance < distanceToSegmentStart && segmentIndex > 0)
                PrevSegment();
            while (currentDistance > distanceToSegmentStart + currentSegmentLength && segmentIndex < count - 2)
                NextSegment();
        }
    }

    public float remainingDistance
    {
        get => totalDistance - currentDistance;
        set => distance = totalDistance - value;
    }

    public float TotalDistance => totalDistance;

    /// <summary>Keeps <paramref name="points"/> (not a copy) and puts the cursor at its start; none removes the path.</summary>
    public void SetPath(List<Vector3>? points)
    {
        if (points == null)
        {
            path = null;
            return;
        }
        if (points.Count < 2)
        {
            path = null;
            throw new ArgumentException("Path must have a length of at least 2");
        }
        // The lengths below are computed once from this list, so changing its points later needs
        // another SetPath.
        path = points;
        segmentIndex = 0;
        currentDistance = 0;
        distanceToSegmentStart = 0;
        currentSegmentLength = (points[1] - points[0]).Length();
        totalDistance = 0;
        for (int i = 0; i < points.Count - 1; i++)
            totalDistance += (points[i + 1] - points[i]).Length();
    }

    protected virtual void PrevSegment()
    {
        var p = Points;
        // The index moves first because the length to subtract is that of the segment being
        // entered. Callers check beforehand that there is one.
        segmentIndex--;
        currentSegmentLength = (p[segmentIndex + 1] - p[segmentIndex]).Length();
        distanceToSegmentStart -= currentSegmentLength;
    }

    protected virtual void NextSegment()
    {
        var p = Points;
        // The old length must be added before it is overwritten: the next segment starts where
        // this one ends.
        distanceToSegmentStart += currentSegmentLength;
        segmentIndex++;
        currentSegmentLength = (p[segmentIndex + 1] - p[segmentIndex]).Length();
    }

    public void MoveToSegment(int index, float fractionAlongSegment)
    {
        int count = Points.Count;
        if (index < 0 || index >= count - 1)
            throw new ArgumentOutOfRangeException(nameof(index), index, "The segment index lies outside the path.");
        while (segmentIndex > index)
            PrevSegment();
        while (segmentIndex < index)
            NextSegment();
        // A fraction of 1 stays on this segment, because the setter steps on only when the
        // distance exceeds the segment's end.
        distance = distanceToSegmentStart + Math.Clamp(fractionAlongSegment, 0f, 1f) * currentSegmentLength;
    }

    /// <summary>
    /// Compares all segments, so the cursor can jump anywhere on the line; equal distances keep the
    /// earlier segment.
    /// </summary>
    public void MoveToClosestPoint(Vector3 point)
    {
        var p = Points;
        float bestDistance = float.PositiveInfinity, bestFactor = 0f;
        int best = 0;
        for (int i = 0; i < p.Count - 1; i++)
        {
            float f = ClosestPointOnLineFactor(p[i], p[i + 1], point);
            float d = Vector3.DistanceSquared(point, Vector3.Lerp(p[i], p[i + 1], Math.Clamp(f, 0f, 1f)));
            if (d < bestDistance)
            {
                bestDistance = d;
                bestFactor = f;
                best = i;
            }
        }
        MoveToSegment(best, bestFactor);
    }

    /// <summary>
    /// Walks from vertex to vertex while the next one is no farther from the point, then refines on
    /// the segments that meet there. It stops at the first local minimum, so a distant stretch of
    /// the line that passes closer is not picked.
    /// </summary>
    public void MoveToLocallyClosestPoint(Vector3 point, bool allowForwards = true, bool allowBackwards = true)
    {
        var p = Points;
        int count = p.Count;
        if (allowForwards)
        {
            while (segmentIndex < count - 2 &&
                   Vector3.DistanceSquared(p[segmentIndex + 1], point) <= Vector3.DistanceSquared(p[segmentIndex], point))
                NextSegment();
        }
        if (allowBackwards)
        {
            while (segmentIndex > 0 &&
                   Vector3.DistanceSquared(p[segmentIndex - 1], point) <= Vector3.DistanceSquared(p[segmentIndex], point))
                PrevSegment();
        }
        int i = segmentIndex;
        // An infinite d1 makes the current segment win when there is none before it.
        float f1 = 0f, d1 = float.PositiveInfinity, f2 = 0f, d2 = float.PositiveInfinity;
        if (i > 0)
        {
            f1 = ClosestPointOnLineFactor(p[i - 1], p[i], point);
            d1 = Vector3.DistanceSquared(point, Vector3.Lerp(p[i - 1], p[i], Math.Clamp(f1, 0f, 1f)));
        }
        if (i < count - 1)
        {
            f2 = ClosestPointOnLineFactor(p[i], p[i + 1], point);
            d2 = Vector3.DistanceSquared(point, Vector3.Lerp(p[i], p[i + 1], Math.Clamp(f2, 0f, 1f)));
        }
        if (d1 < d2)
            MoveToSegment(i - 1, f1);
        else
            MoveToSegment(i, f2);
    }

    /// <summary>
    /// Moves forward only: it passes each segment whose end lies within the circle, then stops
    /// where the segment it reaches leaves the circle. A zero dir turns the angle limit off.
    /// </summary>
    public void MoveToCircleIntersection2D(Vector3 circleCenter3D, float radius, IMovementPlane transform, Vector2 dir = default)
    {
        var p = Points;
        var c = transform.ToPlane(circleCenter3D);
        float turned = 0f;
        while (segmentIndex < p.Count - 2)
        {
            if (Vector2.DistanceSquared(transform.ToPlane(p[segmentIndex + 1]), c) > radius * radius)
                break;
            if (dir != Vector2.Zero)
            {
                var step = p[segmentIndex + 1] - p[segmentIndex];
                // The angles to dir add up over the passed segments: two that each measure 20
                // degrees give 40, so the cursor stops at the end of the second even though the
                // circle reaches further.
                turned += Angle(dir, new Vector2(step.X, step.Y));
                if (turned > 30f)
                {
                    MoveToSegment(segmentIndex, 1f);
                    return;
                }
            }
            NextSegment();
        }
        var a = transform.ToPlane(p[segmentIndex]);
        var b = transform.ToPlane(p[segmentIndex + 1]);
        float f = LineCircleIntersectionFactor(new Vector3(c, 0f), new Vector3(a, 0f), new Vector3(b, 0f), radius);
        // On the last segment the end may still be inside the circle; the factor is then above 1
        // and MoveToSegment clamps it to the end of the line.
        MoveToSegment(segmentIndex, f);
    }

    private static float Angle(Vector2 a, Vector2 b)
    {
        float den = a.Length() * b.Length();
        if (den < 1e-15f)
            return 0f;
        // Rounding can push the cosine slightly past ±1, where Acos gives NaN, hence the clamp.
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / den, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// Unclamped projection: below 0 lies before the start, above 1 past the end. From (0, 0, 0) to
    /// (10, 0, 0), the point (4, 3, 0) gives 40 / 100 = 0.4.
    /// </summary>
    public static float ClosestPointOnLineFactor(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        var d = lineEnd - lineStart;
        float sq = d.LengthSquared();
        return sq <= 0.000001f ? 0f : Vector3.Dot(point - lineStart, d) / sq;
    }

    public static float LineCircleIntersectionFactor(Vector3 circleCenter, Vector3 linePoint1, Vector3 linePoint2, float radius)
    {
        var u = Normalize(linePoint2 - linePoint1, out float length);
        var o = linePoint1 - circleCenter;
        float k = Vector3.Dot(o, u);
        // Takes the far crossing, where the line leaves the circle. With centre (2, 0), a line
        // from (0, 0) to (10, 0) and radius 3, k = -2, disc = 9 and t = 5, so the factor is 0.5. A
        // line that misses the circle has disc raised to 0 and yields its point closest to the
        // centre.
        float disc = MathF.Max(0f, k * k - (o.LengthSquared() - radius * radius));
        float t = MathF.Sqrt(disc) - k;
        return length > 0.00001f ? t / length : 1f;
    }

    public static Vector3 Normalize(Vector3 v, out float magnitude)
    {
        magnitude = v.Length();
        return magnitude > 0.00001f ? v / magnitude : Vector3.Zero;
    }
}
