
namespace Velkars.Sync.Storage.Legacy;

public enum ExceptionType
{
    WrongCRC = 0,
}

/// <summary>A damaged record in the legacy command log.</summary>
public sealed class CommandLogException(ExceptionType type) : Exception("Command log error: " + type)
{
    public ExceptionType Type { get; } = type;
}
