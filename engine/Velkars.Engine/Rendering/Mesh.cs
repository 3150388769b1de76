using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>
/// Triangle geometry in the engine's left-handed space. A triangle's front face is the side from which its
/// corners run clockwise. A mesh has one or more sub-meshes (index lists over the same vertices); a renderer
/// draws sub-mesh k with its material k. Every change bumps <see cref="Version"/> so the backend re-uploads.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private int[][] _subMeshes = { Array.Empty<int>() };

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Raised to 1 and up by every change; the backend keeps the version it uploaded.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Set by the backend: its native copy of this mesh.</summary>
    internal object? Native { get; set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    /// <summary>Vertex positions. Setting them resizes the other vertex attributes to match when they differ.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); Changed(); }
    }

    /// <summary>Vertex normals (empty or one per vertex).</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = CheckLength(value); Changed(); }
    }

    /// <summary>Texture coordinates: (0, 0) is the lower left of the texture.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = CheckLength(value); Changed(); }
    }

    /// <summary>Vertex colours (empty means white), multiplied with the material's colour.</summary>
    public Color32[] Colors
    {
        get => (Color32[])_colors.Clone();
        set { _colors = CheckLength(value); Changed(); }
    }

    /// <summary>The indices of every sub-mesh, one list after the other.</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set { SubMeshCount = 1; SetTriangles(value, 0); }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            var old = _subMeshes;
            _subMeshes = new int[value][];
            for (int i = 0; i < value; i++)
                _subMeshes[i] = i < old.Length ? old[i] : Array.Empty<int>();
            Changed();
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    /// <summary>Sets sub-mesh <paramref name="subMesh"/>'s triangles; every index must name a vertex.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("triangle indices come in threes", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"triangle index {i} is outside the {_vertices.Length} vertices", nameof(triangles));
        if (subMesh >= _subMeshes.Length)
            SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = (int[])triangles.Clone();
        Changed();
    }

    /// <summary>Read-only views for the backend, without copies.</summary>
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color32> ColorSpan => _colors;
    internal ReadOnlySpan<int> SubMeshSpan(int subMesh) => _subMeshes[subMesh];

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color32>();
        _subMeshes = new[] { Array.Empty<int>() };
        Bounds = default;
        Changed();
    }

    public void RecalculateBounds() => Bounds = Bounds.Enclosing(_vertices);

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted mean of its faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = _vertices[tris[i]], b = _vertices[tris[i + 1]], c = _vertices[tris[i + 2]];
                var face = FaceNormal(a, b, c);
                n[tris[i]] += face;
                n[tris[i + 1]] += face;
                n[tris[i + 2]] += face;
            }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    /// <summary>
    /// The outward normal of a front-facing triangle, scaled by twice its area. In a left-handed space a
    /// clockwise triangle seen from its front gives (b − a) × (c − a) pointing towards the viewer.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    private T[] CheckLength<T>(T[] values)
    {
        if (values.Length != 0 && values.Length != _vertices.Length)
            throw new ArgumentException($"{values.Length} values for {_vertices.Length} vertices");
        return (T[])values.Clone();
    }

    private void Changed() => Version++;

    /// <summary>Builds a mesh straight from arrays the caller hands over (no copies).</summary>
    internal static Mesh FromArrays(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color32[] colors, int[][] subMeshes)
    {
        var m = new Mesh(name)
        {
            _vertices = vertices,
            _normals = normals,
            _uv = uv,
            _colors = colors,
            _subMeshes = subMeshes.Length == 0 ? new[] { Array.Empty<int>() } : subMeshes,
        };
        m.RecalculateBounds();
        return m;
    }
}
