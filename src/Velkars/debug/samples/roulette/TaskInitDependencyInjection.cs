/*
 * Starts the roulette sample in two ordered tasks: the first fills the root container with
 * services, definition rows and engine modules, the second builds the shared-logic engine and
 * opens the chest shop. The tasks share no fields and meet only in the root container. The engine
 * is built from the definitions container that the first task registers, so the order of the tasks
 * matters. The module factories in turn depend on the engine that the second task registers.
 */
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.UI;
using Task = Velkars.Common.Task;

namespace Velkars.Debug.Samples.Roulette;

/// <summary>The roulette sample's bootstrap, on an object of the sample scene; once ready the chest shop is shown.</summary>
public class Initializer : SceneInitializer<Initializer>
{
    protected override IEnumerable<Task> Tasks() => [new TaskInitDependencyInjection(), new TaskInitScene()];
}

/// <summary>Installs a fresh root container with exactly the roulette package's services and rows.</summary>
public sealed class TaskInitDependencyInjection : SampleDependencyTask
{
    /// <summary>The registrations, in order; factories read the root container when they are called.</summary>
    public override void Register(Container container)
    {
        container.RegisterSceneSingleton<UpdateProvider>(persistent: true);
        container.RegisterSceneSingleton<CommandProcessor>(persistent: true);
        container.RegisterSceneSingleton<RouletteDefinitionsContainer>(persistent: true);
        container.RegisterSingleton<ILocalization, LocalizationData>();
        container.RegisterSceneSingleton<SharedTime>(persistent: true);
        container.RegisterSceneSingleton<ChestsRewardVisualizer>(persistent: true);
        container.RegisterSceneSingleton<SpritesDatabase>(persistent: true);
        container.RegisterCustom(() => Defs.ChestDefs);
        container.RegisterCustom(() => Defs.ChestsRewardDefs);
        container.RegisterCustom(() => Defs.ChestsRewardPoolDefs);
        container.RegisterCustom(() => Defs.ChestsRewardPoolListDefs);
        container.RegisterCustom(() => Defs.PirateBoxDefs);
        container.RegisterCustom(() => Defs.PirateBoxChestDefs);
        container.RegisterCustom(() => Defs.SettingDefs);
        container.RegisterCustom(() => Defs.SettingDefDict);
        // These can be registered before an engine exists because the lookup sits inside the
        // lambda; called before TaskInitScene has registered the engine, they have no module to
        // give.
        container.RegisterCustom(() => Module<RouletteModule>());
        container.RegisterCustom(() => Module<ChestModule>());
        container.RegisterCustom(() => Module<RandomModule>());
        container.RegisterCustom(() => Module<RouletteEventsModule>());
        container.RegisterCustom(() => Module<SettingsModuleBase>());
        container.RegisterSceneSingleton<Gui>(persistent: true);
    }

    private static Container Root => ContainerHolder.Container;

    /// <summary>
    /// A definitions container that resolves to null fails here with a NullReferenceException,
    /// whereas Module passes a missing engine on as null.
    /// </summary>
    private static RouletteTestDefinitions Defs => Root.Resolve<RouletteDefinitionsContainer>()!.SharedLogicDefs;

    private static T? Module<T>() where T : class => Root.Resolve<ISharedLogic>()?.GetModule<T>();
}

/// <summary>Builds the roulette sample's engine, registers it and shows the chest shop.</summary>
public sealed class TaskInitScene : Task
{
    [Dependency] private Gui? _gui = null;
    [Dependency] private RouletteDefinitionsContainer? _rouletteDefinitionsContainer = null;

    public override void Run()
    {
        // Fills the two dependency fields, which are null until now and are dereferenced below
        // without a check.
        ContainerHolder.Container.BuildUp(this);
        var engine = new SharedLogicDefault<RouletteTestDefinitions>(SampleProfile.NewEmpty(), _rouletteDefinitionsContainer!.SharedLogicDefs);
        // Registered as ISharedLogic because Module looks the engine up by that type; this
        // precedes Show so that the module factories can already find it when the screen opens.
        ContainerHolder.Container.RegisterInstance<ISharedLogic>(engine);
        // Attached after construction, so messages raised inside the engine's constructor do not
        // reach this log.
        engine.OnLogMessage += message => Log.Info("SL: " + message);
        _gui!.Show<ChestShopScreen>();
        // Reached only if nothing above throws, so a failed start never reports the task as
        // complete.
        Complete();
    }
}
