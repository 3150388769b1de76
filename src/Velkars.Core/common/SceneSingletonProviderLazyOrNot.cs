using Velkars.Engine.Content;
using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>
/// A scene service made from a template path (or a bare object when there is none), created at registration
/// unless lazy, and made again whenever the instance is gone. Never built up.
/// </summary>
public sealed class SceneSingletonProviderLazyOrNot<T> : LazyOrNotProvider<T> where T : Component
{
    private readonly bool _persistent;

    public SceneSingletonProviderLazyOrNot(bool persistent, bool lazyInit, string? fullPath) : base(fullPath)
    {
        _persistent = persistent;
        CreateUnlessLazy(lazyInit);
    }

    protected override T Create()
    {
        if (!string.IsNullOrEmpty(_fullPath))
        {
            GameObject? copy = Templates.Instantiate(_fullPath);
            T? component = copy?.GetComponent<T>();
            if (component != null)
            {
                if (_persistent)
                    EngineObject.DontDestroyOnLoad(component.GameObject);
                return component;
            }
            if (copy != null)
                EngineObject.Destroy(copy);
            Log.Warning("No template with a " + typeof(T).FullName + " component at \"" + _fullPath +
                        "\": creating a new object with a " + typeof(T).FullName + " component");
        }
        var go = new GameObject(typeof(T).FullName!);
        T created = go.AddComponent<T>();
        if (_persistent)
            EngineObject.DontDestroyOnLoad(go);
        return created;
    }
}
