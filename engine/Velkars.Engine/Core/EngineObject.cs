using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Velkars.Engine.Core;

/// <summary>
/// The base of everything the engine owns (objects, components, data assets). Once destroyed, an engine object
/// compares equal to null and converts to false, so cached references read as missing; use
/// <see cref="IsAlive"/> or <see cref="IsValid"/> where the compiler should learn that it is not null.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;
    private string _name = "";

    /// <summary>Set when the destruction has taken effect.</summary>
    internal bool Destroyed;

    /// <summary>Set when a Destroy is waiting for the end of the frame.</summary>
    internal bool DestroyQueued;

    /// <summary>A number unique to this object within the process.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _nextInstanceId);

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>Whether o is a live engine object.</summary>
    public static bool IsValid([NotNullWhen(true)] EngineObject? o) => o is not null && !o.Destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aLive = a is not null && !a.Destroyed;
        bool bLive = b is not null && !b.Destroyed;
        if (!aLive || !bLive)
            return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True for a live object, false for null or a destroyed one.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.Destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>
    /// Destroys an object or component at the end of the current frame (or after <paramref name="delay"/>
    /// seconds of game time). Until then it stays fully usable. Null and already destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Current.Destroy(obj, delay);

    /// <summary>Destroys at once, running its disable and destroy hooks now.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyNow(obj);

    /// <summary>Keeps a root object (or the root of a component's object) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => World.Current.DontDestroyOnLoad(obj);

    /// <summary>A deep copy: a clone of an object's tree (references inside it remapped) or of a data asset.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        Cloner.Instantiate(original, null, null, null, true);

    /// <summary>A clone under <paramref name="parent"/>, keeping the original's local placement unless
    /// <paramref name="worldPositionStays"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    /// <summary>A clone placed at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, rotation, true);

    /// <summary>
    /// Every component of type T (a component type, an interface or <see cref="GameObject"/>) in the loaded
    /// scenes, in a stable order: scenes in load order, then each tree depth-first, components in order.
    /// </summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindAll<T>(includeInactive);

    /// <summary>Every component of a type known only at run time, in the order of <see cref="FindObjectsOfType{T}"/>.</summary>
    public static List<Component> FindObjectsOfType(Type type, bool includeInactive = false) =>
        World.Current.FindAll<Component>(includeInactive).Where(type.IsInstanceOfType).ToList();

    /// <summary>The first component of a type known only at run time, or null.</summary>
    public static Component? FindObjectOfType(Type type, bool includeInactive = false) =>
        World.Current.FindAll<Component>(includeInactive).FirstOrDefault(type.IsInstanceOfType);

    /// <summary>The first of <see cref="FindObjectsOfType{T}"/>, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindFirst<T>(includeInactive);
}
