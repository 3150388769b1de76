using Velkars.Common;
using Velkars.Engine.Core;

namespace Velkars.Weapons.Effects;

/// <summary>Puts a pooled effect back into the effects pool once its time is up (destroys it when there is no pool).</summary>
public class TimeOutPool : Behaviour
{
    public string _id = "";
    public float _poolTimestamp;
    public bool _needPool;

    /// <summary>Returns the object to the pool under <paramref name="id"/> after <paramref name="delay"/> seconds; replaces a pending return.</summary>
    public void Initialize(float delay, string id)
    {
        _id = id;
        _needPool = true;
        _poolTimestamp = Time.TimeSinceSceneLoad + delay;
    }

    protected override void Update()
    {
        if (!_needPool || _poolTimestamp >= Time.TimeSinceSceneLoad) return;
        _needPool = false;
        GameObject.SetActive(false);
        var pool = ObjectsPoolsManager.instance?.effects;
        // Without a pool to take it back (or a key to file it under) the effect is done with: it goes.
        if (pool == null || _id.Length == 0)
            Destroy(GameObject);
        else if (!pool.Contains(_id, GameObject))
            pool.Add(_id, GameObject);
    }
}
