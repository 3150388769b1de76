/*
 * Prepares what UI tests need on top of ClientWorld. The constructor registers the singletons and
 * the localization in Root, then one template for each screen class under Gui.ScreensPath.
 * MakeScreen builds such a screen in code when its template is asked for, so no asset is loaded.
 * Derived tests reach the manager through Gui and add further templates with RegisterScreen, while
 * RecordingScreen notes screen events in Journal.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.UI;

/// <summary>A client world with the screen manager, the shipped texts, the notification queue and the sprites.</summary>
public abstract class UIWorld : ClientWorld
{
    protected UIWorld() : base(0.05f)
    {
        Root.RegisterSceneSingleton<Gui>(persistent: true);
        Root.RegisterSceneSingleton<NotificationGui>(persistent: true);
        Root.RegisterSceneSingleton<SpritesDatabase>(persistent: true);
        Root.RegisterInstance<ILocalization>(new BuiltInLocalization());
        GenericMessageBoxScreen.DefaultTemplateOverride = "";
        // Each pass of the loop has its own t, so every factory keeps its own type although it
        // runs later.
        foreach (Type t in new[] { typeof(ScreenA), typeof(ScreenB), typeof(MainMenuScreen), typeof(OverrideScreen), typeof(BattleScreen), typeof(OverlayScreen), typeof(DialogScreen), typeof(PopUpA), typeof(PopUpB) })
            Templates.Register(Gui.ScreensPath + t.Name, () => MakeScreen(t));
    }

    /// <summary>
    /// The property has the same name as its type; Gui.ScreensPath still finds the type's member,
    /// even in static methods.
    /// </summary>
    protected Gui Gui => Root.Resolve<Gui>()!;

    /// <summary>
    /// The key is the given name, not the class name, so one class can serve several templates.
    /// </summary>
    protected static void RegisterScreen(string name, Type screenClass) =>
        Templates.Register(Gui.ScreensPath + name, () => MakeScreen(screenClass));

    private static GameObject MakeScreen(Type screenClass)
    {
        var rt = RectTransform.Create(screenClass.Name, null, Vector2.Zero, new Vector2(100, 100));
        rt.GameObject.AddComponent(screenClass);
        return rt.GameObject;
    }

    /// <summary>A screen that records its events.</summary>
    public class RecordingScreen : Behaviour, IScreen
    {
        // Each test thread keeps its own journal: tests of other classes run side by side on other threads.
        [ThreadStatic] private static List<string>? _journal;
        public static List<string> Journal => _journal ??= new();

        /// <summary>
        /// GetType gives the runtime class, so an entry starts with the derived screen's name.
        /// </summary>
        public void OnScreenEvent(ScreenEvent evt) => Journal.Add(GetType().Name + ":" + evt);
    }

    public class ScreenA : RecordingScreen { }
    public class ScreenB : RecordingScreen { }
    public class MainMenuScreen : RecordingScreen { }
    public class BattleScreen : RecordingScreen { }
    public class OverlayScreen : RecordingScreen { }
    public class DialogScreen : RecordingScreen { }
    public class PopUpA : Behaviour { }
    public class PopUpB : Behaviour { }

    public class OverrideScreen : RecordingScreen, IBackButtonOverride
    {
        public int BackPresses;

        public void OnBackButtonPressed() => BackPresses++;
    }
}
