using Velkars.Engine.Platform;
using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>
/// The device facts the quality choice reads, taken from the desktop: processor cores and frequency, main and
/// video memory, the GPU's renderer text and the graphics tier judged from it. Tests replace <see cref="Current"/>.
/// </summary>
public class DesktopDeviceFacts
{
    public int ProcessorCount;
    /// <summary>MHz; 0 when the system does not tell.</summary>
    public int ProcessorFrequency;
    /// <summary>Megabytes; 0 when unknown.</summary>
    public int SystemMemory;
    /// <summary>Megabytes; 0 when unknown.</summary>
    public int GraphicsMemory;
    /// <summary>The OpenGL renderer text of the window's context ("llvmpipe (LLVM 15.0.6, 256 bits)", ...).</summary>
    public string GpuName = "";
    public int ScreenWidth, ScreenHeight;

    /// <summary>The graphics tier, 0-based: see <see cref="TierOf"/>.</summary>
    public int GraphicsTier => TierOf(GpuName);

    /// <summary>The facts of this machine now; a test can install its own.</summary>
    private static readonly WorldLocal<Func<DesktopDeviceFacts>> CurrentSlot = new(static () => Read, heldByHost: true);
    public static Func<DesktopDeviceFacts> Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }

    public static DesktopDeviceFacts Read() => new()
    {
        ProcessorCount = SystemInfo.ProcessorCount,
        ProcessorFrequency = SystemInfo.ProcessorFrequency,
        SystemMemory = SystemInfo.SystemMemorySize,
        GraphicsMemory = SystemInfo.GraphicsMemorySize,
        GpuName = SystemInfo.GraphicsDeviceName ?? "",
        ScreenWidth = Screen.Width,
        ScreenHeight = Screen.Height,
    };

    private static readonly string[] Discrete = { "nvidia", "geforce", "quadro", "rtx", "radeon rx", "radeon pro", "amd radeon", "arc a" };
    private static readonly string[] Software = { "llvmpipe", "softpipe", "swrast", "swiftshader", "software", "lavapipe" };

    /// <summary>
    /// 2 for a discrete GPU (NVIDIA, AMD Radeon, Intel Arc), 1 for the rest: integrated GPUs, renderers the
    /// driver does not name, and the software renderers, which on a desktop processor draw the medium level in time.
    /// </summary>
    public static int TierOf(string? gpuName)
    {
        string name = (gpuName ?? "").ToLowerInvariant();
        if (Software.Any(name.Contains))
            return 1;
        return Discrete.Any(name.Contains) ? 2 : 1;
    }

    /// <summary>Whether the renderer draws on the processor (no GPU).</summary>
    public bool IsSoftwareRenderer => Software.Any(GpuName.ToLowerInvariant().Contains);
}
