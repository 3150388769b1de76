using System.Numerics;
using Velkars.Debug.Scenes;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;

namespace Velkars.Desktop;

/// <summary>
/// "EngineTest": a small lit scene that shows what the renderer does — coloured primitives under a
/// directional light with fog towards the horizon, a second camera drawn into a corner of the window, and a
/// render texture (filled by a third camera looking at a spinning box on its own layer) shown on a quad.
/// The positions and colours are public so the window tests can find them on a screenshot.
/// </summary>
public static class EngineTestScene
{
    public const string Name = "EngineTest";

    /// <summary>The layer only the render-texture camera sees.</summary>
    public const int StudioLayer = 8;

    /// <summary>The ground's layer, which the corner camera leaves out (so its background shows).</summary>
    public const int GroundLayer = 9;
    public const int GroundSamples = 261;
    public static readonly Color GroundColor = new(0.62f, 0.58f, 0.45f);

    public static readonly Vector3 MainCameraPosition = new(0, 3, -9);
    public static readonly Vector3 MainCameraEuler = new(12, 0, 0);
    public const float MainFieldOfView = 60f;

    public static readonly Color SkyColor = new(0.55f, 0.7f, 0.9f);
    public static readonly Color CornerBackground = new(0.25f, 0.1f, 0.35f);
    public static readonly Color StudioBackground = new(1f, 1f, 1f);
    public static readonly Rect CornerRect = new(0.72f, 0.70f, 0.26f, 0.27f);

    public static readonly Vector3 RedBoxPosition = new(-3.2f, 1f, 0);
    public static readonly Vector3 GreenSpherePosition = new(0, 1.2f, 1);
    public static readonly Vector3 BlueCylinderPosition = new(3.2f, 1f, 0);
    public static readonly Vector3 ScreenQuadPosition = new(0, 3.4f, 4);
    public const float ScreenQuadSize = 2.4f;

    public static readonly Color Red = new(0.85f, 0.1f, 0.1f);
    public static readonly Color Green = new(0.15f, 0.8f, 0.2f);
    public static readonly Color Blue = new(0.15f, 0.3f, 0.9f);
    public static readonly Color Orange = new(1f, 0.5f, 0f);

    /// <summary>A flag drawn by a shader with its own program: stripes across its width.</summary>
    public static readonly Vector3 FlagPosition = new(6.2f, 1.6f, 0.5f);
    public const float FlagWidth = 1.6f, FlagHeight = 1.2f;
    public const int FlagStripes = 4;
    public static readonly Color FlagColor = new(1f, 1f, 1f);
    public static readonly Color StripeColor = new(0.1f, 0.2f, 0.7f);

