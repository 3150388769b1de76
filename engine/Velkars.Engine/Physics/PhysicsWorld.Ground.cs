using System.Numerics;
using Jitter2.LinearMath;

namespace Velkars.Engine.Physics;

/// <summary>
/// Segment queries over a terrain: a heightfield collider is answered from its heights, walking the cells under
/// the segment and testing their two triangles as the cast does, and the broad-phase cast runs only when the
/// segment's bounds meet another collider's (a building, a ship's hull, a plane). A level's ground is tens of
/// thousands of triangles in the broad phase, while its buildings are few and far apart.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Side of the cells the static colliders other than heightfields are sorted into, in world units.</summary>
    public const float SolidCell = 64f;

    /// <summary>A static collider spanning more cells than this along an axis is kept in one list of its own.</summary>
    private const int LargeSolidCells = 64;

    private readonly List<PhysicsCollider> _heightfields = new();
    private readonly List<PhysicsCollider> _movingSolids = new();
    private readonly List<PhysicsCollider> _largeSolids = new();
    private readonly Dictionary<long, List<PhysicsCollider>> _solidCells = new();
    private readonly List<(Vector3 Min, Vector3 Max)> _solidBounds = new();
    private int _solidsVersion, _solidsBuilt = -1;
    private bool _skipHeightfields;

    /// <summary>Colliders were added, removed, switched on or off, or a body changed kind: they are sorted again.</summary>
    internal void SolidsChanged() => _solidsVersion++;

    /// <summary>A static body moved: its colliders are no longer where they were sorted.</summary>
    internal void StaticMoved(PhysicsBody body)
    {
        foreach (var collider in body.Colliders)
            SolidMoved(collider);
    }

    /// <summary>
    /// A static collider moved or changed shape: sorted again where it is now, unless it has moved between more
    /// than <see cref="SettledMoves"/> sortings; then it is looked at where it is at each query.
    /// </summary>
    internal void SolidMoved(PhysicsCollider collider)
    {
        if (collider.MovedSinceSorted || collider.Moves > SettledMoves)
            return;
        collider.MovedSinceSorted = true;
        collider.Moves++;
        _solidsVersion++;
    }

    /// <summary>How often a static collider may move (a level placed and scaled after its buildings) and still be sorted by cell.</summary>
    private const int SettledMoves = 2;

    /// <summary>
    /// The nearest hit on the segment among the colliders <paramref name="accept"/> takes, the heightfields'
    /// from their heights (see the type's summary); the same answer as the broad-phase cast.
    /// </summary>
    private bool LinecastOverGround(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var delta = end - start;
        float length = delta.Length();
        if (!BeginRay(start, delta, length, layerMask, triggers, out var dir))
            return false;
        EnsureSolids();
        if (_heightfields.Count == 0)
            return Raycast(start, delta, out hit, length, layerMask, triggers);
        bool found = false;
        foreach (var field in _heightfields)
        {
            if (field.Shapes.Count == 0 || !Accepts(field) || !FieldRayCast(field, start, dir, length, out var fieldHit) ||
                found && fieldHit.Distance >= hit.Distance)
                continue;
            hit = fieldHit;
            found = true;
        }
        if (!SolidNear(Vector3.Min(start, end), Vector3.Max(start, end)))
            return found;
        _skipHeightfields = true;
        try
        {
            if (Raycast(start, delta, out var other, length, layerMask, triggers) && (!found || other.Distance < hit.Distance))
            {
                hit = other;
                found = true;
            }
        }
        finally
        {
            _skipHeightfields = false;
        }
        return found;
    }

    /// <summary>Whether a collider the query accepts, other than a heightfield, has bounds that meet the box.</summary>
    private bool SolidNear(Vector3 min, Vector3 max)
    {
        foreach (var collider in _movingSolids)
            if (Overlaps(collider, min, max) && Accepts(collider))
                return true;
        foreach (var collider in _largeSolids)
            if (Overlaps(collider, min, max) && Accepts(collider))
                return true;
        int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_solidCells.TryGetValue(CellKey(x, z), out var cell))
                    continue;
                foreach (var collider in cell)
                    if (Overlaps(collider, min, max) && Accepts(collider))
                        return true;
            }
        return false;
    }

    private static bool Overlaps(PhysicsCollider collider, Vector3 min, Vector3 max)
    {
        foreach (var shape in collider.Shapes)
        {
            var box = shape.WorldBoundingBox;
            if (box.Min.X <= max.X && box.Max.X >= min.X && box.Min.Y <= max.Y && box.Max.Y >= min.Y &&
                box.Min.Z <= max.Z && box.Max.Z >= min.Z)
                return true;
        }
        return false;
    }

    private static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) / SolidCell);

    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>Sorts the colliders anew after a change: heightfields, moving ones, and static ones by cell.</summary>
    private void EnsureSolids()
    {
        if (_solidsBuilt == _solidsVersion)
            return;
        _solidsBuilt = _solidsVersion;
        _heightfields.Clear();
        _movingSolids.Clear();
        _largeSolids.Clear();
        foreach (var cell in _solidCells.Values)
            cell.Clear();
        foreach (var body in _bodies)
        {
            foreach (var collider in body.Colliders)
            {
                // Shapes are read at each query, so a collider's shapes made again (a new trigger flag, a new
                // placement on a moving body) keep it where it is sorted; a static one whose bounds may change is
                // looked at where it is.
                collider.MovedSinceSorted = false;
                if (collider.IsRemoved || !collider.Enabled)
                    continue;
                if (collider.Geometry is HeightfieldGeometry)
                    _heightfields.Add(collider);
                else if (body.Kind != BodyKind.Static || collider.Moves > SettledMoves || collider.Shapes.Count == 0)
                    _movingSolids.Add(collider);
                else
                    File(collider);
            }
        }
    }

    private void File(PhysicsCollider collider)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var shape in collider.Shapes)
        {
            var box = shape.WorldBoundingBox;
            min = Vector3.Min(min, box.Min.ToV());
            max = Vector3.Max(max, box.Max.ToV());
        }
        int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
        if (x1 - x0 >= LargeSolidCells || z1 - z0 >= LargeSolidCells)
        {
            _largeSolids.Add(collider);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = CellKey(x, z);
                if (!_solidCells.TryGetValue(key, out var cell))
                    _solidCells[key] = cell = new List<PhysicsCollider>(2);
                cell.Add(collider);
            }
    }

    /// <summary>
    /// The first front face of the heightfield's triangles along the ray (direction normalised) within
    /// <paramref name="length"/>: the cells under the ray are walked in order, each cell's two triangles tested.
    /// </summary>
    private static bool FieldRayCast(PhysicsCollider collider, Vector3 start, Vector3 dir, float length, out RaycastHit hit)
    {
        hit = default;
        var field = (HeightfieldGeometry)collider.Geometry;
        var rb = collider.Body.Rb;
        var orientation = rb.Orientation;
        // Into the body's frame, as the cast does, then into the field's own (its local rotation undone).
        JVector.ConjugatedTransform(start.ToJ() - rb.Position, orientation, out var o);
        JVector.ConjugatedTransform(dir.ToJ(), orientation, out var d);
        var offset = (collider.LocalPosition - collider.Body.CenterOfMass).ToJ();
        o -= offset;
        var turn = collider.LocalRotation;
        bool turned = turn != Quaternion.Identity;
        if (turned)
        {
            var back = Quaternion.Conjugate(turn);
            o = Vector3.Transform(o.ToV(), back).ToJ();
            d = Vector3.Transform(d.ToV(), back).ToJ();
        }
        if (!FieldRay(field, collider.FieldTop, o, d, length, out var normal, out float lambda))
            return false;
        var n = normal.ToV();
        if (turned)
            n = Vector3.Transform(n, turn);
        n = Vector3.Transform(n, orientation.ToQ());
        hit = new RaycastHit(start + dir * lambda, n, lambda, collider);
        return true;
    }

    private static bool FieldRay(HeightfieldGeometry field, float top, JVector o, JVector d, float length, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var heights = field.Heights;
        int nx = field.SamplesX, nz = field.SamplesZ;
        float cx = field.CellSize.X, cz = field.CellSize.Y;
        float t0 = 0f, t1 = length;
        if (!Clip(o.X, d.X, (nx - 1) * cx, ref t0, ref t1) || !Clip(o.Z, d.Z, (nz - 1) * cz, ref t0, ref t1))
            return false;
        // Above the highest sample the whole way: no triangle can be met.
        const float Slack = 1e-3f;
        if (MathF.Min(o.Y + d.Y * t0, o.Y + d.Y * t1) > top + Slack)
            return false;
        int ix = Math.Clamp((int)MathF.Floor((o.X + d.X * t0) / cx), 0, nx - 2);
        int iz = Math.Clamp((int)MathF.Floor((o.Z + d.Z * t0) / cz), 0, nz - 2);
        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0, stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : ((ix + (stepX > 0 ? 1 : 0)) * cx - o.X) / d.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : ((iz + (stepZ > 0 ? 1 : 0)) * cz - o.Z) / d.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cx / MathF.Abs(d.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cz / MathF.Abs(d.Z);
        float enter = t0;
        bool found = false;
        while (true)
        {
            float exit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            float h00 = heights[ix, iz], h10 = heights[ix + 1, iz], h01 = heights[ix, iz + 1], h11 = heights[ix + 1, iz + 1];
            float low = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)), high = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
            float ya = o.Y + d.Y * enter, yb = o.Y + d.Y * exit;
            if (MathF.Min(ya, yb) <= high + Slack && MathF.Max(ya, yb) >= low - Slack)
            {
                var p00 = new JVector(ix * cx, h00, iz * cz);
                var p10 = new JVector((ix + 1) * cx, h10, iz * cz);
                var p01 = new JVector(ix * cx, h01, (iz + 1) * cz);
                var p11 = new JVector((ix + 1) * cx, h11, (iz + 1) * cz);
                // The cell's two triangles, their corners in the order the collider's mesh gives them.
                Nearest(p00, p01, p10, o, d, length, ref found, ref normal, ref lambda);
                Nearest(p11, p10, p01, o, d, length, ref found, ref normal, ref lambda);
            }
            // Edges count as inside, so a hit in this cell may still lose to one just over its edge.
            if (exit >= t1 || found && exit > lambda + Slack)
                break;
            if (nextX < nextZ)
            {
                ix += stepX;
                nextX += deltaX;
            }
            else
            {
                iz += stepZ;
                nextZ += deltaZ;
            }
            if (ix < 0 || ix > nx - 2 || iz < 0 || iz > nz - 2)
                break;
            enter = exit;
        }
        return found;
    }

    private static void Nearest(in JVector a, in JVector b, in JVector c, in JVector o, in JVector d, float length,
        ref bool found, ref JVector normal, ref float lambda)
    {
        if (!MeshColliderShape.RayTriangle(a, b, c, o, d, out var n, out float t) || !(t > 0f) || t > length || found && t >= lambda)
            return;
        found = true;
        normal = n;
        lambda = t;
    }

    /// <summary>Narrows [t0, t1] to where o + d·t lies within [0, size] on one axis.</summary>
    private static bool Clip(float o, float d, float size, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f)
            return o >= 0f && o <= size;
        float a = -o / d, b = (size - o) / d;
        if (a > b)
            (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
