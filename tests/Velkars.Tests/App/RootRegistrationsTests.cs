/*
 * Fills the test world's root container as the start-up does and checks what its services resolve
 * to. The cases differ in how long an answer holds: some services stay the same object across
 * scene loads, modules follow the shared logic registered at that moment, and the menu state
 * exists only while a menu scene is loaded. Tests therefore resolve again after each change and
 * compare the references.
 */
using Velkars.App;
using Velkars.Battle;
using Velkars.Chat;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Graphics;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync;
using Velkars.Sync.Clock;
using Velkars.Sync.Network;
using Velkars.UI;

namespace Velkars.Tests.App;

public class RootRegistrationsTests : ClientWorld
{
    /// <summary>
    /// xUnit makes a new instance for each test, and the base constructor runs first, so the
    /// registrations go into the Root of that test's world.
    /// </summary>
    public RootRegistrationsTests() => TaskInitDependencyInjection.Register(Root);

    public static TheoryData<Type, Type> InterfaceRows => new()
    {
        { typeof(ILocalization), typeof(OrvaneLocalization) },
        { typeof(IQualitySettingsManager), typeof(QnQualitySettingsManager) },
        { typeof(ITimeProvider), typeof(SharedTime) },
        { typeof(IBadWordFilter), typeof(BadWordFilterAdapter) },
        { typeof(IPlayerIdProvider), typeof(RequestQueue) },
    };

    [Theory]
    [MemberData(nameof(InterfaceRows))]
    public void An_interface_resolves_to_the_same_object_as_its_concrete_service(Type service, Type concrete)
    {
        object? viaInterface = Root.Resolve(service);
        Assert.NotNull(viaInterface);
        // Both lookups must end at one object; with two instances, code using the interface and
        // code using the class would each see their own state.
        Assert.Same(Root.Resolve(concrete), viaInterface);
    }

    [Fact]
    public void Design_data_request_queue_and_scene_services_are_single_and_persistent()
    {
        Assert.Same(Root.Resolve<Definitions>(), Root.Resolve<IGameDefinitions>());
        RequestQueue first = Root.Resolve<RequestQueue>()!;
        Assert.Same(first, Root.Resolve<RequestQueue>());

        Gui gui = Root.Resolve<Gui>()!;
        Competition competition = Root.Resolve<Competition>()!;
        // Loading another scene is the real check: the Gui is a scene object and would go with the
        // old scene if it were not persistent.
        SceneManager.Register("Next", _ => new GameObject("thing"));
        SceneManager.LoadScene("Next");
        Host.Frames(2);
        Assert.True(gui.IsAlive);
        Assert.Same(gui, Root.Resolve<Gui>());
        Assert.Same(competition, Root.Resolve<Competition>());
        Assert.False(Competition.IsActive);
        Assert.False(Root.Resolve<PremiumSubscription>()!.IsActive);
        Assert.Equal("PaymentProcessing", Purchaser.ProcessingPaymentTemplate);
    }

    [Fact]
    public void A_module_comes_from_the_shared_logic_registered_at_the_time_and_is_null_without_one()
    {
        // Without a shared logic the module lookup gives null and does not throw, so callers that
        // run early have to expect it.
        Assert.Null(Root.Resolve<MoneyModule>());

        var serializer = new BinaryMessagePackSerializer();
        // Each call builds a state of its own with a new player id, so the modules of two cores
        // are different objects and Assert.Same can tell them apart.
        SharedLogicCore Make() => new(new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), BuiltInDefinitions.Load(), serializer);
        SharedLogicCore first = Make();
        Root.RegisterInstance<ISharedLogic>(first);
        Assert.Same(first.GetModule<MoneyModule>(), Root.Resolve<MoneyModule>());
        Assert.NotNull(Root.Resolve<LeaguesModule>());

        SharedLogicCore second = Make();
        // Registering again replaces the first core, and the next lookup must follow; a module
        // remembered from the earlier lookup would fail here.
        Root.RegisterInstance<ISharedLogic>(second);
        Assert.Same(second.GetModule<MoneyModule>(), Root.Resolve<MoneyModule>());
    }

    [Fact]
    public void The_menu_state_holder_is_found_only_where_a_menu_lives()
    {
        Assert.Null(Root.Resolve<MainMenuUiState>());
        BootScenes.Register();
        SceneManager.LoadScene(Utilities.MainMenuLevelName);
        Host.Frames(2);
        MainMenuUiState state = Root.Resolve<MainMenuUiState>()!;
        Assert.NotNull(state);

        var seen = new List<UserInterfaceState>();
        // Three calls give two events: the first change reports Settings, the repeat is silent
        // because the state is already Settings, and removing it falls back to MainMenu.
        state.onStateChanged += seen.Add;
        state.ChangeState(UserInterfaceState.Settings);
        state.ChangeState(UserInterfaceState.Settings);
        state.RemoveState(UserInterfaceState.Settings);
        Assert.Equal(new[] { UserInterfaceState.Settings, UserInterfaceState.MainMenu }, seen);

        // The holder belongs to the menu scene, so after moving to the training level the lookup
        // is null again.
        SceneManager.LoadScene(Utilities.TrainingLevelName);
        Host.Frames(2);
        Assert.Null(Root.Resolve<MainMenuUiState>());
    }

    [Fact]
    public void The_texture_preloader_resolves_to_its_single_instance_without_resolving_itself()
    {
        // Asking does not create a preloader: the answer is null until one has been spawned, and
        // from then on it is that one.
        Assert.Null(Root.Resolve<TexturePreloader>());

        var preloader = Spawn<TexturePreloader>();
        Assert.Same(preloader, Root.Resolve<TexturePreloader>());
        Assert.Same(preloader, Root.Resolve<TexturePreloader>());
    }

    [Fact]
    public void The_early_scene_services_exist_after_the_scene_task()
    {
        var task = new TaskInitScene();
        bool done = false;
        // The handler is attached before Run because the task completes inside that call, as the
        // assert right after it shows.
        task.OnComplete += _ => done = true;
        task.Run();
        Assert.True(done);
        Assert.All(task.Services, Assert.NotNull);
        Assert.NotNull(EngineObject.FindObjectOfType<QnQualitySettingsManager>());
        Assert.NotNull(EngineObject.FindObjectOfType<InGameModeTimer>());
    }
}
