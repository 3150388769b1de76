namespace Velkars.Shared.App;

/// <summary>The container's exception type; providers that cannot find their object throw it.</summary>
public class ContainerException : Exception
{
    public ContainerException()
    {
    }

    public ContainerException(string message) : base(message)
    {
    }

    public ContainerException(string message, Exception inner) : base(message, inner)
    {
    }
}
