using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Velkars.Engine.Core;

namespace Velkars.Engine.Desktop.Input;

/// <summary>
/// Every mouse-button press the window receives, also one released again before the frame polls. Raylib keeps
/// only each button's state at the end of its event poll, so a click whose press and release arrive together (a
/// fast click, a touchpad tap, <c>xdotool click</c>) would never be seen down. Raylib links its window library in
/// privately; its mouse-button callback setter is found in the library's own symbol table, checked against an
/// exported function of the same library, and our callback is put in front of Raylib's (which still runs). When
/// the symbol cannot be found or does not check out, nothing is hooked and only the polled state is used (logged
/// once).
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const string SetterSymbol = "glfwSetMouseButtonCallback";
    private const string AnchorSymbol = "GetKeyPressed";
    private const int GlfwPress = 1;

    private static delegate* unmanaged<nint, int, int, int, void> _previous;
    private static int _pressedMask;
    private static bool _tried;

    /// <summary>Whether presses are being recorded.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Hooks the open window once; safe to call every frame.</summary>
    public static void EnsureHooked()
    {
        if (_tried)
            return;
        _tried = true;
        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
                return;
            nint setter = FindPrivateFunction(SetterSymbol);
            if (setter == 0)
            {
                Log.Warning("Mouse: press events not hooked (no " + SetterSymbol + " in the window library); very short clicks may be missed");
                return;
            }
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
            _previous = set(window, &OnButton);
            Hooked = true;
        }
        catch (Exception e)
        {
            Log.Warning("Mouse: press events not hooked (" + e.Message + "); very short clicks may be missed");
        }
    }

    /// <summary>The buttons (bit per button) pressed since the last call, forgetting them.</summary>
    public static int TakePressed()
    {
        int mask = _pressedMask;
        _pressedMask = 0;
        return mask;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < 31)
            _pressedMask |= 1 << button;
        if (_previous != null)
            _previous(window, button, action, mods);
    }

    /// <summary>
    /// The address of a non-exported function of the loaded Raylib library: its value in the file's symbol table
    /// plus the library's load address, accepted only when the same sum gives the exported anchor's address.
    /// </summary>
    private static nint FindPrivateFunction(string name)
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        (nint start, string path)? mapped = FindMapping("libraylib");
        if (mapped is not { } m)
            return 0;
        var symbols = ReadSymbols(File.ReadAllBytes(m.path), name, AnchorSymbol);
        if (!symbols.TryGetValue(name, out ulong value) || !symbols.TryGetValue(AnchorSymbol, out ulong anchor))
            return 0;
        nint handle = NativeLibrary.Load(m.path);
        if (!NativeLibrary.TryGetExport(handle, AnchorSymbol, out nint exported) || exported != m.start + (nint)anchor)
            return 0;
        return m.start + (nint)value;
    }

    private static (nint, string)? FindMapping(string library)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[5].Contains(library, StringComparison.Ordinal) || Convert.ToInt64(parts[2], 16) != 0)
                continue;
            long start = Convert.ToInt64(parts[0].Split('-')[0], 16);
            return ((nint)start, parts[5].Trim());
        }
        return null;
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's full symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        long shoff = BitConverter.ToInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A);
        int shnum = BitConverter.ToUInt16(elf, 0x3C);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            long sh = shoff + (long)i * shentsize;
            if (sh + 64 > elf.Length)
                break;
            uint type = BitConverter.ToUInt32(elf, (int)sh + 4);
            if (type != 2)   // the full symbol table
                continue;
            long offset = BitConverter.ToInt64(elf, (int)sh + 0x18);
            long size = BitConverter.ToInt64(elf, (int)sh + 0x20);
            int link = BitConverter.ToInt32(elf, (int)sh + 0x28);
            long entsize = BitConverter.ToInt64(elf, (int)sh + 0x38);
            long strSh = shoff + (long)link * shentsize;
            if (entsize < 24 || strSh + 64 > elf.Length || offset + size > elf.Length)
                continue;
            long strOffset = BitConverter.ToInt64(elf, (int)strSh + 0x18);
            for (long e = offset; e + entsize <= offset + size; e += entsize)
            {
                int nameAt = BitConverter.ToInt32(elf, (int)e);
                if ((elf[(int)e + 4] & 0xf) != 2)   // functions only
                    continue;
                long at = strOffset + nameAt;
                if (at < 0 || at >= elf.Length)
                    continue;
                int end = Array.IndexOf(elf, (byte)0, (int)at);
                if (end < 0)
                    continue;
                string symbol = Encoding.ASCII.GetString(elf, (int)at, end - (int)at);
                if (wanted.Contains(symbol))
                    found[symbol] = BitConverter.ToUInt64(elf, (int)e + 8);
            }
        }
        return found;
    }
}
