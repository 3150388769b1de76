using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>
/// A service that lives on a scene object: the component found in the loaded scenes, else a copy of the
/// template "Singleton/" + class name, else a new bare object carrying it. Every new instance is built up once,
/// on the resolution that obtained it; a persistent one is kept across scene loads. A destroyed instance is
/// replaced on the next resolution.
/// </summary>
public sealed class SceneSingletonProvider<T> : IObjectProvider<T> where T : Component
{
    public const string TemplatePrefix = "Singleton/";

    private readonly bool _persistent;
    private T? _instance;
    private T? _builtUp;

    public SceneSingletonProvider(bool persistent)
    {
        _persistent = persistent;
    }

    public T GetObject(Container container)
    {
        if (!EngineObject.IsValid(_instance))
            _instance = Obtain();
        T instance = _instance;
        if (!ReferenceEquals(_builtUp, instance))
        {
            _builtUp = instance;
            container.BuildUp(typeof(T), instance);
        }
        if (_persistent)
            EngineObject.DontDestroyOnLoad(instance.GameObject);
        return instance;
    }

    private static T Obtain()
    {
        List<T> found = EngineObject.FindObjectsOfType<T>();
        if (found.Count > 1)
        {
            Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton with type " +
                      typeof(T).Name + " Reopenning the scene might fix it.");
        }
        if (found.Count > 0)
            return found[0];
        return ScenePlacement.FromTemplateOrBare<T>(TemplatePrefix + typeof(T).Name) ??
               throw new ContainerException("Can't find component \"" + typeof(T).FullName + "\" of template \"" +
                                            TemplatePrefix + typeof(T).Name + "\"");
    }
}

/// <summary>
/// A settings asset at a given path, used as stored (not copied), else a new empty one; created at registration
/// unless lazy; never built up.
/// </summary>
public sealed class AssetSingletonProviderLazyOrNot<T> : LazyOrNotProvider<T> where T : DataAsset
{
    public AssetSingletonProviderLazyOrNot(bool lazyInit, string? fullPath) : base(fullPath) => CreateUnlessLazy(lazyInit);

    protected override T Create()
    {
        if (!string.IsNullOrEmpty(_fullPath))
        {
            T? stored = DataAssets.Load<T>(_fullPath);
            if (stored != null)
                return stored;
            Log.Warning("No asset at \"" + _fullPath + "\": creating a new " + typeof(T).FullName);
        }
        T created = DataAsset.Create<T>();
        created.Name = typeof(T).FullName!;
        return created;
    }
}

/// <summary>A new copy of a template on every resolution (its T component, or the object itself). Never built up.</summary>
public sealed class ResourceProvider<T> : IObjectProvider<T> where T : class
{
    private readonly string _path;

    public ResourceProvider(string path)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
    }

    public T GetObject(Container container)
    {
        GameObject copy = Templates.Instantiate(_path) ??
                          throw new ContainerException("Can't find template \"" + _path + "\"");
        if (copy is T asObject)
            return asObject;
        return copy.GetComponent<T>() ??
               throw new ContainerException("Can't find component \"" + typeof(T).FullName + "\" of template \"" +
                                            _path + "\"");
    }
}

/// <summary>The first T in the loaded scenes, searched anew every time; null when there is none.</summary>
public sealed class SceneSearchByTypeProvider<T> : IObjectProvider<T?> where T : class
{
    public T? GetObject(Container container) => EngineObject.FindObjectOfType<T>();
}

/// <summary>The first T in the loaded scenes; a failure when there is none.</summary>
public sealed class SceneComponentProvider<T> : IObjectProvider<T> where T : class
{
    public T GetObject(Container container) =>
        EngineObject.FindObjectOfType<T>() ??
        throw new ContainerException("Can't find component \"" + typeof(T).FullName + "\"!");
}

/// <summary>How scene services are placed when none is found.</summary>
internal static class ScenePlacement
{
    /// <summary>
    /// A copy of the template renamed after T's full name and its T component; a new bare object named after T
    /// carrying a new T when there is no template; null when the template lacks a T (the copy is removed).
    /// </summary>
    public static T? FromTemplateOrBare<T>(string templatePath) where T : Component
    {
        GameObject? copy = Templates.Instantiate(templatePath);
        if (copy == null)
            return new GameObject(typeof(T).FullName!).AddComponent<T>();
        copy.Name = typeof(T).FullName!;
        T? component = copy.GetComponent<T>();
        if (component == null)
            EngineObject.Destroy(copy);
        return component;
    }
}
