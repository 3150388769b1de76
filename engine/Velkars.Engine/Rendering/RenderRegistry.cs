using Velkars.Engine.Core;

namespace Velkars.Engine.Rendering;

/// <summary>The enabled cameras, renderers and lights of the running engine world.</summary>
internal static class RenderRegistry
{
    private static World? _world;
    private static readonly List<Camera> CameraList = new();
    private static readonly List<Camera> Sorted = new();
    private static readonly List<Renderer> RendererList = new();
    private static readonly List<Light> LightList = new();
    private static int _order;

    public static List<Camera> Cameras { get { Sync(); return CameraList; } }
    public static List<Renderer> Renderers { get { Sync(); return RendererList; } }
    public static List<Light> Lights { get { Sync(); return LightList; } }

    public static void Add(Camera c)
    {
        Sync();
        if (CameraList.Contains(c))
            return;
        c.RegistrationOrder = _order++;
        CameraList.Add(c);
    }

    public static void Remove(Camera c)
    {
        Sync();
        CameraList.Remove(c);
    }

    public static void Add(Renderer r)
    {
        Sync();
        if (!RendererList.Contains(r))
            RendererList.Add(r);
    }

    public static void Remove(Renderer r)
    {
        Sync();
        RendererList.Remove(r);
    }

    public static void Add(Light l)
    {
        Sync();
        if (!LightList.Contains(l))
            LightList.Add(l);
    }

    public static void Remove(Light l)
    {
        Sync();
        LightList.Remove(l);
    }

    /// <summary>Cameras in draw order: texture targets first, then the window; each by depth, then by when they were enabled.</summary>
    public static List<Camera> SortedCameras()
    {
        Sync();
        // Depth and target can change at any time: sort every call (a handful of cameras).
        Sorted.Clear();
        Sorted.AddRange(CameraList);
        Sorted.Sort(static (a, b) =>
        {
            int t = (b.TargetTexture != null).CompareTo(a.TargetTexture != null);
            if (t != 0) return t;
            int d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
        });
        return Sorted;
    }

    /// <summary>A new engine world starts with empty lists.</summary>
    private static void Sync()
    {
        var w = World.Current;
        if (ReferenceEquals(w, _world))
            return;
        _world = w;
        CameraList.Clear();
        RendererList.Clear();
        LightList.Clear();
        Sorted.Clear();
        _order = 0;
    }
}
