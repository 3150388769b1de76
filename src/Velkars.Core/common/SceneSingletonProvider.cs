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

/// <summary>
/// A settings asset: a private copy of the asset "Singleton/" + class name, else a new empty one named after the
/// class. Built up once per new instance.
/// </summary>
public sealed class AssetSingletonProvider<T> : IObjectProvider<T> where T : DataAsset
{
    private T? _instance;
    private T? _builtUp;

    public T GetObject(Container container)
    {
        if (!EngineObject.IsValid(_instance))
        {
            _instance = DataAssets.LoadCopy<T>(SceneSingletonProvider<Component>.TemplatePrefix + typeof(T).Name);
            if (_instance == null)
            {
                _instance = DataAsset.Create<T>();
                _instance.Name = typeof(T).FullName!;
            }
        }
        T instance = _instance;
        if (!ReferenceEquals(_builtUp, instance))
        {
            _builtUp = instance;
            container.BuildUp(typeof(T), instance);
        }
        return instance;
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

/// <summary>The object at a path with wildcards (<see cref="SceneMaskFinder"/>), its transform, or its first T component.</summary>
public sealed class ScenePathProvider<T> : IObjectProvider<T> where T : class
{
    private static readonly SceneMaskFinder Finder = new();
    private readonly string _path;

    public ScenePathProvider(string path)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
    }

    public T GetObject(Container container)
    {
        GameObject found;
        try
        {
            found = Finder.Find(_path);
        }
        catch (ContainerException)
        {
            throw new ContainerException("Can't find game object \"" + _path + "\"");
        }
        if (found is T asObject)
            return asObject;
        if (found.Transform is T asTransform)
            return asTransform;
        return found.GetComponent<T>() ??
               throw new ContainerException("Can't find component \"" + typeof(T).FullName + "\" of game object \"" +
                                            _path + "\"");
    }
}

/// <summary>
/// The first T among the objects with a tag: an object is looked at when it is the only one with the tag or
/// carries more than its transform.
/// </summary>
public sealed class SceneSearchByTagProvider<T> : IObjectProvider<T> where T : class
{
    private readonly string _tag;

    public SceneSearchByTagProvider(string tag)
    {
        _tag = tag ?? throw new ArgumentNullException(nameof(tag));
    }

    public T GetObject(Container container)
    {
        GameObject[] tagged = GameObject.FindGameObjectsWithTag(_tag);
        if (tagged.Length == 0)
            throw new ContainerException("Can't find game object with tag \"" + _tag + "\"");
        foreach (GameObject candidate in tagged)
        {
            if (tagged.Length != 1 && candidate.GetComponents<Component>().Length <= 1)
                continue;
            if (candidate.GetComponent<T>() is { } found)
                return found;
        }
        throw new ContainerException("Can't find component \"" + typeof(T).FullName +
                                     "\" of game object with tag \"" + _tag + "\"");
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
