/*
 * Builds the player state from definitions resolved out of the root container, so
 * TaskInitDependencyInjection must have installed that container first; the module factories
 * registered there find the engine through ISharedLogic.
 */
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.UI;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>Builds the sample's player state over an empty profile and the sample's day and reward rows.</summary>
public class TaskInitScene : Velkars.Common.Task
{
    [Dependency] private Gui? _gui = null;
    [Dependency] private DailyRewardsDefinitionsContainer? _dailyRewardsDefinitionsContainer = null;

    public Gui? Gui => _gui;

    public override void Run()
    {
        // Fills the [Dependency] fields; the definitions container is dereferenced below without a
        // null check.
        ContainerHolder.Container.BuildUp(this);
        DailyRewardsExampleModule.Install();
        var engine = new SharedLogicDefault<DailyRewardsTestDefinitions>(SampleProfile.NewEmpty(),
            _dailyRewardsDefinitionsContainer!.SharedLogicDefs);
        ContainerHolder.Container.RegisterInstance<ISharedLogic>(engine);
        engine.OnLogMessage += message => Log.Info("SL: " + message);
        Complete();
    }
}
