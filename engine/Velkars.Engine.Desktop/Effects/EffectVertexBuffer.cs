using System.Numerics;
using Raylib_cs;
using Velkars.Engine.Core;
using Color32 = Velkars.Engine.Maths.Color32;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Velkars.Engine.Desktop.Effects;

/// <summary>
/// One dynamic vertex buffer (positions, texture coordinates, colours) that effect triangles are copied into and
/// drawn from with Raylib's default program (texture × vertex colour), a chunk at a time: a copy of each array per
/// chunk instead of three calls per vertex into the immediate-mode batch. Untextured triangles (the sky dome, plain
/// particles) are drawn with a vertex-colour program that samples nothing. Vertices are in world space, drawn with
/// the matrices the device has bound. Needs the window's GL context.
/// </summary>
internal sealed unsafe class EffectVertexBuffer : IDisposable
{
    public const int Capacity = 3 * 1024;
    // The mesh's buffers, as Raylib numbers them.
    private const int Positions = 0, TexCoords = 1, Colors = 3;
    private RlMesh _mesh;
    private RlMaterial _material;
    private RlMaterial _plain;
    private bool _disposed;

    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public EffectVertexBuffer()
    {
        _mesh = new RlMesh(Capacity, Capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        Raylib.UploadMesh(ref _mesh, true);
        _material = Raylib.LoadMaterialDefault();
        _plain = Raylib.LoadMaterialDefault();
        var plain = Raylib.LoadShaderFromMemory(PlainVertex, PlainFragment);
        // Should it not compile, untextured triangles go with the default program like the rest.
        if (Raylib.IsShaderValid(plain) && plain.Id != Rlgl.GetShaderIdDefault())
            _plain.Shader = plain;
        else
            Log.Error("The effects' vertex-colour program did not compile; untextured effects use the default program");
    }

    /// <summary>Draws the triangles (three vertices each) with <paramref name="texture"/> in the GL state as it is set.</summary>
    public void Draw(Texture2D texture, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colors)
    {
        var material = texture.Id == Rlgl.GetTextureIdDefault() ? _plain : _material;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        for (int start = 0; start < positions.Length; start += Capacity)
        {
            int n = Math.Min(Capacity, positions.Length - start) / 3 * 3;
            if (n == 0)
                break;
            fixed (Vector3* p = positions.Slice(start, n))
                Raylib.UpdateMeshBuffer(_mesh, Positions, p, n * sizeof(Vector3), 0);
            fixed (Vector2* t = uvs.Slice(start, n))
                Raylib.UpdateMeshBuffer(_mesh, TexCoords, t, n * sizeof(Vector2), 0);
            fixed (Color32* c = colors.Slice(start, n))
                Raylib.UpdateMeshBuffer(_mesh, Colors, c, n * sizeof(Color32), 0);
            var part = _mesh;
            part.VertexCount = n;
            part.TriangleCount = n / 3;
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.UnloadMesh(_mesh);
        // The default program and the textures belong to others: only the material's map array is ours.
        Raylib.MemFree(_material.Maps);
        if (_plain.Shader.Id != Rlgl.GetShaderIdDefault())
            Raylib.UnloadShader(_plain.Shader);
        Raylib.MemFree(_plain.Maps);
    }
}
