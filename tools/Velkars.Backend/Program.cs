namespace Velkars.Backend;

/// <summary>The loopback game backend stand-in used by tests and local play.</summary>
public static class Program
{
    public const string Description = "Velkars loopback game backend";

    public static int Main(string[] args)
    {
        Console.WriteLine(Description + ": nothing to serve yet.");
        return 0;
    }
}
