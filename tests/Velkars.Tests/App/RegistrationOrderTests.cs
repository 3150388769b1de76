/*
 * Checks two promises of TaskInitDependencyInjection.Register, each on a container of its own and
 * not on the shared root. One test records the registrations as they happen and looks for the
 * expected types in sequence. The other follows the object that holds the design data through a
 * scene change and through its destruction.
 */
using Velkars.App;
using Velkars.Battle;
using Velkars.Chat;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Graphics;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.Sync.Network;
using Velkars.UI;
using Velkars.Hud;
using Velkars.Shared.App.Config;
using Velkars.Sync.Storage;
using Velkars.Progression;

namespace Velkars.Tests.App;

/// <summary>The order in which the start-up fills the root container, and the design data behind its scene object.</summary>
public class RegistrationOrderTests : ClientWorld
{
    /// <summary>
    /// The sequence is part of the contract, and so are the repeats: SharedTime and ITimeProvider
    /// stand here twice, which demands two separate registrations of each, one in the middle and
    /// one near the end.
    /// </summary>
    private static readonly Type[] TableOrder =
    {
        typeof(VelkarsConfig), typeof(Config), typeof(Purchaser), typeof(OrvaneLocalization),
        typeof(ILocalization), typeof(PlayerPrefsModule), typeof(PropertyModule), typeof(MoneyModule),
        typeof(VelkarsPremiumShop), typeof(RewardModule), typeof(UpgradesModule), typeof(PlayerIdentityModule),
        typeof(SubscribePremiumModule), typeof(VelkarsDailyRewardsModule), typeof(VelkarsCompositeDailyRewardsModule),
        typeof(HQRaidModule), typeof(HQRaidTicketModule), typeof(CurrentEquipModule), typeof(PremiumShopModule),
        typeof(SettingsModuleBase), typeof(LeaguesModule), typeof(BadWordFilterAdapter), typeof(IBadWordFilter),
        typeof(UpdateProvider), typeof(Gui), typeof(AdjustableWidgetsContainer), typeof(QnQualitySettingsManager),
        typeof(IQualitySettingsManager), typeof(SharedTime), typeof(ITimeProvider), typeof(IngameEventController),
        typeof(SpritesDatabase), typeof(RewardConverter), typeof(PremiumSubscription), typeof(InGameModeTimer),
        typeof(Competition), typeof(MainMenuUiState), typeof(MainMenuUiPlayerInfoPanelBehaviour),
        typeof(PlayerName), typeof(LeaguesClient), typeof(LeaguesController),
        typeof(DefinitionsContainerHolder), typeof(DefinitionsContainer),
        typeof(Definitions), typeof(IGameDefinitions), typeof(CommandProcessor), typeof(IStorage),
        typeof(SharedTime), typeof(ITimeProvider), typeof(NetworkState), typeof(RequestQueue), typeof(IPlayerIdProvider),
    };

    [Fact]
    public void The_root_services_are_registered_in_their_fixed_order()
    {
        var container = new Container();
        var order = new List<Type>();
        // The handler has to be attached before Register runs, or the early rows would be missed.
        // Named registrations are left out, so only the default one of a type counts.
        container.OnRegistered += (type, name) => { if (name == null) order.Add(type); };
        TaskInitDependencyInjection.Register(container);

        // Other services may sit between the rows; the rows themselves keep their order.
        int at = 0;
        foreach (Type row in TableOrder)
        {
            // The search begins just after the previous match. With registrations A, X, B and rows
            // A, B, A is found at 0, the search moves to 1 and B is found at 2; X is skipped. With
            // B ahead of A, the search for B gives -1 and the assert names both types.
            int found = order.IndexOf(row, at);
            Assert.True(found >= 0, row.Name + " is not registered after " + (at > 0 ? order[at - 1].Name : "the start"));
            at = found + 1;
        }
    }

    [Fact]
    public void The_design_data_lives_on_one_persistent_scene_object_and_is_made_again_when_it_is_gone()
    {
        var container = new Container();
        TaskInitDependencyInjection.Register(container);
        var holder = container.Resolve<DefinitionsContainerHolder>()!;
        Assert.Equal("Singleton/DefinitionsContainer", DefinitionsContainerHolder.TemplateName);
        // The container and its data are reached through the holder, so all these lookups must
        // lead to the same objects, not to copies.
        Assert.Same(holder.Container, container.Resolve<DefinitionsContainer>());
        Assert.Same(holder.Container.data, container.Resolve<Definitions>());
        Assert.Same(container.Resolve<Definitions>(), container.Resolve<IGameDefinitions>());

        SceneManager.Register("DefinitionsNextScene", _ => { });
        // An empty scene replaces the current one; the holder must outlive it and still be the
        // object that the container returns.
        SceneManager.LoadScene("DefinitionsNextScene");
        Host.Frames(2);
        Assert.True(holder.IsAlive);
        Assert.Same(holder, container.Resolve<DefinitionsContainerHolder>());

        // The frame lets the destruction take effect. The next lookup asks for the data container,
        // not the holder, so asking for either must be enough to have a new holder made.
        EngineObject.Destroy(holder.GameObject);
        Host.Frames(1);
        Assert.NotNull(container.Resolve<DefinitionsContainer>());
        Assert.NotSame(holder, container.Resolve<DefinitionsContainerHolder>());
    }
}
