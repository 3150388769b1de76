using Velkars.Engine.Core;
namespace Velkars.Engine.Rendering;

/// <summary>The pixel format of a render texture.</summary>
public enum RenderTextureFormat
{
    Default = 0,
    ARGB32 = 1,
}

/// <summary>
/// A texture a camera draws into (its <see cref="Camera.TargetTexture"/>), then sampled like any texture.
/// The backend makes the native buffer when it is first used and remakes it when the size changes.
/// Temporary textures come from a pool keyed by size, depth and format.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> Pool = new();
    private int _width, _height;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        SetSize(width, height);
        Depth = depth;
        Format = format;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Bits of the depth buffer: 0 (none), 16 or 24.</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>True while the native buffer exists (after <see cref="Create"/> or first use, until <see cref="Release"/>).</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>Raised by size changes and releases; the backend remakes its buffer when it differs.</summary>
    internal int Version { get; private set; } = 1;

    internal bool InPool { get; private set; }

    /// <summary>Called by the backend to free the native buffer of a released texture.</summary>
    private static readonly WorldLocal<Action<RenderTexture>?> NativeReleaseSlot = new(static () => default!, heldByHost: true);
    internal static Action<RenderTexture>? NativeRelease { get => NativeReleaseSlot.Value; set => NativeReleaseSlot.Value = value; }

    /// <summary>Resizes; the content is lost.</summary>
    public void SetSize(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), "a render texture is at least 1 × 1");
        if (width == _width && height == _height)
            return;
        _width = width;
        _height = height;
        Version++;
    }

    /// <summary>Asks for the native buffer now (it is also made on first use).</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the native buffer; the texture can be used again and is then made anew.</summary>
    public void Release()
    {
        NativeRelease?.Invoke(this);
        IsCreated = false;
        Version++;
    }

    /// <summary>A texture of that size from the pool, or a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        for (int i = 0; i < Pool.Count; i++)
        {
            var rt = Pool[i];
            if (rt._width == width && rt._height == height && rt.Depth == depth && rt.Format == format)
            {
                Pool.RemoveAt(i);
                rt.InPool = false;
                return rt;
            }
        }
        return new RenderTexture(width, height, depth, format) { Name = "Temporary" };
    }

    /// <summary>Gives a temporary texture back to the pool; a texture already there is not added twice.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture == null || texture.InPool)
            return;
        texture.InPool = true;
        Pool.Add(texture);
    }

    /// <summary>Frees every pooled texture (at scene changes and shutdown).</summary>
    public static void ReleaseAllTemporary()
    {
        foreach (var rt in Pool)
        {
            rt.InPool = false;
            rt.Release();
        }
        Pool.Clear();
    }

    internal static int PooledCount => Pool.Count;
}
