using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>Keeps one instance, made at registration unless lazy and made again whenever it is gone; never built up.</summary>
public abstract class LazyOrNotProvider<T> : IObjectProvider<T> where T : EngineObject
{
    protected readonly string? _fullPath;
    private T? _instance;

    protected LazyOrNotProvider(string? fullPath)
    {
        _fullPath = fullPath;
    }

    public T GetObject(Container container)
    {
        if (!EngineObject.IsValid(_instance))
            _instance = Create();
        return _instance;
    }

    protected void CreateUnlessLazy(bool lazyInit)
    {
        if (!lazyInit)
            _instance = Create();
    }

    protected abstract T Create();
}
