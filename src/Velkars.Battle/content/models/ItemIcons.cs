using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.Content.Models;

/// <summary>
/// Pictures of catalogue items drawn from their models: every mesh under the object is projected in a
/// three-quarter view from above, shaded by a light from the upper left and filled into a depth-tested picture,
/// drawn at twice the size and filtered down for smooth edges. The picture is transparent around the model.
/// Ships are seen from the side instead (<see cref="ShipView"/>): a long hull seen from above reads as a bar.
/// </summary>
public static class ItemIcons
{
    public const int Size = 128;
    private const int Super = 2;

    /// <summary>
    /// The view (x right, y up, z away from the viewer): the model's top towards the viewer, tilted back, its nose
    /// to the upper right.
    /// </summary>
    public static readonly Quaternion View = Quaternion.CreateFromYawPitchRoll(0, 0, -0.75f) * Quaternion.CreateFromYawPitchRoll(0, 0.6f, 0);

    /// <summary>
    /// The view of a ship: from abeam its bow quarter and a little above, bow to the right and keel level, so the
    /// hull spans the picture's width and the superstructure and mast stand above the deck.
    /// </summary>
    public static readonly Quaternion ShipView = Quaternion.CreateFromYawPitchRoll(0, -0.38f, 0) * Quaternion.CreateFromYawPitchRoll(2.0f, 0, 0);

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.45f));

    /// <summary>The colour given to surfaces that are white in the model (painted at run time, such as the body).</summary>
    public static readonly Color Paint = new(0.72f, 0.76f, 0.82f);

    /// <summary>The picture of the meshes under <paramref name="root"/>, or none when it has no mesh.</summary>
    public static Sprite? Draw(GameObject root, string name) => Draw(root, name, View);

    /// <summary>The picture of the meshes under <paramref name="root"/> seen through <paramref name="view"/>, or none when it has no mesh.</summary>
    public static Sprite? Draw(GameObject root, string name, Quaternion view)
    {
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C, Color Color)>();
        Matrix4x4 toRoot = root.Transform.WorldToLocalMatrix;
        foreach (MeshFilter filter in root.GetComponentsInChildren<MeshFilter>(includeInactive: false))
        {
            if (filter.SharedMesh is not { } mesh || filter.GetComponent<MeshRenderer>() is not { Enabled: true } renderer)
                continue;
            Matrix4x4 m = filter.Transform.LocalToWorldMatrix * toRoot;
            Vector3[] vertices = mesh.Vertices;
            Color32[] colors = mesh.Colors;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                Color material = renderer.SharedMaterials.Length > sub && renderer.SharedMaterials[sub] is { } mat ? mat.Color : Color.White;
                int[] tris = mesh.GetTriangles(sub);
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    Color c = material;
                    if (colors.Length == vertices.Length)
                    {
                        Color32 v = colors[tris[i]];
                        c = new Color(c.R * v.R / 255f, c.G * v.G / 255f, c.B * v.B / 255f, 1);
                    }
                    if (c.R > 0.95f && c.G > 0.95f && c.B > 0.95f)
                        c = Paint;
                    triangles.Add((Project(vertices[tris[i]], m, view), Project(vertices[tris[i + 1]], m, view), Project(vertices[tris[i + 2]], m, view), c));
                }
            }
        }
        if (triangles.Count == 0)
            return null;
        return Rasterize(triangles, name);
    }

    private static Vector3 Project(Vector3 p, Matrix4x4 m, Quaternion view) => Vector3.Transform(Vector3.Transform(p, m), view);

    private static Sprite Rasterize(List<(Vector3 A, Vector3 B, Vector3 C, Color Color)> triangles, string name)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in triangles)
            foreach (Vector3 p in new[] { t.A, t.B, t.C })
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        int big = Size * Super;
        float extent = Math.Max(max.X - min.X, max.Y - min.Y);
        float scale = extent <= 0 ? 1 : big * 0.9f / extent;
        Vector2 centre = (min + max) / 2;
        var depth = new float[big * big];
        Array.Fill(depth, float.MaxValue);
        var pixels = new Color[big * big];
        foreach (var (a, b, c, color) in triangles)
        {
            Vector3 normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f)
                continue;
            normal = Vector3.Normalize(normal);
            float light = 0.35f + 0.65f * MathF.Abs(Vector3.Dot(normal, LightDirection));
            var shaded = new Color(color.R * light, color.G * light, color.B * light, 1);
            Vector2 pa = ToPixel(a, centre, scale, big), pb = ToPixel(b, centre, scale, big), pc = ToPixel(c, centre, scale, big);
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
            int x1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
            int y1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
            float area = Edge(pa, pb, pc);
            if (MathF.Abs(area) < 1e-6f)
                continue;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float w0 = Edge(pb, pc, p) / area, w1 = Edge(pc, pa, p) / area, w2 = Edge(pa, pb, p) / area;
                    if (w0 < 0 || w1 < 0 || w2 < 0)
                        continue;
                    float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                    int i = y * big + x;
                    if (z >= depth[i])
                        continue;
                    depth[i] = z;
                    pixels[i] = shaded;
                }
        }
        var tex = new Texture2D(Size, Size) { Name = "icon:" + name, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float r = 0, g = 0, bl = 0, alpha = 0;
                for (int sy = 0; sy < Super; sy++)
                    for (int sx = 0; sx < Super; sx++)
                    {
                        Color s = pixels[(y * Super + sy) * big + x * Super + sx];
                        r += s.R * s.A; g += s.G * s.A; bl += s.B * s.A; alpha += s.A;
                    }
                float n = Super * Super;
                Color32 px = alpha <= 0 ? new Color32(0, 0, 0, 0)
                    : new Color32(Byte(r / alpha), Byte(g / alpha), Byte(bl / alpha), Byte(alpha / n));
                tex.SetPixel(x, y, px);
            }
        tex.Apply();
        Sprite sprite = Sprite.Create(tex, 100);
        sprite.Name = name;
        return sprite;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    // Picture rows grow upwards like the texture's: y up in view space is up in the picture.
    private static Vector2 ToPixel(Vector3 p, Vector2 centre, float scale, int big) =>
        new((p.X - centre.X) * scale + big / 2f, (p.Y - centre.Y) * scale + big / 2f);

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
