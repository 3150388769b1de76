using System.Collections.Concurrent;
using Raylib_cs;
using Velkars.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Velkars.Engine.Desktop;

/// <summary>
/// GPU copies of managed meshes and textures. Each lives as long as its managed owner; when the owner is
/// collected, the finalizer queues the native buffers, and the render thread frees them at the next frame
/// (OpenGL calls are only allowed on the thread that opened the window).
/// </summary>
internal static class NativeResources
{
    private static readonly ConcurrentQueue<Action> PendingFrees = new();

    public static void Enqueue(Action free) => PendingFrees.Enqueue(free);

    /// <summary>Frees what finalizers queued; called on the render thread.</summary>
    public static void FreePending()
    {
        while (PendingFrees.TryDequeue(out var free))
            free();
    }
}

/// <summary>A mesh's uploaded sub-meshes.</summary>
internal sealed class NativeMesh
{
    public NativeMesh(RlMesh[] parts, int version)
    {
        Parts = parts;
        Version = version;
    }

    public RlMesh[] Parts { get; }
    public int Version { get; }
    private bool _freed;

    public void Free()
    {
        if (_freed)
            return;
        _freed = true;
        foreach (var p in Parts)
            Raylib.UnloadMesh(p);
        GC.SuppressFinalize(this);
    }

    ~NativeMesh()
    {
        if (_freed)
            return;
        var parts = Parts;
        NativeResources.Enqueue(() => { foreach (var p in parts) Raylib.UnloadMesh(p); });
    }
}

/// <summary>An uploaded picture texture.</summary>
internal sealed class NativeTexture
{
    public RlTexture Texture;
    public int Version;
    public int SamplingVersion;
    public bool Freed;

    public void Free()
    {
        if (Freed)
            return;
        Freed = true;
        Raylib.UnloadTexture(Texture);
        GC.SuppressFinalize(this);
    }

    ~NativeTexture()
    {
        if (Freed)
            return;
        var t = Texture;
        NativeResources.Enqueue(() => Raylib.UnloadTexture(t));
    }
}

/// <summary>A render texture's framebuffer with colour texture and depth buffer.</summary>
internal sealed class NativeRenderTexture
{
    public RenderTexture2D Target;
    public int Version;
    public int SamplingVersion;
    public bool Freed;

    public void Free()
    {
        if (Freed)
            return;
        Freed = true;
        Raylib.UnloadRenderTexture(Target);
        GC.SuppressFinalize(this);
    }

    ~NativeRenderTexture()
    {
        if (Freed)
            return;
        var t = Target;
        NativeResources.Enqueue(() => Raylib.UnloadRenderTexture(t));
    }
}
