/*
 * Holds the state of one running game and does its per-frame work in separate passes for a loop to
 * call. Behaviours enter the per-frame lists through OnAwakened, RunStarts starts them, and the
 * Run passes then call them while they are on and started. Destroy only queues;
 * ProcessDestroyQueue runs the hooks, marks the objects and then compacts the lists, so it must
 * not run inside a Run pass, which indexes those lists by a count taken beforehand. Locks guard
 * the choice of world and its slots, but the object lists have none, so one world's objects need
 * one thread at a time.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Velkars.Engine.Content;
using Velkars.Engine.Scenes;

namespace Velkars.Engine.Core;

/// <summary>Where the loop is within a frame.</summary>
public enum FramePhase
{
    Idle = 0,
    FrameStart,
    FixedStep,
    Update,
    Routines,
    LateUpdate,
    Render,
    Gui,
    EndOfFrame,
    Cleanup,
}

/// <summary>
/// All state of one running engine: clocks, scenes, live behaviours, routines, delayed calls and destructions,
/// systems. A new host replaces it; without a host one is made on first use (objects then exist but no frames run).
/// </summary>
internal sealed class World
{
    /// <summary>Which world is current: one per process (the game has one), or one per flow of work started by
    /// <see cref="StartFlow"/>, where a caller (a test) runs its own world beside others.</summary>
    private sealed class Holder
    {
        /// <summary>
        /// Reset swaps the world in this shared object, not in Flow: a value set on an AsyncLocal
        /// inside a child task does not reach its parent, while a change to the holder is seen by
        /// the whole flow.
        /// </summary>
        public World? World;
    }

    private static readonly Holder ProcessWide = new();
    private static readonly AsyncLocal<Holder?> Flow = new();
    private static readonly object CreateGate = new();

    /// <summary>Set once the first flow of its own is started: until then (and in the game, which starts none) every
    /// read is of the process-wide world, without the flow lookup that the hot paths would pay on each call.</summary>
    private static volatile bool _flowsStarted;

    /// <summary>
    /// Code outside every started flow finds null in Flow and so falls back to the process-wide
    /// holder, even after the flag is set.
    /// </summary>
    private static Holder CurrentHolder => _flowsStarted ? Flow.Value ?? ProcessWide : ProcessWide;

    public static World Current
    {
        get
        {
            Holder h = CurrentHolder;
            World? w = Volatile.Read(ref h.World);
            if (w != null)
                return w;
            // Two threads may both have read null above; the second to enter finds the first one's
            // world through ??= and returns that instead of making another.
            lock (CreateGate)
                return h.World ??= new World();
        }
    }

    /// <summary>
    /// Starts a fresh world and makes it current. A world started by a new loop keeps the values its host holds
    /// (installed before the loop, see <see cref="WorldLocal{T}"/>); a new host's world keeps nothing.
    /// </summary>
    public static World Reset(bool keepHostValues = true)
    {
        var w = new World();
        Holder h = CurrentHolder;
        lock (CreateGate)
        {
            World? previous = h.World;
            // Done before the new world is published below, so no reader can find it current while
            // the host's values are still absent.
            if (keepHostValues && previous != null)
                w.TakeHostSlots(previous);
            Volatile.Write(ref h.World, w);
        }
        return w;
    }

    /// <summary>
    /// Gives the calling flow of work (this thread's code, and the tasks, threads and timers it starts from now on)
    /// a fresh world of its own, current for it alone; loops made in the flow replace that world, not another
    /// flow's. Code outside every such flow keeps the process-wide world.
    /// </summary>
    public static World StartFlow()
    {
        var h = new Holder { World = new World() };
        // Set after the holder has its world and never cleared, so from here on each lookup in the
        // process, in or out of a flow, pays for the AsyncLocal read.
        _flowsStarted = true;
        Flow.Value = h;
        return h.World;
    }

    public readonly TimeState Time = new();
    public FramePhase Phase = FramePhase.Idle;
    public bool InFrame;
    public int PrototypeDepth;
    public int HoldActivation;

    // ---- scenes ----
    public readonly List<Scene> LoadedScenes = new();
    public Scene ActiveScene;
    public Scene? BuildingScene;
    private Scene? _dontDestroyScene;
    public readonly List<AsyncOperation> PendingSceneOps = new();
    public Action<Scene, LoadSceneMode>? SceneLoaded;
    public Action<Scene>? SceneUnloaded;
    public Action<Scene, Scene>? ActiveSceneChanged;

    // ---- behaviours and timing ----
    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _lateUpdate = new();
    private readonly List<Behaviour> _fixedUpdate = new();
    private readonly List<Behaviour> _onGui = new();
    private readonly List<Behaviour> _all = new();
    private bool _needsCompact;
    public readonly List<Behaviour> PendingStarts = new();
    public readonly List<Routine> Routines = new();
    private readonly List<Invocation> _invokes = new();
    /// <summary>
    /// Due is in game time; negative infinity marks an immediate request, which is due at whatever
    /// time the queue is next processed.
    /// </summary>
    private readonly List<(EngineObject Obj, double Due)> _destroyQueue = new();

    // ---- systems and content ----
    private readonly List<IEngineSystem> _systems = new();
    private IEngineSystem[] _systemSnapshot = Array.Empty<IEngineSystem>();
    public readonly Dictionary<string, GameObject> Prototypes = new(StringComparer.Ordinal);
    public readonly Dictionary<string, DataAsset> SharedAssets = new(StringComparer.Ordinal);

    // ---- world-held values (see WorldLocal) ----
    private object?[] _slots = Array.Empty<object?>();
    private readonly object _slotGate = new();

    /// <summary>The loop that runs this world's frames, if any.</summary>
    public EngineLoop? Loop;

    private World()
    {
        // A world has an active scene from the start, so objects can be made before anything is
        // loaded.
        ActiveScene = new Scene("Untitled", -1);
        LoadedScenes.Add(ActiveScene);
    }

    /// <summary>
    /// Takes no lock. The array is read once, so the bounds test and the element use the same array
    /// even if AddSlot swaps in a larger one meanwhile. A reader holding the older array may get
    /// null for a slot just added; AddSlot then settles it under the gate. The unsigned comparison
    /// also turns away negative indexes.
    /// </summary>
    public object? FindSlot(int index)
    {
        object?[] slots = Volatile.Read(ref _slots);
        return (uint)index < (uint)slots.Length ? Volatile.Read(ref slots[index]) : null;
    }

    /// <summary>Installs a slot unless another thread did first; returns the slot that stays.</summary>
    public object AddSlot(int index, object slot)
    {
        lock (_slotGate)
        {
            if (index >= _slots.Length)
            {
                // Grows to at least fit the index, else doubles: index 5 on an empty array gives
                // length 6, then index 6 gives max(7, 12) = 12. The copy is complete before the
                // new array is published, so lock-free readers never see it half filled.
                var grown = new object?[Math.Max(index + 1, _slots.Length * 2)];
                Array.Copy(_slots, grown, _slots.Length);
                Volatile.Write(ref _slots, grown);
            }
            // The first slot installed wins, so a caller must go on with the returned slot and not
            // the one it passed in.
            object? existing = _slots[index];
            if (existing != null)
                return existing;
            Volatile.Write(ref _slots[index], slot);
            return slot;
        }
    }

    /// <summary>
    /// Hands over the slot objects themselves, not copies, so a host value written through either
    /// world shows in both. AddSlot takes this world's gate while the source's is held; that cannot
    /// deadlock because this world is not yet published and no other thread can hold its gate.
    /// </summary>
    private void TakeHostSlots(World from)
    {
        lock (from._slotGate)
        {
            for (int i = 0; i < from._slots.Length; i++)
            {
                if (from._slots[i] is IHostSlot)
                    AddSlot(i, from._slots[i]!);
            }
        }
    }

    public void ClearSlot(int index)
    {
        lock (_slotGate)
        {
            // An index past the end was never filled in this world, so there is nothing to clear.
            // The slot object itself is untouched, and another world that shares it keeps its
            // value.
            if (index < _slots.Length)
                Volatile.Write(ref _slots[index], null);
        }
    }

    /// <summary>Where objects made now go: the scene being built, else the active scene.</summary>
    public Scene SceneForNewObjects => BuildingScene ?? ActiveScene;

    /// <summary>
    /// Made on first use and kept out of LoadedScenes, so code that walks only that list does not
    /// meet it. HasDontDestroyScene tells whether it exists without creating it.
    /// </summary>
    public Scene DontDestroyScene => _dontDestroyScene ??= new Scene("DontDestroyOnLoad", -1);

    public bool HasDontDestroyScene => _dontDestroyScene != null;

    /// <summary>Loaded scenes in load order, then the scene of objects kept across loads.</summary>
    public IEnumerable<Scene> ScenesInFindOrder()
    {
        // Walks a copy, so scenes may be loaded or unloaded by the code consuming this sequence
        // without breaking the enumeration.
        foreach (Scene s in LoadedScenes.ToArray())
            yield return s;
        if (_dontDestroyScene != null)
            yield return _dontDestroyScene;
    }

    // ---- hooks registry ----

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
        OnGui = 8,
    }

    /// <summary>
    /// Shared by all worlds, since the answer depends on the type alone; the reflection cost is
    /// paid about once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private static Hooks HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        Hooks h = Hooks.None;
        if (Overrides(t, "Update")) h |= Hooks.Update;
        if (Overrides(t, "LateUpdate")) h |= Hooks.LateUpdate;
        if (Overrides(t, "FixedUpdate")) h |= Hooks.FixedUpdate;
        if (Overrides(t, "OnGUI")) h |= Hooks.OnGui;
        return h;
    });

    /// <summary>
    /// Looks for the parameterless method as the type sees it and asks who declares it. If A
    /// derives from Behaviour and overrides Update, and B derives from A without doing so, B's
    /// Update is declared by A, so B counts as well. A type that only inherits Behaviour's own
    /// method is left out of the list and costs nothing per frame.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>A component was awakened: behaviours join the per-frame lists their type needs.</summary>
    public void OnAwakened(Component c)
    {
        if (c is not Behaviour b)
            return;
        Hooks h = HooksOf(b.GetType());
        if ((h & Hooks.Update) != 0) _update.Add(b);
        if ((h & Hooks.LateUpdate) != 0) _lateUpdate.Add(b);
        if ((h & Hooks.FixedUpdate) != 0) _fixedUpdate.Add(b);
        if ((h & Hooks.OnGui) != 0) _onGui.Add(b);
        _all.Add(b);
    }

    /// <summary>
    /// Counts behaviours that are switched off too, and destroyed ones until the next Compact.
    /// </summary>
    public int LiveBehaviourCount => _all.Count;

    // ---- frame phases (called by the loop) ----

    public void RunStarts()
    {
        // A Start may queue further starts, which run in a following batch of the same call. The
        // guard stops an endless chain after 64 batches; what is left stays queued for the next
        // call.
        int guard = 0;
        while (PendingStarts.Count > 0 && guard++ < 64)
        {
            Behaviour[] batch = PendingStarts.ToArray();
            PendingStarts.Clear();
            foreach (Behaviour b in batch)
            {
                // Cleared before the checks, so a behaviour skipped for being off is not left
                // marked as queued when it is no longer in the list.
                b.StartQueued = false;
                if (b.Destroyed || b.Started || !b.IsOn)
                    continue;
                b.CallStart();
            }
        }
    }

    /// <summary>
    /// The count is taken first, so behaviours awakened during the pass are appended beyond it and
    /// wait for the next pass. IsOn and Started are tested right before each call, so one that an
    /// earlier behaviour switched off or destroyed is skipped. The update, late update and GUI
    /// passes follow the same rules.
    /// </summary>
    public void RunFixedUpdate()
    {
        List<Behaviour> list = _fixedUpdate;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = list[i];
            if (b.IsOn && b.Started)
                b.CallFixedUpdate();
        }
    }

    public void RunUpdate()
    {
        List<Behaviour> list = _update;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = list[i];
            if (b.IsOn && b.Started)
                b.CallUpdate();
        }
    }

    public void RunLateUpdate()
    {
        List<Behaviour> list = _lateUpdate;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = list[i];
            if (b.IsOn && b.Started)
                b.CallLateUpdate();
        }
    }

    public void RunOnGui()
    {
        List<Behaviour> list = _onGui;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = list[i];
            if (b.IsOn && b.Started)
                b.CallOnGUI();
        }
    }

    /// <summary>
    /// Unlike the Run passes, this does not ask for Started, so it also reaches behaviours whose
    /// Start has yet to run. It walks a copy, while IsOn is read as each one's turn comes.
    /// </summary>
    public void ForEachLiveBehaviour(Action<Behaviour> call)
    {
        foreach (Behaviour b in _all.ToArray())
            if (b.IsOn)
                call(b);
    }

    public void ResumeRoutines(FramePhase phase)
    {
        // Phase reads as the resumed phase while routines run and is put back afterwards, so a
        // call made within another phase leaves that one in place.
        FramePhase saved = Phase;
        Phase = phase;
        // Routines started during the pass land beyond n and wait for the next call. Nothing may
        // remove entries from the list before the sweep at the end, or the indexes would run past
        // it.
        int n = Routines.Count;
        bool finished = false;
        for (int i = 0; i < n; i++)
        {
            Routine r = Routines[i];
            if (!r.IsRunning)
            {
                finished = true;
                continue;
            }
            if (r.Host.Destroyed)
            {
                r.Stop();
                finished = true;
                continue;
            }
            if (r.IsReady(phase, this))
                r.Advance();
        }
        // Runs whenever the pass began with entries, because a routine can end inside Advance
        // without setting the flag.
        if (finished || n > 0)
            Routines.RemoveAll(static r => !r.IsRunning);
        Phase = saved;
    }

    // ---- delayed calls ----

    private sealed class Invocation
    {
        public required Behaviour Target;
        public required string Method;
        public double Due;
        /// <summary>
        /// Game time between repeats; zero or less makes the call a single one.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    /// <summary>
    /// A negative delay counts as zero, which makes the call due at the next RunInvokes, not at
    /// once.
    /// </summary>
    public void AddInvoke(Behaviour target, string method, float delay, float rate)
    {
        if (target.Destroyed)
            return;
        _invokes.Add(new Invocation
        {
            Target = target, Method = method, Due = Time.GameTime + Math.Max(0f, delay), Rate = rate,
        });
    }

    /// <summary>
    /// Only marks entries, so a delayed method may cancel itself or others while RunInvokes is
    /// walking the list. A null method matches all of the target's calls.
    /// </summary>
    public void CancelInvokes(Behaviour target, string? method)
    {
        foreach (Invocation inv in _invokes)
            if (inv.Target == target && (method == null || inv.Method == method))
                inv.Cancelled = true;
    }

    public bool IsInvoking(Behaviour target, string? method)
    {
        foreach (Invocation inv in _invokes)
            if (!inv.Cancelled && ReferenceEquals(inv.Target, target) && (method == null || inv.Method == method))
                return true;
        return false;
    }

    public void RunInvokes()
    {
        // A delayed method that schedules another call appends beyond n, so even a zero delay
        // waits for the next RunInvokes and cannot loop within this one.
        int n = _invokes.Count;
        if (n == 0)
            return;
        for (int i = 0; i < n; i++)
        {
            Invocation inv = _invokes[i];
            if (inv.Cancelled || inv.Target.Destroyed)
            {
                inv.Cancelled = true;
                continue;
            }
            if (Time.GameTime < inv.Due)
                continue;
            // Settled before the call, so IsInvoking already answers false for a single call while
            // its method runs, and a repeating one can cancel itself. Repeats count from the due
            // time, not from now: due at 2.0 with rate 0.5 and run at 2.7, the next is due at 2.5
            // and runs on the following pass. Each entry is called at most once per pass, so
            // missed repeats are caught up one pass at a time.
            if (inv.Rate > 0f)
                inv.Due += inv.Rate;
            else
                inv.Cancelled = true;
            if (!Messages.CallParameterless(inv.Target, inv.Method))
            {
                Log.Error($"Delayed call {inv.Target.GetType().Name}.{inv.Method} could not be made: no such method");
                inv.Cancelled = true;
            }
        }
        _invokes.RemoveAll(static i => i.Cancelled);
    }

    // ---- destruction ----

    public void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.Destroyed)
            return;
        if (obj is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy the object '{obj.Name}'");
            return;
        }
        // A timed request does not set DestroyQueued, so a later immediate one still goes through;
        // the timed entry is then dropped once the object is found destroyed.
        if (delay > 0f)
        {
            _destroyQueue.Add((obj, Time.GameTime + delay));
            return;
        }
        if (obj.DestroyQueued)
            return;
        obj.DestroyQueued = true;
        _destroyQueue.Add((obj, double.NegativeInfinity));
    }

    /// <summary>Carries out every destruction that is due (and those their hooks ask for).</summary>
    public void ProcessDestroyQueue()
    {
        // Each pass takes what is due, and OnDestroy hooks may queue more for the next pass. After
        // 16 passes the rest waits for the next call, so hooks that keep queuing cannot hang the
        // frame.
        for (int pass = 0; pass < 16 && _destroyQueue.Count > 0; pass++)
        {
            var due = new List<EngineObject>();
            // Walking backwards lets RemoveAt drop an entry without skipping its neighbour. It
            // collects in reverse, which the Reverse call below undoes: queued A, B, C are
            // collected as C, B, A and destroyed as A, B, C.
            for (int i = _destroyQueue.Count - 1; i >= 0; i--)
            {
                (EngineObject obj, double at) = _destroyQueue[i];
                if (obj.Destroyed)
                {
                    _destroyQueue.RemoveAt(i);
                }
                else if (at <= Time.GameTime)
                {
                    due.Add(obj);
                    _destroyQueue.RemoveAt(i);
                }
            }
            // Entries with a later due time keep the queue non-empty, so the loop also has to stop
            // when a pass finds nothing to do.
            if (due.Count == 0)
                break;
            due.Reverse();
            foreach (EngineObject obj in due)
                DestroyNow(obj);
        }
        Compact();
    }

    /// <summary>
    /// Acts at once, without the queue. The Destroyed test matters for queued work as well: one
    /// batch can hold a parent and its child, and the child is already gone when its turn comes.
    /// List entries stay until the next ProcessDestroyQueue compacts them.
    /// </summary>
    public void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.Destroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Log.Error($"A transform cannot be destroyed on its own; destroy the object '{t.Name}'");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                // Anything that is neither a game object nor a component has no hooks or owner to
                // update here, so marking it is enough.
                obj.Destroyed = true;
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        // The component is switched off and gets its OnDestroy while still attached and not yet
        // marked, so its hook can reach the object and its other components. Only then is it
        // detached.
        c.SwitchOffForDestroy();
        c.CallOnDestroy();
        c.GameObjectRef.Components.Remove(c);
        c.GameObjectRef.ComponentsChanged();
        MarkDestroyed(c);
    }

    /// <summary>
    /// Works in full passes over the tree: everything is switched off before any OnDestroy runs,
    /// and every OnDestroy has run before anything is marked. A hook can therefore still look at
    /// any part of the tree, but finds it all switched off.
    /// </summary>
    private void DestroyGameObject(GameObject root)
    {
        var tree = new List<GameObject>();
        Collect(root, tree);
        foreach (GameObject go in tree)
            foreach (Component c in go.Components.ToArray())
                c.SwitchOffForDestroy();
        foreach (GameObject go in tree)
            foreach (Component c in go.Components.ToArray())
                c.CallOnDestroy();
        // Only the root is unlinked from its parent or scene; descendants stay linked to their own
        // parents, which are destroyed with them.
        Transform? parent = root.TransformRef.ParentRef;
        if (parent != null)
            parent.ChildList.Remove(root.TransformRef);
        else
            root.SceneRef?.RemoveRoot(root);
        foreach (GameObject go in tree)
        {
            foreach (Component c in go.Components)
                MarkDestroyed(c);
            go.Destroyed = true;
            go.ActiveInHierarchyField = false;
        }
    }

    /// <summary>
    /// Lists parents before their children, which sets the order of the hooks in DestroyGameObject.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (Transform child in go.TransformRef.ChildList)
            Collect(child.GameObjectRef, into);
    }

    private void MarkDestroyed(Component c)
    {
        c.Destroyed = true;
        c.IsOn = false;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            if (b.Awakened)
                _needsCompact = true;
        }
    }

    private void Compact()
    {
        if (!_needsCompact)
            return;
        _needsCompact = false;
        _update.RemoveAll(static b => b.Destroyed);
        _lateUpdate.RemoveAll(static b => b.Destroyed);
        _fixedUpdate.RemoveAll(static b => b.Destroyed);
        _onGui.RemoveAll(static b => b.Destroyed);
        _all.RemoveAll(static b => b.Destroyed);
    }

    public void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.GameObjectRef;
        if (go is null || go.Destroyed || go.IsPrototype)
            return;
        // Only roots belong to a scene directly, so asking to keep a child keeps its whole tree,
        // siblings included.
        if (go.TransformRef.ParentRef != null)
        {
            Log.Warning($"Kept across loads: '{go.Name}' is not a root, so its root object is kept");
            go = go.TransformRef.Root.GameObjectRef;
        }
        if (go.SceneRef == DontDestroyScene)
            return;
        // Must come before SetSceneRecursive, since SceneRef has to name the old scene for the
        // object to leave that scene's roots.
        go.SceneRef?.RemoveRoot(go);
        go.SetSceneRecursive(DontDestroyScene, false);
        DontDestroyScene.AddRoot(go);
    }

    // ---- systems ----

    public IEngineSystem[] Systems => _systemSnapshot;

    public void AddSystem(IEngineSystem system)
    {
        if (_systems.Contains(system))
            return;
        _systems.Add(system);
        // A new array is built on each change, so a loop still walking the previous snapshot is
        // not disturbed. OrderBy is stable: systems of equal Order stay in the order they were
        // added.
        _systemSnapshot = _systems.OrderBy(s => s.Order).ToArray();
    }

    public bool RemoveSystem(IEngineSystem system)
    {
        if (!_systems.Remove(system))
            return false;
        // The system leaves the snapshot before it shuts down, so it can no longer be found while
        // Shutdown runs. An exception there is logged, and the removal still counts as done.
        _systemSnapshot = _systems.OrderBy(s => s.Order).ToArray();
        try { system.Shutdown(); }
        catch (Exception e) { Log.Exception(e); }
        return true;
    }

    /// <summary>
    /// Searches in the order systems were added, not by Order, so with several matches the earliest
    /// added is returned.
    /// </summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (IEngineSystem s in _systems)
            if (s is T t)
                return t;
        return null;
    }

    // ---- finding ----

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        bool objects = typeof(T) == typeof(GameObject);
        foreach (Scene s in ScenesInFindOrder())
        {
            foreach (GameObject root in s.RootList.ToArray())
            {
                // Game objects are gathered by their own walk, while other types go to
                // CollectInChildren. The cast through object is valid because it is reached only
                // when T is exactly GameObject.
                if (objects)
                    CollectObjects(root, includeInactive, (List<GameObject>)(object)results);
                else
                    root.CollectInChildren(results, includeInactive);
            }
        }
        return results;
    }

    private static void CollectObjects(GameObject go, bool includeInactive, List<GameObject> into)
    {
        // An inactive object ends the walk of its branch, since nothing beneath it can be active
        // in the hierarchy.
        if (!includeInactive && !go.ActiveInHierarchyField)
            return;
        into.Add(go);
        foreach (Transform child in go.TransformRef.ChildList)
            CollectObjects(child.GameObjectRef, includeInactive, into);
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (Scene s in ScenesInFindOrder())
        {
            foreach (GameObject root in s.RootList.ToArray())
            {
                // For GameObject, testing roots is enough: a root that is inactive has no active
                // descendants, and otherwise the root itself is the first match.
                T? found = typeof(T) == typeof(GameObject)
                    ? (includeInactive || root.ActiveInHierarchyField ? root as T : null)
                    : root.GetComponentInChildren<T>(includeInactive);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Considers active objects only. For "/A/B" the first part must match a root named A, and B is
    /// then looked up beneath it; "A/B" accepts an A at any depth. If an A has no active B, the
    /// search goes on to the next A. Empty parts are dropped, so "/" alone gives null.
    /// </summary>
    public GameObject? FindByName(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
            return null;
        bool rooted = nameOrPath[0] == '/';
        string[] parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (GameObject go in FindAll<GameObject>(false))
        {
            if (go.Name != parts[0] || (rooted && go.TransformRef.ParentRef != null))
                continue;
            if (parts.Length == 1)
                return go;
            Transform? t = go.TransformRef.Find(string.Join('/', parts, 1, parts.Length - 1));
            if (t != null && t.GameObjectRef.ActiveInHierarchyField)
                return t.GameObjectRef;
        }
        return null;
    }

    /// <summary>
    /// Gathers every active object before testing tags, so its cost grows with the number of active
    /// objects even when the first one matches.
    /// </summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in FindAll<GameObject>(false))
            if (go.CompareTag(tag))
                return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag) =>
        FindAll<GameObject>(false).Where(go => go.CompareTag(tag)).ToArray();
}
