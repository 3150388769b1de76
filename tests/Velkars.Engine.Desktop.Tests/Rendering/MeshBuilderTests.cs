/*
 * Checks the geometry that mesh building produces: triangle winding, size, centring, normals,
 * tints and sub-meshes, and the input a mesh refuses. Winding matters because back-face culling
 * would hide a triangle that faces the wrong way. The helpers at the end compute each triangle's
 * face normal from its corners and compare it with a direction, either outwards from an inner
 * point or one shared by the whole mesh.
 */
using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Desktop.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "cone", "wedge" };

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "sphere" => MeshBuilder.Sphere(1.5f, 12, 8),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2, 12),
        "cone" => MeshBuilder.Cone(0.8f, 1.2f, 8),
        "wedge" => MeshBuilder.Wedge(new Vector3(1, 0.5f, 2)),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>Every triangle of a closed convex shape faces away from its centre, so back-face culling keeps the outside.</summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards(string shape)
    {
        var mesh = Build(shape);
        // The wedge's slope runs through its box centre; its own centre sits at a third of the cross-section.
        var inside = shape == "wedge" ? new Vector3(0, -0.5f / 6, 2f / 6) : mesh.Bounds.Center;
        AssertFacesAwayFrom(mesh, inside);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        // Normals, texture coordinates and colours run parallel to the vertices, one entry for
        // each.
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.Uv.Length);
        Assert.Equal(v.Length, mesh.Colors.Length);
    }

    /// <summary>
    /// Sizes are full extents, so a radius counts twice: the sphere of radius 1.5 spans 3, and the
    /// cone of radius 0.8 spans 1.6 across and 1.2 in height.
    /// </summary>
    [Theory]
    [InlineData("box", 2, 1, 3)]
    [InlineData("sphere", 3, 3, 3)]
    [InlineData("cylinder", 1, 2, 1)]
    [InlineData("cone", 1.6, 1.2, 1.6)]
    [InlineData("wedge", 1, 0.5, 2)]
    public void Shapes_are_centred_with_their_size(string shape, float x, float y, float z)
    {
        var b = Build(shape).Bounds;
        AssertNear(Vector3.Zero, b.Center, 0.02f);
        AssertNear(new Vector3(x, y, z), b.Size, 0.02f);
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_forward()
    {
        var q = MeshBuilder.Quad(2, 1);
        // The front faces -Z, back towards a camera that looks along +Z.
        AssertAllFaces(q, -Vector3.UnitZ);
        AssertNear(new Vector3(2, 1, 0), q.Bounds.Size, 1e-5f);
        // Texture (0, 0) at the lower left corner.
        var v = q.Vertices;
        var uv = q.Uv;
        int lowerLeft = Array.FindIndex(v, p => p.X < 0 && p.Y < 0);
        Assert.Equal(Vector2.Zero, uv[lowerLeft]);
    }

    [Fact]
    public void Heightfield_faces_up_and_its_normals_follow_the_slope()
    {
        // Rises by 1 per metre along +X.
        var h = new float[4, 3];
        // The first index runs along X and the second along Z, so the height depends on the column
        // alone.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
                h[i, j] = i;
        var m = MeshBuilder.Heightfield(h, new Vector2(1, 2));
        Assert.Equal(12, m.VertexCount);
        // Four by three points make 3 × 2 cells, each of two triangles with three indices: 36 in
        // all.
        Assert.Equal(3 * 2 * 2 * 3, m.Triangles.Length);
        AssertAllFaces(m, Vector3.Normalize(new Vector3(-1, 1, 0)));
        foreach (var n in m.Normals)
            AssertNear(Vector3.Normalize(new Vector3(-1, 1, 0)), n, 1e-4f);
        // X runs 0 to 3, the height 0 to 3 and Z 0 to 4 at a spacing of 2. A single column, as
        // below, encloses no cell and is refused.
        AssertNear(new Vector3(1.5f, 1.5f, 2f), m.Bounds.Center, 1e-4f);
        Assert.Throws<ArgumentException>(() => MeshBuilder.Heightfield(new float[1, 5], Vector2.One));
    }

    [Fact]
    public void Merging_places_tints_and_keeps_mirrored_parts_facing_out()
    {
        var b = new MeshBuilder();
        b.At(new Vector3(-2, 0, 0)).Tint(new Color32(255, 0, 0, 255)).AddBox(Vector3.One);
        // A part mirrored in X (as a left wing copied from a right one) must not turn inside out.
        b.Transform = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0);
        b.Tint(new Color32(0, 0, 255, 255)).AddWedge(Vector3.One);
        b.SubMesh = 1;
        b.At(new Vector3(0, 3, 0)).AddMesh(MeshBuilder.Sphere(0.5f));
        var m = b.ToMesh("Model");

        Assert.Equal(2, m.SubMeshCount);
        // The box reaches from -2.5 in X; the maximum below takes its X from the wedge and its Y
        // from the sphere's top at 3 + 0.5.
        AssertNear(new Vector3(-2.5f, -0.5f, -0.5f), m.Bounds.Min, 1e-4f);
        AssertNear(new Vector3(2.5f, 3.5f, 0.5f), m.Bounds.Max, 1e-4f);
        var v = m.Vertices;
        var c = m.Colors;
        // The sphere stays within 0.5 of the middle, so X alone tells the red box from the blue
        // wedge.
        Assert.All(Enumerable.Range(0, v.Length).Where(i => v[i].X < -1), i => Assert.Equal(new Color32(255, 0, 0, 255), c[i]));
        Assert.All(Enumerable.Range(0, v.Length).Where(i => v[i].X > 1), i => Assert.Equal(new Color32(0, 0, 255, 255), c[i]));

        var sub0 = new Mesh { Vertices = v };
        // The box was added first, and its 12 triangles fill the first 36 indices of sub-mesh 0;
        // the rest belong to the wedge.
        sub0.SetTriangles(m.GetTriangles(0).Take(36).ToArray(), 0);
        AssertFacesAwayFrom(sub0, new Vector3(-2, 0, 0));
        var wedge = new Mesh { Vertices = v };
        wedge.SetTriangles(m.GetTriangles(0).Skip(36).ToArray(), 0);
        AssertFacesAwayFrom(wedge, new Vector3(2, -1f / 6, 1f / 6));
    }

    [Fact]
    public void Bad_triangles_are_refused()
    {
        var m = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        // With three vertices, index 3 is out of range. The next two lines try an incomplete
        // triangle and a normal array of the wrong length.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1, 3 }, 0));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 0));
        Assert.Throws<ArgumentException>(() => m.Normals = new Vector3[2]);
        int before = m.Version;
        m.Triangles = new[] { 0, 1, 2 };
        Assert.True(m.Version > before);
        m.RecalculateNormals();
        // Seen from +Z looking back, X→Y runs clockwise: the front faces +Z.
        AssertNear(Vector3.UnitZ, m.Normals[0], 1e-5f);
    }

    /// <summary>
    /// Compares each face normal with the line from the given point to the triangle's middle, which
    /// is only a valid test for a convex shape with that point inside.
    /// </summary>
    private static void AssertFacesAwayFrom(Mesh mesh, Vector3 centre)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var n = Mesh.FaceNormal(a, b, c);
            // A triangle without area, such as one collapsed at a pole, has no direction to test.
            if (n.LengthSquared() < 1e-10f)
                continue;
            var outward = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(n, outward) > 0, $"triangle {i / 3} ({a}, {b}, {c}) faces inwards");
        }
    }

    private static void AssertAllFaces(Mesh mesh, Vector3 direction)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Normalize(Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]));
            // Both vectors have length 1, so 0.99 allows about 8 degrees of deviation.
            Assert.True(Vector3.Dot(n, direction) > 0.99f, $"triangle {i / 3} faces {n}, not {direction}");
        }
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
