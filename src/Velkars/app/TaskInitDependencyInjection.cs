using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Sync;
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
    }
}
