using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Graphics.PostProcessing;

namespace Velkars.Graphics;

/// <summary>A blur on a camera's picture (the planar mirror's softening), through the post-processing blur pass.</summary>
public class BlurImageEffect : Behaviour, IImageEffect
{
    public readonly BlurModule Module = new() { GaussianBlur = true };

    /// <summary>The blur's size in texels (0 to 10).</summary>
    public float BlurSize
    {
        get => Module.Intensity * BlurModule.MaxRadius;
        set => Module.Intensity = Math.Clamp(value / BlurModule.MaxRadius, 0f, 1f);
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Module.ProcessImage(destination, source);
}

/// <summary>
/// A floor mirror: after the main camera has drawn, a hidden camera mirrored through <see cref="m_ReflectionPlane"/>
/// (its local y axis is the plane's normal) draws into a texture, softened by a blur, and a full-screen quad of
/// <see cref="m_FloorMaterial"/> shows it as "_ReflectionTex".
/// </summary>
public class PlanarReflections : Behaviour, ICameraRenderCallbacks
{
    public Camera? m_ReflectionCamera;
    public Camera? m_MainCamera;
    public int DivideTextureQuality = 1;
    public GameObject? m_ReflectionPlane;
    public RenderTexture? m_RenderTarget;
    public Material? m_FloorMaterial;
    public float m_ReflectionFactor = 0.5f;
    public BlurImageEffect? Blur;
    public Shader? blurShader_reflection;
    public float blurSize_reflection = 3f;
    public bool blur_reflection = true;
    /// <summary>The layers the mirror shows: the floor itself must not be among them (the mirror camera sits under it).</summary>
    public int m_ReflectLayers = -1;

    protected override void Start()
    {
        PostProcessShaders.Register();
        var go = new GameObject("ReflectionCamera");
        go.Transform.SetParent(Transform, false);   // goes with the camera it mirrors
        m_ReflectionCamera = go.AddComponent<Camera>();
        m_ReflectionCamera.Enabled = false;
        // Cleared to black: where it shows nothing, the floor's pass adds nothing.
        m_ReflectionCamera.ClearFlags = CameraClearFlags.SolidColor;
        m_ReflectionCamera.BackgroundColor = new Color(0, 0, 0, 0);
        m_ReflectionCamera.CullingMask = m_ReflectLayers;
        m_ReflectionCamera.DrawsEffects = false;
        Blur = go.AddComponent<BlurImageEffect>();
        if (blurShader_reflection != null)
            Blur.Module.RenderMaterial = new Material(blurShader_reflection);
        Blur.Enabled = blur_reflection;
        m_MainCamera ??= Camera.Main;
        if (m_MainCamera != null)
        {
            m_ReflectionCamera.NearClipPlane = m_MainCamera.NearClipPlane;
            m_ReflectionCamera.FarClipPlane = m_MainCamera.FarClipPlane;
        }
        FitTarget();
    }

    /// <summary>The reflection's buffer at the window's size over <see cref="DivideTextureQuality"/>: made anew when the window was resized.</summary>
    private void FitTarget()
    {
        int d = Math.Max(1, DivideTextureQuality);
        int width = Math.Max(1, Screen.Width / d), height = Math.Max(1, Screen.Height / d);
        if (m_RenderTarget != null && m_RenderTarget.Width == width && m_RenderTarget.Height == height)
            return;
        m_RenderTarget?.Release();
        m_RenderTarget = new RenderTexture(width, height, 24) { Name = "PlanarReflection" };
    }

    protected override void Update()
    {
        if (m_ReflectionCamera != null && m_MainCamera != null)
            m_ReflectionCamera.FieldOfView = m_MainCamera.FieldOfView;
        Shader.SetGlobalFloat("_reflectionFactor", m_ReflectionFactor);
        if (Blur != null)
        {
            Blur.BlurSize = blurSize_reflection;
            Blur.Enabled = blur_reflection;
        }
    }

    public void OnPostRender()
    {
        RenderReflection();
        DrawQuad();
    }

    /// <summary>The main camera's position, forward and up mirrored through the plane (world space).</summary>
    public static (Vector3 Position, Vector3 Forward, Vector3 Up) Mirror(Transform plane, Vector3 position, Vector3 forward, Vector3 up)
    {
        var toLocal = plane.WorldToLocalMatrix;
        var toWorld = plane.LocalToWorldMatrix;
        static Vector3 Flip(Vector3 v) => new(v.X, -v.Y, v.Z);
        var p = Vector3.Transform(Flip(Vector3.Transform(position, toLocal)), toWorld);
        var f = Vector3.TransformNormal(Flip(Vector3.TransformNormal(forward, toLocal)), toWorld);
        var u = Vector3.TransformNormal(Flip(Vector3.TransformNormal(up, toLocal)), toWorld);
        return (p, f, u);
    }

    /// <summary>Mirror renders drawn so far.</summary>
    [NonSerialized] public int Renders;

    public void RenderReflection()
    {
        if (m_ReflectionCamera == null || m_MainCamera == null || m_ReflectionPlane == null || m_RenderTarget == null)
            return;
        FitTarget();
        var main = m_MainCamera.Transform;
        var (p, f, u) = Mirror(m_ReflectionPlane.Transform, main.Position, main.Forward, main.Up);
        var t = m_ReflectionCamera.Transform;
        t.Position = p;
        t.Rotation = Quat.LookRotation(f, u);
        m_ReflectionCamera.TargetTexture = m_RenderTarget;
        m_ReflectionCamera.Render();
        Renders++;
    }

    /// <summary>The reflection's buffer is this object's own: freed with it.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_RenderTarget?.Release();
        m_RenderTarget = null;
    }

    public void DrawQuad()
    {
        if (m_FloorMaterial == null || m_RenderTarget == null)
            return;
        m_FloorMaterial.SetTexture("_ReflectionTex", m_RenderTarget);
        Engine.Rendering.Graphics.Blit(m_RenderTarget, null, m_FloorMaterial);
    }
}
