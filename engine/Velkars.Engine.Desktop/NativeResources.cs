using System.Collections.Concurrent;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Velkars.Engine.Desktop;

/// <summary>
/// GPU copies of managed meshes and textures. Each lives as long as its managed owner; when the owner is
/// collected, the finalizer queues the native buffers, and the render thread frees them at the next frame
/// (OpenGL calls are only allowed on the thread that opened the window).
/// </summary>
public static class NativeResources
{
    private static readonly ConcurrentQueue<Action> PendingFrees = new();
    private static readonly ConcurrentDictionary<string, int> LiveCounts = new(StringComparer.Ordinal);

    /// <summary>GPU copies made and not yet released, by kind (mesh, texture, render texture): a leak grows one.</summary>
    public static IReadOnlyDictionary<string, int> Live() => new SortedDictionary<string, int>(LiveCounts, StringComparer.Ordinal);

    internal static void Count(string kind, int change) => LiveCounts.AddOrUpdate(kind, change, (_, n) => n + change);

    internal static void Enqueue(Action free) => PendingFrees.Enqueue(free);

    /// <summary>Frees what finalizers queued; called on the render thread.</summary>
    internal static void FreePending()
    {
        while (PendingFrees.TryDequeue(out var free))
            free();
    }
}

/// <summary>
/// One GPU copy that lives as long as its managed owner: <see cref="Free"/> releases it at once (render thread);
/// when the owner is collected unfreed, the finalizer hands the same release to <see cref="NativeResources"/>.
/// </summary>
internal abstract class NativeResource
{
    protected NativeResource() => NativeResources.Count(Kind, 1);

    public bool Freed { get; private set; }

    private string Kind => GetType().Name;

    /// <summary>The release of the handles held now; it must not touch this object when it runs.</summary>
    protected abstract Action Release();

    public void Free()
    {
        if (Freed)
            return;
        Freed = true;
        NativeResources.Count(Kind, -1);
        Release()();
        GC.SuppressFinalize(this);
    }

    ~NativeResource()
    {
        if (Freed)
            return;
        NativeResources.Count(Kind, -1);
        NativeResources.Enqueue(Release());
    }
}

/// <summary>A mesh's uploaded sub-meshes.</summary>
internal sealed class NativeMesh(RlMesh[] parts, int version) : NativeResource
{
    public RlMesh[] Parts { get; } = parts;
    public int Version { get; } = version;

    protected override Action Release()
    {
        var parts = Parts;
        return () => { foreach (var p in parts) Raylib.UnloadMesh(p); };
    }
}

/// <summary>An uploaded picture texture.</summary>
internal sealed class NativeTexture : NativeResource
{
    public RlTexture Texture;
    public int Version;
    public int SamplingVersion;

    protected override Action Release()
    {
        var t = Texture;
        return () => Raylib.UnloadTexture(t);
    }
}

/// <summary>A render texture's framebuffer with colour texture and depth buffer.</summary>
internal sealed class NativeRenderTexture : NativeResource
{
    public RenderTexture2D Target;
    public int Version;
    public int SamplingVersion;

    protected override Action Release()
    {
        var t = Target;
        return () => Raylib.UnloadRenderTexture(t);
    }
}
