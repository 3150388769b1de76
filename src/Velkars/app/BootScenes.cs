using System.Numerics;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.Services;
using Velkars.Sync;
using Velkars.Sync.Logging;
using Velkars.UI;

namespace Velkars.App;

/// <summary>
/// The start-up scenes and templates: the first scene "Startup" (the loading screen with its temporary title
/// picture), "Preloader" (the start-up queue, then the preloader routine from the boot template "Boot/Preloader"),
/// the loading view and its help panels, the agreement dialog, and, until the real scenes exist, titled
/// placeholders for the menu, the hangar and the training level (a sky).
/// </summary>
public static class BootScenes
{
    public const string FirstSceneName = "Startup";
    public const string PreloaderTemplate = "Boot/Preloader";
    public const string EventSystemTemplate = "Boot/EventSystem";

    public const string MainMenuTitle = "Main menu";
    public const string TrainingTitle = "Training";

    public static readonly Color PlaceholderBackground = new(0.07f, 0.1f, 0.16f);
    public static readonly Color Sky = new(0.42f, 0.66f, 0.92f);

    /// <summary>The menu's tips, shown one after another while the menu loads.</summary>
    public static readonly string[] MenuTips = { "Loading_tip_menu_1", "Loading_tip_menu_2", "Loading_tip_menu_3", "Loading_tip_menu_4" };
    public static readonly string[] BattleTips = { "Loading_tip_battle_1", "Loading_tip_battle_2", "Loading_tip_battle_3" };

    public const string AnalyticsTemplate = "Boot/Analytics";

