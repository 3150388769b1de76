using Velkars.Shared.App;

namespace Velkars.Shared.SharedLogic.Design;

/// <summary>
/// Holds the game's design data for the client. Registered in the root container at start-up;
/// <see cref="instance"/> finds it there. Without other data it holds the built-in definitions.
/// </summary>
public class DefinitionsContainer
{
    private static readonly Held<DefinitionsContainer?> InstanceSlot = new(static () => default!);
    private static DefinitionsContainer? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    protected Definitions _defs;

    public DefinitionsContainer() : this(BuiltInDefinitions.Load()) { }

    public DefinitionsContainer(Definitions defs)
    {
        _defs = defs ?? throw new ArgumentNullException(nameof(defs));
    }

    /// <summary>
    /// Makes the container of a scene started without the start-up (tests, test scenes, a level opened on its
    /// own): the built-in definitions; the helicopter edition sets its own before start-up.
    /// </summary>
    private static readonly Held<Func<DefinitionsContainer>> CreateStandInSlot = new(static () => () => new DefinitionsContainer());
    public static Func<DefinitionsContainer> CreateStandIn { get => CreateStandInSlot.Value; set => CreateStandInSlot.Value = value; }

    /// <summary>The container in use, resolved from the root container on first use; null when none is registered.</summary>
    public static DefinitionsContainer? instance
    {
        get => _instance ??= ContainerHolder.Container.Resolve<DefinitionsContainer>();
        set => _instance = value;
    }

    /// <summary>The definitions in use.</summary>
    public virtual Definitions data => _defs;

    /// <summary>Called after the stored data of the container was loaded: rebuilds the lookups.</summary>
    public virtual void OnAfterDeserialize() => _defs.OnAfterDeserialize();

    /// <summary>Called before the container's data is stored: nothing to do.</summary>
    public virtual void OnBeforeSerialize() { }
}

/// <summary>The helicopter edition's container: its own definitions replace the inherited ones entirely.</summary>
public class DefinitionsContainerVantors : DefinitionsContainer
{
    protected Definitions _copterDefinitions;

    public DefinitionsContainerVantors() : this(BuiltInDefinitions.LoadCopter()) { }

    public DefinitionsContainerVantors(Definitions copterDefinitions) : base(new Definitions())
    {
        _copterDefinitions = copterDefinitions ?? throw new ArgumentNullException(nameof(copterDefinitions));
    }

    public override Definitions data => _copterDefinitions;

    /// <summary>Rebuilds only the helicopter definitions.</summary>
    public override void OnAfterDeserialize() => _copterDefinitions.OnAfterDeserialize();
}
