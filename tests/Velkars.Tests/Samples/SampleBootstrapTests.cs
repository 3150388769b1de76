/*
 * Checks how the chests, roulette, premium shop and models preview samples start, from their bare
 * registration tables up to a click in a loaded scene. The table tests pass a sample's Register
 * method to Registered() and compare the recorded types. The others run tasks, initializers or
 * application-start entries and then inspect the root container, the scene objects and the log.
 * All of this touches process-wide static state, so the constructor redirects it and Dispose puts
 * it back; a test that sets another static has to have it restored there too.
 */
using Velkars.Common;
using Velkars.Common.Bundles;
using Velkars.Debug.Samples;
using Velkars.Debug.Scenes;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Scenes;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.Tests.App;
using Velkars.UI;
using Chests = Velkars.Debug.Samples.Chests;
using PremiumShop = Velkars.Debug.Samples.PremiumShop;
using Roulette = Velkars.Debug.Samples.Roulette;

namespace Velkars.Tests.Samples;

/// <summary>The feature-package samples' bootstraps: what they register, when they act, and that they act once.</summary>
public class SampleBootstrapTests : ClientWorld
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initializers run before the base constructor and this constructor's body, so these
    /// four fields hold the values from before either could change them.
    /// </summary>
    private readonly ApplicationInfo _previousApplication = Application.Current;
    private readonly Func<IStoreService> _previousStore = Purchaser.StoreFactory;
    private readonly int _previousFrameRate = Screen.TargetFrameRate;
    private readonly int _previousSleep = Screen.SleepTimeout;

    public SampleBootstrapTests()
    {
        // The application's paths are moved into the temporary folder before anything is started,
        // so files written through them go away with the test.
        Application.Current = new ApplicationInfo(_data.Path);
        SampleData.RegisterTemplates();
        Purchaser.ResetStore();
    }

    public override void Dispose()
    {
        // The base world is taken down first, while the redirected settings still apply. The
        // folder is deleted last, when Application.Current no longer points into it.
        base.Dispose();
        Purchaser.ResetStore();
        Purchaser.StoreFactory = _previousStore;
        Application.Current = _previousApplication;
        Screen.TargetFrameRate = _previousFrameRate;
        Screen.SleepTimeout = _previousSleep;
        _data.Dispose();
    }

    /// <summary>The types a registration stores, in order.</summary>
    private static List<Type> Registered(Action<Container> register)
    {
        // Works on an empty container and resolves nothing, so the result depends only on the
        // Register calls. The handler is attached before they run.
        var container = new Container();
        var types = new List<Type>();
        container.OnRegistered += (type, _) => types.Add(type);
        register(container);
        return types;
    }

    [Fact]
    public void The_chests_sample_registers_exactly_its_table_in_order()
    {
        // The whole sequence is compared, so a row added, dropped or moved fails the test; whoever
        // changes the sample's table must change this list in the same order.
        Assert.Equal(
        [
            typeof(UpdateProvider), typeof(Chests.ChestExampleGame), typeof(CommandProcessor), typeof(ChestDefinitionsContainer),
            typeof(SpritesDatabase), typeof(ILocalization), typeof(IChestsConcreteGameInterface), typeof(List<ChestDef>),
            typeof(List<ChestsRewardDef>), typeof(List<ChestsRewardPoolDef>), typeof(List<ChestsRewardPoolListDef>), typeof(ChestModule), typeof(Gui),
        ], Registered(new Chests.TaskInitDependencyInjection().Register));
    }

    [Fact]
    public void The_roulette_sample_registers_exactly_its_table_in_order()
    {
        // The clock is registered as the plain SharedTime, and the settings appear both as a list
        // and as a dictionary by string key.
        Assert.Equal(
        [
            typeof(UpdateProvider), typeof(CommandProcessor), typeof(RouletteDefinitionsContainer), typeof(ILocalization), typeof(SharedTime),
            typeof(ChestsRewardVisualizer), typeof(SpritesDatabase), typeof(List<ChestDef>), typeof(List<ChestsRewardDef>),
            typeof(List<ChestsRewardPoolDef>), typeof(List<ChestsRewardPoolListDef>), typeof(List<PirateBoxDef>), typeof(List<PirateBoxChestDef>),
            typeof(List<SettingDef>), typeof(Dictionary<string, SettingDef>), typeof(RouletteModule), typeof(ChestModule), typeof(RandomModule),
            typeof(RouletteEventsModule), typeof(SettingsModuleBase), typeof(Gui),
        ], Registered(new Roulette.TaskInitDependencyInjection().Register));
    }

    [Fact]
    public void The_premium_shop_sample_registers_exactly_its_table_in_order()
    {
        // Gui opens this table, while it closes those of the chests and roulette samples.
        Assert.Equal(
        [
            typeof(Gui), typeof(UpdateProvider), typeof(CommandProcessor), typeof(SpritesDatabase), typeof(ILocalization), typeof(Purchaser),
            typeof(PremiumShopDefinitionsContainer), typeof(List<PremiumShopItemDef>),
        ], Registered(new PremiumShop.TaskInitDependencyInjection().Register));
    }

    [Fact]
    public void Every_chests_row_resolves_from_the_installed_container_and_the_module_only_after_the_scene_task()
    {
        var task = new Chests.TaskInitDependencyInjection();
        var completed = false;
        // Subscribed before Run, because the task completes within that call and a later handler
        // would not hear of it.
        task.OnComplete += _ => completed = true;
        Container before = Root;
        task.Run();
        Assert.True(completed);
        Container root = Root;
        // Run puts a new container in place as the root, so anything resolved from the old one
        // does not belong to the sample.
        Assert.NotSame(before, root);

        foreach (Type singleton in new[] { typeof(UpdateProvider), typeof(Chests.ChestExampleGame), typeof(CommandProcessor), typeof(ChestDefinitionsContainer), typeof(SpritesDatabase), typeof(Gui) })
            Assert.IsType(singleton, root.Resolve(singleton));
        Assert.Same(root.Resolve<ILocalization>(), Assert.IsType<LocalizationData>(root.Resolve<ILocalization>()));
        // The interface and the class must lead to one game object; two would each keep a state of
        // their own.
        Assert.Same(root.Resolve<Chests.ChestExampleGame>(), root.Resolve<IChestsConcreteGameInterface>());
        ChestsTestDefinitions defs = root.Resolve<ChestDefinitionsContainer>()!.SharedLogicDefs;
        Assert.NotEmpty(defs.ChestDefs);
        Assert.Same(defs.ChestDefs, root.Resolve<List<ChestDef>>());
        Assert.Same(defs.ChestsRewardDefs, root.Resolve<List<ChestsRewardDef>>());
        Assert.Same(defs.ChestsRewardPoolDefs, root.Resolve<List<ChestsRewardPoolDef>>());
        Assert.Same(defs.ChestsRewardPoolListDefs, root.Resolve<List<ChestsRewardPoolListDef>>());
        var errors = new List<string>();
        root.OnErrorLog += errors.Add;
        // The module row takes its result from the engine, which is registered only by the scene
        // task. Until then Resolve returns null and reports through OnErrorLog; it does not throw.
        Assert.Null(root.Resolve<ChestModule>());
        Assert.Contains(errors, e => e.StartsWith("Cannot resolve dependency for type ISharedLogic", StringComparison.Ordinal));

        // From here the same row gives the engine's module, so the null from the earlier attempt
        // was not kept.
        var scene = new Chests.TaskInitScene();
        scene.Run();
        var engine = Assert.IsType<SharedLogicDefault<ChestsTestDefinitions>>(root.Resolve<ISharedLogic>());
        Assert.Same(defs, engine.Defs);
        Assert.Same(engine.GetModule<ChestModule>(), root.Resolve<ChestModule>());
        Assert.Same(root.Resolve<Gui>(), scene.Gui);
        // The engine's rows are the container's: a chest drawn through the command processor comes from the sample.
        List<ChestsRewardDef>? rewards = Velkars.Sync.Commands.SharedLogicCommand.ChestModule.GiveChestByRarity(3);
        Assert.Equal(5, rewards!.Count);
    }

    [Fact]
    public void Every_roulette_row_resolves_and_the_chest_shop_is_shown_once_the_engine_runs()
    {
        // The template has to be registered before the initializer is added, since its start-up
        // shows the shop.
        ChestScenes.RegisterShopTemplate();
        // Adding the component to an active object runs the whole start-up inside this call, which
        // is why InitCompleted can be checked right after it.
        var initializer = new GameObject("Initializer").AddComponent<Roulette.Initializer>();
        Assert.True(initializer.InitCompleted);
        Container root = Root;
        foreach (Type singleton in new[] { typeof(UpdateProvider), typeof(CommandProcessor), typeof(RouletteDefinitionsContainer), typeof(SharedTime), typeof(ChestsRewardVisualizer), typeof(SpritesDatabase), typeof(Gui) })
            Assert.IsType(singleton, root.Resolve(singleton));
        RouletteTestDefinitions defs = root.Resolve<RouletteDefinitionsContainer>()!.SharedLogicDefs;
        Assert.Same(defs.PirateBoxDefs, root.Resolve<List<PirateBoxDef>>());
        Assert.Same(defs.PirateBoxChestDefs, root.Resolve<List<PirateBoxChestDef>>());
        Assert.Same(defs.SettingDefs, root.Resolve<List<SettingDef>>());
        Assert.Same(defs.SettingDefDict, root.Resolve<Dictionary<string, SettingDef>>());
        Assert.Same(defs.ChestDefs, root.Resolve<List<ChestDef>>());
        var engine = (SharedLogicDefault<RouletteTestDefinitions>)root.Resolve<ISharedLogic>()!;
        Assert.Same(engine.GetModule<RouletteModule>(), root.Resolve<RouletteModule>());
        Assert.Same(engine.GetModule<ChestModule>(), root.Resolve<ChestModule>());
        Assert.Same(engine.GetModule<RandomModule>(), root.Resolve<RandomModule>());
        Assert.Same(engine.GetModule<RouletteEventsModule>(), root.Resolve<RouletteEventsModule>());
        Assert.Same(engine.GetModule<SettingsModuleBase>(), root.Resolve<SettingsModuleBase>());
        // A frame is run before the shop is looked up in the Gui.
        Host.Step();
        var shop = Assert.IsType<SampleChestShopScreen>(root.Resolve<Gui>()!.Get<ChestShopScreen>());
        // Assert.Equal compares the two lists element by element, so content and order must match,
        // but the shop may hold a list of its own.
        Assert.Equal(defs.PirateBoxChestDefs, shop.GetBoxes());
        Assert.Equal(2, shop.Items.Count);   // the mega box is not among the boxes
    }

    [Fact]
    public void Loading_a_scene_held_sample_twice_runs_its_queue_once_and_the_second_initializer_destroys_itself()
    {
        DebugScenes.Register();
        Assert.True(SceneManager.LoadScene(ChestScenes.ChestsName));
        Host.Step();
        Chests.Initializer first = Chests.Initializer.Instance!;
        Container root = Root;
        var completions = 0;
        // Subscribed when the first run is already over, so the counter stays at 0 unless the
        // second load runs the queue again.
        first.OnInitComplete += () => completions++;
        Assert.True(first.InitCompleted);

        Assert.True(SceneManager.LoadScene(ChestScenes.ChestsName));
        // Two frames let the second load and the removal of its initializer take effect before the
        // survivors are counted.
        Host.Step();
        Host.Step();
        Assert.Same(first, Chests.Initializer.Instance);
        Assert.True(first.IsAlive);
        Assert.Same(root, Root);                                       // no second container was installed
        // The IsAlive filter leaves out an initializer that was destroyed but can still be found.
        Assert.Single(EngineObject.FindObjectsOfType<Chests.Initializer>(), i => i.IsAlive);
        Assert.Equal(0, completions);
        Assert.Empty(first.Queue.PendingTasks);
        Assert.IsType<SharedLogicDefault<ChestsTestDefinitions>>(Root.Resolve<ISharedLogic>());
    }

    [Fact]
    public void A_destroyed_initializer_takes_its_handlers_off_its_queue()
    {
        ChestScenes.RegisterShopTemplate();
        var initializer = new GameObject("Initializer").AddComponent<Roulette.Initializer>();
        var completions = 0;
        // The start-up has already completed inside AddComponent, so its own completion is not
        // counted and the 0 below speaks only of the later RunQueue.
        initializer.OnInitComplete += () => completions++;
        EngineObject.DestroyImmediate(initializer.GameObject);
        // A queue that completes after its initializer is gone raises nothing on it.
        initializer.Queue.RunQueue();
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// Several names are near misses, with other letter case, a trailing blank or an extra digit:
    /// an entry may act only if the whole scene name matches exactly.
    /// </summary>
    [Theory]
    [InlineData("Loading")]
    [InlineData("Loduot_newUI")]
    [InlineData("premiumshopexample")]
    [InlineData("PremiumShopExample ")]
    [InlineData("Chests")]
    [InlineData("DailyRewardsExample2")]
    public void A_run_that_starts_anywhere_else_leaves_the_root_container_untouched(string firstScene)
    {
        DebugScenes.Register();                     // every sample's application-start entry
        // Guards against an empty pass: without registered entries the run would change nothing
        // and the checks below would hold for no reason.
        Assert.True(ApplicationStart.RegisteredEntries.Count >= 4);
        Container root = Root;
        var registered = new List<Type>();
        root.OnRegistered += (type, _) => registered.Add(type);
        // The catalogue loader is a replaceable static delegate, so comparing the reference later
        // shows whether an entry has swapped it.
        Func<ProductCatalog> catalogue = ProductCatalog.LoadDefault;
        int frameRate = Screen.TargetFrameRate;
        // Inactive objects are counted too, so an entry cannot leave a hidden object behind
        // unnoticed.
        var objects = EngineObject.FindObjectsOfType<GameObject>(includeInactive: true).Count;

        ApplicationStart.Run(firstScene);

        Assert.Same(root, Root);
        Assert.Empty(registered);
        Assert.False(PremiumShop.Initializer.InitCompleted);
        Assert.Same(catalogue, ProductCatalog.LoadDefault);
        Assert.Equal(frameRate, Screen.TargetFrameRate);
        Assert.Equal(objects, EngineObject.FindObjectsOfType<GameObject>(includeInactive: true).Count);
    }

    [Fact]
    public void The_models_preview_adds_the_configuration_and_the_bundle_manager_to_the_existing_container()
    {
        SampleScenes.Register();
        Container root = Root;
        // The recording starts after the scenes are registered, so the list holds only what the
        // run itself adds.
        var registered = new List<Type>();
        root.OnRegistered += (type, _) => registered.Add(type);

        ApplicationStart.Run(AssetBundles2TestInitializer.SceneName);

        // This entry extends the root container that is already there, where the chests task
        // installs a new one; rows registered earlier stay available.
        Assert.Same(root, Root);
        Assert.Equal([typeof(Config), typeof(BundleManager)], registered);
        Assert.Same(root.Resolve<Config>(), root.Resolve<Config>());   // made once
        BundleManager manager = root.Resolve<BundleManager>()!;
        Assert.Same(manager, root.Resolve<BundleManager>());
    }

    [Fact]
    public void The_premium_shop_sample_buys_only_on_a_click_and_only_from_the_local_test_store()
    {
        var window = new HeldStoreWindow();
        // The factory is replaced before the start-up runs, so the purchaser gets a store that
        // keeps its files in the temporary folder and asks through the recording window.
        Purchaser.StoreFactory = () => new LocalStore(_data.Path) { Ui = window };
        SampleScenes.Register();
        ApplicationStart.Run(PremiumShop.Initializer.SceneName);
        Assert.True(PremiumShop.Initializer.InitCompleted);
        Assert.Empty(PremiumShop.Initializer.Queue.PendingTasks);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(30, Screen.TargetFrameRate);
        Assert.IsType<SharedLogicDefault<PremiumShopTestDefinitions>>(Root.Resolve<ISharedLogic>());
        List<PremiumShopItemDef> rows = Root.Resolve<List<PremiumShopItemDef>>()!;
        Assert.Same(Root.Resolve<PremiumShopDefinitionsContainer>()!.SharedLogicDefs.PremiumShopDefs, rows);
        Assert.Contains(rows, r => r.SkuId == PremiumShop.Initializer.SampleProduct);

        Purchaser purchaser = Root.Resolve<Purchaser>()!;
        // Time passes without any click, so that a purchase the sample started by itself would
        // show up in the window or the log.
        Host.Frames(40);                                                 // ten seconds of game time
        Assert.True(purchaser.IsInitialized());
        Assert.Contains(purchaser.Products, p => p.definition.id == PremiumShop.Initializer.SampleProduct);
        Assert.Null(window.Shown);                                      // nothing bought by itself
        Assert.DoesNotContain(Infos, i => i.Contains("Purchasing product"));

        // True means only that the purchase was handed to the store: the window never answers, so
        // it stays open and nothing is bought.
        Assert.True(PremiumShop.Initializer.Buy(PremiumShop.Initializer.SampleProduct));
        Assert.Equal(PremiumShop.Initializer.SampleProduct, window.Shown?.definition.id);
    }

    [Fact]
    public void A_click_is_refused_before_the_sample_is_ready_or_with_another_store()
    {
        // The first click comes before any start-up and is refused with a warning. The second,
        // after a start-up with another store, is refused with an error that names the store.
        Assert.False(PremiumShop.Initializer.Buy(PremiumShop.Initializer.SampleProduct));
        Assert.Contains(Warnings, w => w.Contains("not ready"));

        Purchaser.StoreFactory = () => new OtherStore();
        SampleScenes.Register();
        ApplicationStart.Run(PremiumShop.Initializer.SceneName);
        Root.Resolve<Purchaser>();
        Host.Step();
        Assert.False(PremiumShop.Initializer.Buy(PremiumShop.Initializer.SampleProduct));
        Assert.Contains(Errors, e => e.Contains("local test store only") && e.Contains("Another store"));
    }

    [Fact]
    public void The_premium_shop_scene_buys_from_the_card_that_was_clicked()
    {
        var window = new HeldStoreWindow();
        Purchaser.StoreFactory = () => new LocalStore(_data.Path) { Ui = window };
        DebugScenes.Register();
        ApplicationStart.Run(PremiumShopScene.Name);
        Assert.True(SceneManager.LoadScene(PremiumShopScene.Name));
        Host.Frames(3);
        // Only cards that are really visible count, which means that their parents must be active
        // as well.
        var cards = EngineObject.FindObjectsOfType<UiPremiumShopItem>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(2, cards.Count);
        // Loading the scene must not open the store window; only the click below may.
        Assert.Null(window.Shown);
        UiPremiumShopItem first = cards.Single(c => c._name!.Value == "Crystal pack");
        Assert.Equal("1.99 USD", first._price!.Value);
        first._button!.OnClick.Invoke();
        // The product in the window must be the clicked card's, which shows that each card passes
        // on its own id.
        Assert.Equal("qvpack_1", window.Shown?.definition.id);
    }

    private sealed class HeldStoreWindow : ILocalStoreUi
    {
        public StoreProduct? Shown;

        /// <summary>
        /// Keeps only the latest product and never calls answer, so a purchase stops at the point
        /// where the user would decide.
        /// </summary>
        public void Show(StoreProduct product, string storeName, Action<LocalStoreAnswer> answer) => Shown = product;
    }

    private sealed class OtherStore : IStoreService
    {
        public string Name => "Another store";

        /// <summary>
        /// Does nothing and never reports to the listener; the test needs only the Name, which the
        /// error message quotes.
        /// </summary>
        public void Initialize(IStoreListener listener, IReadOnlyList<ProductCatalogItem> products)
        {
        }
    }
}
