using Velkars.Engine.Content;
using Velkars.Engine.Core;

namespace Velkars.UI;

/// <summary>
/// The screen manager, reduced for now to what start-up needs: a screen is the template "Screens/" + name (or a
/// bare object carrying the screen class when there is no template), kept under this persistent object and
/// closed by destroying it. Layers are remembered but not yet drawn in order; there is no back stack yet.
/// </summary>
public class Gui : Behaviour
{
    public const string ScreensPath = "Screens/";

    private readonly List<(GameObject Screen, GuiScreenType Type)> _screens = new();

    /// <summary>Raised with a screen's object after it was shown or closed.</summary>
    public event Action<GameObject, bool> OnScreenShown = (_, _) => { };

    public T? Show<T>(GuiScreenType type, bool preload = false) where T : Component =>
        Show<T>(typeof(T).Name, type, preload);

    /// <summary>Shows the screen template <paramref name="templateName"/> and returns its T component.</summary>
    public T? Show<T>(string templateName, GuiScreenType type, bool preload = false) where T : Component
    {
        GameObject? screen = Show(templateName, typeof(T), type, preload);
        return screen == null ? null : screen.GetComponent<T>();
    }

    public GameObject? Show(string templateName, Type screenClass, GuiScreenType type, bool preload)
    {
        ArgumentNullException.ThrowIfNull(type);
        _screens.RemoveAll(s => !s.Screen.IsAlive);
        if (!type.AllowDuplicates)
        {
            foreach (var (existing, existingType) in _screens)
            {
                if (existing.Name == templateName && ReferenceEquals(existingType, type))
                {
                    existing.SetActive(true);
                    return existing;
                }
            }
        }
        GameObject? screen = Templates.Instantiate(ScreensPath + templateName);
        if (screen == null)
        {
            screen = new GameObject(templateName);
            screen.AddComponent(screenClass);
        }
        else if (screen.GetComponent(screenClass) == null)
        {
            Log.Error("Cannot find screen " + screenClass.Name + " on template " + ScreensPath + templateName);
            EngineObject.Destroy(screen);
            return null;
        }
        screen.Name = templateName;
        screen.Transform.SetParent(Transform, false);
        // A screen's canvas is drawn at its layer's rank, so dialogs cover the loading view and the loading view covers screens.
        if (screen.GetComponent<Velkars.Engine.UI.Canvas>() is { } canvas)
            canvas.SortingOrder = type.Order;
        _screens.Add((screen, type));
        OnScreenShown(screen, true);
        return screen;
    }

    /// <summary>The first live screen of class T, or null.</summary>
    public T? Get<T>() where T : Component
    {
        foreach (var (screen, _) in _screens)
        {
            if (screen.IsAlive && screen.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Destroys a screen shown through this manager.</summary>
    public void Close(GameObject? screen)
    {
        if (screen == null)
            return;
        _screens.RemoveAll(s => ReferenceEquals(s.Screen, screen) || !s.Screen.IsAlive);
        EngineObject.Destroy(screen);
        OnScreenShown(screen, false);
    }

    /// <summary>Whether a live screen is on the <see cref="GuiScreenType.Dialog"/> layer.</summary>
    public bool AnyVisibleDialog =>
        _screens.Any(s => s.Screen.IsAlive && s.Screen.ActiveInHierarchy && ReferenceEquals(s.Type, GuiScreenType.Dialog));
}
