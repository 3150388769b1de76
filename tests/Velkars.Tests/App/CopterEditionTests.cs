/*
 * Checks what the helicopter edition changes at start-up: the static defaults, the design data
 * container, the item mapping of the menu tour and the boot templates. PreloaderInitializerCopter
 * writes to static members across many classes, so each test instance saves some of them in its
 * fields and Dispose puts them back, setting the others to fixed values. The base class supplies
 * the fresh engine world and the root container that the registration step fills.
 */
using Velkars.App;
using Velkars.Common.Bundles;
using Velkars.Battle.Launcher;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Tests.App;

public sealed class CopterEditionTests : ClientWorld
{
    /// <summary>
    /// Field initializers run before the base constructor and the test body, so these are the
    /// values from before the test. The tuple is matched by position: a member added here must take
    /// the same place in the assignment in Dispose.
    /// </summary>
    private readonly (string, string, string, bool, bool, bool, bool, bool, Action<Velkars.Shared.App.Container>) _saved =
        (EditionDefaults.TutorialPlane, EditionDefaults.PlayerTemplateName, Utilities.TrainingLevelName,
            VehShipCollision.ApplyDamage, VehShip.isCheckingAnimation, IngameEventController.Deactivated,
            Targetable.EnemiesWithHealthBar, EditionDefaults.CrossPromoActive, TaskInitDependencyInjection.RegisterDefinitionsContainer);
    private readonly string _loadingView = LoadingScreen.LOADING_VIEW_TEMPLATE_NAME;
    private readonly (string, string) _session = (Velkars.Battle.Session.BattleSessionGame.TutorialPlane,
        Velkars.Battle.Session.BattleSessionGame.PlayerTemplateName);

    /// <summary>
    /// Runs after each test, passed or failed, so the edition's settings do not leak into later
    /// tests of the process. The statics are restored first, then the base class tears down the
    /// world.
    /// </summary>
    public override void Dispose()
    {
        (EditionDefaults.TutorialPlane, EditionDefaults.PlayerTemplateName, Utilities.TrainingLevelName,
            VehShipCollision.ApplyDamage, VehShip.isCheckingAnimation, IngameEventController.Deactivated,
            Targetable.EnemiesWithHealthBar, EditionDefaults.CrossPromoActive, TaskInitDependencyInjection.RegisterDefinitionsContainer) = _saved;
        // From here on, members without a saved copy are set to fixed values. A new static changed
        // by ApplyEditionDefaults needs a line here or a place in the saved tuples.
        Targetable.UseRaycastToCheckVisibility = false;
        EditionDefaults.MenuTutorialItemsRemapping = new();
        LoadingScreen.LOADING_VIEW_TEMPLATE_NAME = _loadingView;
        (Velkars.Battle.Session.BattleSessionGame.TutorialPlane, Velkars.Battle.Session.BattleSessionGame.PlayerTemplateName) = _session;
        Velkars.Vehicles.Cameras.CameraControl.CameraTranslateType = typeof(Velkars.Vehicles.Cameras.CameraTranslate);
        Velkars.Hud.BattleUiSpawner.EditionTemplateName = Velkars.Hud.BattleUiSpawner.DefaultTemplateName;
        Velkars.Content.VehicleContent.RegisterEditionContent = null;
        DefinitionsContainer.CreateStandIn = () => new DefinitionsContainer();
        Velkars.Hud.ControlsCard.EditionRows = Velkars.Hud.ControlsCard.Rows;
        base.Dispose();
    }

