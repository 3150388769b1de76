using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>The start-up flag scene objects wait for; set when the start-up queue has completed.</summary>
public static class GameInitState
{
    public static bool InitComplete { get; set; }
}

/// <summary>Something that is initialised after start-up, in ascending priority.</summary>
public interface IInitable
{
    int Priority { get; }
    void OnInitDone();
}

/// <summary>
/// A scene component that fills its dependency fields and starts only once start-up is complete (or when
/// <see cref="Initialize"/> reaches it); <see cref="SafeStart"/> runs once, <see cref="SafeUpdate"/> every frame
/// after that.
/// </summary>
public abstract class InitableSceneObject : Behaviour, IInitable
{
    protected int _priority;

    public bool Initialized { get; private set; }

    public virtual int Priority => _priority;

    public virtual void OnInitDone()
    {
        if (Initialized)
            return;
        Initialized = true;
        ContainerHolder.Container.BuildUp(GetType(), this);
        SafeStart();
    }

    protected override void Start()
    {
        if (GameInitState.InitComplete)
            OnInitDone();
    }

    protected override void Update()
    {
        if (Initialized)
            SafeUpdate();
    }

    protected virtual void SafeStart()
    {
    }

    protected virtual void SafeUpdate()
    {
    }

    /// <summary>
    /// Initialises the <see cref="IInitable"/> components of an object (and of its descendants when
    /// <paramref name="recursive"/>) in ascending priority, equal priorities in the order found. An exception
    /// stops the walk and reaches the caller.
    /// </summary>
    public static void Initialize(GameObject sceneObject, bool recursive)
    {
        var initables = new List<IInitable>(sceneObject.GetComponents<IInitable>());
        if (recursive)
            initables.AddRange(sceneObject.GetComponentsInChildren<IInitable>(true));
        foreach (IInitable initable in initables.OrderBy(i => i.Priority))
            initable.OnInitDone();
    }
}

/// <summary>
/// One static <see cref="Instance"/> per concrete class. A second live instance is refused with an error and the
/// first stays registered; destroying an instance clears <see cref="Instance"/> only when it is that instance.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake() => RegisterSingleton();

    protected override void OnEnable() => RegisterSingleton();

    protected override void OnDestroy() => UnregisterSingleton();

    public void RegisterSingleton()
    {
        if (ReferenceEquals(Instance, this))
            return;
        if (EngineObject.IsValid(Instance))
        {
            throw new InvalidOperationException("Attempted to register second singleton instance of type " +
                                                Instance.GetType().Name);
        }
        Instance = (T)this;
    }

    public void UnregisterSingleton()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}
