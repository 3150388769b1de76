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
/// particles) are drawn with a vertex-colour program that samples nothing. A view with a grade draws them with
/// graded copies of both programs (made on first use). Vertices are in world space, drawn with the matrices the
/// device has bound. Needs the window's GL context.
/// </summary>
internal sealed unsafe class EffectVertexBuffer : IDisposable
{
    public const int Capacity = 3 * 1024;
    // The mesh's buffers, as Raylib numbers them.
    private const int Positions = 0, TexCoords = 1, Colors = 3;
    private RlMesh _mesh;
    private RlMaterial _material;
    private RlMaterial _plain;
    private RlMaterial? _gradedTextured, _gradedPlain;
    private (int Grade, int Warmth) _gradedTexturedLoc = (-1, -1), _gradedPlainLoc = (-1, -1);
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

    private const string GradedPlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        """ + Rendering.ColorGrade.GlslFunction + """

        void main()
        {
            fragColor = vec4(GradeOutput(vertexColor.rgb), vertexColor.a);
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

    // Raylib's default program, spelt out so that a graded copy can be made of it.
    private const string TexturedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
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
    public void Draw(Texture2D texture, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colors,
        Rendering.ColorGrade? grade = null)
    {
        bool plain = texture.Id == Rlgl.GetTextureIdDefault();
        var material = plain ? _plain : _material;
        if (grade is { } g && Graded(plain) is { } graded)
        {
            material = graded;
            var (gradeLoc, warmthLoc) = plain ? _gradedPlainLoc : _gradedTexturedLoc;
            Raylib.SetShaderValue(material.Shader, gradeLoc, g.Params, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(material.Shader, warmthLoc, g.WarmthParams, ShaderUniformDataType.Vec3);
        }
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

    /// <summary>The graded copy of the plain or the textured program's material (null when it did not compile).</summary>
    private RlMaterial? Graded(bool plain)
    {
        if (plain ? _gradedPlain is null : _gradedTextured is null)
        {
            // The plain program's colour is all per vertex: its vertices are graded, its pixels only interpolate them.
            var shader = plain
                ? Raylib.LoadShaderFromMemory(GradedPlainVertex, PlainFragment)
                : Raylib.LoadShaderFromMemory(TexturedVertex, GradeWrapper.Graded(TexturedFragment));
            var m = Raylib.LoadMaterialDefault();
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
                m.Shader = shader;
            else
                Log.Error("The effects' graded program did not compile; effects are drawn ungraded");
            var loc = (Raylib.GetShaderLocation(m.Shader, "outputGrade"), Raylib.GetShaderLocation(m.Shader, "outputWarmth"));
            if (plain)
                (_gradedPlain, _gradedPlainLoc) = (m, loc);
            else
                (_gradedTextured, _gradedTexturedLoc) = (m, loc);
        }
        var made = plain ? _gradedPlain!.Value : _gradedTextured!.Value;
        return made.Shader.Id == Rlgl.GetShaderIdDefault() ? null : made;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var graded in new[] { _gradedPlain, _gradedTextured })
            if (graded is { } g)
            {
                if (g.Shader.Id != Rlgl.GetShaderIdDefault())
                    Raylib.UnloadShader(g.Shader);
                Raylib.MemFree(g.Maps);
            }
        Raylib.UnloadMesh(_mesh);
        // The default program and the textures belong to others: only the material's map array is ours.
        Raylib.MemFree(_material.Maps);
        if (_plain.Shader.Id != Rlgl.GetShaderIdDefault())
            Raylib.UnloadShader(_plain.Shader);
        Raylib.MemFree(_plain.Maps);
    }
}
