using Velkars.Tools;

namespace Velkars.RoomServer;

/// <summary>
/// The loopback room server stand-in used by tests and local play:
/// <c>Velkars.RoomServer [--port N] [--bind ADDR] [--app-id ID] [--game-version V] [--moderator-token-file PATH]... [--no-stdin]</c>.
/// Moderator tokens come from a file or the environment (see <see cref="ModeratorTokenOptions"/>), never a claimed id.
/// Prints the port it listens on; stops on Ctrl-C, SIGTERM, or when its standard input is closed.
/// </summary>
public static class Program
{
    public const string Description = "Velkars loopback room server";

    /// <summary>The port used when none is given.</summary>
    public const int DefaultPort = Velkars.Engine.Networking.RoomClientSettings.DefaultPort;

    public static int Main(string[] args)
    {
        var options = new RoomServerOptions { Port = DefaultPort };
        bool watchStdin = true;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            if (ModeratorTokenOptions.TryTake(args, ref i, options.ModeratorTokens, Console.Error) is { } taken)
            {
                if (!taken)
                    return 2;
                continue;
            }
            switch (args[i])
            {
                case "--port" when int.TryParse(Next(), out int port) && port is >= 0 and <= 65535:
                    options.Port = port;
                    break;
                case "--bind" when Next() is { } bind: options.BindAddress = bind; break;
                case "--app-id" when Next() is { } appId: options.AppId = appId; break;
                case "--game-version" when Next() is { } version: options.GameVersion = version; break;
                case "--moderator":
                    Console.Error.WriteLine("--moderator PLAYER-ID is not honoured: an id can be claimed by anyone; give moderators a --moderator-token");
                    return 2;
                case "--no-stdin": watchStdin = false; break;
                case "--help" or "-h":
                    Console.WriteLine(Description);
                    Console.WriteLine("usage: Velkars.RoomServer [--port N] [--bind ADDR] [--app-id ID] [--game-version V] [--moderator-token-file PATH]... [--no-stdin]");
                    Console.WriteLine(ModeratorTokenOptions.UsageText);
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument: {args[i]}");
                    return 2;
            }
        }

        if (!ModeratorTokenOptions.TakeEnvironment(options.ModeratorTokens, Console.Error))
            return 2;
        using var server = new RoomServerHost(options);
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
}
