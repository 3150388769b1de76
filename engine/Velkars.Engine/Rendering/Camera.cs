using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Rendering;

/// <summary>Called on behaviours of a camera's object around each of its renders.</summary>
public interface ICameraRenderCallbacks
{
    /// <summary>Before the camera picks what it draws (matrices may still change).</summary>
    void OnPreCull() { }

    /// <summary>Before the camera draws (render textures may be remade here).</summary>
    void OnPreRender() { }

    /// <summary>After the camera drew.</summary>
    void OnPostRender() { }
}

/// <summary>
/// Draws the renderers of the layers in <see cref="CullingMask"/> as seen from its object (looking along the
/// object's forward, +Z) into the window or <see cref="TargetTexture"/>, within the normalised
/// <see cref="Rect"/>. Enabled cameras are drawn every frame: those with a target texture first, then those
/// on screen, each group by ascending <see cref="Depth"/>. Screen coordinates are pixels from the lower left.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private Rect _rect = Rect.Unit;
    private float? _aspect;
    private Matrix4x4? _worldToCamera;
    private Matrix4x4? _projection;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in RenderRegistry.Cameras)
                if (c.CompareTag(MainCameraTag))
                    return c;
            return null;
        }
    }

    /// <summary>The enabled cameras, in the order they are drawn.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.SortedCameras();

    public static int AllCamerasCount => RenderRegistry.Cameras.Count;

    /// <summary>The camera drawing right now, or null outside a camera's render.</summary>
    private static readonly WorldLocal<Camera?> CurrentSlot = new(static () => default!, heldByHost: true);
    public static Camera? Current { get => CurrentSlot.Value; internal set => CurrentSlot.Value = value; }

    /// <summary>Raised around every camera's render, for any camera.</summary>
    public static event Action<Camera>? AnyPreCull, AnyPreRender, AnyPostRender;

    /// <summary>Draw order among cameras of the same kind (window or texture): lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Vertical field of view in degrees, kept above 0 and at most 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-5f, 179f);
    }
    private float _fieldOfView = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Layers drawn: bit n set draws objects on layer n. −1 (all bits) draws every layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// Whether the camera draws the camera-facing effects on its layers (particles, trails, billboards); its sky is
    /// drawn either way. Off for cheap secondary views such as reflections.
    /// </summary>
    public bool DrawsEffects { get; set; } = true;

    /// <summary>The part of the target drawn into, normalised (0, 0, 1, 1 is all of it), origin at the lower left.</summary>
    public Rect Rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>The area drawn into, in pixels of the target.</summary>
    public PixelRect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = _rect.Intersect(Rect.Unit);
            int x0 = (int)MathF.Round(r.X * w), y0 = (int)MathF.Round(r.Y * h);
            int x1 = (int)MathF.Round(r.XMax * w), y1 = (int)MathF.Round(r.YMax * h);
            return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        set
        {
            var (w, h) = TargetSize;
            _rect = new Rect((float)value.X / w, (float)value.Y / h, (float)value.Width / w, (float)value.Height / h);
        }
    }

    public int PixelWidth => PixelRect.Width;
    public int PixelHeight => PixelRect.Height;

    /// <summary>The texture drawn into instead of the window, or null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// The grade every program drawing this camera's view applies to its own output (null: none), read when the
    /// view is built, after <see cref="ICameraRenderCallbacks.OnPreCull"/>.
    /// </summary>
    public ColorGrade? OutputGrade { get; set; }

    /// <summary>Width ÷ height of the view: from the pixel area unless set.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect.HasValue)
                return _aspect.Value;
            var p = PixelRect;
            return p.Height > 0 ? (float)p.Width / p.Height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>
    /// World to camera space. Camera space follows the OpenGL convention (the camera looks along −Z), so this
    /// mirrors the engine's left-handed Z. Computed from the object unless set.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? CameraMath.WorldToCamera(Transform.Position, Transform.Rotation);
        set => _worldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.Invert(WorldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera space to clip space; computed from the field of view, aspect and clip planes unless set.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? (Orthographic
            ? CameraMath.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
            : CameraMath.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane));
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>Raised around this camera's renders.</summary>
    public event Action<Camera>? PreCull, PreRender, PostRender;

    // ---- conversions ----------------------------------------------------------------------------------

    /// <summary>A world point as normalised viewport coordinates, with z its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => CameraMath.WorldToViewport(world, WorldToCameraMatrix, ProjectionMatrix);

    /// <summary>A world point in screen pixels from the lower left, with z its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + viewport.Y * p.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3(p.Width > 0 ? (screen.X - p.X) / p.Width : 0, p.Height > 0 ? (screen.Y - p.Y) / p.Height : 0, screen.Z);
    }

    /// <summary>The world point at a viewport position and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => CameraMath.ViewportToWorld(viewport, WorldToCameraMatrix, ProjectionMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport position.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (o, d) = CameraMath.ViewportRay(new Vector2(viewport.X, viewport.Y), WorldToCameraMatrix, ProjectionMatrix);
        return new Ray(o, d);
    }

    /// <summary>The ray from the near plane through a screen pixel (from the lower left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>Draws this camera now (also when disabled), outside the frame's camera pass.</summary>
    public void Render() => EngineSystems.Get<RenderSystem>()?.RenderCamera(this);

    // ---- internals ------------------------------------------------------------------------------------

    internal (int Width, int Height) TargetSize =>
        TargetTexture != null ? (TargetTexture.Width, TargetTexture.Height) : (Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    /// <summary>The view handed to the backend, reused frame after frame (each copy of a camera has its own).</summary>
    [field: NonSerialized]
    internal RenderView View { get; } = new();

    internal int RegistrationOrder { get; set; }

    internal void RaisePreCull()
    {
        Raise(PreCull, AnyPreCull);
        GameObject.Raise<ICameraRenderCallbacks>(static c => c.OnPreCull());
    }

    internal void RaisePreRender()
    {
        Raise(PreRender, AnyPreRender);
        GameObject.Raise<ICameraRenderCallbacks>(static c => c.OnPreRender());
    }

    internal void RaisePostRender()
    {
        Raise(PostRender, AnyPostRender);
        GameObject.Raise<ICameraRenderCallbacks>(static c => c.OnPostRender());
    }

    private void Raise(Action<Camera>? own, Action<Camera>? any)
    {
        try { own?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
        try { any?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
