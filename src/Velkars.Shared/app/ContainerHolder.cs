namespace Velkars.Shared.App;

/// <summary>Holds the process-wide root container.</summary>
public static class ContainerHolder
{
    private static Container? _container;

    /// <summary>The root container; created empty on the first read when none was set.</summary>
    public static Container Container
    {
        get => _container ??= new Container();
        set => _container = value;
    }
}
