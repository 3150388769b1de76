using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Effects;

/// <summary>One run of triangles of the draw list drawn with one material.</summary>
public readonly record struct EffectBatch(Material Material, int Start, int Count, float Distance);

/// <summary>The camera an effect is built for: its position and world-space axes.</summary>
public readonly record struct EffectView(Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward, float Near, float Far)
{
    public static EffectView Of(Camera camera)
    {
        var t = camera.Transform;
        return new EffectView(t.Position, t.Right, t.Up, t.Forward, camera.NearClipPlane, camera.FarClipPlane);
    }
}

/// <summary>
/// The camera-facing geometry of one view's effects, built on the CPU each frame: world-space triangles
/// (position, texture coordinate, colour) in batches of one material. <see cref="Background"/> batches (the sky)
/// are drawn right after the clear without depth; <see cref="Batches"/> after the meshes, far to near, testing
/// depth without writing it. The buffers grow and are reused, so building allocates nothing once warm.
/// </summary>
public sealed class EffectDrawList
{
    private Vector3[] _positions = new Vector3[256];
    private Vector2[] _uvs = new Vector2[256];
    private Color32[] _colors = new Color32[256];
    private Material? _material;
    private int _batchStart;
    private float _distance;
    private bool _background;

    public int VertexCount { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, VertexCount);

    public List<EffectBatch> Background { get; } = new();
    public List<EffectBatch> Batches { get; } = new();

    public void Clear()
    {
        VertexCount = 0;
        Background.Clear();
        Batches.Clear();
        _material = null;
    }

    /// <summary>Starts a batch; every triangle until <see cref="End"/> belongs to it.</summary>
    public void Begin(Material material, float distance, bool background = false)
    {
        End();
        _material = material;
        _batchStart = VertexCount;
        _distance = distance;
        _background = background;
    }

    public void End()
    {
        if (_material == null)
            return;
        int count = VertexCount - _batchStart;
        if (count > 0)
            (_background ? Background : Batches).Add(new EffectBatch(_material, _batchStart, count, _distance));
        _material = null;
    }

    /// <summary>Sorts the effect batches far to near (the background keeps its order).</summary>
    public void Sort() => Batches.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color32 ca, Color32 cb, Color32 cc)
    {
        Reserve(3);
        int i = VertexCount;
        _positions[i] = a; _uvs[i] = ua; _colors[i] = ca;
        _positions[i + 1] = b; _uvs[i + 1] = ub; _colors[i + 1] = cb;
        _positions[i + 2] = c; _uvs[i + 2] = uc; _colors[i + 2] = cc;
        VertexCount += 3;
    }

    /// <summary>A quad p0 p1 p2 p3 (around its edge) with the texture's corners (0,0) (1,0) (1,1) (0,1).</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color32 c01, Color32 c23)
    {
        var u0 = new Vector2(0, 0);
        var u1 = new Vector2(1, 0);
        var u2 = new Vector2(1, 1);
        var u3 = new Vector2(0, 1);
        AddTriangle(p0, p1, p2, u0, u1, u2, c01, c01, c23);
        AddTriangle(p0, p2, p3, u0, u2, u3, c01, c23, c23);
    }

    /// <summary>A quad centred on a point, spanning ±right and ±up (half extents), in one colour.</summary>
    public void AddBillboard(Vector3 center, Vector3 halfRight, Vector3 halfUp, Color32 color)
    {
        AddQuad(center - halfRight - halfUp, center + halfRight - halfUp, center + halfRight + halfUp, center - halfRight + halfUp, color, color);
    }

    /// <summary>
    /// A ribbon through points that turns its flat side to the camera: each point has a width and a colour; the
    /// texture runs along it (u from 0 at the first point to 1 at the last).
    /// </summary>
    public void AddStrip(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color32> colors, in EffectView view, bool loop = false)
    {
        int n = points.Length;
        if (n < 2)
            return;
        int segments = loop ? n : n - 1;
        Vector3 prevLeft = default, prevRight = default;
        for (int i = 0; i <= segments; i++)
        {
            int k = i % n;
            var p = points[k];
            var tangent = Tangent(points, k, loop);
            var toEye = view.Position - p;
            var side = Vector3.Cross(tangent, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
            var half = side * (widths[k] * 0.5f);
            Vector3 left = p - half, right = p + half;
            if (i > 0)
            {
                int j = (i - 1) % n;
                float u0 = (float)(i - 1) / segments, u1 = (float)i / segments;
                AddTriangle(prevLeft, prevRight, right, new Vector2(u0, 0), new Vector2(u0, 1), new Vector2(u1, 1), colors[j], colors[j], colors[k]);
                AddTriangle(prevLeft, right, left, new Vector2(u0, 0), new Vector2(u1, 1), new Vector2(u1, 0), colors[j], colors[k], colors[k]);
            }
            prevLeft = left;
            prevRight = right;
        }
    }

    private static Vector3 Tangent(ReadOnlySpan<Vector3> points, int k, bool loop)
    {
        int n = points.Length;
        Vector3 next = k + 1 < n ? points[k + 1] : loop ? points[0] : points[k];
        Vector3 prev = k > 0 ? points[k - 1] : loop ? points[n - 1] : points[k];
        var d = next - prev;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    private void Reserve(int more)
    {
        int need = VertexCount + more;
        if (need <= _positions.Length)
            return;
        int size = Math.Max(need, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _uvs, size);
        Array.Resize(ref _colors, size);
    }
}
