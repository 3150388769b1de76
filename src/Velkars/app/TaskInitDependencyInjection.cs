using Velkars.Battle;
using Velkars.Chat;
using Velkars.Common;
using Velkars.Graphics;
using Velkars.Hud;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Services.Ads;
using Velkars.Store;
using Velkars.Sync;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.Sync.Configuration;
using Velkars.Sync.Network;
using Velkars.Sync.Storage;
using Velkars.UI;
using Velkars.Engine.Core;

namespace Velkars.App;

/// <summary>
/// Start-up task 2: fills the root container with the services of the whole client in one pass. Scene services
/// are persistent scene singletons that come into being on their first resolution, interfaces are factories
/// that resolve the concrete service, and the player-state modules are factories that ask the current shared
/// logic for the module on every resolution (null while no shared logic is registered).
/// </summary>
public sealed class TaskInitDependencyInjection : Common.Task
{
    public const string PaymentProcessingTemplateName = "PaymentProcessing";

    private static readonly WorldLocal<RequestQueue?> RequestQueueSlot = new(static () => default!, heldByHost: true);
    private static RequestQueue? _requestQueue { get => RequestQueueSlot.Value; set => RequestQueueSlot.Value = value; }

    public override void Run()
    {
        Register(ContainerHolder.Container);
        Complete();
    }

    /// <summary>Registers the holder of the design data; an edition replaces it before start-up.</summary>
    private static readonly WorldLocal<Action<Container>> RegisterDefinitionsContainerSlot = new(static () => DefinitionsContainerHolder.Register, heldByHost: true);
    public static Action<Container> RegisterDefinitionsContainer { get => RegisterDefinitionsContainerSlot.Value; set => RegisterDefinitionsContainerSlot.Value = value; }

    public static void Register(Container container)
    {
        // A new pass starts with a new request queue (the game registers once; tests register in fresh containers).
        _requestQueue = null;
        ClientConfig.Register(container);                                   // VelkarsConfig, Config
        Purchaser.ProcessingPaymentTemplate = PaymentProcessingTemplateName;
        container.RegisterSceneSingleton<Purchaser>(persistent: true);
        container.RegisterSceneSingleton<OrvaneLocalization>(persistent: true);
        container.RegisterCustom<ILocalization>(() => container.Resolve<OrvaneLocalization>()!);
        RegisterModules(container);
        container.RegisterSceneSingleton<BadWordFilterAdapter>(persistent: true);
        container.RegisterCustom<IBadWordFilter>(() => container.Resolve<BadWordFilterAdapter>()!);
        container.RegisterSceneSingleton<UpdateProvider>(persistent: true);
        container.RegisterSceneSingleton<Gui>(persistent: true);
        container.RegisterSceneSingleton<NotificationGui>(persistent: true);
        container.RegisterSceneSingleton<AdjustableWidgetsContainer>(persistent: true);
        container.RegisterSceneSingleton<QnQualitySettingsManager>(persistent: true);
        container.RegisterCustom<IQualitySettingsManager>(() => container.Resolve<QnQualitySettingsManager>()!);
        RegisterSharedTime(container);
        IngameEventItemDetailsScreen.RegisterTemplate();
        container.RegisterSceneSingleton<IngameEventController>(persistent: true);
        container.RegisterSceneSingleton<SpritesDatabase>(persistent: true);
        container.RegisterSceneSingleton<ChestsRewardVisualizer>();
        container.RegisterSingleton<IChestsConcreteGameInterface, VelkarsChestsGameInterface>();
        container.RegisterSceneSingleton<RewardConverter>(persistent: true);
        container.RegisterSceneSingleton<KR_PlayerInfo>(persistent: true);
        KR_PlayerInfo.InstallReaders();
        container.RegisterSceneSingleton<PremiumSubscription>(persistent: true);
        container.RegisterSceneSingleton<BillingManager>(persistent: true);
        container.RegisterSceneSingleton<AdsController>(persistent: true);
        container.RegisterSceneSingleton<InGameModeTimer>(persistent: true);
        container.RegisterSceneSingleton<Competition>(persistent: true);
        container.RegisterSceneSearchByType<MainMenuUiState>();
        container.RegisterSceneSearchByType<MainMenuUiPlayerInfoPanelBehaviour>();
        container.RegisterSingleton<PlayerName>();
        container.RegisterSingleton<LeaguesClient>();
        container.RegisterSingleton<LeaguesController>();
        RegisterDefinitionsContainer(container);
        container.RegisterCustom<Definitions>(() => container.Resolve<DefinitionsContainer>()!.data);
        container.RegisterCustom<IGameDefinitions>(() => container.Resolve<DefinitionsContainer>()!.data);
        container.RegisterSceneSingleton<CommandProcessor>(persistent: true);
        StorageInitializer.RegisterDefault(container);                      // IStorage
        Velkars.Sync.Storage.Legacy.LegacyStorageImport.Install();          // one-time import of older save files
        RegisterSharedTime(container);
        container.RegisterSceneSingleton<NetworkState>(persistent: true);
        container.RegisterCustom(() => _requestQueue ??= NewRequestQueue(container));
        container.RegisterCustom<IPlayerIdProvider>(() => container.Resolve<RequestQueue>()!);

        RegisterFrameServices(container);
        RegisterSyncServices(container);
        // The command processor again and every module class of the shared logic, modules taken from the running engine.
        CommandServices.Register(container);
    }

    /// <summary>The player-state modules, each taken from the shared logic registered at the time of the resolution.</summary>
    private static void RegisterModules(Container container)
    {
        Module<PlayerPrefsModule>(container);
        Module<PropertyModule>(container);
        Module<MoneyModule>(container);
        Module<VelkarsPremiumShop>(container);
        Module<RewardModule>(container);
        Module<UpgradesModule>(container);
        Module<PlayerIdentityModule>(container);
        Module<SubscribePremiumModule>(container);
        Module<VelkarsDailyRewardsModule>(container);
        Module<VelkarsCompositeDailyRewardsModule>(container);
        Module<HQRaidModule>(container);
        Module<HQRaidTicketModule>(container);
        Module<CurrentEquipModule>(container);
        Module<PremiumShopModule>(container);
        Module<SettingsModuleBase>(container);
        Module<LeaguesModule>(container);
    }

    private static void Module<T>(Container container) where T : class =>
        container.RegisterCustom(() => container.Resolve<ISharedLogic>()?.GetModule<T>());

    private static void RegisterSharedTime(Container container)
    {
        container.RegisterSceneSingleton<SharedTime>(persistent: true);
        container.RegisterCustom<ITimeProvider>(() => container.Resolve<SharedTime>()!);
    }

    private static RequestQueue NewRequestQueue(Container container)
    {
        var queue = new RequestQueue();
        _requestQueue = queue;
        container.BuildUp(queue);
        return queue;
    }

    /// <summary>
    /// Frame services outside the table: the texture preloader is its own single instance (null until one has
    /// woken); resolving it never resolves itself again.
    /// </summary>
    private static void RegisterFrameServices(Container container) =>
        container.RegisterCustom(() => TexturePreloader.Instance);

    /// <summary>The reachability probe of the network state.</summary>
    public static void RegisterSyncServices(Container container)
    {
        container.RegisterSceneSingleton<InternetReachabilityBackendTcpPing>(persistent: true);
        container.RegisterCustom<IInternetReachability>(() => container.Resolve<InternetReachabilityBackendTcpPing>()!);
    }
}
