using System.Reflection;
using Velkars.Engine.Core;

namespace Velkars.Engine.Content;

/// <summary>
/// A settings object that is not in any scene (configuration, tuning tables). Its fields are plain data; a copy
/// is a deep copy of them (see <see cref="EngineObject.Instantiate{T}(T)"/>).
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Makes a fresh instance of a data asset type.</summary>
    public static T Create<T>() where T : DataAsset => (T)Create(typeof(T));

    public static DataAsset Create(Type type)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a data asset type", nameof(type));
        var asset = (DataAsset)Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, null, null)!;
        asset.Name = type.Name;
        return asset;
    }
}

/// <summary>
/// Data assets by name: a registry of factories. <see cref="Load{T}"/> gives the shared instance (made once per
/// engine world), <see cref="LoadCopy{T}"/> a private deep copy of it.
/// </summary>
public static class DataAssets
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<DataAsset>> Factories = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the factory of a named asset.</summary>
    public static void Register<T>(string name, Func<T> factory) where T : DataAsset
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
            Factories[name] = factory;
        World.Current.SharedAssets.Remove(name);
    }

    public static bool IsRegistered(string name)
    {
        lock (Gate)
            return Factories.ContainsKey(name);
    }

    /// <summary>The shared instance of the named asset; null when none is registered or it is another type.</summary>
    public static T? Load<T>(string name) where T : DataAsset
    {
        World w = World.Current;
        if (w.SharedAssets.TryGetValue(name, out DataAsset? cached) && !cached.Destroyed)
            return cached as T;
        Func<DataAsset>? factory;
        lock (Gate)
            factory = Factories.GetValueOrDefault(name);
        if (factory == null)
            return null;
        DataAsset made;
        try { made = factory(); }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        if (string.IsNullOrEmpty(made.Name))
            made.Name = name;
        w.SharedAssets[name] = made;
        return made as T;
    }

    /// <summary>A deep copy of the named asset that the caller may change freely; null when there is none.</summary>
    public static T? LoadCopy<T>(string name) where T : DataAsset
    {
        T? shared = Load<T>(name);
        return shared == null ? null : (T)Cloner.CloneAsset(shared);
    }
}