    [Fact]
    public void The_edition_defaults_and_design_data_replace_the_jet_ones()
    {
        // Must come first: it also sets the RegisterDefinitionsContainer delegate and the
        // CreateStandIn factory that the checks below call.
        PreloaderInitializerCopter.ApplyEditionDefaults();
        Assert.Equal(("item_mi28", "Copter_plr", "copter_TUTORIAL", "LoadingViewCopter"),
            (EditionDefaults.TutorialPlane, EditionDefaults.PlayerTemplateName, Utilities.TrainingLevelName, LoadingScreen.LOADING_VIEW_TEMPLATE_NAME));
        Assert.False(VehShipCollision.ApplyDamage || VehShip.isCheckingAnimation || EditionDefaults.CrossPromoActive);
        Assert.True(IngameEventController.Deactivated && Targetable.EnemiesWithHealthBar && Targetable.UseRaycastToCheckVisibility);
        Assert.True(Velkars.Engine.Content.Templates.IsRegistered(Velkars.UI.Gui.ScreensPath + "LoadingViewCopter"));
        Assert.Equal(typeof(Velkars.Vehicles.Cameras.CameraTranslateCopter), Velkars.Vehicles.Cameras.CameraControl.CameraTranslateType);
        Assert.Equal(Velkars.Hud.CopterHudTemplates.TemplateName, Velkars.Hud.BattleUiSpawner.EditionTemplateName);
        Assert.IsType<DefinitionsContainerVantors>(DefinitionsContainer.CreateStandIn());
        Assert.Same(Velkars.Hud.ControlsCard.CopterRows, Velkars.Hud.ControlsCard.EditionRows);

        // Invokes the delegate on the test's own root container, then resolves by the base type to
        // prove that the edition's subclass is what callers receive.
        TaskInitDependencyInjection.RegisterDefinitionsContainer(Root);
        var container = Assert.IsType<DefinitionsContainerVantors>(Root.Resolve<DefinitionsContainer>());
        BundleManager manager = Root.Resolve<BundleManager>()!;
        Assert.True(manager.IsAlive);
        // The container and the static accessor must give the same manager, and the scene name
        // shows that it is kept across scene loads.
        Assert.Same(manager, BundleManager.Instance);
        Assert.Equal("DontDestroyOnLoad", manager.GameObject.Scene?.Name);
        // The design data may have no default aircraft; the mapping is compared with it only when
        // it does.
        DefaultStateEquipment? aircraft = container.data.DefaultStateEquipments.FirstOrDefault(e => e.Type == Velkars.Shared.Records.EquipTypes.Plane);
        if (aircraft != null)
            Assert.Equal(aircraft.ItemId, EditionDefaults.MenuTutorialItemsRemapping["item_f16"]);
        // The tour's cannon step shows the helicopter's own cannon, not the jet's M61.
        Assert.Equal("item_mi28", EditionDefaults.MenuTutorialItemsRemapping[Velkars.Missions.MenuTutorialSteps.DefaultAircraft]);
        Assert.Equal("cannon_gsh30", EditionDefaults.MenuTutorialItemsRemapping[Velkars.Missions.MenuTutorialSteps.DefaultCannon]);
        // FocusedItemId reads the mapping, so a step that names the jet's cannon yields the
        // helicopter's.
        Assert.Equal("cannon_gsh30", new Velkars.Missions.MenuTutorialStep { focusedItemId = Velkars.Missions.MenuTutorialSteps.DefaultCannon }.FocusedItemId);
        // An item without a mapping comes back unchanged.
        Assert.Equal(Velkars.Missions.MenuTutorialSteps.MissileToBuy, new Velkars.Missions.MenuTutorialStep { focusedItemId = Velkars.Missions.MenuTutorialSteps.MissileToBuy }.FocusedItemId);
    }

    [Fact]
    public void The_tour_maps_only_the_slots_whose_edition_item_differs()
    {
        DefaultStateEquipment Slot(Velkars.Shared.Records.EquipTypes type, string item) => new() { Id = type.ToString(), Type = type, ItemId = item };
        // Only the plane differs from the tour's own item, so item_f16 maps to item_mi28 while the
        // cannon and the missile get no entry.
        var map = PreloaderInitializerCopter.TourItems([Slot(Velkars.Shared.Records.EquipTypes.Plane, "item_mi28"),
            Slot(Velkars.Shared.Records.EquipTypes.Cannon, "cannon_m61"), Slot(Velkars.Shared.Records.EquipTypes.Missle, "missile_r73")]);
        Assert.Equal(new Dictionary<string, string> { ["item_f16"] = "item_mi28" }, map);
        // No equipment slots give an empty map and no error.
        Assert.Empty(PreloaderInitializerCopter.TourItems([]));
    }

    [Fact]
    public void Boot_templates_and_the_edition_extras_are_instantiated_in_name_order()
    {
        var initializer = new GameObject("init").AddComponent<PreloaderInitializerCopter>();
        // Added as c, a with b in the separate extras list, so the result a, b, c needs both the
        // merge and the sort.
        initializer.Templates.AddRange([new GameObject("c"), new GameObject("a")]);
        initializer._modifiedTemplates.Add(new GameObject("b"));
        initializer.InstantiateTemplates();
        Assert.Equal(["a", "b", "c"], initializer.Templates.Select(t => t.Name));
        // Two objects named b exist afterwards: the one made above and its instance, which carries
        // the same name with no suffix.
        Assert.Equal(2, EngineObject.FindObjectsOfType<GameObject>().Count(g => g.Name == "b"));
    }
}
