namespace Velkars.Sync.Logging;

/// <summary>The platform a message came from.</summary>
public enum Platform
{
    Android = 0,
    iOS = 1,
    Editor = 2,
    Standalone = 3,
    Other = 4,
}
