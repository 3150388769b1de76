using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>
/// Builds low-poly models in code: primitives and other meshes are added one after another, each placed by
/// <see cref="Transform"/>, tinted with <see cref="Color"/> (as vertex colours) and put into sub-mesh
/// <see cref="SubMesh"/>; <see cref="ToMesh"/> merges them into one mesh (one draw per sub-mesh).
/// Every primitive is centred on its local origin unless said otherwise, and its triangles face outwards.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _colors = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>Vertex colour of the parts added next.</summary>
    public Color32 Color { get; set; } = new Color32(255, 255, 255, 255);

    /// <summary>Sub-mesh (material slot) of the parts added next.</summary>
    public int SubMesh { get; set; }

    /// <summary>Placement of the parts added next (row-vector convention, as <see cref="Matrix4x4"/> composes).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _mirrored = value.GetDeterminant() < 0;
            _normalTransform = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        }
    }

    public int VertexCount => _positions.Count;

    /// <summary>Places the parts added next: scaled, then rotated, then moved.</summary>
    public MeshBuilder At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        Transform = Matrix4x4.CreateScale(scale ?? Vector3.One)
                    * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
                    * Matrix4x4.CreateTranslation(position);
        return this;
    }

    /// <summary>Sets the colour of the parts added next.</summary>
    public MeshBuilder Tint(Color32 color)
    {
        Color = color;
        return this;
    }

    // ---- primitives -------------------------------------------------------------------------------------

    /// <summary>A box of the given size, one flat face per side.</summary>
    public MeshBuilder AddBox(Vector3 size)
    {
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * Component(h, axis);
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                AddFace(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
        return this;
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public MeshBuilder AddSphere(float radius, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int start = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings; // 0 at the top pole
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                AddVertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + 1, c = a + row, d = c + 1;
                if (r != 0)
                    AddTriangleFacing(a, b, c, Vector3.Zero);
                if (r != rings - 1)
                    AddTriangleFacing(b, d, c, Vector3.Zero);
            }
        return this;
    }

    /// <summary>A cylinder along Y from −height/2 to +height/2, smooth sides and flat caps.</summary>
    public MeshBuilder AddCylinder(float radius, float height, int segments = 16, bool caps = true) =>
        AddFrustum(radius, radius, height, segments, caps);

    /// <summary>A cone along Y: its base (radius) at −height/2 and its tip at +height/2.</summary>
    public MeshBuilder AddCone(float radius, float height, int segments = 16, bool cap = true) =>
        AddFrustum(radius, 0f, height, segments, cap);

    /// <summary>
    /// A wedge (ramp) filling the box of the given size: flat bottom, full-height back face at +Z, and a slope
    /// from the bottom front edge up to the top back edge.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 bfl = new(-h.X, -h.Y, -h.Z), bfr = new(h.X, -h.Y, -h.Z);
        Vector3 bbl = new(-h.X, -h.Y, h.Z), bbr = new(h.X, -h.Y, h.Z);
        Vector3 tbl = new(-h.X, h.Y, h.Z), tbr = new(h.X, h.Y, h.Z);
        AddFace(bfl, bfr, bbr, bbl, -Vector3.UnitY);
        AddFace(bbl, bbr, tbr, tbl, Vector3.UnitZ);
        var slope = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        AddFace(bfl, bfr, tbr, tbl, slope);
        AddTriangle(bfl, bbl, tbl, -Vector3.UnitX);
        AddTriangle(bfr, bbr, tbr, Vector3.UnitX);
        return this;
    }

    /// <summary>A flat rectangle in the XY plane facing −Z (seen by a camera in front of it looking along +Z).</summary>
    public MeshBuilder AddQuad(float width, float height)
    {
        float x = width * 0.5f, y = height * 0.5f;
        AddFace(new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0), -Vector3.UnitZ);
        return this;
    }

    /// <summary>
    /// A terrain surface facing up: heights[i, j] is the height at (i × cell.X, j × cell.Y) on X and Z, so
    /// the surface starts at the local origin. Normals follow the slope; UVs span 0–1.
    /// </summary>
    public MeshBuilder AddHeightfield(float[,] heights, Vector2 cell)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2)
            throw new ArgumentException("a heightfield needs at least 2 × 2 samples", nameof(heights));
        int start = _positions.Count;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float hl = heights[Math.Max(i - 1, 0), j], hr = heights[Math.Min(i + 1, nx - 1), j];
                float hd = heights[i, Math.Max(j - 1, 0)], hu = heights[i, Math.Min(j + 1, nz - 1)];
                float dx = (Math.Min(i + 1, nx - 1) - Math.Max(i - 1, 0)) * cell.X;
                float dz = (Math.Min(j + 1, nz - 1) - Math.Max(j - 1, 0)) * cell.Y;
                var n = Vector3.Normalize(new Vector3(-(hr - hl) / dx, 1f, -(hu - hd) / dz));
                AddVertex(new Vector3(i * cell.X, heights[i, j], j * cell.Y), n,
                    new Vector2((float)i / (nx - 1), (float)j / (nz - 1)));
            }
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int a = start + j * nx + i, b = a + 1, c = a + nx, d = c + 1;
                AddTriangleUp(a, c, d);
                AddTriangleUp(a, d, b);
            }
        return this;
    }

    /// <summary>Merges a whole mesh (every sub-mesh into <see cref="SubMesh"/>), keeping its vertex colours when it has them.</summary>
    public MeshBuilder AddMesh(Mesh mesh)
    {
        int start = _positions.Count;
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        var col = mesh.ColorSpan;
        for (int i = 0; i < v.Length; i++)
        {
            Color32 c = col.Length == v.Length ? Multiply(col[i], Color) : Color;
            AddVertex(v[i], n.Length == v.Length ? n[i] : Vector3.UnitY, uv.Length == v.Length ? uv[i] : Vector2.Zero, c);
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.SubMeshSpan(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
                AddIndices(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
        return this;
    }

    /// <summary>The merged mesh of everything added so far.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        int count = Math.Max(1, _subMeshes.Count);
        var subs = new int[count][];
        for (int i = 0; i < count; i++)
            subs[i] = i < _subMeshes.Count ? _subMeshes[i].ToArray() : Array.Empty<int>();
        return Mesh.FromArrays(name, _positions.ToArray(), _normals.ToArray(), _uv.ToArray(), _colors.ToArray(), subs);
    }

    // ---- one-liners ------------------------------------------------------------------------------------

    public static Mesh Box(Vector3 size) => new MeshBuilder().AddBox(size).ToMesh("Box");
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10) => new MeshBuilder().AddSphere(radius, segments, rings).ToMesh("Sphere");
    public static Mesh Cylinder(float radius, float height, int segments = 16) => new MeshBuilder().AddCylinder(radius, height, segments).ToMesh("Cylinder");
    public static Mesh Cone(float radius, float height, int segments = 16) => new MeshBuilder().AddCone(radius, height, segments).ToMesh("Cone");
    public static Mesh Wedge(Vector3 size) => new MeshBuilder().AddWedge(size).ToMesh("Wedge");
    public static Mesh Quad(float width = 1, float height = 1) => new MeshBuilder().AddQuad(width, height).ToMesh("Quad");
    public static Mesh Heightfield(float[,] heights, Vector2 cell) => new MeshBuilder().AddHeightfield(heights, cell).ToMesh("Heightfield");

    /// <summary>Merges meshes, each placed by its matrix, into one.</summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, m) in parts)
        {
            b.Transform = m;
            b.AddMesh(mesh);
        }
        return b.ToMesh(name);
    }

    // ---- internals -------------------------------------------------------------------------------------

    private MeshBuilder AddFrustum(float bottomRadius, float topRadius, float height, int segments, bool caps)
    {
        segments = Math.Max(3, segments);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        // The side normal leans by the slope of the side.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = _positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = (float)s / segments;
            AddVertex(dir * bottomRadius + new Vector3(0, y0, 0), n, new Vector2(u, 0));
            AddVertex(dir * topRadius + new Vector3(0, y1, 0), n, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int b0 = start + 2 * s, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            float a = 2 * MathF.PI * (s + 0.5f) / segments;
            var outward = new Vector3(MathF.Cos(a), slope, MathF.Sin(a));
            AddTriangleWithNormal(b0, t0, b1, outward);
            if (topRadius > 0)
                AddTriangleWithNormal(t0, t1, b1, outward);
        }
        if (caps)
        {
            AddDisc(y0, bottomRadius, segments, -Vector3.UnitY);
            if (topRadius > 0)
                AddDisc(y1, topRadius, segments, Vector3.UnitY);
        }
        return this;
    }

    private void AddDisc(float y, float radius, int segments, Vector3 normal)
    {
        int centre = AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = _positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal,
                new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int s = 0; s < segments; s++)
            AddTriangleWithNormal(centre, first + s, first + s + 1, normal);
    }

    /// <summary>A flat four-cornered face with UVs from the first corner; orientation follows <paramref name="normal"/>.</summary>
    private void AddFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int i0 = AddVertex(a, normal, new Vector2(0, 0));
        int i1 = AddVertex(b, normal, new Vector2(1, 0));
        int i2 = AddVertex(c, normal, new Vector2(1, 1));
        int i3 = AddVertex(d, normal, new Vector2(0, 1));
        AddTriangleWithNormal(i0, i1, i2, normal);
        AddTriangleWithNormal(i0, i2, i3, normal);
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        int i0 = AddVertex(a, normal, new Vector2(0, 0));
        int i1 = AddVertex(b, normal, new Vector2(1, 0));
        int i2 = AddVertex(c, normal, new Vector2(0, 1));
        AddTriangleWithNormal(i0, i1, i2, normal);
    }

    // Orientation is decided in local (pre-transform) space; the transform's mirroring is handled in AddIndices.
    private readonly List<Vector3> _local = new();

    private int AddVertex(Vector3 p, Vector3 n, Vector2 uv) => AddVertex(p, n, uv, Color);

    private int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color32 color)
    {
        _local.Add(p);
        _positions.Add(Vector3.Transform(p, _transform));
        var tn = Vector3.TransformNormal(n, _normalTransform);
        _normals.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    private void AddTriangleWithNormal(int a, int b, int c, Vector3 normal)
    {
        if (Vector3.Dot(Mesh.FaceNormal(_local[a], _local[b], _local[c]), normal) < 0)
            (b, c) = (c, b);
        AddIndices(a, b, c);
    }

    /// <summary>Orients a triangle so that it faces away from <paramref name="inside"/>.</summary>
    private void AddTriangleFacing(int a, int b, int c, Vector3 inside)
    {
        var centroid = (_local[a] + _local[b] + _local[c]) / 3f;
        AddTriangleWithNormal(a, b, c, centroid - inside);
    }

    private void AddTriangleUp(int a, int b, int c) => AddTriangleWithNormal(a, b, c, Vector3.UnitY);

    private void AddIndices(int a, int b, int c)
    {
        if (_mirrored)
            (b, c) = (c, b);
        while (_subMeshes.Count <= SubMesh)
            _subMeshes.Add(new List<int>());
        var list = _subMeshes[SubMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
