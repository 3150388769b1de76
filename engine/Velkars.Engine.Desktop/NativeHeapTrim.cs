using System.Runtime.InteropServices;
using Velkars.Engine.Core;

namespace Velkars.Engine.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system a while after each scene change. A battle's native buffers
/// (the software renderer's copies of meshes and textures, the sound's samples) are freed when the battle goes,
/// but the C allocator keeps the freed blocks in its heaps; left there, the process grew by megabytes a battle
/// although nothing stayed in use. The wait lets the leaving scene's finalised copies be freed first.
/// </summary>
internal sealed class NativeHeapTrim : IEngineSystem
{
    /// <summary>Frames between a scene unloading and the trim.</summary>
    public const int DelayFrames = 90;

    private int _countdown = -1;
    private static bool _unavailable;

    public void SceneUnloading(Scenes.Scene scene) => _countdown = DelayFrames;

    public void EndOfFrame()
    {
        if (_countdown < 0 || --_countdown > 0)
            return;
        _countdown = -1;
        NativeResources.FreePending();
        Trim();
    }

    /// <summary>Returns the C heap's free pages to the system (glibc; elsewhere nothing happens).</summary>
    public static void Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux())
            return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
