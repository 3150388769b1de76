namespace Velkars.Engine.Desktop;

/// <summary>
/// The one GLSL 330 program every managed shader is drawn with: vertex colour × material colour × tint, lit by one
/// directional light plus ambient when lit, × main texture (× detail texture), then fogged by the distance to the
/// camera; a renderer with a lightmap adds its glow (the lightmap's colour, over the first UV set by the
/// renderer's lightmap scale and offset) before the fog. The light is worked out per vertex: the ground, trees and buildings are flat-shaded (one normal per
/// face), so it is exact there, and smooth bodies get the usual vertex-lit look; the software renderer otherwise
/// spends most of a lit pixel on interpolating and normalising a normal. The fog is per pixel (a large quad
/// has its corners far away), from the camera-to-point vector, unless the material's "fogPerVertex" asks for it per
/// vertex (meshes of small triangles: the level's ground, trees, buildings and clouds; one exponential a vertex
/// instead of one a pixel). The switches ("lit", "useDetail", "useFog",
/// "useTexture", "useLightmap", "fogPerVertex", "fogMode") are constants in the variant each draw is made with (see <see cref="ProgramVariants"/>):
/// a draw without a main texture samples none. In a graded view a draw whose colour is all per vertex is fogged and
/// graded per vertex ("vertexGrade", see <see cref="ProgramVariants"/>); the others grade each pixel. Positions and normals arrive in the engine's left-handed world
/// space; the view matrix set by the backend carries the Z mirror into OpenGL's right-handed camera space.
/// </summary>
public static class LitShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 mainST;
        uniform vec4 baseColor;
        uniform vec4 tintColor;
        uniform float opacity;
        uniform float lit;
        uniform vec4 lightmapST;

        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float useFog;
        uniform float fogMode;
        uniform float fogPerVertex;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        // A graded view's draw whose colour is all per vertex (no texture, no lightmap, fog per vertex or none):
        // the vertices are fogged and graded here and the pixels only interpolate them.
        uniform float vertexGrade;

        out vec3 fragEye;
        out vec2 fragUv;
        out vec2 fragLightUv;
        out vec4 fragColor;
        out float fragFog;

        // How much of a point's own colour is left through the fog, from the camera-to-point vector.
        float FogFactor(vec3 eye)
        {
            if (fogMode < 1.5)
                return clamp((fogParams.w - length(eye)) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            if (fogMode < 2.5)
                return exp(-fogParams.y * length(eye));
            // (density × distance)² from the squared distance: no square root.
            return exp(-(fogParams.y * fogParams.y) * dot(eye, eye));
        }

        """ + Rendering.ColorGrade.GlslFunction + """

        void main()
        {
            fragLightUv = vertexTexCoord * lightmapST.xy + lightmapST.zw;
            fragEye = (matModel * vec4(vertexPosition, 1.0)).xyz - viewPos;
            fragFog = 1.0;
            if (fogPerVertex > 0.5 && useFog > 0.5 && fogMode > 0.5)
                fragFog = FogFactor(fragEye);
            fragUv = vertexTexCoord * mainST.xy + mainST.zw;
            vec4 c = vertexColor * baseColor * tintColor;
            if (lit > 0.5)
            {
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                c.rgb *= ambientColor + lightColor * max(dot(n, -lightDir), 0.0);
            }
            c.a *= opacity;
            if (vertexGrade > 0.5)
            {
                if (useFog > 0.5 && fogMode > 0.5)
                    c.rgb = mix(fogColor, c.rgb, fragFog);
                c.rgb = GradeOutput(c.rgb);
                fragFog = 1.0;
            }
            fragColor = c;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragEye;
        in vec2 fragUv;
        in vec2 fragLightUv;
        in vec4 fragColor;
        in float fragFog;

        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform float useLightmap;
        uniform float useTexture;
        uniform float useDetail;
        uniform float useFog;
        uniform float fogPerVertex;
        uniform float vertexGrade;

        uniform vec3 fogColor;
        uniform vec4 fogParams;
        // The view's fog: 0 none, 1 linear, 2 exponential, 3 exponential squared.
        uniform float fogMode;

        out vec4 finalColor;

        // How much of a point's own colour is left through the fog, from the camera-to-point vector.
        float FogFactor(vec3 eye)
        {
            if (fogMode < 1.5)
                return clamp((fogParams.w - length(eye)) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            if (fogMode < 2.5)
                return exp(-fogParams.y * length(eye));
            // (density × distance)² from the squared distance: no square root.
            return exp(-(fogParams.y * fogParams.y) * dot(eye, eye));
        }

        void main()
        {
            vec4 albedo = fragColor;
            if (useTexture > 0.5)
                albedo *= texture(texture0, fragUv);
            if (useDetail > 0.5)
                albedo.rgb *= texture(texture1, fragUv).rgb;
            vec3 rgb = albedo.rgb;
            if (useLightmap > 0.5)
                rgb += texture(texture2, fragLightUv).rgb;
            if (useFog > 0.5 && fogMode > 0.5 && vertexGrade < 0.5)
                rgb = mix(fogColor, rgb, fogPerVertex > 0.5 ? fragFog : FogFactor(fragEye));
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
