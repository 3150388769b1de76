using System.Net.Sockets;

namespace Velkars.Engine.Desktop;

/// <summary>
/// Tells whether an X display is reachable. The native window library aborts the whole process when asked
/// for a window without one, so the host asks first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when <paramref name="display"/> (a DISPLAY value such as ":0" or ":99.0") names a reachable X server.</summary>
    public static bool IsReachable(string? display)
    {
        if (string.IsNullOrWhiteSpace(display))
            return false;
        var (host, number) = Parse(display);
        if (number < 0)
            return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                if (!File.Exists(path) && !Directory.Exists(path) && !IsSocket(path))
                    return false;
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(path));
                return true;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(1)) && tcp.Connected;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Splits a DISPLAY value into its host and display number; the number is -1 when malformed.</summary>
    public static (string Host, int Number) Parse(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0)
            return (display, -1);
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0)
            rest = rest[..dot];
        return int.TryParse(rest, out var n) && n >= 0 ? (host, n) : (host, -1);
    }

    private static bool IsSocket(string path)
    {
        try { return (File.GetAttributes(path) & FileAttributes.Device) != 0 || new FileInfo(path).Exists; }
        catch (Exception) { return false; }
    }
}
