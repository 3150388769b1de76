using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>
/// One static <see cref="Instance"/> per concrete class. A second live instance is refused with an error and the
/// first stays registered; destroying an instance clears <see cref="Instance"/> only when it is that instance.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static readonly WorldLocal<T?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static T? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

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
