using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Sync;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.Sync.Network;
using Velkars.Sync.Configuration;
using Velkars.Sync.Storage;
using Velkars.UI;

namespace Velkars.App;

/// <summary>
/// Start-up task 2: fills the root container. For now it registers the services the start-up itself uses; the
/// full table of the game's services joins it as they are written.
/// </summary>
public sealed class TaskInitDependencyInjection : Task
{
    public override void Run()
    {
        Register(ContainerHolder.Container);
        Complete();
    }

    /// <summary>Registers the holder of the design data; an edition replaces it before start-up.</summary>
    public static Action<Container> RegisterDefinitionsContainer { get; set; } =
        container => container.RegisterSingleton<DefinitionsContainer>();

    public static void Register(Container container)
    {
        ClientConfig.Register(container);
        StorageInitializer.RegisterDefault(container);
        RegisterDefinitionsContainer(container);
        container.RegisterCustom<Definitions>(() => container.Resolve<DefinitionsContainer>()!.data);
        container.RegisterCustom<IGameDefinitions>(() => container.Resolve<DefinitionsContainer>()!.data);
        container.RegisterInstance<ILocalization>(new BuiltInLocalization());
        container.RegisterSceneSingleton<UpdateProvider>(persistent: true);
        container.RegisterSceneSingleton<Gui>(persistent: true);
        RegisterSyncServices(container);
        CommandServices.Register(container);
    }

    /// <summary>The backend client, the game clock, the network state and the reachability probe.</summary>
    public static void RegisterSyncServices(Container container)
    {
        container.RegisterSingleton<RequestQueue>();
        container.RegisterCustom<IPlayerIdProvider>(() => container.Resolve<RequestQueue>()!);
        container.RegisterSceneSingleton<NetworkState>(persistent: true);
        container.RegisterSceneSingleton<SharedTime>(persistent: true);
        container.RegisterCustom<ITimeProvider>(() => container.Resolve<SharedTime>()!);
        container.RegisterSceneSingleton<InternetReachabilityBackendTcpPing>(persistent: true);
        container.RegisterCustom<IInternetReachability>(() => container.Resolve<InternetReachabilityBackendTcpPing>()!);
    }
}
