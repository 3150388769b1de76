using System.Reflection;
using System.Runtime.CompilerServices;
using Velkars.Shared.App;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// Creates one module on its first request and keeps it. The module is kept before its dependencies are
/// filled, so two modules may depend on each other; a dependency on a module not created yet creates it
/// then (depth first), which fixes the creation order and with it the order of module events.
/// </summary>
public sealed class ModuleProvider : IProviderWrapper
{
    private readonly Type _type;
    private object? _instance;

    public ModuleProvider(Type moduleType)
    {
        _type = moduleType ?? throw new ArgumentNullException(nameof(moduleType));
    }

    public object? GetObject(Container container)
    {
        if (_instance != null) return _instance;
        _instance = Construct(container, _type);
        container.BuildUp(_type, _instance);
        return _instance;
    }

    /// <summary>
    /// Makes a module object, gives it the container, then runs its parameterless constructor. An error in
    /// the constructor is dropped: the module keeps what the constructor set up before it and is used anyway.
    /// </summary>
    internal static object Construct(Container container, Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                       Type.EmptyTypes)
                   ?? throw new MissingMethodException(type.Name + " has no parameterless constructor");
        var module = RuntimeHelpers.GetUninitializedObject(type);
        if (module is IContainerBoundModule bound) bound.Container = container;
        try
        {
            ctor.Invoke(module, null);
        }
        catch (TargetInvocationException)
        {
            // Dropped on purpose: a half-built module still takes part (see the class comment).
        }
        return module;
    }
}
