using System.Collections;

namespace Velkars.Engine.Core;

/// <summary>
/// A component that can be enabled and disabled and receives the per-frame hooks. Start runs once, before the
/// first Update after the behaviour was first switched on. Routines run on a behaviour and stop when its object is
/// deactivated or it is destroyed (disabling the behaviour alone leaves them running).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Started;
    internal bool StartQueued;
    internal List<Routine>? RoutineList;

    /// <summary>Switches the behaviour; OnEnable/OnDisable run only when the effective state changes.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshState();
        }
    }

    /// <summary>Enabled, awake and on an object active in a scene.</summary>
    public bool IsActiveAndEnabled => IsOn;

    internal override bool EnabledSelf => _enabled;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal override void BecameOn()
    {
        if (!Started && !StartQueued)
        {
            StartQueued = true;
            World.Current.PendingStarts.Add(this);
        }
    }

    internal override void BecameOff(bool deactivated)
    {
        if (deactivated)
            StopAllRoutines();
    }

    internal void CallStart()
    {
        Started = true;
        try { Start(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void CallUpdate()
    {
        try { Update(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void CallLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void CallFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void CallOnGUI()
    {
        try { OnGUI(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void CallApplicationPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void CallApplicationFocus(bool focused)
    {
        try { OnApplicationFocus(focused); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void CallApplicationQuit()
    {
        try { OnApplicationQuit(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- routines ----

    /// <summary>
    /// Starts a routine on this behaviour and runs it at once up to its first yield. Its object must be active
    /// (otherwise a warning is logged and the returned handle is already finished).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (Destroyed || !GameObjectRef.InWorld || !GameObjectRef.ActiveInHierarchyField)
        {
            Log.Warning($"Routine could not start: '{Name}' is not active");
            r.Finish();
            return r;
        }
        (RoutineList ??= new List<Routine>()).Add(r);
        World.Current.Routines.Add(r);
        r.Advance();
        return r;
    }

    /// <summary>Stops one routine of this behaviour; null or a finished one is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Host == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (RoutineList == null)
            return;
        foreach (Routine r in RoutineList.ToArray())
            r.Stop();
        RoutineList.Clear();
    }

    internal void ForgetRoutine(Routine r) => RoutineList?.Remove(r);

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Current.AddInvoke(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f)
        {
            Log.Error($"InvokeRepeating {methodName}: the repeat rate must be positive");
            return;
        }
        World.Current.AddInvoke(this, methodName, delay, rate);
    }

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => World.Current.CancelInvokes(this, null);

    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelInvoke(string methodName) => World.Current.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => World.Current.IsInvoking(this, methodName);

    public bool IsInvoking() => World.Current.IsInvoking(this, null);
}
