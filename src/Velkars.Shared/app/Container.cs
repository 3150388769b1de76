using System.Collections.Concurrent;
using System.Reflection;

namespace Velkars.Shared.App;

/// <summary>
/// The service locator. Services are registered under a <see cref="ContainerKey"/> with a provider that
/// decides how the object is obtained; consumers resolve them, or mark non-public fields with
/// <see cref="DependencyAttribute"/> and call <see cref="BuildUp{T}(T)"/> on themselves. Resolution never
/// throws: a missing or failing service comes back null and is reported through <see cref="OnErrorLog"/>.
/// Used from one thread only.
/// </summary>
public class Container
{
    private const string CannotResolve = "Cannot resolve dependency for type ";

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> InjectableFields = new();

    private readonly Dictionary<ContainerKey, IProviderWrapper> _providers = new();

    /// <summary>Consulted only for keys this container does not hold.</summary>
    public Container? ParentContainer { get; set; }

    /// <summary>When set, a key found nowhere comes back null without a message.</summary>
    public bool IgnoreResolveErrors { get; set; }

    /// <summary>Raised with the text of a failed resolution.</summary>
    public event Action<string> OnErrorLog = _ => { };

    /// <summary>Raised with the exception thrown by <see cref="IDependent.OnInjected"/> before it is rethrown.</summary>
    public event Action<Exception> OnInjectedException = _ => { };

    /// <summary>Raised with the key's type and name each time a provider is stored.</summary>
    public event Action<Type, string?> OnRegistered = (_, _) => { };

    // ---- registration (every operation returns the container, so calls chain) ----

    public Container RegisterProvider<T>(IObjectProvider<T> provider, string? name = null) =>
        RegisterTypeProvider(typeof(T), new ProviderWrapper<T>(provider), name);

    public Container RegisterProvider<TBase, TDerived>(IObjectProvider<TDerived> provider, string? name = null)
        where TDerived : TBase =>
        RegisterTypeProvider(typeof(TBase), new ProviderWrapper<TDerived>(provider), name);

    public Container RegisterInstance<T>(T instance, string? name = null) =>
        RegisterProvider(new InstanceProvider<T>(instance), name);

    public Container RegisterInstance<TBase, TDerived>(TDerived instance, string? name = null) where TDerived : TBase =>
        RegisterProvider<TBase, TDerived>(new InstanceProvider<TDerived>(instance), name);

    public Container RegisterCustom<T>(Func<T> factory, string? name = null) =>
        RegisterProvider(new CustomProvider<T>(factory), name);

    public Container RegisterCustom<TBase, TDerived>(Func<TDerived> factory, string? name = null) where TDerived : TBase =>
        RegisterProvider<TBase, TDerived>(new CustomProvider<TDerived>(factory), name);

    public Container RegisterSingleton<T>(string? name = null) where T : new() =>
        RegisterProvider(new SingletonProvider<T>(), name);

    public Container RegisterSingleton<TBase, TDerived>(string? name = null) where TDerived : TBase, new() =>
        RegisterProvider<TBase, TDerived>(new SingletonProvider<TDerived>(), name);

    public Container RegisterType<T>(string? name = null) where T : new() =>
        RegisterProvider(new ActivatorObjectProvider<T>(), name);

    public Container RegisterType<TBase, TDerived>(string? name = null) where TDerived : TBase, new() =>
        RegisterProvider<TBase, TDerived>(new ActivatorObjectProvider<TDerived>(), name);

    /// <summary>Stores an untyped provider under (type, name), replacing any earlier provider of that key.</summary>
    public Container RegisterTypeProvider(Type type, IProviderWrapper provider, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(provider);
        _providers[new ContainerKey(type, name)] = provider;
        OnRegistered(type, name);
        return this;
    }

    /// <summary>
    /// Stores the provider under (type, name) and under (base class, name) for each base class in turn,
    /// stopping before <see cref="object"/>. An interface has no base class and is registered under itself only.
    /// </summary>
    public Container RegisterTypeProviderWithInheritance(Type type, IProviderWrapper provider, string? name = null)
    {
        RegisterTypeProvider(type, provider, name);
        for (var baseType = type.BaseType; baseType != null && baseType != typeof(object); baseType = baseType.BaseType)
            RegisterTypeProvider(baseType, provider, name);
        return this;
    }

    /// <summary>True when this container's own map holds (T, name); the parent is not asked.</summary>
    public bool IsRegistred<T>(string? name = null) => _providers.ContainsKey(new ContainerKey(typeof(T), name));

    /// <summary>Removes (type, name) from this container's map; true when a provider was removed.</summary>
    public bool Unregister(Type type, string? name = null) => _providers.Remove(new ContainerKey(type, name));

    public bool Unregister<T>(string? name = null) => Unregister(typeof(T), name);

    // ---- resolution ----

    /// <summary>
    /// The object registered under (type, name) here, else in the parent chain; null when nothing is
    /// registered or the provider fails. Never throws.
    /// </summary>
    public object? Resolve(Type type, string? name = null)
    {
        if (_providers.TryGetValue(new ContainerKey(type, name), out var provider))
        {
            try
            {
                return provider.GetObject(this);
            }
            catch (Exception e)
            {
                OnErrorLog(CannotResolve + type.Name + " " + e.Message + "\n" + e.StackTrace);
                return null;
            }
        }
        if (ParentContainer != null)
            return ParentContainer.Resolve(type, name);
        if (!IgnoreResolveErrors)
            OnErrorLog(CannotResolve + type.Name);
        return null;
    }

    /// <summary><see cref="Resolve(Type, string?)"/> as a T; null stays null.</summary>
    public T? Resolve<T>(string? name = null)
    {
        var obj = Resolve(typeof(T), name);
        return obj == null ? default : (T)obj;
    }

    // ---- build-up ----

    /// <summary>Fills the dependency fields visible on the static type T (not those of the object's actual class).</summary>
    public void BuildUp<T>(T obj) where T : class => BuildUp(typeof(T), obj);

    /// <summary>Fills the dependency fields visible on the object's actual class.</summary>
    public void BuildUp(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        BuildUp(obj.GetType(), obj);
    }

    /// <summary>
    /// Fills the object's dependency fields as seen from <paramref name="type"/>: its own non-public fields in
    /// declaration order, then the protected fields it inherits, nearest base class first (private fields of
    /// base classes and public fields are not visited). A field that cannot be resolved is set to null. Then an
    /// <see cref="IDependent"/> object is told; an exception from it goes to <see cref="OnInjectedException"/>
    /// and is rethrown.
    /// </summary>
    public void BuildUp(Type type, object obj)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var field in InjectableFields.GetOrAdd(type, FindInjectableFields))
        {
            var marker = field.GetCustomAttribute<DependencyAttribute>()!;
            field.SetValue(obj, Resolve(field.FieldType, marker.Name));
        }
        if (obj is IDependent dependent)
        {
            try
            {
                dependent.OnInjected();
            }
            catch (Exception e)
            {
                OnInjectedException(e);
                throw;
            }
        }
    }

    private static FieldInfo[] FindInjectableFields(Type type)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var visible = new List<FieldInfo>(type.GetFields(declared));
        for (var baseType = type.BaseType; baseType != null; baseType = baseType.BaseType)
            visible.AddRange(baseType.GetFields(declared).Where(f => !f.IsPrivate && !f.IsAssembly));
        return visible.Where(f => f.IsDefined(typeof(DependencyAttribute), true)).ToArray();
    }
}
