/*
 * Turns command-line options, the configuration files and one environment variable into a running
 * local backend, and holds the process open until a stop signal. Main does this in a fixed order:
 * options first, because the content and data folders decide which configuration is loaded, then
 * the configuration, because it can supply the port, then the server. The exit code is 0 for help
 * or a normal stop, 1 when the server cannot start and 2 for a bad command line.
 */
using Velkars.Tools;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Backend;

/// <summary>
/// The loopback game backend stand-in for local play: reads the same configuration files as the client (the
/// signing key from "VelkarsConfig.json" or VELKARS_AUTH_KEY), listens on 127.0.0.1 and prints its address.
/// </summary>
public static class Program
{
    public const string Description = "Velkars loopback game backend";
    public const string Usage =
        "usage: Velkars.Backend [--port N] [--content DIR] [--data DIR] [--edition jet|copter] [--shared-logic-debug true|false]\n" +
        "  --port N     port on 127.0.0.1 (default: the port of DynamicURL in the configuration; 0 = any free port)\n" +
        "  --content    folder of the shipped VelkarsConfig.json and sharedConfig.json (default: next to the program)\n" +
        "  --data       folder whose files of the same names override them, and where the players are kept (" + PlayerStore.FileName + ";\n" +
        "               without it they live in memory and a restart forgets them)\n" +
        "  --edition    whose design data to serve: the jet edition's (default) or the helicopter edition's\n" +
        "  --shared-logic-debug  the engine's debug switch while replaying (default: on in Debug builds)\n" +
        "environment: " + LeagueResultVariable + "=PLACE  every new player finished the last league season at that division place";

    /// <summary>Gives every new player an unclaimed result of the last league season at the place it names.</summary>
    public const string LeagueResultVariable = "VELKARS_LEAGUE_LAST_SEASON_PLACE";

    public static int Main(string[] args)
    {
        // Null means no --port was given, which must stay distinct from an explicit 0, a request
        // for any free port.
        int? port = null;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        string? data = null;
        bool isDebug = BackendServer.DebugBuild;
        bool copter = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument, so an option lacking its value fails its
            // guard below and reaches the default case.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Description + "\n" + Usage);
                    return 0;
                // A value that fails the guard also falls to the default case: "--port 70000"
                // parses but is out of range, so the usage is printed and 2 returned. The extra
                // i++ in these cases steps over the value, which would otherwise be read as an
                // option.
                case "--port" when int.TryParse(value, out int p) && p is >= 0 and <= 65535:
                    port = p; i++; break;
                case "--content" when value != null:
                    content = value; i++; break;
                case "--data" when value != null:
                    data = value; i++; break;
                case "--shared-logic-debug" when bool.TryParse(value, out bool d):
                    isDebug = d; i++; break;
                case "--edition" when value is "jet" or "copter":
                    copter = value == "copter"; i++; break;
                default:
                    Console.Error.WriteLine("Unknown or incomplete option " + args[i] + "\n" + Usage);
                    return 2;
            }
        }

        // The shared logic's lines (refused records, module errors) join the stand-in's own output.
        SharedLog.SetSink(static e => Console.WriteLine("Backend: " + e.Text));
        var loader = new ConfigLoader(content, data) { LogError = Console.Error.WriteLine };
        VelkarsConfig config = loader.Load<VelkarsConfig>();
        if (port == null)
            port = Uri.TryCreate(config.DynamicURL, UriKind.Absolute, out var url) ? url.Port : 0;
        BackendServer server;
        try
        {
            server = BackendServer.Start(config, port.Value, isDebug, Console.WriteLine, data, copter);
        }
        catch (Exception e) when (e is ArgumentException or SQLite.SQLiteException or IOException or UnauthorizedAccessException)
        {
            // Only the exception types listed in the filter become a short message and exit code
            // 1; others propagate with their stack trace.
            Console.Error.WriteLine("Cannot start: " + e.Message);
            return 1;
        }
        // Runs after the start because it needs the server's Service. An unset, non-numeric, zero
        // or negative value leaves the setting untouched.
        if (int.TryParse(Environment.GetEnvironmentVariable(LeagueResultVariable), out int place) && place > 0)
            server.Service.Leagues.LastSeasonPlaceForNewPlayers = place;
        using (server)
        {
            // Prints the server's own Url, since a requested port of 0 does not tell which one was
            // picked.
            Console.WriteLine(Description + (copter ? " (helicopter edition)" : "") + " listening on " + server.Url);
            StopSignal.Wait(watchInput: false);
        }
        return 0;
    }
}
