using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Common;

/// <summary>One pooled scene object and the real time (seconds since start) at which it was pooled.</summary>
public sealed class PooledObjectData
{
    public GameObject? obj;
    public float timestamp;

    public PooledObjectData(GameObject? obj, float timestamp)
    {
        this.obj = obj;
        this.timestamp = timestamp;
    }
}

/// <summary>
/// Deactivated scene objects kept for reuse under a text key (a projectile's or an effect's id). Each key's list
/// holds its newest entry first, so <see cref="Get"/> and <see cref="Add"/> work at the front.
/// </summary>
public sealed class Pool
{
    /// <summary>Real seconds since start from which the next cleaning pass may run.</summary>
    public float clearTime;

    private readonly Dictionary<string, List<PooledObjectData?>> _pool = new();

    /// <summary>
    /// Takes the newest object pooled under the key, or null when there is none. The object is not checked: one
    /// destroyed since it was pooled comes back as is and reads as null to the caller.
    /// </summary>
    public GameObject? Get(string key)
    {
        if (!_pool.TryGetValue(key, out List<PooledObjectData?>? list) || list.Count == 0)
            return null;
        PooledObjectData? entry = list[0];
        list.RemoveAt(0);
        return entry?.obj;
    }

    /// <summary>Pools a live object under the key as its newest entry; null or destroyed objects are ignored.</summary>
    public void Add(string key, GameObject? obj)
    {
        if (!EngineObject.IsValid(obj))
            return;
        if (!_pool.TryGetValue(key, out List<PooledObjectData?>? list))
        {
            list = new List<PooledObjectData?>();
            _pool[key] = list;
        }
        list.Insert(0, new PooledObjectData(obj, Time.RealtimeSinceStartup));
    }

    /// <summary>Whether the object is pooled under this key.</summary>
    public bool Contains(string key, GameObject? obj)
    {
        if (!_pool.TryGetValue(key, out List<PooledObjectData?>? list) || list.Count == 0)
            return false;
        foreach (PooledObjectData? entry in list)
        {
            if (entry != null && ReferenceEquals(entry.obj, obj))
                return true;
        }
        return false;
    }

    /// <summary>Drops every entry whose object has been destroyed.</summary>
    public void ClearNullRefs()
    {
        foreach (List<PooledObjectData?> list in _pool.Values)
        {
            if (list.Count > 0)
                list.RemoveAll(entry => entry == null || !EngineObject.IsValid(entry.obj));
        }
    }

    /// <summary>
    /// Destroys entries pooled strictly before <paramref name="deadline"/>, oldest first in each list, stopping
    /// once <paramref name="limit"/> were destroyed. True when the whole pool was scanned, false when the scan
    /// stopped at the limit (even on the very last entry).
    /// </summary>
    public bool ClearOld(float deadline, int limit)
    {
        ClearNullRefs();
        int count = 0;
        foreach (List<PooledObjectData?> list in _pool.Values)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                PooledObjectData entry = list[i]!;
                if (entry.timestamp < deadline)
                {
                    EngineObject.Destroy(entry.obj);
                    list.RemoveAt(i);
                    count++;
                }
                if (count >= limit)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Number of entries under the key.</summary>
    public int Count(string key) => _pool.TryGetValue(key, out List<PooledObjectData?>? list) ? list.Count : 0;
}

/// <summary>
/// The one persistent owner of the pools of projectiles (<see cref="bullets"/>), hit effects (<see cref="effects"/>)
/// and <see cref="other"/>. After every frame it destroys bullets and effects that were pooled more than
/// <see cref="_clearDelay"/> real seconds ago, at most <see cref="_clearLimit"/> per pool and frame; a complete
/// pass schedules the next one <see cref="_clearDelay"/> seconds later. <see cref="other"/> is never cleaned.
/// A loaded scene drops the entries whose objects went with the old scene and postpones cleaning.
/// </summary>
public sealed class ObjectsPoolsManager : Behaviour
{
    public const float _clearDelay = 10f;
    public const int _clearLimit = 5;

    private static readonly WorldLocal<ObjectsPoolsManager?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static ObjectsPoolsManager? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public readonly Pool bullets = new();
    public readonly Pool effects = new();
    public readonly Pool other = new();

    /// <summary>The one manager, or null when there is none (or it was destroyed).</summary>
    public static ObjectsPoolsManager? instance => EngineObject.IsValid(_instance) ? _instance : null;

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this))
            return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        _instance = null;
    }

    protected override void LateUpdate()
    {
        Clean(bullets);
        Clean(effects);
    }

    private static void Clean(Pool pool)
    {
        float now = Time.RealtimeSinceStartup;
        if (now >= pool.clearTime && pool.ClearOld(now - _clearDelay, _clearLimit))
            pool.clearTime = now + _clearDelay;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        float next = Time.RealtimeSinceStartup + _clearDelay;
        bullets.ClearNullRefs();
        bullets.clearTime = next;
        effects.ClearNullRefs();
        effects.clearTime = next;
    }
}