    /// <summary>
    /// Makes the analytics object when a game scene loads and none exists (a run started in a scene of its own,
    /// past the start-up that normally makes it).
    /// </summary>
    public static void EnsureAnalytics(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == FirstSceneName || scene.Name == Utilities.PreloaderLevelName || scene.Name == Utilities.MenuBootLevelName ||
            Services.AnalyticsSdkIntegration.ScenesWithout.Contains(scene.Name))
            return;
        if (EngineObject.FindObjectOfType<Services.AnalyticsSdkIntegration>() != null)
            return;
        if (Templates.Load(AnalyticsTemplate) is { } analytics)
            EngineObject.Instantiate(analytics).Name = analytics.Name;
    }

    /// <summary>
    /// The game's menu scenes. A run asked to start in one of them (<c>--scene</c>) still runs the start-up first, as
    /// every launch does (the profile, the services, the balances and the pilot's name), and only leaves out the
    /// loading screen: see <see cref="HostSceneFor"/>.
    /// </summary>
    public static readonly IReadOnlySet<string> ScenesAfterStartUp = new HashSet<string>(StringComparer.Ordinal)
    {
        Utilities.MainMenuPreloaderLevelName, Utilities.MainMenuLevelName, Utilities.HangarLevelName,
    };

    /// <summary>Whether a run asked to start in <paramref name="scene"/> goes through the start-up to it.</summary>
    public static bool StartsAfterStartUp(string? scene) => scene != null && ScenesAfterStartUp.Contains(scene);

    /// <summary>
    /// The scene the host loads first for a run asked to start in <paramref name="asked"/> (null: the player's
    /// launch, from <see cref="FirstSceneName"/>): the start-up's own scene for a menu scene, which then opens it
    /// (<see cref="LaunchState.AskedScene"/>); any other scene (the test and sample scenes, a battle level) as asked.
    /// </summary>
    public static string? HostSceneFor(string? asked) => StartsAfterStartUp(asked) ? Utilities.PreloaderLevelName : asked;

    /// <summary>The start-up initializer of the scene "Preloader"; an edition sets its subclass before <see cref="Register"/>.</summary>
    private static readonly WorldLocal<Type> InitializerTypeSlot = new(static () => typeof(PreloaderInitializer), heldByHost: true);
    public static Type InitializerType { get => InitializerTypeSlot.Value; set => InitializerTypeSlot.Value = value; }

    /// <summary>Registers (or re-registers) the scenes and templates.</summary>
    public static void Register()
    {
        MetaLinks.Install();
        RegisterTemplate(PreloaderTemplate, () =>
        {
            var go = new GameObject(nameof(Preloader));
            go.AddComponent<Preloader>();
            return go;
        });
        RegisterTemplate("Singleton/" + nameof(RequestQueueEventProcessor), () =>
        {
            var go = new GameObject(nameof(RequestQueueEventProcessor));
            go.AddComponent<RequestQueueEventProcessor>();
            return go;
        });
        // The analytics sink, the design-event service's start and the bookkeeper: made once start-up has loaded
        // the profile, kept for the whole run (the events raised before wait in the analytics queue).
        RegisterTemplate(AnalyticsTemplate, () =>
        {
            var go = new GameObject("Analytics");
            go.AddComponent<Services.AnalyticsSdkIntegration>();
            go.AddComponent<Services.AnalyticsSdkInit>();
            go.AddComponent<Services.AnalyticsHelpers>();
            return go;
        });
        RegisterTemplate(EventSystemTemplate, () => new GameObject("EventSystem", typeof(EventSystem)));
        LoadingView.RegisterTemplate();
        AgreementPopup.RegisterTemplate();
        // The social-network hub: the bundle server's scheme asks it whether the page was served over https.
        Services.Social.SocialNetworkTemplate.Register();
        Common.Bundles.AssetBundleManager.IsHttps = () => Services.Social.SocialNetwork.IsHttps;
        RegisterTemplate(LoadingScreen.MenuHelpTemplate, () => HelpPanel<LoadingMenuHelp>(h => h._localizationKeys = MenuTips.ToList()));
        RegisterTemplate(LoadingScreen.BattleHelpTemplate, () => HelpPanel<LoadingBattleHelp>(h => h._localizationKeys = BattleTips.ToArray()));
        RegisterTemplate(LoadingScreen.RaidHelpTemplate, () => HelpPanel<LoadingRaidHelp>(_ => { }));

        RegisterScene(FirstSceneName, _ => BuildFirstScene());
        RegisterScene(Utilities.PreloaderLevelName, _ =>
        {
            var go = new GameObject(nameof(PreloaderInitializer));
            var initializer = (PreloaderInitializer)go.AddComponent(InitializerType);
            initializer.EventSystemTemplate = Templates.Load(EventSystemTemplate);
            GameObject? boot = Templates.Load(PreloaderTemplate);
            if (boot != null)
                initializer.Templates.Add(boot);
            if (Templates.Load(AnalyticsTemplate) is { } analytics)
                initializer.Templates.Add(analytics);
        });
        // The boot scene a returning player's start-up loads (and the bundle loader's way back to the menu): its
        // preloader goes on to the start screen on its first frame, under the menu's background.
        RegisterScene(Utilities.MenuBootLevelName, _ =>
        {
            var go = new GameObject(nameof(KR_Preloader));
            go.Tag = Camera.MainCameraTag;
            var camera = go.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = MenuLook.BackgroundBottom;
            go.AddComponent<KR_Preloader>();
        });
        MainMenuScene.Register();
        Battle.Session.BattleScene.Install();
        Battle.Survival.SurvivalContent.Install();
        Battle.Survival.GameModeOfflineDeathmatch.Install();
        Battle.Raid.RaidContent.Install();
        Missions.TrainingLevel.Install();
        Missions.ArmyBattleLevel.Install();
        Missions.StrikeMissionLevel.Install();
        RegisterScene(Utilities.TrainingLevelName, _ => Placeholder("TrainingPlaceholder", TrainingTitle, Sky));
    }

    /// <summary>The first scene: the persistent loading screen, screen sleep off, the shared library's log pointed at the engine log, and the title picture shown until the loading view opens.</summary>
    private static void BuildFirstScene()
    {
        var go = new GameObject(nameof(LoadingScreen));
        go.AddComponent<GameStartUp>();
        go.AddComponent<ConfigureLogBehaviour>();
        var loadingScreen = go.AddComponent<LoadingScreen>();
        Canvas canvas = ScreenParts.MakeCanvas("TemporaryLoadingScreen", 0);
        canvas.Transform.SetParent(go.Transform, false);
        ScreenParts.Backdrop(canvas.Transform, "Background", LoadingView.BackgroundColor);
        ScreenParts.Label(canvas.Transform, "Title", new Vector2(0, 120), new Vector2(1600, 220), "VELKARS", 180, new Color(0.92f, 0.94f, 1f));
        loadingScreen._temporaryLoadingScreen = canvas.GameObject;
    }

    private static GameObject HelpPanel<T>(Action<T> fill) where T : LoadingHelpBase
    {
        var rt = RectTransform.Create("Help", null, new Vector2(0, -420), new Vector2(1500, 90));
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 38;
        text.Color = new Color(0.78f, 0.82f, 0.9f);
        text.Alignment = TextAnchor.MiddleCenter;
        fill(rt.GameObject.AddComponent<T>());
        return rt.GameObject;
    }

    /// <summary>A scene with a camera clearing to <paramref name="background"/> and a title across the top.</summary>
    private static void Placeholder(string name, string title, Color background)
    {
        var cameraObject = new GameObject(name + " Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        Canvas canvas = ScreenParts.MakeCanvas(name, 0);
        ScreenParts.Label(canvas.Transform, "Title", new Vector2(0, 380), new Vector2(1600, 160), title, 110, new Color(1f, 1f, 1f));
    }

    private static void RegisterScene(string name, Action<Scene> builder) => SceneManager.Register(name, builder);

    private static void RegisterTemplate(string path, Func<GameObject> builder) => Templates.Register(path, builder);
}
