using Velkars.Engine.Core;

namespace Velkars.Engine.Rendering;

/// <summary>The enabled cameras, renderers and lights of the running engine world.</summary>
internal static class RenderRegistry
{
    /// <summary>One world's lists; a new engine world starts with empty ones.</summary>
    private sealed class Lists
    {
        public readonly List<Camera> Cameras = new();
        public readonly List<Camera> Sorted = new();
        public readonly List<Renderer> Renderers = new();
        public readonly List<Light> Lights = new();
        public int Order;
    }

    private static readonly WorldLocal<Lists> Held = new(static () => new Lists());

    public static List<Camera> Cameras => Held.Value.Cameras;
    public static List<Renderer> Renderers => Held.Value.Renderers;
    public static List<Light> Lights => Held.Value.Lights;

    public static void Add(Camera c)
    {
        Lists l = Held.Value;
        if (l.Cameras.Contains(c))
            return;
        c.RegistrationOrder = l.Order++;
        l.Cameras.Add(c);
    }

    public static void Remove(Camera c) => Held.Value.Cameras.Remove(c);

    public static void Add(Renderer r)
    {
        List<Renderer> list = Held.Value.Renderers;
        if (!list.Contains(r))
            list.Add(r);
    }

    public static void Remove(Renderer r) => Held.Value.Renderers.Remove(r);

    public static void Add(Light l)
    {
        List<Light> list = Held.Value.Lights;
        if (!list.Contains(l))
            list.Add(l);
    }

    public static void Remove(Light l) => Held.Value.Lights.Remove(l);

    /// <summary>Cameras in draw order: texture targets first, then the window; each by depth, then by when they were enabled.</summary>
    public static List<Camera> SortedCameras()
    {
        Lists l = Held.Value;
        // Depth and target can change at any time: sort every call (a handful of cameras).
        List<Camera> sorted = l.Sorted;
        sorted.Clear();
        sorted.AddRange(l.Cameras);
        sorted.Sort(static (a, b) =>
        {
            int t = (b.TargetTexture != null).CompareTo(a.TargetTexture != null);
            if (t != 0) return t;
            int d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
        });
        return sorted;
    }
}
