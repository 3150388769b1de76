using System.Runtime.InteropServices;
using Velkars.Engine.Core;

namespace Velkars.Engine.Desktop;

/// <summary>
/// The renderer and vendor texts of the window's OpenGL context ("Mesa llvmpipe", "NVIDIA GeForce ..."), read
/// from the system's GL library once the window is open; null where the library or the call is missing.
/// </summary>
internal static class GlStrings
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    public static (string? Renderer, string? Vendor) Read()
    {
        foreach (string name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr library))
                continue;
            try
            {
                if (!NativeLibrary.TryGetExport(library, "glGetString", out IntPtr export))
                    continue;
                unsafe
                {
                    var getString = (delegate* unmanaged<uint, IntPtr>)export;
                    return (Text(getString(GlRenderer)), Text(getString(GlVendor)));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning("The OpenGL renderer could not be read: " + e.Message);
            }
        }
        return (null, null);
    }

    private static string? Text(IntPtr p) => p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
}
