using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.UI;
using Task = Velkars.Common.Task;

namespace Velkars.Debug.Samples.Chests;

/// <summary>The chests sample's bootstrap, on an object of the sample scene.</summary>
public class Initializer : SceneInitializer<Initializer>
{
    protected override IEnumerable<Task> Tasks() => [new TaskInitDependencyInjection(), new TaskInitScene()];
}

/// <summary>Installs a fresh root container with exactly the chests package's services and rows.</summary>
public sealed class TaskInitDependencyInjection : SampleDependencyTask
{
    /// <summary>The registrations, in order; factories read the root container when they are called.</summary>
    public override void Register(Container container)
    {
        container.RegisterSceneSingleton<UpdateProvider>(persistent: true);
        container.RegisterSceneSingleton<ChestExampleGame>(persistent: true);
        container.RegisterSceneSingleton<CommandProcessor>(persistent: true);
        container.RegisterSceneSingleton<ChestDefinitionsContainer>(persistent: true);
        container.RegisterSceneSingleton<SpritesDatabase>(persistent: true);
        container.RegisterSingleton<ILocalization, LocalizationData>();
        container.RegisterCustom<IChestsConcreteGameInterface>(() => Root.Resolve<ChestExampleGame>()!);
        container.RegisterCustom(() => Defs.ChestDefs);
        container.RegisterCustom(() => Defs.ChestsRewardDefs);
        container.RegisterCustom(() => Defs.ChestsRewardPoolDefs);
        container.RegisterCustom(() => Defs.ChestsRewardPoolListDefs);
        container.RegisterCustom(() => Root.Resolve<ISharedLogic>()?.GetModule<ChestModule>());
        container.RegisterSceneSingleton<Gui>(persistent: true);
    }

    private static Container Root => ContainerHolder.Container;

    private static ChestsTestDefinitions Defs => Root.Resolve<ChestDefinitionsContainer>()!.SharedLogicDefs;
}

/// <summary>Builds the chests sample's engine over an empty profile and the sample's rows and registers it.</summary>
public sealed class TaskInitScene : Task
{
    [Dependency] private Gui? _gui = null;
    [Dependency] private ChestDefinitionsContainer? _chestDefinitionsContainer = null;

    /// <summary>The screen manager the task brought into being.</summary>
    public Gui? Gui => _gui;

    public override void Run()
    {
        ContainerHolder.Container.BuildUp(this);
        var engine = new SharedLogicDefault<ChestsTestDefinitions>(SampleProfile.NewEmpty(), _chestDefinitionsContainer!.SharedLogicDefs);
        ContainerHolder.Container.RegisterInstance<ISharedLogic>(engine);
        engine.OnLogMessage += message => Log.Info("SL: " + message);
        Complete();
    }
}
