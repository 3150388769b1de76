namespace Velkars.Engine.Core;

/// <summary>
/// Something attached to a <see cref="Core.GameObject"/>. Awake runs once, the first time its object is active in a
/// scene; OnEnable/OnDisable run on every real change of "active and enabled"; OnDestroy runs when a destruction
/// takes effect (only for components that were awakened). A throwing hook is logged and the caller goes on.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject GameObjectRef = null!;
    internal bool Awakened;
    internal bool IsOn;

    public GameObject GameObject => GameObjectRef;

    public Transform Transform => GameObjectRef.TransformRef;

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => GameObjectRef?.Name ?? "";
        set
        {
            if (GameObjectRef != null)
                GameObjectRef.Name = value;
        }
    }

    public string Tag
    {
        get => GameObjectRef.Tag;
        set => GameObjectRef.Tag = value;
    }

    public bool CompareTag(string tag) => GameObjectRef.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObjectRef.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObjectRef.GetComponent(type);
    public T[] GetComponents<T>() where T : class => GameObjectRef.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObjectRef.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObjectRef.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObjectRef.GetComponentInParent<T>(includeInactive);

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        GameObjectRef.TryGetComponent(out component);

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        GameObjectRef.SendMessage(methodName, argument, requireReceiver);

    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        GameObjectRef.BroadcastMessage(methodName, argument, requireReceiver);

    public void SendMessageUpwards(string methodName, object? argument = null, bool requireReceiver = false) =>
        GameObjectRef.SendMessageUpwards(methodName, argument, requireReceiver);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Whether the component itself is switched on (behaviours: <see cref="Behaviour.Enabled"/>).</summary>
    internal virtual bool EnabledSelf => true;

    internal static Component Create(Type type) => (Component)Activator.CreateInstance(type, nonPublic: true)!;

    internal void Attach(GameObject go) => GameObjectRef = go;

    /// <summary>Brings the hooks in line with the object's state: Awake once, then OnEnable/OnDisable on change.</summary>
    internal void RefreshState()
    {
        if (Destroyed)
            return;
        GameObject go = GameObjectRef;
        if (World.Current.HoldActivation > 0)
            return;
        bool inWorld = go.InWorld;
        if (inWorld && go.ActiveInHierarchyField && !Awakened)
        {
            Awakened = true;
            World.Current.OnAwakened(this);
            try { Awake(); }
            catch (Exception e) { Log.Exception(e); }
            if (Destroyed)
                return;
        }
        bool on = inWorld && Awakened && go.ActiveInHierarchyField && EnabledSelf;
        if (on == IsOn)
            return;
        IsOn = on;
        if (on)
        {
            BecameOn();
            try { OnEnable(); }
            catch (Exception e) { Log.Exception(e); }
        }
        else
        {
            try { OnDisable(); }
            catch (Exception e) { Log.Exception(e); }
            BecameOff(!go.ActiveInHierarchyField);
        }
    }

    /// <summary>Runs OnDisable (when on) as part of a destruction.</summary>
    internal void SwitchOffForDestroy()
    {
        if (!IsOn)
            return;
        IsOn = false;
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
        BecameOff(true);
    }

    internal void CallOnDestroy()
    {
        if (!Awakened)
            return;
        try { OnDestroy(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal virtual void BecameOn() { }

    /// <param name="deactivated">True when the object (not just the component) was switched off or destroyed.</param>
    internal virtual void BecameOff(bool deactivated) { }
}
