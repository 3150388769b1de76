using System.Reflection;
using Velkars.Engine.Scenes;

namespace Velkars.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a <see cref="Core.Transform"/> and an ordered
/// list of components. Created into the active scene (or, inside a template builder, as a prototype that
/// belongs to no scene and receives no hooks).
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new(4);
    private static long s_lastComponentsVersion;
    internal Transform TransformRef;
    internal Scene? SceneRef;
    internal bool IsPrototype;
    internal bool ActiveSelfField = true;
    internal bool ActiveInHierarchyField;
    private int _layer;
    private string _tag = Untagged;

    /// <summary>The tag every object starts with.</summary>
    public const string Untagged = "Untagged";

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, typeof(Transform)) { }

    /// <summary>An object with the given components added in order (a <see cref="Core.Transform"/> subtype
    /// among them replaces the plain transform).</summary>
    public GameObject(string name, params Type[] components) : this(name, PickTransform(components))
    {
        foreach (Type t in components)
            if (!typeof(Transform).IsAssignableFrom(t))
                AddComponent(t);
    }

    private GameObject(string name, Type transformType)
    {
        Name = name;
        World world = World.Current;
        IsPrototype = world.PrototypeDepth > 0;
        TransformRef = (Transform)Component.Create(transformType);
        TransformRef.Attach(this);
        Components.Add(TransformRef);
        ComponentsChanged();
        if (!IsPrototype)
        {
            SceneRef = world.SceneForNewObjects;
            SceneRef.AddRoot(this);
            ActiveInHierarchyField = true;
            TransformRef.RefreshState();
        }
    }

    /// <summary>An object built for cloning: no scene, no hooks until it is made live.</summary>
    internal static GameObject CreateDetached(string name, Type transformType)
    {
        World w = World.Current;
        w.PrototypeDepth++;
        try { return new GameObject(name, transformType); }
        finally { w.PrototypeDepth--; }
    }

    private static Type PickTransform(Type[] components)
    {
        foreach (Type t in components)
            if (typeof(Transform).IsAssignableFrom(t))
                return t;
        return typeof(Transform);
    }

    public Transform Transform => TransformRef;

    /// <summary>The scene this object belongs to; null for a template prototype.</summary>
    public Scene? Scene => SceneRef;

    /// <summary>A prototype (built by a template builder) lives in no scene and runs no hooks.</summary>
    internal bool InWorld => SceneRef != null && !Destroyed;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>The layer, 0–31 (see <see cref="LayerMask"/> for names).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Error($"A game object's layer must be 0-31, not {value}");
                return;
            }
            _layer = value;
            TransformRef.Touch();
        }
    }

    public bool ActiveSelf => ActiveSelfField;

    /// <summary>Whether this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyField;

    /// <summary>Activates or deactivates the object; hooks run only when the state really changes.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelfField == value)
            return;
        ActiveSelfField = value;
        RefreshActivation();
    }

    /// <summary>Recomputes the active-in-hierarchy state of this subtree and runs the hooks it changes.</summary>
    internal void RefreshActivation()
    {
        Transform? parent = TransformRef.ParentRef;
        bool parentActive = parent == null ? !IsPrototype : parent.GameObjectRef.ActiveInHierarchyField;
        ActiveInHierarchyField = ActiveSelfField && parentActive && !IsPrototype;
        if (InWorld)
        {
            for (int i = 0; i < Components.Count; i++)
            {
                Component c = Components[i];
                c.RefreshState();
            }
        }
        List<Transform> children = TransformRef.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObjectRef.RefreshActivation();
    }

    /// <summary>Moves this subtree into a scene (null with prototype: into no scene).</summary>
    internal void SetSceneRecursive(Scene? scene, bool prototype)
    {
        SceneRef = scene;
        IsPrototype = prototype;
        List<Transform> children = TransformRef.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObjectRef.SetSceneRecursive(scene, prototype);
    }

    // ---- components ----

    /// <summary>
    /// Changes whenever a component is added to, removed from or replaced on this object; no two objects ever
    /// share a value, so a remembered lookup compares the object and this number (<see cref="CachedComponent{T}"/>).
    /// </summary>
    public long ComponentsVersion { get; private set; }

    internal void ComponentsChanged() => ComponentsVersion = ++s_lastComponentsVersion;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component at run time; Awake and OnEnable run at once when the object is active.</summary>
    public Component AddComponent(Type type)
    {
        if (Destroyed)
            throw new InvalidOperationException($"Cannot add {type.Name} to the destroyed object '{Name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        foreach (RequireComponentAttribute req in type.GetCustomAttributes<RequireComponentAttribute>(true))
            foreach (Type needed in req.Types)
                if (GetComponent(needed) == null)
                    AddComponent(needed);
        Component c = Component.Create(type);
        c.Attach(this);
        Components.Add(c);
        ComponentsChanged();
        c.RefreshState();
        return c;
    }

    /// <summary>Adds a component without running any hook (the cloner uses this).</summary>
    internal Component AddComponentDetached(Type type)
    {
        Component c = Component.Create(type);
        c.Attach(this);
        Components.Add(c);
        ComponentsChanged();
        return c;
    }

    private Transform ReplaceTransform(Type type)
    {
        if (TransformRef.GetType() == type)
            return TransformRef;
        if (TransformRef.GetType() != typeof(Transform))
            throw new InvalidOperationException($"'{Name}' already has a {TransformRef.GetType().Name}");
        var next = (Transform)Component.Create(type);
        next.Attach(this);
        next.TakeOver(TransformRef);
        TransformRef.Destroyed = true;
        Components[0] = next;
        ComponentsChanged();
        TransformRef = next;
        next.RefreshState();
        return next;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < Components.Count; i++)
            if (type.IsInstanceOfType(Components[i]))
                return Components[i];
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t)
                results.Add(t);
    }

    /// <summary>The first T on this object or its descendants (depth-first), skipping inactive ones unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyField && !IsPrototype)
            return null;
        T? own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (Transform child in TransformRef.ChildList)
        {
            T? found = child.GameObjectRef.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth-first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyField && !IsPrototype)
            return;
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t)
                list.Add(t);
        foreach (Transform child in TransformRef.ChildList)
            child.GameObjectRef.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first T on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = TransformRef; t != null; t = t.ParentRef)
        {
            GameObject go = t.GameObjectRef;
            if (!includeInactive && !go.ActiveInHierarchyField && !go.IsPrototype)
                continue;
            T? found = go.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = TransformRef; t != null; t = t.ParentRef)
        {
            GameObject go = t.GameObjectRef;
            if (!includeInactive && !go.ActiveInHierarchyField && !go.IsPrototype)
                continue;
            for (int i = 0; i < go.Components.Count; i++)
                if (go.Components[i] is T c)
                    list.Add(c);
        }
        return list.ToArray();
    }

    // ---- messages and callbacks ----

    /// <summary>
    /// Calls the method <paramref name="methodName"/> (any visibility, no parameter or one) on every component of
    /// this object. Nothing happens when the object is inactive or no component has the method, unless
    /// <paramref name="requireReceiver"/> asks for an error then. A throwing receiver is logged.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = Messages.Send(this, methodName, argument, true);
        if (!received && requireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver on '{Name}'");
    }

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = BroadcastInner(methodName, argument);
        if (!received && requireReceiver)
            Log.Error($"BroadcastMessage {methodName} has no receiver under '{Name}'");
    }

    private bool BroadcastInner(string methodName, object? argument)
    {
        bool received = Messages.Send(this, methodName, argument, true);
        foreach (Transform child in TransformRef.ChildList.ToArray())
            received |= child.GameObjectRef.BroadcastInner(methodName, argument);
        return received;
    }

    /// <summary>Sends the message to this object and each of its parents.</summary>
    public void SendMessageUpwards(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        for (Transform? t = TransformRef; t != null; t = t.ParentRef)
            received |= Messages.Send(t.GameObjectRef, methodName, argument, true);
        if (!received && requireReceiver)
            Log.Error($"SendMessageUpwards {methodName} has no receiver from '{Name}'");
    }

    /// <summary>
    /// Calls <paramref name="call"/> on every component of this object that implements T (physics, pointer and
    /// other engine callbacks). Skipped when the object is inactive; disabled behaviours are skipped unless
    /// <paramref name="includeDisabled"/>. A throwing handler is logged and the others still run.
    /// </summary>
    public void Raise<T>(Action<T> call, bool includeDisabled = false) where T : class
    {
        if (!InWorld || !ActiveInHierarchyField)
            return;
        Component[] snapshot = Components.ToArray();
        foreach (Component c in snapshot)
        {
            if (c is not T handler || c.Destroyed)
                continue;
            if (!includeDisabled && c is Behaviour b && !b.Enabled)
                continue;
            try { call(handler); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- finding ----

    /// <summary>
    /// An active object by name, or by path of names ("Canvas/Panel/Button"; a leading '/' means a root).
    /// </summary>
    public static GameObject? Find(string nameOrPath) => World.Current.FindByName(nameOrPath);

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>Every active object with the tag, in the stable find order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);
}

/// <summary>Components of these types are added first when the marked component is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(params Type[] types) => Types = types;

    public Type[] Types { get; }
}
