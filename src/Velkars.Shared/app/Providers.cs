namespace Velkars.Shared.App;

/// <summary>An untyped provider: what the container's map stores for each key.</summary>
public interface IProviderWrapper
{
    object? GetObject(Container container);
}

/// <summary>
/// Decides how the object of one registration is obtained. Providers that find or create objects elsewhere
/// (scene objects, templates, assets) implement this and are registered with
/// <see cref="Container.RegisterProvider{T}(IObjectProvider{T}, string?)"/>.
/// </summary>
public interface IObjectProvider<out T>
{
    T GetObject(Container container);
}

/// <summary>Adapts a typed provider to the container's untyped map.</summary>
public sealed class ProviderWrapper<T> : IProviderWrapper
{
    private readonly IObjectProvider<T> _provider;

    public ProviderWrapper(IObjectProvider<T> provider)
    {
        _provider = provider ?? throw new ArgumentNullException(nameof(provider));
    }

    public object? GetObject(Container container) => _provider.GetObject(container);
}

/// <summary>An untyped provider of one fixed object, for registrations under a type known only at run time.</summary>
public sealed class InstanceProviderNonGeneric : IProviderWrapper
{
    private readonly object? _instance;

    public InstanceProviderNonGeneric(object? instance)
    {
        _instance = instance;
    }

    public object? GetObject(Container container) => _instance;
}

/// <summary>Returns the instance given at registration, every time; it is never built up.</summary>
public sealed class InstanceProvider<T> : IObjectProvider<T>
{
    private readonly T _instance;

    public InstanceProvider(T instance)
    {
        _instance = instance;
    }

    public T GetObject(Container container) => _instance;
}

/// <summary>Calls its factory on every resolution; the result is not built up.</summary>
public sealed class CustomProvider<T> : IObjectProvider<T>
{
    private readonly Func<T> _getter;

    public CustomProvider(Func<T> getter)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
    }

    public T GetObject(Container container) => _getter();
}

/// <summary>
/// Makes one T on the first resolution and builds it up; later resolutions return the same instance. The
/// instance is stored before its build-up, so a dependency cycle leading back here receives the instance
/// being built.
/// </summary>
public sealed class SingletonProvider<T> : IObjectProvider<T> where T : new()
{
    private bool _inited;
    private T _instance = default!;

    public T GetObject(Container container)
    {
        if (_inited)
            return _instance;
        _instance = new T();
        _inited = true;
        container.BuildUp(typeof(T), _instance!);
        return _instance;
    }
}

/// <summary>Makes and builds up a new T on every resolution.</summary>
public sealed class ActivatorObjectProvider<T> : IObjectProvider<T> where T : new()
{
    public T GetObject(Container container)
    {
        var instance = new T();
        container.BuildUp(typeof(T), instance!);
        return instance;
    }
}
