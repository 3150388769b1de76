using Velkars.Common;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.UI;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>
/// Installs a new root container holding exactly what the daily-rewards screen and its module need: the sample's
/// game, clock, screen and reward views as scene singletons kept across loads, the day and reward rows of the
/// sample's definitions container, and the modules of whichever player state is registered when they are asked for.
/// </summary>
public class TaskInitDependencyInjection : SampleDependencyTask
{
    public override void Register(Container container)
    {
        container.RegisterSceneSingleton<UpdateProvider>(persistent: true);
        container.RegisterSceneSingleton<DailyRewardsExampleGame>(persistent: true);
        container.RegisterSceneSingleton<CommandProcessor>(persistent: true);
        container.RegisterSceneSingleton<DailyRewardsDefinitionsContainer>(persistent: true);
        container.RegisterSceneSingleton<SharedTimeHack>(persistent: true);
        container.RegisterSceneSingleton<UiDailyRewards>(persistent: true);
        container.RegisterSingleton<ILocalization, LocalizationData>();
        container.RegisterSceneSingleton<ChestsRewardVisualizer>(persistent: true);
        container.RegisterSceneSingleton<SpritesDatabase>(persistent: true);
        container.RegisterCustom<SharedTime>(() => Root.Resolve<SharedTimeHack>()!);
        container.RegisterCustom<IDailyRewardsConcreteGameInterface>(() => Root.Resolve<DailyRewardsExampleGame>()!);
        container.RegisterCustom(() => Defs.DailyRewardDefs);
        container.RegisterCustom(() => Defs.DailyRewardDefDict);
        container.RegisterCustom(() => Defs.ChestRewardsDefs);
        container.RegisterCustom(() => Defs.ChestRewardsDefsDict);
        container.RegisterCustom<DailyRewardModule>(Module<DailyRewardModule>);
        container.RegisterCustom<ChestModule>(Module<ChestModule>);
        container.RegisterSceneSingleton<Gui>(persistent: true);
        container.RegisterSceneSingleton<NotificationGui>(persistent: true);
        SampleStorage.Register(container, Initializer.SceneName);
    }

    private static Container Root => ContainerHolder.Container;

    private static DailyRewardsTestDefinitions Defs => Root.Resolve<DailyRewardsDefinitionsContainer>()!.SharedLogicDefs;

    /// <summary>The module of the player state registered now; nothing (the missing state logged) before there is one.</summary>
    private static T Module<T>() where T : class => Root.Resolve<ISharedLogic>()?.GetModule<T>()!;
}
