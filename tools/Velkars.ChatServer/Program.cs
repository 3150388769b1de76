using Velkars.Tools;
using Velkars.Shared.Chat;

namespace Velkars.ChatServer;

/// <summary>
/// The loopback chat server stand-in used by tests and local play:
/// <c>Velkars.ChatServer [--port N] [--bind ADDR] [--moderator-token-file PATH]... [--no-stdin]</c>.
/// Prints the address it listens on; stops on Ctrl-C, SIGTERM, or when its standard input is closed.
/// A moderator proves the right with a token (a secret of at least 16 characters the operator hands out), never
/// with an id a client could claim.
/// </summary>
public static class Program
{
    public const string Description = "Velkars loopback chat server";
    public const string Usage = "usage: Velkars.ChatServer [--port N] [--bind ADDR] [--moderator-token-file PATH]... [--no-stdin]\n" + ModeratorTokenOptions.UsageText;

    public static int Main(string[] args)
    {
        var options = new ChatServerOptions { Port = Consts.ChatPort };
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
                case "--moderator":
                    Console.Error.WriteLine("--moderator ID is not honoured: an id can be claimed by anyone; give moderators a --moderator-token");
                    return 2;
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

        if (!ModeratorTokenOptions.TakeEnvironment(options.ModeratorTokens, Console.Error))
            return 2;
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
}
