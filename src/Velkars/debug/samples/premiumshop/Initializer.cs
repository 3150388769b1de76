using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Store;
using Velkars.Sync.Commands;
using Velkars.UI;
using Task = Velkars.Common.Task;

namespace Velkars.Debug.Samples.PremiumShop;

/// <summary>
/// The premium-shop sample's bootstrap: an application-start entry that acts only when the run starts in
/// "PremiumShopExample". It installs the sample's store catalogue (which holds "qvpack_1"), then runs its queue once.
/// Nothing is bought by itself: a purchase starts only from a click on a Buy button of the sample scene
/// (<see cref="Buy"/>), and only when the purchaser runs the local test store.
/// </summary>
public class Initializer : Behaviour
{
    public const string SceneName = "PremiumShopExample";
    public const string SampleProduct = "qvpack_1";
    /// <summary>The sample's store catalogue in the content folder's "store" folder.</summary>
    public const string CatalogueResource = "PremiumShopExampleCatalog";

    private static readonly WorldLocal<StaticSampleBootstrap> RunSlot = new(static () => new(), heldByHost: true);
    private static StaticSampleBootstrap _run { get => RunSlot.Value; set => RunSlot.Value = value; }

    /// <summary>True once the queue has completed.</summary>
    public static bool InitCompleted => _run.InitCompleted;

    /// <summary>The run's queue (its pending tasks are empty once it ran).</summary>
    public static TaskQueue Queue => _run.Queue;

    /// <summary>The application-start entry: the sample's catalogue first, then the queue.</summary>
    public static void Init() =>
        _run.Start(SceneName, () => ProductCatalog.LoadDefault = () => ProductCatalog.LoadResource(CatalogueResource),
            new TaskInitDependencyInjection(), new TaskInitScene());

    protected override void OnDestroy() => _run.Detach();

    /// <summary>
    /// Starts the purchase of a product, on a click: only once the sample is ready and only through the local test
    /// store (no real payment); anything else is refused with a logged reason. True when the purchase started.
    /// </summary>
    public static bool Buy(string productId)
    {
        if (!InitCompleted)
        {
            Log.Warning("Premium shop sample: not ready, " + productId + " is not bought");
            return false;
        }
        if (ContainerHolder.Container.Resolve<Purchaser>() is not { } purchaser)
        {
            Log.Error("Premium shop sample: there is no purchaser, " + productId + " is not bought");
            return false;
        }
        if (Purchaser.Store is not LocalStore)
        {
            Log.Error("Premium shop sample: purchases go to the local test store only, not to " +
                      (Purchaser.Store?.Name ?? "a store that has not started") + "; " + productId + " is not bought");
            return false;
        }
        Log.Info("Premium shop sample: buying " + productId);
        return purchaser.BuyProductID(productId);
    }

    /// <summary>Forgets the run's start-up (tests).</summary>
    public static void ForgetRun() => _run = new StaticSampleBootstrap();
}

/// <summary>Installs a fresh root container with exactly the premium-shop package's services and rows.</summary>
public sealed class TaskInitDependencyInjection : SampleDependencyTask
{
    /// <summary>The registrations, in order; the rows factory reads the root container when it is called.</summary>
    public override void Register(Container container)
    {
        container.RegisterSceneSingleton<Gui>(persistent: true);
        container.RegisterSceneSingleton<UpdateProvider>(persistent: true);
        container.RegisterSceneSingleton<CommandProcessor>(persistent: true);
        container.RegisterSceneSingleton<SpritesDatabase>(persistent: true);
        container.RegisterSingleton<ILocalization, LocalizationData>();
        container.RegisterSceneSingleton<Purchaser>(persistent: true);
        container.RegisterSceneSingleton<PremiumShopDefinitionsContainer>(persistent: true);
        container.RegisterCustom(() => ContainerHolder.Container.Resolve<PremiumShopDefinitionsContainer>()!.SharedLogicDefs.PremiumShopDefs);
    }
}

/// <summary>Builds the premium-shop sample's engine over an empty profile and the sample's rows and registers it.</summary>
public sealed class TaskInitScene : Task
{
    [Dependency] private Gui? _gui = null;
    [Dependency] private PremiumShopDefinitionsContainer? _premiumShopDefinitionsContainer = null;

    /// <summary>The screen manager the task brought into being.</summary>
    public Gui? Gui => _gui;

    public override void Run()
    {
        ContainerHolder.Container.BuildUp(this);
        var engine = new SharedLogicDefault<PremiumShopTestDefinitions>(SampleProfile.NewEmpty(), _premiumShopDefinitionsContainer!.SharedLogicDefs);
        ContainerHolder.Container.RegisterInstance<ISharedLogic>(engine);
        engine.OnLogMessage += message => Log.Info("SL: " + message);
        Complete();
    }
}
