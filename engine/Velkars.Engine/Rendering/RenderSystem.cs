using System.Numerics;
using System.Runtime.InteropServices;
using Velkars.Engine.Core;

namespace Velkars.Engine.Rendering;

/// <summary>
/// The frame loop's 3-D pass: every enabled camera (texture targets first, then by depth) picks the enabled
/// renderers on its layers that lie in its view, orders them (render queue; opaque near to far by octaves of
/// distance and by material within one, transparent from far to near) and hands the view to the <see cref="IGraphicsDevice"/>. Without a device
/// (headless) nothing is drawn and cameras raise no render events.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    /// <summary>Render queues above this are drawn back to front.</summary>
    public const int TransparentQueueStart = 2500;

    private readonly Plane[] _frustum = new Plane[6];
    // The order's keys and a copy of the draws being put in it, kept between frames.
    private OrderKey[] _keys = new OrderKey[64];
    private DrawItem[] _unordered = new DrawItem[64];

    public RenderSystem(IGraphicsDevice? device) => Device = device;

    public IGraphicsDevice? Device { get; set; }

    /// <summary>Swap front and back faces in the coming renders (for mirrored cameras).</summary>
    private static readonly WorldLocal<bool> InvertCullingSlot = new(static () => default!, heldByHost: true);
    public static bool InvertCulling { get => InvertCullingSlot.Value; set => InvertCullingSlot.Value = value; }

    /// <summary>Draws after the window's other systems' 3-D work, before canvases.</summary>
    public int Order => 100;

    /// <summary>Cameras drawn and draws issued in the last frame.</summary>
    public int CamerasDrawn { get; private set; }
    public int ItemsDrawn { get; private set; }

    /// <summary>
    /// What draws over the window after this pass (null: nothing known). The window cameras leave what it will
    /// cover with opaque pixels undrawn, unless something read the window back in the frame before (it would see
    /// the holes).
    /// </summary>
    public IScreenCover? Cover { get; set; }

    /// <summary>Window pixels the last frame's pass was told the interface covers (rectangles of several layers may overlap).</summary>
    public long PixelsCovered { get; private set; }

    private readonly List<PixelRect> _covered = new();
    private bool _inPass;
    private int _windowCopies;

    public void Render3D()
    {
        CamerasDrawn = 0;
        ItemsDrawn = 0;
        if (Device == null)
            return;
        _covered.Clear();
        int copies = Graphics.WindowCopies;
        if (Cover != null && copies == _windowCopies)
        {
            try { Cover.CollectCovered(_covered); }
            catch (Exception e)
            {
                _covered.Clear();
                Log.Exception(e);
            }
        }
        _windowCopies = copies;
        long covered = 0;
        foreach (var r in _covered)
            covered += (long)r.Width * r.Height;
        PixelsCovered = covered;
        _inPass = true;
        try
        {
            DrawCameras();
        }
        finally
        {
            _inPass = false;
            _covered.Clear();
        }
    }

    private void DrawCameras()
    {
        // A camera's hooks may enable or disable cameras: draw from a copy.
        var cameras = RenderRegistry.SortedCameras().ToArray();
        // The window is cleared once: by a camera that clears all of it, else here.
        if (!Array.Exists(cameras, ClearsWindow))
            Device!.ClearWindow();
        foreach (var cam in cameras)
            if (cam.IsActiveAndEnabled)
                RenderCamera(cam);
    }

    private bool ClearsWindow(Camera c)
    {
        if (!c.IsActiveAndEnabled || c.TargetTexture != null || c.ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor))
            return false;
        var area = c.PixelRect;
        return area.X <= 0 && area.Y <= 0 && area.X + area.Width >= Device!.ScreenWidth && area.Y + area.Height >= Device.ScreenHeight;
    }

    /// <summary>Draws one camera now.</summary>
    public void RenderCamera(Camera camera)
    {
        if (Device == null || !camera.IsAlive)
            return;
        var previous = Camera.Current;
        Camera.Current = camera;
        try
        {
            camera.RaisePreCull();
            var view = BuildView(camera);
            camera.RaisePreRender();
            // Pre-render hooks may resize the target: take the area again.
            view.Target = camera.TargetTexture;
            view.Viewport = camera.PixelRect;
            CollectEffects(camera);
            view.Covered.Clear();
            if (_inPass && _effects.Count == 0 && view.Target == null)
                view.Covered.AddRange(_covered);
            if (_effects.Count == 0)
                Device.Render(view);
            else
                RenderWithEffects(camera, view);
            CamerasDrawn++;
            ItemsDrawn += view.Items.Count;
            camera.RaisePostRender();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            Camera.Current = previous;
        }
    }

    private readonly List<IImageEffect> _effects = new();

    private void CollectEffects(Camera camera)
    {
        _effects.Clear();
        foreach (var e in camera.GetComponents<IImageEffect>())
            if ((e is not Behaviour b || b.IsActiveAndEnabled) && e.TakesPicture)
                _effects.Add(e);
    }

    /// <summary>Draws the view into a temporary texture and runs it through the camera's image effects.</summary>
    private void RenderWithEffects(Camera camera, RenderView view)
    {
        var area = view.Viewport;
        if (area.IsEmpty)
            return;
        var source = RenderTexture.GetTemporary(area.Width, area.Height, 24);
        var finalTarget = view.Target;
        view.Target = source;
        view.Viewport = new PixelRect(0, 0, area.Width, area.Height);
        var effects = _effects.ToArray();
        // Effects that work pixel by pixel keep the interface's covered rectangles where they are: the picture is
        // drawn at the area's corner, and the last effect's copy into the window may leave them out too.
        bool covered = _inPass && finalTarget == null && _covered.Count > 0 && Array.TrueForAll(effects, e => e.PerPixel);
        view.Covered.Clear();
        if (covered)
            foreach (var r in _covered)
                view.Covered.Add(r with { X = r.X - area.X, Y = r.Y - area.Y });
        Device!.Render(view);
        if (covered)
            Device.SetWindowCovered(_covered);
        try
        {
            for (int i = 0; i < effects.Length; i++)
            {
                bool last = i == effects.Length - 1;
                var destination = last ? finalTarget : RenderTexture.GetTemporary(area.Width, area.Height, 0);
                try { effects[i].OnRenderImage(source, destination); }
                catch (Exception e) { Log.Exception(e); }
                RenderTexture.ReleaseTemporary(source);
                if (!last)
                    source = destination!;
            }
        }
        finally
        {
            if (covered)
                Device.SetWindowCovered(Array.Empty<PixelRect>());
        }
    }

    /// <summary>The view a camera would draw now: matrices, area, light and the ordered draws.</summary>
    public RenderView BuildView(Camera camera)
    {
        var view = camera.View;
        view.WorldToCamera = camera.WorldToCameraMatrix;
        view.Projection = camera.ProjectionMatrix;
        view.Position = camera.Transform.Position;
        view.Viewport = camera.PixelRect;
        view.Target = camera.TargetTexture;
        view.ClearFlags = camera.ClearFlags;
        view.Background = camera.BackgroundColor;
        view.InvertCulling = InvertCulling;
        view.Lighting = CurrentLighting();
        view.Time = Time.Now;
        view.Grade = camera.OutputGrade;
        view.Items.Clear();
        CollectItems(camera, view);
        PutInOrder(view.Items);
        view.Effects.Clear();
        EngineSystems.Get<Effects.EffectsSystem>()?.Collect(camera, view);
        return view;
    }

    private void CollectItems(Camera camera, RenderView view)
    {
        ExtractFrustum(view.WorldToCamera * view.Projection, _frustum);
        var forward = camera.Transform.Forward;
        var eye = view.Position;
        int mask = camera.CullingMask;
        foreach (var r in RenderRegistry.Renderers)
        {
            if ((mask & (1 << r.GameObject.Layer)) == 0)
                continue;
            var mesh = r.DrawnMesh;
            if (mesh == null)
                continue;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            if (!Intersects(bounds, _frustum))
                continue;
            float distance = Vector3.Dot(bounds.Center - eye, forward);
            var materials = r.SharedMaterialSpan;
            var lightmap = r.LightmapIndex >= 0 ? LightmapSettings.ColorAt(r.LightmapIndex) : null;
            int subMeshes = mesh.SubMeshCount;
            for (int s = 0; s < subMeshes; s++)
            {
                var material = s < materials.Length ? materials[s] : null;
                if (material == null)
                    continue;
                view.Items.Add(lightmap == null
                    ? new DrawItem(mesh, s, material, material.Shader.Resolve(), world, distance)
                    : new DrawItem(mesh, s, material, material.Shader.Resolve(), world, distance) { Lightmap = lightmap, LightmapST = r.LightmapScaleOffset });
            }
        }
    }

    private static ViewLighting CurrentLighting()
    {
        var sun = PickSun();
        var l = new ViewLighting
        {
            LightDirection = sun?.Transform.Forward ?? -Vector3.UnitY,
            LightColor = sun != null ? sun.Color * sun.Intensity : Maths.Color.Black,
            Ambient = RenderSettings.AmbientLight,
            Fog = RenderSettings.Fog ? RenderSettings.FogMode : null,
            FogColor = RenderSettings.FogColor,
            FogDensity = RenderSettings.FogDensity,
            FogStart = RenderSettings.FogStartDistance,
            FogEnd = RenderSettings.FogEndDistance,
        };
        return l;
    }

    private static Light? PickSun()
    {
        var sun = RenderSettings.Sun;
        if (sun != null && sun.IsAlive && sun.IsActiveAndEnabled)
            return sun;
        Light? best = null;
        float bestValue = -1;
        foreach (var light in RenderRegistry.Lights)
        {
            if (light.Type != LightType.Directional)
                continue;
            var c = light.Color;
            float value = (c.R + c.G + c.B) * light.Intensity;
            if (value > bestValue)
            {
                best = light;
                bestValue = value;
            }
        }
        return best;
    }

    /// <summary>
    /// Puts draws in the view's order: by render queue; transparent ones far to near; opaque ones near to far by
    /// octaves of distance and by material within one (the depth test then drops most of what nearer ground hides
    /// before it is shaded, for a few more material changes), nearest first within a material. Each draw's place is
    /// worked out once into a small key and the keys are sorted, not the draws themselves.
    /// </summary>
    internal void PutInOrder(List<DrawItem> items)
    {
        int n = items.Count;
        if (n < 2)
            return;
        if (_keys.Length < n)
        {
            _keys = new OrderKey[Math.Max(n, _keys.Length * 2)];
            _unordered = new DrawItem[_keys.Length];
        }
        var draws = CollectionsMarshal.AsSpan(items);
        var keys = _keys.AsSpan(0, n);
        for (int i = 0; i < n; i++)
            keys[i] = KeyOf(draws[i], i);
        keys.Sort(default(OrderKey.Comparer));
        var unordered = _unordered.AsSpan(0, n);
        draws.CopyTo(unordered);
        for (int i = 0; i < n; i++)
            draws[i] = unordered[keys[i].Index];
        // The copy must not keep destroyed meshes and materials alive.
        unordered.Clear();
    }

    private static OrderKey KeyOf(in DrawItem item, int index)
    {
        long queue = item.Material.RenderQueue;
        if (queue > TransparentQueueStart)
            return new OrderKey(queue << 40, -item.Distance, index);
        long band = Math.Clamp(DistanceBand(item.Distance), 0, 255);
        // The material's number with its sign bit flipped: unsigned, in the same order.
        long material = (uint)item.Material.Id ^ 0x8000_0000u;
        return new OrderKey(queue << 40 | band << 32 | material, item.Distance, index);
    }

    /// <summary>A draw's place: the queue, octave and material packed in <see cref="Primary"/>, then the distance.</summary>
    private readonly record struct OrderKey(long Primary, float Secondary, int Index)
    {
        public readonly struct Comparer : IComparer<OrderKey>
        {
            public int Compare(OrderKey a, OrderKey b)
            {
                int c = a.Primary.CompareTo(b.Primary);
                return c != 0 ? c : a.Secondary.CompareTo(b.Secondary);
            }
        }
    }

    /// <summary>The octave of a draw's distance: 0 up to 2 units, then one more each time the distance doubles.</summary>
    internal static int DistanceBand(float distance) => distance > 2f ? MathF.ILogB(distance) : 0;

    // Frustum planes from the combined matrix (row-vector form: the columns give the planes); normals point inwards.
    public static void ExtractFrustum(Matrix4x4 m, Plane[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = ToPlane(c4 + c1);
        planes[1] = ToPlane(c4 - c1);
        planes[2] = ToPlane(c4 + c2);
        planes[3] = ToPlane(c4 - c2);
        planes[4] = ToPlane(c4 + c3);
        planes[5] = ToPlane(c4 - c3);
    }

    private static Plane ToPlane(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>Whether a world box touches the inside of the planes of <see cref="ExtractFrustum"/>.</summary>
    public static bool Intersects(Bounds b, Plane[] planes)
    {
        foreach (var p in planes)
        {
            var n = p.Normal;
            float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + p.D < -r)
                return false;
        }
        return true;
    }
}
