/*
 * Clones object trees and data assets by reflection, in two passes for trees. Instantiate picks
 * the route: Build creates the copied objects and components without running hooks and records
 * each source with its copy, CopyFields then fills the copies, and CloneTree places the root and
 * activates it last. One map from source to copy, keyed by reference, is passed down through a
 * single clone, so shared arrays and objects stay shared and cycles end. CopyValue chooses between
 * sharing, remapping and copying a value, and recurses through the struct, array, object and
 * delegate helpers.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Velkars.Engine.Content;

namespace Velkars.Engine.Core;

/// <summary>
/// Deep copies of object trees and data assets. Every instance field of a component is copied, except fields
/// marked [NonSerialized] (they keep the value the constructor gave them). References to objects and components
/// inside the copied tree point to their copies; references outside it are kept. Arrays, lists and other
/// [Serializable] plain classes are copied deeply; other class instances are shared. Delegates whose target lies
/// inside the tree are re-bound to the copy.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// DeclaredOnly goes with the walk up the base types in FieldsOf: GetFields on a derived type
    /// leaves out private fields of its bases, and without the flag inherited non-private fields
    /// would be listed twice.
    /// </summary>
    private const BindingFlags FieldFlags =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by type alone although the list also depends on stopAt, so a given type must come with
    /// the same stopAt on each call: BaseOf's answer for components, DataAsset for assets, object
    /// for plain data.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> StructNeedsDeepCopy = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation,
        bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Destroyed)
            throw new ArgumentException("Cannot clone a destroyed object", nameof(original));
        switch (original)
        {
            case DataAsset asset:
                return (T)(EngineObject)CloneAsset(asset);
            case GameObject go:
                return (T)(EngineObject)CloneTree(go, parent, position, rotation, worldPositionStays, out _);
            case Component c:
                // Cloning a component clones the whole tree of its object; the map then gives the
                // counterpart of the component that was asked for.
                CloneTree(c.GameObjectRef, parent, position, rotation, worldPositionStays, out var map);
                return (T)map[c];
            default:
                throw new ArgumentException($"{original.GetType().Name} cannot be cloned", nameof(original));
        }
    }

    public static DataAsset CloneAsset(DataAsset asset)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = DataAsset.Create(asset.GetType());
        // Registered before the fields are copied, so a field that refers back to the asset gets
        // the copy. Other assets it refers to are not in the map and stay shared.
        map[asset] = copy;
        copy.Name = asset.Name;
        // Stopping at DataAsset leaves out the fields of EngineObject, so the copy keeps its own
        // InstanceId and destruction flags.
        CopyFields(asset, copy, typeof(DataAsset), map);
        return copy;
    }

    private static GameObject CloneTree(GameObject source, Transform? parent, Vector3? position, Quaternion? rotation,
        bool worldPositionStays, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();
        GameObject root = Build(source, map, pairs);
        root.Name = source.Name + "(Clone)";
        // Runs only after Build has mapped the whole tree. Copying fields during the build would
        // leave a reference to a later sibling pointing at the source object.
        foreach ((Component src, Component dst) in pairs)
        {
            // CopyFields stops at Behaviour, so the enabled flag has to be carried over here.
            if (src is Behaviour sb)
                ((Behaviour)dst).SetEnabledSilently(sb.Enabled);
            CopyFields(src, dst, BaseOf(src.GetType()), map);
        }

        // Place it, then bring it to life: everything exists before the first Awake.
        World w = World.Current;
        // A clone made inside a template builder or under a prototype parent stays a prototype: it
        // joins no scene and gets no hooks.
        bool prototype = w.PrototypeDepth > 0 || (parent is not null && parent.GameObjectRef.IsPrototype);
        Transform t = root.TransformRef;
        if (!prototype)
        {
            Scenes.Scene scene = parent?.GameObjectRef.SceneRef ?? w.SceneForNewObjects;
            // Passing false clears the prototype mark that CreateDetached left on each object;
            // with it still set, RefreshActivation would keep the tree inactive.
            root.SetSceneRecursive(scene, false);
            scene.AddRoot(root);
        }
        // RefreshState returns early while this counter is above zero, so no Awake can see the
        // clone before its parent, position and rotation are set. The finally block restores the
        // counter even if placement throws.
        w.HoldActivation++;
        try
        {
            if (parent is not null)
                t.SetParent(parent, worldPositionStays && position == null);
            if (position.HasValue)
                t.Position = position.Value;
            if (rotation.HasValue)
                t.Rotation = rotation.Value;
        }
        finally
        {
            w.HoldActivation--;
        }
        // Inside an outer hold the counter is still above zero, and the refresh is skipped.
        if (w.HoldActivation == 0)
            root.RefreshActivation();
        return root;
    }

    /// <summary>The engine base type whose own fields the engine copies by hand.</summary>
    private static Type BaseOf(Type t) =>
        typeof(Transform).IsAssignableFrom(t) ? typeof(Transform) :
        typeof(Behaviour).IsAssignableFrom(t) ? typeof(Behaviour) : typeof(Component);

    private static GameObject Build(GameObject src, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        GameObject dst = GameObject.CreateDetached(src.Name, src.TransformRef.GetType());
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        // Written to the field, not through SetActive, which would refresh activation in the
        // middle of the build.
        dst.ActiveSelfField = src.ActiveSelfField;
        map[src] = dst;
        Transform st = src.TransformRef, dt = dst.TransformRef;
        map[st] = dt;
        dt.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        dt.LocalScale = st.LocalScale;
        pairs.Add((st, dt));
        foreach (Component c in src.Components)
        {
            // The constructor already made the transform, and it is paired above. A destroyed
            // component gets no map entry, so references to it keep pointing at the source.
            if (c is Transform || c.Destroyed)
                continue;
            // Unlike AddComponent, this does not add required components, which would duplicate
            // those that the loop copies itself.
            Component copy = dst.AddComponentDetached(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (Transform child in st.ChildList)
        {
            GameObject childCopy = Build(child.GameObjectRef, map, pairs);
            // The parent link and the child list are written directly, so both sides must be set
            // together.
            childCopy.TransformRef.ParentRef = dt;
            dt.ChildList.Add(childCopy.TransformRef);
        }
        return dst;
    }

    // The [Serializable]/[NonSerialized] flags mark plain data and fields to leave out, as they do for other
    // copiers; reading them is not formatter serialization.
#pragma warning disable SYSLIB0050
    private static bool IsNotCloned(FieldInfo f) => f.IsNotSerialized;

    private static bool IsPlainData(Type t) => t.IsSerializable;
#pragma warning restore SYSLIB0050

    private static FieldInfo[] FieldsOf(Type type, Type stopAt) =>
        FieldCache.GetOrAdd(type, t =>
        {
            var list = new List<FieldInfo>();
            for (Type? k = t; k != null && k != stopAt && k != typeof(object); k = k.BaseType)
                foreach (FieldInfo f in k.GetFields(FieldFlags))
                    if (!IsNotCloned(f) && !f.IsLiteral)
                        list.Add(f);
            return list.ToArray();
        });

    private static void CopyFields(object src, object dst, Type stopAt, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(src.GetType(), stopAt))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        // The static type is object, so this is a plain reference test, not EngineObject's
        // overloaded ==. A destroyed engine object passes it and is handled below.
        if (value == null)
            return null;
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string)
            return value;
        if (value is EngineObject eo)
            return map.TryGetValue(eo, out object? mapped) ? mapped : eo;
        if (type.IsValueType)
            return NeedsDeepCopy(type) ? CopyStruct(value, map) : value;
        if (value is Delegate d)
            return Rebind(d, map);
        // A second reference to the same array or object gets the copy already made, which also
        // ends cycles.
        if (map.TryGetValue(value, out object? seen))
            return seen;
        if (value is Array array)
            return CopyArray(array, map);
        if (!IsPlainData(type) || value is Type || value is MemberInfo)
            return value;
        return CopyObject(value, type, map);
    }

    /// <summary>Whether a struct holds references (directly or in nested structs) that may need remapping.</summary>
    private static bool NeedsDeepCopy(Type structType) =>
        StructNeedsDeepCopy.GetOrAdd(structType, static t =>
            t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f =>
            {
                Type ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft.IsPointer)
                    return false;
                // A class or interface field settles it; a nested struct is examined in turn.
                // Three floats give false, while CachedComponent gives true through its _owner
                // field.
                return !ft.IsValueType || (ft != t && NeedsDeepCopy(ft));
            }));

    /// <summary>
    /// Goes through all instance fields, including those marked [NonSerialized], since it does not
    /// use FieldsOf.
    /// </summary>
    private static object CopyStruct(object boxed, Dictionary<object, object> map)
    {
        // The box is ours (GetValue boxed a copy): write the copied fields into it.
        foreach (FieldInfo f in boxed.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            f.SetValue(boxed, CopyValue(f.GetValue(boxed), f.FieldType, map));
        return boxed;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        Type element = array.GetType().GetElementType()!;
        var copy = (Array)array.Clone();
        // Mapped before the elements are visited, so an array reachable from its own elements
        // resolves to this copy.
        map[array] = copy;
        if (element.IsPrimitive || element.IsEnum || element == typeof(string))
            return copy;
        if (array.Rank == 1)
        {
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), element, map), i);
        }
        return copy;
    }

    private static object CopyObject(object value, Type type, Dictionary<object, object> map)
    {
        // Hash positions depend on the keys: an object key hashes by InstanceId, so if key 5 is
        // remapped to its clone 12, the entry must be inserted afresh.
        if (value is IDictionary dict && type.IsGenericType && type.GetConstructor(Type.EmptyTypes) != null)
        {
            // Keys may be remapped, so a dictionary is rebuilt rather than copied field by field.
            var copy = (IDictionary)WithSameComparer(value, type);
            map[value] = copy;
            foreach (DictionaryEntry e in dict)
                copy[CopyValue(e.Key, typeof(object), map)!] = CopyValue(e.Value, typeof(object), map);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            object copy = WithSameComparer(value, type);
            map[value] = copy;
            MethodInfo add = type.GetMethod("Add")!;
            foreach (object? item in (IEnumerable)value)
                add.Invoke(copy, new[] { CopyValue(item, typeof(object), map) });
            return copy;
        }
        // No constructor runs, so fields that CopyFields leaves out stay zero or null. A List goes
        // this way, its inner array being copied by CopyArray.
        object result = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = result;
        CopyFields(value, result, typeof(object), map);
        return result;
    }

    /// <summary>An empty collection of the same type, with the original's key comparer when it has one.</summary>
    private static object WithSameComparer(object original, Type type)
    {
        // The comparer instance itself is handed on, not cloned, so the copy treats keys as equal
        // by the same rule.
        PropertyInfo? comparer = type.GetProperty("Comparer", BindingFlags.Instance | BindingFlags.Public);
        if (comparer != null && type.GetConstructor(new[] { comparer.PropertyType }) is { } ctor)
            return ctor.Invoke(new[] { comparer.GetValue(original) });
        return Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// Each entry of the invocation list is handled alone, because one delegate can mix targets
    /// inside and outside the tree. Static methods and unmapped targets are kept as they are, and
    /// combining in list order preserves the call order.
    /// </summary>
    private static Delegate? Rebind(Delegate d, Dictionary<object, object> map)
    {
        Delegate[] parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (Delegate part in parts)
        {
            Delegate one = part;
            if (part.Target != null && map.TryGetValue(part.Target, out object? newTarget))
                one = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            result = Delegate.Combine(result, one);
        }
        return result;
    }
}
