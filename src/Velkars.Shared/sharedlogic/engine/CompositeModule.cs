using Velkars.Shared.App;
using Velkars.Shared.Records.States;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// A module made of named sub-modules of one type, each stored in this module's state map under its name.
/// Each sub-module gets a child container of the engine's (see <see cref="CustomizeDependencyInjectionContainer"/>),
/// so its lookups fall through to the engine for everything the child does not override; its scheduled
/// actions reach the engine through the parent, so its events are delivered like any other module's.
/// </summary>
public abstract class CompositeModule<TModule> : SharedLogicModule<CompositeModuleState>, IDependent
    where TModule : class, ISharedLogicModule
{
    /// <summary>The sub-modules by name, kept in ordinal name order.</summary>
    public SortedDictionary<string, TModule> Modules { get; } = new(StringComparer.Ordinal);

    /// <summary>Creates the sub-modules once this module's own dependencies are filled.</summary>
    public virtual void OnInjected()
    {
        foreach (var name in GetModuleNames())
        {
            var container = GetDependencyInjectionContainer(name);
            Modules[name] = (TModule)InstantiateSharedLogicModule(container, typeof(TModule), true);
        }
    }

    /// <summary>The sub-module names; none here.</summary>
    public virtual string[] GetModuleNames() => [];

    /// <summary>Not called by the engine.</summary>
    public virtual void OnInitialize() { }

    /// <summary>A child of this module's container, customised for one sub-module.</summary>
    public virtual Container GetDependencyInjectionContainer(string moduleName)
    {
        var container = new Container { ParentContainer = Container };
        CustomizeDependencyInjectionContainer(moduleName, container);
        return container;
    }

    /// <summary>Registers what the named sub-module should see instead of the parent's registrations.</summary>
    public virtual void CustomizeDependencyInjectionContainer(string moduleName, Container container) { }

    /// <summary>Creates a module over the container exactly as the engine's module provider does.</summary>
    public ISharedLogicModule InstantiateSharedLogicModule(Container container, Type type, bool instantBuildUp)
    {
        var module = ModuleProvider.Construct(container, type);
        if (instantBuildUp) container.BuildUp(type, module);
        return (ISharedLogicModule)module;
    }

    public override byte[] SerializedState
    {
        get
        {
            State.ModulesDict ??= new();
            foreach (var (name, module) in Modules)
                State.ModulesDict[name] = module.SerializedState;
            return base.SerializedState;
        }
        set
        {
            base.SerializedState = value;
            foreach (var (name, module) in Modules)
            {
                if (State.ModulesDict != null && State.ModulesDict.TryGetValue(name, out var stored))
                    module.SerializedState = stored;
                else
                    module.MakeDefaultState();
            }
        }
    }

    public override void MakeDefaultState()
    {
        State = new CompositeModuleState();
        foreach (var module in Modules.Values) module.MakeDefaultState();
    }
}
