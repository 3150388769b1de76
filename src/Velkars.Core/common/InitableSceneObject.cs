using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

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
