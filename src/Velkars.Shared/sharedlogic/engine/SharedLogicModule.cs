using Velkars.Shared.App;
using Velkars.Shared.Records;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// Base of every player-state module: owns one state record of type T, stored in the profile under the
/// module's class name. The module is created by the engine's <see cref="ModuleProvider"/>, which sets
/// <see cref="Container"/> before the constructor runs, so a constructor may create its scheduled actions
/// with <see cref="ScheduledActionCaller"/>. Dependencies are non-public fields marked
/// <see cref="DependencyAttribute"/>, filled after construction in declaration order.
/// Command methods are non-public and marked <see cref="SharedCommandAttribute"/>.
/// </summary>
public abstract class SharedLogicModule<T> : ISharedLogicModule, IContainerBoundModule where T : class, new()
{
    private ISharedLogic? _sharedLogic;
    private IScheduledActionCaller? _scheduledActionCaller;

    /// <summary>The module's state record; null until the engine loads or defaults it.</summary>
    public T State { get; set; } = null!;

    /// <summary>The container the module was created from.</summary>
    public Container Container => _container!;

    // No initializer: the provider sets it before the constructor runs, and an initializer would reset it.
    private Container? _container;

    Container IContainerBoundModule.Container { set => _container = value; }

    /// <summary>The engine, resolved from <see cref="Container"/> on first use.</summary>
    public ISharedLogic SharedLogic => _sharedLogic ??= Container.Resolve<ISharedLogic>()!;

    /// <summary>Where this module's scheduled actions register (the engine).</summary>
    public IScheduledActionCaller ScheduledActionCaller =>
        _scheduledActionCaller ??= Container.Resolve<IScheduledActionCaller>()!;

    /// <summary>The engine's serializer, asked on every use.</summary>
    protected ISerializer Serializer => SharedLogic.Serializer;

    /// <summary>The time of the command being executed: the only clock a module may read.</summary>
    protected DateTime CommandTimestamp => SharedLogic.CommandTimestamp;

    protected void Log(string message) => SharedLogic.Log(message);

    /// <summary>A deep copy made by encoding and decoding with the engine's serializer.</summary>
    public X CloneMessagePackObject<X>(X obj) => Serializer.Deserialize<X>(Serializer.Serialize(obj));

    public virtual object? RawState => CloneMessagePackObject(State);

    public virtual byte[] SerializedState
    {
        get => Serializer.Serialize(State);
        set => State = Serializer.Deserialize<T>(value);
    }

    public virtual void MakeDefaultState() => State = new T();

    public virtual int MakeDefaultStatePriority => 1;
}
