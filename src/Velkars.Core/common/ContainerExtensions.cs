/*
 * Wraps the creation of each kind of provider in one chainable call on the container. Each method
 * builds a new provider from its arguments and hands it to RegisterProvider with the optional
 * name; finding or loading the object is the provider's work. Whatever a provider caches in its
 * own fields therefore belongs to one registration, not to the type.
 */
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>
/// Registrations of services that come from the running scenes or from templates and assets. Every operation
/// returns the container; the (TBase, TDerived) forms register under TBase a provider of TDerived.
/// </summary>
public static class ContainerExtensions
{
    public static Container RegisterSceneSingleton<T>(this Container container, string? name = null,
        bool persistent = false) where T : Component =>
        container.RegisterProvider(new SceneSingletonProvider<T>(persistent), name);

    /// <summary>
    /// The constraints make the compiler reject a TDerived that is not both a Component and a
    /// TBase, so a wrong pairing cannot reach the container.
    /// </summary>
    public static Container RegisterSceneSingleton<TBase, TDerived>(this Container container, string? name = null,
        bool persistent = false) where TDerived : Component, TBase =>
        container.RegisterProvider<TBase, TDerived>(new SceneSingletonProvider<TDerived>(persistent), name);

    /// <summary>
    /// Only passes lazyInit and fullPath on to the provider. With four optional parameters, name
    /// the arguments in calls: a lone string is taken as the registration name, not as the path.
    /// </summary>
    public static Container RegisterSceneSingletonLazyOrNot<T>(this Container container, string? name = null,
        bool persistent = false, bool lazyInit = true, string? fullPath = null) where T : Component =>
        container.RegisterProvider(new SceneSingletonProviderLazyOrNot<T>(persistent, lazyInit, fullPath), name);

    public static Container RegisterSceneSingletonLazyOrNot<TBase, TDerived>(this Container container,
        string? name = null, bool persistent = false, bool lazyInit = true, string? fullPath = null)
        where TDerived : Component, TBase =>
        container.RegisterProvider<TBase, TDerived>(
            new SceneSingletonProviderLazyOrNot<TDerived>(persistent, lazyInit, fullPath), name);

    /// <summary>
    /// The provider loads on the first GetObject, not here, and creates an empty asset when none is
    /// found. Registering the same T under two names gives two providers, each with its own private
    /// copy.
    /// </summary>
    public static Container RegisterAssetSingleton<T>(this Container container, string? name = null)
        where T : DataAsset =>
        container.RegisterProvider(new AssetSingletonProvider<T>(), name);

    public static Container RegisterAssetSingletonLazyOrNot<T>(this Container container, string? name = null,
        bool lazyInit = true, string? fullPath = null) where T : DataAsset =>
        container.RegisterProvider(new AssetSingletonProviderLazyOrNot<T>(lazyInit, fullPath), name);

    /// <summary>
    /// Here the first string is the required path and the second the name, the reverse of the
    /// singleton forms, where a lone string is the name.
    /// </summary>
    public static Container RegisterResource<T>(this Container container, string resourcePath, string? name = null)
        where T : class =>
        container.RegisterProvider(new ResourceProvider<T>(resourcePath), name);

    public static Container RegisterResource<TBase, TDerived>(this Container container, string resourcePath,
        string? name = null) where TDerived : class, TBase =>
        container.RegisterProvider<TBase, TDerived>(new ResourceProvider<TDerived>(resourcePath), name);

    /// <summary>
    /// T is any reference type, not just a Component, so an interface can be requested as well.
    /// </summary>
    public static Container RegisterSceneObject<T>(this Container container, string path, string? name = null)
        where T : class =>
        container.RegisterProvider(new ScenePathProvider<T>(path), name);

    public static Container RegisterSceneSearchByTag<T>(this Container container, string tag, string? name = null)
        where T : class =>
        container.RegisterProvider(new SceneSearchByTagProvider<T>(tag), name);

    public static Container RegisterSceneSearchByTag<TBase, TDerived>(this Container container, string tag,
        string? name = null) where TDerived : class, TBase =>
        container.RegisterProvider<TBase, TDerived>(new SceneSearchByTagProvider<TDerived>(tag), name);

    /// <summary>
    /// Registered as T? because a search by type may find nothing, so code that resolves it has to
    /// allow for null.
    /// </summary>
    public static Container RegisterSceneSearchByType<T>(this Container container, string? name = null)
        where T : class =>
        container.RegisterProvider<T?>(new SceneSearchByTypeProvider<T>(), name);

    public static Container RegisterSceneSearchByType<TBase, TDerived>(this Container container, string? name = null)
        where TDerived : class, TBase =>
        container.RegisterProvider<TBase?, TDerived?>(new SceneSearchByTypeProvider<TDerived>(), name);
}
