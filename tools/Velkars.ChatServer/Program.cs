using Velkars.Tools;
using Velkars.Shared.Chat;

namespace Velkars.ChatServer;

/// <summary>
/// The loopback chat server stand-in used by tests and local play:
/// <c>Velkars.ChatServer [--port N] [--bind ADDR] [--moderator ID]... [--no-stdin]</c>.
/// Prints the address it listens on; stops on Ctrl-C, SIGTERM, or when its standard input is closed.
/// A moderator ID is a player id (a GUID) or the hexadecimal identity bytes a client logs in with.
/// </summary>
public static class Program
{
    public const string Description = "Velkars loopback chat server";
    public const string Usage = "usage: Velkars.ChatServer [--port N] [--bind ADDR] [--moderator ID]... [--no-stdin]";

    public static int Main(string[] args)
    {
        var options = new ChatServerOptions { Port = Consts.ChatPort };
        bool watchStdin = true;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(Next(), out int port) && port is >= 0 and <= 65535:
                    options.Port = port;
                    break;
                case "--bind" when Next() is { } bind: options.BindAddress = bind; break;
                case "--moderator" when ParseIdentity(Next()) is { } id: options.Moderators.Add(id); break;
                case "--no-stdin": watchStdin = false; break;
                case "--help" or "-h":
                    Console.WriteLine(Description);
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        using var server = new ChatServerHost(options);
        try
        {
            server.Start();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        Console.WriteLine($"{Description} listening on {options.BindAddress}:{server.Port}");
        Console.Out.Flush();

        StopSignal.Wait(watchStdin);
        server.Stop();
        return 0;
    }

    /// <summary>The identity bytes of a GUID (in the layout clients send) or of a hexadecimal text; null otherwise.</summary>
    internal static byte[]? ParseIdentity(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        if (Guid.TryParse(text, out var guid))
            return guid.ToByteArray();
        try
        {
            byte[] bytes = Convert.FromHexString(text.Trim());
            return bytes.Length > 0 ? bytes : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
