using Velkars.Common.Bundles;
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.App;

/// <summary>The object templates an edition adds to every load of one scene.</summary>
public sealed class TemplatesForScene
{
    public string SceneName = "";
    public GameObject[] Templates = [];
}

/// <summary>
/// The start-up of the helicopter edition: sets the edition's defaults and its design data, then runs the common
/// start-up. It lives for the whole run and adds its per-scene templates whenever a listed scene loads.
/// </summary>
public class PreloaderInitializerCopter : PreloaderInitializer
{
    public const string LoadingViewTemplate = "LoadingViewCopter";
    public const string TrainingLevel = "copter_TUTORIAL";
    public const string TutorialItemToRemap = Velkars.Missions.MenuTutorialSteps.DefaultAircraft;
    public const string TutorialCannonToRemap = Velkars.Missions.MenuTutorialSteps.DefaultCannon;

    public List<TemplatesForScene> sceneTemplatesForEdition = new();

    /// <summary>Sets the static defaults of the helicopter edition (safe to call again).</summary>
    public static void ApplyEditionDefaults()
    {
        EditionDefaults.TutorialPlane = "item_mi28";
        EditionDefaults.PlayerTemplateName = "Copter_plr";
        EditionDefaults.CrossPromoActive = false;
        Targetable.EnemiesWithHealthBar = true;
        Vehicles.Cameras.bl_CameraOrbitPreset.EditionPreset = Vehicles.Cameras.bl_CameraOrbitPreset.Copter();
        Targetable.UseRaycastToCheckVisibility = true;
        Utilities.TrainingLevelName = TrainingLevel;
        LoadingScreen.LOADING_VIEW_TEMPLATE_NAME = LoadingViewTemplate;
        VehShipCollision.ApplyDamage = false;
        VehShip.isCheckingAnimation = false;
        Velkars.Vehicles.Cameras.CameraControl.CameraTranslateType = typeof(Velkars.Vehicles.Cameras.CameraTranslateCopter);
        Velkars.Hud.BattleUiSpawner.EditionTemplateName = Velkars.Hud.CopterHudTemplates.TemplateName;
        Velkars.Content.VehicleContent.RegisterEditionContent = Velkars.Content.CopterContent.Register;
        DefinitionsContainer.CreateStandIn = () => new DefinitionsContainerVantors();
        Velkars.Store.ProductCatalog.LoadDefault = () => new Velkars.Store.VantorsProductCatalogImpl().LoadDefaultCatalog();
        Velkars.Hud.ControlsCard.EditionRows = Velkars.Hud.ControlsCard.CopterRows;
        IngameEventController.Deactivated = true;
        if (!Velkars.Engine.Content.Templates.IsRegistered(Gui.ScreensPath + LoadingViewTemplate))
            LoadingView.RegisterTemplate(LoadingViewTemplate);
        TaskInitDependencyInjection.RegisterDefinitionsContainer = RegisterDefinitionsContainer;
    }

    /// <summary>
    /// Registers the helicopter design data and the edition's persistent bundle manager (template
    /// "BundleManagerVantors"), and points the menu tutorial's jet and its cannon at the edition's first aircraft
    /// and its cannon.
    /// </summary>
    public static void RegisterDefinitionsContainer(Container container)
    {
        var definitions = new DefinitionsContainerVantors();
        container.RegisterInstance<DefinitionsContainer>(definitions);
        if (!Velkars.Engine.Content.Templates.IsRegistered(BundleManager.TemplateName))
            Velkars.Engine.Content.Templates.Register(BundleManager.TemplateName,
                () => new GameObject(BundleManager.TemplateName).AddComponent<BundleManager>().GameObject);
        GameObject? bundles = Velkars.Engine.Content.Templates.Instantiate(BundleManager.TemplateName);
        if (bundles?.GetComponent<BundleManager>() is { } manager)
        {
            DontDestroyOnLoad(bundles);
            container.RegisterInstance(manager);
        }
        else
            Log.Error("Cannot create the bundle manager from " + BundleManager.TemplateName);
        EditionDefaults.MenuTutorialItemsRemapping = TourItems(definitions.data.DefaultStateEquipments);
    }

    /// <summary>The jet items the menu tour shows → the edition's own of the same slot (its aircraft, its cannon).</summary>
    public static Dictionary<string, string> TourItems(IEnumerable<DefaultStateEquipment> defaults)
    {
        var map = new Dictionary<string, string>();
        foreach (var (jetItem, slot) in new[] { (TutorialItemToRemap, EquipTypes.Plane), (TutorialCannonToRemap, EquipTypes.Cannon) })
            if (defaults.FirstOrDefault(e => e.Type == slot) is { ItemId.Length: > 0 } own && own.ItemId != jetItem)
                map[jetItem] = own.ItemId;
        return map;
    }

    protected override void Start()
    {
        ApplyEditionDefaults();
        Log.Info("Helicopter edition start-up");
        base.Start();
        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        base.OnDestroy();
    }

    /// <summary>The boot templates plus the edition's extra ones, instantiated in name order.</summary>
    public override void InstantiateTemplates()
    {
        Templates.AddRange(_modifiedTemplates);
        _modifiedTemplates = new List<GameObject>();
        Templates.Sort((a, b) => string.Compare(a?.Name, b?.Name, StringComparison.CurrentCulture));
        base.InstantiateTemplates();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        TemplatesForScene? entry = sceneTemplatesForEdition.FirstOrDefault(t => t.SceneName == scene.Name);
        if (entry == null)
            return;
        Log.Info("Instantiating the edition's templates for scene " + scene.Name);
        foreach (GameObject template in entry.Templates)
            Instantiate(template);
    }
}
