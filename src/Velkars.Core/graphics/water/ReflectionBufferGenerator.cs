using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// The mirror image of the main camera's view about the sea's surface, at a quarter of the screen's size on each
/// side (the sea shows it rippled and blended: at half size High's picture of the coast differed by under 0.1 %
/// root mean square and it cost three times the pixels), from quality level 1: the camera is mirrored through the sea's horizontal plane and its near plane is bent onto the surface,
/// so nothing under the water shows in the reflection.
/// </summary>
public class ReflectionBufferGenerator : BufferGenerator<ReflectionBufferGenerator>
{
    public const string LightName = "Directional Light";
    /// <summary>Looking more steeply up than this (forward · up), the previous frame's mirror set-up is kept.</summary>
    public const float SteepUp = 0.9f;

    public Light? Light;
    public Camera? _SourceCamera;
    private bool _settingsPending;

    public override string ShaderMapName => "_ReflectionBuffer";
    public override RenderTextureFormat Format => RenderTextureFormat.ARGB32;
    public override float Downsample => 0.25f;
    public bool ReflectionBufferEnabled => QualityLevel > 0;

    protected override void Start()
    {
        Light = GameObject.Find(LightName)?.GetComponent<Light>();
        SubscribeSettings();
        base.Start();
        _SourceCamera = Transform.Parent?.GetComponent<Camera>();
        // The settings are applied one frame later, once the scene's other components have started.
        _settingsPending = true;
    }

    protected override void Update()
    {
        base.Update();
        if (_settingsPending)
        {
            _settingsPending = false;
            ApplySettings();
        }
    }

    public override void ApplySettings()
    {
        ApplyTexture(ReflectionBufferEnabled ? CurrentOrBlack : Texture2D.BlackTexture);
        Shader.SetGlobalFloat(WaterShaders.ReflectionOnProperty, ReflectionBufferEnabled ? 1f : 0f);
        if (Camera != null)
            Camera.Enabled = ReflectionBufferEnabled;
    }

    public override void ApplyTexture(Texture? texture)
    {
        AssignTarget();
        target?.SharedMaterial?.SetTexture(ShaderMapName, texture);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshRT(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Shader.SetGlobalTexture(ShaderMapName, Texture2D.BlackTexture);
        Shader.SetGlobalFloat(WaterShaders.ReflectionOnProperty, 0f);
    }

    public override void OnPreCull()
    {
        RenderReflectionFor(_SourceCamera, Camera);
        RenderSystem.InvertCulling = true;
        Shader.SetGlobalVector("_ReflectionUp", new Vector4(Transform.Up, 0));
        Shader.SetGlobalVector("_ReflectionRight", new Vector4(Transform.Right, 0));
    }

    public override void OnPreRender()
    {
        base.OnPreRender();
        if (Light != null)
        {
            Shader.SetGlobalVector("_LightDir", new Vector4(Light.Transform.Forward, 0));
            Shader.SetGlobalColor("_LightCol", Light.Color * Light.Intensity);
        }
    }

    public override void OnPostRender() => RenderSystem.InvertCulling = false;

    /// <summary>Sets <paramref name="reflection"/> up as <paramref name="source"/> mirrored through the sea's surface.</summary>
    public void RenderReflectionFor(Camera? source, Camera? reflection)
    {
        if (source == null || reflection == null || target == null)
            return;
        if (Vector3.Dot(source.Transform.Forward, Vector3.UnitY) > SteepUp)
            return;
        var euler = source.Transform.EulerAngles;
        var mirroredEuler = new Vector3(-euler.X, euler.Y, euler.Z);
        reflection.Transform.EulerAngles = mirroredEuler;
        reflection.Transform.Position = source.Transform.Position;

        var normal = Vector3.UnitY;
        var point = target.Transform.Position;
        var plane = new Vector4(normal, -Vector3.Dot(normal, point));
        var r = CalculateReflectionMatrix(plane);
        var mirroredPosition = MultiplyPoint(r, source.Transform.Position);
        reflection.WorldToCameraMatrix = r * source.WorldToCameraMatrix;
        var clip = CameraSpacePlane(reflection.WorldToCameraMatrix, point, normal, 1f);
        // The source's projection, only as deep as the mirror camera's own far plane when that is nearer.
        var projection = !source.Orthographic && reflection.FarClipPlane < source.FarClipPlane
            ? CameraMath.Perspective(source.FieldOfView, source.Aspect, source.NearClipPlane, reflection.FarClipPlane)
            : source.ProjectionMatrix;
        reflection.ProjectionMatrix = CalculateObliqueMatrix(projection, clip);
        reflection.Transform.Position = mirroredPosition;
        reflection.Transform.EulerAngles = mirroredEuler;
    }

    /// <summary>
    /// The reflection through the plane (a, b, c, d) (a·x + b·y + c·z + d = 0, the normal of unit length), in the
    /// engine's row-vector convention: a point p maps to p − 2 (n·p + d) n.
    /// </summary>
    public static Matrix4x4 CalculateReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return new Matrix4x4(
            1 - 2 * a * a, -2 * a * b, -2 * a * c, 0,
            -2 * a * b, 1 - 2 * b * b, -2 * b * c, 0,
            -2 * a * c, -2 * b * c, 1 - 2 * c * c, 0,
            -2 * a * d, -2 * b * d, -2 * c * d, 1);
    }

    /// <summary>A world plane through <paramref name="position"/> facing <paramref name="normal"/> × <paramref name="sideSign"/>, in the camera space of <paramref name="worldToCamera"/>.</summary>
    public static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 position, Vector3 normal, float sideSign)
    {
        var p = Vector3.Transform(position, worldToCamera);
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, worldToCamera)) * sideSign;
        return new Vector4(n, -Vector3.Dot(p, n));
    }

    /// <summary>
    /// <paramref name="projection"/> with its near plane replaced by <paramref name="clipPlane"/> (camera space), the far
    /// plane bent to keep the depth range (oblique near-plane clipping).
    /// </summary>
    public static Matrix4x4 CalculateObliqueMatrix(Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out var inverse))
            return projection;
        var q = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inverse);
        float dot = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(dot) < 1e-12f)
            return projection;
        var c = clipPlane * (2f / dot);
        // The third row of the column-vector form is the third column here.
        projection.M13 = c.X - projection.M14;
        projection.M23 = c.Y - projection.M24;
        projection.M33 = c.Z - projection.M34;
        projection.M43 = c.W - projection.M44;
        return projection;
    }

    private static Vector3 MultiplyPoint(Matrix4x4 m, Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1f), m);
        return v.W != 0 ? new Vector3(v.X, v.Y, v.Z) / v.W : new Vector3(v.X, v.Y, v.Z);
    }
}
