using Velkars.Shared.App;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// A named writer on the shared log port: the command dispatch writes the errors of module methods here, the
/// modules their warnings; the name is the line's source.
/// </summary>
public sealed class SharedLogicLogger(string name)
{
    public string Name { get; } = name;

    public void Error(string message, Exception? exception = null) => SharedLog.Error(Name, message, exception);

    public void Warning(string message) => SharedLog.Warning(Name, message);
}
