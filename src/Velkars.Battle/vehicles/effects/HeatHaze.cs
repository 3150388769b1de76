using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles;

/// <summary>
/// The heat shimmer behind a jet's nozzle: a pale see-through plume whose surface wavers quickly, "strength" the
/// waver (a fraction of its width) and "transparency" how much of it shows at the nozzle, fading out along it.
/// Only the local player's plane shows its own (the other planes' stay hidden: too small to see and a draw each).
/// </summary>
public static class HeatHaze
{
    public const string ShaderName = "Effects/HeatHaze";
    public const string ObjectName = "HeatHaze";
    public const float DefaultStrength = 0.12f, DefaultTransparency = 0.06f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform float time;
        uniform float strength;
        out float fragAlong;
        void main()
        {
            vec3 p = vertexPosition;
            // The cone runs from its base (y −0.5, at the nozzle) to its tip (y 0.5).
            fragAlong = clamp(p.y + 0.5, 0.0, 1.0);
            float waver = sin(time * 37.0 + p.y * 9.0) + 0.6 * sin(time * 23.0 - p.y * 14.0 + p.x * 5.0);
            p.xz *= 1.0 + strength * waver * 2.0;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in float fragAlong;
        uniform vec4 baseColor;
        uniform float transparency;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(baseColor.rgb, clamp(transparency * 4.0 * (1.0 - fragAlong), 0.0, 1.0));
        }
        """;

    public static readonly Shader Shader = new(ShaderName)
    {
        Lit = false,
        Fog = false,
        Blend = BlendMode.Alpha,
        ZWrite = false,
        Cull = CullMode.Off,
        RenderQueue = 3000,
        Program = new ShaderProgramSource(Vertex, Fragment),
    };

    private static Material? _material;
    private static Mesh? _mesh;

    /// <summary>Adds the plume, hidden, behind a nozzle (<paramref name="flame"/>, the engine's effect point).</summary>
    public static GameObject AttachTo(GameObject flame)
    {
        Engine.Rendering.Shader.Register(Shader);
        _mesh ??= new MeshBuilder().AddCone(1f, 1f, 12, cap: false).ToMesh("Heat haze");
        if (_material == null)
        {
            _material = new Material(Shader, new Color(0.92f, 0.88f, 0.84f)) { Name = "Heat haze" };
            _material.SetFloat("strength", DefaultStrength);
            _material.SetFloat("transparency", DefaultTransparency);
        }
        var haze = new GameObject(ObjectName);
        haze.SetActive(false);
        haze.Transform.SetParent(flame.Transform, false);
        // Behind the flame, pointing back along the plane: its base at the nozzle, widening a little.
        haze.Transform.LocalRotation = Quat.Euler(90, 0, 0);
        haze.Transform.LocalPosition = Content.WorldScale.Of(new Vector3(0, 0, -2.4f));
        haze.Transform.LocalScale = Content.WorldScale.Of(new Vector3(0.9f, 3.6f, 0.9f));
        haze.AddComponent<MeshFilter>().SharedMesh = _mesh;
        haze.AddComponent<MeshRenderer>().SharedMaterial = _material;
        return haze;
    }
}
