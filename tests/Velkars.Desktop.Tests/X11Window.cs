using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Finds the game's window on the test's X display and talks to it as a desktop would: keys through xdotool
/// (XTEST events, which the window library sees) and the close request a window manager sends.
/// </summary>
internal static class X11Window
{
    /// <summary>The id of the window of process <paramref name="pid"/> with exactly this title, waiting for it to appear; 0 when it did not.</summary>
    public static long Find(int pid, string title, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var (rc, output) = Xdotool("search", "--all", "--pid", pid.ToString(), "--name", "^" + title + "$");
            if (rc == 0 && long.TryParse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), out var id))
                return id;
            Thread.Sleep(200);
        }
        return 0;
    }

    /// <summary>Presses and releases a key in the focused window, held for a while so a frame sees it.</summary>
    public static void Tap(long window, string key)
    {
        Xdotool("windowfocus", window.ToString());
        Xdotool("keydown", key);
        Thread.Sleep(250);
        Xdotool("keyup", key);
    }

    /// <summary>Moves the window to a place on the display (windows side by side do not cover each other).</summary>
    public static void Move(long window, int x, int y) =>
        Xdotool("windowmove", window.ToString(), x.ToString(), y.ToString());

    /// <summary>
    /// What the window shows now, as an 8-bit RGB PNG file (ImageMagick's import; left to itself it writes a plain
    /// picture, a frame still being faded in say, in a smaller format); false when it could not be taken.
    /// </summary>
    public static bool Capture(long window, string file)
    {
        File.Delete(file);
        var psi = new ProcessStartInfo("import", ["-window", window.ToString(), "-depth", "8", "PNG24:" + file]) { RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(psi);
        if (process == null)
            return false;
        process.StandardError.ReadToEnd();
        return process.WaitForExit(20000) && process.ExitCode == 0 && File.Exists(file);
    }

    /// <summary>Resizes the window, as a user dragging its border would.</summary>
    public static void Resize(long window, int width, int height) =>
        Xdotool("windowsize", window.ToString(), width.ToString(), height.ToString());

    /// <summary>Asks the window to close, as the window manager's close button does (WM_DELETE_WINDOW).</summary>
    public static void RequestClose(long window)
    {
        // The library's default error handler ends the process (the test host) on any X error, for instance
        // when the window is already gone: report errors as a failed test instead.
        XSetErrorHandler(IgnoreErrors);
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException("cannot open the X display");
        try
        {
            var e = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = (IntPtr)window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
                Data1 = IntPtr.Zero,
            };
            XSendEvent(display, (IntPtr)window, false, IntPtr.Zero, ref e);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    internal static (int Code, string Output) Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private const int ClientMessage = 33;

    // XEvent is a union of 24 longs; the client-message member is laid out as below on 64-bit Linux.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public IntPtr Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public IntPtr Window;
        [FieldOffset(40)] public IntPtr MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public IntPtr Data0;
        [FieldOffset(64)] public IntPtr Data1;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, ref XClientMessageEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
