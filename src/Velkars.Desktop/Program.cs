namespace Velkars.Desktop;

/// <summary>The game's executable: reads the command line, picks the edition and starts the host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("Velkars: " + e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // The window host is not wired in yet: say what would start and leave cleanly.
        Console.WriteLine(
            $"Velkars {Shared.App.VersionInfo.Version} ({options.Edition} edition, " +
            $"{(options.Online ? "online" : "offline")}, {(options.Headless ? "headless" : $"{options.Width}x{options.Height} window")}): " +
            "the game host is not available in this build yet.");
        return 0;
    }
}
