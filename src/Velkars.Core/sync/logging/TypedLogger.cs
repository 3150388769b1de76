using System.Globalization;
using Velkars.Engine.Core;

namespace Velkars.Sync.Logging;

/// <summary>
/// A logger over the engine log with a fixed tag: the full name of <typeparamref name="T"/>, or the tag given. Tagged
/// lines read "tag: message".
/// </summary>
public class TypedLogger<T>
{
    public TypedLogger() : this(typeof(T).FullName ?? typeof(T).Name)
    {
    }

    public TypedLogger(string tag)
    {
        Tag = tag ?? "";
    }

    public string Tag { get; }

    public void Log(LogType type, object? message) => Write(type, Tagged(message));

    /// <summary>The context names the object the line is about; the engine log keeps only the text.</summary>
    public void Log(LogType type, object? message, object? context) => Write(type, Tagged(message));

    public void Log(object? message) => Log(LogType.Log, message);

    public void LogWarning(object? message) => Log(LogType.Warning, message);

    public void LogError(object? message) => Log(LogType.Error, message);

    public void LogFormat(LogType type, string format, params object?[] args) =>
        Log(type, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Forwarded without the tag.</summary>
    public void LogFormat(LogType type, object? context, string format, params object?[] args) =>
        Write(type, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Forwarded without the tag.</summary>
    public void LogException(Exception exception) => Engine.Core.Log.Exception(exception);

    public void LogException(Exception exception, object? context) => Engine.Core.Log.Exception(exception);

    /// <summary>The engine log takes every type.</summary>
    public bool IsLogTypeAllowed(LogType type) => true;

    private string Tagged(object? message) => Tag + ": " + (message?.ToString() ?? "Null");

    private static void Write(LogType type, string text) => Engine.Core.Log.Write(type, text, null);
}
