namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// The engine's own log hook (this assembly has no logging framework): the command dispatch writes the
/// errors of module methods here; the program subscribes a writer to <see cref="MessageLogged"/>.
/// </summary>
public sealed class SharedLogicLogger(string name)
{
    public string Name { get; } = name;

    /// <summary>Raised for every line: level ("Error", ...), message text and the attached failure, if any.</summary>
    public event Action<string, string, Exception?>? MessageLogged;

    public void Error(string message, Exception? exception = null) => MessageLogged?.Invoke("Error", message, exception);

    public void Warning(string message) => MessageLogged?.Invoke("Warning", message, null);
}
