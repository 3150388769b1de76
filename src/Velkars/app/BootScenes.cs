using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Sync;

namespace Velkars.App;

/// <summary>
/// The start-up scenes and templates: "Preloader" (the start-up queue, then the preloader routine from the boot
/// template "Boot/Preloader") and, until the real scenes exist, placeholders for the menu and the training level.
/// </summary>
public static class BootScenes
{
    public const string PreloaderTemplate = "Boot/Preloader";

    /// <summary>Registers (or re-registers) the scenes and templates.</summary>
    public static void Register()
    {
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
        RegisterScene(Utilities.PreloaderLevelName, _ =>
        {
            var go = new GameObject(nameof(PreloaderInitializer));
            var initializer = go.AddComponent<PreloaderInitializer>();
            GameObject? boot = Templates.Load(PreloaderTemplate);
            if (boot != null)
                initializer.Templates.Add(boot);
        });
        RegisterScene(Utilities.MainMenuPreloaderLevelName, _ => new GameObject("MainMenuPlaceholder"));
        RegisterScene(Utilities.TrainingLevelName, _ => new GameObject("TrainingPlaceholder"));
    }

    private static void RegisterScene(string name, Action<Scene> builder) => SceneManager.Register(name, builder);

    private static void RegisterTemplate(string path, Func<GameObject> builder) => Templates.Register(path, builder);
}
