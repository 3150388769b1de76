namespace Velkars.Sync.Logging;

/// <summary>Engine error texts posted to "CountLogError.ashx".</summary>
public class LogErrorsPack
{
    public string Game = "";
    public List<string> Errors = new();
}
