using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Content;

/// <summary>
/// Object templates by path ("Singleton/" + type name, "Screens/" + name, …). A builder creates the template's
/// object tree in code; <see cref="Load"/> runs it once per engine world and keeps the result as a prototype,
/// which belongs to no scene and runs no hooks. <see cref="Instantiate(string)"/> clones the prototype into the
/// active scene.
/// </summary>
public static class Templates
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a template path.</summary>
    public static void Register(string path, Func<GameObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(builder);
        lock (Gate)
            Builders[path] = builder;
        World.Current.Prototypes.Remove(path);
    }

    public static bool IsRegistered(string path)
    {
        lock (Gate)
            return Builders.ContainsKey(path);
    }

    /// <summary>Every registered path that starts with <paramref name="prefix"/>, sorted.</summary>
    public static string[] Paths(string prefix = "")
    {
        lock (Gate)
            return Builders.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// The running engine world, as an opaque key: content that registers its templates once per world keeps it
    /// (registering again drops the world's prototypes, which are then built anew).
    /// </summary>
    public static object WorldKey => World.Current;

    /// <summary>How many prototypes this process has built (the soak benchmark reports it per battle).</summary>
    public static int PrototypesBuilt => _prototypesBuilt;
    private static int _prototypesBuilt;

    /// <summary>The prototype of a template, built on first use; null when no template has that path.</summary>
    public static GameObject? Load(string path)
    {
        World w = World.Current;
        if (w.Prototypes.TryGetValue(path, out GameObject? cached) && !cached.Destroyed)
            return cached;
        Func<GameObject>? builder;
        lock (Gate)
            builder = Builders.GetValueOrDefault(path);
        if (builder == null)
            return null;
        GameObject built;
        w.PrototypeDepth++;
        Interlocked.Increment(ref _prototypesBuilt);
        try { built = builder(); }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        finally
        {
            w.PrototypeDepth--;
        }
        if (built is null || !built.IsPrototype)
        {
            Log.Error($"Template '{path}' did not build a new object");
            return null;
        }
        w.Prototypes[path] = built;
        return built;
    }

    /// <summary>The component T on the template's root, or null.</summary>
    public static T? Load<T>(string path) where T : class => Load(path)?.GetComponent<T>();

    /// <summary>A clone of the template in the active scene, or null when no template has that path.</summary>
    public static GameObject? Instantiate(string path)
    {
        GameObject? proto = Load(path);
        return proto == null ? null : EngineObject.Instantiate(proto);
    }

    /// <summary>A clone of the template at a world position and rotation, optionally under a parent.</summary>
    public static GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject? proto = Load(path);
        return proto == null ? null : EngineObject.Instantiate(proto, position, rotation, parent);
    }

    /// <summary>A clone under a parent, keeping the template's local placement unless asked otherwise.</summary>
    public static GameObject? Instantiate(string path, Transform parent, bool worldPositionStays = false)
    {
        GameObject? proto = Load(path);
        return proto == null ? null : EngineObject.Instantiate(proto, parent, worldPositionStays);
    }
}
