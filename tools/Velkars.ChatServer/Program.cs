namespace Velkars.ChatServer;

/// <summary>The loopback chat server stand-in used by tests and local play.</summary>
public static class Program
{
    public const string Description = "Velkars loopback chat server";

    public static int Main(string[] args)
    {
        Console.WriteLine(Description + ": nothing to serve yet.");
        return 0;
    }
}
