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
