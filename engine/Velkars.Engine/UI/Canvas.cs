using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels (world space of its objects is the screen, lower-left origin).</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed in front of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/>, filling its view, and
    /// projected through it (without a camera it behaves as an overlay).</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the 3-D world, projected through its world camera (or the main camera).</summary>
    WorldSpace = 2,
}

/// <summary>Extra vertex data a canvas would hand to its shaders (kept as set; the desktop draws position, uv and colour).</summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}

/// <summary>Names of the sorting layers, lowest first. Canvases on a later layer draw above those on an earlier one.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    private static readonly List<string> Names = new() { Default };

    /// <summary>Adds a layer above the existing ones (nothing when it exists).</summary>
    public static void Add(string name)
    {
        if (!string.IsNullOrEmpty(name) && !Names.Contains(name))
            Names.Add(name);
    }

    /// <summary>The rank of a layer; unknown names rank as the default layer.</summary>
    public static int IndexOf(string? name)
    {
        int i = name == null ? 0 : Names.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    public static IReadOnlyList<string> All => Names;
}

/// <summary>
/// The root of a tree of screen-UI objects. A root canvas (no canvas above it) covers the screen: its rectangle is
/// the screen size divided by <see cref="ScaleFactor"/> (set by a <see cref="CanvasScaler"/> on the same object),
/// and its children are laid out in those units. Canvases are drawn by <see cref="SortingLayerName"/>, then
/// <see cref="SortingOrder"/>; within a canvas, objects draw in hierarchy order (later siblings on top). A nested
/// canvas draws as part of its parent canvas unless it sets <see cref="OverrideSorting"/>, when it takes its own
/// place among the canvases.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;
    private int _sortingOrder;
    private string _sortingLayerName = SortingLayers.Default;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of camera and world modes.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance from the camera in camera mode, in world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Rounds vertex positions to whole screen pixels in overlay mode.</summary>
    public bool PixelPerfect { get; set; }

    public int TargetDisplay { get; set; }

    public AdditionalCanvasShaderChannels AdditionalShaderChannels { get; set; }

    /// <summary>A nested canvas with this set sorts on its own among the canvases.</summary>
    public bool OverrideSorting { get; set; }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
    }

    /// <summary>Canvas units per sprite unit; sprites' native sizes and borders are scaled by it.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit. A root canvas takes it from its scaler; nested canvases from their root.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            if (value > 0 && float.IsFinite(value))
                _scaleFactor = value;
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The top canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            for (Canvas? p = FindParentCanvas(); p != null; p = p.FindParentCanvas())
                c = p;
            return c;
        }
    }

    /// <summary>The camera this canvas is projected through, or null when it maps straight to screen pixels.</summary>
    public Camera? ScreenCamera
    {
        get
        {
            Canvas root = RootCanvas;
            return root.RenderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.WorldCamera != null && root.WorldCamera.IsAlive ? root.WorldCamera : null,
                _ => root.WorldCamera != null && root.WorldCamera.IsAlive ? root.WorldCamera : Camera.Main,
            };
        }
    }

    /// <summary>The screen area this canvas covers, in pixels from the lower left.</summary>
    public Rect PixelRect
    {
        get
        {
            Camera? cam = ScreenCamera;
            if (cam != null && RootCanvas.RenderMode == RenderMode.ScreenSpaceCamera)
            {
                var p = cam.PixelRect;
                return new Rect(p.X, p.Y, p.Width, p.Height);
            }
            return new Rect(0, 0, Screen.Width, Screen.Height);
        }
    }

    /// <summary>The order in which canvases are drawn: the rank of the sorting layer, then the sorting order.</summary>
    public (int Layer, int Order) SortKey => (SortingLayers.IndexOf(SortingLayerName), SortingOrder);

    internal int RegistrationOrder { get; set; }

    /// <summary>Brings every root canvas's rectangle in line with the screen now (it also happens every frame).</summary>
    public static void ForceUpdateCanvases() => EngineSystems.Get<CanvasSystem>()?.UpdateCanvases();

    internal Canvas? FindParentCanvas()
    {
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.Enabled)
                return c;
        }
        return null;
    }

    /// <summary>Fits a root canvas to the screen (or its camera's view): size, scale and placement.</summary>
    internal void UpdateRootRect()
    {
        if (!IsRootCanvas)
            return;
        var scaler = GetComponent<CanvasScaler>();
        Rect px = PixelRect;
        var screenSize = new Vector2(Math.Max(1, px.Width), Math.Max(1, px.Height));
        if (scaler != null && scaler.Enabled)
        {
            _scaleFactor = scaler.ComputeScaleFactor(screenSize);
            ReferencePixelsPerUnit = scaler.ReferencePixelsPerUnit;
        }
        if (RenderMode == RenderMode.WorldSpace)
            return;
        float s = _scaleFactor;
        Vector2 size = screenSize / s;
        var rt = RectTransform;
        Camera? cam = ScreenCamera;
        if (cam == null)
        {
            rt.Drive(new Vector2(px.X + screenSize.X / 2, px.Y + screenSize.Y / 2), size, new Vector3(s, s, s));
            if (rt.Parent != null || rt.LocalRotation != Quaternion.Identity)
            {
                rt.Rotation = Quaternion.Identity;
                rt.Position = new Vector3(px.X + screenSize.X / 2, px.Y + screenSize.Y / 2, 0);
            }
            return;
        }
        // Camera mode: a plane facing the camera that exactly fills its view at the plane distance.
        float d = Math.Max(PlaneDistance, cam.NearClipPlane + 1e-3f);
        float viewHeight = cam.Orthographic ? 2 * cam.OrthographicSize : 2 * d * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float unit = viewHeight / size.Y;
        Vector3 worldScale = new(unit, unit, unit);
        Vector3 scale = rt.Parent == null ? worldScale : worldScale / rt.Parent.LossyScale;
        rt.Drive(rt.AnchoredPosition, size, scale);
        Transform camT = cam.Transform;
        rt.Rotation = camT.Rotation;
        rt.Position = camT.Position + camT.Forward * d;
    }

    protected override void OnEnable()
    {
        EngineSystems.GetOrAdd(() => new CanvasSystem()).Register(this);
        UpdateRootRect();
    }

    protected override void OnDisable() => EngineSystems.Get<CanvasSystem>()?.Unregister(this);
}
