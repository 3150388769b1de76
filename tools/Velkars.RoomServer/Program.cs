namespace Velkars.RoomServer;

/// <summary>The loopback room server stand-in used by tests and local play.</summary>
public static class Program
{
    public const string Description = "Velkars loopback room server";

    public static int Main(string[] args)
    {
        Console.WriteLine(Description + ": nothing to serve yet.");
        return 0;
    }
}
