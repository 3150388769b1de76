using Velkars.Engine.Core;

namespace Velkars.Common;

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
