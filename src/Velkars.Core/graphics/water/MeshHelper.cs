using System.Numerics;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// Builds a nine-cell rectangle (a 4 × 4 vertex grid in the z = 0 plane, centred on the origin) whose border cells
/// keep their texture size while the centre stretches. The three arrays are reused by every call.
/// </summary>
public static class MeshHelper
{
    public static readonly int[] triangles = new int[54];
    public static readonly Vector3[] vertices = new Vector3[16];
    public static readonly Vector2[] uvs = new Vector2[16];

    static MeshHelper()
    {
        int t = 0;
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 3; column++)
            {
                int i = 4 * row + column;
                triangles[t++] = i;
                triangles[t++] = i + 4;
                triangles[t++] = i + 5;
                triangles[t++] = i;
                triangles[t++] = i + 5;
                triangles[t++] = i + 1;
            }
    }

    /// <summary>The same border width on all four sides.</summary>
    public static void BuildFluidRect(Mesh mesh, float width, float height, float textureWidth, float textureHeight, int textureOffset) =>
        BuildFluidRect(mesh, width, height, textureWidth, textureHeight, textureOffset, textureOffset, textureOffset, textureOffset);

    public static void BuildFluidRect(Mesh mesh, float width, float height, float textureWidth, float textureHeight,
        int left, int right, int top, int bottom)
    {
        mesh.Clear();
        float w = width / 2f, h = height / 2f;
        Span<float> xs = [-w, left - w, w - right, w];
        Span<float> ys = [-h, bottom - h, h - top, h];
        Span<float> us = [0f, left / textureWidth, 1f - right / textureWidth, 1f];
        Span<float> vs = [0f, bottom / textureHeight, 1f - top / textureHeight, 1f];
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
            {
                vertices[4 * row + column] = new Vector3(xs[column], ys[row], 0);
                uvs[4 * row + column] = new Vector2(us[column], vs[row]);
            }
        mesh.Vertices = vertices;
        mesh.Uv = uvs;
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }
}