    private const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragUv;
        void main() { fragUv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Unlit stripes from the material's "_Stripes" count and "_StripeColor".</summary>
    public static readonly Shader StripesShader = new("EngineTest/Stripes")
    {
        Lit = false,
        Program = new ShaderProgramSource(ScreenVertex, """
            #version 330
            in vec2 fragUv;
            uniform vec4 baseColor;
            uniform vec4 _StripeColor;
            uniform float _Stripes;
            out vec4 finalColor;
            void main()
            {
                float stripe = step(0.5, fract(fragUv.x * _Stripes));
                finalColor = vec4(mix(baseColor.rgb, _StripeColor.rgb, stripe), 1.0);
            }
            """),
    };

    /// <summary>A full-screen program that turns the picture grey by "_Amount" (0–1).</summary>
    public static readonly Shader GreyShader = new("EngineTest/Grey")
    {
        Lit = false,
        Program = new ShaderProgramSource(ScreenVertex, """
            #version 330
            in vec2 fragUv;
            uniform sampler2D texture0;
            uniform float _Amount;
            out vec4 finalColor;
            void main()
            {
                vec3 c = texture(texture0, fragUv).rgb;
                float luma = dot(c, vec3(0.299, 0.587, 0.114));
                finalColor = vec4(mix(c, vec3(luma), _Amount), 1.0);
            }
            """),
    };

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        SceneStage.Sun(new Color(0.35f, 0.36f, 0.4f), new Vector3(50, -30, 0), 0.9f, new Color(1f, 0.96f, 0.88f));
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = SkyColor;
        RenderSettings.FogStartDistance = 25;
        RenderSettings.FogEndDistance = 90;

        var mainCam = SceneStage.MainCamera(MainCameraPosition, MainCameraEuler);
        mainCam.ClearFlags = CameraClearFlags.SolidColor;
        mainCam.BackgroundColor = SkyColor;
        mainCam.FieldOfView = MainFieldOfView;
        mainCam.CullingMask = ~(1 << StudioLayer);

        Ground();
        Solid("Red Box", MeshBuilder.Box(new Vector3(2, 2, 2)), RedBoxPosition, Red).AddComponent<Spinner>().DegreesPerSecond = 20;
        Solid("Green Sphere", MeshBuilder.Sphere(1.2f, 24, 16), GreenSpherePosition, Green);
        Solid("Blue Cylinder", MeshBuilder.Cylinder(0.9f, 2f, 24), BlueCylinderPosition, Blue);
        Solid("Yellow Cone", MeshBuilder.Cone(0.7f, 1.4f, 20), new Vector3(-1.6f, 0.7f, -2.2f), new Color(0.95f, 0.85f, 0.1f));
        Solid("Wedge", MeshBuilder.Wedge(new Vector3(1.6f, 0.8f, 1.6f)), new Vector3(1.7f, 0.4f, -2.4f), new Color(0.8f, 0.3f, 0.8f));
        // A low-poly tower merged from parts into one mesh with vertex colours.
        var tower = new MeshBuilder();
        tower.Tint(new Color32(200, 200, 210, 255)).At(new Vector3(0, 2, 0)).AddCylinder(0.5f, 4, 12);
        tower.Tint(new Color32(220, 60, 40, 255)).At(new Vector3(0, 4.6f, 0)).AddCone(0.8f, 1.2f, 12);
        Solid("Tower", tower.ToMesh("Tower"), new Vector3(-7, 0, 8), Color.White);

        // The corner camera looks down at the scene from above, drawn over the main view.
        var top = new GameObject("Corner Camera");
        top.Transform.Position = new Vector3(0, 14, 0.5f);
        top.Transform.EulerAngles = new Vector3(90, 0, 0);
        var topCam = top.AddComponent<Camera>();
        topCam.Depth = 1;
        topCam.Rect = CornerRect;
        topCam.ClearFlags = CameraClearFlags.SolidColor;
        topCam.BackgroundColor = CornerBackground;
        topCam.CullingMask = ~((1 << StudioLayer) | (1 << GroundLayer));
        topCam.FieldOfView = 50;
        top.AddComponent<GreyEffect>();

        // Flag and pole are one mesh: sub-mesh 0 (the pole) is lit, sub-mesh 1 (the cloth) striped.
        float poleHeight = FlagPosition.Y + FlagHeight / 2;
        var flagMesh = new MeshBuilder();
        flagMesh.At(new Vector3(-FlagWidth / 2 - 0.05f, poleHeight / 2 - FlagPosition.Y, 0)).AddCylinder(0.05f, poleHeight, 8);
        flagMesh.SubMesh = 1;
        flagMesh.At(Vector3.Zero).AddQuad(FlagWidth, FlagHeight);
        var flag = new GameObject("Flag");
        flag.Transform.Position = FlagPosition;
        flag.AddComponent<MeshFilter>().SharedMesh = flagMesh.ToMesh("Flag");
        var flagMaterial = new Material(StripesShader, FlagColor);
        flagMaterial.SetColor("_StripeColor", StripeColor);
        flagMaterial.SetFloat("_Stripes", FlagStripes);
        flag.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { new(Shader.Default, new Color(0.3f, 0.3f, 0.3f)), flagMaterial };

        // The studio: a spinning box that only the render-texture camera sees.
        var studioTexture = new RenderTexture(256, 256, 16) { Name = "Studio" };
        var studio = Solid("Studio Box", MeshBuilder.Box(new Vector3(1.4f, 1.4f, 1.4f)), new Vector3(0, -50, 0), Orange);
        studio.Layer = StudioLayer;
        studio.Transform.Rotation = Quat.Euler(25, 35, 0);
        studio.AddComponent<Spinner>().DegreesPerSecond = 45;
        var studioCamObject = new GameObject("Studio Camera");
        studioCamObject.Transform.Position = new Vector3(0, -50, -3.5f);
        var studioCam = studioCamObject.AddComponent<Camera>();
        studioCam.TargetTexture = studioTexture;
        studioCam.ClearFlags = CameraClearFlags.SolidColor;
        studioCam.BackgroundColor = StudioBackground;
        studioCam.CullingMask = 1 << StudioLayer;

        var screenMaterial = new Material(Shader.Find(Shader.UnlitName)) { MainTexture = studioTexture };
        var quad = new GameObject("Screen Quad");
        quad.Transform.Position = ScreenQuadPosition;
        quad.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(ScreenQuadSize, ScreenQuadSize);
        quad.AddComponent<MeshRenderer>().SharedMaterial = screenMaterial;
        Solid("Screen Frame", MeshBuilder.Box(new Vector3(ScreenQuadSize + 0.3f, ScreenQuadSize + 0.3f, 0.1f)),
            ScreenQuadPosition + new Vector3(0, 0, 0.08f), new Color(0.2f, 0.2f, 0.22f));

        EngineTestInputProbe.Create();
    }

    private static void Ground()
    {
        // Flat in the middle, rising into hills far away. 261 × 261 samples: more vertices than 16-bit
        // indices reach, so the ground also shows that large meshes draw.
        const int n = GroundSamples;
        const float cell = 120f / (n - 1);
        var h = new float[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = (i - n / 2) * cell, z = (j - n / 2) * cell;
                float r = MathF.Sqrt(x * x + z * z);
                h[i, j] = r < 25 ? 0 : (r - 25) * 0.25f * (1 + 0.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f));
            }
        var ground = Solid("Ground", MeshBuilder.Heightfield(h, new Vector2(cell, cell)), new Vector3(-(n / 2) * cell, 0, -(n / 2) * cell),
            GroundColor);
        ground.Layer = GroundLayer;
    }

    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, color) { Name = name };
        return go;
    }

    /// <summary>The corner camera's picture in grey: an image effect through <see cref="GreyShader"/>.</summary>
    public sealed class GreyEffect : Behaviour, IImageEffect
    {
        private readonly Material _material = new(GreyShader);

        public float Amount { get; set; } = 1f;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            _material.SetFloat("_Amount", Amount);
            Engine.Rendering.Graphics.Blit(source, destination, _material);
        }
    }

    /// <summary>Turns its object about the world's up axis.</summary>
    public sealed class Spinner : Behaviour
    {
        public float DegreesPerSecond { get; set; } = 30;

        protected override void Update() =>
            Transform.Rotation = Quat.AngleAxis(DegreesPerSecond * Time.DeltaTime, Vector3.UnitY) * Transform.Rotation;
    }
}
